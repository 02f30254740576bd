using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Rendering;
using FlipRider.Game.Content;
using FlipRider.Game.Content.Scenes;

namespace FlipRider.Game.Gameplay;

/// <summary>
/// The ghost: a see-through copy of the bike's drawn parts that plays the poses of the level's best ride
/// in step with this load's physics steps. It has no bodies, so it costs the player's world nothing; the
/// poses were kept while the best ride was ridden, so the ghost plays to its end even on a level changed
/// since. Between steps it blends the two poses by the share of a step the bike's bodies are blended by,
/// so riding the best ride again it covers the bike exactly.
/// </summary>
public sealed class GhostRider : Component
{
    /// <summary>Drawn behind the player's bike and its exhaust, in front of the props.</summary>
    public const int SortingOrder = 7;

    public static readonly Color Tint = new(0.85f, 0.95f, 1f, 0.42f);

    private Transform[] ghostParts = [];
    private RideFile? ride;
    private int steps;
    private int rideSteps;

    /// <summary>Physics steps of this load, which is the step of the best ride the ghost shows.</summary>
    public int Step => steps;

    /// <summary>The ghost's copy of drawn part <paramref name="index"/>, in the ride's part order.</summary>
    public Transform Part(int index) => ghostParts[index];

    public int PartCount => ghostParts.Length;

    /// <summary>
    /// The ghost of <paramref name="bike"/> (the ridden bike, built and inactive): one sprite per drawn part,
    /// all at one sorting order and made in the bike's drawing order, so ties keep the bike's layering.
    /// </summary>
    public static GhostRider Build(GameObject bike, RideFile? best)
    {
        var root = new GameObject("Ghost");
        var ghost = root.AddComponent<GhostRider>();
        ghost.ride = best;
        var renderers = new List<SpriteRenderer>();
        var parts = new List<Transform>();
        RideTape.DrawnParts(bike, renderers, parts);
        var order = Enumerable.Range(0, renderers.Count).OrderBy(i => renderers[i].SortingOrder).ToArray();
        var made = new Transform[renderers.Count];
        foreach (var i in order)
        {
            var source = renderers[i];
            var part = new GameObject("Ghost" + source.GameObject.Name, root);
            var copy = part.AddComponent<SpriteRenderer>();
            copy.Sprite = RecordedLook(best, source.GameObject.Name) ?? source.Sprite;
            copy.FlipX = source.FlipX;
            copy.Color = Tint;
            copy.SortingOrder = SortingOrder;
            part.Transform.LocalScale = source.Transform.LossyScale;
            made[i] = part.Transform;
        }

        ghost.ghostParts = made;
        return ghost;
    }

    /// <summary>
    /// The frame or wheel picture of the bike the best ride was ridden on, when that is another bike than
    /// this load's: every bike shares the rig's geometry, so the poses fit, and the ghost looks like the bike
    /// that set the record. The rider's parts are the same on every bike.
    /// </summary>
    private static Sprite? RecordedLook(RideFile? best, string part)
    {
        var looks = GameplaySceneBuilder.Bikes;
        if (best == null || best.Bike < 0 || best.Bike >= looks.Length)
        {
            return null;
        }

        var look = looks[best.Bike];
        var wheel = (2 * BikeBuilder.WheelRadius) + 0.01f;
        return part switch
        {
            "Body" => Art.Bike(look.Frame, 2.2f, 1.2f),
            "RearWheel" or "FrontWheel" => Art.Bike(look.Wheel, wheel, wheel),
            _ => null,
        };
    }

    protected override void OnStart()
    {
        // Only a clean ride from the level's start races the ghost: a revived load starts mid-course.
        var tape = RideTape.Instance;
        var show = ride != null && tape is { IsTaking: true, IsReplaying: false } && BestRides.GhostOn &&
            ride.PoseParts == ghostParts.Length && ride.Controls.Length > 0;
        if (!show)
        {
            GameObject.SetActive(false);
            return;
        }

        rideSteps = ride!.Controls.Length;
        Pose(0, 0, 0);
    }

    protected override void OnPhysicsStep() => steps++;

    protected override void OnLateStep()
    {
        // The bodies are drawn between the state after steps−1 and after steps; pose k is the state after k steps.
        var last = rideSteps - 1;
        Pose(Math.Min(Math.Max(steps - 1, 0), last), Math.Min(steps, last), Engine.Runtime.Current.Time.StepBlend);
    }

    private void Pose(int from, int to, float blend)
    {
        var poses = ride!.Poses;
        var count = ghostParts.Length;
        var a = from * count * 3;
        var b = to * count * 3;
        for (var i = 0; i < count; i++, a += 3, b += 3)
        {
            var t = ghostParts[i];
            t.Position = Vector2.Lerp(new Vector2(poses[a], poses[a + 1]), new Vector2(poses[b], poses[b + 1]), blend);
            t.Rotation = poses[a + 2] + (poses[b + 2] - poses[a + 2]) * blend;
        }
    }
}
