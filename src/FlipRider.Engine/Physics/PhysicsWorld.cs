using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Dynamics;

using AJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace FlipRider.Engine.Physics;

/// <summary>
/// The runtime's simulation: one per runtime, made with the first body, collider or query that
/// needs it (<see cref="For"/>), and stepped by the frame in step 4. Metres, kilograms and seconds inside.
/// <para>One step: the bodies' step preparations (gravity scale, moves, frozen axes), the simulation
/// step, the bodies' checks (the NaN guard), then every body's pose is written to its object's
/// transform. Contacts found in the step are delivered afterwards by <see cref="DispatchCallbacks"/>.</para>
/// <para>Adding and removing bodies, colliders and joints, and enabling or disabling them, while the
/// world steps or delivers callbacks is queued and applied right after, in the order asked.</para>
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsWorld
{
    /// <summary>m/s², the default <see cref="Gravity"/>.</summary>
    public static readonly Vector2 DefaultGravity = new(0, -9.81f);

    private readonly Runtime runtime;
    private World world;
    private readonly List<RigidBody> bodies = new();
    private readonly List<PendingChange> pending = new(64);
    private readonly List<RigidBody> blownUp = new();
    private bool deferChanges;
    private bool orderDirty;
    private bool posesDrawn;
    private int nextBodyOrder;
    private Body? groundBody;

    static PhysicsWorld()
    {
        // Continuous collision builds garbage every step against static ground (two proxies with new
        // arrays per contact); at 1/120 s a wheel moves far less than its radius, so it is not needed.
        Settings.ContinuousPhysics = false;
    }

    private PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime;
        beginContact = OnBeginContact;
        endContact = OnEndContact;
        rayCallback = OnRayHit;
        preSolve = OnPreSolve;
        world = NewSimulation(PhysicsConvert.ToAether(DefaultGravity));
    }

    private World NewSimulation(AVector2 gravity)
    {
        var made = new World(gravity);
        made.ContactManager.BeginContact = beginContact;
        made.ContactManager.EndContact = endContact;
        made.ContactManager.PreSolve = preSolve;
        world = made;
        ReserveRoom();
        return made;
    }

    /// <summary>
    /// Between one scene's unload and the next one's build: a world left empty is made anew. The
    /// simulation's inner order (its broad phase's tree, the pooled contacts, the islands) depends on
    /// everything it held before, so without this a level ridden again in the same run could ride
    /// differently from the first time, and a recorded ride would not replay.
    /// </summary>
    internal void RenewIfEmpty()
    {
        var anchors = groundBody == null ? 0 : 1;
        if (bodies.Count > 0 || pending.Count > 0 || IsBusy || world.BodyList.Count > anchors || world.JointList.Count > 0)
        {
            return;
        }

        groundBody = null;
        nextBodyOrder = 0;
        NewSimulation(world.Gravity);
    }

    /// <summary>The world of a runtime, made on first use and stepped by that runtime's frames.</summary>
    public static PhysicsWorld For(Runtime runtime)
    {
        if (runtime.Physics is PhysicsWorld existing)
        {
            return existing;
        }

        if (runtime.Physics != null)
        {
            throw new InvalidOperationException("This runtime already steps another physics world.");
        }

        var created = new PhysicsWorld(runtime);
        runtime.Physics = created;
        return created;
    }

    /// <summary>The world of the current runtime.</summary>
    public static PhysicsWorld Current => For(Runtime.Current);

    /// <summary>m/s², (0, −9.81) unless set.</summary>
    public Vector2 Gravity
    {
        get => PhysicsConvert.ToEngine(world.Gravity);
        set => world.Gravity = PhysicsConvert.ToAether(value);
    }

    /// <summary>Bodies in the world, parents before children.</summary>
    public IReadOnlyList<RigidBody> Bodies => bodies;

    /// <summary>
    /// Raised in step 4, before the contact callbacks, for every body whose position or velocity
    /// became NaN or infinite in the last step. The body has been stopped and made static by then.
    /// </summary>
    public event Action<RigidBody>? BodyBlewUp;

    /// <summary>How many bodies have blown up in this world; the game fails the ride when it changes.</summary>
    public int BlowUpCount { get; private set; }

    /// <summary>True while the simulation steps or its callbacks are delivered: structural changes wait.</summary>
    public bool IsBusy => deferChanges || world.IsLocked;

    internal World Simulation => world;

    internal Runtime Runtime => runtime;

    /// <summary>The static anchor of joints whose connected body is the world.</summary>
    internal Body GroundBody => groundBody ??= world.CreateBody(default, 0, BodyType.Static);

    public void Step(float seconds)
    {
        deferChanges = true;
        posesDrawn = false;
        for (var i = 0; i < bodies.Count; i++)
        {
            bodies[i].BeforeStep(seconds);
        }

        world.Step(seconds);
        for (var i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].AfterStep())
            {
                orderDirty = true;
            }
        }

        SortBodiesIfNeeded();
        for (var i = 0; i < bodies.Count; i++)
        {
            bodies[i].WriteRealPose();
        }

        deferChanges = false;
        ApplyPending();
    }

    public void DispatchCallbacks()
    {
        if (blownUp.Count > 0)
        {
            deferChanges = true;
            foreach (var body in blownUp)
            {
                try
                {
                    BodyBlewUp?.Invoke(body);
                }
                catch (Exception e)
                {
                    Log.Error($"A body-blew-up handler failed: {e}");
                }
            }

            blownUp.Clear();
            deferChanges = false;
            ApplyPending();
        }

        DeliverContacts();
    }

    public void Interpolate(float alpha)
    {
        alpha = Math.Clamp(alpha, 0f, 1f);
        for (var i = 0; i < bodies.Count; i++)
        {
            bodies[i].WriteDrawnPose(alpha);
        }

        posesDrawn = true;
    }

    public void RestorePoses()
    {
        if (!posesDrawn)
        {
            return;
        }

        posesDrawn = false;
        for (var i = 0; i < bodies.Count; i++)
        {
            bodies[i].WriteRealPose();
        }
    }

    internal Body CreateBody(Vector2 position, float rotationDegrees, BodyType type, object tag)
    {
        if (world.IsLocked)
        {
            throw new InvalidOperationException("Bodies cannot be made while the simulation steps.");
        }

        var body = world.CreateBody(PhysicsConvert.ToAether(position), PhysicsConvert.ToRadians(rotationDegrees), type);
        body.Tag = tag;
        return body;
    }

    internal void Register(RigidBody body)
    {
        body.Order = nextBodyOrder++;
        bodies.Add(body);
        orderDirty = true;
    }

    internal void Unregister(RigidBody body) => bodies.Remove(body);

    internal void ReportBlowUp(RigidBody body)
    {
        BlowUpCount++;
        blownUp.Add(body);
    }

    internal void AddFixture(Body body, Fixture fixture) => Change(new PendingChange(ChangeKind.AddFixture, body, fixture, null, false));

    internal void RemoveFixture(Body body, Fixture fixture) => Change(new PendingChange(ChangeKind.RemoveFixture, body, fixture, null, false));

    internal void SetBodyEnabled(Body body, bool enabled) => Change(new PendingChange(ChangeKind.SetBodyEnabled, body, null, null, enabled));

    internal void RemoveBody(Body body) => Change(new PendingChange(ChangeKind.RemoveBody, body, null, null, false));

    internal void AddJoint(AJoint joint) => Change(new PendingChange(ChangeKind.AddJoint, null, null, joint, false));

    internal void RemoveJoint(AJoint joint) => Change(new PendingChange(ChangeKind.RemoveJoint, null, null, joint, false));

    private void Change(in PendingChange change)
    {
        if (IsBusy)
        {
            pending.Add(change);
        }
        else
        {
            Apply(change);
        }
    }

    private void ApplyPending()
    {
        // Indexing: applying a change can queue no further changes (the world is free now), but stay safe.
        for (var i = 0; i < pending.Count; i++)
        {
            Apply(pending[i]);
        }

        pending.Clear();
    }

    private void Apply(in PendingChange change)
    {
        var body = change.Body;
        switch (change.Kind)
        {
            case ChangeKind.AddFixture:
                if (body!.World == world && change.Fixture!.Body == null)
                {
                    body.Add(change.Fixture);
                    (change.Fixture.Tag as Collider)?.Configure(change.Fixture);
                    (body.Tag as RigidBody)?.RefreshMass();
                }

                break;
            case ChangeKind.RemoveFixture:
                if (change.Fixture!.Body == body && body!.World == world)
                {
                    body.Remove(change.Fixture);
                    (body.Tag as RigidBody)?.RefreshMass();
                }

                break;
            case ChangeKind.SetBodyEnabled:
                if (body!.World == world)
                {
                    body.Enabled = change.Flag;
                }

                break;
            case ChangeKind.RemoveBody:
                if (body!.World == world)
                {
                    world.Remove(body);
                }

                break;
            case ChangeKind.AddJoint:
                {
                    var joint = change.Joint!;
                    if (joint.World == null && joint.BodyA.World == world && joint.BodyB.World == world)
                    {
                        world.Add(joint);
                    }

                    break;
                }

            case ChangeKind.RemoveJoint:
                if (change.Joint!.World == world)
                {
                    world.Remove(change.Joint);
                }

                break;
        }
    }

    private void SortBodiesIfNeeded()
    {
        if (!orderDirty)
        {
            return;
        }

        orderDirty = false;

        // Parents first, so a child's pose is written against its parent's new pose. Insertion sort:
        // the list is nearly sorted and this allocates nothing.
        for (var i = 1; i < bodies.Count; i++)
        {
            var item = bodies[i];
            var j = i - 1;
            while (j >= 0 && Before(item, bodies[j]))
            {
                bodies[j + 1] = bodies[j];
                j--;
            }

            bodies[j + 1] = item;
        }
    }

    private static bool Before(RigidBody a, RigidBody b) => a.Depth != b.Depth ? a.Depth < b.Depth : a.Order < b.Order;

    private enum ChangeKind
    {
        AddFixture,
        RemoveFixture,
        SetBodyEnabled,
        RemoveBody,
        AddJoint,
        RemoveJoint,
    }

    private readonly struct PendingChange(ChangeKind kind, Body? body, Fixture? fixture, AJoint? joint, bool flag)
    {
        public ChangeKind Kind { get; } = kind;

        public Body? Body { get; } = body;

        public Fixture? Fixture { get; } = fixture;

        public AJoint? Joint { get; } = joint;

        public bool Flag { get; } = flag;
    }
}
