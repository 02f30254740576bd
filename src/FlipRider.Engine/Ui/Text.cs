using FlipRider.Engine.Rendering;

namespace FlipRider.Engine.Ui;

/// <summary>A label drawn in its object's rect. The host wraps and aligns it there.</summary>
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
}
