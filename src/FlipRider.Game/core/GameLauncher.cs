using FlipRider.Engine;
using FlipRider.Engine.Services;
using FlipRider.Engine.Storage;
using FlipRider.Game.Audio;
using FlipRider.Game.Content;
using FlipRider.Game.Content.Scenes;
using FlipRider.Game.Gameplay;
using FlipRider.Game.Garage;
using FlipRider.Game.Menu;

namespace FlipRider.Game.Core;

public sealed record LaunchOptions
{
    public required string DataDirectory { get; init; }

    public required string AssetsDirectory { get; init; }

    /// <summary>Start straight in the gameplay scene at this level number (1 is the first).</summary>
    public int? Level { get; init; }

    /// <summary>Start at this build index.</summary>
    public int? Scene { get; init; }

    /// <summary>Ride this bike of the catalogue in every load of this run; the stored choice is not changed.</summary>
    public int? Bike { get; init; }

    /// <summary>Start the gameplay scene on this map alone.</summary>
    public string? LevelFile { get; init; }

    /// <summary>With <see cref="LevelFile"/>: reload the map whenever it is saved; a map with errors is shown, not refused.</summary>
    public bool Watch { get; init; }

    /// <summary>No window: scene loads are prepared at once so a scripted run takes the same frames every time.</summary>
    public bool Headless { get; init; }

    /// <summary>Ride this recording back: the game starts straight at its level, on its bike.</summary>
    public RideFile? Replay { get; init; }

    /// <summary>Record the controls of fresh gameplay loads (<see cref="RideTape.Latest"/>).</summary>
    public bool Record { get; init; }

    /// <summary>The command line's video options, laid over the data folder's ads.json.</summary>
    public AdSettingsOverrides Ads { get; init; } = new();

    /// <summary>False for a run driven by a script: the privacy dialog is not asked (the next plain start asks).</summary>
    public bool AskPrivacy { get; init; } = true;

    /// <summary>The game's clock runs this many hours off the machine's.</summary>
    public double ClockOffsetHours { get; init; }
}

public sealed record LaunchResult
{
    public Runtime? Runtime { get; init; }

    /// <summary>A plain sentence to show the player once (the save file was moved aside).</summary>
    public string? Notice { get; init; }

    /// <summary>The game cannot start (the save folder is used by another running copy).</summary>
    public string? FatalError { get; init; }

    /// <summary>A bad value on the command line, such as a level that does not exist.</summary>
    public string? UsageError { get; init; }

    /// <summary>What is wrong with the map given by --level-file; non-empty means it cannot be played.</summary>
    public IReadOnlyList<string> LevelFileErrors { get; init; } = [];

    /// <summary>Why the ride to replay cannot be ridden on these levels (another level's version, no such level or bike).</summary>
    public string? ReplayError { get; init; }
}

/// <summary>Starts the game: the save store, the content, the scenes and the survivors, then the first scene.</summary>
public static class GameLauncher
{
    public static LaunchResult Launch(LaunchOptions options)
    {
        GameStatics.ResetAll();
        var content = new GameContent(options.AssetsDirectory, options.LevelFile);
        if (options.LevelFile != null && content.Levels.Levels.Count == 0 && !options.Watch)
        {
            return new LaunchResult { LevelFileErrors = content.Levels.Errors.Select(e => e.ToString()).ToList() };
        }

        if (options.Level is { } level && (level < 1 || level > content.Levels.Levels.Count))
        {
            return new LaunchResult { UsageError = $"There is no level {level}; the levels are 1 to {content.Levels.Levels.Count}." };
        }

        if (options.Bike is { } bike && (bike < 0 || bike >= BikeCatalogue.Entries.Count))
        {
            return new LaunchResult { UsageError = $"There is no bike {bike}; the bikes are 0 to {BikeCatalogue.Entries.Count - 1}." };
        }

        if (options.Replay is { } ride && ReplayLevel(content, ride, out var why) < 0)
        {
            return new LaunchResult { ReplayError = why };
        }

        if (options.Scene is { } scene && (scene < BuildIndex.Splash || scene > BuildIndex.Gameplay))
        {
            return new LaunchResult { UsageError = $"There is no scene {scene}; the scenes are 0 (splash), 1 (menu) and 2 (gameplay)." };
        }

        Directory.CreateDirectory(options.DataDirectory);
        var opened = SaveStore.Open(options.DataDirectory);
        if (opened.Store == null)
        {
            return new LaunchResult { FatalError = opened.Error ?? "The save store could not be opened." };
        }

        Log.OpenFile(Path.Combine(options.DataDirectory, "fliprider.log"));
        var runtime = new Runtime(new RuntimeOptions
        {
            SynchronousSceneLoads = options.Headless,
            DataDirectory = options.DataDirectory,
        })
        {
            Store = opened.Store,
            Analytics = new LocalAnalyticsService(options.DataDirectory),
        };

        // One clock for every cool-down and claim time.
        if (options.ClockOffsetHours != 0)
        {
            runtime.Clock = new OffsetClock(new SystemClock(), options.ClockOffsetHours);
        }

        var ads = options.Ads.ApplyTo(AdSettings.Load(options.DataDirectory));
        runtime.Ads = new LocalAdService(ads, options.DataDirectory, mayAsk: MayAskPrivacy(options));
        if (ads.Offline)
        {
            runtime.Network = new FixedReachability(false);
        }

        Start(runtime, content, options);
        return new LaunchResult { Runtime = runtime, Notice = opened.Notice };
    }

