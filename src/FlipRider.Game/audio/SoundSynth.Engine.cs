using FlipRider.Engine.Audio;

namespace FlipRider.Game.Audio;

// The engine loops are trains of exhaust "firings" written circularly into a one-second
// buffer: a firing near the end spills its tail into the start, so the last sample flows
// into the first. Each firing has its own jitter, so the buzz is rough but still repeats.
public static partial class SoundSynth
{
    /// <summary>A two-stroke at speed: a bright 100 Hz buzz. The game bends its pitch 0.5-1.1.</summary>
    public static AudioClip EngineLoop()
    {
        const int firings = 100;
        var samples = new float[SampleRate];
        var rng = new Rng(1101);
        double period = (double)samples.Length / firings;
        for (int c = 0; c < firings; c++)
        {
            double start = (c + (rng.NextDouble() - 0.5) * 0.08) * period;
            float strength = 0.8f + 0.4f * rng.NextSingle();
            float ring = 1f + 0.05f * rng.Noise();

            // A sharp pressure kick, then the expansion chamber ringing behind it.
            AddPing(samples, start, 190f, strength, 0.0045f, 0.0004f, wrap: true);
            AddPing(samples, start, 620f * ring, strength * 0.55f, 0.0035f, 0.0002f, wrap: true);
            AddPing(samples, start, 1480f * ring, strength * 0.3f, 0.0018f, 0.0001f, wrap: true);
            AddPing(samples, start, 2900f * ring, strength * 0.12f, 0.0009f, 0.0001f, wrap: true);
            AddNoiseBurst(samples, rng, start, strength * 0.35f, 0.0025f, 0.0002f, 1800f, 0.7f, wrap: true);
        }

        LowPassLoop(samples, 5000f);
        SoftClip(samples, 1.6f);
        return FinishLoop("engine", samples, 0.7f);
    }

    /// <summary>Idling: a soft, uneven putter at 30 firings a second.</summary>
    public static AudioClip EngineIdle()
    {
        const int firings = 30;
        var samples = new float[SampleRate];
        var rng = new Rng(1202);
        double period = (double)samples.Length / firings;
        for (int c = 0; c < firings; c++)
        {
            double start = (c + (rng.NextDouble() - 0.5) * 0.12) * period;

            // Idle two-strokes skip: now and then a firing comes out weak.
            float strength = rng.NextDouble() < 0.2 ? 0.35f + 0.2f * rng.NextSingle() : 0.8f + 0.2f * rng.NextSingle();
            float ring = 1f + 0.06f * rng.Noise();
            AddPing(samples, start, 95f, strength, 0.018f, 0.0015f, wrap: true);
            AddPing(samples, start, 240f * ring, strength * 0.5f, 0.008f, 0.0008f, wrap: true);
            AddPing(samples, start, 520f * ring, strength * 0.18f, 0.004f, 0.0004f, wrap: true);
            AddNoiseBurst(samples, rng, start, strength * 0.25f, 0.005f, 0.0006f, 700f, 0.8f, wrap: true);
        }

        LowPassLoop(samples, 1800f);
        SoftClip(samples, 1.2f);
        return FinishLoop("idle", samples, 0.5f);
    }
}
