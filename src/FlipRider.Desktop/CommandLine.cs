/*
 * Turns an argument list into an options record, a help request or a failure message, without
 * printing or exiting itself. Parse walks the arguments once, replacing an immutable
 * DesktopOptions copy by copy, while the helpers below check the numbers and throw UsageException
 * for bad text. Parse catches that exception and returns it as a failed result, so callers don't
 * need to handle it. Rules that involve several options are checked only after the loop, which
 * makes the order of the arguments irrelevant to them.
 */
using System.Globalization;

namespace FlipRider.Desktop;

/// <summary>Reads the command line into <see cref="DesktopOptions"/>. Later copies of an option win.</summary>
public static class CommandLine
{
    /// <summary>
    /// Matches code 2 in the exit code list at the end of Usage; the two have to change together.
    /// </summary>
    public const int UsageExitCode = 2;

    /// <summary>
    /// Plain text, not generated from the switch in Parse or from DesktopOptions: a new option, a
    /// changed limit or a changed default has to be edited here too. The indentation of the closing
    /// quotes is stripped from each line.
    /// </summary>
    public const string Usage = """
        usage: FlipRider [options]

          --data-dir DIR       where the save store, logs and analytics live
                               (default: the per-user data folder, e.g. ~/.local/share/FlipRider)
          --level N            start riding level N (1 is the first), whatever is unlocked
          --bike N             ride bike N of the catalogue (0 is the first) in this run; the saved choice stays
          --level-file FILE    start riding this Tiled map; a map that fails its checks is
                               listed and the program exits with code 3
          --watch              with --level-file: reload the map each time it is saved, keeping
                               the bike's place along the course; a map with errors is shown
                               over the game until the next good save instead of exiting
          --scene I            start at build index I (0 splash, 1 menu, 2 gameplay)
          --input FILE         scripted controls, one line per span: START END CONTROL
                               (seconds on the unscaled clock since start; CONTROL is Gas, Brake,
                               LeanBack, LeanForward, or Click:NAME to press a button by its
                               object name at START); '#' starts a comment
          --record FILE        at exit, write the ride's controls of every physics step to FILE,
                               with the physics version, the level's content hash and the outcome
                               (the newest finished or crashed ride of the run, else the newest one);
                               headless, the run stops 2.5 s after the ride's outcome
          --replay FILE        ride a recorded ride back: starts at its level on its bike and stops
                               once the outcome has shown; a file that is not a ride, is truncated,
                               or was made on another physics version or version of the level gives
                               exit code 3
          --seconds S          quit after S seconds on the unscaled clock (headless: S x fps frames)
          --frames K           quit after K frames
          --screenshot FILE    save a PNG of the last frame before quitting; with --headless the
                               last frame is drawn once into a hidden window at exit, which needs a
                               display (e.g. run under xvfb-run)
          --report FILE        at exit, write the game's state as a flat JSON object
          --frame-times FILE   write one line per frame: FRAME SCENE MS BYTES (the frame's number,
                               the scene's build index, the wall milliseconds of its update, draw
                               and present, the bytes it allocated); '#' starts a comment
          --headless           no window, no sound: fixed frames of 1/60 s as fast as possible
          --fps N              headless: frames of 1/N s; windowed: draw at most N frames a second
          --windowed           start in a window (the default)
          --fullscreen         start full screen (F11 or Alt+Enter toggles)
          --width W            window width in pixels (default 1280)
          --height H           window height in pixels (default 720)
          --ad-no-fill         the video service finds no video to load
          --ad-offline         the network cannot be reached (no videos)
          --ad-load-seconds S  a video takes S seconds to load (default 1)
          --ad-seconds S       a video plays S seconds before its reward (default 5)
          --ad-close-after S   the player closes every video after S seconds of it
          --ad-fail-open       every video fails to open
                               (these win over ads.json in the data folder)
          --clock-offset H     the game's clock (cool-downs, claim times) runs H hours off
          --analytics-report   print what the local event log of the data folder holds (events
                               per name, visits, first and last time, unreadable lines) and exit
          --analytics-reset    erase the local event log of the data folder and exit
          --help               show this and exit

        exit codes: 0 done; 1 could not start (e.g. the save folder is in use or its file is
        read-only) or could not save the screenshot, report or frame times; 2 bad command line or
        input script; 3 the level file or the ride file failed its checks
        """;

