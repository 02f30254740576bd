/*
 * Builds the prize wheel's panel, its prize popup and the marker on the home panel. The logic sits
 * on a separate WheelManager object that also carries the PickerWheel; the builder creates that
 * first and then hands it the disc, spin button, countdown, popup buttons and marker as they are
 * made. The amount label and the popup itself go to the garage instead. The home panel must
 * already be built, because the marker is attached to its wheel button.
 */
using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Rendering;
using FlipRider.Engine.Ui;
using FlipRider.Game.Menu;
using FlipRider.Game.Rewards;

namespace FlipRider.Game.Content.Scenes;

/// <summary>The prize wheel: the wheel and its pointer, the spin button with its countdown, the prize popup with the double offer.</summary>
public sealed partial class MenuSceneBuilder
{
    /// <summary>
    /// The diameter of the turning disc. The holder and the rim are 40 larger, so the rim reaches
    /// 20 beyond the disc on each side.
    /// </summary>
    public const float WheelSize = 440f;

    /// <summary>The wedges' colours, neighbours apart.</summary>
    private static readonly Color[] WedgeColors =
    [
        Color.FromHex("#e8352b"), Color.FromHex("#ffc02e"), Color.FromHex("#2f8fe8"), Color.FromHex("#3fb83a"),
        Color.FromHex("#ff8a1c"), Color.FromHex("#8a5cf0"), Color.FromHex("#21b0c9"),
    ];

    private static void BuildWheel(GameObject canvas, Screens screens)
    {
        var menu = screens.Menu;
        var controller = new GameObject("WheelManager");
        var wheel = controller.AddComponent<WheelManager>();

        // The widget sits with the controller, not in the panel, so a spin goes on (and pays) when the panel is left.
        var widget = controller.AddComponent<PickerWheel>();
        wheel.spinWheelWidget = widget;
        widget.coinSprite = Art.Ui("coin_icon", 96);
        widget.pieceColors = WedgeColors;

        var (panel, box) = Boxed(canvas, "SpinWheelPanel", "wheel.title", new Vector2(1000, 600), new Vector2(0, -40));
        screens.Add(MenuPanel.SpinWheel, panel);

        var holder = UiKit.Placed(box, "Wheel", UiKit.Centre, new Vector2(-220, -30), new Vector2(WheelSize + 40, WheelSize + 40));
        var disc = UiKit.Placed(holder, "Disc", UiKit.Centre, Vector2.Zero, new Vector2(WheelSize, WheelSize));
        // Only the disc is given to the widget. Rim, hub and pointer are its siblings, not its
        // children, so turning the disc leaves them still; they are added after it to lie over the
        // wedges.
        widget.wheelCircle = disc.GetComponent<RectTransform>();
        UiKit.Picture(holder, "Rim", Art.UiSized("wheel_rim", WheelSize + 40, WheelSize + 40), UiKit.Centre, Vector2.Zero, new Vector2(WheelSize + 40, WheelSize + 40));
        UiKit.Picture(holder, "Hub", Art.Ui("wheel_hub", 76), UiKit.Centre, Vector2.Zero, new Vector2(76, 76));
        var pointer = UiKit.Picture(holder, "Pointer", Art.UiSized("wheel_pointer", 60, 80), UiKit.TopCentre, new Vector2(0, 26), new Vector2(60, 80));
        // With the pivot on its top edge, the pointer hangs from 26 above the holder's top to 54
        // below. The disc begins 20 below that top, so the tip reaches 34 into the wedges.
        pointer.GameObject.GetComponent<RectTransform>()!.Pivot = UiKit.TopCentre;

        var spin = Wide(box, "SpinButton", "button_green", UiKit.Centre, new Vector2(250, 10), new Vector2(320, 110), () => { }, "wheel.spin", 44);
        UiKit.CaptionBesideIcon(spin, 64, centred: true);
        wheel.uiSpinButton = spin;

        // Shown while a spin costs a video: the mark on the button and the time to the next free spin.
        var adSpin = UiKit.Placed(box, "AdSpin", UiKit.Centre, new Vector2(250, -40), new Vector2(320, 210));
        wheel.videoAdImage = adSpin;
        // This group's top edge is at -40 + 105 = 65, the same as the spin button's at 10 + 55,
        // and both are 320 wide. The mark therefore lands on the button's right end, although it
        // belongs to the group and is hidden with it. Moving or resizing one means adjusting the
        // other.
        UiKit.Picture(adSpin, "VideoMark", Art.Ui("video", 64), UiKit.TopRight, new Vector2(-18, -23), new Vector2(64, 64));
        Localized(UiKit.Label(adSpin, "NextFreeSpin", "wheel.next", 28, UiKit.BottomCentre, new Vector2(0, 46), new Vector2(320, 40)), "wheel.next");
        wheel.timerText = UiKit.Label(adSpin, "TimerText", "", 40, UiKit.BottomCentre, new Vector2(0, 0), new Vector2(320, 48), color: Palette.Gold);
        adSpin.SetActive(false);

        var close = Close(box, "CloseButton", menu.BackButton);
        screens.Escape.Add((3, close));
        screens.Focus.Add((2, spin));

        BuildWheelPrize(panel, screens, wheel);
        // The manager keeps the marker, so it can show or hide it while the wheel panel is closed.
        wheel.rewardsNotification = WheelHomeMarker(screens);
    }

