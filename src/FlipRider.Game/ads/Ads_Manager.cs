using System.Collections;
using System.Globalization;
using FlipRider.Engine;
using FlipRider.Engine.Services;
using FlipRider.Game.Core;
using FlipRider.Game.Garage;

namespace FlipRider.Game.Ads;

/// <summary>
/// The one gateway to rewarded videos. It lives through every scene load; a feature asks it for a video
/// with a reward number (and a bike for rewards 0, 3, 5 and 13), and when the service says the reward was
/// earned, the reward of the request that showed that video is paid 0.1 s of game time later
/// (<see cref="Dispatch"/>). When no video can be shown the scene's no-video popup opens. The service's
/// events arrive on the main thread.
/// </summary>
public sealed partial class Ads_Manager : Component
{
    /// <summary>The reward numbers there are: 0 to 13.</summary>
    public const int RewardCount = 14;

    /// <summary>The result of the last connectivity test.</summary>
    public bool isInternet;

    /// <summary>Set once initialization has been started (not when it finished); never cleared.</summary>
    public bool isAdInitialized;

    /// <summary>Seconds of scaled time before the service is initialized.</summary>
    public float initializeDelay = 0.5f;

    /// <summary>Seconds of scaled time before the handlers are attached and the first video is loaded.</summary>
    public float RewardDelay = 2f;

    /// <summary>The reward number of the last request.</summary>
    public int rewardNumber;

    /// <summary>The bike of the last two-argument request.</summary>
    public int b_index;

    /// <summary>The coins paid by the last free-coins reward.</summary>
    public int coinReward;

    /// <summary>The video on screen, or the last one shown while its reward may still be earned.</summary>
    private ShownVideo? shown;

    private bool handlersAttached;

    public static Ads_Manager? Instance { get; private set; }

    /// <summary>The service of the runtime the manager lives in.</summary>
    public static IAdService Service => Runtime.Current.Ads;

    /// <summary>Rewards paid so far in this run.</summary>
    public int PaidCount { get; private set; }

    /// <summary>Requests a video for reward number <paramref name="index"/>.</summary>
    public void ShowRewardedVideoAd(int index)
    {
        if (!Accepts(index, b_index))
        {
            return;
        }

        rewardNumber = index;
        Show();
    }

    /// <summary>Requests a video for a reward that is about a bike (0, 3, 5, 13).</summary>
    public void ShowRewardedVideoAd(int index, int bikeIndex)
    {
        if (!Accepts(index, bikeIndex))
        {
            return;
        }

        rewardNumber = index;
        b_index = bikeIndex;
        Show();
    }

    /// <summary>True when the platform reports any network reachability; a failing query is false.</summary>
    public bool IsInternetConnection()
    {
        try
        {
            isInternet = Runtime.Current.Network.IsReachable;
        }
        catch (Exception e)
        {
            Log.Debug($"The network check failed: {e.Message}");
            isInternet = false;
        }

        return isInternet;
    }

    /// <summary>Asks the service to load the next video; a failure is ignored.</summary>
    public void RequestRewarded()
    {
        try
        {
            Service.LoadRewarded();
        }
        catch (Exception e)
        {
            Log.Debug($"Loading a rewarded video failed: {e.Message}");
        }
    }

    public void InitializeAds()
    {
        try
        {
            isAdInitialized = true;
            StartRoutine(DelayInitializeAds());
            StartRoutine(DelayReward());
        }
        catch (Exception e)
        {
            Log.Debug($"Starting the video service failed: {e.Message}");
        }
    }

    public void InitializeRewardAds()
    {
        if (handlersAttached)
        {
            return;
        }

        var service = Service;
        service.Opened += OnRewardedAdOpenedEvent;
        service.Closed += OnRewardedAdClosedEvent;
        service.Earned += OnAdEarnedEvent;
        service.OpenFailed += OnAdOpenFailedEvent;
        handlersAttached = true;
    }

    public void OnRewardedAdOpenedEvent()
    {
        Log.Debug("Rewarded video opened");
        Audio.AudioManager.Instance?.StartClipLoop();
    }

    public void OnRewardedAdClosedEvent()
    {
        Log.Debug("Rewarded video closed");
        Audio.AudioManager.Instance?.StopClipLoop();

        // The shown video stays payable: its earned may still come after the close.
        RequestRewarded();
    }

    /// <summary>
    /// Pays the shown video once, with the reward and bike of the request that showed it, even when its
    /// close came first; a second earned, or one with no video shown, is logged and ignored.
    /// </summary>
    public void OnAdEarnedEvent()
    {
        Log.Debug("Rewarded video: reward received");
        if (shown is not { } video)
        {
            Log.Warning("Rewarded video: an earned reward came with no video shown; ignored.");
            return;
        }

        if (video.Earned)
        {
            Log.Warning($"Rewarded video: the reward of video {video.Reward} was reported earned again; ignored.");
            return;
        }

        video.Earned = true;
        StartRoutine(Reward(video));
    }

