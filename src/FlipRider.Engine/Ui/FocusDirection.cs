namespace FlipRider.Engine.Ui;

/// <summary>A move of the keyboard or gamepad focus, as on the screen.</summary>
public enum FocusDirection
{
    Up,
    Down,
    Left,
    Right,
}
