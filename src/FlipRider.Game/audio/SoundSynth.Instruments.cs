/*
 * Renders one note at a time from an oscillator, a low-pass filter and an envelope, and mixes it
 * into the caller's buffer. The level fanfare has AddTone write straight into its clip, while the
 * music's NoteCache renders each note into a buffer of its own, sized with ReleaseSeconds, and
 * stamps that wherever the note recurs. Oscillator, filter and envelope state is local to a call,
 * so overlapping notes simply sum.
 */
namespace FlipRider.Game.Audio;

// Pitched voices for the music and the fanfares.
public static partial class SoundSynth
{
    private enum Voice
    {
        /// <summary>Narrow pulse with a late vibrato: the tune.</summary>
        Lead,

        /// <summary>Saw whose filter opens with the envelope.</summary>
        Brass,

        /// <summary>Short square chord stab.</summary>
        Stab,

        /// <summary>Plucky saw plus a sine underneath.</summary>
        Bass,
    }

    /// <summary>Adds one note, held for the duration and then released; the buffer cuts it off.</summary>
    private static void AddTone(
        float[] buffer, Voice voice, double startSeconds, double durationSeconds, float hz, float amp)
    {
        (float attack, float decay, float sustain) = voice switch
        {
            Voice.Lead => (0.006f, 0.12f, 0.7f),
            Voice.Brass => (0.02f, 0.25f, 0.75f),
            Voice.Stab => (0.002f, 0.06f, 0.0f),
            _ => (0.003f, 0.09f, 0.45f),
        };
        double release = ReleaseSeconds(voice);

        int n = buffer.Length;
        int first = SampleCount(startSeconds);
        int held = SampleCount(durationSeconds);
        int releaseLength = SampleCount(release);
        int attackLength = Math.Max(1, SampleCount(attack));
        // Zero or negative when the note starts at or past the buffer's end, so the loop then adds
        // nothing.
        int total = Math.Min(held + releaseLength, n - first);

        float dt = hz / SampleRate;
        float decayStep = MathF.Exp(-1f / (decay * SampleRate));
        float stab = OnePole(2200f);
        float vibratoRate = 5.5f / SampleRate;
        float phase = 0f;
        float lp = 0f;
        float decaying = 1f;
        float releaseStep = 1f / releaseLength;
        float filter = 0f;
        float vibrato = dt;
        for (int i = 0; i < total; i++)
        {
            float env;
            if (i < attackLength)
            {
                env = (float)i / attackLength;
            }
            else
            {
                // Starts from 1, where the attack ramp ends, so the level glides down to sustain
                // without a jump.
                decaying *= decayStep;
                env = sustain + (1f - sustain) * decaying;
            }

            if (i >= held)
            {
                // Scales whatever level the envelope has reached, so a note released early fades
                // from there without a click.
                env *= 1f - (i - held) * releaseStep;
            }

            float step = dt;
            float x;
            switch (voice)
            {
                case Voice.Lead:
                    // The sine is refreshed every 16 samples and held between; at full depth a 440
                    // Hz note swings about 2.6 Hz either way.
                    if ((i & 15) == 0)
                    {
                        // The vibrato fades in, as a player would let a held note bloom.
                        float depth = MathF.Min(1f, i / (0.2f * SampleRate)) * 0.006f;
                        vibrato = dt * (1f + depth * FastSin(vibratoRate * i));
                    }

                    step = vibrato;
                    lp += 0.45f * (Pulse(phase, step, 0.3f) - lp);
                    x = lp;
                    break;
                case Voice.Brass:
                    if ((i & 7) == 0)
                    {
                        filter = OnePoleFast(500f + 3200f * env);
                    }

                    lp += filter * (Saw(phase, dt) - lp);
                    x = lp;
                    break;
                case Voice.Stab:
                    lp += stab * (Pulse(phase, dt, 0.5f) - lp);
                    x = lp;
                    break;
                default:
                    if ((i & 7) == 0)
                    {
                        // Follows the decay alone, not the envelope: the cutoff sits at 2050 Hz
                        // through the attack, then falls towards 250 Hz, untouched by the release.
                        filter = OnePoleFast(250f + 1800f * decaying);
                    }

                    lp += filter * (Saw(phase, dt) - lp);
                    x = 0.6f * lp + 0.7f * FastSin(phase);
                    break;
            }

            phase += step;
            // One subtraction is enough while the step stays below a whole cycle.
            if (phase >= 1f)
            {
                phase -= 1f;
            }

            buffer[first + i] += amp * env * x;
        }
    }

    private static double ReleaseSeconds(Voice voice) => voice switch
    {
        Voice.Lead => 0.06,
        Voice.Brass => 0.12,
        _ => 0.03,
    };

    /// <summary>One-pole coefficient without an exp, for cutoffs that move every sample.</summary>
    private static float OnePoleFast(float hz)
    {
        float w = 2f * MathF.PI * hz / SampleRate;
        // Stays below 1 for any positive cutoff, so the filter can't overshoot its input.
        return w / (1f + w);
    }
}
