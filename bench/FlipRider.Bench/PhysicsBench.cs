/*
 * Times a physics step of the engine against a step of the raw library on matching bodies.
 * BuildOurs and BuildRaw return a step closure and a reader for the chassis position, and both
 * draw on the same layout constants, ground points and box positions. Run warms the two closures,
 * lets Time fill one sample array per side in alternating blocks, and has Stats reduce them for
 * printing. Values written out inside one builder, such as joint frequency or angle limits, need
 * the same edit in the other, or the ratio compares different work.
 */
using System.Diagnostics;
using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Physics;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWheelJoint = nkast.Aether.Physics2D.Dynamics.Joints.WheelJoint;
using Vector2 = System.Numerics.Vector2;

namespace FlipRider.Bench;

/// <summary>
/// Our physics step against the simulation's own step on the same bodies: a chassis on two sprung
/// wheels with a three-body rider, driven along a chain of about 2,000 edges, and 20 loose boxes.
/// Prints the cost of a step on each side, the ratio, and the bytes our step allocates.
/// </summary>
public static class PhysicsBench
{
    private const float Dt = 1f / 120f;
    private const int Edges = 2000;
    private const float EdgeLength = 0.5f;
    private const float DriveTorque = -12f;

    // Degrees per second: past this the drive stops pushing (about 4 m/s), so the rig stays on the chain.
    private const float TopWheelSpin = -600f;
    /// <summary>
    /// Fixtures sharing a negative group do not collide in the library. The wheels reach up to
    /// 0.795 while the chassis starts at 0.7, so without the group those overlapping shapes would
    /// push each other apart.
    /// </summary>
    private const short BikeGroup = -1;
    private const int Warmup = 3000;
    private const int Block = 500;

    // Above the highest point of the ground (0.55 m), so the rig drops onto it.
    private static readonly Vector2 RigAt = new(-450, 0.6f);
    private static readonly Vector2 Chassis = new(0, 0.9f);
    private static readonly Vector2 ChassisSize = new(1.6f, 0.4f);
    private static readonly Vector2 RearAxle = new(-0.66f, 0.4f);
    private static readonly Vector2 FrontAxle = new(0.66f, 0.4f);
    private const float WheelRadius = 0.395f;

    // Rider: torso on the hip, head on the neck, arm at the shoulder (centres, sizes, hinge points), relative to the rig.
    private static readonly (Vector2 Centre, Vector2 Size, Vector2 Hinge, int Parent)[] Rider =
    [
        (new(-0.1f, 1.5f), new(0.3f, 0.7f), new(-0.1f, 1.15f), -1),
        (new(0.0f, 2.05f), new(0.35f, 0.35f), new(-0.05f, 1.85f), 0),
        (new(0.2f, 1.55f), new(0.15f, 0.5f), new(0.1f, 1.75f), 0),
    ];

    /// <summary>
    /// The rig is not reset between warm-up and measurement, so the chain limits steps: 3,000 +
    /// 20,000 steps are about 192 s, some 770 m at 4 m/s, and 950 m of chain lie ahead of the
    /// start. Zero steps fails in Stats.Of, because Average throws on an empty array.
    /// </summary>
    public static void Run(int steps = 20000)
    {
        // The engine's world sets these for every world; the raw world gets the same.
        Settings.ContinuousPhysics = false;

        var (ours, ourChassisX) = BuildOurs();
        var (raw, rawChassisX) = BuildRaw();

        // Past the JIT (and its second, optimising pass) and the landing.
        for (var i = 0; i < Warmup; i++)
        {
            ours();
            raw();
        }

        // Alternating blocks, so drift of the machine (clock, other work) falls on both sides alike.
        var ourSamples = new double[steps];
        var rawSamples = new double[steps];
        long ourBytes = 0;
        long rawBytes = 0;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        for (var done = 0; done < steps; done += Block)
        {
            var count = Math.Min(Block, steps - done);
            ourBytes += Time(ours, ourSamples, done, count);
            rawBytes += Time(raw, rawSamples, done, count);
        }

        var o = Stats.Of(ourSamples);
        var r = Stats.Of(rawSamples);
        Console.WriteLine($"physics: rig (chassis, 2 wheels on wheel joints, 3-body rider) on a chain of {Edges} edges, 20 boxes; {steps} steps of 1/120 s each side");
        Console.WriteLine($"  ours (step + callbacks): mean {o.Mean:F2} us, median {o.Median:F2} us, p99 {o.P99:F2} us");
        Console.WriteLine($"  raw World.Step:          mean {r.Mean:F2} us, median {r.Median:F2} us, p99 {r.P99:F2} us");
        Console.WriteLine($"  ratio ours / raw: {o.Mean / r.Mean:F2} (median {o.Median / r.Median:F2})");
        Console.WriteLine($"  allocated: ours {(double)ourBytes / steps:F1} bytes per step, raw {(double)rawBytes / steps:F1} bytes per step");
        Console.WriteLine($"  (same ride on both sides: the chassis went from x = {RigAt.X} to {ourChassisX():F1} here, {rawChassisX():F1} there)");
    }

