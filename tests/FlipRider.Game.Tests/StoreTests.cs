/*
 * Exercises bike ownership, trial and choice in the garage and store, both by direct calls on
 * InventoryManager and by clicks and keys sent through the menu's screens. A test starts a
 * GameFixture or the menu, arranges the catalogue, the locks and the selection fields, performs a
 * step, then compares the visible objects with the saved keys. The garage and the preferences are
 * reached through static instances, so a game must be started before either is read. The coin bike
 * tests go further and register a menu builder with their own catalogue, which takes effect when
 * the menu scene is next loaded.
 */
using FlipRider.Engine;
using FlipRider.Engine.Input;
using FlipRider.Engine.Localization;
using FlipRider.Engine.Services;
using FlipRider.Engine.Ui;
using FlipRider.Game.Analytics;
using FlipRider.Game.Content.Scenes;
using FlipRider.Game.Core;
using FlipRider.Game.Gameplay;
using FlipRider.Game.Garage;
using FlipRider.Game.Menu;

namespace FlipRider.Game.Tests;

/// <summary>The store's tabs, the garage's browsing, the get and try rewards, and the coin bike bought through the screens.</summary>
public class StoreTests
{
    /// <summary>
    /// Looked up on each use, not kept, so after a scene load the tests talk to the manager of the
    /// scene now running. With no manager it throws at once with a message.
    /// </summary>
    private static InventoryManager Garage => InventoryManager.Instance ?? throw new InvalidOperationException("No garage.");

    private static PlayerPrefsManager Prefs => PlayerPrefsManager.Instance!;

    /// <summary>Sixteen bikes as the game ships them: 0–2 starters, 3–9 ad bikes, 10–15 coin bikes.</summary>
    private static Bike_Data Kind16(int i) => i switch
    {
        < 3 => new Bike_Data { isPaid = true, isPriced = false },
        < 10 => new Bike_Data { isWatchAd = true, isPriced = false, unlockLevel = i - 1 },
        _ => new Bike_Data(),
    };

    /// <summary>
    /// The menu with a catalogue of <paramref name="kinds"/> in place of the shipped one, the given bikes
    /// on trial and locked, every other one owned, and <paramref name="models"/> stand-in garage models.
    /// </summary>
    private static GameFixture WithGarage(Bike_Data[] kinds, int[] locked, int[]? trial = null, int models = 0)
    {
        // The menu comes first: Garage throws until a scene has created its manager, and the
        // catalogue set below replaces the one that scene brought.
        var game = MenuScreen.Start();
        // A fixed seed makes the random draws of the run repeat from one test run to the next.
        game.Runtime.Random = new SeededRandom(3);
        Garage.bikeData = [.. kinds];
        for (var b = 0; b < kinds.Length; b++)
        {
            // A bike on trial is stored as locked too. The three states are therefore owned
            // (unlocked, try 0), locked (locked, try 0) and on trial (locked, try 1).
            if (locked.Contains(b) || trial?.Contains(b) == true)
            {
                Prefs.SetBikeLocked(b);
            }
            else
            {
                Prefs.SetBikeUnlocked(b);
            }

            // Written for the bikes off trial as well, as 0, so no trial mark from the saved state
            // carries into the test.
            Prefs.SetBikeTry(b, trial?.Contains(b) == true ? 1 : 0);
        }

        if (models > 0)
        {
            Garage.bikes = [.. Enumerable.Range(0, models).Select(i => new GameObject("Model" + i))];
        }

        return game;
    }

    private static GameObject Widget(string name) => new(name);

    /// <summary>
    /// Gives -1 when no model is active, which the browsing rows use as the expected value for a
    /// step that shows nothing.
    /// </summary>
    private static int ShownModel() => Garage.bikes.FindIndex(m => m.ActiveSelf);

