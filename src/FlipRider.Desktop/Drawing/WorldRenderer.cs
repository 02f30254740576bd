/*
 * Turns one frame's renderer list into Raylib calls. Draw builds a WorldView for the camera, has
 * Collect filter the list into items, sorts them, skips what lies outside the view and passes each
 * sprite or polygon to its own method. A sprite becomes one rotated quad. A polygon first goes
 * through ToWorldAndScreen, which fills the point buffers that the fill and edge steps then read.
 * Those buffers hold a single polygon at a time, so the order of steps inside DrawPolygon matters.
 */
using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Rendering;
using Raylib_cs;
using EngineRenderer = FlipRider.Engine.Rendering.Renderer;
using RColor = Raylib_cs.Color;

namespace FlipRider.Desktop.Drawing;

/// <summary>
/// Draws the world through the main camera: every enabled renderer of an active object, by sorting
/// order and then by the order they were made. All buffers are kept between frames.
/// </summary>
internal sealed class WorldRenderer
{
    public const string DarknessProperty = "_Darkness_Fade_1";

    /// <summary>Pictures overhanging their bounds (rotation, outlines) still draw near the edge of the view.</summary>
    private const float CullMarginUnits = 1f;

    private readonly TextureCache textures;
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    private DrawItem[] items = new DrawItem[256];
    private Vector2[] screenPoints = new Vector2[256];
    private Vector2[] worldPoints = new Vector2[256];
    private Vector2[] run = new Vector2[256];

    public WorldRenderer(TextureCache textures)
    {
        this.textures = textures;
    }

    public void Draw(Runtime runtime, Camera camera, Vector2 screenSize)
    {
        var view = new WorldView(camera, screenSize);
        var count = Collect(runtime.AllRenderers);
        items.AsSpan(0, count).Sort(ByDrawOrder);
        for (var i = 0; i < count; i++)
        {
            var r = items[i].Renderer;
            var (min, max) = r.Bounds;
            // Stroke widths differ from polygon to polygon, so they widen the margin here, in
            // world units like the bounds.
            if (!view.Overlaps(min, max, CullMarginUnits + (r is PolygonRenderer p ? p.EdgeWidth + p.OutlineWidth : 0f)))
            {
                continue;
            }

            // A renderer of another kind is sorted and culled like the rest but draws nothing.
            switch (r)
            {
                case SpriteRenderer sprite:
                    DrawSprite(sprite, view);
                    break;
                case PolygonRenderer polygon:
                    DrawPolygon(polygon, view);
                    break;
            }
        }

        // The array outlives the frame, so clearing the used part stops it from keeping removed
        // renderers alive.
        Array.Clear(items, 0, count);
    }

