using System.Globalization;
using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Localization;
using FlipRider.Engine.Rendering;
using FlipRider.Engine.Ui;
using FlipRider.Game.Menu;
using FlipRider.Game.Rewards;

namespace FlipRider.Game.Content.Scenes;

/// <summary>The daily challenge panel: rows of three slots in a scroll view, and the star milestones under them.</summary>
public sealed partial class MenuSceneBuilder
{
    public const int ChallengeSlots = 15;
    public const float ChallengeSlotWidth = 300f;
    public const float ChallengeRowHeight = 250f;

    /// <summary>Five rows of 250 in a window of 371: scrolled by 879 the last row sits at the bottom.</summary>
    public const float ChallengeViewportHeight = 371f;

    /// <summary>The stars that pay, and what: coins, coins, a bike, a bike or coins.</summary>
    public static readonly int[] ChallengeMilestones = [3, 15, 30, 45];

    private static readonly Color ChallengeLockShade = new(0.04f, 0.06f, 0.13f, 0.78f);

    private static void BuildDaily(GameObject canvas, Screens screens)
    {
        var menu = screens.Menu;

        // The controller sits on an object of its own, always active: its check runs while the panel is closed.
        var daily = new GameObject("DailyChallenge").AddComponent<DailyChallenge>();
        var (panel, box) = Boxed(canvas, "DailyChallengePanel", "daily.title", new Vector2(1000, 610), new Vector2(0, -41));
        screens.Add(MenuPanel.DailyChallenge, panel);

        var viewport = UiKit.Placed(box, "ChallengeScroll", UiKit.TopCentre, new Vector2(0, -100), new Vector2(3 * ChallengeSlotWidth + 20, ChallengeViewportHeight));
        var scroll = viewport.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        scroll.ScrollSensitivity = ChallengeRowHeight / 2;

        // As the level list: anchors one content height apart from the viewport's top, so the edge
        // setters move both vertical offsets by the same amount and the content keeps its height.
        var rows = (ChallengeSlots + 2) / 3;
        var content = new GameObject("ChallengeContent", viewport).AddComponent<RectTransform>();
        content.AnchorMin = new Vector2(0, 1 - rows * ChallengeRowHeight / ChallengeViewportHeight);
        content.AnchorMax = Vector2.One;
        content.OffsetMin = Vector2.Zero;
        content.OffsetMax = Vector2.Zero;
        scroll.Content = content;
        daily.contentTransform = content;

        for (var i = 0; i < ChallengeSlots; i++)
        {
            BuildChallengeSlot(content.GameObject, daily, i);
        }

        // The keys start on the newest open slot in view, else the newest open one scrolled into view.
        for (var i = ChallengeSlots - 1; i >= 0; i--)
        {
            screens.Focus.Add((2, daily.challengeBtns[i]));
        }

        BuildMilestones(box, daily);
        var close = Close(box, "DailyCloseButton", menu.BackButton);
        screens.Escape.Add((3, close));

        // The marker on home's button: a dot while an opened challenge waits to be played.
        if (menu.Panels[MenuPanel.Home]?.Transform.Find("DailyChallengeButton")?.GameObject is { } homeButton)
        {
            var dot = UiKit.Picture(homeButton, "ChallengeMarker", Art.Ui("challenge_badge", 30), UiKit.TopRight, new Vector2(-4, -4), new Vector2(30, 30)).GameObject;
            dot.SetActive(false);
            daily.notificationImage = dot;
        }
    }

