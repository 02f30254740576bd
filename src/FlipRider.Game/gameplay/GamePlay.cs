using System.Collections;
using FlipRider.Engine;
using FlipRider.Engine.Audio;
using FlipRider.Engine.Rendering;
using FlipRider.Engine.Storage;
using FlipRider.Engine.Ui;
using FlipRider.Game.Analytics;
using FlipRider.Game.Garage;
using FlipRider.Game.Menu;

namespace FlipRider.Game.Gameplay;

/// <summary>
/// The one controller of the gameplay scene. Every load of the scene runs one level: loading
/// panel, theme, level and bike, the stopwatch, then the scene's buttons, sound switches and the
/// loads that leave the level. What must reach the next run lives in the statics.
/// </summary>
public sealed partial class GamePlay : Component
{
    public GameObject? levelCompletpanel;
    public GameObject? HUD;
    public GameObject? Loadingpanel;
    public GameObject? Pausepanel;
    public GameObject? tapToPlay;
    public GameObject? flipGO;

    /// <summary>Child i is the bike with catalogue index i; all inactive as built, and only the ridden one has its parts.</summary>
    public GameObject? Bikes;

    public Prefab? Complete_partyParticles;
    public GameObject?[] gameplay_bg = new GameObject?[4];
    public Text? gameplayTimerText;

    /// <summary>Child n−1 is level n; all inactive as built, and only the ridden one has its objects.</summary>
    public GameObject? Levels_gameobj;

    public GameObject? ParentCamera;
    public AudioSource? completeclaping;
    public AudioSource? checkpoint_sound;
    public AudioSource? explosionSound;
    public AudioSource? bike_engine_sound;
    public AudioSource? engine_idlesound;
    public AudioSource? flip_AudioSource;
    public AudioClip?[] flipSound = Array.Empty<AudioClip?>();

    /// <summary>Index 0 is the level-complete sound.</summary>
    public AudioClip?[] soundClips = Array.Empty<AudioClip?>();

    public AudioSource?[] audioSource = Array.Empty<AudioSource?>();
    public GameObject?[] starGO = new GameObject?[3];

    /// <summary>Star time limits in whole seconds.</summary>
    public int[] star_Limit = new int[3];

    /// <summary>Coins per star result.</summary>
    public int[] winCoins = new int[3];

    public Text?[] starSecondText = new Text?[3];
    public Text? playerTimeText;
    public Text? rewardText;
    public Text? flipLabelText;
    public Text? flipCoinText;
    public GameObject? nextButton;
    public GameObject? tapToContinue;

    /// <summary>Flips made in this run.</summary>
    public int totalFlips;

    /// <summary>0 = sound on, 1 = sound off.</summary>
    public Sprite?[] soundSprite = new Sprite?[2];
    public Image? soundImage;

    /// <summary>0 = music on, 1 = music off.</summary>
    public Sprite?[] musicSprite = new Sprite?[2];
    public Image? musicImage;

    public List<int> winterLevels = new();
    public List<int> autumnLevels = new();
    public List<int> desertLevels = new();
    public Image? FilledImage;
    public Slider? LoadBarSlider;
    public Text? ProgressText;
    public GameObject? levelBikeRewardPanel;
    public GameObject? levelBikeRewardPanelGetBtn;
    public GameObject? levelBikeRewardPanelTryBtn;
    public Sprite?[] bikeSprites = Array.Empty<Sprite?>();
    public Image? levelBikeRewardImage;
    public GameObject? adNotAvailablePopUp;
    public GameObject? failReviveButton;
    public Minimap? minimap;
    public RectTransform? skipButton;
    public float smoothValue;
    public float pitch;
    public bool levelComp = true;
    public bool isComplete;
    public int rewardBikeIndex;
    public bool levelCompleteCheck = true;
    public int coinsAmount;
    public bool isCoinDouble = true;
    public bool levelFailCount = true;

    /// <summary>Set at failure; the finish completes the level only while it is false.</summary>
    public bool isLevelFailed;

    public bool isMusicOn;
    public bool isSoundOn;

    /// <summary>Put the bike back at the checkpoint after this load.</summary>
    public static bool GotAchancel;

    /// <summary>The next load starts a fresh run; false continues a revived run's clock.</summary>
    public static bool isStartGame = true;

    /// <summary>"Next" was used in level mode: the menu opens the garage, then clears it.</summary>
    public static bool isNextGarage;

    /// <summary>"Next" was used in challenge mode: the menu opens the daily challenge.</summary>
    public static bool isNextDailyChallenege;

    /// <summary>The free revive is used; later revives need a video.</summary>
    public static bool isReviveVideo;

    /// <summary>Failures counted towards the next offer to skip.</summary>
    public static int failCount;

    /// <summary>The bike the command line asked for, ridden in every load of this run instead of the stored choice.</summary>
    public static int? runBike;

    /// <summary>The live controller.</summary>
    public static GamePlay? ins { get; private set; }

    /// <summary>The level count: the menu's, or this scene's when the game started straight into a level.</summary>
    public int LevelCount => MainManager.Instance?.GetLevelLength() ?? Levels_gameobj?.Transform.ChildCount ?? 0;

    /// <summary>The bike being ridden in this load, once spawned.</summary>
    public GameObject? ActiveBike { get; private set; }

