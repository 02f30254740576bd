using FlipRider.Engine;
using FlipRider.Engine.Audio;
using Raylib_cs;

namespace FlipRider.Desktop;

/// <summary>
/// Plays what the engine's audio sources say they play: one Raylib sound per clip, one alias of it
/// per source, and a few aliases per clip for one-shots. With no audio device it does nothing.
/// </summary>
internal sealed class SoundOutput : IDisposable
{
    private const int OneShotVoicesPerClip = 4;
    private const float MinPitch = 0.05f;

    private readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, OneShotVoices> oneShotVoices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource.OneShot> oneShots = new();
    private readonly List<AudioSource> gone = new();
    private int frame;

    private SoundOutput(bool ready)
    {
        IsReady = ready;
    }

    /// <summary>False when the machine has no sound device: every call is then a no-op.</summary>
    public bool IsReady { get; }

    public static SoundOutput Open()
    {
        if (!MayHaveSoundDevice())
        {
            Log.Info("No sound device found: the game runs silent.");
            return new SoundOutput(ready: false);
        }

        Raylib.InitAudioDevice();
        var ready = Raylib.IsAudioDeviceReady();
        if (!ready)
        {
            Log.Info("No sound device: the game runs silent.");
        }

        return new SoundOutput(ready);
    }

    /// <summary>
    /// On Linux, a machine with no sound card and no sound server is silent for sure; asking the audio
    /// layer anyway only fills the terminal with its failed attempts.
    /// </summary>
    private static bool MayHaveSoundDevice()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return Directory.Exists("/dev/snd") ||
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")) ||
            (!string.IsNullOrEmpty(runtimeDir) &&
             (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0"))));
    }

    /// <summary>Brings the device in line with the sources after this frame's steps.</summary>
    public void Update(Runtime runtime)
    {
        if (!IsReady)
        {
            return;
        }

        frame++;
        var sources = runtime.AllAudioSources;
        for (var i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            if (source.Clip != null)
            {
                UpdateVoice(source);
            }

            PlayOneShots(source);
        }

        StopVoicesOfGoneSources();
    }

    public void Dispose()
    {
        if (!IsReady)
        {
            return;
        }

        foreach (var voice in voices.Values)
        {
            Raylib.StopSound(voice.Alias);
            Raylib.UnloadSoundAlias(voice.Alias);
        }

        foreach (var pool in oneShotVoices.Values)
        {
            for (var i = 0; i < pool.Count; i++)
            {
                Raylib.StopSound(pool.Aliases[i]);
                Raylib.UnloadSoundAlias(pool.Aliases[i]);
            }
        }

        foreach (var sound in sounds.Values)
        {
            Raylib.UnloadSound(sound);
        }

        voices.Clear();
        oneShotVoices.Clear();
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    private void UpdateVoice(AudioSource source)
    {
        var clip = source.Clip!;
        if (!voices.TryGetValue(source, out var voice) || voice.Clip != clip)
        {
            if (voice != null)
            {
                Raylib.StopSound(voice.Alias);
                Raylib.UnloadSoundAlias(voice.Alias);
            }

            // A new clip restarts the voice if the source is already playing.
            voice = new Voice(clip, Raylib.LoadSoundAlias(SoundFor(clip)), source.IsPlaying ? source.PlayCount - 1 : source.PlayCount);
            voices[source] = voice;
        }

        voice.SeenInFrame = frame;
        SetLevel(voice, source.EffectiveVolume, source.Pitch);

        var audible = source.IsPlaying && !AudioListener.Pause;
        if (voice.PlayCount != source.PlayCount)
        {
            voice.PlayCount = source.PlayCount;
            if (source.IsPlaying)
            {
                Raylib.PlaySound(voice.Alias);
                voice.Paused = false;
            }
        }

        var playing = Raylib.IsSoundPlaying(voice.Alias);
        if (audible)
        {
            if (voice.Paused)
            {
                Raylib.ResumeSound(voice.Alias);
                voice.Paused = false;
            }
            else if (!playing && source.Loop)
            {
                Raylib.PlaySound(voice.Alias);
            }
        }
        else if (source.IsPaused || (source.IsPlaying && AudioListener.Pause))
        {
            if (playing)
            {
                Raylib.PauseSound(voice.Alias);
                voice.Paused = true;
            }
        }
        else if (playing || voice.Paused)
        {
            Raylib.StopSound(voice.Alias);
            voice.Paused = false;
        }
    }

    private void PlayOneShots(AudioSource source)
    {
        if (source.PendingOneShots.Count == 0)
        {
            return;
        }

        oneShots.Clear();
        source.TakeOneShots(oneShots);
        if (AudioListener.Pause)
        {
            return;
        }

        foreach (var shot in oneShots)
        {
            if (!oneShotVoices.TryGetValue(shot.Clip, out var pool))
            {
                pool = new OneShotVoices();
                oneShotVoices[shot.Clip] = pool;
            }

            var alias = pool.Take(SoundFor(shot.Clip));
            Raylib.SetSoundVolume(alias, Math.Clamp(source.EffectiveVolume * shot.VolumeScale, 0f, 1f));
            Raylib.SetSoundPitch(alias, Math.Max(MinPitch, MathF.Abs(source.Pitch)));
            Raylib.PlaySound(alias);
        }

        oneShots.Clear();
    }

    private void StopVoicesOfGoneSources()
    {
        foreach (var (source, voice) in voices)
        {
            if (voice.SeenInFrame != frame)
            {
                gone.Add(source);
            }
        }

        foreach (var source in gone)
        {
            var voice = voices[source];
            Raylib.StopSound(voice.Alias);
            Raylib.UnloadSoundAlias(voice.Alias);
            voices.Remove(source);
        }

        gone.Clear();
    }

    private static void SetLevel(Voice voice, float volume, float pitch)
    {
        // Pitch below zero would mean playing backwards, which the device cannot do.
        pitch = Math.Max(MinPitch, MathF.Abs(pitch));
        if (voice.Volume != volume)
        {
            Raylib.SetSoundVolume(voice.Alias, volume);
            voice.Volume = volume;
        }

        if (voice.Pitch != pitch)
        {
            Raylib.SetSoundPitch(voice.Alias, pitch);
            voice.Pitch = pitch;
        }
    }

    private Sound SoundFor(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var sound))
        {
            return sound;
        }

        sound = Load(clip);
        sounds[clip] = sound;
        return sound;
    }

