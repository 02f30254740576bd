using System.Numerics;

namespace FlipRider.Engine.Rendering;

/// <summary>
/// A filled shape (terrain, blocks) in its object's local space, with an optional outline along
/// its edges. The triangles are computed once when the points are set.
/// </summary>
public sealed class PolygonRenderer : Renderer
{
    private Vector2[] points = Array.Empty<Vector2>();
    private int[] triangles = Array.Empty<int>();
    private Vector2 localMin;
    private Vector2 localMax;

    /// <summary>Counter-clockwise outline in local space.</summary>
    public IReadOnlyList<Vector2> Points => points;

    /// <summary>Triples of indices into <see cref="Points"/>.</summary>
    public IReadOnlyList<int> Triangles => triangles;

    public Color FillColor { get; set; } = Color.White;

    /// <summary>Colour of the top edges (edges whose outward normal points up); clear for none.</summary>
    public Color EdgeColor { get; set; } = Color.Clear;

    /// <summary>Edge thickness in world units.</summary>
    public float EdgeWidth { get; set; } = 0.25f;

    /// <summary>A line drawn along both sides of the top edge, so the riding surface stands out; clear for none.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Thickness of the outline on each side of the top edge, in world units.</summary>
    public float OutlineWidth { get; set; } = 0.08f;

    /// <summary>A closed shape is filled; an open one is drawn as a thick line only.</summary>
    public bool Closed { get; private set; } = true;

    /// <summary>Optional picture repeated over the fill, in world units per repetition.</summary>
    public Sprite? FillTexture { get; set; }

    public void SetPoints(IReadOnlyList<Vector2> outline, bool closed = true)
    {
        points = outline.ToArray();
        Closed = closed;
        triangles = closed ? Triangulator.Triangulate(points) : Array.Empty<int>();
        localMin = new Vector2(float.MaxValue);
        localMax = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            localMin = Vector2.Min(localMin, p);
            localMax = Vector2.Max(localMax, p);
        }
    }

    public override (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            if (points.Length == 0)
            {
                var p = Transform.Position;
                return (p, p);
            }

            // Terrain does not rotate; a rotated shape gets the bounds of its transformed box.
            var a = Transform.TransformPoint(localMin);
            var b = Transform.TransformPoint(localMax);
            var c = Transform.TransformPoint(new Vector2(localMin.X, localMax.Y));
            var d = Transform.TransformPoint(new Vector2(localMax.X, localMin.Y));
            return (Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
        }
    }
}
