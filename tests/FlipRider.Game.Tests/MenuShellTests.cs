/*
 * Checks the frame around the menu's panels: the back stack, the named button events with their
 * sounds, the stored music and sound switches, links, quitting, video coins and the bike display.
 * Tests call MainManager directly and then compare its panels, stack and audio sources.
 * MenuScreen, at the end, is the shared driver that other menu tests use too: it starts the menu,
 * reads the stack and the open panels, and turns clicks and key presses into input lasting one
 * frame. It works on whichever game was started last, so a start comes before any other call.
 */
using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Audio;
using FlipRider.Engine.Input;
using FlipRider.Engine.Services;
using FlipRider.Engine.Ui;
using FlipRider.Game.Ads;
using FlipRider.Game.Analytics;
using FlipRider.Game.Audio;
using FlipRider.Game.Content;
using FlipRider.Game.Content.Scenes;
using FlipRider.Game.Core;
using FlipRider.Game.Menu;

namespace FlipRider.Game.Tests;

public class MenuShellTests
{
    private static MainManager Menu => MenuScreen.Menu;

    /// <summary>
    /// Traced for "open:1 open:2 back back": the stack grows from 6 to 6 1 2, the first back leaves
    /// 6 1 and shows 1, the second leaves 6. Opening the open panel again pushes it again, so 6 4 4
    /// needs two backs to reach home. "quitno" pushes home rather than popping, which gives 6 3 6,
    /// and "backlevels" hides its panel while the entry stays until back removes it.
    /// </summary>
    [Theory(DisplayName = "The back stack: panels opened are pushed, back pops and opens the new top without pushing, and a back press on [home] is ignored")]
    [InlineData("setting back", "6", "6")]
    [InlineData("open:1 open:2 back back", "6", "6")]
    [InlineData("open:1 open:2 back", "6 1", "1")]
    [InlineData("back", "6", "6")]
    [InlineData("back back setting", "6 4", "4")]
    [InlineData("quit quitno", "6 3 6", "6")]
    [InlineData("open:4 open:4 back", "6 4", "4")]
    [InlineData("shopLevels backlevels back", "6", "6")]
    public void BackStack(string steps, string stack, string open)
    {
        var game = MenuScreen.Start();
        foreach (var step in steps.Split(' '))
        {
            if (step == "back")
            {
                Menu.BackButton();
            }
            else if (step.StartsWith("open:", StringComparison.Ordinal))
            {
                // Cuts off the five characters of "open:" and reads the rest as a panel index.
                Menu.OpenPanel(int.Parse(step[5..]));
            }
            else
            {
                Menu.EventClicks(step);
            }
        }

        game.Frames(1);
        Assert.Equal(stack, string.Join(' ', MenuScreen.Stack()));
        Assert.Equal(open, string.Join(' ', MenuScreen.OpenPanels()));
        Assert.False(Menu.isBack);
        // The quit and back buttons exclude each other: quit shows on home alone, back on the
        // other panels.
        var home = open == "6";
        Assert.Equal(home, Menu.quitButton!.ActiveSelf);
        Assert.Equal(!home, Menu.backButton!.ActiveSelf);
    }

    [Fact(DisplayName = "The store panel shows the back button and hides the bike display, though home underneath would show quit")]
    public void StoreShowsBack()
    {
        MenuScreen.Start();
        Menu.OpenStore();
        Assert.True(Menu.backButton!.ActiveSelf);
        Assert.False(Menu.quitButton!.ActiveSelf);
        Assert.False(Garage.InventoryManager.Instance!.bikeParent!.ActiveSelf);
        // No frame runs in this test, so the buttons and the bike display have to change within
        // the calls themselves.
        Menu.BackButton();
        Assert.True(Garage.InventoryManager.Instance!.bikeParent!.ActiveSelf);
        Assert.True(Menu.quitButton!.ActiveSelf);
    }

