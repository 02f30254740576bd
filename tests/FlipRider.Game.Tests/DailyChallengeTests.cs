/*
 * Exercises the daily challenge panel: its fifteen slots, the 24-hour wait between openings, the
 * star milestones, scrolling and key navigation. Each test starts the menu through Start, which
 * puts in a hand-set clock and a seeded store before the first frames; tests of later openings
 * then move the clock and let game seconds pass so that a check runs. Results are read from the
 * store and from the drawn slots. The store keys count differently: ChallengeOpened and
 * ChallengeStars go by slot from 0, ChallengePlayed from 1, so slot 0's completion is
 * ChallengePlayed1.
 */
using FlipRider.Engine;
using FlipRider.Engine.Input;
using FlipRider.Engine.Localization;
using FlipRider.Engine.Services;
using FlipRider.Engine.Storage;
using FlipRider.Engine.Ui;
using FlipRider.Game.Core;
using FlipRider.Game.Gameplay;
using FlipRider.Game.Garage;
using FlipRider.Game.Menu;
using FlipRider.Game.Rewards;

namespace FlipRider.Game.Tests;

public class DailyChallengeTests
{
    private const int L = 15;
    /// <summary>
    /// The base time: with a claim seeded at T, a clock at T + 1 h is still waiting and one at T +
    /// 24 h is due.
    /// </summary>
    private static readonly DateTime T = new(2026, 5, 10, 21, 30, 0);

    private static DailyChallenge Daily => DailyChallenge.Instance ?? throw new InvalidOperationException("No daily challenge.");

    private static MainManager Menu => MenuScreen.Menu;

    /// <summary>The menu started at <paramref name="now"/> with the store seeded first; the start hooks have run.</summary>
    private static (GameFixture Game, ManualClock Clock) Start(DateTime now, Action<MemorySaveStore>? seed = null, IAnalyticsService? analytics = null)
    {
        var game = GameFixture.Start(scene: BuildIndex.Menu, analytics: analytics);
        var clock = new ManualClock(now);
        // Clock and seed must be in place before the two frames below, because the start hooks
        // read them while those frames run. Seeding afterwards would test a later redraw and not
        // the start.
        game.Runtime.Clock = clock;
        seed?.Invoke(game.Store);
        game.Frames(2);
        return (game, clock);
    }

    private static void Claimed(MemorySaveStore store, DateTime at) =>
        store.SetString(PlayerPrefsManager.DailyChallengeDateTimeKey, PlayerPrefsManager.FormatClaimTime(at));

    /// <summary>
    /// Marks slots 0 to slots - 1 as open. The count is a key of its own that follows the number of
    /// slots unless the caller gives another.
    /// </summary>
    private static void Open(MemorySaveStore store, int slots, int? count = null)
    {
        for (var i = 0; i < slots; i++)
        {
            store.SetInt("ChallengeOpened" + i, 1);
        }

        store.SetInt("DailyChallengeCount", count ?? slots);
    }

    /// <summary>Every bike of the catalogue owned, so a bike milestone has nothing to draw.</summary>
    private static void OwnAll(MemorySaveStore store)
    {
        for (var b = 0; b < BikeCatalogue.Entries.Count; b++)
        {
            store.SetInt("Bike" + b, 1);
        }
    }

    private static void Stars(MemorySaveStore store, params int[] perSlot)
    {
        for (var i = 0; i < perSlot.Length; i++)
        {
            store.SetInt("ChallengeStars" + i, perSlot[i]);
        }
    }

    /// <summary>What slot i shows: "locked", "timer", "new" (yellow, "New Challenge"), "done" (green, "Challenge"), with the lock noted.</summary>
    private static string Slot(int i)
    {
        var d = Daily;
        var button = d.challengeBtns[i];
        // Caption and colour must agree for "new" or "done"; any other pair comes out as "odd:"
        // with the caption key, so a failed comparison shows what was drawn. With the button
        // hidden the timer decides: an active timer under an active lock gives "timer+lock", and
        // neither button nor timer gives "none".
        var shown = button.GameObject.ActiveSelf ? Caption(button) switch
        {
            DailyChallenge.NewChallengeEntry when button.TargetGraphic!.Color == DailyChallenge.OpenColor => "new",
            DailyChallenge.ChallengeEntry when button.TargetGraphic!.Color == DailyChallenge.PlayedColor => "done",
            var other => "odd:" + other,
        } : d.timerSection[i].ActiveSelf ? "timer" : "none";
        return d.locks[i].ActiveSelf ? shown + "+lock" : shown;
    }

