using FlipRider.Engine;
using FlipRider.Engine.Input;
using FlipRider.Engine.Physics;
using FlipRider.Game.Bike;
using FlipRider.Game.Content;

namespace FlipRider.Game.Gameplay;

/// <summary>
/// Records and replays the controls of a ride, one entry per physics step of the gameplay load, counted
/// from the load's first step. The scene builder makes it right after the controller, so its physics step
/// runs before the bike's: recording, it reads the controls the bike is about to use; replaying, it
/// writes them over whatever the devices hold. Only fresh loads take part: a load that starts at a
/// checkpoint (a revive) is not a ride from the start, so it is neither recorded nor replayed.
/// Every fresh load keeps its controls, the poses of the bike's drawn parts and its checkpoint times in
/// memory, so a finished ride can become the level's best ride and its ghost.
/// </summary>
public sealed class RideTape : Component
{
    /// <summary>Steps of room made before a recorded ride starts: ten minutes, so a ride never grows its buffer.</summary>
    public const int ReservedSteps = 120 * 600;

    /// <summary>Steps a replay goes on after its outcome (or its last step), so the outcome's screen shows.</summary>
    public const int StepsAfterEnd = 300;

    private static readonly string[] Buttons = ["Gas", "Brake", "GasBrake", "LeanBack", "LeanForward"];

    /// <summary>The ride to replay on its level's fresh loads; set at launch.</summary>
    public static RideFile? Replaying;

    /// <summary>Whether fresh loads record their controls (the --record option).</summary>
    public static bool Recording;

    /// <summary>Set once a replayed or recorded ride has ended and its outcome has shown for a while: the host may stop.</summary>
    public static bool RideDone;

    private static RideFile? latest;

    /// <summary>The level of this load (its file name and content hash go into the ride); set by the scene builder.</summary>
    public LevelDefinition? Level;

    /// <summary>The bike ridden in this load, by catalogue index; set by the scene builder.</summary>
    public int BikeIndex;

    /// <summary>Most checkpoint times a ride keeps.</summary>
    public const int MaxSplits = 64;

    // One buffer of poses for every load of the run: ten minutes of a bike's parts is several megabytes.
    private static float[] poseBuffer = [];

    private byte[] recorded = [];
    private readonly List<Transform> parts = new();
    private readonly List<Engine.Rendering.SpriteRenderer> renderers = new();
    private readonly float[] splits = new float[MaxSplits];
    private int splitCount;
    private bool ineligible;
    private RideFile? replay;
    private bool taking;
    private int step;
    private int stepsAfterEnd;
    private int? finishStep;
    private string? finishState;
    private RideOutcome outcome;
    private float? time;
    private int? stars;
    private readonly List<RigidBody> bodies = new();

    /// <summary>Physics steps this load has ridden (recorded or replayed).</summary>
    public int Step => step;

    /// <summary>This load replays a recorded ride.</summary>
    public bool IsReplaying => replay != null;

    /// <summary>This load records a ride from the level's start (a fresh load).</summary>
    public bool IsTaking => taking;

    /// <summary>The bike's drawn parts whose poses are kept, in the order the ghost draws them.</summary>
    public IReadOnlyList<Transform> Parts => parts;

    /// <summary>Steps ridden when the finish trigger was entered, once it was.</summary>
    public int? FinishStep => finishStep;

    /// <summary>Hash of the bike's bodies at <see cref="FinishStep"/>.</summary>
    public string? FinishState => finishState;

    public static RideTape? Instance { get; private set; }

    internal static void ResetStatics()
    {
        Replaying = null;
        Recording = false;
        RideDone = false;
        latest = null;
        Instance = null;
    }

    /// <summary>
    /// The ride to save: the newest load's that ended (finished or crashed), else the newest unfinished
    /// one; the load still running counts with what it has ridden so far.
    /// </summary>
    public static RideFile? Latest
    {
        get
        {
            if (Recording && Instance is { taking: true } live && live.step > 0 && (latest == null || latest.Outcome == RideOutcome.Unfinished))
            {
                return live.Ride();
            }

            return latest;
        }
    }

    protected override void OnCreate() => Instance = this;

