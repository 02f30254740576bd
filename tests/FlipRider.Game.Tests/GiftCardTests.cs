/*
 * Checks the five gift cards: which bikes they draw, how they are turned, how videos raise their
 * counts, and how unlocking, refreshing and restarting change them. WithCandidates starts the menu
 * under a manual clock, replaces the catalogue and makes the gift manager draw again from known
 * locked bikes. Most tests then drive the manager directly and read each card as one short word
 * through State, while the last two go through keys and clicks. The manager and the garage share
 * one candidate list: card draws take bikes out of it and garage draws fill it again, so the order
 * of these calls matters.
 */
using FlipRider.Engine;
using FlipRider.Engine.Input;
using FlipRider.Engine.Rendering;
using FlipRider.Engine.Services;
using FlipRider.Engine.Ui;
using FlipRider.Game.Content.Scenes;
using FlipRider.Game.Core;
using FlipRider.Game.Garage;
using FlipRider.Game.Menu;
using FlipRider.Game.Rewards;

namespace FlipRider.Game.Tests;

public class GiftCardTests
{
    private static readonly DateTime Now = new(2026, 3, 1, 10, 0, 0);

    private static GiftManager Gifts => GiftManager.Instance ?? throw new InvalidOperationException("No gift manager.");

    private static PlayerPrefsManager Prefs => PlayerPrefsManager.Instance!;

    /// <summary>
    /// The menu, then a catalogue of <paramref name="count"/> plain bikes of which only <paramref name="locked"/>
    /// are not owned; the gift cards take the garage's candidates again and draw a set, as at a first start.
    /// </summary>
    private static GameFixture WithCandidates(int count, int[] locked, int seed = 1, MemoryAnalyticsService? analytics = null)
    {
        var game = GameFixture.Start(scene: 1, analytics: analytics);
        // Set before the first frames, so the manager's start reads this time and not the real
        // one.
        game.Runtime.Clock = new ManualClock(Now);
        game.Frames(2);
        // Seeded after the start, so the draws made by the two frames don't change the set drawn
        // below.
        game.Runtime.Random = new SeededRandom(seed);
        var garage = InventoryManager.Instance!;
        garage.bikeData = Enumerable.Range(0, count).Select(_ => new Bike_Data()).ToList();
        // One picture per bike, so a card showing the wrong bike can be told by its sprite.
        garage.bikeSprites = Enumerable.Range(0, count).Select(b => (Sprite?)new Sprite($"bike{b}.svg", 1, 1)).ToList();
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

        // The manager already holds the shipped lists from its start, so it needs the new ones by
        // hand; otherwise it would draw from one catalogue and show another.
        Gifts.bikeData = garage.bikeData;
        Gifts.bikeSprites = garage.bikeSprites;
        // This is the garage's own list, not a copy, so what a draw removes here is gone for the
        // garage too until it refills the list.
        Gifts.bikes = garage.GetBikesUnlocked();
        Gifts.RefreshGifts();
        return game;
    }

    private static int[] Range(int from, int count) => Enumerable.Range(from, count).ToArray();

    /// <summary>
    /// A card's children go by position: 0 is the bike's picture, 1 the watch-ad part with the
    /// count, 2 the unlock button with its text, 3 the cover. Reordering them in the scene breaks
    /// the helpers below.
    /// </summary>
    private static GameObject Part(int card, int child) => Gifts.giftCards[card]!.Transform.GetChild(child).GameObject;

    private static string Progress(int card) => Part(card, 1).Transform.GetChild(0).GameObject.GetComponent<Text>()!.Value;

    private static Button Unlock(int card) => Part(card, 2).GetComponent<Button>()!;

    private static string UnlockText(int card) => Part(card, 2).Transform.GetChild(0).GameObject.GetComponent<Text>()!.Value;

