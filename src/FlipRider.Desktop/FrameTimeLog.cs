using System.Buffers.Text;
using System.Diagnostics;

namespace FlipRider.Desktop;

/// <summary>
/// The --frame-times file: one line per frame, "FRAME SCENE MS BYTES" (frame 1 is the first, the scene's
/// build index after the frame, the wall milliseconds of the frame's work, the bytes the frame thread
/// allocated in it). The frame loop only fills preallocated blocks of records; a worker thread turns
/// full blocks into text and writes them, so the loop neither allocates nor waits on the disk.
/// </summary>
internal sealed class FrameTimeLog : IDisposable
{
    public const string Header = "# frame scene ms bytes\n";

    // About a minute at 60 frames a second per block; three blocks let the worker fall two behind.
    internal const int BlockFrames = 4096;
    private const int Blocks = 3;

    private readonly FileStream file;
    private readonly Thread worker;
    private readonly object gate = new();
    private readonly Queue<Record[]> full = new(Blocks);
    private readonly Stack<Record[]> free = new(Blocks);
    private readonly Queue<int> fullCounts = new(Blocks);
    private readonly byte[] text = new byte[64 * 1024];
    private Record[] block;
    private int count;
    private bool closing;
    private Exception? failure;

    private FrameTimeLog(FileStream file)
    {
        this.file = file;
        block = new Record[BlockFrames];
        for (var i = 1; i < Blocks; i++)
        {
            free.Push(new Record[BlockFrames]);
        }

        file.Write(System.Text.Encoding.ASCII.GetBytes(Header));
        worker = new Thread(WriteBlocks) { IsBackground = true, Name = "frame times" };
        worker.Start();
    }

    /// <summary>Creates (or empties) the file; null with the reason when it cannot be written.</summary>
    public static FrameTimeLog? Create(string path, out string? error)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            error = null;
            return new FrameTimeLog(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot write the frame times to {path}: {e.Message}";
            return null;
        }
    }

    /// <summary>Why the worker stopped writing, if it did (the disk filled up, say); null while all is well.</summary>
    public string? Failure => Volatile.Read(ref failure)?.Message;

    public void Add(long frame, int scene, long startTimestamp, long endTimestamp, long allocatedBytes)
    {
        block[count++] = new Record(frame, scene, endTimestamp - startTimestamp, allocatedBytes);
        if (count == BlockFrames)
        {
            HandOver();
        }
    }

    /// <summary>Writes what is left, waits for the worker and closes the file.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (closing)
            {
                return;
            }

            if (count > 0)
            {
                full.Enqueue(block);
                fullCounts.Enqueue(count);
                count = 0;
            }

            closing = true;
            Monitor.Pulse(gate);
        }

        worker.Join();
        file.Dispose();
    }

    private void HandOver()
    {
        lock (gate)
        {
            full.Enqueue(block);
            fullCounts.Enqueue(count);

            // Only a worker stuck on a slow disk leaves no free block; then the loop makes one rather than wait.
            block = free.Count > 0 ? free.Pop() : new Record[BlockFrames];
            count = 0;
            Monitor.Pulse(gate);
        }
    }

    private void WriteBlocks()
    {
        while (true)
        {
            Record[] records;
            int n;
            lock (gate)
            {
                while (full.Count == 0 && !closing)
                {
                    Monitor.Wait(gate);
                }

                if (full.Count == 0)
                {
                    return;
                }

                records = full.Dequeue();
                n = fullCounts.Dequeue();
            }

            if (failure == null)
            {
                try
                {
                    Write(records.AsSpan(0, n));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Volatile.Write(ref failure, e);
                }
            }

            lock (gate)
            {
                if (free.Count < Blocks)
                {
                    free.Push(records);
                }
            }
        }
    }

    private void Write(ReadOnlySpan<Record> records)
    {
        var ticksToMillis = 1000.0 / Stopwatch.Frequency;
        var used = 0;
        foreach (var r in records)
        {
            if (text.Length - used < 128)
            {
                file.Write(text, 0, used);
                used = 0;
            }

            var line = text.AsSpan(used);
            var at = 0;
            at += Put(line[at..], r.Frame);
            line[at++] = (byte)' ';
            at += Put(line[at..], r.Scene);
            line[at++] = (byte)' ';
            Utf8Formatter.TryFormat(r.Ticks * ticksToMillis, line[at..], out var written, new System.Buffers.StandardFormat('F', 3));
            at += written;
            line[at++] = (byte)' ';
            at += Put(line[at..], r.Bytes);
            line[at++] = (byte)'\n';
            used += at;
        }

        file.Write(text, 0, used);
        file.Flush();
    }

    private static int Put(Span<byte> into, long value)
    {
        Utf8Formatter.TryFormat(value, into, out var written);
        return written;
    }

    private readonly record struct Record(long Frame, int Scene, long Ticks, long Bytes);
}
