/*
 * Checks that rides stored as files replay exactly, both in an in-process runtime and through
 * Program.Main with command-line arguments. A replay starts a headless game from a RideFile and
 * runs frames until the static RideTape.RideDone turns true; the outcome is then read from
 * GameLauncher.Report, a JSON report or RideTape.Instance, and compared with the finish step,
 * finish state, stars and time held in the ride. Other tests record rides, or damage a good file
 * and read the exit code and error text. Game state is static and outlives a runtime, so each
 * in-process ride starts from GameStatics.ResetAll, called directly or by ReplayRuntime.Start.
 */
using System.Text.Json;
using FlipRider.Desktop;
using FlipRider.Engine;
using FlipRider.Engine.Input;
using FlipRider.Engine.Storage;
using FlipRider.Game.Content;
using FlipRider.Game.Core;
using FlipRider.Game.Gameplay;

namespace FlipRider.Game.Tests;

/// <summary>The checked-in rides of assets/rides, and recording and replaying rides through the command line.</summary>
public sealed class RecordedRideTests
{
    /// <summary>
    /// Seconds in one physics step. Run times may differ from the recorded one by this much, plus
    /// 1e-4 for rounding.
    /// </summary>
    private const double OneStep = 1.0 / 120;

    private static readonly Lazy<GameContent> Content = new(() => new GameContent(Repo.Assets));

    private static string RidesFolder => Path.Combine(Repo.Assets, "rides");

    public static TheoryData<string> CheckedInRides()
    {
        var rides = new TheoryData<string>();
        // GetFiles promises no order, so the names are sorted by ordinal to list the cases the
        // same way on every machine.
        foreach (var path in Directory.GetFiles(RidesFolder, "*.ride").Order(StringComparer.Ordinal))
        {
            rides.Add(Path.GetFileName(path));
        }

        return rides;
    }

    /// <summary>Replays a ride in a test runtime, frames of 1/60 s, with <paramref name="devices"/> writing the devices every frame.</summary>
    private static Runtime Replay(RideFile ride, Action<InputState>? devices = null)
    {
        var runtime = ReplayRuntime.Start(Content.Value, ride);
        var host = new DeviceHost(devices);
        // Controls holds one entry per physics step and a 1/60 s frame covers two steps, so half
        // its length is the ride in frames. The extra 600 frames leave 10 s of slack: 3600
        // controls give 1800 + 600 = 2400 frames.
        var limit = ride.Controls.Length / 2 + 600;
        for (var frame = 0; frame < limit && !RideTape.RideDone; frame++)
        {
            runtime.Frame(1.0 / 60, host);
        }

        // The loop also stops at the frame limit, so this tells a finished replay from one that
        // ran out of frames.
        Assert.True(RideTape.RideDone, "the replay never ended");
        return runtime;
    }

    [Theory(DisplayName = "Every checked-in ride replays to the finish, in its recorded time within one physics step, with its stars")]
    [MemberData(nameof(CheckedInRides))]
    public void CheckedInRideFinishes(string file)
    {
        var ride = RideFile.Load(Path.Combine(RidesFolder, file));
        Assert.Equal(RideOutcome.Complete, ride.Outcome);
        // Asked before replaying, so a ride that no longer fits its level fails with the reason
        // from why instead of as a mismatch at the finish.
        Assert.True(GameLauncher.ReplayLevel(Content.Value, ride, out var why) >= 0, $"{file}: {why} (tools/record-rides.sh records it again)");

        var runtime = Replay(ride);
        var report = GameLauncher.Report(runtime);
        Assert.Equal("complete", report["state"]);
        // The report holds boxed values, and unboxing needs the exact type, so this cast also
        // requires runTime to be a float.
        Assert.InRange((float)report["runTime"]! - ride.Time!.Value, -OneStep - 1e-4, OneStep + 1e-4);
        Assert.Equal(ride.Stars, report["stars"]);
    }

    [Theory(DisplayName = "A checked-in ride replayed a second time in the same run finishes on the same step with the same bike state")]
    [InlineData("level16.ride")]
    [InlineData("level22.ride")]
    [InlineData("level30.ride")]
    public void SecondReplayIsTheFirst(string file)
    {
        var ride = RideFile.Load(Path.Combine(RidesFolder, file));
        var runtime = ReplayRuntime.Start(Content.Value, ride);
        var first = RideToTheEnd(runtime, ride);
        // The runtime is kept and the statics are not reset here, so whatever the first ride left
        // behind is present for the second.
        ReplayRuntime.LoadAgain(runtime);
        var again = RideToTheEnd(runtime, ride);
        runtime.Shutdown();

        // Both reports are held to the file's values and not just to each other, so two replays
        // that agree on a wrong result still fail.
        foreach (var report in new[] { first, again })
        {
            Assert.Equal("complete", report["state"]);
            Assert.Equal(ride.FinishStep, report["finishStep"]);
            Assert.Equal(ride.FinishState, report["finishState"]);
        }

        static IReadOnlyDictionary<string, object?> RideToTheEnd(Runtime runtime, RideFile ride)
        {
            // RideDone has to be false on entry, or the condition would already hold for the
            // second ride; LoadAgain clears it.
            Assert.True(runtime.RunUntil(() => RideTape.RideDone, ride.Controls.Length / 2 + 600), "the replay never ended");
            return GameLauncher.Report(runtime);
        }
    }

