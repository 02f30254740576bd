namespace FlipRider.Game.Content;

/// <summary>
/// Watches one map file off the frame loop: a timer thread looks at the file's size and time every
/// <see cref="PollMilliseconds"/>, and once a change has held still for one look (an editor's save is
/// done) it reads and checks the map there and hands the result over. The frame loop only takes it
/// (<see cref="TryTake"/>), never waiting on the disk. A save read half-written fails its checks like
/// any broken map; the next save changes the file again and is read again.
/// </summary>
public sealed class LevelFileWatch : IDisposable
{
    public const int PollMilliseconds = 150;

    private readonly string path;
    private readonly Timer timer;
    private readonly object gate = new();
    private (long Length, DateTime Time)? seen;
    private (long Length, DateTime Time)? changed;
    private LevelLoadResult? ready;
    private int busy;
    private bool disposed;

    /// <summary>Starts watching; <paramref name="loadedNow"/> is the stamp of the copy already read, so only a later save counts.</summary>
    public LevelFileWatch(string path, bool loadedNow = true)
    {
        this.path = Path.GetFullPath(path);
        seen = loadedNow ? Stamp() : null;
        timer = new Timer(_ => Poll(), null, PollMilliseconds, PollMilliseconds);
    }

    public string FileName => Path.GetFileName(path);

    /// <summary>How many times the map has been read since the watch began.</summary>
    public int Reads { get; private set; }

    /// <summary>The newest read of the map since the last take, if any; never blocks on the disk.</summary>
    public bool TryTake(out LevelLoadResult result)
    {
        lock (gate)
        {
            result = ready!;
            ready = null;
            return result != null;
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
        }

        timer.Dispose();
    }

    private void Poll()
    {
        // A slow read must not run twice at once when the timer fires again.
        if (Interlocked.Exchange(ref busy, 1) == 1)
        {
            return;
        }

        try
        {
            var now = Stamp();
            if (now == seen)
            {
                changed = null;
                return;
            }

            // Read once the file has kept the same size and time for one look.
            if (changed != now)
            {
                changed = now;
                return;
            }

            seen = now;
            changed = null;
            var result = LevelLoader.LoadFile(path);
            lock (gate)
            {
                if (!disposed)
                {
                    ready = result;
                    Reads++;
                }
            }
        }
        catch (Exception e)
        {
            lock (gate)
            {
                ready = new LevelLoadResult(null, [new LevelError(FileName, null, $"cannot read the file: {e.Message}")]);
            }
        }
        finally
        {
            Volatile.Write(ref busy, 0);
        }
    }

    private (long Length, DateTime Time)? Stamp()
    {
        var info = new FileInfo(path);
        return info.Exists ? (info.Length, info.LastWriteTimeUtc) : null;
    }
}
