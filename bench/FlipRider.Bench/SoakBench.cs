/*
 * Reloads the gameplay scene many times in one runtime to show whether memory, held objects or
 * times grow. Run times each load and the frames after it, takes a snapshot with Memory and Held
 * once the first window of loads is done, and takes another after the last load. Row prints the
 * two side by side with their ratio. The runtime is shut down after the second snapshot, since
 * Held reads its live counts.
 */
using System.Diagnostics;
using FlipRider.Engine;
using FlipRider.Engine.Physics;
using FlipRider.Game.Core;

namespace FlipRider.Bench;

/// <summary>
/// The gameplay scene loaded again and again in one process, as restarts do, with a short ride on the
/// throttle after each load: memory, load time and frame cost over the first and the last loads.
/// </summary>
public static class SoakBench
{
    private const int FramesPerLoad = 30;
    private const int Window = 50;

    public static void Run(string assets, int loads)
    {
        var runtime = RideBench.Start(assets);
        runtime.RunFrames(60);
        var loadMs = new double[loads];
        var frameUs = new double[loads];
        var samples = new double[FramesPerLoad];
        (long Managed, long WorkingSet) atStart = default;
        var heldAtStart = Held(runtime);
        var total = Stopwatch.StartNew();
        for (var i = 0; i < loads; i++)
        {
            var t = Stopwatch.GetTimestamp();
            runtime.Input.SetVirtualButton("Gas", false);
            runtime.Scenes.LoadNow(BuildIndex.Gameplay);
            loadMs[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            runtime.Input.SetVirtualButton("Gas", true);
            for (var f = 0; f < FramesPerLoad; f++)
            {
                samples[f] = RideBench.TimeFrame(runtime);
            }

            // The frames after the first ones (start hooks, the bike settling): the ride's own cost.
            Array.Sort(samples, 5, FramesPerLoad - 5);
            // The sort covers entries 5 to 29 and leaves the first five frames in place, so the
            // median is entry 5 + 25 / 2 = 17.
            frameUs[i] = samples[5 + (FramesPerLoad - 5) / 2];
            // The baseline comes after load 50, not before load 1, so growth during the early
            // loads is not counted. With 50 loads or fewer it falls on the last load, and both
            // columns cover the same loads.
            if (i == Math.Min(Window, loads) - 1)
            {
                atStart = Memory();
                heldAtStart = Held(runtime);
            }
        }

        total.Stop();
        var atEnd = Memory();
        var heldAtEnd = Held(runtime);
        var first = Math.Min(Window, loads);
        Console.WriteLine($"soak: {loads} loads of the gameplay scene (level 1), each followed by {FramesPerLoad} frames on the throttle; {total.Elapsed.TotalSeconds:F1} s in all");
        Console.WriteLine($"{"",-44}{"loads 1-" + first,12}{"last " + first,12}{"end/start",12}");
        Row("load (ms, median)", Median(loadMs[..first]), Median(loadMs[^first..]), "F2");
        Row("ride frame (us, median)", Median(frameUs[..first]), Median(frameUs[^first..]), "F2");
        Row("managed heap after a full collection (MB)", atStart.Managed / 1e6, atEnd.Managed / 1e6, "F1");
        Row("working set (MB)", atStart.WorkingSet / 1e6, atEnd.WorkingSet / 1e6, "F1");
        for (var k = 0; k < heldAtStart.Length; k++)
        {
            Row(heldAtStart[k].Name, heldAtStart[k].Count, heldAtEnd[k].Count, "F0");
        }

        // Growth is spread over the loads after the baseline: 1.9 MB over 1,000 - 50 loads prints
        // 2.0 KB. Math.Max avoids dividing by zero when no loads follow it.
        Console.WriteLine($"  managed heap growth per load over the soak: {(atEnd.Managed - atStart.Managed) / 1e3 / Math.Max(1, loads - first):F1} KB");
        runtime.Shutdown();
    }

    /// <summary>What the runtime holds that a load should give back.</summary>
    private static (string Name, int Count)[] Held(Runtime runtime)
    {
        // Run pairs the two snapshots by index, so the entries must keep the same order and number
        // from call to call.
        var world = PhysicsWorld.For(runtime);
        return
        [
            ("bodies (ours)", world.Bodies.Count),
            ("bodies in the library's world", world.Simulation.BodyList.Count),
            ("renderers", runtime.AllRenderers.Count),
            ("sound sources", runtime.AllAudioSources.Count),
            ("routines", runtime.RoutineCount),
        ];
    }

    private static (long Managed, long WorkingSet) Memory()
    {
        // The first collection queues finalizable objects, the wait lets their finalizers run, and
        // the second collection can then free them.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var self = Process.GetCurrentProcess();
        return (GC.GetTotalMemory(forceFullCollection: true), self.WorkingSet64);
    }

    /// <summary>
    /// Sorts a copy, leaving the argument as it was. With an even count it takes the upper middle
    /// value, entry 25 of 50.
    /// </summary>
    private static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    /// <summary>
    /// The last column is end / start, so a steady figure shows 1.00 and growth shows above it.
    /// </summary>
    private static void Row(string name, double start, double end, string format) =>
        Console.WriteLine($"  {name,-42}{start.ToString(format, System.Globalization.CultureInfo.InvariantCulture),12}{end.ToString(format, System.Globalization.CultureInfo.InvariantCulture),12}{(end / start).ToString("F2", System.Globalization.CultureInfo.InvariantCulture),12}");
}
