using System.Globalization;
using System.Text.Json;

namespace FlipRider.Engine.Services;

/// <summary>
/// How the local video service behaves: read from <c>ads.json</c> in the data folder, with the command
/// line's choices laid over it. A file that cannot be read, is not a JSON object, holds a value of the
/// wrong kind or out of range, or names a setting there is not, is a problem: it is named in one log
/// line and every default is used.
/// </summary>
public sealed record AdSettings
{
    public const string FileName = "ads.json";

    /// <summary>Every load ends with no video.</summary>
    public bool NoFill { get; init; }

    /// <summary>The network cannot be reached: loads fail, and the game is told it is offline.</summary>
    public bool Offline { get; init; }

    /// <summary>Seconds of unscaled time a load takes.</summary>
    public double LoadSeconds { get; init; } = 1;

    /// <summary>Seconds of unscaled time a video plays before its reward is earned.</summary>
    public double AdSeconds { get; init; } = 5;

    /// <summary>Set: the player closes every video after this many seconds of it.</summary>
    public double? CloseAfterSeconds { get; init; }

    /// <summary>Every show fails to open.</summary>
    public bool FailOpen { get; init; }

    /// <summary>The file's settings; the defaults when there is no file, or with <paramref name="problem"/> when it is damaged.</summary>
    public static AdSettings Read(string? dataDirectory, out string? problem)
    {
        problem = null;
        if (dataDirectory == null)
        {
            return new AdSettings();
        }

        var path = Path.Combine(dataDirectory, FileName);
        string text;
        try
        {
            if (!File.Exists(path))
            {
                return new AdSettings();
            }

            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{path} cannot be read ({e.Message})";
            return new AdSettings();
        }

        var settings = Parse(text, out var why);
        if (why != null)
        {
            problem = $"{path}: {why}";
        }

        return settings;
    }

    /// <summary>Reads the file, logging a problem once; used at start-up.</summary>
    public static AdSettings Load(string? dataDirectory)
    {
        var settings = Read(dataDirectory, out var problem);
        if (problem != null)
        {
            Log.Warning($"Video settings: {problem}; the defaults are used.");
        }

        return settings;
    }

    /// <summary>The settings a text holds; with a problem, the defaults and why.</summary>
    public static AdSettings Parse(string text, out string? problem)
    {
        problem = null;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = $"it holds {Kind(doc.RootElement)}, not an object of settings";
                return new AdSettings();
            }

            var s = new AdSettings();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                s = p.Name switch
                {
                    "noFill" => s with { NoFill = Flag(p) },
                    "offline" => s with { Offline = Flag(p) },
                    "loadSeconds" => s with { LoadSeconds = Seconds(p, allowZero: true) },
                    "adSeconds" => s with { AdSeconds = Seconds(p, allowZero: false) },
                    "closeAfterSeconds" => s with { CloseAfterSeconds = p.Value.ValueKind == JsonValueKind.Null ? null : Seconds(p, allowZero: true) },
                    "failOpen" => s with { FailOpen = Flag(p) },
                    _ => throw new SettingException($"there is no setting \"{p.Name}\" (the settings are noFill, offline, loadSeconds, adSeconds, closeAfterSeconds, failOpen)"),
                };
            }

            return s;
        }
        catch (JsonException e)
        {
            problem = $"not valid JSON (line {(e.LineNumber ?? 0) + 1}: {FirstSentence(e.Message)})";
        }
        catch (SettingException e)
        {
            problem = e.Message;
        }

        return new AdSettings();
    }

    private static bool Flag(JsonProperty p) => p.Value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new SettingException($"\"{p.Name}\" must be true or false, not {Kind(p.Value)}"),
    };

    private static double Seconds(JsonProperty p, bool allowZero)
    {
        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetDouble(out var v) || !double.IsFinite(v))
        {
            throw new SettingException($"\"{p.Name}\" must be a number of seconds, not {Kind(p.Value)}");
        }

        if (v < 0 || (!allowZero && v == 0) || v > 3600)
        {
            throw new SettingException($"\"{p.Name}\" is {v.ToString(CultureInfo.InvariantCulture)}, outside {(allowZero ? "0" : "more than 0")} to 3600 seconds");
        }

        return v;
    }

    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{e.GetString()}\"",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.Null => "null",
        _ => e.GetRawText(),
    };

    private static string FirstSentence(string message)
    {
        var end = message.IndexOf(". ", StringComparison.Ordinal);
        return end > 0 ? message[..end] : message.TrimEnd('.');
    }

    private sealed class SettingException(string message) : Exception(message);
}

/// <summary>The command line's video options: each one given wins over the file.</summary>
public sealed record AdSettingsOverrides
{
    public bool NoFill { get; init; }

    public bool Offline { get; init; }

    public double? LoadSeconds { get; init; }

    public double? AdSeconds { get; init; }

    public double? CloseAfterSeconds { get; init; }

    public bool FailOpen { get; init; }

    public AdSettings ApplyTo(AdSettings settings) => settings with
    {
        NoFill = settings.NoFill || NoFill,
        Offline = settings.Offline || Offline,
        LoadSeconds = LoadSeconds ?? settings.LoadSeconds,
        AdSeconds = AdSeconds ?? settings.AdSeconds,
        CloseAfterSeconds = CloseAfterSeconds ?? settings.CloseAfterSeconds,
        FailOpen = settings.FailOpen || FailOpen,
    };
}
