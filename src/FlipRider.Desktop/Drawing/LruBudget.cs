namespace FlipRider.Desktop.Drawing;

/// <summary>
/// Sizes of kept items against a byte budget, and which to drop first when it is exceeded: the least
/// recently used, never one used in the current frame (it is on screen). Knows nothing of textures.
/// </summary>
internal sealed class LruBudget<TKey>
    where TKey : notnull
{
    private readonly Dictionary<TKey, (long Bytes, long LastUsed)> items = new();
    private long frame;

    public LruBudget(long maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        MaxBytes = maxBytes;
    }

    public long MaxBytes { get; }

    public long Bytes { get; private set; }

    public int Count => items.Count;

    /// <summary>A new frame: what is used from now on counts as on screen.</summary>
    public void NextFrame() => frame++;

    public void Add(TKey key, long bytes)
    {
        if (items.Remove(key, out var old))
        {
            Bytes -= old.Bytes;
        }

        items[key] = (bytes, frame);
        Bytes += bytes;
    }

    public void Touch(TKey key)
    {
        if (items.TryGetValue(key, out var item) && item.LastUsed != frame)
        {
            items[key] = (item.Bytes, frame);
        }
    }

    public void Remove(TKey key)
    {
        if (items.Remove(key, out var old))
        {
            Bytes -= old.Bytes;
        }
    }

    /// <summary>
    /// While over budget, the least recently used item not used this frame: the caller frees it and
    /// calls <see cref="Remove"/>. False when within budget or everything left is on screen.
    /// </summary>
    public bool TryPickVictim(out TKey victim)
    {
        victim = default!;
        if (Bytes <= MaxBytes)
        {
            return false;
        }

        var oldest = long.MaxValue;
        var found = false;
        foreach (var (key, item) in items)
        {
            if (item.LastUsed < frame && item.LastUsed < oldest)
            {
                oldest = item.LastUsed;
                victim = key;
                found = true;
            }
        }

        return found;
    }
}
