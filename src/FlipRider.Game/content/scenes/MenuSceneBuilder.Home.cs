/*
 * Builds the home panel with its garage controls, the top bar and the free-coins panel, and
 * connects their buttons to the menu and the garage. Objects whose state changes later, such as
 * the coin buttons, the back and quit buttons and the coin counter, are handed to those two as
 * fields. The bike caption instead follows the garage's GarageBikeShown event through
 * ShowGarageState. BuildHome has to run before BuildDaily and BuildGifts, which look up its
 * buttons to hang their markers on.
 */
using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Localization;
using FlipRider.Engine.Ui;
using FlipRider.Game.Core;
using FlipRider.Game.Garage;
using FlipRider.Game.Menu;

namespace FlipRider.Game.Content.Scenes;

/// <summary>Home, the top bar and the free-coins panel.</summary>
public sealed partial class MenuSceneBuilder
{
    private static void BuildHome(GameObject canvas, Screens screens)
    {
        var menu = screens.Menu;
        var home = UiKit.Stretched(canvas, "HomePanel");
        screens.Add(MenuPanel.Home, home);
        UiKit.Picture(home, "Title", Art.UiSized("title", 520, 156), UiKit.TopCentre, new Vector2(0, -14), new Vector2(520, 156));

        // Unlike the side buttons, this one does not call OpenPanel: the way to the levels goes
        // through the garage's GarageNext.
        var levels = Wide(home, "LevelsButton", "button_green", UiKit.BottomCentre, new Vector2(0, 40), new Vector2(340, 104), screens.Garage.GarageNext, "menu.levels", 44);
        Wide(home, "StoreButton", "button_orange", UiKit.BottomCentre, new Vector2(-330, 50), new Vector2(250, 84), menu.OpenStore, "menu.store");
        UiKit.Button(home, "SettingsButton", Art.Ui("settings", 96), UiKit.BottomRight, new Vector2(-30, 30), new Vector2(96, 96), () => menu.EventClicks("setting"));
        screens.Focus.Add((5, levels));

        // The object names matter beyond this method. BuildDaily finds "DailyChallengeButton" by
        // name and leaves out its marker if there is none; HomeMarker finds "GiftCardsButton"
        // under "HomePanel" and logs a warning if it cannot.
        SideButton(home, "DailyChallengeButton", "calendar", UiKit.BottomLeft, new Vector2(30, 430), () => menu.OpenPanel(MenuPanel.DailyChallenge), "menu.daily");
        SideButton(home, "SpinWheelButton", "wheel", UiKit.BottomLeft, new Vector2(30, 290), () => menu.OpenPanel(MenuPanel.SpinWheel), "menu.wheel");
        SideButton(home, "GiftCardsButton", "gift", UiKit.BottomLeft, new Vector2(30, 150), () => menu.OpenPanel(MenuPanel.GiftCards), "menu.gifts");
        SideButton(home, "FreeCoinsButton", "video", UiKit.BottomRight, new Vector2(-30, 430), () => menu.OpenPanel(MenuPanel.FreeCoins), "menu.freecoins");

        // The daily free coins are claimed straight from home; the garage hides the button while they cool down.
        screens.Garage.dailyFreeCoins = SideButton(home, "DailyCoinsButton", "coin_icon", UiKit.BottomRight, new Vector2(-30, 290), screens.Garage.GetDailyFreeCoins, "menu.dailycoins").GameObject;

        // While the free coins cool down, the same place offers the garage's coins for a video.
        screens.Garage.videoAdCoinsBtn = SideButton(home, "VideoCoinsButton", "video", UiKit.BottomRight, new Vector2(-30, 290), screens.Garage.ShowVideoAdCoin, "garage.videocoins").GameObject;
        // Starts hidden because it lies exactly over the daily coins button, which starts visible.
        screens.Garage.videoAdCoinsBtn.SetActive(false);
        BuildGarageControls(home, screens.Garage);
    }

    /// <summary>Browsing the garage: the arrows beside the bike, what the shown bike is to the player, and its get or try button.</summary>
    private static void BuildGarageControls(GameObject home, InventoryManager garage)
    {
        UiKit.Button(home, "PreviousBikeButton", Art.Ui("prev", 90), UiKit.Centre, new Vector2(-310, -6), new Vector2(90, 90), garage.PreviousItem);
        UiKit.Button(home, "NextBikeButton", Art.Ui("next", 90), UiKit.Centre, new Vector2(310, -6), new Vector2(90, 90), garage.NextItem);

        var state = UiKit.Label(home, "BikeState", "", 30, UiKit.Centre, new Vector2(0, 172), new Vector2(640, 40), color: Palette.Gold);
        state.OutlineColor = Palette.TextRim;
        var localized = Localized(state, "garage.owned").GetComponent<LocalizedText>()!;
        // The label keeps its starting key, "garage.owned", until the first event arrives, so this
        // has to be subscribed before the garage shows a bike.
        garage.GarageBikeShown += bike => ShowGarageState(garage, localized, bike);

        // Get and try never show together, so they share a place.
        garage.garageGetSkin = VideoButton(home, "GarageGetButton", "button_green", new Vector2(330, 50), garage.GetSkinRewardAdGarage, "store.get", UiKit.BottomCentre).GameObject;
        garage.garageTrySkin = VideoButton(home, "GarageTryButton", "button_orange", new Vector2(330, 50), garage.TrySkinRewardAdGarage, "store.try", UiKit.BottomCentre).GameObject;
        // Both start hidden; the garage holds the references through which they are switched on.
        garage.garageGetSkin.SetActive(false);
        garage.garageTrySkin.SetActive(false);
    }

