using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Rendering;
using FlipRider.Game.Menu;

namespace FlipRider.Game.Content.Scenes;

/// <summary>
/// The game's name over its art for a few seconds; no progress is shown. While it shows, the levels
/// are read on a worker, so the menu that follows (which needs their count) is ready at once.
/// </summary>
public sealed class SplashSceneBuilder(GameContent? content = null) : ISceneBuilder
{
    public string Name => "Splash";

    public object? Prepare(IProgress<float> progress, CancellationToken cancel) => null;

    public void Build(Scene scene, object? prepared)
    {
        if (content != null)
        {
            Task.Run(() => content.Levels);
        }

        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.BackgroundColor = Color.FromHex("#1b2a4a");
        var canvas = UiKit.Canvas("SplashCanvas", 0);
        UiKit.Picture(canvas, "Sky", Art.Background("other", "sky", 1280, 720), UiKit.Centre, Vector2.Zero, new Vector2(1280, 720));
        UiKit.Picture(canvas, "Hills", Art.Background("other", "far", 1280, 720), UiKit.Centre, Vector2.Zero, new Vector2(1280, 720));
        UiKit.Picture(canvas, "Title", Art.UiSized("title", 900, 270), UiKit.Centre, new Vector2(0, 40), new Vector2(900, 270));
        new GameObject("Splash").AddComponent<SplashScreen>();
    }
}
