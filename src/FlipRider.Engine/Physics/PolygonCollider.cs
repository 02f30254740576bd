using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;

using Vector2 = System.Numerics.Vector2;

namespace FlipRider.Engine.Physics;

/// <summary>
/// A solid simple polygon in local space, either winding, convex or not. A concave outline (terrain
/// with a few hundred points) is cut into convex pieces once, when its pieces are made.
/// </summary>
public sealed class PolygonCollider : Collider
{
    private Vector2[] points = Array.Empty<Vector2>();
    private Vector2 offset;

    public IReadOnlyList<Vector2> Points => points;

    /// <summary>Added to every point.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            offset = value;
            Rebuild();
        }
    }

    public void SetPoints(IReadOnlyList<Vector2> outline)
    {
        points = outline.ToArray();
        Rebuild();
    }

    private protected override void BuildShapes(in ShapeFrame frame, List<Shape> shapes)
    {
        if (points.Length < 3)
        {
            return;
        }

        var local = new Vector2[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            local[i] = frame.ToBody(points[i] + offset);
        }

        foreach (var piece in ConvexDecomposer.Decompose(local))
        {
            var vertices = new Vertices(piece.Length);
            foreach (var p in piece)
            {
                vertices.Add(PhysicsConvert.ToAether(p));
            }

            shapes.Add(new PolygonShape(vertices, 1f));
        }
    }
}
