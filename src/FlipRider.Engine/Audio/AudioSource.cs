namespace FlipRider.Engine.Audio;

/// <summary>
/// A playing voice. The engine keeps its state (playing, position, one-shots); the host's sound
/// output mirrors it, and with no sound device nothing is heard but the state stays right.
/// Playback runs on unscaled time, as sound does not stop when the game is paused;
/// the listener's pause stops it.
/// </summary>
public sealed class AudioSource : Component
{
    // Room made with the source: a ride's first one-shot (a crate breaking) allocates nothing.
    private readonly List<OneShot> oneShots = new(4);
    private float volume = 1f;
    private float pitch = 1f;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed; 1 is the clip's own.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = Math.Clamp(value, -3f, 3f);
    }

    /// <summary>Lower plays first when voices run out; kept for the host's mixer.</summary>
    public int Priority { get; set; } = 128;

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    public bool PlayOnEnable { get; set; }

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float Position { get; set; }

    /// <summary>Changes each time playback restarts from the beginning, so the host can restart its voice.</summary>
    public int PlayCount { get; private set; }

    /// <summary>One-shots started since the host last took them.</summary>
    public IReadOnlyList<OneShot> PendingOneShots => oneShots;

    /// <summary>Loudness the host should use now: 0 when muted.</summary>
    public float EffectiveVolume => Mute ? 0f : volume * AudioListener.Volume;

    /// <summary>Plays from the start. A source whose clip is not there yet plays it once it arrives.</summary>
    public void Play()
    {
        Position = 0;
        IsPlaying = true;
        IsPaused = false;
        PlayCount++;
    }

    /// <summary>Plays a clip over whatever this source plays, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip != null)
        {
            oneShots.Add(new OneShot(clip, volumeScale));
        }
    }

    /// <summary>Pauses; a later <see cref="Play"/> starts from the beginning, <see cref="UnPause"/> goes on.</summary>
    public void Pause()
    {
        if (IsPlaying)
        {
            IsPlaying = false;
            IsPaused = true;
        }
    }

    public void UnPause()
    {
        if (IsPaused)
        {
            IsPaused = false;
            IsPlaying = true;
        }
    }

    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        Position = 0;
    }

    /// <summary>The host takes the pending one-shots to start them.</summary>
    public void TakeOneShots(List<OneShot> into)
    {
        into.AddRange(oneShots);
        oneShots.Clear();
    }

    internal void Advance(float unscaledSeconds)
    {
        oneShots.Clear();
        if (!IsPlaying || Clip == null || AudioListener.Pause)
        {
            return;
        }

        Position += unscaledSeconds * MathF.Abs(pitch);
        var length = Clip.LengthSeconds;
        if (Position < length)
        {
            return;
        }

        if (Loop && length > 0)
        {
            Position %= length;
        }
        else
        {
            Stop();
        }
    }

    protected internal override void OnCreate() => GameObject.Runtime.AudioSources.Add(this);

    protected internal override void OnEnabled()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnDestroyed() => GameObject.Runtime.AudioSources.Remove(this);

    public readonly record struct OneShot(AudioClip Clip, float VolumeScale);
}