    private int Collect(IReadOnlyList<EngineRenderer> renderers)
    {
        if (items.Length < renderers.Count)
        {
            // The old contents are dropped, not copied, because the loop below refills the array
            // from index 0.
            items = new DrawItem[Math.Max(renderers.Count, items.Length * 2)];
        }

        var count = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.IsActiveAndEnabled)
            {
                // The index is the place in the full list, gaps included, which is enough to keep
                // the original order among equals.
                items[count++] = new DrawItem(r, i);
            }
        }

        return count;
    }

    private void DrawSprite(SpriteRenderer r, in WorldView view)
    {
        var sprite = r.Sprite;
        if (sprite == null || r.Color.A <= 0)
        {
            return;
        }

        var scale = r.Transform.LossyScale;
        var wPx = sprite.Width * MathF.Abs(scale.X) * view.PixelsPerUnit;
        var hPx = sprite.Height * MathF.Abs(scale.Y) * view.PixelsPerUnit;
        // Under half a pixel either way there is nothing worth drawing; a scale of zero ends here
        // too. At 100 pixels per unit, a width of 0.004 units gives 0.4 and is skipped.
        if (wPx < 0.5f || hPx < 0.5f)
        {
            return;
        }

        var at = view.ToScreen(r.Transform.Position);
        var dest = new Rectangle(at.X, at.Y, wPx, hPx);
        // The pivot counts up from the bottom edge, the origin down from the top: PivotY 0.25 on a
        // 200 pixel height gives 150.
        var origin = new Vector2(sprite.PivotX * wPx, (1f - sprite.PivotY) * hPx);

        // World rotation is counter-clockwise with y up; on screen (y down) the same turn is clockwise.
        var rotation = -r.Transform.Rotation;
        var darkness = Math.Clamp(r.GetFloat(DarknessProperty), 0f, 1f);
        var tint = r.Color.ToRaylib(1f - darkness);
        if (!textures.TryGet(sprite.Path, wPx, hPx, out var texture))
        {
            // The placeholder takes the same place, pivot and turn as the picture would, so a
            // missing texture shows up where it belongs.
            Raylib.DrawRectanglePro(dest, origin, rotation, Colors.Missing);
            return;
        }

        // The size above uses absolute scale, so mirroring is done by a negative source size,
        // which Raylib reads as a flip. FlipX and a negative X scale cancel out.
        var flipX = r.FlipX ^ (scale.X < 0);
        var flipY = scale.Y < 0;
        var source = new Rectangle(0, 0, flipX ? -texture.Width : texture.Width, flipY ? -texture.Height : texture.Height);
        Raylib.DrawTexturePro(texture, source, dest, origin, rotation, tint);
    }

    private void DrawPolygon(PolygonRenderer r, in WorldView view)
    {
        var points = r.Points;
        var n = points.Count;
        if (n < 2)
        {
            return;
        }

        // Must come before the points are converted and before the span below is taken, since
        // growing replaces the arrays.
        EnsureCapacity(n + 1);
        ToWorldAndScreen(r.Transform, points, view);
        var screen = screenPoints.AsSpan(0, n);
        var width = r.EdgeWidth * view.PixelsPerUnit;
        if (!r.Closed)
        {
            // An open line has no inside to fill, so its fill colour serves when the edge colour
            // is transparent.
            var lineColor = r.EdgeColor.A > 0 ? r.EdgeColor : r.FillColor;
            Shapes.ThickPolyline(screen, width, lineColor.ToRaylib(), view.ScreenSize);
            return;
        }

        if (r.FillColor.A > 0)
        {
            FillTriangles(r, view);
        }

        if (r.EdgeColor.A > 0 && width > 0)
        {
            if (r.OutlineColor.A > 0 && r.OutlineWidth > 0)
            {
                // Drawn first and wider, so the edge covers its middle. With an edge of 0.2, an
                // outline of 0.05 and 100 pixels per unit, this stroke is 30 pixels wide under one
                // of 20.
                DrawTopEdges(screen, width + 2 * r.OutlineWidth * view.PixelsPerUnit, r.OutlineColor.ToRaylib(), view.ScreenSize);
            }

            DrawTopEdges(screen, width, r.EdgeColor.ToRaylib(), view.ScreenSize);
        }
    }

    /// <summary>Local points through the object's pose (an affine map, so three points define it) into both spaces.</summary>
    private void ToWorldAndScreen(FlipRider.Engine.Transform transform, IReadOnlyList<Vector2> points, in WorldView view)
    {
        // For an object at (5, 1) turned 90 degrees, ex is (0, 1) and ey is (-1, 0), so local (2,
        // 0) lands on (5, 3).
        var o = transform.TransformPoint(Vector2.Zero);
        var ex = transform.TransformPoint(Vector2.UnitX) - o;
        var ey = transform.TransformPoint(Vector2.UnitY) - o;
        for (var i = 0; i < points.Count; i++)
        {
            var p = points[i];
            var w = o + p.X * ex + p.Y * ey;
            worldPoints[i] = w;
            screenPoints[i] = view.ToScreen(w);
        }
    }

    private void FillTriangles(PolygonRenderer r, in WorldView view)
    {
        var triangles = r.Triangles;
        var fill = r.FillColor.ToRaylib();
        var tile = r.FillTexture;
        var textured = false;
        Texture2D texture = default;
        // Uv divides by the tile's size, so a tile without one falls back to the flat fill, as
        // does a texture that cannot be had.
        if (tile != null && tile.Width > 0 && tile.Height > 0)
        {
            textured = textures.TryGet(tile.Path, tile.Width * view.PixelsPerUnit, tile.Height * view.PixelsPerUnit, out texture);
            if (textured)
            {
                // The coordinates run far outside 0 to 1, so the texture has to repeat.
                Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
            }
        }

        var size = view.ScreenSize;
        for (var t = 0; t + 2 < triangles.Count; t += 3)
        {
            int ia = triangles[t], ib = triangles[t + 1], ic = triangles[t + 2];
            var a = screenPoints[ia];
            var b = screenPoints[ib];
            var c = screenPoints[ic];
            // Skips only a triangle wholly beyond one side of the screen; one passing near a
            // corner may still be drawn unseen.
            if (MathF.Max(a.X, MathF.Max(b.X, c.X)) < 0 || MathF.Min(a.X, MathF.Min(b.X, c.X)) > size.X ||
                MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) < 0 || MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) > size.Y)
            {
                continue;
            }

            if (textured)
            {
                // World-anchored coordinates, so neighbouring shapes tile seamlessly.
                Shapes.TexturedTriangle(texture.Id, a, b, c, Uv(worldPoints[ia], tile!), Uv(worldPoints[ib], tile!), Uv(worldPoints[ic], tile!), fill);
            }
            else
            {
                Shapes.Triangle(a, b, c, fill);
            }
        }
    }

    /// <summary>
    /// One repeat per tile size, with y negated because texture rows run downwards: world (6, 3) on
    /// a 4 by 2 tile gives (1.5, -1.5).
    /// </summary>
    private static Vector2 Uv(Vector2 world, Sprite tile) => new(world.X / tile.Width, -world.Y / tile.Height);

    /// <summary>
    /// The edges whose outward normal points up (the riding surface), as runs of joined segments.
    /// On screen y points down; a shape wound counter-clockwise in the world has a negative area here,
    /// and its upward-facing edges are the ones running right to left.
    /// </summary>
    private void DrawTopEdges(ReadOnlySpan<Vector2> screen, float width, RColor color, Vector2 screenSize)
    {
        var n = screen.Length;
        var area = 0f;
        for (var i = 0; i < n; i++)
        {
            // Sums to twice the signed area, of which only the sign is used. The modulo closes the
            // outline from the last point to the first.
            area += Shapes.Cross(screen[i], screen[(i + 1) % n]);
        }

        var worldCounterClockwise = area < 0;

        // Start the walk after an edge that is not on top, so no run is split where the outline wraps.
        var start = 0;
        for (var i = 0; i < n; i++)
        {
            if (!IsTop(screen, i, worldCounterClockwise))
            {
                // May equal n when the last edge is the one found; the modulo in the walk brings
                // it back to 0.
                start = i + 1;
                break;
            }
        }

        var length = 0;
        for (var k = 0; k < n; k++)
        {
            var i = (start + k) % n;
            if (IsTop(screen, i, worldCounterClockwise))
            {
                // The first edge of a run adds both its ends and later ones only their far end, so
                // edges 3 and 4 give points 3, 4 and 5.
                if (length == 0)
                {
                    run[length++] = screen[i];
                }

                run[length++] = screen[(i + 1) % n];
                continue;
            }

            // Runs here for each edge not on top, often with an empty run, so ThickPolyline has to
            // accept zero points.
            Shapes.ThickPolyline(run.AsSpan(0, length), width, color, screenSize);
            length = 0;
        }

        Shapes.ThickPolyline(run.AsSpan(0, length), width, color, screenSize);
    }

    private static bool IsTop(ReadOnlySpan<Vector2> screen, int i, bool worldCounterClockwise)
    {
        // The small threshold, in pixels, keeps vertical and zero-length edges from counting as
        // top.
        var dx = screen[(i + 1) % screen.Length].X - screen[i].X;
        return worldCounterClockwise ? dx < -1e-3f : dx > 1e-3f;
    }

    private void EnsureCapacity(int n)
    {
        if (screenPoints.Length >= n)
        {
            return;
        }

        // At least doubling keeps regrowth rare. Nothing is copied, as each polygon rewrites the
        // buffers before reading them.
        var size = Math.Max(n, screenPoints.Length * 2);
        screenPoints = new Vector2[size];
        worldPoints = new Vector2[size];
        run = new Vector2[size + 1];
    }

    /// <summary>By sorting order, then by place in the renderer list (the order they were made). A cached delegate: sorting allocates nothing.</summary>
    private static readonly Comparison<DrawItem> ByDrawOrder = static (x, y) =>
    {
        var c = x.Renderer.SortingOrder.CompareTo(y.Renderer.SortingOrder);
        // The sort is not stable by itself; the list index settles ties, so overlapping renderers
        // of equal order do not swap between frames.
        return c != 0 ? c : x.ListIndex.CompareTo(y.ListIndex);
    };

    private readonly record struct DrawItem(EngineRenderer Renderer, int ListIndex);
}