    /// <summary>The coin prize popup over the wheel, with the offer to double the prize for a video.</summary>
    private static void BuildWheelPrize(GameObject wheelPanel, Screens screens, WheelManager wheel)
    {
        var popup = UiKit.Panel(wheelPanel, "SpinPrizePopup", Palette.Dim);
        var size = new Vector2(640, 420);
        var box = UiKit.Placed(popup, "Box", UiKit.Centre, Vector2.Zero, size);
        box.AddComponent<Image>().Sprite = Art.UiSized("panel", size.X, size.Y);
        Localized(UiKit.Label(box, "Title", "wheel.won", 52, UiKit.TopCentre, new Vector2(0, -28), new Vector2(size.X - 80, 70)), "wheel.won");
        UiKit.Picture(box, "CoinIcon", Art.Ui("coin_icon", 84), UiKit.Centre, new Vector2(-100, 30), new Vector2(84, 84));
        screens.Garage.infoSpinText = UiKit.Label(box, "Amount", "0", 60, UiKit.Centre, new Vector2(70, 30), new Vector2(240, 84), TextAlignment.MiddleLeft, Palette.Gold);
        screens.Garage.infoSpinPopUp = popup;

        var twice = Wide(box, "DoubleRewardButton", "button_orange", UiKit.BottomCentre, new Vector2(-140, 34), new Vector2(260, 84), wheel.VideAdDoubleReward, "wheel.double");
        UiKit.Picture(twice.GameObject, "VideoMark", Art.Ui("video", 50), UiKit.TopRight, new Vector2(-14, -17), new Vector2(50, 50));
        UiKit.CaptionBesideIcon(twice, 50);
        wheel.doubleRewardOffer = twice.GameObject;
        // Hides the popup directly, without the back-stack, so the player stays on the wheel
        // panel.
        var ok = Wide(box, "PrizeOkButton", "button_green", UiKit.BottomCentre, new Vector2(150, 34), new Vector2(220, 84), () => popup.SetActive(false), "popup.ok");
        wheel.prizeOkButton = ok.GameObject.GetComponent<RectTransform>();
        // The same x as in the button's position above; change both together, or the button will
        // not return to its place beside the offer.
        wheel.prizeOkBesideOffer = 150;
        // Only OK is in the escape list, so backing out declines the video. Both buttons can take
        // the focus, the double offer being added first.
        screens.Escape.Add((1, ok));
        screens.Focus.Add((1, twice));
        screens.Focus.Add((1, ok));
        // The popup opens over a panel that already has the focus, so this component gets the key
        // handling and both buttons, in order of preference.
        var focus = popup.AddComponent<FocusWhenShown>();
        focus.keys = screens.Keys;
        focus.buttons.AddRange([twice, ok]);
        popup.SetActive(false);
    }

    /// <summary>The marker on the home panel's wheel button, as the gifts button's: a free spin is ready.</summary>
    private static GameObject WheelHomeMarker(Screens screens)
    {
        // Both lookups are taken to succeed: without a home panel, or with its button renamed,
        // building the menu stops here with an exception.
        var button = screens.Menu.Panels[MenuPanel.Home]!.Transform.Find("SpinWheelButton")!.GameObject;
        var marker = UiKit.Picture(button, "SpinWheelNotification", Art.Ui("badge", 38), UiKit.TopRight, new Vector2(-4, -4), new Vector2(38, 38)).GameObject;
        marker.SetActive(false);
        return marker;
    }
}
