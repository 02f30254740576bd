using System.Globalization;
using System.Text;
using FlipRider.Game.Core;

namespace FlipRider.Game.Gameplay;

public enum RideOutcome
{
    Unfinished,
    Complete,
    Crash,
}

/// <summary>A line of a ride file that cannot be ridden; the message says what is wrong, the caller names the file.</summary>
public sealed class RideFileException(string message) : Exception(message);

/// <summary>
/// A recorded ride: the controls of every physics step of one gameplay load, counted from the load's
/// first step, with the level it was ridden on (file name and content hash), the bike, the physics
/// version and how it ended. A small text file:
/// <code>
/// fliprider-ride 1
/// physics 1
/// level level01.tmj 5f0c…(SHA-256 of the map file)
/// bike 0
/// outcome complete            (complete, crash or unfinished)
/// time 31.258333              (complete only: the run time, the stars it earned, the steps ridden
/// stars 3                      when the finish trigger was entered, and a hash of the bike's
/// finish-step 3750             bodies at that step)
/// finish-state 0123456789abcdef
/// splits 12.5 24.141666       (optional: the run time at each checkpoint, in the order passed)
/// poses 7 AAAA…               (optional: the drawn parts of the bike, then x, y and rotation of
///                              each part at the top of every step, little-endian floats in base64)
/// steps 3790
/// 144 -                       (runs: a step count and the controls held, G gas, B brake,
/// 2000 G                       D gas and brake together, L lean back, F lean forward, - none)
/// end
/// </code>
/// </summary>
public sealed record RideFile
{
    public const string Magic = "fliprider-ride";
    public const int FormatVersion = 1;

    public int Physics { get; init; } = PhysicsVersion.Current;

    public required string LevelFile { get; init; }

    public required string LevelHash { get; init; }

    public int Bike { get; init; }

    public RideOutcome Outcome { get; init; }

    /// <summary>The run time of a complete ride, seconds.</summary>
    public float? Time { get; init; }

    public int? Stars { get; init; }

    /// <summary>Physics steps ridden when the finish trigger was entered.</summary>
    public int? FinishStep { get; init; }

    /// <summary>Hash of the bike's bodies (poses and velocities) at <see cref="FinishStep"/>.</summary>
    public string? FinishState { get; init; }

    /// <summary>One entry per physics step.</summary>
    public required byte[] Controls { get; init; }

    /// <summary>The run time at each checkpoint, in the order they were passed; empty when none was.</summary>
    public float[] Splits { get; init; } = [];

    /// <summary>Drawn parts of the bike in <see cref="Poses"/>; 0 when the ride holds no poses.</summary>
    public int PoseParts { get; init; }

    /// <summary>x, y and rotation (degrees) of every drawn part at the top of every step: step-major, part, then the three values.</summary>
    public float[] Poses { get; init; } = [];

    private const string Letters = "GBDLF";

