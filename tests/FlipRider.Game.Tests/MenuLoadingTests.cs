/*
 * Checks the timed splash and the loading panel that covers the menu while gameplay loads. Simple
 * cases run on the shared fixture. The others use HeldLoad, which loads scenes on a worker thread
 * and stops the gameplay load at a gate, so the bar can be studied at a fixed progress. Such a
 * test starts a level, waits for the worker's report, runs frames, and calls Release if it wants
 * the scene to change.
 */
using FlipRider.Engine;
using FlipRider.Engine.Input;
using FlipRider.Engine.Storage;
using FlipRider.Engine.Ui;
using FlipRider.Game.Audio;
using FlipRider.Game.Content;
using FlipRider.Game.Core;
using FlipRider.Game.Menu;

namespace FlipRider.Game.Tests;

public class MenuLoadingTests
{
    private static MainManager Menu => MenuScreen.Menu;

    [Fact(DisplayName = "The splash shows no progress and loads the menu after 3 seconds")]
    public void Splash()
    {
        var game = GameFixture.Start(scene: 0);
        var splash = game.Runtime.Scenes.Active;
        // Inactive objects are gathered too, so a hidden bar or text would also fail the check
        // below.
        var everything = new List<Component>();
        foreach (var root in splash.Roots)
        {
            root.GetComponentsInChildren(everything, includeInactive: true);
        }

        Assert.DoesNotContain(everything, c => c is Slider or Text);
        Assert.Equal(3f, Assert.Single(everything.OfType<SplashScreen>()).sceneDelay);
        // The two waits bracket the delay: still the splash at 2.95 seconds, and the menu by 3.05.
        game.Seconds(2.95);
        Assert.Equal(BuildIndex.Splash, game.Runtime.Scenes.ActiveBuildIndex);
        game.Seconds(0.1);
        Assert.Equal(BuildIndex.Menu, game.Runtime.Scenes.ActiveBuildIndex);
    }

    /// <summary>
    /// Rounding, not cutting: 0.456 gives 45.6 and reads 46%, while 0.994 gives 99.4 and stays at
    /// 99%, so 100% does not appear that early.
    /// </summary>
    [Theory(DisplayName = "The progress text is the value times 100 with no decimals, rounded, then %")]
    [InlineData(0.456f, "46%")]
    [InlineData(0.6f, "60%")]
    [InlineData(0.994f, "99%")]
    [InlineData(1f, "100%")]
    [InlineData(0f, "0%")]
    public void ProgressText(float value, string text)
    {
        MenuScreen.Start();
        Menu.UpdateLoadProgress(value);
        Assert.Equal(text, Menu.ProgressText!.Value);
        Assert.Equal(value, Menu.LoadBarSlider!.Value, 4);
    }

    [Fact(DisplayName = "With the load held at 0.5 the bar converges to 0.6 and reads 60%; the scene changes once the load is done")]
    public void HeldLoadConverges()
    {
        using var held = HeldLoad.Start();
        Menu.levelSelection(2);
        // The worker reports from its own thread, so without this wait the frames could run out
        // before the bar had a target to move to.
        held.WaitForProgress();
        held.Runtime.RunFrames(300);
        Assert.Equal(0.6f, Menu.smoothValue, 3);
        Assert.Equal("60%", Menu.ProgressText!.Value);
        Assert.True(Menu.Panels[MenuPanel.Loading]!.ActiveSelf);
        Assert.Equal(BuildIndex.Menu, held.Runtime.Scenes.ActiveBuildIndex);

        held.Release();
        Assert.True(held.WaitForGameplay());
        Assert.Equal(2, MainManager.currentlevel);
    }

    /// <summary>
    /// A factor that reaches 1 at a third of a second would pass it on a two-second frame; landing
    /// on 0.6 in both rows shows that it is capped and the bar does not overshoot.
    /// </summary>
    [Theory(DisplayName = "A frame of a third of a second or more makes the factor 1: the bar jumps straight to the target")]
    [InlineData(1.0 / 3.0)]
    [InlineData(2.0)]
    public void LongFrameJumps(double frame)
    {
        using var held = HeldLoad.Start();
        Menu.levelSelection(1);
        held.WaitForProgress();
        // Waiting for progress runs no frames, so this single frame makes the whole jump.
        held.Runtime.Frame(frame);
        Assert.Equal(0.6f, Menu.smoothValue, 4);
        Assert.Equal("60%", Menu.ProgressText!.Value);
    }

