/*
 * Checks which bikes the garage offers, sells, lends on trial and lets the player ride, and how
 * the coin balance and the daily free coins behave. Most tests start the menu and swap the shipped
 * catalogue for a small one through WithCatalogue, so that ownership and bike kinds are known
 * exactly. They then call the garage or click its buttons, and read the result from the garage's
 * fields, the preferences and the memory store. Tests that depend on the time start the scene
 * without running it, put a manual clock in place and only then run the first frames. Random draws
 * are seeded, so a failure repeats.
 */
using FlipRider.Engine;
using FlipRider.Engine.Services;
using FlipRider.Engine.Ui;
using FlipRider.Game.Analytics;
using FlipRider.Game.Core;
using FlipRider.Game.Gameplay;
using FlipRider.Game.Garage;

namespace FlipRider.Game.Tests;

public class GarageTests
{
    /// <summary>
    /// Looked up at each use, so a test that starts a second game or loads a scene doesn't hold on
    /// to an old garage.
    /// </summary>
    private static InventoryManager Garage => InventoryManager.Instance ?? throw new InvalidOperationException("No garage.");

    private static PlayerPrefsManager Prefs => PlayerPrefsManager.Instance!;

    /// <summary>
    /// The menu, then a catalogue of <paramref name="count"/> plain coin bikes of which exactly
    /// <paramref name="locked"/> are not owned (the kinds come from <paramref name="kind"/>).
    /// </summary>
    private static GameFixture WithCatalogue(int count, int[] locked, Func<int, Bike_Data>? kind = null, int seed = 1)
    {
        var game = MenuScreen.Start();
        // Seeded after the menu has started, so draws made during the start don't shift the
        // sequence the test sees.
        game.Runtime.Random = new SeededRandom(seed);
        // Replaces the list after the garage has set itself up; a null from the kind function also
        // falls back to a plain bike.
        Garage.bikeData = Enumerable.Range(0, count).Select(i => kind?.Invoke(i) ?? new Bike_Data()).ToList();
        // Ownership is written for each index, because the start has already stored some: a fresh
        // install owns bikes 0 to 2.
        for (var b = 0; b < count; b++)
        {
            if (locked.Contains(b))
            {
                Prefs.SetBikeLocked(b);
            }
            else
            {
                Prefs.SetBikeUnlocked(b);
            }
        }

        return game;
    }

    /// <summary>
    /// The empty case needs its own branch: splitting an empty string gives one empty item, which
    /// int.Parse rejects.
    /// </summary>
    private static int[] Bikes(string list) => list.Length == 0 ? [] : list.Split(' ').Select(int.Parse).ToArray();

    private static GameObject Widget(string name) => new(name);

    [Fact(DisplayName = "A fresh install: the starters are owned, 1000 coins are granted and shown, the free coins are offered and their claim time written")]
    public void FreshInstall()
    {
        var game = MenuScreen.Start();
        // Three starters are owned and bike 3 is the first that is not.
        Assert.Equal([1, 1, 1, 0], new[] { 0, 1, 2, 3 }.Select(b => game.Store.GetInt("Bike" + b)));
        Assert.Equal(1000, game.Store.GetInt("Currency"));
        Assert.Equal("1000", Garage.currencyText!.Value);
        Assert.True(Garage.dailyFreeCoins!.ActiveSelf);
        Assert.NotEqual("", game.Store.GetString(PlayerPrefsManager.DailyCoinDateTimeKey));
    }

    [Theory(DisplayName = "Only a missing balance is granted the initial coins: a stored 0 or a negative balance is kept and shown as it is")]
    [InlineData(0, "0")]
    [InlineData(-20, "-20")]
    [InlineData(int.MaxValue, "2147483647")]
    public void StoredBalanceKept(int stored, string shown)
    {
        var game = MenuScreen.Start(new Dictionary<string, int> { ["Currency"] = stored });
        Assert.Equal(stored, game.Store.GetInt("Currency"));
        Assert.Equal(shown, Garage.currencyText!.Value);
    }

