/*
 * Drives a started level to check what follows a failure or a completion, and how DegreeTracker
 * counts flips. The failure tests call the controller's methods or press its buttons, then advance
 * frames so that the restart or revive can take effect. The flip tests put a tracker on a bare
 * object, set its angle by hand one frame at a time, and read the flip total and the clock. Much
 * of the state sits in statics such as GamePlay.ins, Checkpoint and StopWatch, so it is read again
 * after each step.
 */
using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Ui;
using FlipRider.Game.Bike;
using FlipRider.Game.Gameplay;

namespace FlipRider.Game.Tests;

public class FailureAndReviveTests
{
    /// <summary>
    /// Looked up on each use, so a test that restarts the level gets whichever controller is
    /// current, and a missing one fails with a clear message.
    /// </summary>
    private static GamePlay Game => GamePlay.ins ?? throw new InvalidOperationException("No gameplay controller.");

    private static GameFixture Riding(int level = 1)
    {
        var game = GameFixture.Start(level: level);
        game.Seconds(1.1);
        return game;
    }

    [Fact(DisplayName = "The skip is parked on failures 1 and 2, offered on the third, parked again on the fourth, across reloads")]
    public void FailureCountCycle()
    {
        var game = Riding();
        var positions = new List<Vector2>();
        for (var i = 0; i < 4; i++)
        {
            Game.levelFailed();
            // Read while the failure screen is up, before Restart is pressed.
            positions.Add(Game.skipButton!.LocalPosition);
            Game.buttonsArgs("Restart");
            game.Frames(2);
            game.Seconds(1.1);
        }

        // The count has to outlive each restart: if it began again with the level, the third
        // failure would park the skip like the first.
        Assert.Equal([GamePlay.SkipParked, GamePlay.SkipParked, Vector2.Zero, GamePlay.SkipParked], positions);
    }

    [Fact(DisplayName = "The first revive is free; the next failure's revive shows the video mark and plays reward 7's video instead of reviving")]
    public void FreeThenPaidRevive()
    {
        var game = Riding();
        var ads = Ads.Ads_Manager.Instance!;
        var service = (Engine.Services.LocalAdService)game.Runtime.Ads;

        Game.levelFailed();
        var revive = Game.failReviveButton!;
        // Child 1 is the video mark; while it is inactive the revive costs nothing.
        Assert.False(revive.Transform.GetChild(1).GameObject.ActiveSelf);
        revive.GetComponent<Button>()!.Press();
        Assert.False(GamePlay.isStartGame);
        game.Frames(2);
        game.Seconds(1.1);
        Assert.False(service.IsShowing);
        Assert.Equal("riding", Core.RunState.Of(game.Runtime));

        // A rewarded video must be loaded before the second failure, or the press below would have
        // nothing to show.
        Assert.True(game.Runtime.RunUntil(() => service.IsRewardedLoaded, 600));
        Game.levelFailed();
        revive = Game.failReviveButton!;
        Assert.True(revive.Transform.GetChild(1).GameObject.ActiveSelf);
        Assert.True(revive.GetComponent<Button>()!.Press());
        game.Frames(2);
        Assert.True(service.IsShowing);
        Assert.Equal(7, ads.rewardNumber);
        // Opening the video must not revive by itself, so the run still counts as failed.
        Assert.Equal("failed", Core.RunState.Of(game.Runtime));
    }

    [Fact(DisplayName = "A revive after a checkpoint restarts the bike there, and the clock runs on from the failure")]
    public void ReviveAtCheckpoint()
    {
        var game = Riding();
        game.Seconds(3);
        Checkpoint.isCheckpointReached = true;
        Checkpoint.lastPoint = new Vector2(60, 1);
        Game.levelFailed();
        var failedAt = StopWatch.Instance!.elapsedRunningTime;
        game.Seconds(2);
        Game.TapToPlayScreen(false);
        game.Frames(2);
        Assert.Equal(new Vector2(60, 1), Game.ActiveBike!.Transform.Position);
        game.Seconds(1.2);
        // The 2 seconds on the failure screen, the 2 frames and the 1.2 seconds after them come to
        // about 3.23, so the time spent waiting counts as well.
        Assert.InRange(StopWatch.Instance!.elapsedRunningTime, failedAt + 3f, failedAt + 3.6f);
    }

    [Fact(DisplayName = "A crash after completion shows no failure screen")]
    public void CrashAfterCompletion()
    {
        var game = Riding();
        Game.levelComplete();
        Game.levelFailed();
        game.Frames(2);
        Assert.False(Game.tapToPlay!.ActiveSelf);
        Assert.Equal("complete", Core.RunState.Of(game.Runtime));
    }
}

