/*
 * Checks how a label's text is broken into lines, measured and shrunk to fit a box. HalfWidth
 * makes each letter half the font size wide, so every expected number can be worked out by hand:
 * at size 20 a letter takes 10 units. Label builds a fresh runtime and a text component, and
 * TextFit is then asked for the size with a given box. No frame is run.
 */
using System.Numerics;
using FlipRider.Engine.Ui;

namespace FlipRider.Engine.Tests;

public class TextFitTests
{
    /// <summary>Every letter half the size wide: easy sums (the game's tests check the real font).</summary>
    private sealed class HalfWidth : ITextMetrics
    {
        public float Width(ReadOnlySpan<char> text, float size) => text.Length * size * 0.5f;
    }

    private static readonly HalfWidth Metrics = new();

    /// <summary>
    /// Creates the runtime first because the new object needs one to live in.
    /// </summary>
    private static Text Label(string value, float size, bool shrink = true)
    {
        Fixture.NewRuntime();
        var text = new GameObject("Label").AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.ShrinkToFit = shrink;
        return text;
    }

    [Fact(DisplayName = "A label set from characters reads back as that text, is refitted when they change, and makes no string until it is read")]
    public void LabelFromCharacters()
    {
        var label = Label("", 20);
        label.SetChars("00:00:09");
        Assert.Equal(8 * 10f, TextFit.Measure(label.Chars, 20, float.PositiveInfinity, Metrics).X);
        Assert.Equal(20f, TextFit.FittedSize(label, new Vector2(100, 30), Metrics));
        Assert.Equal("00:00:09", label.Value);

        // The revision must stay put when the same text is set again, by either route, and go up
        // by one for a real change.
        var revision = label.Revision;
        label.SetChars("00:00:09");
        label.Value = "00:00:09";
        Assert.Equal(revision, label.Revision);

        // Value is not read until the count is taken, since reading it is what builds the string.
        // Nine letters need 4.5 times the size, so 80 units allow at most 17.78; the range accepts
        // up to 6% less.
        var before = GC.GetAllocatedBytesForCurrentThread();
        label.SetChars("100:00:08");
        var fitted = TextFit.FittedSize(label, new Vector2(80, 30), Metrics);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(revision + 1, label.Revision);
        Assert.InRange(fitted, 16.7f, 17.8f);
        Assert.Equal("100:00:08", label.Value);
    }

    [Theory(DisplayName = "A label keeps its size while it fits (wrapping where the box is tall enough), else shrinks until it does, down to half")]
    [InlineData("Hello", 20, 100, 30, 20f)] // 50 wide: fits
    [InlineData("Hello world", 20, 60, 60, 20f)] // two lines of 50 in 60: wraps, no shrink
    [InlineData("Hello world", 20, 60, 30, 14.19f)] // two smaller lines: 2.15 lines of height in 30.5
    [InlineData("Überspringen", 20, 100, 30, 16.7f)] // one long word: 12 letters in 100
    [InlineData("Überspringen", 20, 40, 30, 10f)] // no size fits: stops at half
    public void Shrinks(string value, float size, float width, float height, float expected)
    {
        var label = Label(value, size);
        var fitted = TextFit.FittedSize(label, new Vector2(width, height), Metrics);
        // A fitted size may fall up to 6% short of the exact limit but hardly exceed it. At size
        // 20 "Hello world" in two lines needs 2.15 * 20 = 43 units of height, which 60 holds and
        // 30 does not.
        Assert.InRange(fitted, expected * 0.94f, expected + 0.01f);
        // The result must really fit unless shrinking stopped at the floor. Twelve letters at size
        // 10 still take 60 units, so in a box 40 wide the floor is returned although the text
        // overflows.
        Assert.Equal(fitted == size || fitted > size * TextFit.SmallestShare, TextFit.Fits(value, fitted, new Vector2(width, height), Metrics));
    }

    /// <summary>
    /// Changes one input at a time on the same label, so a size remembered from an earlier call
    /// would show up as a wrong answer. At size 20 the text is 110 wide: too much for 60, fine for
    /// 400.
    /// </summary>
    [Fact(DisplayName = "Without the flag a label keeps its size; a fitted size follows a new text, a new box and the wrap setting")]
    public void FlagAndCache()
    {
        var label = Label("Hello world", 20, shrink: false);
        Assert.Equal(20f, TextFit.FittedSize(label, new Vector2(60, 30), Metrics));

        label.ShrinkToFit = true;
        var narrow = TextFit.FittedSize(label, new Vector2(60, 30), Metrics);
        Assert.True(narrow < 20f);
        Assert.Equal(20f, TextFit.FittedSize(label, new Vector2(400, 30), Metrics));
        label.Value = "Hi";
        Assert.Equal(20f, TextFit.FittedSize(label, new Vector2(60, 30), Metrics));

        // Two lines of 50 fit 60x60; kept on one line, the 11 letters must shrink to 60 / 5.5.
        label.Value = "Hello world";
        Assert.Equal(20f, TextFit.FittedSize(label, new Vector2(60, 60), Metrics));
        label.Wrap = false;
        Assert.InRange(TextFit.FittedSize(label, new Vector2(60, 60), Metrics), 10.9f * 0.94f, 10.92f);
    }

    /// <summary>
    /// Letters are 5 wide, so 25 units hold "ab cd". The space at index 5 and the newline at 8
    /// belong to no line, hence starts 6 and 9. The first line counts its bare size in height, each
    /// later one the size times the line factor.
    /// </summary>
    [Fact(DisplayName = "Lines break at newlines and at spaces, and measure as the widest line and the lines' height")]
    public void Layout()
    {
        var lines = new List<(int Start, int Length)>();
        TextFit.BreakLines("ab cd ef\ngh", 10, 25, Metrics, lines);
        Assert.Equal([(0, 5), (6, 2), (9, 2)], lines);
        Assert.Equal(new Vector2(25, 10 + 2 * 10 * TextFit.LineHeightFactor), TextFit.Measure("ab cd ef\ngh", 10, 25, Metrics));
    }
}
