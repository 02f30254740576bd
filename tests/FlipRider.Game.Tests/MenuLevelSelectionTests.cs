/*
 * Checks how the menu turns the stored "levels" value and the star records into open, locked and
 * marked levels, how far the list scrolls, and which panel is shown after a level. A test fills
 * the save store or sets static flags, starts the menu through MenuScreen.Start or
 * GameFixture.Start, and reads the result from the live MainManager. Stored values and flags have
 * to be in place before the frames in which the menu starts, because that is when they are read.
 * Later steps drive the same menu by events, keys, clicks or the wheel.
 */
using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Input;
using FlipRider.Engine.Ui;
using FlipRider.Game.Audio;
using FlipRider.Game.Content.Scenes;
using FlipRider.Game.Core;
using FlipRider.Game.Gameplay;
using FlipRider.Game.Menu;

namespace FlipRider.Game.Tests;

public class MenuLevelSelectionTests
{
    /// <summary>
    /// Looked up again on each use, so after a test reloads the menu scene it gives the new scene's
    /// manager and not the old one.
    /// </summary>
    private static MainManager Menu => MenuScreen.Menu;

    /// <summary>The menu in these tables lists four levels, whatever ships.</summary>
    private const int N = 4;

    /// <summary>
    /// The rows fix the edges. A stored 9 is past the four levels, so all are open, none is marked
    /// and next starts level 4; -2 counts as 0. With 1 stored and a record at index 1 ("3 2"), all
    /// four open without a marker, yet next still starts level 2. A record of 5 shows no stars.
    /// </summary>
    [Theory(DisplayName = "CheckLock opens the levels up to the furthest reached, shows their best stars, marks it and points the next button at it")]
    // stored "levels" (null: absent), star records by index, open levels, marked index (-1: none), level the next button starts, stars shown per open level
    [InlineData(null, "", 1, 0, 1, "0")]
    [InlineData(3, "3 2 1", 4, 3, 4, "3 2 1 0")]
    [InlineData(3, "3 2 1 2", 4, -1, 4, "3 2 1 2")]
    [InlineData(1, "3 2", 4, -1, 2, "3 2 0 0")]
    [InlineData(2, "1", 3, 2, 3, "1 0 0")]
    [InlineData(4, "3 3 3 3", 4, -1, 4, "3 3 3 3")]
    [InlineData(9, "", 4, -1, 4, "0 0 0 0")]
    [InlineData(-2, "", 1, 0, 1, "0")]
    [InlineData(1, "5", 2, 1, 2, "0 0")]
    public void CheckLock(int? levels, string starRecords, int open, int marked, int next, string shown)
    {
        var saved = new Dictionary<string, int>();
        // A null leaves the key out of the store altogether, which is a different case from a
        // stored 0.
        if (levels is { } l)
        {
            saved["levels"] = l;
        }

        var records = starRecords.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();
        for (var i = 0; i < records.Length; i++)
        {
            // Records are keyed by zero-based level index, and levels beyond the given list get no
            // key.
            saved["LevelStar" + i] = records[i];
        }

        var game = MenuScreen.Start(saved, N);
        Assert.Equal(N, Menu.GetLevelLength());
        // currentLevel on the instance is the zero-based index of the last open level, while the
        // static currentlevel checked at the end is the one-based number of the level being
        // started.
        Assert.Equal(open - 1, Menu.currentLevel);
        for (var i = 0; i < N; i++)
        {
            Assert.Equal(i >= open, Menu.levelLock[i]!.ActiveSelf);
            Assert.Equal(i < open, Menu.levelBtns[i]!.Interactable);
            // With marked at -1 no index matches, so this demands that all four markers are off.
            Assert.Equal(i == marked, Menu.levelSelect[i]!.ActiveSelf);
        }

        Assert.Equal(shown, string.Join(' ', Enumerable.Range(0, open).Select(StarsShown)));
        // Identity, not equality: the next button holds the very event object of the level's own
        // button. For next = 2 that is the button at index 1.
        Assert.Same(Menu.levelBtns[next - 1]!.OnClick, Menu.levelNextBtn!.OnClick);

        // The store keeps what it held, in or out of range.
        Assert.Equal(levels ?? 0, game.Store.GetInt("levels"));

        // The list is not open; the next button's shared event is what its press would run.
        Menu.levelNextBtn.OnClick.Invoke();
        Assert.Equal(next, MainManager.currentlevel);
    }

