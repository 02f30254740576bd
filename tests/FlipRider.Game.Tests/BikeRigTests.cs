/*
 * Checks how the bike's parts answer to the tag of what they touch, and what a crash does to the
 * rig. Most tests hang a bike high above the ground and deliver a made-up contact straight to one
 * part, so the tag is the only thing that varies. The results are read from the grounded flags and
 * from the components a crash switches off. A few tests let the simulation run instead, to see
 * glass under the tyres, the wreck coming apart and a body that blows up.
 */
using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Physics;
using FlipRider.Engine.Rendering;
using FlipRider.Game.Bike;
using FlipRider.Game.Content;
using FlipRider.Game.Gameplay;

namespace FlipRider.Game.Tests;

/// <summary>The tag rules of the tyres, head and body parts, the crash and the finish line.</summary>
public class BikeRigTests
{
    /// <summary>
    /// Builds an object to be touched. By default it lies far from the bike, so the simulation adds
    /// no contact of its own to the one the test delivers.
    /// </summary>
    private static Collider Tagged(string tag, Vector2? at = null)
    {
        var obj = new GameObject($"Touching{tag}") { Tag = tag };
        obj.Transform.Position = at ?? new Vector2(-1000, -1000);
        return obj.AddComponent<BoxCollider>();
    }

    private static void Touch(Runtime runtime, GameObject part, string tag, ContactKind kind = ContactKind.Begin) =>
        Touch(runtime, part, Tagged(tag), kind);

    /// <summary>
    /// Hands the contact to the part directly, without waiting for a collision. The part must own a
    /// collider; the contact's last two values stay at their defaults, so these tests say nothing
    /// about handling that depends on them.
    /// </summary>
    private static void Touch(Runtime runtime, GameObject part, Collider other, ContactKind kind = ContactKind.Begin) =>
        runtime.DeliverContact(part, kind, new Contact(part.GetComponent<Collider>()!, other, default, default));

    /// <summary>
    /// Demands all three signs together: controller off, drive off and the head's collider off. A
    /// bike that is only partly shut down counts as not crashed, and so does a head with no polygon
    /// collider.
    /// </summary>
    private static bool Crashed(BikeWorld world) =>
        !world.Controller.Enabled && !world.Drive.Enabled && world.Part("Head").GetComponent<PolygonCollider>() is { Enabled: false };

    [Theory(DisplayName = "The front tyre's contacts: ground and glass ground it, semi-ground clears it, obstacles crash")]
    [InlineData("Ground", true, false)]
    [InlineData("Ground_Glass", true, false)]
    [InlineData("Ground_Glass2", true, false)]
    [InlineData("Ground_Glass3", true, false)]
    [InlineData("Semiground", false, false)]
    [InlineData("Obstacle", false, true)]
    [InlineData("Finish", false, false)]
    public void FrontTyreBegins(string tag, bool grounded, bool crash)
    {
        // Thirty metres up nothing real touches the tyre, so the flag can change only through the
        // delivered contact.
        var world = BikeWorld.Make(at: new Vector2(0, 30));
        world.Steps(1);
        Touch(world.Runtime, world.Part("FrontWheel"), tag);
        Assert.Equal(grounded, world.Controller.isgrounded_fr);
        Assert.Equal(crash, Crashed(world));

        // Semi-ground clears a flag that was set.
        world.Controller.isgrounded_fr = true;
        Touch(world.Runtime, world.Part("FrontWheel"), tag);
        // With the flag already set, only semi-ground may end with it false. Finish, for example,
        // does not ground the tyre but leaves the flag true, so the expected value is false ||
        // true.
        Assert.Equal(grounded || (tag != "Semiground"), world.Controller.isgrounded_fr);
    }

