using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Physics;
using FlipRider.Engine.Rendering;
using FlipRider.Game.Bike;

namespace FlipRider.Game.Content;

/// <summary>
/// The bike rig, one template for every bike: a chassis named "Body" with the ride's components, two
/// wheels on sprung wheel joints, the rider (torso, head, arm, leg) pinned to the frame, the three
/// weight points of the lean, the crash effect, the exhaust smoke and the centre-of-mass marker. Every
/// collider is tagged "Player" and in one collision group, so the bike never hits itself.
/// The bike's origin is where its rear tyre touches the ground, so every start marker places it the same way.
/// </summary>
public static class BikeBuilder
{
    public const float WheelRadius = 0.395f;
    public const int BikeOrder = 10;

    /// <summary>The collision group of every bike collider: the same negative group never touches itself.</summary>
    public const short CollisionGroup = -1;

    public const string PlayerTag = "Player";

    /// <summary>Axles relative to the chassis centre, in metres (the frame art is 220x120 at 100 per metre).</summary>
    public static readonly Vector2 RearAxle = new(-0.66f, -0.20f);
    public static readonly Vector2 FrontAxle = new(0.66f, -0.20f);

    /// <summary>The chassis centre above the bike's origin (the rear tyre's ground contact).</summary>
    public static readonly Vector2 BodyCentre = new Vector2(0, WheelRadius) - RearAxle;

    // Rider joints on the frame art (frame pixels, y down, origin top left).
    private static readonly Vector2 Hip = FramePoint(86, 24);
    private static readonly Vector2 Neck = FramePoint(113, -34);
    private static readonly Vector2 Shoulder = FramePoint(107.7f, -29.8f);
    private static readonly Vector2 Hand = FramePoint(143, 15);
    private static readonly Vector2 Foot = FramePoint(112, 78);

    /// <summary>The fork leans back from the front axle; the front wheel travels along it.</summary>
    private static readonly Vector2 ForkAxis = Vector2.Normalize(new Vector2(-0.34f, 0.94f));

    public static GameObject Build(BikeLook look, BikeTuning tuning, int index, GameObject container)
    {
        var root = new GameObject($"Bike{index}", container);
        root.SetActive(false);

        var body = Part(root, "Body", BodyCentre, 0, Art.Bike(look.Frame, 2.2f, 1.2f), BikeOrder + 1);
        var chassis = Rigid(body, tuning.ChassisMass);
        var frame = body.AddComponent<PolygonCollider>();
        frame.SetPoints([new(-0.62f, -0.02f), new(-0.30f, -0.32f), new(0.38f, -0.32f), new(0.58f, 0.02f), new(0.30f, 0.30f), new(-0.50f, 0.24f)]);
        Configure(frame, friction: 0.6f);
        var com = new GameObject("COM", body);
        com.Transform.LocalPosition = tuning.CenterOfMass;

        var rear = Wheel(root, "RearWheel", BodyCentre + RearAxle, look.Wheel, tuning);
        rear.AddComponent<RearWheel>();
        var front = Wheel(root, "FrontWheel", BodyCentre + FrontAxle, look.Wheel, tuning);
        front.AddComponent<bodypartstrgger_frtyre>();
        WheelMount(body, rear, RearAxle, Vector2.UnitY, tuning);
        WheelMount(body, front, FrontAxle, ForkAxis, tuning);

        var riderMass = WeightPoint(root, "RiderMass", FramePoint(84, 30), chassis);
        var backLean = WeightPoint(root, "BackLeanPos", FramePoint(60, 20), chassis);
        var frontLean = WeightPoint(root, "FrontLeanPos", FramePoint(150, 5), chassis);

        var (torso, hipJoint) = Torso(root, chassis);
        var head = Head(root, torso);
        var (_, handJoint) = Arm(root, torso, chassis);
        var (_, footJoint) = Leg(root, torso, chassis);

        var smoke = ParticleEffect.Build(body, "ExhaustSmoke", Smoke, FramePoint(8, 72), 165);
        var crash = new GameObject("CrashEffect", body);
        crash.Transform.LocalPosition = FramePoint(110, 40);
        ParticleEffect.Build(crash, "Sparks", Sparks, Vector2.Zero);
        ParticleEffect.Build(crash, "Smoke", CrashSmoke, Vector2.Zero);
        crash.SetActive(false);

        var controller = body.AddComponent<Bike_Controller>();
        controller.bike_body = body;
        controller.front_wheel = front;
        controller.rearWheel = rear;
        controller.COM = com;
        controller.destroyBikeJoint = [hipJoint, handJoint, footJoint];
        controller.destroyParticle = crash;
        controller.smokeTrailParticle = smoke.GameObject;
        body.AddComponent<Bike_Body_script>();

        var drive = body.AddComponent<WheelPower>();
        drive.RearWheel = rear;
        drive.FrontWheel = front;
        drive.Chasis = body;
        drive.HorsePower = tuning.HorsePower;
        drive.Torque = tuning.Torque;
        drive.WheelSpeed = tuning.WheelSpeed;
        drive.EngineBraking = tuning.EngineBraking;
        drive.BrakeDive = tuning.BrakeDive;
        drive.Squat = tuning.Squat;
        drive.RearBrakePower = tuning.RearBrakePower;
        drive.FrontBrakePower = tuning.FrontBrakePower;
        drive.LockUp = tuning.LockUp;
        drive.Fourwheel = tuning.Fourwheel;

        body.AddComponent<DegreeTracker>();

        var lean = body.AddComponent<ChasisControl>();
        lean.LeanPower = tuning.LeanPower;
        lean.RiderMass = riderMass;
        lean.BackLeanPos = backLean;
        lean.FrontLeanPos = frontLean;

        if (tuning.Springs is { } springs)
        {
            TwoSpringRig(root, body, chassis, rear, front, springs);
        }

        if (tuning.RaySprings is { } ray)
        {
            RaySprings(body, chassis, ray);
        }

        var rider = head.AddComponent<Rider>();
        rider.head = head;
        return root;
    }

