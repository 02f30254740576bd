using FlipRider.Engine.Input;
using Raylib_cs;

namespace FlipRider.Desktop;

/// <summary>
/// Reads the keyboard, mouse and gamepad 0 into the engine's input through <see cref="ControlMap"/>:
/// held states, and the presses since the last frame as events, so a tap shorter than a frame counts.
/// </summary>
internal sealed class DeviceInput
{
    private const int Pad = 0;
    private const int KeyboardKeyCount = 512;

    private readonly bool[] tapped = new bool[KeyboardKeyCount];

    private readonly Key[] allKeys = Enum.GetValues<Key>();
    private readonly bool[] keyHeld = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] triggerRestsAtMinusOne = new bool[ControlMap.Riding.Length];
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
        SampleRiding(input, pad);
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

        if (pad)
        {
            foreach (var (device, game) in ControlMap.PadKeys)
            {
                if (Raylib.IsGamepadButtonDown(Pad, device))
                {
                    keyHeld[(int)game] = true;
                }
            }
        }

        foreach (var key in allKeys)
        {
            input.SetKey(key, keyHeld[(int)key]);
        }
    }

    private void SampleRiding(InputState input, bool pad)
    {
        var stickX = pad ? Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX) : 0f;
        for (var i = 0; i < ControlMap.Riding.Length; i++)
        {
            var control = ControlMap.Riding[i];
            var held = false;
            foreach (var key in control.Keys)
            {
                held |= Down(key);
            }

            if (pad)
            {
                foreach (var button in control.PadButtons)
                {
                    held |= Raylib.IsGamepadButtonDown(Pad, button);
                }

                held |= control.StickDirection != 0 && stickX * control.StickDirection > ControlMap.StickThreshold;
            }

            if (!control.IsAxis)
            {
                input.SetButton(control.Name, held);
                continue;
            }

            var value = held ? 1f : 0f;
            if (pad && control.Trigger is { } trigger)
            {
                value = Math.Max(value, TriggerTravel(i, Raylib.GetGamepadAxisMovement(Pad, trigger)));
            }

            input.SetAxis(control.Name, value);
        }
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
