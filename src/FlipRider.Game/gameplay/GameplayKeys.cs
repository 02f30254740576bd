using FlipRider.Engine;
using FlipRider.Engine.Input;

namespace FlipRider.Game.Gameplay;

/// <summary>Keyboard shortcuts of the gameplay scene: Escape or P pauses and resumes.</summary>
public sealed class GameplayKeys : Component
{
    public GamePlay? game;

    protected override void OnFrameStep()
    {
        if (game == null || game.IsLeaving || game.isComplete || game.isLevelFailed)
        {
            return;
        }

        if (Controls.GetKeyDown(Key.Escape) || Controls.GetKeyDown(Key.P))
        {
            var paused = game.Pausepanel is { ActiveSelf: true };
            if (!paused && game.Loadingpanel is { ActiveSelf: true })
            {
                return;
            }

            game.buttonsArgs(paused ? "Resume" : "Pause");
        }
    }
}
