/*
 * Checks the prize wheel from the press of its button to the prize: the 20-hour wait, the choice
 * of a piece, the turning disc, the payment and the popups and sounds that follow. Most tests
 * start the menu on a fixed clock, often with a fresh wheel over ten test bikes, then let the game
 * run past the 8-second spin and compare coins and bike locks with the piece that stopped under
 * the pointer. WheelManager handles the claim and the payment, while PickerWheel chooses the piece
 * and turns. Bike pieces are drawn again when a spin stops, so a test reads what a piece holds
 * before that moment. One test runs the whole program headless and reads its report and save.
 */
using System.Text.Json;
using FlipRider.Desktop;
using FlipRider.Engine;
using FlipRider.Engine.Audio;
using FlipRider.Engine.Services;
using FlipRider.Engine.Storage;
using FlipRider.Engine.Ui;
using FlipRider.Game.Ads;
using FlipRider.Game.Analytics;
using FlipRider.Game.Audio;
using FlipRider.Game.Core;
using FlipRider.Game.Garage;
using FlipRider.Game.Menu;
using FlipRider.Game.Rewards;

namespace FlipRider.Game.Tests;

public class WheelTests
{
    /// <summary>
    /// Holding the time of day still lets the claim times and the countdown be compared as exact
    /// text.
    /// </summary>
    private static readonly DateTime Now = new(2026, 5, 4, 12, 0, 0);

    private static WheelManager Wheel => WheelManager.Instance ?? throw new InvalidOperationException("No wheel.");

    /// <summary>
    /// Goes through the manager on each use, so once WithBikes has swapped the widget this means
    /// the test's own wheel.
    /// </summary>
    private static PickerWheel Widget => Wheel.spinWheelWidget!;

    private static InventoryManager Garage => InventoryManager.Instance!;

    /// <summary>
    /// Reads the saved balance and not a field of the scene, so it still works after the menu has
    /// been left.
    /// </summary>
    private static int Coins(GameFixture game) => game.Store.GetInt("Currency");

    /// <summary>Hands out one fraction of every float range asked, and the lower bound of every integer range.</summary>
    private sealed class FractionRandom(float fraction) : IRandomSource
    {
        /// <summary>
        /// Integer draws become fixed, so a pick from a list by index takes its first entry.
        /// </summary>
        public int Range(int minInclusive, int maxExclusive) => minInclusive;

        /// <summary>
        /// A fraction of 0 gives min, 0.5 the middle and 1 max itself, which lets a test stop the
        /// wheel at either end of a piece's spread.
        /// </summary>
        public float Range(float min, float max) => min + (fraction * (max - min));
    }

    /// <summary>
    /// The menu on a fixed clock, the last spin <paramref name="spunHoursAgo"/> ago (never when null), over a
    /// catalogue of ten bikes of which bikes 6 to 9 are not owned. The wheel is a fresh one built over that
    /// catalogue, so its first build offers bikes whatever the game ships.
    /// </summary>
    private static GameFixture WithBikes(double? spunHoursAgo = null, int seed = 1, IAnalyticsService? analytics = null)
    {
        // The order matters: the menu, then the seed, the catalogue and the locks, and the widget
        // last. Its first build reads all of these when it decides which bikes to offer.
        var game = Menu(spunHoursAgo, analytics);
        game.Runtime.Random = new SeededRandom(seed);
        Garage.bikeData = Enumerable.Range(0, 10).Select(_ => new Bike_Data()).ToList();
        for (var b = 0; b < 10; b++)
        {
            if (b >= 6)
            {
                PlayerPrefsManager.Instance!.SetBikeLocked(b);
            }
            else
            {
                PlayerPrefsManager.Instance!.SetBikeUnlocked(b);
            }
        }

        // The disc and its size are in place before the single frame below runs, so the widget has
        // them when it builds its pieces.
        var widget = new GameObject("TestWheel").AddComponent<PickerWheel>();
        widget.wheelCircle = RectTransform.Create("Disc", widget.GameObject);
        widget.wheelCircle.SizeDelta = new(400, 400);
        Wheel.spinWheelWidget = widget;
        game.Frames(1);
        return game;
    }