    [Theory(DisplayName = "Only leaving ground clears the front tyre's flag; leaving glass or semi-ground leaves it")]
    [InlineData("Ground", false)]
    [InlineData("Ground_Glass2", true)]
    [InlineData("Semiground", true)]
    [InlineData("Obstacle", true)]
    public void FrontTyreEnds(string tag, bool stillGrounded)
    {
        var world = BikeWorld.Make(at: new Vector2(0, 30));
        world.Steps(1);
        world.Controller.isgrounded_fr = true;
        // The flag was set by hand and no begin was sent, so the result shows the end handling
        // alone.
        Touch(world.Runtime, world.Part("FrontWheel"), tag, ContactKind.End);
        Assert.Equal(stillGrounded, world.Controller.isgrounded_fr);
    }

    [Theory(DisplayName = "Only ground grounds the rear wheel, and any contact ending clears it")]
    [InlineData("Ground", true)]
    [InlineData("Ground_Glass", false)]
    [InlineData("Semiground", false)]
    [InlineData("wood_breakable", false)]
    public void RearWheelGround(string tag, bool grounded)
    {
        var world = BikeWorld.Make(at: new Vector2(0, 30));
        world.Steps(1);
        var rear = world.Part("RearWheel").GetComponent<RearWheel>()!;
        Touch(world.Runtime, rear.GameObject, tag);
        Assert.Equal(grounded, rear.grounded);
        rear.grounded = true;
        // Glass never grounds this wheel, yet its end clears the flag: leaving does not look at
        // the tag, unlike on the front tyre.
        Touch(world.Runtime, rear.GameObject, "Ground_Glass", ContactKind.End);
        Assert.False(rear.grounded);
    }

    [Fact(DisplayName = "On glass the front tyre is grounded but the rear is not, so the brake does nothing")]
    public void GlassGround()
    {
        var world = BikeWorld.Make(at: new Vector2(500, 0.2f), groundTag: "Ground");
        // The bike stands at x 500 on glass that runs from 480 to 600, which leaves 100 m ahead
        // for the throttle and the brake.
        BikeWorld.Ground(new Vector2(480, 0), new Vector2(600, 0), "Ground_Glass2");
        world.SettleAndStart();
        world.Hold("Gas");
        world.Seconds(1);
        world.Hold("Gas", false);
        world.Hold("Brake");
        // Read after the brake is pressed but before a step has run, so it is the speed the brake
        // starts from.
        var speed = world.Chassis.LinearVelocity.X;
        world.Seconds(0.25);
        Assert.True(world.Controller.isgrounded_fr);
        Assert.False(world.Drive.Grounded);
        Assert.Equal(BodyConstraints.None, world.Rear.Constraints);
        // Some speed is lost to drag with the throttle closed. 0.6 m/s in a quarter second allows
        // for that and is less than a working brake takes off.
        Assert.True(speed - world.Chassis.LinearVelocity.X < 0.6f, "the brake slowed the bike on glass");
    }

    [Theory(DisplayName = "The head crashes on ground and obstacles only")]
    [InlineData("Ground", true)]
    [InlineData("Obstacle", true)]
    [InlineData("Semiground", false)]
    [InlineData("Ground_Glass", false)]
    [InlineData("wood_breakable", false)]
    public void HeadHits(string tag, bool crash)
    {
        var world = BikeWorld.Make(at: new Vector2(0, 30));
        world.Steps(1);
        Touch(world.Runtime, world.Part("Head"), tag);
        Assert.Equal(crash, Crashed(world));
    }

    [Theory(DisplayName = "Body parts crash on obstacles, break crates, and ignore ground")]
    [InlineData("Torso", "Obstacle", true)]
    [InlineData("Leg", "Obstacle", true)]
    [InlineData("Arm", "Ground", false)]
    [InlineData("Torso", "wood_breakable", false)]
    public void BodyParts(string part, string tag, bool crash)
    {
        var world = BikeWorld.Make(at: new Vector2(0, 30));
        world.Steps(1);
        Touch(world.Runtime, world.Part(part), tag);
        Assert.Equal(crash, Crashed(world));
    }

