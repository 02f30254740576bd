/*
 * Measures what the ghost adds to a ride frame, in time and allocation. Run first has MakeBest
 * ride the level once, so that the shared temporary directory holds a best ride for the runs that
 * follow. Cold then starts child processes that go through RunColdChild and hand their figures
 * back as one line of text, while the warm rounds reload the level in one runtime and switch the
 * ghost through its save store. Cold and warm rides both use Start and Ride, so they are counted
 * alike. RawStep comes last because it steps the physics world by hand, outside the game's frames.
 */
using System.Diagnostics;
using System.Globalization;
using FlipRider.Engine;
using FlipRider.Engine.Input;
using FlipRider.Engine.Physics;
using FlipRider.Engine.Storage;
using FlipRider.Game.Content;
using FlipRider.Game.Core;
using FlipRider.Game.Gameplay;

namespace FlipRider.Bench;

/// <summary>
/// The ghost's cost: level 4 ridden with its checked-in ride's controls against the best ride made from
/// the same controls, the ghost on and the ghost off, in the same run. Cold: the first ride of a fresh
/// process (median of its runs, each mode in processes of its own); warm: loads of a process that rode
/// the level before, on and off in turn. Beside it, what a ghost re-simulated in a world of its own would
/// need at least: the library's own step of the ride's world, twice a frame.
/// </summary>
public static class GhostBench
{
    /// <summary>
    /// Tied to the name level04.ride, which Run and RunColdChild both load: the three must change
    /// together.
    /// </summary>
    private const int Level = 4;
    private const int SteadyFrom = 120;

    public sealed record Figures(double MedianUs, double MeanUs, double BytesPerFrame, int Frames, int AllocatingFrames);

