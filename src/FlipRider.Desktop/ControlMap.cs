using FlipRider.Engine.Input;
using Raylib_cs;

namespace FlipRider.Desktop;

/// <summary>
/// Every device control the game hears, in one table. Keys go to the engine's keys (the menus read
/// the arrows, Enter and Escape for focus); the riding controls go to named axes and buttons.
/// </summary>
public static class ControlMap
{
    public const string Gas = "Gas";
    public const string Brake = "Brake";
    public const string LeanBack = "LeanBack";
    public const string LeanForward = "LeanForward";

    /// <summary>A stick pushed further than this counts as a press.</summary>
    public const float StickThreshold = 0.5f;

    /// <summary>Keyboard keys passed through as the engine's keys.</summary>
    public static readonly (KeyboardKey Device, Key Game)[] Keys =
    [
        (KeyboardKey.Left, Key.LeftArrow),
        (KeyboardKey.Right, Key.RightArrow),
        (KeyboardKey.Up, Key.UpArrow),
        (KeyboardKey.Down, Key.DownArrow),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.LeftShift, Key.LeftShift),
        (KeyboardKey.RightShift, Key.LeftShift),
        (KeyboardKey.LeftControl, Key.LeftControl),
        (KeyboardKey.RightControl, Key.LeftControl),
        (KeyboardKey.P, Key.P),
        (KeyboardKey.R, Key.R),
        (KeyboardKey.M, Key.M),
        (KeyboardKey.N, Key.N),
        (KeyboardKey.A, Key.A),
        (KeyboardKey.D, Key.D),
        (KeyboardKey.S, Key.S),
        (KeyboardKey.W, Key.W),
        (KeyboardKey.F11, Key.F11),
    ];

    /// <summary>Gamepad buttons that act as keys: the d-pad moves menu focus, A confirms, Start and B go back.</summary>
    public static readonly (GamepadButton Device, Key Game)[] PadKeys =
    [
        (GamepadButton.LeftFaceUp, Key.UpArrow),
        (GamepadButton.LeftFaceDown, Key.DownArrow),
        (GamepadButton.LeftFaceLeft, Key.LeftArrow),
        (GamepadButton.LeftFaceRight, Key.RightArrow),
        (GamepadButton.RightFaceDown, Key.Enter),
        (GamepadButton.RightFaceRight, Key.Escape),
        (GamepadButton.MiddleRight, Key.Escape),
    ];

    /// <summary>The riding controls. Gas and Brake are axes (0 or 1 from keys, the trigger's travel from a pad).</summary>
    public static readonly RidingControl[] Riding =
    [
        new(Gas, IsAxis: true, [KeyboardKey.Right, KeyboardKey.D], [GamepadButton.RightFaceDown, GamepadButton.RightTrigger2], GamepadAxis.RightTrigger, StickDirection: 0),
        new(Brake, IsAxis: true, [KeyboardKey.Left, KeyboardKey.A], [GamepadButton.RightFaceLeft, GamepadButton.LeftTrigger2], GamepadAxis.LeftTrigger, StickDirection: 0),
        new(LeanBack, IsAxis: false, [KeyboardKey.Up, KeyboardKey.W], [GamepadButton.LeftFaceLeft], Trigger: null, StickDirection: -1),
        // Not the down arrow: the game reads that key itself as throttle and brake together.
        new(LeanForward, IsAxis: false, [KeyboardKey.S], [GamepadButton.LeftFaceRight], Trigger: null, StickDirection: +1),
    ];

    /// <summary>Window keys handled by the host itself, not the game.</summary>
    public const string FullscreenKeys = "F11 or Alt+Enter";

    /// <summary>The table in words, for --help and the README.</summary>
    public static string Describe() => """
        controls:
          Gas           Right arrow, D; gamepad right trigger or A
          Brake         Left arrow, A; gamepad left trigger or X
          LeanBack      Up arrow, W; gamepad left stick or d-pad left
          LeanForward   S; gamepad left stick or d-pad right
          Gas + Brake   Down arrow; gamepad d-pad down (throttle and brake at once: no wheel locks)
          Escape        Escape; gamepad Start or B (the game decides: pause, back)
          P             P (the game decides)
          menus         arrow keys or d-pad move the focus, Enter or gamepad A presses, mouse clicks
          full screen   F11 or Alt+Enter
        """;
}
