/*
 * Runs the game from the command line, in a window or headless, and turns every outcome into a
 * process exit code. Main settles what can fail cheaply first (arguments, script, ride file,
 * assets, frame-time log), then hands over to RunHeadless or RunWindowed. Both go through Launch,
 * which returns a runtime or an exit code, step the runtime frame by frame with a DesktopHost, and
 * end in Finish, which writes the requested files and then shuts the runtime down. RideTape is
 * shared state: the loops read it to see that a ride is over, and SaveRide takes the recorded ride
 * from it.
 */
using System.Diagnostics;
using System.Numerics;
using FlipRider.Desktop.Drawing;
using FlipRider.Engine;
using FlipRider.Engine.Services;
using FlipRider.Game.Core;
using FlipRider.Game.Gameplay;
using Raylib_cs;

namespace FlipRider.Desktop;

public static class Program
{
    public const int ExitFailure = 1;
    public const int ExitBadLevelFile = 3;
    /// <summary>
    /// Same number as a bad level file, so only the text on the error stream tells the two apart.
    /// </summary>
    public const int ExitBadRideFile = 3;

    /// <summary>How long a message that stops the game stays in the window.</summary>
    private const float FatalMessageSeconds = 8f;

    public static int Main(string[] args)
    {
        // Paired with WaitBeforeRide, which both run modes call before their first frame; starting
        // here leaves it the whole start-up to work in.
        JitWarmup.Start();
        var parsed = CommandLine.Parse(args);
        // Exit code 0 from the parser means help was asked for, so the text goes to standard
        // output; a wrong command line goes through UsageError to the error stream instead.
        if (parsed.ExitCode == 0)
        {
            Console.WriteLine(CommandLine.Usage);
            Console.WriteLine(ControlMap.Describe());
            return 0;
        }

        if (parsed.Options is not { } options)
        {
            return UsageError(parsed.Error ?? "bad command line");
        }

        // Handled before assets, window or game are touched, so these commands work without any of
        // them. If both are set, the report wins, because AnalyticsCommand tests it first.
        if (options.AnalyticsReport || options.AnalyticsReset)
        {
            return AnalyticsCommand(options, Console.Out, Console.Error);
        }

        // The script and the ride are read before anything opens, so a bad file ends the run with
        // one line of text. A script error counts as a usage error, while a ride error has its own
        // code.
        ScriptedInput? script = null;
        if (options.InputFile != null)
        {
            try
            {
                script = ScriptedInput.Load(options.InputFile);
            }
            catch (ScriptedInputException e)
            {
                Console.Error.WriteLine($"FlipRider: {e.Message}");
                return CommandLine.UsageExitCode;
            }
        }

        RideFile? replay = null;
        if (options.ReplayFile != null)
        {
            try
            {
                replay = RideFile.Load(options.ReplayFile);
            }
            catch (RideFileException e)
            {
                Console.Error.WriteLine($"FlipRider: {options.ReplayFile}: {e.Message}");
                return ExitBadRideFile;
            }
        }

        var assets = AssetLocator.Find();
        if (assets == null)
        {
            Console.Error.WriteLine($"FlipRider: cannot find the assets folder (looked beside {AppContext.BaseDirectory} and above it for {AssetLocator.SolutionFile}).");
            return ExitFailure;
        }

        // Created before the game starts, so a path that cannot be opened stops the run at once
        // rather than after a long ride.
        FrameTimeLog? frameTimes = null;
        if (options.FrameTimesFile != null)
        {
            frameTimes = FrameTimeLog.Create(options.FrameTimesFile, out var error);
            if (frameTimes == null)
            {
                Console.Error.WriteLine($"FlipRider: {error}");
                return ExitFailure;
            }
        }

        using (frameTimes)
        {
            var code = options.Headless ? RunHeadless(options, assets, script, replay, frameTimes) : RunWindowed(options, assets, script, replay, frameTimes);
            // Disposed by hand because Failure has to be read after the log is closed and before
            // the code is returned. The using then disposes it a second time, and also covers an
            // exception thrown by the run.
            frameTimes?.Dispose();
            if (frameTimes?.Failure is { } failure)
            {
                Console.Error.WriteLine($"FlipRider: cannot write the frame times to {options.FrameTimesFile}: {failure}");
                // Replaces whatever code the run gave, even a bad level or ride file's 3.
                code = ExitFailure;
            }

            return code;
        }
    }

