using System.Numerics;

namespace FlipRider.Engine.Ui;

/// <summary>Keyboard and gamepad focus: the host moves it from the arrows or d-pad and presses it with Enter or A.</summary>
public sealed partial class UiSystem
{
    private readonly List<Button> focusable = new();
    private readonly List<Vector2> focusCentres = new();
    private readonly List<Vector2> focusHalfSizes = new();
    private Button? focused;

    /// <summary>Added to the cost of a button outside the beam, so any button inside it is preferred.</summary>
    private const float BeamMiss = 100000f;

    /// <summary>The button that Enter presses; null when none is focused or it has gone inactive.</summary>
    public Button? FocusedButton
    {
        get => focused is { IsActiveAndEnabled: true } ? focused : null;
        set => focused = value;
    }

    /// <summary>
    /// Moves the focus to the nearest interactable button that can be pressed with the pointer
    /// (shown, not covered, not clipped away) in that direction, by rect centres on the screen;
    /// aligned buttons win over nearer ones off to the side. With nothing focused it focuses the first
    /// such button of the topmost canvas. False if the focus did not move.
    /// </summary>
    public bool MoveFocus(FocusDirection direction)
    {
        CollectFocusable();
        if (focusable.Count == 0)
        {
            return false;
        }

        var from = FocusedButton is { } current ? focusable.IndexOf(current) : -1;
        if (from < 0)
        {
            focused = focusable[0];
            return true;
        }

        // Screen pixels, y down.
        var dir = direction switch
        {
            FocusDirection.Up => new Vector2(0, -1),
            FocusDirection.Down => new Vector2(0, 1),
            FocusDirection.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        var best = -1;
        var bestCost = float.MaxValue;
        for (var i = 0; i < focusable.Count; i++)
        {
            var d = focusCentres[i] - focusCentres[from];
            var along = Vector2.Dot(d, dir);
            if (i == from || along <= 0.5f)
            {
                continue;
            }

            // A button in the focused one's beam (their sides overlap across the move) is straight ahead:
            // the nearest such wins, so a row just below is not skipped for one further down in line.
            var across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            var spans = MathF.Abs(focusHalfSizes[i].X * dir.Y - focusHalfSizes[i].Y * dir.X) +
                MathF.Abs(focusHalfSizes[from].X * dir.Y - focusHalfSizes[from].Y * dir.X);
            var cost = across < spans ? along + (0.5f * across) : BeamMiss + along + (2f * across);
            if (cost < bestCost)
            {
                bestCost = cost;
                best = i;
            }
        }

        if (best < 0)
        {
            return false;
        }

        focused = focusable[best];
        return true;
    }

    /// <summary>Whether the pointer at the button's centre would press it: shown, interactable, not covered, not clipped away.</summary>
    public bool IsReachable(Button button)
    {
        if (!button.IsActiveAndEnabled || !button.Interactable || button.GetComponent<RectTransform>() is not { } rect)
        {
            return false;
        }

        Canvas? canvas = null;
        for (var t = button.Transform; t != null && canvas == null; t = t.Parent)
        {
            canvas = t.GameObject.GetComponent<Canvas>();
        }

        return canvas != null && HitTest(canvas.CanvasToScreen(rect.GetRect().Center)).Press == button;
    }

    /// <summary>Presses the focused button; true if its actions ran.</summary>
    public bool PressFocused() => FocusedButton is { } button && button.Press();

    private void CollectFocusable()
    {
        focusable.Clear();
        focusCentres.Clear();
        focusHalfSizes.Clear();
        EnsureSorted();
        for (var i = CanvasList.Count - 1; i >= 0; i--)
        {
            var visitor = new FocusVisitor { Owner = this, Canvas = CanvasList[i] };
            Walk(CanvasList[i], ref visitor);
        }
    }

    private struct FocusVisitor : IUiVisitor
    {
        public UiSystem Owner;
        public Canvas Canvas;

        public bool Visit(GameObject obj, in Rect rect, in Rect clip)
        {
            if (obj.GetComponent<Button>() is not { Interactable: true, IsActiveAndEnabled: true } button)
            {
                return true;
            }

            // Reachable means the pointer at its centre would press it: nothing covers it and no clip hides it.
            var centre = Canvas.CanvasToScreen(rect.Center);
            if (Owner.HitTest(centre).Press == button)
            {
                Owner.focusable.Add(button);
                Owner.focusCentres.Add(centre);
                var corner = Canvas.CanvasToScreen(new Vector2(rect.X + rect.Width, rect.Y + rect.Height));
                Owner.focusHalfSizes.Add(Vector2.Abs(corner - centre));
            }

            return true;
        }
    }
}