    /// <summary>What a card shows: hidden, covered, or its watch-ad progress, its unlock button, or "Unlocked".</summary>
    private static string State(int card)
    {
        if (!Gifts.giftCards[card]!.ActiveSelf)
        {
            return "hidden";
        }

        // The cover is asked first, so a covered card reads as covered whatever the parts beneath
        // it show.
        if (Part(card, 3).ActiveSelf)
        {
            return "covered";
        }

        if (Part(card, 1).ActiveSelf)
        {
            return Progress(card);
        }

        // A button that can't be pressed is reported by its own text, which lets the tests see
        // "Unlocked".
        return Unlock(card).Interactable ? "unlock" : UnlockText(card);
    }

    private static string[] States() => Enumerable.Range(0, GiftManager.CardCount).Select(State).ToArray();

    private static void TurnAll()
    {
        for (var j = 0; j < GiftManager.CardCount; j++)
        {
            Gifts.SelectGift(j);
        }
    }

    /// <summary>
    /// The rows stand for more than five candidates, exactly five, and fewer than five.
    /// </summary>
    [Theory(DisplayName = "The draw takes different bikes and never the last candidate while two or more remain; with fewer than five the rest are no bike")]
    [InlineData("4 7 9 12 15 20", 20)]
    [InlineData("3 5 6 8 11", 11)]
    [InlineData("4 9", 9)]
    public void Draw(string candidates, int last)
    {
        // Needed just for a running manager; the test hands over its own candidates below.
        WithCandidates(2, []);
        var list = candidates.Split(' ').Select(int.Parse).ToList();
        var firstPicks = new SortedSet<int>();
        for (var seed = 0; seed < 200; seed++)
        {
            Runtime.Current.Random = new SeededRandom(seed);
            // A fresh copy for each seed, because the draw removes what it takes from the list.
            Gifts.bikes = new List<int>(list);
            var drawn = Gifts.NonRepetitiveRandomBikes();
            firstPicks.Add(drawn[0]);
            // A 0 means no bike on that card. It can't be confused with a candidate, as no row
            // contains 0.
            var bikes = drawn.Where(b => b != 0).ToArray();
            Assert.Equal(Math.Min(5, list.Count), bikes.Distinct().Count());
            Assert.Subset(list.ToHashSet(), bikes.ToHashSet());
            // Six candidates leave one in the list; five or two leave none.
            Assert.Equal(Math.Max(0, list.Count - 5), Gifts.bikes.Count);
            Assert.All(drawn.Skip(list.Count), b => Assert.Equal(0, b));
            if (list.Count <= 5)
            {
                // Every candidate is drawn, and the last one only once it is the only one left.
                Assert.Equal(last, drawn[list.Count - 1]);
            }
        }

        Assert.DoesNotContain(last, firstPicks);
        // Over 200 seeds each candidate but the last has come first at least once, so the draw
        // doesn't favour a fixed start.
        Assert.Equal(list.Where(b => b != last), firstPicks);
    }

    [Fact(DisplayName = "A first start draws covered cards and offers the free refresh, marked on home; turning a card shows its own bike and count")]
    public void FirstStart()
    {
        // Bikes 3 to 11 are locked, which gives nine candidates for five cards.
        WithCandidates(12, Range(3, 9));
        Assert.Equal(Enumerable.Repeat("covered", 5), States());
        Assert.True(Gifts.isGiftReady);
        Assert.True(Gifts.giftNotification!.ActiveSelf);
        // The mark hangs on home's button, where it can be seen without opening the panel.
        Assert.Equal("GiftCardsButton", Gifts.giftNotification.Transform.Parent!.GameObject.Name);
        Assert.False(Gifts.videoAdImage!.ActiveSelf);
        for (var j = 0; j < 5; j++)
        {
            Assert.Equal(Gifts.randomBikes[j], Prefs.GetGiftCardRandBike(j));
            Assert.InRange(Gifts.randomBikes[j], 3, 11);
        }

        var b = Gifts.randomBikes[2];
        // The count is stored per bike and before the card is turned, so "2/3" shows that turning
        // reads the bike's own count.
        Prefs.SetGiftBikeAd(b, 2);
        Gifts.SelectGift(2);
        Assert.Equal(b, Prefs.GetGiftCardSelect(2));
        Assert.Equal("2/3", State(2));
        Assert.Equal(Gifts.bikeSprites[b], Part(2, 0).GetComponent<Image>()!.Sprite);
        Assert.Equal("covered", State(1));
    }

