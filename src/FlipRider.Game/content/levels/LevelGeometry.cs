using System.Numerics;

namespace FlipRider.Game.Content;

/// <summary>The few geometry checks the level loader needs, in metres.</summary>
internal static partial class LevelGeometry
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
            // Neighbours share a point, so only a fold back along the same line counts.
            var a = points[i];
            var b = points[(i + 1) % n];
            var c = points[(i + 2) % n];
            var ab = b - a;
            var bc = c - b;
            if (MathF.Abs(Cross(ab, bc)) <= Tolerance * (ab.Length() + bc.Length()) && Vector2.Dot(ab, bc) < 0)
            {
                return (i, (i + 1) % n);
            }
        }

        var segments = new Segment[n];
        for (var i = 0; i < n; i++)
        {
            segments[i] = new Segment(points[i], points[(i + 1) % n], i);
        }

        (int, int)? found = null;
        FindNearbyPairs(segments, Tolerance, (i, j) =>
        {
            var (first, second) = i < j ? (i, j) : (j, i);
            if (second == first + 1 || (first == 0 && second == n - 1))
            {
                return false; // neighbours share their corner
            }

            if (!SegmentsTouch(segments[first].A, segments[first].B, segments[second].A, segments[second].B))
            {
                return false;
            }

            found = (first, second);
            return true;
        });

        return found;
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
    /// Casts one vertical ray through a point against the terrain (see <see cref="GroundProbe"/>, for many):
    /// how far below the point the nearest surface lies, or null when nothing is below; and the polygon
    /// the point is buried in, if any.
    /// </summary>
    public static (float? Drop, TerrainShape? BuriedIn) ProbeGround(IReadOnlyList<TerrainShape> terrain, Vector2 point) =>
        new GroundProbe(terrain).Probe(point);

    private static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);

    private static float Side(Vector2 a, Vector2 b, Vector2 p) => Cross(b - a, p - a);
}
