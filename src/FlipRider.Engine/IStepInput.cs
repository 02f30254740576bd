using FlipRider.Engine.Input;

namespace FlipRider.Engine;

/// <summary>
/// A host whose controls change on a clock finer than the frame (a script of timed holds): before every
/// physics step it writes the controls for that step, so the same script gives the same ride at every
/// frame rate. Controls it sets with <see cref="InputState.SetVirtualButtonNow"/> count at once.
/// </summary>
public interface IStepInput
{
    /// <param name="input">The runtime's controls.</param>
    /// <param name="clockSeconds">The unscaled clock (seconds since the first frame) at the start of this step:
    /// the step's scaled start time plus every second the game stood paused or was slowed.</param>
    void BeforePhysicsStep(InputState input, double clockSeconds);
}
