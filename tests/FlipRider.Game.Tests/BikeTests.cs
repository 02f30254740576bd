/*
 * Checks the numbers behind the ride: throttle, brakes and wheel locking, leaning, two kinds of
 * suspension, and how the catalogue's bikes differ. Each test makes its own world, holds controls,
 * advances a number of fixed steps of 1/120 s and reads the bodies back. Forward rolling is
 * negative spin, and a lean back is positive rotation. Tests that need a rolling bike settle and
 * start it first, because the wheels stay frozen until the first throttle. Tests that must rule
 * out the ground place the bike 40 m up.
 */
using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Input;
using FlipRider.Engine.Physics;
using FlipRider.Game.Bike;
using FlipRider.Game.Content;
using FlipRider.Game.Content.Scenes;
using FlipRider.Game.Garage;

namespace FlipRider.Game.Tests;

/// <summary>The drive train, the lean and the suspensions, on a bare bike over a strip of ground.</summary>
public class BikeTests
{
    [Fact(DisplayName = "A parked bike holds both wheels still until the first throttle, which frees them")]
    public void ParkedUntilFirstThrottle()
    {
        var world = BikeWorld.Make();
        world.Seconds(1);
        // Nothing has been pressed yet, so the freeze comes from the bike's own start and not from
        // a brake.
        Assert.Equal(BodyConstraints.FreezeRotation, world.Rear.Constraints);
        Assert.Equal(BodyConstraints.FreezeRotation, world.Front.Constraints);
        var parked = world.Chassis.Position.X;
        world.Seconds(1);
        // Only the wheels' rotation is frozen, not the bike's position, so this also shows that
        // the locked tyres keep it from sliding: one centimetre of drift in a second is allowed.
        Assert.InRange(world.Chassis.Position.X - parked, -0.01f, 0.01f);

        world.Hold("Gas");
        world.Steps(1);
        Assert.True(world.Drive.isGameStart);
        Assert.Equal(BodyConstraints.None, world.Rear.Constraints);
        Assert.Equal(BodyConstraints.None, world.Front.Constraints);
        world.Seconds(2);
        Assert.True(world.Chassis.LinearVelocity.X > 5, $"speed {world.Chassis.LinearVelocity.X}");

        // Written in the drive's step, before the simulation moves the chassis on.
        var before = world.Chassis.LinearVelocity;
        world.Steps(1);
        // The shared velocity is one step behind the body by design of the order: it must equal
        // the value read before the step, not the one after it.
        Assert.Equal(before, WheelPower.GetVehicleVelocity());
    }

    [Theory(DisplayName = "The combined control drives the rear wheel and runs both brakes, and never locks a wheel")]
    [InlineData(false)]
    [InlineData(true)]
    public void GasAndBrakeTogether(bool downArrow)
    {
        var world = BikeWorld.Make();
        world.SettleAndStart();
        world.Steps(20);
        if (downArrow)
        {
            world.Runtime.Input.SetKey(Key.DownArrow, true);
        }
        else
        {
            world.Hold("GasBrake");
        }

        for (var i = 0; i < 240; i++)
        {
            world.Steps(1);
            // The arrow key is allowed one step before it counts, while the on-screen control has
            // to act in the very first step.
            if (i == 0 && downArrow)
            {
                continue;
            }

            Assert.True(world.Drive.gasBrake);
            Assert.Equal(BodyConstraints.None, world.Rear.Constraints);
            Assert.Equal(BodyConstraints.None, world.Front.Constraints);
        }

        // Each step the brake takes a share off the rear wheel and the drive puts it back: it keeps turning forward.
        Assert.True(world.Rear.AngularVelocity < -world.Drive.LockUp, $"rear {world.Rear.AngularVelocity}");
    }

