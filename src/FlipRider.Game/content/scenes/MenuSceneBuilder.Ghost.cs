using System.Numerics;
using FlipRider.Engine;
using FlipRider.Game.Gameplay;
using FlipRider.Game.Menu;

namespace FlipRider.Game.Content.Scenes;

/// <summary>Watching a finished level's best ride from level selection, and the ghost's settings switch.</summary>
public sealed partial class MenuSceneBuilder
{
    /// <summary>A small button over the slot's top right corner, over the level button so it takes the pointer first.</summary>
    private static void BuildReplayButton(GameObject slot, MainManager menu, int index)
    {
        var number = index + 1;
        var replay = Wide(slot, "ReplayButton" + number, "button_blue", UiKit.Centre, new Vector2(42, 72), new Vector2(92, 34), () => RideWatch.FromLevelSelection(menu, number), "levels.replay", 20);
        var shown = slot.AddComponent<LevelReplayButton>();
        shown.button = replay.GameObject;
        shown.levelIndex = index;
        replay.GameObject.SetActive(false);
    }

    private static void BuildGhostSwitch(GameObject panel, GameObject box)
    {
        var ghost = panel.AddComponent<GhostSwitch>();
        var button = Wide(box, "GhostButton", "button_blue", UiKit.BottomCentre, new Vector2(275, 22), new Vector2(250, 68), ghost.Toggle, "settings.ghost", 28);
        UiKit.CaptionBesideIcon(button, 44, margin: 6);
        ghost.tick = UiKit.Picture(button.GameObject, "Tick", Art.Ui("check", 40), new Vector2(1, 0.5f), new Vector2(-8, 2), new Vector2(40, 40)).GameObject;
    }
}
