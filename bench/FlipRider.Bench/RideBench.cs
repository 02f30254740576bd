using System.Diagnostics;
using System.Globalization;
using FlipRider.Engine;
using FlipRider.Engine.Physics;
using FlipRider.Engine.Storage;
using FlipRider.Game.Content;
using FlipRider.Game.Core;

namespace FlipRider.Bench;

/// <summary>
/// Level 1 ridden headless on the throttle: its load, its first frame, the first ten seconds, the
/// steady ride frame and its allocations, and the library's own step on the ride's bodies in the same
/// run for a ratio. <see cref="Measure"/> runs once in a fresh process (cold) and again in a process
/// that has loaded the level before (warm).
/// </summary>
public static class RideBench
{
    public const double Frame = 1.0 / 60.0;
    private const int FirstSeconds = 600;
    private const int SteadyFrom = 120;
    private const int RideFrames = 1500;

    /// <summary>One ride's figures, in milliseconds, microseconds and bytes as their names say.</summary>
    public sealed record Figures(
        double LoadMs,
        double FirstFrameMs,
        double FirstTenMedianUs,
        double FirstTenMaxUs,
        int FirstTenOverTwiceMedian,
        double SteadyMeanUs,
        double SteadyMedianUs,
        double SteadyP99Us,
        double SteadyBytesPerFrame,
        double RawStepUs)
    {
        public IEnumerable<(string Key, double Value)> Pairs()
        {
            yield return ("load_ms", LoadMs);
            yield return ("first_frame_ms", FirstFrameMs);
            yield return ("first10_median_us", FirstTenMedianUs);
            yield return ("first10_max_us", FirstTenMaxUs);
            yield return ("first10_over_2x", FirstTenOverTwiceMedian);
            yield return ("steady_mean_us", SteadyMeanUs);
            yield return ("steady_median_us", SteadyMedianUs);
            yield return ("steady_p99_us", SteadyP99Us);
            yield return ("steady_bytes", SteadyBytesPerFrame);
            yield return ("raw_step_us", RawStepUs);
        }

        public static Figures From(IReadOnlyDictionary<string, double> v) => new(
            v["load_ms"], v["first_frame_ms"], v["first10_median_us"], v["first10_max_us"], (int)v["first10_over_2x"],
            v["steady_mean_us"], v["steady_median_us"], v["steady_p99_us"], v["steady_bytes"], v["raw_step_us"]);
    }

    /// <summary>
    /// A cold start as the game makes it (content, scenes, survivors, level 1 built) timed as the load,
    /// or, given a runtime that has ridden before, a reload of the gameplay scene.
    /// </summary>
    public static Figures Measure(string assets, Runtime? warm = null)
    {
        var start = Stopwatch.GetTimestamp();
        var runtime = warm ?? Start(assets);
        if (warm != null)
        {
            warm.Input.SetVirtualButton("Gas", false);
            warm.Scenes.LoadNow(BuildIndex.Gameplay);
        }

        var loadMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        runtime.Input.SetVirtualButton("Gas", true);

        // The ride takes about 27 s on the throttle; frames 2 s to 25 s are its steady part.
        var frames = new double[RideFrames];
        long steadyBytes = 0;
        for (var i = 0; i < frames.Length; i++)
        {
            if (i == SteadyFrom)
            {
                steadyBytes = GC.GetAllocatedBytesForCurrentThread();
            }

            frames[i] = TimeFrame(runtime);
        }

        steadyBytes = GC.GetAllocatedBytesForCurrentThread() - steadyBytes;
        var firstTen = frames[1..FirstSeconds].Order().ToArray();
        var median = firstTen[firstTen.Length / 2];
        var steady = frames[SteadyFrom..];
        var mean = steady.Average();
        Array.Sort(steady);

        return new Figures(
            loadMs,
            frames[0] / 1000,
            median,
            firstTen[^1],
            firstTen.Count(us => us > 2 * median),
            mean,
            steady[steady.Length / 2],
            steady[(int)(steady.Length * 0.99)],
            (double)steadyBytes / steady.Length,
            RawStep(runtime));
    }

    public static Runtime Start(string assets)
    {
        GameStatics.ResetAll();
        var runtime = new Runtime(new RuntimeOptions { SynchronousSceneLoads = true }) { Store = new MemorySaveStore() };
        GameLauncher.Start(runtime, new GameContent(assets), new LaunchOptions
        {
            DataDirectory = Path.GetTempPath(),
            AssetsDirectory = assets,
            Level = 1,
            Headless = true,
        });
        return runtime;
    }

    public static double TimeFrame(Runtime runtime)
    {
        var t = Stopwatch.GetTimestamp();
        runtime.Frame(Frame);
        return Stopwatch.GetElapsedTime(t).TotalMicroseconds;
    }

