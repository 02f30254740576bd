/*
 * Drives Analytics_Manager on simulated frames through its states: Waiting for five seconds of
 * game time, Checking while the service's readiness task is open, then Ready or Off. The narrow
 * tests build a bare runtime with Make, step it with Seconds and read what reached the service,
 * either an in-memory one or ScriptedAnalytics, whose check the test finishes itself. The later
 * tests start a game through GameFixture and look at scene changes, the settings switch and the
 * log left on disk. Statics such as the manager instance and the log event are shared, so state is
 * reset first and log handlers are removed in finally blocks.
 */
using FlipRider.Desktop;
using FlipRider.Engine;
using FlipRider.Engine.Services;
using FlipRider.Engine.Storage;
using FlipRider.Game.Analytics;
using FlipRider.Game.Core;
using FlipRider.Game.Gameplay;
using FlipRider.Game.Menu;

namespace FlipRider.Game.Tests;

public class AnalyticsTests
{
    /// <summary>
    /// Step for hand-driven frames, in seconds. Waits are turned into whole numbers of these steps,
    /// so 5.1 s is 306 frames.
    /// </summary>
    private const double Frame = 1.0 / 60.0;

    /// <summary>A bare runtime holding one manager over <paramref name="service"/>.</summary>
    private static (Runtime Runtime, Analytics_Manager Manager) Make(IAnalyticsService service)
    {
        // Order matters: statics are cleared first, then the runtime is built, then the object,
        // whose constructor is not handed a runtime. Resetting later would wipe what the new
        // runtime and manager had set up.
        GameStatics.ResetAll();
        var runtime = new Runtime { Analytics = service };
        var manager = new GameObject("Analytics").AddComponent<Analytics_Manager>();
        return (runtime, manager);
    }

    /// <summary>
    /// Rounding guards against a quotient landing just below a whole number: a plain cast would
    /// turn 305.9999 into 305 and lose a frame.
    /// </summary>
    private static void Seconds(Runtime runtime, double seconds) => runtime.RunFrames((int)Math.Round(seconds / Frame), Frame);

    /// <summary>
    /// Returns a live list that keeps growing until the caller invokes stop. Call stop in a finally
    /// block, because LineWritten is static and a handler left behind would keep collecting lines
    /// from later tests.
    /// </summary>
    private static List<string> Capture(out Action stop)
    {
        var lines = new List<string>();
        void Add(string line)
        {
            // A List does not stand concurrent adds, so the handler takes turns in case lines are
            // written from several threads at once.
            lock (lines)
            {
                lines.Add(line);
            }
        }

        Log.LineWritten += Add;
        // This works although Add is converted to a delegate twice: both delegates have the same
        // target and method, so they compare equal and the removal finds the handler.
        stop = () => Log.LineWritten -= Add;
        return lines;
    }

