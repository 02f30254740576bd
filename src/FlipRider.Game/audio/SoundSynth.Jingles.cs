using FlipRider.Engine.Audio;

namespace FlipRider.Game.Audio;

// Rewarding cues: flips, checkpoints, coins and the end of a level. They sit in C major
// like the theme, so they never clash with the music.
public static partial class SoundSynth
{
    private static readonly int[][] FlipChimes = [[84, 88, 91], [86, 91, 95], [88, 91, 96]];

    /// <summary>A whoosh and a rising chime for a landed flip; variants 0-2 differ in the chime.</summary>
    public static AudioClip Flip(int variant)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(variant);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(variant, FlipChimes.Length);

        int n = SampleCount(0.6);
        var samples = new float[n];
        var rng = new Rng(4100 + variant);
        var band = new Svf(400f, 1.4f);
        int whooshLength = SampleCount(0.3);
        for (int i = 0; i < whooshLength; i++)
        {
            float x = (float)i / whooshLength;
            float shape = MathF.Sin(MathF.PI * x);
            if ((i & 15) == 0)
            {
                band.SetFrequency(350f + 2400f * shape * shape);
            }

            samples[i] += 0.45f * band.Band(rng.Noise()) * shape * shape;
        }

        int[] notes = FlipChimes[variant];
        for (int k = 0; k < notes.Length; k++)
        {
            AddBell(samples, 0.17 + 0.07 * k, NoteHz(notes[k]), 0.45f, 0.16f);
        }

        return FinishOneShot("flip" + variant, samples, 0.7f, 0.002, 0.05);
    }

    /// <summary>A bright two-note ding.</summary>
    public static AudioClip Checkpoint()
    {
        var samples = new float[SampleCount(0.5)];
        AddBell(samples, 0.0, NoteHz(83), 0.5f, 0.14f);
        AddBell(samples, 0.11, NoteHz(88), 0.6f, 0.2f);
        return FinishOneShot("checkpoint", samples, 0.7f, 0.001, 0.04);
    }

    /// <summary>Victory fanfare: a quick C major arpeggio that lands on a held chord.</summary>
    public static AudioClip LevelComplete()
    {
        var samples = new float[SampleCount(1.5)];
        int[] arpeggio = [72, 76, 79, 84];
        for (int k = 0; k < arpeggio.Length; k++)
        {
            AddTone(samples, Voice.Brass, 0.11 * k, 0.1, NoteHz(arpeggio[k]), 0.3f);
        }

        foreach (int note in arpeggio)
        {
            AddTone(samples, Voice.Brass, 0.46, 0.8, NoteHz(note), 0.22f);
        }

        AddTone(samples, Voice.Bass, 0.46, 0.8, NoteHz(48), 0.35f);
        AddBell(samples, 0.46, NoteHz(96), 0.15f, 0.3f);
        return FinishOneShot("levelcomplete", samples, 0.8f, 0.002, 0.08);
    }

    /// <summary>Coin: the classic quick step up a fourth.</summary>
    public static AudioClip Pickup()
    {
        int n = SampleCount(0.32);
        var samples = new float[n];
        int step = SampleCount(0.07);
        float phase = 0f;
        float lp = 0f;
        float a = OnePole(5000f);
        float lowStep = NoteHz(83) / SampleRate;
        float highStep = NoteHz(88) / SampleRate;
        for (int i = 0; i < n; i++)
        {
            float dt = i < step ? lowStep : highStep;
            phase += dt;
            if (phase >= 1f)
            {
                phase -= 1f;
            }

            float env = i < step ? 1f : MathF.Exp(-(float)(i - step) / (0.09f * SampleRate));
            lp += a * (Pulse(phase, dt, 0.5f) - lp);
            samples[i] = lp * env;
        }

        return FinishOneShot("pickup", samples, 0.55f, 0.002, 0.03);
    }
}
