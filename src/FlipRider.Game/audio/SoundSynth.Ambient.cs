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
        FilteredNoiseLoop(samples, new Rng(4101), 1.2f, phase =>
        {
            // Whole cycles per loop keep the swell seamless.
            float swell = 0.55f + 0.45f * FastSin(2f * phase) * FastSin(2f * phase);
            return (350f + 450f * swell, swell);
        });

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
        FilteredNoiseLoop(samples, rng, 0.7f, _ => (900f, 0.35f));

        for (int b = 0; b < 140; b++)
        {
            double at = rng.NextDouble() * samples.Length;
            AddPing(samples, at, 500f + 1300f * rng.NextSingle(), 0.25f + 0.25f * rng.NextSingle(), 0.01f + 0.02f * rng.NextSingle(), 0.001f, wrap: true);
        }

        LowPassLoop(samples, 3500f);
        return FinishLoop("water", samples, 0.4f);
    }

    /// <summary>
    /// Band-passed noise filling the loop, the band's centre and the gain set per sample from the loop's phase
    /// (0 to 1); the filter runs round the buffer twice so its state at the end leads into the start.
    /// </summary>
    private static void FilteredNoiseLoop(float[] samples, Rng rng, float q, Func<float, (float Hz, float Gain)> shape)
    {
        var noise = new float[samples.Length];
        for (int i = 0; i < noise.Length; i++)
        {
            noise[i] = rng.Noise();
        }

        var filter = new Svf(shape(0f).Hz, q);
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < samples.Length; i++)
            {
                var (hz, gain) = shape((float)i / samples.Length);
                filter.SetFrequency(hz);
                float band = filter.Band(noise[i]);
                if (pass == 1)
                {
                    samples[i] = band * gain;
                }
            }
        }
    }
}
