/*
 * Runs breakable crates, flying pieces, fading obstacles, checkpoint flags, delayed objects,
 * scroll freezing and prop sounds in a small simulated world, then reads the state of their
 * components. Every test but the last builds a PropWorld, adds what it needs and advances time
 * with Frames or Seconds, often after dropping a tagged Ball. Each of those frames passes through
 * SoundTap, which gathers the sounds for later checks. Static state such as
 * WheelPower.vehicleVelocity is shared between tests, so PropWorld resets the game's statics
 * before it builds anything. The last test rides a real bike from BikeWorld through props made by
 * LevelBuilder.
 */
using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Audio;
using FlipRider.Engine.Physics;
using FlipRider.Engine.Rendering;
using FlipRider.Engine.Storage;
using FlipRider.Engine.Ui;
using FlipRider.Game.Bike;
using FlipRider.Game.Core;
using FlipRider.Game.Gameplay;

namespace FlipRider.Game.Tests;

/// <summary>
/// The level props on a small fixture: a camera over a 2 m prop on the ground, the scene's generic audio
/// source, and balls dropped onto the prop with the tag they are given.
/// </summary>
public class PropTests
{
    /// <summary>
    /// Simulated seconds per frame: 0.3 s is 36 frames, and a delay of 2 s is 240.
    /// </summary>
    private const double Step = 1.0 / 120.0;

    /// <summary>Takes the one-shots started each frame, with the volume they were started at.</summary>
    private sealed class SoundTap : IHost
    {
        private readonly List<AudioSource.OneShot> scratch = new();

        public List<(string Clip, float Volume)> Played { get; } = new();

        public void SampleInput(Engine.Input.InputState input)
        {
        }

        public void Present(Runtime runtime)
        {
            foreach (var source in runtime.AllAudioSources)
            {
                // The list is reused for each source, so without clearing it the shots of one
                // source would be recorded again under the next.
                scratch.Clear();
                source.TakeOneShots(scratch);
                foreach (var shot in scratch)
                {
                    // The source's effective volume is multiplied in, so a shot from a muted
                    // source is still listed, with volume 0.
                    Played.Add((shot.Clip.Name, source.EffectiveVolume * shot.VolumeScale));
                }
            }
        }
    }

    private sealed class PropWorld
    {
        /// <param name="prebuilt">Pieces built with the prop and switched on at the break, as levels make them; else built at the break.</param>
        public PropWorld(float propRotation = 0, bool prebuilt = false)
        {
            // Statics are cleared and the runtime is made before the first object, because objects
            // are created without naming the runtime they belong to.
            GameStatics.ResetAll();
            Runtime = new Runtime(new RuntimeOptions { SynchronousSceneLoads = true }) { Store = new MemorySaveStore() };
            Camera = new GameObject("Main Camera").AddComponent<Camera>();
            Camera.Transform.Position = new Vector2(0, 2);

            var ground = new GameObject("Ground") { Tag = "Ground" };
            ground.AddComponent<EdgeCollider>().SetPoints([new Vector2(-30, 0), new Vector2(30, 0)]);

            var audio = new GameObject("Effects") { Tag = "GenericAudioSource" };
            Effects = audio.AddComponent<AudioSource>();

            // Centred at height 1 and 2 m tall, the crate stands on the ground at 0 with its top
            // at 2.
            Prop = new GameObject("Crate") { Tag = "wood_breakable" };
            Prop.Transform.Position = new Vector2(0, 1);
            Prop.Transform.Rotation = propRotation;
            Prop.AddComponent<SpriteRenderer>().Sprite = new Sprite("props/crate.svg", 2, 2);
            Prop.AddComponent<BoxCollider>().Size = new Vector2(2, 2);
            Shatter = Prop.AddComponent<shaterObjects>();
            Shatter.audioClip = new AudioClip("break", new float[4410], 44100);
            // Builds two 0.8 m squares centred at local x -0.5 and 0.5, which leaves a 0.2 m gap
            // so that they do not push each other apart. Each call raises PiecesBuilt, which is
            // how the tests count breaks.
            GameObject Pieces(GameObject? parent)
            {
                PiecesBuilt++;
                var pieces = new GameObject("CratePieces", parent);
                // Pieces made in advance stay inactive, and so cannot be found by name until the
                // break switches them on.
                pieces.SetActive(!prebuilt);
                for (var i = 0; i < 2; i++)
                {
                    var piece = new GameObject($"Piece{i}", pieces);
                    piece.Transform.LocalPosition = new Vector2(i - 0.5f, 0);
                    var body = piece.AddComponent<RigidBody>();
                    piece.AddComponent<BoxCollider>().Size = new Vector2(0.8f, 0.8f);
                    // Without gravity the pieces move only by what is applied to them, so
                    // positions and speeds can be checked directly.
                    body.GravityScale = 0;
                    piece.AddComponent<adforce>();
                }

                return pieces;
            }

            if (prebuilt)
            {
                // Here the pieces are built at once, so PiecesBuilt is already 1 before any break;
                // with the prefab it stays 0 until the crate breaks.
                Shatter.pieces = Pieces(null);
            }
            else
            {
                Shatter.brakableObject = new Prefab("CratePieces", Pieces);
            }

            // One frame runs here so that the components have been through an update before a test
            // acts on them.
            Frames(1);
        }

