using System.Numerics;
using FlipRider.Engine.Rendering;

namespace FlipRider.Engine.Ui;

/// <summary>A label drawn in its object's rect. The host wraps and aligns it there, as <see cref="TextFit"/> lays it out.</summary>
public sealed class Text : Component
{
    private string value = "";

    /// <summary>What the label says; null reads back as empty.</summary>
    public string Value
    {
        get => value;
        set
        {
            value ??= "";
            if (string.Equals(this.value, value, StringComparison.Ordinal))
            {
                return;
            }

            this.value = value;
            Revision++;
        }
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
