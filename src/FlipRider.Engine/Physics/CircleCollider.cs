using nkast.Aether.Physics2D.Collision.Shapes;

using Vector2 = System.Numerics.Vector2;

namespace FlipRider.Engine.Physics;

/// <summary>A circle in its object's local space; it grows with the larger axis of the object's scale.</summary>
public sealed class CircleCollider : Collider
{
    private float radius = 0.5f;
    private Vector2 offset;

    /// <summary>Local units (metres at scale 1).</summary>
    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            Rebuild();
        }
    }

    /// <summary>Centre of the circle in local space.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            offset = value;
            Rebuild();
        }
    }

    private protected override void BuildShapes(in ShapeFrame frame, List<Shape> shapes)
    {
        var r = frame.ScaleLength(Math.Abs(radius));
        if (r > 0)
        {
            shapes.Add(new CircleShape(r, 1f) { Position = frame.ToBodyVector(offset) });
        }
    }
}
