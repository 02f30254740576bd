using System.Collections;

namespace FlipRider.Engine;

/// <summary>The shape of a tween's progress over its duration.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
}

/// <summary>The easing curves: progress 0 to 1 in, eased progress out (0 at 0, 1 at 1).</summary>
public static class Easing
{
    public static float Evaluate(Ease ease, float t)
    {
        t = float.IsNaN(t) ? 0f : Math.Clamp(t, 0f, 1f);
        return ease switch
        {
            Ease.InQuad => t * t,
            Ease.OutQuad => 1f - ((1f - t) * (1f - t)),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - (2f * (1f - t) * (1f - t)),
            Ease.InCubic => Cube(t),
            Ease.OutCubic => 1f - Cube(1f - t),
            Ease.InOutCubic => t < 0.5f ? 4f * Cube(t) : 1f - (4f * Cube(1f - t)),
            Ease.InQuart => Quart(t),
            Ease.OutQuart => 1f - Quart(1f - t),
            Ease.InOutQuart => t < 0.5f ? 8f * Quart(t) : 1f - (8f * Quart(1f - t)),
            _ => t,
        };
    }

    private static float Cube(float x) => x * x * x;

    private static float Quart(float x) => x * x * x * x;
}

/// <summary>
/// Turns an object's local rotation from where it stands to a target over a duration of scaled time,
/// on an easing curve. It runs as a routine of its owner component, so it stops when the owner is
/// disabled, deactivated or destroyed (the end callback is then not called). The first step is taken
/// in the frame after the start, so callbacks set right after <see cref="Rotate"/> are in time for it.
/// Nothing is allocated per frame: the routine and its wait are made once, at the start.
/// </summary>
public sealed class Tween
{
    private readonly Transform target;
    private readonly float from;
    private readonly float to;
    private readonly float duration;
    private readonly Ease ease;
    private readonly TimeState time;
    private readonly double startTime;
    private Routine? routine;

    private Tween(TimeState time, Transform target, float to, float duration, Ease ease)
    {
        this.time = time;
        this.target = target;
        from = target.LocalRotation;
        this.to = to;
        this.duration = float.IsNaN(duration) || duration < 0 ? 0 : duration;
        this.ease = ease;
        startTime = time.ScaledTimeExact;
    }

    /// <summary>Called after every step with the rotation just set (degrees).</summary>
    public Action<float>? OnUpdate { get; set; }

    /// <summary>Called once, after the last step has set the target rotation.</summary>
    public Action? OnComplete { get; set; }

    /// <summary>Progress 0 to 1 of the last step, before easing.</summary>
    public float Progress { get; private set; }

    public bool IsRunning => routine is { IsRunning: true };

    public float From => from;

    public float To => to;

    /// <summary>
    /// Starts turning <paramref name="target"/> to <paramref name="toDegrees"/> (local, counter-clockwise
    /// positive; no wrapping, so -720 is two whole turns clockwise from 0) over <paramref name="seconds"/>.
    /// </summary>
    public static Tween Rotate(Component owner, Transform target, float toDegrees, float seconds, Ease ease = Ease.InOutQuart)
    {
        var tween = new Tween(owner.GameObject.Runtime.Time, target, toDegrees, seconds, ease);
        tween.routine = owner.StartRoutine(tween.Run());
        return tween;
    }

    /// <summary>Stops where it stands; the end callback is not called.</summary>
    public void Stop() => routine?.Stop();

    /// <summary>The rotation the curve gives at progress <paramref name="t"/>.</summary>
    public float RotationAt(float t) => from + ((to - from) * Easing.Evaluate(ease, t));

    private IEnumerator Run()
    {
        while (true)
        {
            yield return Wait.NextFrame;
            var elapsed = time.ScaledTimeExact - startTime;
            Progress = duration <= 0 ? 1f : (float)Math.Min(1.0, elapsed / duration);
            var rotation = Progress >= 1f ? to : RotationAt(Progress);
            target.LocalRotation = rotation;
            OnUpdate?.Invoke(rotation);
            if (Progress >= 1f)
            {
                OnComplete?.Invoke();
                yield break;
            }
        }
    }
}
