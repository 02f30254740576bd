using SimBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using Vector2 = System.Numerics.Vector2;

namespace FlipRider.Engine.Physics;

/// <summary>
/// A rigid body for its object: the colliders on the object and on children without a body of their
/// own are its shapes. Units: metres, kilograms, seconds; angles in degrees, counter-clockwise positive.
/// <para>The body takes its object's pose when it is made (on creation, or earlier at first use) and
/// writes its pose back to the object's transform after every step. Setting the transform of the
/// object, or of any parent of it, teleports the body there (velocities are kept).</para>
/// <para>The transform holds the body's real pose in every step of the frame; only while the host
/// draws does it hold the pose blended between the last two steps (see <see cref="InterpolatedPosition"/>).</para>
/// </summary>
public sealed partial class RigidBody : Component
{
    /// <summary>kg. A dynamic body never weighs less: a mass of 0 means "negligible", not "none".</summary>
    public const float MinimumMass = 1e-4f;

    private RigidBodyType bodyType = RigidBodyType.Dynamic;
    private float? massOverride;
    private Vector2? centerOverride;
    private float linearDrag;
    private float angularDrag = 0.05f;
    private float gravityScale = 1f;
    private BodyConstraints constraints;
    private bool simulated = true;
    private bool interpolation = true;

    public RigidBody()
    {
        onMoved = OnTransformMoved;
    }

