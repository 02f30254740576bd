using System.Globalization;

namespace FlipRider.Engine.Input;

/// <summary>The device a binding listens to.</summary>
public enum InputDevice : byte
{
    None,
    Keyboard,
    Gamepad,
}

/// <summary>
/// One key (by <see cref="KeyCodes"/>) or one gamepad control (a <see cref="PadButton"/>) that holds a
/// bound control. Written as text as "k" or "p" and the code, so stored bindings survive a new build.
/// </summary>
public readonly record struct InputBinding(InputDevice Device, int Code)
{
    public static readonly InputBinding None = default;

    public bool IsNone => Device == InputDevice.None;

    public static InputBinding Key(int code) => new(InputDevice.Keyboard, code);

    public static InputBinding Pad(PadButton button) => new(InputDevice.Gamepad, (int)button);

    public override string ToString() => Device switch
    {
        InputDevice.Keyboard => "k" + Code.ToString(CultureInfo.InvariantCulture),
        InputDevice.Gamepad => "p" + Code.ToString(CultureInfo.InvariantCulture),
        _ => "-",
    };

    /// <summary>Reads <see cref="ToString"/>'s text; "-" is no binding. False for anything else or a code out of range.</summary>
    public static bool TryParse(ReadOnlySpan<char> text, out InputBinding binding)
    {
        binding = None;
        if (text is "-")
        {
            return true;
        }

        if (text.Length < 2 || !int.TryParse(text[1..], NumberStyles.None, CultureInfo.InvariantCulture, out var code))
        {
            return false;
        }

        binding = text[0] switch
        {
            'k' when code > 0 && code < KeyCodes.Count => Key(code),
            'p' when code >= 0 && code < PadButtons.Count => new InputBinding(InputDevice.Gamepad, code),
            _ => None,
        };
        return !binding.IsNone;
    }

    /// <summary>What a player reads on a button: "Right arrow", "D", "Pad A".</summary>
    public string DisplayName => Device switch
    {
        InputDevice.Keyboard => KeyCodes.Name(Code),
        InputDevice.Gamepad => PadButtons.Name((PadButton)Code),
        _ => "—",
    };
}
