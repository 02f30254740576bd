/*
 * Rides prepared physics maps with scripted controls and checks how the bike, the ground and the
 * crates behave. Most tests go through Ride, which starts a fixture, steps the runtime at 60
 * frames a second and passes the time to a callback after each frame. The callbacks sample live
 * objects during the ride, and the checks after it look at the state it ended in. The last test
 * hashes that end state, so even a tiny change in the simulation shows.
 */
using System.Numerics;
using FlipRider.Desktop;
using FlipRider.Engine;
using FlipRider.Engine.Physics;
using FlipRider.Engine.Rendering;
using FlipRider.Game.Bike;
using FlipRider.Game.Content;
using FlipRider.Game.Gameplay;

namespace FlipRider.Game.Tests;

/// <summary>The bed of physics fixtures, ridden as scripted.</summary>
public class FixtureTests
{
    /// <summary>
    /// Cases carry only the name and Named finds the fixture again, so names must be unique: Single
    /// throws on a duplicate.
    /// </summary>
    public static TheoryData<string> Names => new(PhysicsFixtures.All.Select(f => f.Name));

    private static PhysicsFixture Named(string name) => PhysicsFixtures.All.Single(f => f.Name == name);

    private static GamePlay Game => GamePlay.ins!;

    private static RigidBody Chassis => GameObject.Find("Body")!.GetComponent<RigidBody>()!;

    private static (Runtime Runtime, ScriptedRide Host) Start(PhysicsFixture fixture) =>
        RideTests.Start(mapPath: fixture.MapPath(Repo.Assets), ride: [.. fixture.Ride]);

    /// <summary>Rides the fixture's script frame by frame, calling <paramref name="watch"/> after each frame.</summary>
    private static Runtime Ride(PhysicsFixture fixture, Action<double>? watch = null, double? seconds = null)
    {
        var (runtime, host) = Start(fixture);
        // Rounded rather than cut off, so a product that lands just under a whole number does not
        // lose a frame; 2.5 seconds gives 150 frames.
        var frames = (int)Math.Round((seconds ?? fixture.Seconds) * 60);
        for (var f = 0; f < frames; f++)
        {
            runtime.Frame(1.0 / 60, host);
            // The time is that of the frame's end, so the first call gets 1/60 and not 0.
            watch?.Invoke((f + 1) / 60.0);
        }

        return runtime;
    }

    [Theory(DisplayName = "Every fixture map passes the level checks, and its input file is its ride")]
    [MemberData(nameof(Names))]
    public void FixtureFiles(string name)
    {
        var fixture = Named(name);
        var loaded = LevelLoader.LoadFile(fixture.MapPath(Repo.Assets));
        Assert.Empty(loaded.Errors);
        // The stored input file must match the script built from the fixture exactly, so a change
        // to the ride needs the file changed too.
        Assert.Equal(fixture.InputScript, File.ReadAllText(fixture.InputPath(Repo.Assets)));
        var parsed = ScriptedInput.Parse(fixture.InputScript);
        // Parsing the script must give back the same spans, which shows that the text form loses
        // nothing of the ride.
        Assert.Equal(fixture.Ride, parsed.Spans.Select(s => new RideSpan(s.Start, s.End, s.Control)));
    }

    [Fact(DisplayName = "Flat ground: parked still, a run to speed, then braked to a stop with the wheels locked")]
    public void Flat()
    {
        float? parked = null;
        var peak = 0f;
        var lockedWhileBraking = false;
        Ride(PhysicsFixtures.Flat, t =>
        {
            if (t is > 8.3 and < 8.5)
            {
                // Overwritten on each frame in the window, so the value kept is from its last
                // frame, at about 8.48 seconds.
                lockedWhileBraking = GameObject.Find("RearWheel")!.GetComponent<RigidBody>()!.Constraints == BodyConstraints.FreezeRotation;
            }

            if (t is > 0.9 and < 1.0)
            {
                // The last sample before 1.0 is kept, and the branch below compares later
                // positions with it to show that the parked bike does not creep.
                parked = Chassis.Position.X;
            }
            else if (t is > 1.1 and < 1.2)
            {
                Assert.InRange(Chassis.Position.X - parked!.Value, -0.01f, 0.01f);
            }

            peak = MathF.Max(peak, Chassis.LinearVelocity.X);
        });

        Assert.True(peak > 12, $"top speed {peak}");
        Assert.InRange(Chassis.LinearVelocity.X, -0.05f, 0.05f);
        Assert.True(lockedWhileBraking, "the rear wheel did not lock at the end of the brake");

        // Let go after the first throttle: the wheels turn freely again.
        Assert.Equal(BodyConstraints.None, GameObject.Find("RearWheel")!.GetComponent<RigidBody>()!.Constraints);
        Assert.InRange(Chassis.Rotation, -4, 4);
        Assert.False(Game.isLevelFailed);
    }

    [Fact(DisplayName = "Ramp: the bike climbs to the plateau and over it without leaving the ground for long")]
    public void Ramp()
    {
        var highest = float.MinValue;
        var airborne = 0;
        Ride(PhysicsFixtures.Ramp, t =>
        {
            highest = MathF.Max(highest, Chassis.Position.Y);
            // Counts frames in a row and returns to 0 on contact, so the limit of 30 frames, half
            // a second, applies to each hop and not to their sum.
            airborne = WheelPowerGrounded() ? 0 : airborne + 1;
            Assert.True(airborne < 30, $"in the air for half a second at {t:F2} s");
        });

        Assert.True(highest > 5.5f, $"reached only {highest} m up");
        Assert.True(Chassis.Position.X > 110, $"stopped at {Chassis.Position.X}");
        Assert.False(Game.isLevelFailed);
    }