    [Fact(DisplayName = "Three gift videos bring every card to 3/3 with its unlock button; unlocking one owns its bike once, and every other card starts again from 0/3")]
    public void VideosAndUnlock()
    {
        var analytics = new MemoryAnalyticsService();
        var game = WithCandidates(12, Range(3, 9), analytics: analytics);
        game.Seconds(5.2);
        // Drops what was logged during the start and the 5.2 s after it, so the list at the end
        // holds just this test's events.
        analytics.Events.Clear();
        Gifts.SelectGift(0);
        Gifts.SelectGift(1);
        Gifts.SelectGift(3);
        Gifts.GrantBikeCard();
        Gifts.GrantBikeCard();
        Assert.Equal(["2/3", "2/3", "covered", "2/3", "covered"], States());

        Gifts.GrantBikeCard();
        // Cards 2 and 4 are turned only now and are ready as well, so the three videos counted for
        // covered cards too.
        TurnAll();
        Assert.Equal(Enumerable.Repeat("unlock", 5), States());
        MenuScreen.Menu.OpenPanel(MenuPanel.GiftCards);
        // State no longer shows the count once the unlock button is there, so the text is read
        // directly.
        Assert.All(Range(0, 5), j => Assert.Equal("3/3", Progress(j)));

        // Rapid presses: the first press owns the bike and turns the button into "Unlocked"; the rest do nothing.
        var bike = Gifts.randomBikes[1];
        Assert.True(Unlock(1).Press());
        // The first press has already made the button unpressable, so this one reports false.
        Assert.False(Unlock(1).Press());
        // These calls go past the buttons. Card 1 is owned already and card 2 went back to 0/3
        // with the first unlock, so neither may own a bike or log an event.
        Gifts.UnlockBike(1);
        Gifts.UnlockBike(2);
        Assert.Equal(1, Prefs.GetBikeUnlocked(bike));
        Assert.All(Gifts.randomBikes.Where(b => b != bike), b => Assert.Equal(0, Prefs.GetBikeUnlocked(b)));
        Assert.Equal(["0/3", "Unlocked", "0/3", "0/3", "0/3"], States());
        // The counts are cleared in the store too, including that of the bike just won.
        Assert.All(Gifts.randomBikes, b => Assert.Equal(0, Prefs.GetGiftBikeAd(b)));
        Assert.Equal(["GiftUnlockBike1"], analytics.Events);
        Assert.Contains(MenuPanel.BikeReward, MenuScreen.OpenPanels());
        Assert.Equal(Gifts.bikeSprites[bike], InventoryManager.Instance!.challengeBikeRewardImage!.Sprite);

        // The owned card keeps its state as the others count again.
        Gifts.GrantBikeCard();
        Assert.Equal(["1/3", "Unlocked", "1/3", "1/3", "1/3"], States());
    }

    [Fact(DisplayName = "A refresh covers every card, clears the counts, shares no bike with the last set and ends the free offer; an owned card's \"Unlocked\" does not stay on its new bike")]
    public void RefreshResets()
    {
        // Fifteen candidates allow a second full set: the first draw leaves ten.
        WithCandidates(16, Range(1, 15));
        // Copied, so the refresh can't alter the set it is compared with.
        var first = Gifts.randomBikes.ToArray();
        TurnAll();
        for (var i = 0; i < 3; i++)
        {
            Gifts.GrantBikeCard();
        }

        Gifts.UnlockBike(4);

        // The video refresh, as its reward pays it, while the free one is still offered: the claim counts.
        Assert.True(Gifts.isGiftReady);
        // The claim time has to be stored before the refresh, which then finds the free offer used
        // up.
        Prefs.SetGiftDateTime();
        Gifts.RefreshGifts();
        Assert.False(Gifts.isGiftReady);
        Assert.False(Gifts.giftNotification!.ActiveSelf);
        var second = Gifts.randomBikes.ToArray();
        // Holds because drawn bikes have left the shared list and nothing has refilled it in
        // between.
        Assert.Empty(first.Intersect(second));
        Assert.Equal(Enumerable.Repeat("covered", 5), States());
        Assert.All(Range(0, 5), j => Assert.Equal(0, Prefs.GetGiftCardSelect(j)));
        Assert.All(second, b => Assert.Equal(0, Prefs.GetGiftBikeAd(b)));

        TurnAll();
        Assert.Equal(Enumerable.Repeat("0/3", 5), States());
        // Card 4 was the unlocked one, so its button text must have been put back for the new
        // bike.
        Assert.Equal("Unlock", UnlockText(4));

        // A bike owned meanwhile by other means shows "Unlocked" at the next redraw.
        Prefs.SetBikeUnlocked(second[3]);
        // Redraws the cards from what is stored, without drawing new bikes: the counts and turned
        // cards stay.
        Gifts.InitilizeGiftCards();
        Assert.Equal(["0/3", "0/3", "0/3", "Unlocked", "0/3"], States());
    }

