namespace FlipRider.Desktop;

/// <summary>
/// Cuts a looping clip into the fixed-size blocks a sound stream asks for, running on from the last
/// sample into the first inside a block, so the loop plays with no gap at its seam. Blocks rarely
/// divide the clip, so each one starts wherever the last stopped. The one block buffer is reused.
/// </summary>
internal sealed class LoopFeeder
{
    private readonly float[] samples;
    private int position;

    public LoopFeeder(float[] samples, int blockFrames)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(blockFrames);
        this.samples = samples;
        Block = new float[blockFrames];
    }

    /// <summary>The block <see cref="Next"/> fills; the same array every time.</summary>
    public float[] Block { get; }

    /// <summary>The sample the next block starts at.</summary>
    public int Position => position;

    public void Restart() => position = 0;

    /// <summary>Fills <see cref="Block"/> with the next samples of the loop.</summary>
    public float[] Next()
    {
        var block = Block.AsSpan();
        if (samples.Length == 0)
        {
            block.Clear();
            return Block;
        }

        while (!block.IsEmpty)
        {
            var count = Math.Min(block.Length, samples.Length - position);
            samples.AsSpan(position, count).CopyTo(block);
            block = block[count..];
            position += count;
            if (position == samples.Length)
            {
                position = 0;
            }
        }

        return Block;
    }
}
