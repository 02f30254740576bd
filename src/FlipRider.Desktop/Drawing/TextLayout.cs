using System.Numerics;
using FlipRider.Engine.Ui;
using Raylib_cs;

namespace FlipRider.Desktop.Drawing;

/// <summary>Places text in a box, broken into lines as <see cref="TextFit"/> breaks them.</summary>
internal sealed class TextLayout
{
    private readonly GameFont font;
    private readonly List<(int Start, int Length)> lines = new();

    public TextLayout(GameFont font)
    {
        this.font = font;
    }

    /// <summary>The widths the lines are broken and fitted by.</summary>
    public ITextMetrics Metrics => font;

    /// <summary>
    /// Draws <paramref name="text"/> inside <paramref name="box"/> (screen pixels). Alignment is -1, 0
    /// or +1 for left/centre/right and top/middle/bottom. Text taller than the box overflows it evenly.
    /// </summary>
    public void Draw(ReadOnlySpan<char> text, Rectangle box, float size, Color color, int horizontal, int vertical, bool wrap = true)
    {
        if (text.IsEmpty || size < 1f || color.A == 0)
        {
            return;
        }

        TextFit.BreakLines(text, size, wrap ? box.Width : float.PositiveInfinity, font, lines);
        var lineHeight = size * TextFit.LineHeightFactor;
        var total = TextFit.Height(lines.Count, size);
        var y = vertical switch
        {
            < 0 => box.Y,
            > 0 => box.Y + box.Height - total,
            _ => box.Y + (box.Height - total) * 0.5f,
        };
        foreach (var (start, length) in lines)
        {
            var line = text.Slice(start, length);
            var width = horizontal < 0 ? 0f : font.Width(line, size);
            var x = horizontal switch
            {
                < 0 => box.X,
                > 0 => box.X + box.Width - width,
                _ => box.X + (box.Width - width) * 0.5f,
            };
            font.Draw(line, new Vector2(MathF.Round(x), MathF.Round(y)), size, color);
            y += lineHeight;
        }
    }
}
