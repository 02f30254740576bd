using System.Globalization;
using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Input;
using FlipRider.Engine.Physics;
using FlipRider.Game.Bike;
using FlipRider.Game.Content;
using FlipRider.Game.Gameplay;

namespace FlipRider.Game.Tests;

/// <summary>The rear wheel's grounding over whole rides: a cut between two pieces of ground must not read as airborne.</summary>
public class RearWheelGroundTests
{
    // The contact skin: a wheel this close to the ground is touching it.
    private const float Skin = 0.01f;

    // At 120 steps a second, a few steps are a bounce; a seam lasts until the next landing, often seconds.
    private const int MaxUngroundedSteps = 6;

    public static TheoryData<int, string> Levels()
    {
        var data = new TheoryData<int, string>();
        var files = LevelCatalog.Load(Path.Combine(Repo.Assets, "levels")).Levels.Select(l => l.FileName).ToList();
        for (var i = 0; i < files.Count; i++)
        {
            data.Add(i + 1, files[i]);
        }

        return data;
    }

    [Theory(DisplayName = "Riding every level, the rear wheel resting on ground is grounded within a few steps")]
    [MemberData(nameof(Levels))]
    public void RearWheelOnGroundIsGrounded(int level, string file)
    {
        var (runtime, ride) = LevelRide.Every[level - 1].Start();
        using var script = ride;
        var watch = new GroundWatch(ride);
        var game = GamePlay.ins!;

        Assert.True(LevelRide.RunUntil(runtime, ride, watch, () => game.isComplete || game.isLevelFailed, 150), "the ride never ended");
        Assert.True(game.isComplete, $"the ride must reach the finish to cover {file}");
        Assert.True(watch.RestingSteps > 2000, $"the wheel rested on ground for only {watch.RestingSteps} steps");
        Assert.True(
            watch.Longest <= MaxUngroundedSteps,
            $"the rear wheel rested on ground ungrounded for {watch.Longest} steps from x {watch.LongestFromX:0.0}");
    }

    /// <summary>
    /// Before every physics step, so after the last one's contacts: whether the rear wheel rests on
    /// ground (a ray straight down meets a Ground collider within the wheel's radius and the contact
    /// skin, measured square to the surface) while it reads as not grounded.
    /// </summary>
    private sealed class GroundWatch(FlipRider.Desktop.DesktopHost ride) : IHost, IStepInput
    {
        private int run;
        private float runFromX;
        private LastContactEnd? ends;

        public int Longest { get; private set; }

        public float LongestFromX { get; private set; }

        public int RestingSteps { get; private set; }

        public void SampleInput(InputState input) => ride.SampleInput(input);

        public void Present(Runtime runtime) => ride.Present(runtime);

        public void BeforePhysicsStep(InputState input, double clockSeconds)
        {
            Watch();
            ride.BeforePhysicsStep(input, clockSeconds);
        }

        private void Watch()
        {
            if (GameObject.Find("RearWheel") is not { } wheel || wheel.GetComponent<RigidBody>() is not { } body)
            {
                return;
            }

            ends ??= wheel.AddComponent<LastContactEnd>();
            var centre = body.Position;
            var resting = Physics2D.RayCast(centre, -Vector2.UnitY, 2 * BikeBuilder.WheelRadius, BikeBuilder.CollisionGroup) is { } hit
                && hit.GameObject.Tag == "Ground"
                && hit.Distance * hit.Normal.Y <= BikeBuilder.WheelRadius + Skin;
            RestingSteps += resting ? 1 : 0;

            // Rolling off glass, a crate or a log onto ground leaves the wheel ungrounded until it next
            // lands: that is the rule. Only the end of a contact with ground itself is a seam.
            if (!resting || wheel.GetComponent<RearWheel>()!.grounded || ends.EndedWith != "Ground")
            {
                run = 0;
                return;
            }

            if (run++ == 0)
            {
                runFromX = centre.X;
            }

            if (run > Longest)
            {
                (Longest, LongestFromX) = (run, runFromX);
            }
        }
    }

    private sealed class LastContactEnd : Component
    {
        public string EndedWith { get; private set; } = "Ground";

        protected override void OnContactEnd(Contact contact) => EndedWith = contact.OtherTag;
    }
}
