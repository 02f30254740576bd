/*
 * Checks what the player sees: how the camera rig follows, zooms and shakes, whether ground,
 * hazards and backgrounds stay in view, and where viewport anchors land. Each test first starts a
 * world, through NewWorld, RideTests.Start or GameFixture.Start, because objects and static
 * instances belong to the world started last. Small rigs are then stepped by hand with
 * runtime.Frame, while whole rides run with a host whose Present method samples each drawn frame.
 * Those hosts also pass the scripted input on to the ride and collect their findings in
 * properties, which the test asserts once the run has ended.
 */
using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Physics;
using FlipRider.Engine.Rendering;
using FlipRider.Engine.Services;
using FlipRider.Game.Bike;
using FlipRider.Game.Content;
using FlipRider.Game.Content.Scenes;
using FlipRider.Game.Core;
using FlipRider.Game.Gameplay;

namespace FlipRider.Game.Tests;

public class CameraTests
{
    /// <summary>
    /// One drawn frame at 60 fps. Physics steps last 1/120 s, so such a frame covers two of them;
    /// tests that need exactly one step pass 1/120 instead.
    /// </summary>
    private const double Frame = 1.0 / 60.0;

    /// <summary>
    /// The game's statics are reset before the runtime is made, so no instance of an earlier test
    /// is found by this one. The fixed seed makes whatever draws on the runtime's random numbers
    /// repeat from run to run.
    /// </summary>
    private static Runtime NewWorld()
    {
        GameStatics.ResetAll();
        return new Runtime(new RuntimeOptions { SynchronousSceneLoads = true }) { Random = new SeededRandom(7) };
    }

    /// <summary>
    /// Builds a body at (10, 4) and a rig with the camera as its child. The follow component moves
    /// the rig, while the zoom acts on the child's camera, from size towards cameraSize; equal
    /// values leave the zoom at rest. The body is returned but never assigned to the component,
    /// which has to find it by itself.
    /// </summary>
    private static (CameraFollow2D Follow, Camera Camera, GameObject Body) FollowRig(float size, float cameraSize)
    {
        var body = new GameObject("Body");
        body.Transform.Position = new Vector2(10, 4);
        var rig = new GameObject("Rig");
        var cameraObj = new GameObject("Camera", rig);
        var camera = cameraObj.AddComponent<Camera>();
        camera.OrthographicSize = size;
        var follow = rig.AddComponent<CameraFollow2D>();
        follow.cam = rig.Transform;
        follow.camera_orthographic = cameraObj.Transform;
        follow.yoffset_Cam = 1.5f;
        follow.cameraSize = cameraSize;
        return (follow, camera, body);
    }

    [Fact(DisplayName = "The rig sits 7 units ahead of the body and yoffset_Cam above it, untilted, and stops when disabled")]
    public void FollowLeadsTheBody()
    {
        var runtime = NewWorld();
        var (follow, _, body) = FollowRig(15, 15);
        // A tilt is set beforehand so that the zero rotation asserted below must come from the
        // follow component and not from the default.
        follow.cam!.Rotation = 30;
        runtime.Frame(Frame);
        // The body at (10, 4) gives 10 + 7 = 17 and 4 + 1.5 = 5.5.
        Assert.Equal(new Vector2(17, 5.5f), follow.cam.Position);
        Assert.Equal(0, follow.cam.Rotation);

        body.Transform.Position = new Vector2(50, -2);
        runtime.Frame(Frame);
        // The rig arrives in a single frame, with no easing of the position: 50 + 7 = 57 and -2 +
        // 1.5 = -0.5.
        Assert.Equal(new Vector2(57, -0.5f), follow.cam.Position);

        follow.Enabled = false;
        body.Transform.Position = new Vector2(80, 0);
        runtime.Frame(Frame);
        // Had the component still run, the rig would now be at (87, 1.5).
        Assert.Equal(new Vector2(57, -0.5f), follow.cam.Position);
    }

