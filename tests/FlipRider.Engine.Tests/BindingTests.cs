/*
 * Tests a table that maps named controls to keys and pad buttons, first by itself and then as an
 * input state uses it. Most tests start from Table, where Gas is control 0 and LeanBack is control
 * 1, and compare tables through their saved text. In that text each control has four slots: k and
 * a number for a key, p and a number for a pad button, and a dash for an empty slot. The input
 * tests set raw keys or pad buttons and call Sample, which turns them into axes and buttons.
 */
using FlipRider.Engine.Input;

namespace FlipRider.Engine.Tests;

/// <summary>The binding table (refusals, reset, stored text) and how the input turns bindings into named controls.</summary>
public class BindingTests
{
    /// <summary>
    /// In saved text these read: Right k262, D k68, Up k265, Q k81, Down k264 and the right trigger
    /// p11.
    /// </summary>
    private static readonly InputBinding Right = InputBinding.Key(KeyCodes.Right);
    private static readonly InputBinding D = InputBinding.Key(KeyCodes.Letter('D'));
    private static readonly InputBinding Up = InputBinding.Key(KeyCodes.Up);
    private static readonly InputBinding Q = InputBinding.Key(KeyCodes.Letter('Q'));
    private static readonly InputBinding Down = InputBinding.Key(KeyCodes.Down);
    private static readonly InputBinding PadRt = InputBinding.Pad(PadButton.RightTrigger);
    private static readonly InputBinding PadA = InputBinding.Pad(PadButton.FaceDown);

    /// <summary>Gas (an axis) on Right, D and the right trigger; lean back on Up; Down kept for something fixed.</summary>
    private static BindingTable Table()
    {
        var table = new BindingTable();
        // The order of the Add calls sets the control numbers that the tests and their data use.
        table.Add("Gas", true, Right, D, PadRt);
        table.Add("LeanBack", false, Up);
        // The text given here is what a refused Bind names as the holder of the key.
        table.Reserve(Down, "both");
        return table;
    }

    /// <summary>
    /// Joins every control's saved text, so one comparison shows whether anything in the table
    /// changed.
    /// </summary>
    private static string Dump(BindingTable t) => string.Join(" | ", Enumerable.Range(0, t.Controls.Count).Select(t.Save));

    /// <summary>
    /// The last two rows differ only in slot: Right is refused in Gas's second slot because Gas
    /// already has it in the first, but binding it again to the slot that holds it succeeds.
    /// </summary>
    public static TheoryData<int, int, string, bool, string?> Binds => new()
    {
        // control, slot, binding, done, taken by
        { 1, 1, "k81", true, null },
        { 1, 1, "k262", false, "Gas" },
        { 1, 2, "p11", false, "Gas" },
        { 1, 0, "k264", false, "both" },
        { 0, 1, "k262", false, "Gas" },
        { 0, 0, "k262", true, null },
    };

    [Theory(DisplayName = "A binding another control or a fixed use has is refused and nothing changes; a free one is taken")]
    [MemberData(nameof(Binds))]
    public void BindRefusesTaken(int control, int slot, string text, bool done, string? takenBy)
    {
        var table = Table();
        Assert.True(InputBinding.TryParse(text, out var binding));
        var before = Dump(table);
        // A refusal must leave the version as it was too, not just the bindings.
        var version = table.Version;

        var result = table.Bind(control, slot, binding);

        Assert.Equal(done, result.Done);
        Assert.Equal(takenBy, result.TakenBy);
        if (!done)
        {
            Assert.Equal(before, Dump(table));
            Assert.Equal(version, table.Version);
        }
        else
        {
            Assert.Equal(binding, table.Get(control, slot));
        }
    }

    [Fact(DisplayName = "A key slot takes no pad button; the defaults come back on reset and the text round-trips")]
    public void SlotsResetAndText()
    {
        var table = Table();
        // The wrong kind of device for a slot is a caller's mistake and throws, unlike a taken
        // key, which comes back as a result.
        Assert.Throws<ArgumentException>(() => table.Bind(0, 0, PadA));
        Assert.Equal("k262 k68 p11 -", table.Save(0));

        Assert.True(table.Bind(1, 0, Q).Done);
        // Clearing Gas's second slot frees D; without this step the next Bind would be refused.
        table.Clear(0, 1);
        Assert.True(table.Bind(1, 1, D).Done);
        // Saved before the reset, so that loading it into a fresh table below proves the text
        // alone restores the changes.
        var stored = new[] { table.Save(0), table.Save(1) };
        Assert.Equal("Right arrow, Pad RT", table.Describe(0));

        table.ResetToDefaults();
        Assert.Equal("k262 k68 p11 - | k265 - - -", Dump(table));

        var again = Table();
        Assert.Empty(again.Load(stored));
        Assert.Equal("k262 - p11 - | k81 k68 - -", Dump(again));
    }