    [Fact(DisplayName = "Braking in the air does nothing at all: no dive, and the wheels keep spinning")]
    public void BrakeInTheAir()
    {
        (float Rear, float Front, float Pitch) Fly(bool brake)
        {
            var world = BikeWorld.Make(at: new Vector2(0, 40));
            world.Hold("Gas");
            world.Steps(30);
            world.Hold("Gas", false);
            world.Hold("Brake", brake);
            world.Steps(30);
            Assert.False(world.Drive.Grounded);
            return (world.Rear.AngularVelocity, world.Front.AngularVelocity, world.Chassis.Rotation);
        }

        var braked = Fly(brake: true);
        var free = Fly(brake: false);
        // Makes sure the wheels were really spinning; two flights with still wheels would be equal
        // and prove nothing.
        Assert.True(braked.Rear < -1000, $"rear {braked.Rear}");
        // Compares exactly, with no tolerance, so it also relies on the simulation giving the same
        // result for the same input.
        Assert.Equal(free, braked);
    }

    [Fact(DisplayName = "Braking on the ground locks a slow wheel, and letting go after the first throttle frees both at the next step")]
    public void LockUpAndRelease()
    {
        var world = BikeWorld.Make();
        world.SettleAndStart();
        world.Hold("Gas");
        world.Steps(60);
        world.Hold("Gas", false);
        world.Hold("Brake");
        var locked = false;
        // Locking waits until the wheel is slow, so the step is not known beforehand. The loop
        // stops at the first step with both wheels frozen and gives up after 600 steps, which is
        // five seconds.
        for (var i = 0; i < 600 && !locked; i++)
        {
            world.Steps(1);
            locked = world.Rear.Constraints == BodyConstraints.FreezeRotation && world.Front.Constraints == BodyConstraints.FreezeRotation;
        }

        Assert.True(locked, "the wheels never locked");
        // A locked wheel has exactly no spin, not merely little.
        Assert.Equal(0, world.Rear.AngularVelocity);
        world.Hold("Brake", false);
        world.Steps(1);
        Assert.Equal(BodyConstraints.None, world.Rear.Constraints);
        Assert.Equal(BodyConstraints.None, world.Front.Constraints);
    }

    [Fact(DisplayName = "Braking before the first throttle leaves the wheels frozen after the brake is let go")]
    public void BrakeBeforeFirstThrottle()
    {
        var world = BikeWorld.Make();
        world.Seconds(1);
        world.Hold("Brake");
        world.Steps(10);
        world.Hold("Brake", false);
        world.Steps(10);
        // The brake does not count as a start. Since release frees the wheels only after the first
        // throttle, they stay as they were when parked.
        Assert.False(world.Drive.isGameStart);
        Assert.Equal(BodyConstraints.FreezeRotation, world.Rear.Constraints);
        Assert.Equal(BodyConstraints.FreezeRotation, world.Front.Constraints);
    }

    [Theory(DisplayName = "Past its top spin the rear wheel gets no drive torque, though the throttle still sets its drag")]
    [InlineData(-500f, true)]
    [InlineData(500f, false)]
    public void SpeedCap(float belowTop, bool driven)
    {
        // In the air no tyre grip disturbs the spin, so one step shows just torque and drag.
        var world = BikeWorld.Make(at: new Vector2(0, 40));
        world.Hold("Gas");
        world.Steps(1);
        var top = world.Drive.WheelSpeed;
        // A negative offset puts the wheel below its top spin and a positive one beyond it. With a
        // top of 2000, -500 gives a spin of -1500, which is still driven, and 500 gives -2500,
        // which is not.
        var before = -(top + belowTop);
        world.Rear.AngularVelocity = before;
        world.Steps(1);
        Assert.Equal(0.05f, world.Rear.AngularDrag);
        var after = world.Rear.AngularVelocity;
        if (driven)
        {
            // Driven means more negative: the spin must grow by over 10 in a single step.
            Assert.True(after < before - 10, $"{before} -> {after}");
        }
        else
        {
            // Only the 0.05 drag: it slows by a hair, never speeds up.
            Assert.InRange(after, before, before * (1 - 0.05f / 120) * 0.999f);
        }
    }

