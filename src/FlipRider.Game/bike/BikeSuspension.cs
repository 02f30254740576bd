using System.Globalization;
using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Physics;

namespace FlipRider.Game.Bike;

/// <summary>
/// A ray-cast spring and damper: looks down from its own position for ground and pushes the body it
/// serves away from it, at the point the ray hits. Lengths in metres, rates in N/m and N·s/m.
/// The ray skips the colliders of the bike's own collision group.
/// </summary>
public sealed class BikeSuspension : Component
{
    /// <summary>The body that receives the force.</summary>
    public RigidBody? rb;

    /// <summary>Spring length at which the spring force is zero.</summary>
    public float restLength;

    /// <summary>How far the spring may compress or extend from <see cref="restLength"/>.</summary>
    public float springTravel;

    public float springStiffness;
    public float damperStiffness;
    public float minLength;
    public float maxLength;
    public float lastLength;
    public float springLength;
    public float springVelocity;
    public float springForce;
    public float damperForce;
    public Vector2 suspensionForce;

    /// <summary>Radius of the wheel below the mount: added to the ray and taken off the hit distance.</summary>
    public float wheelRadius;

    /// <summary>The collision group whose colliders the ray passes through (the bike's own); 0 for none.</summary>
    public short ignoreGroup;

    protected override void OnStart()
    {
        minLength = restLength - springTravel;
        maxLength = restLength + springTravel;
    }

    protected override void OnPhysicsStep()
    {
        var origin = Transform.Position;
        var up = Engine.Transform.Rotate(Vector2.UnitY, Transform.Rotation);
        var hit = Physics2D.RayCast(origin, -up, maxLength + wheelRadius, ignoreGroup);
        if (hit is not { } h)
        {
            Log.Debug("else");
            return;
        }

        var dt = GameTime.FixedStep;
        lastLength = springLength;
        springLength = Math.Clamp(h.Distance - wheelRadius, minLength, maxLength);
        springVelocity = (lastLength - springLength) / dt;
        springForce = springStiffness * (restLength - springLength);
        damperForce = damperStiffness * springVelocity;
        up = Engine.Transform.Rotate(Vector2.UnitY, Transform.Rotation);
        suspensionForce = (springForce + damperForce) * up;
        rb?.AddForceAtPosition(suspensionForce, h.Point, ForceMode.Force);

        // Formatting costs garbage: only when someone reads the debug lines.
        if (Log.DebugEnabled)
        {
            Log.Debug("Force" + Text(suspensionForce));
            Log.Debug("Position" + Text(h.Point));
        }
    }

    private static string Text(Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:F2}, {v.Y:F2})");
}