    /// <summary>
    /// A row holds the method name, its one int argument or null for a parameterless method, the
    /// event name expected, and whether a debug line must accompany it. Method names are plain
    /// strings, so renaming an operation shows up when the test runs, not when it compiles.
    /// </summary>
    [Theory(DisplayName = "Every operation sends its exact name (numbers as decimal text, minus kept), writes the marked ones as debug lines, and drops it while the service is not ready")]
    [InlineData("AppOpen_Analytics", null, MemoryAnalyticsService.AppOpen, false)]
    [InlineData("LevelStart_Analytics", -1, "LevelStart_-1", false)]
    [InlineData("LevelComplete_Analytics", 12, "LevelComplete_12", false)]
    [InlineData("LevelFail_Analytics", 0, "LevelFail_0", false)]
    [InlineData("SkipLevel_Analytics", null, "skipLevel", false)]
    [InlineData("VideoAd_FreeCoins_Analytics", 250, "videoAd_freeCoins_250", true)]
    [InlineData("VideoAd_Revive_Analytics", null, "videoAd_revive", true)]
    [InlineData("VideoAdSpinWheel", null, "videoAd_SpinWheel", false)]
    [InlineData("VideoAdGiftUnlockBike_Analytics", null, "videoAd_GiftUnlockBike", false)]
    [InlineData("VideoAdRefreshGift", null, "videoAd_RefreshGift", false)]
    [InlineData("VideoAd_GetBike_Analytics", 7, "videoAd_GetBike_7", false)]
    [InlineData("VideoAd_TryBike_Analytics", 3, "videoAd_TryBike_3", false)]
    [InlineData("VideoAd_StoreCoins1000_Analytics", null, "videoAd_StoreCoins_1000", false)]
    [InlineData("VideoAd_Doublereward_Analytics", null, "videoAd_doubleReward", true)]
    [InlineData("GiftUnlockBike_Analytics", 2, "GiftUnlockBike2", false)]
    [InlineData("UnlockRandomBikeCoins_Analytics", 5, "UnlockRandomBikeCoins_5", true)]
    [InlineData("DailyChallengeReward_Analytics", 15, "DailyChallengeReward_15", true)]
    [InlineData("DailyFreeCoins_Analytics", null, "DailyFreeCoins", true)]
    public void EventNames(string operation, int? argument, string expected, bool logged)
    {
        var service = new MemoryAnalyticsService();
        var (runtime, manager) = Make(service);
        // Looks up public methods by name alone. An overload of one of these operations would make
        // the lookup ambiguous and throw.
        var method = typeof(Analytics_Manager).GetMethod(operation) ?? throw new InvalidOperationException($"No operation {operation}.");
        // Invoke demands an array matching the parameter count, so null becomes an empty array.
        // Zero is a real argument here: LevelFail_Analytics gets [0] and must send LevelFail_0.
        object?[] arguments = argument is { } n ? [n] : [];
        var lines = Capture(out var stop);
        try
        {
            // 2 s into the 5-second wait: lost, and not logged either.
            Seconds(runtime, 2);
            Assert.Equal(AnalyticsState.Waiting, manager.State);
            method.Invoke(manager, arguments);
            Assert.Empty(service.Events);

            // 2 s and 3.1 s make 5.1 s, just past the wait, with a few frames left for the check
            // to finish and its result to be taken.
            Seconds(runtime, 3.1);
            Assert.Equal(AnalyticsState.Ready, manager.State);
            Log.DebugEnabled = true;
            method.Invoke(manager, arguments);
            Assert.Equal([expected], service.Events);
            // The capture covers both calls, so a line written by the dropped one would show up as
            // a second match. Filtering by event name keeps unrelated log lines out of the
            // comparison.
            Assert.Equal(logged ? ["debug: " + expected] : [], lines.Where(l => l.Contains(expected, StringComparison.Ordinal)));
        }
        finally
        {
            stop();
        }
    }

    [Fact(DisplayName = "A ready manager starts collection with a 30-minute visit time-out; the data reset clears what was collected")]
    public void ReadyAndReset()
    {
        var service = new MemoryAnalyticsService();
        var (runtime, manager) = Make(service);
        Seconds(runtime, 5.1);
        Assert.True(manager.analyticsInitialized);
        Assert.Equal(AnalyticsStatus.Available, manager.dependencyStatus);
        Assert.True(service.CollectionEnabled);
        Assert.Equal(TimeSpan.FromMinutes(30), service.SessionTimeout);
        // Gives the reset something to clear; without it the list would be empty anyway.
        manager.LevelStart_Analytics(1);
        manager.ResetAnalyticsData();
        Assert.Empty(service.Events);
    }

    [Fact(DisplayName = "A pause (time scale 0) lengthens the wait before the readiness check")]
    public void PauseLengthensWait()
    {
        var service = new ScriptedAnalytics();
        var (runtime, manager) = Make(service);
        // One frame at normal speed comes before the pause, so that time stops inside the wait and
        // not ahead of it.
        runtime.Frame(Frame);
        GameTime.Scale = 0;
        Seconds(runtime, 3);
        GameTime.Scale = 1;
        // The paused 3 s count for nothing: one frame plus 4.9 s is about 4.92 s of game time,
        // still under five, although nearly 8 s of frames have run.
        Seconds(runtime, 4.9);
        Assert.Equal((AnalyticsState.Waiting, 0), (manager.State, service.Checks));
        Seconds(runtime, 0.2);
        // The extra 0.2 s brings game time to about 5.12 s and the check starts once. Its task is
        // left open, so the state stays at Checking.
        Assert.Equal((AnalyticsState.Checking, 1), (manager.State, service.Checks));
    }