    /// <summary>
    /// The share closed is the scaled frame time in seconds, at most 1. From 10 towards 15 over
    /// 1/60 s the size grows by 5/60 to about 10.083; from 15 towards 7 it shrinks by 8/60. In the
    /// last row 1/3 s at time scale 4 counts as 1.33 s, and the limit makes the size stop at 15
    /// instead of overshooting to 16.67.
    /// </summary>
    [Theory(DisplayName = "Each frame the zoom closes the share of the gap given by the frame time, and a frame over 1 s snaps it")]
    [InlineData(10f, 15f, 1.0 / 60, 1f, 10f + 5f / 60f)]
    [InlineData(10f, 15f, 1.0 / 30, 1f, 10f + 5f / 30f)]
    [InlineData(15f, 7f, 1.0 / 60, 1f, 15f - 8f / 60f)]
    [InlineData(10f, 15f, 1.0 / 3, 4f, 15f)]
    public void ZoomEasing(float size, float cameraSize, double frame, float timeScale, float expected)
    {
        var runtime = NewWorld();
        var (_, camera, _) = FollowRig(size, cameraSize);
        // The scale has to be set before the frame runs, as the easing goes by scaled time.
        runtime.Time.Scale = timeScale;
        runtime.Frame(frame);
        Assert.Equal(expected, camera.OrthographicSize, 4);
    }

    [Fact(DisplayName = "A shake moves the camera within its radius for one second of frame time, then puts it back at rest")]
    public void ShakeRunsDownToRest()
    {
        var runtime = NewWorld();
        var cameraObj = new GameObject("Camera");
        // A resting place away from the origin tells a return to rest apart from a plain reset to
        // zero.
        cameraObj.Transform.LocalPosition = new Vector2(0.25f, -0.5f);
        var shake = cameraObj.AddComponent<Camera_Shake>();
        Assert.Same(shake, Camera_Shake.Instance);
        runtime.Frame(Frame);
        // With no shake asked for, a frame must leave the camera where it was placed.
        Assert.Equal(new Vector2(0.25f, -0.5f), cameraObj.Transform.LocalPosition);

        shake.shakeDuration = 1;
        var moved = 0;
        // 59 frames use up 59/60 of the second, so the shake is still running at the end of the
        // loop, with about 0.017 s left.
        for (var i = 0; i < 59; i++)
        {
            runtime.Frame(Frame);
            var offset = cameraObj.Transform.LocalPosition - new Vector2(0.25f, -0.5f);
            // The small allowance covers float rounding from adding the offset to the resting
            // place and subtracting it again.
            Assert.True(offset.Length() <= shake.shakeAmount + 1e-5f);
            moved += offset != Vector2.Zero ? 1 : 0;
        }

        // A random offset may happen to be zero, so a few unmoved frames out of the 59 are
        // tolerated.
        Assert.True(moved > 50);
        Assert.True(shake.shakeDuration > 0);

        // Sixty frames of 1/60 s count it down to about zero; rounding may leave one more shaken frame.
        runtime.RunFrames(3, Frame);
        // By now 62 frames have passed, more than the second asked for, so an exact zero also
        // shows that the countdown does not run below it.
        Assert.Equal(0, shake.shakeDuration);
        Assert.Equal(new Vector2(0.25f, -0.5f), cameraObj.Transform.LocalPosition);
    }

    /// <summary>Records, as each frame is drawn, where the bike is drawn relative to the camera.</summary>
    private sealed class DrawnOffsets(ScriptedRide ride) : IHost, IStepInput
    {
        public List<Vector2> Offsets { get; } = new();

        public void SampleInput(Engine.Input.InputState input)
        {
        }

        /// <summary>
        /// This host takes the ride's place in the run, so it must hand each physics step on;
        /// otherwise the script would never press the throttle.
        /// </summary>
        public void BeforePhysicsStep(Engine.Input.InputState input, double clockSeconds) => ride.BeforePhysicsStep(input, clockSeconds);

        public void Present(Runtime runtime)
        {
            var body = GameObject.Find("Body");
            var camera = Camera.Main;
            // Frames drawn while the body or the main camera does not exist add no sample, so the
            // list can be shorter than the number of frames.
            if (body != null && camera != null)
            {
                Offsets.Add(body.Transform.Position - camera.Transform.Position);
            }
        }
    }

