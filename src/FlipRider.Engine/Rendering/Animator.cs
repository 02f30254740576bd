using FlipRider.Engine;

namespace FlipRider.Engine.Rendering;

/// <summary>
/// A scripted animation on its object. Authored disabled; enabling it plays it from the start, one
/// step per frame on scaled time, until <see cref="Animate"/> says it is done.
/// </summary>
public abstract class Animator : Component
{
    /// <summary>Seconds since the animation was enabled.</summary>
    public float time;

    public bool IsFinished { get; private set; }

    protected internal override void OnEnabled()
    {
        time = 0;
        IsFinished = false;
        Begin();
    }

    protected internal override void OnFrameStep()
    {
        if (IsFinished)
        {
            return;
        }

        time += GameTime.FrameDuration;
        IsFinished = !Animate(time);
    }

    protected abstract void Begin();

    /// <summary>Shows the animation at <paramref name="seconds"/>; false once it has ended.</summary>
    protected abstract bool Animate(float seconds);
}
