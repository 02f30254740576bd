using System.Numerics;

namespace FlipRider.Engine.Ui;

/// <summary>
/// How a label is laid out in its rect: broken into lines at newlines and, to fit the width, at spaces;
/// lines <see cref="LineHeightFactor"/> times the size apart. A label with <see cref="Text.ShrinkToFit"/>
/// is drawn at the largest size, down to <see cref="SmallestShare"/> of its own, at which every line fits
/// the width and the lines fit the height. A label without <see cref="Text.Wrap"/> breaks at newlines only. The host draws with exactly this layout.
/// </summary>
public static class TextFit
{
    public const float LineHeightFactor = 1.15f;

    /// <summary>A label shrinks no further than this share of its font size; below it the text is unreadable anyway.</summary>
    public const float SmallestShare = 0.5f;

    private const float ShrinkStep = 0.95f;

    private static readonly List<(int Start, int Length)> Scratch = new();

    /// <summary>Fills <paramref name="lines"/> with the ranges of <paramref name="text"/> that make its lines.</summary>
    public static void BreakLines(ReadOnlySpan<char> text, float size, float maxWidth, ITextMetrics metrics, List<(int Start, int Length)> lines)
    {
        lines.Clear();
        var pos = 0;
        while (pos <= text.Length)
        {
            var next = text[pos..].IndexOf('\n');
            var newline = next < 0 ? -1 : pos + next;
            var end = newline < 0 ? text.Length : newline;
            var paragraphEnd = end > pos && text[end - 1] == '\r' ? end - 1 : end;
            BreakParagraph(text, pos, paragraphEnd, size, maxWidth, metrics, lines);
            if (newline < 0)
            {
                break;
            }

            pos = newline + 1;
        }
    }

    /// <summary>The widest line and the height of the lines, laid out at <paramref name="size"/> in <paramref name="maxWidth"/>.</summary>
    public static Vector2 Measure(ReadOnlySpan<char> text, float size, float maxWidth, ITextMetrics metrics)
    {
        if (text.Length == 0)
        {
            return Vector2.Zero;
        }

        BreakLines(text, size, maxWidth, metrics, Scratch);
        var widest = 0f;
        foreach (var (start, length) in Scratch)
        {
            widest = MathF.Max(widest, metrics.Width(text.Slice(start, length), size));
        }

        return new Vector2(widest, Height(Scratch.Count, size));
    }

    /// <summary>The height of <paramref name="lines"/> lines: the gaps between them count, not the one after the last.</summary>
    public static float Height(int lines, float size) => lines <= 0 ? 0f : size + (lines - 1) * size * LineHeightFactor;

    /// <summary>The size the label is drawn at in a box of <paramref name="box"/> (canvas units); remembered until the text or box changes.</summary>
    public static float FittedSize(Text text, Vector2 box, ITextMetrics metrics)
    {
        if (!text.ShrinkToFit || text.Chars.Length == 0)
        {
            return text.FontSize;
        }

        if (text.FitRevision == text.Revision && text.FitBox == box && text.FitFontSize == text.FontSize && text.FitWrap == text.Wrap)
        {
            return text.FitSize;
        }

        var size = text.FontSize;
        var smallest = text.FontSize * SmallestShare;
        while (size > smallest && !Fits(text.Chars, size, box, metrics, text.Wrap))
        {
            size = MathF.Max(smallest, size * ShrinkStep);
        }

        text.FitRevision = text.Revision;
        text.FitBox = box;
        text.FitFontSize = text.FontSize;
        text.FitWrap = text.Wrap;
        text.FitSize = size;
        return size;
    }

    /// <summary>Whether the text laid out at <paramref name="size"/> stays inside <paramref name="box"/> (a hair of slack for rounding).</summary>
    public static bool Fits(ReadOnlySpan<char> text, float size, Vector2 box, ITextMetrics metrics, bool wrap = true)
    {
        var measured = Measure(text, size, wrap ? box.X : float.PositiveInfinity, metrics);
        return measured.X <= box.X + 0.5f && measured.Y <= box.Y + 0.5f;
    }

    private static void BreakParagraph(ReadOnlySpan<char> text, int start, int end, float size, float maxWidth, ITextMetrics metrics, List<(int Start, int Length)> lines)
    {
        if (float.IsPositiveInfinity(maxWidth) || metrics.Width(text.Slice(start, end - start), size) <= maxWidth)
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
            if (metrics.Width(text.Slice(lineStart, i - lineStart), size) <= maxWidth || lastFit < 0)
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