public class FlipTrackingTests
{
    /// <summary>
    /// Flips is a delegate so that each call reads the current total. The grounded flag stands in
    /// for the front tyre's contact, as the bare object has no wheels.
    /// </summary>
    private static (GameFixture Game, DegreeTracker Tracker, Func<int> Flips) Tracker(bool grounded = false)
    {
        var game = GameFixture.Start(level: 1);
        game.Seconds(1.1);
        var body = new GameObject("Spinner");
        var tracker = body.AddComponent<DegreeTracker>();
        tracker.frontGrounded = () => grounded;
        return (game, tracker, () => GamePlay.ins!.totalFlips);
    }

    /// <summary>
    /// Runs one frame per angle, because the tracker can only see the angle that is set when a
    /// frame runs.
    /// </summary>
    private static void Turn(GameFixture game, DegreeTracker tracker, params float[] angles)
    {
        foreach (var a in angles)
        {
            tracker.Transform.LocalRotation = a;
            game.Frames(1);
        }
    }

    [Fact(DisplayName = "A counter-clockwise turn counts past 300 degrees and takes half a second off; exactly 300 does not")]
    public void FrontFlip()
    {
        var (game, tracker, flips) = Tracker();
        var start = StopWatch.runningStartTime;
        Turn(game, tracker, 0, 95, 185, 275, 300);
        Assert.Equal(0, flips());
        Turn(game, tracker, 300.5f);
        Assert.Equal(1, flips());
        // Moving the start time half a second later makes the elapsed time half a second shorter.
        Assert.Equal(start + 0.5f, StopWatch.runningStartTime);
        Assert.True(GamePlay.ins!.flipGO!.ActiveSelf);
    }

    [Fact(DisplayName = "A clockwise turn counts below 60 degrees with no time off; exactly 60 does not")]
    public void BackFlip()
    {
        var (game, tracker, flips) = Tracker();
        var start = StopWatch.runningStartTime;
        // As angles from 0 to 360 these are 0, 275, 185, 95 and 60, and the next one, -300.5, is
        // 59.5, just under the limit.
        Turn(game, tracker, 0, -85, -175, -265, -300);
        Assert.Equal(0, flips());
        Turn(game, tracker, -300.5f);
        Assert.Equal(1, flips());
        Assert.Equal(start, StopWatch.runningStartTime);
    }

    [Theory(DisplayName = "Window bounds: the lower bound counts, the upper does not")]
    [InlineData(90f, true)]
    [InlineData(99.9f, true)]
    [InlineData(100f, false)]
    [InlineData(89.9f, false)]
    public void WindowBounds(float firstQuarter, bool counts)
    {
        var (game, tracker, flips) = Tracker();
        // Only the first angle varies and the rest complete a turn, so the flip count shows
        // whether the first quarter was taken: 90 and 99.9 are, 89.9 and 100 are not.
        Turn(game, tracker, firstQuarter, 185, 275, 310);
        Assert.Equal(counts ? 1 : 0, flips());
    }

    [Fact(DisplayName = "With the front tyre on the ground the first quarter is not taken and the turn does not count")]
    public void GroundedTurn()
    {
        var (game, tracker, flips) = Tracker(grounded: true);
        Turn(game, tracker, 95, 185, 275, 310);
        Assert.Equal(0, flips());
    }

    [Fact(DisplayName = "A half turn that lands keeps its flags, and a later turn completes the flip")]
    public void HalfTurnCarries()
    {
        var (game, tracker, flips) = Tracker();
        // The final 0 is the landing. The next turn starts at 275, so the flip can only count if
        // the earlier quarters were kept.
        Turn(game, tracker, 95, 185, 0);
        Assert.True(tracker.rot180);
        Turn(game, tracker, 275, 310);
        Assert.Equal(1, flips());
    }

    [Fact(DisplayName = "Two front flips take exactly one second off the clock")]
    public void TwoFlipsOneSecond()
    {
        var (game, tracker, _) = Tracker();
        game.Seconds(1);
        var before = StopWatch.Instance!.elapsedRunningTime;
        Turn(game, tracker, 95, 185, 275, 310, 95, 185, 275, 310);

        // The clock is recomputed in the next frame's physics steps.
        game.Frames(1);
        var after = StopWatch.Instance!.elapsedRunningTime;
        // Eight turn frames and one more add 9/60, or 0.15 seconds, to the clock between the
        // readings. Two flips take off 1, so it should read 0.85 lower, and adding the 0.15 back
        // gives 1.
        Assert.InRange(before - after + (9 / 60f), 0.99f, 1.01f);
    }
}