    /// <summary>
    /// The library's own step of the ride's world near the end of the ride, without our components,
    /// callbacks or drawing model. It moves the ride on; nothing of that ride is measured afterwards.
    /// </summary>
    private static double RawStep(Runtime runtime)
    {
        var world = PhysicsWorld.For(runtime).Simulation;
        const int steps = 240;
        var samples = new double[steps];
        for (var i = 0; i < steps; i++)
        {
            var t = Stopwatch.GetTimestamp();
            world.Step(1f / 120f);
            samples[i] = Stopwatch.GetElapsedTime(t).TotalMicroseconds;
        }

        Array.Sort(samples);
        return samples[steps / 2];
    }

    /// <summary>The cold figures: the median, figure by figure, of <paramref name="runs"/> fresh processes.</summary>
    public static Figures Cold(int runs)
    {
        var all = new List<Figures>();
        for (var i = 0; i < runs; i++)
        {
            var info = new ProcessStartInfo(Environment.ProcessPath!)
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
            {
                info.ArgumentList.Add(typeof(RideBench).Assembly.Location);
            }

            info.ArgumentList.Add("--cold-child");
            using var child = Process.Start(info)!;
            var values = new Dictionary<string, double>();
            for (string? line; (line = child.StandardOutput.ReadLine()) != null;)
            {
                var parts = line.Split(' ');
                if (parts.Length == 2 && double.TryParse(parts[1], CultureInfo.InvariantCulture, out var v))
                {
                    values[parts[0]] = v;
                }
            }

            child.WaitForExit();
            all.Add(Figures.From(values));
        }

        double Med(Func<Figures, double> pick) => all.Select(pick).Order().ElementAt(all.Count / 2);
        return new Figures(
            Med(f => f.LoadMs), Med(f => f.FirstFrameMs), Med(f => f.FirstTenMedianUs), Med(f => f.FirstTenMaxUs),
            (int)Med(f => f.FirstTenOverTwiceMedian), Med(f => f.SteadyMeanUs), Med(f => f.SteadyMedianUs),
            Med(f => f.SteadyP99Us), Med(f => f.SteadyBytesPerFrame), Med(f => f.RawStepUs));
    }

    /// <summary>What a cold child prints for <see cref="Cold"/>: one "key value" line per figure.</summary>
    public static void RunColdChild(string assets)
    {
        var figures = Measure(assets);
        foreach (var (key, value) in figures.Pairs())
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{key} {value}"));
        }
    }

    public static void Print(Figures cold, Figures warm)
    {
        Console.WriteLine("ride of level 1 on the throttle, headless frames of 1/60 s (two physics steps each);");
        Console.WriteLine("cold: a fresh process (median of its runs); warm: the same level loaded again in a process that rode it");
        Console.WriteLine($"{"",-44}{"cold",12}{"warm",12}");
        Row("level 1 load (ms)", cold.LoadMs, warm.LoadMs, "F2");
        Row("first frame after the load (ms)", cold.FirstFrameMs, warm.FirstFrameMs, "F3");
        Row("first 10 s: median frame (us)", cold.FirstTenMedianUs, warm.FirstTenMedianUs, "F1");
        Row("first 10 s: longest frame (us)", cold.FirstTenMaxUs, warm.FirstTenMaxUs, "F1");
        Row("first 10 s: longest / median", cold.FirstTenMaxUs / cold.FirstTenMedianUs, warm.FirstTenMaxUs / warm.FirstTenMedianUs, "F1");
        Row("first 10 s: frames over twice the median", cold.FirstTenOverTwiceMedian, warm.FirstTenOverTwiceMedian, "F0");
        Console.WriteLine("  (steady: 2 s to 25 s of the ride; the library's step: near its end)");
        Row("steady ride frame: mean (us)", cold.SteadyMeanUs, warm.SteadyMeanUs, "F2");
        Row("steady ride frame: median (us)", cold.SteadyMedianUs, warm.SteadyMedianUs, "F2");
        Row("steady ride frame: p99 (us)", cold.SteadyP99Us, warm.SteadyP99Us, "F2");
        Row("steady ride frame: allocated (bytes/frame)", cold.SteadyBytesPerFrame, warm.SteadyBytesPerFrame, "F1");
        Row("library's own step of the ride's world (us)", cold.RawStepUs, warm.RawStepUs, "F2");
        Row("ride frame median / two library steps", cold.SteadyMedianUs / (2 * cold.RawStepUs), warm.SteadyMedianUs / (2 * warm.RawStepUs), "F2");
    }

    public static void Row(string name, double cold, double warm, string format) =>
        Console.WriteLine($"  {name,-42}{cold.ToString(format, CultureInfo.InvariantCulture),12}{warm.ToString(format, CultureInfo.InvariantCulture),12}");
}
