using System.Globalization;
using FlipRider.Engine;
using FlipRider.Engine.Storage;
using FlipRider.Game.Bike;
using FlipRider.Game.Content;
using FlipRider.Game.Core;
using FlipRider.Game.Gameplay;

namespace FlipRider.Bench;

/// <summary>
/// What a steady ride frame allocates, level by level: each level's checked-in ride (assets/rides) is
/// replayed headless in a new runtime ("first": the runtime's lists and the world's stores still grow to
/// the level's size), then loaded and replayed again in the same runtime ("again", as the game rides a
/// level after the first). Counted from 3 s into the load until the frame that enters the finish or crashes
/// (the celebration and the panels are not the ride). Bytes, not time: the house rule is none.
/// The runtime keeps its physics world from one load to the next, and the second ride does not always ride
/// as the first did (its end is shown), so it is a ride of its own on the same level.
/// </summary>
public static class AllocBench
{
    private const double Frame = 1.0 / 60.0;
    private const int FirstCountedFrame = 180;

    /// <summary>One steady ride: frames counted, bytes in all, frames that allocated, the largest frame and its number, how it ended.</summary>
    public readonly record struct Figures(int Frames, long Bytes, int AllocatingFrames, long LargestFrame, int LargestAt, string End)
    {
        public double PerFrame => (double)Bytes / Math.Max(1, Frames);
    }

    public static void Run(string assets)
    {
        var content = new GameContent(assets);
        var rides = Directory.GetFiles(Path.Combine(assets, "rides"), "*.ride").Order(StringComparer.Ordinal).ToArray();

        // One ride first, so the figures do not hold the code's first runs.
        _ = RideTwice(content, assets, RideFile.Load(rides[0]));

        Console.WriteLine("allocations of a steady ride frame: each level's checked-in ride replayed headless from 3 s into the load until");
        Console.WriteLine("the finish or a crash, in a new runtime, then again after loading the level once more in that runtime");
        Console.WriteLine($"  {"level",-8}{"frames",8}{"B/frame",9}{"bytes",8} | again:{"frames",7}{"B/frame",9}{"bytes",8}{"allocating",12}{"largest",9}  ended");
        Figures all = default, allAgain = default;
        foreach (var path in rides)
        {
            var (first, again) = RideTwice(content, assets, RideFile.Load(path));
            all = all with { Frames = all.Frames + first.Frames, Bytes = all.Bytes + first.Bytes };
            allAgain = allAgain with { Frames = allAgain.Frames + again.Frames, Bytes = allAgain.Bytes + again.Bytes };
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {Path.GetFileNameWithoutExtension(path),-8}{first.Frames,8}{first.PerFrame,9:F2}{first.Bytes,8} |       {again.Frames,7}{again.PerFrame,9:F2}{again.Bytes,8}{again.AllocatingFrames,12}{again.LargestFrame,9}  {again.End}"));
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {"all",-8}{all.Frames,8}{all.PerFrame,9:F2}{all.Bytes,8} |       {allAgain.Frames,7}{allAgain.PerFrame,9:F2}{allAgain.Bytes,8}"));
        Console.WriteLine("  (allocating: frames of the second ride that allocated; largest: its largest frame in bytes)");
    }

    /// <summary>Replays <paramref name="ride"/> in a new runtime, then once more after loading its level again.</summary>
    public static (Figures First, Figures Again) RideTwice(GameContent content, string assets, RideFile ride)
    {
        GameStatics.ResetAll();
        var runtime = new Runtime(new RuntimeOptions { SynchronousSceneLoads = true }) { Store = new MemorySaveStore() };
        GameLauncher.Start(runtime, content, new LaunchOptions
        {
            DataDirectory = Path.GetTempPath(),
            AssetsDirectory = assets,
            Headless = true,
            Replay = ride,
        });
        var first = Measure(runtime, ride);
        // A fresh load from the start: one at the checkpoint the first ride passed would not replay.
        RideTape.RideDone = false;
        Checkpoint.isCheckpointReached = false;
        runtime.Scenes.LoadNow(BuildIndex.Gameplay);
        var again = Measure(runtime, ride);
        runtime.Shutdown();
        return (first, again);
    }

    /// <summary>Rides the replay of the current load to its end and counts its steady frames.</summary>
    public static Figures Measure(Runtime runtime, RideFile ride)
    {
        long bytes = 0;
        long largest = 0;
        int frames = 0, allocatingFrames = 0, largestAt = 0;
        var counting = true;
        var limit = ride.Controls.Length / 2 + 600;
        for (var frame = 0; frame < limit && !RideTape.RideDone; frame++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            runtime.Frame(Frame);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            // The frame that enters the finish starts its celebration, a crash its panel: the rest runs on uncounted.
            counting &= Bike_Body_script.Instance is not { FinishCrossed: true } && GamePlay.ins is not { isLevelFailed: true };
            if (frame < FirstCountedFrame || !counting)
            {
                continue;
            }

            frames++;
            bytes += allocated;
            if (allocated > 0)
            {
                allocatingFrames++;
            }

            if (allocated > largest)
            {
                largest = allocated;
                largestAt = frame;
            }
        }

        return new Figures(frames, bytes, allocatingFrames, largest, largestAt, RunState.Of(runtime));
    }
}
