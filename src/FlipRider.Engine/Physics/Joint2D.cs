using nkast.Aether.Physics2D.Dynamics;

using AJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace FlipRider.Engine.Physics;

/// <summary>
/// Base of the joints: a component on a body's object that ties that body to <see cref="ConnectedBody"/>
/// (or to the world when it is null). Disabling the component takes the joint out of the world (the
/// bodies come apart); enabling it puts the same joint back, pulling them to the same anchors.
/// <para>Anchors are metres in each body's own frame (origin and rotation of its object, unscaled).
/// The joint is made when first enabled, from the bodies' poses then; changing an anchor, the axis or
/// the connected body makes it again.</para>
/// </summary>
public abstract class Joint2D : Component
{
    private RigidBody? connectedBody;
    private Vector2 anchor;
    private Vector2 connectedAnchor;
    private bool autoConfigure;
    private bool enableCollision;
    private PhysicsWorld? world;
    private RigidBody? ownBody;
    private RigidBody? joinedBody;
    private AJoint? joint;
    private bool inWorld;
    private bool hooksEnabled;

    private protected Joint2D(bool autoConfigureConnectedAnchor)
    {
        autoConfigure = autoConfigureConnectedAnchor;
    }

    /// <summary>The other body; null ties this body to a fixed point of the world.</summary>
    public RigidBody? ConnectedBody
    {
        get => connectedBody;
        set
        {
            connectedBody = value;
            Remake();
        }
    }

    /// <summary>Metres, in this body's frame.</summary>
    public Vector2 Anchor
    {
        get => anchor;
        set
        {
            anchor = value;
            Remake();
        }
    }

    /// <summary>
    /// Metres, in the connected body's frame (world coordinates when there is no connected body).
    /// Setting it turns <see cref="AutoConfigureConnectedAnchor"/> off.
    /// </summary>
    public Vector2 ConnectedAnchor
    {
        get => connectedAnchor;
        set
        {
            connectedAnchor = value;
            autoConfigure = false;
            Remake();
        }
    }

    /// <summary>The connected anchor is put where <see cref="Anchor"/> is when the joint is made.</summary>
    public bool AutoConfigureConnectedAnchor
    {
        get => autoConfigure;
        set
        {
            autoConfigure = value;
            Remake();
        }
    }

    /// <summary>Whether the two bodies still collide with each other (false unless set).</summary>
    public bool EnableCollision
    {
        get => enableCollision;
        set
        {
            enableCollision = value;
            if (joint != null)
            {
                joint.CollideConnected = value;
            }
        }
    }

    /// <summary>This joint's own body: the rigid body on its object.</summary>
    public RigidBody? Body => ownBody ?? GetComponent<RigidBody>();

    /// <summary>True while the joint acts in the world.</summary>
    public bool IsInWorld => inWorld;

    /// <summary>Own anchor in world coordinates.</summary>
    public Vector2 WorldAnchor => joint != null ? PhysicsConvert.ToEngine(joint.WorldAnchorA) : Transform.TransformPoint(anchor);

    /// <summary>Connected anchor in world coordinates.</summary>
    public Vector2 WorldConnectedAnchor => joint != null ? PhysicsConvert.ToEngine(joint.WorldAnchorB) : WorldAnchor;

    private protected AJoint? Live => joint;

    /// <summary>Puts this joint's settings on the joint in the simulation.</summary>
    private protected abstract void Configure(AJoint live);

    /// <summary>Stores a setting and puts it on the live joint at once.</summary>
    private protected void Set<T>(ref T field, T value)
    {
        field = value;
        if (joint != null)
        {
            Configure(joint);
        }
    }

    /// <summary>The joint in the simulation, with this joint's settings, between bodies A (own) and B (connected).</summary>
    private protected abstract AJoint CreateJoint(Body a, Body b, AVector2 worldAnchorA, AVector2 worldAnchorB);

    protected internal override void OnEnabled()
    {
        hooksEnabled = true;
        Sync();
    }

    protected internal override void OnDisabled()
    {
        hooksEnabled = false;
        Sync();
    }

    protected internal override void OnDestroyed()
    {
        hooksEnabled = false;
        Drop();
    }

    internal override void Discard() => OnDestroyed();

    /// <summary>A body of this joint leaves the world: so does the joint, for good.</summary>
    internal void OnBodyGone(RigidBody body) => Drop();

    /// <summary>Makes the joint again with the current settings, if it exists.</summary>
    private protected void Remake()
    {
        if (joint == null)
        {
            return;
        }

        Drop();
        Sync();
    }

    private void Sync()
    {
        if (hooksEnabled && joint == null && !IsDestroyed)
        {
            Make();
        }

        if (joint == null || world == null)
        {
            return;
        }

        if (hooksEnabled && !inWorld)
        {
            world.AddJoint(joint);
            inWorld = true;
        }
        else if (!hooksEnabled && inWorld)
        {
            world.RemoveJoint(joint);
            inWorld = false;
        }
    }

    private void Make()
    {
        var own = GetComponent<RigidBody>();
        if (own == null || own.IsRemoving)
        {
            Log.Error($"{GetType().Name} on '{GameObject.Name}' needs a rigid body on the same object.");
            return;
        }

        if (connectedBody == own)
        {
            Log.Error($"{GetType().Name} on '{GameObject.Name}' is connected to its own body.");
            return;
        }

        if (connectedBody is { IsDestroyed: true } or { IsRemoving: true })
        {
            return;
        }

        world = PhysicsWorld.For(GameObject.Runtime);
        var a = own.EnsureBody();
        var b = connectedBody?.EnsureBody() ?? world.GroundBody;
        var worldA = a.GetWorldPoint(PhysicsConvert.ToAether(anchor));
        var worldB = autoConfigure ? worldA : b.GetWorldPoint(PhysicsConvert.ToAether(connectedAnchor));
        if (autoConfigure)
        {
            connectedAnchor = PhysicsConvert.ToEngine(b.GetLocalPoint(worldA));
        }

        joint = CreateJoint(a, b, worldA, worldB);
        joint.CollideConnected = enableCollision;
        ownBody = own;
        joinedBody = connectedBody;
        own.JointAttached(this);
        joinedBody?.JointAttached(this);
    }

    private void Drop()
    {
        if (joint == null)
        {
            return;
        }

        if (inWorld)
        {
            world!.RemoveJoint(joint);
            inWorld = false;
        }

        joint = null;
        ownBody?.JointDetached(this);
        joinedBody?.JointDetached(this);
        ownBody = null;
        joinedBody = null;
    }
}
