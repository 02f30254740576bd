/*
 * Plays levels in the headless game and checks how a ride ends: at the finish, in a crash, or with
 * both close together. Start resets the static game state, launches a level or map and returns the
 * runtime with a ScriptedRide host, which must be passed to each frame for the script to act.
 * RunUntil or RunFrames then advances the game, and results are read from singletons such as
 * GamePlay.ins. Finish and HeadHitsGround deliver contacts directly, so a test can place these
 * events on a chosen frame. The last test goes through Program.Main to compare frame rates.
 */
using System.Numerics;
using System.Text.Json;
using FlipRider.Desktop;
using FlipRider.Engine;
using FlipRider.Engine.Physics;
using FlipRider.Engine.Rendering;
using FlipRider.Engine.Storage;
using FlipRider.Game.Bike;
using FlipRider.Game.Content;
using FlipRider.Game.Core;
using FlipRider.Game.Gameplay;

namespace FlipRider.Game.Tests;

/// <summary>Whole rides in the gameplay scene: the finish, the crash, scripted controls and the frame rate.</summary>
public class RideTests
{
    /// <summary>
    /// Game content by map path, kept between tests so the same content is loaded once and then
    /// reused by later runtimes.
    /// </summary>
    private static readonly Dictionary<string, GameContent> Contents = new();

    /// <summary>
    /// Reads the current controller on each use, since every Start loads a new scene, and fails
    /// with a clear message when there is none.
    /// </summary>
    private static GamePlay Game => GamePlay.ins ?? throw new InvalidOperationException("No gameplay controller.");

    /// <summary>The game started straight at a level (or a map), ridden by <paramref name="ride"/>.</summary>
    internal static (Runtime Runtime, ScriptedRide Host) Start(int? level = null, string? mapPath = null, params RideSpan[] ride)
    {
        GameStatics.ResetAll();
        var key = mapPath ?? "";
        if (!Contents.TryGetValue(key, out var content))
        {
            Contents[key] = content = new GameContent(Repo.Assets, mapPath);
        }

        var runtime = new Runtime(new RuntimeOptions { SynchronousSceneLoads = true }) { Store = new MemorySaveStore() };
        GameLauncher.Start(runtime, content, new LaunchOptions
        {
            DataDirectory = Path.GetTempPath(),
            AssetsDirectory = Repo.Assets,
            Level = level,
            LevelFile = mapPath,
            Headless = true,
        });
        return (runtime, new ScriptedRide(ride));
    }

    /// <summary>Frames of 1/60 s until the condition holds; false when <paramref name="seconds"/> pass first.</summary>
    internal static bool RunUntil(Runtime runtime, IHost host, Func<bool> done, double seconds) =>
        runtime.RunUntil(done, (int)Math.Round(seconds * 60), 1.0 / 60, host);

    private static GameObject Body => GameObject.Find("Body")!;

    /// <summary>
    /// Reports the bike's body entering the finish trigger without riding there. The contact
    /// carries only the two colliders; its other values are left at their defaults.
    /// </summary>
    private static void Finish(Runtime runtime)
    {
        var trigger = GameObject.FindWithTag("Finish")!.GetComponent<BoxCollider>()!;
        runtime.DeliverContact(Body, ContactKind.TriggerEnter, new Contact(Body.GetComponent<Collider>()!, trigger, default, default));
    }

    /// <summary>
    /// Crashes the rider on demand by reporting that the head has touched a collider tagged Ground.
    /// </summary>
    private static void HeadHitsGround(Runtime runtime)
    {
        var head = GameObject.Find("Head")!;
        var ground = GameObject.FindWithTag("Ground")!.GetComponent<Collider>()!;
        runtime.DeliverContact(head, ContactKind.Begin, new Contact(head.GetComponent<Collider>()!, ground, default, default));
    }

