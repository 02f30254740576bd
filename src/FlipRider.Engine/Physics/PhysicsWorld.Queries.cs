using nkast.Aether.Physics2D.Dynamics;

using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace FlipRider.Engine.Physics;

/// <summary>Ray casts. The callback is made once, so a cast allocates nothing.</summary>
public sealed partial class PhysicsWorld
{
    private readonly RayCastReportFixtureDelegate rayCallback;
    private short rayIgnoreGroup;
    private GameObject? rayIgnoreRoot;
    private int rayLayers;
    private Fixture? rayBest;
    private float rayFraction;
    private AVector2 rayPoint;
    private AVector2 rayNormal;

    /// <summary>
    /// The nearest collider along a ray of <paramref name="maxDistance"/> metres, or null. Triggers are
    /// skipped, and so are colliders of <paramref name="ignoreGroup"/> (when not 0), colliders on
    /// <paramref name="ignoreRoot"/> or below it, and colliders whose category is not in
    /// <paramref name="layerMask"/>. A collider the ray starts inside is not hit.
    /// </summary>
    public RayHit? RayCast(Vector2 origin, Vector2 direction, float maxDistance, short ignoreGroup = 0,
        GameObject? ignoreRoot = null, int layerMask = Collider.AllLayers)
    {
        var length = direction.Length();
        if (!(length > 0) || !(maxDistance > 0) || !float.IsFinite(length) || !float.IsFinite(maxDistance)
            || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y))
        {
            return null;
        }

        var end = origin + direction / length * maxDistance;
        rayIgnoreGroup = ignoreGroup;
        rayIgnoreRoot = ignoreRoot;
        rayLayers = layerMask;
        rayBest = null;
        rayFraction = 1;
        world.RayCast(rayCallback, PhysicsConvert.ToAether(origin), PhysicsConvert.ToAether(end));
        rayIgnoreRoot = null;
        if (rayBest?.Tag is not Collider hit)
        {
            return null;
        }

        rayBest = null;
        return new RayHit(hit, rayFraction * maxDistance, PhysicsConvert.ToEngine(rayPoint), PhysicsConvert.ToEngine(rayNormal));
    }

    private float OnRayHit(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        // -1 skips this fixture; returning the fraction clips the ray there, so the last one kept is the nearest.
        if (fixture.Tag is not Collider collider || collider.IsTrigger)
        {
            return -1;
        }

        if ((rayIgnoreGroup != 0 && collider.CollisionGroup == rayIgnoreGroup) || (collider.Category & rayLayers) == 0)
        {
            return -1;
        }

        if (rayIgnoreRoot != null && IsAtOrBelow(collider.GameObject, rayIgnoreRoot))
        {
            return -1;
        }

        rayBest = fixture;
        rayFraction = fraction;
        rayPoint = point;
        rayNormal = normal;
        return fraction;
    }

    private static bool IsAtOrBelow(GameObject obj, GameObject root)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject == root)
            {
                return true;
            }
        }

        return false;
    }
}
