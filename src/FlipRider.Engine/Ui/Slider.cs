using System.Numerics;

namespace FlipRider.Engine.Ui;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, always kept inside them.
/// It moves its <see cref="FillRect"/> and <see cref="HandleRect"/> to show the value (a fill with an
/// Image whose fill method is set gets its fill amount instead), and follows the pointer while pressed
/// if interactable.
/// </summary>
public sealed class Slider : Selectable
{
    private float minValue;
    private float maxValue = 1f;
    private float value;
    private SliderDirection direction = SliderDirection.LeftToRight;
    private RectTransform? fillRect;
    private RectTransform? handleRect;

    public ValueChangedEvent OnValueChanged { get; } = new();

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            Set(this.value, notify: true);
            UpdateVisuals();
        }
    }

    /// <summary>Setting it pulls the value back inside the range at once.</summary>
    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Set(this.value, notify: true);
            UpdateVisuals();
        }
    }

    /// <summary>Kept within [min, max]; listeners hear of every change.</summary>
    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range; 0 when the range is empty.</summary>
    public float NormalizedValue
    {
        get => maxValue > minValue ? (value - minValue) / (maxValue - minValue) : 0f;
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    public SliderDirection Direction
    {
        get => direction;
        set
        {
            direction = value;
            UpdateVisuals();
        }
    }

    /// <summary>Stretched along the slider up to the value.</summary>
    public RectTransform? FillRect
    {
        get => fillRect;
        set
        {
            fillRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>Anchored at the value along the slider.</summary>
    public RectTransform? HandleRect
    {
        get => handleRect;
        set
        {
            handleRect = value;
            UpdateVisuals();
        }
    }

    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private int Axis => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    /// <summary>Sets the value from a point in canvas units along the track (the handle's or fill's parent rect, else the slider's own).</summary>
    internal void SetFromCanvasPoint(Vector2 point)
    {
        var track = (handleRect ?? fillRect)?.GetParentRect() ?? GetComponent<RectTransform>()?.GetRect();
        if (track is not { } r)
        {
            return;
        }

        var t = Axis == 0
            ? (r.Width > 0 ? (point.X - r.X) / r.Width : 0f)
            : (r.Height > 0 ? (point.Y - r.Y) / r.Height : 0f);
        t = Math.Clamp(t, 0f, 1f);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    protected internal override void OnCreate() => UpdateVisuals();

    private void Set(float newValue, bool notify)
    {
        // The lower bound wins when the range is upside down, and NaN never gets in.
        var clamped = float.IsNaN(newValue) ? minValue : MathF.Max(minValue, MathF.Min(maxValue, newValue));
        if (clamped == value)
        {
            return;
        }

        value = clamped;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var shown = Reversed ? 1f - n : n;
        if (fillRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (fillRect.GetComponent<Image>() is { FillMethod: not FillMethod.None } fillImage)
            {
                fillImage.FillAmount = n;
            }
            else if (Reversed)
            {
                min = WithAxis(min, shown);
            }
            else
            {
                max = WithAxis(max, shown);
            }

            fillRect.AnchorMin = min;
            fillRect.AnchorMax = max;
        }

        if (handleRect != null)
        {
            handleRect.AnchorMin = WithAxis(Vector2.Zero, shown);
            handleRect.AnchorMax = WithAxis(Vector2.One, shown);
        }
    }

    private Vector2 WithAxis(Vector2 v, float t) => Axis == 0 ? new Vector2(t, v.Y) : new Vector2(v.X, t);
}