    [Fact(DisplayName = "Level 1 is finished by holding the throttle alone, in 25 to 60 seconds")]
    public void LevelOneByThrottle()
    {
        // The throttle span runs to 90 s, past the 75 s limit below, so it is never released
        // during the ride.
        var (runtime, host) = Start(level: 1, ride: new RideSpan(1.2, 90, "Gas"));
        Assert.True(RunUntil(runtime, host, () => Game.isComplete || Game.isLevelFailed, 75), "the ride never ended");
        Assert.True(Game.isComplete);
        Assert.False(Game.isLevelFailed);
        Assert.InRange(StopWatch.Instance!.elapsedRunningTime, 25, 60);

        // The complete panel follows 2 s later, and the bike is put away.
        runtime.RunFrames(150, 1.0 / 60, host);
        Assert.True(Game.levelCompletpanel!.ActiveSelf);
        Assert.False(Game.Bikes!.ActiveSelf);
        Assert.Equal("complete", RunState.Of(runtime));
    }

    /// <summary>A ride that finishes each level (assets/rides): level number and spans as "start end control;...".</summary>
    public static TheoryData<int, string> FinishingRides
    {
        get
        {
            var data = new TheoryData<int, string>();
            foreach (var ride in LevelRide.Every)
            {
                data.Add(ride.Level, ride.Script);
            }

            return data;
        }
    }

