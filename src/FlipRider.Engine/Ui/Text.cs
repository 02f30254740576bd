using System.Numerics;
using FlipRider.Engine.Rendering;

namespace FlipRider.Engine.Ui;

/// <summary>A label drawn in its object's rect. The host wraps and aligns it there, as <see cref="TextFit"/> lays it out.</summary>
public sealed class Text : Component
{
    private string value = "";

    // Set by SetChars: the label's characters, and whether they are newer than the string.
    private char[] chars = [];
    private int charCount;
    private bool inChars;

    /// <summary>What the label says; null reads back as empty. After <see cref="SetChars"/> the first read makes the string.</summary>
    public string Value
    {
        get
        {
            if (inChars)
            {
                value = new string(chars, 0, charCount);
                inChars = false;
            }

            return value;
        }

        set
        {
            value ??= "";
            if (Chars.SequenceEqual(value))
            {
                if (inChars)
                {
                    this.value = value;
                    inChars = false;
                }

                return;
            }

            this.value = value;
            inChars = false;
            Revision++;
        }
    }

    /// <summary>What the label says, without making a string; what the host draws.</summary>
    public ReadOnlySpan<char> Chars => inChars ? chars.AsSpan(0, charCount) : value.AsSpan();

    /// <summary>
    /// Sets the label from characters copied into its own buffer, so a label that changes often (a countdown)
    /// makes no string unless someone reads <see cref="Value"/>.
    /// </summary>
    public void SetChars(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(Chars))
        {
            return;
        }

        if (chars.Length < text.Length)
        {
            chars = new char[Math.Max(32, text.Length)];
        }

        text.CopyTo(chars);
        charCount = text.Length;
        inChars = true;
        Revision++;
    }

    /// <summary>Goes up each time <see cref="Value"/> changes, so the host can keep a laid-out copy until then.</summary>
    public int Revision { get; private set; }

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize { get; set; } = 32;

    public Color Color { get; set; } = Color.Black;

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    public bool Bold { get; set; }

    /// <summary>Broken into lines at spaces to fit the rect's width; off for one-line captions, which shrink instead.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Drawn smaller when the text does not fit its rect at <see cref="FontSize"/> (a longer translation).</summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>A rim drawn around the letters so they read over a busy picture; clear for none.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    // The last fitted size and what it was fitted for (see TextFit.FittedSize).
    internal int FitRevision { get; set; } = -1;

    internal Vector2 FitBox { get; set; }

    internal float FitFontSize { get; set; }

    internal bool FitWrap { get; set; }

    internal float FitSize { get; set; }
}
