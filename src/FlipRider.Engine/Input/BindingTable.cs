namespace FlipRider.Engine.Input;

/// <summary>What came of asking for a binding: done, or refused because another control (or a fixed use) has it.</summary>
public readonly record struct BindResult(bool Done, string? TakenBy)
{
    public static readonly BindResult Ok = new(true, null);
}

/// <summary>
/// The game's named controls and the keys and pad buttons that hold them: two keyboard slots and two
/// gamepad slots a control. <see cref="InputState"/> turns a held binding into the control's named
/// button (or axis, 0 or 1) each sample. No key or button holds two controls: a binding another control
/// has, or one kept for a fixed use, is refused and nothing changes.
/// </summary>
public sealed class BindingTable
{
    public const int SlotsPerDevice = 2;
    public const int SlotCount = SlotsPerDevice * 2;

    private readonly List<BoundControl> controls = new();
    private readonly Dictionary<InputBinding, string> reserved = new();

    public IReadOnlyList<BoundControl> Controls => controls;

    /// <summary>Goes up with every change, so a screen showing the table knows when to redraw.</summary>
    public int Version { get; private set; }

    /// <summary>Slots 0 and 1 take keys, 2 and 3 gamepad controls.</summary>
    public static InputDevice DeviceOf(int slot) => slot < SlotsPerDevice ? InputDevice.Keyboard : InputDevice.Gamepad;

    /// <summary>Adds a control; its defaults fill its keyboard and gamepad slots in order (at most two of each).</summary>
    public int Add(string name, bool isAxis, params InputBinding[] defaults)
    {
        var control = new BoundControl(name, isAxis);
        int keys = 0, pads = 0;
        foreach (var binding in defaults)
        {
            var slot = binding.Device == InputDevice.Keyboard ? keys++ : SlotsPerDevice + pads++;
            if (binding.IsNone || keys > SlotsPerDevice || pads > SlotsPerDevice)
            {
                throw new ArgumentException($"{name}: at most {SlotsPerDevice} keys and {SlotsPerDevice} pad buttons", nameof(defaults));
            }

            if (Owner(binding) is { } owner)
            {
                throw new ArgumentException($"{name}: {binding.DisplayName} is already {owner}'s", nameof(defaults));
            }

            control.Defaults[slot] = binding;
            control.Slots[slot] = binding;
        }

        controls.Add(control);
        Version++;
        return controls.Count - 1;
    }

    /// <summary>A key or button the game uses for something fixed: binding it is refused, naming <paramref name="usedBy"/>.</summary>
    public void Reserve(InputBinding binding, string usedBy) => reserved[binding] = usedBy;

    public int IndexOf(string name) => controls.FindIndex(c => c.Name == name);

    public InputBinding Get(int control, int slot) => controls[control].Slots[slot];

    /// <summary>Puts <paramref name="binding"/> in a slot of its device; refused, with nothing changed, when anything else has it.</summary>
    public BindResult Bind(int control, int slot, InputBinding binding)
    {
        var c = controls[control];
        if (binding.IsNone || binding.Device != DeviceOf(slot))
        {
            throw new ArgumentException($"slot {slot} takes {DeviceOf(slot)} bindings", nameof(binding));
        }

        if (c.Slots[slot] == binding)
        {
            return BindResult.Ok;
        }

        if (Owner(binding) is { } owner)
        {
            return new BindResult(false, owner);
        }

        c.Slots[slot] = binding;
        Version++;
        return BindResult.Ok;
    }

    public void Clear(int control, int slot)
    {
        controls[control].Slots[slot] = InputBinding.None;
        Version++;
    }

    public void ResetToDefaults()
    {
        foreach (var c in controls)
        {
            Array.Copy(c.Defaults, c.Slots, SlotCount);
        }

        Version++;
    }

    /// <summary>A control's slots as text: "k262 k68 p11 p0", "-" for an empty slot.</summary>
    public string Save(int control) => string.Join(' ', controls[control].Slots);

    /// <summary>
    /// Reads every control's <see cref="Save"/> text (null: not stored, keeps its defaults). Text that does
    /// not parse, or puts a binding in the other device's slot or twice, leaves that control at its
    /// defaults; if what is read gives one binding to two controls, every control goes back to its defaults.
    /// Returns the names of the controls whose text was not used.
    /// </summary>
    public List<string> Load(IReadOnlyList<string?> texts)
    {
        var refused = new List<string>();
        ResetToDefaults();
        for (var i = 0; i < controls.Count && i < texts.Count; i++)
        {
            if (texts[i] is not { } text)
            {
                continue;
            }

            if (TryParseSlots(text, out var slots))
            {
                Array.Copy(slots, controls[i].Slots, SlotCount);
            }
            else
            {
                refused.Add(controls[i].Name);
            }
        }

        var seen = new HashSet<InputBinding>(reserved.Keys);
        if (controls.SelectMany(c => c.Slots).Where(b => !b.IsNone).Any(b => !seen.Add(b)))
        {
            ResetToDefaults();
            refused.Clear();
            refused.AddRange(controls.Select(c => c.Name));
        }

        return refused;
    }

    private static bool TryParseSlots(string text, out InputBinding[] slots)
    {
        slots = new InputBinding[SlotCount];
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != SlotCount)
        {
            return false;
        }

        for (var s = 0; s < SlotCount; s++)
        {
            if (!InputBinding.TryParse(parts[s], out slots[s]) || (!slots[s].IsNone && slots[s].Device != DeviceOf(s))
                || (!slots[s].IsNone && Array.IndexOf(slots, slots[s], 0, s) >= 0))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The names of a control's bindings, keys first: "Right arrow, D, Pad RT, Pad A".</summary>
    public string Describe(int control) =>
        string.Join(", ", controls[control].Slots.Where(b => !b.IsNone).Select(b => b.DisplayName));

    /// <summary>Who has this binding: a control's name, a fixed use, or null.</summary>
    private string? Owner(InputBinding binding)
    {
        if (reserved.TryGetValue(binding, out var use))
        {
            return use;
        }

        for (var i = 0; i < controls.Count; i++)
        {
            if (Array.IndexOf(controls[i].Slots, binding) >= 0)
            {
                return controls[i].Name;
            }
        }

        return null;
    }
}

/// <summary>One named control of a <see cref="BindingTable"/>.</summary>
public sealed class BoundControl(string name, bool isAxis)
{
    public string Name { get; } = name;

    /// <summary>Written as an axis (0 or 1) rather than a button.</summary>
    public bool IsAxis { get; } = isAxis;

    internal InputBinding[] Slots { get; } = new InputBinding[BindingTable.SlotCount];

    internal InputBinding[] Defaults { get; } = new InputBinding[BindingTable.SlotCount];

    /// <summary>Held at the last sample: a control is written while held and once when let go, so a test or script setting it directly is not overwritten.</summary>
    internal bool HeldLast { get; set; }
}
