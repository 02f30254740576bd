/*
 * Drives the menu as a player would, by clicks, keys or a script file, from the splash to a
 * running level, and checks panels, focus and the number of scene loads. Tests of the road into a
 * level wrap the gameplay scene's builder in a counter, because repeated presses must still build
 * the scene only once. Others follow Escape and keyboard focus through opened and closed panels.
 * The last group covers the script's key lines, from parsing and timing up to a whole headless run
 * that writes a report.
 */
using System.Text.Json;
using FlipRider.Desktop;
using FlipRider.Engine;
using FlipRider.Engine.Audio;
using FlipRider.Engine.Input;
using FlipRider.Engine.Storage;
using FlipRider.Game.Audio;
using FlipRider.Game.Content;
using FlipRider.Game.Content.Scenes;
using FlipRider.Game.Core;
using FlipRider.Game.Gameplay;
using FlipRider.Game.Menu;

namespace FlipRider.Game.Tests;

/// <summary>
/// The expected panel numbers are values of the menu's panel list: 6 is home, 3 the quit panel and
/// 4 the settings.
/// </summary>
public class MenuFlowTests
{
    /// <summary>The shipped levels: four; the last one is open in these runs.</summary>
    private const int N = 4;

    private static MainManager Menu => MenuScreen.Menu;

    [Theory(DisplayName = "From the splash, the levels button and level N's button start gameplay level N after one load, also when pressed twice at once")]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void SplashToLevel(int presses)
    {
        // A saved value of 3 opens level 4, since the value is one less than the highest open
        // level.
        var game = GameFixture.Start(scene: BuildIndex.Splash, saved: new Dictionary<string, int> { ["levels"] = N - 1 });
        var builds = CountGameplayBuilds(game);
        game.Seconds(3.2);
        Assert.Equal(BuildIndex.Menu, game.Runtime.Scenes.ActiveBuildIndex);

        MenuScreen.Click(game, "LevelsButton");
        Assert.True(Menu.Panels[MenuPanel.LevelSelection]!.ActiveSelf);
        var farword = Source("Farword");
        var plays = farword.PlayCount;
        var level = Menu.levelBtns[N - 1]!;
        // The presses come with no frame between them, so the menu must refuse the second and
        // third before the load has even begun. The single click sound checked below shows that
        // they were ignored.
        for (var i = 0; i < presses; i++)
        {
            // The third press comes through the next button, which shares level N's click.
            (i < 2 ? level : Menu.levelNextBtn!).OnClick.Invoke();
        }

        Assert.Equal(plays + 1, farword.PlayCount);
        Assert.True(game.Runtime.RunUntil(() => GamePlay.ins != null, 10));
        // Runs on after the level has appeared, so that a second load, if one had been queued,
        // would be counted.
        game.Seconds(2);
        Assert.Equal(1, builds.Count);
        Assert.Equal(BuildIndex.Gameplay, game.Runtime.Scenes.ActiveBuildIndex);
        Assert.Equal(N, MainManager.currentlevel);
        Assert.True(GamePlay.ins!.Levels_gameobj!.Transform.GetChild(N - 1).GameObject.ActiveSelf);
        Assert.Equal("riding", RunState.Of(game.Runtime));
    }

    [Fact(DisplayName = "The same road by keys alone: Enter, Enter, up, right, Enter held down")]
    public void KeysToLevel()
    {
        var game = GameFixture.Start(scene: BuildIndex.Splash, saved: new Dictionary<string, int> { ["levels"] = N - 1 });
        var builds = CountGameplayBuilds(game);
        game.Seconds(3.2);
        // The first Enter only puts the focus on the levels button. The second presses it and
        // opens the list.
        MenuScreen.Key(game, Key.Enter);
        Assert.Same(MenuScreen.Find("LevelsButton"), game.Runtime.Ui.FocusedButton);
        MenuScreen.Key(game, Key.Enter);
        Assert.Same(Menu.levelNextBtn, game.Runtime.Ui.FocusedButton);
        MenuScreen.Key(game, Key.UpArrow);
        MenuScreen.Key(game, Key.RightArrow);
        Assert.Same(Menu.levelBtns[N - 1], game.Runtime.Ui.FocusedButton);
        // Set directly and not released, so the key stays down across the scene change. The count
        // of 1 shows that holding it does not start the level again.
        game.Runtime.Input.SetKey(Key.Enter, true);
        game.Seconds(2);
        Assert.Equal(1, builds.Count);
        Assert.Equal(N, MainManager.currentlevel);
        Assert.Equal(BuildIndex.Gameplay, game.Runtime.Scenes.ActiveBuildIndex);
    }