    protected override void OnStart()
    {
        var fresh = GamePlay.isStartGame && !Checkpoint.isCheckpointReached && !GamePlay.GotAchancel;
        if (!fresh || Level == null)
        {
            return;
        }

        if (Replaying is { } r && r.LevelFile == Level.FileName && r.LevelHash == Level.ContentHash)
        {
            replay = r;
            RideDone = false;
        }

        recorded = new byte[Math.Max(ReservedSteps, replay?.Controls.Length ?? 0)];
        DrawnParts(GamePlay.ins?.ActiveBike, renderers, parts);
        if (poseBuffer.Length < parts.Count * 3 * recorded.Length)
        {
            poseBuffer = new float[parts.Count * 3 * recorded.Length];
        }

        // Every fresh load counts its steps and notes its finish (the report shows them), recorded or not.
        taking = true;
    }

    protected override void OnPhysicsStep()
    {
        if (!taking)
        {
            if ((replay != null || Recording) && step > 0 && ++stepsAfterEnd >= StepsAfterEnd)
            {
                RideDone = true;
            }

            return;
        }

        if (finishStep == null && Bike_Body_script.Instance is { FinishCrossed: true })
        {
            finishStep = step;
            finishState = BikeState();
        }

        if (GamePlay.ins is { } game && (game.isComplete || game.isLevelFailed))
        {
            End(game.isComplete ? RideOutcome.Complete : RideOutcome.Crash);
            return;
        }

        KeepPoses();
        byte held;
        if (replay != null)
        {
            // Past its last step the ride holds nothing: its outcome may come a frame later than it did
            // when recorded, at another frame rate; a ride without one stops a while later.
            if (step >= replay.Controls.Length + StepsAfterEnd)
            {
                End(RideOutcome.Unfinished);
                return;
            }

            held = step < replay.Controls.Length ? replay.Controls[step] : (byte)0;
            Apply(Runtime.Current.Input, held);
        }
        else
        {
            held = Read(Runtime.Current.Input);
        }

        if (step == recorded.Length)
        {
            Array.Resize(ref recorded, recorded.Length * 2);
        }

        recorded[step] = held;
        step++;
    }

    /// <summary>
    /// The bike's drawn parts, in the order the ghost copies them: the sprite of every body of the rig (not
    /// the particles, whose sprites ride on no body). The recorded ride and the ghost take them from the
    /// same rig, so their orders agree. <paramref name="renderers"/> keeps the sprites, part by part.
    /// </summary>
    public static void DrawnParts(GameObject? bike, List<Engine.Rendering.SpriteRenderer> renderers, List<Transform> into)
    {
        renderers.Clear();
        into.Clear();
        bike?.GetComponentsInChildren(renderers, includeInactive: true);
        renderers.RemoveAll(r => r.GetComponent<RigidBody>() == null);
        foreach (var renderer in renderers)
        {
            into.Add(renderer.Transform);
        }
    }

    /// <summary>Notes the run time at a checkpoint passed on this ride.</summary>
    public void Split(float runTime)
    {
        if (taking && splitCount < splits.Length)
        {
            splits[splitCount++] = runTime;
        }
    }

    /// <summary>A skip or another help: the run is no longer one clean ride.</summary>
    public void MarkIneligible() => ineligible = true;

    /// <summary>
    /// Ends the ride at the level's completion (before its outcome reaches the tape's next step) and gives
    /// it back when it is one clean ride from the start: a fresh load, not replayed, nothing skipped.
    /// </summary>
    public RideFile? Finish()
    {
        if (taking)
        {
            End(RideOutcome.Complete);
        }

        if (ineligible || replay != null || outcome != RideOutcome.Complete || time == null || step == 0 || Level == null)
        {
            return null;
        }

        return Ride() with
        {
            Splits = splits[..splitCount],
            PoseParts = parts.Count,
            Poses = poseBuffer[..(step * parts.Count * 3)],
        };
    }

    private void KeepPoses()
    {
        var at = step * parts.Count * 3;
        if (at + parts.Count * 3 > poseBuffer.Length)
        {
            Array.Resize(ref poseBuffer, poseBuffer.Length * 2);
        }

        for (var i = 0; i < parts.Count; i++)
        {
            var t = parts[i];
            var p = t.Position;
            poseBuffer[at++] = p.X;
            poseBuffer[at++] = p.Y;
            poseBuffer[at++] = t.Rotation;
        }
    }

