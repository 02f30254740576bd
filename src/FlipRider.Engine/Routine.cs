using System.Collections;

namespace FlipRider.Engine;

/// <summary>
/// What a timed routine yields to pause: one frame (also <c>yield return null</c>),
/// N seconds of scaled time, the end of the current frame, or an asynchronous operation.
/// </summary>
public abstract class Wait
{
    private protected Wait() { }

    /// <summary>Resume in step 6 of the next frame.</summary>
    public static Wait NextFrame { get; } = new FrameWait();

    /// <summary>Resume in step 9 of this frame, after drawing.</summary>
    public static Wait EndOfFrame { get; } = new EndOfFrameWait();

    /// <summary>Resume in step 6 of the first later frame at which this much scaled time has passed.</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds);

    /// <summary>Resume in step 6 of the first later frame at which the operation reports done.</summary>
    public static Wait For(IAsyncOperation operation) => new OperationWait(operation);

    internal sealed class FrameWait : Wait { }

    internal sealed class EndOfFrameWait : Wait { }

    internal sealed class SecondsWait(float seconds) : Wait
    {
        public float Duration { get; } = seconds;
    }

    internal sealed class OperationWait(IAsyncOperation operation) : Wait
    {
        public IAsyncOperation Operation { get; } = operation;
    }
}

/// <summary>Something that finishes later, such as a scene load.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }

    /// <summary>0 to 1.</summary>
    float Progress { get; }
}

/// <summary>A running timed routine. It stops when finished, when stopped, or when its owner is disabled or destroyed.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }

    internal IEnumerator Body { get; }

    public bool IsRunning { get; internal set; } = true;

    internal WaitKind Kind { get; set; }

    /// <summary>Frame number before which the routine must not resume.</summary>
    internal long NotBeforeFrame { get; set; }

    internal double ResumeAtScaledTime { get; set; }

    internal IAsyncOperation? Operation { get; set; }

    public void Stop() => IsRunning = false;
}

internal enum WaitKind
{
    Frame,
    Seconds,
    EndOfFrame,
    Operation,
}
