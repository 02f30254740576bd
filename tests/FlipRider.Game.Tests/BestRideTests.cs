/*
 * Rides level 4 headless by feeding recorded controls to the game one physics step at a time, then
 * checks the saved best ride, the record, the ghost, the split times and the replay. `BestText`
 * makes one real best-ride file; tests edit its text and put it in a temporary folder with
 * `WriteBest` before `StartLevel`, so that the level finds it on loading. `Ride` starts the level,
 * steps frames with a `ControlsHost` until the run ends, and flushes the best ride to disk. The
 * game's state is held in statics such as `GamePlay.ins`, `RideTape.Instance` and
 * `BestRides.Current`, so each start resets them and results must be read before the next one.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using FlipRider.Engine;
using FlipRider.Engine.Input;
using FlipRider.Engine.Storage;
using FlipRider.Game.Audio;
using FlipRider.Game.Content;
using FlipRider.Game.Content.Scenes;
using FlipRider.Game.Core;
using FlipRider.Game.Gameplay;

namespace FlipRider.Game.Tests;

/// <summary>Best rides and records, the ghost, split times and the best-ride file's bad cases, ridden on level 4 (two checkpoints).</summary>
public sealed class BestRideTests
{
    /// <summary>
    /// The number counted from 1 names the ride file and the level to launch; `LevelIndex`, counted
    /// from 0, is used in the record's save key and by `RecordIsOlder` and `Offered`.
    /// </summary>
    private const int Level = 4;
    private const int LevelIndex = Level - 1;

    private static readonly Lazy<GameContent> Content = new(() => new GameContent(Repo.Assets));

    /// <summary>The checked-in finishing ride of level 4, whose controls the player's hands give here.</summary>
    private static readonly Lazy<RideFile> Checked = new(() => RideFile.Load(Path.Combine(Repo.Assets, "rides", "level04.ride")));

    /// <summary>A best ride of level 4 as the game writes it (with poses and splits): one clean ride of the checked-in controls.</summary>
    private static readonly Lazy<string> BestText = new(() =>
    {
        var dir = Directory.CreateTempSubdirectory("fliprider-best-");
        try
        {
            // The folder and the store are both empty, so this ride has nothing to beat and must
            // set the record.
            var game = Ride(dir.FullName, new MemorySaveStore(), Checked.Value.Controls);
            Assert.True(game.IsNewRecord);
            return File.ReadAllText(BestRides.PathIn(dir.FullName, Level));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    });

    [Fact(DisplayName = "A clean finished ride is kept with its poses and checkpoint times; a faster one replaces the best ride and the record, a slower one neither")]
    public void FasterReplacesSlowerDoesNot()
    {
        var best = RideFile.Parse(BestText.Value);
        var time = best.Time!.Value;
        Assert.Equal(2, best.Splits.Length);
        Assert.Equal(7, best.PoseParts);
        // Each step holds three numbers for each of the seven parts, 21 in all; the first two are
        // the part's x and y.
        Assert.Equal(best.Controls.Length * 7 * 3, best.Poses.Length);
        Assert.Equal(Checked.Value.FinishStep, best.FinishStep);

        // The ride stays the same and the stored time moves around it. With offset 1 the old best
        // is a second slower, so the ride replaces it and shows a difference of minus 1.00; with
        // offset -1 the old best is a second faster, so it stays and the difference is +1.00.
        foreach (var (offset, replaced) in new[] { (1f, true), (-1f, false) })
        {
            using var dir = new TempDir();
            var store = new MemorySaveStore();
            var earlier = BestText.Value.Replace($"time {time.ToString("R", CultureInfo.InvariantCulture)}\n",
                $"time {(time + offset).ToString("R", CultureInfo.InvariantCulture)}\n", StringComparison.Ordinal);
            // Guards the edit: if the time were written in another form, `Replace` would find
            // nothing and the test would run on an unchanged file.
            Assert.NotEqual(BestText.Value, earlier);
            var path = BestRides.PathIn(dir.Path, Level);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, earlier);
            // The file and the stored record must tell the same time, the record in milliseconds.
            store.SetInt(BestRides.RecordPrefix + LevelIndex, BestRides.Milliseconds(time + offset));

            var game = Ride(dir.Path, store, Checked.Value.Controls);

            Assert.Equal(replaced, game.IsNewRecord);
            Assert.Equal(replaced, game.newRecordBadge!.ActiveSelf);
            // The whole text can be compared because the same controls give the same ride, down to
            // the poses.
            Assert.Equal(replaced ? BestText.Value : earlier, File.ReadAllText(path));
            Assert.Equal(BestRides.Milliseconds(replaced ? time : time + offset), store.GetInt(BestRides.RecordPrefix + LevelIndex));
            // The expected minus is the sign U+2212, not the keyboard hyphen; the splits test
            // expects it too.
            Assert.Equal(replaced ? "\u22121.00" : "+1.00", game.recordDifferenceText!.Value);
        }
    }

    public static readonly TheoryData<string> Helped = new() { "clean", "revived", "skipped" };

    [Theory(DisplayName = "Only one clean ride from the start counts: a revived or skipped run keeps no best ride and sets no record")]
    [MemberData(nameof(Helped))]
    public void HelpedRunIsNotEligible(string how)
    {
        using var dir = new TempDir();
        var store = new MemorySaveStore();
        var runtime = StartLevel(dir.Path, store, fresh: how != "revived");
        var host = new ControlsHost(Checked.Value.Controls);
        // Five seconds of riding, well short of the finish; the end is then forced by the calls
        // below.
        runtime.RunFrames(300, 1.0 / 60, host);
        var game = GamePlay.ins!;
        if (how == "skipped")
        {
            game.levelFailed();
            game.SkipLevel();
        }
        else
        {
            // Shared by "clean" and "revived", so the state the run starts from is the one thing
            // that differs between them.
            game.levelComplete();
        }

        runtime.RunFrames(5, 1.0 / 60, host);
        // The best ride reaches the disk apart from the frames, so the check for the file has to
        // wait for this.
        BestRides.Flush(TimeSpan.FromSeconds(10));

        Assert.True(game.isComplete);
        Assert.Equal(how == "clean", game.IsNewRecord);
        Assert.Equal(how == "clean", store.HasKey(BestRides.RecordPrefix + LevelIndex));
        Assert.Equal(how == "clean", File.Exists(BestRides.PathIn(dir.Path, Level)));
    }

    [Fact(DisplayName = "Riding the best ride's controls again, the ghost covers the bike at every drawn frame, at 144 frames a second, and adds no body to the world")]
    public void GhostMatchesTheRecordedRide()
    {
        using var dir = new TempDir();
        WriteBest(dir.Path, BestText.Value);
        var compared = 0;
        var worst = 0f;
        var sprites = new List<Engine.Rendering.SpriteRenderer>();
        var parts = new List<Transform>();
        // Physics runs at 120 steps a second, so at 144 frames a second many frames fall between
        // two steps. Bike and ghost are then both drawn at blended poses, which is where they
        // could drift apart.
        var game = Ride(dir.Path, new MemorySaveStore(), Checked.Value.Controls, 1.0 / 144, runtime =>
        {
            // While the host draws, the bike's parts hold their blended poses: the ghost must be drawn on them.
            if (GamePlay.ins is not { isComplete: false, isLevelFailed: false } g || g.ActiveBike == null)
            {
                return;
            }

            var ghost = Ghost()!;
            // Fills both lists anew for this frame. The order of `parts` matters: part i of the
            // bike is compared with part i of the ghost.
            RideTape.DrawnParts(g.ActiveBike, sprites, parts);
            Assert.Equal(parts.Count, ghost.PartCount);
            for (var i = 0; i < parts.Count; i++)
            {
                var shown = ghost.Part(i);
                worst = MathF.Max(worst, Vector2.Distance(parts[i].Position, shown.Position));
                // Turns are compared the short way round: 359.95 and 0.05 degrees differ by 359.9,
                // which becomes 0.1. Dividing by 1000 lets one limit serve both measures, so 1e-4
                // stands for 0.0001 units of distance or 0.1 degree of turn.
                var turn = MathF.Abs(parts[i].Rotation - shown.Rotation) % 360;
                worst = MathF.Max(worst, MathF.Min(turn, 360 - turn) / 1000);
            }

            compared++;
        });

        Assert.True(game.isComplete);
        // Without this the test would pass with nothing compared, as `worst` starts at zero. At
        // 144 frames a second, 4000 frames are about 28 seconds of riding.
        Assert.True(compared > 4000, $"compared {compared} frames");
        Assert.True(worst < 1e-4f, $"the ghost was {worst} off the bike");
        Assert.True(Ghost()!.GameObject.ActiveSelf);

        // With the ghost off the world holds the same bodies.
        var bodies = new int[2];
        // `off` is both the value stored for the setting and the index of the count: 0 with the
        // ghost, 1 without it.
        foreach (var off in new[] { 0, 1 })
        {
            var store = new MemorySaveStore();
            store.SetInt(BestRides.GhostOffKey, off);
            var runtime = StartLevel(dir.Path, store);
            runtime.RunFrames(60, 1.0 / 60, new ControlsHost(Checked.Value.Controls));
            Assert.Equal(off == 0, Ghost() != null);
            bodies[off] = runtime.Diagnostics().SimulationBodies;
        }

        Assert.Equal(bodies[0], bodies[1]);
    }

    [Fact(DisplayName = "A best ride set on another bike draws that bike's frame and wheels in the ghost, the rider as ever")]
    public void GhostLooksLikeTheRecordBike()
    {
        using var dir = new TempDir();
        // Changes nothing but the bike named in the file, so the ghost's look has to come from
        // there.
        WriteBest(dir.Path, BestText.Value.Replace("\nbike 0\n", "\nbike 5\n", StringComparison.Ordinal));
        StartLevel(dir.Path, new MemorySaveStore()).RunFrames(3, 1.0 / 60, new ControlsHost(Checked.Value.Controls));

        var ghost = Ghost()!;
        Assert.True(ghost.GameObject.ActiveSelf);
        var look = GameplaySceneBuilder.Bikes[5];
        // The ghost's parts are objects named "Ghost" plus the part's name; the sprite's path
        // tells which picture is drawn.
        var sprite = (string name) => GameObject.Find("Ghost" + name)!.GetComponent<Engine.Rendering.SpriteRenderer>()!.Sprite!.Path;
        Assert.Contains(look.Frame, sprite("Body"), StringComparison.Ordinal);
        Assert.Contains(look.Wheel, sprite("RearWheel"), StringComparison.Ordinal);
        Assert.Contains(look.Wheel, sprite("FrontWheel"), StringComparison.Ordinal);
        Assert.Contains("rider_head", sprite("Head"), StringComparison.Ordinal);
    }

    [Fact(DisplayName = "At each checkpoint and at the finish the split shows the run's difference to the best ride at the same point, green ahead and red behind")]
    public void SplitsAgainstAKnownBest()
    {
        using var dir = new TempDir();
        var best = RideFile.Parse(BestText.Value);
        string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
        // Moves the best ride's times around a ride that will repeat it exactly. The first split
        // is made 0.84 later, so the run is 0.84 ahead there; the second is 1.2 earlier, so it is
        // 1.20 behind; the finish is 0.5 later, so it ends 0.50 ahead.
        var known = BestText.Value
            .Replace($"splits {F(best.Splits[0])} {F(best.Splits[1])}\n", $"splits {F(best.Splits[0] + 0.84f)} {F(best.Splits[1] - 1.2f)}\n", StringComparison.Ordinal)
            .Replace($"time {F(best.Time!.Value)}\n", $"time {F(best.Time!.Value + 0.5f)}\n", StringComparison.Ordinal);
        Assert.NotEqual(BestText.Value, known);
        WriteBest(dir.Path, known);

        var shown = new List<(string Time, string Difference, Engine.Rendering.Color Color)>();
        var beeps = new List<string>();
        var played = new Dictionary<string, int>();
        Ride(dir.Path, new MemorySaveStore(), Checked.Value.Controls, present: _ =>
        {
            // A split stays up for many frames, so it is noted when its difference first changes.
            // This needs neighbouring splits to have different texts, as they have here.
            if (SplitTimes.Instance is { shown.ActiveSelf: true } s && (shown.Count == 0 || shown[^1].Difference != s.differenceText!.Value))
            {
                shown.Add((s.timeText!.Value, s.differenceText!.Value, s.differenceText.Color));
            }

            foreach (var name in new[] { SoundList.SplitAhead, SoundList.SplitBehind, SoundList.Record })
            {
                // A rise in the play count since the last drawn frame marks a sound, which also
                // catches one that has ended by now.
                var count = AudioManager.Instance!.sounds.First(e => e.name == name).events!.PlayCount;
                if (count != played.GetValueOrDefault(name))
                {
                    beeps.Add(name);
                    played[name] = count;
                }
            }
        });

        Assert.Equal(["\u22120.84", "+1.20", "\u22120.50"], shown.Select(s => s.Difference));
        Assert.Equal([SplitTimes.Ahead, SplitTimes.Behind, SplitTimes.Ahead], shown.Select(s => s.Color));

        // Each split beeps high ahead and low behind; the record's bells ring when the complete panel shows.
        Assert.True(GamePlay.ins!.IsNewRecord);
        Assert.Equal([SoundList.SplitAhead, SoundList.SplitBehind, SoundList.SplitAhead, SoundList.Record], beeps);
        // `Format` takes whole seconds and the fraction apart: 12.25 would go in as 12 and 0.25.
        // The time shown is the run's own, equal to the unedited split of the best ride.
        Assert.Equal(RunTimeText.Format((int)best.Splits[0], best.Splits[0] - MathF.Truncate(best.Splits[0])), shown[0].Time);
    }

    /// <summary>How each bad best-ride file is made from a good one.</summary>
    public static readonly TheoryData<string> BadFiles = new() { "truncated", "another level's", "another physics version", "damaged poses", "not a ride" };

    [Theory(DisplayName = "A damaged or foreign best-ride file is moved aside with a note in the log; the ghost is off and the record is kept")]
    [MemberData(nameof(BadFiles))]
    public void BadBestRideIsSetAside(string how)
    {
        using var dir = new TempDir();
        var good = BestText.Value;
        var lines = good.Split('\n');
        var poses = lines.First(l => l.StartsWith("poses ", StringComparison.Ordinal));
        // Each case breaks one thing: half of the text is gone, the level file's name or the
        // physics line (second in the file) is another, or the poses line lacks its last 40
        // characters with the lines around it whole. "not a ride" takes the last arm.
        var bad = how switch
        {
            "truncated" => good[..(good.Length / 2)],
            "another level's" => good.Replace("level04.tmj", "level03.tmj", StringComparison.Ordinal),
            "another physics version" => good.Replace(lines[1], "physics 0", StringComparison.Ordinal),
            "damaged poses" => good.Replace(poses, poses[..(poses.Length - 40)], StringComparison.Ordinal),
            _ => "{\"not\": \"a ride\"}\n",
        };
        var path = WriteBest(dir.Path, bad);
        var store = new MemorySaveStore();
        // Thirty seconds in milliseconds, a value the bad file does not supply, so finding it
        // again below shows the record was left alone.
        store.SetInt(BestRides.RecordPrefix + LevelIndex, 30000);
        var notes = new List<string>();
        void Note(string line) => notes.Add(line);
        // The event is static, so the handler is taken off in `finally`; otherwise it would go on
        // collecting lines from later tests.
        Log.LineWritten += Note;
        try
        {
            var runtime = StartLevel(dir.Path, store);
            runtime.RunFrames(120, 1.0 / 60, new ControlsHost(Checked.Value.Controls));
        }
        finally
        {
            Log.LineWritten -= Note;
        }

        Assert.Null(Ghost());
        Assert.False(File.Exists(path));
        // Exactly one file set aside, in the same folder and with its bad text unchanged, so
        // nothing of the player's is lost.
        Assert.Equal(bad, File.ReadAllText(Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!, "level04.ride.damaged-*"))));
        Assert.Contains(notes, n => n.Contains(path, StringComparison.Ordinal) && n.Contains("moved aside", StringComparison.Ordinal));
        Assert.Equal(30000, store.GetInt(BestRides.RecordPrefix + LevelIndex));
        Assert.Equal(BestRideState.SetAside, BestRides.Current.State);
    }

    [Fact(DisplayName = "A best ride of an earlier version of the level: its ghost plays to its end, the record is kept but marked older, and it is not offered to watch")]
    public void BestRideOfAnOlderLevel()
    {
        using var dir = new TempDir();
        var good = BestText.Value;
        // The third word of the third line is the level's hash. Swapping it for another of the
        // same length leaves the level's name right, which makes the file one of an earlier
        // version of the level instead of a foreign one.
        var hash = good.Split('\n')[2].Split(' ')[2];
        var path = WriteBest(dir.Path, good.Replace(hash, new string('0', 64), StringComparison.Ordinal));
        var store = new MemorySaveStore();
        store.SetInt(BestRides.RecordPrefix + LevelIndex, 30000);

        // Standing still, the player never finishes; the ghost rides on to its own end and stays there.
        var runtime = StartLevel(dir.Path, store);
        var ghost = Ghost()!;
        var start = ghost.Part(0).Position;
        // Two physics steps go by in each frame at 60 a second, so half as many frames as controls
        // cover the whole ride: 4800 controls would take 2400 frames. The 120 more are two seconds
        // of margin. No host is given, so the player holds nothing.
        runtime.RunFrames(Checked.Value.Controls.Length / 2 + 120, 1.0 / 60);
        var end = ghost.Part(0).Position;
        runtime.RunFrames(60, 1.0 / 60);

        var best = RideFile.Parse(good);
        // Where the last step begins among the poses, at 21 numbers a step: with 100 steps it is
        // 99 * 21 = 2079. That number and the next are the x and y of part 0.
        var last = (best.Controls.Length - 1) * 7 * 3;
        Assert.True(File.Exists(path));
        Assert.True(end.X > start.X + 100, $"the ghost went from {start} to {end}");
        Assert.Equal(new Vector2(best.Poses[last], best.Poses[last + 1]), end);
        Assert.Equal(end, ghost.Part(0).Position);
        Assert.Equal(30000, store.GetInt(BestRides.RecordPrefix + LevelIndex));
        Assert.True(BestRides.RecordIsOlder(LevelIndex));
        Assert.False(RideWatch.Offered(LevelIndex));
        Assert.False(BestRides.Current.CanWatch);
    }

    [Fact(DisplayName = "Watching the best ride from the complete panel replays it, pays nothing, and shows the same panel again; from level selection it returns to the list")]
    public void WatchAndReturn()
    {
        using var dir = new TempDir();
        var store = new MemorySaveStore();
        var game = Ride(dir.Path, store, Checked.Value.Controls);
        var runtime = Runtime.Current;
        Assert.True(game.levelCompletpanel!.ActiveSelf);
        // Taken before the replay, because the panel that shows afterwards belongs to a newly
        // loaded level and has to be filled with the same texts.
        var shown = (game.playerTimeText!.Value, game.recordText!.Value, game.recordDifferenceText!.Value, game.rewardText!.Value);
        var coins = store.GetInt(PlayerPrefsManager.CurrencyKey);
        Assert.True(game.watchButton!.ActiveSelf);

        // Pause and restart work while watching: paused, the replay stands still; restarted, it starts again.
        game.WatchBest();
        runtime.RunFrames(600, 1.0 / 60);
        // Read through `ins` again and not from `game`: watching loads the level anew, which puts
        // another `GamePlay` in its place.
        Assert.True(GamePlay.ins!.IsWatching);
        GamePlay.ins.buttonsArgs("Pause");
        var at = RideTape.Instance!.Step;
        runtime.RunFrames(60, 1.0 / 60);
        Assert.Equal(at, RideTape.Instance!.Step);
        GamePlay.ins.buttonsArgs("Restart");
        runtime.RunFrames(30, 1.0 / 60);
        Assert.True(GamePlay.ins!.IsWatching);
        // Thirty frames are at most 60 steps, while the 600 frames before the pause gave far more,
        // so a low step shows that the replay began again.
        Assert.InRange(RideTape.Instance!.Step, 1, 120);
        var watched = WatchToTheEnd(runtime);
        Assert.Equal(Checked.Value.FinishStep, watched);
        Assert.Equal(BuildIndex.Gameplay, runtime.Scenes.ActiveBuildIndex);
        // Two seconds for the reloaded level to show its complete panel.
        runtime.RunFrames(120, 1.0 / 60);
        var back = GamePlay.ins!;
        Assert.NotSame(game, back);
        Assert.False(back.IsWatching);
        Assert.True(back.levelCompletpanel!.ActiveSelf);
        Assert.Equal(shown, (back.playerTimeText!.Value, back.recordText!.Value, back.recordDifferenceText!.Value, back.rewardText!.Value));
        Assert.True(back.newRecordBadge!.ActiveSelf);
        Assert.Equal(coins, store.GetInt(PlayerPrefsManager.CurrencyKey));

        // Left by a button while watching, the watch is over: the next load of the level is a ride.
        back.WatchBest();
        runtime.RunFrames(300, 1.0 / 60);
        GamePlay.ins!.buttonsArgs("Home");
        runtime.RunFrames(30, 1.0 / 60);
        Assert.Equal(BuildIndex.Menu, runtime.Scenes.ActiveBuildIndex);
        runtime.Scenes.LoadNow(BuildIndex.Gameplay);
        runtime.RunFrames(180, 1.0 / 60);
        Assert.False(GamePlay.ins!.IsWatching);
        Assert.False(GamePlay.ins.levelCompletpanel!.ActiveSelf);
        // The tape takes a ride again instead of replaying one.
        Assert.True(RideTape.Instance!.IsTaking);

        // From level selection: the level's slot offers it, and the list shows again afterwards.
        store.SetInt(PlayerPrefsManager.LevelsKey, Level);
        runtime.Scenes.LoadNow(BuildIndex.Menu);
        runtime.RunFrames(30, 1.0 / 60);
        var menu = Menu.MainManager.Instance!;
        Assert.True(RideWatch.Offered(LevelIndex));
        RideWatch.FromLevelSelection(menu, Level);
        Assert.Equal(Checked.Value.FinishStep, WatchToTheEnd(runtime));
        runtime.RunFrames(60, 1.0 / 60);
        Assert.Equal(BuildIndex.Menu, runtime.Scenes.ActiveBuildIndex);
        Assert.True(GameObject.Find("LevelSelectionPanel") != null, "level selection is not shown");
        Assert.True(GameObject.Find("ReplayButton" + Level) != null, "the level's replay button is not shown");
        // No other level was ridden in this folder, so the next slot has no best ride to offer.
        Assert.Null(GameObject.Find("ReplayButton" + (Level + 1)));
        Assert.Equal(coins, store.GetInt(PlayerPrefsManager.CurrencyKey));
    }

    /// <summary>Runs a watched ride until its load is left; the finish step it replayed.</summary>
    private static int? WatchToTheEnd(Runtime runtime)
    {
        // Stays null until the tape reports a finish; after that the last step seen is kept, even
        // if a later frame gives null.
        int? finish = null;
        var watching = false;
        var badge = false;
        for (var i = 0; i < 4000; i++)
        {
            // The host has no controls to give, so the bike's movement has to come from the
            // recorded ride.
            runtime.Frame(1.0 / 60, new ControlsHost([]));
            if (GamePlay.ins is { IsWatching: true } g)
            {
                // Tells "not begun yet" from "over": frames before the watch starts are passed by,
                // and the first one after it ends the loop.
                watching = true;
                // Once shown is enough, so a badge hidden in some of the frames still passes.
                badge |= g.replayBadge!.ActiveSelf;
                finish = RideTape.Instance!.FinishStep ?? finish;
            }
            else if (watching)
            {
                Assert.True(badge, "the replay badge never showed");
                return finish;
            }
        }

        // 4000 frames are about 67 seconds, a limit that turns a replay that never ends into a
        // failure instead of a hang.
        Assert.Fail("the watched ride never ended");
        return null;
    }

    [Fact(DisplayName = "A writer killed while it writes the best ride leaves the old one whole")]
    public void KillDuringWriteKeepsTheOldBest()
    {
        using var dir = new TempDir();
        var path = BestRides.PathIn(dir.Path, Level);
        // The build records the child program's path as metadata of this assembly; `Single` throws
        // if the entry is absent.
        var writer = typeof(BestRideTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "RideFileWriterPath").Value!;
        Assert.True(File.Exists(writer), $"the child program is not built at {writer}");
        var killedMidWrite = 0;
        // A fixed seed gives the same delays in each run, though where in a write the kill lands
        // still depends on the machine.
        var random = new Random(14);
        // Stops after three kills in the middle of a write, or after 30 attempts on a machine
        // where they seldom land there.
        for (var attempt = 0; attempt < 30 && killedMidWrite < 3; attempt++)
        {
            // Uses the dotnet host named by the environment if that file exists, otherwise the one
            // found on the path.
            var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet")
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            foreach (var arg in new[] { writer, "loop", path, "40000" })
            {
                info.ArgumentList.Add(arg);
            }

            using var child = Process.Start(info)!;
            string? line;
            // Once "wrote 1" is read, a whole ride is in place for the kill to threaten. If the
            // child ends early, `ReadLine` gives null and the assertion below fails instead of
            // waiting for ever.
            while ((line = child.StandardOutput.ReadLine()) != null && line != "wrote 1")
            {
            }

            Assert.Equal("wrote 1", line);
            Thread.Sleep(random.Next(0, 60));
            child.Kill();
            child.WaitForExit();
            // A temporary file left behind shows that the kill came after the write began and
            // before the new ride took the old one's place.
            if (File.Exists(path + ".tmp"))
            {
                killedMidWrite++;
            }

            // Whole: one of the two rides the writer writes, never a mix or a cut file.
            var ride = RideFile.Load(path);
            Assert.Equal(40000, ride.Controls.Length);
            Assert.Contains(ride.Controls[0], new[] { (byte)RideControls.Gas, (byte)RideControls.Brake });
            // The writer fills a ride with one control byte and uses the same number as its time,
            // so a file mixed from two rides breaks this check or the next.
            Assert.All(ride.Controls, c => Assert.Equal(ride.Controls[0], c));
            Assert.Equal(ride.Controls[0], (byte)ride.Time!.Value);
        }

        Assert.True(killedMidWrite > 0, "no kill landed during a write");
    }

    /// <summary>
    /// Has to run before `StartLevel`, which reads the best ride. The folder is made here because a
    /// new temporary folder is empty.
    /// </summary>
    private static string WriteBest(string dataDir, string text)
    {
        var path = BestRides.PathIn(dataDir, Level);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Looked up afresh at each call, because a new load of the level brings a new ghost; null when
    /// the level has none.
    /// </summary>
    private static GhostRider? Ghost() => GameObject.Find("Ghost")?.GetComponent<GhostRider>();

    /// <summary>
    /// The order matters: the statics are reset first, then a revive's leftovers are set, which the
    /// reset would clear, and the game starts last, so the level loads with them in place.
    /// </summary>
    private static Runtime StartLevel(string dataDir, ISaveStore store, bool fresh = true)
    {
        GameStatics.ResetAll();
        if (!fresh)
        {
            // What a revive leaves for the reload: the run goes on from the checkpoint with its clock.
            Checkpoint.isCheckpointReached = true;
            Checkpoint.lastPoint = new Vector2(60, 4);
            GamePlay.isStartGame = false;
        }

        // With scene loads done at once, the level and its ghost are there when this method
        // returns, and callers use them without running a frame.
        var runtime = new Runtime(new RuntimeOptions { SynchronousSceneLoads = true, DataDirectory = dataDir }) { Store = store };
        GameLauncher.Start(runtime, Content.Value, new LaunchOptions { DataDirectory = dataDir, AssetsDirectory = Repo.Assets, Headless = true, Level = Level });
        return runtime;
    }

    /// <summary>Rides level 4 with these controls until the level completes (or fails), then lets the best ride reach the disk.</summary>
    private static GamePlay Ride(string dataDir, ISaveStore store, byte[] controls, double frame = 1.0 / 60, Action<Runtime>? present = null)
    {
        var runtime = StartLevel(dataDir, store);
        var host = new ControlsHost(controls, present);
        // The ride's length in frames plus 300 to spare. 3600 controls at 120 a second last 30
        // seconds: 1800 frames at 60 a second, or about 4320 at 144. A ride that never ends stops
        // here, and the caller's checks fail.
        var limit = (int)(controls.Length / 120.0 / frame) + 300;
        for (var i = 0; i < limit && GamePlay.ins is { isComplete: false, isLevelFailed: false }; i++)
        {
            runtime.Frame(frame, host);
        }

        // Runs on after the end so that the complete panel, its texts and the record's sound can
        // appear; `present` is still called during these frames.
        runtime.RunFrames(150, frame, host);
        Assert.True(BestRides.Flush(TimeSpan.FromSeconds(10)));
        return GamePlay.ins!;
    }

    /// <summary>The player's hands: each physics step holds the controls of that step of a ride.</summary>
    private sealed class ControlsHost(byte[] controls, Action<Runtime>? present = null) : IHost, IStepInput
    {
        /// <summary>
        /// Empty on purpose: input read once a frame would depend on the frame rate, while the
        /// controls below are given for each physics step.
        /// </summary>
        public void SampleInput(InputState input)
        {
        }

        public void BeforePhysicsStep(InputState input, double clockSeconds)
        {
            // Follows the tape's own step count and not one kept here, so the controls start from
            // the first again when the level restarts. Past the last control nothing is held, and
            // while the tape is not taking a ride the input is left untouched.
            if (RideTape.Instance is { IsTaking: true } tape)
            {
                RideTape.Apply(input, tape.Step < controls.Length ? controls[tape.Step] : (byte)0);
            }
        }

        public void Present(Runtime runtime) => present?.Invoke(runtime);
    }

    /// <summary>
    /// One folder for each test or loop pass, deleted with its contents when the `using` scope
    /// ends, even if an assertion fails.
    /// </summary>
    private sealed class TempDir : IDisposable
    {
        /// <summary>
        /// Within this class `Path` means this property and not `System.IO.Path`.
        /// </summary>
        public string Path { get; } = Directory.CreateTempSubdirectory("fliprider-best-").FullName;

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