    [Theory(DisplayName = "Fewer than five candidates fill that many cards and hide the rest, whose drawn bike is removed; none left shows the note instead")]
    [InlineData(2)]
    [InlineData(0)]
    public void FewerThanFive(int candidates)
    {
        var game = WithCandidates(12, Range(3, candidates));
        // A card filled by an earlier draw, and the candidates listed again as a garage draw would.
        Prefs.SetGiftCardRandBike(4, 2);
        // The first draw emptied the shared list; this call fills it with the locked bikes again,
        // so the refresh below has 2 or 0 candidates and not a leftover.
        InventoryManager.Instance!.GetBikesUnlocked();
        Gifts.RefreshGifts();
        var shown = Range(0, 5).Where(j => j < candidates).ToArray();
        Assert.Equal(Range(0, 5).Select(j => j < candidates ? "covered" : "hidden"), States());
        // With two candidates the stored bikes of cards 2 to 4 are removed, including the one
        // planted on card 4; with none, all five are.
        Assert.All(Range(candidates, 5 - candidates), j => Assert.False(game.Store.HasKey("GiftCardRandBike" + j)));
        Assert.Equal(candidates == 0, Gifts.noGiftsText!.ActiveSelf);

        TurnAll();
        Gifts.GrantBikeCard();
        // Empty cards hold 0, which is also a real bike's index, so a video must not be counted
        // for bike 0 through them.
        Assert.Equal(0, Prefs.GetGiftBikeAd(0));
        Assert.All(shown, j => Assert.Equal("1/3", State(j)));

        // More bikes to win later (the garage's draws refill the shared list): the cards come back.
        foreach (var b in Range(7, 5))
        {
            Prefs.SetBikeLocked(b);
        }

        // The call inside the check also does work: it refills the shared list with bikes 7 to 11
        // and any earlier candidates. Without it the refresh would find nothing to draw.
        Assert.Same(Gifts.bikes, InventoryManager.Instance.GetBikesUnlocked());
        Gifts.RefreshGifts();
        Assert.Equal(Enumerable.Repeat("covered", 5), States());
        Assert.False(Gifts.noGiftsText.ActiveSelf);
    }

    [Fact(DisplayName = "The free refresh pays once however fast it is pressed, then costs a video and counts down from 20 h; the cool-down makes it free again")]
    public void FreeRefresh()
    {
        var game = WithCandidates(16, Range(1, 15));
        var clock = (ManualClock)game.Runtime.Clock;
        var before = Gifts.randomBikes.ToArray();
        // Ten of the fifteen candidates are left after the first set.
        var left = Gifts.bikes.Count;
        var refresh = Gifts.refreshBtn!;
        MenuScreen.Menu.OpenPanel(MenuPanel.GiftCards);
        // Pressed twice with no frame between, so the first press must end the offer at once and
        // not at the next update.
        refresh.Press();
        refresh.Press();
        game.Frames(1);
        // Five bikes fewer means one refresh; a second one would have emptied the list.
        Assert.Equal(left - 5, Gifts.bikes.Count);
        Assert.Empty(before.Intersect(Gifts.randomBikes));
        Assert.Equal(PlayerPrefsManager.FormatClaimTime(Now), game.Store.GetString(PlayerPrefsManager.GiftDateTimeKey));
        Assert.False(Gifts.isGiftReady);
        Assert.False(Gifts.giftNotification!.ActiveSelf);
        Assert.True(Gifts.videoAdImage!.ActiveSelf);
        // The countdown reads one second under the full 20 hours directly after the claim.
        Assert.Equal(": 19:59:59", Gifts.timerText!.Value);

        clock.Advance(TimeSpan.FromHours(20));
        // The moved clock has no effect until frames run, so the manager gets 5.5 s to look at the
        // time again.
        game.Seconds(5.5);
        Assert.True(Gifts.isGiftReady);
        Assert.True(Gifts.giftNotification.ActiveSelf);
        Assert.False(Gifts.videoAdImage.ActiveSelf);
    }