    /// <summary>Registers the scenes, makes the survivors and loads the first scene (also used by tests with their own runtime).</summary>
    public static void Start(Runtime runtime, GameContent content, LaunchOptions options)
    {
        SceneCatalog.Register(runtime, content);
        Survivors.Create(content);
        var first = options.Level != null || options.LevelFile != null || options.Replay != null ? BuildIndex.Gameplay : options.Scene ?? BuildIndex.Splash;
        if (options.Level is { } level)
        {
            MainManager.currentlevel = level;
        }

        GamePlay.runBike = options.Bike;
        RideTape.Recording = options.Record;
        if (options.Replay is { } ride && ReplayLevel(content, ride, out _) is var index and >= 0)
        {
            RideTape.Replaying = ride;
            MainManager.currentlevel = index + 1;
        }

        if (options.Watch && options.LevelFile != null)
        {
            LevelReload.Create(runtime, content, options.LevelFile, content.Levels.Errors);
            if (content.Levels.Levels.Count == 0)
            {
                first = LevelReload.WaitScene;
            }
        }

        runtime.Scenes.LoadNow(first);
    }

    /// <summary>
    /// The privacy dialog is for the player's own start, through the splash or the menu: nobody answers it
    /// in a headless or scripted run, and a start straight in a level is a maker's or tester's run. The
    /// answer is not kept then, so the next such start asks.
    /// </summary>
    public static bool MayAskPrivacy(LaunchOptions options) =>
        options.AskPrivacy && !options.Headless && options.Level == null && options.LevelFile == null
        && options.Replay == null && options.Scene != BuildIndex.Gameplay;

    /// <summary>The index of the ride's level among the loaded ones, or -1 with the reason it cannot be ridden.</summary>
    public static int ReplayLevel(GameContent content, RideFile ride, out string? why)
    {
        why = null;
        var levels = content.Levels.Levels;
        for (var i = 0; i < levels.Count; i++)
        {
            if (levels[i].FileName != ride.LevelFile)
            {
                continue;
            }

            if (levels[i].ContentHash != ride.LevelHash)
            {
                why = $"recorded on another version of {ride.LevelFile} (the level's content hash differs); record the ride again";
                return -1;
            }

            if (ride.Bike < 0 || ride.Bike >= GameplaySceneBuilder.Bikes.Length)
            {
                why = $"rides bike {ride.Bike}, but the bikes are 0 to {GameplaySceneBuilder.Bikes.Length - 1}";
                return -1;
            }

            return i;
        }

        why = $"rides {ride.LevelFile}, which is not among the levels";
        return -1;
    }

    /// <summary>The flat report of --report: every key always present, null where it has no value.</summary>
    public static IReadOnlyDictionary<string, object?> Report(Runtime runtime)
    {
        var inGameplay = runtime.Scenes.ActiveBuildIndex == BuildIndex.Gameplay;
        var game = inGameplay ? GamePlay.ins : null;
        var body = game?.ActiveBike?.Transform.Find("Body")?.GameObject;
        return new Dictionary<string, object?>
        {
            ["scene"] = runtime.Scenes.ActiveBuildIndex,
            ["level"] = inGameplay ? MainManager.currentlevel : null,
            ["state"] = RunState.Of(runtime),
            ["runTime"] = inGameplay ? StopWatch.Instance?.elapsedRunningTime : null,
            ["stars"] = game is { isComplete: true } && StopWatch.Instance is { } watch ? GamePlay.StarsFor(watch.GetSeconds(), game.star_Limit) : null,
            ["rideSteps"] = inGameplay ? RideTape.Instance?.Step : null,
            ["finishStep"] = inGameplay ? RideTape.Instance?.FinishStep : null,
            ["finishState"] = inGameplay ? RideTape.Instance?.FinishState : null,
            ["bikeX"] = body?.Transform.Position.X,
            ["bikeY"] = body?.Transform.Position.Y,
            ["coins"] = runtime.Store.GetInt(PlayerPrefsManager.CurrencyKey),
            ["frames"] = runtime.FrameCount,
        };
    }
}
