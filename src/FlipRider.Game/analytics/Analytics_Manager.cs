using System.Globalization;
using FlipRider.Engine;

namespace FlipRider.Game.Analytics;

/// <summary>
/// Reports play events by name. Callers skip it while it does not exist; events that come
/// before the service is ready are dropped.
/// </summary>
public sealed partial class Analytics_Manager : Component
{
    public bool analyticsInitialized;

    public static Analytics_Manager? Instance { get; private set; }

    /// <summary>Where events go once the service is started.</summary>
    public Action<string>? eventSink;

    /// <summary>The service's own app-open event.</summary>
    public const string AppOpenEvent = "app_open";

    public void AppOpen_Analytics() => Send(AppOpenEvent);

    public void LevelStart_Analytics(int levelNumber) => Send("LevelStart_" + Number(levelNumber));

    public void LevelComplete_Analytics(int levelNumber) => Send("LevelComplete_" + Number(levelNumber));

    public void LevelFail_Analytics(int levelNumber) => Send("LevelFail_" + Number(levelNumber));

    public void SkipLevel_Analytics() => Send("skipLevel");

    public void VideoAd_Revive_Analytics() => SendAndLog("videoAd_revive");

    public void VideoAd_Doublereward_Analytics() => SendAndLog("videoAd_doubleReward");

    public void VideoAd_GetBike_Analytics(int bikeIndex) => Send("videoAd_GetBike_" + Number(bikeIndex));

    public void VideoAd_TryBike_Analytics(int bikeIndex) => Send("videoAd_TryBike_" + Number(bikeIndex));

    protected override void OnCreate()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        Instance = this;
    }

    protected override void OnDestroyed()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    internal static void ResetStatics() => Instance = null;

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    private void SendAndLog(string eventName)
    {
        Log.Debug(eventName);
        Send(eventName);
    }

    private void Send(string eventName)
    {
        if (!analyticsInitialized)
        {
            return;
        }

        try
        {
            eventSink?.Invoke(eventName);
        }
        catch (Exception e)
        {
            Log.Debug($"Analytics event {eventName} failed: {e.Message}");
        }
    }
}
