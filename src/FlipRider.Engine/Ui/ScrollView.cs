using System.Numerics;

namespace FlipRider.Engine.Ui;

/// <summary>
/// A scroll rect: moves <see cref="Content"/> inside <see cref="Viewport"/> with the wheel (while the
/// pointer is over the viewport) and by dragging, never past the content's ends. Content that fits the
/// viewport along an axis does not scroll along it. The viewport clips what it holds, drawn and hit.
/// <para>Game code may still place the content directly through its offsets; the scroll view keeps
/// that position and clamps only when it scrolls.</para>
/// </summary>
public sealed class ScrollView : Component
{
    private RectTransform? viewport;

    /// <summary>The rect that moves; usually a child of the viewport.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The visible window, which clips its children; the scroll view's own rect (then clipping) when not set.</summary>
    public RectTransform? Viewport
    {
        get => viewport ?? GetComponent<RectTransform>();
        set
        {
            viewport = value;
            if (value != null)
            {
                value.Clips = true;
            }
        }
    }

    public bool Vertical { get; set; } = true;

    public bool Horizontal { get; set; } = true;

    /// <summary>Canvas units moved by one notch of the wheel.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>The viewport's rect in canvas units, for the host's clipping.</summary>
    public Rect ViewportRect => Viewport?.GetRect() ?? default;

    /// <summary>
    /// Where the view is along the content, per axis from 0 to 1: x 0 shows the left end, y 0 the bottom
    /// end and y 1 the top. An axis whose content fits the viewport reads 0.
    /// </summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content == null)
            {
                return Vector2.Zero;
            }

            var view = ViewportRect;
            var content = Content.GetRect();
            return new Vector2(Normalized(content.XMin, content.Width, view.XMin, view.Width), Normalized(content.YMin, content.Height, view.YMin, view.Height));
        }
        set
        {
            if (Content == null)
            {
                return;
            }

            var view = ViewportRect;
            var content = Content.GetRect();
            var delta = new Vector2(
                MoveTo(Math.Clamp(value.X, 0f, 1f), content.XMin, content.Width, view.XMin, view.Width),
                MoveTo(Math.Clamp(value.Y, 0f, 1f), content.YMin, content.Height, view.YMin, view.Height));
            Content.AnchoredPosition += delta;
        }
    }

    /// <summary>Moves the content by up to <paramref name="delta"/> canvas units along the enabled axes,
    /// stopping at the content's ends; returns how far it moved.</summary>
    public Vector2 ScrollBy(Vector2 delta)
    {
        if (Content == null)
        {
            return Vector2.Zero;
        }

        var view = ViewportRect;
        var content = Content.GetRect();
        var moved = new Vector2(
            Horizontal ? ClampAxis(delta.X, content.XMin, content.XMax, view.XMin, view.XMax) : 0f,
            Vertical ? ClampAxis(delta.Y, content.YMin, content.YMax, view.YMin, view.YMax) : 0f);
        if (moved != Vector2.Zero)
        {
            Content.AnchoredPosition += moved;
        }

        return moved;
    }

    /// <summary>One wheel movement (positive is up, which shows what lies above).</summary>
    internal void Wheel(float scrollDelta)
    {
        var step = -scrollDelta * ScrollSensitivity;

        // A list that only scrolls sideways takes the wheel sideways.
        ScrollBy(Vertical ? new Vector2(0, step) : new Vector2(step, 0));
    }

    protected internal override void OnCreate()
    {
        if (viewport == null && GetComponent<RectTransform>() is { } own)
        {
            own.Clips = true;
        }
    }

    private static float ClampAxis(float delta, float contentMin, float contentMax, float viewMin, float viewMax)
    {
        if (contentMax - contentMin <= viewMax - viewMin)
        {
            return 0f;
        }

        // lo puts the content's far end at the viewport's far end; hi its near end at the near end.
        var lo = viewMax - contentMax;
        var hi = viewMin - contentMin;
        return Math.Clamp(delta, lo, hi);
    }

    private static float Normalized(float contentMin, float contentSize, float viewMin, float viewSize)
    {
        var hidden = contentSize - viewSize;
        return hidden <= 0 ? 0f : Math.Clamp((viewMin - contentMin) / hidden, 0f, 1f);
    }

    private static float MoveTo(float t, float contentMin, float contentSize, float viewMin, float viewSize)
    {
        var hidden = contentSize - viewSize;
        return hidden <= 0 ? 0f : viewMin - t * hidden - contentMin;
    }
}