        public Runtime Runtime { get; }

        public Camera Camera { get; }

        public GameObject Prop { get; }

        public shaterObjects Shatter { get; }

        public AudioSource Effects { get; }

        public int PiecesBuilt { get; private set; }

        public SoundTap Sound { get; } = new();

        /// <summary>
        /// Drops a ball with a 0.3 m radius at 6 m/s. From height 2.5 its lower edge is 0.2 m above
        /// the unrotated crate, so it lands within a few frames.
        /// </summary>
        public GameObject Ball(string tag, Vector2 at)
        {
            var ball = new GameObject($"{tag}Ball") { Tag = tag };
            ball.Transform.Position = at;
            var body = ball.AddComponent<RigidBody>();
            ball.AddComponent<CircleCollider>().Radius = 0.3f;
            body.LinearVelocity = new Vector2(0, -6);
            return ball;
        }

        public void Frames(int count) => Runtime.RunFrames(count, Step, Sound);

        /// <summary>
        /// Time is rounded to whole frames: 0.11 s is 13.2 steps and runs as 13.
        /// </summary>
        public void Seconds(double seconds) => Frames((int)Math.Round(seconds / Step));
    }

    [Fact(DisplayName = "A prop hit by anything but the bike stays whole and breakable; the bike then breaks it into pieces with its sound")]
    public void OnlyTheBikeBreaks()
    {
        var world = new PropWorld();
        world.Ball("Obstacle", new Vector2(0, 2.5f));
        world.Seconds(0.5);
        Assert.True(world.Prop.ActiveSelf);
        Assert.True(world.Shatter.onCollisionCheck);
        Assert.Equal(0, world.PiecesBuilt);

        // Dropped 0.6 m to the side, two ball radii from where the first ball fell, so that it
        // meets the crate and not that ball.
        world.Ball("Player", new Vector2(0.6f, 2.5f));
        world.Seconds(0.3);
        Assert.False(world.Prop.ActiveSelf);
        Assert.False(world.Shatter.onCollisionCheck);
        Assert.Equal(1, world.PiecesBuilt);
        Assert.Equal(("break", 1f), Assert.Single(world.Sound.Played));
    }

    [Fact(DisplayName = "Two bike contacts in one step break the prop once")]
    public void TwoContactsOneBreak()
    {
        var world = new PropWorld();
        // Equal heights and speeds bring both balls to the crate in the same step, before the
        // first break could take it out of the way of the second.
        world.Ball("Player", new Vector2(-0.6f, 2.5f));
        world.Ball("Player", new Vector2(0.6f, 2.5f));
        world.Seconds(0.3);
        Assert.Equal(1, world.PiecesBuilt);
        Assert.Single(world.Sound.Played);
    }

    [Theory(DisplayName = "The pieces appear unrotated where a rotated prop stood and are gone after 4 s of scaled time")]
    [InlineData(false)]
    [InlineData(true)]
    public void PiecesLiveFourSeconds(bool prebuilt)
    {
        var world = new PropWorld(propRotation: 30, prebuilt);
        Assert.Null(GameObject.Find("CratePieces"));
        world.Ball("Player", new Vector2(0, 3));
        world.Seconds(0.3);
        var pieces = GameObject.Find("CratePieces")!;
        Assert.Equal(0f, pieces.Transform.Rotation);
        Assert.Equal(new Vector2(0, 1), pieces.Transform.Position);
        // The second piece has local x 0.5, so (0.5, 1) holds only if the group is unrotated and
        // the piece has not drifted.
        Assert.Equal(new Vector2(0.5f, 1), pieces.Transform.GetChild(1).Position);
        Assert.Equal(1, world.PiecesBuilt);

        // Ten seconds at scale 0 must not count towards the lifetime of the pieces.
        world.Runtime.Time.Scale = 0;
        world.Seconds(10);
        Assert.NotNull(GameObject.Find("CratePieces"));
        world.Runtime.Time.Scale = 1;
        // Together with the 0.3 s above, the pieces are at most 3.9 s old here. The ball broke the
        // crate somewhere within that 0.3 s, so after another 0.5 s they are between 4.1 and 4.4 s
        // old and must be gone.
        world.Seconds(3.6);
        Assert.NotNull(GameObject.Find("CratePieces"));
        world.Seconds(0.5);
        Assert.Null(GameObject.Find("CratePieces"));
    }

