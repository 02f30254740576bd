namespace FlipRider.Engine.Services;

/// <summary>Why a rewarded video could not be opened; <see cref="ToString"/> is its text form.</summary>
public sealed record AdError(string Code, string Message)
{
    public override string ToString() => $"{Code}: {Message}";
}

/// <summary>How the ad service is built: set once, before it is initialized.</summary>
public sealed record AdConfiguration
{
    /// <summary>Ask the player once, at the first start, with the privacy dialog.</summary>
    public bool PrivacyDialog { get; init; }
}

/// <summary>
/// Rewarded videos: one is loaded ahead, asked whether it is loaded, and shown. Every call is made on
/// the main thread. Whatever thread an event is raised on, it reaches its listeners on the main thread,
/// during a frame step.
/// </summary>
public interface IAdService
{
    /// <summary>Before <see cref="Initialize"/>.</summary>
    void SetConfiguration(AdConfiguration configuration);

    /// <summary>Starts the service; <paramref name="completed"/> gets success and an error text, on the main thread.</summary>
    void Initialize(Action<bool, string?> completed);

    /// <summary>Loads the next rewarded video; a load asked before the service is ready starts when it is.</summary>
    void LoadRewarded();

    bool IsRewardedLoaded { get; }

    /// <summary>Shows the loaded video; without one, the failed-to-open event follows.</summary>
    void ShowRewarded();

    event Action? Opened;

    event Action? Closed;

    event Action? Earned;

    event Action<AdError>? OpenFailed;
}