    public void OnAdOpenFailedEvent(AdError error)
    {
        Log.Debug($"Rewarded video error: {error}");
        shown = null;
        RequestRewarded();
    }

    protected override void OnCreate()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        Instance = this;
    }

    protected override void OnStart()
    {
        if (IsInternetConnection())
        {
            InitializeAds();
        }
        else
        {
            isAdInitialized = false;
        }
    }

    protected override void OnQuit() => DetachHandlers();

    protected override void OnDestroyed()
    {
        DetachHandlers();
        if (Instance == this)
        {
            Instance = null;
        }
    }

    internal static void ResetStatics() => Instance = null;

    /// <summary>True if initialization was started before; otherwise starts it and says false.</summary>
    private bool CheckInitialization()
    {
        if (isAdInitialized)
        {
            return true;
        }

        InitializeAds();
        return false;
    }

    private IEnumerator DelayInitializeAds()
    {
        yield return Wait.Seconds(initializeDelay);
        try
        {
            Service.SetConfiguration(new AdConfiguration { PrivacyDialog = true });
            Service.Initialize(static (_, _) => { });
        }
        catch (Exception e)
        {
            Log.Debug($"Initializing the video service failed: {e.Message}");
        }
    }

    private IEnumerator DelayReward()
    {
        yield return Wait.Seconds(RewardDelay);
        try
        {
            InitializeRewardAds();
        }
        catch (Exception e)
        {
            Log.Debug($"Attaching the video handlers failed: {e.Message}");
        }

        RequestRewarded();
    }

    private IEnumerator Reward(ShownVideo video)
    {
        yield return Wait.Seconds(0.1f);
        try
        {
            Dispatch(video.Reward, video.Bike);
            PaidCount++;
        }
        catch (Exception e)
        {
            Log.Debug($"Reward {video.Reward} failed: {e.Message}");
        }
    }

    private void Show()
    {
        try
        {
            if (!IsInternetConnection())
            {
                AdNotAvailable();
                return;
            }

            if (!CheckInitialization())
            {
                return;
            }

            if (Service.IsRewardedLoaded)
            {
                shown = new ShownVideo(rewardNumber, b_index);
                Service.ShowRewarded();
            }
            else
            {
                AdNotAvailable();
            }
        }
        catch (Exception e)
        {
            Log.Debug($"Showing a rewarded video failed: {e.Message}");
        }
    }

    /// <summary>A reward number outside the table, or a bike outside the catalogue for a bike reward, shows nothing.</summary>
    private static bool Accepts(int index, int bikeIndex)
    {
        if (index is < 0 or >= RewardCount)
        {
            Log.Warning($"Rewarded video refused: there is no reward {index} (the rewards are 0 to {RewardCount - 1}).");
            return false;
        }

        if (IsBikeReward(index) && (bikeIndex < 0 || bikeIndex >= BikeCatalogue.Entries.Count))
        {
            Log.Warning($"Rewarded video refused: reward {index} is for bike {bikeIndex}, but the bikes are 0 to {BikeCatalogue.Entries.Count - 1}.");
            return false;
        }

        return true;
    }

    private static bool IsBikeReward(int index) => index is 0 or 3 or 5 or 13;

    /// <summary>The scene's no-video popup: the menu's or the level's; the splash has none.</summary>
    private static void AdNotAvailable()
    {
        switch (Runtime.Current.Scenes.ActiveBuildIndex)
        {
            case BuildIndex.Menu:
                Menu.MainManager.Instance?.AdNotAvailablePopUp();
                break;
            case BuildIndex.Gameplay:
                Gameplay.GamePlay.ins?.AdNotAvailablePopUp();
                break;
        }
    }

    private void DetachHandlers()
    {
        if (!handlersAttached)
        {
            return;
        }

        handlersAttached = false;
        try
        {
            var service = Service;
            service.Opened -= OnRewardedAdOpenedEvent;
            service.Closed -= OnRewardedAdClosedEvent;
            service.Earned -= OnAdEarnedEvent;
            service.OpenFailed -= OnAdOpenFailedEvent;
        }
        catch (Exception e)
        {
            Log.Debug($"Detaching the video handlers failed: {e.Message}");
        }
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>One video shown: what it pays, and whether its reward was earned.</summary>
    private sealed class ShownVideo(int reward, int bike)
    {
        public int Reward { get; } = reward;

        public int Bike { get; } = bike;

        public bool Earned { get; set; }
    }
}