    [Theory(DisplayName = "An axis counts as held only above 0.01")]
    [InlineData("Gas", 0.01f, false)]
    [InlineData("Gas", 0.0101f, true)]
    [InlineData("Brake", 0.01f, false)]
    [InlineData("Brake", 0.011f, true)]
    public void AxisThreshold(string axis, float value, bool held)
    {
        var world = BikeWorld.Make();
        world.SettleAndStart();
        world.Hold("Gas");
        world.Steps(120);
        world.Hold("Gas", false);
        var speed = world.Chassis.LinearVelocity.X;
        // Sets the raw axis value, as a full press through Hold could not reach the threshold.
        world.Runtime.Input.SetAxis(axis, value);
        world.Steps(30);
        if (axis == "Gas")
        {
            // When the axis is not held both signs must be absent: no throttle flag and no
            // throttle drag. The next line then names the exact drag for each case.
            Assert.Equal(held, world.Drive.gas || world.Rear.AngularDrag == 0.05f);
            Assert.Equal(held ? 0.05f : world.Drive.EngineBraking, world.Rear.AngularDrag);
        }
        else
        {
            // A quarter second of brake takes well over a metre per second off; engine braking alone far less.
            var lost = speed - world.Chassis.LinearVelocity.X;
            Assert.True(held ? lost > 1f : lost < 0.6f, $"lost {lost} m/s from {speed}, rear {world.Rear.AngularVelocity} {world.Rear.Constraints} front {world.Front.AngularVelocity} {world.Front.Constraints} grounded {world.Drive.Grounded}");
        }
    }

    [Theory(DisplayName = "A four-wheel bike braking on the ground ends the step unlocked with both wheels driven")]
    [InlineData(true)]
    [InlineData(false)]
    public void FourWheelBranch(bool fourWheel)
    {
        // Copies bike 0's tuning and changes only the four-wheel flag, so a difference in the
        // result can come from nothing else.
        var world = BikeWorld.Make(tuning: GameplaySceneBuilder.Tunings[0] with { Fourwheel = fourWheel });
        world.SettleAndStart();
        world.Steps(30);
        world.Hold("Brake");
        // The ordinary bike gets 240 steps, two seconds, to slow down until its wheels lock. The
        // four-wheel bike is looked at after 12 steps, while the brake is still held.
        world.Steps(fourWheel ? 12 : 240);
        Assert.True(world.Drive.Grounded);
        var expected = fourWheel ? BodyConstraints.None : BodyConstraints.FreezeRotation;
        Assert.Equal(expected, world.Rear.Constraints);
        Assert.Equal(expected, world.Front.Constraints);
        if (fourWheel)
        {
            // This is the drag the throttle sets, now on both wheels, though only the brake is
            // held.
            Assert.Equal(0.05f, world.Rear.AngularDrag);
            Assert.Equal(0.05f, world.Front.AngularDrag);
            Assert.True(world.Rear.AngularVelocity < -world.Drive.LockUp && world.Front.AngularVelocity < -world.Drive.LockUp, "both wheels are driven forward");
        }
    }

    [Theory(DisplayName = "A lean turns the bike its way and moves the rider's weight; lean back wins when both are held")]
    [InlineData(false, false, 20f, 0f, 0f, 0)]
    [InlineData(true, false, 0f, 0f, 50f, 1)]
    [InlineData(false, true, 0f, 50f, 0f, -1)]
    [InlineData(true, true, 0f, 0f, 50f, 1)]
    public void Lean(bool back, bool forward, float rider, float front, float rear, int turn)
    {
        var world = BikeWorld.Make(at: new Vector2(0, 40));
        world.Steps(1);
        // Taken after the first step, so the turn is measured from where the bike is once it is
        // running.
        var start = world.Chassis.Rotation;
        world.Hold("LeanBack", back);
        world.Hold("LeanForward", forward);
        world.Steps(30);
        Assert.Equal(rider, world.Part("RiderMass").GetComponent<RigidBody>()!.Mass, 3);
        Assert.Equal(front, world.Part("FrontLeanPos").GetComponent<RigidBody>()!.Mass, 3);
        Assert.Equal(rear, world.Part("BackLeanPos").GetComponent<RigidBody>()!.Mass, 3);
        var turned = world.Chassis.Rotation - start;
        if (turn == 0)
        {
            // With no lean the bike may still drift a little in the air, up to one degree either
            // way.
            Assert.InRange(turned, -1, 1);
        }
        else
        {
            Assert.Equal(turn, Math.Sign(turned));
            Assert.True(Math.Abs(turned) > 10, $"turned only {turned}");
        }
    }