    public static RideFile Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new RideFileException("no such file");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new RideFileException($"cannot be read: {e.Message}");
        }

        return Parse(text);
    }

    /// <exception cref="RideFileException">Not a ride file, truncated, damaged, or from another physics version.</exception>
    public static RideFile Parse(string text)
    {
        var lines = text.Split('\n');
        var n = 0;
        string? Next()
        {
            while (n < lines.Length)
            {
                var line = lines[n++].Trim();
                if (line.Length > 0 && line[0] != '#')
                {
                    return line;
                }
            }

            return null;
        }

        var first = Next();
        var head = first?.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (head is not [Magic, var versionText])
        {
            throw new RideFileException($"not a ride file (it does not start with '{Magic} {FormatVersion}')");
        }

        if (!int.TryParse(versionText, NumberStyles.None, CultureInfo.InvariantCulture, out var version) || version < 1)
        {
            throw new RideFileException($"not a ride file (bad format version '{versionText}')");
        }

        if (version > FormatVersion)
        {
            throw new RideFileException($"ride format {version} is newer than this game reads ({FormatVersion})");
        }

        // A file cut short anywhere has lost its last line.
        if (lines.Select(l => l.Trim()).LastOrDefault(l => l.Length > 0) != "end")
        {
            throw new RideFileException("truncated: the 'end' line is missing");
        }

        var fields = new Dictionary<string, string[]>(StringComparer.Ordinal);
        string? line;
        while ((line = Next()) != null && !char.IsAsciiDigit(line[0]) && line != "end")
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            fields[parts[0]] = parts[1..];
        }

        string[] Field(string name, int count) =>
            fields.TryGetValue(name, out var v) && v.Length == count ? v
                : throw new RideFileException(fields.ContainsKey(name) ? $"bad '{name}' line" : $"damaged: no '{name}' line");

        int Whole(string name, string value) =>
            int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : throw new RideFileException($"bad '{name}' line: '{value}' is not a whole number");

        var physics = Whole("physics", Field("physics", 1)[0]);
        if (physics != PhysicsVersion.Current)
        {
            throw new RideFileException($"recorded with physics version {physics}, but this game's physics is version {PhysicsVersion.Current}; record the ride again");
        }

        var level = Field("level", 2);
        var bike = Whole("bike", Field("bike", 1)[0]);
        var outcome = Field("outcome", 1)[0] switch
        {
            "complete" => RideOutcome.Complete,
            "crash" => RideOutcome.Crash,
            "unfinished" => RideOutcome.Unfinished,
            var other => throw new RideFileException($"bad 'outcome' line: '{other}' (complete, crash or unfinished)"),
        };
        var steps = Whole("steps", Field("steps", 1)[0]);
        float? time = null;
        int? stars = null, finishStep = null;
        string? finishState = null;
        if (outcome == RideOutcome.Complete)
        {
            var t = Field("time", 1)[0];
            time = float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && float.IsFinite(seconds) && seconds >= 0
                ? seconds
                : throw new RideFileException($"bad 'time' line: '{t}' is not a number of seconds");
            stars = Whole("stars", Field("stars", 1)[0]);
            if (stars is < 1 or > 3)
            {
                throw new RideFileException($"bad 'stars' line: {stars} (1 to 3)");
            }

            finishStep = Whole("finish-step", Field("finish-step", 1)[0]);
            finishState = Field("finish-state", 1)[0];
        }

        var splits = fields.TryGetValue("splits", out var splitTexts) ? splitTexts.Select(t =>
            float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v >= 0 ? v
                : throw new RideFileException($"bad 'splits' line: '{t}' is not a number of seconds")).ToArray() : [];
        var (poseParts, poses) = fields.TryGetValue("poses", out var poseFields) ? ParsePoses(poseFields, steps) : (0, []);

        var controls = new byte[steps];
        var at = 0;
        for (; line != null && line != "end"; line = Next())
        {
            var run = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (run.Length != 2 || !int.TryParse(run[0], NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count < 1)
            {
                throw new RideFileException($"line {n}: expected a step count and controls, got '{line}'");
            }

            var held = ParseControls(run[1], n);
            if (count > steps - at)
            {
                throw new RideFileException($"line {n}: the runs hold more than the {steps} steps it names");
            }

            controls.AsSpan(at, count).Fill(held);
            at += count;
        }

        if (at != steps)
        {
            throw new RideFileException($"damaged: its runs hold {at} of the {steps} steps it names");
        }

        return new RideFile
        {
            Physics = physics,
            LevelFile = level[0],
            LevelHash = level[1],
            Bike = bike,
            Outcome = outcome,
            Time = time,
            Stars = stars,
            FinishStep = finishStep,
            FinishState = finishState,
            Controls = controls,
            Splits = splits,
            PoseParts = poseParts,
            Poses = poses,
        };
    }

    private static (int Parts, float[] Poses) ParsePoses(string[] fields, int steps)
    {
        if (fields.Length != 2 || !int.TryParse(fields[0], NumberStyles.None, CultureInfo.InvariantCulture, out var parts) || parts < 1)
        {
            throw new RideFileException("bad 'poses' line: expected a part count and the poses");
        }

        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(fields[1]);
        }
        catch (FormatException)
        {
            throw new RideFileException("damaged: the poses are not base64");
        }

        if (bytes.Length != (long)steps * parts * 3 * sizeof(float))
        {
            throw new RideFileException($"damaged: the poses hold {bytes.Length} bytes, not {parts} parts of {steps} steps");
        }

        var poses = new float[bytes.Length / sizeof(float)];
        for (var i = 0; i < poses.Length; i++)
        {
            poses[i] = System.Buffers.Binary.BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(i * sizeof(float)));
            if (!float.IsFinite(poses[i]))
            {
                throw new RideFileException("damaged: the poses hold a value that is not a number");
            }
        }

        return (parts, poses);
    }

    public string Format()
    {
        var s = new StringBuilder();
        void Line(FormattableString line) => s.Append(line.ToString(CultureInfo.InvariantCulture)).Append('\n');
        Line($"{Magic} {FormatVersion}");
        Line($"physics {Physics}");
        Line($"level {LevelFile} {LevelHash}");
        Line($"bike {Bike}");
        Line($"outcome {Outcome.ToString().ToLowerInvariant()}");
        if (Outcome == RideOutcome.Complete)
        {
            Line($"time {Time:R}");
            Line($"stars {Stars}");
            Line($"finish-step {FinishStep}");
            Line($"finish-state {FinishState}");
        }

        if (Splits.Length > 0)
        {
            s.Append("splits");
            foreach (var split in Splits)
            {
                s.Append(' ').Append(split.ToString("R", CultureInfo.InvariantCulture));
            }

            s.Append('\n');
        }

        if (PoseParts > 0 && Poses.Length == Controls.Length * PoseParts * 3)
        {
            var bytes = new byte[Poses.Length * sizeof(float)];
            for (var i = 0; i < Poses.Length; i++)
            {
                System.Buffers.Binary.BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(i * sizeof(float)), Poses[i]);
            }

            Line($"poses {PoseParts} {Convert.ToBase64String(bytes)}");
        }

        Line($"steps {Controls.Length}");
        s.Append("# steps held: G gas, B brake, D gas and brake, L lean back, F lean forward, - none\n");
        for (var i = 0; i < Controls.Length;)
        {
            var j = i;
            while (j < Controls.Length && Controls[j] == Controls[i])
            {
                j++;
            }

            Line($"{j - i} {ControlLetters(Controls[i])}");
            i = j;
        }

        s.Append("end\n");
        return s.ToString();
    }

    /// <summary>Writes the file whole or not at all: a temporary file beside it, then renamed over it.</summary>
    public void Save(string path)
    {
        var full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
        }

        // On the disk before the rename, so a crash or a power cut leaves the old file or the new one, never a torn one.
        var temp = full + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        using (var writer = new StreamWriter(stream, new UTF8Encoding(false)))
        {
            writer.Write(Format());
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }

        File.Move(temp, full, overwrite: true);
    }

    public static string ControlLetters(byte held)
    {
        if (held == 0)
        {
            return "-";
        }

        var s = new StringBuilder(5);
        for (var bit = 0; bit < Letters.Length; bit++)
        {
            if ((held & (1 << bit)) != 0)
            {
                s.Append(Letters[bit]);
            }
        }

        return s.ToString();
    }

    private static byte ParseControls(string text, int line)
    {
        if (text == "-")
        {
            return 0;
        }

        byte held = 0;
        foreach (var c in text)
        {
            var bit = Letters.IndexOf(c);
            if (bit < 0)
            {
                throw new RideFileException($"line {line}: unknown control '{c}' in '{text}' (G, B, D, L, F or -)");
            }

            held |= (byte)(1 << bit);
        }

        return held;
    }
}
