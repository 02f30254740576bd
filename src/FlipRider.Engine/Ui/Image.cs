using FlipRider.Engine.Rendering;

namespace FlipRider.Engine.Ui;

/// <summary>
/// A picture filling its object's rect, tinted by <see cref="Color"/>; without a sprite, a plain
/// rectangle of that colour (a panel is an object with an Image). A raycast target takes the pointer:
/// it hands presses to the button, slider or hold control it belongs to, or swallows them.
/// </summary>
public sealed class Image : Component
{
    private float fillAmount = 1f;

    /// <summary>The picture; null draws a plain rectangle.</summary>
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>How much of the image shows, from 0 to 1, when <see cref="FillMethod"/> is not None.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>Keeps the sprite's proportions, centred in the rect, instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Takes the pointer (default). Off for decorations that must let presses through.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Where the picture goes inside its rect, honouring <see cref="PreserveAspect"/>.</summary>
    public Rect GetDrawRect(in Rect rect)
    {
        if (!PreserveAspect || Sprite is not { Width: > 0, Height: > 0 } sprite || rect.Width <= 0 || rect.Height <= 0)
        {
            return rect;
        }

        var scale = MathF.Min(rect.Width / sprite.Width, rect.Height / sprite.Height);
        var w = sprite.Width * scale;
        var h = sprite.Height * scale;
        return new Rect(rect.X + (rect.Width - w) * 0.5f, rect.Y + (rect.Height - h) * 0.5f, w, h);
    }
}
