using System.Diagnostics;
using FlipRider.Engine;
using FlipRider.Engine.Storage;
using FlipRider.Game.Content;
using FlipRider.Game.Core;

namespace FlipRider.Bench;

/// <summary>
/// The menu's start-up and steady cost: from a cold start to the splash's first frame, from the
/// splash's request for the menu to the menu's first frame (scenes prepared on a worker, as in the
/// window), and one headless frame of the idle menu with the bytes it allocates.
/// </summary>
public static class MenuBench
{
    public static void Run()
    {
        var assets = FindAssets();
        var ticksToMillis = 1000.0 / Stopwatch.Frequency;

        // A cold start as the window makes it: content, store, scenes, survivors, then the first scene and its first frame.
        var start = Stopwatch.GetTimestamp();
        GameStatics.ResetAll();
        var runtime = new Runtime(new RuntimeOptions { SynchronousSceneLoads = false }) { Store = new MemorySaveStore() };
        GameLauncher.Start(runtime, new GameContent(assets), new LaunchOptions
        {
            DataDirectory = Path.GetTempPath(),
            AssetsDirectory = assets,
            Scene = BuildIndex.Splash,
        });
        runtime.Frame(1.0 / 60.0);
        var toSplash = (Stopwatch.GetTimestamp() - start) * ticksToMillis;

        // The splash's three seconds pass as in the window, at 60 frames a second, so its worker has that time too.
        while (runtime.Scenes.PendingLoad == null)
        {
            runtime.Frame(1.0 / 60.0);
            Thread.Sleep(16);
        }

        var asked = Stopwatch.GetTimestamp();
        var frames = 0;
        while (runtime.Scenes.ActiveBuildIndex != BuildIndex.Menu)
        {
            runtime.Frame(1.0 / 60.0);
            frames++;
        }

        // The menu's first frame: its start hooks.
        runtime.Frame(1.0 / 60.0);
        frames++;

        var toMenu = (Stopwatch.GetTimestamp() - asked) * ticksToMillis;

        // The idle menu: past its start hooks, the language routine and the JIT.
        runtime.RunFrames(600);
        const int count = 20000;
        var samples = new double[count];
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var gcBefore = GC.CollectionCount(0);
        var total = Stopwatch.StartNew();
        for (var i = 0; i < count; i++)
        {
            var t = Stopwatch.GetTimestamp();
            runtime.Frame(1.0 / 60.0);
            samples[i] = (Stopwatch.GetTimestamp() - t) * ticksToMillis * 1000;
        }

        total.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Array.Sort(samples);
        Console.WriteLine("menu scene");
        Console.WriteLine($"cold start to the splash's first frame: {toSplash:F1} ms");
        Console.WriteLine($"splash's request to the menu's first frame: {toMenu:F1} ms ({frames} frames back to back, scenes prepared on a worker)");
        Console.WriteLine($"idle menu frame: mean {total.Elapsed.TotalMicroseconds / count:F2} us, median {samples[count / 2]:F2} us, p99 {samples[(int)(count * 0.99)]:F2} us");
        Console.WriteLine($"allocated: {(double)bytes / count:F1} bytes per frame ({bytes} in all), gen0 collections: {GC.CollectionCount(0) - gcBefore}");
        runtime.Shutdown();
    }

    private static string FindAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "FlipRider.sln")))
            {
                return Path.Combine(dir.FullName, "assets");
            }
        }

        throw new InvalidOperationException("Run from inside the repository.");
    }
}