    [Theory(DisplayName = "Opening the store makes the store-plus button not interactable; opening any other panel makes it interactable again")]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(9)]
    [InlineData(13)]
    public void StorePlus(int other)
    {
        MenuScreen.Start();
        Menu.OpenPanel(MenuPanel.Store);
        Assert.False(Menu.storePlusButton!.Interactable);
        Menu.OpenPanel(other);
        Assert.True(Menu.storePlusButton!.Interactable);
        Menu.OpenPanel(MenuPanel.Store);
        // Leaving by the back button is a second way out of the store and must enable the plus
        // button just as opening another panel does.
        Menu.BackButton();
        Assert.True(Menu.storePlusButton!.Interactable);
    }

    /// <summary>
    /// The stored values run against their names: 0 means that the sound is heard and 1 that it is
    /// off. isMusicOn and isSoundOn follow the stored number, so they are true when silent, and the
    /// number also picks the sprite.
    /// </summary>
    [Theory(DisplayName = "The stored switches are applied at the menu's start and written back unchanged")]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    public void StoredSwitches(int musicOn, int soundOn)
    {
        var game = MenuScreen.Start(new Dictionary<string, int> { ["MusicOn"] = musicOn, ["SoundOn"] = soundOn });
        var sounds = AudioManager.Instance!;
        var theme = Source("Theme");
        Assert.Equal(musicOn == 0, theme.IsPlaying);
        Assert.Same(Menu.musicSprite[musicOn], Menu.musicImage!.Sprite);
        Assert.Same(Menu.soundSprite[soundOn], Menu.soundImage!.Sprite);
        Assert.Equal(musicOn == 1, Menu.isMusicOn);
        Assert.Equal(soundOn == 1, Menu.isSoundOn);
        foreach (var name in MainManager.MenuSounds)
        {
            // The sound switch mutes the menu's effects, whereas the music switch decides whether
            // the theme plays; the theme itself is not muted by either.
            Assert.Equal(soundOn == 1, Source(name).Mute);
        }

        Assert.False(theme.Mute);
        Assert.Equal(musicOn, game.Store.GetInt("MusicOn"));
        Assert.Equal(soundOn, game.Store.GetInt("SoundOn"));

        // A press flips the switch and saves it at once.
        Menu.MusicToggle();
        Menu.SoundToggle();
        Assert.Equal(1 - musicOn, game.Store.GetInt("MusicOn"));
        Assert.Equal(1 - soundOn, game.Store.GetInt("SoundOn"));
        // These expectations use the values from before the press: music stored as 1 was silent
        // and now plays, and sound stored as 0 was heard and is now muted.
        Assert.Equal(musicOn == 1, theme.IsPlaying);
        Assert.Equal(soundOn == 0, sounds.sounds.First(s => s.name == "Farword").events!.Mute);
    }

    [Theory(DisplayName = "shopback, backsetting and backlevels hide their panel and leave the back stack as it was")]
    [InlineData("shopback", 4, 6)]
    [InlineData("backsetting", 4, 4)]
    [InlineData("backlevels", 1, 1)]
    public void HideWithoutPop(string name, int opened, int hidden)
    {
        MenuScreen.Start();
        Menu.OpenPanel(opened);
        // Forced on because opening a panel hides the previous one: in the first row panel 4 is
        // open and home, panel 6, would already be hidden, which would prove nothing.
        Menu.Panels[hidden]!.SetActive(true);
        // Stack builds a new array, so this is a snapshot that later changes to the stack do not
        // touch.
        var before = MenuScreen.Stack();
        var reverse = Source("Reverse").PlayCount;
        Menu.EventClicks(name);
        Assert.False(Menu.Panels[hidden]!.ActiveSelf);
        Assert.Equal(before, MenuScreen.Stack());
        Assert.Equal(reverse + 1, Source("Reverse").PlayCount);
    }

    /// <summary>
    /// The sounds column is a list split at spaces, and null means silence. "Setting" with a
    /// capital does nothing, so names are matched by case, and an empty name is ignored without an
    /// error.
    /// </summary>
    [Theory(DisplayName = "Each named event plays its sound and opens its panel; other names do nothing")]
    [InlineData("play", "Shop Farword", 6)]
    [InlineData("setting", "Pannel", 4)]
    [InlineData("shop", "Shop", 6)]
    [InlineData("shopLevels", "Farword", 1)]
    [InlineData("quit", "Reverse", 3)]
    [InlineData("quitno", "Pannel", 6)]
    [InlineData("rate", "Pannel", 6)]
    [InlineData("Setting", null, 6)]
    [InlineData("", null, 6)]
    public void NamedEvents(string name, string? sounds, int open)
    {
        MenuScreen.Start();
        // Counts are compared as differences, since sounds may have played while the menu was
        // starting.
        var counts = MainManager.MenuSounds.ToDictionary(s => s, s => Source(s).PlayCount);
        Menu.EventClicks(name);
        foreach (var s in MainManager.MenuSounds)
        {
            // The sounds outside the row's list are checked as well, and must not have played.
            Assert.Equal(counts[s] + (sounds?.Split(' ').Contains(s) == true ? 1 : 0), Source(s).PlayCount);
        }

        Assert.Equal(open.ToString(System.Globalization.CultureInfo.InvariantCulture), string.Join(' ', MenuScreen.OpenPanels()));
    }

    [Fact(DisplayName = "\"off\" pauses the theme and \"on\" takes it up where it stood")]
    public void OnOff()
    {
        var game = MenuScreen.Start();
        // Lets the theme run on first; at position zero, a restart could not be told from a
        // resume.
        game.Seconds(1);
        Menu.EventClicks("off");
        var theme = Source("Theme");
        var at = theme.Position;
        // A second passes while paused, so the equal position at the end shows that the pause held
        // the place.
        game.Seconds(1);
        Assert.True(theme.IsPaused);
        Menu.EventClicks("on");
        Assert.True(theme.IsPlaying);
        Assert.Equal(at, theme.Position);
    }

    [Theory(DisplayName = "Links open through the browser only when online and only for http and https; rate builds the store page from its setting")]
    [InlineData("https://example.org/fliprider", true, "https://example.org/fliprider")]
    [InlineData("http://example.org/", true, "http://example.org/")]
    [InlineData("file:///etc/passwd", true, null)]
    [InlineData("javascript:alert(1)", true, null)]
    [InlineData("example.org", true, null)]
    [InlineData("https://example.org/fliprider", false, null)]
    public void Links(string url, bool online, string? opened)
    {
        var game = MenuScreen.Start();
        var browser = (RecordingBrowser)game.Runtime.Browser;
        ((FixedReachability)game.Runtime.Network).IsReachable = online;
        Menu.GameLink(url);
        Assert.Equal(opened == null ? [] : [opened], browser.Opened);

        // The recorder keeps adding to its list, so the first link is dropped before the store
        // page is checked.
        browser.Opened.Clear();
        Menu.rateStoreAddress = "https://apps.example.net/";
        Menu.EventClicks("rate");
        Menu.EventClicks("more");
        // Two events were fired but one address is expected: "rate" opens the page built on the
        // setting, and "more" adds nothing.
        Assert.Equal(online ? ["https://apps.example.net/store/apps/details?id=com.fliprider.game"] : [], browser.Opened);
    }

    [Fact(DisplayName = "quityes asks the platform to quit; the lower-case \"reverse\" it asks for is not a sound")]
    public void QuitYes()
    {
        var game = MenuScreen.Start();
        var lines = MenuScreen.Listen(() =>
        {
            // The missing sound is reported at debug level, so the line can be caught only with
            // debug output on.
            Engine.Log.DebugEnabled = true;
            Menu.EventClicks("quityes");
        });
        Assert.True(game.Runtime.Application.QuitRequested);
        Assert.Contains("debug: Sound not found", lines);
        // The request is recorded at once, but the runtime quits in the next frame.
        game.Frames(1);
        Assert.True(game.Runtime.HasQuit);
    }

    [Fact(DisplayName = "Without a video gateway, asking for coins by video shows the ad popup over the open panel without a back-stack entry")]
    public void VideoCoinsWithoutAds()
    {
        var game = MenuScreen.Start();
        // Takes away the component that passes video requests on, which leaves the manager with no
        // gateway to ask.
        game.Runtime.DestroyComponent(Ads_Manager.Instance!);
        Menu.OpenPanel(MenuPanel.FreeCoins);
        Menu.WatchVideoAdCoins();
        Assert.True(Menu.Panels[MenuPanel.AdNotAvailable]!.ActiveSelf);
        Assert.True(Menu.Panels[MenuPanel.FreeCoins]!.ActiveSelf);
        // Free coins is panel 0 and sits on home; the popup is visible but absent here, so a back
        // press would not have to step through it.
        Assert.Equal([6, 0], MenuScreen.Stack());
        MenuScreen.Find("AdPopupOkButton").Press();
        Assert.False(Menu.Panels[MenuPanel.AdNotAvailable]!.ActiveSelf);
    }

    [Fact(DisplayName = "With a video loaded, asking for coins by video plays reward 1's video and shows no popup")]
    public void VideoCoinsWithAds()
    {
        var game = MenuScreen.Start();
        var service = (Engine.Services.LocalAdService)game.Runtime.Ads;
        // The local service needs some frames before a video is ready; asking earlier would test
        // the other case. The wait gives up after 600 frames and fails the test.
        Assert.True(game.Runtime.RunUntil(() => service.IsRewardedLoaded, 600));
        Menu.WatchVideoAdCoins();
        Assert.True(service.IsShowing);
        Assert.Equal(1, Ads_Manager.Instance!.rewardNumber);
        Assert.False(Menu.Panels[MenuPanel.AdNotAvailable]!.ActiveSelf);
    }

    [Fact(DisplayName = "The app-open event is due one second after the menu starts, once, and only with an analytics manager")]
    public void AppOpen()
    {
        var game = GameFixture.Start(scene: 1);
        game.Seconds(0.9);
        // appOpenCheck stays true while the event is still due, so 0.9 and 1.1 seconds bracket the
        // one-second delay.
        Assert.True(Menu.appOpenCheck);
        game.Seconds(0.2);
        Assert.False(Menu.appOpenCheck);

        game = GameFixture.Start(scene: 1);
        // Drops the analytics manager after the start but before the second is up; the flag must
        // then stay set even at 1.5 seconds.
        Analytics_Manager.ResetStatics();
        game.Seconds(1.5);
        Assert.True(Menu.appOpenCheck);
    }

    [Fact(DisplayName = "The home panel shows one bike of the garage; panels 8, 9 and 13 hide the display and home shows it again")]
    public void BikeDisplay()
    {
        MenuScreen.Start();
        var garage = Garage.InventoryManager.Instance!;
        Assert.True(garage.bikeParent!.ActiveSelf);
        // Exactly one bike may be active, since the bikes all stand under the same display.
        Assert.Single(garage.bikes, b => b.ActiveSelf);
        foreach (var panel in new[] { MenuPanel.SpinWheel, MenuPanel.DailyChallenge, MenuPanel.GiftCards })
        {
            Menu.OpenPanel(panel);
            Assert.False(garage.bikeParent.ActiveSelf);
            // Going back to home each time restores the display, so the next panel is tested from
            // the shown state.
            Menu.BackButton();
            Assert.True(garage.bikeParent.ActiveSelf);
        }
    }

    [Fact(DisplayName = "A bad panel index is refused without changing what is open")]
    public void BadPanel()
    {
        MenuScreen.Start();
        // One above 13, the highest panel index used in these tests, and then one below zero, to
        // cover both ends.
        Menu.OpenPanel(14);
        Menu.OpenPanel(-1);
        Assert.Equal([6], MenuScreen.OpenPanels());
        Assert.Equal([6], MenuScreen.Stack());
    }

    /// <summary>
    /// First throws when no sound has that name, so a misspelt name fails the test instead of
    /// passing quietly.
    /// </summary>
    private static AudioSource Source(string name) => AudioManager.Instance!.sounds.First(s => s.name == name).events!;
}

