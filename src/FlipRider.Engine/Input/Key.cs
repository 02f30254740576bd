namespace FlipRider.Engine.Input;

/// <summary>The keys the game and its menus read.</summary>
public enum Key
{
    None,
    LeftArrow,
    RightArrow,
    UpArrow,
    DownArrow,
    Space,
    Enter,
    Escape,
    Backspace,
    Tab,
    LeftShift,
    LeftControl,
    P,
    R,
    M,
    N,
    A,
    D,
    S,
    W,
    F11,
}