    [Theory(DisplayName = "A status other than available, a throwing start or a failed check leaves the manager off for the run; only a bad status writes its error line")]
    [InlineData("status", true)]
    [InlineData("throws", false)]
    [InlineData("faults", false)]
    public void EndsOff(string how, bool errorLine)
    {
        // The three failures arrive differently: "status" completes the task with a bad value,
        // "throws" raises from the call before a task exists, and "faults" returns a task that
        // carries an exception. The outcome is set before the manager runs, so it is waiting when
        // the check is made.
        var service = new ScriptedAnalytics { Throws = how == "throws" };
        if (how == "status")
        {
            service.Check.SetResult(AnalyticsStatus.UnavailableFolderUnwritable);
        }
        else if (how == "faults")
        {
            service.Check.SetException(new IOException("disk gone"));
        }

        var (runtime, manager) = Make(service);
        var lines = Capture(out var stop);
        try
        {
            // Long enough for the five-second wait and for the manager to settle on the outcome.
            Seconds(runtime, 6);
        }
        finally
        {
            stop();
        }

        Assert.Equal(AnalyticsState.Off, manager.State);
        Assert.False(manager.analyticsInitialized);
        // Operations on a manager that is off must neither throw nor reach the service.
        manager.LevelStart_Analytics(1);
        manager.AppOpen_Analytics();
        Assert.Empty(service.Events);
        var errors = lines.Where(l => l.StartsWith("error:", StringComparison.Ordinal)).ToList();
        Assert.Equal(errorLine ? ["error: Could not resolve all analytics dependencies: UnavailableFolderUnwritable"] : [], errors);
    }

    [Fact(DisplayName = "A check finishing on another thread touches no field until the frame loop takes its result")]
    public void CheckResultTakenOnTheMainThread()
    {
        var service = new ScriptedAnalytics();
        var (runtime, manager) = Make(service);
        // The wait is over but the scripted task is still open, which holds the manager in
        // Checking.
        Seconds(runtime, 5.1);
        Assert.Equal(AnalyticsState.Checking, manager.State);

        var worker = new Thread(() => service.Check.SetResult(AnalyticsStatus.Available));
        worker.Start();
        // Joining makes sure the result is set before the next assertion. Unchanged fields then
        // prove that the manager has not taken the result, not that the thread was slow.
        worker.Join();
        Assert.Equal((AnalyticsStatus.UnavailableOther, false, AnalyticsState.Checking), (manager.dependencyStatus, manager.analyticsInitialized, manager.State));
        Assert.False(service.CollectionEnabled);

        // A single frame must be enough to pick up the finished task and move all three fields
        // together.
        runtime.Frame(Frame);
        Assert.Equal((AnalyticsStatus.Available, true, AnalyticsState.Ready), (manager.dependencyStatus, manager.analyticsInitialized, manager.State));
        Assert.True(service.CollectionEnabled);
    }

    [Fact(DisplayName = "The survivors hold one manager for every scene: the first menu's app-open is lost before it is ready, the next menu load sends it")]
    public void AppOpenLostThenSent()
    {
        var service = new MemoryAnalyticsService();
        var game = GameFixture.Start(scene: BuildIndex.Menu, analytics: service);
        var manager = Analytics_Manager.Instance!;
        // Only 1.1 s passes, well short of the five-second wait, so the menu's app-open call meets
        // a manager that is still waiting.
        game.Seconds(1.1);
        Assert.False(MainManager.Instance!.appOpenCheck);
        Assert.Empty(service.Events);

        Assert.True(game.Runtime.RunUntil(() => manager.State == AnalyticsState.Ready));
        // Going to the gameplay scene and back forces a fresh menu load, which gives app-open a
        // second chance now that the manager is ready.
        game.Runtime.Scenes.LoadNow(BuildIndex.Gameplay);
        game.Frames(2);
        game.Runtime.Scenes.LoadNow(BuildIndex.Menu);
        game.Seconds(1.1);
        Assert.Same(manager, Analytics_Manager.Instance);
        var scenes = game.Runtime.Scenes;
        // Searches the root objects of both the persistent and the active scene. A duplicate
        // brought in by the second menu load would make Single fail, as would a lost manager.
        Assert.Single(scenes.Persistent.Roots.Concat(scenes.Active.Roots), o => o.GetComponent<Analytics_Manager>() != null);
        Assert.Equal([MemoryAnalyticsService.AppOpen], service.Events.Where(e => e == MemoryAnalyticsService.AppOpen));
    }