/// <summary>The menu scene as the tests drive it.</summary>
internal static class MenuScreen
{
    /// <summary>
    /// Throws when no menu is running, which gives a clearer failure than a null reference further
    /// on.
    /// </summary>
    public static MainManager Menu => MainManager.Instance ?? throw new InvalidOperationException("No menu.");

    /// <summary>The menu started straight, past its start hooks and the language routine.</summary>
    /// <summary>The menu over the shipped levels, or over <paramref name="levelCount"/> levels so a table does not depend on how many ship.</summary>
    public static GameFixture Start(IDictionary<string, int>? saved = null, int? levelCount = null)
    {
        var game = GameFixture.Start(scene: 1, saved: saved);
        // The shipped menu has to be started first, because the content for the new builder is
        // found on its Managers object. The menu scene is then registered again with the wanted
        // count and loaded at once, replacing the first.
        if (levelCount != null)
        {
            var content = GameObject.Find("Managers")!.GetComponent<SoundClipBinder>()!.content!;
            game.Runtime.Scenes.Register(BuildIndex.Menu, new MenuSceneBuilder(content) { LevelCount = levelCount });
            game.Runtime.Scenes.LoadNow(BuildIndex.Menu);
        }

        // Run last, so that these frames belong to the menu that the test will use, whichever way
        // it was built.
        game.Frames(2);
        return game;
    }

