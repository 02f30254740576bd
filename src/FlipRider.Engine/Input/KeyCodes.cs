namespace FlipRider.Engine.Input;

/// <summary>
/// Keyboard keys by number, for bindings: printable keys are their upper-case character, the others
/// count from 256 (the numbering most window libraries share, so a host passes its codes through).
/// </summary>
public static class KeyCodes
{
    public const int Count = 349;

    public const int Space = 32;
    public const int Escape = 256;
    public const int Enter = 257;
    public const int Tab = 258;
    public const int Backspace = 259;
    public const int Delete = 261;
    public const int Right = 262;
    public const int Left = 263;
    public const int Down = 264;
    public const int Up = 265;
    public const int F1 = 290;
    public const int F11 = 300;
    public const int KeypadEnter = 335;
    public const int LeftShift = 340;
    public const int LeftControl = 341;
    public const int LeftAlt = 342;
    public const int RightShift = 344;
    public const int RightControl = 345;
    public const int RightAlt = 346;

    public static int Letter(char c) => char.ToUpperInvariant(c);

    /// <summary>The code of each of the engine's <see cref="Key"/>s, so a key set by a script or a test holds its binding too.</summary>
    public static int Of(Key key) => key switch
    {
        Key.LeftArrow => Left,
        Key.RightArrow => Right,
        Key.UpArrow => Up,
        Key.DownArrow => Down,
        Key.Space => Space,
        Key.Enter => Enter,
        Key.Escape => Escape,
        Key.Backspace => Backspace,
        Key.Tab => Tab,
        Key.LeftShift => LeftShift,
        Key.LeftControl => LeftControl,
        Key.P or Key.R or Key.M or Key.N or Key.A or Key.D or Key.S or Key.W => Letter(key.ToString()[0]),
        Key.F11 => F11,
        _ => 0,
    };

    public static string Name(int code) => code switch
    {
        Space => "Space",
        39 => "'",
        >= 44 and <= 57 or 59 or 61 or (>= 65 and <= 93) or 96 => ((char)code).ToString(),
        Escape => "Esc",
        Enter => "Enter",
        Tab => "Tab",
        Backspace => "Backspace",
        260 => "Insert",
        Delete => "Delete",
        Right => "Right arrow",
        Left => "Left arrow",
        Down => "Down arrow",
        Up => "Up arrow",
        266 => "Page up",
        267 => "Page down",
        268 => "Home",
        269 => "End",
        280 => "Caps lock",
        284 => "Pause",
        >= F1 and <= 314 => "F" + (code - F1 + 1),
        >= 320 and <= 329 => "Keypad " + (code - 320),
        330 => "Keypad .",
        331 => "Keypad /",
        332 => "Keypad *",
        333 => "Keypad -",
        334 => "Keypad +",
        KeypadEnter => "Keypad Enter",
        LeftShift => "Left Shift",
        LeftControl => "Left Ctrl",
        LeftAlt => "Left Alt",
        RightShift => "Right Shift",
        RightControl => "Right Ctrl",
        RightAlt => "Right Alt",
        348 => "Menu",
        _ => "Key " + code,
    };
}
