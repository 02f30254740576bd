namespace FlipRider.Engine.Ui;

/// <summary>What a control looks like this frame; the host picks its tint from it.</summary>
public enum UiVisualState
{
    Normal,
    Hovered,
    Pressed,
    Disabled,
    Focused,
}
