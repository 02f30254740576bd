/*
 * Drives the crash, pause, complete and no-video panels with simulated key presses, checking which
 * button holds the focus and what pressing it does. Each test starts level 1 through GameFixture,
 * opens a panel by riding, by key or by calling the controller, and then alternates Key with
 * checks of Focused. The controller is read through Game on each use, because a revive or a
 * restart replaces it and its buttons. Where the focus is still hidden, the first key only shows
 * it, which is why some sequences hold one key more than the moves they make.
 */
using FlipRider.Engine;
using FlipRider.Engine.Input;
using FlipRider.Engine.Ui;
using FlipRider.Game.Content;
using FlipRider.Game.Core;
using FlipRider.Game.Gameplay;
using FlipRider.Game.Menu;

namespace FlipRider.Game.Tests;

/// <summary>The gameplay panels by keyboard and gamepad keys alone, through the same focus navigation as the menu.</summary>
public class PanelKeysTests
{
    private static GamePlay Game => GamePlay.ins ?? throw new InvalidOperationException("No gameplay controller.");

    private static Button? Focused(GameFixture game) => game.Runtime.Ui.FocusedButton;

    private static void Key(GameFixture game, Key key) => MenuScreen.Key(game, key);

    private static Button Named(GameObject panel, string name) =>
        FindBelow(panel, name)?.GetComponent<Button>() ?? throw new InvalidOperationException($"No {name} under {panel.Name}.");

