using System.Collections;
using System.Globalization;
using FlipRider.Engine;
using FlipRider.Engine.Services;
using FlipRider.Engine.Storage;

namespace FlipRider.Game.Analytics;

/// <summary>Where the manager is between its creation and the end of the run.</summary>
public enum AnalyticsState
{
    /// <summary>The first seconds after the start: events are dropped.</summary>
    Waiting,

    /// <summary>The readiness check is running: events are dropped.</summary>
    Checking,

    /// <summary>Events are sent.</summary>
    Ready,

    /// <summary>The check failed or starting threw: events are dropped for the rest of the run.</summary>
    Off,
}

/// <summary>
/// Reports play events by name, numbers written into the name. It lives through every scene load and
/// starts the service a few seconds (of scaled time, so a pause lengthens the wait) after its start;
/// events before the service is ready, or after it failed, are lost. Callers skip it while it does not exist.
/// </summary>
public sealed class Analytics_Manager : Component
{
    /// <summary>Stored 1 when the player switched collection off in the settings; missing or 0 is on.</summary>
    public const string CollectionOffKey = "AnalyticsOff";

    /// <summary>How long the writer may take to empty its queue when the game quits.</summary>
    public static readonly TimeSpan QuitFlushTime = TimeSpan.FromMilliseconds(500);

    /// <summary>Seconds of scaled time between the manager's start and the readiness check.</summary>
    public float analyticsInitlizeDelay = 5f;

    public AnalyticsStatus dependencyStatus = AnalyticsStatus.UnavailableOther;

    public bool analyticsInitialized;

    public static Analytics_Manager? Instance { get; private set; }

    public AnalyticsState State { get; private set; } = AnalyticsState.Waiting;

    /// <summary>The service of the runtime the manager lives in.</summary>
    public static IAnalyticsService Service => Runtime.Current.Analytics;

    /// <summary>Whether the player lets play events be collected (kept in the save store).</summary>
    public static bool CollectionOn => SavedValues.GetInt(CollectionOffKey) == 0;

    public void AppOpen_Analytics()
    {
        if (analyticsInitialized)
        {
            Send(Service.AppOpenEventName);
        }
    }

    public void LevelStart_Analytics(int levelNumber) => Send("LevelStart_", levelNumber);

    public void LevelComplete_Analytics(int levelNumber) => Send("LevelComplete_", levelNumber);

    public void LevelFail_Analytics(int levelNumber) => Send("LevelFail_", levelNumber);

    public void SkipLevel_Analytics() => Send("skipLevel");

    public void VideoAd_FreeCoins_Analytics(int amount) => Send("videoAd_freeCoins_", amount, log: true);

    public void VideoAd_Revive_Analytics() => Send("videoAd_revive", log: true);

    public void VideoAdSpinWheel() => Send("videoAd_SpinWheel");

    public void VideoAdGiftUnlockBike_Analytics() => Send("videoAd_GiftUnlockBike");

    public void VideoAdRefreshGift() => Send("videoAd_RefreshGift");

    public void VideoAd_GetBike_Analytics(int bikeIndex) => Send("videoAd_GetBike_", bikeIndex);

    public void VideoAd_TryBike_Analytics(int bikeIndex) => Send("videoAd_TryBike_", bikeIndex);

    public void VideoAd_StoreCoins1000_Analytics() => Send("videoAd_StoreCoins_1000");

    public void VideoAd_Doublereward_Analytics() => Send("videoAd_doubleReward", log: true);

    public void GiftUnlockBike_Analytics(int bikeIndex) => Send("GiftUnlockBike", bikeIndex);

    public void UnlockRandomBikeCoins_Analytics(int bikeIndex) => Send("UnlockRandomBikeCoins_", bikeIndex, log: true);

    public void DailyChallengeReward_Analytics(int index) => Send("DailyChallengeReward_", index, log: true);

    public void DailyFreeCoins_Analytics() => Send("DailyFreeCoins", log: true);

