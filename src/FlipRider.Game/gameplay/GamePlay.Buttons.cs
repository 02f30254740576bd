/*
 * Acts on the scene's button names and runs the scene loads that leave the level. Pause and Resume
 * work in place; a leaving button first claims the exit through BeginLeaving, then restores sound
 * and time with Leave, resets run state and starts LoadScene as a routine. That routine feeds
 * UpdateLoadProgress frame by frame until the load is done. The isLeaving claim is shared with the
 * revive in Current_levelResume, so whichever starts first wins.
 */
using System.Collections;
using System.Globalization;
using FlipRider.Engine;
using FlipRider.Engine.Audio;
using FlipRider.Game.Menu;
using FlipRider.Game.Rewards;

namespace FlipRider.Game.Gameplay;

/// <summary>Button dispatch and the loads that leave the level.</summary>
public sealed partial class GamePlay
{
    /// <summary>A load out of this level has started; later leave buttons are ignored so a double press cannot skip a level.</summary>
    private bool isLeaving;

    public bool IsLeaving => isLeaving;

    /// <summary>Every button of the scene sends its name here; names are compared exactly.</summary>
    public void buttonsArgs(string btnname)
    {
        switch (btnname)
        {
            case "Pause":
                Pausepanel?.SetActive(true);
                // Resume and Leave both put the scale back to 1; the stopwatch is stopped and
                // started by its own calls beside it.
                GameTime.Scale = 0;
                StopWatch.Instance?.Pause();
                break;
            case "Resume":
                AudioListener.Pause = false;
                AudioListener.Volume = 0.75f;
                Pausepanel?.SetActive(false);
                StopWatch.Instance?.Unpause();
                GameTime.Scale = 1;
                break;
            case "Restart":
                // A refused claim returns before any state is touched, so a second press changes
                // neither the flags nor the level number.
                if (!BeginLeaving())
                {
                    return;
                }

                Leave();
                HUD?.SetActive(true);
                Checkpoint.isCheckpointReached = false;
                // Current_levelResume sets this when a revive follows a passed checkpoint; a
                // restart is a fresh run, so it is cleared together with the checkpoint flag. The
                // failure count and the used free revive stay as they are, unlike in Home and
                // Next.
                GotAchancel = false;
                isStartGame = true;
                StartRoutine(LoadScene(Scenes.ActiveBuildIndex));
                break;
            case "Home":
                if (!BeginLeaving())
                {
                    return;
                }

                Leave();
                EndWatch();
                // Zero means two more failures pass before TapToPlayScreen offers the skip again,
                // and clearing isReviveVideo makes the next revive free.
                failCount = 0;
                isReviveVideo = false;
                isStartGame = true;
                Checkpoint.isCheckpointReached = false;
                StartRoutine(LoadScene(1));
                break;
            case "Restart_complete":
                if (!BeginLeaving())
                {
                    return;
                }

                Leave();
                GotAchancel = false;
                isStartGame = true;
                Checkpoint.isCheckpointReached = false;
                StartRoutine(LoadScene(2));
                break;
            case "Next":
                if (!BeginLeaving())
                {
                    return;
                }

                failCount = 0;
                isReviveVideo = false;
                Leave();
                GotAchancel = false;
                isStartGame = true;
                Checkpoint.isCheckpointReached = false;
                if (DailyChallenge.IsChallengeRun)
                {
                    isNextDailyChallenege = true;
                    StartRoutine(LoadScene(1));
                }
                else
                {
                    isNextGarage = true;
                    // The scene is chosen before the level number rises. With a LevelCount of 10,
                    // Next on level 9 loads scene 2 and moves to 10, while Next on level 10 loads
                    // scene 1 and moves to 11.
                    StartRoutine(LoadScene(MainManager.currentlevel < LevelCount ? 2 : 1));
                    MainManager.currentlevel += 1;
                }

                break;
            case "levelselection":
                if (!BeginLeaving())
                {
                    return;
                }

                Leave();
                EndWatch();
                bike_engine_sound?.Stop();
                MainManager.keycodeEscape = true;
                isStartGame = true;

                // The next level chosen is another level: it must not start at this one's checkpoint.
                Checkpoint.isCheckpointReached = false;
                StartRoutine(LoadScene(1));
                break;
        }
    }

    /// <summary>Shows a progress value on whichever loading widgets exist.</summary>
    public void UpdateLoadProgress(float value)
    {
        if (FilledImage != null)
        {
            FilledImage.FillAmount = value;
        }

        if (LoadBarSlider != null)
        {
            LoadBarSlider.Value = value;
        }

        if (ProgressText != null)
        {
            ProgressText.Value = string.Format(CultureInfo.InvariantCulture, "{0}%", (value * 100).ToString("F0", CultureInfo.InvariantCulture));
        }
    }

    private void ShowLoadingPanel(bool active, float value)
    {
        Loadingpanel?.SetActive(active);
        UpdateLoadProgress(value);
    }

    /// <summary>
    /// Undoes what a pause leaves behind: these settings are static, so a zero scale would
    /// otherwise last into the load.
    /// </summary>
    private static void Leave()
    {
        AudioListener.Pause = false;
        AudioListener.Volume = 0.75f;
        GameTime.Scale = 1;
    }

    private bool BeginLeaving()
    {
        if (isLeaving)
        {
            return false;
        }

        isLeaving = true;
        return true;
    }

    /// <summary>Loads a scene behind the loading panel, easing the shown progress towards the load's own.</summary>
    private IEnumerator LoadScene(int sceneIndex)
    {
        Loadingpanel?.SetActive(true);
        var load = Scenes.LoadAsync(sceneIndex);
        while (!load.IsDone)
        {
            // Each frame closes a share of the gap to the target: at 0.02 s the share is 0.06. The
            // clamp makes a frame longer than a third of a second land on the target instead of
            // overshooting it.
            var t = Math.Clamp(GameTime.FrameDuration * 3f, 0f, 1f);
            smoothValue += (load.Progress + 0.1f - smoothValue) * t;
            UpdateLoadProgress(smoothValue);
            yield return Wait.NextFrame;
        }
    }
}
