using FlipRider.Engine.Audio;

namespace FlipRider.Game.Audio;

// The background tune: eight bars of C major at 120 BPM, exactly 16 s. Every note is stamped
// in circularly, so tails ringing past bar 8 land on bar 1 and the loop seam is just another
// moment of the music.
public static partial class SoundSynth
{
    private const double Eighth = 0.25;
    private const double BarSeconds = 8 * Eighth;

    // C G Am F C G F G: the last bar turns back round to C.
    private static readonly int[] BarRoots = [36, 43, 45, 41, 36, 43, 41, 43];

    private static readonly int[][] BarChords =
    [
        [60, 64, 67], [59, 62, 67], [60, 64, 69], [60, 65, 69],
        [60, 64, 67], [59, 62, 67], [60, 65, 69], [59, 62, 67],
    ];

    private static readonly int[] BassPattern = [0, 0, 12, 0, 7, 0, 12, 7];

    // A walk up to the leading tone so bar 8 pulls back into bar 1.
    private static readonly int[] TurnaroundBass = [0, 0, 12, 0, 2, 4, 5, 4];

    // Lead as (bar, start eighth, length in eighths, MIDI note).
    private static readonly int[] Melody =
    [
        0, 0, 1, 76, 0, 1, 1, 79, 0, 2, 2, 84, 0, 4, 1, 83, 0, 5, 1, 84, 0, 6, 2, 79,
        1, 0, 1, 74, 1, 1, 1, 79, 1, 2, 2, 83, 1, 4, 1, 81, 1, 5, 1, 79, 1, 6, 2, 74,
        2, 0, 1, 72, 2, 1, 1, 76, 2, 2, 2, 81, 2, 4, 1, 79, 2, 5, 1, 81, 2, 6, 2, 76,
        3, 0, 2, 77, 3, 2, 1, 81, 3, 3, 3, 84, 3, 6, 1, 81, 3, 7, 1, 79,
        4, 0, 1, 76, 4, 1, 1, 79, 4, 2, 2, 84, 4, 4, 1, 83, 4, 5, 1, 84, 4, 6, 2, 79,
        5, 0, 1, 74, 5, 1, 1, 79, 5, 2, 1, 83, 5, 3, 3, 86, 5, 6, 1, 84, 5, 7, 1, 83,
        6, 0, 2, 81, 6, 2, 1, 77, 6, 3, 1, 81, 6, 4, 2, 84, 6, 6, 1, 81, 6, 7, 1, 77,
        7, 0, 2, 79, 7, 2, 1, 77, 7, 3, 1, 76, 7, 4, 2, 74, 7, 6, 2, 71,
    ];

    /// <summary>Upbeat eight-bar loop: bass, off-beat chords, drums and a lead with an echo.</summary>
    public static AudioClip Theme()
    {
        int bars = BarRoots.Length;
        int n = SampleCount(bars * BarSeconds);
        var mix = new float[n];
        var lead = new float[n];
        var rng = new Rng(5005);
        var notes = new NoteCache();

        // Drum hits repeat exactly, as from a drum machine: render each once.
        float[] kick = Kick();
        var snare = new float[SampleCount(0.36)];
        AddPing(snare, 0, 185f, 0.6f, 0.05f, 0.001f);
        AddNoiseBurst(snare, rng, 0, 1f, 0.06f, 0.001f, 3500f, 0.6f);
        var hat = new float[SampleCount(0.1)];
        AddNoiseBurst(hat, rng, 0, 1f, 0.018f, 0.0005f, 8000f, 0.8f);

        for (int bar = 0; bar < bars; bar++)
        {
            bool last = bar == bars - 1;
            int[] pattern = last ? TurnaroundBass : BassPattern;
            for (int e = 0; e < 8; e++)
            {
                int at = SampleCount(bar * BarSeconds + e * Eighth);
                Stamp(mix, notes.Get(Voice.Bass, BarRoots[bar] + pattern[e], 1), at, 0.5f);
                if ((e & 1) == 1)
                {
                    foreach (int note in BarChords[bar])
                    {
                        Stamp(mix, notes.Get(Voice.Stab, note, 1), at, 0.11f);
                    }
                }

                Stamp(mix, hat, at, (e & 1) == 1 ? 0.12f : 0.07f);
                if (e == 2 || e == 6 || (last && e >= 5))
                {
                    Stamp(mix, snare, at, last && e != 6 ? 0.3f : 0.4f);
                }

                if (e == 0 || e == 4)
                {
                    Stamp(mix, kick, at, 0.8f);
                }
            }
        }

        for (int k = 0; k < Melody.Length; k += 4)
        {
            int at = SampleCount(Melody[k] * BarSeconds + Melody[k + 1] * Eighth);
            Stamp(lead, notes.Get(Voice.Lead, Melody[k + 3], Melody[k + 2]), at, 0.32f);
        }

        // A dotted-eighth echo on the lead, read circularly like everything else.
        int delay = SampleCount(3 * Eighth / 2);
        for (int i = 0; i < n; i++)
        {
            int echo = i - delay;
            if (echo < 0)
            {
                echo += n;
            }

            mix[i] += lead[i] + 0.28f * lead[echo];
        }

        SoftClip(mix, 1.1f);
        return FinishLoop("Theme", mix, 0.7f);
    }

    /// <summary>Adds a rendered sound; what runs past the end lands at the start.</summary>
    private static void Stamp(float[] buffer, float[] sound, int start, float gain)
    {
        int n = buffer.Length;
        int index = start % n;
        for (int i = 0; i < sound.Length; i++)
        {
            buffer[index] += gain * sound[i];
            if (++index == n)
            {
                index = 0;
            }
        }
    }

    /// <summary>
    /// Each distinct note is rendered once; a tune repeats most of its notes. A flat array,
    /// not a dictionary, because generic code over a new key type costs JIT time at start-up.
    /// </summary>
    private sealed class NoteCache
    {
        private const int MaxEighths = 4;
        private readonly float[]?[] notes = new float[]?[4 * 128 * MaxEighths];

        public float[] Get(Voice voice, int note, int eighths)
        {
            int key = ((int)voice * 128 + note) * MaxEighths + eighths;
            float[]? sound = notes[key];
            if (sound is null)
            {
                // Lead notes are detached slightly; backing notes are short and fixed.
                double seconds = voice switch
                {
                    Voice.Lead => eighths * Eighth - 0.03,
                    Voice.Bass => Eighth * 0.8,
                    _ => Eighth * 0.45,
                };
                sound = new float[SampleCount(seconds) + SampleCount(ReleaseSeconds(voice))];
                AddTone(sound, voice, 0, seconds, NoteHz(note), 1f);
                notes[key] = sound;
            }

            return sound;
        }
    }

    /// <summary>A sine thump whose pitch falls from about 155 Hz to 45 Hz.</summary>
    private static float[] Kick()
    {
        var kick = new float[SampleCount(0.3)];
        double phase = 0;
        float body = 1f;
        float fast = 1f;
        float sweep = 1f;
        float bodyStep = MathF.Exp(-1f / (0.12f * SampleRate));
        float fastStep = MathF.Exp(-1f / (0.001f * SampleRate));
        float sweepStep = MathF.Exp(-1f / (0.03f * SampleRate));
        for (int i = 0; i < kick.Length; i++)
        {
            phase += (45f + 110f * sweep) / SampleRate;
            kick[i] = (body - fast) * FastSin((float)phase);
            body *= bodyStep;
            fast *= fastStep;
            sweep *= sweepStep;
            if (fast < 1e-9f)
            {
                fast = 0f;
            }
        }

        return kick;
    }
}
