/*
 * Builds the panels, banner and popup that can appear when a run ends, and hands their objects to
 * GamePlay. Build calls one private builder per panel; each fills a dimmed full-screen panel with
 * a centred box, stores the parts the run needs in GamePlay's fields and leaves the panel
 * inactive. Showing them is up to whoever holds those fields. The buttons the builders return go
 * into the FocusNavigator's lists. A click reaches GamePlay by name through Send or by a direct
 * method call, or just hides its own panel; the next and revive buttons leave here without a
 * listener.
 */
using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Localization;
using FlipRider.Engine.Rendering;
using FlipRider.Engine.Ui;
using FlipRider.Game.Gameplay;

namespace FlipRider.Game.Content.Scenes;

/// <summary>The panels that end a run: complete, failure, the bike reward offer, the flip banner and the no-video popup.</summary>
public static class OutcomeScreens
{
    /// <summary>Builds the panels; their buttons join the keys' focus and Escape lists, topmost panel first.</summary>
    public static void Build(GamePlay game, GameObject canvas, FocusNavigator keys)
    {
        // Later children of the canvas are drawn over earlier ones, so the order of these calls is
        // the stacking: failure, complete, bike offer, flip banner, and the no-video popup on top.
        var revive = BuildFailureScreen(game, canvas);
        var next = BuildCompletePanel(game, canvas);
        var (get, tryIt, later) = BuildBikeRewardPanel(game, canvas);
        var flip = UiKit.Label(canvas, "FlipBanner", "FLIP!", 84, UiKit.Centre, new Vector2(0, 170), new Vector2(640, 110), color: Palette.Gold);
        LocalizedText.Bind(flip, "flip.banner");
        flip.OutlineColor = Palette.TextRim;
        game.flipGO = flip.GameObject;
        game.flipGO.SetActive(false);
        var ok = BuildPopup(game, canvas);
        // This runs against the build order, so a panel that changes its place above has to change
        // it here too.
        keys.PreferredFocus.AddRange([ok, get, tryIt, later, next, revive]);
        // Clicking either of these only hides its own panel. The next and revive buttons stay out
        // of the Escape list.
        keys.EscapeButtons.AddRange([ok, later]);
    }

    /// <summary>
    /// The action keeps the game and the name, and calls buttonsArgs only at the click. The
    /// compiler does not check the name, so keep its spelling and case: "Home" has a capital,
    /// "levelselection" has none.
    /// </summary>
    private static Action Send(GamePlay game, string name) => () => game.buttonsArgs(name);

    private static Text Localized(Text label, string key)
    {
        LocalizedText.Bind(label, key);
        return label;
    }

    /// <summary>
    /// UiKit.Button adds the "Caption" child only when it is given a caption text; without one the
    /// lookup yields null and the button is left as it is.
    /// </summary>
    private static void Caption(Button button, string key)
    {
        var caption = button.GameObject.Transform.Find("Caption")?.GameObject.GetComponent<Text>();
        if (caption != null)
        {
            LocalizedText.Bind(caption, key);
        }
    }

    private static GameObject Box(GameObject panel, Vector2 size)
    {
        var box = UiKit.Placed(panel, "Box", UiKit.Centre, Vector2.Zero, size);
        box.AddComponent<Image>().Sprite = Art.UiSized("panel", size.X, size.Y);
        return box;
    }

    /// <summary>
    /// Placed uses the anchor as pivot, so y is the gap between the box's bottom and the buttons'
    /// bottom edge. Centres are 150 apart: size 100 leaves gaps of 50, size 90 gaps of 60. The
    /// restart name is a parameter because the failure and complete panels send different ones.
    /// </summary>
    private static void LeaveButtons(GamePlay game, GameObject box, string restartName, float y, float size = 100)
    {
        var s = new Vector2(size, size);
        UiKit.Button(box, "RestartButton", Art.Ui("restart"), UiKit.BottomCentre, new Vector2(-150, y), s, Send(game, restartName));
        UiKit.Button(box, "HomeButton", Art.Ui("home"), UiKit.BottomCentre, new Vector2(0, y), s, Send(game, "Home"));
        UiKit.Button(box, "LevelSelectionButton", Art.Ui("levels"), UiKit.BottomCentre, new Vector2(150, y), s, Send(game, "levelselection"));
    }

