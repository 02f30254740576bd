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

    public void LevelStart_Analytics(int levelNumber) => Send("LevelStart_" + levelNumber.ToString(CultureInfo.InvariantCulture));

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