    /// <summary>The menu on a fixed clock, with the last spin <paramref name="spunHoursAgo"/> ago (never when null).</summary>
    private static GameFixture Menu(double? spunHoursAgo = null, IAnalyticsService? analytics = null)
    {
        var game = GameFixture.Start(scene: BuildIndex.Menu, analytics: analytics);
        // The clock and the last claim are set on a running game, and the menu is then loaded a
        // second time. The wheel therefore starts up with these values and not with those of the
        // first load.
        game.Runtime.Clock = new ManualClock(Now);
        // Null leaves the claim time unset, which the wheel takes as never having spun.
        if (spunHoursAgo is { } h)
        {
            game.Store.SetString(PlayerPrefsManager.SpinWheelDateTimeKey, PlayerPrefsManager.FormatClaimTime(Now.AddHours(-h)));
        }

        game.Runtime.Scenes.LoadNow(BuildIndex.Menu);
        game.Frames(2);
        return game;
    }

    /// <summary>Only piece <paramref name="index"/> keeps a chance, so the zero-chance rule hands every pick to it.</summary>
    private static void Force(int index)
    {
        // Only the chances change; the weights behind the draw stay as first built, so a draw can
        // still hit a zero piece and is then passed on. Drawing the pieces again sets new chances
        // for the bike pieces, so Force must come after that and before each spin it should steer.
        foreach (var piece in Widget.wheelPieces)
        {
            piece.Chance = piece.Index == index ? 1f : 0f;
        }
    }

    [Fact(DisplayName = "First launch: ready with the home marker and no countdown; the first press spins at once (a second press does nothing), starts the 20 h wait and pays the piece under the pointer once")]
    public void FirstLaunch()
    {
        var game = Menu();
        MenuScreen.Menu.OpenPanel(MenuPanel.SpinWheel);
        var button = Wheel.uiSpinButton!;
        Assert.True(Wheel.isSpinReady);
        // The marker hangs on the home screen's wheel button, and the video picture is hidden
        // because the first spin is free.
        Assert.Equal(("SpinWheelButton", true, false), (Wheel.rewardsNotification!.Transform.Parent!.GameObject.Name, Wheel.rewardsNotification.ActiveSelf, Wheel.videoAdImage!.ActiveSelf));
        Assert.Equal("", Wheel.timerText!.Value);
        Assert.False(Wheel.CoolDown.IsCheckRunning || Wheel.CoolDown.IsTimerRunning);

        var coins = Coins(game);
        var start = Widget.Rotation;
        // The first press starts the spin within the call and takes the button out of use, so the
        // second returns false although no frame has run between them.
        Assert.True(button.Press());
        Assert.False(button.Press());
        Assert.True(Widget.IsSpinning);
        // The bike pieces are drawn afresh when the wheel stops: what a piece held is read now.
        var held = Widget.wheelPieces.Select(p => (p.IsBike, p.Amount)).ToArray();
        Assert.NotEqual("", game.Store.GetString(PlayerPrefsManager.SpinWheelDateTimeKey));
        // No frame has passed since the press, yet the text already shows the 20-hour wait with
        // its first second begun.
        Assert.Equal("19:59:59", Wheel.timerText.Value);
        Assert.Equal((false, true), (Wheel.rewardsNotification.ActiveSelf, Wheel.videoAdImage.ActiveSelf));

        // Half way through the quartic in-out curve the wheel has turned half of its way.
        game.Seconds(4);
        var half = Widget.Rotation;
        // Together with the 4 s above this makes 8.1 s, just past the end of the 8-second spin.
        game.Seconds(4.1);
        Assert.False(Widget.IsSpinning);
        var target = Widget.Rotation;
        Assert.InRange(half, ((start + target) / 2) - 50, ((start + target) / 2) + 50);
        // The rotation falls as the wheel turns, so start minus target is positive. A spin of 8 s
        // covers 5760 degrees, which is 16 turns, give or take one turn to reach the chosen piece.
        Assert.InRange(start - target, 5760 - 360, 5760 + 360);
        // A tick for every border that passed the pointer: seven a turn.
        var borders = (start - target) / 360 * 7;
        Assert.InRange(Widget.TickCount, borders - 1.5, borders + 1.5);

        var paid = held[Widget.PieceUnderPointer(target)];
        // Amount has two meanings: for a bike piece it is the bike's index, otherwise it is a
        // number of coins.
        if (paid.IsBike)
        {
            Assert.Equal(1, PlayerPrefsManager.Instance!.GetBikeUnlocked(paid.Amount));
        }
        else
        {
            Assert.Equal(coins + paid.Amount, Coins(game));
            Assert.True(Garage.infoSpinPopUp!.ActiveSelf);
            Assert.Equal(paid.Amount.ToString(), Garage.infoSpinText!.Value);
        }

        Assert.True(button.Interactable);
        Assert.False(Wheel.isSpinReady);
        var after = Coins(game);
        // Ten more seconds without a press show that a finished spin is not paid a second time.
        game.Seconds(10);
        Assert.Equal(after, Coins(game));
    }