    /// <summary>
    /// Tries each way in on the third level's button, with no saved progress, then proves that none
    /// of them began a scene load.
    /// </summary>
    [Fact(DisplayName = "A locked level cannot be started by the pointer, the keys or a script's press")]
    public void LockedLevel()
    {
        var game = MenuScreen.Start();
        Menu.EventClicks("shopLevels");
        game.Frames(1);
        var locked = Menu.levelBtns[2]!;
        MenuScreen.Click(game, MenuScreen.ScreenCentre(locked.GameObject));
        Assert.False(locked.Press());
        Assert.False(game.Runtime.Ui.IsReachable(locked));

        // Every focus the arrows can reach is an open level or a control of the panel.
        var reached = new HashSet<Button>();
        // Focus is placed by hand on the first level, so the walk with the arrows has a known
        // start.
        game.Runtime.Ui.FocusedButton = Menu.levelBtns[0];
        foreach (var key in new[] { Key.RightArrow, Key.RightArrow, Key.RightArrow, Key.DownArrow, Key.UpArrow, Key.LeftArrow })
        {
            MenuScreen.Key(game, key);
            reached.Add(game.Runtime.Ui.FocusedButton!);
        }

        Assert.DoesNotContain(locked, reached);
        Assert.Equal(BuildIndex.Menu, game.Runtime.Scenes.ActiveBuildIndex);
        // The active scene alone would not prove it, since a load may have been asked for and not
        // yet switched in.
        Assert.Null(game.Runtime.Scenes.PendingLoad);
    }

    /// <summary>
    /// The offset depends on the tens of the stored value, not on the value itself: 10 and 19 both
    /// give 326, and 20 moves on to 689. The rows sit on both sides of the steps at 10, 20 and 50,
    /// and 75 shows that the last value also holds far beyond 50.
    /// </summary>
    [Theory(DisplayName = "The list scrolls to the band of the furthest level: both vertical offsets move to the table's value")]
    [InlineData(0, 0f)]
    [InlineData(9, 0f)]
    [InlineData(10, 326f)]
    [InlineData(19, 326f)]
    [InlineData(20, 689f)]
    [InlineData(35, 1023f)]
    [InlineData(49, 1363f)]
    [InlineData(50, 1702f)]
    [InlineData(75, 2031f)]
    public void Scroll(int levels, float offset)
    {
        MenuScreen.Start(new Dictionary<string, int> { ["levels"] = levels });
        var content = Menu.levelTransform!;
        // Taken before scrolling: if just one of the two vertical offsets moved, the content would
        // be stretched instead of shifted, and its height would differ.
        var height = content.GetRect().Height;
        Menu.SetLevelScroll();
        Assert.Equal(offset, content.OffsetMin.Y);
        Assert.Equal(offset, content.OffsetMax.Y);
        Assert.Equal(Vector2.Zero, new Vector2(content.OffsetMin.X, content.OffsetMax.X));
        Assert.Equal(height, content.GetRect().Height, 3);
    }

    [Fact(DisplayName = "The edge setters keep their odd pairing: top writes the lower corner, bottom the upper one")]
    public void EdgeSetters()
    {
        MenuScreen.Start();
        var content = Menu.levelTransform!;
        // Four different numbers make a swapped corner or axis show up. Top 5 becomes -5 in
        // OffsetMin.Y and right 4 becomes -4 in OffsetMax.X, while left and bottom keep their
        // sign.
        Menu.SetTop(5);
        Menu.SetBottom(7);
        Menu.SetLeft(3);
        Menu.SetRight(4);
        Assert.Equal(new Vector2(3, -5), content.OffsetMin);
        Assert.Equal(new Vector2(-4, 7), content.OffsetMax);
    }

