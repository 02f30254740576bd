/*
 * Checks the level progress bar against the rider's real position in a running game. Each test
 * starts level 1 through GameFixture, rides by holding the virtual gas button, and compares the
 * slider with straight-line distances between scene positions. Controller, bar and body are looked
 * up afresh on each use, because a revive brings in a new controller while static values such as
 * Minimap.lastPosition carry over.
 */
using System.Numerics;
using FlipRider.Engine;
using FlipRider.Game.Gameplay;

namespace FlipRider.Game.Tests;

public class MinimapTests
{
    private static GamePlay Game => GamePlay.ins ?? throw new InvalidOperationException("No gameplay controller.");

    private static Minimap Bar => Minimap.Instance ?? throw new InvalidOperationException("No minimap.");

    private static Vector2 Body => GameObject.Find("Body")!.Transform.Position;

    private static Vector2 Finish => GameObject.FindWithTag("Finish")!.Transform.Position;

    private static void Throttle(GameFixture game, double seconds)
    {
        game.Runtime.Input.SetVirtualButton("Gas", true);
        game.Seconds(seconds);
        game.Runtime.Input.SetVirtualButton("Gas", false);
        // This extra frame lets the game see the release before the caller reads any state.
        game.Frames(1);
    }

    [Fact(DisplayName = "The bar runs from the body's start to the finish line and follows the body's straight-line distance from its start")]
    public void FollowsTheBody()
    {
        var game = GameFixture.Start(level: 1);
        game.Frames(1);
        var start = Body;
        var slider = Bar.minimapSlider!;
        Assert.Equal(Vector2.Distance(start, Finish), slider.MaxValue, 3);
        Assert.InRange(slider.Value, 0f, 0.05f);

        game.Seconds(1.1);
        Throttle(game, 3);
        Assert.True(slider.Value > 5f, $"the bar stood at {slider.Value} after 3 s of throttle");

        // The bar is set in a physics step before that step moves the body: at most a step behind.
        Assert.InRange(Vector2.Distance(start, Body) - slider.Value, -0.01f, 0.5f);
    }

    [Fact(DisplayName = "A failure stops the bar where it stood")]
    public void FailureStopsTheBar()
    {
        var game = GameFixture.Start(level: 1);
        game.Seconds(1.1);
        Throttle(game, 2);
        Game.levelFailed();
        // Read straight after the failure, then compared without tolerance: one further second
        // must not move the bar at all.
        var shown = Bar.minimapSlider!.Value;
        game.Seconds(1);
        Assert.Equal(shown, Bar.minimapSlider!.Value);
        Assert.True(Minimap.isLevelFailed);
    }

    [Fact(DisplayName = "After a revive at a checkpoint the bar starts from the checkpoint's distance from the level's start, not from 0")]
    public void ReviveAtCheckpoint()
    {
        var game = GameFixture.Start(level: 1);
        game.Frames(1);
        var levelStart = Body;
        var fullDistance = Bar.minimapSlider!.MaxValue;
        game.Seconds(1.1);
        Throttle(game, 2);

        var checkpoint = new Vector2(60, 1);
        // Both statics have to be set before the failure, so that the revive finds a checkpoint to
        // return to.
        Checkpoint.isCheckpointReached = true;
        Checkpoint.lastPoint = checkpoint;
        Game.levelFailed();
        Game.TapToPlayScreen(false);
        game.Frames(3);

        var slider = Bar.minimapSlider!;
        Assert.Equal(fullDistance, slider.MaxValue, 3);
        // The start stays the origin of the measurement although the rider now stands near the
        // checkpoint. A bar that began again from 0 would miss the lower bound of 40 below.
        Assert.InRange(Vector2.Distance(levelStart, Minimap.lastPosition), 0f, 0.05f);
        Assert.InRange(slider.Value, 40f, fullDistance);
        Assert.InRange(Vector2.Distance(Minimap.lastPosition, Body) - slider.Value, -0.5f, 0.5f);
    }
}
