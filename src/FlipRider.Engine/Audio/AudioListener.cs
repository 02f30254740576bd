namespace FlipRider.Engine.Audio;

/// <summary>The one listener: a global pause and a master volume.</summary>
public static class AudioListener
{
    private static float volume = 1f;

    public static bool Pause { get; set; }

    public static float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0f, 1f);
    }

    internal static void Reset()
    {
        Pause = false;
        volume = 1f;
    }
}