    [Fact(DisplayName = "Waiting, the button asks for video 9; the video's spin restarts the wait from its own moment, counted down once, and a repeated reward mid-spin pays nothing more")]
    public void AdSpinCountedOnce()
    {
        var game = WithBikes(spunHoursAgo: 2);
        // Gives the wheel's button an ad manager to ask; the number of the requested video can
        // then be read from it.
        var ads = new GameObject("Ads").AddComponent<Ads_Manager>();
        MenuScreen.Menu.OpenPanel(MenuPanel.SpinWheel);
        game.Frames(1);
        Assert.False(Wheel.isSpinReady);
        Assert.True(Wheel.videoAdImage!.ActiveSelf);
        // Two of the 20 hours are gone, leaving 18. The last digit is left open because some
        // frames have already run.
        Assert.StartsWith("17:59:5", Wheel.timerText!.Value);

        Assert.True(Wheel.uiSpinButton!.Press());
        // The press records the request and nothing more. The wheel stays still until the reward
        // calls SpinWheel.
        Assert.Equal(9, ads.rewardNumber);
        Assert.False(Widget.IsSpinning);

        // The reward of video 9, as the dispatch pays it.
        Force(4);
        var coins = Coins(game);
        Wheel.SpinWheel();
        // The wait now starts from the moment of the video's spin and no longer from the claim two
        // hours earlier.
        Assert.Equal(PlayerPrefsManager.FormatClaimTime(Now), game.Store.GetString(PlayerPrefsManager.SpinWheelDateTimeKey));
        Assert.Equal("19:59:59", Wheel.timerText.Value);
        game.Seconds(1);
        Assert.Equal("19:59:58", Wheel.timerText.Value);

        // A second claim at the same moment: the wait counts from it, still once a frame.
        Wheel.SpinWheel();
        game.Seconds(1);
        // The second claim set the text back to 19:59:59 and one second has passed. Two countdowns
        // running side by side would have reached 19:59:57.
        Assert.Equal("19:59:58", Wheel.timerText.Value);
        game.Seconds(8);
        // SpinWheel ran twice, but the second call came during the spin, so piece 4 pays its 3000
        // once.
        Assert.Equal(coins + 3000, Coins(game));
    }

    [Fact(DisplayName = "A bike piece wins: the bike is owned, selected in the store and shown in the bike popup, and the pieces drawn afresh no longer offer it")]
    public void BikeWin()
    {
        var game = WithBikes();
        MenuScreen.Menu.OpenPanel(MenuPanel.SpinWheel);
        Assert.All(PickerWheel.BikePieces, i => Assert.True(Widget.wheelPieces[i].IsBike));
        Force(3);
        Wheel.SpinWheel();
        // Read while the wheel turns, since the draw at the stop puts another bike on this piece.
        var won = Widget.wheelPieces[3].Amount;
        game.Seconds(8.1);

        // Bikes 0 to 5 are owned, so only 6 to 9 can be offered.
        Assert.InRange(won, 6, 9);
        Assert.Equal(1, PlayerPrefsManager.Instance!.GetBikeUnlocked(won));
        Assert.Equal(won, Garage.storeBikeIndex);
        Assert.Equal([MenuPanel.BikeReward], MenuScreen.OpenPanels());
        // Four bikes were locked and one is now won. The remaining three are still enough to
        // offer, and none of the pieces may show the won one.
        Assert.All(PickerWheel.BikePieces, i => Assert.NotEqual(won, Widget.wheelPieces[i].Amount));
        Assert.All(PickerWheel.BikePieces, i => Assert.True(Widget.wheelPieces[i].Drawn!.Transform.GetChild(3).GameObject.ActiveSelf));
    }

