namespace FlipRider.Engine;

/// <summary>
/// The clocks of one runtime. Scaled time stands still at time scale 0; unscaled time never does.
/// </summary>
public sealed class TimeState
{
    /// <summary>
    /// One physics step for the whole game: 1/120 s keeps a wheel's travel per step far below its
    /// radius at top speed (no tunnelling through thin ground) and settles contacts without jitter.
    /// </summary>
    public const float FixedStepSeconds = 1f / 120f;

    /// <summary>A frame longer than this (a stall, a debugger) counts as this long.</summary>
    public const float MaxFrameSeconds = 1f / 3f;

    // The accumulator works in doubles with the exact step, so 1/60 s frames take exactly two steps each.
    private const double ExactStep = 1.0 / 120.0;

    /// <summary>The fixed step in double precision, as the accumulator counts it.</summary>
    internal const double FixedStepExact = ExactStep;

    private float scale = 1f;

    /// <summary>Scaled seconds since the runtime started; during physics steps, the time of that step.</summary>
    public float Now => InPhysicsStep ? (float)FixedTimeExact : (float)ScaledTimeExact;

    public float UnscaledNow => (float)UnscaledTimeExact;

    /// <summary>Seconds of the current step: the frame's scaled duration, or the fixed step inside physics steps.</summary>
    public float Delta => InPhysicsStep ? FixedStepSeconds : FrameDuration;

    /// <summary>Scaled duration of the current frame (capped at <see cref="MaxFrameSeconds"/> before scaling).</summary>
    public float FrameDuration { get; private set; }

    public float UnscaledFrameDuration { get; private set; }

    public float FixedStep => FixedStepSeconds;

    /// <summary>0 freezes scaled time (the pause); frames go on.</summary>
    public float Scale
    {
        get => scale;
        set => scale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    internal double ScaledTimeExact { get; private set; }

    internal double UnscaledTimeExact { get; private set; }

    internal double FixedTimeExact { get; private set; }

    internal double Accumulator { get; private set; }

    /// <summary>The share of a physics step left over this frame, 0 to 1: how far the drawn poses are blended from the last step to the newest.</summary>
    public float StepBlend => Math.Clamp((float)(Accumulator / FixedStepSeconds), 0f, 1f);

    internal bool InPhysicsStep { get; set; }

    internal void BeginFrame(double unscaledSeconds)
    {
        if (double.IsNaN(unscaledSeconds) || unscaledSeconds < 0)
        {
            unscaledSeconds = 0;
        }

        UnscaledFrameDuration = (float)unscaledSeconds;
        UnscaledTimeExact += unscaledSeconds;
        var capped = Math.Min(unscaledSeconds, MaxFrameSeconds);
        var scaled = capped * scale;
        FrameDuration = (float)scaled;
        ScaledTimeExact += scaled;
        Accumulator += scaled;
    }

    /// <summary>Takes one fixed step out of the accumulator, if it holds one.</summary>
    internal bool TryTakeFixedStep()
    {
        if (Accumulator + 1e-9 < ExactStep)
        {
            return false;
        }

        Accumulator -= ExactStep;
        FixedTimeExact += ExactStep;
        return true;
    }

    /// <summary>
    /// When the game falls behind (more steps due than the cap allows), the whole steps left over
    /// are dropped from scaled time too: the game slows down instead of spiralling, and scaled time
    /// stays equal to the time the simulation has seen.
    /// </summary>
    internal void DropBacklog()
    {
        var dropped = Math.Floor(Accumulator / ExactStep) * ExactStep;
        Accumulator -= dropped;
        ScaledTimeExact -= dropped;
    }
}
