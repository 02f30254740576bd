/*
 * Checks the physics layer by running small scenes and comparing poses, speeds, contacts and
 * allocations with values worked out by hand. PhysicsBed makes the runtime and its world, then the
 * ground, boxes, wheels or a rig. The tests advance whole frames through the runtime, two steps
 * for 1/60 s, or bare steps through the world where frame hooks are not needed. ContactProbe,
 * PhysicsStepper and DrawRecorder report from inside contact callbacks, physics steps and drawing,
 * moments a test cannot see from outside. Shapes have density 1 unless a mass is set, so a 1 m box
 * weighs 1 kg, and many expected numbers rest on that.
 */
using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Physics;

namespace FlipRider.Engine.Tests;

/// <summary>Small scenes for the physics tests: ground, boxes, wheels and a two-wheeled rig.</summary>
internal static class PhysicsBed
{
    /// <summary>
    /// Has to match the step length the runtime uses: the interpolation test builds its frame
    /// lengths from this value and counts on 8 frames of 1.5 steps making 12 steps.
    /// </summary>
    public const float Step = 1f / 120f;

    public static (Runtime Runtime, PhysicsWorld World) NewWorld()
    {
        var runtime = Fixture.NewRuntime();
        return (runtime, PhysicsWorld.For(runtime));
    }

    /// <summary>A static box whose top is at <paramref name="top"/>.</summary>
    public static GameObject Ground(float top = 0, float width = 40, float thickness = 1, float x = 0, string tag = "Ground")
    {
        var ground = new GameObject("ground") { Tag = tag };
        // The object sits at the centre of its box, so half the thickness comes off the top: top 0
        // and thickness 1 give a centre at -0.5. No RigidBody is added, and a collider without one
        // stands still.
        ground.Transform.Position = new Vector2(x, top - thickness / 2);
        ground.AddComponent<BoxCollider>().Size = new Vector2(width, thickness);
        return ground;
    }

    /// <summary>
    /// The position is in world space, also under a parent, and is set before the components are
    /// added, so collider and body start there. At density 1 the mass is the size squared: 1 kg for
    /// 1 m, 4 kg for 2 m. The body falls under gravity until a test changes its type or its
    /// constraints.
    /// </summary>
    public static RigidBody Box(Vector2 position, float size = 1, string name = "box", string tag = "Untagged", GameObject? parent = null)
    {
        var box = new GameObject(name, parent) { Tag = tag };
        box.Transform.Position = position;
        box.AddComponent<BoxCollider>().Size = new Vector2(size, size);
        return box.AddComponent<RigidBody>();
    }

    /// <summary>
    /// The friction of 1 gives the wheel grip, which the riding tests need to turn a torque on the
    /// wheel into motion along the ground.
    /// </summary>
    public static RigidBody Wheel(Vector2 position, float radius = 0.4f, GameObject? parent = null, string name = "wheel")
    {
        var wheel = new GameObject(name, parent) { Tag = "Player" };
        wheel.Transform.Position = position;
        var body = wheel.AddComponent<RigidBody>();
        var circle = wheel.AddComponent<CircleCollider>();
        circle.Radius = radius;
        circle.Friction = 1;
        return body;
    }

    /// <summary>A chassis on two sprung wheels, its parts in one collision group, under one root object.</summary>
    public static (GameObject Root, RigidBody Chassis, RigidBody Rear, RigidBody Front) Rig(Vector2 at)
    {
        var root = new GameObject("rig");
        root.Transform.Position = at;
        // The rig stands on the point given: the wheel centres lie one radius, 0.4 m, above it and
        // the chassis centre another 0.4 m higher. The root has no body, so it does not follow the
        // parts when they ride away, but moving it moves them.
        var chassis = Box(new Vector2(at.X, at.Y + 0.8f), 1, "Body", "Player", root);
        chassis.GameObject.GetComponent<BoxCollider>()!.Size = new Vector2(1.6f, 0.4f);
        var rear = Wheel(new Vector2(at.X - 0.66f, at.Y + 0.4f), parent: root, name: "RearWheel");
        var front = Wheel(new Vector2(at.X + 0.66f, at.Y + 0.4f), parent: root, name: "FrontWheel");
        foreach (var part in new[] { chassis, rear, front })
        {
            // The parts overlap: the chassis reaches down to 0.6 m above the rig's base and the
            // wheels reach up to 0.8 m. The shared negative group keeps them from touching;
            // without it they would push each other apart.
            part.GameObject.GetComponent<Collider>()!.CollisionGroup = -1;
        }

        foreach (var wheel in new[] { rear, front })
        {
            var joint = chassis.GameObject.AddComponent(new WheelJoint { Frequency = 4, DampingRatio = 0.7f });
            // The difference of two world positions can serve as an anchor in the chassis's own
            // space because the chassis is not rotated yet. For the rear wheel it is (-0.66,
            // -0.4). On a turned chassis the difference would first have to be turned back.
            joint.Anchor = wheel.Transform.Position - chassis.Transform.Position;
            joint.ConnectedBody = wheel;
        }

        return (root, chassis, rear, front);
    }

    /// <summary>Runs whole frames of 1/60 s (two physics steps each) for about this many seconds.</summary>
    public static void Run(Runtime runtime, float seconds) => runtime.RunFrames((int)MathF.Round(seconds * 60));
}

/// <summary>Writes down every contact callback its object gets, with what the world looked like then.</summary>
internal sealed class ContactProbe : Component
{
    public List<(ContactKind Kind, string OtherTag, Vector2 Point, Vector2 Normal)> Seen { get; } = new();

    /// <summary>
    /// Gets an entry per recorded callback, true if transform and body agree exactly at that
    /// moment. A callback made while the transform still held an older pose would add false. On an
    /// object without a body, such as the ground, the list stays empty.
    /// </summary>
    public List<bool> SawRealPose { get; } = new();

    public Action<Contact>? OnBegin { get; set; }

    protected internal override void OnContactBegin(Contact contact)
    {
        Record(ContactKind.Begin, contact);
        // Runs after the contact is recorded, so Seen holds it even if the action destroys this
        // object.
        OnBegin?.Invoke(contact);
    }

    protected internal override void OnContactEnd(Contact contact) => Record(ContactKind.End, contact);

    protected internal override void OnTriggerEnter(Contact contact) => Record(ContactKind.TriggerEnter, contact);

    private void Record(ContactKind kind, Contact contact)
    {
        Seen.Add((kind, contact.OtherTag, contact.Point, contact.Normal));
        var body = GetComponent<RigidBody>();
        if (body != null)
        {
            SawRealPose.Add(Transform.Position == body.Position);
        }
    }
}

/// <summary>Runs an action in every physics step of its object.</summary>
internal sealed class PhysicsStepper : Component
{
    public Action? Step { get; set; }

    protected internal override void OnPhysicsStep() => Step?.Invoke();
}

/// <summary>Notes the transform positions of some objects while the frame is drawn.</summary>
internal sealed class DrawRecorder(params Transform[] watched) : IHost
{
    public List<Vector2[]> Drawn { get; } = new();