    /// <summary>
    /// Takes the text's key and not the words on screen, so the result does not hang on the
    /// language.
    /// </summary>
    private static string Caption(Button button) => button.Transform.GetChild(0).GameObject.GetComponent<LocalizedText>()!.Key;

    private static int StarsShown(int i) =>
        Enumerable.Range(0, 3).Count(s => Daily.starSections[i].Transform.GetChild(s).GameObject.ActiveSelf);

    /// <summary>
    /// The null row leaves the claim key out of the store, the other puts in text that cannot be
    /// read as a time. Both must end the same way, with the clock's own time stored.
    /// </summary>
    [Theory(DisplayName = "First run, or a claim time that cannot be read: now is stored, slot 0 is new with the home marker, slot 1 counts down from 23:59:59 under its lock, the rest are locked")]
    [InlineData(null)]
    [InlineData("the 5th of never")]
    public void FirstRun(string? claim)
    {
        var (game, _) = Start(T, s =>
        {
            if (claim != null)
            {
                s.SetString(PlayerPrefsManager.DailyChallengeDateTimeKey, claim);
            }
        });
        Assert.Equal(PlayerPrefsManager.FormatClaimTime(T), game.Store.GetString(PlayerPrefsManager.DailyChallengeDateTimeKey));
        Assert.Equal(L, Daily.locks.Count);
        Assert.Equal(["new", "timer+lock", "none+lock"], new[] { 0, 1, 2 }.Select(Slot));
        Assert.All(Enumerable.Range(2, L - 2), i => Assert.Equal("none+lock", Slot(i)));
        Assert.True(Daily.notificationImage!.ActiveSelf);
        Assert.Same(Daily.timerSection[1].Transform.GetChild(1).GameObject.GetComponent<Text>(), Daily.timerText);
        Assert.Equal("23:59:59", Daily.timerText!.Value);
        Assert.Equal(1000, game.Store.GetInt("Currency"));
    }

    [Fact(DisplayName = "A slot opens once 24 h have passed, at the next check: the played slot turns green, the new one yellow, the next counts down afresh; a jump of days opens one")]
    public void SlotAfterADay()
    {
        // One second short of a full day, so slot 1 still counts down. Its lock is gone because
        // slot 0 has been played; on a first run, with slot 0 unplayed, the same slot shows
        // "timer+lock".
        var (game, clock) = Start(T.AddHours(24).AddSeconds(-1), s =>
        {
            Claimed(s, T);
            s.SetInt("ChallengePlayed1", 1);
            Stars(s, 2);
        });
        Assert.Equal(["done", "timer", "none+lock"], new[] { 0, 1, 2 }.Select(Slot));
        Assert.Equal(1, PlayerPrefsManager.Instance!.GetDailChallengeCount());
        Assert.Equal(2, StarsShown(0));

        // Exactly 24 hours is enough. Moving the clock opens nothing until a check runs, and 5.1 s
        // of game time covers one.
        clock.Now = T.AddHours(24);
        game.Seconds(5.1);
        Assert.Equal(1, game.Store.GetInt("ChallengeOpened1"));
        Assert.Equal(2, game.Store.GetInt("DailyChallengeCount"));
        Assert.Equal(PlayerPrefsManager.FormatClaimTime(clock.Now), game.Store.GetString(PlayerPrefsManager.DailyChallengeDateTimeKey));
        Assert.Equal(["done", "new", "timer+lock", "none+lock"], new[] { 0, 1, 2, 3 }.Select(Slot));
        Assert.True(Daily.notificationImage!.ActiveSelf);
        Assert.Equal("23:59:59", Daily.timerText!.Value);
        Assert.Same(Daily.timerSection[2].Transform.GetChild(1).GameObject.GetComponent<Text>(), Daily.timerText);

        // The opening stored the new now: a clock set days ahead opens one slot, not one per check.
        clock.Now = T.AddDays(5);
        // Twenty seconds cover several checks, yet the count may only go from 2 to 3.
        game.Seconds(20);
        Assert.Equal(3, game.Store.GetInt("DailyChallengeCount"));
    }

