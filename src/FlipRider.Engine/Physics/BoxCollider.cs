using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;

using Vector2 = System.Numerics.Vector2;

namespace FlipRider.Engine.Physics;

/// <summary>A rectangle in its object's local space (scaled with the object).</summary>
public sealed class BoxCollider : Collider
{
    private Vector2 size = Vector2.One;
    private Vector2 offset;
    private float angle;

    /// <summary>Width and height in local units (metres at scale 1).</summary>
    public Vector2 Size
    {
        get => size;
        set
        {
            size = value;
            Rebuild();
        }
    }

    /// <summary>Centre of the box in local space.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            offset = value;
            Rebuild();
        }
    }

    /// <summary>Turn of the box about its centre, degrees counter-clockwise.</summary>
    public float Angle
    {
        get => angle;
        set
        {
            angle = value;
            Rebuild();
        }
    }

    private protected override void BuildShapes(in ShapeFrame frame, List<Shape> shapes)
    {
        var half = new Vector2(Math.Abs(size.X), Math.Abs(size.Y)) * 0.5f;
        if (half.X <= 0 || half.Y <= 0)
        {
            return;
        }

        var corners = new Vertices(4)
        {
            frame.ToBodyVector(offset + Transform.Rotate(new Vector2(-half.X, -half.Y), angle)),
            frame.ToBodyVector(offset + Transform.Rotate(new Vector2(half.X, -half.Y), angle)),
            frame.ToBodyVector(offset + Transform.Rotate(new Vector2(half.X, half.Y), angle)),
            frame.ToBodyVector(offset + Transform.Rotate(new Vector2(-half.X, half.Y), angle)),
        };
        if (frame.Mirrors)
        {
            corners.Reverse();
        }

        if (Math.Abs(corners.GetSignedArea()) > ConvexDecomposer.MinimumArea)
        {
            shapes.Add(new PolygonShape(corners, 1f));
        }
    }
}