    [Fact(DisplayName = "3000 won, then the double video: 3000 more and 6000 in the popup, the offer gone with the OK in the middle, and its event sent; a second double pays 3000 again")]
    public void DoubleReward()
    {
        var analytics = new MemoryAnalyticsService();
        var game = WithBikes(analytics: analytics);
        // The double reward's event is checked below, so analytics must be ready before anything
        // is sent.
        Assert.True(game.Runtime.RunUntil(() => Analytics_Manager.Instance!.State == AnalyticsState.Ready));
        MenuScreen.Menu.OpenPanel(MenuPanel.SpinWheel);
        Force(4);
        var coins = Coins(game);
        Wheel.SpinWheel();
        game.Seconds(8.1);
        Assert.Equal((coins + 3000, "3000", true), (Coins(game), Garage.infoSpinText!.Value, Wheel.doubleRewardOffer!.ActiveSelf));

        Wheel.GiveDoubleReward();
        // The popup shows the whole prize, 6000, while the balance grows only by the second 3000.
        Assert.Equal((coins + 6000, "6000", false), (Coins(game), Garage.infoSpinText.Value, Wheel.doubleRewardOffer.ActiveSelf));
        Assert.Equal(0, Wheel.prizeOkButton!.AnchoredPosition.X);
        Assert.True(Garage.infoSpinPopUp!.ActiveSelf);
        Assert.Single(analytics.Events, "videoAd_doubleReward");

        Wheel.GiveDoubleReward();
        // A second double adds the base amount again because rewardCoinAmount stays 3000. The
        // popup therefore still says 6000, twice the base, although 9000 has been paid in all.
        Assert.Equal((coins + 9000, "6000", 3000), (Coins(game), Garage.infoSpinText.Value, Wheel.rewardCoinAmount));
    }

    [Fact(DisplayName = "Seeded spins follow the first build's weights (60 30 70 30 70 30 50 of 340), always pay the piece under the pointer, and keep those odds once the bike pieces turn into +4000")]
    public void SpinsFollowTheWeights()
    {
        var game = WithBikes(seed: 7);
        // With no duration a spin ends in the next frame, which makes thousands of spins
        // affordable.
        Widget.spinDuration = 0;
        Assert.Equal([60f, 30f, 70f, 30f, 70f, 30f, 50f], Widget.wheelPieces.Select(p => p.Chance));
        Assert.Equal(340, Widget.AccumulatedWeight);
        // A seventh of a turn is 360 / 7 = 51.4 degrees, and the wheel uses 51 of them for each
        // piece.
        Assert.Equal(51f, Widget.pieceAngle);

        int[] Spins(int count)
        {
            var wins = new int[PickerWheel.PieceCount];
            for (var n = 0; n < count; n++)
            {
                // A new variable for each spin: if the end were never reported, won would be null
                // and the test would fail instead of counting the previous win again.
                WheelPiece? won = null;
                Widget.Spin();
                // Can be set after Spin has returned because the end comes in the frame run on the
                // next line. It is given anew for each spin.
                Widget.OnSpinEnd = p => won = p;
                game.Frames(1);
                Assert.Equal(won!.Index, Widget.PieceUnderPointer(Widget.Rotation));
                wins[won.Index]++;
            }

            return wins;
        }

        var wins = Spins(3400);
        for (var i = 0; i < PickerWheel.PieceCount; i++)
        {
            // Piece 0 has a chance of 60, so 3400 * 60 / 340 = 600 wins are expected and 480 to
            // 720 accepted. A bike piece at 30 expects 300.
            var expected = 3400 * Widget.wheelPieces[i].Chance / 340;
            Assert.InRange(wins[i], expected * 0.8, expected * 1.2);
        }

        // Every bike owned: pieces 1, 3 and 5 say "+4000" at 50, but still win 30 times in 340 each.
        for (var b = 6; b < 10; b++)
        {
            PlayerPrefsManager.Instance!.SetBikeUnlocked(b);
        }

        // Draws the pieces again now that no locked bike is left, so the three bike pieces turn
        // into coins.
        Widget.Initialize();
        Assert.All(PickerWheel.BikePieces, i => Assert.Equal(("+4000", 4000, 50f), (Widget.wheelPieces[i].Label, Widget.wheelPieces[i].Amount, Widget.wheelPieces[i].Chance)));
        Assert.All(PickerWheel.BikePieces, i => Assert.Equal("+4000", Widget.wheelPieces[i].Drawn!.Transform.GetChild(1).GameObject.GetComponent<Text>()!.Value));
        wins = Spins(3400);
        var fours = wins[1] + wins[3] + wins[5];
        // Three pieces at 30 of 340 give 900 wins in 3400 spins, accepted from 765 to 1035. Had
        // the shown chance of 50 been used, the total would be 400 and the three would win about
        // 1275 times.
        Assert.InRange(fours, 900 * 0.85, 900 * 1.15);
    }

