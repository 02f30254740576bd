using System.Collections;
using System.Globalization;
using System.Text;
using FlipRider.Engine;
using FlipRider.Engine.Ui;
using FlipRider.Game.Core;

namespace FlipRider.Game.Rewards;

/// <summary>
/// The cool-down of one timed reward, measured on the wall clock from a claim time kept in the save
/// store: the elapsed hours, the check (one pass, or repeated every few seconds) and the countdown
/// with its text. The owner says where its claim time is, how long the cool-down is, what its ready
/// and waiting states do, and owns the routines, so they end with its scene object. An owner runs at
/// most one check and one countdown: starting either again stops the running one first.
/// </summary>
public sealed class RewardCoolDown
{
    public const string PlainFormat = "{0:D2}:{1:D2}:{2:D2}";

    private readonly Component owner;
    private Routine? checkRoutine;
    private Routine? timerRoutine;
    private Wait? intervalWait;
    private float intervalWaitSeconds = float.NaN;
    private int shownHours = -1;
    private int shownMinutes = -1;
    private int shownSeconds = -1;
    private Text? shownOn;
    private CompositeFormat? format;

    public RewardCoolDown(Component owner, Func<string> claimTime, Func<double> coolDownHours)
    {
        this.owner = owner;
        ClaimTime = claimTime;
        CoolDownHours = coolDownHours;
    }

    /// <summary>The stored claim text; empty means never claimed.</summary>
    public Func<string> ClaimTime { get; }

    /// <summary>Read at every check, so a value the scene sets on the owner is the one used.</summary>
    public Func<double> CoolDownHours { get; }

    /// <summary>Seconds of scaled time between two checks of the repeating check.</summary>
    public Func<float> CheckIntervalSeconds { get; init; } = () => 5f;

    /// <summary>The owner's ready flag; while it is set the check skips its pass and the countdown does not start.</summary>
    public Func<bool> IsReady { get; init; } = () => false;

    public Action Ready { get; init; } = () => { };

    public Action Waiting { get; init; } = () => { };

    /// <summary>Whether the countdown writes its text now (the daily challenge writes it only while challenges remain).</summary>
    public Func<bool> WritesText { get; init; } = () => true;

    /// <summary>The countdown's format, with hours, minutes and seconds as arguments 0, 1, 2.</summary>
    public string Format { get; init; } = PlainFormat;

    public Text? timerText;

    /// <summary>The clock's time at the last measurement (local).</summary>
    public DateTime currentDateTime;

    /// <summary>The claim time parsed at the last measurement.</summary>
    public DateTime rewardClaimDateTime;

    /// <summary>Hours (not seconds) from the claim to the last measurement; negative when the clock was set back.</summary>
    public double elapsedSeconds;

    /// <summary>Seconds left as the countdown shows them.</summary>
    public double timer;

    public int hours;
    public int minutes;
    public int seconds;

    /// <summary>
    /// The hours since the claim, fractional. A claim text that is empty or cannot be read counts as
    /// claimed at the earliest time there is, so it reads as long ready.
    /// </summary>
    public double MeasureElapsed()
    {
        currentDateTime = Runtime.Current.Clock.Now;
        rewardClaimDateTime = PlayerPrefsManager.TryParseClaimTime(ClaimTime(), out var claimed) ? claimed : DateTime.MinValue;
        elapsedSeconds = (currentDateTime - rewardClaimDateTime).TotalHours;
        return elapsedSeconds;
    }

    /// <summary>One pass of the check: measure, then the owner's ready or waiting action. True when ready.</summary>
    public bool CheckOnce()
    {
        var ready = MeasureElapsed() >= CoolDownHours();
        if (ready)
        {
            Ready();
        }
        else
        {
            Waiting();
        }

        return ready;
    }

    /// <summary>The repeating check; its first pass runs inside the call that starts it.</summary>
    public IEnumerator CheckForReward()
    {
        while (true)
        {
            if (!IsReady())
            {
                CheckOnce();
            }

            yield return IntervalWait();
        }
    }

    /// <summary>The countdown from the time left at the last check; it ends when its own time runs out.</summary>
    public IEnumerator Timer()
    {
        if (IsReady())
        {
            yield break;
        }

        timer = Math.Abs((CoolDownHours() * 3600) - (elapsedSeconds * 3600));
        do
        {
            timer -= GameTime.FrameDuration;
            FormatText();
            yield return Wait.NextFrame;
        }
        while (timer > 0);
    }

    /// <summary>Hours (modulo 24), minutes and seconds of <see cref="timer"/>, each truncated, into the text.</summary>
    public void FormatText()
    {
        hours = (int)Math.Truncate(timer / 3600) % 24;
        minutes = (int)Math.Truncate(timer / 60) % 60;
        seconds = (int)Math.Truncate(timer % 60);
        if (timerText == null)
        {
            return;
        }

        // The text changes once a second; formatting it, or asking the save store whether to write it,
        // every frame would only make garbage. A text handed over since (another slot's) is written at once.
        if (hours == shownHours && minutes == shownMinutes && seconds == shownSeconds && ReferenceEquals(timerText, shownOn))
        {
            return;
        }

        shownHours = hours;
        shownMinutes = minutes;
        shownSeconds = seconds;
        shownOn = timerText;
        if (!WritesText())
        {
            return;
        }

        // Written into the label's own characters: a countdown shown for hours makes no strings.
        format ??= CompositeFormat.Parse(Format);
        Span<char> chars = stackalloc char[64];
        if (chars.TryWrite(CultureInfo.InvariantCulture, format, out var written, hours, minutes, seconds))
        {
            timerText.SetChars(chars[..written]);
        }
        else
        {
            timerText.Value = string.Format(CultureInfo.InvariantCulture, format, hours, minutes, seconds);
        }
    }

    /// <summary>Starts the repeating check, stopping one that runs.</summary>
    public void StartCheck()
    {
        checkRoutine?.Stop();
        checkRoutine = owner.StartRoutine(CheckForReward());
    }

    /// <summary>Starts the countdown, stopping one that runs, so the time is never counted down twice a frame.</summary>
    public void StartTimer()
    {
        timerRoutine?.Stop();
        shownHours = -1;
        timerRoutine = owner.StartRoutine(Timer());
    }

    /// <summary>After a claim (or at start): the check, then the countdown, which sees the fresh elapsed time.</summary>
    public void Restart()
    {
        StartCheck();
        StartTimer();
    }

    public bool IsCheckRunning => checkRoutine is { IsRunning: true };

    public bool IsTimerRunning => timerRoutine is { IsRunning: true };

    private Wait IntervalWait()
    {
        var interval = CheckIntervalSeconds();
        if (intervalWait == null || interval != intervalWaitSeconds)
        {
            intervalWait = Wait.Seconds(interval);
            intervalWaitSeconds = interval;
        }

        return intervalWait;
    }
}
