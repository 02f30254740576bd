using System.Numerics;

using FlipRider.Engine.Rendering;

namespace FlipRider.Engine.Physics;

/// <summary>
/// Cuts a simple polygon into convex pieces the simulation accepts (at most eight corners each):
/// ear clipping into triangles, then neighbouring pieces are merged while the union stays convex.
/// Runs once per polygon when its collider is made (a terrain of 300 points takes about 15 ms).
/// </summary>
internal static class ConvexDecomposer
{
    /// <summary>m². Smaller pieces are slivers of rounding and are dropped.</summary>
    public const float MinimumArea = 1e-6f;

    public const int MaxCorners = 8;

    // Two points closer than this (m) are one.
    private const float MergeDistance = 1e-4f;

    /// <summary>Counter-clockwise convex pieces covering the polygon (either winding in).</summary>
    public static List<Vector2[]> Decompose(IReadOnlyList<Vector2> polygon)
    {
        var outline = Clean(polygon);
        var pieces = new List<Vector2[]>();
        if (outline.Count < 3)
        {
            return pieces;
        }

        if (outline.Count <= MaxCorners && IsConvex(outline))
        {
            pieces.Add(outline.ToArray());
            return pieces;
        }

        var triangles = Triangulator.Triangulate(outline);
        var polygons = new List<List<int>?>(triangles.Length / 3);
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            polygons.Add(new List<int>(MaxCorners) { triangles[i], triangles[i + 1], triangles[i + 2] });
        }

        Merge(outline, polygons);
        foreach (var p in polygons)
        {
            if (p == null)
            {
                continue;
            }

            var piece = new Vector2[p.Count];
            for (var i = 0; i < p.Count; i++)
            {
                piece[i] = outline[p[i]];
            }

            if (Triangulator.SignedArea(piece) > MinimumArea)
            {
                pieces.Add(piece);
            }
        }

        return pieces;
    }

    /// <summary>Counter-clockwise, without repeated points or points on a straight line.</summary>
    private static List<Vector2> Clean(IReadOnlyList<Vector2> polygon)
    {
        var points = new List<Vector2>(polygon.Count);
        foreach (var p in polygon)
        {
            if (points.Count == 0 || Vector2.DistanceSquared(points[^1], p) > MergeDistance * MergeDistance)
            {
                points.Add(p);
            }
        }

        while (points.Count > 1 && Vector2.DistanceSquared(points[0], points[^1]) <= MergeDistance * MergeDistance)
        {
            points.RemoveAt(points.Count - 1);
        }

        var removed = true;
        while (removed && points.Count >= 3)
        {
            removed = false;
            for (var i = 0; i < points.Count && points.Count >= 3; i++)
            {
                var a = points[(i + points.Count - 1) % points.Count];
                var b = points[i];
                var c = points[(i + 1) % points.Count];
                var ab = b - a;
                var bc = c - b;
                if (MathF.Abs(Cross(ab, bc)) <= 1e-6f * ab.Length() * bc.Length())
                {
                    points.RemoveAt(i);
                    removed = true;
                    i--;
                }
            }
        }

        if (points.Count >= 3 && Triangulator.SignedArea(points) < 0)
        {
            points.Reverse();
        }

        return points;
    }

    /// <summary>Greedy merging of pieces across shared edges (each diagonal is tried once per change).</summary>
    private static void Merge(List<Vector2> outline, List<List<int>?> polygons)
    {
        // Directed edge (from, to) -> the piece that has it.
        var owner = new Dictionary<long, int>();
        for (var i = 0; i < polygons.Count; i++)
        {
            AddEdges(owner, polygons[i]!, i);
        }

        for (var i = 0; i < polygons.Count; i++)
        {
            var merged = true;
            while (merged && polygons[i] != null)
            {
                merged = false;
                var p = polygons[i]!;
                for (var k = 0; k < p.Count; k++)
                {
                    var u = p[k];
                    var v = p[(k + 1) % p.Count];
                    if (!owner.TryGetValue(Key(v, u), out var j) || j == i || polygons[j] is not { } q)
                    {
                        continue;
                    }

                    if (p.Count + q.Count - 2 > MaxCorners)
                    {
                        continue;
                    }

                    var union = Join(p, k, q, q.IndexOf(v));
                    if (!IsConvex(outline, union))
                    {
                        continue;
                    }

                    RemoveEdges(owner, p);
                    RemoveEdges(owner, q);
                    polygons[j] = null;
                    polygons[i] = union;
                    AddEdges(owner, union, i);
                    merged = true;
                    break;
                }
            }
        }
    }

    /// <summary>p has the edge u→v at k; q has v→u at m. The union walks p from v round to u, then q past u.</summary>
    private static List<int> Join(List<int> p, int k, List<int> q, int m)
    {
        var union = new List<int>(p.Count + q.Count - 2);
        for (var s = 1; s <= p.Count; s++)
        {
            union.Add(p[(k + s) % p.Count]);
        }

        for (var s = 2; s < q.Count; s++)
        {
            union.Add(q[(m + s) % q.Count]);
        }

        return union;
    }

    private static void AddEdges(Dictionary<long, int> owner, List<int> polygon, int index)
    {
        for (var k = 0; k < polygon.Count; k++)
        {
            owner[Key(polygon[k], polygon[(k + 1) % polygon.Count])] = index;
        }
    }

    private static void RemoveEdges(Dictionary<long, int> owner, List<int> polygon)
    {
        for (var k = 0; k < polygon.Count; k++)
        {
            owner.Remove(Key(polygon[k], polygon[(k + 1) % polygon.Count]));
        }
    }

    private static long Key(int from, int to) => ((long)from << 32) | (uint)to;

    private static bool IsConvex(List<Vector2> points)
    {
        for (var i = 0; i < points.Count; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Count];
            var c = points[(i + 2) % points.Count];
            if (Cross(b - a, c - b) < 0)
            {
                return false;
            }
        }

        return true;
    }

    private static bool IsConvex(List<Vector2> outline, List<int> polygon)
    {
        for (var i = 0; i < polygon.Count; i++)
        {
            var a = outline[polygon[i]];
            var b = outline[polygon[(i + 1) % polygon.Count]];
            var c = outline[polygon[(i + 2) % polygon.Count]];
            var ab = b - a;
            var bc = c - b;

            // A straight corner is fine: the simulation's hull drops it and the piece keeps its shape.
            if (Cross(ab, bc) < -1e-6f * ab.Length() * bc.Length())
            {
                return false;
            }
        }

        return true;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