    [Fact(DisplayName = "A start with a stored refresh time draws nothing: the cards come back from the store, waiting with the countdown")]
    public void StoredCards()
    {
        var game = GameFixture.Start(scene: 1);
        game.Runtime.Clock = new ManualClock(Now);
        // The last shipped bike, so the index is valid however long the catalogue is.
        var bike = GameplaySceneBuilder.Bikes.Length - 1;
        // Claimed an hour before, which leaves 19 of the 20 hours and makes the countdown read
        // 18:59:59. The store is filled before the frames that start the manager.
        game.Store.SetString(PlayerPrefsManager.GiftDateTimeKey, PlayerPrefsManager.FormatClaimTime(Now.AddHours(-1)));
        game.Store.SetInt("GiftCardRandBike0", bike);
        game.Store.SetInt("GiftCardSelect0", bike);
        // This key ends in the bike's index, while the two above end in the card's.
        game.Store.SetInt("GiftBikeAd" + bike, 2);
        game.Frames(2);

        // Unchanged, so the start did not draw over the stored card.
        Assert.Equal(bike, game.Store.GetInt("GiftCardRandBike0"));
        Assert.False(Gifts.isGiftReady);
        Assert.True(Gifts.videoAdImage!.ActiveSelf);
        Assert.Equal(": 18:59:59", Gifts.timerText!.Value);
        // Whether this bike is owned on a fresh install depends on the shipped catalogue, so both
        // outcomes are allowed for.
        Assert.Equal(Prefs.GetBikeUnlocked(bike) == 1 ? "Unlocked" : "2/3", State(0));
        // Nothing is stored for these cards, so they have no bike to show.
        Assert.All(Range(1, 4), j => Assert.Equal("hidden", State(j)));
    }

    [Fact(DisplayName = "The gifts panel by keys and by mouse: home's button opens it, the arrows walk the cards past \"Unlocked\" ones, Enter turns a card, a click another, Escape closes it")]
    public void PanelByKeysAndMouse()
    {
        var game = WithCandidates(12, Range(3, 9));
        foreach (var j in Range(1, 3))
        {
            Gifts.SelectGift(j);
            Prefs.SetBikeUnlocked(Gifts.randomBikes[j]);
        }

        // Ownership written straight to the preferences doesn't reach the cards until they are
        // redrawn.
        Gifts.InitilizeGiftCards();
        Assert.Equal(["covered", "Unlocked", "Unlocked", "Unlocked", "covered"], States());
        MenuScreen.Click(game, "GiftCardsButton");
        Assert.Contains(MenuPanel.GiftCards, MenuScreen.OpenPanels());
        // The garage's bikes must not stay on show while the gift panel is open.
        Assert.False(InventoryManager.Instance!.bikeParent!.ActiveSelf);

        string Focused() => game.Runtime.Ui.FocusedButton?.GameObject.Name ?? "";
        // The first Enter just puts the focus on the refresh button. The cards are still turned
        // afterwards, as the focus on GiftCard2 and not on a cover shows.
        MenuScreen.Key(game, Key.Enter);
        Assert.Same(Gifts.refreshBtn, game.Runtime.Ui.FocusedButton);
        MenuScreen.Key(game, Key.UpArrow);
        Assert.Equal("GiftCard2", Focused());
        // Two steps from card 2 pass the unlocked card 3 and reach card 4, where the focus lands
        // on the cover because the card is not turned yet.
        MenuScreen.Key(game, Key.RightArrow);
        MenuScreen.Key(game, Key.RightArrow);
        Assert.Equal("GiftCover4", Focused());
        MenuScreen.Key(game, Key.Enter);
        Assert.Equal("0/3", State(4));

        MenuScreen.Click(game, MenuScreen.ScreenCentre(Part(0, 3)));
        Assert.Equal("0/3", State(0));

        MenuScreen.Key(game, Key.Escape);
        Assert.DoesNotContain(MenuPanel.GiftCards, MenuScreen.OpenPanels());
    }