    [Theory(DisplayName = "Each piece, stopped at its middle or at either end of its spread, is the one under the pointer and the one paid, on a first and a second spin")]
    [InlineData(0, 0f)]
    [InlineData(0, 0.5f)]
    [InlineData(0, 1f)]
    [InlineData(1, 0.5f)]
    [InlineData(2, 0f)]
    [InlineData(3, 1f)]
    [InlineData(4, 0.5f)]
    [InlineData(5, 0f)]
    [InlineData(6, 1f)]
    [InlineData(6, 0f)]
    public void PointerPiecePaid(int index, float spread)
    {
        var game = WithBikes();
        // Set after the wheel is built, so the fraction governs the spins and not the first draw
        // of bikes. It steers where in the piece the wheel stops, while Force settles which piece
        // it is.
        game.Runtime.Random = new FractionRandom(spread);
        Widget.spinDuration = 1;
        for (var spin = 0; spin < 2; spin++)
        {
            // Repeated for each spin because the pieces drawn at the previous stop have new
            // chances.
            Force(index);
            var piece = Widget.wheelPieces[index];
            // Saved before the spin: at the stop a won bike is replaced on its piece, and the
            // balance changes.
            var (amount, bike, coins) = (piece.Amount, piece.IsBike, Coins(game));
            Wheel.SpinWheel();

            // Each spin starts from its rotation modulo 360, so the second turns as far as the first.
            var start = Widget.Rotation;
            Assert.InRange(start, 0, 360);
            game.Seconds(1.1);
            Assert.Equal(index, Widget.PieceUnderPointer(Widget.Rotation));
            // A spin of 1 s covers 720 degrees, two turns, with about one turn either way to reach
            // the piece.
            Assert.InRange(start - Widget.Rotation, 720 - 360, 720 + 380);
            if (bike)
            {
                Assert.Equal((1, coins), (PlayerPrefsManager.Instance!.GetBikeUnlocked(amount), Coins(game)));
            }
            else
            {
                Assert.Equal(coins + amount, Coins(game));
            }

            // Away from the borders: within three quarters of half a piece of its middle.
            var off = MathF.Abs(((Widget.Rotation - Widget.PieceMiddle(index)) % 360 + 540) % 360 - 180);
            // Half a piece is 51 / 2 = 25.5 degrees, and three quarters of it is 19.125. The last
            // 0.01 absorbs rounding.
            Assert.InRange(off, 0, (0.75f * 25.5f) + 0.01f);
        }
    }

