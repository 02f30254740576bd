namespace FlipRider.Engine.Audio;

/// <summary>
/// A sound held in memory as mono 32-bit float samples in [-1, 1].
/// Clips are immutable once made, so one clip may feed many sources.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public float[] Samples { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float LengthSeconds => (float)Samples.Length / SampleRate;
}
