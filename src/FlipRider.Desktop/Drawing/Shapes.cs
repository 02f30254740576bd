using System.Numerics;

using Raylib_cs;

namespace FlipRider.Desktop.Drawing;

/// <summary>Filled triangles and thick polylines in screen pixels, whatever the winding of the input.</summary>
internal static class Shapes
{
    /// <summary>A filled triangle; Raylib wants the corners counter-clockwise as seen on screen.</summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        if (Cross(b - a, c - a) > 0)
        {
            (b, c) = (c, b);
        }

        Raylib.DrawTriangle(a, b, c, color);
    }

    /// <summary>
    /// A textured triangle; <paramref name="ua"/>.. are texture coordinates (wrapping repeats).
    /// Raylib's batch only keeps a texture for quads, so it goes as a quad with its last corner doubled.
    /// </summary>
    public static void TexturedTriangle(uint textureId, Vector2 a, Vector2 b, Vector2 c, Vector2 ua, Vector2 ub, Vector2 uc, Color color)
    {
        if (Cross(b - a, c - a) > 0)
        {
            (b, c) = (c, b);
            (ub, uc) = (uc, ub);
        }

        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(ua.X, ua.Y);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(ub.X, ub.Y);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(uc.X, uc.Y);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.TexCoord2f(uc.X, uc.Y);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// A line <paramref name="width"/> pixels thick through the points, with mitred joins so a run of
    /// segments has no gaps or overlaps at its corners. Segments wholly outside the screen are skipped.
    /// </summary>
    public static void ThickPolyline(ReadOnlySpan<Vector2> points, float width, Color color, Vector2 screenSize)
    {
        if (points.Length < 2 || width <= 0 || color.A == 0)
        {
            return;
        }

        var half = width * 0.5f;
        var previousOffset = JoinOffset(points, 0, half);
        for (var i = 0; i < points.Length - 1; i++)
        {
            var nextOffset = JoinOffset(points, i + 1, half);
            var a = points[i];
            var b = points[i + 1];
            if (SegmentOnScreen(a, b, width * 2f, screenSize))
            {
                var al = a + previousOffset;
                var ar = a - previousOffset;
                var bl = b + nextOffset;
                var br = b - nextOffset;
                Triangle(al, ar, br, color);
                Triangle(al, br, bl, color);
            }

            previousOffset = nextOffset;
        }
    }

    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static Vector2 JoinOffset(ReadOnlySpan<Vector2> points, int i, float half)
    {
        var last = points.Length - 1;
        var n1 = i > 0 ? Normal(points[i - 1], points[i]) : Vector2.Zero;
        var n2 = i < last ? Normal(points[i], points[i + 1]) : Vector2.Zero;
        if (n1 == Vector2.Zero)
        {
            return n2 * half;
        }

        if (n2 == Vector2.Zero)
        {
            return n1 * half;
        }

        var m = n1 + n2;
        var length = m.Length();
        if (length < 1e-4f)
        {
            return n1 * half;
        }

        m /= length;

        // A sharp corner would make a long spike; the mitre is capped at four half-widths.
        var cos = MathF.Max(Vector2.Dot(m, n1), 0.25f);
        return m * (half / cos);
    }

    private static Vector2 Normal(Vector2 a, Vector2 b)
    {
        var d = b - a;
        var length = d.Length();
        return length < 1e-6f ? Vector2.Zero : new Vector2(-d.Y / length, d.X / length);
    }

    private static bool SegmentOnScreen(Vector2 a, Vector2 b, float margin, Vector2 screen) =>
        MathF.Max(a.X, b.X) >= -margin && MathF.Min(a.X, b.X) <= screen.X + margin &&
        MathF.Max(a.Y, b.Y) >= -margin && MathF.Min(a.Y, b.Y) <= screen.Y + margin;
}
