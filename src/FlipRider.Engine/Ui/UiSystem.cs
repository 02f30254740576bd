using System.Numerics;

namespace FlipRider.Engine.Ui;

/// <summary>
/// The pointer, wheel and focus of the retained UI, handled at the start of step 5 of the frame,
/// before any frame step reads the controls.
/// <para>How the host draws it: each canvas of <see cref="Canvases"/> in list order (lowest sorting order
/// first), and within a canvas every object depth-first in child order, parents before children, skipping
/// inactive objects and disabled components and leaving out canvases nested below it (they are drawn as
/// canvases of their own). Of one object, its Image goes before its Text. A rect with
/// <see cref="RectTransform.Clips"/> (a scroll view's viewport) clips everything below it.
/// <see cref="Walk{TVisitor}"/> does exactly this walk and hands out each object's rect and clip; the hit
/// test walks the same way, so what is drawn on top is what takes the pointer.</para>
/// <para>Pointer rules: the topmost raycast target under the pointer (raycast-target Images, controls,
/// scroll viewports) in the highest canvas that has one takes the pointer; the press goes to the nearest
/// control at or above it, drags to the nearest slider or scroll view, the wheel to the nearest scroll view.
/// A target with none of those above it swallows the press. A button clicks when the pointer is pressed
/// and released on it; a drag that scrolls cancels the click.</para>
/// </summary>
public sealed partial class UiSystem
{
    private readonly Runtime runtime;
    private bool orderChanged;
    private long registrations;

    private Selectable? hovered;
    private Selectable? pressed;
    private Component? dragTarget;
    private Canvas? pressCanvas;
    private Vector2 pressScreen;
    private bool scrolling;
    private Vector2 scrollStartPointer;
    private Vector2 scrollStartContent;
    private VirtualButton? tappedHold;

    internal UiSystem(Runtime runtime)
    {
        this.runtime = runtime;
    }

