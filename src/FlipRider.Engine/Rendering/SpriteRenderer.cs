/*
 * Holds what a host needs to draw one sprite: the picture, tint, flip and a set of named floats.
 * Bounds is worked out from the transform on each read, so it follows the object without any
 * update call. Joining and leaving the runtime's list of renderers is inherited from Renderer.
 */
using System.Numerics;

namespace FlipRider.Engine.Rendering;

/// <summary>A sprite at its object's pose, tinted by a colour, with named float material properties.</summary>
public sealed class SpriteRenderer : Renderer
{
    private readonly Dictionary<string, float> properties = new(StringComparer.Ordinal);

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    /// <summary>A material property such as a darkening amount; 0 when never set.</summary>
    public float GetFloat(string name) => properties.TryGetValue(name, out var v) ? v : 0f;

    public void SetFloat(string name, float value) => properties[name] = value;

    /// <summary>
    /// Tells a property set to 0 from one never set, which GetFloat reports alike.
    /// </summary>
    public bool HasFloat(string name) => properties.ContainsKey(name);

    public override (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            if (Sprite == null)
            {
                var p = Transform.Position;
                return (p, p);
            }

            // Builds the four corners around the pivot, turns each one and keeps the extremes. A 2
            // by 1 sprite with a centred pivot and unit scale, turned 90 degrees, spans 1 by 2.
            var s = Transform.LossyScale;
            var w = Sprite.Width * MathF.Abs(s.X);
            var h = Sprite.Height * MathF.Abs(s.Y);
            var ox = -Sprite.PivotX * w;
            var oy = -Sprite.PivotY * h;
            var rot = Transform.Rotation;
            var pos = Transform.Position;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            Span<Vector2> corners = stackalloc Vector2[4];
            corners[0] = new Vector2(ox, oy);
            corners[1] = new Vector2(ox + w, oy);
            corners[2] = new Vector2(ox + w, oy + h);
            corners[3] = new Vector2(ox, oy + h);
            foreach (var c in corners)
            {
                var world = Transform.Rotate(c, rot) + pos;
                min = Vector2.Min(min, world);
                max = Vector2.Max(max, world);
            }

            return (min, max);
        }
    }
}
