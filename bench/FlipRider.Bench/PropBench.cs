/*
 * Compares the frame cost of level 1 with that of the level holding the most props of four counted
 * kinds. Run picks that level from the catalogue and calls Ride for both, and Ride starts a new
 * runtime, feeds it input from Script through Held, and times 60 s of frames. The scripts are
 * replayed by simulated time, f * Frame, so the input does not depend on how fast the machine
 * runs.
 */
using System.Globalization;
using FlipRider.Engine;
using FlipRider.Engine.Storage;
using FlipRider.Game.Content;
using FlipRider.Game.Core;

namespace FlipRider.Bench;

/// <summary>
/// A ride frame on the level with the most reacting props (shattering, ride-through, crates, ambient sounds)
/// against level 1, in one process, warm: each level is ridden once before it is measured. Each ride follows
/// the level's scripted ride (assets/rides/levelNN.input) where there is one, else the throttle alone.
/// </summary>
public static class PropBench
{
    private const double Frame = 1.0 / 60.0;

    public static void Run(string assets)
    {
        var catalog = LevelCatalog.Load(Path.Combine(assets, "levels"));
        var levels = catalog.Levels;
        var heaviest = 0;
        for (var i = 1; i < levels.Count; i++)
        {
            // The strict comparison keeps the earliest level on a tie. If level 1 itself wins, it
            // is ridden on both sides.
            if (Props(levels[i]) > Props(levels[heaviest]))
            {
                heaviest = i;
            }
        }

        var one = Ride(assets, 1, warmFirst: true);
        // Levels are numbered from 1 while the list index starts at 0, hence the + 1.
        var heavy = Ride(assets, heaviest + 1, warmFirst: true);
        Console.WriteLine($"ride frame with props: level {heaviest + 1} ({Props(levels[heaviest])} props) against level 1 ({Props(levels[0])} props), warm");
        Console.WriteLine("                                                 level 1   props   ratio");
        Line("ride frame: median (us)", one.Median, heavy.Median);
        Line("ride frame: p99 (us)", one.P99, heavy.P99);
        Line("allocated (bytes/frame)", one.Bytes, heavy.Bytes);
    }

    private static int Props(LevelDefinition level) => level.Objects.Count(o => o.Kind is LevelObjectKind.Shatter
        or LevelObjectKind.RideThrough or LevelObjectKind.Crate or LevelObjectKind.Sound);

    /// <summary>
    /// The ratio is b / a, or NaN when a is zero, as an allocation figure can be.
    /// </summary>
    private static void Line(string name, double a, double b) => Console.WriteLine(string.Create(
        CultureInfo.InvariantCulture, $"  {name,-44} {a,8:F1} {b,7:F1} {(a > 0 ? b / a : double.NaN),7:F2}"));

    private static (double Median, double P99, double Bytes) Ride(string assets, int level, bool warmFirst)
    {
        if (warmFirst)
        {
            // Recurses once with warmFirst off and drops the figures, so the measured ride follows
            // a complete one of the same level.
            _ = Ride(assets, level, warmFirst: false);
        }

        GameStatics.ResetAll();
        var runtime = new Runtime(new RuntimeOptions { SynchronousSceneLoads = true }) { Store = new MemorySaveStore() };
        GameLauncher.Start(runtime, new GameContent(assets), new LaunchOptions
        {
            DataDirectory = Path.GetTempPath(),
            AssetsDirectory = assets,
            Level = level,
            Headless = true,
        });
        var script = Script(Path.Combine(assets, "rides", $"level{level:00}.input"));
        var samples = new List<double>();
        long bytes = 0;
        for (var f = 0; f < 60 * 60; f++)
        {
            var t = f * Frame;
            foreach (var control in new[] { "Gas", "Brake", "LeanBack", "LeanForward" })
            {
                runtime.Input.SetVirtualButton(control, Held(script, control, t));
            }

            // Read after the input loop, so the array that loop creates stays out of the byte
            // count.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            runtime.Frame(Frame);
            var micros = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMicroseconds;

            // Past the loading panel and the first seconds' start hooks.
            if (t > 3)
            {
                samples.Add(micros);
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }

        runtime.Shutdown();
        samples.Sort();
        // Bytes are divided by the number of samples kept, about 3,420 of the 3,600 frames, since
        // the first 3 s are skipped.
        return (samples[samples.Count / 2], samples[(int)(samples.Count * 0.99)], (double)bytes / samples.Count);
    }

    /// <summary>
    /// Reads lines of the form "from to control", in seconds, with # starting a comment: "1.5 4 Gas
    /// # climb" becomes (1.5, 4, "Gas"). Lines without exactly three parts or with unreadable
    /// numbers are passed over. A missing file gives throttle from 1.2 s to the end.
    /// </summary>
    private static List<(double From, double To, string Control)> Script(string path)
    {
        var spans = new List<(double, double, string)>();
        if (!File.Exists(path))
        {
            spans.Add((1.2, 1e9, "Gas"));
            return spans;
        }

        foreach (var raw in File.ReadAllLines(path))
        {
            var line = raw.Split('#')[0].Trim();
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 3 && double.TryParse(parts[0], CultureInfo.InvariantCulture, out var from)
                && double.TryParse(parts[1], CultureInfo.InvariantCulture, out var to))
            {
                spans.Add((from, to, parts[2]));
            }
        }

        return spans;
    }

    /// <summary>
    /// Spans are half-open: one from 1.5 to 4 holds at 1.5 and is released at 4, so adjoining spans
    /// do not overlap. Control names must match exactly, including case.
    /// </summary>
    private static bool Held(List<(double From, double To, string Control)> script, string control, double t) =>
        script.Any(s => s.Control == control && s.From <= t && t < s.To);
}
