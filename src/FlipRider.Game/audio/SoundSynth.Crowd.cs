using FlipRider.Engine.Audio;

namespace FlipRider.Game.Audio;

// Clapping crowds: every clapper keeps a loose rhythm of their own, every clap is a short
// band-passed noise burst, and the crowd as a whole swells, holds and dies away.
public static partial class SoundSynth
{
    /// <summary>A crowd applauding, about 2.5 s.</summary>
    public static AudioClip Applause()
    {
        var samples = Crowd(new Rng(3101), 2.5, clappers: 30, swell: 0.25, holdUntil: 1.3);
        return FinishOneShot("applause", samples, 0.7f, 0.005, 0.1);
    }

    /// <summary>A short burst of clapping for the menus, about 1 s.</summary>
    public static AudioClip Clapping()
    {
        var samples = Crowd(new Rng(3202), 1.0, clappers: 9, swell: 0.04, holdUntil: 0.45);
        return FinishCue("Clapping", samples, 0.002, 0.06);
    }

    private static float[] Crowd(Rng rng, double seconds, int clappers, double swell, double holdUntil)
    {
        int n = SampleCount(seconds);
        var samples = new float[n];
        for (int p = 0; p < clappers; p++)
        {
            double rate = 3.2 + 2.2 * rng.NextDouble();
            float loudness = 0.35f + 0.65f * rng.NextSingle();
            float centre = 700f + 1800f * rng.NextSingle();
            double t = rng.NextDouble() / rate;
            while (t < seconds)
            {
                float crowd = CrowdLevel(t, seconds, swell, holdUntil);

                // The quieting crowd is fewer people, not just softer ones.
                if (crowd > 0.05f && rng.NextSingle() < 0.4f + 0.6f * crowd)
                {
                    AddNoiseBurst(samples, rng, t * SampleRate, loudness * crowd, 0.002f + 0.004f * rng.NextSingle(),
                        0.0003f, centre * (0.85f + 0.3f * rng.NextSingle()), 1.3f);
                }

                t += (0.8 + 0.4 * rng.NextDouble()) / rate;
            }
        }

        // The room: a low wash under the claps.
        float lp = 0f;
        float a = OnePole(1200f);
        for (int i = 0; i < n; i++)
        {
            lp += a * (rng.Noise() - lp);
            samples[i] += 0.25f * lp * CrowdLevel((double)i / SampleRate, seconds, swell, holdUntil);
        }

        // A few claps land on top of each other; squash those so the crowd reads as loud.
        Normalize(samples, 1f);
        SoftClip(samples, 2f);
        return samples;
    }

    private static float CrowdLevel(double t, double seconds, double swell, double holdUntil)
    {
        if (t < swell)
        {
            return (float)(t / swell);
        }

        if (t < holdUntil)
        {
            return 1f;
        }

        double x = (t - holdUntil) / (seconds - holdUntil);
        return x >= 1.0 ? 0f : (float)((1.0 - x) * Math.Sqrt(1.0 - x));
    }
}
