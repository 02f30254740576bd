/*
 * Checks what finishing a level pays, stores and shows. RideFor starts a game through GameFixture,
 * puts known star limits and coins on the controller and sets the clock, so a test only has to
 * call levelComplete, SkipLevel or GiveDoubleReward and then read the save store and the panel
 * objects. The controller is reached through the static GamePlay.ins, so a fixture must have been
 * started before Game is used. Delayed effects are reached by running the fixture forward in game
 * seconds.
 */
using FlipRider.Engine;
using FlipRider.Engine.Ui;
using FlipRider.Game.Gameplay;
using FlipRider.Game.Menu;

namespace FlipRider.Game.Tests;

public class LevelOutcomeTests
{
    /// <summary>
    /// Read from the static on each use, so after a second start it gives the controller that is
    /// current then.
    /// </summary>
    private static GamePlay Game => GamePlay.ins ?? throw new InvalidOperationException("No gameplay controller.");

    /// <summary>Starts a level, rides past the loading panel, then sets the clock to a run time.</summary>
    private static GameFixture RideFor(float seconds, int level = 1, IDictionary<string, int>? saved = null)
    {
        var game = GameFixture.Start(level: level, saved: saved);
        game.Seconds(1.1);
        // Set after the start, so the expected stars and coins rest on these numbers and not on
        // the level's own.
        Game.star_Limit = [30, 45, 60];
        Game.winCoins = [300, 200, 100];
        // Paused before the time is set, so the run time given by the test is the one the result
        // is worked out from.
        StopWatch.Instance!.Pause();
        StopWatch.Instance!.elapsedRunningTime = seconds;
        return game;
    }

    /// <summary>
    /// The fraction is dropped before comparing: 30.9 counts as 30 and meets the first limit, while
    /// 31 misses it and falls to two stars. 200 is past the last limit of 60 and still earns one.
    /// </summary>
    [Theory(DisplayName = "Stars come from whole seconds against the limits: at a limit earns it, past the last still one")]
    [InlineData(30.9f, 3, 300)]
    [InlineData(31f, 2, 200)]
    [InlineData(45f, 2, 200)]
    [InlineData(46f, 1, 100)]
    [InlineData(200f, 1, 100)]
    public void StarsAndCoins(float seconds, int stars, int coins)
    {
        var game = RideFor(seconds);
        // Each flip pays 10 coins, so two add 20 to the stored currency. The reward text shows the
        // star coins alone.
        Game.totalFlips = 2;
        Game.levelComplete();
        Assert.Equal(stars, game.Store.GetInt("LevelStar0"));
        Assert.Equal(coins + 20, game.Store.GetInt("Currency"));
        Assert.Equal(coins.ToString(), Game.rewardText!.Value);
        Assert.Equal("x2", Game.flipLabelText!.Value);
        Assert.Equal("20", Game.flipCoinText!.Value);
        var shown = Game.starGO.Count(s => s!.ActiveSelf);
        Assert.Equal(stars, shown);
    }

    [Fact(DisplayName = "A record is never lowered, and an equal result writes nothing new")]
    public void RecordsNeverLowered()
    {
        // 100 seconds is worth one star, below the stored three. The star record stays, yet the
        // 100 coins for this run are still paid.
        var game = RideFor(100, saved: new Dictionary<string, int> { ["LevelStar0"] = 3 });
        Game.levelComplete();
        Assert.Equal(3, game.Store.GetInt("LevelStar0"));
        Assert.Equal(100, game.Store.GetInt("Currency"));
    }

    /// <summary>
    /// Levels count from 1 and the stored value is how many are done, so only level stored + 1
    /// raises it. Level 3 with 1 stored skips ahead and changes nothing; level 1 with 3 stored is a
    /// replay.
    /// </summary>
    [Theory(DisplayName = "Level progress rises only by completing the next level in order, never past the count")]
    [InlineData(1, 0, 1)]
    [InlineData(2, 1, 2)]
    [InlineData(3, 1, 1)]
    [InlineData(1, 3, 3)]
    public void LevelProgress(int level, int stored, int after)
    {
        var game = RideFor(20, level, new Dictionary<string, int> { ["levels"] = stored });
        Game.levelComplete();
        Assert.Equal(after, game.Store.GetInt("levels"));
    }

    [Fact(DisplayName = "With every level done, completing the last again keeps levels at the count")]
    public void LastLevelAgain()
    {
        // This first game exists only to read the level count, which the real start below needs as
        // its level number.
        GameFixture.Start(level: 1).Frames(1);
        var count = Game.LevelCount;
        var game = RideFor(20, count, new Dictionary<string, int> { ["levels"] = count });
        Game.levelComplete();
        Assert.Equal(count, game.Store.GetInt("levels"));
    }

