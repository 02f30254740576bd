namespace FlipRider.Engine.Physics;

/// <summary>Which motions of a body are held still.</summary>
[Flags]
public enum BodyConstraints
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezePosition = FreezePositionX | FreezePositionY,
    FreezeRotation = 4,
    FreezeAll = FreezePosition | FreezeRotation,
}