    [Fact(DisplayName = "On the shipped bikes, by clicks: a turned card shows its bike's picture alone; three videos from its button, each paid once, bring it to 3/3; its unlock owns the bike, opens the bike popup with its picture and name and clears the store's lock; a card whose bike was got elsewhere shows \"Unlocked\" when the panel opens again")]
    public void ThreeVideosUnlockOnTheShippedBikes()
    {
        // Short ads keep the simulated time of three videos small.
        var ads = new LocalAdService(new AdSettings { LoadSeconds = 0.2, AdSeconds = 1, CloseAfterSeconds = 1.2 });
        var game = GameFixture.Start(scene: BuildIndex.Menu, ads: ads);
        var garage = InventoryManager.Instance!;
        // A rewarded ad has to be loaded before the first press on the watch button.
        Assert.True(game.Runtime.RunUntil(() => ads.IsRewardedLoaded, 60 * 8));
        MenuScreen.Click(game, "GiftCardsButton");
        MenuScreen.Click(game, "GiftCover0");
        var bike = Gifts.randomBikes[0];
        var picture = Part(0, 0);
        Assert.Same(garage.bikeSprites[bike], picture.GetComponent<Image>()!.Sprite);
        // Anything laid over the picture would be a child of it.
        Assert.Equal(0, picture.Transform.ChildCount);

        for (var watched = 1; watched <= GiftManager.AdsToUnlock; watched++)
        {
            MenuScreen.Click(game, "GiftWatchAd0");
            Assert.True(ads.IsShowing);
            // Waits for the ad to close and for the next one to load, since the next pass presses
            // the button straight away.
            Assert.True(game.Runtime.RunUntil(() => !ads.IsShowing && ads.IsRewardedLoaded, 60 * 4));
            // Half a second more, so a second payment for the same video would show as a count
            // that is too high.
            game.Seconds(0.5);
            Assert.Equal(watched, Prefs.GetGiftBikeAd(bike));
        }

        Assert.Equal("unlock", State(0));
        MenuScreen.Click(game, "GiftUnlock0");
        Assert.Equal(1, Prefs.GetBikeUnlocked(bike));
        // Compares the whole list, so the gift panel may no longer count as open beneath the
        // popup.
        Assert.Equal([MenuPanel.BikeReward], MenuScreen.OpenPanels());
        Assert.Same(garage.bikeSprites[bike], garage.challengeBikeRewardImage!.Sprite);
        // Compares the text key and not the shown name, so the check doesn't depend on the
        // language.
        Assert.Equal(GameplaySceneBuilder.Bikes[bike].NameKey, garage.challengeBikeRewardName!.Key);
        MenuScreen.Click(game, "OkButton");
        Assert.Equal("Unlocked", State(0));

        // Card 1's bike is got another way (the store, the wheel, the daily challenge) while the panel is shut.
        MenuScreen.Click(game, "GiftCover1");
        MenuScreen.Key(game, Key.Escape);
        // Changed while the panel is shut, so the new state can show only if opening the panel
        // redraws the cards.
        Prefs.SetBikeUnlocked(Gifts.randomBikes[1]);
        MenuScreen.Click(game, "GiftCardsButton");
        Assert.Equal("Unlocked", State(1));

        MenuScreen.Key(game, Key.Escape);
        MenuScreen.Click(game, "StoreButton");
        // The unlock through a card must reach the store's marks as well, as both go by the same
        // ownership.
        Assert.False(garage.storeBikesLocks[bike]!.ActiveSelf);
    }
}
