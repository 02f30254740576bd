using System.Numerics;

namespace FlipRider.Game.Content;

/// <summary>
/// Vertical rays against the terrain, for many points: the edges are sorted into columns by x once,
/// so a ray only meets the edges of its own column.
/// </summary>
internal sealed class GroundProbe
{
    private readonly IReadOnlyList<TerrainShape> terrain;
    private readonly Edge[] edges;
    private readonly int[] columnStart;
    private readonly int[] columnEdges;
    private readonly float originX;
    private readonly float width;

    // Crossings above the point per shape, cleared after each probe.
    private readonly int[] crossings;
    private readonly List<int> crossed = [];

    public GroundProbe(IReadOnlyList<TerrainShape> terrain)
    {
        this.terrain = terrain;
        crossings = new int[terrain.Count];
        var list = new List<Edge>();
        for (var s = 0; s < terrain.Count; s++)
        {
            var points = terrain[s].Points;
            var count = terrain[s].Closed ? points.Count : points.Count - 1;
            for (var i = 0; i < count; i++)
            {
                var a = points[i];
                var b = points[(i + 1) % points.Count];

                // A vertical edge is never met: the test below is half-open in x.
                if (a.X != b.X)
                {
                    list.Add(new Edge(a, b, s));
                }
            }
        }

        edges = [.. list];
        var minX = float.MaxValue;
        var maxX = float.MinValue;
        foreach (var e in edges)
        {
            minX = MathF.Min(minX, e.MinX);
            maxX = MathF.Max(maxX, e.MaxX);
        }

        originX = edges.Length == 0 ? 0 : minX;
        width = edges.Length == 0 ? 1 : MathF.Max(LevelGeometry.Tolerance, (maxX - minX) / edges.Length);
        long budget = (8L * edges.Length) + 1024;
        while (CountEntries() > budget)
        {
            width *= 2;
        }

        var columns = edges.Length == 0 ? 0 : Column(maxX) + 1;
        columnStart = new int[columns + 1];
        foreach (var e in edges)
        {
            for (var c = Column(e.MinX); c <= Column(e.MaxX); c++)
            {
                columnStart[c + 1]++;
            }
        }

        for (var c = 0; c < columns; c++)
        {
            columnStart[c + 1] += columnStart[c];
        }

        columnEdges = new int[columnStart[columns]];
        var fill = columnStart[..columns];
        for (var i = 0; i < edges.Length; i++)
        {
            for (var c = Column(edges[i].MinX); c <= Column(edges[i].MaxX); c++)
            {
                columnEdges[fill[c]++] = i;
            }
        }
    }

    /// <summary>
    /// How far below the point the nearest surface lies (negative when the point sits within the
    /// tolerance under it), or null when nothing is below; and the first polygon in map order that
    /// the point is buried in, if any.
    /// </summary>
    public (float? Drop, TerrainShape? BuriedIn) Probe(Vector2 point)
    {
        var column = Column(point.X);
        if (column < 0 || column >= columnStart.Length - 1)
        {
            return (null, null);
        }

        float? drop = null;
        for (var k = columnStart[column]; k < columnStart[column + 1]; k++)
        {
            var (a, b, shape) = edges[columnEdges[k]];

            // Half-open in x, so a ray through a shared corner meets exactly one of its edges.
            if (!((a.X <= point.X && point.X < b.X) || (b.X <= point.X && point.X < a.X)))
            {
                continue;
            }

            var y = a.Y + ((b.Y - a.Y) * (point.X - a.X) / (b.X - a.X));
            if (y > point.Y + LevelGeometry.Tolerance)
            {
                if (crossings[shape]++ == 0)
                {
                    crossed.Add(shape);
                }
            }
            else if (drop is null || point.Y - y < drop)
            {
                drop = point.Y - y;
            }
        }

        var buried = -1;
        foreach (var shape in crossed)
        {
            if (terrain[shape].Closed && crossings[shape] % 2 == 1 && (buried < 0 || shape < buried))
            {
                buried = shape;
            }

            crossings[shape] = 0;
        }

        crossed.Clear();
        return (drop, buried < 0 ? null : terrain[buried]);
    }

    private long CountEntries()
    {
        long count = 0;
        foreach (var e in edges)
        {
            count += Column(e.MaxX) - Column(e.MinX) + 1;
        }

        return count;
    }

    private int Column(float x) => (int)MathF.Floor((x - originX) / width);

    private readonly record struct Edge(Vector2 A, Vector2 B, int Shape)
    {
        public float MinX => MathF.Min(A.X, B.X);

        public float MaxX => MathF.Max(A.X, B.X);
    }
}