    public void SampleInput(Input.InputState input)
    {
    }

    /// <summary>
    /// ToArray reads the positions now, while the transforms hold the drawn poses. A lazy query
    /// would read them after the frame, when the real poses are back.
    /// </summary>
    public void Present(Runtime runtime) => Drawn.Add(watched.Select(t => t.Position).ToArray());
}

public class PhysicsTests
{
    private const float Dt = PhysicsBed.Step;

    [Fact(DisplayName = "A box dropped on the ground comes to rest on its top without jitter")]
    public void BoxRestsOnGround()
    {
        var (runtime, _) = PhysicsBed.NewWorld();
        PhysicsBed.Ground();
        var box = PhysicsBed.Box(new Vector2(0, 3));
        // The box falls 2.5 m in about 0.7 s, so two seconds leave it time to settle. In each of
        // the 60 frames that follow it has to be slower than 1 mm/s, and the bound of 0.1 mm on
        // the spread of heights also catches slow creeping.
        PhysicsBed.Run(runtime, 2);
        var samples = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            runtime.Frame(Fixture.Frame);
            samples.Add(box.Position.Y);
            Assert.True(box.LinearVelocity.Length() < 1e-3f, $"still moving at {box.LinearVelocity}");
        }

        Assert.InRange(samples.Max() - samples.Min(), 0, 1e-4f);
        // Polygons carry a 1 cm skin each, so two of them rest 1.5 cm apart.
        Assert.InRange(box.Position.Y, 0.5f, 0.52f);
        Assert.InRange(box.Rotation, -0.1f, 0.1f);
        // The comparison is exact: after a frame the transform holds the body's real pose again
        // and not the one blended for drawing.
        Assert.Equal(box.Position, box.Transform.Position);
    }

    [Theory(DisplayName = "Angles are degrees, counter-clockwise positive: a body spun at a speed has turned that many degrees after a second")]
    [InlineData(90f)]
    [InlineData(-45f)]
    [InlineData(720f)]
    public void AngularVelocityIsDegreesPerSecond(float degreesPerSecond)
    {
        var (runtime, world) = PhysicsBed.NewWorld();
        world.Gravity = Vector2.Zero;
        var body = PhysicsBed.Box(Vector2.Zero);
        // With gravity and drag off, the speed stays as set. Rotation is not wrapped into one
        // turn: the last row has to read 720 and not 0, on the body and on its transform.
        body.AngularDrag = 0;
        body.AngularVelocity = degreesPerSecond;
        PhysicsBed.Run(runtime, 1);
        Assert.Equal(degreesPerSecond, body.Rotation, 0.05f);
        Assert.Equal(degreesPerSecond, body.Transform.Rotation, 0.05f);
        Assert.Equal(degreesPerSecond, body.AngularVelocity, 0.01f);
    }

    [Theory(DisplayName = "Torques and forces off the centre turn a body the expected way, torque in N·m over one step")]
    [InlineData(0f, 0f, 0f, 0f, 1f, 1)]      // a pure counter-clockwise torque
    [InlineData(0f, 0f, 0f, 0f, -1f, -1)]    // a clockwise one
    [InlineData(0f, 1f, 0.5f, 0f, 0f, 1)]    // up on the right side: counter-clockwise
    [InlineData(0f, 1f, -0.5f, 0f, 0f, -1)]  // up on the left side: clockwise
    [InlineData(1f, 0f, 0f, 0.5f, 0f, -1)]   // right at the top: clockwise
    public void TorqueAndForceAtPointTurn(float fx, float fy, float px, float py, float torque, int sign)
    {
        var (runtime, world) = PhysicsBed.NewWorld();
        world.Gravity = Vector2.Zero;
        var body = PhysicsBed.Box(Vector2.Zero);
        body.AngularDrag = 0;
        // A frame of 1/60 s holds two physics steps and the hook runs in both. The flag lets the
        // push act in the first one alone; otherwise the spin would come out at twice the expected
        // value.
        var once = true;
        body.GameObject.AddComponent<PhysicsStepper>().Step = () =>
        {
            if (once)
            {
                once = false;
                body.AddTorque(torque);
                // Each row uses one of the two pushes and leaves the other at zero. The sign
                // follows px × fy - py × fx: 1 N to the right at (0, 0.5) gives -0.5 N·m, which is
                // clockwise.
                body.AddForceAtPosition(new Vector2(fx, fy), new Vector2(px, py));
            }
        };

        runtime.Frame(Fixture.Frame);

        // A 1 m box of 1 kg has I = 1/6 kg·m²: 1 N·m for one step gives 6/120 rad/s.
        var expected = sign * PhysicsConvertDegrees(6f / 120f * (torque != 0 ? 1 : 0.5f));
        // A torque row gives 0.05 rad/s, about 2.86 degrees per second. A force row has a lever of
        // half a metre and gives half of that.
        Assert.Equal(expected, body.AngularVelocity, 0.01f);
    }

    [Theory(DisplayName = "An impulse changes velocity by J/m at once; a force by F/m × dt over one step")]
    [InlineData(ForceMode.Impulse, 2f, 6f, 3f)]
    [InlineData(ForceMode.Impulse, 0.5f, 1f, 2f)]
    [InlineData(ForceMode.Force, 2f, 240f, 1f)]
    public void ImpulseAndForceChangeVelocity(ForceMode mode, float mass, float push, float expectedSpeed)
    {
        var (runtime, world) = PhysicsBed.NewWorld();
        world.Gravity = Vector2.Zero;
        var body = PhysicsBed.Box(Vector2.Zero);
        body.Mass = mass;
        Assert.Equal(mass, body.Mass, 1e-4f);

        // Pushes act at the centre of mass, wherever it is: no spin.
        body.CenterOfMass = new Vector2(0.3f, 0.2f);
        body.AddForce(new Vector2(push, 0), mode);
        // An impulse shows in the velocity straight away: 6 / 2 = 3 m/s. A force needs a step to
        // act, 240 N on 2 kg for 1/120 s giving 1 m/s, so it is checked after the step.
        if (mode == ForceMode.Impulse)
        {
            Assert.Equal(expectedSpeed, body.LinearVelocity.X, 1e-4f);
        }

        world.Step(Dt);
        Assert.Equal(expectedSpeed, body.LinearVelocity.X, 1e-3f);
        Assert.Equal(0, body.AngularVelocity, 1e-4f);

        // Force mode lasts one step only.
        world.Step(Dt);
        Assert.Equal(expectedSpeed, body.LinearVelocity.X, 1e-3f);
    }

    [Fact(DisplayName = "An angular impulse changes the spin by J/I, with the inertia of the set mass")]
    public void AngularImpulse()
    {
        var (_, world) = PhysicsBed.NewWorld();
        world.Gravity = Vector2.Zero;
        var body = PhysicsBed.Box(Vector2.Zero);
        body.Mass = 3;

        // A 1 m box of 3 kg: I = 0.5 kg·m².
        body.AddTorque(0.5f, ForceMode.Impulse);
        // An impulse of 0.5 over an inertia of 0.5 is 1 rad/s, about 57.3 degrees per second, and
        // it can be read with no step run.
        Assert.Equal(PhysicsConvertDegrees(1), body.AngularVelocity, 0.01f);
    }

    [Theory(DisplayName = "A weight point of mass 0 hinged to a pivoting beam has negligible weight; one with mass turns the beam")]
    [InlineData(0f, false)]
    [InlineData(5f, true)]
    public void ZeroMassHasNegligibleWeight(float pointMass, bool beamTurns)
    {
        var (runtime, _) = PhysicsBed.NewWorld();
        var beam = PhysicsBed.Box(Vector2.Zero);
        beam.GameObject.GetComponent<BoxCollider>()!.Size = new Vector2(3, 0.2f);
        beam.AngularDrag = 0;
        // With no ConnectedBody the hinge holds the beam to the world, here at the beam's centre.
        // The beam's own weight then has no lever, and a turn has to come from the weight point
        // 1.4 m to the right.
        beam.GameObject.AddComponent<HingeJoint>();
        var point = new GameObject("weight");
        point.Transform.Position = new Vector2(1.4f, 0);
        var pointBody = point.AddComponent<RigidBody>();
        pointBody.Mass = pointMass;
        var hinge = point.AddComponent<HingeJoint>();
        hinge.ConnectedBody = beam;
        PhysicsBed.Run(runtime, 1);
        // A mass of 0 is not kept: the body reads back MinimumMass. With 5 kg on the right-hand
        // side the beam swings clockwise, hence the negative angle below.
        Assert.Equal(Math.Max(pointMass, RigidBody.MinimumMass), pointBody.Mass, 1e-6f);
        if (beamTurns)
        {
            Assert.True(beam.Rotation < -20, $"beam at {beam.Rotation}");
        }
        else
        {
            Assert.InRange(beam.Rotation, -0.5f, 0.5f);
        }
    }

    [Fact(DisplayName = "Setting a mass scales the densities: the body keeps its centre and its inertia scales with it")]
    public void MassScalesDensity()
    {
        var (_, world) = PhysicsBed.NewWorld();
        world.Gravity = Vector2.Zero;
        var body = PhysicsBed.Box(Vector2.Zero, 2);
        // Density 1 over 2 m × 2 m gives 4 kg, so setting 8 kg doubles the density.
        Assert.Equal(4, body.Mass, 1e-4f);
        body.Mass = 8;
        Assert.Equal(8, body.Mass, 1e-4f);
        Assert.True(body.CenterOfMass.Length() < 1e-5f);

        // I = m(w² + h²)/12 = 8 × 8 / 12.
        body.AddTorque(16f / 3f, ForceMode.Impulse);
        Assert.Equal(PhysicsConvertDegrees(1), body.AngularVelocity, 0.01f);
        body.CenterOfMass = new Vector2(0.5f, 0);
        Assert.Equal(new Vector2(0.5f, 0), body.WorldCenterOfMass);
        // Freezing and freeing the rotation must not bring back the mass and centre that follow
        // from the shape: the 8 kg and the centre moved by hand have to survive the round trip.
        body.FreezeRotation = true;
        body.FreezeRotation = false;
        Assert.Equal(8, body.Mass, 1e-4f);
        Assert.Equal(new Vector2(0.5f, 0), body.CenterOfMass);
    }

    [Fact(DisplayName = "Frozen rotation ignores torque and spin; freeing it also frees a frozen position")]
    public void FreezeRotation()
    {
        var (runtime, _) = PhysicsBed.NewWorld();
        var body = PhysicsBed.Box(new Vector2(0, 5));
        body.Constraints = BodyConstraints.FreezeAll;
        // The torque acts in both halves of the test. While the body is frozen, torque, spin and
        // gravity must leave its pose exactly unchanged; once it is free, the same torque turns
        // it.
        body.GameObject.AddComponent<PhysicsStepper>().Step = () => body.AddTorque(50);
        body.AngularVelocity = 100;
        PhysicsBed.Run(runtime, 0.5f);
        Assert.Equal(0, body.Rotation);
        Assert.Equal(0, body.AngularVelocity);
        Assert.Equal(new Vector2(0, 5), body.Position);

        body.FreezeRotation = false;
        // Clearing FreezeRotation leaves no constraint at all, so the body falls as well: about
        // 1.2 m in half a second, from 5 to below 4.
        Assert.Equal(BodyConstraints.None, body.Constraints);
        PhysicsBed.Run(runtime, 0.5f);
        Assert.True(body.Rotation > 10, $"rotation {body.Rotation}");
        Assert.True(body.Position.Y < 4, $"height {body.Position.Y}");
    }

    [Theory(DisplayName = "Gravity scale multiplies the world's gravity for one body")]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(2f)]
    [InlineData(-0.5f)]
    public void GravityScale(float scale)
    {
        var (runtime, _) = PhysicsBed.NewWorld();
        var body = PhysicsBed.Box(Vector2.Zero);
        body.GravityScale = scale;
        PhysicsBed.Run(runtime, 1);
        // After one second the speed equals the scaled gravity in number: a scale of 2 gives
        // -19.62 m/s, and -0.5 sends the body upwards at about 4.9 m/s.
        Assert.Equal(-9.81f * scale, body.LinearVelocity.Y, 0.01f);
    }

    [Fact(DisplayName = "Moving a parent transform teleports every body below it, keeping their poses relative to each other and their speed")]
    public void MovingParentMovesBodies()
    {
        var (runtime, _) = PhysicsBed.NewWorld();
        PhysicsBed.Ground();
        var (root, chassis, rear, front) = PhysicsBed.Rig(new Vector2(0, 0));
        PhysicsBed.Run(runtime, 1);
        rear.LinearVelocity = new Vector2(3, 0);
        var before = new[] { chassis.Position, rear.Position, front.Position };
        var turn = chassis.Rotation;
        var shift = new Vector2(50, 20);
        // The root has no body of its own, so its move has to reach the bodies below it through
        // their transforms, and at once: the positions are read back with no frame in between. The
        // speed given to the rear wheel shows that the teleport leaves velocity alone.
        root.Transform.Position += shift;
        var after = new[] { chassis.Position, rear.Position, front.Position };
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(before[i].X + shift.X, after[i].X, 1e-3f);
            Assert.Equal(before[i].Y + shift.Y, after[i].Y, 1e-3f);
        }

        Assert.Equal(turn, chassis.Rotation, 1e-3f);
        Assert.Equal(3, rear.LinearVelocity.X, 1e-4f);

        // The next drawn frame does not streak from the old place.
        var recorder = new DrawRecorder(chassis.Transform);
        // A frame of 1/240 s is half a step, so the draw falls between two steps and blends the
        // last two poses. Had the older pose stayed at the old place, the chassis would be drawn
        // about 27 m off, half of the 54 m shift.
        runtime.Frame(1.0 / 240.0, recorder);
        Assert.True(Vector2.Distance(recorder.Drawn[0][0], after[0]) < 0.1f);
    }

    [Fact(DisplayName = "A body under another body's object is written after it, so each transform holds its own body's pose")]
    public void NestedBodiesKeepTheirPoses()
    {
        var (runtime, _) = PhysicsBed.NewWorld();
        PhysicsBed.Ground();
        // The child's body is made first, so only the depth puts the parent first.
        var parentObject = new GameObject("parent");
        parentObject.Transform.Position = new Vector2(0, 2);
        parentObject.AddComponent<BoxCollider>();
        var child = PhysicsBed.Box(new Vector2(1, 2), 0.5f, "child", parent: parentObject);
        var parent = parentObject.AddComponent<RigidBody>();
        parent.AngularVelocity = 200;
        var hinge = child.GameObject.AddComponent<HingeJoint>();
        // Half a metre to the left of the child's centre is the parent's right edge, at (0.5, 2).
        // The spinning parent drags the child along through this hinge, so both poses keep
        // changing.
        hinge.Anchor = new Vector2(-0.5f, 0);
        hinge.ConnectedBody = parent;
        for (var i = 0; i < 90; i++)
        {
            runtime.Frame(Fixture.Frame);
            // Writing the parent's transform carries the child's transform along. If the child
            // were written first, the parent's write would then pull it off its own body's pose,
            // and this distance would show the parent's motion.
            Assert.True(Vector2.Distance(child.Transform.Position, child.Position) < 1e-4f, $"frame {i}: {child.Transform.Position} against {child.Position}");
            Assert.Equal(child.Rotation, child.Transform.Rotation, 1e-3f);
        }
    }

    [Fact(DisplayName = "A kinematic body sent somewhere with MovePosition arrives in one step and stops there")]
    public void KinematicMovePosition()
    {
        var (_, world) = PhysicsBed.NewWorld();
        var platform = PhysicsBed.Box(Vector2.Zero);
        platform.BodyType = RigidBodyType.Kinematic;
        // Covering 0.5 m in 1/120 s takes 60 m/s. If that speed stayed after the step, the second
        // step would carry the platform on to 1.0, so the velocity and the position after a second
        // step are both checked.
        platform.MovePosition(new Vector2(0.5f, 0.25f));
        platform.MoveRotation(30);
        world.Step(Dt);
        Assert.Equal(new Vector2(0.5f, 0.25f), platform.Position);
        Assert.Equal(30, platform.Rotation, 1e-3f);
        Assert.Equal(Vector2.Zero, platform.LinearVelocity);
        world.Step(Dt);
        Assert.Equal(new Vector2(0.5f, 0.25f), platform.Position);
    }

    [Fact(DisplayName = "A rotated parent turns its bodies about itself when it turns")]
    public void RotatingParentTurnsBodies()
    {
        var (_, world) = PhysicsBed.NewWorld();
        world.Gravity = Vector2.Zero;
        var root = new GameObject("root");
        var body = PhysicsBed.Box(new Vector2(2, 0), parent: root);
        // A quarter turn about the root at the origin takes (2, 0) to (0, 2) and turns the body
        // itself by 90 degrees. No step is run, so the change has to reach the body as the
        // transform is set.
        root.Transform.Rotation = 90;
        Assert.Equal(0, body.Position.X, 1e-4f);
        Assert.Equal(2, body.Position.Y, 1e-4f);
        Assert.Equal(90, body.Rotation, 1e-3f);
    }

    [Fact(DisplayName = "Contact begin and end reach the components of both objects after the step, each told the other's tag, point and normal")]
    public void ContactBeginAndEnd()
    {
        var (runtime, _) = PhysicsBed.NewWorld();
        var groundProbe = PhysicsBed.Ground().AddComponent<ContactProbe>();
        var box = PhysicsBed.Box(new Vector2(0, 1), tag: "Player");
        var boxProbe = box.GameObject.AddComponent<ContactProbe>();
        PhysicsBed.Run(runtime, 1);

        var begin = Assert.Single(boxProbe.Seen);
        Assert.Equal((ContactKind.Begin, "Ground"), (begin.Kind, begin.OtherTag));
        Assert.Equal(0, begin.Normal.X, 1e-3f);
        // The normal points from the listener towards the other object: down for the box on top,
        // up for the ground. The single entry also shows that a resting contact is not reported
        // again step after step.
        Assert.Equal(-1, begin.Normal.Y, 1e-3f);
        Assert.InRange(begin.Point.Y, -0.05f, 0.05f);
        Assert.InRange(begin.Point.X, -0.5f, 0.5f);
        var seenByGround = Assert.Single(groundProbe.Seen);
        Assert.Equal((ContactKind.Begin, "Player"), (seenByGround.Kind, seenByGround.OtherTag));
        Assert.Equal(1, seenByGround.Normal.Y, 1e-3f);
        Assert.All(boxProbe.SawRealPose, Assert.True);

        // Lifting the box off by hand parts the two, but contacts are reported after a step, so a
        // frame has to run before both sides hear of the end.
        box.Position = new Vector2(0, 5);
        runtime.Frame(Fixture.Frame);
        Assert.Equal([ContactKind.Begin, ContactKind.End], boxProbe.Seen.Select(s => s.Kind));
        Assert.Equal([ContactKind.Begin, ContactKind.End], groundProbe.Seen.Select(s => s.Kind));
        Assert.Equal("Ground", boxProbe.Seen[1].OtherTag);
    }

    [Fact(DisplayName = "A trigger reports entering to both sides once, does not push, and a disabled component hears nothing")]
    public void TriggerEnter()
    {
        var (runtime, _) = PhysicsBed.NewWorld();
        var zone = new GameObject("finish") { Tag = "Finish" };
        zone.Transform.Position = new Vector2(0, 0);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.Size = new Vector2(4, 4);
        trigger.IsTrigger = true;
        var zoneProbe = zone.AddComponent<ContactProbe>();
        var deaf = zone.AddComponent<ContactProbe>();
        deaf.Enabled = false;
        var box = PhysicsBed.Box(new Vector2(0, 3), tag: "Player");
        var boxProbe = box.GameObject.AddComponent<ContactProbe>();
        PhysicsBed.Run(runtime, 1.5f);

        // The zone covers heights from -2 to 2 and the box starts at 3. Free fall for 1.5 s is
        // about 11 m, which puts the box near -8; a zone that pushed would hold it near 2.5. It
        // spends many steps inside, yet one entry per side is expected.
        Assert.True(box.Position.Y < -4, "the trigger held the box up");
        Assert.Equal([(ContactKind.TriggerEnter, "Player")], zoneProbe.Seen.Select(s => (s.Kind, s.OtherTag)));
        Assert.Equal([(ContactKind.TriggerEnter, "Finish")], boxProbe.Seen.Select(s => (s.Kind, s.OtherTag)));
        Assert.Empty(deaf.Seen);
    }

    [Fact(DisplayName = "A wheel rolling along a chain of edges stays in one contact with it")]
    public void ChainIsOneContact()
    {
        var (runtime, _) = PhysicsBed.NewWorld();
        var ground = new GameObject("chain") { Tag = "Ground" };
        var edges = ground.AddComponent<EdgeCollider>();
        // The 101 points lie 0.25 m apart, from -5 to 20. From -4 to beyond 0 the wheel passes 16
        // edges, so a contact counted per edge would give a string of begins and ends.
        edges.SetPoints(Enumerable.Range(0, 101).Select(i => new Vector2(i * 0.25f - 5, 0)).ToArray());
        var wheel = PhysicsBed.Wheel(new Vector2(-4, 0.41f));
        var probe = wheel.GameObject.AddComponent<ContactProbe>();
        wheel.LinearVelocity = new Vector2(6, 0);
        // The factor 57.2958 turns radians into degrees. Rolling at 6 m/s on a radius of 0.4 m is
        // 15 rad/s, clockwise for motion to the right, so the wheel starts without slipping.
        wheel.AngularVelocity = -6 / 0.4f * 57.2958f;
        PhysicsBed.Run(runtime, 1);
        Assert.True(wheel.Position.X > 0, $"wheel at {wheel.Position}");
        Assert.Equal([ContactKind.Begin], probe.Seen.Select(s => s.Kind));
    }

    [Fact(DisplayName = "A wheel rolling from one chain onto the next of the same collider stays in one contact")]
    public void ChainsOfOneColliderAreOneContact()
    {
        // Two blocks of ground cut on the flat, as level sections are: they share the cut's vertical edge.
        var (runtime, _) = PhysicsBed.NewWorld();
        var ground = new GameObject("ground") { Tag = "Ground" };
        var edges = ground.AddComponent<EdgeCollider>();
        // Both outlines run counter-clockwise and meet at x = 0. The wheel starts over the first
        // one, and the later check that it is beyond 1 makes sure it has crossed the cut. A
        // contact counted per chain would add an end or a second begin there.
        edges.AddChain([new(-6, -2), new(0, -2), new(0, 0), new(-6, 0)], closedChain: true);
        edges.AddChain([new(0, -2), new(6, -2), new(6, 0), new(0, 0)], closedChain: true);
        var wheel = PhysicsBed.Wheel(new Vector2(-4, 0.41f));
        var probe = wheel.GameObject.AddComponent<ContactProbe>();
        wheel.LinearVelocity = new Vector2(6, 0);
        wheel.AngularVelocity = -6 / 0.4f * 57.2958f;
        PhysicsBed.Run(runtime, 1);
        Assert.Equal(2, edges.ChainCount);
        Assert.True(wheel.Position.X is > 1 and < 6, $"wheel at {wheel.Position}");
        Assert.Equal([ContactKind.Begin], probe.Seen.Select(s => s.Kind));
    }

    [Fact(DisplayName = "A component destroying its body, disabling joints and colliders in a contact callback does not lock up the world")]
    public void ChangesInCallbacksAreQueued()
    {
        var (runtime, world) = PhysicsBed.NewWorld();
        var errors = new List<string>();
        void OnLine(string line)
        {
            // The log is the witness here: lines that begin with error are kept, and the test
            // expects none after the run.
            if (line.StartsWith("error", StringComparison.Ordinal))
            {
                errors.Add(line);
            }
        }

        Log.LineWritten += OnLine;
        try
        {
            PhysicsBed.Ground();
            var (root, chassis, rear, _) = PhysicsBed.Rig(new Vector2(0, 0.5f));
            var doomed = PhysicsBed.Box(new Vector2(5, 1));
            var probe = doomed.GameObject.AddComponent<ContactProbe>();
            // Runs when the box, whose underside starts 0.5 m up, lands after about 0.3 s. It
            // destroys, disables and creates objects in one go, and the new body gets an impulse
            // before any step has seen it.
            probe.OnBegin = _ =>
            {
                GameObject.Destroy(doomed.GameObject);
                foreach (var joint in chassis.GameObject.Components.OfType<Joint2D>())
                {
                    joint.Enabled = false;
                }

                rear.GameObject.GetComponent<Collider>()!.Enabled = false;
                var spawned = PhysicsBed.Box(new Vector2(-5, 2), name: "spawned");
                spawned.AddForce(Vector2.UnitX, ForceMode.Impulse);
            };
            PhysicsBed.Run(runtime, 1.5f);

            Assert.Empty(errors);
            Assert.True(doomed.IsDestroyed);
            Assert.DoesNotContain(doomed, world.Bodies);
            Assert.Contains(world.Bodies, b => b.Name == "spawned");
            // Without its collider and joint the wheel has more than a second of free fall, which
            // takes it well below -2. A wheel still held up would rest near 0.4.
            Assert.True(rear.Position.Y < -2, "the rear wheel without its collider should fall through the ground");
            Assert.All(chassis.GameObject.Components.OfType<Joint2D>(), j => Assert.False(j.IsInWorld));
        }
        finally
        {
            Log.LineWritten -= OnLine;
        }
    }

    [Fact(DisplayName = "A disabled joint lets its bodies apart and, enabled again, pulls them back and holds them")]
    public void JointDisableAndEnable()
    {
        var (runtime, _) = PhysicsBed.NewWorld();
        var anchor = PhysicsBed.Box(new Vector2(0, 5));
        anchor.BodyType = RigidBodyType.Kinematic;
        var hanging = PhysicsBed.Box(new Vector2(0, 3.5f));
        var weld = anchor.GameObject.AddComponent<FixedJoint>();
        weld.ConnectedBody = hanging;
        PhysicsBed.Run(runtime, 0.5f);
        Assert.Equal(3.5f, hanging.Position.Y, 0.01f);

        weld.Enabled = false;
        Assert.False(weld.IsInWorld);
        // Let go for half a second, the box drops about 1.2 m, from 3.5 to about 2.3.
        PhysicsBed.Run(runtime, 0.5f);
        Assert.True(hanging.Position.Y < 2.5f, $"still held at {hanging.Position.Y}");

        // The joint has to pull the box back to 3.5 and not hold it at the height where it was
        // enabled again. It therefore keeps the 1.5 m between the bodies from when it was first
        // set up, and does not measure them anew.
        weld.Enabled = true;
        Assert.True(weld.IsInWorld);
        PhysicsBed.Run(runtime, 3);
        Assert.Equal(3.5f, hanging.Position.Y, 0.02f);
        Assert.Equal(0, hanging.Position.X, 0.02f);
        Assert.True(hanging.LinearVelocity.Length() < 0.05f);
    }

    [Fact(DisplayName = "A hinge motor turns the connected body at its speed in degrees per second, within its limits")]
    public void HingeMotorAndLimits()
    {
        var (runtime, world) = PhysicsBed.NewWorld();
        world.Gravity = Vector2.Zero;
        var frame = PhysicsBed.Box(Vector2.Zero);
        frame.BodyType = RigidBodyType.Static;
        var arm = PhysicsBed.Box(new Vector2(1, 0));
        var hinge = frame.GameObject.AddComponent<HingeJoint>();
        // The anchor is in the frame's space and lies on the arm's centre, so the arm spins on the
        // spot. At 90 degrees per second, half a second gives the 45 degrees expected below.
        hinge.Anchor = new Vector2(1, 0);
        hinge.ConnectedBody = arm;
        hinge.UseMotor = true;
        hinge.MotorSpeed = 90;
        hinge.MaxMotorTorque = 100;
        PhysicsBed.Run(runtime, 0.5f);
        Assert.Equal(90, arm.AngularVelocity, 0.5f);
        Assert.Equal(45, hinge.JointAngle, 1f);

        // The motor stays on. With no limit another second would bring the angle to about 135, so
        // a reading of 60 shows that the upper limit holds against the motor.
        hinge.UseLimits = true;
        hinge.LowerAngle = -10;
        hinge.UpperAngle = 60;
        PhysicsBed.Run(runtime, 1);
        Assert.Equal(60, hinge.JointAngle, 1f);
    }

    [Fact(DisplayName = "A wheel joint's spring holds the chassis up above the wheels and lets it sink under load")]
    public void WheelJointSuspension()
    {
        var (runtime, _) = PhysicsBed.NewWorld();
        PhysicsBed.Ground();
        var (_, chassis, rear, front) = PhysicsBed.Rig(new Vector2(0, 0.2f));
        PhysicsBed.Run(runtime, 2);
        // The rig is built with 0.4 m between the chassis and wheel centres, and the range leaves
        // room for the spring to settle under the chassis's weight. The wheel centres end at 0.4,
        // one radius above the ground.
        var rest = chassis.Position.Y - rear.Position.Y;
        Assert.InRange(rest, 0.1f, 0.45f);
        Assert.Equal(0.4f, rear.Position.Y, 0.02f);
        Assert.Equal(0.4f, front.Position.Y, 0.02f);

        // The chassis of 1.6 m × 0.4 m weighs 0.64 kg; ten times that has to press it at least 2
        // cm closer to the wheel. Comparing the gap, and not the chassis height, keeps any sinking
        // of the wheel out of the result.
        chassis.Mass *= 10;
        PhysicsBed.Run(runtime, 2);
        Assert.True(chassis.Position.Y - rear.Position.Y < rest - 0.02f, $"the spring did not give under the load: {rest} then {chassis.Position.Y - rear.Position.Y}, mass {chassis.Mass}");
    }

    [Theory(DisplayName = "A ray cast finds the nearest collider with distance, point and normal, skipping triggers and what it is told to ignore")]
    [InlineData("nothing ignored", 2.5f)]
    [InlineData("group", 5f)]
    [InlineData("root", 5f)]
    [InlineData("layers", 5f)]
    public void RayCast(string ignore, float expectedDistance)
    {
        var (_, world) = PhysicsBed.NewWorld();
        PhysicsBed.Ground();
        var bike = new GameObject("bike");
        var own = PhysicsBed.Box(new Vector2(0, 2), parent: bike);
        own.BodyType = RigidBodyType.Static;
        var ownCollider = own.GameObject.GetComponent<BoxCollider>()!;
        ownCollider.CollisionGroup = -3;
        ownCollider.Category = 2;
        var sensor = new GameObject("sensor");
        sensor.Transform.Position = new Vector2(0, 4);
        var sensorBox = sensor.AddComponent<BoxCollider>();
        // The trigger spans heights 3.5 to 4.5, in the ray's path and nearer than the box. If the
        // ray stopped at it, the distance would be 0.5.
        sensorBox.IsTrigger = true;

        // The box's top is at 2.5, so a ray from 5 travels 2.5; with the box ignored it reaches
        // the ground at 0 after 5. The root row passes a direction of length 3 and still expects
        // 5, so distance counts metres and not multiples of the direction. Mask 1 leaves the box
        // out because its category is 2.
        var hit = ignore switch
        {
            "group" => world.RayCast(new Vector2(0, 5), -Vector2.UnitY, 10, ignoreGroup: -3),
            "root" => world.RayCast(new Vector2(0, 5), new Vector2(0, -3), 10, ignoreRoot: bike),
            "layers" => Physics2D.RayCast(new Vector2(0, 5), -Vector2.UnitY, 10, layerMask: 1),
            _ => world.RayCast(new Vector2(0, 5), -Vector2.UnitY, 10),
        };

        var h = Assert.NotNull(hit);
        Assert.Equal(expectedDistance, h.Distance, 1e-3f);
        Assert.Equal(5 - expectedDistance, h.Point.Y, 1e-3f);
        Assert.Equal(0, h.Point.X, 1e-3f);
        Assert.Equal(0, h.Normal.X, 1e-5f);
        Assert.Equal(1, h.Normal.Y, 1e-5f);
        Assert.Equal(expectedDistance < 5 ? "box" : "ground", h.GameObject.Name);
        // These two casts ignore nothing, whatever the row: 2.4 m ends just short of the box's top
        // at 2.5 m, and a direction of zero length gives no hit.
        Assert.Null(world.RayCast(new Vector2(0, 5), -Vector2.UnitY, 2.4f));
        Assert.Null(world.RayCast(new Vector2(0, 5), Vector2.Zero, 10));
    }

    [Theory(DisplayName = "A wheel at 25 m/s never passes through a 0.2 m thick ground piece at the 1/120 s step")]
    [InlineData(0f, -25f, "box")]
    [InlineData(17.7f, -17.7f, "box")]
    [InlineData(0f, -25f, "chain")]
    [InlineData(24f, -7f, "polygon")]
    public void NoTunnelling(float vx, float vy, string ground)
    {
        var (runtime, _) = PhysicsBed.NewWorld();
        var piece = new GameObject("ground") { Tag = "Ground" };
        // The piece is 0.2 m thick with its top at about height 0. At 25 m/s the wheel covers
        // 0.208 m in a step, more than the whole thickness, so one step can carry a point from
        // above the piece to below it.
        piece.Transform.Position = new Vector2(20, -0.1f);
        switch (ground)
        {
            case "box":
                piece.AddComponent<BoxCollider>().Size = new Vector2(60, 0.2f);
                break;
            case "chain":
                piece.AddComponent<EdgeCollider>().SetPoints([new(-30, 0.1f), new(0, 0.1f), new(30, 0.1f)]);
                break;
            default:
                // The top sags to 0.05 in the middle, which makes the outline concave. The sag
                // lies at x = 20, on the wheel's way, since 24 m/s could take it 36 m in the time
                // given.
                piece.AddComponent<PolygonCollider>().SetPoints([new(-30, -0.1f), new(30, -0.1f), new(30, 0.1f), new(0, 0.05f), new(-30, 0.1f)]);
                break;
        }

        var wheel = PhysicsBed.Wheel(new Vector2(0, 3f));
        wheel.Mass = 10;
        wheel.LinearVelocity = new Vector2(vx, vy);
        var lowest = float.MaxValue;
        // Taken in the physics step, twice per frame, so a dip into the ground that is pushed out
        // again later still counts. A wheel lying on the ground has its centre near 0.4.
        wheel.GameObject.AddComponent<PhysicsStepper>().Step = () => lowest = Math.Min(lowest, wheel.Position.Y);
        PhysicsBed.Run(runtime, 1.5f);
        Assert.True(lowest > 0.1f, $"the wheel's centre went down to {lowest}");
        Assert.True(wheel.Position.Y > 0.3f, $"the wheel ended at {wheel.Position}");
    }

    [Fact(DisplayName = "A concave terrain polygon of hundreds of points is cut into convex pieces that cover it: rays hit its surface everywhere")]
    public void TerrainPolygon()
    {
        var (runtime, world) = PhysicsBed.NewWorld();
        // The value stays between 2 - 1 - 0.5 = 0.5 and 3.5. The surface therefore does not meet
        // the base at -1, which would make the outline cross itself, and rays from height 10 start
        // above it.
        static float Surface(float x) => 2 + MathF.Sin(x * 0.7f) + 0.5f * MathF.Sin(x * 2.3f);
        var outline = new List<Vector2>();
        for (var i = 0; i <= 300; i++)
        {
            var x = i * 0.2f;
            outline.Add(new Vector2(x, Surface(x)));
        }

        outline.Add(new Vector2(60, -1));
        outline.Add(new Vector2(0, -1));
        // The points were added from left to right along the top and then back along the base,
        // which is clockwise; reversed, they run counter-clockwise.
        outline.Reverse();
        var terrain = new GameObject("terrain") { Tag = "Ground" };
        var polygon = terrain.AddComponent<PolygonCollider>();
        polygon.SetPoints(outline);
        Assert.True(polygon.PieceCount > 1);

        // From 0.35 in steps of 0.5 the rays come down between the outline's points, which lie 0.2
        // m apart. There the straight edge and the curve differ by up to about 1.6 cm, and the
        // tolerance of 0.03 covers that.
        for (var x = 0.35f; x < 59.5f; x += 0.5f)
        {
            var hit = Assert.NotNull(world.RayCast(new Vector2(x, 10), -Vector2.UnitY, 20));
            Assert.Equal(Surface(x), hit.Point.Y, 0.03f);
        }

        var box = PhysicsBed.Box(new Vector2(10.5f, 6), 0.5f);
        PhysicsBed.Run(runtime, 3);
        Assert.True(box.Position.Y > 0, $"the box fell into the terrain: {box.Position}");
    }

    [Theory(DisplayName = "Colliders of one negative group never touch; of one positive group always do")]
    [InlineData((short)-1, (short)-1, false)]
    [InlineData((short)1, (short)1, true)]
    [InlineData((short)0, (short)0, true)]
    [InlineData((short)-1, (short)-2, true)]
    public void CollisionGroups(short groupA, short groupB, bool collide)
    {
        var (runtime, _) = PhysicsBed.NewWorld();

        // Authored before the objects come alive, as scene builders do.
        var scene = new GameObject("scene");
        scene.SetActive(false);
        var floor = PhysicsBed.Box(Vector2.Zero, 2, parent: scene);
        floor.BodyType = RigidBodyType.Static;
        floor.GameObject.GetComponent<Collider>()!.CollisionGroup = groupA;
        var box = PhysicsBed.Box(new Vector2(0, 2), parent: scene);
        box.GameObject.GetComponent<Collider>()!.CollisionGroup = groupB;
        scene.SetActive(true);
        PhysicsBed.Run(runtime, 1);
        // The floor's top is at 1, so a box that is held up rests near 1.5, while one that passes
        // through is near -2.9 after a second. The row with -1 and -2 shows that two different
        // negative groups still collide.
        Assert.Equal(collide, box.Position.Y > 1);
    }

    [Fact(DisplayName = "A collider on a child object is part of the nearest body up the chain; one with no body above stands on a static body that follows its object")]
    public void ColliderAttachment()
    {
        var (runtime, world) = PhysicsBed.NewWorld();
        world.Gravity = Vector2.Zero;
        var body = PhysicsBed.Box(Vector2.Zero);
        var child = new GameObject("child", body.GameObject);
        child.Transform.LocalPosition = new Vector2(2, 0);
        var circle = child.AddComponent<CircleCollider>();
        Assert.Same(body, circle.AttachedBody);
        // The box gives 1 kg and the child's circle, with a radius of 0.5, gives π × 0.25, about
        // 0.785 kg at density 1.
        Assert.Equal(1 + MathF.PI * 0.25f, body.Mass, 1e-3f);

        var wall = new GameObject("wall");
        var wallBox = wall.AddComponent<BoxCollider>();
        Assert.Null(wallBox.AttachedBody);
        // The wall is moved after its collider exists. The ray then hits at 10.5, half a metre
        // above the new centre, which shows that the collider followed its object with no step
        // run.
        wall.Transform.Position = new Vector2(0, 10);
        Assert.Equal(10.5f, Assert.NotNull(world.RayCast(new Vector2(0, 20), -Vector2.UnitY, 20)).Point.Y, 1e-3f);

        // A body added later takes over the colliders below it.
        var late = wall.AddComponent<RigidBody>();
        Assert.Same(late, wallBox.AttachedBody);
        // The mass is that of the wall's own 1 m box, so it is worked out from the collider even
        // though the collider was there before the body.
        Assert.Equal(1, late.Mass, 1e-4f);
        runtime.Frame(Fixture.Frame);
    }

    [Fact(DisplayName = "A body whose motion becomes NaN is stopped where it was, made static, logged once by name and reported; the rest goes on")]
    public void NanGuard()
    {
        var (runtime, world) = PhysicsBed.NewWorld();
        var lines = new List<string>();
        void OnLine(string line) => lines.Add(line);
        Log.LineWritten += OnLine;
        try
        {
            PhysicsBed.Ground();
            var bad = PhysicsBed.Box(new Vector2(0, 2), name: "Body");
            var good = PhysicsBed.Box(new Vector2(3, 2), name: "other");
            var reported = new List<RigidBody>();
            world.BodyBlewUp += reported.Add;
            // The first frame gives the body a finite pose to go back to. The position is a value,
            // so lastGood keeps that pose whatever the body does next.
            runtime.Frame(Fixture.Frame);
            var lastGood = bad.Position;
            // NaN survives arithmetic, so a force with one such component would spread into the
            // velocity and then the position as soon as a step uses it.
            bad.AddForce(new Vector2(float.NaN, 0));
            PhysicsBed.Run(runtime, 1);

            Assert.True(bad.BlewUp);
            Assert.Equal(RigidBodyType.Static, bad.BodyType);
            Assert.Equal(lastGood, bad.Position);
            Assert.Equal(lastGood, bad.Transform.Position);
            // The run goes on for 60 frames after the bad push, so one report, a count of 1 and
            // one log line show that the guard acts once and not in every step. The second box
            // still has to land at 0.5.
            Assert.Equal([bad], reported);
            Assert.Equal(1, world.BlowUpCount);
            Assert.Single(lines, l => l.StartsWith("error", StringComparison.Ordinal) && l.Contains("'Body'"));
            Assert.Equal(0.5f, good.Position.Y, 0.02f);
        }
        finally
        {
            Log.LineWritten -= OnLine;
        }
    }

    [Fact(DisplayName = "The same scene stepped in two fresh runtimes ends bit for bit the same")]
    public void Determinism()
    {
        // Makes its own runtime and world, so the two rides share no bodies, contacts or elapsed
        // time.
        static int[] Ride()
        {
            var (runtime, _) = PhysicsBed.NewWorld();
            var ground = new GameObject("ground") { Tag = "Ground" };
            ground.AddComponent<EdgeCollider>().SetPoints(Enumerable.Range(0, 200).Select(i => new Vector2(i - 20, MathF.Sin(i * 0.3f) * 0.3f)).ToArray());
            var (_, chassis, rear, front) = PhysicsBed.Rig(new Vector2(0, 1));
            var boxes = Enumerable.Range(0, 6).Select(i => PhysicsBed.Box(new Vector2(4 + i * 1.1f, 3 + i), 0.6f)).ToArray();
            // A negative torque turns the wheel clockwise and drives the rig to the right, over
            // the bumps and towards the six boxes, so joints, friction and contacts between bodies
            // all feed into the compared numbers.
            rear.GameObject.AddComponent<PhysicsStepper>().Step = () => rear.AddTorque(-40);
            PhysicsBed.Run(runtime, 4);
            // Comparing bit patterns is stricter than comparing floats: there is no tolerance, and
            // 0 and -0 count as different. Nine bodies with four values each give 36 numbers per
            // ride.
            return new[] { chassis, rear, front }.Concat(boxes)
                .SelectMany(b => new[] { b.Position.X, b.Position.Y, b.Rotation, b.LinearVelocity.X })
                .Select(BitConverter.SingleToInt32Bits).ToArray();
        }

        Assert.Equal(Ride(), Ride());
    }

    [Fact(DisplayName = "Steady stepping of a rig on the ground, with forces, torques and ray casts, allocates nothing")]
    public void SteadyStateAllocatesNothing()
    {
        var (runtime, world) = PhysicsBed.NewWorld();
        // With a width of 400 and its centre at 150, the ground reaches from -50 to 350, so the
        // rig does not run off its end. The five boxes stand to the left of the start, while the
        // rig rides to the right.
        PhysicsBed.Ground(width: 400, x: 150);
        var (root, chassis, rear, _) = PhysicsBed.Rig(new Vector2(0, 0.3f));
        for (var i = 0; i < 5; i++)
        {
            PhysicsBed.Box(new Vector2(-3 - i * 1.2f, 0.5f));
        }

        var hits = 0;
        rear.GameObject.AddComponent<PhysicsStepper>().Step = () =>
        {
            rear.AddTorque(-8);
            chassis.AddForceAtPosition(new Vector2(0, 1), chassis.Position + Vector2.UnitX);
            // Both casts start at the chassis's centre, so the rig's own parts have to be left out
            // to reach the ground below: here by their group, in the second cast by their root
            // object.
            if (world.RayCast(chassis.Position, -Vector2.UnitY, 3, ignoreGroup: -1) is { } hit && hit.Distance > 0)
            {
                hits++;
            }

            if (world.RayCast(chassis.Position, -Vector2.UnitY, 3, ignoreRoot: root) != null)
            {
                hits++;
            }
        };

        // Two seconds of warm-up let the rig land and buffers grow before the first reading.
        // Between the two readings nothing but frames may run, as an assertion or a string built
        // there could allocate and spoil the count.
        PhysicsBed.Run(runtime, 2);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 500; i++)
        {
            runtime.Frame(Fixture.Frame);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // The 500 counted frames hold 1000 steps with two casts each. More than 1000 hits show
        // that the casts did find the ground, so the zero above covers casts with a result.
        Assert.True(hits > 1000);
        Assert.True(chassis.Position.X > 2, $"the rig did not ride: {chassis.Position}");
    }

    [Fact(DisplayName = "Contacts beyond any a new world has had come from the pool it was made with: a falling pile makes scores without allocating")]
    public void NewContactsComeFromThePool()
    {
        var (runtime, world) = PhysicsBed.NewWorld();
        Assert.Equal(PhysicsWorld.PooledContacts, world.ContactsPooledAhead);
        PhysicsBed.Ground(width: 40);

        // A first row lands in the warm-up frames, so the library's first collisions on this thread (which
        // make its lazy scratch objects) are not counted; the pile above lands later, far outnumbering it.
        for (var i = 0; i < 66; i++)
        {
            // The integer division makes rows of six: i = 6 starts the second row at 7.5 m, and
            // the last row is at 21 m. A fall from 7.5 m takes more than a second, longer than the
            // 40 warm-up frames, which last about 0.67 s.
            PhysicsBed.Box(new Vector2(i % 6 * 1.05f - 3, i < 6 ? 0.5f : 6 + i / 6 * 1.5f), size: 0.5f);
        }

        runtime.RunFrames(40);
        var warm = world.Simulation.ContactCount;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var most = 0;
        for (var i = 0; i < 300; i++)
        {
            runtime.Frame(Fixture.Frame);
            most = Math.Max(most, world.Simulation.ContactCount);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // These bounds check the scene itself. Fewer than 20 contacts after the warm-up mean that
        // the pile was still in the air, and more than 60 later mean that it landed within the
        // counted frames.
        Assert.True(warm is > 0 and < 20 && most > 60, $"contacts: {warm} after the warm-up, at most {most} in the pile");
    }

    [Fact(DisplayName = "Only the drawing sees poses blended between the last two steps; every step of the frame sees the real pose")]
    public void Interpolation()
    {
        var (runtime, world) = PhysicsBed.NewWorld();
        world.Gravity = Vector2.Zero;
        var body = PhysicsBed.Box(Vector2.Zero);
        // At 12 m/s the body moves 0.1 m per step, so a pose drawn halfway between two steps lies
        // 0.05 m behind the real one.
        body.LinearVelocity = new Vector2(12, 0);
        var mismatches = 0;
        body.GameObject.AddComponent<PhysicsStepper>().Step = () =>
        {
            // A transform left at a drawn pose when the next frame steps would differ from the
            // body and be counted here.
            if (body.Transform.Position != body.Position)
            {
                mismatches++;
            }
        };

        // 1.5 steps per frame: the frames end between steps.
        var recorder = new DrawRecorder(body.Transform);
        for (var i = 0; i < 8; i++)
        {
            runtime.Frame(Dt * 1.5, recorder);
            Assert.Equal(body.Position, body.Transform.Position);
        }

        Assert.Equal(0, mismatches);

        // After 8 frames of 1.5 steps: 12 steps taken, none left over; one more half step drawn halfway.
        runtime.Frame(Dt * 0.5, recorder);
        var real = body.Position.X;
        var drawn = recorder.Drawn[^1][0].X;
        Assert.Equal(real - 12 * Dt * 0.5f, drawn, 1e-4f);
        Assert.Equal(drawn, body.InterpolatedPosition.X, 1e-4f);

        // The argument says how far the pose has come from the previous step towards the last one:
        // 0.25 leaves it three quarters of a step, 0.075 m, behind. The transform keeps that pose
        // until RestorePoses puts the real one back, exactly and without a tolerance.
        world.Interpolate(0.25f);
        Assert.Equal(real - 12 * Dt * 0.75f, body.Transform.Position.X, 1e-4f);
        world.RestorePoses();
        Assert.Equal(real, body.Transform.Position.X);
    }

    private static float PhysicsConvertDegrees(float radians) => radians * 180f / MathF.PI;
}
