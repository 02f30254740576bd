/*
 * Builds the fallback-free menu scene in code: a camera, one manager object carrying LevelListMenu
 * and MainManager, and a canvas with a grid of level buttons. Prepare returns the level content,
 * but Build reads the list from the content object itself and does not use its argument. A click
 * goes to LevelListMenu.StartLevel with a number counted from 1, while MainManager receives one
 * hidden lock overlay per level, in level order.
 */
using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Rendering;
using FlipRider.Engine.Ui;
using FlipRider.Game.Menu;

namespace FlipRider.Game.Content.Scenes;

/// <summary>
/// A plain menu: the game's name and one button per level. Every level can be started from it;
/// the lock overlays only tell the level count to the gameplay scene.
/// </summary>
public sealed class LevelListSceneBuilder(GameContent content) : ISceneBuilder
{
    public string Name => "Menu";

    public object? Prepare(IProgress<float> progress, CancellationToken cancel) => content.Levels;

    public void Build(Scene scene, object? prepared)
    {
        var levels = content.Levels.Levels;
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.BackgroundColor = Color.FromHex("#1b2a4a");
        var managerObj = new GameObject("MainManager");
        var manager = managerObj.AddComponent<LevelListMenu>();
        var main = managerObj.AddComponent<MainManager>();

        var canvas = UiKit.Canvas("MenuCanvas", 0);
        UiKit.Picture(canvas, "Sky", Art.Background("other", "sky", 1280, 720), UiKit.Centre, Vector2.Zero, new Vector2(1280, 720));
        UiKit.Picture(canvas, "Title", Art.UiSized("title", 640, 192), UiKit.TopCentre, new Vector2(0, -20), new Vector2(640, 192));
        UiKit.Label(canvas, "Choose", "Choose a level", 40, UiKit.TopCentre, new Vector2(0, -220), new Vector2(600, 60));
        const int columns = 5;
        for (var i = 0; i < levels.Count; i++)
        {
            // Declared inside the loop, so each click handler captures its own number. Capturing i
            // instead would share one variable, and every button would see its final value.
            var number = i + 1;
            var col = i % columns;
            var row = i / columns;
            // Five columns centred on x = 0, with rows running downwards: level 7 has i = 6, so
            // column 1, row 1, and lands at (-170, -210).
            var position = new Vector2((col - (columns - 1) / 2f) * 170, -40 - row * 170);
            var button = UiKit.Button(canvas, $"Level{number}", Art.Ui("level_button", 140), UiKit.Centre, position, new Vector2(140, 140), () => manager.StartLevel(number), number.ToString(System.Globalization.CultureInfo.InvariantCulture), 56);
            UiKit.Label(button.GameObject, "Name", levels[i].Name, 20, UiKit.BottomCentre, new Vector2(0, -30), new Vector2(170, 30));
            var lockOverlay = UiKit.Stretched(button.GameObject, "Lock");
            lockOverlay.SetActive(false);
            main.levelLock.Add(lockOverlay);
        }

        if (levels.Count == 0)
        {
            UiKit.Label(canvas, "NoLevels", "No level could be loaded. See the log for the reason.", 32, UiKit.Centre, Vector2.Zero, new Vector2(1100, 60));
        }

        // Created after the buttons, so that it lies over them once it is shown.
        var loading = UiKit.Panel(canvas, "LoadingPanel", Palette.Loading);
        UiKit.Label(loading, "Text", "Loading...", 48, UiKit.Centre, Vector2.Zero, new Vector2(600, 80));
        loading.SetActive(false);
        manager.loadingPanel = loading;
    }
}