    /// <summary>
    /// Five models give indexes 0 to 4, so next from 4 shows 0 and previous from 0 shows 4. The
    /// last three rows start outside that range: 5 still lands on 0, while 6 and -1 show no model,
    /// keep bike 1 as the current one and clear the selected flag.
    /// </summary>
    [Theory(DisplayName = "Browsing the garage wraps at both ends; an owned bike becomes the choice, a tried one is ridden unchosen, a locked one is only looked at")]
    [InlineData(4, "next", 0, 0, true)]
    [InlineData(0, "previous", 4, 1, false)]
    [InlineData(2, "next", 3, 3, false)]
    [InlineData(3, "previous", 2, 1, false)]
    [InlineData(5, "next", 0, 0, true)]
    [InlineData(6, "next", -1, 1, false)]
    [InlineData(-1, "previous", -1, 1, false)]
    public void Browsing(int at, string step, int shown, int current, bool selected)
    {
        // Five models: 0 and 1 owned, 2 and 4 locked coin bikes, 3 on trial; bike 1 was the choice.
        WithGarage([.. Enumerable.Range(0, 5).Select(i => new Bike_Data { isPaid = i < 2 })], [2, 4], [3], models: 5);
        (Garage.garageGetSkin, Garage.garageTrySkin) = (Widget("Get"), Widget("Try"));
        // ShowItem leaves model 0 as the only active one, and the next line hides it too. With no
        // model showing, whatever ShownModel finds afterwards was switched on by the step under
        // test.
        Garage.ShowItem(0);
        Garage.bikes[0].SetActive(false);
        (Garage.itemCount, Garage.currentBike, Garage.isBikeSelected) = (at, 1, true);

        if (step == "next")
        {
            Garage.NextItem();
        }
        else
        {
            Garage.PreviousItem();
        }

        // Bike 3, on trial, becomes current with the selected flag off. Locked bikes 2 and 4 are
        // shown while bike 1 stays current, also with the flag off.
        Assert.Equal((shown, current, selected), (ShownModel(), Garage.currentBike, Garage.isBikeSelected));
        // The out-of-range rows end with no model shown, so there is no index to compare the
        // counters and buttons with.
        if (shown >= 0)
        {
            Assert.Equal((shown, shown), (Garage.itemCount, Garage.bikeSkinGarage));

            // A locked or tried coin bike offers the try button and never the get button.
            Assert.Equal((false, shown is 2 or 3 or 4), (Garage.garageGetSkin.ActiveSelf, Garage.garageTrySkin.ActiveSelf));
        }
    }

