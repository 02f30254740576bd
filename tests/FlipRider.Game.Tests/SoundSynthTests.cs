/*
 * Measures the synthesised sounds as raw samples: length, level, edges, loudness, pitch,
 * repetition and the WAV output. Most tests share one lazily made set of clips, found by name,
 * while the determinism test makes a second set to compare with it. Loudness checks go through
 * LoudestDb for short cues and RmsDb for whole pieces of music. Names, loop flags and volumes from
 * SoundList tie the clips to the entries that play them.
 */
using FlipRider.Engine.Audio;
using FlipRider.Game.Audio;

namespace FlipRider.Game.Tests;

public sealed class SoundSynthTests
{
    /// <summary>
    /// The order counts as well as the names, because the list is compared as a sequence with what
    /// SoundSynth.All returns.
    /// </summary>
    private static readonly string[] ExpectedNames =
    [
        "engine", "idle", "explosion", "applause", "flip0", "flip1", "flip2", "checkpoint", "levelcomplete",
        "Farword", "Pannel", "Shop", "Reverse", "Clapping", "Theme", "pickup", "break", "glass",
        "wind", "birds", "water", "WheelTick", "Prize", "BikeWon", "CardStep", "SlotOpen", "SplitAhead", "SplitBehind",
        "Record", "ClipLoop", "Theme0", "Theme1", "Theme2", "Theme3",
    ];

    // Synthesis takes a moment; every case of the table reads the same set.
    private static readonly Lazy<IReadOnlyList<AudioClip>> Clips = new(SoundSynth.All);

    [Theory(DisplayName = "Each clip has its length, a safe non-silent level, no DC and a click-free edge")]
    [InlineData("engine", 0.95, 1.05, true)]
    [InlineData("idle", 0.95, 1.05, true)]
    [InlineData("explosion", 1.0, 1.4, false)]
    [InlineData("applause", 2.2, 2.8, false)]
    [InlineData("flip0", 0.45, 0.75, false)]
    [InlineData("flip1", 0.45, 0.75, false)]
    [InlineData("flip2", 0.45, 0.75, false)]
    [InlineData("checkpoint", 0.4, 0.6, false)]
    [InlineData("levelcomplete", 1.3, 1.7, false)]
    [InlineData("Farword", 0.05, 0.39, false)]
    [InlineData("Pannel", 0.05, 0.39, false)]
    [InlineData("Shop", 0.05, 0.39, false)]
    [InlineData("Reverse", 0.05, 0.39, false)]
    [InlineData("Clapping", 0.8, 1.2, false)]
    [InlineData("Theme", 60, 90, true)]
    [InlineData("Theme0", 60, 90, true)]
    [InlineData("Theme1", 60, 90, true)]
    [InlineData("Theme2", 60, 90, true)]
    [InlineData("Theme3", 60, 90, true)]
    [InlineData("pickup", 0.1, 0.5, false)]
    [InlineData("break", 0.3, 0.8, false)]
    [InlineData("glass", 0.5, 1.2, false)]
    [InlineData("wind", 5.5, 6.5, true)]
    [InlineData("birds", 4.5, 5.5, true)]
    [InlineData("water", 3.5, 4.5, true)]
    [InlineData("WheelTick", 0.01, 0.04, false)]
    [InlineData("Prize", 0.5, 1.0, false)]
    [InlineData("BikeWon", 1.8, 2.6, false)]
    [InlineData("CardStep", 0.3, 0.6, false)]
    [InlineData("SlotOpen", 0.4, 0.7, false)]
    [InlineData("SplitAhead", 0.1, 0.3, false)]
    [InlineData("SplitBehind", 0.1, 0.3, false)]
    [InlineData("Record", 1.2, 1.8, false)]
    [InlineData("ClipLoop", 5, 10, true)]
    public void EachClipIsWellFormed(string name, double minSeconds, double maxSeconds, bool loops)
    {
        // Single throws on a missing name and on a duplicate, so either fails the case.
        AudioClip clip = Clips.Value.Single(c => c.Name == name);
        float[] s = clip.Samples;

        Assert.Equal(SoundSynth.SampleRate, clip.SampleRate);
        Assert.InRange(clip.LengthSeconds, minSeconds, maxSeconds);

        float peak = 0f;
        double sum = 0;
        for (int i = 0; i < s.Length; i++)
        {
            peak = MathF.Max(peak, MathF.Abs(s[i]));
            sum += s[i];
        }

        Assert.InRange(peak, 0.1f, 1f);
        // The mean sample must be near zero: a constant offset wastes headroom and clicks when
        // playback starts or stops.
        Assert.InRange(sum / s.Length, -0.005, 0.005);

        if (loops)
        {
            // The wrap from the last sample to the first must be no bigger than the steps around
            // it: a tail cut at the seam stands many times above them. Music starts a bar with hits,
            // so its neighbourhood, not the clip's average, is the measure.
            int n = s.Length;
            double around = 0;
            // Indices run across the seam and wrap by modulo, covering 512 steps. The step at i ==
            // n is the seam itself (last sample to first) and is left out, which leaves the 511
            // that the average below divides by.
            for (int i = n - 256; i < n + 256; i++)
            {
                if (i != n)
                {
                    around += Math.Abs(s[i % n] - s[(i - 1) % n]);
                }
            }

            Assert.InRange(Math.Abs(s[0] - s[^1]), 0, 3 * around / 511);
        }
        else
        {
            // A one-shot begins and ends next to silence, so its end samples must themselves be
            // almost zero.
            Assert.InRange(Math.Abs(s[0]), 0f, 0.001f);
            Assert.InRange(Math.Abs(s[^1]), 0f, 0.001f);
        }
    }

