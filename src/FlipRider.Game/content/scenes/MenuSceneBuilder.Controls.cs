/*
 * Builds the panel where keys and pad buttons are assigned, and wires it to its ControlsPanel
 * component. The rows come from ControlBindings.Listed and the columns from BindingTable; a slot's
 * button passes its row and column to Choose, and its caption is stored under the same two
 * indices. Closing and resetting are also left to the component, whose Waiting state feeds the
 * screens' key block.
 */
using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Input;
using FlipRider.Engine.Ui;
using FlipRider.Game.Core;
using FlipRider.Game.Menu;

namespace FlipRider.Game.Content.Scenes;

/// <summary>Controls, opened from Settings: five rows of a caption, two key slots and two pad slots (named when the panel opens), a line for what happened, and the defaults.</summary>
public sealed partial class MenuSceneBuilder
{
    private static readonly Vector2 SlotSize = new(180, 56);

    private static ControlsPanel BuildControls(GameObject canvas, Screens screens, GameObject settings)
    {
        var (panel, box) = Boxed(canvas, "ControlsPanel", "controls.title", new Vector2(1040, 580), new Vector2(0, -40));
        var controls = panel.AddComponent<ControlsPanel>();
        controls.parentPanel = settings;
        var rows = ControlBindings.Listed;
        controls.slotCaptions = new Text[rows.Length, BindingTable.SlotCount];

        // Slots are 196 apart, with 24 more before the first pad slot: -130, 66, then 286. Each
        // device caption is centred over its own pair.
        float SlotX(int slot) => -130 + slot * 196 + (slot >= BindingTable.SlotsPerDevice ? 24 : 0);
        Localized(UiKit.Label(box, "KeysCaption", "controls.keys", 28, UiKit.Centre, new Vector2((SlotX(0) + SlotX(1)) / 2, 160), new Vector2(380, 40)), "controls.keys");
        Localized(UiKit.Label(box, "PadCaption", "controls.pad", 28, UiKit.Centre, new Vector2((SlotX(2) + SlotX(3)) / 2, 160), new Vector2(380, 40)), "controls.pad");
        Button? first = null;
        for (var c = 0; c < rows.Length; c++)
        {
            // Five rows run from 108 down to -148. The last slot's lower edge is then -176, just
            // above the message's top at -178, so a sixth row would need the layout changed.
            var y = 108 - c * 64;
            Localized(UiKit.Label(box, "Row_" + rows[c].Name, rows[c].CaptionKey, 30, UiKit.Centre, new Vector2(-370, y), new Vector2(230, 52)), rows[c].CaptionKey);
            for (var s = 0; s < BindingTable.SlotCount; s++)
            {
                // Copies for the click handler, which would otherwise see the loop variables'
                // final values.
                var (control, slot) = (c, s);
                var sprite = s < BindingTable.SlotsPerDevice ? "button_blue" : "button_green";
                var button = UiKit.Button(box, $"Slot_{rows[c].Name}_{s}", Art.UiSized(sprite, SlotSize.X, SlotSize.Y), UiKit.Centre, new Vector2(SlotX(s), y), SlotSize, () => controls.Choose(control, slot), "", 24);
                controls.slotCaptions[c, s] = button.GameObject.Transform.Find("Caption")!.GameObject.GetComponent<Text>()!;
                first ??= button;
            }
        }

        var message = UiKit.Label(box, "Message", "controls.hint", 26, UiKit.Centre, new Vector2(0, -196), new Vector2(960, 36));
        // The panel gets the localized component, not the plain text, so it can change the message
        // by key.
        controls.message = Localized(message, "controls.hint").GetComponent<Engine.Localization.LocalizedText>();
        Wide(box, "DefaultsButton", "button_orange", UiKit.BottomCentre, new Vector2(0, 18), new Vector2(260, 56), controls.ResetToDefaults, "controls.reset", 30);
        var close = Close(box, "CloseButton", controls.Close);
        screens.Escape.Add((2, close));
        screens.Focus.Add((1, first!));

        // A slot waiting for its key takes every key: Escape cancels the wait, not the panel.
        var blocked = screens.Keys.Blocked;
        // Adds to the earlier check instead of replacing it; no earlier check counts as false. The
        // old delegate must be read into a local first, or the lambda would call itself without
        // end.
        screens.Keys.Blocked = () => (blocked?.Invoke() ?? false) || controls.Waiting;
        return controls;
    }
}