    [Fact(DisplayName = "The get reward owns and chooses the bike; the try reward rides it unchosen and unstored; the store's marks follow, and go back once the trial ends")]
    public void GetAndTryRewards()
    {
        var service = new MemoryAnalyticsService();
        var game = GameFixture.Start(scene: 1, analytics: service);
        game.Seconds(5.3);
        // Bike 0 is a starter and 1 to 4 are video bikes with unlock level 9. Both rewards below
        // are called directly, without passing through the store's buttons.
        Garage.bikeData = [.. Enumerable.Range(0, 5).Select(i => new Bike_Data { isPaid = i == 0, isWatchAd = i > 0, isPriced = false, unlockLevel = 9 })];
        Garage.storeBikesLocks = [.. Enumerable.Range(0, 5).Select(i => Widget("Lock" + i))];
        Garage.storeBikesTryText = [.. Enumerable.Range(0, 5).Select(i => Widget("Trial" + i))];
        var buttons = new[] { Widget("StoreGet"), Widget("StoreTry"), Widget("GarageGet"), Widget("GarageTry"), Widget("Notice") };
        (Garage.rescueGetSkin, Garage.rescueTrySkin, Garage.garageGetSkin, Garage.garageTrySkin, Garage.rescueUnlockBikeBtn) = (buttons[0], buttons[1], buttons[2], buttons[3], buttons[4]);
        foreach (var b in new[] { 1, 2, 3, 4 })
        {
            Prefs.SetBikeLocked(b);
        }

        // Drops the events sent while the scene started, so the later check sees what the two
        // rewards sent.
        service.Events.Clear();
        Garage.GetSkin(3);
        Assert.Equal((1, 3, true), (Prefs.GetBikeUnlocked(3), Garage.currentBike, Garage.isBikeSelected));
        Assert.All(buttons, b => Assert.False(b.ActiveSelf));
        Assert.False(Garage.storeBikesLocks[3]!.ActiveSelf);

        // GetSkin has just hidden all five widgets. They are switched on again so that the checks
        // after TrySkin show what TrySkin itself hides.
        foreach (var b in buttons)
        {
            b.SetActive(true);
        }

        // The flag is cleared and bike 3 is planted as the stored choice. A try that selected or
        // stored bike 4 would then show up as a flag of true or a stored value of 4.
        Garage.isBikeSelected = false;
        game.Store.SetInt("LastSelectedBike", 3);
        Garage.TrySkin(4);
        Assert.Equal((0, 1, 4, false), (Prefs.GetBikeUnlocked(4), Prefs.GetBikeTry(4), Garage.currentBike, Garage.isBikeSelected));
        // StoreGet is left out because its state after a try is not part of what this test fixes.
        Assert.All(buttons.Where(b => b.Name != "StoreGet"), b => Assert.False(b.ActiveSelf));
        Assert.Equal((false, true), (Garage.storeBikesLocks[4]!.ActiveSelf, Garage.storeBikesTryText[4]!.ActiveSelf));
        // The bike to ride follows the trial, 4, even though the stored choice is still 3.
        Assert.Equal(4, Garage.GetCurrentBikeIndex());
        Assert.Equal(3, game.Store.GetInt("LastSelectedBike"));
        Assert.Equal(["videoAd_GetBike_3", "videoAd_TryBike_4"], service.Events.Where(e => e.StartsWith("videoAd_", StringComparison.Ordinal)));

        // Ending the trial changes the saved value alone; the marks follow when CheckStoreBikeLock
        // reads it again. Bike 4 was never unlocked, so its lock comes back and its trial text
        // goes.
        Prefs.SetBikeTry(4, 0);
        Garage.CheckStoreBikeLock();
        Assert.Equal((true, false), (Garage.storeBikesLocks[4]!.ActiveSelf, Garage.storeBikesTryText[4]!.ActiveSelf));
    }

    [Fact(DisplayName = "On the shipped bikes, by clicks: a video bike whose level is reached is got for one video in the store; the store and then the garage show it owned and chosen, with no get or try left")]
    public void StoreGetByVideo()
    {
        const int Scooter = 3;
        // The short times keep the wait small: the video loads in 0.2 s and closes by itself after
        // about 1.2 s, well within the 4 s of frames allowed below.
        var ads = new LocalAdService(new AdSettings { LoadSeconds = 0.2, AdSeconds = 1, CloseAfterSeconds = 1.2 });
        // The saved level equals the bike's own unlockLevel, so the test stands exactly on the
        // boundary where the get offer replaces the try offer.
        var game = GameFixture.Start(scene: BuildIndex.Menu, saved: new Dictionary<string, int> { [PlayerPrefsManager.LevelsKey] = BikeCatalogue.Entries[Scooter].unlockLevel }, ads: ads);
        Assert.True(game.Runtime.RunUntil(() => ads.IsRewardedLoaded, 60 * 8));
        MenuScreen.Click(game, "StoreButton");
        MenuScreen.Click(game, "StoreTab2");
        MenuScreen.Click(game, "StoreBike" + Scooter);
        // With the level reached, the store shows the get button alone, without the try button or
        // the unlock notice.
        Assert.Equal((true, false, false), (Garage.rescueGetSkin!.ActiveSelf, Garage.rescueTrySkin!.ActiveSelf, Garage.rescueUnlockBikeBtn!.ActiveSelf));

        MenuScreen.Click(game, "StoreGetButton");
        Assert.True(ads.IsShowing);
        Assert.True(game.Runtime.RunUntil(() => !ads.IsShowing, 60 * 4));
        game.Seconds(0.5);
        Assert.Equal(1, Prefs.GetBikeUnlocked(Scooter));
        Assert.Equal((false, false), (Garage.storeBikesLocks[Scooter]!.ActiveSelf, Garage.storeBikesTryText[Scooter]!.ActiveSelf));
        Assert.Equal((false, false, false), (Garage.rescueGetSkin.ActiveSelf, Garage.rescueTrySkin.ActiveSelf, Garage.rescueUnlockBikeBtn.ActiveSelf));

        MenuScreen.Click(game, "CloseButton");
        Assert.Equal([MenuPanel.Home], MenuScreen.OpenPanels());
        // The garage has moved to the new bike by itself: the test clicked nothing but the store's
        // close button.
        Assert.Equal(Scooter, ShownModel());
        Assert.Equal("garage.owned", GameObject.Find("BikeState")!.GetComponent<LocalizedText>()!.Key);
        Assert.Equal((false, false), (Garage.garageGetSkin!.ActiveSelf, Garage.garageTrySkin!.ActiveSelf));
        Assert.Equal(Scooter, Garage.GetCurrentBikeIndex());

        // Back in the store, it opens on that bike, framed and unlocked.
        MenuScreen.Click(game, "StoreButton");
        Assert.Equal((Scooter, true, false), (Garage.storeBikeIndex, Garage.storeBikesSelect[Scooter]!.ActiveSelf, Garage.storeBikesLocks[Scooter]!.ActiveSelf));
    }

