using FlipRider.Engine;
using FlipRider.Engine.Input;
using FlipRider.Game.Core;

namespace FlipRider.Game.Gameplay;

/// <summary>
/// Keyboard shortcuts of the gameplay scene: the bound pause control pauses and resumes, and Escape (the
/// pad's B and Start) resumes too, as the way back. A gamepad unplugged mid-ride pauses the ride; the
/// keyboard goes on working. The panels' buttons are reached by the canvas's focus navigator while
/// <see cref="PanelOpen"/> holds.
/// </summary>
public sealed class GameplayKeys : Component
{
    public GamePlay? game;

    protected override void OnFrameStep()
    {
        if (game == null || game.IsLeaving || game.isComplete || game.isLevelFailed || game.adNotAvailablePopUp is { ActiveSelf: true })
        {
            return;
        }

        var paused = game.Pausepanel is { ActiveSelf: true };
        var toggle = Controls.GetButtonDown(ControlBindings.Pause) || (paused && Controls.GetKeyDown(Key.Escape));
        var padLost = !paused && Runtime.Current.Input.PadDisconnected;
        if (!toggle && !padLost)
        {
            return;
        }

        if (!paused && game.Loadingpanel is { ActiveSelf: true })
        {
            return;
        }

        game.buttonsArgs(paused ? "Resume" : "Pause");
    }

    /// <summary>A panel with buttons is up and no load is under way: the keys navigate its buttons.</summary>
    public static bool PanelOpen(GamePlay game)
    {
        if (game.IsLeaving || game.Loadingpanel is { ActiveInHierarchy: true })
        {
            return false;
        }

        return game.Pausepanel is { ActiveInHierarchy: true }
            || game.tapToPlay is { ActiveInHierarchy: true }
            || game.levelCompletpanel is { ActiveInHierarchy: true }
            || game.levelBikeRewardPanel is { ActiveInHierarchy: true }
            || game.adNotAvailablePopUp is { ActiveInHierarchy: true };
    }
}