    /// <summary>A point of the 220x120 frame art (y down, origin top left) relative to the frame's centre, in metres.</summary>
    public static Vector2 FramePoint(float x, float y) => new((x - 110) / 100f, (60 - y) / 100f);

    private static GameObject Wheel(GameObject root, string name, Vector2 position, string art, BikeTuning tuning)
    {
        var wheel = Part(root, name, position, 0, Art.Bike(art, 2 * WheelRadius + 0.01f, 2 * WheelRadius + 0.01f), BikeOrder);
        Rigid(wheel, tuning.WheelMass);
        var tyre = wheel.AddComponent<CircleCollider>();
        tyre.Radius = WheelRadius;
        Configure(tyre, tuning.TyreFriction);
        return wheel;
    }

    private static WheelJoint WheelMount(GameObject body, GameObject wheel, Vector2 axle, Vector2 axis, BikeTuning tuning)
    {
        var joint = body.AddComponent<WheelJoint>();
        joint.ConnectedBody = wheel.GetComponent<RigidBody>();
        joint.Anchor = axle;
        joint.Axis = axis;
        joint.Frequency = tuning.Springs != null ? 0 : tuning.SpringFrequency;
        joint.DampingRatio = tuning.SpringDamping;
        return joint;
    }

    /// <summary>A weight point: a body with no shape on a pin at its centre, so it adds weight there and nothing else.</summary>
    private static GameObject WeightPoint(GameObject root, string name, Vector2 framePoint, RigidBody chassis)
    {
        var point = new GameObject(name, root) { Tag = PlayerTag };
        point.Transform.LocalPosition = BodyCentre + framePoint;
        Rigid(point, 0);
        Pin<HingeJoint>(point, chassis, Vector2.Zero);
        return point;
    }

    private static (GameObject Torso, HingeJoint Hip) Torso(GameObject root, RigidBody chassis)
    {
        var torso = Part(root, "Torso", BodyCentre + Hip, -20, Art.Bike("rider_torso", 0.5f, 0.8f, 24f / 50, 1 - 70f / 80), BikeOrder + 2);
        Rigid(torso, 5);
        var box = torso.AddComponent<BoxCollider>();
        box.Size = new Vector2(0.3f, 0.62f);
        box.Offset = new Vector2(0.02f, 0.3f);
        Configure(box, 0.5f);
        torso.AddComponent<BodyPartstrigger_script>();
        return (torso, Pin<HingeJoint>(torso, chassis, Vector2.Zero));
    }