    /// <summary>The back stack from the bottom, as panel indices.</summary>
    public static int[] Stack() => Menu.backStack!.Reverse().Select(p => Menu.Panels.IndexOf(p)).ToArray();

    /// <summary>
    /// Gives indices in ascending order, not in the order of opening, so a list shown over home
    /// reads "1 6". Empty panel slots are skipped.
    /// </summary>
    public static int[] OpenPanels() =>
        Enumerable.Range(0, Menu.Panels.Count).Where(i => Menu.Panels[i] is { ActiveSelf: true }).ToArray();

    /// <summary>
    /// Throws both when the object is not found and when it has no Button, so a caller can press
    /// the result without a check.
    /// </summary>
    public static Button Find(string name) =>
        GameObject.Find(name)?.GetComponent<Button>() ?? throw new InvalidOperationException($"No active button {name}.");

    /// <summary>Where the pointer must be to press a UI object, in screen pixels.</summary>
    public static Vector2 ScreenCentre(GameObject obj)
    {
        var rect = obj.GetComponent<RectTransform>()!;
        Canvas? canvas = null;
        // Climbs from the object itself through its parents to the nearest Canvas, whose scale is
        // needed for the conversion. The object must lie under a canvas, or the climb runs off the
        // top of the tree.
        for (var t = obj.Transform; canvas == null; t = t.Parent!)
        {
            canvas = t.GameObject.GetComponent<Canvas>();
        }

        return canvas.CanvasToScreen(rect.GetRect().Center);
    }

