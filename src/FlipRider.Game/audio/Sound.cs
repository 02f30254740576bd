using FlipRider.Engine.Audio;

namespace FlipRider.Game.Audio;

/// <summary>One entry of the named sound registry.</summary>
public sealed class Sound
{
    /// <summary>The key callers use; compared exactly, letter case included.</summary>
    public string name = "";

    public AudioClip? clip;

    public bool loop;

    /// <summary>0 to 1.</summary>
    public float volume = 1f;

    /// <summary>0.1 to 3.</summary>
    public float pitch = 1f;

    public int priority;

    /// <summary>The source made for this entry when the manager is created.</summary>
    public AudioSource? events;
}
