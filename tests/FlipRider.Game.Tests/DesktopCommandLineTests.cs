/*
 * Exercises the desktop program's edges: the command line, the input script, the JSON report and
 * the texture sizes. Command lines go in as text, and the options that come out are compared by
 * reflection with those of a plain run, so an option changed without being asked for shows too.
 * The input script is run directly, by passing times to Apply, and through Runtime.Frame with a
 * ScriptHost whose clock the test sets, so no test waits for real time.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;

using FlipRider.Desktop;
using FlipRider.Desktop.Drawing;
using FlipRider.Engine;
using FlipRider.Engine.Input;
using FlipRider.Engine.Ui;

namespace FlipRider.Game.Tests;

public sealed class DesktopCommandLineTests
{
    /// <summary>
    /// Passed to Parse as the default folder and also set in the plain options of ChangedOptions,
    /// so the folder shows up as a change only when --data-dir names another.
    /// </summary>
    private const string DataDir = "/tmp/fliprider-test-data";

    // ----- the command line -----

    [Theory]
    [InlineData("", "")]
    [InlineData("--data-dir /srv/saves", "DataDirectory=/srv/saves")]
    [InlineData("--level 3 --seconds 2.5 --headless", "Headless=True Level=3 Seconds=2.5")]
    [InlineData("--level-file assets/levels/level01.tmj", "LevelFile=assets/levels/level01.tmj")]
    [InlineData("--watch --level-file a.tmj", "LevelFile=a.tmj Watch=True")]
    [InlineData("--scene 0 --frames 1", "Frames=1 Scene=0")]
    [InlineData("--input ride.txt --screenshot out/shot.png --report out/r.json", "InputFile=ride.txt ReportFile=out/r.json ScreenshotFile=out/shot.png")]
    [InlineData("--headless --fps 30", "Fps=30 Headless=True")]
    [InlineData("--frame-times out/frames.txt", "FrameTimesFile=out/frames.txt")]
    [InlineData("--fullscreen --width 1920 --height 1080", "Fullscreen=True Height=1080 Width=1920")]
    [InlineData("--fullscreen --windowed", "")]
    [InlineData("--level 2 --level 5", "Level=5")]
    [InlineData("--level=4 --seconds=1e1", "Level=4 Seconds=10")]
    [InlineData("--replay a.ride --record b.ride", "RecordFile=b.ride ReplayFile=a.ride")]
    [InlineData("--analytics-report --data-dir d", "AnalyticsReport=True DataDirectory=d")]
    [InlineData("--analytics-reset", "AnalyticsReset=True")]
    [InlineData("--bike 2 --level 1", "Bike=2 Level=1")]
    [InlineData("--ad-no-fill --ad-offline --ad-fail-open", "Ads=AdSettingsOverrides { NoFill = True, Offline = True, LoadSeconds = , AdSeconds = , CloseAfterSeconds = , FailOpen = True }")]
    [InlineData("--ad-load-seconds 0 --ad-seconds 2.5 --ad-close-after 1", "Ads=AdSettingsOverrides { NoFill = False, Offline = False, LoadSeconds = 0, AdSeconds = 2.5, CloseAfterSeconds = 1, FailOpen = False }")]
    [InlineData("--clock-offset -26.5", "ClockOffsetHours=-26.5")]
    public void A_good_command_line_sets_exactly_the_options_it_names(string commandLine, string expectedChanges)
    {
        // The rows also fix how options meet. The later one wins, so --level 2 --level 5 gives 5,
        // and --windowed after --fullscreen leaves a plain run. --level=4 reads like --level 4,
        // and 1e1 seconds are 10. The ad options gather in one Ads value, whose text leaves an
        // unset number blank.
        var result = CommandLine.Parse(Split(commandLine), DataDir);

        Assert.Null(result.ExitCode);
        Assert.Null(result.Error);
        Assert.Equal(expectedChanges, ChangedOptions(result.Options!));
    }

    /// <summary>
    /// Arguments are taken from left to right and the first problem stops the parse, so --bogus
    /// --help is an error, while --help ahead of --bogus still prints help. A following option is
    /// not taken as a value, as in --seconds --frames 3, but a negative number is: --scene -1 fails
    /// on its range and not for a missing value.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option --bogus")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("--level", "--level needs a value")]
    [InlineData("--seconds --frames 3", "--seconds needs a value")]
    [InlineData("--level abc", "--level needs a whole number")]
    [InlineData("--level 1.5", "--level needs a whole number")]
    [InlineData("--level 0", "--level must be at least 1")]
    [InlineData("--scene -1", "--scene must be at least 0")]
    [InlineData("--bike -1", "--bike must be at least 0")]
    [InlineData("--frames -5", "--frames must be at least 1")]
    [InlineData("--frames 0", "--frames must be at least 1")]
    [InlineData("--seconds 0", "--seconds must be more than 0")]
    [InlineData("--seconds -2", "--seconds must be more than 0")]
    [InlineData("--seconds NaN", "--seconds needs a number of seconds")]
    [InlineData("--seconds 1,5", "--seconds needs a number of seconds")]
    [InlineData("--fps 0", "--fps must be from 1 to 1000")]
    [InlineData("--width 10", "--width must be from 160")]
    [InlineData("--data-dir=", "--data-dir needs a value")]
    [InlineData("--frame-times", "--frame-times needs a value")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--level 2 --level-file a.tmj", "--level and --level-file cannot be used together")]
    [InlineData("--watch --level 2", "--watch reloads the map of --level-file; give --level-file FILE")]
    [InlineData("--bogus --help", "unknown option --bogus")]
    [InlineData("--replay a.ride --level 2", "--replay rides its own level")]
    [InlineData("--replay a.ride --input ride.txt", "--replay rides its own level")]
    [InlineData("--analytics-report --analytics-reset", "--analytics-report and --analytics-reset cannot be used together")]
    [InlineData("--analytics-reset=now", "--analytics-reset takes no value")]
    [InlineData("--ad-seconds 0", "--ad-seconds must be more than 0")]
    [InlineData("--ad-close-after -1", "--ad-close-after needs a number of seconds from 0 up")]
    [InlineData("--ad-no-fill=1", "--ad-no-fill takes no value")]
    [InlineData("--clock-offset soon", "--clock-offset needs a number of hours")]
    public void A_bad_command_line_stops_with_exit_code_2_and_a_reason(string commandLine, string reason)
    {
        var result = CommandLine.Parse(Split(commandLine), DataDir);

        Assert.Equal(2, result.ExitCode);
        Assert.Null(result.Options);
        Assert.Contains(reason, result.Error);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("--level 3 --help --bogus")]
    public void Help_stops_with_exit_code_0(string commandLine)
    {
        var result = CommandLine.Parse(Split(commandLine), DataDir);

        Assert.Equal(0, result.ExitCode);
        Assert.Null(result.Error);
    }

    [Fact]
    public void Usage_names_every_option()
    {
        // The space looked for after each name keeps --level from being found inside --level-file.
        foreach (var option in new[]
        {
            "--data-dir", "--level", "--level-file", "--scene", "--input", "--seconds", "--frames", "--screenshot",
            "--report", "--headless", "--fps", "--windowed", "--fullscreen", "--width", "--height", "--help", "--bike",
        })
        {
            Assert.Contains(option + " ", CommandLine.Usage);
        }
    }

    [Fact]
    public void The_default_data_folder_is_the_per_user_one()
    {
        var result = CommandLine.Parse([]);

        var expected = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "FlipRider");
        Assert.Equal(expected, result.Options!.DataDirectory);
    }

    /// <summary>
    /// The limit is seconds times frame rate, 60 unless --fps is given, and at least 1: 2 s give
    /// 120, or 60 at 30 fps, and 0.001 s, only 0.06 of a frame, still gives 1. With both --seconds
    /// and --frames the smaller wins: 50 against 120, 60 against 500. With neither there is no
    /// limit.
    /// </summary>
    [Theory]
    [InlineData("--headless --seconds 2", 120L)]
    [InlineData("--headless --seconds 2 --fps 30", 60L)]
    [InlineData("--headless --seconds 0.001", 1L)]
    [InlineData("--headless --seconds 2 --frames 50", 50L)]
    [InlineData("--headless --seconds 1 --frames 500", 60L)]
    [InlineData("--headless --frames 7", 7L)]
    [InlineData("--headless", null)]
    public void A_headless_run_counts_its_seconds_in_fixed_frames(string commandLine, long? frames)
    {
        var options = CommandLine.Parse(Split(commandLine), DataDir).Options!;

        Assert.Equal(frames, options.HeadlessFrameLimit);
    }

    // ----- the input script -----

    [Fact]
    public void A_script_with_comments_blank_lines_and_any_spacing_reads_every_line()
    {
        var script = ScriptedInput.Parse(
            "# a ride\r\n" +
            "\r\n" +
            "0   2.5\tGas   # hold the throttle\r\n" +
            "  1 1.5 LeanBack\n" +
            "3 3 Click:Play Button\n" +
            "2 0 Click:Next\n" +
            "4 5 brake\n");

        Assert.Equal(
            [new ScriptSpan(0, 2.5, "Gas", 3), new ScriptSpan(1, 1.5, "LeanBack", 4), new ScriptSpan(4, 5, "Brake", 7)],
            script.Spans);

        // Clicks fire by time; END is read but means nothing for them.
        Assert.Equal([new ScriptClick(2, "Next", 6), new ScriptClick(3, "Play Button", 5)], script.Clicks);
    }

    [Theory]
    [InlineData("Gas 0 1", 1, "START 'Gas' is not a number")]
    [InlineData("0 1", 1, "expected START END CONTROL")]
    [InlineData("0 x Gas", 1, "END 'x' is not a number")]
    [InlineData("-1 2 Gas", 1, "START -1 is negative")]
    [InlineData("2 1 Gas", 1, "ends (1) before it starts (2)")]
    [InlineData("0 1 Jump", 1, "unknown control 'Jump'")]
    [InlineData("0 1 Click:", 1, "Click: needs the name")]
    [InlineData("# fine\n\n0 1 Gas\n1 2 Gas Brake", 4, "unknown control 'Gas Brake'")]
    public void A_bad_line_is_an_error_that_names_its_line(string text, int line, string problem)
    {
        var e = Assert.Throws<ScriptedInputException>(() => ScriptedInput.Parse(text, "ride.txt"));

        Assert.Equal(line, e.Line);
        Assert.Contains(problem, e.Message);
        Assert.StartsWith($"ride.txt line {line}: ", e.Message);
    }

    [Fact]
    public void A_script_file_that_cannot_be_read_is_an_error_naming_the_file()
    {
        var e = Assert.Throws<ScriptedInputException>(() => ScriptedInput.Load("/nonexistent/ride.txt"));

        Assert.Equal(0, e.Line);
        Assert.StartsWith("/nonexistent/ride.txt: cannot be read", e.Message);
    }

    /// <summary>
    /// A span takes in its start and leaves out its end: 1 2 Gas is held at 1.0 and 1.99 but not at
    /// 2.0. At 2.5 the second span holds the control again.
    /// </summary>
    [Theory]
    [InlineData(0.99, false)]
    [InlineData(1.0, true)]
    [InlineData(1.99, true)]
    [InlineData(2.0, false)]
    [InlineData(2.5, true)]
    public void A_span_holds_its_control_from_its_start_up_to_but_not_at_its_end(double t, bool held)
    {
        var script = ScriptedInput.Parse("1 2 Gas\n2.5 3 Gas");

        Assert.Equal(held, script.IsHeld("Gas", t));
        Assert.False(script.IsHeld("Brake", t));
    }

    [Fact]
    public void Spans_reach_the_game_as_virtual_buttons_through_the_frame()
    {
        var runtime = new Runtime();
        // The spans touch at 0.05 s, and an end is not part of its span, so Gas gives way to
        // LeanForward in that very frame with neither overlap nor gap. Frame 6 starts at 6/60 =
        // 0.1 s, where LeanForward is already off.
        var host = new ScriptHost(ScriptedInput.Parse("0 0.05 Gas\n0.05 0.1 LeanForward"));
        var seen = new List<string>();
        for (var frame = 0; frame < 8; frame++)
        {
            host.Clock = frame / 60.0;
            runtime.Frame(1 / 60.0, host);
            seen.Add($"{(Controls.GetVirtualButton("Gas") ? "G" : "-")}{(Controls.GetVirtualButton("LeanForward") ? "F" : "-")}");
        }

        // Frames start at 0, 1/60, 2/60 …: 0.05 s is the start of frame 3.
        Assert.Equal(["G-", "G-", "G-", "-F", "-F", "-F", "--", "--"], seen);
    }

    /// <summary>
    /// The script releases a control in the first frame after the span that held it, and then no
    /// more. Were it to release in each later frame, it would undo a press the player makes on the
    /// screen.
    /// </summary>
    [Fact]
    public void A_finished_span_lets_go_once_and_then_leaves_an_on_screen_hold_alone()
    {
        var runtime = new Runtime();
        var host = new ScriptHost(ScriptedInput.Parse("0 0.02 Brake"));
        host.Clock = 0;
        runtime.Frame(1 / 60.0, host);
        Assert.True(Controls.GetVirtualButton("Brake"));

        host.Clock = 0.05;
        runtime.Frame(1 / 60.0, host);
        Assert.False(Controls.GetVirtualButton("Brake"));

        // The player now holds the on-screen brake; the script has nothing to say about it.
        host.BeforeScript = input => input.SetVirtualButton("Brake", true);
        host.Clock = 0.1;
        runtime.Frame(1 / 60.0, host);
        host.BeforeScript = null;
        host.Clock = 0.2;
        runtime.Frame(1 / 60.0, host);
        Assert.True(Controls.GetVirtualButton("Brake"));
    }

    /// <summary>
    /// Nothing fires at 0.6 or 0.99 because both clicks of 0.5 are spent. The click at 1 has no
    /// frame of its own, so it fires at 2.0, the next time given, and only there. The END of 9 on B
    /// delays nothing.
    /// </summary>
    [Fact]
    public void A_click_fires_once_at_the_first_frame_at_or_after_its_time_in_file_order()
    {
        var script = ScriptedInput.Parse("0.5 0 Click:A\n0.5 9 Click:B\n1 1 Click:A");
        var input = new InputState();
        var pressed = new List<string>();
        bool Press(string name)
        {
            pressed.Add(name);
            return true;
        }

        var log = new List<string>();
        foreach (var t in new[] { 0.0, 0.49, 0.5, 0.6, 0.99, 2.0, 3.0 })
        {
            pressed.Clear();
            script.Apply(input, t, Press);
            log.Add($"{t.ToString(CultureInfo.InvariantCulture)}:{string.Join(",", pressed)}");
        }

        Assert.Equal(["0:", "0.49:", "0.5:A,B", "0.6:", "0.99:", "2:A", "3:"], log);
    }

    [Fact]
    public void A_scripted_click_presses_only_an_active_interactable_button_of_that_name()
    {
        _ = new Runtime();
        var clicks = 0;
        var play = new GameObject("PlayButton").AddComponent<Button>();
        // The three buttons add 1, 100 and 1000, so a total of 1 at the end proves that PlayButton
        // was pressed once and neither the hidden nor the locked one at all.
        play.OnClick.Add(() => clicks++);
        var hidden = new GameObject("Hidden").AddComponent<Button>();
        hidden.OnClick.Add(() => clicks += 100);
        hidden.GameObject.SetActive(false);
        var locked = new GameObject("Locked").AddComponent<Button>();
        locked.OnClick.Add(() => clicks += 1000);
        locked.Interactable = false;
        _ = new GameObject("NoButton");

        Assert.True(ButtonPresser.Press("PlayButton"));
        Assert.False(ButtonPresser.Press("Hidden"));
        Assert.False(ButtonPresser.Press("Locked"));
        Assert.False(ButtonPresser.Press("NoButton"));
        Assert.False(ButtonPresser.Press("Nobody"));
        Assert.Equal(1, clicks);
    }

    // ----- the report -----

    [Fact]
    public void The_report_keeps_every_key_in_order_with_null_for_no_value_and_for_non_numbers()
    {
        // NaN and infinity have no form as JSON numbers, so they must come out as null, like a
        // missing value, and not make the write fail. Their keys stay in place.
        var values = new Dictionary<string, object?>
        {
            ["scene"] = 2,
            ["level"] = null,
            ["state"] = "riding",
            ["runTime"] = 12.5f,
            ["bikeX"] = float.NaN,
            ["bikeY"] = double.PositiveInfinity,
            ["coins"] = 40,
            ["frames"] = 600L,
        };

        var json = Encoding.UTF8.GetString(Report.ToJson(values));
        using var doc = JsonDocument.Parse(json);

        Assert.Equal(
            ["scene", "level", "state", "runTime", "bikeX", "bikeY", "coins", "frames"],
            doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(2, doc.RootElement.GetProperty("scene").GetInt32());
        Assert.Equal(JsonValueKind.Null, doc.RootElement.GetProperty("level").ValueKind);
        Assert.Equal("riding", doc.RootElement.GetProperty("state").GetString());
        Assert.Equal(12.5, doc.RootElement.GetProperty("runTime").GetDouble());
        Assert.Equal(JsonValueKind.Null, doc.RootElement.GetProperty("bikeX").ValueKind);
        Assert.Equal(JsonValueKind.Null, doc.RootElement.GetProperty("bikeY").ValueKind);
        Assert.Equal(600, doc.RootElement.GetProperty("frames").GetInt64());
    }

    // ----- drawing -----

    [Fact]
    public void Texture_sizes_fall_into_a_few_buckets_never_smaller_than_asked()
    {
        // Collects the distinct sizes. From 1 to 2048 px is eleven doublings, so four sizes to a
        // doubling make about 44, within the limits checked below.
        var buckets = new HashSet<int>();
        for (var px = 1f; px <= 2048f; px += 0.25f)
        {
            var b = TextureCache.Bucket(px);
            Assert.True(b >= px, $"{px} px got a {b} px texture");
            // A bucket may exceed the size asked for by a fifth plus one pixel, with a floor of 4
            // for small sizes: 100 px may get up to 121, and 1 px up to 5.
            Assert.True(b <= MathF.Max(4f, px * 1.2f) + 1f, $"{px} px got a {b} px texture");
            buckets.Add(b);
        }

        // A camera zooming through every size from 1 to 2048 px makes about four textures an octave.
        Assert.InRange(buckets.Count, 30, 45);
        Assert.Equal(TextureCache.Bucket(100f), TextureCache.Bucket(100.3f));
    }

    /// <summary>
    /// Splits on spaces with no quoting, so a row cannot hold a value that has a space in it. The
    /// empty row gives no arguments at all.
    /// </summary>
    private static string[] Split(string commandLine) =>
        commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>The options that differ from a plain run, as "Name=value" sorted by name.</summary>
    private static string ChangedOptions(DesktopOptions options)
    {
        var plain = new DesktopOptions { DataDirectory = DataDir };
        var changed = new List<string>();
        foreach (var p in typeof(DesktopOptions).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            // HeadlessFrameLimit follows from the seconds, frames and rate, so it would turn up as
            // a further change beside Seconds or Fps. Both headless values are left out, and the
            // rows name only what was asked for.
            if (p.Name is nameof(DesktopOptions.HeadlessFrameSeconds) or nameof(DesktopOptions.HeadlessFrameLimit))
            {
                continue;
            }

            var value = p.GetValue(options);
            if (!Equals(value, p.GetValue(plain)))
            {
                changed.Add($"{p.Name}={Convert.ToString(value, CultureInfo.InvariantCulture)}");
            }
        }

        // Reflection promises no order, so the entries are sorted ordinally; the expected texts
        // must be written in that same order.
        changed.Sort(StringComparer.Ordinal);
        return string.Join(' ', changed);
    }

    /// <summary>A host with no devices: only the script, at a clock the test sets.</summary>
    private sealed class ScriptHost(ScriptedInput script) : IHost
    {
        public double Clock { get; set; }

        public Action<InputState>? BeforeScript { get; set; }

        public void SampleInput(InputState input)
        {
            // BeforeScript plays the part of another input source in the same frame. It runs
            // first, so the script has the last word on a control it touches.
            BeforeScript?.Invoke(input);
            script.Apply(input, Clock);
        }

        public void Present(Runtime runtime)
        {
        }
    }
}
