/*
 * Plays levels from start to outcome through the game fixture, with a held virtual Gas button as
 * the only riding input. Each test steps the runtime until RunState reports the outcome, lets some
 * game time pass for what follows it, and then checks panels, store, clock or bike position.
 */
using FlipRider.Game.Core;
using FlipRider.Game.Gameplay;

namespace FlipRider.Game.Tests;

/// <summary>Whole runs through the real scenes, ridden by holding the controls as a script would.</summary>
public class ScriptedRunTests
{
    private static GamePlay Game => GamePlay.ins ?? throw new InvalidOperationException("No gameplay controller.");

    [Fact(DisplayName = "Level 1 ridden on the throttle completes, and the store then holds its stars, levels = 1 and the coins")]
    public void ThrottleFinishesLevelOne()
    {
        var game = GameFixture.Start(level: 1);
        game.Runtime.Input.SetVirtualButton("Gas", true);
        // The cap of 60 * 60 = 3600 frames turns a ride that never finishes into a failed
        // assertion.
        Assert.True(game.Runtime.RunUntil(() => RunState.Of(game.Runtime) == "complete", maxFrames: 60 * 60));
        game.Seconds(2.1);
        Assert.True(Game.levelCompletpanel!.ActiveSelf);
        var stars = game.Store.GetInt("LevelStar0");
        Assert.InRange(stars, 1, 3);
        Assert.Equal(1, game.Store.GetInt("levels"));
        // The coin table runs from best to worst: three stars take entry 0, one star entry 2. Each
        // flip adds 10, and the new store starts from a zero balance.
        Assert.Equal(Game.winCoins[3 - stars] + Game.totalFlips * 10, game.Store.GetInt("Currency"));
    }

    [Fact(DisplayName = "A crash past a checkpoint, then the free revive: the bike restarts at the checkpoint and the clock runs on")]
    public void CrashThenReviveAtCheckpoint()
    {
        // Level 5 on the throttle alone passes its first checkpoint and crashes on the spikes after it.
        var game = GameFixture.Start(level: 5);
        game.Runtime.Input.SetVirtualButton("Gas", true);
        Assert.True(game.Runtime.RunUntil(() => RunState.Of(game.Runtime) == "failed", maxFrames: 60 * 60));
        Assert.True(Checkpoint.isCheckpointReached);
        var restart = Checkpoint.lastPoint;
        var failedAt = StopWatch.Instance!.elapsedRunningTime;
        Assert.True(Game.tapToPlay!.ActiveSelf);

        // The throttle is released before the revive; otherwise the bike could drive off the
        // checkpoint before its position is compared.
        game.Runtime.Input.SetVirtualButton("Gas", false);
        game.Seconds(1);
        Assert.True(Game.failReviveButton!.GetComponent<Engine.Ui.Button>()!.Press());
        game.Frames(2);
        Assert.Equal(restart, Game.ActiveBike!.Transform.Position);
        game.Seconds(1.2);
        Assert.Equal("riding", RunState.Of(game.Runtime));
        // About 1 s of waiting, two frames and 1.2 s more give roughly 2.2 s. A clock halted on
        // the fail panel would gain only about 1.2 s and miss the range.
        Assert.InRange(StopWatch.Instance!.elapsedRunningTime, failedAt + 2f, failedAt + 2.6f);
        Assert.InRange(Game.ActiveBike!.Transform.Position.X, restart.X - 1, restart.X + 3);
    }
}