    [Fact(DisplayName = "The settings switch turns collection off and on at once, is kept in the store, and a stored off holds from the start")]
    public void CollectionSwitch()
    {
        var service = new MemoryAnalyticsService();
        var game = GameFixture.Start(scene: BuildIndex.Menu, analytics: service);
        var manager = Analytics_Manager.Instance!;
        Assert.True(game.Runtime.RunUntil(() => manager.State == AnalyticsState.Ready));
        MainManager.Instance!.OpenPanel(MenuPanel.Settings);
        game.Frames(1);
        var button = MenuScreen.Find("StatsButton");
        var tick = button.GameObject.Transform.Find("Tick")!.GameObject;
        Assert.True(tick.ActiveSelf);

        button.Press();
        manager.LevelStart_Analytics(1);
        // The stored value is inverted: the key records "off", so 1 goes with a hidden tick and 0
        // with a visible one.
        Assert.Equal((false, 1), (tick.ActiveSelf, game.Store.GetInt(Analytics_Manager.CollectionOffKey)));
        Assert.DoesNotContain(service.Events, e => e.StartsWith("LevelStart", StringComparison.Ordinal));

        button.Press();
        manager.LevelStart_Analytics(2);
        Assert.Equal((true, 0), (tick.ActiveSelf, game.Store.GetInt(Analytics_Manager.CollectionOffKey)));
        // LevelStart_1 must still be missing here: an event sent while collection is off is
        // dropped, not queued until it is switched back on.
        Assert.Equal(["LevelStart_2"], service.Events.Where(e => e.StartsWith("LevelStart", StringComparison.Ordinal)));

        service = new MemoryAnalyticsService();
        game = GameFixture.Start(scene: BuildIndex.Menu, saved: new Dictionary<string, int> { [Analytics_Manager.CollectionOffKey] = 1 }, analytics: service);
        manager = Analytics_Manager.Instance!;
        // The manager reaches Ready even with collection stored as off. The empty event list below
        // is therefore the switch at work and not the readiness wait.
        Assert.True(game.Runtime.RunUntil(() => manager.State == AnalyticsState.Ready));
        manager.LevelStart_Analytics(3);
        Assert.Empty(service.Events);
        MainManager.Instance!.OpenPanel(MenuPanel.Settings);
        game.Frames(1);
        Assert.False(MenuScreen.Find("StatsButton").GameObject.Transform.Find("Tick")!.GameObject.ActiveSelf);
    }

