using FlipRider.Engine;
using FlipRider.Engine.Input;
using FlipRider.Engine.Localization;
using FlipRider.Engine.Ui;
using FlipRider.Game.Core;

namespace FlipRider.Game.Menu;

/// <summary>
/// The Controls panel: each bound control with its two key slots and two pad slots. Choosing a slot waits
/// for the next key (key slots) or pad button (pad slots); Escape cancels, Backspace empties the slot. A
/// binding another control has is refused with a sentence saying whose it is, and nothing changes; a
/// binding made is kept at once. The focus navigator is blocked while a slot waits, so the key pressed
/// goes to the slot only.
/// </summary>
public sealed class ControlsPanel : Component
{
    /// <summary>The slots' captions, [control, slot].</summary>
    public Text[,] slotCaptions = new Text[0, 0];

    public LocalizedText? message;

    /// <summary>The panel this one opens from; it closes when that one goes away.</summary>
    public GameObject? parentPanel;

    private int shownVersion = -1;
    private int waitingControl = -1;
    private int waitingSlot = -1;
    private long waitFrom;

    /// <summary>The focused slot when the wait began (chosen by keys): the focus goes back to it after.</summary>
    private Button? focusBack;

    /// <summary>A slot waits for its key or pad button.</summary>
    public bool Waiting => waitingControl >= 0;

    private static BindingTable? Table => Runtime.Current.Input.Bindings;

    public void Open()
    {
        GameObject.SetActive(true);
        Say("controls.hint");
        if (Table is { } table)
        {
            ShowSlots(table);
        }
    }

    public void Close()
    {
        StopWaiting();
        GameObject.SetActive(false);
    }

    /// <summary>A slot was chosen: it waits from the next frame, so the press that chose it is not taken as its key.</summary>
    public void Choose(int control, int slot)
    {
        if (Table is not { } table)
        {
            return;
        }

        StopWaiting();
        focusBack = Runtime.Current.Ui.FocusedButton;
        waitingControl = control;
        waitingSlot = slot;
        waitFrom = Runtime.Current.FrameCount;
        slotCaptions[control, slot].Value = "…";
        var wait = BindingTable.DeviceOf(slot) == InputDevice.Keyboard ? "controls.waitkey" : "controls.waitpad";
        Say(wait, Caption(table.Controls[control].Name));
    }

    public void ResetToDefaults()
    {
        if (Table is { } table)
        {
            StopWaiting();
            ControlBindings.Reset(table);
            ShowSlots(table);
            Say("controls.resetdone");
        }
    }

    protected override void OnDisabled() => StopWaiting();

    protected override void OnFrameStep()
    {
        if (Table is not { } table)
        {
            return;
        }

        if (parentPanel is { ActiveInHierarchy: false })
        {
            Close();
            return;
        }

        if (Waiting && Runtime.Current.FrameCount > waitFrom)
        {
            TakePress(table, Runtime.Current.Input);
        }

        if (shownVersion != table.Version)
        {
            ShowSlots(table);
        }
    }

    private void TakePress(BindingTable table, InputState input)
    {
        var key = input.FirstPressed(InputDevice.Keyboard);
        var control = waitingControl;
        var slot = waitingSlot;
        if (key.Code == KeyCodes.Escape)
        {
            StopWaiting();
            Say("controls.hint");
            return;
        }

        if (key.Code == KeyCodes.Backspace)
        {
            StopWaiting();
            table.Clear(control, slot);
            ControlBindings.Save(table, control);
            Say("controls.saved", Caption(table.Controls[control].Name), KeyNames.Describe(table, control));
            return;
        }

        var pressed = BindingTable.DeviceOf(slot) == InputDevice.Keyboard ? key : input.FirstPressed(InputDevice.Gamepad);
        if (pressed.IsNone)
        {
            return;
        }

        StopWaiting();
        var result = table.Bind(control, slot, pressed);
        if (!result.Done)
        {
            Say("controls.taken", KeyNames.Of(pressed), Caption(result.TakenBy!));
            return;
        }

        ControlBindings.Save(table, control);
        Say("controls.saved", Caption(table.Controls[control].Name), KeyNames.Describe(table, control));
    }

    private void StopWaiting()
    {
        if (Waiting)
        {
            waitingControl = -1;
            waitingSlot = -1;
            shownVersion = -1;
            if (focusBack != null && GameObject.ActiveInHierarchy)
            {
                Runtime.Current.Ui.FocusedButton = focusBack;
            }

            focusBack = null;
        }
    }

    private void ShowSlots(BindingTable table)
    {
        shownVersion = table.Version;
        for (var c = 0; c < slotCaptions.GetLength(0) && c < table.Controls.Count; c++)
        {
            for (var s = 0; s < slotCaptions.GetLength(1); s++)
            {
                slotCaptions[c, s].Value = c == waitingControl && s == waitingSlot ? "…" : KeyNames.Of(table.Get(c, s));
            }
        }
    }

    private void Say(string key, params object[] arguments)
    {
        if (message != null)
        {
            message.Arguments = arguments;
            message.Key = key;
        }
    }

    /// <summary>A control's name, or a fixed use's caption key, in the chosen language.</summary>
    private static string Caption(string nameOrKey)
    {
        foreach (var (name, captionKey) in ControlBindings.Listed)
        {
            if (name == nameOrKey)
            {
                nameOrKey = captionKey;
            }
        }

        return LocalizationService.Current?.Get(nameOrKey) ?? nameOrKey;
    }
}