    private static Button BuildFailureScreen(GamePlay game, GameObject canvas)
    {
        var panel = UiKit.Panel(canvas, "FailurePanel", Palette.Dim);
        // GamePlay holds the failure panel in tapToPlay, so code that switches that field switches
        // this panel.
        game.tapToPlay = panel;
        var box = Box(panel, new Vector2(720, 540));
        Localized(UiKit.Label(box, "Title", "Crashed!", 64, UiKit.TopCentre, new Vector2(0, -36), new Vector2(600, 80)), "failed.title");

        var revive = UiKit.Button(box, "ReviveButton", Art.UiSized("button_green", 360, 110), UiKit.Centre, new Vector2(0, 80), new Vector2(360, 110), null, "Revive", 44);
        Caption(revive, "failed.revive");
        // The icon is 64 wide and ends 10 short of the right edge, so it covers x 286 to 350 of
        // 360. The caption stops 74 + 6 = 80 short, at 280, and gives up 80 on the left as well,
        // so it stays centred while the icon is hidden.
        UiKit.CaptionBesideIcon(revive, 64 + 10, margin: 6, centred: true);
        var mark = UiKit.Picture(revive.GameObject, "VideoMark", Art.Ui("video", 64), new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(64, 64));
        mark.GameObject.SetActive(false);
        game.failReviveButton = revive.GameObject;

        // The skip button sits in a clipped slot: at local x 441 it is outside the slot, hidden and unclickable.
        var slot = UiKit.Placed(box, "SkipSlot", UiKit.Centre, new Vector2(0, -50), new Vector2(380, 112));
        // Clipping is what hides the parked button: it is 340 wide, so at x 441 its left edge is
        // at 441 - 170 = 271, beyond the slot's right edge at 190.
        slot.GetComponent<RectTransform>()!.Clips = true;
        var skip = UiKit.Button(slot, "SkipButton", Art.UiSized("button_orange", 340, 96), UiKit.Centre, Vector2.Zero, new Vector2(340, 96), game.WatchVideoSkipLevel, "Skip Level", 36);
        Caption(skip, "failed.skip");
        UiKit.CaptionBesideIcon(skip, 56 + 8);
        UiKit.Picture(skip.GameObject, "VideoMark", Art.Ui("video", 56), new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(56, 56));
        game.skipButton = skip.GameObject.GetComponent<RectTransform>();
        // This replaces the centred position given at creation, so it has to come after the button
        // is placed.
        game.skipButton!.LocalPosition = GamePlay.SkipParked;

        LeaveButtons(game, box, "Restart", 40);
        panel.SetActive(false);
        return revive;
    }

