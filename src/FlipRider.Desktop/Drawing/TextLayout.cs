using System.Numerics;

using Raylib_cs;

namespace FlipRider.Desktop.Drawing;

/// <summary>Breaks text into lines (at newlines, and at spaces to fit a width) and places them in a box.</summary>
internal sealed class TextLayout
{
    public const float LineHeightFactor = 1.15f;

    private readonly GameFont font;
    private readonly List<(int Start, int Length)> lines = new();

    public TextLayout(GameFont font)
    {
        this.font = font;
    }

    /// <summary>
    /// Draws <paramref name="text"/> inside <paramref name="box"/> (screen pixels). Alignment is -1, 0
    /// or +1 for left/centre/right and top/middle/bottom. Text taller than the box overflows it evenly.
    /// </summary>
    public void Draw(string text, Rectangle box, float size, Color color, int horizontal, int vertical, bool wrap = true)
    {
        if (string.IsNullOrEmpty(text) || size < 1f || color.A == 0)
        {
            return;
        }

        BreakLines(text, size, wrap ? box.Width : float.PositiveInfinity);
        var lineHeight = size * LineHeightFactor;
        var total = lines.Count * lineHeight - (lineHeight - size);
        var y = vertical switch
        {
            < 0 => box.Y,
            > 0 => box.Y + box.Height - total,
            _ => box.Y + (box.Height - total) * 0.5f,
        };
        foreach (var (start, length) in lines)
        {
            var line = text.AsSpan(start, length);
            var width = horizontal < 0 ? 0f : font.Measure(line, size).X;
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

    /// <summary>Fills <see cref="lines"/> with the ranges of <paramref name="text"/> that make its lines.</summary>
    private void BreakLines(string text, float size, float maxWidth)
    {
        lines.Clear();
        var pos = 0;
        while (pos <= text.Length)
        {
            var newline = text.IndexOf('\n', pos);
            var end = newline < 0 ? text.Length : newline;
            var paragraphEnd = end > pos && text[end - 1] == '\r' ? end - 1 : end;
            BreakParagraph(text, pos, paragraphEnd, size, maxWidth);
            if (newline < 0)
            {
                break;
            }

            pos = newline + 1;
        }
    }

    private void BreakParagraph(string text, int start, int end, float size, float maxWidth)
    {
        if (float.IsPositiveInfinity(maxWidth) || font.Measure(text.AsSpan(start, end - start), size).X <= maxWidth)
        {
            lines.Add((start, end - start));
            return;
        }

        var lineStart = start;
        var lastFit = -1;
        var i = start;
        while (i <= end)
        {
            if (i < end && text[i] != ' ')
            {
                i++;
                continue;
            }

            // i is the end of a word: does the line still fit with it?
            if (font.Measure(text.AsSpan(lineStart, i - lineStart), size).X <= maxWidth || lastFit < 0)
            {
                lastFit = i;
            }
            else
            {
                lines.Add((lineStart, lastFit - lineStart));
                lineStart = lastFit + 1;
                while (lineStart < end && text[lineStart] == ' ')
                {
                    lineStart++;
                }

                lastFit = -1;
                i = lineStart;
                continue;
            }

            i++;
        }

        if (lineStart < end)
        {
            lines.Add((lineStart, end - lineStart));
        }
    }
}