    [Fact(DisplayName = "The lean's hardware buttons count like the on-screen ones")]
    public void LeanButtons()
    {
        var world = BikeWorld.Make(at: new Vector2(0, 40));
        // Presses the named button itself instead of using Hold, and must move the same 50 to the
        // front.
        world.Runtime.Input.SetButton("LeanForward", true);
        world.Steps(10);
        Assert.Equal(50f, world.Part("FrontLeanPos").GetComponent<RigidBody>()!.Mass, 3);
        Assert.True(world.Chassis.Rotation < -1);
    }

    [Fact(DisplayName = "The body never carries spin into the next step, and its centre of mass is the marker's")]
    public void SpinClearedAndCentreOfMass()
    {
        var world = BikeWorld.Make(at: new Vector2(0, 40));
        world.Hold("LeanBack");
        world.Steps(20);
        // The bike has been turning for 20 steps, yet the spin reads exactly 0 after the last one,
        // so a lean cannot build up speed from step to step.
        Assert.Equal(0, world.Chassis.AngularVelocity);
        Assert.Equal(world.Controller.COM!.Transform.LocalPosition, world.Chassis.CenterOfMass);
    }

    [Fact(DisplayName = "The ray spring's first hit compares against a length of 0, and after a flight against the last hit")]
    public void RaySpringFirstHitAndFlight()
    {
        var (runtime, spring, mount) = RaySpring(height: 1.0f);
        runtime.RunFrames(1, BikeWorld.Step);

        // Hit at 1 m, less the 0.2 m wheel: 0.8, inside 0.5 ± 0.4.
        Assert.Equal(0, spring.lastLength);
        Assert.Equal(0.8f, spring.springLength, 3);
        // The velocity is the last length minus the new one, over the step: (0 - 0.8) * 120 = -96.
        // A spring growing longer therefore has a negative velocity.
        Assert.Equal(-0.8f * 120, spring.springVelocity, 1);
        // Longer than its rest length, the spring pulls: 1000 * (0.5 - 0.8) = -300.
        Assert.Equal(1000 * (0.5f - 0.8f), spring.springForce, 2);
        Assert.Equal(new Vector2(0, spring.springForce + spring.damperForce), spring.suspensionForce);

        // Out of reach (0.9 + 0.2 m): no hit, nothing changes.
        mount.Transform.Position = new Vector2(0, 3);
        runtime.RunFrames(3, BikeWorld.Step);
        Assert.Equal(0.8f, spring.springLength, 3);

        // Landing close in: held at the shortest length, measured against the last hit before the flight.
        mount.Transform.Position = new Vector2(0, 0.25f);
        runtime.RunFrames(1, BikeWorld.Step);
        Assert.Equal(0.8f, spring.lastLength, 3);
        // The hit gives 0.25 - 0.2 = 0.05, which is under the shortest length of 0.5 - 0.4, so 0.1
        // is used.
        Assert.Equal(0.1f, spring.springLength, 3);
        // The flight left the last length at 0.8, so the landing counts as 0.7 m of compression in
        // one step, a velocity of 84.
        Assert.Equal((0.8f - 0.1f) * 120, spring.springVelocity, 1);
    }

    [Fact(DisplayName = "The ray spring passes through the bike's own collision group")]
    public void RaySpringSkipsOwnColliders()
    {
        var (runtime, spring, mount) = RaySpring(height: 1.0f);
        var own = new GameObject("OwnPart");
        // The box lies in the ray's path, between the mount at 1 m and the ground. Were it hit,
        // the ray would stop after 0.45 m and the length would be 0.25 instead of 0.8.
        own.Transform.Position = new Vector2(0, 0.5f);
        var box = own.AddComponent<BoxCollider>();
        box.Size = new Vector2(1, 0.1f);
        box.CollisionGroup = BikeBuilder.CollisionGroup;
        runtime.RunFrames(1, BikeWorld.Step);
        Assert.Equal(0.8f, spring.springLength, 3);
        _ = mount;
    }

