using FlipRider.Engine.Input;
using Raylib_cs;

namespace FlipRider.Desktop;

/// <summary>
/// Reads the keyboard, mouse and gamepad 0 into the engine's input: the keys the menus read through
/// <see cref="ControlMap"/>, and every key and pad control by number for the game's bindings; held states,
/// and the presses since the last frame as events, so a tap shorter than a frame counts.
/// </summary>
internal sealed class DeviceInput
{
    private const int Pad = 0;
    private const int KeyboardKeyCount = 512;

    private readonly bool[] tapped = new bool[KeyboardKeyCount];

    private readonly Key[] allKeys = Enum.GetValues<Key>();
    private readonly bool[] keyHeld = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] triggerRestsAtMinusOne = new bool[2];
    private bool focused = true;

    public DeviceInput()
    {
        PointerEvents.Install();
    }

    public void Sample(InputState input)
    {
        TakeKeyPresses();
        var (presses, releases) = PointerEvents.Take();

        // A window in the background hears nothing: let go of everything once, so no control sticks on.
        if (!Raylib.IsWindowFocused())
        {
            if (focused)
            {
                input.ReleaseAll();
                focused = false;
            }

            input.SetPointer(Raylib.GetMousePosition(), false);
            input.ScrollDelta = 0;
            return;
        }

        focused = true;
        var pad = Raylib.IsGamepadAvailable(Pad);
        SampleKeys(input, pad);
        SamplePad(input, pad);
        input.SetPointer(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
        for (var i = 0; i < presses; i++)
        {
            input.PressPointer();
        }

        for (var i = 0; i < releases; i++)
        {
            input.ReleasePointer();
        }

        input.ScrollDelta = Raylib.GetMouseWheelMove();
    }

    /// <summary>Raylib queues every key press of the frame, also one already let go: those are the taps.</summary>
    private void TakeKeyPresses()
    {
        Array.Clear(tapped);
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            if (key > 0 && key < KeyboardKeyCount)
            {
                tapped[key] = true;
            }
        }
    }

    private bool Down(KeyboardKey key) => tapped[(int)key] || Raylib.IsKeyDown(key);

    /// <summary>Alt+Enter belongs to the window (full screen), so the game does not see that Enter.</summary>
    private static bool AltHeld => Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);

    private void SampleKeys(InputState input, bool pad)
    {
        Array.Clear(keyHeld);
        var alt = AltHeld;
        foreach (var (device, game) in ControlMap.Keys)
        {
            if (Raylib.IsKeyDown(device))
            {
                keyHeld[(int)game] = true;
            }

            if (tapped[(int)device] && !(alt && game == Key.Enter))
            {
                input.PressKey(game);
            }
        }

        if (alt)
        {
            keyHeld[(int)Key.Enter] = false;
        }

        foreach (var key in allKeys)
        {
            input.SetKey(key, keyHeld[(int)key]);
            input.SetPadKey(key, false);
        }

        // Every key by number, for the bindings (the window library numbers keys as the engine does).
        for (var code = 1; code < KeyCodes.Count; code++)
        {
            var enter = code is KeyCodes.Enter or KeyCodes.KeypadEnter;
            input.SetRawKey(code, Raylib.IsKeyDown((KeyboardKey)code) && !(alt && enter));
            if (tapped[code] && !(alt && enter))
            {
                input.PressRawKey(code);
            }
        }

        if (pad)
        {
            foreach (var (device, game) in ControlMap.PadKeys)
            {
                if (Raylib.IsGamepadButtonDown(Pad, device))
                {
                    input.SetPadKey(game, true);
                }
            }
        }
    }

    private void SamplePad(InputState input, bool pad)
    {
        input.SetPadConnected(pad);
        if (!pad)
        {
            return;
        }

        foreach (var (device, button) in ControlMap.PadButtons)
        {
            input.SetPadButton(button, Raylib.IsGamepadButtonDown(Pad, device));
        }

        var t = ControlMap.StickThreshold;
        var x = Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX);
        var y = Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY);
        input.SetPadButton(PadButton.LeftStickLeft, x < -t);
        input.SetPadButton(PadButton.LeftStickRight, x > t);
        input.SetPadButton(PadButton.LeftStickUp, y < -t);
        input.SetPadButton(PadButton.LeftStickDown, y > t);
        input.SetPadButton(PadButton.LeftTrigger, TriggerTravel(0, Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftTrigger)) > ControlMap.TriggerThreshold);
        input.SetPadButton(PadButton.RightTrigger, TriggerTravel(1, Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightTrigger)) > ControlMap.TriggerThreshold);
    }

    /// <summary>
    /// 0 released to 1 fully pulled. Most drivers report a trigger from -1 at rest to 1, some from 0
    /// until it is first touched; once -1 has been seen the axis is read as the first kind.
    /// </summary>
    private float TriggerTravel(int control, float raw)
    {
        if (raw < -0.5f)
        {
            triggerRestsAtMinusOne[control] = true;
        }

        var travel = triggerRestsAtMinusOne[control] ? (raw + 1f) / 2f : raw;
        return travel < 0.05f ? 0f : Math.Min(travel, 1f);
    }
}