    /// <summary>
    /// Neither rate divides evenly into 120 physics steps a second: at 144 fps some frames contain
    /// no step, and at 50 fps a frame spans 2.4 steps. A camera and bike placed at different
    /// moments would drift apart on screen at such rates.
    /// </summary>
    [Theory(DisplayName = "The camera leads the bike without jitter: the bike is drawn at the same place on screen every frame")]
    [InlineData(144)]
    [InlineData(50)]
    public void NoJitter(int fps)
    {
        var (runtime, ride) = RideTests.Start(level: 1, ride: new RideSpan(1.2, 30, "Gas"));
        var host = new DrawnOffsets(ride);
        runtime.RunFrames(fps * 8, 1.0 / fps, host);
        // The first three seconds' worth of samples are dropped, leaving the start of the ride out
        // of the comparison. At 50 fps, 400 frames leave at most 250 samples, of which more than
        // 200 must exist, so the loop below cannot pass on an empty list.
        var riding = host.Offsets.Skip(fps * 3).ToList();
        Assert.True(riding.Count > fps * 4);
        foreach (var offset in riding)
        {
            // The offset is body minus camera, so a camera that is ahead and above gives negative
            // values on both axes.
            Assert.Equal(-CameraFollow2D.LeadAhead, offset.X, 3);
            Assert.Equal(-GameplaySceneBuilder.CameraHeightAboveBike, offset.Y, 3);
        }
    }

    /// <summary>
    /// Records, as each riding frame is drawn, how far above the top of the on-screen controls the ground
    /// under the bike and a few metres ahead of it appears, in screen pixels.
    /// </summary>
    private sealed class GroundInView(ScriptedRide ride) : IHost, IStepInput
    {
        /// <summary>Where the front wheel comes down next: the ground ahead must show as well.</summary>
        public static readonly float[] Ahead = [0f, 3f];

        /// <summary>
        /// Starts at the largest float so that the first point measured replaces it. It would also
        /// stay there if nothing were measured, which is why the test asserts Checked as well.
        /// </summary>
        public float WorstClearance { get; private set; } = float.MaxValue;

        public string Worst { get; private set; } = "";

        /// <summary>
        /// Counts points and not frames: a riding frame adds up to two, one for each entry of Ahead
        /// that has ground below it.
        /// </summary>
        public int Checked { get; private set; }

        public void SampleInput(Engine.Input.InputState input)
        {
        }

        public void BeforePhysicsStep(Engine.Input.InputState input, double clockSeconds) => ride.BeforePhysicsStep(input, clockSeconds);

        public void Present(Runtime runtime)
        {
            // Only frames of the ride itself count; the others, and those without a body or
            // camera, are skipped.
            if (RunState.Of(runtime) != "riding" || GameObject.Find("Body") is not { } body || Camera.Main is not { } camera)
            {
                return;
            }

            var canvas = GameObject.Find("GameplayCanvas")!.GetComponent<Engine.Ui.Canvas>()!;
            // Screen y grows downwards, so the smallest y among the four buttons is the highest
            // edge the ground has to stay above.
            var controlsTop = float.MaxValue;
            foreach (var name in new[] { "LeanBackButton", "LeanForwardButton", "BrakeButton", "GasButton" })
            {
                var rect = GameObject.Find(name)!.GetComponent<Engine.Ui.RectTransform>()!;
                controlsTop = MathF.Min(controlsTop, canvas.CanvasToScreen(rect.GetRect()).Y);
            }

            var (min, max) = camera.ViewBounds;
            var screenHeight = runtime.ScreenSize.Y;
            var at = body.Transform.Position;
            foreach (var ahead in Ahead)
            {
                // Straight down from above the bike, so a bike upside down or low over a slope is measured alike.
                var hit = Physics2D.RayCast(new Vector2(at.X + ahead, at.Y + 2), -Vector2.UnitY, 40, BikeBuilder.CollisionGroup);
                // The ray starts 2 m above the body's position and is 40 m long, so ground more
                // than 38 m below the body counts as a gap too.
                if (hit is not { } ground)
                {
                    continue; // over a gap: no ground to show
                }

                // Turns world height into pixels from the top of the screen. With a view from y -5
                // to 5 on a 720 px screen, ground at -1 lies at (5 + 1) / 10 * 720 = 432. If the
                // controls begin at 540, the clearance is 108; a negative value means the ground
                // is hidden behind their band.
                var screenY = (max.Y - ground.Point.Y) / (max.Y - min.Y) * screenHeight;
                var clearance = controlsTop - screenY;
                Checked++;
                if (clearance < WorstClearance)
                {
                    WorstClearance = clearance;
                    Worst = $"the ground {ahead} m ahead of the bike at x {at.X:0.0} ({at.Y - ground.Point.Y:0.0} m below it)";
                }
            }
        }
    }

