using System.Collections;
using FlipRider.Engine;
using FlipRider.Engine.Rendering;
using FlipRider.Engine.Ui;
using FlipRider.Game.Analytics;
using FlipRider.Game.Audio;

namespace FlipRider.Game.Menu;

/// <summary>
/// The controller of the main menu: its panels and the back stack between them, the back and quit
/// buttons, the music and sound switches, the named button events, links, the language check marks,
/// level selection and the loading panel.
/// <para>The run state it owns (<see cref="currentlevel"/>, <see cref="modeIndex"/>,
/// <see cref="keycodeEscape"/>) lives for the whole application, and its shared reference stays
/// readable after the menu is gone, since the gameplay scene reads the level count through it.</para>
/// </summary>
public sealed partial class MainManager : Component
{
    /// <summary>The menu's panels by index (<see cref="MenuPanel"/>).</summary>
    public List<GameObject?> Panels = new();

    /// <summary>Shown away from the home panel.</summary>
    public GameObject? backButton;

    /// <summary>Shown on the home panel.</summary>
    public GameObject? quitButton;

    /// <summary>Not interactable while the store is open.</summary>
    public Button? storePlusButton;

    /// <summary>Set when the player leaves a level for level selection: the menu opens there.</summary>
    public static bool keycodeEscape;

    /// <summary>Sound switch pictures: [0] effects on, [1] effects muted.</summary>
    public Sprite?[] soundSprite = new Sprite?[2];
    public Image? soundImage;

    /// <summary>Music switch pictures: [0] music on, [1] music off.</summary>
    public Sprite?[] musicSprite = new Sprite?[2];
    public Image? musicImage;

    /// <summary>Coins paid by the menu's video-for-coins reward.</summary>
    public int videoAdCoinReward = 100;

    /// <summary>One check mark per language of the language list, in the locale order.</summary>
    public List<GameObject?> ticks = new();

    /// <summary>1-based number of the level or daily challenge to play.</summary>
    public static int currentlevel = 1;

    /// <summary>The scrolling content of the level list.</summary>
    public RectTransform? levelTransform;

    /// <summary>Developer switch: open every level at every menu start.</summary>
    public bool isAllLevelUnlocked;

    public List<Button?> levelBtns = new();

    /// <summary>Current-level markers, one per level.</summary>
    public List<GameObject?> levelSelect = new();

    /// <summary>Lock overlays, one per level; its length is the level count.</summary>
    public List<GameObject?> levelLock = new();

    /// <summary>Per level, three star images as children 0, 1 and 2.</summary>
    public List<GameObject?> stars = new();

    /// <summary>Plays the furthest open level: it shares that level button's click event.</summary>
    public Button? levelNextBtn;

    /// <summary>Mode chosen in the menu; the gameplay scene sets it again from the level's theme.</summary>
    public static int modeIndex;

    /// <summary>0-based index of the furthest open level, as last computed by <see cref="CheckLock"/>.</summary>
    public int currentLevel;

    public Image? FilledImage;
    public Slider? LoadBarSlider;
    public Text? ProgressText;

    /// <summary>The progress shown on the loading panel, 0 to 1.</summary>
    public float smoothValue;

    /// <summary>The web address of the app store whose page "rate" opens (scheme and host).</summary>
    public string rateStoreAddress = "https://store.example.com";

    public static MainManager? Instance { get; private set; }

    /// <summary>Panels opened, most recent on top; [home] at start.</summary>
    public Stack<GameObject>? backStack;

    /// <summary>The app-open event is still to be sent by this instance.</summary>
    public bool appOpenCheck = true;

    /// <summary>A back navigation is running: opened panels are not pushed.</summary>
    public bool isBack;

    /// <summary>True while the stored "MusicOn" is 1 (music off).</summary>
    public bool isMusicOn;

    /// <summary>True while the stored "SoundOn" is 1 (effects muted).</summary>
    public bool isSoundOn;

    /// <summary>A scene load has started: later level presses are ignored.</summary>
    private bool isLoadingScene;

    /// <summary>A scene load behind the loading panel is under way; the panel takes all input.</summary>
    public bool IsLoadingScene => isLoadingScene;

    private static AudioManager? Sounds => AudioManager.Instance;

    internal static void ResetStatics()
    {
        currentlevel = 1;
        modeIndex = 0;
        keycodeEscape = false;
        Instance = null;
    }

    protected override void OnCreate() => Instance = this;

    protected override void OnEnabled() => LocalizationManager.Localization += SetLocalization;

    protected override void OnDisabled() => LocalizationManager.Localization -= SetLocalization;

    protected override void OnStart()
    {
        Log.DebugEnabled = false;
        backStack = new Stack<GameObject>();
        if (PanelAt(MenuPanel.Home) is { } home)
        {
            backStack.Push(home);
        }

        BackCheck();
        Dev_UnlockAllLevels();
        CheckLock();
        LevelSelectionCheck();
        Sounds?.ChooseMusic(-1);
        SoundCheck();
        GarageCheck();
        StartRoutine(AppOpen());
    }

    protected override void OnQuit() => StopAllRoutines();

    private IEnumerator AppOpen()
    {
        yield return Wait.Seconds(1);
        if (Analytics_Manager.Instance != null && appOpenCheck)
        {
            Analytics_Manager.Instance.AppOpen_Analytics();
            appOpenCheck = false;
        }
    }

    private GameObject? PanelAt(int index) => index >= 0 && index < Panels.Count ? Panels[index] : null;
}