    [Fact(DisplayName = "While loading, the panel takes every click and key and a second level press changes nothing")]
    public void LoadingTakesInput()
    {
        using var held = HeldLoad.Start();
        var game = held.Runtime;
        // The count is taken before the first press, because the number of plays is what tells one
        // accepted press from several.
        var farword = AudioManager.Instance!.sounds.First(s => s.name == "Farword").events!;
        var home = MenuScreen.ScreenCentre(MenuScreen.Find("LevelsButton").GameObject);
        var plays = farword.PlayCount;
        Menu.levelSelection(3);
        var load = held.Runtime.Scenes.PendingLoad;
        // A second level and the next button's event are fired past the UI, so the manager itself
        // has to refuse them, not just the panel that covers the buttons.
        Menu.levelSelection(4);
        Menu.levelNextBtn!.OnClick.Invoke();
        MenuScreen.Click(game, home);
        MenuScreen.Key(game, Key.Enter);
        MenuScreen.Key(game, Key.Enter);
        MenuScreen.Key(game, Key.Escape);
        MenuScreen.Key(game, Key.DownArrow);
        Assert.Equal(3, MainManager.currentlevel);
        Assert.Equal(plays + 1, farword.PlayCount);
        // The same load object must still be pending; an equal-looking new one would mean that the
        // load was started again.
        Assert.Same(load, held.Runtime.Scenes.PendingLoad);
        Assert.Equal([5, 6], MenuScreen.OpenPanels());
        Assert.Null(held.Runtime.Ui.FocusedButton);
    }

    [Fact(DisplayName = "A loading panel without its widgets still shows and loads")]
    public void NoWidgets()
    {
        using var held = HeldLoad.Start();
        // The references are dropped after the menu has started and before the load, so the
        // manager meets the nulls while it opens and updates the panel.
        Menu.FilledImage = null;
        Menu.LoadBarSlider = null;
        Menu.ProgressText = null;
        Menu.levelSelection(1);
        held.Runtime.RunFrames(10);
        Assert.True(Menu.Panels[MenuPanel.Loading]!.ActiveSelf);
        held.Release();
        Assert.True(held.WaitForGameplay());
    }

    /// <summary>The menu with scene loads on a worker, and a gameplay scene whose load stops at 0.5 until released.</summary>
    private sealed class HeldLoad : IDisposable
    {
        /// <summary>
        /// Shared by the test thread, which sets it, and the worker, which blocks on it in Prepare.
        /// It starts unset, so the load is held from the beginning.
        /// </summary>
        private readonly ManualResetEventSlim gate = new();

        private HeldLoad(Runtime runtime)
        {
            Runtime = runtime;
        }

        public Runtime Runtime { get; }

        /// <summary>Frames until the worker's load has switched in; real time passes between them, as in a window.</summary>
        public bool WaitForGameplay() => Runtime.RunUntil(
            () =>
            {
                Thread.Sleep(1);
                return Runtime.Scenes.ActiveBuildIndex == BuildIndex.Gameplay;
            },
            5000);

        /// <summary>
        /// The content comes first, from a fixture started for that purpose; the statics that
        /// fixture left are then reset before a second runtime is built with worker loads.
        /// </summary>
        public static HeldLoad Start()
        {
            var content = MenuScreen.Content();
            GameStatics.ResetAll();
            var runtime = new Runtime(new RuntimeOptions { SynchronousSceneLoads = false }) { Store = new MemorySaveStore() };
            GameLauncher.Start(runtime, content, new LaunchOptions { DataDirectory = Path.GetTempPath(), AssetsDirectory = Repo.Assets, Scene = BuildIndex.Menu });
            var held = new HeldLoad(runtime);
            // Registered after the launch, so that the held builder is the one in place when a
            // level is started.
            runtime.Scenes.Register(BuildIndex.Gameplay, new Builder(held.gate));
            runtime.RunFrames(2);
            return held;
        }

        /// <summary>
        /// Spins for up to five seconds of real time without running a frame. With no load pending
        /// the pattern does not match, so a level must be started first.
        /// </summary>
        public void WaitForProgress() =>
            Assert.True(SpinWait.SpinUntil(() => Runtime.Scenes.PendingLoad is { Progress: > 0.45f }, 5000));

        public void Release() => gate.Set();

        public void Dispose()
        {
            // Opens the gate before disposing of it, so a test that ends without Release does not
            // leave the worker waiting for its time limit.
            gate.Set();
            gate.Dispose();
        }

        private sealed class Builder(ManualResetEventSlim gate) : ISceneBuilder
        {
            public string Name => "Held";

            public object? Prepare(IProgress<float> progress, CancellationToken cancel)
            {
                // About 0.556 is reported; times 0.9 that is 0.5, the progress at which the tests
                // hold the load, and just above the 0.45 that WaitForProgress looks for.
                progress.Report(0.5f / 0.9f);
                // The wait is bounded, so the worker goes on after 30 seconds even if nobody opens
                // the gate.
                gate.Wait(TimeSpan.FromSeconds(30));
                return null;
            }

            public void Build(Scene scene, object? prepared) => new GameObject("Empty");
        }
    }
}