    /// <summary>
    /// True if either the WheelPower on the body or the controller's isgrounded_fr reports contact,
    /// so the bike counts as airborne only when both are false.
    /// </summary>
    private static bool WheelPowerGrounded() => GameObject.Find("Body")!.GetComponent<WheelPower>()!.Grounded || Bike_Controller.Instance!.isgrounded_fr;

    [Fact(DisplayName = "Jump: a long flight off the kicker and a landing that stays on the ground, upright")]
    public void Jump()
    {
        var flight = 0.0;
        var longest = 0.0;
        double? landed = null;
        var hops = 0;
        Ride(PhysicsFixtures.Jump, t =>
        {
            var grounded = WheelPowerGrounded();
            flight = grounded ? 0 : flight + 1.0 / 60;
            longest = Math.Max(longest, flight);
            // On the landing frame flight has just gone back to 0, so longest is what still tells
            // that a flight of over a second came before.
            if (landed == null && longest > 1 && grounded)
            {
                landed = t;
            }
            else if (landed != null && !grounded && flight > 0.25)
            {
                // Adds one for each frame beyond a quarter second in the air, not one per hop; the
                // test only needs it to stay at zero.
                hops++;
            }
        });

        Assert.True(longest > 1.5, $"the longest flight was {longest:F2} s");
        Assert.NotNull(landed);
        Assert.Equal(0, hops);
        Assert.False(Game.isLevelFailed);
        Assert.InRange(Chassis.Rotation, -10, 10);
        Assert.True(Chassis.Position.X > 100);
    }

    [Fact(DisplayName = "Boxes: the falling pile breaks on the rider, the wall breaks on the front tyre, and the bike rides through")]
    public void Boxes()
    {
        var runtime = Ride(PhysicsFixtures.Boxes);
        var crates = GameObject.FindGameObjectsWithTag("wood_breakable");
        // A crate's enabled Animator is taken as the sign that it broke.
        var broken = crates.Count(c => c.GetComponent<Animator>()!.Enabled);
        Assert.True(broken >= 4, $"{broken} of {crates.Count} crates broke");
        Assert.Contains(crates, c => c.Name.StartsWith("pile", StringComparison.Ordinal) && c.GetComponent<Animator>()!.Enabled);
        Assert.Contains(crates, c => c.Name.StartsWith("wall", StringComparison.Ordinal) && c.GetComponent<Animator>()!.Enabled);
        Assert.True(Chassis.Position.X > 40, $"stopped at {Chassis.Position.X}");
        Assert.False(Game.isLevelFailed);
        Assert.Equal(0, PhysicsWorld.For(runtime).BlowUpCount);
    }

    [Fact(DisplayName = "Thin ground: at top speed the bike never sinks through the one-sided line and reaches its end")]
    public void ThinGround()
    {
        var fastest = 0f;
        Ride(PhysicsFixtures.ThinGround, _ =>
        {
            // Only the ride up to the finish is judged; later frames are left out of both the
            // height check and the top speed.
            if (Game.isComplete)
            {
                return;
            }

            var rear = GameObject.Find("RearWheel")!.Transform.Position;
            // A wheel resting on a line at height -0.5 has its centre one radius above that; the
            // check allows 0.15 of sinking.
            Assert.True(rear.Y > BikeBuilder.WheelRadius - 0.5f - 0.15f, $"the rear wheel sank to {rear.Y} at x {rear.X}");
            fastest = MathF.Max(fastest, Chassis.LinearVelocity.X);
        });

        Assert.False(Game.isLevelFailed);
        Assert.True(fastest > 15, $"top speed {fastest}");
        Assert.True(Game.isComplete, "the finish at the end of the line was never reached");
    }

    /// <summary>Positions and velocities of every body after the jump fixture's ride, hashed bit for bit.</summary>
    private const ulong JumpRideHash = 0xC8484633A86A9F85;

    [Fact(DisplayName = "The jump fixture's scripted ride ends in exactly the same simulation state as recorded")]
    public void Determinism()
    {
        var runtime = Ride(PhysicsFixtures.Jump);
        // Hashes in the style of 64-bit FNV-1a, but takes in the 32 bits of a whole float at each
        // step instead of single bytes.
        var hash = 14695981039346656037UL;
        void Mix(float value)
        {
            // Uses the raw bits, so there is no tolerance: even 0 and -0 give different hashes.
            hash ^= BitConverter.SingleToUInt32Bits(value);
            hash *= 1099511628211UL;
        }

        var bodies = PhysicsWorld.For(runtime).Bodies;
        // Guards against a hash over a nearly empty world.
        Assert.True(bodies.Count >= 10);
        // The order of the bodies and of the fields below is part of the hash, so reordering
        // either changes it even when the motion is the same.
        foreach (var body in bodies)
        {
            Mix(body.Position.X);
            Mix(body.Position.Y);
            Mix(body.Rotation);
            Mix(body.LinearVelocity.X);
            Mix(body.LinearVelocity.Y);
            Mix(body.AngularVelocity);
        }

        Assert.True(hash == JumpRideHash, $"the simulation changed: the ride now hashes to 0x{hash:X16} (was 0x{JumpRideHash:X16}); if the change is meant, record the new value");
    }
}
