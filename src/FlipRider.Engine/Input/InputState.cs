using System.Numerics;

namespace FlipRider.Engine.Input;

/// <summary>
/// Everything the game reads of its controls, sampled once at the start of a frame:
/// keys, named buttons and axes (mapped from devices by the host), the on-screen virtual buttons,
/// and the pointer. Tests press them directly.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] keys = new bool[KeyCount];
    private readonly bool[] previousKeys = new bool[KeyCount];
    private readonly bool[] heldKeys = new bool[KeyCount];
    private readonly Dictionary<string, Held> buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Held> virtualButtons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    private readonly List<string> names = new();

    /// <summary>Pointer position in screen pixels, y down.</summary>
    public Vector2 PointerPosition { get; set; }

    public bool PointerHeld { get; private set; }

    public bool PointerPressed { get; private set; }

    public bool PointerReleased { get; private set; }

    /// <summary>Wheel movement this frame; positive scrolls up.</summary>
    public float ScrollDelta { get; set; }

    private bool pointerHeldNext;
    private bool pointerWasHeld;

    // ----- what the game reads -----
    public bool GetKey(Key key) => keys[(int)key];

    public bool GetKeyDown(Key key) => keys[(int)key] && !previousKeys[(int)key];

    public bool GetKeyUp(Key key) => !keys[(int)key] && previousKeys[(int)key];

    public bool GetButton(string name) => buttons.TryGetValue(name, out var b) && b.Now;

    public bool GetButtonDown(string name) => buttons.TryGetValue(name, out var b) && b.Now && !b.Before;

    public bool GetButtonUp(string name) => buttons.TryGetValue(name, out var b) && !b.Now && b.Before;

    /// <summary>An axis from -1 to 1 (0 when nobody set it).</summary>
    public float GetAxis(string name) => axes.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>An on-screen control held down (by pointer, touch, or a script).</summary>
    public bool GetVirtualButton(string name) => virtualButtons.TryGetValue(name, out var b) && b.Now;

    public bool GetVirtualButtonDown(string name) => virtualButtons.TryGetValue(name, out var b) && b.Now && !b.Before;

    public bool GetVirtualButtonUp(string name) => virtualButtons.TryGetValue(name, out var b) && !b.Now && b.Before;

    /// <summary>Named on-screen controls seen so far (for diagnostics).</summary>
    public int VirtualButtonCount => virtualButtons.Count;

    // ----- what the host and tests write -----

    /// <summary>Held state of a key for the next sample.</summary>
    public void SetKey(Key key, bool held) => heldKeys[(int)key] = held;

    public void SetButton(string name, bool held) => Set(buttons, name, held);

    public void SetAxis(string name, float value) => axes[name] = Math.Clamp(value, -1f, 1f);

    public void SetVirtualButton(string name, bool held) => Set(virtualButtons, name, held);

    public void SetPointer(Vector2 screenPosition, bool held)
    {
        PointerPosition = screenPosition;
        pointerHeldNext = held;
    }

    /// <summary>Releases everything (focus lost, scene start in tests).</summary>
    public void ReleaseAll()
    {
        Array.Clear(heldKeys);
        ReleaseAll(buttons);
        ReleaseAll(virtualButtons);
        foreach (var key in axes.Keys.ToList())
        {
            axes[key] = 0;
        }

        pointerHeldNext = false;
    }

    /// <summary>Step 1 of the frame: what was set becomes this frame's state, the last frame's becomes "before".</summary>
    internal void Sample()
    {
        Array.Copy(keys, previousKeys, KeyCount);
        Array.Copy(heldKeys, keys, KeyCount);
        Advance(buttons);
        Advance(virtualButtons);
        pointerWasHeld = PointerHeld;
        PointerHeld = pointerHeldNext;
        PointerPressed = PointerHeld && !pointerWasHeld;
        PointerReleased = !PointerHeld && pointerWasHeld;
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

    private static void Set(Dictionary<string, Held> map, string name, bool held)
    {
        if (!map.TryGetValue(name, out var b))
        {
            b = new Held();
            map[name] = b;
        }

        b.Next = held;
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