    private static Button BuildCompletePanel(GamePlay game, GameObject canvas)
    {
        var panel = UiKit.Panel(canvas, "LevelCompletePanel", Palette.Dim);
        game.levelCompletpanel = panel;
        var box = Box(panel, new Vector2(780, 700));
        Localized(UiKit.Label(box, "Title", "Level Complete!", 56, UiKit.TopCentre, new Vector2(0, -28), new Vector2(700, 72)), "complete.title");

        // Rows from the top: the stars, each with the time that earns it, the time and coins, the flips.
        var top = UiKit.TopCentre;
        string[] limitKeys = ["complete.limit1", "complete.limit2", "complete.limit3"];
        for (var i = 0; i < 3; i++)
        {
            // The stars stand at x -150, 0 and 150, the middle one 14 units higher than its
            // neighbours.
            var x = (i - 1) * 150f;
            var y = i == 1 ? -100f : -114f;
            UiKit.Picture(box, $"StarSlot{i}", Art.Ui("star_off", 96), top, new Vector2(x, y), new Vector2(96, 96));
            // The lit star lies exactly over the unlit one, so switching it off uncovers the empty
            // slot.
            var star = UiKit.Picture(box, $"Star{i}", Art.Ui("star_on", 96), top, new Vector2(x, y), new Vector2(96, 96));
            // GamePlay counts the stars from the right: the left star (i = 0) goes to index 2, the
            // right one to index 0. The limit texts below use the same reversed index, so star and
            // time stay paired. Both collections must already have three places.
            game.starGO[2 - i] = star.GameObject;
            var limit = UiKit.Label(box, $"StarLimit{i}", "0", 22, top, new Vector2(x, -214), new Vector2(146, 54), color: Palette.Gold);
            LocalizedText.Bind(limit, limitKeys[i], 0);
            game.starSecondText[2 - i] = limit;
        }

        Localized(UiKit.Label(box, "TimeCaption", "Time", 30, top, new Vector2(-160, -276), new Vector2(220, 36)), "complete.time");
        game.playerTimeText = UiKit.Label(box, "TimeText", "00:00", 44, top, new Vector2(-160, -310), new Vector2(220, 50));
        UiKit.Picture(box, "CoinIcon", Art.Ui("coin_icon", 48), top, new Vector2(90, -312), new Vector2(48, 48));
        // Left-aligned in a rect from x 120 to 280, as is the flip amount below, so both numbers
        // start at the same x beside their coins.
        game.rewardText = UiKit.Label(box, "RewardText", "0", 44, top, new Vector2(200, -310), new Vector2(160, 50), TextAlignment.MiddleLeft, Palette.Gold);
        Localized(UiKit.Label(box, "FlipCaption", "Flips", 28, top, new Vector2(-200, -368), new Vector2(140, 40)), "complete.flips");
        game.flipLabelText = UiKit.Label(box, "FlipLabelText", "x0", 34, top, new Vector2(-90, -368), new Vector2(100, 40));
        UiKit.Picture(box, "FlipCoinIcon", Art.Ui("coin_icon", 36), top, new Vector2(90, -370), new Vector2(36, 36));
        game.flipCoinText = UiKit.Label(box, "FlipCoinText", "0", 34, top, new Vector2(200, -368), new Vector2(160, 40), TextAlignment.MiddleLeft, Palette.Gold);

        // Children in order: 0 the doubled amount, 1 and 2 the offer, 3 the plain next sign.
        // From the bottom, inside the frame's rim: the leave buttons, the plain "no thanks", the next button.
        var next = UiKit.Button(box, "NextButton", Art.UiSized("button_green", 340, 100), UiKit.BottomCentre, new Vector2(0, 172), new Vector2(340, 100), null);
        // The next button was made without a caption, since UiKit would have added it as child 0
        // and moved these children up by one. Add anything new after the last of them.
        var amount = UiKit.Placed(next.GameObject, "DoubleAmount", UiKit.Centre, new Vector2(40, 0), new Vector2(160, 60));
        var amountText = amount.AddComponent<Text>();
        amountText.FontSize = 40;
        amountText.Color = Palette.Gold;
        amountText.ShrinkToFit = true;
        UiKit.Picture(next.GameObject, "VideoMark", Art.Ui("video", 60), UiKit.Centre, new Vector2(-120, 0), new Vector2(60, 60));
        UiKit.Label(next.GameObject, "DoubleCaption", "x2", 40, UiKit.Centre, new Vector2(-55, 0), new Vector2(70, 60));
        // The plain sign covers x -150 to 150, the same room as the doubling offer, so it starts
        // hidden.
        var plain = Localized(UiKit.Label(next.GameObject, "NextCaption", "Next", 44, UiKit.Centre, Vector2.Zero, new Vector2(300, 60)), "complete.next");
        plain.GameObject.SetActive(false);
        game.nextButton = next.GameObject;

        var skipOffer = UiKit.Button(box, "TapToContinue", null, UiKit.BottomCentre, new Vector2(0, 130), new Vector2(400, 36), Send(game, "Next"), "No thanks, next level", 24);
        Caption(skipOffer, "complete.nothanks");
        // With no sprite the image would be a plain rectangle; a clear colour leaves only the
        // words to see.
        skipOffer.TargetGraphic!.Color = Color.Clear;
        game.tapToContinue = skipOffer.GameObject;
        game.tapToContinue.SetActive(false);

        LeaveButtons(game, box, "Restart_complete", 30, 90);
        // The record column spans x 233 to 383, between the right star's time label, which ends at
        // 223, and the box's edge at 390.
        RideScreens.BuildRecordRow(game, box);
        panel.SetActive(false);
        return next;
    }

