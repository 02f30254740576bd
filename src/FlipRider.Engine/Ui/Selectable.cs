using FlipRider.Engine.Rendering;

namespace FlipRider.Engine.Ui;

/// <summary>
/// A control the pointer can press: a <see cref="Button"/>, <see cref="Slider"/> or <see cref="VirtualButton"/>.
/// Its rect is a raycast target of its own (no Image needed); a press on a raycast-target child goes to it.
/// The host tints <see cref="TargetGraphic"/> by the colour of <see cref="State"/>.
/// </summary>
public abstract class Selectable : Component
{
    private bool interactable = true;

    private protected Selectable()
    {
    }

    /// <summary>A control that is not interactable still takes the pointer (nothing under it is pressed) but does nothing.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value)
            {
                return;
            }

            interactable = value;
            OnInteractableChanged();
        }
    }

    /// <summary>The image the host tints by state; usually the control's own.</summary>
    public Image? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;

    public Color HoverColor { get; set; } = new(0.96f, 0.96f, 0.96f);

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color FocusedColor { get; set; } = new(0.96f, 0.96f, 0.96f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>This frame's look, from the UI system's pointer and focus.</summary>
    public UiVisualState State => !interactable ? UiVisualState.Disabled : GameObject.Runtime.Ui.StateOf(this);

    /// <summary>The tint of the current state.</summary>
    public Color StateColor => State switch
    {
        UiVisualState.Hovered => HoverColor,
        UiVisualState.Pressed => PressedColor,
        UiVisualState.Focused => FocusedColor,
        UiVisualState.Disabled => DisabledColor,
        _ => NormalColor,
    };

    /// <summary>Whether this control shows as pressed while the pointer that pressed it is elsewhere.</summary>
    internal virtual bool StaysPressedOffTarget => false;

    private protected virtual void OnInteractableChanged()
    {
    }
}
