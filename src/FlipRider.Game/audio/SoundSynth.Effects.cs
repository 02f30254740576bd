/*
 * Builds three impact sounds by adding layers into a float buffer: noise shaped by filters and
 * decaying envelopes, then short pings or noise bursts scattered at random times. The scattered
 * hits crowd towards the start and thin out, and later ones are quieter. Each method takes its
 * randomness from one generator with a constant seed, so adding, removing or reordering a draw
 * changes every value drawn after it. FinishOneShot turns the finished buffer into the returned
 * clip.
 */
using FlipRider.Engine.Audio;

namespace FlipRider.Game.Audio;

// Impacts: the crash, a crate and a pane of glass.
public static partial class SoundSynth
{
    /// <summary>Crash: a bright noise blast that darkens into a low rumble, with debris crackle.</summary>
    public static AudioClip Explosion()
    {
        int n = SampleCount(1.2);
        var samples = new float[n];
        var rng = new Rng(2202);
        float lp1 = 0f;
        float lp2 = 0f;
        float brown = 0f;
        float rumbleLp = 0f;
        float rumbleA = OnePole(90f);
        float a = 0f;
        float bodyGain = 0f;
        double rumblePhase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            float white = rng.Noise();

            // The blast's brightness falls away fast while the body keeps going; the gain
            // makes up for the level the closing filter takes away.
            if ((i & 15) == 0)
            {
                // The cutoff starts at 7180 Hz, is about 2755 Hz after 0.07 s and settles towards
                // 180 Hz. Recomputing it every 16 samples saves the exponentials, and sample 0
                // passes the test, so both values are set before their first use.
                a = OnePole(180f + 7000f * MathF.Exp(-t / 0.07f));
                bodyGain = MathF.Exp(-t / 0.3f) / MathF.Sqrt(a);
            }

            lp1 += a * (white - lp1);
            lp2 += a * (lp1 - lp2);
            float body = lp2 * bodyGain;
            float crack = white * MathF.Exp(-t / 0.01f);

            // Summing noise gives a low random wander; the 0.997 factor leaks it back towards zero
            // so it cannot drift away.
            brown = 0.997f * brown + 0.04f * white;
            rumbleLp += rumbleA * (brown - rumbleLp);
            // The phase counts cycles and is accumulated, so it stays continuous while the pitch
            // slides from 72 Hz towards 32 Hz.
            rumblePhase += (32f + 40f * MathF.Exp(-t / 0.2f)) / SampleRate;
            float rumble = (0.7f * FastSin((float)rumblePhase) + 1.5f * rumbleLp) * MathF.Exp(-t / 0.45f);

            samples[i] = 0.5f * crack + 0.45f * body + rumble;
        }

        for (int k = 0; k < 45; k++)
        {
            // Turns a uniform draw into an exponential delay averaging 0.22 s: a draw of 0.5 gives
            // about 0.15 s. Delays past 1 s are skipped, so 45 is an upper limit.
            double t = -Math.Log(1.0 - rng.NextDouble()) * 0.22;
            if (t > 1.0)
            {
                continue;
            }

            float amp = (0.12f + 0.25f * rng.NextSingle()) * MathF.Exp(-(float)t / 0.4f);
            AddPing(samples, t * SampleRate, 700f + 2600f * rng.NextSingle(), amp, 0.001f + 0.003f * rng.NextSingle(), 0.0001f);
        }

        SoftClip(samples, 1.4f);
        return FinishOneShot("explosion", samples, 0.95f, 0.001, 0.1);
    }

    /// <summary>A wooden crate giving way: a dull thud and a spray of dry cracks.</summary>
    public static AudioClip Break()
    {
        int n = SampleCount(0.55);
        var samples = new float[n];
        var rng = new Rng(2303);
        AddPing(samples, 0, 85f, 0.9f, 0.05f, 0.002f);
        AddPing(samples, 0, 170f, 0.4f, 0.03f, 0.001f);
        for (int k = 0; k < 24; k++)
        {
            // The first five cracks fall within 20 ms, on top of the thud; the others trail off
            // with an average delay of 0.08 s.
            double t = k < 5 ? 0.02 * rng.NextDouble() : -Math.Log(1.0 - rng.NextDouble()) * 0.08;
            if (t > 0.45)
            {
                continue;
            }

            double start = t * SampleRate;
            float amp = (0.5f + 0.7f * rng.NextSingle()) * MathF.Exp(-(float)t / 0.15f);
            AddNoiseBurst(samples, rng, start, amp, 0.001f + 0.004f * rng.NextSingle(), 0.0002f,
                400f + 2000f * rng.NextSingle(), 1.8f);
            AddPing(samples, start, 250f + 650f * rng.NextSingle(), amp * 0.25f, 0.015f + 0.025f * rng.NextSingle(), 0.0005f);
        }

        SoftClip(samples, 1.3f);
        return FinishOneShot("break", samples, 0.85f, 0.001, 0.04);
    }

    /// <summary>Glass shattering: a bright hiss and a shower of high tinkles.</summary>
    public static AudioClip Glass()
    {
        int n = SampleCount(0.9);
        var samples = new float[n];
        var rng = new Rng(2404);
        // The filter is a struct that carries its state from sample to sample, so it must stay one
        // mutable local.
        var high = new Svf(3000f, 0.7f);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            float env = MathF.Exp(-t / 0.06f) * (1f - MathF.Exp(-t / 0.0005f));
            samples[i] = 0.7f * high.High(rng.Noise()) * env;
        }

        AddNoiseBurst(samples, rng, 0, 0.6f, 0.02f, 0.0004f, 1700f, 1.5f);
        for (int k = 0; k < 45; k++)
        {
            double t = k < 6 ? 0.03 * rng.NextDouble() : -Math.Log(1.0 - rng.NextDouble()) * 0.18;
            if (t > 0.8)
            {
                continue;
            }

            double start = t * SampleRate;
            float hz = 2500f + 5500f * rng.NextSingle();
            float amp = (0.1f + 0.25f * rng.NextSingle()) * MathF.Exp(-(float)t / 0.35f);
            float decay = 0.015f + 0.05f * rng.NextSingle();
            AddPing(samples, start, hz, amp, decay, 0.0002f);
            float partial = hz * (1.5f + 1.2f * rng.NextSingle());
            // A 2500 Hz tinkle with ratio 2 gets a 5000 Hz partial; at 8000 Hz even the lowest
            // ratio, 1.5, gives 12000 Hz and is left out.
            if (partial < 10000f)
            {
                AddPing(samples, start, partial, amp * 0.4f, decay * 0.6f, 0.0002f);
            }
        }

        return FinishOneShot("glass", samples, 0.8f, 0.0005, 0.06);
    }
}