    /// <summary>
    /// Yields each finishing ride and, beside it, a throttle-only ride on the same level. It throws
    /// while the test data is being built if a level has no finishing ride, so adding a level
    /// forces a ride to be added with it.
    /// </summary>
    public static TheoryData<int, string> Rides()
    {
        // A level without a finishing ride would go unchecked.
        var levelCount = new GameContent(Repo.Assets).Levels.Levels.Count;
        var ridden = RideTests.FinishingRides.Select(r => (int)r[0]).ToHashSet();
        if (!Enumerable.Range(1, levelCount).All(ridden.Contains))
        {
            throw new InvalidOperationException($"RideTests.FinishingRides rides {ridden.Count} of the {levelCount} levels");
        }

        var rides = new TheoryData<int, string>();
        foreach (var ride in RideTests.FinishingRides)
        {
            // The throttle alone flies into each level's hazard fastest.
            rides.Add((int)ride[0], (string)ride[1]);
            // When the finishing ride is itself throttle-only, adding it again would only repeat
            // the same case.
            if ((string)ride[1] != "1.2 90 Gas")
            {
                rides.Add((int)ride[0], "1.2 90 Gas");
            }
        }

        return rides;
    }

    [Theory(DisplayName = "Riding every level, jumps and drops included, the ground under and just ahead of the bike shows above the on-screen controls")]
    [MemberData(nameof(Rides))]
    public void GroundStaysAboveTheControls(int level, string script)
    {
        // 16:9 and wider put the controls' top at a quarter of the height, the highest they reach.
        var (runtime, ride) = RideTests.Start(level: level, ride: RideTests.Spans(script));
        // Set before the first frame of the run, so that every sample is measured at the same
        // size.
        runtime.ScreenSize = new Vector2(1280, 720);
        var host = new GroundInView(ride);
        // Ends when the level is completed or failed, or after 75 * 60 = 4500 frames, which is 75
        // s of play.
        runtime.RunUntil(() => GamePlay.ins!.isComplete || GamePlay.ins.isLevelFailed, 75 * 60, Frame, host);
        // The throttle alone may crash within seconds; a finishing ride is checked all the way.
        Assert.True(host.Checked > 60 * 5, $"only {host.Checked} points checked");
        // Requires a margin of more than 8 px. The message flips the sign, so a clearance of -20
        // reads as 20 px below the top of the controls.
        Assert.True(host.WorstClearance > 8, $"{host.Worst} is drawn {-host.WorstClearance:0} px below the top of the controls");
    }

    [Fact(DisplayName = "Every hazard of every level shows spikes along its whole length, at least 24 px tall at the default zoom")]
    public void HazardsShowTheirSpikes()
    {
        NewWorld();
        // The orthographic size is half the view's height, so the view is twice that many metres
        // tall. A size of 15, for example, would give 720 / 30 = 24 px per metre, and spikes would
        // need to be 1 m tall.
        var pixelsPerMetre = 720f / (2 * GameplaySceneBuilder.CameraSize);
        var levels = new GameContent(Repo.Assets).Levels.Levels;
        var hazards = 0;
        for (var i = 0; i < levels.Count; i++)
        {
            var root = LevelBuilder.Build(levels[i], i + 1, new GameObject("Levels"));
            foreach (var hazard in Enumerable.Range(0, root.Transform.ChildCount).Select(c => root.Transform.GetChild(c).GameObject).Where(o => o.Tag == "Obstacle"))
            {
                hazards++;
                // The hazard's extent comes from its polygon if it has one, otherwise from its box
                // collider centred on the position: a box 4 m wide at x 10 runs from 8 to 12.
                var (min, max) = hazard.GetComponent<PolygonRenderer>()?.Bounds
                    ?? (hazard.Transform.Position - hazard.GetComponent<Engine.Physics.BoxCollider>()!.Size / 2, hazard.Transform.Position + hazard.GetComponent<Engine.Physics.BoxCollider>()!.Size / 2);
                var spikes = new List<SpriteRenderer>();
                hazard.GetComponentsInChildren(spikes, includeInactive: true);
                // Comparing with true also removes renderers that have no sprite, since null is
                // not equal to true.
                spikes.RemoveAll(r => r.Sprite?.Path.Contains("spikes", StringComparison.Ordinal) != true);
                var what = $"level {i + 1}'s {hazard.Name}";
                Assert.True(spikes.Count > 0, $"{what} has no spikes");
                Assert.All(spikes, r => Assert.True(r.Sprite!.Height * pixelsPerMetre >= 24, $"{what}: spikes {r.Sprite.Height * pixelsPerMetre:0} px tall"));
                // The outermost edges of the spikes must meet both ends of the hazard, to two
                // decimals; spikes that stop short or stick out fail.
                Assert.Equal(min.X, spikes.Min(r => r.Bounds.Min.X), 2);
                Assert.Equal(max.X, spikes.Max(r => r.Bounds.Max.X), 2);
            }
        }

        // Level 2's beam, the spike strips of levels 3 to 5 and level 4's spike pit at least.
        Assert.True(hazards >= 5, $"only {hazards} hazards found");
    }

