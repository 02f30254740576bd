using FlipRider.Engine;
using FlipRider.Engine.Input;
using FlipRider.Engine.Storage;

namespace FlipRider.Game.Core;

/// <summary>
/// The game's five bound controls, their default keys and pad buttons, and where the player's own are kept:
/// one text per control under "Bindings." and its name ("k262 k68 p11 p0", see <see cref="BindingTable.Save"/>).
/// </summary>
public static class ControlBindings
{
    public const string Gas = "Gas";
    public const string Brake = "Brake";
    public const string LeanBack = "LeanBack";
    public const string LeanForward = "LeanForward";
    public const string Pause = "Pause";

    public const string KeyPrefix = "Bindings.";

    /// <summary>The controls in the order the Controls panel lists them, with their caption keys.</summary>
    public static readonly (string Name, string CaptionKey)[] Listed =
    [
        (Gas, "controls.gas"), (Brake, "controls.brake"), (LeanBack, "controls.leanback"), (LeanForward, "controls.leanforward"), (Pause, "controls.pause"),
    ];

    /// <summary>Keys with a fixed use, never bound: the caption key says what has them.</summary>
    public const string GasAndBrakeCaption = "controls.both";
    public const string FullScreenCaption = "controls.fullscreen";

    /// <summary>The table with the default bindings.</summary>
    public static BindingTable Defaults()
    {
        var table = new BindingTable();
        table.Add(Gas, true, InputBinding.Key(KeyCodes.Right), InputBinding.Key(KeyCodes.Letter('D')), InputBinding.Pad(PadButton.RightTrigger), InputBinding.Pad(PadButton.FaceDown));
        table.Add(Brake, true, InputBinding.Key(KeyCodes.Left), InputBinding.Key(KeyCodes.Letter('A')), InputBinding.Pad(PadButton.LeftTrigger), InputBinding.Pad(PadButton.FaceLeft));
        table.Add(LeanBack, false, InputBinding.Key(KeyCodes.Up), InputBinding.Key(KeyCodes.Letter('W')), InputBinding.Pad(PadButton.DpadLeft), InputBinding.Pad(PadButton.LeftStickLeft));
        table.Add(LeanForward, false, InputBinding.Key(KeyCodes.Letter('S')), InputBinding.Pad(PadButton.DpadRight), InputBinding.Pad(PadButton.LeftStickRight));
        table.Add(Pause, false, InputBinding.Key(KeyCodes.Escape), InputBinding.Key(KeyCodes.Letter('P')), InputBinding.Pad(PadButton.Start));

        // The down arrow (and d-pad down) is gas and brake at once; F11 is the window's.
        table.Reserve(InputBinding.Key(KeyCodes.Down), GasAndBrakeCaption);
        table.Reserve(InputBinding.Pad(PadButton.DpadDown), GasAndBrakeCaption);
        table.Reserve(InputBinding.Key(KeyCodes.F11), FullScreenCaption);
        return table;
    }

    /// <summary>The runtime's table: the defaults, then the stored keys (a damaged entry keeps the defaults and is logged).</summary>
    public static BindingTable Install(Runtime runtime)
    {
        var table = Defaults();
        var stored = table.Controls.Select(c => SavedValues.HasKey(KeyPrefix + c.Name) ? SavedValues.GetString(KeyPrefix + c.Name) : null).ToList();
        foreach (var name in table.Load(stored))
        {
            Log.Warning($"the stored keys of {name} cannot be used; it has its default keys");
        }

        runtime.Input.Bindings = table;
        return table;
    }

    /// <summary>Keeps one control's bindings.</summary>
    public static void Save(BindingTable table, int control) =>
        SavedValues.SetString(KeyPrefix + table.Controls[control].Name, table.Save(control));

    /// <summary>Back to the defaults, forgetting what was stored.</summary>
    public static void Reset(BindingTable table)
    {
        table.ResetToDefaults();
        foreach (var control in table.Controls)
        {
            SavedValues.DeleteKey(KeyPrefix + control.Name);
        }
    }
}
