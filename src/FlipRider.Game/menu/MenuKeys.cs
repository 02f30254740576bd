using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Input;
using FlipRider.Engine.Ui;

namespace FlipRider.Game.Menu;

/// <summary>
/// The menu by keyboard and gamepad (the host maps the d-pad to the arrows, A to Enter and B to Escape):
/// arrows move the focus between the buttons the pointer could press, Enter presses the focused one,
/// Escape presses the first shown of <see cref="escapeButtons"/> (a popup's close, then back, then quit).
/// Once a key has been used the focus stays visible: when its button goes away it moves to the first
/// reachable button of <see cref="preferredFocus"/>. Nothing reacts while the loading panel is up.
/// </summary>
public sealed class MenuKeys : Component
{
    private static readonly (Key Key, FocusDirection Direction)[] Arrows =
    [
        (Key.UpArrow, FocusDirection.Up),
        (Key.DownArrow, FocusDirection.Down),
        (Key.LeftArrow, FocusDirection.Left),
        (Key.RightArrow, FocusDirection.Right),
    ];

    public MainManager? manager;

    /// <summary>What Escape presses, most specific first.</summary>
    public List<Button> escapeButtons = new();

    /// <summary>Where the focus goes when there is none, in order of preference.</summary>
    public List<Button> preferredFocus = new();

    /// <summary>How far (canvas units) an arrow scrolls a list when no button lies that way in view.</summary>
    public float scrollStep = 170f;

    private bool usingKeys;

    private static UiSystem Ui => Runtime.Current.Ui;

    protected override void OnFrameStep()
    {
        var ui = Ui;
        if (manager is { IsLoadingScene: true })
        {
            ui.FocusedButton = null;
            return;
        }

        if (ui.FocusedButton is { } focused && !IsReachable(focused))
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
            usingKeys = true;
            if (ui.FocusedButton == null)
            {
                FocusPreferred();
            }
            else
            {
                ui.PressFocused();
            }
        }

        if (Controls.GetKeyDown(Key.Escape))
        {
            foreach (var button in escapeButtons)
            {
                if (button.Interactable && button.IsActiveAndEnabled)
                {
                    button.Press();
                    break;
                }
            }
        }

        if (usingKeys && ui.FocusedButton == null && manager is not { IsLoadingScene: true })
        {
            FocusPreferred();
        }
    }

    /// <summary>Whether the pointer at the button's centre would press it: shown, not covered, not clipped away.</summary>
    public static bool IsReachable(Button button)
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

        if (canvas == null)
        {
            return false;
        }

        var target = Ui.Raycast(canvas.CanvasToScreen(rect.GetRect().Center));
        for (var t = target?.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
            {
                if (c is Selectable { IsActiveAndEnabled: true } control)
                {
                    return control == button;
                }
            }
        }

        return false;
    }

    private void Move(FocusDirection direction)
    {
        usingKeys = true;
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
        if (scroll.ScrollBy(new Vector2(0, direction == FocusDirection.Down ? scrollStep : -scrollStep)) != Vector2.Zero)
        {
            ui.FocusedButton = from;
            ui.MoveFocus(direction);
        }
    }

    private void FocusPreferred()
    {
        var ui = Ui;
        foreach (var button in preferredFocus)
        {
            if (IsReachable(button))
            {
                ui.FocusedButton = button;
                return;
            }
        }

        ui.FocusedButton = null;
        ui.MoveFocus(FocusDirection.Down);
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
