/*
 * Records the chosen level in MainManager's static field, then loads the gameplay scene in a
 * routine behind the optional loading panel.
 */
using System.Collections;
using FlipRider.Engine;
using FlipRider.Game.Core;

namespace FlipRider.Game.Menu;

/// <summary>Starts a level from the plain level list: one press, one load.</summary>
public sealed class LevelListMenu : Component
{
    public GameObject? loadingPanel;
    /// <summary>
    /// Set by the first press and never cleared, so each instance starts at most one load.
    /// </summary>
    private bool loading;

    public void StartLevel(int number)
    {
        if (loading)
        {
            return;
        }

        loading = true;
        // 1-based; being static, it outlives this menu's scene.
        MainManager.currentlevel = number;
        loadingPanel?.SetActive(true);
        StartRoutine(Load());
    }

    protected override void OnStart() => Log.DebugEnabled = false;

    private IEnumerator Load()
    {
        var load = Scenes.LoadAsync(BuildIndex.Gameplay);
        while (!load.IsDone)
        {
            yield return Wait.NextFrame;
        }
    }
}
