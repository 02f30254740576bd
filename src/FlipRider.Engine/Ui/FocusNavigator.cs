using System.Numerics;
using FlipRider.Engine.Input;

namespace FlipRider.Engine.Ui;

/// <summary>
/// A scene's buttons by keyboard and gamepad (the host maps the d-pad to the arrows, A to Enter and B to
/// Escape): the first arrow or Enter shows the focus on the first reachable button of
/// <see cref="PreferredFocus"/>, arrows move it between the buttons the pointer could press, Enter presses
/// the focused one, Escape presses the first shown of <see cref="EscapeButtons"/>. Once a key has been used
/// the focus stays visible: when its button goes away (a panel closed) it goes back to the button pressed
/// to open that panel, if that is reachable again, else to the preferred focus. While <see cref="Blocked"/>
/// says so (a loading screen, riding) nothing reacts and no focus is shown.
/// </summary>
public sealed class FocusNavigator : Component
{
    private const int OpenerLimit = 16;

    private static readonly (Key Key, FocusDirection Direction)[] Arrows =
    [
        (Key.UpArrow, FocusDirection.Up),
        (Key.DownArrow, FocusDirection.Down),
        (Key.LeftArrow, FocusDirection.Left),
        (Key.RightArrow, FocusDirection.Right),
    ];

    /// <summary>Buttons pressed by Enter, newest last: where the focus goes back to when a panel closes.</summary>
    private readonly List<Button> openers = new();

    /// <summary>What Escape presses, most specific first.</summary>
    public List<Button> EscapeButtons { get; } = new();

    /// <summary>Where the focus goes when there is none, in order of preference.</summary>
    public List<Button> PreferredFocus { get; } = new();

    /// <summary>True while the keys belong to something else; checked every frame.</summary>
    public Func<bool>? Blocked { get; set; }

    /// <summary>How far (canvas units) an arrow scrolls a list when no button lies that way in view.</summary>
    public float ScrollStep { get; set; } = 170f;

    /// <summary>An arrow or Enter has been used, so the focus is shown.</summary>
    public bool UsingKeys { get; private set; }

    private static UiSystem Ui => Runtime.Current.Ui;

    protected internal override void OnFrameStep()
    {
        var ui = Ui;
        if (Blocked?.Invoke() == true)
        {
            ui.FocusedButton = null;
            openers.Clear();
            return;
        }

        if (ui.FocusedButton is { } focused && !ui.IsReachable(focused))
        {
            ui.FocusedButton = null;
        }

        foreach (var (key, direction) in Arrows)
        {
            if (Controls.GetKeyDown(key))
            {
                Move(direction);
            }
        }

        if (Controls.GetKeyDown(Key.Enter))
        {
            UsingKeys = true;
            if (ui.FocusedButton is not { } button)
            {
                FocusPreferred();
            }
            else
            {
                Remember(button);
                ui.PressFocused();
            }
        }

        if (Controls.GetKeyDown(Key.Escape))
        {
            foreach (var button in EscapeButtons)
            {
                if (button.Interactable && button.IsActiveAndEnabled)
                {
                    button.Press();
                    break;
                }
            }
        }

        if (UsingKeys && ui.FocusedButton == null && Blocked?.Invoke() != true)
        {
            FocusPreferred();
        }
    }

    protected internal override void OnDisabled()
    {
        openers.Clear();
    }

    private void Remember(Button button)
    {
        if (openers.Count > 0 && openers[^1] == button)
        {
            return;
        }

        if (openers.Count == OpenerLimit)
        {
            openers.RemoveAt(0);
        }

        openers.Add(button);
    }

    private void Move(FocusDirection direction)
    {
        UsingKeys = true;
        var ui = Ui;
        if (ui.FocusedButton is not { } from)
        {
            FocusPreferred();
            return;
        }

        var scroll = direction is FocusDirection.Up or FocusDirection.Down ? ScrollViewAbove(from.GameObject) : null;
        var moved = ui.MoveFocus(direction);
        if (scroll == null || (moved && ScrollViewAbove(ui.FocusedButton!.GameObject) == scroll))
        {
            return;
        }

        // Leaving a list that still has rows that way: it scrolls one row on and the focus follows into it.
        // Rows taller than a step take more, shorter steps while the button it started from is still in
        // view; when none of the list's buttons comes into view by then, the list stays one step on and
        // the focus leaves it as after that step.
        var step = new Vector2(0, direction == FocusDirection.Down ? ScrollStep : -ScrollStep);
        if (scroll.ScrollBy(step) == Vector2.Zero)
        {
            return;
        }

        var oneStep = scroll.Content!.AnchoredPosition;
        ui.FocusedButton = from;
        if (ui.MoveFocus(direction) && ScrollViewAbove(ui.FocusedButton!.GameObject) == scroll)
        {
            return;
        }

        while (scroll.ScrollBy(step / 2) != Vector2.Zero && ui.IsReachable(from))
        {
            ui.FocusedButton = from;
            if (ui.MoveFocus(direction) && ScrollViewAbove(ui.FocusedButton!.GameObject) == scroll)
            {
                return;
            }
        }

        scroll.Content.AnchoredPosition = oneStep;
        ui.FocusedButton = from;
        ui.MoveFocus(direction);
    }

    private void FocusPreferred()
    {
        var ui = Ui;

        // The newest opener shown again wins; the ones after it belonged to panels that are gone.
        for (var i = openers.Count - 1; i >= 0; i--)
        {
            if (ui.IsReachable(openers[i]))
            {
                ui.FocusedButton = openers[i];
                openers.RemoveRange(i, openers.Count - i);
                return;
            }
        }

        // A preferred button scrolled out of its list is brought back into view, or the keys could never
        // reach a list whose shown rows hold no button.
        foreach (var button in PreferredFocus)
        {
            if (ui.IsReachable(button) || (ScrollIntoView(button) && ui.IsReachable(button)))
            {
                ui.FocusedButton = button;
                return;
            }
        }

        ui.FocusedButton = null;
        ui.MoveFocus(FocusDirection.Down);
    }

    /// <summary>Scrolls the list holding a shown, pressable button until the button lies inside its viewport.</summary>
    private static bool ScrollIntoView(Button button)
    {
        if (!button.IsActiveAndEnabled || !button.Interactable || ScrollViewAbove(button.GameObject) is not { } scroll
            || button.GetComponent<RectTransform>() is not { } rect)
        {
            return false;
        }

        // The whole row item the button sits in, when it fits: a slot's title stays in view with its button.
        var view = scroll.ViewportRect;
        var r = rect.GetRect();
        for (var t = button.Transform.Parent; t != null && t != scroll.Content?.Transform; t = t.Parent)
        {
            if (t.GameObject.GetComponent<RectTransform>()?.GetRect() is { } outer && outer.Width <= view.Width && outer.Height <= view.Height)
            {
                r = outer;
            }
        }

        var delta = Vector2.Zero;
        if (r.YMax > view.YMax)
        {
            delta.Y = view.YMax - r.YMax;
        }
        else if (r.YMin < view.YMin)
        {
            delta.Y = view.YMin - r.YMin;
        }

        if (r.XMax > view.XMax)
        {
            delta.X = view.XMax - r.XMax;
        }
        else if (r.XMin < view.XMin)
        {
            delta.X = view.XMin - r.XMin;
        }

        return delta != Vector2.Zero && scroll.ScrollBy(delta) != Vector2.Zero;
    }

    private static ScrollView? ScrollViewAbove(GameObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<ScrollView>() is { } scroll)
            {
                return scroll;
            }
        }

        return null;
    }
}
