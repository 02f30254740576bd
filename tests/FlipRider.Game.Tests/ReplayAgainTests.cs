/*
 * Replays one ride twice in the same runtime and requires both runs to end on the step and bike
 * state stored in the ride file. The first run comes from launching the game with the ride, the
 * second from loading the gameplay scene again without resetting the statics in between.
 * RideToTheEnd drives either run frame by frame and returns the launcher's report.
 */
using FlipRider.Engine;
using FlipRider.Engine.Storage;
using FlipRider.Game.Content;
using FlipRider.Game.Core;
using FlipRider.Game.Gameplay;

namespace FlipRider.Game.Tests;

/// <summary>A ride replayed again in the same run rides as it did in a fresh one: nothing of an earlier load reaches the simulation.</summary>
public sealed class ReplayAgainTests
{
    private static readonly Lazy<GameContent> Content = new(() => new GameContent(Repo.Assets));

    [Theory(DisplayName = "A checked-in ride replayed a second time in the same run finishes on the same step with the same bike state")]
    [InlineData("level16.ride")]
    [InlineData("level22.ride")]
    [InlineData("level30.ride")]
    public void SecondReplayIsTheFirst(string file)
    {
        var ride = RideFile.Load(Path.Combine(Repo.Assets, "rides", file));
        // Clears what earlier tests left in static state, so the first ride is a fresh one.
        GameStatics.ResetAll();
        var runtime = new Runtime(new RuntimeOptions { SynchronousSceneLoads = true }) { Store = new MemorySaveStore() };
        GameLauncher.Start(runtime, Content.Value, new LaunchOptions
        {
            DataDirectory = Path.GetTempPath(),
            AssetsDirectory = Repo.Assets,
            Headless = true,
            Replay = ride,
        });
        var first = RideToTheEnd(runtime, ride);

        // Left true by the first ride, this flag would end the second loop before its first frame.
        RideTape.RideDone = false;
        // A checkpoint passed in the first ride would otherwise make the reload begin there and
        // not at the level's start.
        Checkpoint.isCheckpointReached = false;
        runtime.Scenes.LoadNow(BuildIndex.Gameplay);
        var again = RideToTheEnd(runtime, ride);
        runtime.Shutdown();

        Assert.Equal("complete", first["state"]);
        Assert.Equal("complete", again["state"]);
        Assert.Equal(ride.FinishStep, first["finishStep"]);
        Assert.Equal(ride.FinishState, first["finishState"]);
        Assert.Equal(ride.FinishStep, again["finishStep"]);
        Assert.Equal(ride.FinishState, again["finishState"]);
    }

    private static IReadOnlyDictionary<string, object?> RideToTheEnd(Runtime runtime, RideFile ride)
    {
        var limit = ride.Controls.Length / 2 + 600;
        for (var frame = 0; frame < limit && !RideTape.RideDone; frame++)
        {
            runtime.Frame(1.0 / 60);
        }

        Assert.True(RideTape.RideDone, "the replay never ended");
        return GameLauncher.Report(runtime);
    }
}