    // A best ride still being written is finished before the program ends.
    protected override void OnQuit() => BestRides.Flush(TimeSpan.FromSeconds(3));

    protected override void OnDestroyed()
    {
        if (taking)
        {
            End(RideOutcome.Unfinished);
        }

        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>The controls the bike's drive and lean read this step, from any device.</summary>
    public static byte Read(InputState input)
    {
        var held = RideControls.None;
        if (input.GetVirtualButton("Gas") || input.GetAxis("Gas") > WheelPower.AxisThreshold)
        {
            held |= RideControls.Gas;
        }

        if (input.GetVirtualButton("Brake") || input.GetAxis("Brake") > WheelPower.AxisThreshold)
        {
            held |= RideControls.Brake;
        }

        if (input.GetVirtualButton("GasBrake") || input.GetKey(Key.DownArrow))
        {
            held |= RideControls.GasBrake;
        }

        if (input.GetVirtualButton("LeanBack") || input.GetButton("LeanBack"))
        {
            held |= RideControls.LeanBack;
        }

        if (input.GetVirtualButton("LeanForward") || input.GetButton("LeanForward"))
        {
            held |= RideControls.LeanForward;
        }

        return (byte)held;
    }

    /// <summary>Holds exactly these controls for this step, over every device the bike reads.</summary>
    public static void Apply(InputState input, byte held)
    {
        for (var bit = 0; bit < Buttons.Length; bit++)
        {
            input.SetVirtualButtonNow(Buttons[bit], (held & (1 << bit)) != 0);
        }

        input.SetAxis("Gas", 0);
        input.SetAxis("Brake", 0);
        input.SetButtonNow("LeanBack", false);
        input.SetButtonNow("LeanForward", false);
        input.SetKeyNow(Key.DownArrow, false);
    }

    private void End(RideOutcome how)
    {
        taking = false;
        outcome = how;
        if (how == RideOutcome.Complete && StopWatch.Instance is { } watch && GamePlay.ins is { } game)
        {
            time = watch.elapsedRunningTime;
            stars = GamePlay.StarsFor(watch.GetSeconds(), game.star_Limit);
        }

        if (Recording && step > 0 && (latest == null || latest.Outcome == RideOutcome.Unfinished || how != RideOutcome.Unfinished))
        {
            latest = Ride();
        }
    }

    private RideFile Ride() => new()
    {
        LevelFile = Level!.FileName,
        LevelHash = Level.ContentHash,
        Bike = BikeIndex,
        Outcome = taking ? RideOutcome.Unfinished : outcome,
        Time = time,
        Stars = stars,
        FinishStep = outcome == RideOutcome.Complete ? finishStep : null,
        FinishState = outcome == RideOutcome.Complete ? finishState : null,
        Controls = recorded[..step],
    };

    /// <summary>FNV-1a over the bits of every bike body's pose and velocities, in the rig's order, at the top of a step.</summary>
    private string BikeState()
    {
        bodies.Clear();
        GamePlay.ins?.ActiveBike?.GetComponentsInChildren(bodies);
        var hash = 14695981039346656037UL;
        void Mix(float value)
        {
            var bits = BitConverter.SingleToUInt32Bits(value);
            for (var i = 0; i < 4; i++)
            {
                hash = (hash ^ ((bits >> (8 * i)) & 0xFF)) * 1099511628211UL;
            }
        }

        // The chassis's spin is left out: the rig clears it at the top of every step (the tape's step runs
        // just before) and once a frame in the late step, so between steps it depends on where the frames fell.
        var chassis = Bike_Controller.Instance?.rigid_body;
        foreach (var body in bodies)
        {
            Mix(body.Position.X);
            Mix(body.Position.Y);
            Mix(body.Rotation);
            Mix(body.LinearVelocity.X);
            Mix(body.LinearVelocity.Y);
            if (body != chassis)
            {
                Mix(body.AngularVelocity);
            }
        }

        return hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }
}
