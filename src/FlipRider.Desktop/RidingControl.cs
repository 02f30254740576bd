using Raylib_cs;

namespace FlipRider.Desktop;

/// <summary>
/// One riding control: the keys and pad buttons that hold it, the pad trigger that drives it (axes),
/// and the left stick's direction that holds it (buttons: -1 left, +1 right, 0 none).
/// </summary>
public sealed record RidingControl(
    string Name,
    bool IsAxis,
    KeyboardKey[] Keys,
    GamepadButton[] PadButtons,
    GamepadAxis? Trigger,
    int StickDirection);