    /// <summary>
    /// The rows fix how each draw treats short lists. The "locked" draw leaves out both ends of 3 5
    /// 7 9 and gives 5 or 7, but from 4 6 it gives 6, from a single bike that bike, and from none
    /// -1. The "random" draw gives 2 from 2 8, and 0 when there is nothing to draw, so its 0
    /// doesn't prove that bike 0 was a candidate.
    /// </summary>
    [Theory(DisplayName = "The random draws keep their bounds: never the first or last of the locked-bike draw, never the last of the other, and the few-candidate cases")]
    [InlineData("locked", "3 5 7 9", "5 7")]
    [InlineData("locked", "4 6", "6")]
    [InlineData("locked", "8", "8")]
    [InlineData("locked", "", "-1")]
    [InlineData("random", "2 8", "2")]
    [InlineData("random", "8", "8")]
    [InlineData("random", "", "0")]
    public void Draws(string draw, string locked, string drawn)
    {
        WithCatalogue(10, Bikes(locked));
        var seen = new SortedSet<int>();
        // Enough repeats for each possible result to turn up, so the comparison below catches a
        // missing bike as well as a forbidden one.
        for (var i = 0; i < 200; i++)
        {
            seen.Add(draw == "locked" ? Garage.GetRandomLockedBikeIndex() : Garage.GetRandomBikeUnlocked());
        }

        // The set lists its values in ascending order without repeats, which is how the expected
        // bikes are written.
        Assert.Equal(Bikes(drawn), seen);
        Assert.Equal(locked.Length > 0, Garage.IsRandomBikeAvailable());
    }

    [Fact(DisplayName = "The gift cards' list holds locked bikes that are not ad bikes, and is the garage's own list, which later draws refill")]
    public void BikesUnlockedList()
    {
        WithCatalogue(6, [1, 3, 4, 5], i => new Bike_Data { isWatchAd = i == 3 });
        var list = Garage.GetBikesUnlocked();
        // Bike 3 is locked too, but is left out as the ad bike.
        Assert.Equal([1, 4, 5], list);
        Assert.Same(Garage.bikeList, list);
        Garage.GetRandomBikeUnlocked();
        // The variable was not assigned again: the draw refilled the same list without the ad
        // filter, so bike 3 is back in it. Code that keeps this list must expect its contents to
        // change.
        Assert.Equal([1, 3, 4, 5], list);
    }

    [Fact(DisplayName = "The daily challenge's bike is owned, chosen and pictured; with every bike owned it changes nothing")]
    public void RewardBike()
    {
        // With bike 1 as the single locked bike the random reward can have just one result.
        WithCatalogue(3, [1]);
        var picture = Widget("RewardPicture").AddComponent<Image>();
        Garage.challengeBikeRewardImage = picture;
        Garage.UnlockRandomBikeReward();
        Assert.Equal(1, Prefs.GetBikeUnlocked(1));
        Assert.Equal((1, true), (Garage.currentBike, Garage.isBikeSelected));
        Assert.Same(Garage.bikeSprites[1], picture.Sprite);
        Assert.True(Garage.bikes[1].ActiveSelf);

        // Nothing is locked any more. The flag and the index get values the first reward didn't
        // leave, so any write by the second call would show.
        Garage.isBikeSelected = false;
        Garage.currentBike = 2;
        Garage.UnlockRandomBikeReward();
        Assert.Equal((2, false), (Garage.currentBike, Garage.isBikeSelected));
    }

