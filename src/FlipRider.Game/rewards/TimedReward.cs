using FlipRider.Engine;
using FlipRider.Engine.Ui;

namespace FlipRider.Game.Rewards;

/// <summary>
/// A menu controller whose reward comes back after a cool-down (the daily challenge, the gift cards, the
/// wheel): its countdown's values, read through to its one <see cref="RewardCoolDown"/>, so every owner
/// measures and shows the time the same way.
/// </summary>
public abstract class TimedReward : Component
{
    /// <summary>Made by the owner (in its constructor or creation hook) with its claim time and cool-down.</summary>
    protected RewardCoolDown coolDown = null!;

    /// <summary>The cool-down's check and countdown, run as this controller's routines.</summary>
    public RewardCoolDown CoolDown => coolDown;

    /// <summary>The countdown's text.</summary>
    public Text? timerText
    {
        get => coolDown.timerText;
        set => coolDown.timerText = value;
    }

    /// <summary>Seconds left as the countdown shows them.</summary>
    public double timer
    {
        get => coolDown.timer;
        set => coolDown.timer = value;
    }

    /// <summary>Hours (not seconds) since the claim, as last measured.</summary>
    public double elapsedSeconds => coolDown.elapsedSeconds;

    public DateTime rewardClaimDateTime => coolDown.rewardClaimDateTime;

    public DateTime currentDateTime => coolDown.currentDateTime;

    public int hours => coolDown.hours;

    public int minutes => coolDown.minutes;

    public int seconds => coolDown.seconds;

    public bool IsCoolDownCheckRunning => coolDown.IsCheckRunning;
}