    /// <summary>
    /// Searches depth first and tests the object itself before its children, so the first match in
    /// child order wins. Active state is not looked at, and null means that the name is nowhere in
    /// the subtree.
    /// </summary>
    private static GameObject? FindBelow(GameObject obj, string name)
    {
        if (obj.Name == name)
        {
            return obj;
        }

        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            if (FindBelow(obj.Transform.GetChild(i).GameObject, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Rides level 1 into a loop-over crash (throttle, then leaning back), the arrows tried on the way.</summary>
    private static void CrashByLoopingOver(GameFixture game)
    {
        var input = game.Runtime.Input;
        // The buttons are pressed only once the run is in its riding state, since the throttle is
        // meant to act on a ride that has begun.
        Assert.True(game.Runtime.RunUntil(() => RunState.Of(game.Runtime) == "riding", 300));
        input.SetVirtualButton("Gas", true);
        game.Seconds(1.3);

        // While riding the arrows are riding controls: no focus is shown and no button is pressed.
        Key(game, Engine.Input.Key.DownArrow);
        Key(game, Engine.Input.Key.Enter);
        Assert.Null(Focused(game));
        Assert.False(Game.Pausepanel!.ActiveSelf);

        input.SetVirtualButton("LeanBack", true);
        // Leaning back under throttle tips the bike over; the wait gives up after 600 frames and
        // fails with the message.
        Assert.True(game.Runtime.RunUntil(() => Game.isLevelFailed, 60 * 10), "the rider never crashed");
        // Both buttons are released so that they do not carry over into the ride after a revive or
        // restart.
        input.SetVirtualButton("Gas", false);
        input.SetVirtualButton("LeanBack", false);
        game.Seconds(0.5);
    }

    [Fact(DisplayName = "After a crash the keys alone revive, then restart, then go home")]
    public void CrashPanelByKeys()
    {
        var game = GameFixture.Start(level: 1);
        CrashByLoopingOver(game);
        var revive = Game.failReviveButton!.GetComponent<Button>()!;

        // The first Enter only shows the focus on the main button; the second presses it.
        Key(game, Engine.Input.Key.Enter);
        Assert.Same(revive, Focused(game));
        Assert.True(Game.tapToPlay!.ActiveSelf);
        // The old controller is kept for comparison: a new instance in the riding state proves
        // that the ride was set up again and not merely continued.
        var before = GamePlay.ins;
        Key(game, Engine.Input.Key.Enter);
        Assert.True(game.Runtime.RunUntil(() => GamePlay.ins != before && RunState.Of(game.Runtime) == "riding", 300));
        Assert.Null(Focused(game));

        CrashByLoopingOver(game);
        Key(game, Engine.Input.Key.DownArrow);
        // The button is fetched again because the revive made a new controller; the one held in
        // the variable above belongs to the old one. This first arrow only shows the focus, and
        // the next one moves it.
        Assert.Same(Game.failReviveButton!.GetComponent<Button>(), Focused(game));
        Key(game, Engine.Input.Key.DownArrow);
        Assert.Equal("HomeButton", Focused(game)!.GameObject.Name);
        Key(game, Engine.Input.Key.LeftArrow);
        Assert.Equal("RestartButton", Focused(game)!.GameObject.Name);
        before = GamePlay.ins;
        Key(game, Engine.Input.Key.Enter);
        Assert.True(game.Runtime.RunUntil(() => GamePlay.ins != before && RunState.Of(game.Runtime) == "riding", 300));

        // The third crash offers the skip between the revive and the leave buttons.
        CrashByLoopingOver(game);
        Key(game, Engine.Input.Key.DownArrow);
        Key(game, Engine.Input.Key.DownArrow);
        Assert.Equal("SkipButton", Focused(game)!.GameObject.Name);
        Key(game, Engine.Input.Key.DownArrow);
        Assert.Equal("HomeButton", Focused(game)!.GameObject.Name);
        Key(game, Engine.Input.Key.Enter);
        Assert.True(game.Runtime.RunUntil(() => game.Runtime.Scenes.ActiveBuildIndex == BuildIndex.Menu, 300));
    }

    [Fact(DisplayName = "Paused by Escape, the arrows walk the pause panel, Enter toggles music in place, Enter on resume rides on, P pauses and resumes")]
    public void PausePanelByKeys()
    {
        var game = GameFixture.Start(level: 1);
        game.Seconds(1.2);
        Key(game, Engine.Input.Key.Escape);
        Assert.True(Game.Pausepanel!.ActiveSelf);
        // The time scale is 0 from here until the resume, so the key steps below also show that
        // focus navigation works while game time stands still.
        Assert.Equal(0, GameTime.Scale);

        // The first arrow shows the focus on the resume button without moving it; the second moves
        // it to restart.
        Key(game, Engine.Input.Key.RightArrow);
        Assert.Equal("ResumeButton", Focused(game)!.GameObject.Name);
        Key(game, Engine.Input.Key.RightArrow);
        Assert.Equal("RestartButton", Focused(game)!.GameObject.Name);
        Key(game, Engine.Input.Key.DownArrow);
        var music = Focused(game)!;
        Assert.Equal("MusicButton", music.GameObject.Name);
        // A changed sprite is the sign that the music was toggled, and the focus must stay on the
        // same button afterwards.
        var sprite = Game.musicImage!.Sprite;
        Key(game, Engine.Input.Key.Enter);
        Assert.NotEqual(sprite, Game.musicImage!.Sprite);
        Assert.Same(music, Focused(game));
        Key(game, Engine.Input.Key.UpArrow);
        Key(game, Engine.Input.Key.LeftArrow);
        Assert.Equal("ResumeButton", Focused(game)!.GameObject.Name);
        Key(game, Engine.Input.Key.Enter);
        Assert.False(Game.Pausepanel.ActiveSelf);
        Assert.Equal(1, GameTime.Scale);
        Assert.Null(Focused(game));

        // Once the keys were used, the next pause shows the focus at once; P resumes as Escape does.
        Key(game, Engine.Input.Key.P);
        Assert.True(Game.Pausepanel.ActiveSelf);
        Assert.Equal("ResumeButton", Focused(game)!.GameObject.Name);
        Key(game, Engine.Input.Key.P);
        Assert.False(Game.Pausepanel.ActiveSelf);
        Assert.Equal("riding", RunState.Of(game.Runtime));
    }

    [Fact(DisplayName = "On the complete panel the bike offer goes first (Escape is later), then down to 'no thanks' and Enter rides the next level")]
    public void CompletePanelByKeys()
    {
        var game = GameFixture.Start(level: 1, saved: new Dictionary<string, int> { ["levels"] = 1 });
        game.Seconds(1.2);
        Game.levelComplete();
        // The test switches the offer on itself, so the result does not hang on whether this level
        // would bring one.
        Game.levelBikeRewardPanel!.SetActive(true);
        game.Seconds(4.5);
        Assert.True(Game.levelCompletpanel!.ActiveSelf);

        Key(game, Engine.Input.Key.Enter);
        // Comparing parents shows that the focus is on a button beside the close button, inside
        // the offer, without fixing which one.
        Assert.Same(Named(Game.levelBikeRewardPanel, "CloseRewardButton").GameObject.Transform.Parent, Focused(game)!.GameObject.Transform.Parent);
        // Escape closes only the offer; the focus then falls to the main button of the panel
        // beneath it.
        Key(game, Engine.Input.Key.Escape);
        Assert.False(Game.levelBikeRewardPanel.ActiveSelf);
        Assert.Same(Game.nextButton!.GetComponent<Button>(), Focused(game));

        Key(game, Engine.Input.Key.DownArrow);
        Assert.Same(Game.tapToContinue!.GetComponent<Button>(), Focused(game));
        Key(game, Engine.Input.Key.Enter);
        Assert.True(game.Runtime.RunUntil(() => MainManager.currentlevel == 2 && RunState.Of(game.Runtime) == "riding", 600));
        // Levels are children in order, so level 2 is the child at index 1.
        Assert.True(Game.Levels_gameobj!.Transform.GetChild(1).GameObject.ActiveSelf);
    }

    [Fact(DisplayName = "The no-video popup over the crash panel takes the focus; closing it by Enter puts the focus back on the revive that asked")]
    public void PopupGivesFocusBack()
    {
        var game = GameFixture.Start(level: 1);
        game.Seconds(1.2);
        // Set before the failure so that the revive button on the crash panel is the one that asks
        // for a video.
        GamePlay.isReviveVideo = true;
        Game.levelFailed();
        game.Frames(2);
        var revive = Game.failReviveButton!.GetComponent<Button>()!;
        Key(game, Engine.Input.Key.DownArrow);
        Assert.Same(revive, Focused(game));

        // The video revive asks the gateway, which answers that there is no video.
        Key(game, Engine.Input.Key.Enter);
        // The test raises the popup by a direct call, in place of waiting for an answer.
        Game.AdNotAvailablePopUp();
        game.Frames(1);
        var ok = Named(Game.adNotAvailablePopUp!, "OkButton");
        Assert.Same(ok, Focused(game));
        Key(game, Engine.Input.Key.Enter);
        Assert.False(Game.adNotAvailablePopUp!.ActiveSelf);
        Assert.Same(revive, Focused(game));
        // Closing the popup must not revive the rider: the run still counts as failed.
        Assert.Equal("failed", RunState.Of(game.Runtime));
    }
}