    [Fact(DisplayName = "Escape presses what is shown: quit on home, back on the quit panel, the popup's button over everything")]
    public void Escape()
    {
        var game = MenuScreen.Start();
        MenuScreen.Key(game, Key.Escape);
        Assert.Equal([3], MenuScreen.OpenPanels());
        MenuScreen.Key(game, Key.Escape);
        Assert.Equal([6], MenuScreen.OpenPanels());
        Menu.EventClicks("setting");
        Menu.AdNotAvailablePopUp();
        // The popup lies over the settings. This Escape closes only the popup and leaves panel 4
        // open, and the next one returns to home.
        MenuScreen.Key(game, Key.Escape);
        Assert.Equal([4], MenuScreen.OpenPanels());
        MenuScreen.Key(game, Key.Escape);
        Assert.Equal([6], MenuScreen.OpenPanels());
        // The history must hold home alone, with nothing left over from the panels opened on the
        // way.
        Assert.Equal([6], MenuScreen.Stack());
    }

    [Fact(DisplayName = "Once the keys are used the focus stays on a reachable button when the screen changes under it, and goes back to the button that opened a closed panel")]
    public void FocusFollows()
    {
        var game = MenuScreen.Start();
        // Before a key is used nothing needs to have the focus, so this press brings it on for the
        // steps that follow.
        MenuScreen.Key(game, Key.DownArrow);
        Assert.NotNull(game.Runtime.Ui.FocusedButton);
        Menu.EventClicks("setting");
        game.Frames(1);
        Assert.Same(MenuScreen.Find("MusicButton"), game.Runtime.Ui.FocusedButton);
        Menu.AdNotAvailablePopUp();
        game.Frames(1);
        Assert.Same(MenuScreen.Find("AdPopupOkButton"), game.Runtime.Ui.FocusedButton);
        MenuScreen.Key(game, Key.Enter);
        Assert.False(Menu.Panels[MenuPanel.AdNotAvailable]!.ActiveSelf);
        Assert.True(game.Runtime.Ui.IsReachable(game.Runtime.Ui.FocusedButton!));

        MenuScreen.Key(game, Key.Escape);
        Assert.Equal([6], MenuScreen.OpenPanels());
        var settings = MenuScreen.Find("SettingsButton");
        // Sets the focus by hand, so the button that opens the panel is known and the return to it
        // can be checked.
        game.Runtime.Ui.FocusedButton = settings;
        MenuScreen.Key(game, Key.Enter);
        Assert.Same(MenuScreen.Find("MusicButton"), game.Runtime.Ui.FocusedButton);
        MenuScreen.Key(game, Key.Escape);
        Assert.Equal([6], MenuScreen.OpenPanels());
        Assert.Same(settings, game.Runtime.Ui.FocusedButton);
    }

    [Fact(DisplayName = "From the command line, a script of menu keys rides level N, and the report says scene 2, level N")]
    public void CommandLine()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fliprider-menu-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // The store is disposed before the program starts, because the program opens the same
        // folder.
        using (var store = SaveStore.Open(dir).Store!)
        {
            store.SetInt("levels", N - 1);
        }