    /// <summary>
    /// The price is met at exactly 15000 and missed at 14999. The last row has plenty of coins but
    /// no locked coin bike, so the balance must stay at 40000 even though bikes 7 and 8 are still
    /// locked.
    /// </summary>
    [Theory(DisplayName = "The coin bike: too few coins or none left to sell takes nothing and only clears the choice; 15000 buys one of the locked coin bikes")]
    [InlineData(14999, "4 6", 14999, "")]
    [InlineData(-5, "4 6", -5, "")]
    [InlineData(15000, "4 6", 0, "4 6")]
    [InlineData(40000, "", 40000, "")]
    public void CoinUnlock(int balance, string lockedCoinBikes, int after, string wonFrom)
    {
        // Bikes 7 and 8 are locked but not for sale; the coin bikes are 3 to 6.
        var game = WithCatalogue(9, [.. Bikes(lockedCoinBikes), 7, 8], i => new Bike_Data { isPriced = i is >= 3 and <= 6 });
        // Goes straight to the store because SetCurrency adds to the balance instead of replacing
        // it.
        game.Store.SetInt("Currency", balance);
        var button = Widget("UnlockCoinBike");
        Garage.unlockCoinBikeBtn = button;
        Garage.CheckUnlockCoinBikes();
        Assert.Equal(lockedCoinBikes.Length > 0, button.ActiveSelf);
        // Set beforehand so that a failed purchase can be seen clearing it, and so that a win has
        // to change the index from 0.
        Garage.isBikeSelected = true;
        Garage.currentBike = 0;

        Garage.UnlockRandomBikeCoins();
        Assert.Equal(after, game.Store.GetInt("Currency"));
        Assert.Equal((0, 0), (Prefs.GetBikeUnlocked(7), Prefs.GetBikeUnlocked(8)));
        // Compares against the bikes locked at the outset, so coin bikes that were owned already
        // are not counted as won.
        var newlyOwned = Bikes(lockedCoinBikes).Where(b => Prefs.GetBikeUnlocked(b) == 1).ToArray();
        if (wonFrom.Length == 0)
        {
            Assert.Empty(newlyOwned);
            Assert.False(Garage.isBikeSelected);
            return;
        }

        var won = Assert.Single(newlyOwned);
        Assert.Contains(won, Bikes(wonFrom));
        // The won bike becomes the current one, counts as chosen and is the one the store points
        // at.
        Assert.Equal((won, true, won), (Garage.currentBike, Garage.isBikeSelected, Garage.storeBikeIndex));
        Assert.Equal("0", Garage.currencyText!.Value);
        Assert.True(button.ActiveSelf, "the other coin bike is still for sale");
    }

    [Fact(DisplayName = "The two locked coin bikes are won about equally often")]
    public void CoinUnlockEqualChance()
    {
        WithCatalogue(7, [4, 6], i => new Bike_Data { isPriced = i is 4 or 6 }, seed: 7);
        var wins = new Dictionary<int, int> { [4] = 0, [6] = 0 };
        for (var i = 0; i < 400; i++)
        {
            // Both bikes are locked again and 15000 coins added on each pass. The 1000 coins of
            // the fresh start remain, so a pass has 16000 before the purchase and 1000 after it.
            Prefs.SetBikeLocked(4);
            Prefs.SetBikeLocked(6);
            Prefs.SetCurrency(15000);
            Garage.UnlockRandomBikeCoins();
            // Doubles as a check: reading a key other than 4 or 6 throws, so winning any other
            // bike ends the test.
            wins[Garage.currentBike]++;
        }

        // A fair draw gives about 200 wins of 400 with a standard deviation of 10, so the limits
        // lie four deviations out. The fixed seed keeps the counts the same from run to run.
        Assert.InRange(wins[4], 160, 240);
        Assert.InRange(wins[6], 160, 240);
    }

    /// <summary>
    /// Row 2 rides the trial bike 5 although it wasn't chosen, and leaves the stored 1 alone. Row 3
    /// ignores bike 4, which is owned but not chosen, and goes by the stored 1. A stored 7, -1 or
    /// locked 6 becomes 0 in the store as well, while a stored 5 stands because it is on trial. In
    /// the last two rows the chosen bike is locked or past the end, so the stored 4 is used.
    /// </summary>
    [Theory(DisplayName = "The ride choice: the bike chosen in this visit, else a bike on trial, else the stored choice; never a bike outside the catalogue or neither owned nor tried")]
    [InlineData(true, 4, 1, 4, 4)]
    [InlineData(false, 5, 1, 5, 1)]
    [InlineData(false, 4, 1, 1, 1)]
    [InlineData(false, 0, 7, 0, 0)]
    [InlineData(false, 0, -1, 0, 0)]
    [InlineData(false, 0, 5, 5, 5)]
    [InlineData(false, 0, 6, 0, 0)]
    [InlineData(true, 6, 4, 4, 4)]
    [InlineData(true, 12, 4, 4, 4)]
    public void RideChoice(bool selected, int current, int stored, int ridden, int storedAfter)
    {
        // Bike 4 is owned, 5 on trial, 6 locked; the catalogue has seven bikes.
        var game = WithCatalogue(7, [5, 6]);
        // Bike 5 stays locked; the trial flag alone makes it rideable.
        Prefs.SetBikeTry(5, 1);
        game.Store.SetInt("LastSelectedBike", stored);
        (Garage.isBikeSelected, Garage.currentBike) = (selected, current);
        // Asking for the index can also write the store, so the stored value is checked after the
        // call.
        Assert.Equal(ridden, Garage.GetCurrentBikeIndex());
        Assert.Equal(storedAfter, game.Store.GetInt("LastSelectedBike"));
    }

