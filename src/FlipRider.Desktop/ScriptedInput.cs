using System.Globalization;

using FlipRider.Engine.Input;

namespace FlipRider.Desktop;

/// <summary>
/// The --input file: controls held over spans of the unscaled clock, and button clicks at a time.
/// Each line is <c>START END CONTROL</c>; a hold is on while START &lt;= t &lt; END.
/// <c>Key:NAME</c> holds one of the engine's keys (the menus read the arrows, Enter and Escape) the
/// same way; a key line whose END is not after its START taps the key for one frame.
/// </summary>
public sealed class ScriptedInput
{
    /// <summary>The controls a span can hold; each is the virtual button of that name.</summary>
    public static readonly IReadOnlyList<string> HoldControls = ["Gas", "Brake", "LeanBack", "LeanForward"];

    private const string ClickPrefix = "Click:";
    private const string KeyPrefix = "Key:";

    private readonly ScriptSpan[] spans;
    private readonly ScriptClick[] clicks;
    private readonly ScriptKey[] keys;
    private readonly bool[] heldLastTime = new bool[HoldControls.Count];
    private readonly bool[] heldLastStep = new bool[HoldControls.Count];
    private readonly bool[] tapped;
    private readonly HashSet<Key> keysHeldLastTime = new();
    private readonly HashSet<Key> heldNow = new();
    private int nextClick;

    private ScriptedInput(ScriptSpan[] spans, ScriptClick[] clicks, ScriptKey[] keys)
    {
        this.spans = spans;
        this.clicks = clicks;
        this.keys = keys;
        tapped = new bool[keys.Length];
    }

    public IReadOnlyList<ScriptSpan> Spans => spans;

    /// <summary>Clicks in the order they fire: by time, then by line.</summary>
    public IReadOnlyList<ScriptClick> Clicks => clicks;

    /// <summary>Key holds and taps, in file order.</summary>
    public IReadOnlyList<ScriptKey> Keys => keys;

