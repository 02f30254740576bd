/*
 * Keeps one dictionary entry per key, whose text field doubles as the type tag, so a write
 * replaces a value of either type. Calls check the disposed flag first, then reject null
 * arguments, and only then touch the dictionary.
 */
namespace FlipRider.Engine.Storage;

/// <summary>A save store that lives only in memory, with the same rules as <see cref="SaveStore"/>.</summary>
public sealed class MemorySaveStore : ISaveStore
{
    /// <summary>
    /// Ordinal keys are case-sensitive, as in the SQLite table: "Best" and "best" are two entries.
    /// </summary>
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private bool disposed;

    /// <summary>Number of keys held, for tests.</summary>
    public int Count
    {
        get
        {
            ThrowIfDisposed();
            return entries.Count;
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(key);
        // The null test keeps a text entry's filler 0 from being returned: after SetString("a",
        // "x"), GetInt("a", 7) gives 7.
        return entries.TryGetValue(key, out var entry) && entry.Text is null ? entry.Int : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(key);
        return entries.TryGetValue(key, out var entry) && entry.Text is not null ? entry.Text : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(key);
        entries[key] = new Entry(value, null);
    }

    public void SetString(string key, string value)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(key);
        // A null text stored here would read back as the int 0.
        ArgumentNullException.ThrowIfNull(value);
        entries[key] = new Entry(0, value);
    }

    public bool HasKey(string key)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(key);
        return entries.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(key);
        entries.Remove(key);
    }

    /// <summary>
    /// Only sets the flag, so a repeated call is harmless; later reads and writes throw
    /// ObjectDisposedException.
    /// </summary>
    public void Dispose() => disposed = true;

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);

    // A null text marks an int entry.
    private readonly record struct Entry(int Int, string? Text);
}