    [Fact(DisplayName = "Every level of the manifest has a checked-in ride")]
    public void EveryLevelHasARide()
    {
        // A ride is paired with its level by file name alone: level01.tmj needs level01.ride.
        var missing = Content.Value.Levels.Levels
            .Select(l => Path.ChangeExtension(l.FileName, ".ride"))
            .Where(name => !File.Exists(Path.Combine(RidesFolder, name)))
            .ToList();
        Assert.True(missing.Count == 0, $"no ride in assets/rides for: {string.Join(", ", missing)} (record them with tools/record-rides.sh)");
    }

    [Fact(DisplayName = "During a replay the devices cannot change the ride: full gas, brake and lean held on every device leave it exact")]
    public void DevicesDoNotDisturbAReplay()
    {
        var ride = RideFile.Load(Path.Combine(RidesFolder, "level03.ride"));
        // DeviceHost runs this action on every frame. It writes through an axis, a button, a key
        // and a virtual button, so each of these input routes is tried against the tape.
        Replay(ride, input =>
        {
            input.SetAxis("Gas", 1);
            input.SetAxis("Brake", 1);
            input.SetButton("LeanBack", true);
            input.SetKey(Key.DownArrow, true);
            input.SetVirtualButton("LeanForward", true);
        });

        var tape = RideTape.Instance!;
        Assert.Equal(ride.FinishStep, tape.FinishStep);
        Assert.Equal(ride.FinishState, tape.FinishState);
    }