    private static GameObject Head(GameObject root, GameObject torso)
    {
        var head = Part(root, "Head", BodyCentre + Neck, 0, Art.Bike("rider_head", 0.6f, 0.6f, 26f / 60, 1 - 50f / 60), BikeOrder + 4);
        Rigid(head, 2);
        var outline = new Vector2[8];
        for (var i = 0; i < outline.Length; i++)
        {
            var a = i * MathF.PI / 4;
            outline[i] = new Vector2(0.03f + 0.2f * MathF.Cos(a), 0.22f + 0.2f * MathF.Sin(a));
        }

        var shape = head.AddComponent<PolygonCollider>();
        shape.SetPoints(outline);
        Configure(shape, 0.5f);
        Pin<FixedJoint>(head, torso.GetComponent<RigidBody>()!, Vector2.Zero);
        return head;
    }

    private static (GameObject Arm, HingeJoint Hand) Arm(GameObject root, GameObject torso, RigidBody chassis)
    {
        var arm = Part(root, "Arm", BodyCentre + Shoulder, 38.7f, Art.Bike("rider_arm", 0.3f, 0.7f, 0.5f, 1 - 12f / 70), BikeOrder + 5);
        Rigid(arm, 1);
        var box = arm.AddComponent<BoxCollider>();
        box.Size = new Vector2(0.14f, 0.5f);
        box.Offset = new Vector2(0, -0.28f);
        Configure(box, 0.5f);
        arm.AddComponent<BodyPartstrigger_script>();
        Pin<HingeJoint>(arm, torso.GetComponent<RigidBody>()!, Vector2.Zero);
        return (arm, Pin<HingeJoint>(arm, chassis, Engine.Transform.Rotate(Hand - Shoulder, -38.7f)));
    }

    private static (GameObject Leg, HingeJoint Foot) Leg(GameObject root, GameObject torso, RigidBody chassis)
    {
        var leg = Part(root, "Leg", BodyCentre + Hip, 0, Art.Bike("rider_leg", 0.54f, 0.86f, 15f / 54, 1 - 14f / 86), BikeOrder + 3);
        Rigid(leg, 2);
        var box = leg.AddComponent<BoxCollider>();
        box.Size = new Vector2(0.26f, 0.62f);
        box.Offset = new Vector2(0.1f, -0.3f);
        Configure(box, 0.5f);
        leg.AddComponent<BodyPartstrigger_script>();
        Pin<HingeJoint>(leg, torso.GetComponent<RigidBody>()!, Vector2.Zero);
        return (leg, Pin<HingeJoint>(leg, chassis, Foot - Hip));
    }

    /// <summary>Separate spring mounts welded to the frame above each axle, for a bike whose springs are the two-spring rig.</summary>
    private static void TwoSpringRig(GameObject root, GameObject body, RigidBody chassis, GameObject rear, GameObject front, SpringSettings s)
    {
        var rearMount = new GameObject("RearSpringMount", root) { Tag = PlayerTag };
        rearMount.Transform.LocalPosition = BodyCentre + RearAxle + Vector2.UnitY * s.MountHeight;
        Rigid(rearMount, 1);
        Pin<FixedJoint>(rearMount, chassis, Vector2.Zero);
        var frontMount = new GameObject("FrontSpringMount", root) { Tag = PlayerTag };
        frontMount.Transform.LocalPosition = BodyCentre + FrontAxle + ForkAxis * s.MountHeight;
        Rigid(frontMount, 1);
        Pin<FixedJoint>(frontMount, chassis, Vector2.Zero);

        var springs = body.AddComponent<Suspension>();
        springs.Wheel_R = rear;
        springs.SpringMount_R = rearMount;
        springs.Wheel_F = front;
        springs.SpringMount_F = frontMount;
        springs.SpringRate_R = s.RearRate;
        springs.SpringRate_F = s.FrontRate;
        springs.Compression_R = springs.Compression_F = s.Compression;
        springs.Rebound_R = springs.Rebound_F = s.Rebound;

        // Relaxed a little below the mounts' height: the preload carries the bike at rest.
        springs.RestLength_R = s.MountHeight + s.Preload;
        springs.RestLength_F = s.MountHeight + s.Preload;
    }

