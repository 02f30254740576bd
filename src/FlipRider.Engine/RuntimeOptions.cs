namespace FlipRider.Engine;

public sealed class RuntimeOptions
{
    /// <summary>
    /// Prepare scenes at the request instead of on a worker thread. Headless runs and tests use it,
    /// so a scripted run takes the same frames every time; the load still switches in at the next frame.
    /// </summary>
    public bool SynchronousSceneLoads { get; init; }

    /// <summary>More physics steps than this in one frame are dropped (the game slows down).</summary>
    public int MaxPhysicsStepsPerFrame { get; init; } = 8;

    /// <summary>Where the save store, logs and analytics live.</summary>
    public string? DataDirectory { get; init; }
}