    private static (Button Get, Button Try, Button Later) BuildBikeRewardPanel(GamePlay game, GameObject canvas)
    {
        var panel = UiKit.Panel(canvas, "LevelBikeRewardPanel", Palette.Dim);
        game.levelBikeRewardPanel = panel;
        var box = Box(panel, new Vector2(680, 480));
        Localized(UiKit.Label(box, "Title", "New Bike!", 56, UiKit.TopCentre, new Vector2(0, -30), new Vector2(600, 72)), "levelbike.title");
        game.levelBikeRewardImage = UiKit.Picture(box, "BikeImage", null, UiKit.Centre, new Vector2(0, 30), new Vector2(330, 180));
        var get = UiKit.Button(box, "GetBikeButton", Art.UiSized("button_green", 300, 92), UiKit.BottomCentre, new Vector2(-160, 40), new Vector2(300, 92), game.GetBikeLevelRewardVideo, "Get it", 36);
        Caption(get, "levelbike.get");
        // Try lies exactly where get does, so only one of the two should be active at a time;
        // GamePlay receives both objects below to choose between them.
        var tryIt = UiKit.Button(box, "TryBikeButton", Art.UiSized("button_blue", 300, 92), UiKit.BottomCentre, new Vector2(-160, 40), new Vector2(300, 92), game.TryBikeLevelRewardVideo, "Try it", 36);
        Caption(tryIt, "levelbike.try");
        game.levelBikeRewardPanelGetBtn = get.GameObject;
        game.levelBikeRewardPanelTryBtn = tryIt.GameObject;
        var later = UiKit.Button(box, "CloseRewardButton", Art.UiSized("button_orange", 300, 92), UiKit.BottomCentre, new Vector2(160, 40), new Vector2(300, 92), () => panel.SetActive(false), "Later", 36);
        Caption(later, "levelbike.later");
        panel.SetActive(false);
        return (get, tryIt, later);
    }

    /// <summary>
    /// OK hides only the popup, so the panel beneath it stays as it was.
    /// </summary>
    private static Button BuildPopup(GamePlay game, GameObject canvas)
    {
        var panel = UiKit.Panel(canvas, "AdNotAvailablePopUp", Palette.Dim);
        game.adNotAvailablePopUp = panel;
        var box = Box(panel, new Vector2(620, 320));
        Localized(UiKit.Label(box, "Message", "No video available right now", 38, UiKit.Centre, new Vector2(0, 70), new Vector2(560, 60)), "ad.title");
        Localized(UiKit.Label(box, "Hint", "Please try again later.", 30, UiKit.Centre, new Vector2(0, 10), new Vector2(560, 50)), "ad.text");
        var ok = UiKit.Button(box, "OkButton", Art.UiSized("button_blue", 240, 84), UiKit.BottomCentre, new Vector2(0, 30), new Vector2(240, 84), () => panel.SetActive(false), "OK", 36);
        Caption(ok, "popup.ok");
        panel.SetActive(false);
        return ok;
    }
}
