using Color = FlipRider.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace FlipRider.Desktop.Drawing;

/// <summary>The engine's 0..1 colours as Raylib's bytes.</summary>
internal static class Colors
{
    public static readonly RColor Missing = new(255, 0, 255, 255);

    public static RColor ToRaylib(this Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    /// <summary>The colour with its red, green and blue scaled by <paramref name="factor"/> (darkening, button states).</summary>
    public static RColor ToRaylib(this Color c, float factor) =>
        new(Byte(c.R * factor), Byte(c.G * factor), Byte(c.B * factor), Byte(c.A));

    public static RColor Multiply(RColor a, RColor b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    public static RColor WithAlpha(RColor c, float alpha) => new(c.R, c.G, c.B, Byte(c.A / 255f * alpha));

    private static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