    [Fact(DisplayName = "A prop that went off screen does not break; back on screen it does")]
    public void InvisiblePropDoesNotBreak()
    {
        var world = new PropWorld();
        // With the camera 100 m away the crate is out of view, and one frame is enough for its
        // break component to be disabled.
        world.Camera.Transform.Position = new Vector2(100, 2);
        world.Frames(1);
        Assert.False(world.Shatter.Enabled);
        var ball = world.Ball("Player", new Vector2(0, 2.5f));
        world.Seconds(0.3);
        Assert.True(world.Prop.ActiveSelf);
        Assert.Equal(0, world.PiecesBuilt);
        // The first ball is removed so that only a fresh contact by the second one can cause the
        // break.
        GameObject.Destroy(ball);

        world.Camera.Transform.Position = new Vector2(0, 2);
        world.Frames(1);
        Assert.True(world.Shatter.Enabled);
        world.Ball("Player", new Vector2(0, 2.8f));
        world.Seconds(0.4);
        Assert.Equal(1, world.PiecesBuilt);
    }

    [Theory(DisplayName = "Pieces fly off with the bike's velocity as an impulse and spin counter-clockwise by its forward speed over five")]
    [InlineData(6f, 1.5f)]
    [InlineData(12f, 3f)]
    public void PiecesFlyWithTheBike(float vx, float vy)
    {
        var world = new PropWorld();
        var piece = new GameObject("Piece");
        piece.Transform.Position = new Vector2(0, 8);
        var body = piece.AddComponent<RigidBody>();
        piece.AddComponent<BoxCollider>().Size = new Vector2(0.8f, 0.8f);
        body.GravityScale = 0;
        var spinPerUnit = 0f;
        // The velocity is set before the component is added, because the piece takes its impulse
        // from it within the next frame.
        WheelPower.vehicleVelocity = new Vector2(vx, vy);
        piece.AddComponent<adforce>();
        world.Frames(1);

        Assert.Same(body, piece.GetComponent<adforce>()!.objects);
        var velocity = body.LinearVelocity;
        Assert.Equal(vx / body.Mass, velocity.X, 2);
        Assert.Equal(vy / body.Mass, velocity.Y, 2);
        spinPerUnit = body.AngularVelocity / vx;
        Assert.True(spinPerUnit > 0, $"spin {body.AngularVelocity} deg/s");

        // An angular impulse of vx / 5 N·m·s on a square's moment of inertia m (w² + h²) / 12.
        var inertia = body.Mass * (0.8f * 0.8f * 2) / 12f;
        // For a speed of 6 and a mass of 1 kg the angular impulse is 1.2 and the inertia about
        // 0.107, which gives 11.25 rad/s or about 645 degrees per second.
        var expected = vx / 5f / inertia * 180f / MathF.PI;
        Assert.InRange(body.AngularVelocity, expected * 0.95f, expected * 1.05f);

        // The spin is proportional to the forward speed: the same per unit of speed in every row.
        var reference = new GameObject("Reference");
        reference.Transform.Position = new Vector2(5, 8);
        var referenceBody = reference.AddComponent<RigidBody>();
        reference.AddComponent<BoxCollider>().Size = new Vector2(0.8f, 0.8f);
        referenceBody.GravityScale = 0;
        WheelPower.vehicleVelocity = new Vector2(1, 0);
        reference.AddComponent<adforce>();
        world.Frames(1);
        // The reference moves at speed 1, so its spin is already the spin per unit of speed.
        Assert.Equal(referenceBody.AngularVelocity, spinPerUnit, 1);
    }