    [Fact(DisplayName = "With every chance zero a spin is refused with its error line; a piece whose chance became zero hands its win to one that has a chance")]
    public void ZeroChances()
    {
        var game = WithBikes();
        var lines = new List<string>();
        // The log event is static and outlives the test, so the handler is removed in the finally
        // block even when an assertion fails.
        Log.LineWritten += lines.Add;
        try
        {
            Widget.wheelPieces.ForEach(p => p.Chance = 0);
            var started = 0;
            Widget.OnSpinStart = () => started++;
            Widget.Spin();
            // A refused spin must not report a start either, since a caller could take that as a
            // spin under way.
            Assert.Equal((0, false), (started, Widget.IsSpinning));
            Assert.Contains(lines, l => l.Contains("You can't set all pieces chance to zero"));
        }
        finally
        {
            Log.LineWritten -= lines.Add;
        }

        Widget.spinDuration = 0;
        // Chances of 5 are set on two pieces after the build. Draws that fall on the other five
        // must be handed to one of these two.
        Widget.wheelPieces[2].Chance = 5;
        Widget.wheelPieces[6].Chance = 5;
        var seen = new HashSet<int>();
        for (var n = 0; n < 40; n++)
        {
            Widget.Spin();
            Widget.OnSpinEnd = p => seen.Add(p.Index);
            game.Frames(1);
        }

        // Over 40 spins both pieces win at least once and no zero piece ever does.
        Assert.Equal([2, 6], seen.Order());
    }

    [Theory(DisplayName = "A spin goes on when its panel is closed and is paid when it stops; a spin cut short by leaving the menu is paid as the menu goes")]
    [InlineData(false)]
    [InlineData(true)]
    public void LeftMidSpin(bool leaveMenu)
    {
        var game = WithBikes();
        MenuScreen.Menu.OpenPanel(MenuPanel.SpinWheel);
        // Piece 6 pays 4000 coins, so the prize shows in the saved balance on both paths.
        Force(6);
        var coins = Coins(game);
        Wheel.SpinWheel();
        game.Seconds(2);
        // Loading the level after 2 of the 8 seconds removes the wheel mid-spin, and two frames
        // later the prize must be in. On the other path 2 + 6.5 s lets the spin run out behind a
        // closed panel.
        if (leaveMenu)
        {
            game.Runtime.Scenes.LoadNow(BuildIndex.Gameplay);
            game.Frames(2);
        }
        else
        {
            MenuScreen.Menu.BackButton();
            game.Seconds(6.5);
        }

        Assert.Equal(coins + 4000, Coins(game));
    }

    [Fact(DisplayName = "By keys alone: Enter spins, the prize popup takes the focus on its double offer, and its OK hands the focus back to the spin button")]
    public void ByKeys()
    {
        var game = Menu();
        MenuScreen.Menu.OpenPanel(MenuPanel.SpinWheel);
        // The first Enter only shows the focus on the spin button, which leaves time to force the
        // piece before the second one spins.
        MenuScreen.Key(game, Engine.Input.Key.Enter);
        Assert.Same(Wheel.uiSpinButton, game.Runtime.Ui.FocusedButton);

        // A coin piece before the spin picks, so the prize popup (not the bike popup) follows.
        Force(0);
        MenuScreen.Key(game, Engine.Input.Key.Enter);
        Assert.True(Widget.IsSpinning);
        game.Seconds(8.1);
        Assert.True(Garage.infoSpinPopUp!.ActiveSelf);
        Assert.Equal("DoubleRewardButton", game.Runtime.Ui.FocusedButton?.Name);

        // Right moves the focus from the double offer to OK, and Enter then closes the popup.
        MenuScreen.Key(game, Engine.Input.Key.RightArrow);
        MenuScreen.Key(game, Engine.Input.Key.Enter);
        Assert.False(Garage.infoSpinPopUp.ActiveSelf);
        game.Frames(1);
        Assert.Same(Wheel.uiSpinButton, game.Runtime.Ui.FocusedButton);
    }

