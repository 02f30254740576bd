/*
 * Reduces the active scene, any pending load and the gameplay object's flags to one word for
 * GameLauncher.Report; the checks run in order and the first match decides.
 */
using FlipRider.Engine;
using FlipRider.Game.Gameplay;

namespace FlipRider.Game.Core;

/// <summary>What the player is doing, in the words of the run report.</summary>
public static class RunState
{
    public static string Of(Runtime runtime)
    {
        if (runtime.Scenes.ActiveBuildIndex != BuildIndex.Gameplay)
        {
            return runtime.Scenes.PendingLoad?.BuildIndex == BuildIndex.Gameplay ? "loading" : "menu";
        }

        var game = GamePlay.ins;
        // Tested before the result flags, so a completed or failed level that is being left reads
        // as loading.
        if (game == null || runtime.Scenes.PendingLoad != null || game.IsLeaving || game.Loadingpanel is { ActiveSelf: true })
        {
            return "loading";
        }

        if (game.isComplete)
        {
            return "complete";
        }

        if (game.isLevelFailed)
        {
            return "failed";
        }

        return game.Pausepanel is { ActiveSelf: true } || runtime.Time.Scale == 0 ? "paused" : "riding";
    }
}
