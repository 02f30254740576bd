using System.Numerics;

namespace FlipRider.Engine.Ui;

/// <summary>
/// A root of UI, laid out in canvas units against a reference resolution and scaled uniformly to the
/// screen by the smaller of the two ratios. The canvas then covers the whole screen: its size in
/// canvas units is the screen's size divided by <see cref="Scale"/>, so rects anchored to an edge sit
/// on the real screen edge whatever the aspect. Canvas coordinates have their origin at the lower-left
/// corner of the screen, y up.
/// <para>A RectTransform on the canvas's own object is ignored: the canvas area is its rect.
/// A canvas below another canvas is a root of its own and is not part of the outer one's tree.</para>
/// </summary>
public sealed class Canvas : Component
{
    private int sortingOrder;

    public float ReferenceWidth { get; set; } = 1280;

    public float ReferenceHeight { get; set; } = 720;

    /// <summary>Canvases with a higher order are drawn later and take the pointer first.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (sortingOrder == value)
            {
                return;
            }

            sortingOrder = value;
            if (IsCreated)
            {
                GameObject.Runtime.Ui.MarkCanvasOrderChanged();
            }
        }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float Scale
    {
        get
        {
            var screen = ScreenSize;
            var w = ReferenceWidth > 0 ? ReferenceWidth : screen.X;
            var h = ReferenceHeight > 0 ? ReferenceHeight : screen.Y;
            return MathF.Min(screen.X / w, screen.Y / h);
        }
    }

    /// <summary>The canvas area in canvas units: the screen seen at <see cref="Scale"/>.</summary>
    public Vector2 Size => ScreenSize / Scale;

    public Rect Area
    {
        get
        {
            var size = Size;
            return new Rect(0, 0, size.X, size.Y);
        }
    }

    internal long RegistrationOrder { get; set; }

    /// <summary>Screen pixels (y down) to canvas units (y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPx)
    {
        var screen = ScreenSize;
        var scale = Scale;
        return new Vector2(screenPx.X / scale, (screen.Y - screenPx.Y) / scale);
    }

    /// <summary>Canvas units (y up) to screen pixels (y down).</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint)
    {
        var screen = ScreenSize;
        var scale = Scale;
        return new Vector2(canvasPoint.X * scale, screen.Y - canvasPoint.Y * scale);
    }

    /// <summary>A canvas rect in screen pixels: X and Y of the result are its top-left corner, y down.</summary>
    public Rect CanvasToScreen(in Rect canvasRect)
    {
        var scale = Scale;
        return new Rect(canvasRect.X * scale, ScreenSize.Y - canvasRect.YMax * scale, canvasRect.Width * scale, canvasRect.Height * scale);
    }

    // A screen not set yet (or minimised to nothing) falls back to the reference size, never to a zero scale.
    private Vector2 ScreenSize
    {
        get
        {
            var s = GameObject.Runtime.ScreenSize;
            return s.X > 0 && s.Y > 0 ? s : new Vector2(ReferenceWidth > 0 ? ReferenceWidth : 1280, ReferenceHeight > 0 ? ReferenceHeight : 720);
        }
    }

    protected internal override void OnCreate() => GameObject.Runtime.Ui.Register(this);

    protected internal override void OnDestroyed() => GameObject.Runtime.Ui.Unregister(this);
}
