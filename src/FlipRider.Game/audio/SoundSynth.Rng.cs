namespace FlipRider.Game.Audio;

public static partial class SoundSynth
{
    /// <summary>
    /// A clip's randomness. Every choice (timings, pitches, levels) comes from a seeded
    /// <see cref="Random"/>; white noise, drawn once per sample, comes from an xorshift stream
    /// seeded from it, which costs a fraction of a Random call.
    /// </summary>
    private sealed class Rng
    {
        private readonly Random random;
        private uint state;

        public Rng(int seed)
        {
            random = new Random(seed);
            state = (uint)random.Next(1, int.MaxValue);
        }

        public double NextDouble() => random.NextDouble();

        public float NextSingle() => random.NextSingle();

        /// <summary>Uniform white noise in [-1, 1).</summary>
        public float Noise()
        {
            uint x = state;
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
            state = x;
            return (int)x * (1f / 2147483648f);
        }
    }
}