    /// <summary>Every live canvas, lowest sorting order first (ties: the one created first); the draw order.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            EnsureSorted();
            return CanvasList;
        }
    }

    /// <summary>The pointer is over a raycast target this frame; the game ignores world clicks then.</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>The topmost raycast target under the pointer this frame.</summary>
    public GameObject? ObjectUnderPointer { get; private set; }

    /// <summary>The control under the pointer this frame.</summary>
    public Selectable? HoveredControl => hovered;

    /// <summary>The control the held pointer was pressed on, until it is released (or a scroll drag takes over).</summary>
    public Selectable? PressedControl => pressed;

    /// <summary>How far (screen pixels) a held pointer must move before a scroll view takes it as a drag.</summary>
    public float DragThresholdPixels { get; set; } = 10f;

    internal List<Canvas> CanvasList { get; } = new();

    /// <summary>
    /// A cover over the whole window that takes all input while it is shown (a video, a dialog): only
    /// buttons below this object can be pressed, by the pointer, a key or a script, and
    /// <see cref="Input.InputState.Blocked"/> is set with it, so no key, button or control reaches the
    /// game. Its canvas must be the topmost, with a raycast target over the window, so the pointer
    /// lands on it too.
    /// </summary>
    public GameObject? Modal
    {
        get => modal;
        set
        {
            modal = value;
            runtime.Input.Blocked = value != null;
            if (value != null && FocusedButton is { } focused && !AllowsPress(focused.GameObject))
            {
                FocusedButton = null;
            }
        }
    }

    private GameObject? modal;

    /// <summary>False for an object outside the <see cref="Modal"/> cover while one is shown.</summary>
    public bool AllowsPress(GameObject obj)
    {
        if (modal == null)
        {
            return true;
        }

        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject == modal)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The topmost raycast target at a screen point (pixels, y down), or null.</summary>
    public GameObject? Raycast(Vector2 screenPx) => HitTest(screenPx).Target;

    /// <summary>Walks one canvas in draw order; see the class comment for the rules.</summary>
    public void Walk<TVisitor>(Canvas canvas, ref TVisitor visitor)
        where TVisitor : IUiVisitor
    {
        if (!canvas.IsActiveAndEnabled)
        {
            return;
        }

        var area = canvas.Area;
        var root = canvas.GameObject;
        if (!visitor.Visit(root, area, area))
        {
            return;
        }

        for (var i = 0; i < root.Transform.ChildCount; i++)
        {
            WalkTree(root.Transform.GetChild(i).GameObject, area, area, ref visitor);
        }
    }

    internal void ProcessEvents()
    {
        EnsureSorted();
        var input = runtime.Input;
        var pointer = input.PointerPosition;
        var hit = HitTest(pointer);
        ObjectUnderPointer = hit.Target;
        PointerOverUi = hit.Target != null;
        hovered = hit.Press;
        ForgetLostTargets();

        // A hold control tapped within one frame was held for that frame; it lets go now.
        tappedHold?.Release();
        tappedHold = null;

        // Held, let go and pressed again within one frame: the first press ends before the second begins.
        if (input.PointerReleasedBeforePress)
        {
            EndPress(hit);
        }

        if (input.PointerPressed)
        {
            BeginPress(hit, pointer);
        }
        else if (input.PointerHeld)
        {
            ContinuePress(pointer);
        }

        if (input.ScrollDelta != 0 && hit.Scroll != null && !scrolling)
        {
            hit.Scroll.Wheel(input.ScrollDelta);
        }

        // Last: a click may load a scene or hide this very UI. A press and release within one frame
        // (a tap) gets here too, so it clicks.
        if (input.PointerReleased && !input.PointerReleasedBeforePress)
        {
            EndPress(hit, tapped: input.PointerPressed);
        }
    }

    internal UiVisualState StateOf(Selectable control)
    {
        if (control is VirtualButton { IsPressed: true })
        {
            return UiVisualState.Pressed;
        }

        if (control == pressed)
        {
            if (control == hovered || control == dragTarget || control.StaysPressedOffTarget)
            {
                return UiVisualState.Pressed;
            }
        }
        else if (control == hovered && pressed == null)
        {
            return UiVisualState.Hovered;
        }

        return control == FocusedButton ? UiVisualState.Focused : UiVisualState.Normal;
    }

    internal void Register(Canvas canvas)
    {
        canvas.RegistrationOrder = ++registrations;
        CanvasList.Add(canvas);
        orderChanged = true;
    }

    internal void Unregister(Canvas canvas) => CanvasList.Remove(canvas);

    internal void MarkCanvasOrderChanged() => orderChanged = true;

    private void BeginPress(in PointerHit hit, Vector2 pointer)
    {
        pressed = hit.Press;
        dragTarget = hit.Drag;
        pressCanvas = hit.Canvas;
        pressScreen = pointer;
        scrolling = false;
        if (pressed is VirtualButton hold)
        {
            hold.Hold();
        }

        if (dragTarget is Slider { Interactable: true } slider && pressCanvas != null)
        {
            slider.SetFromCanvasPoint(pressCanvas.ScreenToCanvas(pointer));
        }
    }

    private void ContinuePress(Vector2 pointer)
    {
        // Said again every frame, so a host that writes the same virtual button cannot release it under the thumb.
        if (pressed is VirtualButton hold)
        {
            hold.Hold();
        }

        if (pressCanvas == null)
        {
            return;
        }

        var point = pressCanvas.ScreenToCanvas(pointer);
        if (dragTarget is Slider slider)
        {
            if (slider.Interactable)
            {
                slider.SetFromCanvasPoint(point);
            }
        }
        else if (dragTarget is ScrollView { Content: { } content } scroll)
        {
            if (!scrolling)
            {
                if (Vector2.Distance(pointer, pressScreen) < DragThresholdPixels)
                {
                    return;
                }

                // From the press point, so the content keeps under the finger instead of lagging by the threshold.
                scrolling = true;
                scrollStartPointer = pressCanvas.ScreenToCanvas(pressScreen);
                scrollStartContent = content.AnchoredPosition;
                if (pressed is Button)
                {
                    pressed = null;
                }
            }

            scroll.ScrollBy(scrollStartContent + (point - scrollStartPointer) - content.AnchoredPosition);
        }
    }

    private void EndPress(in PointerHit hit, bool tapped = false)
    {
        var button = pressed as Button;
        if (pressed is VirtualButton hold)
        {
            // Frame steps have not run yet: a tap lets go in the next frame, so the game sees it held once.
            if (tapped)
            {
                tappedHold = hold;
            }
            else
            {
                hold.Release();
            }
        }

        var clicked = button != null && hit.Press == button;
        pressed = null;
        dragTarget = null;
        pressCanvas = null;
        scrolling = false;
        if (clicked)
        {
            button!.Press();
        }
    }

    private void ForgetLostTargets()
    {
        if (pressed is { IsActiveAndEnabled: false })
        {
            pressed = null;
        }

        if (dragTarget is { IsActiveAndEnabled: false } || pressCanvas is { IsActiveAndEnabled: false })
        {
            dragTarget = null;
            scrolling = false;
        }
    }

    private PointerHit HitTest(Vector2 screenPx)
    {
        for (var i = CanvasList.Count - 1; i >= 0; i--)
        {
            var canvas = CanvasList[i];
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }

            var visitor = new HitVisitor { Point = canvas.ScreenToCanvas(screenPx) };
            Walk(canvas, ref visitor);
            if (visitor.Hit != null)
            {
                return FindHandlers(visitor.Hit, canvas);
            }
        }

        return default;
    }

    private static PointerHit FindHandlers(GameObject target, Canvas canvas)
    {
        var hit = new PointerHit { Target = target, Canvas = canvas };
        var root = canvas.GameObject;
        for (var t = target.Transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (!c.IsActiveAndEnabled)
                {
                    continue;
                }

                if (hit.Press == null && c is Selectable control)
                {
                    hit.Press = control;
                }

                if (hit.Drag == null && c is Slider or ScrollView)
                {
                    hit.Drag = c;
                }

                if (hit.Scroll == null && c is ScrollView scroll)
                {
                    hit.Scroll = scroll;
                }
            }

            if (t.GameObject == root)
            {
                break;
            }
        }

        return hit;
    }

    private static void WalkTree<TVisitor>(GameObject obj, in Rect parentRect, in Rect clip, ref TVisitor visitor)
        where TVisitor : IUiVisitor
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            return;
        }

        RectTransform? rectTransform = null;
        var components = obj.components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            if (c is Canvas)
            {
                return;
            }

            if (rectTransform == null && c is RectTransform r)
            {
                rectTransform = r;
            }
        }

        var rect = rectTransform?.ComputeRect(parentRect) ?? parentRect;
        if (!visitor.Visit(obj, rect, clip))
        {
            return;
        }

        var childClip = rectTransform is { Clips: true } ? clip.Intersect(rect) : clip;
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            WalkTree(obj.Transform.GetChild(i).GameObject, rect, childClip, ref visitor);
        }
    }

    private void EnsureSorted()
    {
        if (!orderChanged)
        {
            return;
        }

        orderChanged = false;

        // Insertion sort: a handful of canvases, usually in order already, and no allocation.
        var list = CanvasList;
        for (var i = 1; i < list.Count; i++)
        {
            var c = list[i];
            var j = i - 1;
            while (j >= 0 && DrawsAfter(list[j], c))
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = c;
        }
    }

    private static bool DrawsAfter(Canvas a, Canvas b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder > b.SortingOrder : a.RegistrationOrder > b.RegistrationOrder;

    private static bool IsRaycastTarget(GameObject obj, in Rect rect, Vector2 point)
    {
        var components = obj.components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            switch (c)
            {
                case Image { RaycastTarget: true }:
                case Selectable:
                    if (rect.Contains(point))
                    {
                        return true;
                    }

                    break;
                case ScrollView scroll:
                    if (scroll.ViewportRect.Contains(point))
                    {
                        return true;
                    }

                    break;
            }
        }

        return false;
    }

    private struct PointerHit
    {
        public GameObject? Target;
        public Canvas? Canvas;
        public Selectable? Press;
        public Component? Drag;
        public ScrollView? Scroll;
    }

    private struct HitVisitor : IUiVisitor
    {
        public Vector2 Point;
        public GameObject? Hit;

        public bool Visit(GameObject obj, in Rect rect, in Rect clip)
        {
            // Nothing below a clip that misses the point can be hit.
            if (!clip.Contains(Point))
            {
                return false;
            }

            if (IsRaycastTarget(obj, rect, Point))
            {
                Hit = obj;
            }

            return true;
        }
    }
}
