namespace FlipRider.Engine.Input;

/// <summary>
/// The controls of a standard gamepad, named by place (the bottom face button is A on most pads). The
/// triggers and the left stick's four directions count as buttons once pushed past half way.
/// </summary>
public enum PadButton
{
    FaceDown,
    FaceRight,
    FaceLeft,
    FaceUp,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    LeftBumper,
    RightBumper,
    LeftTrigger,
    RightTrigger,
    Back,
    Start,
    Guide,
    LeftStickPress,
    RightStickPress,
    LeftStickLeft,
    LeftStickRight,
    LeftStickUp,
    LeftStickDown,
}

public static class PadButtons
{
    public static readonly int Count = Enum.GetValues<PadButton>().Length;

    private static readonly string[] Names =
    [
        "Pad A", "Pad B", "Pad X", "Pad Y", "D-pad up", "D-pad down", "D-pad left", "D-pad right",
        "Pad LB", "Pad RB", "Pad LT", "Pad RT", "Pad Back", "Pad Start", "Pad Guide", "Left stick press",
        "Right stick press", "Left stick left", "Left stick right", "Left stick up", "Left stick down",
    ];

    public static string Name(PadButton button) => (int)button >= 0 && (int)button < Names.Length ? Names[(int)button] : "Pad " + (int)button;
}
