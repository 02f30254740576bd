using System.Globalization;
using FlipRider.Engine;
using FlipRider.Engine.Rendering;
using FlipRider.Engine.Ui;

namespace FlipRider.Game.Gameplay;

/// <summary>
/// The split time: at each checkpoint and at the finish the run's time and its difference to the best
/// ride at the same point, shown for two seconds, green when ahead and red when behind.
/// </summary>
public sealed class SplitTimes : Component
{
    public const float ShowSeconds = 2f;

    public static readonly Color Ahead = Color.FromHex("#46d160");
    public static readonly Color Behind = Color.FromHex("#ff4d4d");

    public Text? timeText;
    public Text? differenceText;
    public GameObject? shown;

    private int checkpoints;

    public static SplitTimes? Instance { get; private set; }

    /// <summary>Checkpoints passed in this load.</summary>
    public int Passed => checkpoints;

    /// <summary>"−0.84", "+1.20", "0.00": the difference in hundredths, with a real minus sign.</summary>
    public static string Difference(float seconds)
    {
        var hundredths = (int)Math.Round(seconds * 100.0, MidpointRounding.AwayFromZero);
        var text = (Math.Abs(hundredths) / 100.0).ToString("0.00", CultureInfo.InvariantCulture);
        return hundredths < 0 ? "\u2212" + text : hundredths > 0 ? "+" + text : text;
    }

    /// <summary>A checkpoint was passed: keeps its time on the ride and compares it with the best ride's same checkpoint.</summary>
    public static void Checkpoint()
    {
        if (StopWatch.Instance is not { } watch)
        {
            return;
        }

        var time = watch.elapsedRunningTime;
        RideTape.Instance?.Split(time);
        if (Instance is not { } splits)
        {
            return;
        }

        var index = splits.checkpoints++;
        var best = BestRides.Current.Ride?.Splits;
        splits.Show(time, best != null && index < best.Length ? best[index] : null);
    }

    /// <summary>The finish: the run's time against the best ride's.</summary>
    public static void Finish(float time)
    {
        if (Instance is { } splits && BestRides.Current.Ride?.Time is { } best)
        {
            splits.Show(time, best);
        }
    }

    /// <summary>Shows a split; without a best time there is nothing to compare, so nothing shows, nor while the best ride itself is watched.</summary>
    public void Show(float time, float? best)
    {
        if (best is not { } b || shown == null || GamePlay.ins is { IsWatching: true })
        {
            return;
        }

        var difference = time - b;
        if (timeText != null)
        {
            timeText.Value = RunTimeText.Format((int)time, time - MathF.Truncate(time));
        }

        if (differenceText != null)
        {
            differenceText.Value = Difference(difference);
            differenceText.Color = Math.Round(difference * 100) < 0 ? Ahead : Math.Round(difference * 100) > 0 ? Behind : Color.White;
        }

        Audio.AudioManager.Instance?.Play(Math.Round(difference * 100) > 0 ? Audio.SoundList.SplitBehind : Audio.SoundList.SplitAhead);
        shown.SetActive(true);
        CancelCalls();
        CallLater(nameof(Hide), ShowSeconds);
    }

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    internal static void ResetStatics() => Instance = null;

    private void Hide() => shown?.SetActive(false);
}