    /// <summary>
    /// Gas's text fails in turn for a missing slot, an unreadable key, a pad button in a key slot,
    /// a key given twice and an unknown key number; LeanBack's k81 is still read. In the last two
    /// rows both fail: first both claim k68, then Gas has no text and LeanBack asks for the
    /// reserved Down.
    /// </summary>
    public static TheoryData<string?, string?, string> Damaged => new()
    {
        // gas's text, lean's text, names refused (the rest read)
        { "k262 k68 p11", "k81 - - -", "Gas" },
        { "k262 kx p11 -", "k81 - - -", "Gas" },
        { "k262 p0 p11 -", "k81 - - -", "Gas" },
        { "k262 k262 p11 -", "k81 - - -", "Gas" },
        { "k262 k99999 - -", "k81 - - -", "Gas" },
        { "k262 k68 - -", "k68 - - -", "Gas LeanBack" },
        { null, "k264 - - -", "Gas LeanBack" },
    };

    [Theory(DisplayName = "Damaged stored bindings keep the defaults; two controls given one key both go back to theirs")]
    [MemberData(nameof(Damaged))]
    public void LoadRefusesDamaged(string? gas, string? lean, string refused)
    {
        var table = Table();
        var names = table.Load([gas, lean]);
        Assert.Equal(refused, string.Join(' ', names));
        // Refusal is by control: one that is refused returns to all its defaults, while the other
        // keeps what was loaded.
        if (refused.Contains("LeanBack", StringComparison.Ordinal))
        {
            Assert.Equal("k262 k68 p11 - | k265 - - -", Dump(table));
        }
        else
        {
            Assert.Equal("k262 k68 p11 -", table.Save(0));
            Assert.Equal("k81 - - -", table.Save(1));
        }
    }

    [Fact(DisplayName = "Bound keys and pad buttons hold their controls; a control set directly is left alone until a binding changes")]
    public void InputAppliesBindings()
    {
        var input = new InputState { Bindings = Table() };
        input.SetPadConnected(true);

        // D is only Gas's second key, yet it alone drives the axis to its full 1. Nothing reaches
        // the axis until Sample runs.
        input.SetRawKey(KeyCodes.Letter('D'), true);
        input.Sample();
        Assert.Equal(1f, input.GetAxis("Gas"));
        input.SetRawKey(KeyCodes.Letter('D'), false);
        input.Sample();
        Assert.Equal(0f, input.GetAxis("Gas"));

        // A key set as an engine key (a script, a test) holds its binding too.
        input.SetKey(Key.UpArrow, true);
        input.Sample();
        Assert.True(input.GetButtonDown("LeanBack"));
        input.SetKey(Key.UpArrow, false);
        input.Sample();
        Assert.False(input.GetButton("LeanBack"));

        // Nothing bound changes: what was set directly stands.
        input.SetAxis("Gas", 0.7f);
        input.Sample();
        Assert.Equal(0.7f, input.GetAxis("Gas"));

        // A tap between two samples is held for one.
        input.PressRawKey(KeyCodes.Up);
        input.Sample();
        Assert.True(input.GetButton("LeanBack"));
        Assert.Equal(Up, input.FirstPressed(InputDevice.Keyboard));
        input.Sample();
        Assert.False(input.GetButton("LeanBack"));
    }

    [Fact(DisplayName = "An unplugged pad lets go of its controls and says so once; the keyboard keeps holding")]
    public void PadUnplugged()
    {
        var input = new InputState { Bindings = Table() };
        input.SetPadConnected(true);
        // The trigger is never released in this test, so only the unplugging can bring Gas back to
        // 0.
        input.SetPadButton(PadButton.RightTrigger, true);
        input.Sample();
        Assert.Equal(1f, input.GetAxis("Gas"));
        Assert.Equal(PadRt, input.FirstPressed(InputDevice.Gamepad));

        // The driver may keep reporting the last state of a pad that is gone: it is not trusted.
        input.SetPadConnected(false);
        input.SetRawKey(KeyCodes.Up, true);
        input.Sample();
        Assert.True(input.PadDisconnected);
        Assert.False(input.PadConnected);
        Assert.Equal(0f, input.GetAxis("Gas"));
        Assert.True(input.GetButton("LeanBack"));

        // The disconnect is reported for one sample only, while the held Up key goes on holding
        // LeanBack.
        input.Sample();
        Assert.False(input.PadDisconnected);
        Assert.True(input.GetButton("LeanBack"));
        Assert.Equal(InputBinding.None, input.FirstPressed(InputDevice.Gamepad));
    }
}
