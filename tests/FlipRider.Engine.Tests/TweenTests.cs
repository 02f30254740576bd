/*
 * Checks the easing curves and the rotation tween that runs on them. A tween belongs to an owner
 * component and turns a transform, which may sit on another object; once created it is advanced by
 * the runtime's frames, with callbacks for each step and for the end. Tests run a counted number
 * of frames, sixty to the second of scaled time, and compare the angle reached with the curve.
 * Callbacks are attached before the first frame so that no step is missed.
 */
namespace FlipRider.Engine.Tests;

public class TweenTests
{
    /// <summary>Owns the turns; it has no steps of its own, so a frame costs only the turn.</summary>
    private sealed class Owner : Component
    {
    }

    [Theory(DisplayName = "Each curve starts at 0, ends at 1 and passes its own middle; quartic in-out is 8t^4 up to the middle and mirrored after")]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.InOutQuart, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuart, 0.75f, 0.96875f)]
    public void Curves(Ease ease, float t, float expected)
    {
        // Times outside the range are held to it: 7 gives the end value, and NaN gives the start
        // instead of spreading into the angle. For InOutQuart, 8 * 0.25^4 = 0.03125, and its
        // mirror at 0.75 is 1 - 0.03125 = 0.96875.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 7f), 5);
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN), 5);
    }

    [Fact(DisplayName = "A turn follows its curve on scaled time, stands still in the pause, calls back every step and ends exactly at its target once")]
    public void TurnsOnScaledTime()
    {
        var runtime = Fixture.NewRuntime();
        var owner = new GameObject("wheel").AddComponent<Owner>();
        owner.Transform.LocalRotation = 30f;
        runtime.Frame(Fixture.Frame);

        // From 30 to -690 is 720 degrees, two full turns, so the angle must not be wrapped into
        // one circle. No curve is passed; the check below shows that the default is InOutQuart.
        var tween = Tween.Rotate(owner, owner.Transform, -690f, 2f);
        var updates = new List<float>();
        var ends = 0;
        tween.OnUpdate = updates.Add;
        tween.OnComplete = () => ends++;
        // Creating the tween does not yet move the transform.
        Assert.Equal(30f, owner.Transform.LocalRotation);

        runtime.RunFrames(30);
        Assert.Equal(30, updates.Count);
        // Thirty frames are 0.5 of 2 seconds, a quarter of the way: 30 - 720 * 0.03125 = 7.5
        // degrees.
        Assert.Equal(30f - (720f * Easing.Evaluate(Ease.InOutQuart, 0.25f)), owner.Transform.LocalRotation, 2);
        Assert.Equal(updates[^1], owner.Transform.LocalRotation);

        // With the scale at 0 these sixty frames add no time, so progress stays at 0.25.
        runtime.Time.Scale = 0;
        runtime.RunFrames(60);
        Assert.Equal(0.25f, tween.Progress, 3);

        runtime.Time.Scale = 1;
        // 30 + 88 = 118 of the 120 frames needed, so it is still running. Three more pass the end
        // with a frame to spare for rounding.
        runtime.RunFrames(88);
        Assert.True(tween.IsRunning);
        Assert.Equal(0, ends);
        runtime.RunFrames(3);
        // Compared without tolerance: the last step must set the target itself, not a value
        // computed close to it.
        Assert.Equal((-690f, 1, false), (owner.Transform.LocalRotation, ends, tween.IsRunning));
        runtime.RunFrames(10);
        Assert.Equal(1, ends);

        // Never backwards on the way: the curve only ever turns one way.
        for (var i = 1; i < updates.Count; i++)
        {
            Assert.True(updates[i] <= updates[i - 1]);
        }
    }

    [Theory(DisplayName = "A turn stops with its owner, or when stopped, where it stands and without its end callback")]
    [InlineData("disabled")]
    [InlineData("deactivated")]
    [InlineData("destroyed")]
    [InlineData("stopped")]
    public void StopsWithOwner(string how)
    {
        // Owner and target are separate objects, so the angle can still be read after the owner is
        // destroyed.
        var runtime = Fixture.NewRuntime();
        var target = new GameObject("wheel");
        var owner = new GameObject("owner").AddComponent<Owner>();
        runtime.Frame(Fixture.Frame);
        var tween = Tween.Rotate(owner, target.Transform, 360f, 1f, Ease.Linear);
        var ends = 0;
        tween.OnComplete = () => ends++;
        runtime.RunFrames(30);
        var reached = target.Transform.LocalRotation;
        Assert.Equal(180f, reached, 1);

        switch (how)
        {
            case "disabled": owner.Enabled = false; break;
            case "deactivated": owner.GameObject.SetActive(false); break;
            case "destroyed": GameObject.Destroy(owner.GameObject); break;
            default: tween.Stop(); break;
        }

        // Only thirty frames were left, so a tween that kept going would have reached 360 and
        // called back by now.
        runtime.RunFrames(60);
        Assert.Equal((reached, 0, false), (target.Transform.LocalRotation, ends, tween.IsRunning));
    }

    [Fact(DisplayName = "A running turn allocates nothing per frame")]
    public void NoAllocationPerFrame()
    {
        var runtime = Fixture.NewRuntime();
        var owner = new GameObject("wheel").AddComponent<Owner>();
        runtime.Frame(Fixture.Frame);
        var sum = 0f;
        // Lasts sixty seconds, far beyond the 110 frames run, so that every counted frame does the
        // work of a running turn.
        var tween = Tween.Rotate(owner, owner.Transform, -5760f, 60f);
        tween.OnUpdate = r => sum += r;
        // Lets first-time allocations happen before the count starts.
        runtime.RunFrames(10);
        var before = GC.GetAllocatedBytesForCurrentThread();
        runtime.RunFrames(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(tween.IsRunning);
    }
}
