using FlipRider.Engine;
using FlipRider.Engine.Audio;
using Raylib_cs;

namespace FlipRider.Desktop;

/// <summary>
/// Plays what the engine's audio sources say they play: one Raylib sound per clip, one alias of it
/// per source, and a few aliases per clip for one-shots. A looping source plays as a stream fed from
/// its clip, so the repeat follows the end with no gap. With no audio device it does nothing.
/// </summary>
internal sealed class SoundOutput : IDisposable
{
    private const int OneShotVoicesPerClip = 4;
    private const float MinPitch = 0.05f;

    /// <summary>
    /// Frames per half of a stream's double buffer: 186 ms of a 22.05 kHz clip, still 62 ms at the
    /// highest pitch, so a stream fed once a frame keeps ahead down to about 20 frames a second.
    /// A stream takes the larger of this and the device's period, and periods run 10 to 30 ms, so
    /// every block the feeder writes fills its half exactly: a shorter block would be padded with silence.
    /// </summary>
    internal const int StreamBlockFrames = 4096;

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
        else
        {
            Raylib.SetAudioStreamBufferSizeDefault(StreamBlockFrames);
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
            voice.Unload();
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
        if (!voices.TryGetValue(source, out var voice) || voice.Clip != clip || voice.Loops != source.Loop)
        {
            voice?.Unload();

            // A new clip restarts the voice if the source is already playing.
            var playCount = source.IsPlaying ? source.PlayCount - 1 : source.PlayCount;
            voice = source.Loop
                ? new Voice(clip, Raylib.LoadAudioStream((uint)clip.SampleRate, 32, 1), new LoopFeeder(clip.Samples, StreamBlockFrames), playCount)
                : new Voice(clip, Raylib.LoadSoundAlias(SoundFor(clip)), playCount);
            voices[source] = voice;
        }

        voice.SeenInFrame = frame;
        voice.SetLevel(source.EffectiveVolume, source.Pitch);

        var audible = source.IsPlaying && !AudioListener.Pause;
        if (voice.PlayCount != source.PlayCount)
        {
            voice.PlayCount = source.PlayCount;
            if (source.IsPlaying)
            {
                voice.Play();
            }
        }

        if (audible)
        {
            if (voice.Paused)
            {
                voice.Resume();
            }
            else if (!voice.IsPlaying)
            {
                // A one-shot voice that ran out stays quiet; a loop that never started (or was stopped
                // under a source that plays on) starts again.
                if (source.Loop)
                {
                    voice.Play();
                }
            }

            voice.Feed();
        }
        else if (source.IsPaused || (source.IsPlaying && AudioListener.Pause))
        {
            voice.Pause();
        }
        else
        {
            voice.Stop();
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
            voices[source].Unload();
            voices.Remove(source);
        }

        gone.Clear();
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

    /// <summary>
    /// The device side of one source: an alias of the clip's sound, or for a loop a stream and the
    /// feeder that keeps it topped up. Level changes reach the device only when they change.
    /// </summary>
    private sealed class Voice
    {
        private readonly Sound alias;
        private readonly AudioStream stream;
        private readonly LoopFeeder? feeder;
        private float volume = -1f;
        private float pitch = -1f;
        private bool running;

        public Voice(AudioClip clip, Sound alias, int playCount)
        {
            Clip = clip;
            this.alias = alias;
            PlayCount = playCount;
        }

        public Voice(AudioClip clip, AudioStream stream, LoopFeeder feeder, int playCount)
        {
            Clip = clip;
            this.stream = stream;
            this.feeder = feeder;
            PlayCount = playCount;
        }

        public AudioClip Clip { get; }

        public bool Loops => feeder != null;

        public int PlayCount { get; set; }

        public bool Paused { get; private set; }

        public int SeenInFrame { get; set; }

        /// <summary>A stream counts as playing from its start until it is stopped: it never runs out.</summary>
        public bool IsPlaying => feeder != null ? running && !Paused : Raylib.IsSoundPlaying(alias);

        public void SetLevel(float newVolume, float newPitch)
        {
            // Pitch below zero would mean playing backwards, which the device cannot do.
            newPitch = Math.Max(MinPitch, MathF.Abs(newPitch));
            if (volume != newVolume)
            {
                volume = newVolume;
                if (feeder != null)
                {
                    Raylib.SetAudioStreamVolume(stream, volume);
                }
                else
                {
                    Raylib.SetSoundVolume(alias, volume);
                }
            }

            if (pitch != newPitch)
            {
                pitch = newPitch;
                if (feeder != null)
                {
                    Raylib.SetAudioStreamPitch(stream, pitch);
                }
                else
                {
                    Raylib.SetSoundPitch(alias, pitch);
                }
            }
        }

        /// <summary>From the start.</summary>
        public void Play()
        {
            Paused = false;
            if (feeder == null)
            {
                Raylib.PlaySound(alias);
                return;
            }

            // Both halves of the buffer are filled before it starts, so the first block never plays short.
            Raylib.StopAudioStream(stream);
            feeder.Restart();
            Feed();
            Raylib.PlayAudioStream(stream);
            running = true;
        }

        /// <summary>Tops a stream up with the blocks it has played since the last call.</summary>
        public unsafe void Feed()
        {
            if (feeder == null)
            {
                return;
            }

            // Two halves at most; bounded in case the device refuses a block.
            for (var half = 0; half < 2 && Raylib.IsAudioStreamProcessed(stream); half++)
            {
                fixed (float* block = feeder.Next())
                {
                    Raylib.UpdateAudioStream(stream, block, StreamBlockFrames);
                }
            }
        }

        public void Pause()
        {
            if (!IsPlaying)
            {
                return;
            }

            if (feeder != null)
            {
                Raylib.PauseAudioStream(stream);
            }
            else
            {
                Raylib.PauseSound(alias);
            }

            Paused = true;
        }

        public void Resume()
        {
            if (feeder != null)
            {
                Raylib.ResumeAudioStream(stream);
            }
            else
            {
                Raylib.ResumeSound(alias);
            }

            Paused = false;
        }

        public void Stop()
        {
            if (!IsPlaying && !Paused)
            {
                return;
            }

            if (feeder != null)
            {
                Raylib.StopAudioStream(stream);
                running = false;
            }
            else
            {
                Raylib.StopSound(alias);
            }

            Paused = false;
        }

        public void Unload()
        {
            if (feeder != null)
            {
                Raylib.StopAudioStream(stream);
                Raylib.UnloadAudioStream(stream);
            }
            else
            {
                Raylib.StopSound(alias);
                Raylib.UnloadSoundAlias(alias);
            }
        }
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
