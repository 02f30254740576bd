namespace FlipRider.Engine.Physics;

/// <summary>
/// Base of every collider. Its object's tag is the tag contacts report to the other side.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool IsTrigger { get; set; }
}
