using FlipRider.Engine.Audio;

namespace FlipRider.Game.Audio;

// Ambient loops that level props play where they stand ("Sound" objects of a map). Each is seamless:
// every texture wraps past the end into the start, and filters run round the buffer twice.
public static partial class SoundSynth
{
    /// <summary>Wind: band-passed noise whose pitch and strength swell twice per loop.</summary>
    public static AudioClip Wind()
    {
        var samples = new float[SampleCount(6.0)];
        var rng = new Rng(4101);
        var noise = new float[samples.Length];
        for (int i = 0; i < noise.Length; i++)
        {
            noise[i] = rng.Noise();
        }

        var filter = new Svf(500f, 1.2f);
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < samples.Length; i++)
            {
                // Whole cycles per loop keep the swell seamless.
                float phase = (float)i / samples.Length;
                float swell = 0.55f + 0.45f * FastSin(2f * phase) * FastSin(2f * phase);
                filter.SetFrequency(350f + 450f * swell);
                float band = filter.Band(noise[i]);
                if (pass == 1)
                {
                    samples[i] = band * swell;
                }
            }
        }

        return FinishLoop("wind", samples, 0.45f);
    }

    /// <summary>Birds: a few chirps, quick rising pings in the high range, spread over the loop.</summary>
    public static AudioClip Birds()
    {
        var samples = new float[SampleCount(5.0)];
        var rng = new Rng(4202);
        for (int call = 0; call < 9; call++)
        {
            double start = rng.NextDouble() * samples.Length;
            float pitch = 2600f + 1600f * rng.NextSingle();
            int notes = 2 + (int)(rng.NextDouble() * 4);
            for (int k = 0; k < notes; k++)
            {
                double at = start + (k * 0.07 * SampleRate);
                float hz = pitch * (1f + (0.08f * k));
                AddPing(samples, at, hz, 0.5f, 0.025f, 0.004f, wrap: true);
                AddPing(samples, at, hz * 2f, 0.12f, 0.012f, 0.003f, wrap: true);
            }
        }

        return FinishLoop("birds", samples, 0.35f);
    }

    /// <summary>Water: a low rush of noise with bubbles popping through it.</summary>
    public static AudioClip Water()
    {
        var samples = new float[SampleCount(4.0)];
        var rng = new Rng(4303);
        var noise = new float[samples.Length];
        for (int i = 0; i < noise.Length; i++)
        {
            noise[i] = rng.Noise();
        }

        var filter = new Svf(900f, 0.7f);
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < samples.Length; i++)
            {
                float band = filter.Band(noise[i]);
                if (pass == 1)
                {
                    samples[i] = band * 0.35f;
                }
            }
        }

        for (int b = 0; b < 140; b++)
        {
            double at = rng.NextDouble() * samples.Length;
            AddPing(samples, at, 500f + 1300f * rng.NextSingle(), 0.25f + 0.25f * rng.NextSingle(), 0.01f + 0.02f * rng.NextSingle(), 0.001f, wrap: true);
        }

        LowPassLoop(samples, 3500f);
        return FinishLoop("water", samples, 0.4f);
    }
}