    [Theory(DisplayName = "Music never falls silent and no bar of it comes back unchanged before the whole piece comes round")]
    [InlineData("Theme")]
    [InlineData("Theme0")]
    [InlineData("Theme1")]
    [InlineData("Theme2")]
    [InlineData("Theme3")]
    public void MusicRunsOnWithoutGapsOrRepeats(string name)
    {
        float[] s = Clips.Value.Single(c => c.Name == name).Samples;

        // Every 100 ms holds sound: a rest of the whole band would read as a gap.
        const int window = SoundSynth.SampleRate / 10;
        for (int start = 0; start + window <= s.Length; start += window)
        {
            double energy = 0;
            for (int i = start; i < start + window; i++)
            {
                energy += s[i] * s[i];
            }

            // -40 dB is a mean square of 0.0001, an RMS of 0.01 of full scale.
            Assert.True(10 * Math.Log10(energy / window) > -40, $"{name} is near silent at {(double)start / SoundSynth.SampleRate:F1} s");
        }

        // Any two bars must differ by more than a thirtieth of their energy: a copy, or a copy with
        // only a faint layer changed, is a repeat a player hears.
        double barSeconds = SoundSynth.MusicBarSeconds(name);
        // A bar need not be a whole number of samples. The compared length is cut down, but each
        // start below is rounded from the exact position, so the error does not add up: with bars
        // of 1000.4 samples, bar 5 starts at 5002, not 5000.
        int barLength = (int)(barSeconds * SoundSynth.SampleRate);
        int bars = (int)(s.Length / (barSeconds * SoundSynth.SampleRate));
        for (int x = 0; x < bars; x++)
        {
            int atX = (int)Math.Round(x * barSeconds * SoundSynth.SampleRate);
            // Starting at x + 1 compares each pair once and never a bar with itself.
            for (int y = x + 1; y < bars; y++)
            {
                int atY = (int)Math.Round(y * barSeconds * SoundSynth.SampleRate);
                double difference = 0;
                double energy = 0;
                for (int k = 0; k < barLength; k++)
                {
                    double d = s[atX + k] - s[atY + k];
                    difference += d * d;
                    energy += s[atX + k] * s[atX + k];
                }

                // A bar that is another at 0.9 of its volume differs by 0.01 of the energy and
                // fails; at 0.8 it differs by 0.04 and passes the limit of about 0.033.
                Assert.True(difference > energy / 30, $"{name}: bar {y} repeats bar {x}");
            }
        }
    }

