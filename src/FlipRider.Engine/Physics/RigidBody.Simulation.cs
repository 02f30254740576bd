using nkast.Aether.Physics2D.Dynamics;

using SimBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using Vector2 = System.Numerics.Vector2;

namespace FlipRider.Engine.Physics;

/// <summary>The body's side of the step: making it, following its transform, poses, mass and the NaN guard.</summary>
public sealed partial class RigidBody
{
    // kg·m² per kg for a body without shapes: a 0.1 m disc, so it can still turn.
    private const float PointInertiaPerKg = 0.005f;

    private readonly Action<Transform> onMoved;
    private Body? body;
    private PhysicsWorld? world;
    private bool hooksEnabled;
    private bool removing;
    private Vector2 frozenPosition;
    private Vector2? moveTarget;
    private float? rotationTarget;
    private Vector2 previousPosition;
    private Vector2 currentPosition;
    private float previousRotation;
    private float currentRotation;

    /// <summary>Colliders whose pieces are on this body.</summary>
    internal List<Collider> AttachedColliders { get; } = new();

    /// <summary>Joints that hold this body, as their own or connected body.</summary>
    internal List<Joint2D> AttachedJoints { get; } = new();

    /// <summary>Parents above the object; parents' poses are written first.</summary>
    internal int Depth { get; private set; }

    /// <summary>Order of making, which breaks ties of depth.</summary>
    internal int Order { get; set; }

    /// <summary>True while the body is being taken out of the world: colliders look past it.</summary>
    internal bool IsRemoving => removing;

    internal Body? SimulationBody => body;

    private float CurrentAlpha
    {
        get
        {
            var time = GameObject.Runtime.Time;
            return Math.Clamp((float)(time.Accumulator / TimeState.FixedStepSeconds), 0f, 1f);
        }
    }

    /// <summary>The body in the simulation, made now (at its object's pose) if it is not yet.</summary>
    internal Body EnsureBody()
    {
        if (body != null)
        {
            return body;
        }

        if (removing || IsDestroyed)
        {
            throw new InvalidOperationException($"The rigid body of '{GameObject.Name}' has been destroyed.");
        }

        world = PhysicsWorld.For(GameObject.Runtime);
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        body = world.CreateBody(position, rotation, ToSimulation(bodyType), this);
        body.IgnoreCCD = true;
        body.LinearDamping = linearDrag;
        body.AngularDamping = angularDrag;
        body.IgnoreGravity = gravityScale != 1f;
        body.FixedRotation = FreezeRotation;
        body.Enabled = simulated && hooksEnabled;
        previousPosition = currentPosition = position;
        previousRotation = currentRotation = rotation;
        frozenPosition = position;
        Depth = ComputeDepth();
        world.Register(this);
        Transform.Moved += onMoved;
        RefreshMass();

        // Colliders made before this body (on this object or below) move onto it.
        Collider.AdoptColliders(this);
        return body;
    }

    /// <summary>
    /// Densities and mass after any change of shapes, mass, type or frozen rotation: the simulation
    /// recomputes mass from densities, so a set mass is a scale of every density.
    /// </summary>
    internal void RefreshMass()
    {
        if (body == null || body.BodyType != SimBodyType.Dynamic)
        {
            return;
        }

        var natural = 0f;
        for (var i = 0; i < AttachedColliders.Count; i++)
        {
            natural += AttachedColliders[i].ResetDensities();
        }

        if (massOverride is { } wanted && natural > 0)
        {
            var scale = wanted / natural;
            for (var i = 0; i < AttachedColliders.Count; i++)
            {
                AttachedColliders[i].ScaleDensities(scale);
            }
        }

        body.ResetMassData();
        if (natural <= 0)
        {
            body.Mass = massOverride ?? 1f;
            if (!body.FixedRotation)
            {
                body.Inertia = body.Mass * PointInertiaPerKg;
            }
        }

        if (centerOverride is { } center)
        {
            body.LocalCenter = PhysicsConvert.ToAether(center);
        }

        // A sleeping body would not notice that its weight moved.
        body.Awake = true;
    }

    /// <summary>Before the simulation steps: keep the last state for drawing, add scaled gravity, start moves.</summary>
    internal void BeforeStep(float seconds)
    {
        if (body == null || !body.Enabled || body.BodyType == SimBodyType.Static)
        {
            return;
        }

        previousPosition = currentPosition;
        previousRotation = currentRotation;
        if (body.BodyType == SimBodyType.Dynamic && gravityScale != 1f && gravityScale != 0f)
        {
            var force = world!.Simulation.Gravity * (gravityScale * body.Mass);
            var at = body.WorldCenter;
            body.ApplyForce(ref force, ref at);
        }

        if ((constraints & BodyConstraints.FreezePosition) != 0)
        {
            body.LinearVelocity = FrozenVelocity(body.LinearVelocity);
        }

        if (moveTarget is { } target)
        {
            body.LinearVelocity = PhysicsConvert.ToAether((target - currentPosition) / seconds);
        }

        if (rotationTarget is { } turn)
        {
            body.AngularVelocity = PhysicsConvert.ToRadians((turn - currentRotation) / seconds);
        }
    }

    /// <summary>After the simulation stepped: the NaN guard, frozen axes, finished moves, the new pose. True when the depth changed.</summary>
    internal bool AfterStep()
    {
        if (body == null || !body.Enabled || body.BodyType == SimBodyType.Static)
        {
            return false;
        }

        var position = body.Position;
        var rotation = body.Rotation;
        var velocity = body.LinearVelocity;
        var spin = body.AngularVelocity;
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(rotation)
            || !float.IsFinite(velocity.X) || !float.IsFinite(velocity.Y) || !float.IsFinite(spin))
        {
            BlowUp();
            return false;
        }

