using System.Diagnostics;
using FlipRider.Engine;
using FlipRider.Engine.Storage;
using FlipRider.Game.Content;
using FlipRider.Game.Core;

namespace FlipRider.Bench;

/// <summary>
/// Every fixture of the physics bed ridden as its script says, headless at 60 frames a second: the
/// cost of a frame (logic and physics), the longest one, and the bytes allocated per frame after the
/// level's first two seconds (the loading panel and the first contacts).
/// </summary>
public static class FixtureBench
{
    private const double Frame = 1.0 / 60.0;
    private const int WarmFrames = 120;

    public static void Run(string assets)
    {
        Console.WriteLine("physics fixtures, ridden as scripted (frames of 1/60 s):");
        foreach (var fixture in PhysicsFixtures.All)
        {
            Ride(fixture, assets);
        }
    }

    private static void Ride(PhysicsFixture fixture, string assets)
    {
        GameStatics.ResetAll();
        var map = fixture.MapPath(assets);
        var runtime = new Runtime(new RuntimeOptions { SynchronousSceneLoads = true }) { Store = new MemorySaveStore() };
        GameLauncher.Start(runtime, new GameContent(assets, map), new LaunchOptions
        {
            DataDirectory = Path.GetTempPath(),
            AssetsDirectory = assets,
            LevelFile = map,
            Headless = true,
        });
        var host = new ScriptedRide(fixture.Ride);
        var frames = (int)Math.Round(fixture.Seconds / Frame);
        var samples = new double[frames - WarmFrames];
        var ticksToMicros = 1_000_000.0 / Stopwatch.Frequency;
        runtime.RunFrames(WarmFrames, Frame, host);
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < samples.Length; i++)
        {
            var start = Stopwatch.GetTimestamp();
            runtime.Frame(Frame, host);
            samples[i] = (Stopwatch.GetTimestamp() - start) * ticksToMicros;
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        var longest = samples.Max();
        var mean = samples.Average();
        Array.Sort(samples);
        Console.WriteLine($"  {fixture.Name,-6} mean {mean,7:F1} us, p99 {samples[(int)(samples.Length * 0.99)],7:F1} us, longest {longest,8:F1} us, allocated {(double)bytes / samples.Length,6:F1} bytes per frame  ({fixture.Shows})");
    }
}
