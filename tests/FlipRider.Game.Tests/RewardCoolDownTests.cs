/*
 * Tests the cool-down that decides when a daily reward can be claimed again and the countdown text
 * that goes with it. The nested Reward wires a RewardCoolDown to a manual clock, the stored claim
 * time and a 24 h wait, and records the ready and waiting callbacks. Tests set the claim through
 * PlayerPrefsManager or straight in the store, move the clock by hand and run game frames so the
 * periodic check and the countdown can act.
 */
using FlipRider.Engine;
using FlipRider.Engine.Services;
using FlipRider.Engine.Ui;
using FlipRider.Game.Core;
using FlipRider.Game.Garage;
using FlipRider.Game.Rewards;

namespace FlipRider.Game.Tests;

public class RewardCoolDownTests
{
    private static readonly DateTime Claim = new(2026, 3, 1, 10, 0, 0);

    /// <summary>A reward with a 24 h cool-down on the daily coins' claim time, owned by the garage, that records its states.</summary>
    private sealed class Reward
    {
        public Reward(GameFixture game, DateTime now, string? format = null)
        {
            Clock = new ManualClock(now);
            // The runtime gets the manual clock before the timer is built, so the test decides
            // what time the cool-down sees.
            game.Runtime.Clock = Clock;
            // The claim time is handed over as a method and not as a value, so a claim stored
            // after construction still counts.
            Timer = new RewardCoolDown(InventoryManager.Instance!, PlayerPrefsManager.Instance!.GetDailyCoinDateTime, () => 24)
            {
                IsReady = () => IsReady,
                Ready = () => IsReady = true,
                Waiting = () => Waits++,
                Format = format ?? RewardCoolDown.PlainFormat,
            };
            Timer.timerText = new GameObject("TimerText").AddComponent<Text>();
        }

        public ManualClock Clock { get; }

        public RewardCoolDown Timer { get; }

        public bool IsReady { get; private set; }

        public int Waits { get; private set; }

        public string Shown => Timer.timerText!.Value;
    }

    private static GameFixture Menu(string claimText)
    {
        var game = MenuScreen.Start();
        game.Store.SetString(PlayerPrefsManager.DailyCoinDateTimeKey, claimText);
        return game;
    }

    /// <summary>
    /// 90061.5 s is one day, one hour, one minute and 1.5 s: the day is dropped by the modulo and
    /// the half second is cut, which gives 01:01:01.
    /// </summary>
    [Theory(DisplayName = "The countdown text truncates each part, shows hours modulo 24, and carries its owner's format")]
    [InlineData(86399.98, null, "23:59:59")]
    [InlineData(86400.0, null, "00:00:00")]
    [InlineData(90061.5, null, "01:01:01")]
    [InlineData(59.9, ": {0:D2}:{1:D2}:{2:D2}", ": 00:00:59")]
    [InlineData(0.4, null, "00:00:00")]
    public void FormatText(double secondsLeft, string? format, string shown)
    {
        var reward = new Reward(MenuScreen.Start(), Claim, format);
        reward.Timer.timer = secondsLeft;
        reward.Timer.FormatText();
        Assert.Equal(shown, reward.Shown);
    }

    [Fact(DisplayName = "A claim then a check: waiting, under a second's worth of hours elapsed, and the first text already one frame short of 24 h; a restart leaves one countdown")]
    public void ClaimThenCheck()
    {
        var game = MenuScreen.Start();
        var reward = new Reward(game, Claim.AddMilliseconds(400));
        PlayerPrefsManager.Instance!.SetDailyCoinDateTime();
        reward.Timer.Restart();
        Assert.Equal((false, 1), (reward.IsReady, reward.Waits));
        // Despite its name, elapsedSeconds counts hours, so the upper bound of 1/3600 is one
        // second.
        Assert.InRange(reward.Timer.elapsedSeconds, 0, 1 / 3600.0);
        Assert.Equal("23:59:59", reward.Shown);

        reward.Timer.Restart();
        reward.Timer.StartTimer();
        var start = reward.Timer.timer;
        game.Frames(60);
        // Restart and StartTimer have both been called again by now. One countdown loses about 1 s
        // in 60 frames; a second one running beside it would take about 2 s.
        Assert.InRange(start - reward.Timer.timer, 0.95, 1.05);
        Assert.Equal("23:59:58", reward.Shown);
    }

    [Fact(DisplayName = "The clock set back before the claim: the reward waits, the countdown shows the cool-down plus the difference, and it is ready only once the clock passes the claim plus 24 h")]
    public void ClockSetBack()
    {
        var game = Menu(PlayerPrefsManager.FormatClaimTime(Claim));
        var reward = new Reward(game, Claim.AddHours(-2));
        reward.Timer.Restart();
        Assert.False(reward.IsReady);
        Assert.Equal(-2, reward.Timer.elapsedSeconds, 6);
        // With -2 h elapsed, 24 - (-2) = 26 h remain. The first text is already a frame short of
        // that, and modulo 24 it reads 01:59:59.
        Assert.Equal("01:59:59", reward.Shown);

        reward.Clock.Now = Claim.AddHours(24).AddSeconds(-1);
        // 5.5 s of frames are enough for the periodic check to run, while the manual clock stays
        // where it was set, one second short of 24 h.
        game.Seconds(5.5);
        Assert.False(reward.IsReady);
        reward.Clock.Now = Claim.AddHours(24);
        game.Seconds(5.5);
        Assert.True(reward.IsReady);

        // Once ready, the check skips its passes and a countdown does not start.
        var waits = reward.Waits;
        reward.Clock.Now = Claim;
        game.Seconds(5.5);
        reward.Timer.StartTimer();
        Assert.Equal(waits, reward.Waits);
        Assert.False(reward.Timer.IsTimerRunning);
    }

    [Fact(DisplayName = "An empty or unreadable claim time reads as long ready, and the check goes on running")]
    public void UnreadableClaim()
    {
        var game = Menu("not a time");
        var reward = new Reward(game, Claim);
        reward.Timer.StartCheck();
        Assert.True(reward.IsReady);
        game.Seconds(6);
        Assert.True(reward.Timer.IsCheckRunning);
    }
}