        var script = Path.Combine(dir, "menu.txt");
        // The Enter at 4.7 and the one at 4.75 form the double press. With equal start and end
        // times, each line is a tap.
        File.WriteAllText(script, """
            # wait out the splash, open the list, go to level 4 and press it twice
            3.5 3.5 Key:Enter
            3.8 3.8 Key:Enter
            4.1 4.1 Key:UpArrow
            4.4 4.4 Key:RightArrow
            4.7 4.7 Key:Enter
            4.75 4.75 Key:Enter
            """);
        var report = Path.Combine(dir, "report.json");
        try
        {
            // Seven seconds leave a little over two after the last key for the level to load and
            // the ride to begin.
            var code = Program.Main(["--headless", "--data-dir", dir, "--input", script, "--report", report, "--seconds", "7"]);
            Assert.Equal(0, code);
        }
        finally
        {
            // The program runs inside the test process, so its log file has to be closed here even
            // when the assertion fails.
            Engine.Log.CloseFile();
        }

        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(2, json.RootElement.GetProperty("scene").GetInt32());
        Assert.Equal(N, json.RootElement.GetProperty("level").GetInt32());
        Assert.Equal("riding", json.RootElement.GetProperty("state").GetString());
    }

    [Fact(DisplayName = "A script's Key: line taps a key for one frame when its end is not after its start, and holds it over a span")]
    public void ScriptKeys()
    {
        var script = ScriptedInput.Parse("1 1 Key:Enter\n2 2.05 key:downarrow\n3 0 Key:Escape");
        // The last value of each entry is its line number in the script. The third line ends
        // before it starts and is kept as written.
        Assert.Equal([new ScriptKey(1, 1, Key.Enter, 1), new ScriptKey(2, 2.05, Key.DownArrow, 2), new ScriptKey(3, 0, Key.Escape, 3)], script.Keys);

        var runtime = new Runtime();
        var host = new ScriptHost(script);
        var seen = new List<string>();
        // The times are chosen around the edges. The tap at 1 shows at 1.0 and is gone at 1.02,
        // the span to 2.05 still holds at 2.04 but not at 2.06, and the tap at 3 fires at 3.1, the
        // first frame after its time.
        foreach (var t in new[] { 0.9, 1.0, 1.02, 2.0, 2.02, 2.04, 2.06, 3.1, 3.2 })
        {
            host.Clock = t;
            runtime.Frame(1 / 60.0, host);
            seen.Add($"{(Controls.GetKey(Key.Enter) ? "E" : "-")}{(Controls.GetKey(Key.DownArrow) ? "D" : "-")}{(Controls.GetKey(Key.Escape) ? "X" : "-")}");
        }

        Assert.Equal(["---", "E--", "---", "-D-", "-D-", "-D-", "---", "--X", "---"], seen);
    }

    /// <summary>
    /// "None" and "6" are here because .NET's enum parsing takes numbers and member names alike,
    /// while a script must name a real key.
    /// </summary>
    [Theory(DisplayName = "A Key: line naming no key is an error that names its line")]
    [InlineData("0 1 Key:Jump", "unknown key 'Jump'")]
    [InlineData("0 1 Key:", "unknown key ''")]
    [InlineData("0 1 Key:None", "unknown key 'None'")]
    [InlineData("0 1 Key:6", "unknown key '6'")]
    public void BadScriptKey(string line, string problem)
    {
        var e = Assert.Throws<ScriptedInputException>(() => ScriptedInput.Parse("# menu\n" + line, "menu.txt"));
        Assert.Equal(2, e.Line);
        Assert.Contains(problem, e.Message);
    }

    private static AudioSource Source(string name) => AudioManager.Instance!.sounds.First(s => s.name == name).events!;

    /// <summary>Counts how often the gameplay scene is built from now on.</summary>
    private static Counter CountGameplayBuilds(GameFixture game)
    {
        // Takes the content from the running scene's Managers object, so the game must already be
        // started when this is called.
        var content = GameObject.Find("Managers")!.GetComponent<SoundClipBinder>()!.content!;
        var counter = new Counter(new GameplaySceneBuilder(content));
        // Registers the counter under the gameplay index, so later loads go through it. This has
        // to happen before the level is chosen.
        game.Runtime.Scenes.Register(BuildIndex.Gameplay, counter);
        return counter;
    }

    /// <summary>
    /// Applies the script at a time the test sets by hand before each frame, so the frame times
    /// need not be evenly spaced.
    /// </summary>
    private sealed class ScriptHost(ScriptedInput script) : IHost
    {
        public double Clock { get; set; }

        public void SampleInput(InputState input) => script.Apply(input, Clock);

        public void Present(Runtime runtime)
        {
        }
    }

    private sealed class Counter(ISceneBuilder inner) : ISceneBuilder
    {
        public int Count { get; private set; }

        public string Name => inner.Name;

        public object? Prepare(IProgress<float> progress, CancellationToken cancel) => inner.Prepare(progress, cancel);

        public void Build(Scene scene, object? prepared)
        {
            // Counts builds and not preparations, and passes the call on, so the real scene still
            // appears.
            Count++;
            inner.Build(scene, prepared);
        }
    }
}
