using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;

using Vector2 = System.Numerics.Vector2;

namespace FlipRider.Engine.Physics;

/// <summary>
/// A chain of edges through local points, open or closed: a ground surface with no inside and no
/// mass. Its joints are smooth, so a wheel rolling over a vertex does not catch on it. Touching
/// several edges of one chain is one contact, and so is touching several chains of one collider
/// (<see cref="AddChain"/>): a wheel rolling from one piece of ground onto the next stays in contact.
/// </summary>
public sealed class EdgeCollider : Collider
{
    // Points closer than this are one point: the chain needs distinct vertices.
    private const float MergeDistance = 0.005f;

    private readonly List<(Vector2[] Points, bool Closed)> moreChains = [];
    private Vector2[] points = Array.Empty<Vector2>();
    private bool closed;
    private Vector2 offset;

    /// <summary>The first chain's points.</summary>
    public IReadOnlyList<Vector2> Points => points;

    /// <summary>How many chains the collider holds.</summary>
    public int ChainCount => (points.Length > 0 ? 1 : 0) + moreChains.Count;

    /// <summary>A closed chain also joins the last point to the first (the first chain's setting).</summary>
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

    /// <summary>Makes the collider this one chain, dropping any others.</summary>
    public void SetPoints(IReadOnlyList<Vector2> chain, bool closedChain = false)
    {
        points = chain.ToArray();
        closed = closedChain;
        moreChains.Clear();
        Rebuild();
    }

    /// <summary>Adds a chain to the collider; its contacts count together with the other chains'.</summary>
    public void AddChain(IReadOnlyList<Vector2> chain, bool closedChain = false)
    {
        if (points.Length == 0)
        {
            points = chain.ToArray();
            closed = closedChain;
        }
        else
        {
            moreChains.Add((chain.ToArray(), closedChain));
        }

        Rebuild();
    }

    private protected override void BuildShapes(in ShapeFrame frame, List<Shape> shapes)
    {
        AddChainShape(frame, shapes, points, closed);
        foreach (var (chain, chainClosed) in moreChains)
        {
            AddChainShape(frame, shapes, chain, chainClosed);
        }
    }

    private void AddChainShape(in ShapeFrame frame, List<Shape> shapes, Vector2[] chain, bool chainClosed)
    {
        var vertices = new Vertices(chain.Length);
        foreach (var p in chain)
        {
            var v = frame.ToBody(p + offset);
            if (vertices.Count == 0 || Vector2.DistanceSquared(PhysicsConvert.ToEngine(vertices[^1]), v) > MergeDistance * MergeDistance)
            {
                vertices.Add(PhysicsConvert.ToAether(v));
            }
        }

        if (chainClosed && vertices.Count > 1
            && Vector2.DistanceSquared(PhysicsConvert.ToEngine(vertices[0]), PhysicsConvert.ToEngine(vertices[^1])) <= MergeDistance * MergeDistance)
        {
            vertices.RemoveAt(vertices.Count - 1);
        }

        if (vertices.Count >= (chainClosed ? 3 : 2))
        {
            shapes.Add(new ChainShape(vertices, chainClosed));
        }
    }
}
