using System.Numerics;
using System.Text;
using FlipRider.Engine;
using FlipRider.Engine.Ui;
using Raylib_cs;

namespace FlipRider.Desktop.Drawing;

/// <summary>
/// The game's font, loaded once at a large size and scaled down, with text measured and drawn from
/// a reused UTF-8 buffer so labels that change every frame (timers, coins) allocate nothing.
/// </summary>
internal sealed class GameFont : IDisposable, ITextMetrics
{
    /// <summary>Glyphs are rasterised at this height; smaller text is drawn from them with filtering.</summary>
    public const int AtlasSize = 64;

    private readonly bool owned;
    private byte[] utf8 = new byte[256];

    private readonly FontMetrics? metrics;

    private GameFont(Font font, bool owned, FontMetrics? metrics)
    {
        Font = font;
        this.owned = owned;
        this.metrics = metrics;
    }

    public Font Font { get; }

    /// <summary>The first .ttf in assets/fonts, or Raylib's own font if there is none or it cannot be read.</summary>
    public static GameFont Load(string? assetsDirectory)
    {
        var file = FontFile(assetsDirectory);
        if (file != null)
        {
            var codepoints = Codepoints();
            var font = Raylib.LoadFontEx(file, AtlasSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font) && font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return new GameFont(font, owned: true, FontMetrics.Load(file, AtlasSize, codepoints));
            }

            Log.Warning($"The font {file} cannot be loaded; Raylib's own font is used.");
        }
        else
        {
            Log.Warning("No font in assets/fonts; Raylib's own font is used.");
        }

        return new GameFont(Raylib.GetFontDefault(), owned: false, null);
    }

    /// <summary>The first .ttf in assets/fonts, or null.</summary>
    public static string? FontFile(string? assetsDirectory)
    {
        var folder = assetsDirectory == null ? null : Path.Combine(assetsDirectory, "fonts");
        return folder != null && Directory.Exists(folder)
            ? Directory.GetFiles(folder, "*.ttf").OrderBy(f => f, StringComparer.Ordinal).FirstOrDefault()
            : null;
    }

    public float Width(ReadOnlySpan<char> text, float size) => metrics?.Width(text, size) ?? Measure(text, size).X;

    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty)
        {
            return new Vector2(0, size);
        }

        unsafe
        {
            fixed (byte* p = Encode(text))
            {
                return Raylib.MeasureTextEx(Font, (sbyte*)p, size, Spacing(size));
            }
        }
    }

    public void Draw(ReadOnlySpan<char> text, Vector2 position, float size, Color color)
    {
        if (text.IsEmpty || color.A == 0)
        {
            return;
        }

        unsafe
        {
            fixed (byte* p = Encode(text))
            {
                Raylib.DrawTextEx(Font, (sbyte*)p, position, size, Spacing(size), color);
            }
        }
    }

    public void Dispose()
    {
        if (owned)
        {
            Raylib.UnloadFont(Font);
        }
    }

    public static float Spacing(float size) => size / 64f;

    /// <summary>The text as zero-terminated UTF-8 in the reused buffer.</summary>
    private byte[] Encode(ReadOnlySpan<char> text)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (utf8.Length < needed)
        {
            utf8 = new byte[Math.Max(needed, utf8.Length * 2)];
        }

        var written = Encoding.UTF8.GetBytes(text, utf8);
        utf8[written] = 0;
        return utf8;
    }

    /// <summary>Latin with its accents, Greek, Cyrillic and common punctuation: what the locale tables may use.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        AddRange(list, 32, 126);
        AddRange(list, 160, 383);
        AddRange(list, 900, 974);
        AddRange(list, 1024, 1119);
        AddRange(list, 8211, 8230);
        list.Add(8364);

        // The minus sign of the split times.
        list.Add(8722);
        return list.ToArray();
    }

    private static void AddRange(List<int> list, int first, int last)
    {
        for (var c = first; c <= last; c++)
        {
            list.Add(c);
        }
    }
}
