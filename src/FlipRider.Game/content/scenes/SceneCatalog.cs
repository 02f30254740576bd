/*
 * Ties each build index to its scene's builder; all three share one GameContent, so the levels the
 * splash starts reading are those the menu counts.
 */
using FlipRider.Engine;
using FlipRider.Game.Core;

namespace FlipRider.Game.Content.Scenes;

/// <summary>The three scenes by build index.</summary>
public static class SceneCatalog
{
    public static void Register(Runtime runtime, GameContent content)
    {
        runtime.Scenes.Register(BuildIndex.Splash, new SplashSceneBuilder(content));
        runtime.Scenes.Register(BuildIndex.Menu, new MenuSceneBuilder(content));
        runtime.Scenes.Register(BuildIndex.Gameplay, new GameplaySceneBuilder(content));
    }
}