    /// <summary>
    /// The sprite is 20 units wide, which the component reports as its lenght, and the layer stands
    /// at the origin, so startpos begins at 0. Expected leaps in the tests are therefore multiples
    /// of 20.
    /// </summary>
    private static (Backgrounparallex Layer, GameObject Camera) ParallaxLayer(float parallax)
    {
        var cameraObj = new GameObject("Camera");
        var layer = new GameObject("Layer");
        layer.AddComponent<SpriteRenderer>().Sprite = new Sprite("bg.svg", 20, 10);
        var component = layer.AddComponent<Backgrounparallex>();
        component.cam = cameraObj;
        component.parallaxEffect = parallax;
        return (component, cameraObj);
    }

    /// <summary>
    /// The camera's relative x is its x times one minus the parallax factor. With factor 0.5 a
    /// camera at 40.02 gives 20.01, just past 0 + 20, so startpos leaps to 20; the mirrored case
    /// leaps to -20. At 30 the value is 15, well inside the edge.
    /// </summary>
    [Theory(DisplayName = "The layer leaps one width once the camera's relative x passes its edge, and not when exactly on it")]
    [InlineData(40f, 0f)] // temp = 20 = startpos + lenght: no leap
    [InlineData(40.02f, 20f)]
    [InlineData(-40.02f, -20f)]
    [InlineData(-40f, 0f)]
    [InlineData(30f, 0f)]
    public void ParallaxLeap(float cameraX, float startpos)
    {
        var runtime = NewWorld();
        var (layer, cam) = ParallaxLayer(0.5f);
        Assert.Equal(20, layer.lenght, 4);
        Assert.Equal(0, layer.startpos);
        cam.Transform.Position = new Vector2(cameraX, 3);

        // 1/120 s: exactly one physics step.
        runtime.Frame(1.0 / 120);
        Assert.Equal(startpos, layer.startpos, 4);
        // temp decides the leap and dist shifts the layer. The factor of 0.5 splits the camera's x
        // evenly, so both expect the same number.
        Assert.Equal(cameraX * 0.5f, layer.temp, 4);
        Assert.Equal(cameraX * 0.5f, layer.dist, 4);
    }

    [Fact(DisplayName = "After a jump of several widths the layer catches up one width per physics step")]
    public void ParallaxCatchesUpOneWidthPerStep()
    {
        var runtime = NewWorld();
        var (layer, cam) = ParallaxLayer(0f);
        // With factor 0 the relative x is the full 75, so three leaps are due: past 20, past 40
        // and past 60.
        cam.Transform.Position = new Vector2(75, 0);
        runtime.Frame(1.0 / 120);
        Assert.Equal(20, layer.startpos);

        // The position set in a step is the anchor before that step's leap; the late step places it again.
        Assert.Equal(20, layer.Transform.Position.X);
        runtime.Frame(1.0 / 120);
        Assert.Equal(40, layer.startpos);
        // This frame holds two physics steps: the first leaps from 40 to 60, the second finds 75
        // short of 80 and stays.
        runtime.Frame(1.0 / 60);
        Assert.Equal(60, layer.startpos);

        // 75 is within one width of 60: no more leaps.
        runtime.Frame(1.0 / 60);
        Assert.Equal(60, layer.startpos);
        Assert.Equal(60, layer.Transform.Position.X);
    }