    /// <summary>
    /// Turns "1.2 300 Gas;10.0 12.3 LeanBack" into two spans of start, end and control. The
    /// invariant culture keeps the decimal point valid on any machine. A trailing semicolon would
    /// leave an empty piece, which double.Parse rejects.
    /// </summary>
    internal static RideSpan[] Spans(string script) =>
        [.. script.Split(';').Select(s => s.Split(' ')).Select(p => new RideSpan(double.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture), double.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture), p[2]))];

    [Fact(DisplayName = "A skilled rider can loop a full back flip off level 7's big kicker and ride on to the finish")]
    public void FullFlip()
    {
        var (runtime, host) = Start(level: 7, ride: Spans("1.2 300 Gas;10.0 12.3 LeanBack;14.05 14.85 LeanBack"));
        var turned = 0f;
        // The condition is called as the ride goes on, so it also serves to keep the highest
        // rotation seen; by the finish the bike's angle alone might no longer show the flip.
        Assert.True(RunUntil(runtime, host, () =>
        {
            if (GameObject.Find("Body")?.GetComponent<RigidBody>() is { } body)
            {
                turned = MathF.Max(turned, body.Rotation);
            }

            return Game.isComplete || Game.isLevelFailed;
        }, 75));
        Assert.True(turned > 300, $"turned only {turned} degrees");
        Assert.True(Game.isComplete);
    }

    [Fact(DisplayName = "A scripted loop-over crashes the rider: the bike breaks apart, darkens and the failure screen shows")]
    public void ScriptedCrash()
    {
        // Leaning back starts at 2.5 s, while the throttle is still held until 3.5 s, and goes on
        // after it, so the bike turns over backwards.
        var (runtime, host) = Start(level: 1, ride: [new RideSpan(1.2, 3.5, "Gas"), new RideSpan(2.5, 8, "LeanBack")]);
        Assert.True(RunUntil(runtime, host, () => Game.isLevelFailed, 10), "the rider never crashed");
        var controller = Bike_Controller.Instance!;
        Assert.False(controller.Enabled);
        // A joint that is no longer in the physics world holds nothing together, which is how the
        // broken bike is recognised.
        Assert.All(controller.destroyBikeJoint, j => Assert.False(j!.IsInWorld));
        Assert.Equal(0.5f, Body.GetComponent<SpriteRenderer>()!.GetFloat(Bike_Controller.DarknessProperty));
        Assert.True(Game.tapToPlay!.ActiveSelf);
        Assert.True(Game.explosionSound!.PlayCount >= 1);
        Assert.False(Game.ParentCamera!.GetComponent<CameraFollow2D>()!.Enabled);
        Assert.Equal("failed", RunState.Of(runtime));

        // The camera shakes for a second and comes back to rest.
        Assert.True(Camera_Shake.Instance!.shakeDuration > 0);
        runtime.RunFrames(70, 1.0 / 60, host);
        Assert.Equal(0, Camera_Shake.Instance.shakeDuration);
    }

    [Fact(DisplayName = "The finish completes the level 0.3 s later, once: the camera stops, the crowd claps, confetti flies")]
    public void FinishCompletes()
    {
        var (runtime, host) = Start(level: 1);
        runtime.RunFrames(70, 1.0 / 60, host);
        Finish(runtime);
        Assert.False(Game.ParentCamera!.GetComponent<CameraFollow2D>()!.Enabled);
        Assert.True(Game.completeclaping!.IsPlaying);
        runtime.RunFrames(1, 1.0 / 60, host);
        Assert.NotNull(GameObject.Find("PartyParticles"));

        runtime.RunFrames(15, 1.0 / 60, host);
        // 16 frames after the finish is about 0.27 s, still inside the 0.3 s delay.
        Assert.False(Bike_Body_script.Instance!.islevelComplete);
        // A second finish contact during the delay must not restart it. The level completes within
        // 21 frames (0.35 s) of the first contact, whereas a restarted delay would last until
        // about frame 34.
        Finish(runtime);
        runtime.RunFrames(5, 1.0 / 60, host);
        Assert.True(Bike_Body_script.Instance.islevelComplete);
        Assert.True(Game.isComplete);
        // Two finish contacts were delivered, yet only one confetti object may exist.
        Assert.Single(GameObject.FindGameObjectsWithTag("Untagged"), o => o.Name == "PartyParticles");
    }

    [Fact(DisplayName = "A crash in the 0.3 s after the finish line fails the level, and it is never completed")]
    public void CrashInsideFinishDelay()
    {
        var (runtime, host) = Start(level: 1);
        runtime.RunFrames(70, 1.0 / 60, host);
        Finish(runtime);
        // 12 frames are 0.2 s, so the crash falls between the finish contact and the completion at
        // 0.3 s. The 60 frames after it run well past that moment.
        runtime.RunFrames(12, 1.0 / 60, host);
        HeadHitsGround(runtime);
        runtime.RunFrames(60, 1.0 / 60, host);
        Assert.True(Game.isLevelFailed);
        Assert.False(Game.isComplete);
        // The body's own flag is still set when the delay runs out; it is the controller's
        // isComplete that the crash keeps false.
        Assert.True(Bike_Body_script.Instance!.islevelComplete);

        // The crash came before the finish counted, so the failure runs whole.
        Assert.True(Game.tapToPlay!.ActiveSelf);
    }

    [Fact(DisplayName = "A crash after completion breaks the bike up but changes nothing, with no explosion while the panel shows")]
    public void CrashAfterCompletion()
    {
        var (runtime, host) = Start(level: 1);
        runtime.RunFrames(70, 1.0 / 60, host);
        Finish(runtime);
        runtime.RunFrames(150, 1.0 / 60, host);
        Assert.True(Game.levelCompletpanel!.ActiveSelf);
        // The bike was put away when the panel appeared, so it is switched on again before its
        // head can take part in a contact.
        Game.Bikes!.SetActive(true);
        HeadHitsGround(runtime);
        runtime.RunFrames(2, 1.0 / 60, host);
        Assert.False(Game.explosionSound!.IsPlaying);
        Assert.False(Bike_Controller.Instance!.Enabled);
        Assert.True(Game.isComplete);
        Assert.False(Game.isLevelFailed);
    }

    [Fact(DisplayName = "A finish line whose first child is not the celebration point throws no confetti, and still completes")]
    public void FinishWithoutCelebration()
    {
        var (runtime, host) = Start(level: 1);
        runtime.RunFrames(70, 1.0 / 60, host);
        // The celebration point is recognised by its tag, so changing the tag is enough to make
        // the finish line lack one.
        GameObject.Find("Celebration")!.Tag = "Untagged";
        Finish(runtime);
        runtime.RunFrames(30, 1.0 / 60, host);
        Assert.Null(GameObject.Find("PartyParticles"));
        Assert.True(Game.isComplete);
    }

    [Fact(DisplayName = "Falling into a kill zone crashes the rider once")]
    public void KillZone()
    {
        // The gas ends at 3.6 s, and this ride over the jump map ends in the kill zone, not at a
        // finish.
        var (runtime, host) = Start(mapPath: PhysicsFixtures.Jump.MapPath(Repo.Assets), ride: new RideSpan(1.2, 3.6, "Gas"));
        Assert.True(RunUntil(runtime, host, () => Game.isLevelFailed, 12), "the bike never fell in");
        var zone = GameObject.FindWithTag("KillZone")!.GetComponent<LevelFailed>()!;
        Assert.False(zone.ontriggerCountCheck);
        Assert.False(Bike_Controller.Instance!.Enabled);
    }

    [Fact(DisplayName = "The hardware axes and lean buttons ride the bike as the on-screen controls do")]
    public void HardwareControls()
    {
        // Rides level 1 afresh with the given way of pressing the controls and returns how far the
        // bike got. After 72 frames (1.2 s) the controls are written before each of 150 frames,
        // with the lean held for frames 61 to 79, about a third of a second.
        float Ride(Action<Engine.Input.InputState, bool> press)
        {
            var (runtime, host) = Start(level: 1);
            runtime.RunFrames(72, 1.0 / 60, host);
            for (var frame = 0; frame < 150; frame++)
            {
                press(runtime.Input, frame is > 60 and < 80);
                runtime.Frame(1.0 / 60, host);
            }

            Assert.False(Game.isLevelFailed);
            return Body.Transform.Position.X;
        }

        var onScreen = Ride((input, lean) =>
        {
            input.SetVirtualButton("Gas", true);
            input.SetVirtualButton("LeanBack", lean);
        });
        var hardware = Ride((input, lean) =>
        {
            input.SetAxis("Gas", 1);
            input.SetButton("LeanBack", lean);
        });
        // Two bikes that never moved would also end at equal positions, so the ride must first
        // have covered some distance.
        Assert.True(onScreen > 15, $"on-screen ride reached {onScreen}");
        // The two positions have to agree to three decimal places.
        Assert.Equal(onScreen, hardware, 3);
    }

    [Fact(DisplayName = "The same scripted ride of level 1 ends at the same place at 30, 60 and 144 frames per second")]
    public void SameRideAtEveryFrameRate()
    {
        var dir = Directory.CreateTempSubdirectory("fliprider-fps-");
        try
        {
            var script = Path.Combine(dir.FullName, "ride.txt");
            // One span per line, as start, end and control. All four controls are used, so each
            // has to act at the same ride time whatever the frame length.
            File.WriteAllText(script, "1.2 14 Gas\n3.3 3.6 LeanBack\n6.05 6.6 Brake\n8.1 8.3 LeanForward\n");
            var ends = new List<(double X, double Y)>();
            foreach (var fps in new[] { 30, 60, 144 })
            {
                var report = Path.Combine(dir.FullName, $"r{fps}.json");
                var code = Program.Main(["--headless", "--level", "1", "--fps", $"{fps}", "--seconds", "15", "--input", script,
                    "--report", report, "--data-dir", Path.Combine(dir.FullName, $"d{fps}")]);
                Assert.Equal(0, code);
                using var json = JsonDocument.Parse(File.ReadAllText(report));
                // The bike must still be riding after 15 s, so the positions compared are those of
                // a moving bike and not of a finished or crashed one.
                Assert.Equal("riding", json.RootElement.GetProperty("state").GetString());
                ends.Add((json.RootElement.GetProperty("bikeX").GetDouble(), json.RootElement.GetProperty("bikeY").GetDouble()));
            }

            Assert.True(ends[0].X > 100, $"the ride only reached {ends[0].X}");
            foreach (var end in ends)
            {
                // Each end is compared with the 30 frames per second run, the first in the list,
                // and may differ by at most 0.001 on either axis.
                Assert.InRange(end.X - ends[0].X, -0.001, 0.001);
                Assert.InRange(end.Y - ends[0].Y, -0.001, 0.001);
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
