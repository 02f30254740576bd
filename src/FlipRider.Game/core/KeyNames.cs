using FlipRider.Engine.Input;
using FlipRider.Engine.Localization;

namespace FlipRider.Game.Core;

/// <summary>
/// The names of keys and pad buttons as the player's language says them. The input layer names them in
/// English ("Right arrow", "D-pad left"); a name of words has a text "key." + that name in lower case with
/// its spaces as underscores, and a name without one (a letter, "Esc", "F5", "Pad A") stays as it is.
/// </summary>
public static class KeyNames
{
    public const string Prefix = "key.";

    public static string Of(InputBinding binding)
    {
        var name = binding.DisplayName;
        if (LocalizationService.Current is not { IsReady: true } texts)
        {
            return name;
        }

        var key = KeyOf(name);
        return texts.Table(texts.SelectedIndex).Texts.TryGetValue(key, out var text) ? text : name;
    }

    /// <summary>Every binding of a control, in the player's language, as the input layer lists them.</summary>
    public static string Describe(BindingTable table, int control) =>
        string.Join(", ", Enumerable.Range(0, BindingTable.SlotCount).Select(s => table.Get(control, s)).Where(b => !b.IsNone).Select(Of));

    public static string KeyOf(string name) => Prefix + name.ToLowerInvariant().Replace(' ', '_').Replace('-', '_');
}