    [Fact(DisplayName = "Opening the wheel replaces a bike piece whose bike was got elsewhere by a locked bike, or by +4000 once none is left; a running spin keeps its pieces")]
    public void OwnedBikePiecesReplaced()
    {
        var game = WithBikes();
        // Holds the piece objects themselves. The wheel refreshes them in place, so the list shows
        // their new amounts after each opening.
        var pieces = PickerWheel.BikePieces.Select(i => Widget.wheelPieces[i]).ToList();
        var got = pieces[0].Amount;
        PlayerPrefsManager.Instance!.SetBikeUnlocked(got);
        MenuScreen.Menu.OpenPanel(MenuPanel.SpinWheel);
        Assert.All(pieces, p => Assert.True(p.IsBike && p.Amount != got && p.Amount >= 6, $"piece {p.Index} offers bike {p.Amount}"));
        // A bike without a picture gives null here, and its piece must then show no sprite.
        Assert.All(pieces, p => Assert.Same(Garage.bikeSprites.ElementAtOrDefault(p.Amount), p.Drawn!.Transform.GetChild(0).GameObject.GetComponent<Engine.Ui.Image>()!.Sprite));

        // Mid-spin nothing moves: the prize is already chosen.
        Force(pieces[1].Index);
        Wheel.SpinWheel();
        var chosen = pieces[1].Amount;
        // All bikes become owned during the spin, so a refresh would now turn each bike piece into
        // coins. Opening the panel again must leave the chosen prize alone.
        foreach (var b in new[] { 6, 7, 8, 9 })
        {
            PlayerPrefsManager.Instance.SetBikeUnlocked(b);
        }

        MenuScreen.Menu.BackButton();
        MenuScreen.Menu.OpenPanel(MenuPanel.SpinWheel);
        Assert.Equal(chosen, pieces[1].Amount);

        game.Seconds(8.1);
        MenuScreen.Menu.OpenPanel(MenuPanel.SpinWheel);
        // The piece that won has changed as well: once the wheel has stopped and no locked bike
        // remains, all three offer 4000 coins.
        Assert.All(pieces, p => Assert.Equal(("+4000", 4000), (p.Label, p.Amount)));
    }