    [Fact(DisplayName = "A ride recorded at 30 or 240 frames per second replays to the bit at 30, 60, 144 and 240, in its time within a step at its own rate")]
    public void RoundTripAtFourFrameRates()
    {
        var dir = Directory.CreateTempSubdirectory("fliprider-rides-");
        try
        {
            // The recordings are made from level 3's input script, which gives times in seconds,
            // so the same script can drive the game at either frame rate.
            var script = Path.Combine(Repo.Assets, "rides", "level03.input");
            foreach (var recordedAt in new[] { 30, 240 })
            {
                var path = Path.Combine(dir.FullName, $"r{recordedAt}.ride");
                // Every run gets a data directory of its own, so nothing saved by one run can
                // reach the next.
                Assert.Equal(0, Program.Main(["--headless", "--fps", $"{recordedAt}", "--level", "3", "--input", script, "--seconds", "90",
                    "--record", path, "--data-dir", Path.Combine(dir.FullName, $"d{recordedAt}")]));
                var ride = RideFile.Load(path);
                Assert.Equal(RideOutcome.Complete, ride.Outcome);

                // Two recordings at four rates make eight replays, and the finish step and state
                // must match the recording in each one.
                foreach (var fps in new[] { 30, 60, 144, 240 })
                {
                    var report = Path.Combine(dir.FullName, $"replay{recordedAt}-{fps}.json");
                    Assert.Equal(0, Program.Main(["--headless", "--fps", $"{fps}", "--replay", path,
                        "--report", report, "--data-dir", Path.Combine(dir.FullName, $"e{recordedAt}-{fps}")]));
                    using var json = JsonDocument.Parse(File.ReadAllText(report));
                    var root = json.RootElement;
                    Assert.Equal("complete", root.GetProperty("state").GetString());
                    Assert.Equal(ride.FinishStep, root.GetProperty("finishStep").GetInt32());
                    Assert.Equal(ride.FinishState, root.GetProperty("finishState").GetString());
                    Assert.Equal(ride.Stars, root.GetProperty("stars").GetInt32());
                    // The run time is compared only when replay and recording use the same frame
                    // length; at other rates only the step, state and stars are held to be equal.
                    if (fps == recordedAt)
                    {
                        Assert.InRange(root.GetProperty("runTime").GetDouble() - ride.Time!.Value, -OneStep - 1e-4, OneStep + 1e-4);
                    }
                }
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Theory(DisplayName = "Only a ride from the level's start is recorded: a load revived at a checkpoint records nothing")]
    [InlineData(false)]
    [InlineData(true)]
    public void RevivedLoadIsNotRecorded(bool revived)
    {
        GameStatics.ResetAll();
        var runtime = new Runtime(new RuntimeOptions { SynchronousSceneLoads = true }) { Store = new MemorySaveStore() };
        // Set after ResetAll and before Start, so the checkpoint is already in place when the
        // level loads.
        Checkpoint.isCheckpointReached = revived;
        Checkpoint.lastPoint = new System.Numerics.Vector2(40, 2);
        GameLauncher.Start(runtime, Content.Value, new LaunchOptions
        {
            DataDirectory = Path.GetTempPath(),
            AssetsDirectory = Repo.Assets,
            Headless = true,
            Level = 1,
            Record = true,
        });
        // The ride is cut off after 3 s, well before the finish, which is why its outcome below is
        // Unfinished.
        runtime.RunFrames(180, 1.0 / 60, new ScriptedRide([new RideSpan(0.5, 3, "Gas")]));

        var ride = RideTape.Latest;
        if (revived)
        {
            Assert.Null(ride);
            return;
        }

        Assert.NotNull(ride);
        Assert.Equal(RideOutcome.Unfinished, ride.Outcome);
        // 180 frames of 1/60 s make about 360 physics steps, and the range allows a few steps
        // either way. Gas is held from 0.5 s, or step 60, so step 120 (1 s) has it and step 30
        // (0.25 s) does not.
        Assert.InRange(ride.Controls.Length, 355, 362);
        Assert.Equal((byte)RideControls.Gas, ride.Controls[120]);
        Assert.Equal((byte)RideControls.None, ride.Controls[30]);
    }

    /// <summary>How each bad file is made from level 1's ride, and a few words the error must hold.</summary>
    public static readonly TheoryData<string, string> BadRides = new()
    {
        { "truncated", "truncated" },
        { "no end line", "truncated" },
        { "other level hash", "another version of level01.tmj" },
        { "other physics version", "physics version 0" },
        { "level not in the game", "level99.tmj, which is not among the levels" },
        { "not a ride file", "not a ride file" },
        { "empty", "not a ride file" },
        { "missing", "no such file" },
    };

    [Theory(DisplayName = "A bad ride file gives exit code 3 and a plain error naming the file and what is wrong")]
    [MemberData(nameof(BadRides))]
    public void BadRideFile(string how, string expected)
    {
        var dir = Directory.CreateTempSubdirectory("fliprider-bad-ride-");
        var errors = new StringWriter();
        // Console.Error belongs to the whole process, so the writer in use is kept here and put
        // back in the finally block.
        var before = Console.Error;
        try
        {
            var good = File.ReadAllText(Path.Combine(RidesFolder, "level01.ride"));
            // The edits below rely on the file's layout: the second line is the physics version,
            // and the third word of the third line is the level's hash.
            var lines = good.Split('\n');
            var bad = how switch
            {
                "truncated" => good[..(good.Length * 2 / 3)],
                "no end line" => good.Replace("end\n", ""),
                "other level hash" => good.Replace(lines[2].Split(' ')[2], new string('0', 64)),
                "other physics version" => good.Replace(lines[1], "physics 0"),
                "level not in the game" => good.Replace("level01.tmj", "level99.tmj"),
                "not a ride file" => File.ReadAllText(Path.Combine(Repo.Assets, "levels", "level01.tmj")),
                "empty" => "",
                _ => null,
            };
            var path = Path.Combine(dir.FullName, "bad.ride");
            // The "missing" case falls to the null arm and writes nothing, while "empty" writes a
            // file without content, so the two reach different errors.
            if (bad != null)
            {
                File.WriteAllText(path, bad);
            }

            Console.SetError(errors);
            var code = Program.Main(["--headless", "--replay", path, "--data-dir", Path.Combine(dir.FullName, "data")]);

            Assert.Equal(3, code);
            Assert.Contains(path, errors.ToString());
            Assert.Contains(expected, errors.ToString());
            // The failure has to arrive as a message for the player, not as an exception dump.
            Assert.DoesNotContain("Exception", errors.ToString());
        }
        finally
        {
            Console.SetError(before);
            dir.Delete(recursive: true);
        }
    }

    /// <summary>A desktop stand-in: writes the devices into the input every frame, as the window's host does.</summary>
    private sealed class DeviceHost(Action<InputState>? devices) : IHost
    {
        /// <summary>
        /// Without an action the input is left untouched, so a plain replay gets no device input
        /// from this host.
        /// </summary>
        public void SampleInput(InputState input) => devices?.Invoke(input);

        public void Present(Runtime runtime)
        {
        }
    }
}
