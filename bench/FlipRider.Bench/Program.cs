using System.Diagnostics;
using FlipRider.Engine;
using FlipRider.Engine.Storage;
using FlipRider.Game.Content;
using FlipRider.Game.Core;

namespace FlipRider.Bench;

/// <summary>
/// The cost of one frame of the engine loop, headless, in the gameplay scene with its level loaded,
/// and the bytes it allocates per frame once the ride is in its steady state.
/// Then the physics step against the raw library on the same bodies, and the menu's start-up and frame.
/// Usage: dotnet run -c Release --project bench/FlipRider.Bench [-- frames | sound]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "sound")
        {
            SoundBench.Run();
            return 0;
        }

        RideFrames(args);
        Console.WriteLine();
        PhysicsBench.Run();
        Console.WriteLine();
        FixtureBench.Run(FindAssets());
        Console.WriteLine();
        MenuBench.Run();
        MapBench.Run(FindAssets());
        return 0;
    }

    private static void RideFrames(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 3600;
        var assets = FindAssets();
        GameStatics.ResetAll();
        var runtime = new Runtime(new RuntimeOptions { SynchronousSceneLoads = true }) { Store = new MemorySaveStore() };
        GameLauncher.Start(runtime, new GameContent(assets), new LaunchOptions
        {
            DataDirectory = Path.GetTempPath(),
            AssetsDirectory = assets,
            Level = 1,
            Headless = true,
        });

        // Past the loading panel, the first frames' start hooks and the JIT; then a 60 s ride on the throttle.
        runtime.RunFrames(90);
        runtime.Input.SetVirtualButton("Gas", true);
        var samples = new double[frames];
        var ticksToMicros = 1_000_000.0 / Stopwatch.Frequency;
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var gcBefore = GC.CollectionCount(0);
        var total = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            runtime.Frame(1.0 / 60.0);
            samples[i] = (Stopwatch.GetTimestamp() - start) * ticksToMicros;
        }

        total.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Array.Sort(samples);
        var mean = total.Elapsed.TotalMicroseconds / frames;
        Console.WriteLine($"ride of level 1 on the throttle, {frames} headless frames of 1/60 s (two physics steps each)");
        Console.WriteLine($"frame: mean {mean:F2} us, median {samples[frames / 2]:F2} us, p99 {samples[(int)(frames * 0.99)]:F2} us");
        Console.WriteLine($"share of a 60 Hz frame: {mean / 16_666.7 * 100:F3} %");
        Console.WriteLine($"allocated: {(double)bytes / frames:F1} bytes per frame ({bytes} in all), gen0 collections: {GC.CollectionCount(0) - gcBefore}");
        Console.WriteLine($"longest frame: {samples[^1]:F1} us");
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