    [Fact(DisplayName = "A layer that follows the camera fully keeps its offset from it and never leaps")]
    public void FullParallaxNeverLeaps()
    {
        var runtime = NewWorld();
        var (layer, cam) = ParallaxLayer(1f);
        // The camera travels almost 25 layer widths, yet with factor 1 its x relative to the layer
        // stays 0, so no edge is ever passed.
        for (var x = 0; x < 500; x += 7)
        {
            cam.Transform.Position = new Vector2(x, 0);
            runtime.Frame(Frame);
            Assert.Equal(0, layer.startpos);
            Assert.Equal(x, layer.Transform.Position.X, 3);
        }
    }

    [Theory(DisplayName = "Every background layer of the gameplay scene covers the whole view wherever the camera goes, the sky as one unstretched picture")]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(1920, 800)]
    [InlineData(1024, 768)]
    [InlineData(1280, 800)]
    public void BackgroundsCoverTheView(int width, int height)
    {
        var game = GameFixture.Start(level: 1);
        game.Runtime.ScreenSize = new Vector2(width, height);
        game.Frames(2);
        var rig = GamePlay.ins!.ParentCamera!;
        // The follow component would otherwise pull the rig back to the bike and undo the
        // positions set in the loops below.
        rig.GetComponent<CameraFollow2D>()!.Enabled = false;
        var camera = rig.GetComponentInChildren<Camera>()!;
        var background = Array.Find(GamePlay.ins.gameplay_bg, b => b!.ActiveSelf)!;
        var tiles = new List<SpriteRenderer>();
        // The renderers are gathered once and their bounds read anew each frame, so the list
        // follows the layers as they move.
        background.GetComponentsInChildren(tiles);

        // A ride forward at 20 m/s, then a fast run back over the same ground.
        for (var x = -10f; x < 800; x += 20f / 60)
        {
            rig.Transform.Position = new Vector2(x, 3);
            game.Frames(1);
            AssertCovered(camera, tiles);
        }

        for (var x = 800f; x > 0; x -= 40f / 60)
        {
            // The way back is twice as fast and far lower, at y -40, so leaps to the left and the
            // vertical cover are tested too.
            rig.Transform.Position = new Vector2(x, -40);
            game.Frames(1);
            AssertCovered(camera, tiles);
        }
    }

    /// <summary>
    /// Joins the copies of each layer's sprite from left to right and checks that they reach the
    /// right edge of the view. For a view from 0 to 30 and copies at -5 to 15 and 15 to 35, covered
    /// goes from 0 to 15 to 35. A copy that starts beyond covered cannot extend it, so a gap leaves
    /// the value short.
    /// </summary>
    private static void AssertCovered(Camera camera, List<SpriteRenderer> tiles)
    {
        var (viewMin, viewMax) = camera.ViewBounds;
        foreach (var layer in tiles.Where(t => t.GetComponent<Backgrounparallex>() != null))
        {
            // Copies are recognised by sharing the layer's sprite, so tiles without a parallax
            // component of their own count as well. The order by left edge is what lets a single
            // pass find gaps.
            var spans = tiles.Where(t => t.Sprite == layer.Sprite).Select(t => t.Bounds).OrderBy(b => b.Min.X).ToList();
            var covered = viewMin.X;
            foreach (var (min, max) in spans)
            {
                if (min.X <= covered + 1e-3f)
                {
                    covered = MathF.Max(covered, max.X);
                }
            }

            Assert.True(covered >= viewMax.X, $"{layer.Name} leaves the view uncovered from x {covered} to {viewMax.X}");
            if (layer.GetComponent<Backgrounparallex>()!.parallaxEffect == 1)
            {
                // A painting with a sun in it: one copy, never stretched, or the window shows two suns.
                Assert.Single(spans);
                Assert.Equal(16f / 9f, layer.Sprite!.Width / layer.Sprite.Height, 3);
            }

            Assert.True(spans[0].Min.Y <= viewMin.Y && spans[0].Max.Y >= viewMax.Y, $"{layer.Name} does not reach the top and bottom of the view");
        }
    }

    /// <summary>
    /// Landscape takes the units as the view's width: 20 / (16/9) = 11.25 high, so a size of 5.625.
    /// Portrait takes them as the height: 12 high, so a size of 6.
    /// </summary>
    [Theory(DisplayName = "The viewport fits the camera once and publishes the nine anchor points of the view")]
    [InlineData(Constraint.Landscape, 20f, 5.625f)]
    [InlineData(Constraint.Portrait, 12f, 6f)]
    public void ViewportAnchors(Constraint constraint, float units, float size)
    {
        NewWorld();
        var cameraObj = new GameObject("Camera");
        cameraObj.Transform.Position = new Vector2(100, 10);
        cameraObj.AddComponent<Camera>();
        // The object is switched off while the component is added and its fields are set. The fit
        // happens only once, on waking, and would otherwise use the default values.
        cameraObj.SetActive(false);
        var viewport = cameraObj.AddComponent<ViewportHandler>();
        viewport.constraint = constraint;
        viewport.UnitsSize = units;
        cameraObj.SetActive(true);

        Assert.Same(viewport, ViewportHandler.Instance);
        Assert.Equal(size, viewport.camera!.OrthographicSize, 4);
        var h = 2 * size;
        var w = h * 16f / 9f;
        Assert.Equal(h, viewport.Height, 4);
        Assert.Equal(w, viewport.Width, 4);
        // In the landscape case the view is 20 by 11.25 around (100, 10), which puts this corner
        // at (90, 4.375).
        Assert.Equal(new Vector3(100 - w / 2, 10 - h / 2, 0), viewport.BottomLeft);
        Assert.Equal(new Vector3(100, 10, 0), viewport.MiddleCenter);
        Assert.Equal(new Vector3(100 + w / 2, 10 + h / 2, 0), viewport.TopRight);
        Assert.Equal(new Vector3(100, 10 - h / 2, 0), viewport.Anchor(AnchorType.BottomCenter));
        Assert.Equal(new Vector3(100 - w / 2, 10, 0), viewport.Anchor(AnchorType.MiddleLeft));
        Assert.Equal(new Vector3(100 + w / 2, 10 + h / 2, 0), viewport.Anchor(AnchorType.TopRight));
    }

    [Fact(DisplayName = "An anchor waits for the viewport, says how many frames it waited, then places its object at the point plus the offset")]
    public void AnchorWaitsForTheViewport()
    {
        var runtime = NewWorld();
        var lines = new List<string>();
        void Listen(string line) => lines.Add(line);
        // The log event is static and outlives the test, so the listener is removed in the finally
        // block even when an assertion fails.
        Log.LineWritten += Listen;
        try
        {
            var marker = new GameObject("Marker");
            var anchor = marker.AddComponent<CameraAnchor>();
            anchor.anchorType = AnchorType.TopLeft;
            anchor.anchorOffset = new Vector3(1, -1, 0);
            runtime.Frame(Frame);
            runtime.Frame(Frame);
            // With no viewport yet, the routine is still waiting after two frames and the marker
            // has not moved.
            Assert.NotNull(anchor.updateAnchorRoutine);
            Assert.Equal(Vector2.Zero, marker.Transform.Position);

            var cameraObj = new GameObject("Camera");
            cameraObj.SetActive(false);
            cameraObj.AddComponent<Camera>();
            cameraObj.AddComponent<ViewportHandler>().UnitsSize = 10;
            cameraObj.SetActive(true);
            // The third frame is the one in which the anchor finds the viewport, hence the count
            // of 3 in the logged line.
            runtime.Frame(Frame);

            var w = 10 * 16f / 9f;
            // The constraint is left at its default, under which the 10 units are the height. The
            // top left is then about (-8.89, 5), and the offset (1, -1) moves the marker to about
            // (-7.89, 4).
            Assert.Equal(new Vector2(-w / 2 + 1, 5 - 1), marker.Transform.Position);
            Assert.Null(anchor.updateAnchorRoutine);
            Assert.Contains(lines, l => l.Contains("CameraAnchor found ViewportHandler instance after waiting 3 frame(s)."));
        }
        finally
        {
            Log.LineWritten -= Listen;
        }
    }
}