    [Fact(DisplayName = "With every slot played, no marker; the last slot's completion is drawn; with all open no countdown is written")]
    public void LastSlot()
    {
        // One hour after the claim no new cycle can begin. NewCycle opens and plays the same slots
        // but starts at 24 hours.
        var (_, _) = Start(T.AddHours(1), s =>
        {
            Claimed(s, T);
            Open(s, L);
            for (var n = 1; n <= L; n++)
            {
                s.SetInt("ChallengePlayed" + n, 1);
            }
        });
        Assert.All(Enumerable.Range(0, L), i => Assert.Equal("done", Slot(i)));
        Assert.False(Daily.notificationImage!.ActiveSelf);
        Assert.All(Daily.timerSection, t => Assert.Equal("00:00:00", t.Transform.GetChild(1).GameObject.GetComponent<Text>()!.Value));
    }

    [Fact(DisplayName = "After the last slot a cool-down starts a new cycle: slot 0 new again, every completion cleared (the last one too), and the 3-star milestone pays again")]
    public void NewCycle()
    {
        var (game, _) = Start(T.AddHours(24), s =>
        {
            Claimed(s, T);
            Open(s, L);
            for (var n = 1; n <= L; n++)
            {
                s.SetInt("ChallengePlayed" + n, 1);
            }

            Stars(s, 3);
            // At 4 the milestones are all paid. The new cycle sets this back to 0, and the 3 stars
            // kept on slot 0 then pay the first row in the same start, which is why the store
            // reads 1 below and not 0.
            s.SetInt("DailyChallengeReward", 4);
        });
        Assert.Equal(1, game.Store.GetInt("DailyChallengeCount"));
        // Runs from 0 to L inclusive, since the last slot's completion is ChallengePlayed15;
        // stopping at L - 1 would miss it.
        Assert.All(Enumerable.Range(0, L + 1), n => Assert.Equal(0, game.Store.GetInt("ChallengePlayed" + n)));
        Assert.All(Enumerable.Range(1, L), i => Assert.Equal(0, game.Store.GetInt("ChallengeOpened" + i)));
        Assert.Equal(1, game.Store.GetInt("ChallengeOpened0"));
        Assert.Equal(["new", "timer+lock", "none+lock"], new[] { 0, 1, 2 }.Select(Slot));
        Assert.Equal("none+lock", Slot(L - 1));
        Assert.Equal(3, StarsShown(0));

        // Stars stay from cycle to cycle, so the first milestone is reached at once.
        Assert.Equal(1, game.Store.GetInt("DailyChallengeReward"));
        Assert.Equal(1000 + 15000, game.Store.GetInt("Currency"));
        Assert.True(Menu.Panels[MenuPanel.CoinPopup]!.ActiveSelf);
        Assert.Equal("15000", InventoryManager.Instance!.infoText!.Value);
    }

