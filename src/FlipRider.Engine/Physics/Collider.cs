using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

using Vector2 = System.Numerics.Vector2;

namespace FlipRider.Engine.Physics;

/// <summary>
/// Base of every collider. Its object's tag is the tag contacts report to the other side.
/// <para>A collider belongs to the nearest <see cref="RigidBody"/> on its object or up the parent chain;
/// with none, to a static body of its own at its object's pose (moving the object moves it). Its shape
/// is fixed to that body when it is first enabled: later moves of the collider's object relative to
/// its body do not reshape it, changing its own geometry does.</para>
/// <para>Filtering: colliders with the same negative <see cref="CollisionGroup"/> never touch (a bike's
/// own parts), the same positive group always do; otherwise each must be in the other's
/// <see cref="CollidesWith"/> by its <see cref="Category"/>.</para>
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Every category: the default of <see cref="CollidesWith"/> and of ray-cast masks.</summary>
    public const int AllLayers = int.MaxValue;

    private readonly List<Fixture> fixtures = new();
    private readonly List<Shape> shapeScratch = new();
    private readonly Action<Transform> onMoved;
    private bool isTrigger;
    private float friction = 0.4f;
    private float bounciness;
    private float density = 1f;
    private short collisionGroup;
    private int category = 1;
    private int collidesWith = AllLayers;
    private PhysicsWorld? world;
    private RigidBody? attachedBody;
    private Body? holder;
    private Body? ownStaticBody;
    private bool inBody;
    private bool hooksEnabled;

    private protected Collider()
    {
        onMoved = OnTransformMoved;
    }

    /// <summary>A trigger reports overlaps (trigger enter) and never pushes; it adds no mass.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
            {
                return;
            }

            isTrigger = value;
            ConfigurePieces();

            attachedBody?.RefreshMass();
        }
    }

    /// <summary>Coulomb friction, 0.4 unless set; two colliders touch with the square root of the product of theirs.</summary>
    public float Friction
    {
        get => friction;
        set
        {
            friction = Math.Max(0, value);
            ConfigurePieces();
        }
    }

    /// <summary>Restitution, 0 (no bounce) to 1; two colliders bounce with the larger of theirs.</summary>
    public float Bounciness
    {
        get => bounciness;
        set
        {
            bounciness = Math.Max(0, value);
            ConfigurePieces();
        }
    }

    /// <summary>kg/m², 1 unless set; gives the body its mass unless the body's mass is set.</summary>
    public float Density
    {
        get => density;
        set
        {
            density = Math.Max(0, value);
            attachedBody?.RefreshMass();
        }
    }

    public short CollisionGroup
    {
        get => collisionGroup;
        set
        {
            collisionGroup = value;
            ConfigurePieces();
        }
    }

    /// <summary>Category bits of this collider (1 unless set).</summary>
    public int Category
    {
        get => category;
        set
        {
            category = value;
            ConfigurePieces();
        }
    }

    /// <summary>Categories this collider touches (all unless set).</summary>
    public int CollidesWith
    {
        get => collidesWith;
        set
        {
            collidesWith = value;
            ConfigurePieces();
        }
    }

    /// <summary>The body this collider is part of; null while it is on a static body of its own (or not yet made).</summary>
    public RigidBody? AttachedBody => attachedBody;

    /// <summary>Convex pieces the simulation holds for this collider (a concave polygon has several).</summary>
    public int PieceCount => fixtures.Count;

    /// <summary>Identifies the collider in contact bookkeeping.</summary>
    internal int PairId { get; private set; }

    /// <summary>Shapes of this collider in the frame of the body that holds it.</summary>
    private protected abstract void BuildShapes(in ShapeFrame frame, List<Shape> shapes);

    /// <summary>The geometry changed: the pieces are made again (once), if they exist.</summary>
    private protected void Rebuild()
    {
        if (holder == null)
        {
            return;
        }

        Detach();
        if (hooksEnabled)
        {
            Attach();
        }
    }

    protected internal override void OnEnabled()
    {
        hooksEnabled = true;
        Attach();
    }

    protected internal override void OnDisabled()
    {
        hooksEnabled = false;
        if (inBody && holder != null)
        {
            foreach (var f in fixtures)
            {
                world!.RemoveFixture(holder, f);
            }

            inBody = false;
        }
    }

    protected internal override void OnDestroyed()
    {
        hooksEnabled = false;
        Detach();
    }

    internal override void Discard() => OnDestroyed();

    /// <summary>Colliders at or below a body's object (and not under another body) that sit elsewhere move onto it.</summary>
    internal static void AdoptColliders(RigidBody body) => Adopt(body.GameObject, body);

    /// <summary>Sets every piece's density to this collider's own; returns the mass that gives.</summary>
    internal float ResetDensities()
    {
        var d = isTrigger ? 0 : density;
        var mass = 0f;
        foreach (var f in fixtures)
        {
            if (f.Body == null)
            {
                continue;
            }

            if (f.Shape.Density != d)
            {
                f.Shape.Density = d;
            }

            if (d > 0)
            {
                mass += f.Shape.MassData.Mass;
            }
        }

        return mass;
    }

    internal void ScaleDensities(float scale)
    {
        foreach (var f in fixtures)
        {
            if (f.Body != null && f.Shape.Density > 0)
            {
                f.Shape.Density *= scale;
            }
        }
    }

    /// <summary>
    /// Puts this collider's settings on a piece that is on its body (the simulation refuses filter
    /// settings on a piece that is on no body, so pieces get them when they are added).
    /// </summary>
    internal void Configure(Fixture f)
    {
        // Triggers are not the library's sensors: its sensor overlap test allocates every step.
        // They are ordinary pieces whose contacts are switched off before solving (PhysicsWorld.OnPreSolve).
        if (f.IsSensor)
        {
            f.IsSensor = false;
        }

        f.Friction = friction;
        f.Restitution = bounciness;
        var categories = (nkast.Aether.Physics2D.Dynamics.Category)category;
        var mask = (nkast.Aether.Physics2D.Dynamics.Category)collidesWith;
        if (f.CollisionGroup != collisionGroup)
        {
            f.CollisionGroup = collisionGroup;
        }

        if (f.CollisionCategories != categories)
        {
            f.CollisionCategories = categories;
        }

        if (f.CollidesWith != mask)
        {
            f.CollidesWith = mask;
        }
    }

    /// <summary>The body holding this collider is leaving the world.</summary>
    internal void OnBodyGone(RigidBody body)
    {
        if (attachedBody != body)
        {
            return;
        }

        if (IsDestroyed || IsGoingAway(GameObject))
        {
            // Its pieces leave with the body.
            fixtures.Clear();
            inBody = false;
            holder = null;
            body.AttachedColliders.Remove(this);
            attachedBody = null;
            return;
        }

        Detach();
        if (hooksEnabled)
        {
            Attach();
        }
    }

    private void ConfigurePieces()
    {
        foreach (var f in fixtures)
        {
            if (f.Body != null)
            {
                Configure(f);
            }
        }
    }

    private static void Adopt(GameObject obj, RigidBody body)
    {
        for (var i = 0; i < obj.components.Count; i++)
        {
            if (obj.components[i] is Collider c && c.holder != null && c.attachedBody != body)
            {
                c.Detach();
                if (c.hooksEnabled)
                {
                    c.Attach();
                }
            }
        }

        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            var child = obj.Transform.GetChild(i).GameObject;
            if (child.GetComponent<RigidBody>() is not { IsRemoving: false })
            {
                Adopt(child, body);
            }
        }
    }

    private static bool IsGoingAway(GameObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.IsDestroyed)
            {
                return true;
            }
        }

        return false;
    }

    private RigidBody? FindRigidBody()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var body = t.GameObject.GetComponent<RigidBody>();
            if (body is { IsRemoving: false })
            {
                return body;
            }
        }

        return null;
    }

    /// <summary>
    /// Builds the collider's pieces now, for an object that is not alive yet (one kept inactive until it is
    /// needed), so that switching it on only adds them to its body. Its shape is fixed from now on.
    /// </summary>
    public void BuildAhead()
    {
        if (holder == null && !IsDestroyed)
        {
            Build(FindRigidBody());
        }
    }

    private void Attach()
    {
        if (IsDestroyed)
        {
            return;
        }

        var target = FindRigidBody();
        if (holder != null && target != attachedBody)
        {
            Detach();
        }

        if (holder == null)
        {
            Build(target);
        }

        if (!inBody)
        {
            foreach (var f in fixtures)
            {
                world!.AddFixture(holder!, f);
            }

            inBody = true;
        }
    }

    private void Build(RigidBody? target)
    {
        world ??= PhysicsWorld.For(GameObject.Runtime);
        if (PairId == 0)
        {
            PairId = world.NextColliderId();
        }

        ShapeFrame frame;
        if (target != null)
        {
            holder = target.EnsureBody();
            attachedBody = target;
            target.AttachedColliders.Add(this);
            frame = new ShapeFrame(Transform, target.Transform);
        }
        else
        {
            var position = Transform.Position;
            var rotation = Transform.Rotation;
            ownStaticBody = world.CreateBody(position, rotation, BodyType.Static, this);
            holder = ownStaticBody;
            Transform.Moved += onMoved;
            frame = new ShapeFrame(Transform, Transform);
        }

        shapeScratch.Clear();
        BuildShapes(frame, shapeScratch);
        foreach (var shape in shapeScratch)
        {
            fixtures.Add(new Fixture(shape) { Tag = this });
        }

        shapeScratch.Clear();
        inBody = false;
    }

    private void Detach()
    {
        if (holder == null)
        {
            return;
        }

        if (inBody)
        {
            foreach (var f in fixtures)
            {
                world!.RemoveFixture(holder, f);
            }
        }

        fixtures.Clear();
        inBody = false;
        if (attachedBody != null)
        {
            attachedBody.AttachedColliders.Remove(this);
            attachedBody = null;
        }

        if (ownStaticBody != null)
        {
            Transform.Moved -= onMoved;
            world!.RemoveBody(ownStaticBody);
            ownStaticBody = null;
        }

        holder = null;
    }

    private void OnTransformMoved(Transform moved)
    {
        if (ownStaticBody != null)
        {
            var p = PhysicsConvert.ToAether(Transform.Position);
            ownStaticBody.SetTransform(ref p, PhysicsConvert.ToRadians(Transform.Rotation));
        }
    }
}

