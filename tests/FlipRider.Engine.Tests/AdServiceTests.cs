/*
 * Drives the local ad service inside a headless runtime, frame by frame, and checks what a player
 * would meet: loading, showing, earning, closing and the one-time privacy question. Started builds
 * a runtime with a service and records its events as short words in one list, so a test can
 * compare both which events came and in what order. Seconds then moves time on by running frames,
 * and ButtonUnder supplies a button that a video or dialog must cover. The last tests need no
 * runtime and check how settings are parsed, loaded from a folder and overridden.
 */
using System.Numerics;
using FlipRider.Engine.Input;
using FlipRider.Engine.Services;
using FlipRider.Engine.Ui;

namespace FlipRider.Engine.Tests;

public class AdServiceTests
{
    /// <summary>
    /// The button is centred on (640, 360), the point the video test raycasts, so whatever is hit
    /// there instead must lie over it. Each press that gets through adds one "under" to the
    /// caller's list.
    /// </summary>
    private static Button ButtonUnder(Runtime runtime, List<string> clicks)
    {
        var canvas = new GameObject("Game").AddComponent<Canvas>();
        var rect = RectTransform.CreateAnchored("Under", canvas.GameObject, Vector2.Zero, new Vector2(640, 360), new Vector2(200, 100), new Vector2(0.5f, 0.5f));
        rect.GameObject.AddComponent<Image>();
        var button = rect.GameObject.AddComponent<Button>();
        button.OnClick.Add(() => clicks.Add("under"));
        return button;
    }

    /// <summary>
    /// The handlers are attached before Initialize, so nothing raised during start-up is missed.
    /// With no folder given, "ready" comes without a dialog to answer; a test that wants the dialog
    /// passes a folder.
    /// </summary>
    private static (Runtime Runtime, LocalAdService Service, List<string> Heard) Started(AdSettings settings, string? dir = null, bool mayAsk = true)
    {
        var runtime = Fixture.NewRuntime();
        var service = new LocalAdService(settings, dir, mayAsk);
        runtime.Ads = service;
        var heard = new List<string>();
        service.Opened += () => heard.Add("opened");
        service.Closed += () => heard.Add("closed");
        service.Earned += () => heard.Add("earned");
        service.OpenFailed += e => heard.Add("failed:" + e.Code);
        service.SetConfiguration(new AdConfiguration { PrivacyDialog = true });
        service.Initialize((ok, _) => heard.Add(ok ? "ready" : "not ready"));
        return (runtime, service, heard);
    }

    /// <summary>
    /// Counts sixty frames to the second and rounds to whole frames: 0.4 seconds is 24 frames, 1.2
    /// seconds is 72.
    /// </summary>
    private static void Seconds(Runtime runtime, double seconds) => runtime.RunFrames((int)Math.Round(seconds * 60), Fixture.Frame);

    /// <summary>
    /// Each row holds the settings text, whether the load fills, and every event expected. A load
    /// that finds nothing adds no word itself; the failure is heard when the show is tried, as
    /// "not-loaded". With failOpen the load does fill and only the show fails. Closing at 0.5
    /// seconds comes before the one-second video ends, so "earned" is missing.
    /// </summary>
    public static TheoryData<string, bool, string[]> Branches => new()
    {
        { "{}", true, ["ready", "opened", "earned", "closed"] },
        { """{"noFill": true}""", false, ["ready", "failed:not-loaded"] },
        { """{"offline": true}""", false, ["ready", "failed:not-loaded"] },
        { """{"failOpen": true}""", true, ["ready", "failed:open-failed"] },
        { """{"closeAfterSeconds": 0.5}""", true, ["ready", "opened", "closed"] },
    };

    [Theory(DisplayName = "Each setting's branch: a load that fills or not, a show that opens, fails, or is closed early by the player")]
    [MemberData(nameof(Branches))]
    public void SettingBranches(string json, bool loads, string[] events)
    {
        // The times are set after parsing, so every row runs on the same clock: 0.4 seconds is
        // short of the 0.5 second load, 0.6 is past it, and 1.2 seconds of showing is past the
        // one-second video.
        var settings = AdSettings.Parse(json, out var problem) with { LoadSeconds = 0.5, AdSeconds = 1 };
        Assert.Null(problem);
        var (runtime, service, heard) = Started(settings);
        service.LoadRewarded();
        Seconds(runtime, 0.4);
        Assert.False(service.IsRewardedLoaded);
        Seconds(runtime, 0.2);
        Assert.Equal(loads, service.IsRewardedLoaded);

        service.ShowRewarded();
        Seconds(runtime, 1.2);
        // Runs in every branch, also where no video opened or it has closed already. Since the
        // whole list is compared, a Close with nothing to close must add no second "closed".
        service.Close();
        runtime.Frame(Fixture.Frame);
        Assert.Equal(events, heard);
        Assert.Null(runtime.Ui.Modal);
    }