    /// <summary>
    /// One slot: a card with its day, three empty stars under the earned ones, the play button and in its
    /// place the countdown, and the lock. The lock covers the card and takes the pointer; the countdown
    /// is drawn over it, so the next slot to open shows its time through the shade.
    /// </summary>
    private static void BuildChallengeSlot(GameObject content, DailyChallenge daily, int index)
    {
        var number = index + 1;
        var centre = new Vector2((index % 3 - 1) * ChallengeSlotWidth, -(index / 3 * ChallengeRowHeight + ChallengeRowHeight / 2));
        var slot = UiKit.Placed(content, "ChallengeSlot" + number, UiKit.TopCentre, centre, new Vector2(ChallengeSlotWidth, ChallengeRowHeight), UiKit.Centre);
        UiKit.Picture(slot, "Card", Art.UiSized("panel", 280, 232), UiKit.Centre, Vector2.Zero, new Vector2(280, 232));
        var day = UiKit.Label(slot, "Day", "Day " + number.ToString(CultureInfo.InvariantCulture), 32, UiKit.Centre, new Vector2(0, 84), new Vector2(180, 44));
        Localized(day, "daily.day", number);

        var starRow = new Vector2(0, 34);
        for (var s = 0; s < 3; s++)
        {
            UiKit.Picture(slot, "StarSlot" + s, Art.Ui("star_off", 44), UiKit.Centre, starRow + new Vector2((s - 1) * 52, 0), new Vector2(44, 44));
        }

        var stars = UiKit.Placed(slot, "Stars", UiKit.Centre, starRow, new Vector2(156, 44));
        for (var s = 0; s < 3; s++)
        {
            UiKit.Picture(stars, "Star" + s, Art.Ui("star_on", 44), UiKit.Centre, new Vector2((s - 1) * 52, 0), new Vector2(44, 44)).GameObject.SetActive(false);
        }

        daily.starSections.Add(stars);

        var button = UiKit.Button(slot, "ChallengeButton" + index, Art.UiSized("challenge_button", 236, 76), UiKit.Centre, new Vector2(0, -50), new Vector2(236, 76), () => daily.PlayNewChallenge(number), "New Challenge", 30);
        var caption = button.GameObject.Transform.GetChild(0).GameObject.GetComponent<Text>()!;
        caption.Color = Palette.TextRim;

        // Clear of the pill's rounded ends, so a long translation shrinks before it touches them.
        UiKit.CaptionBesideIcon(button, 0, 18, centred: true);
        LocalizedText.Bind(caption, DailyChallenge.NewChallengeEntry);
        button.GameObject.SetActive(false);
        daily.challengeBtns.Add(button);

        var lockOverlay = UiKit.Placed(slot, "Lock", UiKit.Centre, Vector2.Zero, new Vector2(280, 232));
        var shade = lockOverlay.AddComponent<Image>();
        shade.Sprite = Art.UiSized("panel", 280, 232);
        shade.Color = ChallengeLockShade;
        UiKit.Picture(lockOverlay, "LockIcon", Art.Ui("lock", 44), UiKit.Centre, new Vector2(108, 84), new Vector2(44, 44));
        daily.locks.Add(lockOverlay);

        var timer = UiKit.Placed(slot, "TimerSection", UiKit.Centre, new Vector2(0, -50), new Vector2(240, 84));
        Localized(UiKit.Label(timer, "OpensIn", "Opens in", 24, UiKit.TopCentre, Vector2.Zero, new Vector2(240, 32)), "daily.opens");
        UiKit.Label(timer, "Countdown", "00:00:00", 38, UiKit.BottomCentre, Vector2.Zero, new Vector2(240, 50), color: Palette.Gold);
        timer.SetActive(false);
        daily.timerSection.Add(timer);
    }

    /// <summary>The star total on a bar up to the last milestone, each milestone marked with its stars and its prize.</summary>
    private static void BuildMilestones(GameObject box, DailyChallenge daily)
    {
        const float width = 700f;
        var barCentre = new Vector2(70, 70);
        var top = ChallengeMilestones[^1];
        var slider = UiKit.Bar(box, "RewardSlider", UiKit.BottomCentre, barCentre, new Vector2(width, 24), Palette.Gold);
        slider.MaxValue = top;
        daily.rewardSlider = slider;

        UiKit.Picture(box, "TotalStar", Art.Ui("star_on", 48), UiKit.BottomCentre, new Vector2(-400, 58), new Vector2(48, 48));
        var total = UiKit.Label(box, "StarTotal", "0/" + top.ToString(CultureInfo.InvariantCulture), 32, UiKit.BottomCentre, new Vector2(-326, 58), new Vector2(92, 48), TextAlignment.MiddleLeft);
        slider.OnValueChanged.Add(v => total.Value = ((int)v).ToString(CultureInfo.InvariantCulture) + "/" + top.ToString(CultureInfo.InvariantCulture));

        for (var m = 0; m < ChallengeMilestones.Length; m++)
        {
            var stars = ChallengeMilestones[m];
            var x = barCentre.X - width / 2 + width * stars / top;
            UiKit.Picture(box, "Milestone" + stars, null, UiKit.BottomCentre, new Vector2(x, barCentre.Y - 4), new Vector2(6, 32), Palette.TextRim);
            UiKit.Label(box, "MilestoneStars" + stars, stars.ToString(CultureInfo.InvariantCulture), 24, UiKit.BottomCentre, new Vector2(x, barCentre.Y + 26), new Vector2(60, 30));
            var prize = m < 2 ? "coin_icon" : "gift";
            UiKit.Picture(box, "MilestonePrize" + stars, Art.Ui(prize, 36), UiKit.BottomCentre, new Vector2(x, barCentre.Y - 44), new Vector2(36, 36));
        }
    }
}
