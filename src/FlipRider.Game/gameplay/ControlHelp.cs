/*
 * Fills each label's text arguments with the names of the keys now bound to its control, once per
 * enabling, so a binding changed while the panel was hidden shows up at its next opening.
 */
using FlipRider.Engine;
using FlipRider.Engine.Localization;
using FlipRider.Game.Core;

namespace FlipRider.Game.Gameplay;

/// <summary>The pause panel's lines of riding keys, filled with the bindings each time the panel shows.</summary>
public sealed class ControlHelp : Component
{
    public LocalizedText? gas;
    public LocalizedText? brake;
    public LocalizedText? lean;
    public LocalizedText? pause;

    protected override void OnEnabled() => Fill();

    public void Fill()
    {
        if (Runtime.Current.Input.Bindings is not { } table)
        {
            return;
        }

        // A control missing from the table gives a negative index and so an empty string, which
        // keeps KeyNames.Describe from being called without a valid entry.
        string Keys(string control) => table.IndexOf(control) is var i and >= 0 ? KeyNames.Describe(table, i) : "";
        gas?.Arguments = [Keys(ControlBindings.Gas)];
        brake?.Arguments = [Keys(ControlBindings.Brake)];
        lean?.Arguments = [Keys(ControlBindings.LeanBack), Keys(ControlBindings.LeanForward)];
        pause?.Arguments = [Keys(ControlBindings.Pause)];
    }
}
