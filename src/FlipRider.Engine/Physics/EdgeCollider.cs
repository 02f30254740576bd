using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;

using Vector2 = System.Numerics.Vector2;

namespace FlipRider.Engine.Physics;

/// <summary>
/// A chain of edges through local points, open or closed: a ground surface with no inside and no
/// mass. Its joints are smooth, so a wheel rolling over a vertex does not catch on it. Touching
/// several edges of one chain is one contact.
/// </summary>
public sealed class EdgeCollider : Collider
{
    // Points closer than this are one point: the chain needs distinct vertices.
    private const float MergeDistance = 0.005f;

    private Vector2[] points = Array.Empty<Vector2>();
    private bool closed;
    private Vector2 offset;

    public IReadOnlyList<Vector2> Points => points;

    /// <summary>A closed chain also joins the last point to the first.</summary>
    public bool Closed
    {
        get => closed;
        set
        {
            closed = value;
            Rebuild();
        }
    }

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

    public void SetPoints(IReadOnlyList<Vector2> chain, bool closedChain = false)
    {
        points = chain.ToArray();
        closed = closedChain;
        Rebuild();
    }

    private protected override void BuildShapes(in ShapeFrame frame, List<Shape> shapes)
    {
        var vertices = new Vertices(points.Length);
        foreach (var p in points)
        {
            var v = frame.ToBody(p + offset);
            if (vertices.Count == 0 || Vector2.DistanceSquared(PhysicsConvert.ToEngine(vertices[^1]), v) > MergeDistance * MergeDistance)
            {
                vertices.Add(PhysicsConvert.ToAether(v));
            }
        }

        if (closed && vertices.Count > 1
            && Vector2.DistanceSquared(PhysicsConvert.ToEngine(vertices[0]), PhysicsConvert.ToEngine(vertices[^1])) <= MergeDistance * MergeDistance)
        {
            vertices.RemoveAt(vertices.Count - 1);
        }

        if (vertices.Count >= (closed ? 3 : 2))
        {
            shapes.Add(new ChainShape(vertices, closed));
        }
    }
}