    /// <summary>
    /// Here t counts the milestones already paid, and the rows fall at 3, 15, 30 and 45 stars. Four
    /// slots of 3 and one of 2 make 14, so t = 1 pays nothing; a fifth 3 makes 15 and pays 30000.
    /// With 45 stars and t = 0 only the first 15000 comes, as one redraw pays one row. At t = 4
    /// nothing is left to pay.
    /// </summary>
    [Theory(DisplayName = "One milestone a redraw, the first row the stars reach; with every bike owned the bike rows pay 45000 coins; t advances either way")]
    [InlineData("2", 0, 0, 0)]
    [InlineData("3", 0, 15000, 1)]
    [InlineData("3 3 3 3 3 3 3 3 3 3 3 3 3 3 3", 0, 15000, 1)]
    [InlineData("3 3 3 3 2", 1, 0, 1)]
    [InlineData("3 3 3 3 3", 1, 30000, 2)]
    [InlineData("3 3 3 3 3 3 3 3 3 3", 2, 45000, 3)]
    [InlineData("3 3 3 3 3 3 3 3 3 3 3 3 3 3 2", 3, 0, 3)]
    [InlineData("3 3 3 3 3 3 3 3 3 3 3 3 3 3 3", 3, 45000, 4)]
    [InlineData("3 3 3 3 3 3 3 3 3 3 3 3 3 3 3", 4, 0, 4)]
    public void Milestones(string stars, int t, int paid, int after)
    {
        var perSlot = stars.Split(' ').Select(int.Parse).ToArray();
        var (game, _) = Start(T, s =>
        {
            OwnAll(s);
            Stars(s, perSlot);
            s.SetInt("DailyChallengeReward", t);
        });
        Assert.Equal(perSlot.Sum(), Daily.starCount);
        Assert.Equal(perSlot.Sum(), Daily.rewardSlider!.Value);
        Assert.Equal(1000 + paid, game.Store.GetInt("Currency"));
        Assert.Equal(after, game.Store.GetInt("DailyChallengeReward"));
        Assert.Equal(paid > 0, Menu.Panels[MenuPanel.CoinPopup]!.ActiveSelf);
        Assert.Equal(1000 + paid, int.Parse(InventoryManager.Instance!.currencyText!.Value));
        // A bike popup opens a second after its reward, so the test waits past that before it says
        // there is none.
        game.Seconds(1.2);
        Assert.False(Menu.Panels[MenuPanel.BikeReward]!.ActiveSelf);
    }

    [Fact(DisplayName = "A stored star value outside 1 to 3 counts nothing and leaves that slot's stars as they were drawn")]
    public void StarOutOfRange()
    {
        var (game, clock) = Start(T, s => Stars(s, 3, 3, 3, 3, 2));
        Assert.Equal(2, StarsShown(4));
        Assert.Equal(14, Daily.starCount);

        // Both values lie outside 1 to 3. The clock then moves on a day so that a slot opens and
        // the stars are drawn again: the total falls from 14 to 3 + 3 + 3 + 3 = 12, while slot 4
        // still shows its 2 old stars.
        game.Store.SetInt("ChallengeStars4", 7);
        game.Store.SetInt("ChallengeStars5", -1);
        clock.Now = T.AddHours(24);
        game.Seconds(5.1);
        Assert.Equal(2, game.Store.GetInt("DailyChallengeCount"));
        Assert.Equal(12, Daily.starCount);
        Assert.Equal((2, 0), (StarsShown(4), StarsShown(5)));
    }

    [Fact(DisplayName = "The bike milestone with a bike locked: it becomes owned, the reward popup opens a second later, and the event carries 30")]
    public void BikeMilestone()
    {
        var analytics = new MemoryAnalyticsService();
        var (game, clock) = Start(T, s =>
        {
            OwnAll(s);
            // Nine slots of 3 and one of 2 make 29, one short of the 30 that the row at t = 2
            // needs.
            Stars(s, 3, 3, 3, 3, 3, 3, 3, 3, 3, 2);
            s.SetInt("DailyChallengeReward", 2);
        }, analytics);
        var garage = InventoryManager.Instance!;
        // Bike 2 becomes the only one not owned, so the draw has a single possible result and the
        // test can name it. This waits until after the start because it changes the garage the
        // menu has set up.
        garage.bikeData[2] = new Bike_Data();
        PlayerPrefsManager.Instance!.SetBikeLocked(2);
        game.Seconds(5.5);
        Assert.Equal(2, game.Store.GetInt("DailyChallengeReward"));

        game.Store.SetInt("ChallengeStars9", 3);
        clock.Now = T.AddHours(24);
        // Five seconds take in the check that pays but end before the popup's one-second delay is
        // over, so the popup is still closed here and open 1.1 s later.
        game.Seconds(5);
        Assert.Equal(3, game.Store.GetInt("DailyChallengeReward"));
        Assert.Equal(1, game.Store.GetInt("Bike2"));
        Assert.Equal(1000, game.Store.GetInt("Currency"));
        Assert.Same(garage.bikeSprites[2], garage.challengeBikeRewardImage!.Sprite);
        Assert.Contains("DailyChallengeReward_30", analytics.Events);
        Assert.False(Menu.Panels[MenuPanel.BikeReward]!.ActiveSelf);
        game.Seconds(1.1);
        Assert.True(Menu.Panels[MenuPanel.BikeReward]!.ActiveSelf);
    }

