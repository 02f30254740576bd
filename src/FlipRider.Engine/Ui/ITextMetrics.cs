namespace FlipRider.Engine.Ui;

/// <summary>How wide the host's font draws a run of text; the host provides it, layout and fitting use it.</summary>
public interface ITextMetrics
{
    /// <summary>The width of one line of <paramref name="text"/> at font size <paramref name="size"/>, in the same units as the size.</summary>
    float Width(ReadOnlySpan<char> text, float size);
}
