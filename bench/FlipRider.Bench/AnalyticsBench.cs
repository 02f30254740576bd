/*
 * Times single analytics calls and then whole ride frames, in wall time and in bytes allocated by
 * the calling thread, which leaves out what a writer thread allocates. Run does this under one
 * temporary directory: Calls_ first, then RideFrame twice, with the file service and with the
 * in-memory one. Both begin with Launch, which resets the game's statics, so the runtimes must
 * follow one another and not overlap. Ready then runs frames until the manager reports the service
 * ready, and measuring starts after that.
 */
using System.Diagnostics;
using System.Globalization;
using FlipRider.Engine;
using FlipRider.Engine.Services;
using FlipRider.Engine.Storage;
using FlipRider.Game.Analytics;
using FlipRider.Game.Content;
using FlipRider.Game.Core;

namespace FlipRider.Bench;

/// <summary>
/// What analytics costs the frame loop: one event call on the main thread (the service's queueing alone,
/// and a manager operation that builds a numbered name), and a ride frame of level 1 with collection on
/// and the writer running.
/// </summary>
public static class AnalyticsBench
{
    private const double Frame = 1.0 / 60.0;
    private const int Calls = 20_000;

    public static void Run(string assets)
    {
        var dir = Path.Combine(Path.GetTempPath(), "fliprider-bench-analytics-" + Guid.NewGuid().ToString("N"));
        try
        {
            Calls_(dir, assets);

            // Measured against the same ride with no log at all.
            var on = RideFrame(Path.Combine(dir, "ride"), assets, local: true);
            var memory = RideFrame(Path.Combine(dir, "memory"), assets, local: false);
            Console.WriteLine($"ride frame of level 1, a reload after the service was ready, 2 s to 20 s of the ride ({on.Frames} frames; log lines written: {on.Written})");
            Console.WriteLine("                                                 median     p99  bytes/frame");
            Line("collection on, log written by the writer", (on.Median, on.P99), on.Bytes);
            Line("in-memory service (no file, no writer)", (memory.Median, memory.P99), memory.Bytes);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static void Calls_(string dir, string assets)
    {
        var runtime = Launch(assets, dir, level: null, out var service);
        Ready(runtime);
        var manager = Analytics_Manager.Instance!;

        // Batches of half the queue, each drained before the next, so no call meets a full queue.
        var plain = new double[Calls];
        // Both arrays have room for Calls but are filled to half of it, since j steps by two and
        // is halved for the index. Sorted must be given that half as n, or unused zeros would
        // count as samples.
        var named = new double[Calls];
        long plainBytes = 0;
        long namedBytes = 0;
        for (var i = 0; i < Calls; i += 512)
        {
            for (var j = i; j < i + 512 && j < Calls; j += 2)
            {
                // The byte counter is read outside the timed span: before the timestamp is taken,
                // and again after the elapsed time is stored.
                var before = GC.GetAllocatedBytesForCurrentThread();
                var t = Stopwatch.GetTimestamp();
                service.LogEvent("LevelStart_12");
                plain[j / 2] = Stopwatch.GetElapsedTime(t).TotalMicroseconds;
                plainBytes += GC.GetAllocatedBytesForCurrentThread() - before;

                before = GC.GetAllocatedBytesForCurrentThread();
                t = Stopwatch.GetTimestamp();
                manager.LevelStart_Analytics(j);
                named[j / 2] = Stopwatch.GetElapsedTime(t).TotalMicroseconds;
                namedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }

            // Written and Dropped run on from batch to batch, so the target is the total so far:
            // 512, then 1,024, and 20,000 for the last batch, which starts at 19,968 and makes 32
            // calls. Dropped events count too, or one lost event would hold the wait until its ten
            // seconds end in the exception.
            if (!SpinWait.SpinUntil(() => service.Written + service.Dropped >= Math.Min(i + 512, Calls), TimeSpan.FromSeconds(10)))
            {
                throw new InvalidOperationException($"The writer stalled: {service.Written} written, {service.Dropped} dropped of {i + 512}.");
            }
        }

        runtime.Shutdown();
        var n = Calls / 2;
        Console.WriteLine($"analytics event call on the main thread ({n} calls each, writer draining between batches)");
        Console.WriteLine("                                                 median     p99  bytes/call");
        Line("service LogEvent (name given)", Sorted(plain, n), (double)plainBytes / n);
        Line("LevelStart_Analytics(n) (name built)", Sorted(named, n), (double)namedBytes / n);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  written {service.Written}, dropped {service.Dropped}"));
    }

    /// <summary>Level 1 ridden while the service starts, then loaded afresh and measured from 2 s to 20 s of the ride (it takes about 27 s).</summary>
    private static (double Median, double P99, double Bytes, int Frames, long Written) RideFrame(string dir, string assets, bool local)
    {
        var runtime = Launch(assets, dir, level: 1, out var service);
        if (!local)
        {
            // Replaces the launched file service before any frame is run here. Written is still
            // read from that file service at the end, so it is of use just for the run with local
            // true.
            runtime.Analytics = new MemoryAnalyticsService();
        }

        runtime.Input.SetVirtualButton("Gas", true);
        Ready(runtime);
        runtime.RunFrames(60 * 5, Frame);
        runtime.Input.SetVirtualButton("Gas", false);

        // A fresh run of the level, as its restart button makes it, not one from a checkpoint.
        FlipRider.Game.Gameplay.Checkpoint.isCheckpointReached = false;
        runtime.Scenes.LoadNow(BuildIndex.Gameplay);
        runtime.Input.SetVirtualButton("Gas", true);

        const int frames = 60 * 20;
        // Has room for all frames from the start: a sample is added before the byte counter is
        // read again, so a growing list would be charged to the ride frame.
        var samples = new List<double>(frames);
        long bytes = 0;
        for (var f = 0; f < frames; f++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t = Stopwatch.GetTimestamp();
            runtime.Frame(Frame);
            var micros = Stopwatch.GetElapsedTime(t).TotalMicroseconds;
            // Skipping 120 frames, two seconds, leaves 1,080 samples: the median is at index 540
            // and the 99th percentile at index 1,069.
            if (f >= 120)
            {
                samples.Add(micros);
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }

        runtime.Shutdown();
        samples.Sort();
        return (samples[samples.Count / 2], samples[(int)(samples.Count * 0.99)], (double)bytes / samples.Count, samples.Count, service.Written);
    }

    /// <summary>
    /// Starts in the menu when level is null, otherwise in that level. The service is handed out as
    /// well because callers log to it directly and read its counters after shutdown.
    /// </summary>
    private static Runtime Launch(string assets, string dir, int? level, out LocalAnalyticsService service)
    {
        GameStatics.ResetAll();
        service = new LocalAnalyticsService(dir);
        var runtime = new Runtime(new RuntimeOptions { SynchronousSceneLoads = true }) { Store = new MemorySaveStore(), Analytics = service };
        GameLauncher.Start(runtime, new GameContent(assets), new LaunchOptions
        {
            DataDirectory = dir,
            AssetsDirectory = assets,
            Level = level,
            Scene = level == null ? BuildIndex.Menu : null,
            Headless = true,
        });
        return runtime;
    }

    private static void Ready(Runtime runtime)
    {
        // Gives up after 1,800 frames. A manager that does not exist yet compares as not ready, so
        // the wait also covers its creation.
        if (!runtime.RunUntil(() => Analytics_Manager.Instance?.State == AnalyticsState.Ready, maxFrames: 60 * 30))
        {
            throw new InvalidOperationException("The analytics service did not become ready.");
        }
    }

    private static (double Median, double P99) Sorted(double[] samples, int n)
    {
        // Sorts a copy, so the caller's array keeps its order. With n at 10,000 the median is
        // index 5,000 and the 99th percentile index 9,900.
        var s = samples.AsSpan(0, n).ToArray();
        Array.Sort(s);
        return (s[n / 2], s[(int)(n * 0.99)]);
    }

    private static void Line(string name, (double Median, double P99) t, double bytes) => Console.WriteLine(string.Create(
        CultureInfo.InvariantCulture, $"  {name,-44} {t.Median,8:F2} {t.P99,7:F2} {bytes,10:F1}"));
}