    [Theory(DisplayName = "A ridden-through obstacle keeps its authored red, green and blue at alpha 0.5, and only for the bike")]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.2f, 0.6f, 0.9f)]
    public void LogFades(float r, float g, float b)
    {
        var world = new PropWorld();
        var log = new GameObject("Log");
        log.Transform.Position = new Vector2(5, 1);
        var sprite = log.AddComponent<SpriteRenderer>();
        // The starting colour differs from both authored colours, so an untouched sprite can be
        // told from a faded one.
        sprite.Color = new Color(0.5f, 0.4f, 0.3f);
        log.AddComponent<BoxCollider>().Size = new Vector2(1, 2);
        log.GetComponent<BoxCollider>()!.IsTrigger = true;
        var fade = log.AddComponent<TreeLogTrasperent>();
        // Alpha is 1 here, so the 0.5 expected below has to come from the component and not from
        // this colour.
        fade.col = new Color(r, g, b, 1);
        world.Frames(1);

        world.Ball("Obstacle", new Vector2(5, 3));
        world.Seconds(0.4);
        Assert.Equal(new Color(0.5f, 0.4f, 0.3f), sprite.Color);
        // The flag is still set after the other ball, which leaves the fade available for the
        // bike; the bike's pass clears it.
        Assert.True(fade.isTrigger);

        world.Ball("Player", new Vector2(5, 3));
        world.Seconds(0.4);
        Assert.Equal(new Color(r, g, b, 0.5f), sprite.Color);
        Assert.False(fade.isTrigger);
    }

    /// <summary>
    /// Counts calls of Begin, so a test can tell how often the animation was started.
    /// </summary>
    private sealed class CountingAnimator : Animator
    {
        public int Plays;

        protected override void Begin() => Plays++;

        protected override bool Animate(float seconds) => seconds < 0.5f;
    }

    [Theory(DisplayName = "A checkpoint flag plays its parent's animation for the bike; a first collider of another tag uses it up")]
    [InlineData(new[] { "Player" }, 1)]
    [InlineData(new[] { "Obstacle", "Player" }, 0)]
    [InlineData(new[] { "Player", "Player" }, 1)]
    public void FlagAnimation(string[] tags, int plays)
    {
        var world = new PropWorld();
        var checkpoint = new GameObject("Checkpoint");
        var animator = checkpoint.AddComponent<CountingAnimator>();
        // The animator is switched off and its count set back to 0, so that a start caused by
        // adding it is not counted.
        animator.Enabled = false;
        animator.Plays = 0;
        var sensor = new GameObject("FlagSensor", checkpoint);
        sensor.Transform.Position = new Vector2(-5, 1);
        sensor.AddComponent<BoxCollider>().Size = new Vector2(1, 2);
        sensor.GetComponent<BoxCollider>()!.IsTrigger = true;
        sensor.AddComponent<PlayAnimationOnCheckPoint>();
        world.Frames(1);

        // The balls come one after another, 0.4 s apart, so the order of tags is the order of
        // contacts. An obstacle first leaves nothing for the bike and gives 0 plays; two bike
        // balls give 1, because the first has used the flag up.
        foreach (var tag in tags)
        {
            world.Ball(tag, new Vector2(-5, 3));
            world.Seconds(0.4);
        }

        Assert.Equal(plays, animator.Plays);
        Assert.Equal(plays == 1, animator.Enabled);
    }

    [Theory(DisplayName = "A delayed object is hidden at the start and shown after its delay; 0 and below show it at the next frame")]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    [InlineData(2, 240)]
    public void DelayedObject(int delay, int framesHidden)
    {
        var world = new PropWorld();
        var shown = new GameObject("Bridge");
        var delayer = new GameObject("Delay").AddComponent<DelayComponent>();
        delayer.delayTime = delay;
        delayer.comp = shown;
        // This frame hides the object and is not counted, so a delay of 0 or -3 gives 1 and a
        // delay of 2 gives 240.
        world.Frames(1);
        Assert.False(shown.ActiveSelf);
        var frames = 0;
        // The cap of 1000 frames ends the loop if the object never appears, and the comparison
        // below then fails.
        while (!shown.ActiveSelf && frames < 1000)
        {
            world.Frames(1);
            frames++;
        }

        Assert.Equal(framesHidden, frames);
    }

    [Fact(DisplayName = "Freezing a list twice within 0.2 s re-enables it 0.2 s after the first call and again after the second")]
    public void ScrollFreeze()
    {
        var world = new PropWorld();
        var list = new GameObject("ShopScroll");
        var scroll = list.AddComponent<ScrollView>();
        var freezer = new GameObject("Freezer").AddComponent<activescroll>();
        freezer.shopscrolling = list;
        world.Frames(1);

        freezer.myTrigger();
        Assert.False(scroll.Enabled);
        world.Seconds(0.1);
        freezer.myTrigger();
        Assert.False(scroll.Enabled);
        // About 0.21 s after the first call and 0.11 s after the second: the first call's timer
        // enables the list although the second freeze is not over.
        world.Seconds(0.11);
        Assert.True(scroll.Enabled);

        // The second call's re-enable still comes; a freeze in between is lifted by it.
        scroll.Enabled = false;
        // Now about 0.21 s have passed since the second call, so its own timer has run out as
        // well.
        world.Seconds(0.1);
        Assert.True(scroll.Enabled);
    }

    [Fact(DisplayName = "With sound off, breaks are silent and a prop sound enabled after the start is muted")]
    public void SoundOffSilencesProps()
    {
        var world = new PropWorld();
        // Despite the key's name, 1 stands for sound off and 0 for sound on, as the mute checks
        // below show.
        SavedValues.SetInt("SoundOn", 1);
        world.Effects.Mute = true;

        var ambient = new GameObject("Waterfall") { Tag = "PropAudio" };
        // The object is inactive while its parts are added, so the switch is first enabled with
        // the audio source already in place.
        ambient.SetActive(false);
        var source = ambient.AddComponent<AudioSource>();
        ambient.AddComponent<PropAudioSwitch>();
        ambient.SetActive(true);
        world.Frames(1);
        Assert.True(source.Mute);
        Assert.Equal(0f, source.EffectiveVolume);

        world.Ball("Player", new Vector2(0, 2.5f));
        world.Seconds(0.3);
        Assert.Equal(1, world.PiecesBuilt);
        // The break still starts its sound exactly once; only the volume is 0.
        Assert.Equal(("break", 0f), Assert.Single(world.Sound.Played));

        SavedValues.SetInt("SoundOn", 0);
        // Turning the object off and on enables the switch again, which makes it read the changed
        // setting.
        ambient.SetActive(false);
        ambient.SetActive(true);
        Assert.False(source.Mute);
    }

    [Fact(DisplayName = "A bike at speed breaks a built crate into flying pieces and rides on through a log, which fades")]
    public void BikeRidesThroughBuiltProps()
    {
        var world = BikeWorld.Make();
        var none = new Dictionary<string, string>();
        // The crate stands at x 14 and the log at x 24, so one ride forward meets them in that
        // order.
        var level = new Content.LevelDefinition(
            "props.tmj",
            "Props",
            Content.LevelTheme.Other,
            [],
            [
                new Content.LevelObject(1, "crate", Content.LevelObjectKind.Shatter, new Vector2(14, 0.6f), new Vector2(1.2f, 1.2f), "", none),
                new Content.LevelObject(2, "log", Content.LevelObjectKind.RideThrough, new Vector2(24, 1f), new Vector2(0.6f, 2f), "", new Dictionary<string, string> { ["look"] = "log" }),
            ],
            new Content.LevelBounds(0, 0, 30, 3));
        var built = Content.LevelBuilder.Build(level, 1, new GameObject("Levels"), name => new AudioClip(name, new float[8], 44100));
        built.SetActive(true);
        var crate = built.Transform.Find("crate")!.GameObject;
        var log = built.Transform.Find("log")!.GameObject.GetComponent<SpriteRenderer>()!;

        world.SettleAndStart();
        world.Hold("Gas");
        var steps = 0;
        // The bound of 1200 steps ends the ride if the crate is never hit, and the check after the
        // loop then fails.
        while (crate.ActiveSelf && steps++ < 1200)
        {
            world.Steps(1);
        }

        Assert.False(crate.ActiveSelf);
        // Two more steps give the pieces time to take their impulse before the speeds are
        // compared.
        world.Steps(2);
        var bikeSpeed = world.Chassis.LinearVelocity.X;
        var pieces = GameObject.Find("CratePieces");
        Assert.NotNull(pieces);
        var fastest = Enumerable.Range(0, pieces!.Transform.ChildCount)
            .Max(i => pieces.Transform.GetChild(i).GameObject.GetComponent<RigidBody>()!.LinearVelocity.X);
        Assert.True(fastest > bikeSpeed * 0.5f, $"the fastest piece flies at {fastest} m/s, the bike at {bikeSpeed} m/s");
        // The gas is still held. The log's centre is at x 24 and it is 0.6 m wide, so a chassis
        // beyond 26 has passed it, and the speed check shows that it was not held back.
        world.Seconds(3);
        Assert.Equal(0.5f, log.Color.A);
        Assert.True(world.Chassis.Position.X > 26f, $"the bike stopped at x {world.Chassis.Position.X}");
        Assert.True(world.Chassis.LinearVelocity.X > 4f, $"the bike slowed to {world.Chassis.LinearVelocity.X} m/s");
    }
}
