/*
 * An immutable colour value that can be parsed from hex text or copied with another alpha.
 */
namespace FlipRider.Engine.Rendering;

/// <summary>A colour with components from 0 to 1, not premultiplied.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White { get; } = new(1, 1, 1);

    public static Color Black { get; } = new(0, 0, 0);

    public static Color Clear { get; } = new(0, 0, 0, 0);

    /// <summary>From "#rrggbb" or "#rrggbbaa".</summary>
    public static Color FromHex(string hex)
    {
        var h = hex.TrimStart('#');
        if (h.Length is not (6 or 8))
        {
            throw new FormatException($"'{hex}' is not a colour like #rrggbb.");
        }

        // Each pair of hex digits is one byte scaled to 0..1, so "#ff8000" gives R 1, G 128/255
        // (about 0.502) and B 0. Six digits mean an alpha of 1.
        var r = Convert.ToInt32(h[..2], 16) / 255f;
        var g = Convert.ToInt32(h[2..4], 16) / 255f;
        var b = Convert.ToInt32(h[4..6], 16) / 255f;
        var a = h.Length == 8 ? Convert.ToInt32(h[6..8], 16) / 255f : 1f;
        return new Color(r, g, b, a);
    }

    public Color WithAlpha(float a) => this with { A = a };
}
