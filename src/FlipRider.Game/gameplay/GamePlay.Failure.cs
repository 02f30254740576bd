using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Ui;
using FlipRider.Game.Ads;
using FlipRider.Game.Analytics;
using FlipRider.Game.Bike;
using FlipRider.Game.Menu;

namespace FlipRider.Game.Gameplay;

/// <summary>A crash: the failure screen with its revive (free once, then for a video) and, every third time, the skip.</summary>
public sealed partial class GamePlay
{
    /// <summary>Where the skip button is parked out of reach on the first and second failure.</summary>
    public static readonly Vector2 SkipParked = new(441, 0);

    /// <summary>Fails the run once per load, and never after completion.</summary>
    public void levelFailed()
    {
        if (!levelFailCount || isComplete)
        {
            return;
        }

        if (IsWatching)
        {
            WatchFailed();
            return;
        }

        levelFailCount = false;
        isLevelFailed = true;
        Bike_Controller.Instance?.SetBikeColor(0.5f);
        if (Bike_Body_script.Instance is { islevelComplete: true })
        {
            return;
        }

        bike_engine_sound?.Stop();
        engine_idlesound?.Stop();
        minimap?.SaveBikeStartPos();
        minimap?.DisableMinimap();
        TapToPlayScreen(true);
        Analytics_Manager.Instance?.LevelFail_Analytics(MainManager.currentlevel);
    }

    /// <summary>Shows the failure screen, or leaves it by reviving.</summary>
    public void TapToPlayScreen(bool active)
    {
        CheckReviveButton();
        if (active)
        {
            tapToPlay?.SetActive(true);
            if (failCount < 2)
            {
                if (skipButton != null)
                {
                    skipButton.LocalPosition = SkipParked;
                }

                failCount++;
            }
            else
            {
                if (skipButton != null)
                {
                    skipButton.LocalPosition = Vector2.Zero;
                }

                failCount = 0;
            }
        }
        else
        {
            tapToPlay?.SetActive(false);
            Current_levelResume();
            isStartGame = false;
        }
    }

    public void WatchVideoRevive() => Ads_Manager.Instance?.ShowRewardedVideoAd(7);

    public void WatchVideoSkipLevel() => Ads_Manager.Instance?.ShowRewardedVideoAd(2);

    /// <summary>Completes the level scored at exactly the one-star limit.</summary>
    public void SkipLevel()
    {
        // A second skip reward (or one after the finish) would complete and pay the level again.
        if (isComplete)
        {
            return;
        }

        levelCompleteCheck = true;
        RideTape.Instance?.MarkIneligible();
        if (StopWatch.Instance != null)
        {
            StopWatch.Instance.elapsedRunningTime = star_Limit[2];
        }

        levelComplete();
        Analytics_Manager.Instance?.SkipLevel_Analytics();
    }

    public void AdNotAvailablePopUp() => adNotAvailablePopUp?.SetActive(true);

    private void CheckReviveButton()
    {
        var button = failReviveButton?.GetComponent<Button>();
        var videoMark = failReviveButton is { Transform.ChildCount: > 1 } ? failReviveButton.Transform.GetChild(1).GameObject : null;
        if (isReviveVideo)
        {
            videoMark?.SetActive(true);
            button?.OnClick.Clear();
            button?.OnClick.Add(WatchVideoRevive);
        }
        else
        {
            videoMark?.SetActive(false);
            button?.OnClick.Clear();
            button?.OnClick.Add(FreeRevive);
            isReviveVideo = true;
        }
    }

    private void FreeRevive() => TapToPlayScreen(false);

    private void Current_levelResume()
    {
        if (Checkpoint.isCheckpointReached)
        {
            GotAchancel = true;
        }

        if (BeginLeaving())
        {
            StartRoutine(LoadScene(Scenes.ActiveBuildIndex));
        }
    }
}
