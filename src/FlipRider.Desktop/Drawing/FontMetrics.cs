using System.Runtime.InteropServices;
using FlipRider.Engine.Ui;
using Raylib_cs;

namespace FlipRider.Desktop.Drawing;

/// <summary>
/// The widths of the game's font, read from the font file without a window, measured as Raylib measures
/// drawn text: glyph advances at the atlas size, scaled, plus the spacing between letters. The window
/// draws with the same numbers, so tests and the screen agree on what fits.
/// </summary>
public sealed class FontMetrics : ITextMetrics
{
    private readonly Dictionary<int, float> advances;
    private readonly float fallback;
    private readonly float baseSize;

    private FontMetrics(Dictionary<int, float> advances, float fallback, float baseSize)
    {
        this.advances = advances;
        this.fallback = fallback;
        this.baseSize = baseSize;
    }

    /// <summary>The metrics of <paramref name="fontFile"/> rasterised at <paramref name="baseSize"/> for <paramref name="codepoints"/>; null if it cannot be read.</summary>
    public static unsafe FontMetrics? Load(string fontFile, int baseSize, int[] codepoints)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(fontFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = codepoints)
        {
            glyphs = Raylib.LoadFontData(d, data.Length, baseSize, c, codepoints.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            return null;
        }

        var advances = new Dictionary<int, float>(codepoints.Length);
        for (var i = 0; i < codepoints.Length; i++)
        {
            var g = glyphs[i];
            advances[g.Value] = g.AdvanceX != 0 ? g.AdvanceX : g.Image.Width + g.OffsetX;
        }

        Raylib.UnloadFontData(glyphs, codepoints.Length);
        var fallback = advances.TryGetValue('?', out var q) ? q : baseSize * 0.5f;
        return new FontMetrics(advances, fallback, baseSize);
    }

    /// <summary>The game's own font (the first .ttf in assets/fonts) with the codepoints the window loads; null if there is none.</summary>
    public static FontMetrics? ForGame(string assetsDirectory) =>
        GameFont.FontFile(assetsDirectory) is { } file ? Load(file, GameFont.AtlasSize, GameFont.Codepoints()) : null;

    public float Width(ReadOnlySpan<char> text, float size)
    {
        var width = 0f;
        var letters = 0;
        for (var i = 0; i < text.Length; i++)
        {
            int codepoint = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length)
            {
                codepoint = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }

            width += advances.TryGetValue(codepoint, out var a) ? a : fallback;
            letters++;
        }

        return letters == 0 ? 0f : width * (size / baseSize) + (letters - 1) * GameFont.Spacing(size);
    }
}