    /// <summary>
    /// Writes times in microseconds from index from onwards, so successive blocks fill one array
    /// without gaps. The returned bytes cover the whole block on the calling thread; allocations on
    /// other threads are not counted.
    /// </summary>
    private static long Time(Action step, double[] samples, int from, int count)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = from; i < from + count; i++)
        {
            var start = Stopwatch.GetTimestamp();
            step();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }

        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// One more point than edges, running from x = -500 to -500 + 2,000 * 0.5 = 500.
    /// </summary>
    private static Vector2[] GroundPoints()
    {
        var points = new Vector2[Edges + 1];
        for (var i = 0; i <= Edges; i++)
        {
            var x = -500 + i * EdgeLength;
            points[i] = new Vector2(x, 0.4f * MathF.Sin(x * 0.15f) + 0.15f * MathF.Sin(x * 0.9f));
        }

        return points;
    }

    /// <summary>
    /// Boxes start behind the rig, from x = -454 to -478.7 for i = 19, at heights cycling through
    /// 3, 3.8, 4.6 and 5.4. The 1.3 spacing exceeds their 0.6 width, so they start apart.
    /// </summary>
    private static Vector2 BoxAt(int i) => new(RigAt.X - 4 - i * 1.3f, 3 + (i % 4) * 0.8f);

    private static (Action Step, Func<float> ChassisX) BuildOurs()
    {
        var runtime = new Runtime(new RuntimeOptions { SynchronousSceneLoads = true });
        var world = PhysicsWorld.For(runtime);
        var ground = new GameObject("ground") { Tag = "Ground" };
        ground.AddComponent<EdgeCollider>().SetPoints(GroundPoints());

        var root = new GameObject("rig");
        root.Transform.Position = RigAt;
        var chassis = Part(root, "Body", Chassis).AddComponent<RigidBody>();
        var box = chassis.GameObject.AddComponent<BoxCollider>();
        box.Size = ChassisSize;
        box.CollisionGroup = BikeGroup;
        var rear = Wheel(root, "RearWheel", RearAxle);
        var front = Wheel(root, "FrontWheel", FrontAxle);
        foreach (var (wheel, axle) in new[] { (rear, RearAxle), (front, FrontAxle) })
        {
            var joint = chassis.GameObject.AddComponent(new FlipRider.Engine.Physics.WheelJoint { Frequency = 4, DampingRatio = 0.7f });
            // The anchor is an offset from the chassis centre: the rear one is (-0.66, 0.4) - (0,
            // 0.9) = (-0.66, -0.5). BuildRaw passes world points for the same pivots.
            joint.Anchor = axle - Chassis;
            joint.ConnectedBody = wheel;
        }

        var riderBodies = new List<RigidBody>();
        foreach (var (centre, size, hinge, parent) in Rider)
        {
            var part = Part(root, "Rider", centre);
            var body = part.AddComponent<RigidBody>();
            var collider = part.AddComponent<BoxCollider>();
            collider.Size = size;
            collider.CollisionGroup = BikeGroup;
            var joint = part.AddComponent<HingeJoint>();
            joint.Anchor = hinge - centre;
            // A parent index points into the bodies built so far, so a Rider entry must come after
            // its parent; a negative one means the chassis.
            joint.ConnectedBody = parent < 0 ? chassis : riderBodies[parent];
            joint.UseLimits = true;
            // Degrees here; BuildRaw converts the same 20 to about 0.349 radians.
            joint.LowerAngle = -20;
            joint.UpperAngle = 20;
            riderBodies.Add(body);
        }

        for (var i = 0; i < 20; i++)
        {
            var loose = new GameObject($"box{i}");
            loose.Transform.Position = BoxAt(i);
            loose.AddComponent<BoxCollider>().Size = new Vector2(0.6f, 0.6f);
            loose.AddComponent<RigidBody>();
        }

        return (() =>
        {
            Drive(rear);
            world.Step(Dt);
            // Callback delivery is timed as part of our step; the raw closure has no counterpart.
            world.DispatchCallbacks();
        }, () => chassis.Position.X);
    }

    /// <summary>
    /// Forward spin is negative, so "greater than the limit" means slower: at -300 the torque is
    /// applied, at -650 the wheel is left to coast. BuildRaw repeats this rule inline.
    /// </summary>
    private static void Drive(RigidBody rear)
    {
        if (rear.AngularVelocity > TopWheelSpin)
        {
            rear.AddTorque(DriveTorque);
        }
    }

    private static GameObject Part(GameObject root, string name, Vector2 at)
    {
        var part = new GameObject(name, root) { Tag = "Player" };
        part.Transform.Position = RigAt + at;
        return part;
    }

    private static RigidBody Wheel(GameObject root, string name, Vector2 axle)
    {
        var wheel = Part(root, name, axle);
        var body = wheel.AddComponent<RigidBody>();
        var circle = wheel.AddComponent<CircleCollider>();
        circle.Radius = WheelRadius;
        circle.Friction = 1;
        circle.CollisionGroup = BikeGroup;
        return body;
    }

    private static (Action Step, Func<float> ChassisX) BuildRaw()
    {
        var world = new World(new AVector2(0, -9.81f));
        var chain = new Vertices();
        foreach (var p in GroundPoints())
        {
            chain.Add(new AVector2(p.X, p.Y));
        }

        var ground = world.CreateBody(default, 0, BodyType.Static);
        // The false flag leaves the chain open, so no edge runs from the last point back to the
        // first.
        AddShape(ground, new ChainShape(chain, false), 0, 0.4f, 0);

        var chassis = Dynamic(world, RigAt + Chassis);
        AddShape(chassis, BoxShape(ChassisSize), 1, 0.4f, BikeGroup);
        var rear = Dynamic(world, RigAt + RearAxle);
        AddShape(rear, new CircleShape(WheelRadius, 1), 1, 1, BikeGroup);
        var front = Dynamic(world, RigAt + FrontAxle);
        AddShape(front, new CircleShape(WheelRadius, 1), 1, 1, BikeGroup);
        foreach (var wheel in new[] { rear, front })
        {
            // The true flag marks anchor and axis as world coordinates, hence the wheel's own
            // centre as anchor; the axis (0, 1) makes the suspension travel vertical.
            world.Add(new AWheelJoint(chassis, wheel, wheel.Position, new AVector2(0, 1), true) { Frequency = 4, DampingRatio = 0.7f });
        }

        var riderBodies = new List<Body>();
        foreach (var (centre, size, hinge, parent) in Rider)
        {
            var body = Dynamic(world, RigAt + centre);
            AddShape(body, BoxShape(size), 1, 0.4f, BikeGroup);
            var at = new AVector2(RigAt.X + hinge.X, RigAt.Y + hinge.Y);
            var joint = new RevoluteJoint(body, parent < 0 ? chassis : riderBodies[parent], at, at, true) { LimitEnabled = true };
            joint.SetLimits(-20 * MathF.PI / 180, 20 * MathF.PI / 180);
            world.Add(joint);
            riderBodies.Add(body);
        }

        for (var i = 0; i < 20; i++)
        {
            var p = BoxAt(i);
            AddShape(Dynamic(world, p), BoxShape(new Vector2(0.6f, 0.6f)), 1, 0.4f, 0);
        }

        return (() =>
        {
            // The library reports radians per second, so the spin is converted before the
            // comparison: -10.47 rad/s is about -600 degrees.
            if (rear.AngularVelocity * 180 / MathF.PI > TopWheelSpin)
            {
                rear.ApplyTorque(DriveTorque);
            }

            world.Step(Dt);
        }, () => chassis.Position.X);
    }

    /// <summary>
    /// The chassis, wheels, rider parts and boxes of the raw world are made here, so they share one
    /// damping and skip continuous collision.
    /// </summary>
    private static Body Dynamic(World world, Vector2 at)
    {
        var body = world.CreateBody(new AVector2(at.X, at.Y), 0, BodyType.Dynamic);
        body.AngularDamping = 0.05f;
        body.IgnoreCCD = true;
        return body;
    }

    /// <summary>
    /// Takes full sizes and halves them: the 1.6 by 0.4 chassis gets corners at 0.8 and 0.2 either
    /// side of its centre, listed counter-clockwise.
    /// </summary>
    private static PolygonShape BoxShape(Vector2 size)
    {
        var h = size / 2;
        return new PolygonShape(new Vertices { new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y) }, 1);
    }

    private static void AddShape(Body body, Shape shape, float density, float friction, short group)
    {
        // Density is set before the fixture joins the body, because the body's mass is worked out
        // from it on joining.
        shape.Density = density;
        var fixture = new Fixture(shape);
        body.Add(fixture);
        fixture.Friction = friction;
        fixture.CollisionGroup = group;
    }

    private readonly record struct Stats(double Mean, double Median, double P99)
    {
        /// <summary>
        /// Sorts the caller's array in place, so the samples lose their time order. Figures are
        /// then read by index: of 20,000 samples, the median is entry 10,000 and p99 entry 19,800.
        /// </summary>
        public static Stats Of(double[] samples)
        {
            var mean = samples.Average();
            Array.Sort(samples);
            return new Stats(mean, samples[samples.Length / 2], samples[(int)(samples.Length * 0.99)]);
        }
    }
}