    /// <summary>
    /// Slots stand three to a row, and count is the index of the next one to open: 7 / 3 gives row
    /// 2, moved by 496, and 12 / 3 gives row 4, moved by 879. A count of 15 has no next slot and
    /// stays at the last row.
    /// </summary>
    [Theory(DisplayName = "Opening the panel scrolls to the row of the next slot: none below 3, 496 at 7, 879 with every slot open")]
    [InlineData(2, 2, 0)]
    [InlineData(3, 3, 245)]
    [InlineData(7, 7, 496)]
    [InlineData(11, 11, 748)]
    [InlineData(12, 12, 879)]
    [InlineData(L, L, 879)]
    public void Scroll(int opened, int count, float moved)
    {
        Start(T.AddHours(1), s =>
        {
            Claimed(s, T);
            Open(s, opened, count);
        });
        Menu.OpenPanel(MenuPanel.DailyChallenge);
        var content = Daily.contentTransform!;
        Assert.Equal((moved, moved), (content.OffsetMin.Y, content.OffsetMax.Y));
    }

    [Fact(DisplayName = "By keys: the arrows walk the rows of a list taller than its view, scrolling it both ways, and Enter plays the focused slot as a challenge")]
    public void Keys()
    {
        var (game, _) = Start(T.AddHours(1), s =>
        {
            Claimed(s, T);
            Open(s, L);
        });
        MenuScreen.Click(game, "DailyChallengeButton");
        Assert.Equal([MenuPanel.DailyChallenge], MenuScreen.OpenPanels());

        // Opened with every slot open the list shows its end, and the keys start on the newest slot;
        // Up climbs the rows, scrolling the list back to its top, and Left walks the top row.
        for (var i = 0; i < 8 && game.Runtime.Ui.FocusedButton != Daily.challengeBtns[2]; i++)
        {
            // From slot 14 the way up is 11, 8, 5, 2. The bound of 8 presses leaves room for one
            // that only takes the focus, and ends the loop if the navigator does not get there.
            MenuScreen.Key(game, Key.UpArrow);
        }

        MenuScreen.Key(game, Key.LeftArrow);
        MenuScreen.Key(game, Key.LeftArrow);
        Assert.Same(Daily.challengeBtns[0], game.Runtime.Ui.FocusedButton);
        // From slot 0, Down goes to 3, 6, 9 and 12, and Right then reaches 13, whose level is 13 +
        // 1 = 14.
        for (var i = 0; i < 4; i++)
        {
            MenuScreen.Key(game, Key.DownArrow);
        }

        MenuScreen.Key(game, Key.RightArrow);
        Assert.Same(Daily.challengeBtns[13], game.Runtime.Ui.FocusedButton);
        MenuScreen.Key(game, Key.Enter);
        Assert.True(Daily.isDailChallenge);
        Assert.Equal(14, MainManager.currentlevel);
    }