        if ((constraints & BodyConstraints.FreezePosition) != 0 || moveTarget != null || rotationTarget != null)
        {
            FinishMoves(ref position, ref rotation);
        }

        currentPosition = PhysicsConvert.ToEngine(position);
        currentRotation = PhysicsConvert.ToDegrees(rotation);
        var depth = ComputeDepth();
        if (depth == Depth)
        {
            return false;
        }

        Depth = depth;
        return true;
    }

    internal void WriteRealPose()
    {
        if (body != null && body.Enabled && body.BodyType != SimBodyType.Static)
        {
            Transform.SetWorldPoseSilently(currentPosition, currentRotation);
        }
    }

    internal void WriteDrawnPose(float alpha)
    {
        if (interpolation && body != null && body.Enabled && body.BodyType != SimBodyType.Static)
        {
            Transform.SetWorldPoseSilently(
                Vector2.Lerp(previousPosition, currentPosition, alpha),
                previousRotation + (currentRotation - previousRotation) * alpha);
        }
    }

    internal void JointAttached(Joint2D joint) => AttachedJoints.Add(joint);

    internal void JointDetached(Joint2D joint) => AttachedJoints.Remove(joint);

    private void FinishMoves(ref nkast.Aether.Physics2D.Common.Vector2 position, ref float rotation)
    {
        var b = body!;
        var snapped = false;
        if ((constraints & BodyConstraints.FreezePositionX) != 0)
        {
            position.X = frozenPosition.X;
            snapped = true;
        }

        if ((constraints & BodyConstraints.FreezePositionY) != 0)
        {
            position.Y = frozenPosition.Y;
            snapped = true;
        }

        if (moveTarget is { } target)
        {
            // A kinematic body ends exactly where it was sent; a dynamic one where the contacts let it.
            if (b.BodyType == SimBodyType.Kinematic)
            {
                position = PhysicsConvert.ToAether(target);
                snapped = true;
            }

            b.LinearVelocity = default;
            moveTarget = null;
        }

        if (rotationTarget is { } turn)
        {
            if (b.BodyType == SimBodyType.Kinematic)
            {
                rotation = PhysicsConvert.ToRadians(turn);
                snapped = true;
            }

            b.AngularVelocity = 0;
            rotationTarget = null;
        }

        if (snapped)
        {
            b.SetTransformIgnoreContacts(ref position, rotation);
            if ((constraints & BodyConstraints.FreezePosition) != 0)
            {
                b.LinearVelocity = FrozenVelocity(b.LinearVelocity);
            }
        }
    }

    private nkast.Aether.Physics2D.Common.Vector2 FrozenVelocity(nkast.Aether.Physics2D.Common.Vector2 v)
    {
        if ((constraints & BodyConstraints.FreezePositionX) != 0)
        {
            v.X = 0;
        }

        if ((constraints & BodyConstraints.FreezePositionY) != 0)
        {
            v.Y = 0;
        }

        return v;
    }

    private void BlowUp()
    {
        var b = body!;
        BlewUp = true;
        bodyType = RigidBodyType.Static;
        Log.Error($"Physics: the body of '{GameObject.Name}' blew up (position or velocity not a finite number); it is stopped and made static.");
        b.BodyType = SimBodyType.Static;
        var position = PhysicsConvert.ToAether(currentPosition);
        b.SetTransform(ref position, PhysicsConvert.ToRadians(currentRotation));
        previousPosition = currentPosition;
        previousRotation = currentRotation;
        world!.ReportBlowUp(this);
    }

    private void ApplyConstraints(BodyConstraints old)
    {
        if (body == null)
        {
            return;
        }

        var frozen = (constraints & BodyConstraints.FreezeRotation) != 0;
        if (body.FixedRotation != frozen)
        {
            // The simulation recomputes the mass here, so a set mass and centre go back on.
            body.FixedRotation = frozen;
            RefreshMass();
        }

        if ((constraints & BodyConstraints.FreezePosition & ~old) != 0)
        {
            frozenPosition = PhysicsConvert.ToEngine(body.Position);
            body.LinearVelocity = FrozenVelocity(body.LinearVelocity);
        }
    }

    private void SyncEnabled()
    {
        if (body != null && world != null)
        {
            world.SetBodyEnabled(body, simulated && hooksEnabled);
        }
    }

    private void Teleport(Vector2 position, float rotationDegrees, bool writeTransform)
    {
        var b = EnsureBody();
        var p = PhysicsConvert.ToAether(position);
        b.SetTransform(ref p, PhysicsConvert.ToRadians(rotationDegrees));
        b.Awake = true;
        previousPosition = currentPosition = position;
        previousRotation = currentRotation = rotationDegrees;
        frozenPosition = position;
        if (writeTransform)
        {
            Transform.SetWorldPoseSilently(position, rotationDegrees);
        }
    }

    /// <summary>Game code moved this object or a parent of it: the body follows, keeping its velocity.</summary>
    private void OnTransformMoved(Transform moved)
    {
        if (body != null && !removing)
        {
            Teleport(Transform.Position, Transform.Rotation, false);
        }
    }

    private int ComputeDepth()
    {
        var depth = 0;
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            depth++;
        }

        return depth;
    }

    private void Teardown()
    {
        if (body == null || world == null)
        {
            return;
        }

        removing = true;
        hooksEnabled = false;
        Transform.Moved -= onMoved;
        while (AttachedJoints.Count > 0)
        {
            AttachedJoints[^1].OnBodyGone(this);
        }

        while (AttachedColliders.Count > 0)
        {
            AttachedColliders[^1].OnBodyGone(this);
        }

        world.Unregister(this);
        world.RemoveBody(body);
        body = null;
    }
}
