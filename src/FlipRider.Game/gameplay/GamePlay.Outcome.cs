using System.Collections;
using FlipRider.Engine;
using FlipRider.Game.Analytics;
using FlipRider.Game.Bike;
using FlipRider.Game.Menu;

namespace FlipRider.Game.Gameplay;

/// <summary>The two ends of a ride: the finish (level complete) and the crash (level failed).</summary>
public sealed partial class GamePlay
{
    /// <summary>Ends the run at the finish; acts once per load. The rewards come with the complete panel.</summary>
    public void levelComplete()
    {
        if (!levelCompleteCheck)
        {
            return;
        }

        isComplete = true;
        levelCompleteCheck = false;
        HUD?.SetActive(false);
        bike_engine_sound?.Stop();
        engine_idlesound?.Stop();
        StopWatch.Instance?.Pause();
        StartRoutine(levelCompleteInvoked());
    }

    /// <summary>Ends the run at a crash; acts once per load and never after completion.</summary>
    public void levelFailed()
    {
        if (!levelFailCount || isComplete)
        {
            return;
        }

        levelFailCount = false;
        isLevelFailed = true;
        Bike_Controller.Instance?.SetBikeColor(0.5f);

        // A crash after the finish line still darkens the bike, but the finish stands.
        if (Bike_Body_script.Instance is { islevelComplete: true })
        {
            return;
        }

        bike_engine_sound?.Stop();
        engine_idlesound?.Stop();
        minimap?.SaveBikeStartPos();
        minimap?.DisableMinimap();
        tapToPlay?.SetActive(true);
        Analytics_Manager.Instance?.LevelFail_Analytics(MainManager.currentlevel);
    }

    private IEnumerator levelCompleteInvoked()
    {
        yield return Wait.Seconds(0);
        if (levelComp)
        {
            levelComp = false;
            if (minimap != null)
            {
                minimap.Enabled = false;
            }

            StartRoutine(ShowExitPanel());
        }
    }

    private IEnumerator ShowExitPanel()
    {
        yield return Wait.Seconds(2);
        Bikes?.SetActive(false);
        levelCompletpanel?.SetActive(true);
        PlayAudio(0);
        Analytics_Manager.Instance?.LevelComplete_Analytics(MainManager.currentlevel);
    }
}
