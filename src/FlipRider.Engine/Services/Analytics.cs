namespace FlipRider.Engine.Services;

/// <summary>What the analytics readiness check found; <see cref="Available"/> is the only good value.</summary>
public enum AnalyticsStatus
{
    Available,

    /// <summary>Not checked yet, or failed for a reason with no name of its own.</summary>
    UnavailableOther,

    /// <summary>The analytics folder could not be made or its log could not be opened.</summary>
    UnavailableFolderUnwritable,
}

/// <summary>
/// Logs named play events. The readiness check runs off the main thread; every other call is made on
/// the main thread and returns at once (the events are written elsewhere).
/// </summary>
public interface IAnalyticsService
{
    /// <summary>The service's own name for the app-open event.</summary>
    string AppOpenEventName { get; }

    /// <summary>A plain sentence on why the check did not report available, once it has finished.</summary>
    string? Problem { get; }

    /// <summary>Checks (and makes) what the service needs; completes on a worker thread.</summary>
    Task<AnalyticsStatus> CheckAndFixDependenciesAsync();

    /// <summary>Until collection is enabled, events are dropped, not queued.</summary>
    void SetAnalyticsCollectionEnabled(bool enabled);

    /// <summary>Inactivity between two events after which the later one starts a new visit.</summary>
    void SetSessionTimeoutDuration(TimeSpan timeout);

    void LogEvent(string name);

    /// <summary>Forgets everything collected so far.</summary>
    void ResetAnalyticsData();

    /// <summary>At quit: writes what is queued, waiting at most <paramref name="flushTime"/>.</summary>
    void Close(TimeSpan flushTime);
}

/// <summary>Keeps events in memory (tests, and runs without a data folder). Ready at once.</summary>
public sealed class MemoryAnalyticsService : IAnalyticsService
{
    public const string AppOpen = "app_open";

    private bool enabled;

    public string AppOpenEventName => AppOpen;

    public string? Problem => null;

    public List<string> Events { get; } = new();

    public TimeSpan SessionTimeout { get; private set; } = TimeSpan.FromMinutes(30);

    public bool CollectionEnabled => enabled;

    public Task<AnalyticsStatus> CheckAndFixDependenciesAsync() => Task.FromResult(AnalyticsStatus.Available);

    public void SetAnalyticsCollectionEnabled(bool on) => enabled = on;

    public void SetSessionTimeoutDuration(TimeSpan timeout) => SessionTimeout = timeout;

    public void LogEvent(string name)
    {
        if (enabled)
        {
            Events.Add(name);
        }
    }

    public void ResetAnalyticsData() => Events.Clear();

    public void Close(TimeSpan flushTime)
    {
    }
}
