/*
 * Build prepares four hidden quarter-size sprites under the crate at load and leaves the animation
 * disabled. Begin then swaps the whole crate for the pieces and draws their random motion. Animate
 * computes each pose directly from the elapsed seconds instead of adding up steps, so the frame
 * rate does not change the paths. The arrays share one index per piece.
 */
using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Physics;
using FlipRider.Engine.Rendering;

namespace FlipRider.Game.Content;

/// <summary>
/// A wooden crate bursting: the whole crate goes, four pieces fly apart, tumble and fade. The pieces
/// move in world space from where the crate broke; the crate's own body stops so nothing is left falling.
/// </summary>
public sealed class CrateBreakAnimation : Animator
{
    public const float Duration = 0.9f;
    private const float Gravity = -14f;

    private readonly SpriteRenderer[] pieces = new SpriteRenderer[4];
    private readonly Vector2[] start = new Vector2[4];
    private readonly Vector2[] velocity = new Vector2[4];
    private readonly float[] spin = new float[4];
    private Vector2 origin;
    private float startRotation;

    /// <summary>Adds the animation and its hidden pieces to a crate <paramref name="size"/> across.</summary>
    public static CrateBreakAnimation Build(GameObject crate, Sprite crateSprite, Vector2 size)
    {
        var animation = crate.AddComponent<CrateBreakAnimation>();
        // Stays off until the crate is to break; otherwise the pieces could burst as soon as the
        // level is built.
        animation.Enabled = false;
        var pieceSprite = crateSprite with { Width = size.X / 2, Height = size.Y / 2 };
        for (var i = 0; i < 4; i++)
        {
            var piece = new GameObject($"Piece{i}", crate);
            var renderer = piece.AddComponent<SpriteRenderer>();
            renderer.Sprite = pieceSprite;
            renderer.SortingOrder = LevelBuilder.PropOrder + 1;
            renderer.Enabled = false;
            animation.pieces[i] = renderer;
            // Centre of each quarter from the crate's centre, bottom row first. For a 1 by 1
            // crate, piece 0 gets (-0.25, -0.25) and piece 3 gets (0.25, 0.25); i / 2 must stay an
            // integer division.
            animation.start[i] = new Vector2((i % 2 - 0.5f) * size.X / 2, (i / 2 - 0.5f) * size.Y / 2);
        }

        return animation;
    }

    protected override void Begin()
    {
        // Captured once, because Animate places the pieces in world space from these values.
        origin = Transform.Position;
        startRotation = Transform.Rotation;
        var body = GetComponent<RigidBody>();
        if (body != null)
        {
            body.Enabled = false;
        }

        var own = GetComponent<SpriteRenderer>();
        if (own != null)
        {
            own.Enabled = false;
        }

        var random = Runtime.Current.Random;
        for (var i = 0; i < 4; i++)
        {
            var outwards = Vector2.Normalize(start[i]);
            // Outward push plus a drift to the right and a lift, so even the lower pieces usually
            // hop before falling.
            velocity[i] = outwards * random.Range(2f, 4f) + new Vector2(random.Range(0f, 2f), random.Range(2f, 4f));
            spin[i] = random.Range(-360f, 360f);
            pieces[i].Enabled = true;
        }

        // Poses the pieces at time zero at once, so they don't show stacked on the crate's centre.
        Animate(0);
    }

    protected override bool Animate(float seconds)
    {
        var done = seconds >= Duration;
        var fade = Math.Clamp(1f - seconds / Duration, 0f, 1f);
        for (var i = 0; i < 4; i++)
        {
            var piece = pieces[i];
            if (done)
            {
                piece.Enabled = false;
                continue;
            }

            // Closed-form throw: start + velocity * t + half gravity * t squared. At 0.45 s
            // gravity has pulled a piece down about 1.42 units and its alpha is 0.5.
            var p = origin + Transform.Rotate(start[i], startRotation) + velocity[i] * seconds + new Vector2(0, 0.5f * Gravity * seconds * seconds);
            piece.Transform.Position = p;
            piece.Transform.Rotation = startRotation + spin[i] * seconds;
            piece.Color = Color.White.WithAlpha(fade);
        }

        return !done;
    }
}