    private static int RunHeadless(DesktopOptions options, string assets, ScriptedInput? script, RideFile? replay, FrameTimeLog? frameTimes)
    {
        var runtime = Launch(options, assets, replay, out _, out var exitCode);
        if (runtime == null)
        {
            return exitCode;
        }

        // There is no window to measure, so the layout size comes from the options.
        runtime.ScreenSize = new Vector2(options.Width, options.Height);
        using var host = DesktopHost.Headless(script);
        JitWarmup.WaitBeforeRide(runtime);
        var dt = options.HeadlessFrameSeconds;
        // Without a limit the loop ends only when the game quits or the ride is done. A limit of 0
        // runs no frame at all, yet the screenshot and report steps still follow.
        var limit = options.HeadlessFrameLimit ?? long.MaxValue;
        for (long frame = 0; frame < limit && !runtime.HasQuit && !RideTape.RideDone; frame++)
        {
            // Counted, not summed, so the clock of a long run does not drift from frames x duration.
            host.ClockSeconds = frame * dt;
            var start = Stopwatch.GetTimestamp();
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            runtime.Frame(dt, host);
            // Frames are numbered from 1 in the log. The end time is taken before the allocation
            // counter is read, since arguments are evaluated left to right.
            frameTimes?.Add(frame + 1, runtime.Scenes.ActiveBuildIndex, start, Stopwatch.GetTimestamp(), GC.GetAllocatedBytesForCurrentThread() - allocated);
        }

        // Has to come before Finish, which shuts the runtime down and so leaves no scene to draw.
        // Not asking for a screenshot counts as saved.
        var screenshotSaved = options.ScreenshotFile == null ||
            Screenshot.DrawHeadless(runtime, assets, options.ScreenshotFile, options.Width, options.Height);
        return Finish(runtime, options, screenshotSaved);
    }

    private static int RunWindowed(DesktopOptions options, string assets, ScriptedInput? script, RideFile? replay, FrameTimeLog? frameTimes)
    {
        // Outside the try: when opening fails, the method returns without the Close in the finally
        // block.
        if (OpenWindow(options, DisplayCheck.WhyNoDisplay, RaylibWindowMaker.Instance, Console.Error) is { } failed)
        {
            return failed;
        }

        try
        {
            // Launch blocks this thread, so one plain frame is presented first to give the window
            // some content meanwhile.
            ShowStarting();
            var runtime = Launch(options, assets, replay, out var notice, out var exitCode, showFatal: message => DesktopWindow.ShowMessage(message, assets, FatalMessageSeconds));
            if (runtime == null)
            {
                return exitCode;
            }

            using var host = DesktopHost.Windowed(assets, script, options.ScreenshotFile);
            if (notice != null)
            {
                host.Banner = new NoticeBanner(notice);
            }

            Loop(runtime, host, options, frameTimes);
            // Reached when the loop ended on a frame that was not marked as the last one, for
            // example because the player closed the window or a replay finished. It must run
            // before Finish shuts the scene down.
            if (host.ScreenshotPath != null && !host.ScreenshotTaken)
            {
                host.CaptureNow(runtime);
            }

            return Finish(runtime, options, host.ScreenshotPath == null || host.ScreenshotTaken);
        }
        finally
        {
            // Runs after a failed launch and after exceptions too. The host is declared inside the
            // try, so it is disposed before the window closes.
            DesktopWindow.Close();
        }
    }

    /// <summary>Null when the window is open and ready, else the exit code, with the reason written once.</summary>
    internal static int? OpenWindow(DesktopOptions options, Func<string?> whyNoDisplay, IWindowMaker maker, TextWriter errors)
    {
        // The window is tried only when the display check finds no obstacle; null from both means
        // success. Passing in the check, the maker and the writer lets a caller run this without a
        // real display.
        if ((whyNoDisplay() ?? DesktopWindow.Open(options, maker)) is not { } why)
        {
            return null;
        }

        errors.WriteLine($"FlipRider: cannot open a window: {why}. Run it under xvfb-run, or with --headless.");
        return ExitFailure;
    }

    private static void Loop(Runtime runtime, DesktopHost host, DesktopOptions options, FrameTimeLog? frameTimes)
    {
        // The first scene's pictures are made, and the code compiled, before the clock starts.
        runtime.ScreenSize = DesktopWindow.Size;
        host.WarmUp(runtime);
        JitWarmup.WaitBeforeRide(runtime);

        var clock = 0.0;
        long frames = 0;
        while (!Raylib.WindowShouldClose() && !runtime.HasQuit)
        {
            DesktopWindow.ToggleFullscreenIfAsked();

            // The clock starts at the first frame, as a headless run's does; the start-up before it does not count.
            double dt = frames == 0 ? 1.0 / (options.Fps ?? DesktopOptions.DefaultFps) : Raylib.GetFrameTime();
            // Decided before the frame runs, because the host must know to capture during it. With
            // Frames = 3, the third pass has frames = 2, and 2 + 1 >= 3 marks it last, so exactly
            // three frames run.
            var last = (options.Frames is { } k && frames + 1 >= k) || (options.Seconds is { } s && clock + dt >= s);
            runtime.ScreenSize = DesktopWindow.Size;
            host.ClockSeconds = clock;
            host.CaptureThisFrame = last;
            // Cleared for each frame, then subtracted from the end time so that waiting is not
            // logged as work: start 1000, finish 1900 and 600 waited give an end of 1300, or 300
            // ticks of work.
            DesktopWindow.WaitedTicks = 0;
            var start = Stopwatch.GetTimestamp();
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            runtime.Frame(dt, host);
            var end = Stopwatch.GetTimestamp() - DesktopWindow.WaitedTicks;
            frameTimes?.Add(frames + 1, runtime.Scenes.ActiveBuildIndex, start, end, GC.GetAllocatedBytesForCurrentThread() - allocated);
            clock += dt;
            frames++;
            // A finished ride closes the window only when replaying a file; in ordinary play the
            // loop goes on. The headless loop stops in both cases.
            if (last || (RideTape.RideDone && options.ReplayFile != null))
            {
                break;
            }
        }
    }

