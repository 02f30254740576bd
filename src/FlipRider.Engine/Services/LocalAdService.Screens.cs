/*
 * Builds the video cover and the privacy dialog as hidden UI trees, which the rest of the class
 * shows and hides by switching their roots. BuildScreens also creates the pump, a component whose
 * frame step calls Pump and so drives loading, playback and event delivery. The buttons lead back
 * into Close and AnswerPrivacy. ShowCountdown runs as a video opens and on each step while it
 * plays, working from the shared played, RewardEarned and shownCountdown. Initialize must have
 * built the screens before a video can be shown.
 */
using System.Globalization;
using System.Numerics;
using FlipRider.Engine.Localization;
using FlipRider.Engine.Rendering;
using FlipRider.Engine.Ui;

namespace FlipRider.Engine.Services;

/// <summary>The service's two covers, built once on the main thread at initialization, and its frame step.</summary>
public sealed partial class LocalAdService
{
    public const string CloseButtonName = "AdClose";
    public const string PrivacyButtonName = "AdPrivacyOk";
    public const string VideoClip = "rewarded";

    private const string CountdownKey = "ad.video.countdown";
    private const string EarnedKey = "ad.video.earned";
    private const string CountdownEnglish = "Reward in {0}";
    private const string EarnedEnglish = "Reward earned! Close the video to carry on.";

    private static readonly Color Ink = new(1, 1, 1);
    private static readonly Color Shade = new(0.04f, 0.05f, 0.08f, 0.96f);
    private static readonly Color Card = new(0.11f, 0.14f, 0.21f);
    private static readonly Color Accent = new(0.97f, 0.56f, 0.13f);
    private static readonly Color Pill = new(0, 0, 0, 0.55f);

    /// <summary>
    /// These five stay null until BuildScreens, which sets them together.
    /// </summary>
    private GameObject? videoRoot;
    private GameObject? privacyRoot;
    private VideoSurface? videoSurface;
    private Text? countdownLabel;
    private LocalizedText? countdownText;

    /// <summary>The video's cover while it shows, for tests and the host.</summary>
    public GameObject? VideoCover => videoRoot;

    /// <summary>
    /// Not null once built, even while hidden; PrivacyDialogShown tells whether the dialog is up.
    /// </summary>
    public GameObject? PrivacyCover => privacyRoot;

