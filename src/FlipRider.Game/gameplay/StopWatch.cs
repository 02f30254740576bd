using FlipRider.Engine;

namespace FlipRider.Game.Gameplay;

/// <summary>
/// The run clock. It measures game time (scaled, frozen while paused) minus the finished pauses;
/// its two statics carry a revived run's clock through the reload.
/// </summary>
public sealed class StopWatch : Component
{
    /// <summary>Run time in seconds, recomputed every physics step while running.</summary>
    public float elapsedRunningTime;

    /// <summary>Game time at which the run started; every front flip moves it 0.5 s later.</summary>
    public static float runningStartTime;

    private float pauseStartTime;
    private float elapsedPausedTime;

    /// <summary>Sum of the finished pauses of the run.</summary>
    public static float totalElapsedPausedTime;

    public bool running;
    private bool paused;

    public static StopWatch? Instance { get; private set; }

    public bool IsPaused => paused;

    private static float Now => GameTime.Now;

    public void Begin()
    {
        if (running || paused)
        {
            return;
        }

        runningStartTime = Now;
        running = true;
    }

    public void Pause()
    {
        if (!running || paused)
        {
            return;
        }

        running = false;
        pauseStartTime = Now;
        paused = true;
    }

    public void Unpause()
    {
        if (running || !paused)
        {
            return;
        }

        totalElapsedPausedTime += elapsedPausedTime;
        running = true;
        paused = false;
    }

    public void Reset()
    {
        runningStartTime = 0;
        elapsedRunningTime = 0;
        pauseStartTime = 0;
        elapsedPausedTime = 0;
        totalElapsedPausedTime = 0;
        running = false;
        paused = false;
    }

    public int GetMinutes() => (int)(elapsedRunningTime / 60f);

    /// <summary>Whole seconds of the run, not taken modulo 60.</summary>
    public int GetSeconds() => (int)elapsedRunningTime;

    /// <summary>The fraction of the current second, 0 up to 1.</summary>
    public float GetMilliseconds() => elapsedRunningTime - MathF.Truncate(elapsedRunningTime);

    public float GetRawElapsedTime() => elapsedRunningTime;

    protected override void OnCreate() => Instance = this;

    protected override void OnPhysicsStep()
    {
        var now = Now;
        if (running)
        {
            elapsedRunningTime = now - runningStartTime - totalElapsedPausedTime;
        }
        else if (paused)
        {
            elapsedPausedTime = now - pauseStartTime;
        }
    }

    internal static void ResetStatics()
    {
        runningStartTime = 0;
        totalElapsedPausedTime = 0;
        Instance = null;
    }
}
