using FlipRider.Engine.Input;

namespace FlipRider.Engine;

/// <summary>What drives a runtime: devices in, pictures and sound out.</summary>
public interface IHost
{
    /// <summary>Step 1: write the devices' state into the input for this frame.</summary>
    void SampleInput(InputState input);

    /// <summary>Step 8: draw the model and feed the sound output. Must not change the model.</summary>
    void Present(Runtime runtime);
}