    /// <summary>Clears what the service has collected for this install.</summary>
    public void ResetAnalyticsData()
    {
        try
        {
            Service.ResetAnalyticsData();
        }
        catch (Exception e)
        {
            Log.Debug($"Resetting the analytics data failed: {e.Message}");
        }
    }

    /// <summary>The settings switch: kept in the save store and applied at once once the service runs.</summary>
    public void SetCollection(bool on)
    {
        SavedValues.SetInt(CollectionOffKey, on ? 0 : 1);
        if (!analyticsInitialized)
        {
            return;
        }

        try
        {
            Service.SetAnalyticsCollectionEnabled(on);
        }
        catch (Exception e)
        {
            Log.Debug($"Switching analytics collection failed: {e.Message}");
        }
    }

    protected override void OnCreate()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        Instance = this;
    }

    protected override void OnStart() => StartRoutine(DelayAnalyticsInitialize());

    protected override void OnQuit()
    {
        try
        {
            Service.Close(QuitFlushTime);
        }
        catch (Exception e)
        {
            Log.Debug($"Closing analytics failed: {e.Message}");
        }
    }

    protected override void OnDestroyed()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    internal static void ResetStatics() => Instance = null;

    private IEnumerator DelayAnalyticsInitialize()
    {
        State = AnalyticsState.Waiting;
        yield return Wait.Seconds(analyticsInitlizeDelay);
        if (AnalyticsInitialize() is not { } check)
        {
            yield break;
        }

        // The check finishes on a worker thread; only this routine, resumed by the frame loop, reads its result.
        yield return Wait.For(new TaskOperation(check));
        CheckFinished(check);
    }

    /// <summary>Starts the readiness check; null (and off) when starting it threw.</summary>
    private Task<AnalyticsStatus>? AnalyticsInitialize()
    {
        State = AnalyticsState.Checking;
        try
        {
            return Service.CheckAndFixDependenciesAsync();
        }
        catch (Exception e)
        {
            Log.Debug($"Starting the analytics check failed: {e.Message}");
            State = AnalyticsState.Off;
            return null;
        }
    }

    private void CheckFinished(Task<AnalyticsStatus> check)
    {
        if (!check.IsCompletedSuccessfully)
        {
            Log.Debug($"The analytics check failed: {check.Exception?.GetBaseException().Message}");
            State = AnalyticsState.Off;
            return;
        }

        dependencyStatus = check.Result;
        if (dependencyStatus == AnalyticsStatus.Available)
        {
            InitializeAnalytics();
            return;
        }

        var why = Service.Problem is { } problem ? $" ({problem})" : "";
        Log.Error($"Could not resolve all analytics dependencies: {dependencyStatus}{why}");
        State = AnalyticsState.Off;
    }

    private void InitializeAnalytics()
    {
        try
        {
            Service.SetAnalyticsCollectionEnabled(CollectionOn);
            Service.SetSessionTimeoutDuration(TimeSpan.FromMinutes(30));
            analyticsInitialized = true;
            State = AnalyticsState.Ready;
        }
        catch (Exception e)
        {
            Log.Debug($"Starting analytics failed: {e.Message}");
            State = AnalyticsState.Off;
        }
    }

    private void Send(string prefix, int number, bool log = false)
    {
        if (analyticsInitialized)
        {
            Send(prefix + number.ToString(CultureInfo.InvariantCulture), log);
        }
    }

    private void Send(string eventName, bool log = false)
    {
        if (!analyticsInitialized)
        {
            return;
        }

        try
        {
            Service.LogEvent(eventName);
            if (log)
            {
                Log.Debug(eventName);
            }
        }
        catch (Exception e)
        {
            Log.Debug($"Analytics event {eventName} failed: {e.Message}");
        }
    }

    private sealed class TaskOperation(Task task) : IAsyncOperation
    {
        public bool IsDone => task.IsCompleted;

        public float Progress => task.IsCompleted ? 1f : 0f;
    }
}
