/*
 * Exercises live reloading of a level map on real files, first through LevelFileWatch alone and
 * then inside a running game. Save writes a good, broken or cut-off map to a temporary folder, and
 * Within waits in real time until the watch or the game has reacted. The map must be saved once
 * before the watch or the game is started on it. In the game tests, frames have to be run while
 * waiting, because the reload is taken up as the game runs.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using FlipRider.Engine;
using FlipRider.Engine.Storage;
using FlipRider.Game.Content;
using FlipRider.Game.Core;
using FlipRider.Game.Gameplay;

namespace FlipRider.Game.Tests;

/// <summary>--level-file with --watch: the map read again when saved, shown with its errors when broken.</summary>
public sealed class LevelReloadTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each has its own folder and
    /// Dispose removes it afterwards.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("fliprider-watch-").FullName;

    /// <summary>
    /// The file name also appears in the expected error texts, so the two must change together.
    /// </summary>
    private string MapPath => Path.Combine(folder, "edited.tmj");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static string Level1 => File.ReadAllText(Path.Combine(Repo.Assets, "levels", "level01.tmj"));

    /// <summary>Level 1 with one more crate (a good edit), or with its checkpoint lifted 12.5 m into the air (a broken one).</summary>
    private static string Edited(bool broken)
    {
        var map = JsonNode.Parse(Level1)!;
        var objects = map["layers"]!.AsArray().First(l => (string?)l!["name"] == "objects")!["objects"]!.AsArray();
        if (broken)
        {
            var checkpoint = objects.First(o => (int)o!["id"]! == 8)!;
            // Map y grows downwards, so subtracting lifts the checkpoint. 400 map units are 12.5
            // m, which makes 32 units to the metre.
            checkpoint["y"] = (double)checkpoint["y"]! - 400;
        }
        else
        {
            // A JsonNode can have only one parent, so the crate must be cloned before it is added
            // to the same array.
            var crate = objects.First(o => (int)o!["id"]! == 7)!.DeepClone();
            crate["id"] = 99;
            crate["name"] = "crate 2";
            // 800 units at 32 to the metre sets the copy 25 m further along.
            crate["x"] = (double)crate["x"]! + 800;
            objects.Add(crate);
            // Kept above the highest id in use, which is now 99.
            map["nextobjectid"] = 100;
        }

        return map.ToJsonString();
    }

    /// <summary>A save: the whole text at once, its time moved on so two saves in one tick still differ.</summary>
    private void Save(string text)
    {
        File.WriteAllText(MapPath, text);
        // The first save is stamped 1 second ahead, the second 2 and so on, so each stamp is later
        // than the one before.
        File.SetLastWriteTimeUtc(MapPath, DateTime.UtcNow.AddSeconds(saves++));
    }

    private int saves = 1;

    /// <summary>
    /// Runs step, then done, about every 10 ms until done holds or the time is up, and returns
    /// false on a timeout. A condition may have side effects, as TryTake does, because it is not
    /// called again once it has returned true.
    /// </summary>
    private static bool Within(double seconds, Func<bool> done, Action? step = null)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            step?.Invoke();
            if (done())
            {
                return true;
            }

            Thread.Sleep(10);
        }

        return false;
    }

    [Fact(DisplayName = "The watch reads each complete save: an edit, a broken map, a half-written save, then the complete one")]
    public void WatchReadsSaves()
    {
        Save(Level1);
        using var watch = new LevelFileWatch(MapPath);
        // Three poll periods pass without a change: the file as it stood when the watch was made
        // does not count as a save.
        Thread.Sleep(LevelFileWatch.PollMilliseconds * 3);
        Assert.False(watch.TryTake(out _));

        LevelLoadResult read = null!;
        Save(Edited(broken: false));
        Assert.True(Within(5, () => watch.TryTake(out read)));
        Assert.Contains(read.Level!.Objects, o => o.Name == "crate 2");

        Save(Edited(broken: true));
        Assert.True(Within(5, () => watch.TryTake(out read)));
        // A map that fails its checks gives no level, only errors that name the file and the
        // object.
        Assert.Null(read.Level);
        Assert.Contains(read.Errors, e => e.File == "edited.tmj" && e.Object == "object 8 'checkpoint 1'");

        var whole = Edited(broken: false);
        // Half of the text is not valid JSON. It must come back as an error in the result, not as
        // an exception.
        Save(whole[..(whole.Length / 2)]);
        Assert.True(Within(5, () => watch.TryTake(out read)));
        Assert.Null(read.Level);
        Assert.Contains(read.Errors, e => e.File == "edited.tmj" && e.Problem.Contains("JSON", StringComparison.Ordinal));

        Save(whole);
        Assert.True(Within(5, () => watch.TryTake(out read)));
        Assert.NotNull(read.Level);
        // Four saves followed the creation of the watch, and each was read exactly once.
        Assert.Equal(4, watch.Reads);
    }

    private Runtime Start()
    {
        // Static state outlives a test, so it is cleared before the new runtime is built.
        GameStatics.ResetAll();
        var runtime = new Runtime(new RuntimeOptions { SynchronousSceneLoads = true }) { Store = new MemorySaveStore() };
        GameLauncher.Start(runtime, new GameContent(Repo.Assets, MapPath), new LaunchOptions
        {
            DataDirectory = folder,
            AssetsDirectory = Repo.Assets,
            LevelFile = MapPath,
            Watch = true,
            Headless = true,
        });
        return runtime;
    }

    private static LevelReload Reload => GameObject.Find("LevelErrorCanvas")!.GetComponent<LevelReload>()!;

    /// <summary>
    /// Looked up by name on each use, so after a reload it gives the position of the bike that is
    /// there now.
    /// </summary>
    private static float BikeX => GameObject.Find("Body")!.Transform.Position.X;

    [Fact(DisplayName = "A good save reloads the ride with the bike kept along the course; a broken one shows its errors over the ride until the next good save")]
    public void ReloadKeepsPlaceAndShowsErrors()
    {
        Save(Level1);
        var runtime = Start();
        Assert.True(runtime.RunUntil(() => RunState.Of(runtime) == "riding", 300));
        runtime.Input.SetVirtualButton("Gas", true);
        runtime.RunFrames(240);
        var before = BikeX;
        // The bike must be well away from the start, or a reload that put it back there could pass
        // for one that kept its place.
        Assert.True(before > 10, $"the bike only got to {before} m");

        Save(Edited(broken: false));
        // One frame runs per pass, giving the game the chance to notice the save.
        Assert.True(Within(5, () => Reload.Reloads == 1, () => runtime.RunFrames(1)));
        runtime.RunFrames(2);
        Assert.NotNull(GameObject.Find("crate 2"));
        // Gas is still held during the reload, so more room is allowed ahead than behind.
        Assert.InRange(BikeX, before - 3, before + 12);
        Assert.False(GameObject.Find("LevelErrors") is { ActiveSelf: true });
        runtime.Input.SetVirtualButton("Gas", false);
        Assert.True(runtime.RunUntil(() => RunState.Of(runtime) == "riding", 300));

        Save(Edited(broken: true));
        Assert.True(Within(5, () => Reload.Errors.Count > 0, () => runtime.RunFrames(1)));
        Assert.True(GameObject.Find("LevelErrors") is { ActiveSelf: true });
        Assert.Contains("edited.tmj: object 8 'checkpoint 1': Checkpoint is not above ground", GameObject.Find("Details")!.GetComponent<Engine.Ui.Text>()!.Value, StringComparison.Ordinal);
        // A broken save leaves the ride's scene in place and does not count as a reload.
        Assert.Equal(BuildIndex.Gameplay, runtime.Scenes.ActiveBuildIndex);
        Assert.Equal(1, Reload.Reloads);

        Save(Edited(broken: false));
        Assert.True(Within(5, () => Reload.Reloads == 2, () => runtime.RunFrames(1)));
        runtime.RunFrames(2);
        Assert.Empty(Reload.Errors);
        Assert.Null(GameObject.Find("LevelErrors"));
    }

    [Fact(DisplayName = "A map broken from the start waits under its errors instead of quitting, and the first good save starts the ride")]
    public void BrokenAtStartWaits()
    {
        Save(Edited(broken: true));
        var runtime = Start();
        runtime.RunFrames(3);
        // With no usable map there is no ride to lay the errors over, so the game stays in the
        // wait scene.
        Assert.Equal(LevelReload.WaitScene, runtime.Scenes.ActiveBuildIndex);
        Assert.True(GameObject.Find("LevelErrors") is { ActiveSelf: true });

        Save(Level1);
        // The good save alone must lead from the wait scene into the ride, with no restart of the
        // runtime.
        Assert.True(Within(5, () => runtime.Scenes.ActiveBuildIndex == BuildIndex.Gameplay, () => runtime.RunFrames(1)));
        Assert.True(runtime.RunUntil(() => RunState.Of(runtime) == "riding", 300));
        Assert.Null(GameObject.Find("LevelErrors"));
    }
}