    [Fact(DisplayName = "Each theme index has its own music, and an index with none is refused")]
    public void MusicByThemeIndex()
    {
        Assert.Equal(["Theme0", "Theme1", "Theme2", "Theme3"], Enumerable.Range(0, SoundSynth.ThemeCount).Select(SoundSynth.MusicName));
        // -1 and ThemeCount are the nearest indices outside the valid range, one at each end.
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundSynth.MusicName(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundSynth.ThemeMusic(SoundSynth.ThemeCount));
    }

    [Fact(DisplayName = "The registry's cues sound equally loud: their loudest 50 ms lie within 2 dB of each other, the wheel's tick and the record's bells their set step under")]
    public void CuesAreEvenlyLoud()
    {
        // The tick comes dozens of times a second and the record rings over the level's fanfare.
        var under = new Dictionary<string, double> { [SoundList.WheelTick] = 12, [SoundList.Record] = 4 };
        var levels = new Dictionary<string, double>();
        foreach (Sound entry in SoundList.Make().Where(s => !s.loop))
        {
            levels[entry.name] = LoudestDb(Clip(entry.name).Samples) + under.GetValueOrDefault(entry.name);
        }

        string table = string.Join(", ", levels.Select(l => $"{l.Key} {l.Value:F1} dB"));
        // The table is passed as the message, so a failure shows which cue is out of line.
        Assert.True(levels.Values.Max() - levels.Values.Min() <= 2.0, table);
        // The spread alone would accept a set that is evenly far too quiet or too loud, so the
        // level itself is bounded too.
        Assert.All(levels.Values, db => Assert.InRange(db, -16.0, -6.0));
    }

    [Fact(DisplayName = "Sounds that play together stay under full scale at their sources' volumes, and the video's tune is as loud as the music it stands in for")]
    public void LayersDoNotClip()
    {
        // The record's bells start with the level's fanfare (its source plays at 0.9).
        float recordVolume = SoundList.Make().Single(s => s.name == SoundList.Record).volume;
        float[] fanfare = Clip("levelcomplete").Samples;
        float[] record = Clip(SoundList.Record).Samples;
        float peak = 0f;
        // The loop runs to the end of the longer clip, and the one that has already ended adds 0.
        for (int i = 0; i < Math.Max(fanfare.Length, record.Length); i++)
        {
            float mixed = (i < fanfare.Length ? 0.9f * fanfare[i] : 0f) + (i < record.Length ? recordVolume * record[i] : 0f);
            peak = MathF.Max(peak, MathF.Abs(mixed));
        }

        // The lower bound catches a mix that passes merely because it is nearly silent.
        Assert.InRange(peak, 0.3f, 0.99f);
        Assert.InRange(RmsDb(Clip(SoundList.ClipLoop).Samples) - RmsDb(Clip(SoundSynth.MenuMusicName).Samples), -2.0, 2.0);
    }

    [Fact(DisplayName = "The split beeps ahead of the best ride higher than behind it")]
    public void SplitAheadIsHigher()
    {
        // Zero crossings per second follow the pitch of a beep.
        static int Crossings(float[] s) => Enumerable.Range(1, s.Length - 1).Count(i => (s[i - 1] < 0) != (s[i] < 0));
        Assert.True(Crossings(Clip(SoundList.SplitAhead).Samples) > 1.5 * Crossings(Clip(SoundList.SplitBehind).Samples));
    }

    [Fact(DisplayName = "All makes every named clip exactly once, and every entry of the registry has its clip")]
    public void AllMakesEveryClipOnce()
    {
        Assert.Equal(ExpectedNames, Clips.Value.Select(c => c.Name));
        // The check goes one way: each registry name needs a clip, but a clip may exist without an
        // entry.
        Assert.Subset(ExpectedNames.ToHashSet(), SoundList.Make().Select(s => s.name).ToHashSet());

        // The later part is looked up by these names: one missing would leave its entry silent.
        Assert.Equal(SoundSynth.LaterNames, SoundSynth.LaterSounds().Select(c => c.Name));
    }