    [Theory(DisplayName = "Started straight into a level, a stored choice outside the catalogue is ridden as bike 0 and stored as 0")]
    [InlineData(1, 1)]
    [InlineData(7, 0)]
    public void StoredChoiceWithoutGarage(int stored, int ridden)
    {
        // The level start skips the menu, so the stored index has to be checked without a garage
        // visit. The value 7 lies past the end of the shipped catalogue.
        var game = GameFixture.Start(level: 1, saved: new Dictionary<string, int> { ["LastSelectedBike"] = stored });
        game.Frames(2);
        // The children of Bikes stand in catalogue order, so the child index is the bike index.
        Assert.Same(GamePlay.ins!.Bikes!.Transform.GetChild(ridden).GameObject, GamePlay.ins.ActiveBike);
        Assert.Equal(ridden, game.Store.GetInt("LastSelectedBike"));
    }

    [Fact(DisplayName = "A bike chosen while on trial is ridden until a level is completed; after \"Next\" bike 0 is ridden and stays the stored choice")]
    public void TrialEndsThroughNext()
    {
        var game = MenuScreen.Start();
        // Bike 2 is a starter on a fresh install, so it is made an ad bike and locked here;
        // otherwise it would be ridden as an owned bike and the trial would prove nothing.
        Garage.bikeData[2] = new Bike_Data { isWatchAd = true, isPriced = false, unlockLevel = 12 };
        Prefs.SetBikeLocked(2);
        Prefs.SetBikeTry(2, 1);
        // The trial flag must be set before this call, because selecting a locked bike without it
        // doesn't choose the bike.
        Garage.SelectBikeStore(2);
        Assert.True(Garage.isBikeSelected);

        MenuScreen.Menu.levelSelection(1);
        Assert.True(game.Runtime.RunUntil(() => GamePlay.ins != null, 10));
        game.Seconds(1.2);
        // Kept so that the wait after "Next" can tell the new level from this one, as ins is not
        // null in either.
        var first = GamePlay.ins!;
        Assert.Same(first.Bikes!.Transform.GetChild(2).GameObject, first.ActiveBike);

        first.levelComplete();
        // Completing the level ends the trial and resets the stored choice at once, before any
        // button is pressed.
        Assert.Equal((0, 0), (Prefs.GetBikeTry(2), Prefs.GetLastSelectedBike()));
        first.buttonsArgs("Next");
        Assert.True(game.Runtime.RunUntil(() => GamePlay.ins != null && GamePlay.ins != first, 10));
        game.Frames(2);
        Assert.Same(GamePlay.ins!.Bikes!.Transform.GetChild(0).GameObject, GamePlay.ins.ActiveBike);
        Assert.Equal(0, Prefs.GetLastSelectedBike());
        // The choice made in the garage visit is dropped too; in the ride choice it would come
        // before the stored 0.
        Assert.False(Garage.isBikeSelected);
    }

