namespace FlipRider.Engine.Physics;

public enum ForceMode
{
    /// <summary>Acts over the coming simulation step (N, or N·m for torque), then is cleared.</summary>
    Force,

    /// <summary>Changes the velocity at once (N·s, or N·m·s for torque).</summary>
    Impulse,
}
