using System.Numerics;
using FlipRider.Engine.Rendering;

namespace FlipRider.Game.Content;

/// <summary>A passed checkpoint's flag waving in the wind: a sway that settles and a flutter that goes on.</summary>
public sealed class CheckpointFlagWave : Animator
{
    protected override void Begin()
    {
    }

    protected override bool Animate(float seconds)
    {
        var sway = 7f * MathF.Sin(seconds * 2f * MathF.PI * 1.4f) * MathF.Exp(-seconds / 1.5f);
        Transform.LocalRotation = sway + (1.5f * MathF.Sin(seconds * 2f * MathF.PI * 0.6f));
        Transform.LocalScale = Transform.LocalScale with { X = 1f + (0.07f * MathF.Sin(seconds * 2f * MathF.PI * 2.3f)) };
        return true;
    }
}