    /// <summary>
    /// Gives a single ray spring over the world's ground. The spring pushes on a separate body
    /// without gravity, not on the mount, so the mount stays at the height the test gives it.
    /// </summary>
    private static (Runtime, BikeSuspension, GameObject) RaySpring(float height)
    {
        var world = BikeWorld.Make(at: new Vector2(300, 30));
        // The world is wanted for its runtime and ground only; its bike is moved away and switched
        // off so that it cannot touch the spring.
        world.Root.SetActive(false);
        var holder = new GameObject("Holder");
        holder.Transform.Position = new Vector2(0, height + 5);
        var body = holder.AddComponent<RigidBody>();
        body.GravityScale = 0;
        var mount = new GameObject("Mount");
        mount.Transform.Position = new Vector2(0, height);
        var spring = mount.AddComponent<BikeSuspension>();
        spring.rb = body;
        spring.restLength = 0.5f;
        spring.springTravel = 0.4f;
        spring.springStiffness = 1000;
        spring.damperStiffness = 10;
        spring.wheelRadius = 0.2f;
        spring.ignoreGroup = BikeBuilder.CollisionGroup;
        return (world.Runtime, spring, mount);
    }

    [Fact(DisplayName = "The two-spring rig pushes mount and wheel apart when compressed, and a wheel at rest distance feels nothing")]
    public void TwoSpringRig()
    {
        var world = BikeWorld.Make(at: new Vector2(300, 30));
        world.Root.SetActive(false);
        // Makes a body of mass 1 without gravity, so any speed it gains comes from the springs.
        RigidBody Free(string name, Vector2 at)
        {
            var obj = new GameObject(name);
            obj.Transform.Position = at;
            var body = obj.AddComponent<RigidBody>();
            body.GravityScale = 0;
            body.Mass = 1;
            return body;
        }

        var rearWheel = Free("RearW", new Vector2(0, 0));
        // 0.4 m apart against a rest length of 0.5 leaves the rear 0.1 m compressed, while the
        // front pair starts exactly at rest.
        var rearMount = Free("RearM", new Vector2(0, 0.4f));
        var frontWheel = Free("FrontW", new Vector2(5, 0));
        var frontMount = Free("FrontM", new Vector2(5, 0.5f));
        var rig = new GameObject("Rig").AddComponent<Suspension>();
        rig.Wheel_R = rearWheel.GameObject;
        rig.SpringMount_R = rearMount.GameObject;
        rig.Wheel_F = frontWheel.GameObject;
        rig.SpringMount_F = frontMount.GameObject;
        rig.RestLength_R = 0.5f;
        rig.RestLength_F = 0.5f;
        rig.SpringRate_R = rig.SpringRate_F = 100;
        // The two damping rates differ so that the rate picked by the rig shows which way it
        // believes the spring is moving.
        rig.Compression_R = rig.Compression_F = 7;
        rig.Rebound_R = rig.Rebound_F = 3;
        world.Runtime.RunFrames(1, BikeWorld.Step);

        // Rear: 0.1 m compressed on the first step, counted as compressing from 0.
        Assert.Equal(0.1f, rig.currentLength_R, 4);
        Assert.True(rig.Compressing_R);
        Assert.Equal(7, rig.DampResult_R);
        // 100 * 0.1 = 10 from the spring; the damper below adds 0.1 * 120 * 7 = 84, since the
        // first step counts the whole 0.1 m as new compression.
        Assert.Equal(10f, rig.SpringForce_R, 3);
        Assert.Equal(0.1f * 120 * 7, rig.damper_R, 2);
        // The spring acts on both ends: the mount goes up and the wheel goes down.
        Assert.True(rearMount.LinearVelocity.Y > 0 && rearWheel.LinearVelocity.Y < 0);

        // Front: exactly at rest and still: no force, the damping rate left as it was.
        Assert.Equal(0, rig.currentLength_F, 5);
        Assert.False(rig.Compressing_F);
        Assert.Equal(7, rig.DampResult_F);
        Assert.Equal(Vector2.Zero, frontMount.LinearVelocity);
        Assert.Equal(Vector2.Zero, frontWheel.LinearVelocity);
    }

