using System.Numerics;

namespace FlipRider.Engine.Input;

/// <summary>
/// Everything the game reads of its controls, sampled once at the start of a frame:
/// keys, named buttons and axes (mapped from devices by the host), the on-screen virtual buttons,
/// and the pointer. Tests press them directly.
/// <para>Besides the held state the host reports presses and releases as events: a key or button pressed
/// and let go between two samples (a tap, or a slow frame) still counts. A tapped key is held and down for
/// that one frame and up the next; a pointer pressed and released between samples is both pressed and
/// released in that frame, which the UI turns into a click.</para>
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] keys = new bool[KeyCount];
    private readonly bool[] previousKeys = new bool[KeyCount];
    private readonly bool[] heldKeys = new bool[KeyCount];
    private readonly bool[] tappedKeys = new bool[KeyCount];
    private readonly bool[] downKeys = new bool[KeyCount];
    private readonly bool[] padKeys = new bool[KeyCount];

    // Every key and pad control by number, for bindings: set by the host, promoted at the sample.
    private readonly bool[] rawKeysNext = new bool[KeyCodes.Count];
    private readonly bool[] rawKeysTapped = new bool[KeyCodes.Count];
    private readonly bool[] rawKeys = new bool[KeyCodes.Count];
    private readonly bool[] rawKeysDown = new bool[KeyCodes.Count];
    private readonly bool[] padNext = new bool[PadButtons.Count];
    private readonly bool[] pad = new bool[PadButtons.Count];
    private readonly bool[] padBefore = new bool[PadButtons.Count];
    private bool padConnectedNext;
    private readonly Dictionary<string, Held> buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Held> virtualButtons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    private readonly List<string> names = new();

    /// <summary>Pointer position in screen pixels, y down.</summary>
    public Vector2 PointerPosition { get; set; }

    public bool PointerHeld { get; private set; }

    public bool PointerPressed { get; private set; }

    public bool PointerReleased { get; private set; }

    /// <summary>
    /// The pointer was held at the end of the last frame, let go and pressed again before this one:
    /// the release comes before the press.
    /// </summary>
    public bool PointerReleasedBeforePress { get; private set; }

    /// <summary>
    /// The player last used the pointer (it moved or pressed), not keys, buttons or axes from a device.
    /// On-screen controls hide while this is false. True until a device is used.
    /// </summary>
    public bool PointerInUse { get; private set; } = true;

    /// <summary>Wheel movement this frame; positive scrolls up.</summary>
    public float ScrollDelta { get; set; }

    private bool pointerHeldNext;
    private bool pointerWasHeld;
    private int pointerPresses;
    private int pointerReleases;
    private Vector2 lastPointerPosition;
    private bool lastPointerKnown;
    private bool deviceUsed;
    private bool blocked;
    private bool blockAsked;

    /// <summary>
    /// While set, the game reads every key, button, axis and on-screen control as let go: something
    /// over the whole window (a video, a dialog) takes the input. Setting it takes effect at once;
    /// clearing it takes effect at the next sample, so the key that closed the cover is not seen again
    /// by what lies under it in the same frame. The pointer stays readable: the UI decides where it goes.
    /// </summary>
    public bool Blocked
    {
        get => blocked;
        set
        {
            blockAsked = value;
            blocked |= value;
        }
    }

    /// <summary>The named controls held by keys and pad buttons; null, and only the host's own names are written.</summary>
    public BindingTable? Bindings { get; set; }

    /// <summary>A gamepad is plugged in (as of this sample).</summary>
    public bool PadConnected { get; private set; }

    /// <summary>The gamepad went away since the last sample: true for this one frame.</summary>
    public bool PadDisconnected { get; private set; }

    // ----- what the game reads -----

    /// <summary>The binding's key or pad control is held this frame.</summary>
    public bool IsHeld(InputBinding binding) => binding.Device switch
    {
        InputDevice.Keyboard => binding.Code > 0 && binding.Code < KeyCodes.Count && rawKeys[binding.Code],
        InputDevice.Gamepad => binding.Code >= 0 && binding.Code < PadButtons.Count && pad[binding.Code],
        _ => false,
    };

    /// <summary>The first key or pad control of <paramref name="device"/> pressed this frame (lowest code first); none if none.</summary>
    public InputBinding FirstPressed(InputDevice device)
    {
        if (device == InputDevice.Keyboard)
        {
            var k = Array.IndexOf(rawKeysDown, true, 1);
            return k > 0 ? InputBinding.Key(k) : InputBinding.None;
        }

        for (var b = 0; b < PadButtons.Count; b++)
        {
            if (pad[b] && !padBefore[b])
            {
                return InputBinding.Pad((PadButton)b);
            }
        }

        return InputBinding.None;
    }

    public bool GetKey(Key key) => !blocked && keys[(int)key];

    public bool GetKeyDown(Key key) => !blocked && downKeys[(int)key];

    public bool GetKeyUp(Key key) => !blocked && !keys[(int)key] && previousKeys[(int)key];

    public bool GetButton(string name) => !blocked && buttons.TryGetValue(name, out var b) && b.Now;

    public bool GetButtonDown(string name) => !blocked && buttons.TryGetValue(name, out var b) && b.Now && !b.Before;

    public bool GetButtonUp(string name) => !blocked && buttons.TryGetValue(name, out var b) && !b.Now && b.Before;

    /// <summary>An axis from -1 to 1 (0 when nobody set it).</summary>
    public float GetAxis(string name) => !blocked && axes.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>An on-screen control held down (by pointer, touch, or a script).</summary>
    public bool GetVirtualButton(string name) => !blocked && virtualButtons.TryGetValue(name, out var b) && b.Now;

    public bool GetVirtualButtonDown(string name) => !blocked && virtualButtons.TryGetValue(name, out var b) && b.Now && !b.Before;

    public bool GetVirtualButtonUp(string name) => !blocked && virtualButtons.TryGetValue(name, out var b) && !b.Now && b.Before;

    /// <summary>A key pressed this frame, read past <see cref="Blocked"/> by the cover that blocks.</summary>
    internal bool GetKeyDownUnblocked(Key key) => downKeys[(int)key];

    /// <summary>Named on-screen controls seen so far (for diagnostics).</summary>
    public int VirtualButtonCount => virtualButtons.Count;

    // ----- what the host and tests write -----

    /// <summary>Held state of a key for the next sample.</summary>
    public void SetKey(Key key, bool held) => heldKeys[(int)key] = held;

    /// <summary>A press of the key since the last sample, whether or not it is still held.</summary>
    public void PressKey(Key key)
    {
        tappedKeys[(int)key] = true;
        deviceUsed = true;
    }

    /// <summary>Held state of a key by number (<see cref="KeyCodes"/>) for the next sample.</summary>
    public void SetRawKey(int code, bool held)
    {
        if (code > 0 && code < KeyCodes.Count)
        {
            rawKeysNext[code] = held;
        }
    }

    /// <summary>A press of a key by number since the last sample, whether or not it is still held.</summary>
    public void PressRawKey(int code)
    {
        if (code > 0 && code < KeyCodes.Count)
        {
            rawKeysTapped[code] = true;
        }
    }

    /// <summary>A gamepad control acting as one of the engine's keys (the d-pad for the menus): a key, but no key's binding.</summary>
    public void SetPadKey(Key key, bool held) => padKeys[(int)key] = held;

    public void SetPadButton(PadButton button, bool held) => padNext[(int)button] = held;

    /// <summary>Whether a gamepad is plugged in, for the next sample; unplugged lets go of all its controls.</summary>
    public void SetPadConnected(bool connected) => padConnectedNext = connected;

    public void SetButton(string name, bool held) => deviceUsed |= Set(buttons, name, held);

    public void SetAxis(string name, float value)
    {
        value = Math.Clamp(value, -1f, 1f);
        var before = axes.TryGetValue(name, out var v) ? v : 0f;
        deviceUsed |= MathF.Abs(value) > 0.5f && MathF.Abs(before) <= 0.5f;
        axes[name] = value;
    }

    public void SetVirtualButton(string name, bool held) => _ = Set(virtualButtons, name, held);

    public void SetPointer(Vector2 screenPosition, bool held)
    {
        PointerPosition = screenPosition;
        pointerHeldNext = held;
    }

    /// <summary>A press of the pointer since the last sample, whether or not it is still held.</summary>
    public void PressPointer() => pointerPresses++;

    /// <summary>A release of the pointer since the last sample.</summary>
    public void ReleasePointer() => pointerReleases++;

    /// <summary>Releases everything (focus lost, scene start in tests).</summary>
    public void ReleaseAll()
    {
        Array.Clear(heldKeys);
        Array.Clear(tappedKeys);
        Array.Clear(padKeys);
        Array.Clear(rawKeysNext);
        Array.Clear(rawKeysTapped);
        Array.Clear(padNext);
        ReleaseAll(buttons);
        ReleaseAll(virtualButtons);
        foreach (var key in axes.Keys.ToList())
        {
            axes[key] = 0;
        }

        pointerHeldNext = false;
        pointerPresses = 0;
    }

    /// <summary>Step 1 of the frame: what was set becomes this frame's state, the last frame's becomes "before".</summary>
    internal void Sample()
    {
        blocked = blockAsked;
        Array.Copy(keys, previousKeys, KeyCount);
        for (var k = 0; k < KeyCount; k++)
        {
            // A key tapped between two samples is held for this one frame.
            keys[k] = heldKeys[k] || tappedKeys[k] || padKeys[k];
            downKeys[k] = tappedKeys[k] || (keys[k] && !previousKeys[k]);
            deviceUsed |= downKeys[k];
        }

        SampleRaw();
        Array.Clear(tappedKeys);
        ApplyBindings();
        Advance(buttons);
        Advance(virtualButtons);
        SamplePointer();
    }

    private void SampleRaw()
    {
        for (var c = 1; c < KeyCodes.Count; c++)
        {
            var was = rawKeys[c];
            rawKeys[c] = rawKeysNext[c] || rawKeysTapped[c];
            rawKeysDown[c] = rawKeysTapped[c] || (rawKeys[c] && !was);
        }

        // A key the host or a script set as one of the engine's keys holds that key's bindings too.
        for (var k = 1; k < KeyCount; k++)
        {
            if ((heldKeys[k] || tappedKeys[k]) && KeyCodes.Of((Key)k) is var code and > 0)
            {
                rawKeysDown[code] |= downKeys[k];
                rawKeys[code] = true;
            }
        }

        Array.Clear(rawKeysTapped);
        PadDisconnected = PadConnected && !padConnectedNext;
        PadConnected = padConnectedNext;
        Array.Copy(pad, padBefore, pad.Length);
        for (var b = 0; b < pad.Length; b++)
        {
            pad[b] = PadConnected && padNext[b];
        }
    }

    /// <summary>Each bound control is written while held and once when let go, so what a test or script sets directly stands.</summary>
    private void ApplyBindings()
    {
        if (Bindings is not { } table)
        {
            return;
        }

        var controls = table.Controls;
        for (var i = 0; i < controls.Count; i++)
        {
            var control = controls[i];
            var held = false;
            for (var s = 0; s < BindingTable.SlotCount && !held; s++)
            {
                held = IsHeld(control.Slots[s]);
            }

            if (held || control.HeldLast)
            {
                if (control.IsAxis)
                {
                    SetAxis(control.Name, held ? 1f : 0f);
                }
                else
                {
                    SetButton(control.Name, held);
                }
            }

            control.HeldLast = held;
        }
    }

    private void SamplePointer()
    {
        pointerWasHeld = PointerHeld;
        PointerHeld = pointerHeldNext;

        // Events say more than the two held states: down-up (a tap) and up-down (a quick second press) both show.
        var releases = pointerReleases + (pointerWasHeld && !PointerHeld && pointerReleases == 0 ? 1 : 0);
        var presses = pointerPresses + (!pointerWasHeld && PointerHeld && pointerPresses == 0 ? 1 : 0);
        if (pointerWasHeld && presses > 0 && releases == 0)
        {
            releases = 1;
        }

        if (!pointerWasHeld && releases > 0 && presses == 0)
        {
            // A release with no press heard: nothing of it was seen, so nothing is let go.
            releases = 0;
        }

        PointerPressed = presses > 0;
        PointerReleased = releases > 0;
        PointerReleasedBeforePress = PointerPressed && PointerReleased && pointerWasHeld;
        pointerPresses = 0;
        pointerReleases = 0;

        var moved = lastPointerKnown && Vector2.DistanceSquared(PointerPosition, lastPointerPosition) >= 4f;
        lastPointerPosition = PointerPosition;
        lastPointerKnown = true;
        if (moved || PointerPressed)
        {
            PointerInUse = true;
        }
        else if (deviceUsed)
        {
            PointerInUse = false;
        }

        deviceUsed = false;
    }

    /// <summary>
    /// Holds or lets go of a virtual button at once, not from the next sample: for on-screen controls
    /// during the frame, and for step-timed controls before a physics step (<see cref="IStepInput"/>).
    /// </summary>
    public void SetVirtualButtonNow(string name, bool held)
    {
        if (!virtualButtons.TryGetValue(name, out var b))
        {
            b = new Held();
            virtualButtons[name] = b;
        }

        b.Next = held;
        b.Now = held;
    }

    /// <summary>Holds or lets go of a named button at once (a replayed ride overrides the devices for a step).</summary>
    public void SetButtonNow(string name, bool held)
    {
        if (!buttons.TryGetValue(name, out var b))
        {
            b = new Held();
            buttons[name] = b;
        }

        b.Next = held;
        b.Now = held;
    }

    /// <summary>Holds or lets go of a key at once, for this frame; the next sample takes the devices' state again.</summary>
    public void SetKeyNow(Key key, bool held) => keys[(int)key] = held;

    /// <summary>True when this is a press: held now and not as last set.</summary>
    private static bool Set(Dictionary<string, Held> map, string name, bool held)
    {
        if (!map.TryGetValue(name, out var b))
        {
            b = new Held();
            map[name] = b;
        }

        var pressed = held && !b.Next;
        b.Next = held;
        return pressed;
    }

    private void Advance(Dictionary<string, Held> map)
    {
        foreach (var b in map.Values)
        {
            b.Before = b.Now;
            b.Now = b.Next;
        }
    }

    private static void ReleaseAll(Dictionary<string, Held> map)
    {
        foreach (var b in map.Values)
        {
            b.Next = false;
        }
    }

    private sealed class Held
    {
        public bool Next;
        public bool Now;
        public bool Before;
    }
}