    /// <summary>Owned, on trial, or locked with how it is got: the ad bike's level, the video, or the coin bike's price.</summary>
    private static void ShowGarageState(InventoryManager garage, LocalizedText label, int bike)
    {
        var e = bike >= 0 && bike < garage.bikeData.Count ? garage.bikeData[bike] : new Bike_Data { isPaid = true };
        // The first matching arm wins: owned beats trial, trial beats locked, and a bike flagged
        // both isWatchAd and isPriced is described as an ad bike. With unlockLevel 5, a played
        // level of 4 gives "garage.needlevel" with 5 as its argument, while 5 gives
        // "garage.getvideo".
        var (key, argument) = (garage.IsBikeOwned(bike), garage.IsBikeOnTrial(bike)) switch
        {
            (true, _) => ("garage.owned", 0),
            (_, true) => ("garage.trial", 0),
            _ when e.isWatchAd && !e.isPaid => PlayerPrefsManager.Instance!.GetLevelPlayed() < e.unlockLevel ? ("garage.needlevel", e.unlockLevel) : ("garage.getvideo", 0),
            _ when e.isPriced && !e.isPaid => ("garage.coinbike", InventoryManager.CoinBikePrice),
            _ => ("garage.owned", 0),
        };
        // Set before the key, so a new key is never paired with the previous bike's number. Texts
        // that need no number get 0.
        label.Arguments = [argument];
        label.Key = key;
    }

    /// <summary>An icon with a small caption under it.</summary>
    private static Button SideButton(GameObject parent, string name, string icon, Vector2 anchor, Vector2 position, Action onClick, string captionKey)
    {
        var button = UiKit.Button(parent, name, Art.Ui(icon, 100), anchor, position, new Vector2(100, 100), onClick);
        // Hangs below the icon by its top edge, from 2 to 32 under it. The left column's icons are
        // 100 high and 140 apart, which leaves 8 clear above the next one. As a child of the
        // button, the caption is hidden along with it.
        var caption = UiKit.Placed(button.GameObject, "Caption", UiKit.BottomCentre, new Vector2(0, -2), new Vector2(150, 30), UiKit.TopCentre).AddComponent<Text>();
        caption.FontSize = 22;
        caption.Color = Palette.Text;
        caption.ShrinkToFit = true;

        // Over the trees and the sky: a dark rim keeps the white letters readable on light leaves.
        caption.OutlineColor = Palette.TextRim;
        Localized(caption, captionKey);
        return button;
    }

    /// <summary>Back or quit at the top left, the coin counter and the store's plus at the top right.</summary>
    private static void BuildTopBar(GameObject canvas, Screens screens)
    {
        var menu = screens.Menu;
        var bar = UiKit.Stretched(canvas, "TopBar");
        var back = UiKit.Button(bar, "BackButton", Art.Ui("back", 88), UiKit.TopLeft, new Vector2(24, -24), new Vector2(88, 88), menu.BackButton);
        var quit = UiKit.Button(bar, "QuitButton", Art.Ui("close", 88), UiKit.TopLeft, new Vector2(24, -24), new Vector2(88, 88), () => menu.EventClicks("quit"));
        menu.backButton = back.GameObject;
        menu.quitButton = quit.GameObject;
        // Back and quit share one place, so only one should be active at a time; the bar starts
        // with quit. Both answer Escape, but only back is registered for focus.
        back.GameObject.SetActive(false);
        screens.Escape.Add((8, back));
        screens.Escape.Add((9, quit));
        screens.Focus.Add((8, back));

        var coins = UiKit.Placed(bar, "Coins", UiKit.TopRight, new Vector2(-24, -30), new Vector2(260, 68));
        var pill = coins.AddComponent<Image>();
        pill.Color = Palette.BarBack;
        pill.RaycastTarget = false;
        UiKit.Picture(coins, "CoinIcon", Art.Ui("coin_icon", 60), UiKit.BottomLeft, new Vector2(6, 4), new Vector2(60, 60));
        // Fits between its neighbours in the 260-wide pill: the icon covers 6 to 66, the counter
        // 70 to 194 and the plus 196 to 256. A wider counter would run into the plus.
        var counter = UiKit.Label(coins, "CoinText", "0", 36, UiKit.Centre, new Vector2(2, 0), new Vector2(124, 60), color: Palette.Gold);
        screens.Garage.currencyText = counter;
        var plus = UiKit.Button(coins, "StorePlusButton", Art.UiSized("button_green", 60, 60), UiKit.BottomRight, new Vector2(-4, 4), new Vector2(60, 60), menu.OpenStore, "+", 44);
        menu.storePlusButton = plus;
    }

    private static void BuildFreeCoins(GameObject canvas, Screens screens)
    {
        var menu = screens.Menu;
        var (panel, box) = Boxed(canvas, "FreeCoinsPanel", "freecoins.title", new Vector2(700, 420));
        UiKit.Picture(box, "Video", Art.Ui("video", 110), UiKit.Centre, new Vector2(0, 50), new Vector2(110, 110));
        // The reward is read here, while the scene is built, so the menu must already hold its
        // final value.
        Localized(UiKit.Label(box, "Text", "freecoins.text", 32, UiKit.Centre, new Vector2(0, -40), new Vector2(640, 50)), "freecoins.text", menu.videoAdCoinReward);
        var watch = Wide(box, "WatchVideoButton", "button_green", UiKit.BottomCentre, new Vector2(0, 30), new Vector2(280, 84), menu.WatchVideoAdCoins, "freecoins.watch");
        // Uses the same handler as the top bar's back button, so both ways out of the panel behave
        // alike.
        var close = Close(box, "CloseButton", menu.BackButton);
        screens.Add(MenuPanel.FreeCoins, panel);
        screens.Escape.Add((3, close));
        screens.Focus.Add((2, watch));
    }
}