    /// <summary>A mouse click: down for one frame, up the next.</summary>
    public static void Click(Runtime runtime, Vector2 at)
    {
        // The pointer stays at the spot after the release, and two frames have passed by the
        // return, which matters to tests that count time.
        runtime.Input.SetPointer(at, true);
        runtime.RunFrames(1);
        runtime.Input.SetPointer(at, false);
        runtime.RunFrames(1);
    }

    public static void Click(GameFixture game, Vector2 at) => Click(game.Runtime, at);

    public static void Click(GameFixture game, string buttonName) => Click(game.Runtime, ScreenCentre(Find(buttonName).GameObject));

    /// <summary>A key pressed for one frame and let go in the next.</summary>
    public static void Key(Runtime runtime, Key key)
    {
        // The release gets its own frame, so pressing the same key again counts as a new press and
        // not as one key held down.
        runtime.Input.SetKey(key, true);
        runtime.RunFrames(1);
        runtime.Input.SetKey(key, false);
        runtime.RunFrames(1);
    }

    public static void Key(GameFixture game, Key key) => Key(game.Runtime, key);

    /// <summary>The content the game fixture shares, as its sound registry holds it.</summary>
    public static GameContent Content()
    {
        // Starts a whole game at the splash as a side effect, so it has to be called before the
        // caller sets up a runtime of its own.
        GameFixture.Start(scene: BuildIndex.Splash);
        return GameObject.Find("Managers")!.GetComponent<SoundClipBinder>()!.content!;
    }

    /// <summary>The log lines written while <paramref name="action"/> runs.</summary>
    public static List<string> Listen(Action action)
    {
        var lines = new List<string>();
        void Add(string line) => lines.Add(line);
        // The event is static, so the handler is taken off in the finally block even if the action
        // throws; otherwise it would go on collecting lines from later tests.
        Engine.Log.LineWritten += Add;
        try
        {
            action();
        }
        finally
        {
            Engine.Log.LineWritten -= Add;
        }

        return lines;
    }
}