    public RigidBodyType BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType == value)
            {
                return;
            }

            bodyType = value;
            if (body != null)
            {
                body.BodyType = ToSimulation(value);
                body.IgnoreCCD = true;
                ApplyConstraints(BodyConstraints.None);
                RefreshMass();
            }
        }
    }

    /// <summary>
    /// kg. Unset, the mass follows from the colliders' densities; set, the densities are scaled so the
    /// body has this mass. 0 (or less) gives <see cref="MinimumMass"/>. Static and kinematic bodies weigh 0.
    /// </summary>
    public float Mass
    {
        get
        {
            var b = EnsureBody();
            return b.BodyType == SimBodyType.Dynamic ? b.Mass : 0;
        }

        set
        {
            if (!float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A mass must be a finite number of kilograms.");
            }

            var mass = Math.Max(value, MinimumMass);
            if (massOverride == mass)
            {
                return;
            }

            massOverride = mass;
            EnsureBody();
            RefreshMass();
        }
    }

    /// <summary>Centre of mass in the body's own frame (metres from its object's origin, unscaled).</summary>
    public Vector2 CenterOfMass
    {
        get => PhysicsConvert.ToEngine(EnsureBody().LocalCenter);
        set
        {
            if (centerOverride == value)
            {
                return;
            }

            centerOverride = value;
            var b = EnsureBody();
            if (b.BodyType == SimBodyType.Dynamic)
            {
                b.LocalCenter = PhysicsConvert.ToAether(value);
                b.Awake = true;
            }
        }
    }

    /// <summary>The centre of mass in world coordinates.</summary>
    public Vector2 WorldCenterOfMass => PhysicsConvert.ToEngine(EnsureBody().WorldCenter);

    /// <summary>m/s, of the centre of mass.</summary>
    public Vector2 LinearVelocity
    {
        get => PhysicsConvert.ToEngine(EnsureBody().LinearVelocity);
        set => EnsureBody().LinearVelocity = PhysicsConvert.ToAether(value);
    }

    /// <summary>Degrees per second, counter-clockwise positive. A body with frozen rotation keeps 0.</summary>
    public float AngularVelocity
    {
        get => PhysicsConvert.ToDegrees(EnsureBody().AngularVelocity);
        set
        {
            var b = EnsureBody();
            b.AngularVelocity = FreezeRotation ? 0 : PhysicsConvert.ToRadians(value);
        }
    }

    /// <summary>Linear damping, 1/s: the velocity shrinks by 1 / (1 + dt × drag) each step.</summary>
    public float LinearDrag
    {
        get => linearDrag;
        set
        {
            linearDrag = Math.Max(0, value);
            if (body != null)
            {
                body.LinearDamping = linearDrag;
            }
        }
    }

    /// <summary>Angular damping, 1/s: the angular velocity shrinks by 1 / (1 + dt × drag) each step. 0.05 unless set.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = Math.Max(0, value);
            if (body != null)
            {
                body.AngularDamping = angularDrag;
            }
        }
    }

    /// <summary>Multiplies the world's gravity for this body (1 unless set, 0 for none).</summary>
    public float GravityScale
    {
        get => gravityScale;
        set
        {
            gravityScale = value;
            if (body != null)
            {
                body.IgnoreGravity = gravityScale != 1f;
            }
        }
    }

    public BodyConstraints Constraints
    {
        get => constraints;
        set
        {
            if (constraints == value)
            {
                return;
            }

            var old = constraints;
            constraints = value;
            ApplyConstraints(old);
        }
    }

    /// <summary>
    /// Frozen, the body does not turn (torques, contacts and joints leave its rotation alone).
    /// Setting false clears every constraint, frozen position included.
    /// </summary>
    public bool FreezeRotation
    {
        get => (constraints & BodyConstraints.FreezeRotation) != 0;
        set => Constraints = value ? constraints | BodyConstraints.FreezeRotation : BodyConstraints.None;
    }

    /// <summary>False takes the body out of the simulation (no motion, no contacts) without removing it.</summary>
    public bool IsSimulated
    {
        get => simulated;
        set
        {
            simulated = value;
            SyncEnabled();
        }
    }

    /// <summary>Whether the drawn pose is blended between the last two steps (true unless set).</summary>
    public bool Interpolation
    {
        get => interpolation;
        set => interpolation = value;
    }

    /// <summary>World position of the body's origin (its object's position). Setting it teleports the body.</summary>
    public Vector2 Position
    {
        get => PhysicsConvert.ToEngine(EnsureBody().Position);
        set => Teleport(value, Rotation, true);
    }

    /// <summary>World rotation in degrees, counter-clockwise positive; continuous (it passes 360 and goes below 0).</summary>
    public float Rotation
    {
        get => PhysicsConvert.ToDegrees(EnsureBody().Rotation);
        set => Teleport(Position, value, true);
    }

    public bool IsAwake => EnsureBody().Awake;

    /// <summary>True once the NaN guard has stopped this body; it is static from then on.</summary>
    public bool BlewUp { get; private set; }

    /// <summary>
    /// The position drawn this frame: between the last two physics states, by the share of a step
    /// the frame has left over. For followers (a camera) that must match the picture; the physics
    /// steps use <see cref="Position"/>.
    /// </summary>
    public Vector2 InterpolatedPosition =>
        body == null || !interpolation ? Transform.Position : Vector2.Lerp(previousPosition, currentPosition, CurrentAlpha);

    /// <summary>The rotation drawn this frame, in degrees; see <see cref="InterpolatedPosition"/>.</summary>
    public float InterpolatedRotation =>
        body == null || !interpolation ? Transform.Rotation : previousRotation + (currentRotation - previousRotation) * CurrentAlpha;

    /// <summary>Adds a force at the centre of mass: N over the coming step, or an impulse in N·s.</summary>
    public void AddForce(Vector2 force, ForceMode mode = ForceMode.Force)
    {
        var b = EnsureBody();
        var f = PhysicsConvert.ToAether(force);
        if (mode == ForceMode.Impulse)
        {
            b.ApplyLinearImpulse(ref f);
        }
        else
        {
            var at = b.WorldCenter;
            b.ApplyForce(ref f, ref at);
        }
    }

    /// <summary>Adds a force at a world point; off the centre of mass it also turns the body.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 worldPoint, ForceMode mode = ForceMode.Force)
    {
        var b = EnsureBody();
        var f = PhysicsConvert.ToAether(force);
        var at = PhysicsConvert.ToAether(worldPoint);
        if (mode == ForceMode.Impulse)
        {
            b.ApplyLinearImpulse(ref f, ref at);
        }
        else
        {
            b.ApplyForce(ref f, ref at);
        }
    }

    /// <summary>Adds a torque: N·m over the coming step, or an angular impulse in N·m·s. Positive turns counter-clockwise.</summary>
    public void AddTorque(float torque, ForceMode mode = ForceMode.Force)
    {
        var b = EnsureBody();
        if (mode == ForceMode.Impulse)
        {
            b.ApplyAngularImpulse(torque);
        }
        else
        {
            b.ApplyTorque(torque);
        }
    }

    /// <summary>m/s of a world point fixed to the body.</summary>
    public Vector2 GetPointVelocity(Vector2 worldPoint) =>
        PhysicsConvert.ToEngine(EnsureBody().GetLinearVelocityFromWorldPoint(PhysicsConvert.ToAether(worldPoint)));

    /// <summary>Moves the body to a world position during the next step, pushing what is in the way (for kinematic bodies).</summary>
    public void MovePosition(Vector2 position)
    {
        EnsureBody();
        moveTarget = position;
    }

    /// <summary>Turns the body to a world rotation (degrees) during the next step.</summary>
    public void MoveRotation(float rotationDegrees)
    {
        EnsureBody();
        rotationTarget = rotationDegrees;
    }

    public void Sleep() => EnsureBody().Awake = false;

    public void WakeUp() => EnsureBody().Awake = true;

    /// <summary>Forgets a centre of mass set by hand; it follows the colliders again.</summary>
    public void ResetCenterOfMass()
    {
        centerOverride = null;
        RefreshMass();
    }

    /// <summary>Forgets a mass set by hand; it follows the colliders' densities again.</summary>
    public void ResetMass()
    {
        massOverride = null;
        RefreshMass();
    }

    protected internal override void OnCreate() => EnsureBody();

    protected internal override void OnEnabled()
    {
        hooksEnabled = true;
        SyncEnabled();
    }

    protected internal override void OnDisabled()
    {
        hooksEnabled = false;
        SyncEnabled();
    }

    protected internal override void OnDestroyed() => Teardown();

    internal override void Discard() => Teardown();

    private static SimBodyType ToSimulation(RigidBodyType type) => type switch
    {
        RigidBodyType.Kinematic => SimBodyType.Kinematic,
        RigidBodyType.Static => SimBodyType.Static,
        _ => SimBodyType.Dynamic,
    };
}