    private static unsafe Sound Load(AudioClip clip)
    {
        // The device converts from mono 32-bit float as it copies the samples.
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = samples,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    private sealed class Voice(AudioClip clip, Sound alias, int playCount)
    {
        public AudioClip Clip { get; } = clip;

        public Sound Alias { get; } = alias;

        public int PlayCount { get; set; } = playCount;

        public bool Paused { get; set; }

        public float Volume { get; set; } = -1f;

        public float Pitch { get; set; } = -1f;

        public int SeenInFrame { get; set; }
    }

    /// <summary>A few voices of one clip, used in turn, so quick repeats overlap instead of cutting each other off.</summary>
    private sealed class OneShotVoices
    {
        public Sound[] Aliases { get; } = new Sound[OneShotVoicesPerClip];

        public int Count { get; private set; }

        private int next;

        public Sound Take(Sound source)
        {
            for (var i = 0; i < Count; i++)
            {
                if (!Raylib.IsSoundPlaying(Aliases[i]))
                {
                    return Aliases[i];
                }
            }

            if (Count < Aliases.Length)
            {
                Aliases[Count] = Raylib.LoadSoundAlias(source);
                return Aliases[Count++];
            }

            var oldest = Aliases[next];
            next = (next + 1) % Aliases.Length;
            Raylib.StopSound(oldest);
            return oldest;
        }
    }
}