    /// <summary>Ray springs at the front and rear of the frame that hold the chassis off the ground over bumps.</summary>
    private static void RaySprings(GameObject body, RigidBody chassis, RaySpringSettings s)
    {
        foreach (var (name, x) in new[] { ("RearRaySpring", RearAxle.X + 0.2f), ("FrontRaySpring", FrontAxle.X - 0.2f) })
        {
            var mount = new GameObject(name, body);
            mount.Transform.LocalPosition = new Vector2(x, 0);
            var spring = mount.AddComponent<BikeSuspension>();
            spring.rb = chassis;
            spring.restLength = s.RestLength;
            spring.springTravel = s.Travel;
            spring.springStiffness = s.Stiffness;
            spring.damperStiffness = s.Damper;
            spring.wheelRadius = 0;
            spring.ignoreGroup = CollisionGroup;
        }
    }

    private static T Pin<T>(GameObject obj, RigidBody to, Vector2 anchor)
        where T : Joint2D, new()
    {
        var joint = obj.AddComponent<T>();
        joint.ConnectedBody = to;
        joint.Anchor = anchor;
        return joint;
    }

    private static RigidBody Rigid(GameObject obj, float mass)
    {
        var body = obj.AddComponent<RigidBody>();
        body.Mass = mass;
        return body;
    }

    private static void Configure(Collider collider, float friction)
    {
        collider.Friction = friction;
        collider.Bounciness = 0;
        collider.CollisionGroup = CollisionGroup;
    }

    private static GameObject Part(GameObject parent, string name, Vector2 position, float rotation, Sprite sprite, int order)
    {
        var part = new GameObject(name, parent) { Tag = PlayerTag };
        part.Transform.LocalPosition = position;
        part.Transform.LocalRotation = rotation;
        var renderer = part.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
        return part;
    }

    private static readonly ParticleSettings Smoke = new()
    {
        Sprite = Art.Bike("smoke", 0.4f, 0.4f),
        Count = 24,
        Rate = 22,
        Lifetime = 0.9f,
        SpeedMin = 0.6f,
        SpeedMax = 1.4f,
        Direction = 0,
        Spread = 15,
        Gravity = 0.8f,
        Drag = 0.3f,
        StartSize = 0.5f,
        EndSize = 1.8f,
        SpinMax = 90,
        StartColor = new Color(0.85f, 0.85f, 0.85f, 0.55f),
        EndColor = new Color(0.95f, 0.95f, 0.95f, 0),
        SortingOrder = BikeOrder - 1,
    };

    private static readonly ParticleSettings Sparks = new()
    {
        Sprite = Art.Bike("spark", 0.3f, 0.3f),
        Count = 28,
        Burst = 28,
        Lifetime = 0.8f,
        SpeedMin = 3,
        SpeedMax = 8,
        Spread = 180,
        Gravity = -9,
        StartSize = 1.2f,
        EndSize = 0.3f,
        SpinMax = 360,
        StartColor = new Color(1, 0.9f, 0.4f),
        EndColor = new Color(1, 0.3f, 0.1f, 0),
        SortingOrder = BikeOrder + 8,
    };

    private static readonly ParticleSettings CrashSmoke = new()
    {
        Sprite = Art.Bike("smoke", 0.8f, 0.8f),
        Count = 14,
        Burst = 14,
        Lifetime = 1.4f,
        SpeedMin = 0.5f,
        SpeedMax = 2.5f,
        Spread = 180,
        Gravity = 1,
        Drag = 0.4f,
        StartSize = 0.8f,
        EndSize = 2.6f,
        SpinMax = 60,
        StartColor = new Color(0.35f, 0.33f, 0.32f, 0.8f),
        EndColor = new Color(0.5f, 0.5f, 0.5f, 0),
        SortingOrder = BikeOrder + 7,
    };
}

/// <summary>How one bike of the catalogue looks: its name in English and its frame art in art/bike.</summary>
public sealed record BikeLook(string Name, string Frame)
{
    /// <summary>The name's key in the text tables ("bike.frame_red"); <see cref="Name"/> is its English text.</summary>
    public string NameKey { get; init; } = "bike." + Frame;

    /// <summary>The art of both wheels, in art/bike.</summary>
    public string Wheel { get; init; } = "wheel";

    /// <summary>The store's and reward panels' picture: the frame on its two wheels, in art/bike ("frame_red" has "picture_red").</summary>
    public string Picture => "picture_" + (Frame.StartsWith("frame_", StringComparison.Ordinal) ? Frame["frame_".Length..] : Frame);
}
