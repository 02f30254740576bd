using FlipRider.Engine.Audio;

namespace FlipRider.Game.Audio;

// Short interface cues, each under 0.4 s and distinct at a glance: blips go up for forward
// and down for back, the panel pops, the shop rings a till. They are levelled by their loudest
// moment, not their peak: a pop or a till with a sharp click on top of a short body sounds far
// quieter than a blip of the same peak.
public static partial class SoundSynth
{
    /// <summary>RMS of the loudest 50 ms of every menu cue, about -11 dB below full scale.</summary>
    internal const float CueLoudness = 0.28f;

    private const int CueWindow = SampleRate / 20;

    /// <summary>A one-shot brought to the menu cues' common loudness (or another), its peak kept below full scale.</summary>
    private static AudioClip FinishCue(
        string name, float[] samples, double fadeInSeconds, double fadeOutSeconds, float loudness = CueLoudness)
    {
        RemoveDc(samples);
        Fade(samples, SampleCount(fadeInSeconds), SampleCount(fadeOutSeconds));

        // Running sum of squares over the window; a cue shorter than the window counts as padded with silence.
        double sum = 0;
        double loudest = 0;
        float peak = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            sum += samples[i] * samples[i];
            if (i >= CueWindow)
            {
                sum -= samples[i - CueWindow] * samples[i - CueWindow];
            }

            loudest = Math.Max(loudest, sum);
            peak = MathF.Max(peak, MathF.Abs(samples[i]));
        }

        float rms = (float)Math.Sqrt(loudest / CueWindow);
        if (rms > 0f)
        {
            float gain = MathF.Min(loudness / rms, 0.9f / peak);
            for (int i = 0; i < samples.Length; i++)
            {
                samples[i] *= gain;
            }
        }

        return new AudioClip(name, samples, SampleRate);
    }

    /// <summary>Rising blip.</summary>
    public static AudioClip Forward() => FinishCue("Farword", Blip(520f, 1040f, 0.12), 0.002, 0.015);

    /// <summary>Falling blip.</summary>
    public static AudioClip Reverse() => FinishCue("Reverse", Blip(880f, 440f, 0.14), 0.002, 0.015);

    /// <summary>Soft pop: a sine dropping quickly in pitch, with a breath of noise.</summary>
    public static AudioClip PanelOpen()
    {
        int n = SampleCount(0.1);
        var samples = new float[n];
        var rng = new Rng(6303);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            phase += (190f + 520f * MathF.Exp(-t / 0.012f)) / SampleRate;
            float env = MathF.Exp(-t / 0.022f) * (1f - MathF.Exp(-t / 0.001f));
            samples[i] = env * FastSin((float)phase);
        }

        AddNoiseBurst(samples, rng, 0, 0.15f, 0.004f, 0.0005f, 1200f, 0.7f);
        return FinishCue("Pannel", samples, 0.001, 0.01);
    }

    /// <summary>Till: a mechanical clack, then two bright metallic rings.</summary>
    public static AudioClip Shop()
    {
        var samples = new float[SampleCount(0.38)];
        var rng = new Rng(6404);
        AddNoiseBurst(samples, rng, 0, 0.6f, 0.003f, 0.0003f, 2500f, 1.2f);
        AddNoiseBurst(samples, rng, SampleCount(0.016), 0.4f, 0.002f, 0.0003f, 3200f, 1.2f);
        AddChing(samples, 0.03, 2100f, 0.5f);
        AddChing(samples, 0.1, 2650f, 0.35f);
        return FinishCue("Shop", samples, 0.0005, 0.03);
    }

    private static void AddChing(float[] buffer, double startSeconds, float hz, float amp)
    {
        // Inharmonic partials are what make it read as metal rather than a tone.
        double start = startSeconds * SampleRate;
        AddPing(buffer, start, hz, amp, 0.12f, 0.0003f);
        AddPing(buffer, start, hz * 1.47f, amp * 0.6f, 0.09f, 0.0003f);
        AddPing(buffer, start, hz * 2.09f, amp * 0.45f, 0.07f, 0.0003f);
        AddPing(buffer, start, hz * 2.56f, amp * 0.3f, 0.05f, 0.0003f);
        AddPing(buffer, start, hz * 3.1f, amp * 0.2f, 0.035f, 0.0003f);
    }

    private static float[] Blip(float fromHz, float toHz, double seconds)
    {
        int n = SampleCount(seconds);
        var samples = new float[n];
        float phase = 0f;
        float lp = 0f;
        float a = OnePole(3000f);
        float ratio = toHz / fromHz;
        for (int i = 0; i < n; i++)
        {
            float x = (float)i / n;
            float dt = fromHz * MathF.Pow(ratio, MathF.Min(1f, x * 1.4f)) / SampleRate;
            phase += dt;
            if (phase >= 1f)
            {
                phase -= 1f;
            }

            lp += a * (Pulse(phase, dt, 0.5f) - lp);
            float env = MathF.Min(1f, x * 25f) * (1f - x) * (1f - x);
            samples[i] = lp * env;
        }

        return samples;
    }
}