    [Fact(DisplayName = "A shown video plays on unscaled time through a pause, counts down to its reward and takes every input until it is closed")]
    public void VideoTakesAllInput()
    {
        var (runtime, service, heard) = Started(new AdSettings { LoadSeconds = 0, AdSeconds = 2 });
        var clicks = new List<string>();
        var under = ButtonUnder(runtime, clicks);
        service.LoadRewarded();
        runtime.Frame(Fixture.Frame);
        // Stops scaled time, so the countdown below can only move if the service counts unscaled
        // time.
        runtime.Time.Scale = 0;
        service.ShowRewarded();
        runtime.Input.SetKey(Key.RightArrow, true);
        runtime.Input.SetVirtualButton("Gas", true);
        runtime.Frame(Fixture.Frame);

        var countdown = GameObject.Find("AdCountdown")!.Transform.GetChild(0).GameObject.GetComponent<Text>()!;
        // The countdown rounds up: one frame in, a little under 2 seconds are left and it reads 2;
        // after 1.5 seconds more, about half a second is left and it reads 1, not 0.
        Assert.Equal("Reward in 2", countdown.Value);
        Assert.False(runtime.Input.GetKey(Key.RightArrow));
        Assert.False(runtime.Input.GetVirtualButton("Gas"));
        Assert.False(under.Press());
        // The cover itself is the parent of what the ray hits at the centre of the button, which
        // shows that the pointer is stopped as well as the keys.
        Assert.Same(service.VideoCover, runtime.Ui.Raycast(new Vector2(640, 360))!.Transform.Parent!.GameObject);

        Seconds(runtime, 1.5);
        Assert.Equal("Reward in 1", countdown.Value);
        Seconds(runtime, 0.6);
        Assert.Equal(["ready", "opened", "earned"], heard);
        Assert.StartsWith("Reward earned", countdown.Value, StringComparison.Ordinal);

        // Escape closes the video; what lies under it sees the keys again from the next frame.
        runtime.Input.PressKey(Key.Escape);
        // The arrow key has been held since before the video's first frame. It stays hidden in the
        // frame that closes the video, so the closing input and the game's input never fall in one
        // frame.
        runtime.Frame(Fixture.Frame);
        Assert.False(service.IsShowing);
        Assert.False(runtime.Input.GetKey(Key.RightArrow));
        runtime.Frame(Fixture.Frame);
        Assert.True(runtime.Input.GetKey(Key.RightArrow));
        Assert.True(under.Press());
        Assert.Equal(["ready", "opened", "earned", "closed"], heard);
        // Allows one click at most, the press after closing; the press made while the video
        // covered the button must not have counted.
        Assert.Empty(clicks.Skip(1));
    }

    [Fact(DisplayName = "The Enter that opens a video (on a focused button, earlier in the frame) does not close it; the next Enter does")]
    public void OpeningKeyDoesNotClose()
    {
        // Set up by hand instead of through Started, because the opener has to be in place to act
        // before the service within a frame. That order puts the opening Enter still "down" when
        // the service takes its own step.
        var runtime = Fixture.NewRuntime();
        var opener = new GameObject("Opener").AddComponent<OpensOnEnter>();
        var service = new LocalAdService(new AdSettings { LoadSeconds = 0 });
        runtime.Ads = service;
        opener.Service = service;
        service.Initialize((_, _) => { });
        service.LoadRewarded();
        runtime.RunFrames(2, Fixture.Frame);

        runtime.Input.PressKey(Key.Enter);
        runtime.Frame(Fixture.Frame);
        Assert.True(service.IsShowing);
        runtime.Input.PressKey(Key.Enter);
        runtime.Frame(Fixture.Frame);
        Assert.False(service.IsShowing);
    }

    [Fact(DisplayName = "The privacy dialog shows at the first start only, holds the input and the first load until it is answered, and keeps the answer in its file")]
    public async Task PrivacyDialogOnce()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fliprider-ads-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The load is asked for before the question is answered and must wait. A full second
            // passes, ten times the load time, and still nothing is ready or even loading.
            var (runtime, service, heard) = Started(new AdSettings { LoadSeconds = 0.1 }, dir);
            var under = ButtonUnder(runtime, new List<string>());
            service.LoadRewarded();
            runtime.Input.SetKey(Key.RightArrow, true);
            Seconds(runtime, 1);
            Assert.True(service.PrivacyDialogShown);
            Assert.Empty(heard);
            Assert.False(service.IsLoading || service.IsRewardedLoaded);
            Assert.False(runtime.Input.GetKey(Key.RightArrow));
            Assert.False(under.Press());