    /// <summary>
    /// The limit is inclusive: at 11 the bike can be tried and the notice reads 12, at 12 it can be
    /// got and the notice is empty.
    /// </summary>
    [Theory(DisplayName = "An ad bike with unlock level 12 is only tried below \"levels\" 12 and got from 12, in the garage and in the store")]
    [InlineData(11, false, true, "12")]
    [InlineData(12, true, false, "")]
    public void AdBikeUnlockLevel(int levels, bool get, bool tryIt, string notice)
    {
        // Bikes 0 to 2 are paid and owned, 3 is the locked ad bike, and 4 is owned and of no
        // special kind.
        var game = WithCatalogue(5, [3], i => new Bike_Data { isPaid = i < 3, isPriced = false, isWatchAd = i == 3, unlockLevel = i == 3 ? 12 : 0 });
        game.Store.SetInt("levels", levels);
        (Garage.garageGetSkin, Garage.garageTrySkin) = (Widget("GarageGet"), Widget("GarageTry"));
        (Garage.rescueGetSkin, Garage.rescueTrySkin, Garage.rescueUnlockBikeBtn) = (Widget("StoreGet"), Widget("StoreTry"), Widget("StoreNotice"));
        Garage.rescueUnlockBikeText = Widget("NoticeText").AddComponent<Text>();

        Garage.DisplayBikeGarage(3);
        Assert.Equal((get, tryIt), (Garage.garageGetSkin.ActiveSelf, Garage.garageTrySkin.ActiveSelf));

        Garage.SelectBikeStore(3);
        // The notice goes with the try button, so both are expected to equal tryIt.
        Assert.Equal((get, tryIt, tryIt), (Garage.rescueGetSkin.ActiveSelf, Garage.rescueTrySkin.ActiveSelf, Garage.rescueUnlockBikeBtn.ActiveSelf));
        Assert.Equal(notice, Garage.rescueUnlockBikeText.Value);
        // Looking at a bike that is neither owned nor on trial must not choose it for the ride.
        Assert.False(Garage.isBikeSelected);
    }

    [Fact(DisplayName = "The store marks: a lock on bikes not owned, a trial label instead of the lock on a bike on trial")]
    public void StoreMarks()
    {
        WithCatalogue(3, [1, 2]);
        Prefs.SetBikeTry(2, 1);
        Garage.storeBikesLocks = [Widget("Lock0"), Widget("Lock1"), Widget("Lock2")];
        Garage.storeBikesTryText = [Widget("Try0"), Widget("Try1"), Widget("Try2")];
        Garage.CheckStoreBikeLock();
        // Bike 0 is owned, 1 is locked and 2 is locked but on trial, so exactly one lock and one
        // label are lit.
        Assert.Equal([false, true, false], Garage.storeBikesLocks.Select(l => l!.ActiveSelf));
        Assert.Equal([false, false, true], Garage.storeBikesTryText.Select(l => l!.ActiveSelf));
    }

    [Fact(DisplayName = "The daily free coins: 1000 becomes 1500 once however often the button is pressed, the claim time is renewed and the video button takes its place")]
    public void DailyFreeCoins()
    {
        var game = GameFixture.Start(scene: 1);
        var clock = new ManualClock(new DateTime(2026, 3, 1, 10, 0, 0));
        // Has to be in place before the first frames, which is when the garage reads the time and
        // stores its first claim time, here 10:00.
        game.Runtime.Clock = clock;
        game.Frames(2);
        var events = new List<string>();
        var analytics = Widget("Analytics").AddComponent<Analytics_Manager>();
        (analytics.analyticsInitialized, analytics.eventSink) = (true, events.Add);
        var video = Widget("VideoCoins");
        Garage.videoAdCoinsBtn = video;
        // Hidden first, so that finding it active at the end proves the claim showed it.
        video.SetActive(false);

        // Moves to 10:05, so a renewed claim time differs from the one written at the start.
        clock.Advance(TimeSpan.FromMinutes(5));
        // The position is taken while the button is still visible; the later click goes to the
        // same spot after the button has gone.
        var button = MenuScreen.ScreenCentre(Garage.dailyFreeCoins!);
        MenuScreen.Click(game, button);
        // Calls the handler without the button, so the claim itself has to refuse a second
        // payment, not just the hidden button.
        Garage.GetDailyFreeCoins();
        MenuScreen.Click(game, button);

        // The 1000 coins of the fresh start plus one payment of 500.
        Assert.Equal(1500, game.Store.GetInt("Currency"));
        Assert.Equal("1500", Garage.currencyText!.Value);
        Assert.Equal(["DailyFreeCoins"], events);
        Assert.Equal(PlayerPrefsManager.FormatClaimTime(clock.Now), game.Store.GetString(PlayerPrefsManager.DailyCoinDateTimeKey));
        Assert.False(Garage.dailyFreeCoins!.ActiveSelf);
        Assert.True(video.ActiveSelf);
    }