    [Theory(DisplayName = "A front tyre or body part touching a crate starts its animation and switches off its box")]
    [InlineData("FrontWheel")]
    [InlineData("Torso")]
    public void CrateBreaks(string part)
    {
        var world = BikeWorld.Make(at: new Vector2(0, 30));
        // The crate comes from the level builder, so its animator and box are set up as in a real
        // level. It sits at x -200, away from the bike, and breaks only through the contact
        // delivered below.
        var level = new LevelDefinition("t.tmj", "t", LevelTheme.Other, [],
            [new LevelObject(1, "crate", LevelObjectKind.Crate, new Vector2(-200, 0.5f), Vector2.One, "wood_breakable", new Dictionary<string, string>())],
            new LevelBounds(0, 0, 1, 1));
        var built = LevelBuilder.Build(level, 1, new GameObject("Levels"));
        built.SetActive(true);
        world.Steps(1);
        // The level holds a single object, so the first child is the crate.
        var crate = built.Transform.GetChild(0).GameObject;
        Touch(world.Runtime, world.Part(part), crate.GetComponent<BoxCollider>()!);
        Assert.True(crate.GetComponent<Animator>()!.Enabled);
        Assert.False(crate.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(Crashed(world));
        // The extra tenth of a second carries the animation past its end, whatever the rounding of
        // the steps.
        world.Seconds(CrateBreakAnimation.Duration + 0.1);
        Assert.True(crate.GetComponent<Animator>()!.IsFinished);
    }

    [Fact(DisplayName = "A crash breaks the bike up: its components off, the rider's joints let go, smoke off, crash effect on")]
    public void CrashBreaksUp()
    {
        var world = BikeWorld.Make();
        world.SettleAndStart();
        // The bike is moving when it crashes, so the parts have speed to carry them away from each
        // other.
        world.Hold("Gas");
        world.Seconds(1);
        Touch(world.Runtime, world.Part("Head"), "Ground");
        Assert.True(Crashed(world));
        var body = world.Body;
        Assert.False(body.GetComponent<Bike_Body_script>()!.Enabled);
        Assert.False(body.GetComponent<ChasisControl>()!.Enabled);
        Assert.All(world.Controller.destroyBikeJoint, j => Assert.False(j!.Enabled));
        Assert.True(world.Controller.destroyParticle!.ActiveSelf);
        Assert.False(world.Controller.smokeTrailParticle!.ActiveSelf);
        // The effect has only just been switched on; it needs a step before it has particles to
        // count.
        world.Steps(1);
        Assert.True(world.Controller.destroyParticle.GetComponentInChildren<ParticleEffect>()!.AliveCount > 0);

        // Apart under physics: the rider leaves the frame.
        var torso = world.Part("Torso");
        // Measured from the frame, so the distance the whole wreck travels cancels out and only
        // movement between rider and frame is left.
        var offset = torso.Transform.Position - body.Transform.Position;
        world.Seconds(1.5);
        Assert.True(Vector2.Distance(offset, torso.Transform.Position - body.Transform.Position) > 1f);
    }

    [Fact(DisplayName = "A bike that blows up in the simulation ends the ride as a crash")]
    public void BlowUpFails()
    {
        var world = BikeWorld.Make();
        world.Seconds(0.5);
        // Only the front wheel is given an impossible speed, yet the whole ride must end: one
        // broken body is enough.
        world.Front.LinearVelocity = new Vector2(float.NaN, 0);
        world.Steps(2);
        Assert.True(world.Front.BlewUp);
        Assert.True(Crashed(world));
    }

    [Fact(DisplayName = "The bike darkens on its own renderer's property only")]
    public void BikeColour()
    {
        var world = BikeWorld.Make();
        world.Steps(1);
        var frame = world.Body.GetComponent<SpriteRenderer>()!;
        Assert.Equal(0, frame.GetFloat(Bike_Controller.DarknessProperty));
        // Tells a stored 0 from a property that was never set, which the value by itself would not
        // show.
        Assert.True(frame.HasFloat(Bike_Controller.DarknessProperty));
        world.Controller.SetBikeColor(0.5f);
        Assert.Equal(0.5f, frame.GetFloat(Bike_Controller.DarknessProperty));
        // The torso's renderer must not even hold the property after the change, which proves the
        // darkness is not shared between renderers.
        Assert.False(world.Part("Torso").GetComponent<SpriteRenderer>()!.HasFloat(Bike_Controller.DarknessProperty));
    }
}