    public static ScriptedInput Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptedInputException(path, 0, $"cannot be read: {e.Message}");
        }

        return Parse(text, path);
    }

    /// <exception cref="ScriptedInputException">A line is not <c>START END CONTROL</c>.</exception>
    public static ScriptedInput Parse(string text, string sourceName = "input")
    {
        var spans = new List<ScriptSpan>();
        var clicks = new List<ScriptClick>();
        var keys = new List<ScriptKey>();
        var lines = text.Split('\n');
        for (var n = 0; n < lines.Length; n++)
        {
            var lineNumber = n + 1;
            var line = lines[n];
            var hash = line.IndexOf('#');
            if (hash >= 0)
            {
                line = line[..hash];
            }

            line = line.Trim();
            if (line.Length == 0)
            {
                continue;
            }

            var rest = line.AsSpan();
            var startText = NextToken(ref rest);
            var endText = NextToken(ref rest);
            var control = rest.Trim().ToString();
            if (control.Length == 0)
            {
                throw new ScriptedInputException(sourceName, lineNumber, $"expected START END CONTROL, got '{line}'");
            }

            var start = Seconds(sourceName, lineNumber, "START", startText);
            var end = Seconds(sourceName, lineNumber, "END", endText);
            if (control.StartsWith(ClickPrefix, StringComparison.OrdinalIgnoreCase))
            {
                var name = control[ClickPrefix.Length..].Trim();
                if (name.Length == 0)
                {
                    throw new ScriptedInputException(sourceName, lineNumber, "Click: needs the name of a button's object, e.g. Click:PlayButton");
                }

                clicks.Add(new ScriptClick(start, name, lineNumber));
                continue;
            }

            if (control.StartsWith(KeyPrefix, StringComparison.OrdinalIgnoreCase))
            {
                var name = control[KeyPrefix.Length..].Trim();
                if (!Enum.TryParse<Key>(name, ignoreCase: true, out var key) || key == Key.None || int.TryParse(name, out _))
                {
                    throw new ScriptedInputException(sourceName, lineNumber,
                        $"unknown key '{name}' (use one of {string.Join(", ", Enum.GetNames<Key>().Skip(1))})");
                }

                keys.Add(new ScriptKey(start, end, key, lineNumber));
                continue;
            }

            var index = IndexOfControl(control);
            if (index < 0)
            {
                throw new ScriptedInputException(sourceName, lineNumber,
                    $"unknown control '{control}' (use {string.Join(", ", HoldControls)}, Click:NAME or Key:NAME)");
            }

            if (end < start)
            {
                throw new ScriptedInputException(sourceName, lineNumber, $"the span ends ({end}) before it starts ({start})");
            }

            spans.Add(new ScriptSpan(start, end, HoldControls[index], lineNumber));
        }

        // Stable order: clicks at the same time fire in file order.
        var ordered = clicks.OrderBy(c => c.Time).ThenBy(c => c.Line).ToArray();
        return new ScriptedInput(spans.ToArray(), ordered, keys.ToArray());
    }

    /// <summary>Whether a span holds the control at time <paramref name="t"/>.</summary>
    public bool IsHeld(string control, double t)
    {
        foreach (var s in spans)
        {
            if (s.Control == control && s.Start <= t && t < s.End)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Writes the script's state at time <paramref name="t"/> (seconds since the program started) into
    /// the input, after the devices: a held control is set every frame, a released one is let go once,
    /// so an on-screen button held by the player still works between the script's spans. Clicks due by
    /// <paramref name="t"/> are handed to <paramref name="press"/> once each; it returns false when
    /// there was no such button.
    /// </summary>
    public void Apply(InputState input, double t, Func<string, bool>? press = null)
    {
        for (var c = 0; c < HoldControls.Count; c++)
        {
            var name = HoldControls[c];
            var held = IsHeld(name, t);
            if (held || heldLastTime[c])
            {
                input.SetVirtualButton(name, held);
            }

            heldLastTime[c] = held;
        }

        ApplyKeys(input, t);
        while (nextClick < clicks.Length && clicks[nextClick].Time <= t)
        {
            var click = clicks[nextClick++];
            if (press != null && !press(click.ObjectName))
            {
                FlipRider.Engine.Log.Warning($"input script line {click.Line}: no active button named '{click.ObjectName}' to click at {click.Time.ToString(CultureInfo.InvariantCulture)} s");
            }
        }
    }

    /// <summary>Like the holds: a held key is set every frame and let go once, so the keyboard still works between lines.</summary>
    private void ApplyKeys(InputState input, double t)
    {
        if (keys.Length == 0)
        {
            return;
        }

        heldNow.Clear();
        for (var i = 0; i < keys.Length; i++)
        {
            var k = keys[i];
            if (k.End > k.Start ? k.Start <= t && t < k.End : !tapped[i] && k.Start <= t)
            {
                tapped[i] = true;
                heldNow.Add(k.Key);
            }
        }

        foreach (var key in heldNow)
        {
            input.SetKey(key, true);
        }

        foreach (var key in keysHeldLastTime)
        {
            if (!heldNow.Contains(key))
            {
                input.SetKey(key, false);
            }
        }

        keysHeldLastTime.Clear();
        keysHeldLastTime.UnionWith(heldNow);
    }

    /// <summary>
    /// Before a physics step: the holds at the step's own time <paramref name="t"/> count at once, so a
    /// span that starts or ends inside a frame acts on the same step at every frame rate. As in
    /// <see cref="Apply"/>, a released control is let go once and then left to the player.
    /// </summary>
    public void ApplyStep(InputState input, double t)
    {
        for (var c = 0; c < HoldControls.Count; c++)
        {
            var held = IsHeld(HoldControls[c], t);
            if (held || heldLastStep[c])
            {
                input.SetVirtualButtonNow(HoldControls[c], held);
            }

            heldLastStep[c] = held;
        }
    }

    private static int IndexOfControl(string control)
    {
        for (var i = 0; i < HoldControls.Count; i++)
        {
            if (string.Equals(HoldControls[i], control, StringComparison.OrdinalIgnoreCase))
            {
                return i;
            }
        }

        return -1;
    }

    private static ReadOnlySpan<char> NextToken(ref ReadOnlySpan<char> rest)
    {
        rest = rest.TrimStart();
        var end = 0;
        while (end < rest.Length && !char.IsWhiteSpace(rest[end]))
        {
            end++;
        }

        var token = rest[..end];
        rest = rest[end..];
        return token;
    }

    private static double Seconds(string source, int line, string what, ReadOnlySpan<char> text)
    {
        if (text.IsEmpty)
        {
            throw new ScriptedInputException(source, line, $"{what} is missing (expected START END CONTROL)");
        }

        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v))
        {
            throw new ScriptedInputException(source, line, $"{what} '{text}' is not a number of seconds");
        }

        if (v < 0)
        {
            throw new ScriptedInputException(source, line, $"{what} {text} is negative");
        }

        return v;
    }
}
