namespace FlipRider.Engine.Physics;

/// <summary>
/// The simulation the runtime steps in step 4 of a frame. Bodies and colliders are components
/// that register with it; it lives as long as the runtime.
/// </summary>
public interface IPhysicsWorld
{
    /// <summary>One fixed step of the simulation, after every component's physics step.</summary>
    void Step(float seconds);

    /// <summary>Contact and trigger callbacks of the step just taken, and changes queued during it.</summary>
    void DispatchCallbacks();

    /// <summary>Before drawing: bodies' drawn poses between their last two states (0..1 of a step).</summary>
    void Interpolate(float alpha);

    /// <summary>After drawing: the transforms get the bodies' real poses back, so no step ever reads a drawn pose.</summary>
    void RestorePoses();
}