    /// <summary>Starts the game; null with the exit code when it cannot (messages already written).</summary>
    private static Runtime? Launch(DesktopOptions options, string assets, RideFile? replay, out string? notice, out int exitCode, Action<string>? showFatal = null)
    {
        // Recording is switched on only when there is a file to save to, and the privacy question
        // is left out when a script supplies the input.
        var result = GameLauncher.Launch(new LaunchOptions
        {
            DataDirectory = options.DataDirectory,
            AssetsDirectory = assets,
            Level = options.Level,
            Bike = options.Bike,
            Scene = options.Scene,
            LevelFile = options.LevelFile,
            Watch = options.Watch,
            Headless = options.Headless,
            Replay = replay,
            Record = options.RecordFile != null,
            Ads = options.Ads,
            AskPrivacy = options.InputFile == null,
            ClockOffsetHours = options.ClockOffsetHours,
        });

        // The checks below run in order and the first that matches decides the exit code; 0 stands
        // only if a runtime is returned.
        exitCode = 0;
        notice = null;
        if (result.LevelFileErrors.Count > 0)
        {
            foreach (var error in result.LevelFileErrors)
            {
                Console.Error.WriteLine(error);
            }

            exitCode = ExitBadLevelFile;
            return null;
        }

        if (result.ReplayError != null)
        {
            Console.Error.WriteLine($"FlipRider: {options.ReplayFile}: {result.ReplayError}");
            exitCode = ExitBadRideFile;
            return null;
        }

        if (result.UsageError != null)
        {
            exitCode = UsageError(result.UsageError);
            return null;
        }

        // A missing runtime without a stated reason is treated as fatal too, so past this point
        // the runtime is not null.
        if (result.FatalError != null || result.Runtime == null)
        {
            var message = result.FatalError ?? "The game could not start.";
            Console.Error.WriteLine($"FlipRider: {message}");
            // Only the windowed run passes this callback; headless runs have just the error
            // stream.
            showFatal?.Invoke(message);
            exitCode = ExitFailure;
            return null;
        }

        // A notice does not stop the game. The windowed run also shows it as a banner, while the
        // headless one discards the out value.
        if (result.Notice != null)
        {
            Console.Error.WriteLine($"FlipRider: {result.Notice}");
            notice = result.Notice;
        }

        return result.Runtime;
    }

    /// <summary>The report, then the quit hooks: the report sees the last frame's state, not a torn-down scene.</summary>
    private static int Finish(Runtime runtime, DesktopOptions options, bool screenshotSaved)
    {
        // Each failure below only changes the code, so a report that cannot be written still lets
        // the ride be saved and the shutdown run.
        var code = screenshotSaved ? 0 : ExitFailure;
        if (options.ReportFile != null && !Report.TryWrite(GameLauncher.Report(runtime), options.ReportFile))
        {
            code = ExitFailure;
        }

        if (options.RecordFile != null && !SaveRide(options.RecordFile))
        {
            code = ExitFailure;
        }

        runtime.Shutdown();

        // Closed here rather than by the process's end, so a caller in the same process (a test) can open the folder again.
        runtime.Store.Dispose();
        return code;
    }

    private static bool SaveRide(string path)
    {
        // Asking for a recording and riding nothing is a failure, so the exit code shows that the
        // file was not made.
        if (RideTape.Latest is not { } ride)
        {
            Console.Error.WriteLine($"FlipRider: nothing was ridden, so no ride was written to {path}.");
            return false;
        }

        try
        {
            ride.Save(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Console.Error.WriteLine($"FlipRider: cannot write the ride to {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>--analytics-report reads the log without touching it; --analytics-reset erases it.</summary>
    internal static int AnalyticsCommand(DesktopOptions options, TextWriter output, TextWriter errors)
    {
        try
        {
            if (options.AnalyticsReport)
            {
                output.Write(AnalyticsLogReport.Read(options.DataDirectory).Format());
            }
            else
            {
                var erased = LocalAnalyticsService.Erase(options.DataDirectory);
                // Having nothing to erase is not an error: the message differs but the exit code
                // is still 0.
                output.WriteLine(erased ? $"Erased the analytics log of {options.DataDirectory}." : $"There is no analytics log in {options.DataDirectory}.");
            }

            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"FlipRider: cannot {(options.AnalyticsReport ? "read" : "erase")} the analytics log of {options.DataDirectory}: {e.Message}");
            return ExitFailure;
        }
    }

    private static void ShowStarting()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(20, 24, 32, 255));
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Shared by Main and Launch, so mistakes found by the parser and by the launcher look alike
    /// and give the same code.
    /// </summary>
    private static int UsageError(string reason)
    {
        Console.Error.WriteLine($"FlipRider: {reason}");
        Console.Error.WriteLine(CommandLine.Usage);
        return CommandLine.UsageExitCode;
    }
}
