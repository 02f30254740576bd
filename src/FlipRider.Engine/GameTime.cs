namespace FlipRider.Engine;

/// <summary>The clocks of the current runtime, as components read them.</summary>
public static class GameTime
{
    private static TimeState Time => Runtime.Current.Time;

    /// <summary>Scaled seconds since start; inside a physics step, the time of that step.</summary>
    public static float Now => Time.Now;

    public static float UnscaledNow => Time.UnscaledNow;

    /// <summary>The frame's scaled duration, or the fixed step inside physics steps.</summary>
    public static float Delta => Time.Delta;

    public static float FrameDuration => Time.FrameDuration;

    public static float UnscaledFrameDuration => Time.UnscaledFrameDuration;

    public static float FixedStep => Time.FixedStep;

    public static float Scale
    {
        get => Time.Scale;
        set => Time.Scale = value;
    }

    public static long FrameCount => Runtime.Current.FrameCount;
}