    public static void Run(string assets, int coldRuns, int warmRounds)
    {
        var dir = Directory.CreateTempSubdirectory("fliprider-ghost-bench-").FullName;
        try
        {
            var ride = RideFile.Load(Path.Combine(assets, "rides", "level04.ride"));
            MakeBest(assets, dir, ride);

            var coldOff = Cold(dir, false, coldRuns);
            var coldOn = Cold(dir, true, coldRuns);

            var store = new MemorySaveStore();
            var runtime = Start(assets, dir, store);
            // Its figures are dropped: this ride makes the process one that has ridden the level,
            // so the first round is already warm.
            Ride(runtime, ride);
            var warmOff = new List<Figures>();
            var warmOn = new List<Figures>();
            // The rides go off, on, on, off and so on. At least one round is needed, as Median
            // fails on an empty list.
            for (var round = 0; round < warmRounds; round++)
            {
                // Each round in the other order, so neither mode always follows the other's finish.
                foreach (var on in round % 2 == 0 ? new[] { false, true } : new[] { true, false })
                {
                    // A fresh start of the level, as its restart button makes it.
                    store.SetInt(BestRides.GhostOffKey, on ? 0 : 1);
                    Checkpoint.isCheckpointReached = false;
                    GamePlay.isStartGame = true;
                    // Ride stops as soon as GamePlay reports the level complete or failed, so the
                    // level must be loaded anew before each ride, and after the ghost key is set.
                    runtime.Scenes.LoadNow(BuildIndex.Gameplay);
                    (on ? warmOn : warmOff).Add(Ride(runtime, ride));
                }
            }

            var raw = RawStep(runtime);
            runtime.Shutdown();
            Print(coldOff, coldOn, Median(warmOff), Median(warmOn), raw);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>What a cold child prints: the figures of its one ride.</summary>
    public static void RunColdChild(string assets, string dir, bool on)
    {
        var store = new MemorySaveStore();
        // The key is inverted: 1 switches the ghost off. It goes in before Start, since that
        // launches the level.
        store.SetInt(BestRides.GhostOffKey, on ? 0 : 1);
        var ride = RideFile.Load(Path.Combine(assets, "rides", "level04.ride"));
        var runtime = Start(assets, dir, store);
        var f = Ride(runtime, ride);
        // Five numbers in the order Cold reads them, parted by spaces. They must be the last line
        // on standard output, and the invariant culture keeps the decimal point that the parent
        // parses.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{f.MedianUs} {f.MeanUs} {f.BytesPerFrame} {f.Frames} {f.AllocatingFrames}"));
    }

    private static void MakeBest(string assets, string dir, RideFile ride)
    {
        var runtime = Start(assets, dir, new MemorySaveStore());
        Ride(runtime, ride);
        runtime.Shutdown();
        // Ride has flushed by now, so a missing file means that no best ride was made, and the
        // ghost-on runs would have no ghost to measure.
        if (!File.Exists(BestRides.PathIn(dir, Level)))
        {
            throw new InvalidOperationException("the ride did not make a best ride");
        }
    }

    private static Runtime Start(string assets, string dir, ISaveStore store)
    {
        GameStatics.ResetAll();
        var runtime = new Runtime(new RuntimeOptions { SynchronousSceneLoads = true, DataDirectory = dir }) { Store = store };
        GameLauncher.Start(runtime, new GameContent(assets), new LaunchOptions { DataDirectory = dir, AssetsDirectory = assets, Level = Level, Headless = true });
        return runtime;
    }

    /// <summary>Rides the load to its finish; the frames from 2 s on until the finish are its steady part.</summary>
    private static Figures Ride(Runtime runtime, RideFile ride)
    {
        var host = new ControlsHost(ride.Controls);
        // The capacity matches the frame limit: a time is added before the byte counter is read,
        // so a list that grew would add its own bytes to the frame's.
        var times = new List<double>(4000);
        long bytes = 0;
        var allocating = 0;
        // The state is checked before a frame, so the frame that reaches the finish is still
        // counted. The limit of 4,000 frames ends a ride that neither finishes nor fails.
        for (var i = 0; i < 4000 && GamePlay.ins is { isComplete: false, isLevelFailed: false }; i++)
        {
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var t = Stopwatch.GetTimestamp();
            runtime.Frame(RideBench.Frame, host);
            var us = Stopwatch.GetElapsedTime(t).TotalMicroseconds;
            if (i >= SteadyFrom)
            {
                times.Add(us);
                var made = GC.GetAllocatedBytesForCurrentThread() - allocated;
                bytes += made;
                allocating += made > 0 ? 1 : 0;
            }
        }

        var frames = times.Count;
        // Needs a ride of more than 120 frames: with no steady frame there is nothing to average
        // and this throws.
        var mean = times.Average();
        times.Sort();
        // Runs on past the finish, outside the figures, then gives the best ride up to ten seconds
        // to be written; MakeBest looks for the file straight after.
        runtime.RunFrames(30, RideBench.Frame, host);
        BestRides.Flush(TimeSpan.FromSeconds(10));
        return new Figures(times[frames / 2], mean, (double)bytes / frames, frames, allocating);
    }

    private static Figures Cold(string dir, bool on, int runs)
    {
        var all = new List<Figures>();
        for (var i = 0; i < runs; i++)
        {
            var info = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
            // Under the dotnet host the process path is dotnet itself, so the assembly has to be
            // the first argument, ahead of the switch, the directory and the mode.
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
            {
                info.ArgumentList.Add(typeof(GhostBench).Assembly.Location);
            }

            info.ArgumentList.Add("--ghost-cold-child");
            info.ArgumentList.Add(dir);
            info.ArgumentList.Add(on ? "on" : "off");
            using var child = Process.Start(info)!;
            // Output is read to its end before the wait for the exit, as a child blocked on a full
            // pipe would not exit. Trim drops the final line break, so that [^1] is the line of
            // figures, whatever was printed before it.
            var line = child.StandardOutput.ReadToEnd().Trim().Split('\n')[^1].Split(' ');
            child.WaitForExit();
            var v = line.Select(s => double.Parse(s, CultureInfo.InvariantCulture)).ToArray();
            all.Add(new Figures(v[0], v[1], v[2], (int)v[3], (int)v[4]));
        }

        return Median(all);
    }

    private static Figures Median(List<Figures> all)
    {
        // Each field is sorted by itself, so the result need not match any one ride. An even count
        // takes the upper middle: index 2 of 4.
        double Med(Func<Figures, double> pick) => all.Select(pick).Order().ElementAt(all.Count / 2);
        return new Figures(Med(f => f.MedianUs), Med(f => f.MeanUs), Med(f => f.BytesPerFrame), (int)Med(f => f.Frames), (int)Med(f => f.AllocatingFrames));
    }

    /// <summary>The library's own step of the ride's world at the finish, as <see cref="RideBench"/> takes it.</summary>
    private static double RawStep(Runtime runtime)
    {
        var world = PhysicsWorld.For(runtime).Simulation;
        var samples = new double[240];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = Stopwatch.GetTimestamp();
            // Half of a 1/60 s frame, which is why Print counts two of these steps per frame.
            world.Step(1f / 120f);
            samples[i] = Stopwatch.GetElapsedTime(t).TotalMicroseconds;
        }

        Array.Sort(samples);
        return samples[samples.Length / 2];
    }

    private static void Print(Figures coldOff, Figures coldOn, Figures warmOff, Figures warmOn, double rawStepUs)
    {
        Console.WriteLine("ghost: level 4 ridden with its recorded controls against its best ride, headless frames of 1/60 s;");
        Console.WriteLine("steady: 2 s into the ride to the finish; cold: a fresh process (median of its runs); warm: reloads in one process, on and off in turn");
        Console.WriteLine($"{"",-46}{"cold",12}{"warm",12}");
        RideBench.Row("ride frame, ghost off: median (us)", coldOff.MedianUs, warmOff.MedianUs, "F2");
        RideBench.Row("ride frame, ghost on: median (us)", coldOn.MedianUs, warmOn.MedianUs, "F2");
        RideBench.Row("ride frame, ghost off: mean (us)", coldOff.MeanUs, warmOff.MeanUs, "F2");
        RideBench.Row("ride frame, ghost on: mean (us)", coldOn.MeanUs, warmOn.MeanUs, "F2");
        RideBench.Row("ghost on / off, median", coldOn.MedianUs / coldOff.MedianUs, warmOn.MedianUs / warmOff.MedianUs, "F3");
        RideBench.Row("ghost on / off, mean", coldOn.MeanUs / coldOff.MeanUs, warmOn.MeanUs / warmOff.MeanUs, "F3");
        RideBench.Row("allocated, ghost off (bytes/frame)", coldOff.BytesPerFrame, warmOff.BytesPerFrame, "F1");
        RideBench.Row("allocated, ghost on (bytes/frame)", coldOn.BytesPerFrame, warmOn.BytesPerFrame, "F1");
        RideBench.Row("steady frames, ghost off", coldOff.Frames, warmOff.Frames, "F0");
        RideBench.Row("steady frames, ghost on", coldOn.Frames, warmOn.Frames, "F0");
        RideBench.Row("frames that allocated, ghost off", coldOff.AllocatingFrames, warmOff.AllocatingFrames, "F0");
        RideBench.Row("frames that allocated, ghost on", coldOn.AllocatingFrames, warmOn.AllocatingFrames, "F0");
        Console.WriteLine("  re-simulating the ghost instead needs at least the library's step of a world like the ride's, twice a frame:");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {"library step of the ride's world (us)",-42}{rawStepUs,24:F2}"));
        // With a median frame of 100 us and a step of 20 us this gives (100 + 40) / 100 = 1.400,
        // to be set beside the warm on / off median.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {"(off + two library steps) / off, warm",-42}{(warmOff.MedianUs + 2 * rawStepUs) / warmOff.MedianUs,24:F3}"));
    }

    /// <summary>The player's hands: each physics step holds the controls of that step of the ride.</summary>
    private sealed class ControlsHost(byte[] controls) : IHost, IStepInput
    {
        public void SampleInput(InputState input)
        {
        }

        public void BeforePhysicsStep(InputState input, double clockSeconds)
        {
            if (RideTape.Instance is { IsTaking: true } tape)
            {
                // Indexed by the tape's own step count, so the controls stay in line with the ride
                // however many steps a frame makes. Past the end the byte is 0: with three
                // controls, steps 0 to 2 use them and step 3 gets 0.
                RideTape.Apply(input, tape.Step < controls.Length ? controls[tape.Step] : (byte)0);
            }
        }

        public void Present(Runtime runtime)
        {
        }
    }
}