    [Fact(DisplayName = "Every bike collider is tagged Player and in one group, and every bike is built whole")]
    public void RigIsWhole()
    {
        for (var bike = 0; bike < GameplaySceneBuilder.Bikes.Length; bike++)
        {
            var world = BikeWorld.Make(bike);
            world.Steps(1);
            var colliders = new List<Collider>();
            world.Root.GetComponentsInChildren(colliders);
            Assert.True(colliders.Count >= 7);
            // Both values matter together: the tag is how other objects know the bike, and the
            // group is what the ray spring passes through.
            Assert.All(colliders, c => Assert.Equal(("Player", BikeBuilder.CollisionGroup), (c.Tag, c.CollisionGroup)));
            Assert.NotNull(world.Part("Head").GetComponent<PolygonCollider>());
            Assert.Equal(3, world.Controller.destroyBikeJoint.Length);
            // The joints have to be live at the start, because a crash works by switching them
            // off.
            Assert.All(world.Controller.destroyBikeJoint, j => Assert.True(j!.IsInWorld));
            Assert.False(world.Controller.destroyParticle!.ActiveSelf);
            Assert.True(world.Controller.smokeTrailParticle!.ActiveInHierarchy);
            Assert.True(world.Drive.Enabled && world.Lean.Enabled);

            // Settled on its springs, upright, and the rider has not fallen off.
            world.Seconds(2);
            Assert.InRange(world.Chassis.Rotation, -5, 5);
            // A rider who had slipped off would bring the head below 1.2 m, even with the frame
            // still upright.
            Assert.InRange(world.Part("Head").Transform.Position.Y, 1.2f, 1.8f);
        }
    }

    [Fact(DisplayName = "No two bikes ride alike, and the tiers climb: starters gentlest, coin bikes fastest and quickest off the line")]
    public void BikesDiffer()
    {
        // Off the line (speed after 1 s of throttle), top speed (after 8 s) and a standing lean back (degrees in 0.35 s).
        var rides = new List<(float Start, float Top, float Lean)>();
        for (var bike = 0; bike < GameplaySceneBuilder.Bikes.Length; bike++)
        {
            var world = BikeWorld.Make(bike);
            world.SettleAndStart();
            world.Hold("Gas");
            world.Seconds(1);
            var start = world.Chassis.LinearVelocity.X;
            world.Seconds(7);
            var top = world.Chassis.LinearVelocity.X;

            // A second, fresh bike does the lean from a standstill, so the speed built up in the
            // first run does not affect the angle.
            var still = BikeWorld.Make(bike);
            still.SettleAndStart();
            still.Seconds(1);
            still.Hold("LeanBack");
            still.Seconds(0.35);
            rides.Add((start, top, still.Chassis.Rotation));
        }

        // Goes into each failure message, so one failed comparison shows the figures of all the
        // bikes.
        var table = string.Join("; ", rides.Select((r, i) => $"{i}: {r.Start:0.0} {r.Top:0.0} {r.Lean:0}"));
        for (var a = 0; a < rides.Count; a++)
        {
            for (var b = a + 1; b < rides.Count; b++)
            {
                var (x, y) = (rides[a], rides[b]);
                // A clear difference in one of the three measures is enough: two bikes with equal
                // top speed and lean pass if their first-second speeds are more than 0.15 apart.
                Assert.True(Math.Abs(x.Start - y.Start) > 0.15f || Math.Abs(x.Top - y.Top) > 0.5f || Math.Abs(x.Lean - y.Lean) > 3, $"bikes {a} and {b} ride alike: {table}");
            }
        }

        var catalogue = BikeCatalogue.Entries;
        // Matches rides to catalogue entries by index, so both lists must keep the same order.
        var starters = rides.Where((_, i) => catalogue[i].isPaid).ToList();
        var ads = rides.Where((_, i) => catalogue[i].isWatchAd).ToList();
        var coins = rides.Where((_, i) => !catalogue[i].isPaid && !catalogue[i].isWatchAd).ToList();
        // The strictest of the tier rules: even the slowest coin bike must beat the fastest ad
        // bike. The other rules compare averages, so single bikes of neighbouring tiers may
        // overlap there.
        Assert.True(coins.Min(r => r.Top) > ads.Max(r => r.Top), table);
        Assert.True(ads.Average(r => r.Top) > starters.Average(r => r.Top), table);
        Assert.True(coins.Average(r => r.Start) > ads.Average(r => r.Start) && ads.Average(r => r.Start) > starters.Average(r => r.Start), table);
    }
}
