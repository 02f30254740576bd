using FlipRider.Engine.Input;
using Raylib_cs;

namespace FlipRider.Desktop;

/// <summary>
/// The device controls the menus hear as the engine's keys (the arrows, Enter and Escape for focus), and
/// the pad's buttons by place. The riding controls are the game's bindings, which read every key and pad
/// control by number.
/// </summary>
public static class ControlMap
{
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

    /// <summary>A trigger pulled further than this holds its pad button.</summary>
    public const float TriggerThreshold = 0.05f;

    /// <summary>The pad's buttons by place; the triggers and the stick's directions are read from their axes.</summary>
    public static readonly (GamepadButton Device, PadButton Game)[] PadButtons =
    [
        (GamepadButton.RightFaceDown, PadButton.FaceDown),
        (GamepadButton.RightFaceRight, PadButton.FaceRight),
        (GamepadButton.RightFaceLeft, PadButton.FaceLeft),
        (GamepadButton.RightFaceUp, PadButton.FaceUp),
        (GamepadButton.LeftFaceUp, PadButton.DpadUp),
        (GamepadButton.LeftFaceDown, PadButton.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DpadLeft),
        (GamepadButton.LeftFaceRight, PadButton.DpadRight),
        (GamepadButton.LeftTrigger1, PadButton.LeftBumper),
        (GamepadButton.RightTrigger1, PadButton.RightBumper),
        (GamepadButton.MiddleLeft, PadButton.Back),
        (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.Middle, PadButton.Guide),
        (GamepadButton.LeftThumb, PadButton.LeftStickPress),
        (GamepadButton.RightThumb, PadButton.RightStickPress),
    ];

    /// <summary>Window keys handled by the host itself, not the game.</summary>
    public const string FullscreenKeys = "F11 or Alt+Enter";

    /// <summary>The table in words, for --help and the README.</summary>
    public static string Describe() => """
        controls (the defaults; Settings > Controls binds other keys and pad buttons):
          Gas           Right arrow, D; gamepad right trigger or A
          Brake         Left arrow, A; gamepad left trigger or X
          LeanBack      Up arrow, W; gamepad d-pad left or left stick left
          LeanForward   S; gamepad d-pad right or left stick right
          Pause         Escape, P; gamepad Start
          Gas + Brake   Down arrow; gamepad d-pad down (throttle and brake at once: no wheel locks)
          back          Escape; gamepad B or Start (closes a panel, resumes from pause)
          menus         arrow keys or d-pad move the focus, Enter or gamepad A presses, mouse clicks
          full screen   F11 or Alt+Enter
        """;
}
