using System.Collections;
using FlipRider.Engine;
using FlipRider.Engine.Ui;
using FlipRider.Game.Core;
using FlipRider.Game.Menu;
using FlipRider.Game.Rewards;

namespace FlipRider.Game.Gameplay;

/// <summary>The run against the best ride: the record on the complete panel, and watching the best ride.</summary>
public sealed partial class GamePlay
{
    public Text? recordText;
    public Text? recordDifferenceText;
    public GameObject? newRecordBadge;
    public GameObject? olderRecordNote;
    public GameObject? watchButton;
    public GameObject? replayBadge;

    /// <summary>This load plays a recorded ride back (watching), not the player's.</summary>
    public bool IsWatching => RideTape.Instance is { IsReplaying: true };

    /// <summary>Whether the finished run set a new record.</summary>
    public bool IsNewRecord { get; private set; }

    /// <summary>Watches this level's best ride from the complete panel, which shows again afterwards.</summary>
    public void WatchBest()
    {
        if (!BestRides.Current.CanWatch || !BeginLeaving())
        {
            return;
        }

        Leave();
        RideWatch.Review = Snapshot();
        RideWatch.Asked = true;
        RideWatch.From = WatchReturn.CompletePanel;
        GotAchancel = false;
        isStartGame = true;
        Checkpoint.isCheckpointReached = false;
        StartRoutine(LoadScene(BuildIndex.Gameplay));
    }

    /// <summary>Called by the start hook: a watched ride goes back when it is over; a return shows the complete panel again.</summary>
    private void StartRideExtras() => StartRoutine(RideExtras());

    private IEnumerator RideExtras()
    {
        // The tape's start hook comes after this controller's: whether this load replays is known a frame later.
        yield return Wait.NextFrame;
        replayBadge?.SetActive(IsWatching);
        if (RideWatch.Unavailable)
        {
            StartRoutine(ReturnFromWatch());
        }
        else if (IsWatching)
        {
            StartRoutine(WatchUntilDone());
        }
        else if (RideWatch.Review is { } review)
        {
            RideWatch.Review = null;
            StartRoutine(ShowReview(review));
        }
    }

    /// <summary>The record row at completion: the ride is offered as the best, the split shows at the finish.</summary>
    private void RideRecords(float time)
    {
        // The tape is ended in any case; only a clean level-mode ride from the start comes back.
        var ride = RideTape.Instance?.Finish();
        SplitTimes.Finish(time);
        var index = LevelIndex;
        var previous = BestRides.Record(index);
        var older = BestRides.RecordIsOlder(index);
        previousRecord = previous;
        IsNewRecord = false;
        if (ride != null && RideWatch.CurrentPath != null && !DailyChallenge.IsChallengeRun)
        {
            var current = BestRides.Current;
            IsNewRecord = BestRides.Offer(index, RideWatch.CurrentPath, ride, current);
            if (IsNewRecord || current.State is BestRideState.None or BestRideState.SetAside)
            {
                BestRides.Current = new BestRide(BestRideState.Ready, ride);
            }
        }

        ShowRecord(time, IsNewRecord ? time : previous, previous, IsNewRecord, older && !IsNewRecord);
    }

    private void ShowRecord(float time, float? record, float? previous, bool isNew, bool older)
    {
        if (recordText != null)
        {
            recordText.Value = record is { } r ? RunTimeText.Format((int)r, r - MathF.Truncate(r)) : "--:--";
        }

        if (recordDifferenceText != null)
        {
            var difference = previous is { } p ? time - p : 0;
            recordDifferenceText.Value = previous != null ? SplitTimes.Difference(difference) : "";
            recordDifferenceText.Color = Math.Round(difference * 100) < 0 ? SplitTimes.Ahead : Math.Round(difference * 100) > 0 ? SplitTimes.Behind : Engine.Rendering.Color.White;
        }

        newRecordBadge?.SetActive(isNew);
        olderRecordNote?.SetActive(older);
        watchButton?.SetActive(BestRides.Current.CanWatch);
    }

    /// <summary>A watched ride finished: nothing is paid or recorded; the ride goes back when the tape says it is over.</summary>
    private void WatchComplete()
    {
        isComplete = true;
        levelCompleteCheck = false;
        bike_engine_sound?.Stop();
        engine_idlesound?.Stop();
        StopWatch.Instance?.Pause();
        RideTape.Instance?.Finish();
    }

    private void WatchFailed()
    {
        levelFailCount = false;
        isLevelFailed = true;
        bike_engine_sound?.Stop();
        engine_idlesound?.Stop();
    }

    private IEnumerator WatchUntilDone()
    {
        while (!RideTape.RideDone)
        {
            yield return Wait.NextFrame;
        }

        if (RideWatch.From != WatchReturn.None)
        {
            StartRoutine(ReturnFromWatch());
        }
    }

    private IEnumerator ReturnFromWatch()
    {
        if (!BeginLeaving())
        {
            yield break;
        }

        var from = RideWatch.From;
        RideWatch.End(returning: true);
        Leave();
        isStartGame = true;
        Checkpoint.isCheckpointReached = false;
        if (from == WatchReturn.CompletePanel && RideWatch.Review != null)
        {
            StartRoutine(LoadScene(BuildIndex.Gameplay));
        }
        else
        {
            RideWatch.Review = null;
            MainManager.keycodeEscape = true;
            StartRoutine(LoadScene(BuildIndex.Menu));
        }
    }

    /// <summary>Leaving a watched ride by a button: the next loads ride again.</summary>
    private static void EndWatch() => RideWatch.End();

    private CompleteSnapshot Snapshot()
    {
        var time = StopWatch.Instance?.elapsedRunningTime ?? 0;
        var stars = StarsFor((int)time, star_Limit);
        return new CompleteSnapshot(time, stars, rewardText?.Value ?? "", flipLabelText?.Value ?? "", flipCoinText?.Value ?? "",
            BestRides.Record(LevelIndex), previousRecord, IsNewRecord, olderRecordNote is { ActiveSelf: true });
    }

    private float? previousRecord;

    /// <summary>Back from watching: the complete panel as it was, paying and recording nothing again.</summary>
    private IEnumerator ShowReview(CompleteSnapshot review)
    {
        isComplete = true;
        levelCompleteCheck = false;
        levelComp = false;
        isCoinDouble = false;
        // After the loading panel's routine, which starts the clock.
        yield return Wait.Seconds(1);
        yield return Wait.NextFrame;
        HUD?.SetActive(false);
        Bikes?.SetActive(false);
        if (minimap != null)
        {
            minimap.Enabled = false;
        }

        StopWatch.Instance?.Pause();
        if (playerTimeText != null)
        {
            playerTimeText.Value = RunTimeText.Format((int)review.Time, review.Time - MathF.Truncate(review.Time));
        }

        for (var i = 0; i < starSecondText.Length && i < star_Limit.Length; i++)
        {
            if (starSecondText[i] != null)
            {
                ShowStarLimit(starSecondText[i]!, i);
            }
        }

        ShowStars(review.Stars);
        if (rewardText != null)
        {
            rewardText.Value = review.Reward;
        }

        if (flipLabelText != null)
        {
            flipLabelText.Value = review.Flips;
        }

        if (flipCoinText != null)
        {
            flipCoinText.Value = review.FlipCoins;
        }

        IsNewRecord = review.NewRecord;
        previousRecord = review.Previous;
        ShowRecord(review.Time, review.Record, review.Previous, review.NewRecord, review.Older);
        levelCompletpanel?.SetActive(true);
        CheckNextButton();
    }
}
