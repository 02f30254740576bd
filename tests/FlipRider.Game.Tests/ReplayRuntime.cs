using FlipRider.Engine;
using FlipRider.Engine.Storage;
using FlipRider.Game.Content;
using FlipRider.Game.Core;
using FlipRider.Game.Gameplay;

namespace FlipRider.Game.Tests;

/// <summary>A headless test runtime replaying a ride, as `--replay` starts one.</summary>
internal static class ReplayRuntime
{
    public static Runtime Start(GameContent content, RideFile ride)
    {
        GameStatics.ResetAll();
        var runtime = new Runtime(new RuntimeOptions { SynchronousSceneLoads = true }) { Store = new MemorySaveStore() };
        GameLauncher.Start(runtime, content, new LaunchOptions
        {
            DataDirectory = Path.GetTempPath(),
            AssetsDirectory = Repo.Assets,
            Headless = true,
            Replay = ride,
        });
        return runtime;
    }

    /// <summary>The ride's level loaded again from its start: one at the checkpoint the last ride passed would not replay.</summary>
    public static void LoadAgain(Runtime runtime)
    {
        RideTape.RideDone = false;
        Checkpoint.isCheckpointReached = false;
        runtime.Scenes.LoadNow(BuildIndex.Gameplay);
    }
}