    /// <summary>
    /// With six slots open the next is slot 6, in row 2, so the list opens scrolled past slots 0 to
    /// 5. The first arrow therefore has no slot to move from: it brings slot 5 back into view and
    /// focuses it, and the second key makes the first real move, to slot 4.
    /// </summary>
    [Fact(DisplayName = "By keys, when the rows in view hold no open slot, the first arrow scrolls the newest open slot into view and takes it")]
    public void KeysFindTheNewestSlot()
    {
        var (game, _) = Start(T.AddHours(1), s =>
        {
            Claimed(s, T);
            Open(s, 6);
        });
        Menu.OpenPanel(MenuPanel.DailyChallenge);
        Assert.Equal(496, Daily.contentTransform!.OffsetMin.Y);
        game.Frames(1);
        Assert.False(game.Runtime.Ui.IsReachable(Daily.challengeBtns[5]));
        MenuScreen.Key(game, Key.DownArrow);
        Assert.Same(Daily.challengeBtns[5], game.Runtime.Ui.FocusedButton);
        Assert.True(game.Runtime.Ui.IsReachable(Daily.challengeBtns[5]));
        MenuScreen.Key(game, Key.LeftArrow);
        Assert.Same(Daily.challengeBtns[4], game.Runtime.Ui.FocusedButton);
    }

    /// <summary>
    /// Each pass starts a fresh menu, because pressing a slot leaves it for the ride. Level i + 1
    /// is child i of the levels object.
    /// </summary>
    [Fact(DisplayName = "Every slot plays level i + 1 in challenge mode, and each such level loads and rides")]
    public void EverySlotLoadsItsLevel()
    {
        for (var i = 0; i < L; i++)
        {
            var (game, _) = Start(T.AddHours(1), s =>
            {
                Claimed(s, T);
                Open(s, L);
            });
            Menu.OpenPanel(MenuPanel.DailyChallenge);
            Assert.True(Daily.challengeBtns[i].Press());
            Assert.True(game.Runtime.RunUntil(() => GamePlay.ins != null, 10));
            game.Seconds(1.5);
            Assert.Equal(i + 1, MainManager.currentlevel);
            Assert.True(DailyChallenge.IsChallengeRun);
            Assert.True(GamePlay.ins!.Levels_gameobj!.Transform.GetChild(i).GameObject.ActiveSelf);
            Assert.Equal("riding", RunState.Of(game.Runtime));
        }
    }

    [Fact(DisplayName = "Challenge 1 ridden to the finish, then Next: the menu opens the panel with slot 0 green, its stars apart from the level's, and level mode again")]
    public void RideChallengeThenNext()
    {
        var (game, _) = Start(T);
        MenuScreen.Click(game, "DailyChallengeButton");
        MenuScreen.Click(game, "ChallengeButton0");
        Assert.True(game.Runtime.RunUntil(() => GamePlay.ins != null, 10));
        game.Runtime.Input.SetVirtualButton("Gas", true);
        Assert.True(game.Runtime.RunUntil(() => RunState.Of(game.Runtime) == "complete", maxFrames: 60 * 60));
        game.Runtime.Input.SetVirtualButton("Gas", false);
        // The panel shows 2 s after the finish, its "no thanks" 2 s after that.
        game.Seconds(4.2);
        MenuScreen.Click(game, "TapToContinue");
        // The scene index alone is not enough: the menu's manager must also have its backStack
        // before the open panels can be read. Two more frames then let the panel draw.
        Assert.True(game.Runtime.RunUntil(() => game.Runtime.Scenes.ActiveBuildIndex == BuildIndex.Menu && MainManager.Instance?.backStack != null, 10));
        game.Frames(2);

        // The number of stars depends on how the ride went, so it is read from the store and the
        // checks below follow from it.
        var stars = game.Store.GetInt("ChallengeStars0");
        Assert.InRange(stars, 1, 3);
        Assert.Equal(stars, StarsShown(0));
        Assert.Equal("done", Slot(0));
        Assert.Equal(1, game.Store.GetInt("ChallengePlayed1"));

        // Three stars reach the first milestone: its coin popup shows over the panel.
        Assert.Equal(stars == 3 ? [MenuPanel.CoinPopup, MenuPanel.DailyChallenge] : [MenuPanel.DailyChallenge], MenuScreen.OpenPanels());
        // Level progress must stay untouched by a challenge: no star entry for the level and its
        // counter still at 0.
        Assert.False(game.Store.HasKey("LevelStar0"));
        Assert.Equal(0, game.Store.GetInt("levels"));
        Assert.False(DailyChallenge.IsChallengeRun);
        Assert.False(Daily.notificationImage!.ActiveSelf);
    }
}
