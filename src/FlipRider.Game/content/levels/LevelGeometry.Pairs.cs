using System.Numerics;

namespace FlipRider.Game.Content;

internal static partial class LevelGeometry
{
    /// <summary>
    /// Calls <paramref name="visit"/> once for every pair of segments (by index) whose boxes, grown by
    /// <paramref name="pad"/>, overlap; stops when it returns true. A uniform grid keeps this near
    /// linear: a segment is only compared with the segments in the cells it covers.
    /// </summary>
    private static void FindNearbyPairs(Segment[] segments, float pad, Func<int, int, bool> visit)
    {
        var n = segments.Length;
        if (n < 2)
        {
            return;
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var lengths = new float[n];
        for (var i = 0; i < n; i++)
        {
            min = Vector2.Min(min, segments[i].Min);
            max = Vector2.Max(max, segments[i].Max);
            lengths[i] = Vector2.Distance(segments[i].A, segments[i].B);
        }

        // About one segment per cell where they are spread out, and cells no larger than a typical
        // segment where they bunch up; long segments that would cover too many cells make them larger.
        Array.Sort(lengths);
        var extent = max - min + new Vector2(2 * pad);
        var cell = MathF.Max(Tolerance, MathF.Min(lengths[n / 2], MathF.Sqrt(extent.X * extent.Y / n)));
        var origin = min - new Vector2(pad);
        var budget = (8L * n) + 1024;
        while (CountEntries(segments, pad, origin, cell) > budget)
        {
            cell *= 2;
        }

        var entries = (int)CountEntries(segments, pad, origin, cell);
        var keys = new long[entries];
        var owners = new int[entries];
        var next = 0;
        for (var i = 0; i < n; i++)
        {
            var (x0, y0, x1, y1) = Cells(segments[i], pad, origin, cell);
            for (var x = x0; x <= x1; x++)
            {
                for (var y = y0; y <= y1; y++)
                {
                    keys[next] = Key(x, y);
                    owners[next++] = i;
                }
            }
        }

        Array.Sort(keys, owners);
        for (var start = 0; start < entries;)
        {
            var end = start + 1;
            while (end < entries && keys[end] == keys[start])
            {
                end++;
            }

            for (var p = start; p < end; p++)
            {
                var first = segments[owners[p]];
                for (var q = p + 1; q < end; q++)
                {
                    var second = segments[owners[q]];
                    var low = Vector2.Max(first.Min, second.Min) - new Vector2(pad);
                    var high = Vector2.Min(first.Max, second.Max) + new Vector2(pad);
                    if (low.X > high.X || low.Y > high.Y)
                    {
                        continue;
                    }

                    // A pair that shares several cells is visited in the one holding the low corner of their overlap.
                    var corner = Key(CellOf(low.X, origin.X, cell), CellOf(low.Y, origin.Y, cell));
                    if (corner == keys[start] && visit(owners[p], owners[q]))
                    {
                        return;
                    }
                }
            }

            start = end;
        }
    }

    private static long CountEntries(Segment[] segments, float pad, Vector2 origin, float cell)
    {
        long count = 0;
        foreach (var segment in segments)
        {
            var (x0, y0, x1, y1) = Cells(segment, pad, origin, cell);
            count += (long)(x1 - x0 + 1) * (y1 - y0 + 1);
        }

        return count;
    }

    private static (int X0, int Y0, int X1, int Y1) Cells(in Segment segment, float pad, Vector2 origin, float cell) => (
        CellOf(segment.Min.X - pad, origin.X, cell),
        CellOf(segment.Min.Y - pad, origin.Y, cell),
        CellOf(segment.Max.X + pad, origin.X, cell),
        CellOf(segment.Max.Y + pad, origin.Y, cell));

    private static int CellOf(float value, float origin, float cell) => (int)MathF.Floor((value - origin) / cell);

    private static long Key(int x, int y) => ((long)x << 32) | (uint)y;

    /// <summary>A segment from A to B; Owner says which edge or shape it came from.</summary>
    private readonly record struct Segment(Vector2 A, Vector2 B, int Owner)
    {
        public Vector2 Min => Vector2.Min(A, B);

        public Vector2 Max => Vector2.Max(A, B);
    }
}