    [Theory(DisplayName = "With the developer switch on, every menu start stores levels as N - 1 and opens every level")]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(40)]
    public void DevUnlock(int levels)
    {
        var game = GameFixture.Start(scene: 1, saved: new Dictionary<string, int> { ["levels"] = levels });
        // The switch must be on before the menu's first frames, so the test uses GameFixture
        // directly; MenuScreen.Start would already have run them.
        Menu.isAllLevelUnlocked = true;
        game.Frames(2);
        var count = Menu.GetLevelLength();
        // The stored 0, 2 or 40 is overwritten in each case with the index of the last level.
        Assert.Equal(count - 1, game.Store.GetInt("levels"));
        Assert.All(Menu.levelLock, l => Assert.False(l!.ActiveSelf));
        Assert.True(Menu.levelSelect[count - 1]!.ActiveSelf);
    }

    /// <summary>
    /// Panel 6 is home, 1 the level list and 9 the daily challenge. The list is shown over home
    /// without a stack entry ("1 6" over "6"), whereas Next pushes home a second time ("6 6"), and
    /// the challenge is pushed on top of whatever is there.
    /// </summary>
    [Theory(DisplayName = "After a level the menu opens level selection, home or the daily challenge: the challenge flag wins over Next, Next over the level-selection button")]
    // keycodeEscape, isNextGarage, isNextDailyChallenege, panels shown, back stack
    [InlineData(false, false, false, "6", "6")]
    [InlineData(true, false, false, "1 6", "6")]
    [InlineData(true, true, false, "6", "6 6")]
    [InlineData(false, true, false, "6", "6 6")]
    [InlineData(true, false, true, "9", "6 9")]
    [InlineData(true, true, true, "9", "6 6 9")]
    public void ReturnPanel(bool escape, bool nextGarage, bool nextChallenge, string shown, string stack)
    {
        // The return flags are static and outlive a game, so leftovers from another test are
        // cleared first.
        GameStatics.ResetAll();
        var game = GameFixture.Start(scene: 1);
        MainManager.keycodeEscape = escape;
        GamePlay.isNextGarage = nextGarage;
        GamePlay.isNextDailyChallenege = nextChallenge;
        // The flags are read and cleared within these frames, which is why they are set after the
        // start but before this call.
        game.Frames(2);
        Assert.Equal(shown, string.Join(' ', MenuScreen.OpenPanels()));
        Assert.Equal(stack, string.Join(' ', MenuScreen.Stack()));
        Assert.False(GamePlay.isNextDailyChallenege);
        Assert.False(GamePlay.isNextGarage);
    }

    [Fact(DisplayName = "Once the menu has opened home after Next, a later return by the level-selection button opens level selection")]
    public void NextGarageServedOnce()
    {
        var game = GameFixture.Start(scene: 1);
        GamePlay.isNextGarage = true;
        game.Frames(2);
        Assert.Equal("6", string.Join(' ', MenuScreen.OpenPanels()));

        // The second return happens in the same game. Were isNextGarage still set, it would win
        // over this flag and the panels would read "6" instead of "1 6".
        MainManager.keycodeEscape = true;
        game.Runtime.Scenes.LoadNow(BuildIndex.Menu);
        game.Frames(2);
        Assert.Equal("1 6", string.Join(' ', MenuScreen.OpenPanels()));
    }

    [Fact(DisplayName = "Shown over home after a level, the list's close button hides it and home is there again")]
    public void CloseAfterReturn()
    {
        var game = GameFixture.Start(scene: 1);
        MainManager.keycodeEscape = true;
        game.Frames(2);
        // Escape does the closing here; one press must take the list away and leave home as the
        // one open panel.
        MenuScreen.Key(game, Key.Escape);
        Assert.Equal([6], MenuScreen.OpenPanels());
        Assert.True(Menu.quitButton!.ActiveSelf);
    }

    [Fact(DisplayName = "A long list scrolls with the wheel over it, not past its ends, and the arrows scroll it to reach the next row")]
    public void LongList()
    {
        var game = MenuScreen.Start(new Dictionary<string, int> { ["levels"] = 24 });
        // The content hangs on the Managers object of a running game, so a first start is needed
        // before the menu can be registered again with 25 levels.
        var content = GameObject.Find("Managers")!.GetComponent<SoundClipBinder>()!.content!;
        game.Runtime.Scenes.Register(BuildIndex.Menu, new MenuSceneBuilder(content) { LevelCount = 25 });
        game.Runtime.Scenes.LoadNow(BuildIndex.Menu);
        game.Frames(2);
        Assert.Equal(25, Menu.GetLevelLength());
        MenuScreen.Find("LevelsButton").Press();
        game.Frames(1);

        // Levels 24 and up lie in the third band: the garage's way in scrolled there.
        Assert.Equal(689f, Menu.levelTransform!.OffsetMax.Y);
        // Undoes the scroll to 689, so the wheel checks begin at the top of the list.
        Menu.SetTop(0);
        Menu.SetBottom(0);

        var viewport = MenuScreen.ScreenCentre(GameObject.Find("LevelScroll")!);
        game.Runtime.Input.SetPointer(viewport, false);
        // The upper edge measures the movement: a positive delta at the top must leave it alone,
        // and a negative one must raise it.
        var top = Menu.levelTransform.GetRect().YMax;
        game.Runtime.Input.ScrollDelta = 1;
        game.Frames(1);
        Assert.Equal(top, Menu.levelTransform.GetRect().YMax);
        game.Runtime.Input.ScrollDelta = -1;
        game.Frames(1);
        game.Runtime.Input.ScrollDelta = 0;
        Assert.True(Menu.levelTransform.GetRect().YMax > top);
        game.Runtime.Input.ScrollDelta = -100;
        game.Frames(1);
        game.Runtime.Input.ScrollDelta = 0;
        var viewRect = GameObject.Find("LevelScroll")!.GetComponent<RectTransform>()!.GetRect();
        // After a delta of -100 the content stops with its lower edge on the viewport's lower
        // edge, to two decimals.
        Assert.Equal(viewRect.YMin, Menu.levelTransform.GetRect().YMin, 2);

        // Back to the top; from level 6 (second row) the down arrow must scroll to reach level 11.
        Menu.SetTop(0);
        Menu.SetBottom(0);
        game.Runtime.Ui.FocusedButton = Menu.levelBtns[5];
        MenuScreen.Key(game, Key.DownArrow);
        Assert.Same(Menu.levelBtns[10], game.Runtime.Ui.FocusedButton);
        // Focus could move to a button that is still out of view, so reachability is checked as
        // well. The step from index 5 to 10 also shows that a row holds five levels.
        Assert.True(game.Runtime.Ui.IsReachable(Menu.levelBtns[10]!));
    }

    /// <summary>
    /// Counts the active ones among the first three children of the level's star group; level is a
    /// zero-based index, and the group must have at least three children.
    /// </summary>
    private static int StarsShown(int level)
    {
        var group = Menu.stars[level]!.Transform;
        return Enumerable.Range(0, 3).Count(c => group.GetChild(c).GameObject.ActiveSelf);
    }
}
