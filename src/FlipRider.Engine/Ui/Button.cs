namespace FlipRider.Engine.Ui;

/// <summary>
/// A control that runs its click actions when pressed and released under the pointer, or when
/// <see cref="Press"/> is called (tests, scripted clicks, the focused button's Enter).
/// </summary>
public sealed class Button : Selectable
{
    private ClickEvent onClick = new();

    /// <summary>The click actions. Assigning another button's event shares its list of actions.</summary>
    public ClickEvent OnClick
    {
        get => onClick;
        set => onClick = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Corner radius of the button's picture (canvas units), so the focus outline follows its shape; half the short side is a pill or a circle.</summary>
    public float CornerRadius { get; set; }

    /// <summary>
    /// Runs the click actions if the button is interactable and active, and not under a cover that takes
    /// all input (<see cref="UiSystem.Modal"/>); true if they ran.
    /// </summary>
    public bool Press()
    {
        if (!Interactable || !IsActiveAndEnabled || !GameObject.Runtime.Ui.AllowsPress(GameObject))
        {
            return false;
        }

        onClick.Invoke();
        return true;
    }
}
