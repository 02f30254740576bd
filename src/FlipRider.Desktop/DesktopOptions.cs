namespace FlipRider.Desktop;

/// <summary>What the command line asked for. Absent values are null; the defaults are filled in here.</summary>
public sealed record DesktopOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const int DefaultFps = 60;

    public required string DataDirectory { get; init; }

    /// <summary>Level as the player counts them, 1 for the first.</summary>
    public int? Level { get; init; }

    /// <summary>Catalogue index of the bike to ride in this run.</summary>
    public int? Bike { get; init; }

    public string? LevelFile { get; init; }

    /// <summary>Reload <see cref="LevelFile"/> whenever it is saved.</summary>
    public bool Watch { get; init; }

    /// <summary>Build index to start at.</summary>
    public int? Scene { get; init; }

    public string? InputFile { get; init; }

    /// <summary>Where the ride's controls are written at exit.</summary>
    public string? RecordFile { get; init; }

    /// <summary>A recorded ride to ride back.</summary>
    public string? ReplayFile { get; init; }

    /// <summary>Quit after this many seconds on the unscaled clock.</summary>
    public double? Seconds { get; init; }

    /// <summary>Quit after this many frames.</summary>
    public long? Frames { get; init; }

    public string? ScreenshotFile { get; init; }

    public string? ReportFile { get; init; }

    /// <summary>Where each frame's number, scene, milliseconds and allocated bytes go, one line a frame.</summary>
    public string? FrameTimesFile { get; init; }

    public bool Headless { get; init; }

    /// <summary>Summarise the data folder's event log and exit, instead of playing.</summary>
    public bool AnalyticsReport { get; init; }

    /// <summary>Erase the data folder's event log and exit, instead of playing.</summary>
    public bool AnalyticsReset { get; init; }

    /// <summary>The --ad-… options: the local video service's branches, over the data folder's ads.json.</summary>
    public FlipRider.Engine.Services.AdSettingsOverrides Ads { get; init; } = new();

    /// <summary>Hours the game's clock runs off the machine's (--clock-offset).</summary>
    public double ClockOffsetHours { get; init; }

    /// <summary>Set only when --fps was given: headless frame rate, or the window's frame cap.</summary>
    public int? Fps { get; init; }

    public bool Fullscreen { get; init; }

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    /// <summary>Duration of one headless frame.</summary>
    public double HeadlessFrameSeconds => 1.0 / (Fps ?? DefaultFps);

    /// <summary>Headless, --seconds counts fixed frames: S × fps of them, rounded.</summary>
    public long? HeadlessFrameLimit
    {
        get
        {
            long? bySeconds = Seconds is { } s ? (long)Math.Round(s * (Fps ?? DefaultFps)) : null;
            return (bySeconds, Frames) switch
            {
                (null, null) => null,
                ({ } a, null) => Math.Max(1, a),
                (null, { } b) => b,
                ({ } a, { } b) => Math.Min(Math.Max(1, a), b),
            };
        }
    }
}