            Assert.True(GameObject.Find(LocalAdService.PrivacyButtonName)!.GetComponent<Button>()!.Press());
            // LoadRewarded is not called again: the earlier request is remembered and starts once
            // the answer is given, and 0.2 seconds covers its 0.1 second load.
            Seconds(runtime, 0.2);
            Assert.Equal(["ready"], heard);
            Assert.False(service.PrivacyDialogShown);
            Assert.True(service.IsRewardedLoaded);
            Assert.True(runtime.Input.GetKey(Key.RightArrow));
            // The answer is saved by a task of its own, so the file is read only after that task
            // ends; the time limit turns a stuck save into a failure.
            await service.PrivacySaved!.WaitAsync(TimeSpan.FromSeconds(10));
            Assert.Contains("\"answer\"", File.ReadAllText(service.PrivacyFilePath!));

            (runtime, service, heard) = Started(new AdSettings(), dir);
            runtime.Frame(Fixture.Frame);
            Assert.False(service.PrivacyDialogShown);
            Assert.Equal(["ready"], heard);

            // Where nobody can answer, nothing is asked and nothing is kept.
            var fresh = Path.Combine(dir, "headless");
            Directory.CreateDirectory(fresh);
            (runtime, service, heard) = Started(new AdSettings(), fresh, mayAsk: false);
            runtime.Frame(Fixture.Frame);
            Assert.False(service.PrivacyDialogShown);
            Assert.Equal(["ready"], heard);
            Assert.False(File.Exists(service.PrivacyFilePath));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// One bad entry discards the whole text: in the last row adSeconds is valid, yet the misspelt
    /// "nofill" brings every default back. Names are matched by case.
    /// </summary>
    [Theory(DisplayName = "A damaged ads.json names its problem and gives every default; a good one is read")]
    [InlineData("{ \"adSeconds\": 3,", "not valid JSON")]
    [InlineData("[1, 2]", "holds a list, not an object")]
    [InlineData("{\"adSeconds\": \"five\"}", "\"adSeconds\" must be a number of seconds, not the text \"five\"")]
    [InlineData("{\"loadSeconds\": -1}", "\"loadSeconds\" is -1, outside 0 to 3600")]
    [InlineData("{\"adSeconds\": 0}", "\"adSeconds\" is 0, outside more than 0 to 3600")]
    [InlineData("{\"noFill\": 1}", "\"noFill\" must be true or false, not 1")]
    [InlineData("{\"adSeconds\": 2, \"nofill\": true}", "there is no setting \"nofill\"")]
    public void DamagedSettings(string json, string problem)
    {
        var settings = AdSettings.Parse(json, out var why);
        Assert.Contains(problem, why);
        Assert.Equal(new AdSettings(), settings);

        // Offline is left out of the expected value, so this also shows that its default is false.
        Assert.Equal(
            new AdSettings { NoFill = true, LoadSeconds = 0, AdSeconds = 2.5, CloseAfterSeconds = 1, FailOpen = true },
            AdSettings.Parse("""{"noFill": true, "loadSeconds": 0, "adSeconds": 2.5, "closeAfterSeconds": 1, "failOpen": true, "offline": false}""", out why));
        Assert.Null(why);
    }

    [Fact(DisplayName = "Loading a damaged ads.json writes one log line naming the file and its problem; the command line's options win over the file")]
    public void SettingsFile()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fliprider-ads-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var lines = new List<string>();
        void Add(string line) => lines.Add(line);
        // The log event is static and outlives the test, so the handler is removed in the finally
        // block even when an assertion fails.
        Log.LineWritten += Add;
        try
        {
            File.WriteAllText(Path.Combine(dir, AdSettings.FileName), "{\"adSeconds\": true}");
            Assert.Equal(new AdSettings(), AdSettings.Load(dir));
            Assert.Single(lines, l => l.Contains(AdSettings.FileName, StringComparison.Ordinal) && l.Contains("\"adSeconds\" must be a number", StringComparison.Ordinal));

            File.WriteAllText(Path.Combine(dir, AdSettings.FileName), "{\"adSeconds\": 8, \"loadSeconds\": 3}");
            var overrides = new AdSettingsOverrides { AdSeconds = 2, NoFill = true };
            // The file gives 8 and 3 seconds; the override replaces only what it sets, so
            // AdSeconds becomes 2 while LoadSeconds stays 3.
            Assert.Equal(new AdSettings { AdSeconds = 2, LoadSeconds = 3, NoFill = true }, overrides.ApplyTo(AdSettings.Load(dir)));
        }
        finally
        {
            Log.LineWritten -= Add;
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Opens the video on Enter in its frame step, which runs before the service's own.</summary>
    private sealed class OpensOnEnter : Component
    {
        public LocalAdService? Service { get; set; }

        protected internal override void OnFrameStep()
        {
            // Acts only while no video shows, so the second Enter is left for the service to close
            // on and does not open another.
            if (Runtime.Current.Input.GetKeyDown(Key.Enter) && Service is { IsShowing: false } service)
            {
                service.ShowRewarded();
            }
        }
    }
}
