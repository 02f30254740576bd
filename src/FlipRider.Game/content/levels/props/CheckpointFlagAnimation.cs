using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Rendering;

namespace FlipRider.Game.Content;

/// <summary>A checkpoint flag turning green: the red flag sinks away and the green one springs up with a bounce.</summary>
public sealed class CheckpointFlagAnimation : Animator
{
    public const float Duration = 0.6f;

    public SpriteRenderer? waiting;
    public SpriteRenderer? passed;

    protected override void Begin()
    {
        if (waiting != null)
        {
            waiting.Enabled = false;
        }

        if (passed != null)
        {
            passed.Enabled = true;
            passed.Transform.LocalScale = passed.Transform.LocalScale with { Y = 0.01f };
        }
    }

    protected override bool Animate(float seconds)
    {
        if (passed == null)
        {
            return false;
        }

        // Overshoots to 1.2 and settles at 1: a springy raise.
        var t = Math.Clamp(seconds / Duration, 0f, 1f);
        var height = 1f + (0.2f * MathF.Sin(t * MathF.PI) * (1 - t)) - (1 - t) * (1 - t) * (1 - t);
        passed.Transform.LocalScale = passed.Transform.LocalScale with { Y = Math.Max(0.01f, height) };
        return t < 1f;
    }
}