    /// <summary>
    /// The catalogue has five bikes, so 5 is the first index past its end, while -1 and -2 lie
    /// before its start.
    /// </summary>
    [Theory(DisplayName = "A bike index outside the catalogue is ignored by the store, the garage and the reward popup, with one line in the log")]
    [InlineData("GetSkin", -1)]
    [InlineData("GetSkin", 5)]
    [InlineData("TrySkin", 5)]
    [InlineData("SelectBikeStore", -2)]
    [InlineData("ShowItem", 5)]
    [InlineData("SpinWheelBikeRewardPopup", 99)]
    public void BadBikeIndex(string operation, int bike)
    {
        var game = WithGarage([.. Enumerable.Range(0, 5).Select(_ => new Bike_Data())], [1, 2, 3, 4], models: 5);
        // Bike 1 is shown before the state is set, because showing an item can change the
        // selection fields. The shown model (1) then differs from the chosen bike (0), so a change
        // to either is noticed.
        Garage.ShowItem(1);
        (Garage.currentBike, Garage.isBikeSelected, Garage.storeBikeIndex) = (0, true, 0);
        // Counted before the call, so a lock, trial or choice key added for a bike that does not
        // exist shows as a larger count.
        var keys = game.Store.Count;
        var lines = MenuScreen.Listen(() =>
        {
            switch (operation)
            {
                case "GetSkin": Garage.GetSkin(bike); break;
                case "TrySkin": Garage.TrySkin(bike); break;
                case "SelectBikeStore": Garage.SelectBikeStore(bike); break;
                case "ShowItem": Garage.ShowItem(bike); break;
                default: Garage.SpinWheelBikeRewardPopup(bike); break;
            }
        });

        // Exactly one line must contain the bad index, written with invariant digits to match
        // whatever the machine's culture is.
        Assert.Single(lines, l => l.Contains(bike.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
        Assert.Equal((0, true, 0, 1), (Garage.currentBike, Garage.isBikeSelected, Garage.storeBikeIndex, ShownModel()));
        Assert.Equal(keys, game.Store.Count);
        // The same single open panel is expected after all the operations, the reward popup's
        // included.
        Assert.Equal([6], MenuScreen.OpenPanels());
    }

    /// <summary>
    /// In the fourth row bikes 3, 4 and 5 are locked but on trial, so the ad tab passes them and
    /// stops at 6. In the last two coin rows bike 10 is selected either way, but chosen only when
    /// it is owned. Tab 0 selects nothing and leaves the index at -1.
    /// </summary>
    [Theory(DisplayName = "A store tab selects its first offer: a starter tab ends on bike 0, the ad tab on the first bike neither owned nor tried or on bike 8, the coin tab on its first bike owned or not")]
    [InlineData(1, "", "", 0, true)]
    [InlineData(2, "", "", 8, true)]
    [InlineData(2, "5 7", "", 5, false)]
    [InlineData(2, "6", "3 4 5", 6, false)]
    [InlineData(3, "11 12", "", 10, true)]
    [InlineData(3, "10", "", 10, false)]
    [InlineData(0, "10", "", -1, false)]
    public void StoreTabs(int tab, string locked, string tried, int selected, bool chosen)
    {
        // The empty list is handled apart because splitting an empty string yields one empty item,
        // which int.Parse rejects.
        static int[] Bikes(string list) => list.Length == 0 ? [] : list.Split(' ').Select(int.Parse).ToArray();
        WithGarage([.. Enumerable.Range(0, 16).Select(Kind16)], Bikes(locked), Bikes(tried));
        (Garage.storeBikeIndex, Garage.isBikeSelected) = (-1, false);
        Garage.OpenStoreSubSection(tab);

        Assert.Equal((selected, chosen), (Garage.storeBikeIndex, Garage.isBikeSelected));
        // A locked bike is framed in the store without being chosen, so the current bike is
        // compared only when the row expects a choice.
        if (chosen)
        {
            Assert.Equal(selected, Garage.currentBike);
        }

        // Of tabs 1 to 3, the open one shows its panel and sprite 1, and the others hide theirs
        // and show sprite 0. For tab 0 this means all three are closed.
        for (var t = 1; t <= 3; t++)
        {
            Assert.Equal(t == tab, Garage.storeButtonPanel[t]!.ActiveSelf);
            Assert.Same(Garage.storeTabsBtnsSprite[t == tab ? 1 : 0], Garage.storeTabsBtnsImage[t]!.Sprite);
        }
    }

    [Fact(DisplayName = "With fewer than nine bikes the ad tab falls back on its last ad bike; with none it selects nothing")]
    public void SmallCatalogueAdTab()
    {
        // All six bikes are owned and 3 and 4 are the ad bikes. No offer is left and index 8 does
        // not exist, so the tab ends on 4.
        WithGarage([.. Enumerable.Range(0, 6).Select(i => new Bike_Data { isPaid = i < 2, isWatchAd = i is 3 or 4, isPriced = false })], []);
        Garage.OpenStoreSubSection(2);
        Assert.Equal(4, Garage.storeBikeIndex);

        WithGarage([.. Enumerable.Range(0, 3).Select(_ => new Bike_Data { isPaid = true })], []);
        // Set after the new catalogue is in place, so a final -1 means the tab selected nothing.
        Garage.storeBikeIndex = -1;
        Garage.OpenStoreSubSection(2);
        Assert.Equal(-1, Garage.storeBikeIndex);
    }

    [Fact(DisplayName = "With every bike owned the garage's teaser is bike 0; the reward popup opens with the bike's picture")]
    public void TeaserAndRewardPopup()
    {
        WithGarage([.. Enumerable.Range(0, 3).Select(_ => new Bike_Data())], [], models: 3);
        Garage.DisplayRandomBikeGarage();
        Assert.Equal((0, 0), (ShownModel(), Garage.bikeSkinGarage));

        Garage.SpinWheelBikeRewardPopup(2);
        Assert.Contains(MenuPanel.BikeReward, MenuScreen.OpenPanels());
        Assert.Same(Garage.bikeSprites[2], Garage.challengeBikeRewardImage!.Sprite);
    }

    [Fact(DisplayName = "The store opens on the tab of the bike to ride, framed, and leaves the choice as it was")]
    public void StoreOpensAtRideBike()
    {
        var game = MenuScreen.Start();
        // A default Bike_Data is a coin bike, so the last bike belongs to the coin tab whatever
        // kind the shipped entry has.
        Garage.bikeData[^1] = new Bike_Data();
        var bike = Garage.bikeData.Count - 1;
        Prefs.SetBikeUnlocked(bike);
        (Garage.currentBike, Garage.isBikeSelected) = (bike, true);
        // The opening tab must come from the chosen bike, since no tab is clicked here.
        MenuScreen.Click(game, "StoreButton");
        Assert.Equal([MenuPanel.Store], MenuScreen.OpenPanels());
        Assert.True(Garage.storeButtonPanel[InventoryManager.CoinTab]!.ActiveSelf);
        Assert.Equal((bike, bike, true), (Garage.storeBikeIndex, Garage.currentBike, Garage.isBikeSelected));
        Assert.True(Garage.storeBikesSelect[bike]!.ActiveSelf);
    }

    /// <summary>The shipped catalogue with its last bike sold for coins, so the coin tab has a bike to sell with 3 bikes or 16.</summary>
    private static Bike_Data[] LastBikeForCoins() =>
        [.. BikeCatalogue.Entries.Select((e, i) => i == BikeCatalogue.Entries.Count - 1 ? new Bike_Data() : e)];

    /// <summary>
    /// Takes the content from the scene now running, so it must be called while that scene's
    /// Managers object exists, before the menu is loaded again.
    /// </summary>
    private static Content.GameContent GameContentOf() =>
        GameObject.Find("Managers")!.GetComponent<Audio.SoundClipBinder>()!.content!;

    /// <summary>
    /// Searched from the store panel each time, so a call after a scene load finds the question of
    /// the new menu and not one held from the old.
    /// </summary>
    private static CoinBikeOffer Offer() => GameObject.Find("StorePanel")!.Transform.Find("CoinBikeConfirm")!.GameObject.GetComponent<CoinBikeOffer>()!;

    /// <summary>
    /// The missing amount is the price of 15000 less the balance: 14999 leaves 1, and a debt of 20
    /// leaves 15000 + 20 = 15020.
    /// </summary>
    [Theory(DisplayName = "Too few coins for the coin bike: the question says how many are missing and offers only Close, by keys too; nothing is taken and the choice stays")]
    [InlineData(14999, "1")]
    [InlineData(-20, "15020")]
    [InlineData(0, "15000")]
    public void TooFewCoins(int balance, string missing)
    {
        var game = GameFixture.Start(scene: 1, saved: new Dictionary<string, int> { ["Currency"] = balance });
        // Registering only replaces the builder. The menu already running keeps its catalogue
        // until LoadNow builds the scene again.
        game.Runtime.Scenes.Register(BuildIndex.Menu, new MenuSceneBuilder(GameContentOf()) { Catalogue = LastBikeForCoins() });
        game.Runtime.Scenes.LoadNow(BuildIndex.Menu);
        game.Frames(2);
        MenuScreen.Click(game, "StoreButton");
        MenuScreen.Click(game, "StoreTab3");
        // Taken after the coin tab is open, because opening a tab moves storeBikeIndex by itself.
        // The later comparison then covers the question alone.
        var choice = (Garage.currentBike, Garage.isBikeSelected, Garage.storeBikeIndex);
        MenuScreen.Click(game, "UnlockCoinBikeButton");
        var offer = Offer();
        Assert.Equal((false, true), (offer.askView!.ActiveSelf, offer.shortView!.ActiveSelf));
        Assert.Contains(missing, offer.missingText!.GetComponent<Text>()!.Value, StringComparison.Ordinal);
        // Find throws for a button that cannot be found on screen, which is how the test shows
        // that Yes is not offered.
        Assert.Throws<InvalidOperationException>(() => MenuScreen.Find("ConfirmYesButton"));

        // Keys: the first Enter shows the focus on Close, the second closes the question over the store.
        MenuScreen.Key(game, Key.Enter);
        Assert.Equal("ConfirmCloseButton", game.Runtime.Ui.FocusedButton!.GameObject.Name);
        MenuScreen.Key(game, Key.Enter);
        Assert.False(offer.panel!.ActiveSelf);
        Assert.Equal([MenuPanel.Store], MenuScreen.OpenPanels());
        Assert.Equal(balance, game.Store.GetInt("Currency"));
        Assert.Equal(choice, (Garage.currentBike, Garage.isBikeSelected, Garage.storeBikeIndex));
        Assert.Equal(0, Prefs.GetBikeUnlocked(BikeCatalogue.Entries.Count - 1));
    }

    [Fact(DisplayName = "Scripted: 14600 coins, level 1 ridden to the finish, Home, the store's coin tab, Yes twice at once: one debit, the bike won is chosen and level 1 starts with it")]
    public void CoinBikeRoad()
    {
        // The start is 400 coins short of the price, so the purchase depends on what the level
        // pays.
        var game = GameFixture.Start(level: 1, saved: new Dictionary<string, int> { ["Currency"] = 14600 });
        var catalogue = LastBikeForCoins();
        // Registered while the level is running, so the Home button later builds the menu with a
        // coin bike to sell.
        game.Runtime.Scenes.Register(BuildIndex.Menu, new MenuSceneBuilder(GameContentOf()) { Catalogue = catalogue });
        game.Runtime.Input.SetVirtualButton("Gas", true);
        // The limit of 60 * 60 frames is one minute of game time at 60 frames a second.
        Assert.True(game.Runtime.RunUntil(() => RunState.Of(game.Runtime) == "complete", maxFrames: 60 * 60));
        game.Runtime.Input.SetVirtualButton("Gas", false);
        game.Seconds(2.5);
        var earned = game.Store.GetInt("Currency");
        Assert.True(earned >= InventoryManager.CoinBikePrice, $"level 1 left {earned} coins, {game.Store.GetInt("LevelStar0")} stars");

        MenuScreen.Click(game, "HomeButton");
        // Both conditions are needed: Garage throws until the new menu's manager exists, even if
        // the scene index has already changed.
        Assert.True(game.Runtime.RunUntil(() => game.Runtime.Scenes.ActiveBuildIndex == BuildIndex.Menu && InventoryManager.Instance != null, 600));
        game.Frames(2);
        MenuScreen.Click(game, "StoreButton");
        MenuScreen.Click(game, "StoreTab3");
        MenuScreen.Click(game, "UnlockCoinBikeButton");
        var offer = Offer();
        Assert.True(offer.askView!.ActiveSelf);
        Assert.Contains(earned.ToString(System.Globalization.CultureInfo.InvariantCulture), offer.balanceText!.GetComponent<Text>()!.Value, StringComparison.Ordinal);

        // Yes clicked and Enter on it in the same frame, then clicked again: one purchase.
        var yes = MenuScreen.Find("ConfirmYesButton");
        // Focus is put on Yes so that the Enter key and the pointer act on the same button.
        game.Runtime.Ui.FocusedButton = yes;
        var at = MenuScreen.ScreenCentre(yes.GameObject);
        // The pointer goes down in one frame. In the next it is released just as Enter goes down,
        // so the click and the key press reach the button together.
        game.Runtime.Input.SetPointer(at, true);
        game.Frames(1);
        game.Runtime.Input.SetKey(Key.Enter, true);
        game.Runtime.Input.SetPointer(at, false);
        game.Frames(1);
        game.Runtime.Input.SetKey(Key.Enter, false);
        // Clicks the remembered point instead of looking the button up, because after the purchase
        // Yes is gone from the screen and the lookup would throw.
        MenuScreen.Click(game, at);
        Assert.Equal(earned - InventoryManager.CoinBikePrice, game.Store.GetInt("Currency"));

        // The offer decides which bike is sold, so the index is read from it and then checked
        // against the catalogue.
        var won = offer.wonBike;
        Assert.Equal(1, Prefs.GetBikeUnlocked(won));
        Assert.True(catalogue[won].isPriced);
        Assert.True(offer.wonView!.ActiveSelf);
        Assert.Equal("bike." + GameplaySceneBuilder.Bikes[won].Frame, offer.wonName!.Key);
        Assert.Equal((won, won, true), (Garage.storeBikeIndex, Garage.currentBike, Garage.isBikeSelected));

        MenuScreen.Click(game, "ConfirmOkButton");
        MenuScreen.Click(game, "CloseButton");
        Assert.True(Garage.bikes[won].ActiveSelf);
        MenuScreen.Click(game, "LevelsButton");
        MenuScreen.Click(game, MenuScreen.ScreenCentre(MainManager.Instance!.levelBtns[0]!.GameObject));
        Assert.True(game.Runtime.RunUntil(() => GamePlay.ins != null, 600));
        game.Frames(2);
        // The children of Bikes stand in catalogue order, so the bike's index is also its child
        // index in the level.
        Assert.Same(GamePlay.ins!.Bikes!.Transform.GetChild(won).GameObject, GamePlay.ins.ActiveBike);
        Assert.Equal(won, game.Store.GetInt("LastSelectedBike"));
    }

    [Fact(DisplayName = "The level coins: three stars doubled on levels 1 to 12, with the first coins and one day's free coins, buy a coin bike, and 11 levels do not; each level pays more for more stars")]
    public void LevelCoinsAffordACoinBike()
    {
        var levels = MenuScreen.Content().Levels.Levels;
        // Reads the running manager, so it may be called only after the menu has started below. It
        // adds the first coins, one daily gift and twice the three-star pay of the first levels.
        long Earned(int count) => InventoryManager.Instance!.initialCurrency + InventoryManager.DailyFreeCoinsAmount + levels.Take(count).Sum(l => 2L * l.WinCoins![0]);
        MenuScreen.Start();
        // The pattern requires exactly three amounts, and they must fall from three stars to one,
        // so index 0 above is the best pay.
        Assert.All(levels, l => Assert.True(l.WinCoins is [var three, var two, var one] && three > two && two > one, l.FileName));
        // InRange includes both ends. The + 1 makes the price strictly more than 11 levels give,
        // while 12 levels may match it exactly.
        Assert.InRange(InventoryManager.CoinBikePrice, Earned(11) + 1, Earned(12));
    }

    [Fact(DisplayName = "By keys alone: from the levels button up to the garage's arrow, Enter browses; the store's tabs are reached and pressed the same way")]
    public void GarageAndStoreByKeys()
    {
        var game = MenuScreen.Start();
        // The first Enter only brings the focus into view on the levels button; it does not press
        // it.
        MenuScreen.Key(game, Key.Enter);
        Assert.Equal("LevelsButton", game.Runtime.Ui.FocusedButton!.GameObject.Name);
        MenuScreen.Key(game, Key.UpArrow);
        var arrow = game.Runtime.Ui.FocusedButton!.GameObject.Name;
        Assert.Contains(arrow, new[] { "PreviousBikeButton", "NextBikeButton" });
        var at = Garage.itemCount;
        MenuScreen.Key(game, Key.Enter);
        var count = Garage.bikes.Count;
        // Adding count before subtracting keeps the remainder from going negative: with 16 models,
        // previous from 0 gives (0 + 16 - 1) % 16 = 15.
        Assert.Equal(arrow == "NextBikeButton" ? (at + 1) % count : (at + count - 1) % count, Garage.itemCount);

        MainManager.Instance!.OpenStore();
        game.Frames(1);
        Assert.Equal("StoreTab1", game.Runtime.Ui.FocusedButton!.GameObject.Name);
        // The arrow keys move the focus from tab 1 to tab 3, and Enter then opens the coin tab.
        MenuScreen.Key(game, Key.RightArrow);
        MenuScreen.Key(game, Key.RightArrow);
        Assert.Equal("StoreTab3", game.Runtime.Ui.FocusedButton!.GameObject.Name);
        MenuScreen.Key(game, Key.Enter);
        Assert.True(Garage.storeButtonPanel[InventoryManager.CoinTab]!.ActiveSelf);
        MenuScreen.Key(game, Key.Escape);
        Assert.Equal([MenuPanel.Home], MenuScreen.OpenPanels());
    }
}
