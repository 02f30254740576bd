using FlipRider.Engine.Audio;

namespace FlipRider.Game.Audio;

/// <summary>
/// Makes every sound of the game from oscillators, noise and envelopes at start-up, so the game
/// ships no sound files. Each clip has its own seed, so it comes out the same every time and
/// does not depend on the order clips are made in.
/// </summary>
public static partial class SoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>Every clip the game uses, each made once: <see cref="Effects"/>, then <see cref="LaterSounds"/>.</summary>
    public static IReadOnlyList<AudioClip> All() => [.. Effects(), .. LaterSounds()];

    /// <summary>The names of the clips <see cref="LaterSounds"/> makes.</summary>
    internal static readonly string[] LaterNames =
        ["WheelTick", "Prize", "BikeWon", "CardStep", "SlotOpen", "SplitAhead", "SplitBehind", "Record", "ClipLoop", "Theme0", "Theme1", "Theme2", "Theme3"];

    /// <summary>
    /// The effects and the menu's music: what the game needs first, made in a fraction of the time
    /// the levels' music takes. One after another: spread over threads the music came out no
    /// sooner, and on a two-core machine it would crowd the main thread's start.
    /// </summary>
    public static IReadOnlyList<AudioClip> Effects() => Array.ConvertAll(EffectMakers, make => make());

    /// <summary>
    /// The cues no scene waits for (the rewards', the splits', the record's and the video's tune), then the
    /// music of each level theme, by theme index: made after the effects, so they never slow the start.
    /// </summary>
    public static IReadOnlyList<AudioClip> LaterSounds() => Array.ConvertAll(LaterMakers, make => make());

    /// <summary>How each clip is made, in the order <see cref="All"/> returns them.</summary>
    internal static IEnumerable<Func<AudioClip>> Makers => EffectMakers.Concat(LaterMakers);

    private static readonly Func<AudioClip>[] EffectMakers =
    [
        EngineLoop,
        EngineIdle,
        Explosion,
        Applause,
        () => Flip(0),
        () => Flip(1),
        () => Flip(2),
        Checkpoint,
        LevelComplete,
        Forward,
        PanelOpen,
        Shop,
        Reverse,
        Clapping,
        Theme,
        Pickup,
        Break,
        Glass,
        Wind,
        Birds,
        Water,
    ];

    private static readonly Func<AudioClip>[] LaterMakers =
    [
        WheelTick,
        Prize,
        BikeWon,
        CardStep,
        SlotOpen,
        () => SplitBeep(ahead: true),
        () => SplitBeep(ahead: false),
        Record,
        ClipLoop,
        () => ThemeMusic(0),
        () => ThemeMusic(1),
        () => ThemeMusic(2),
        () => ThemeMusic(3),
    ];

    private static int SampleCount(double seconds) => (int)Math.Round(seconds * SampleRate);

    private static float NoteHz(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    /// <summary>Rounds off peaks instead of cutting them; loops stay seamless.</summary>
    private static void SoftClip(float[] samples, float drive)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            // Pade approximation of tanh: a tenth of the cost, and it reaches +-1 at +-3.
            float x = Math.Clamp(samples[i] * drive, -3f, 3f);
            float x2 = x * x;
            samples[i] = x * (27f + x2) / (27f + 9f * x2);
        }
    }

    /// <summary>sin(2 pi phase) for a phase in cycles, within 0.1%: the library sine is the
    /// slowest thing in an oscillator loop.</summary>
    private static float FastSin(float phase)
    {
        float x = 2f * (phase - MathF.Floor(phase)) - 1f;
        float y = 4f * x * (1f - MathF.Abs(x));
        return -(0.225f * (y * MathF.Abs(y) - y) + y);
    }

    /// <summary>
    /// One-shots start and end on silence, so starting or cutting them never clicks.
    /// </summary>
    private static AudioClip FinishOneShot(
        string name, float[] samples, float peak, double fadeInSeconds = 0.002, double fadeOutSeconds = 0.02)
    {
        RemoveDc(samples);
        Fade(samples, SampleCount(fadeInSeconds), SampleCount(fadeOutSeconds));
        Normalize(samples, peak);
        return new AudioClip(name, samples, SampleRate);
    }

    /// <summary>
    /// Loops are built seamless; a constant shift and a gain keep them so.
    /// </summary>
    private static AudioClip FinishLoop(string name, float[] samples, float peak)
    {
        RemoveDc(samples);
        Normalize(samples, peak);
        return new AudioClip(name, samples, SampleRate);
    }

    private static void RemoveDc(float[] samples)
    {
        double sum = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            sum += samples[i];
        }

        float mean = (float)(sum / samples.Length);
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] -= mean;
        }
    }

    private static void Normalize(float[] samples, float peak)
    {
        float max = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            max = MathF.Max(max, MathF.Abs(samples[i]));
        }

        if (max <= 0f)
        {
            return;
        }

        float gain = peak / max;
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] *= gain;
        }
    }

    /// <summary>Raised-cosine ramps that reach exactly zero on the first and last sample.</summary>
    private static void Fade(float[] samples, int fadeIn, int fadeOut)
    {
        fadeIn = Math.Min(fadeIn, samples.Length);
        fadeOut = Math.Min(fadeOut, samples.Length);
        for (int i = 0; i < fadeIn; i++)
        {
            samples[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fadeIn);
        }

        for (int i = 0; i < fadeOut; i++)
        {
            samples[samples.Length - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fadeOut);
        }
    }
}