/// <summary>
/// Maps a collider's local points into the frame of the body that holds it, through the local poses
/// between the two objects (never through world coordinates, which lose precision far from the origin).
/// </summary>
internal readonly struct ShapeFrame
{
    private readonly Transform source;
    private readonly Transform body;

    /// <param name="source">The collider's transform.</param>
    /// <param name="body">The transform of the body's object: the collider's own, or one above it.</param>
    public ShapeFrame(Transform source, Transform body)
    {
        this.source = source;
        this.body = body;
    }

    /// <summary>The collider's object scale, which sizes its shapes.</summary>
    public Vector2 Scale => source.LossyScale;

    /// <summary>True when the object's scale mirrors its shapes (one axis negative).</summary>
    public bool Mirrors => Scale.X * Scale.Y < 0;

    public Vector2 ToBody(Vector2 local)
    {
        var v = local;
        for (var t = source; t != body && t != null; t = t.Parent)
        {
            v = Transform.Rotate(v * t.LocalScale, t.LocalRotation) + t.LocalPosition;
        }

        // The body's frame is its object's origin and rotation; its scale still sizes the shapes.
        return v * body.LossyScale;
    }

    public nkast.Aether.Physics2D.Common.Vector2 ToBodyVector(Vector2 local) => PhysicsConvert.ToAether(ToBody(local));

    /// <summary>A radius under the object's scale (the larger axis; circles stay circles).</summary>
    public float ScaleLength(float length) => length * Math.Max(Math.Abs(Scale.X), Math.Abs(Scale.Y));
}
