using FlipRider.Engine;
using FlipRider.Engine.Ui;

namespace FlipRider.Game.Content.Scenes;

/// <summary>
/// Puts the keyboard focus on a popup's first button when the popup shows while the keys are in use,
/// so Enter answers the popup rather than a button it left reachable behind it (the top bar's back).
/// </summary>
public sealed class FocusWhenShown : Component
{
    public FocusNavigator? keys;

    /// <summary>In order of preference; the first that can be pressed gets the focus.</summary>
    public List<Button> buttons = new();

    // The popup's buttons come alive after its own hooks, so the focus is given a moment later.
    protected override void OnEnabled() => CallLater(Focus, 0f);

    private void Focus()
    {
        if (keys is not { UsingKeys: true })
        {
            return;
        }

        var ui = Runtime.Current.Ui;
        foreach (var button in buttons)
        {
            if (button.IsActiveAndEnabled && button.Interactable)
            {
                ui.FocusedButton = button;
                return;
            }
        }
    }
}