    internal static void ResetStatics()
    {
        GotAchancel = false;
        isStartGame = true;
        isNextGarage = false;
        isNextDailyChallenege = false;
        isReviveVideo = false;
        failCount = 0;
        runBike = null;
        ins = null;
    }

    protected override void OnCreate() => ins = this;

    protected override void OnStart()
    {
        Log.DebugEnabled = false;
        ShowLoadingPanel(true, 1);
        ShowBg();
        MainManager.keycodeEscape = false;
        StartRoutine(BikeCheckPointDelay());
        StartRoutine(DelayLoadingPanel());
        isMusicOn = SavedValues.GetInt("MusicOn") == 0;
        MusicToggle();
        isSoundOn = SavedValues.GetInt("SoundOn") == 0;
        SoundToggle();
        ActivateLevel();
        SpawnBike();
        StartRoutine(DelayAnalytics());
        StartRideExtras();
    }

    protected override void OnPhysicsStep() => SetGameplayTimer();

    protected override void OnDestroyed()
    {
        if (ins == this)
        {
            ins = null;
        }
    }

    protected override void OnQuit() => StopAllRoutines();

    /// <summary>Theme background: winter, autumn, desert lists tested in that order; else theme 3.</summary>
    public void ShowBg()
    {
        foreach (var bg in gameplay_bg)
        {
            bg?.SetActive(false);
        }

        var level = MainManager.currentlevel;
        var theme = winterLevels.Contains(level) ? 0 : autumnLevels.Contains(level) ? 1 : desertLevels.Contains(level) ? 2 : 3;
        MainManager.modeIndex = theme;
        gameplay_bg[theme]?.SetActive(true);
        Audio.AudioManager.Instance?.ChooseMusic(theme);
    }

    private void ActivateLevel()
    {
        if (Levels_gameobj == null || Levels_gameobj.Transform.ChildCount == 0)
        {
            return;
        }

        var count = Levels_gameobj.Transform.ChildCount;
        var index = LevelIndexFor(count);
        if (index != MainManager.currentlevel - 1)
        {
            // A number outside the container (a stale menu value) rides the nearest level instead of nothing.
            // Only the load is clamped: records keep going to the number asked for, never to another level's.
            Log.Warning($"Level {MainManager.currentlevel} does not exist; riding level {index + 1}.");
        }

        Levels_gameobj.Transform.GetChild(index).GameObject.SetActive(true);
    }

    private void SpawnBike()
    {
        var bike = ChildBike();
        if (bike == null)
        {
            return;
        }

        bike.SetActive(true);
        ActiveBike = bike;
        minimap?.InizializeMinimap();
        if (Checkpoint.isCheckpointReached)
        {
            bike.Transform.Position = Checkpoint.lastPoint;
        }
    }

    /// <summary>The bike container's child for the bike to ride; bike 0 when the index is outside it.</summary>
    private GameObject? ChildBike()
    {
        if (Bikes == null || Bikes.Transform.ChildCount == 0)
        {
            return null;
        }

        var chosen = ChosenBike();
        var i = BikeIndexFor(Bikes.Transform.ChildCount);
        if (i != chosen)
        {
            Log.Warning($"Bike {chosen} does not exist; riding bike 0.");
        }

        return Bikes.Transform.GetChild(i).GameObject;
    }

    /// <summary>
    /// The level container's child this load rides: level number minus one, clamped to the container.
    /// The scene builder builds only this child, so the two must agree.
    /// </summary>
    public static int LevelIndexFor(int levelCount) => Math.Clamp(MainManager.currentlevel - 1, 0, Math.Max(0, levelCount - 1));

    /// <summary>The bike container's child this load rides: the chosen bike, or bike 0 when it is outside the container.</summary>
    public static int BikeIndexFor(int bikeCount)
    {
        // A replayed ride is ridden on the bike it was recorded on.
        var i = ChosenBike();
        return i < 0 || i >= bikeCount ? 0 : i;
    }

    /// <summary>A replay's bike, else the command line's, else the player's choice.</summary>
    private static int ChosenBike() => RideTape.Replaying?.Bike ?? runBike ?? InventoryManager.CurrentBikeIndexWithoutGarage();

    private IEnumerator DelayLoadingPanel()
    {
        yield return Wait.Seconds(1);
        ShowLoadingPanel(false, 0);
        var watch = StopWatch.Instance;
        if (watch != null)
        {
            if (isStartGame)
            {
                watch.Reset();
                watch.Begin();
            }
            else
            {
                watch.running = true;
            }
        }

        SetGameplayTimer();
    }

    private IEnumerator BikeCheckPointDelay()
    {
        yield return Wait.Seconds(0.1f);
        if (GotAchancel)
        {
            var bike = ChildBike();
            if (bike != null)
            {
                bike.Transform.Position = Checkpoint.lastPoint;
            }

            GotAchancel = false;
        }
    }

    private IEnumerator DelayAnalytics()
    {
        yield return Wait.Seconds(1);
        Analytics_Manager.Instance?.LevelStart_Analytics(MainManager.currentlevel);
    }

    /// <summary>The HUD time: whole seconds "00", a colon, tenths of the fraction "00".</summary>
    private void SetGameplayTimer()
    {
        var watch = StopWatch.Instance;
        if (gameplayTimerText == null || watch == null)
        {
            return;
        }

        gameplayTimerText.Value = RunTimeText.Format(watch.GetSeconds(), watch.GetMilliseconds());
    }
}
