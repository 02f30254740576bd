/*
 * Checks that LoopFeeder cuts a clip into blocks of fixed size and runs on from the clip's end to
 * its start without a gap. The tests pull blocks with Next and compare them with the position
 * expected in the clip, or with the largest step inside the engine sound. They also fix that the
 * feeder reuses one array, so a block has to be used or copied before the next call.
 */
using FlipRider.Desktop;
using FlipRider.Game.Audio;

namespace FlipRider.Game.Tests;

public sealed class LoopFeederTests
{
    [Theory(DisplayName = "Blocks run on through the loop's seam with every sample in its place, whatever the block size")]
    [InlineData(22050, 4096)]
    [InlineData(4096, 4096)]
    [InlineData(1000, 4096)]
    [InlineData(7, 3)]
    [InlineData(1, 5)]
    public void BlocksFollowTheClipAcrossTheSeam(int clipLength, int blockFrames)
    {
        // Each sample holds its own index, so a value read from a block tells which place in the
        // clip it came from.
        float[] clip = [.. Enumerable.Range(0, clipLength).Select(i => (float)i)];
        var feeder = new LoopFeeder(clip, blockFrames);

        // Enough blocks to cross the seam several times and end at an odd place in the clip.
        int blocks = (3 * clipLength / blockFrames) + 3;
        for (int b = 0; b < blocks; b++)
        {
            float[] block = feeder.Next();
            for (int i = 0; i < blockFrames; i++)
            {
                long played = ((long)b * blockFrames) + i;
                Assert.Equal(played % clipLength, (long)block[i]);
            }
        }

        // With a clip of 7 and blocks of 3 there are 21 / 3 + 3 = 10 blocks, or 30 samples, so the
        // position must be 30 % 7 = 2.
        Assert.Equal((int)((long)blocks * blockFrames % clipLength), feeder.Position);
    }

    [Fact(DisplayName = "The engine loop fed in blocks has no step at its seam bigger than its own steps")]
    public void EngineLoopPlaysWithoutAClick()
    {
        float[] engine = SoundSynth.EngineLoop().Samples;
        var feeder = new LoopFeeder(engine, SoundOutput.StreamBlockFrames);
        var played = new List<float>();
        // Three full lengths put both seams well inside the stream, with samples on either side of
        // them. AddRange copies each block before the feeder overwrites it.
        while (played.Count < 3 * engine.Length)
        {
            played.AddRange(feeder.Next());
        }

        float largestInClip = 0f;
        for (int i = 1; i < engine.Length; i++)
        {
            largestInClip = MathF.Max(largestInClip, MathF.Abs(engine[i] - engine[i - 1]));
        }

        // Around each of the two seams the stream must move no more than the clip ever does,
        // and it must not go silent: a gap would show as a run of zeros.
        foreach (int seam in new[] { engine.Length, 2 * engine.Length })
        {
            for (int i = seam - 64; i < seam + 64; i++)
            {
                Assert.InRange(MathF.Abs(played[i] - played[i - 1]), 0f, largestInClip);
            }

            Assert.Contains(played.GetRange(seam - 32, 64), s => MathF.Abs(s) > 0.01f);
        }
    }

    [Fact(DisplayName = "A restart plays from the first sample, into the same block array as before")]
    public void RestartAndReuse()
    {
        float[] clip = [1f, 2f, 3f, 4f, 5f];
        var feeder = new LoopFeeder(clip, 3);
        float[] first = feeder.Next();
        // Moves the feeder on past the seam, to position 1, and overwrites the shared array with
        // 4, 5, 1. The restart then has something to undo.
        feeder.Next();
        feeder.Restart();

        float[] again = feeder.Next();

        Assert.Same(first, again);
        Assert.Equal([1f, 2f, 3f], again);
    }

    [Fact(DisplayName = "An empty clip feeds silence instead of failing")]
    public void EmptyClipFeedsSilence()
    {
        var feeder = new LoopFeeder([], 4);
        // Dirties the block first, so the test passes only if Next itself writes the zeros.
        feeder.Block[0] = 1f;

        Assert.Equal([0f, 0f, 0f, 0f], feeder.Next());
    }
}
