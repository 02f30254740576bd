using System.Numerics;

namespace FlipRider.Engine.Physics;

/// <summary>The first collider a ray met.</summary>
public readonly struct RayHit
{
    public RayHit(Collider collider, float distance, Vector2 point, Vector2 normal)
    {
        Collider = collider;
        Distance = distance;
        Point = point;
        Normal = normal;
    }

    public Collider Collider { get; }

    /// <summary>Metres from the ray's origin to <see cref="Point"/>.</summary>
    public float Distance { get; }

    /// <summary>World point where the ray met the collider's surface.</summary>
    public Vector2 Point { get; }

    /// <summary>World surface normal at <see cref="Point"/>, facing the ray.</summary>
    public Vector2 Normal { get; }

    public GameObject GameObject => Collider.GameObject;

    /// <summary>The body the collider belongs to; null for colliders on a static object.</summary>
    public RigidBody? Body => Collider.AttachedBody;
}
