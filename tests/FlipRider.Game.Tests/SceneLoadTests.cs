using FlipRider.Engine;
using FlipRider.Engine.Physics;
using FlipRider.Game.Analytics;
using FlipRider.Game.Audio;
using FlipRider.Game.Core;
using FlipRider.Game.Gameplay;

namespace FlipRider.Game.Tests;

public class SceneLoadTests
{
    private static GamePlay Game => GamePlay.ins ?? throw new InvalidOperationException("No gameplay controller.");

    /// <summary>Presses a leaving button and runs frames until the new controller has started and ridden a moment.</summary>
    private static void Reload(GameFixture game, Action press)
    {
        var old = Game;
        press();
        Assert.True(game.Runtime.RunUntil(() => GamePlay.ins != null && GamePlay.ins != old, 10, GameFixture.Frame), "the scene did not load again");
        game.Frames(3);
    }

    [Fact(DisplayName = "Two hundred restarts, from the pause panel and from the complete panel, leave what the runtime holds where it was")]
    public void RestartsLeaveNothingBehind()
    {
        var game = GameFixture.Start(level: 2);
        game.Frames(3);

        // The analytics manager's start-up wait is a routine of the survivors: let it end first.
        Assert.True(game.Runtime.RunUntil(() => Analytics_Manager.Instance!.State == AnalyticsState.Ready));
        RuntimeDiagnostics? settled = null;
        var languageListeners = 0;
        for (var load = 1; load <= 200; load++)
        {
            if (load % 2 == 0)
            {
                Reload(game, () =>
                {
                    Game.buttonsArgs("Pause");
                    Game.buttonsArgs("Restart");
                });
            }
            else
            {
                Reload(game, () =>
                {
                    Game.levelComplete();
                    Game.buttonsArgs("Restart_complete");
                });
            }

            // The first loads may still fill lazily made registries (a named control, a pooled effect).
            if (load == 4)
            {
                settled = game.Runtime.Diagnostics();
                languageListeners = LocalizationManager.ListenerCount;
            }
        }

        var now = game.Runtime.Diagnostics();
        Assert.Equal(settled, now);
        Assert.Equal(languageListeners, LocalizationManager.ListenerCount);

        // Every rigid body the world steps belongs to a live component of this scene or the survivors.
        Assert.All(((PhysicsWorld)game.Runtime.Physics!).Bodies, b => Assert.False(b.IsDestroyed, $"the body of {b.GameObject.Name} outlived its scene"));
    }

    [Theory(DisplayName = "The gameplay scene builds the ridden level and bike only; the other children are empty, inactive placeholders")]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    [InlineData(4, 1)]
    [InlineData(2, 16)]
    public void OnlyTheRiddenLevelAndBike(int level, int storedBike)
    {
        var game = GameFixture.Start(level: level, saved: new Dictionary<string, int> { [PlayerPrefsManager.LastSelectedBikeKey] = storedBike });
        game.Frames(1);
        var bike = storedBike < Content.Scenes.GameplaySceneBuilder.Bikes.Length ? storedBike : 0;
        AssertOnlyBuilt(Game.Levels_gameobj!, level - 1);
        AssertOnlyBuilt(Game.Bikes!, bike);
        Assert.Same(Game.Bikes!.Transform.GetChild(bike).GameObject, Game.ActiveBike);

        // No disabled leftovers: every body the world holds is in the ride, or a broken prop's piece
        // waiting, switched off, for its break.
        var world = (PhysicsWorld)game.Runtime.Physics!;
        Assert.NotEmpty(world.Bodies);
        static bool Waiting(RigidBody b) => b.Transform.Parent is { GameObject.ActiveSelf: false } root && root.Parent is { } level
            && Enumerable.Range(0, level.ChildCount).Any(i => level.GetChild(i).GameObject.GetComponent<shaterObjects>()?.pieces == root.GameObject);
        Assert.All(world.Bodies, b => Assert.True(b.GameObject.ActiveInHierarchy || Waiting(b), $"{b.GameObject.Name} is a disabled leftover"));
        Assert.Equal(world.Bodies.Count(b => !b.GameObject.ActiveInHierarchy), game.Runtime.Diagnostics().DisabledSimulationBodies);
    }

    [Fact(DisplayName = "The next level is built on the next load, and a stale level number builds the nearest level and is kept as asked")]
    public void ChosenLevelFollowsTheLoads()
    {
        var game = GameFixture.Start(level: 1);
        game.Frames(3);
        Reload(game, () =>
        {
            Game.levelComplete();
            Game.buttonsArgs("Next");
        });
        AssertOnlyBuilt(Game.Levels_gameobj!, 1);

        var count = Game.Levels_gameobj!.Transform.ChildCount;
        Menu.MainManager.currentlevel = count + 5;
        Reload(game, () => Game.buttonsArgs("Restart_complete"));
        AssertOnlyBuilt(Game.Levels_gameobj!, count - 1);

        // Only the load is clamped; the number asked for stays, so records never go to another level's keys.
        Assert.Equal(count + 5, Menu.MainManager.currentlevel);
    }

    private static void AssertOnlyBuilt(GameObject container, int built)
    {
        for (var i = 0; i < container.Transform.ChildCount; i++)
        {
            var child = container.Transform.GetChild(i).GameObject;
            if (i == built)
            {
                Assert.True(child.ActiveSelf, $"{child.Name} is not active");
                Assert.True(child.Transform.ChildCount > 0, $"{child.Name} was not built");
            }
            else
            {
                Assert.False(child.ActiveSelf, $"{child.Name} is active");
                Assert.Equal(0, child.Transform.ChildCount);
                Assert.Empty(child.Components);
            }
        }
    }
}