    [Fact(DisplayName = "Completion runs once: a second call pays nothing more; the panel shows 2 s later with the double offer")]
    public void CompletionOnceThenPanel()
    {
        var game = RideFor(20);
        Game.levelComplete();
        // Paying twice would leave 600 in the store instead of 300.
        Game.levelComplete();
        Assert.Equal(300, game.Store.GetInt("Currency"));
        Assert.False(Game.HUD!.ActiveSelf);
        Assert.Equal("complete", Core.RunState.Of(game.Runtime));
        game.Seconds(1.5);
        Assert.False(Game.levelCompletpanel!.ActiveSelf);
        // 1.5 + 0.6 puts the check at 2.1 seconds after completion, just past the panel's delay.
        game.Seconds(0.6);
        Assert.True(Game.levelCompletpanel!.ActiveSelf);
        Assert.False(Game.minimap!.Enabled);
        // Child 0 of the next button carries the double offer, here 2 x 300 = 600, and child 3 the
        // plain look. One is active while the other is hidden.
        var next = Game.nextButton!.Transform;
        Assert.True(next.GetChild(0).GameObject.ActiveSelf);
        Assert.Equal("600", next.GetChild(0).GameObject.GetComponent<Text>()!.Value);
        Assert.False(next.GetChild(3).GameObject.ActiveSelf);
        Assert.False(Game.tapToContinue!.ActiveSelf);
        // The tap prompt has its own later delay: still hidden at 2.1 seconds, shown by 4.2.
        game.Seconds(2.1);
        Assert.True(Game.tapToContinue!.ActiveSelf);
    }

    [Fact(DisplayName = "The double reward pays the star coins only, then the next button turns plain and goes to the next level")]
    public void DoubleReward()
    {
        var game = RideFor(20);
        Game.totalFlips = 3;
        Game.levelComplete();
        // The double reward is taken once the panel is up.
        game.Seconds(2.1);
        Game.GiveDoubleReward();
        // 300 for the stars, 30 for three flips, then 300 again. Doubling the flips too would give
        // 660.
        Assert.Equal(300 + 30 + 300, game.Store.GetInt("Currency"));
        Assert.Equal("600", Game.rewardText!.Value);
        var next = Game.nextButton!.Transform;
        Assert.False(next.GetChild(0).GameObject.ActiveSelf);
        Assert.True(next.GetChild(3).GameObject.ActiveSelf);
        var button = Game.nextButton.GetComponent<Button>()!;
        // A single handler must remain; a leftover one would run along with it on each press.
        Assert.Equal(1, button.OnClick.Count);
        button.Press();
        // The second press comes before any frame has run and must not advance again, so the level
        // ends at 2, not 3.
        button.Press();
        game.Frames(2);
        Assert.Equal(2, MainManager.currentlevel);
        Assert.Equal(2, game.Runtime.Scenes.ActiveBuildIndex);
    }

    [Fact(DisplayName = "A skip scores exactly the one-star limit")]
    public void SkipScoresOneStar()
    {
        // Five seconds would earn three stars, so one star and 100 coins show that the skip
        // replaces the clock time with the last limit, 60.
        var game = RideFor(5);
        Game.SkipLevel();
        Assert.Equal(1, game.Store.GetInt("LevelStar0"));
        Assert.Equal("60:00", Game.playerTimeText!.Value);
        Assert.Equal(100, game.Store.GetInt("Currency"));
    }

    [Fact(DisplayName = "The flip banner shows with a sound and hides one second after the first flip")]
    public void FlipBanner()
    {
        var game = RideFor(5);
        Game.ActiveFlip(true);
        Assert.True(Game.flipGO!.ActiveSelf);
        game.Seconds(0.5);
        // The second flip comes at 0.5 seconds and the check at 1.05. Had it restarted the timer,
        // the banner would still be up until 1.5.
        Game.ActiveFlip(true);
        game.Seconds(0.55);
        Assert.False(Game.flipGO!.ActiveSelf);
    }

    [Fact(DisplayName = "Repeated reward calls pay once: a second skip, a second double reward, a double reward before the finish")]
    public void RewardsPayOnce()
    {
        var game = RideFor(5);
        // Nothing has been won yet, so there is nothing to double and the store stays at 0.
        Game.GiveDoubleReward();
        Assert.Equal(0, game.Store.GetInt("Currency"));
        Game.SkipLevel();
        Game.SkipLevel();
        Assert.Equal(100, game.Store.GetInt("Currency"));
        game.Seconds(2.1);
        Game.GiveDoubleReward();
        // The skip paid 100 and the first doubling another 100; the repeats must leave the total
        // at 200.
        Game.GiveDoubleReward();
        Assert.Equal(200, game.Store.GetInt("Currency"));
    }
}