    [Fact(DisplayName = "A headless run of level 1 that crashes, restarts and finishes leaves LevelFail_1, LevelStart_1 and LevelComplete_1 in the log, and the report counts them")]
    public void CrashRestartFinishInTheLog()
    {
        // A fresh folder per run keeps the exact counts below free of events from earlier runs.
        var dir = Path.Combine(Path.GetTempPath(), "fliprider-analytics-run-" + Guid.NewGuid().ToString("N"));
        try
        {
            var game = GameFixture.Start(level: 1, analytics: new LocalAnalyticsService(dir));
            var manager = Analytics_Manager.Instance!;
            var input = game.Runtime.Input;

            // The first load's LevelStart comes 1 s in, before the service is ready.
            Assert.True(game.Runtime.RunUntil(() => manager.State == AnalyticsState.Ready));
            input.SetVirtualButton("Gas", true);
            input.SetVirtualButton("LeanBack", true);
            // Gas with lean back held must end in a crash within 1,800 frames, or 30 s. The cap
            // turns a ride that does not crash into a failed assertion instead of an endless loop.
            Assert.True(game.Runtime.RunUntil(() => RunState.Of(game.Runtime) == "failed", maxFrames: 60 * 30));
            // Both buttons are released before the restart so that the new attempt does not begin
            // with the crashing input held.
            input.SetVirtualButton("Gas", false);
            input.SetVirtualButton("LeanBack", false);
            game.Seconds(1);
            GamePlay.ins!.buttonsArgs("Restart");
            Assert.True(game.Runtime.RunUntil(() => RunState.Of(game.Runtime) == "riding", maxFrames: 60 * 10));
            input.SetVirtualButton("Gas", true);
            Assert.True(game.Runtime.RunUntil(() => RunState.Of(game.Runtime) == "complete", maxFrames: 60 * 60));
            game.Seconds(2.1);
            // The log is read after shutdown, when the run has no more events to add.
            game.Runtime.Shutdown();

            var report = AnalyticsLogReport.Read(dir);
            // LevelStart_1 counts once although the level was started twice, because the first
            // start was lost during the wait. The comparison covers the whole dictionary, so an
            // extra event name fails it too.
            Assert.Equal(new Dictionary<string, int> { ["LevelComplete_1"] = 1, ["LevelFail_1"] = 1, ["LevelStart_1"] = 1 }, report.Counts);
            Assert.Equal((1, 0), (report.Visits, report.Skipped));

            var output = new StringWriter();
            var options = new DesktopOptions { DataDirectory = dir, AnalyticsReport = true };
            // Kept to show that producing a report leaves the log byte for byte as it was.
            var before = File.ReadAllBytes(Path.Combine(dir, LocalAnalyticsService.FolderName, LocalAnalyticsService.LogName));
            Assert.Equal(0, Program.AnalyticsCommand(options, output, TextWriter.Null));
            Assert.Contains("3 events in 1 visits", output.ToString(), StringComparison.Ordinal);
            Assert.Matches(@"LevelFail_1\s+1", output.ToString());
            Assert.Contains("unreadable lines skipped: 0", output.ToString(), StringComparison.Ordinal);
            Assert.Equal(before, File.ReadAllBytes(Path.Combine(dir, LocalAnalyticsService.FolderName, LocalAnalyticsService.LogName)));

            // The copied options keep the same data directory and swap the report for the reset,
            // after which the log must hold no events.
            Assert.Equal(0, Program.AnalyticsCommand(options with { AnalyticsReport = false, AnalyticsReset = true }, TextWriter.Null, TextWriter.Null));
            Assert.Equal(0, AnalyticsLogReport.Read(dir).Events);
        }
        finally
        {
            // Deleting a missing directory throws, which would hide the real failure if the run
            // broke before the folder was made.
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    /// <summary>A service whose readiness check the test finishes by hand.</summary>
    private sealed class ScriptedAnalytics : IAnalyticsService
    {
        /// <summary>
        /// Asynchronous continuations keep SetResult from running the manager's follow-up code
        /// inline on the thread that completes the task, which the cross-thread test relies on.
        /// </summary>
        public TaskCompletionSource<AnalyticsStatus> Check { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public bool Throws { get; init; }

        public int Checks { get; private set; }

        public bool CollectionEnabled { get; private set; }

        public List<string> Events { get; } = new();

        public string AppOpenEventName => "app_open";

        public string? Problem => null;

        public Task<AnalyticsStatus> CheckAndFixDependenciesAsync()
        {
            // Counted before the throw, so failed attempts show up as well.
            Checks++;
            // The method is not async, so the exception leaves the call itself instead of being
            // stored in a task. Otherwise repeated calls share the one task.
            return Throws ? throw new InvalidOperationException("no service") : Check.Task;
        }

        public void SetAnalyticsCollectionEnabled(bool enabled) => CollectionEnabled = enabled;

        public void SetSessionTimeoutDuration(TimeSpan timeout)
        {
        }

        /// <summary>
        /// Records whatever arrives, without looking at CollectionEnabled. An empty list therefore
        /// means that the manager held the events back.
        /// </summary>
        public void LogEvent(string name) => Events.Add(name);

        public void ResetAnalyticsData() => Events.Clear();

        public void Close(TimeSpan flushTime)
        {
        }
    }
}
