using System.Collections;
using FlipRider.Engine;
using FlipRider.Game.Core;

namespace FlipRider.Game.Menu;

/// <summary>Shows the splash for a while, then loads the menu. No progress is shown.</summary>
public sealed class SplashScreen : Component
{
    /// <summary>Seconds of scaled time before the menu is loaded.</summary>
    public float sceneDelay = 3f;

    protected override void OnStart() => StartRoutine(LoadYourAsyncScene());

    private IEnumerator LoadYourAsyncScene()
    {
        yield return Wait.Seconds(sceneDelay);
        var load = Scenes.LoadAsync(BuildIndex.Menu);
        while (!load.IsDone)
        {
            yield return Wait.NextFrame;
        }
    }
}