    /// <summary>The per-user data folder, e.g. ~/.local/share/FlipRider.</summary>
    public static string DefaultDataDirectory =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "FlipRider");

    /// <summary>
    /// Stops at the first bad argument, so only one problem is reported at a time. The per-user
    /// folder is looked up only when no default is passed in, which lets a caller keep clear of it.
    /// </summary>
    public static CommandLineResult Parse(IReadOnlyList<string> args, string? defaultDataDirectory = null)
    {
        var o = new DesktopOptions { DataDirectory = defaultDataDirectory ?? DefaultDataDirectory };
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inlineValue = null;
            // Splits at the first equals sign only, so --data-dir=a=b gives the value a=b.
            var eq = arg.IndexOf('=');
            // An equals sign at index 2 would leave an empty option name, so --=x stays whole and
            // is reported as unknown. For --level=3 the index is 7, giving --level and 3.
            // Single-dash arguments such as -h=1 aren't split either.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inlineValue = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            // Returns the current option's value from either form, --level=3 or --level 3. Call it
            // exactly once for each option that takes a value, because the second form moves the
            // loop forward.
            string Value()
            {
                if (inlineValue != null)
                {
                    return inlineValue.Length > 0 ? inlineValue : throw new UsageException($"{arg} needs a value");
                }

                // A following argument that starts with two dashes counts as the next option, so
                // --report --headless fails instead of writing to a file called --headless. A
                // single dash passes, which lets --clock-offset -3 work. A value that really
                // starts with two dashes needs the equals form.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new UsageException($"{arg} needs a value");
                }

                // The loop variable is captured, not copied, so this increment makes the loop skip
                // the value it has just used.
                return args[++i];
            }

            // Each flag has to call this; without it --headless=false would be accepted and still
            // turn headless on.
            void NoValue()
            {
                if (inlineValue != null)
                {
                    throw new UsageException($"{arg} takes no value");
                }
            }

            // The try sits inside the loop, around one argument, and covers each call that can
            // throw UsageException.
            try
            {
                switch (arg)
                {
                    case "--help":
                    case "-h":
                        NoValue();
                        // Returns at once, so later arguments aren't looked at: --help --bogus
                        // shows the help, while --bogus --help fails. The rules after the loop are
                        // skipped as well.
                        return CommandLineResult.Help();
                    case "--data-dir":
                        o = o with { DataDirectory = Value() };
                        break;
                    case "--level":
                        // Levels count from 1 on the command line, while scenes and bikes count
                        // from 0. There is no upper check here, because the parser doesn't know
                        // how many exist.
                        o = o with { Level = Int(arg, Value(), min: 1) };
                        break;
                    case "--level-file":
                        o = o with { LevelFile = Value() };
                        break;
                    case "--watch":
                        NoValue();
                        o = o with { Watch = true };
                        break;
                    case "--scene":
                        o = o with { Scene = Int(arg, Value(), min: 0) };
                        break;
                    case "--bike":
                        o = o with { Bike = Int(arg, Value(), min: 0) };
                        break;
                    case "--input":
                        o = o with { InputFile = Value() };
                        break;
                    case "--record":
                        o = o with { RecordFile = Value() };
                        break;
                    case "--replay":
                        o = o with { ReplayFile = Value() };
                        break;
                    case "--seconds":
                        // Zero is refused here, unlike for --ad-load-seconds and --ad-close-after,
                        // which accept it.
                        o = o with { Seconds = PositiveSeconds(arg, Value()) };
                        break;
                    case "--frames":
                        o = o with { Frames = Int(arg, Value(), min: 1) };
                        break;
                    case "--screenshot":
                        o = o with { ScreenshotFile = Value() };
                        break;
                    case "--report":
                        o = o with { ReportFile = Value() };
                        break;
                    case "--frame-times":
                        o = o with { FrameTimesFile = Value() };
                        break;
                    case "--headless":
                        NoValue();
                        o = o with { Headless = true };
                        break;
                    case "--fps":
                        o = o with { Fps = Int(arg, Value(), min: 1, max: 1000) };
                        break;
                    case "--analytics-report":
                        NoValue();
                        o = o with { AnalyticsReport = true };
                        break;
                    case "--analytics-reset":
                        NoValue();
                        o = o with { AnalyticsReset = true };
                        break;
                    case "--ad-no-fill":
                        NoValue();
                        // The inner with copies the ad settings gathered so far, so several --ad
                        // options add up instead of replacing one another.
                        o = o with { Ads = o.Ads with { NoFill = true } };
                        break;
                    case "--ad-offline":
                        NoValue();
                        o = o with { Ads = o.Ads with { Offline = true } };
                        break;
                    case "--ad-fail-open":
                        NoValue();
                        o = o with { Ads = o.Ads with { FailOpen = true } };
                        break;
                    case "--ad-load-seconds":
                        o = o with { Ads = o.Ads with { LoadSeconds = Seconds(arg, Value(), allowZero: true) } };
                        break;
                    case "--ad-seconds":
                        o = o with { Ads = o.Ads with { AdSeconds = PositiveSeconds(arg, Value()) } };
                        break;
                    case "--ad-close-after":
                        o = o with { Ads = o.Ads with { CloseAfterSeconds = Seconds(arg, Value(), allowZero: true) } };
                        break;
                    case "--clock-offset":
                        o = o with { ClockOffsetHours = Hours(arg, Value()) };
                        break;
                    case "--windowed":
                        NoValue();
                        // --windowed and --fullscreen set the same flag, so whichever comes last
                        // decides.
                        o = o with { Fullscreen = false };
                        break;
                    case "--fullscreen":
                        NoValue();
                        o = o with { Fullscreen = true };
                        break;
                    case "--width":
                        // The limits stop sizes that no window could sensibly use before they
                        // reach the windowing code; 100 is refused with a message naming the range
                        // 160 to 16384.
                        o = o with { Width = Int(arg, Value(), min: 160, max: 16384) };
                        break;
                    case "--height":
                        o = o with { Height = Int(arg, Value(), min: 120, max: 16384) };
                        break;
                    default:
                        // The name has already lost any inline value, so --foo=1 is reported as
                        // unknown option --foo. Text without a dash, such as a stray level, gets
                        // the other message.
                        throw new UsageException(arg.StartsWith('-') ? $"unknown option {arg}" : $"unexpected argument '{arg}'");
                }
            }
            catch (UsageException e)
            {
                return CommandLineResult.Fail(e.Message);
            }
        }

        // One prints the event log and the other erases it, so asking for both is refused instead
        // of picking an order.
        if (o.AnalyticsReport && o.AnalyticsReset)
        {
            return CommandLineResult.Fail("--analytics-report and --analytics-reset cannot be used together");
        }

        // Both choose what to ride, and neither takes precedence. Level and LevelFile stay null
        // unless given, so null is the test for not given.
        if (o.Level != null && o.LevelFile != null)
        {
            return CommandLineResult.Fail("--level and --level-file cannot be used together");
        }

        // Watching needs a map file to reload, so --watch alone is an error and not silently
        // ignored.
        if (o.Watch && o.LevelFile == null)
        {
            return CommandLineResult.Fail("--watch reloads the map of --level-file; give --level-file FILE");
        }

        // A recording fixes the level and the controls, so any option that would set them again is
        // refused. --bike is not in this list and gets past this check. --watch can't be combined
        // with a replay either, since it requires --level-file.
        if (o.ReplayFile != null && (o.Level != null || o.LevelFile != null || o.Scene != null || o.InputFile != null))
        {
            return CommandLineResult.Fail("--replay rides its own level with its own controls; it cannot be used with --level, --level-file, --scene or --input");
        }

        return CommandLineResult.Run(o);
    }

    /// <summary>
    /// Both ends of the range are inclusive. Text that isn't a number and a number out of range get
    /// different messages.
    /// </summary>
    private static int Int(string option, string text, int min, int max = int.MaxValue)
    {
        // Only digits and a leading sign are accepted, with no spaces or separators, and the
        // machine's culture plays no part. A number too large for an int, such as 2147483648,
        // fails here as not a whole number.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
        {
            throw new UsageException($"{option} needs a whole number, not '{text}'");
        }

        if (v < min || v > max)
        {
            // Without an upper limit the message gives only the minimum, so the user never sees
            // int.MaxValue: --level 0 gives "--level must be at least 1, not 0".
            throw new UsageException(max == int.MaxValue
                ? $"{option} must be at least {min}, not {v}"
                : $"{option} must be from {min} to {max}, not {v}");
        }

        return v;
    }

    private static double PositiveSeconds(string option, string text)
    {
        // Always reads a point as the decimal mark, so 2.5 means the same on each machine and 2,5
        // is refused. Exponents work: 1e3 is 1000. The finite check is needed because NaN and
        // infinity parse successfully, and NaN would also slip past the comparison with zero
        // below.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v))
        {
            throw new UsageException($"{option} needs a number of seconds, not '{text}'");
        }

        if (v <= 0)
        {
            throw new UsageException($"{option} must be more than 0, not {text}");
        }

        return v;
    }

    /// <summary>
    /// Accepts zero only on request; otherwise it hands over to PositiveSeconds, with its separate
    /// message for values that are too small.
    /// </summary>
    private static double Seconds(string option, string text, bool allowZero)
    {
        if (!allowZero)
        {
            return PositiveSeconds(option, text);
        }

        // Bad text and negative numbers share one message here, since it already states the lower
        // limit.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v) || v < 0)
        {
            throw new UsageException($"{option} needs a number of seconds from 0 up, not '{text}'");
        }

        return v;
    }

    /// <summary>Whole or fractional hours, either way, within ten years.</summary>
    private static double Hours(string option, string text)
    {
        // 87600 is 24 x 3650, ten years of 365 days. Abs applies the limit to both directions, and
        // both ends are allowed. NaN would pass the Abs comparison, so the finite check has to
        // stay.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v) || Math.Abs(v) > 87600)
        {
            throw new UsageException($"{option} needs a number of hours from -87600 to 87600, not '{text}'");
        }

        return v;
    }

    /// <summary>
    /// Private, and thrown only by code that Parse calls inside its try, so it never reaches a
    /// caller. Its message is shown to the user as it stands, so it should name the option. Other
    /// exception types aren't caught and would escape from Parse.
    /// </summary>
    private sealed class UsageException(string message) : Exception(message);
}