    [Theory(DisplayName = "Headless from the menu scene: a free spin pays one prize; the next spin, paid by a video left open or closed, pays one more")]
    [InlineData(false)]
    [InlineData(true)]
    public void FreeThenAdSpinFromTheCommandLine(bool closeTheVideo)
    {
        var dir = Path.Combine(Path.GetTempPath(), "fliprider-wheel-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The click at 1.5 s starts an 8-second spin that stops at about 9.5 s, inside the 11
            // s of the run.
            var (coins, bikes) = Run(dir, "1.5 1.5 Click:SpinButton", 11);
            // A fresh install: the first coins and the starter bikes.
            AssertOnePrize((1000, BikeCatalogue.Entries.Count(e => e.isPaid)), (coins, bikes));
            var claimed = Stored(dir, s => s.GetString(PlayerPrefsManager.SpinWheelDateTimeKey));
            Assert.NotEqual("", claimed);

            // The claim is fresh, so the button now asks for a video (loaded by 4 s); its reward spins.
            var close = closeTheVideo ? "5.5 5.5 Click:AdClose" : "";
            // The same directory is used, so this run continues from the saved claim. Video and
            // spin both fit in 16 s: closed at 5.5 s, the spin is over by about 13.5 s.
            var after = Run(dir, "4 4 Click:SpinButton\n" + close, 16, "--ad-seconds", "1", "--ad-load-seconds", "0.2");
            AssertOnePrize((coins, bikes), after);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }

        static (int Coins, int Bikes) Run(string dir, string spin, int seconds, params string[] options)
        {
            var script = Path.Combine(dir, "wheel.txt");
            File.WriteAllText(script, "1 1 Click:SpinWheelButton\n" + spin + "\n");
            var report = Path.Combine(dir, "report.json");
            try
            {
                string[] args = ["--headless", "--scene", "1", "--data-dir", dir, "--input", script, "--report", report, "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), .. options];
                Assert.Equal(0, Program.Main(args));
            }
            finally
            {
                // The program runs inside the test process, so its log file stays open after Main
                // returns. It is closed here, on failure too, before the directory is deleted.
                Log.CloseFile();
            }

            using var json = JsonDocument.Parse(File.ReadAllText(report));
            var coins = json.RootElement.GetProperty("coins").GetInt32();
            // Coins come from the report, but bikes are counted in the save: a bike is owned when
            // its key holds 1.
            return (coins, Stored(dir, s => Enumerable.Range(0, BikeCatalogue.Entries.Count).Count(b => s.GetInt("Bike" + b) == 1)));
        }

        static T Stored<T>(string dir, Func<SaveStore, T> read)
        {
            var opened = SaveStore.Open(dir);
            Assert.True(opened.Store != null, opened.Error);
            // Disposed on return, so the save is released before the next run opens the same
            // directory.
            using var store = opened.Store;
            return read(store);
        }

        // One prize: a coin piece's coins and no bike, or one bike and no coins.
        static void AssertOnePrize((int Coins, int Bikes) before, (int Coins, int Bikes) after)
        {
            var (coins, bikes) = (after.Coins - before.Coins, after.Bikes - before.Bikes);
            // The alternatives form one pattern, so the condition of no bikes applies to all four
            // coin amounts.
            Assert.True((bikes == 0 && coins is 1000 or 2000 or 3000 or 4000) || (bikes == 1 && coins == 0), $"a spin paid {coins} coins and {bikes} bikes");
        }
    }

    [Theory(DisplayName = "A spin's ticks restart the one tick source, each over before the next can come; the prize plays the coins' jingle or the bike's fanfare")]
    [InlineData(0)]
    [InlineData(1)]
    public void SpinSounds(int piece)
    {
        var game = WithBikes();
        MenuScreen.Menu.OpenPanel(MenuPanel.SpinWheel);
        // Finds a sound by name and returns its one audio source, whose PlayCount the checks below
        // rely on.
        AudioSource Source(string name) => AudioManager.Instance!.sounds.First(s => s.name == name).events!;
        var tick = Source(SoundList.WheelTick);
        // The later cues are made on a worker after the effects: wait for them by the wall clock.
        Assert.True(SpinWait.SpinUntil(() => { game.Frames(1); return tick.Clip != null; }, TimeSpan.FromSeconds(30)));
        Force(piece);
        var bike = Widget.wheelPieces[piece].IsBike;
        Assert.Equal(piece == 1, bike);
        // Taken before the spin. An equal count afterwards shows that the ticks created no further
        // sources.
        var sources = game.Runtime.AllAudioSources.Count;
        var (ticks, plays) = (Widget.TickCount, tick.PlayCount);
        // The smallest distance in frames between two ticks is collected here. It starts at the
        // largest int, and last stays -1 until a first tick gives something to measure from.
        var (gap, last) = (int.MaxValue, -1);
        Assert.True(Wheel.uiSpinButton!.Press());
        // The limit of 600 frames is 10 s, enough for the 8-second spin, and keeps a wheel that
        // never stops from hanging the test.
        for (var frame = 0; Widget.IsSpinning && frame < 600; frame++)
        {
            var before = Widget.TickCount;
            game.Frames(1);
            if (Widget.TickCount != before)
            {
                // Ticks in frames 240 and 244 give a gap of 4. Near the middle of the spin, where
                // the wheel is fastest, the gap is smallest.
                gap = last >= 0 ? Math.Min(gap, frame - last) : gap;
                last = frame;
            }
        }

        Assert.False(Widget.IsSpinning);
        Assert.InRange(Widget.TickCount - ticks, 100, 200);
        Assert.Equal(Widget.TickCount - ticks, tick.PlayCount - plays);
        Assert.Equal(sources, game.Runtime.AllAudioSources.Count);

        // What the next tick's restart cuts off is 40 dB under the tick's start: no click, nothing piles up.
        var samples = tick.Clip!.Samples;
        // Turns the gap into a sample index: gap / 60 is seconds, and length over duration is
        // samples per second. A gap of 3 frames is 0.05 s, halfway into a clip of 0.1 s.
        var cut = (int)(gap / 60.0 * samples.Length / tick.Clip.LengthSeconds);
        Assert.InRange(samples[cut..].Max(MathF.Abs), 0f, samples.Max(MathF.Abs) / 100);

        // One prize sound plays once and the other not at all, depending on whether the piece held
        // a bike.
        Assert.Equal((bike ? 0 : 1, bike ? 1 : 0), (Source(SoundList.Prize).PlayCount, Source(SoundList.BikeWon).PlayCount));
    }
}
