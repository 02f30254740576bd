/*
 * Runs the built desktop program as a child process once per ride and prints the medians of the
 * figures over the rides. Run checks that the program and a display are available, writes a
 * one-line throttle script into a temporary folder, and calls RideOnce for each ride. RideOnce
 * starts the process, waits for it, and reduces its frame-times file to one Ride record, or null
 * if the ride failed. The file's column order and the option names are a contract with the desktop
 * program.
 */
using System.Diagnostics;
using System.Globalization;

namespace FlipRider.Bench;

/// <summary>
/// Level 1 ridden in the real window (under a virtual screen) by the desktop program, each ride a fresh
/// process, read back from its --frame-times file: the first frame, the first ten seconds, and the
/// steady frame and the bytes it allocates.
/// </summary>
public static class WindowBench
{
    /// <summary>
    /// Used for both the throttle script and --seconds, so the gas is held for the entire ride.
    /// </summary>
    private const int Seconds = 26;

    public static void Run(string repository, int rides, string? display)
    {
        // Picks the desktop build of the same configuration as this benchmark, so a Release run
        // never times a Debug program.
        var configuration = AppContext.BaseDirectory.Contains("/Release/", StringComparison.Ordinal) ? "Release" : "Debug";
        var desktop = Path.Combine(repository, "src", "FlipRider.Desktop", "bin", configuration, "net10.0", "FlipRider.Desktop.dll");
        if (!File.Exists(desktop))
        {
            Console.WriteLine($"window: skipped, the desktop program is not built at {desktop}");
            return;
        }

        // Without a given display each ride needs its own virtual one, so a missing xvfb-run skips
        // the benchmark instead of failing it.
        if (display == null && !OnPath("xvfb-run"))
        {
            Console.WriteLine("window: skipped, no --display given and xvfb-run is not installed");
            return;
        }

        // The process id keeps benchmarks running at the same time out of each other's folders.
        var work = Path.Combine(Path.GetTempPath(), "fliprider-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(work);
        var script = Path.Combine(work, "gas.txt");
        File.WriteAllText(script, $"0 {Seconds} Gas\n");
        var runs = new List<Ride>();
        try
        {
            for (var i = 0; i < rides && runs.Count < rides; i++)
            {
                // A virtual screen that fails to start (several starting at once) is tried again.
                for (var attempt = 0; attempt < 3; attempt++)
                {
                    // A retry keeps the same index and so the same file names. After three
                    // failures the ride is dropped, and the medians rest on fewer rides.
                    if (RideOnce(desktop, display, work, script, i) is { } ride)
                    {
                        runs.Add(ride);
                        break;
                    }
                }
            }
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }

        if (runs.Count == 0)
        {
            Console.WriteLine("window: no ride finished");
            return;
        }

        // Takes each figure's median separately, so the printed lines may come from different
        // rides. For an even count it is the upper middle: the third smallest of four.
        double Med(Func<Ride, double> pick) => runs.Select(pick).Order().ElementAt(runs.Count / 2);
        Console.WriteLine($"window: level 1 on the throttle for {Seconds} s in a 1280x720 window, fresh processes: {runs.Count} (medians of their figures)");
        Console.WriteLine($"  first frame (ms, cold):                      {Med(r => r.FirstMs):F1}");
        Console.WriteLine($"  first 10 s: median frame (ms):               {Med(r => r.FirstTenMedianMs):F2}");
        Console.WriteLine($"  first 10 s: longest frame after the first:   {Med(r => r.FirstTenMaxMs):F1} ms ({Med(r => r.FirstTenMaxMs / r.FirstTenMedianMs):F1} x the median)");
        Console.WriteLine($"  first 10 s: frames over twice the median:    {Med(r => r.OverTwice):F0}");
        Console.WriteLine($"  steady frame, 2 s to the end (ms, median/p99): {Med(r => r.SteadyMedianMs):F2} / {Med(r => r.SteadyP99Ms):F2}");
        Console.WriteLine($"  allocated, 2 s to the end (bytes per frame):  {Med(r => r.SteadyBytes):F1}");
        Console.WriteLine($"  allocated in the first frame (KB):           {Med(r => r.FirstBytes / 1024.0):F0}");
    }

    private static Ride? RideOnce(string desktop, string? display, string work, string script, int index)
    {
        var times = Path.Combine(work, $"frames{index}.txt");
        var data = Path.Combine(work, $"data{index}");
        // With a display given, the file name set here is replaced below by the dotnet host.
        var info = new ProcessStartInfo(display == null ? "xvfb-run" : Environment.ProcessPath!)
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        if (display == null)
        {
            // -a lets xvfb-run choose a free display number, and -s hands the screen size to the
            // server as a single argument. The host comes last because xvfb-run treats what
            // follows its options as the command to run.
            foreach (var arg in new[] { "-a", "-s", "-screen 0 1280x720x24", DotnetHost() })
            {
                info.ArgumentList.Add(arg);
            }
        }
        else
        {
            info.FileName = DotnetHost();
            info.Environment["DISPLAY"] = display;
        }

        foreach (var arg in new[]
        {
            desktop, "--data-dir", data, "--level", "1", "--input", script, "--seconds",
            Seconds.ToString(CultureInfo.InvariantCulture), "--frame-times", times,
        })
        {
            info.ArgumentList.Add(arg);
        }

        using var child = Process.Start(info)!;
        // Both redirected pipes are drained while the child runs; otherwise a full pipe would
        // block the child and WaitForExit would never return. Only the error text is kept, for the
        // failure message.
        child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        child.WaitForExit();
        if (child.ExitCode != 0 || !File.Exists(times))
        {
            Console.WriteLine($"  (a window ride ended with code {child.ExitCode}: {errors.Result.Trim().Split('\n').LastOrDefault()})");
            return null;
        }

        // Columns are FRAME SCENE MS BYTES, so 2 and 3 are the time and the allocation. Lines
        // starting with # are comments.
        var rows = File.ReadLines(times)
            .Where(l => !l.StartsWith('#'))
            .Select(l => l.Split(' '))
            .Select(p => (Ms: double.Parse(p[2], CultureInfo.InvariantCulture), Bytes: long.Parse(p[3], CultureInfo.InvariantCulture)))
            .ToArray();
        // Leaves out the cold first frame and takes the next 600, which is ten seconds at 60
        // frames a second. Sorted, so the last element is the longest frame.
        var firstTen = rows.Skip(1).Take(600).Select(r => r.Ms).Order().ToArray();
        // Drops the first 120 frames (two seconds at 60 a second) and the very last one: 1,560
        // rows leave 1,439. At least 122 rows are needed for anything to remain.
        var steady = rows.Skip(120).Take(rows.Length - 121).ToArray();
        var steadyMs = steady.Select(r => r.Ms).Order().ToArray();
        var median = firstTen[firstTen.Length / 2];
        return new Ride(
            rows[0].Ms,
            rows[0].Bytes,
            median,
            firstTen[^1],
            firstTen.Count(ms => ms > 2 * median),
            steadyMs[steadyMs.Length / 2],
            steadyMs[(int)(steadyMs.Length * 0.99)],
            steady.Average(r => (double)r.Bytes));
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, program)));

    /// <summary>
    /// Reuses the running dotnet executable when the benchmark was started through it; when started
    /// from its own executable, it relies on dotnet being on the PATH.
    /// </summary>
    private static string DotnetHost() =>
        Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";

    private sealed record Ride(
        double FirstMs,
        long FirstBytes,
        double FirstTenMedianMs,
        double FirstTenMaxMs,
        int OverTwice,
        double SteadyMedianMs,
        double SteadyP99Ms,
        double SteadyBytes);
}
