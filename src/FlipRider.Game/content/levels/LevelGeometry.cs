using System.Numerics;

namespace FlipRider.Game.Content;

/// <summary>The few geometry checks the level loader needs, in metres.</summary>
internal static class LevelGeometry
{
    // Points closer than this (1 mm, a thirtieth of an editor pixel) are the same point.
    public const float Tolerance = 1e-3f;

    /// <summary>The shoelace area; positive when the outline runs counter-clockwise (y up).</summary>
    public static float SignedArea(IReadOnlyList<Vector2> points)
    {
        double sum = 0;
        for (var i = 0; i < points.Count; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Count];
            sum += ((double)a.X * b.Y) - ((double)b.X * a.Y);
        }

        return (float)(sum / 2);
    }

    /// <summary>Index i of the first pair of consecutive points i, i+1 that coincide, or -1.</summary>
    public static int FindRepeatedPoint(IReadOnlyList<Vector2> points, bool closed)
    {
        var count = closed ? points.Count : points.Count - 1;
        for (var i = 0; i < count; i++)
        {
            if (Vector2.Distance(points[i], points[(i + 1) % points.Count]) < Tolerance)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Finds where a polygon's outline touches itself: two edges that are not neighbours meeting,
    /// or two neighbours folding back over each other. Returns the indices of the edges (edge i runs
    /// from point i to point i+1), or null when the outline is simple.
    /// </summary>
    public static (int First, int Second)? FindSelfTouch(IReadOnlyList<Vector2> points)
    {
        var n = points.Count;
        for (var i = 0; i < n; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % n];
            var c = points[(i + 2) % n];

            // Neighbours share a point, so only a fold back along the same line counts.
            var ab = b - a;
            var bc = c - b;
            if (MathF.Abs(Cross(ab, bc)) <= Tolerance * (ab.Length() + bc.Length()) && Vector2.Dot(ab, bc) < 0)
            {
                return (i, (i + 1) % n);
            }

            for (var j = i + 2; j < n; j++)
            {
                if (i == 0 && j == n - 1)
                {
                    continue; // the closing edge is the first edge's neighbour
                }

                if (SegmentsTouch(a, b, points[j], points[(j + 1) % n]))
                {
                    return (i, j);
                }
            }
        }

        return null;
    }

    /// <summary>Whether segments ab and cd share any point, within the tolerance.</summary>
    public static bool SegmentsTouch(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var d1 = Side(c, d, a);
        var d2 = Side(c, d, b);
        var d3 = Side(a, b, c);
        var d4 = Side(a, b, d);
        if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0)))
        {
            return true;
        }

        return DistanceToSegment(a, c, d) < Tolerance
            || DistanceToSegment(b, c, d) < Tolerance
            || DistanceToSegment(c, a, b) < Tolerance
            || DistanceToSegment(d, a, b) < Tolerance;
    }

    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        var t = lengthSquared == 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0, 1);
        return Vector2.Distance(p, a + (ab * t));
    }

    /// <summary>
    /// Casts a vertical ray through a point against the terrain. Returns how far below the point the
    /// nearest surface lies (negative when the point sits within the tolerance under it), or null
    /// when nothing is below; and the polygon the point is buried in, if any.
    /// </summary>
    public static (float? Drop, TerrainShape? BuriedIn) ProbeGround(IReadOnlyList<TerrainShape> terrain, Vector2 point)
    {
        float? drop = null;
        TerrainShape? buriedIn = null;
        foreach (var shape in terrain)
        {
            var crossingsAbove = 0;
            var points = shape.Points;
            var segments = shape.Closed ? points.Count : points.Count - 1;
            for (var i = 0; i < segments; i++)
            {
                var a = points[i];
                var b = points[(i + 1) % points.Count];

                // Half-open in x, so a ray through a shared corner meets exactly one of its edges.
                if (!((a.X <= point.X && point.X < b.X) || (b.X <= point.X && point.X < a.X)))
                {
                    continue;
                }

                var y = a.Y + ((b.Y - a.Y) * (point.X - a.X) / (b.X - a.X));
                if (y > point.Y + Tolerance)
                {
                    crossingsAbove++;
                }
                else if (drop is null || point.Y - y < drop)
                {
                    drop = point.Y - y;
                }
            }

            if (shape.Closed && crossingsAbove % 2 == 1)
            {
                buriedIn ??= shape;
            }
        }

        return (drop, buriedIn);
    }

    private static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);

    private static float Side(Vector2 a, Vector2 b, Vector2 p) => Cross(b - a, p - a);
}