    [Fact(DisplayName = "The garage's video coins add exactly 1000 with no popup")]
    public void VideoCoins()
    {
        var game = MenuScreen.Start();
        Garage.CoinReward();
        Assert.Equal(2000, game.Store.GetInt("Currency"));
        Assert.Equal("2000", Garage.currencyText!.Value);
        Assert.False(Garage.infoPopUp!.ActiveSelf);
    }

    /// <summary>
    /// The first row is one second short of a day, since 1/3600 of an hour is one second. With -2
    /// the clock reads 08:00, before the claim, and nothing may be offered.
    /// </summary>
    [Theory(DisplayName = "A daily coins claim at 10:00 is offered again from 10:00 the next day, not at 09:59:59, nor with the clock set back; an unreadable claim time is a first start")]
    [InlineData("claimed", 24 - (1 / 3600.0), false)]
    [InlineData("claimed", 24, true)]
    [InlineData("claimed", 30, true)]
    [InlineData("claimed", -2, false)]
    [InlineData("unreadable", 0, true)]
    public void DailyCoinsCoolDown(string stored, double hoursLater, bool offered)
    {
        var claim = new DateTime(2026, 3, 1, 10, 0, 0);
        var game = GameFixture.Start(scene: 1);
        // Stored before the frames below run, as the garage judges the claim time during them.
        game.Store.SetString(PlayerPrefsManager.DailyCoinDateTimeKey, stored == "claimed" ? PlayerPrefsManager.FormatClaimTime(claim) : "31/31/31 99:99");
        var clock = new ManualClock(claim.AddHours(hoursLater));
        game.Runtime.Clock = clock;
        game.Frames(2);
        Assert.Equal(offered, Garage.dailyFreeCoins!.ActiveSelf);
        Assert.Equal(offered, Garage.isDailyCoinsReady);
        if (stored == "claimed")
        {
            // Despite its name the field is compared with hours: a claim 30 hours old must give
            // 30, and a clock set back two hours gives -2.
            Assert.Equal(hoursLater, Garage.elapsedSeconds, 6);
        }
        else
        {
            // The unreadable text is replaced by the current time, so the next start finds a valid
            // claim.
            Assert.Equal(PlayerPrefsManager.FormatClaimTime(clock.Now), game.Store.GetString(PlayerPrefsManager.DailyCoinDateTimeKey));
        }
    }

    [Fact(DisplayName = "Coin additions near the largest balance stop at 2147483647 and never turn negative, also a level's win and flip coins")]
    public void NearMaximumBalance()
    {
        var game = MenuScreen.Start(new Dictionary<string, int> { ["Currency"] = int.MaxValue - 600 });
        Garage.SetCurrency(500);
        // There is room for 600 coins and 500 are added, so 100 remain before the limit.
        Assert.Equal(int.MaxValue - 100, game.Store.GetInt("Currency"));
        Garage.CoinReward();
        // Adding 1000 with room for 100 would wrap round to a negative number without the cap.
        Assert.Equal(int.MaxValue, game.Store.GetInt("Currency"));
        Prefs.SetCurrency(int.MaxValue);
        Assert.Equal(int.MaxValue, game.Store.GetInt("Currency"));
        // The first call brings the maximum down to -1, since the two limits add up to that. The
        // second would go below the lowest int and has to stop there.
        Prefs.SetCurrency(int.MinValue);
        Prefs.SetCurrency(int.MinValue);
        Assert.Equal(int.MinValue, game.Store.GetInt("Currency"));

        // A new game with a new store; from here on the singletons belong to this one.
        game = GameFixture.Start(level: 1, saved: new Dictionary<string, int> { ["Currency"] = int.MaxValue - 5 });
        game.Seconds(1.1);
        // That is 429496729 flips against room for 5 coins, so the level's own reward sum is put
        // under strain as well as the balance.
        GamePlay.ins!.totalFlips = int.MaxValue / 5;
        GamePlay.ins.levelComplete();
        Assert.Equal(int.MaxValue, game.Store.GetInt("Currency"));
    }
}
