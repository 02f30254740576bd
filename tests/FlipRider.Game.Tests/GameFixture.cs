/*
 * Runs the complete game in memory for the tests. Start clears the game's statics, prepares a
 * store and a runtime, then launches headless at the asked level or scene. A test then moves time
 * on itself through Frames and Seconds, in steps of a sixtieth of a second. Repo supplies the real
 * assets by climbing from the test binaries to the folder that holds the solution.
 */
using FlipRider.Engine;
using FlipRider.Engine.Services;
using FlipRider.Engine.Storage;
using FlipRider.Game.Content;
using FlipRider.Game.Core;

namespace FlipRider.Game.Tests;

/// <summary>A whole game in memory: the real scenes and content, a memory store, synchronous loads.</summary>
internal sealed class GameFixture
{
    public const double Frame = 1.0 / 60.0;
    /// <summary>
    /// Built on first use and shared by the fixtures of a test run, so a change a test made to it
    /// would reach later tests.
    /// </summary>
    private static readonly Lazy<GameContent> SharedContent = new(() => new GameContent(Repo.Assets));

    private GameFixture(Runtime runtime, MemorySaveStore store)
    {
        Runtime = runtime;
        Store = store;
    }

    public Runtime Runtime { get; }

    public MemorySaveStore Store { get; }

    /// <summary>Starts the game at a scene or a level, with the store holding <paramref name="saved"/> (or a store of its own).</summary>
    public static GameFixture Start(int? level = null, int? scene = null, IDictionary<string, int>? saved = null, IAnalyticsService? analytics = null, MemorySaveStore? store = null, IAdService? ads = null)
    {
        // Statics outlive a game, so singletons of the previous test have to go before the new
        // runtime exists.
        GameStatics.ResetAll();
        store ??= new MemorySaveStore();
        foreach (var (key, value) in saved ?? new Dictionary<string, int>())
        {
            // Written before the launch, so the scenes already find these values when they start.
            store.SetInt(key, value);
        }

        var runtime = new Runtime(new RuntimeOptions { SynchronousSceneLoads = true }) { Store = store };
        if (analytics != null)
        {
            runtime.Analytics = analytics;
        }

        if (ads != null)
        {
            runtime.Ads = ads;
        }

        GameLauncher.Start(runtime, SharedContent.Value, new LaunchOptions
        {
            DataDirectory = Path.GetTempPath(),
            AssetsDirectory = Repo.Assets,
            Level = level,
            Scene = scene,
            Headless = true,
        });
        return new GameFixture(runtime, store);
    }

    public void Frames(int count) => Runtime.RunFrames(count, Frame);

    /// <summary>
    /// Rounds to whole frames: 1.2 s is 72 frames, 5.2 s is 312.
    /// </summary>
    public void Seconds(double seconds) => Runtime.RunFrames((int)Math.Round(seconds * 60), Frame);
}

internal static class Repo
{
    public static string Root { get; } = Find();

    public static string Assets => Path.Combine(Root, "assets");

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "FlipRider.sln")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("The repository root (FlipRider.sln) was not found.");
    }
}
