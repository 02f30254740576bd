namespace FlipRider.Game.Audio;

// Building blocks shared by the clips. Everything writes into plain float buffers; the
// "wrap" variants write past the end back into the start, which is how loops stay seamless.
public static partial class SoundSynth
{
    /// <summary>
    /// Adds amp * (e^(-t/decay) - e^(-t/attack)) * sin(2 pi hz t) starting at a fractional
    /// sample position. Two rotating phasors stand in for sin and exp per sample.
    /// </summary>
    private static void AddPing(
        float[] buffer, double startSample, float hz, float amp, float decay, float attack, bool wrap = false)
    {
        int n = buffer.Length;
        int first = (int)Math.Ceiling(startSample);
        int length = (int)Math.Ceiling(7.0 * decay * SampleRate);
        if (wrap)
        {
            length = Math.Min(length, n);
            first = ((first % n) + n) % n;
            startSample = first - (Math.Ceiling(startSample) - startSample);
        }

        double t0 = (first - startSample) / SampleRate;
        double w = 2.0 * Math.PI * hz;
        double decayStep = Math.Exp(-1.0 / (decay * SampleRate));
        double attackStep = Math.Exp(-1.0 / (attack * SampleRate));
        double stepCos = Math.Cos(w / SampleRate);
        double stepSin = Math.Sin(w / SampleRate);
        double startCos = Math.Cos(w * t0);
        double startSin = Math.Sin(w * t0);
        double slow = amp * Math.Exp(-t0 / decay);
        double fast = amp * Math.Exp(-t0 / attack);

        // (re, im) is the phasor; the envelope is the difference of two decays.
        double re = startCos;
        double im = startSin;
        for (int i = 0; i < length; i++)
        {
            int index = first + i;
            if (index >= n)
            {
                if (!wrap)
                {
                    break;
                }

                index -= n;
            }

            buffer[index] += (float)(im * (slow - fast));
            double nextRe = re * stepCos - im * stepSin;
            im = re * stepSin + im * stepCos;
            re = nextRe;
            slow *= decayStep;
            fast *= attackStep;

            // The attack term dies long before the note: flush it before it turns denormal,
            // which is many times slower to multiply.
            if (fast < 1e-9)
            {
                fast = 0;
            }
        }
    }

    /// <summary>A struck bell: a fundamental with quicker-dying upper partials.</summary>
    private static void AddBell(float[] buffer, double startSeconds, float hz, float amp, float decay)
    {
        double start = startSeconds * SampleRate;
        AddPing(buffer, start, hz, amp, decay, 0.0015f);
        AddPing(buffer, start, hz * 2f, amp * 0.35f, decay * 0.5f, 0.001f);
        if (hz * 3.01f < 10000f)
        {
            AddPing(buffer, start, hz * 3.01f, amp * 0.12f, decay * 0.3f, 0.001f);
        }
    }

    /// <summary>Band-passed noise with a sharp attack and an exponential decay.</summary>
    private static void AddNoiseBurst(
        float[] buffer, Rng rng, double startSample, float amp, float decay, float attack,
        float bandHz, float q, bool wrap = false)
    {
        int n = buffer.Length;
        int first = (int)Math.Round(startSample);
        int length = (int)Math.Ceiling(6.0 * decay * SampleRate);
        if (wrap)
        {
            length = Math.Min(length, n);
            first = ((first % n) + n) % n;
        }

        var filter = new Svf(bandHz, q);
        float decayStep = MathF.Exp(-1f / (decay * SampleRate));
        float attackStep = MathF.Exp(-1f / (attack * SampleRate));
        float slow = amp;
        float fast = amp;
        for (int i = 0; i < length; i++)
        {
            int index = first + i;
            if (index >= n)
            {
                if (!wrap)
                {
                    break;
                }

                index -= n;
            }

            buffer[index] += filter.Band(rng.Noise()) * (slow - fast);
            slow *= decayStep;
            fast *= attackStep;
            if (fast < 1e-9f)
            {
                fast = 0f;
            }
        }
    }

    private static float OnePole(float hz) => 1f - MathF.Exp(-2f * MathF.PI * hz / SampleRate);

    /// <summary>
    /// Low-passes a loop as if it had been playing forever: the first pass only settles
    /// the filter on the loop's tail, so the kept pass has no start-up transient.
    /// </summary>
    private static void LowPassLoop(float[] samples, float hz)
    {
        float a = OnePole(hz);
        float y = 0f;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < samples.Length; i++)
            {
                y += a * (samples[i] - y);
                if (pass == 1)
                {
                    samples[i] = y;
                }
            }
        }
    }

    /// <summary>Rounds the jumps of naive saw and square waves so high notes barely alias.</summary>
    private static float PolyBlep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }

        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }

        return 0f;
    }

    private static float Saw(float phase, float dt) => 2f * phase - 1f - PolyBlep(phase, dt);

    /// <summary>A pulse wave of the given duty cycle, with its own average taken out.</summary>
    private static float Pulse(float phase, float dt, float width)
    {
        float v = phase < width ? 1f : -1f;
        v += PolyBlep(phase, dt);
        float shifted = phase - width;
        if (shifted < 0f)
        {
            shifted += 1f;
        }

        v -= PolyBlep(shifted, dt);
        return v - (2f * width - 1f);
    }

    /// <summary>
    /// Topology-preserving state-variable filter: stays stable up to near Nyquist, which the
    /// bright clips (glass, claps) need at this sample rate.
    /// </summary>
    private struct Svf
    {
        private readonly float k;
        private float a1;
        private float a2;
        private float a3;
        private float ic1;
        private float ic2;

        public Svf(float hz, float q)
        {
            k = 1f / q;
            SetFrequency(hz);
        }

        public void SetFrequency(float hz)
        {
            float g = MathF.Tan(MathF.PI * MathF.Min(hz, SampleRate * 0.45f) / SampleRate);
            a1 = 1f / (1f + g * (g + k));
            a2 = g * a1;
            a3 = g * a2;
        }

        /// <summary>Band-pass with unity gain at the centre.</summary>
        public float Band(float x)
        {
            Step(x, out float band, out _);
            return band * k;
        }

        public float High(float x)
        {
            Step(x, out float band, out float low);
            return x - k * band - low;
        }

        private void Step(float x, out float band, out float low)
        {
            float v3 = x - ic2;
            band = a1 * ic1 + a2 * v3;
            low = ic2 + a2 * ic1 + a3 * v3;
            ic1 = 2f * band - ic1;
            ic2 = 2f * low - ic2;
        }
    }
}
