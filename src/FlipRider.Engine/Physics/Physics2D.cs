using System.Numerics;

namespace FlipRider.Engine.Physics;

/// <summary>Queries and settings of the current runtime's physics world, for components.</summary>
public static class Physics2D
{
    /// <summary>m/s² of the current runtime's world.</summary>
    public static Vector2 Gravity
    {
        get => PhysicsWorld.Current.Gravity;
        set => PhysicsWorld.Current.Gravity = value;
    }

    /// <inheritdoc cref="PhysicsWorld.RayCast"/>
    public static RayHit? RayCast(Vector2 origin, Vector2 direction, float maxDistance, short ignoreGroup = 0,
        GameObject? ignoreRoot = null, int layerMask = Collider.AllLayers) =>
        PhysicsWorld.Current.RayCast(origin, direction, maxDistance, ignoreGroup, ignoreRoot, layerMask);
}
