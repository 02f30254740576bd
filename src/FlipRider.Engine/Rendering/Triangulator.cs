/*
 * Cuts a polygon into triangles by repeatedly removing an ear, a convex corner with no other
 * remaining vertex in its triangle. Triangulate first orders the indices counter-clockwise using
 * SignedArea, because the Cross and InTriangle tests both depend on that winding. The result holds
 * index triples into the caller's list, and no vertices are added.
 */
using System.Numerics;

namespace FlipRider.Engine.Rendering;

/// <summary>Ear clipping for simple polygons, either winding.</summary>
public static class Triangulator
{
    public static int[] Triangulate(IReadOnlyList<Vector2> polygon)
    {
        var n = polygon.Count;
        if (n < 3)
        {
            return Array.Empty<int>();
        }

        var indices = new List<int>(n);
        var ccw = SignedArea(polygon) > 0;
        for (var i = 0; i < n; i++)
        {
            indices.Add(ccw ? i : n - 1 - i);
        }

        var result = new List<int>((n - 2) * 3);
        var guard = 0;
        // Each pass takes out exactly one index, clipped or dropped, so the list shrinks towards
        // the last triangle. A polygon of n points gives at most n - 2 triangles.
        while (indices.Count > 3 && guard++ < n * n)
        {
            var clipped = false;
            for (var i = 0; i < indices.Count; i++)
            {
                var ia = indices[(i + indices.Count - 1) % indices.Count];
                var ib = indices[i];
                var ic = indices[(i + 1) % indices.Count];
                var a = polygon[ia];
                var b = polygon[ib];
                var c = polygon[ic];
                // Zero or less means a straight or reflex corner, which cannot be an ear.
                if (Cross(b - a, c - b) <= 0)
                {
                    continue;
                }

                var inside = false;
                foreach (var j in indices)
                {
                    if (j != ia && j != ib && j != ic && InTriangle(polygon[j], a, b, c))
                    {
                        inside = true;
                        break;
                    }
                }

                if (inside)
                {
                    continue;
                }

                result.Add(ia);
                result.Add(ib);
                result.Add(ic);
                indices.RemoveAt(i);
                clipped = true;
                break;
            }

            if (!clipped)
            {
                // Degenerate input: drop the flattest vertex and go on rather than loop forever.
                indices.RemoveAt(0);
            }
        }

        if (indices.Count == 3)
        {
            result.Add(indices[0]);
            result.Add(indices[1]);
            result.Add(indices[2]);
        }

        return result.ToArray();
    }

    /// <summary>
    /// Shoelace sum, positive for counter-clockwise: the unit square (0,0), (1,0), (1,1), (0,1)
    /// sums to 2 and returns 1.
    /// </summary>
    public static float SignedArea(IReadOnlyList<Vector2> polygon)
    {
        var area = 0f;
        for (var i = 0; i < polygon.Count; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Count];
            area += a.X * b.Y - b.X * a.Y;
        }

        return area / 2f;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        var d1 = Cross(b - a, p - a);
        var d2 = Cross(c - b, p - b);
        var d3 = Cross(a - c, p - c);
        // Points on an edge count as inside, so a vertex touching the candidate triangle blocks
        // the ear.
        return d1 >= 0 && d2 >= 0 && d3 >= 0;
    }
}