    [Fact(DisplayName = "Making the clips again gives the very same samples")]
    public void SynthesisIsDeterministic()
    {
        IReadOnlyList<AudioClip> again = SoundSynth.All();

        for (int i = 0; i < again.Count; i++)
        {
            // Samples must match exactly, with no tolerance, so an unseeded random source in the
            // noise would fail here.
            Assert.True(again[i].Samples.AsSpan().SequenceEqual(Clips.Value[i].Samples), again[i].Name);
        }
    }

    [Theory(DisplayName = "A flip variant outside 0 to 2 is refused")]
    [InlineData(-1)]
    [InlineData(3)]
    public void FlipVariantOutOfRangeThrows(int variant)
    {
        // -1 and 3 sit just outside the variants behind flip0, flip1 and flip2.
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundSynth.Flip(variant));
    }

    [Fact(DisplayName = "A WAV file holds a 16-bit mono header and the clamped, scaled samples")]
    public void WriteWavWritesPcm16Mono()
    {
        // The four samples cover zero, a value that needs rounding, the negative limit and one
        // beyond full scale.
        var clip = new AudioClip("test", [0f, 0.5f, -1f, 2f], 22050);
        // A fresh GUID in the name keeps test runs on the same machine from sharing the file.
        string path = Path.Combine(Path.GetTempPath(), $"fliprider-{Guid.NewGuid():N}.wav");
        try
        {
            SoundSynth.WriteWav(clip, path);
            byte[] bytes = File.ReadAllBytes(path);

            // A 44-byte header, then four samples of two bytes each.
            Assert.Equal(44 + 8, bytes.Length);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
            // Fixed offsets in the standard header: channels at 22, sample rate at 24, bits per
            // sample at 34, and the data size in bytes at 40. An extra chunk before the data would
            // shift the samples.
            Assert.Equal(1, BitConverter.ToInt16(bytes, 22));
            Assert.Equal(22050, BitConverter.ToInt32(bytes, 24));
            Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
            Assert.Equal(8, BitConverter.ToInt32(bytes, 40));
            short[] samples = [.. Enumerable.Range(0, 4).Select(i => BitConverter.ToInt16(bytes, 44 + 2 * i))];
            // The scale is 32767 on both sides: 0.5 gives 16383.5, rounded to 16384; -1 gives
            // -32767, not -32768; and 2 is clamped to 1 first.
            Assert.Equal([0, 16384, -32767, 32767], samples);
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static AudioClip Clip(string name) => Clips.Value.Single(c => c.Name == name);

    /// <summary>The RMS of the loudest 50 ms, in dB; a clip shorter than that counts as padded with silence.</summary>
    private static double LoudestDb(float[] s)
    {
        const int window = SoundSynth.SampleRate / 20;
        double loudest = 0;
        // The window slides in steps of 32 samples. Math.Max(1, ...) keeps one pass for a clip no
        // longer than the window, which would otherwise measure nothing.
        for (int start = 0; start < Math.Max(1, s.Length - window); start += 32)
        {
            double energy = 0;
            for (int i = start; i < Math.Min(s.Length, start + window); i++)
            {
                energy += s[i] * s[i];
            }

            // Dividing by the full window is what pads a short clip: 20 ms of sound spread over 50
            // ms reads about 4 dB lower.
            loudest = Math.Max(loudest, energy / window);
        }

        return 10 * Math.Log10(loudest);
    }

    /// <summary>
    /// Averages over the whole clip, quiet parts included, which suits steady music better than
    /// short cues. The squares are summed as doubles to keep precision over millions of samples.
    /// </summary>
    private static double RmsDb(float[] s) => 10 * Math.Log10(s.Sum(x => (double)x * x) / s.Length);
}
