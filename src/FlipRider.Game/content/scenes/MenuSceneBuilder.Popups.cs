/*
 * Builds the menu's dialogs (quit, bike reward, coins, ad not available) and the loading panel.
 * Each method creates its widgets, registers the panel under its MenuPanel key and hands the
 * widgets that change later to the garage or the menu manager, which can then fill them without
 * searching the tree. Buttons also go into the Escape and Focus lists with a number: 0 for the ad
 * popup, 1 for the reward and coin popups, 2 for the quit question.
 */
using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Localization;
using FlipRider.Engine.Ui;
using FlipRider.Game.Menu;

namespace FlipRider.Game.Content.Scenes;

/// <summary>The quit question, the popups and the loading panel.</summary>
public sealed partial class MenuSceneBuilder
{
    private static void BuildQuit(GameObject canvas, Screens screens)
    {
        var menu = screens.Menu;
        var (panel, box) = Boxed(canvas, "QuitPanel", "quit.title", new Vector2(660, 360));
        screens.Add(MenuPanel.Quit, panel);
        Wide(box, "QuitYesButton", "button_orange", UiKit.BottomCentre, new Vector2(-140, 50), new Vector2(240, 84), () => menu.EventClicks("quityes"), "quit.yes");
        var no = Wide(box, "QuitNoButton", "button_green", UiKit.BottomCentre, new Vector2(140, 50), new Vector2(240, 84), () => menu.EventClicks("quitno"), "quit.no");
        // Only No is offered to the focus, so the default choice is the one that keeps the game
        // open.
        screens.Focus.Add((2, no));
    }

    private static void BuildBikeReward(GameObject canvas, Screens screens)
    {
        var (panel, box) = Boxed(canvas, "BikeRewardPanel", "bikereward.title", new Vector2(700, 460));
        screens.Add(MenuPanel.BikeReward, panel);
        // The first bike's picture and name only fill the widgets until the garage sets the bike
        // won; with no sprites loaded, FirstOrDefault gives null.
        screens.Garage.challengeBikeRewardImage = UiKit.Picture(box, "BikeImage", screens.Garage.bikeSprites.FirstOrDefault(), UiKit.Centre, new Vector2(0, 30), new Vector2(330, 180));
        var name = UiKit.Label(box, "BikeName", "", 36, UiKit.Centre, new Vector2(0, -90), new Vector2(560, 46), color: Palette.Gold);
        screens.Garage.challengeBikeRewardName = Localized(name, BikeNameKey(0)).GetComponent<LocalizedText>();
        // Closing goes through the back-stack here, unlike the coin and ad popups below, which
        // just hide their own panel and leave the stack as it was.
        var ok = Wide(box, "OkButton", "button_green", UiKit.BottomCentre, new Vector2(0, 30), new Vector2(240, 80), screens.Menu.BackButton, "popup.ok");
        screens.Escape.Add((1, ok));
        screens.Focus.Add((1, ok));
    }

    /// <summary>The coin popup shows over the screen it was opened from, and is hidden again by its button.</summary>
    private static void BuildCoinPopup(GameObject canvas, Screens screens)
    {
        var (panel, box) = Boxed(canvas, "CoinPopup", "coins.title", new Vector2(600, 380));
        screens.Add(MenuPanel.CoinPopup, panel);
        UiKit.Picture(box, "CoinIcon", Art.Ui("coin_icon", 80), UiKit.Centre, new Vector2(-90, 10), new Vector2(80, 80));
        screens.Garage.infoText = UiKit.Label(box, "Amount", "0", 56, UiKit.Centre, new Vector2(76, 10), new Vector2(240, 80), TextAlignment.MiddleLeft, Palette.Gold);
        // The garage gets the panel as well as the amount label, so it can set the text and show
        // the popup together.
        screens.Garage.infoPopUp = panel;
        var ok = Wide(box, "OkButton", "button_green", UiKit.BottomCentre, new Vector2(0, 30), new Vector2(240, 80), () => panel.SetActive(false), "popup.ok");
        screens.Escape.Add((1, ok));
        screens.Focus.Add((1, ok));
    }

    /// <summary>Shown directly over whatever is open, and hidden by its own button.</summary>
    private static void BuildAdPopup(GameObject canvas, Screens screens)
    {
        var (panel, box) = Boxed(canvas, "AdNotAvailablePopUp", "ad.title", new Vector2(760, 360));
        screens.Add(MenuPanel.AdNotAvailable, panel);
        Localized(UiKit.Label(box, "Text", "ad.text", 32, UiKit.Centre, new Vector2(0, 0), new Vector2(680, 50)), "ad.text");
        var ok = Wide(box, "AdPopupOkButton", "button_green", UiKit.BottomCentre, new Vector2(0, 34), new Vector2(240, 80), () => panel.SetActive(false), "popup.ok");
        screens.Escape.Add((0, ok));
        screens.Focus.Add((0, ok));
    }

    /// <summary>On a canvas of its own above everything: while it shows it takes every press.</summary>
    private static void BuildLoading(Screens screens)
    {
        var menu = screens.Menu;
        var canvas = UiKit.Canvas("LoadingCanvas", 100);
        var loading = UiKit.Panel(canvas, "LoadingPanel", Palette.Loading);
        screens.Add(MenuPanel.Loading, loading);
        UiKit.Picture(loading, "Title", Art.UiSized("title", 700, 210), UiKit.Centre, new Vector2(0, 90), new Vector2(700, 210));
        menu.LoadBarSlider = UiKit.Bar(loading, "LoadBar", UiKit.Centre, new Vector2(0, -90), new Vector2(600, 28), Palette.BarFill);
        // The bar runs from 0 to 1, so it takes a load fraction directly: 0.5 fills half of it.
        // The label beside it holds text in percent.
        menu.LoadBarSlider.MaxValue = 1;
        menu.ProgressText = UiKit.Label(loading, "ProgressText", "0%", 36, UiKit.Centre, new Vector2(0, -140), new Vector2(300, 50));
        Localized(UiKit.Label(loading, "Hint", "loading.text", 30, UiKit.Centre, new Vector2(0, -190), new Vector2(600, 40)), "loading.text");
        // Built hidden, because on this canvas an active panel would cover the menu from the
        // start.
        loading.SetActive(false);
    }
}