    private void BuildScreens()
    {
        // The video root doubles as the "already built" mark. A second pump would advance loads
        // and videos twice per frame.
        if (videoRoot != null)
        {
            return;
        }

        // The pump has an object apart from the covers, because loads and queued events must move
        // on while both are hidden. It also outlives scene changes. Pump reads runtime, so
        // Initialize sets that field before it builds the screens.
        var pump = new GameObject("AdService");
        pump.AddComponent(new AdServicePump { Service = this });
        GameObject.DontDestroyOnLoad(pump);

        videoRoot = Cover("AdVideoCover", CoverSortingOrder, Color.Black);
        var video = Stretched(videoRoot, "AdVideo");
        videoSurface = video.AddComponent<VideoSurface>();
        videoSurface.Clip = VideoClip;

        // Anchor and pivot are both the top left corner and y grows upwards, so (24, -22) means 24
        // in from the left and 22 down.
        var pill = Placed(videoRoot, "AdCountdown", new Vector2(0, 1), new Vector2(24, -22), new Vector2(600, 58), new Vector2(0, 1));
        pill.AddComponent<Image>().Color = Pill;
        pill.GetComponent<Image>()!.RaycastTarget = false;
        // The 5 is only a first filling: ShowRewarded resets shownCountdown and calls
        // ShowCountdown before the cover is activated.
        countdownLabel = Label(Stretched(pill, "Text"), string.Format(CultureInfo.InvariantCulture, CountdownEnglish, 5), 28, TextAlignment.MiddleCenter);
        countdownText = countdownLabel.GameObject.AddComponent<LocalizedText>();

        var close = Placed(videoRoot, CloseButtonName, new Vector2(1, 1), new Vector2(-24, -22), new Vector2(64, 64), new Vector2(1, 1));
        var closeImage = close.AddComponent<Image>();
        closeImage.Color = Pill;
        var closeButton = close.AddComponent<Button>();
        closeButton.TargetGraphic = closeImage;
        // Half of the 64 side, which makes the button a circle; change both together.
        closeButton.CornerRadius = 32;
        closeButton.OnClick.Add(Close);
        Label(Stretched(close, "Caption"), "X", 34, TextAlignment.MiddleCenter).Bold = true;
        videoRoot.SetActive(false);

        // One above the video cover, so the dialog would lie on top if both were active.
        privacyRoot = Cover("AdPrivacyCover", CoverSortingOrder + 1, new Color(0, 0, 0, 0.72f));
        var box = Placed(privacyRoot, "AdPrivacyBox", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 380), new Vector2(0.5f, 0.5f));
        box.AddComponent<Image>().Color = Card;
        // Localized hands back the label's object, which is why the Text is fetched again to make
        // it bold. The title ends 28 + 64 = 92 below the top edge, leaving 12 before the body at
        // 104.
        Localized(Label(Placed(box, "Title", new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(740, 64), new Vector2(0.5f, 1)),
            "About the reward videos", 40, TextAlignment.MiddleCenter), "ad.privacy.title").GetComponent<Text>()!.Bold = true;
        var body = Label(Placed(box, "Text", new Vector2(0.5f, 1), new Vector2(0, -104), new Vector2(740, 200), new Vector2(0.5f, 1)),
            "The videos you can watch for rewards are the game's own short clips, played on this computer. "
            + "Nothing about you is collected, and nothing is sent anywhere.", 28, TextAlignment.TopCenter);
        // Label turns wrapping off, so this longer text has to turn it on again.
        body.Wrap = true;
        Localized(body, "ad.privacy.text");
        var ok = Placed(box, PrivacyButtonName, new Vector2(0.5f, 0), new Vector2(0, 34), new Vector2(260, 76), new Vector2(0.5f, 0));
        var okImage = ok.AddComponent<Image>();
        okImage.Color = Accent;
        var okButton = ok.AddComponent<Button>();
        okButton.TargetGraphic = okImage;
        okButton.CornerRadius = 38;
        // Pump calls the same method for Enter and Escape; AnswerPrivacy does nothing unless the
        // state is Asking, so a repeated answer has no effect.
        okButton.OnClick.Add(AnswerPrivacy);
        Localized(Label(Stretched(ok, "Caption"), "OK", 34, TextAlignment.MiddleCenter), "ad.privacy.ok");
        privacyRoot.SetActive(false);
    }

    /// <summary>The countdown's text changes once a second, and once more when the reward is earned.</summary>
    private void ShowCountdown()
    {
        if (countdownText == null || countdownLabel == null)
        {
            return;
        }

        if (RewardEarned)
        {
            // int.MinValue marks the earned text as already set. It cannot clash with a countdown
            // value, which is at least 1, and ShowRewarded puts the field back to -1 for the next
            // video.
            if (shownCountdown != int.MinValue)
            {
                shownCountdown = int.MinValue;
                countdownLabel.Value = EarnedEnglish;
                countdownText.Arguments = [];
                countdownText.Key = EarnedKey;
            }

            return;
        }

        // Rounds up, so with AdSeconds 5 the label shows 5 at 0.2 seconds played, 4 at 1.0 and 1
        // at 4.3. The lower bound of 1 matters only for an AdSeconds of 0 or less, since an earned
        // reward has returned above.
        var left = Math.Max(1, (int)Math.Ceiling(Settings.AdSeconds - played));
        if (left == shownCountdown)
        {
            return;
        }

        shownCountdown = left;
        countdownLabel.Value = string.Format(CultureInfo.InvariantCulture, CountdownEnglish, left);
        countdownText.Key = CountdownKey;
        countdownText.Arguments = [left];
    }

    /// <summary>
    /// Makes a root canvas that survives scene loads, with a full-size blocker as its first child;
    /// callers add their content after it.
    /// </summary>
    private static GameObject Cover(string name, int order, Color shade)
    {
        var root = new GameObject(name);
        root.AddComponent<Canvas>().SortingOrder = order;
        root.AddComponent<RectTransform>().Stretch();
        var blocker = Stretched(root, "Blocker").AddComponent<Image>();
        // Plain black stands for the default Shade, which lets a little of the game through;
        // another colour is used as given, such as the dialog's black at 0.72 alpha.
        blocker.Color = shade == Color.Black ? Shade : shade;
        GameObject.DontDestroyOnLoad(root);
        return root;
    }

    private static GameObject Stretched(GameObject parent, string name)
    {
        var obj = new GameObject(name, parent);
        obj.AddComponent<RectTransform>().Stretch();
        return obj;
    }

    /// <summary>
    /// One point serves as both anchors, so the object keeps its given size, where Stretched
    /// follows its parent; position is the offset of the pivot from that point.
    /// </summary>
    private static GameObject Placed(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot)
    {
        var obj = new GameObject(name, parent);
        obj.AddComponent<RectTransform>().Set(anchor, anchor, pivot, position, size);
        return obj;
    }

    private static Text Label(GameObject obj, string text, float size, TextAlignment alignment)
    {
        var label = obj.AddComponent<Text>();
        label.Value = text;
        label.FontSize = size;
        label.Color = Ink;
        label.Alignment = alignment;
        // Text too long for its box is made smaller instead of running over, which leaves room for
        // longer translations.
        label.ShrinkToFit = true;
        label.Wrap = false;
        return label;
    }

    /// <summary>
    /// Adds the key beside the English text that Label has already set, and returns the object so
    /// calls can be chained.
    /// </summary>
    private static GameObject Localized(Text label, string key)
    {
        var localized = label.GameObject.AddComponent<LocalizedText>();
        localized.Key = key;
        return label.GameObject;
    }

    /// <summary>Counts the service's time and hands out its events, in frame step 5.</summary>
    private sealed class AdServicePump : Component
    {
        public LocalAdService? Service { get; init; }

        protected internal override void OnFrameStep() => Service?.Pump();
    }
}
