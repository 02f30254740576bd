using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace FlipRider.Engine.Services;

/// <summary>
/// Analytics kept on this machine: one JSON line per event in <c>analytics/events.jsonl</c> of the data
/// folder, holding the UTC time, the event's name, its parameters and the visit number, and nothing
/// about the player or the machine. The frame loop only puts an event into a bounded queue; one writer
/// thread formats and writes. A full queue drops the event and counts it; a failed write stops the
/// writing for the rest of the run with one log line; the file is rotated at a size limit.
/// </summary>
public sealed class LocalAnalyticsService : IAnalyticsService
{
    public const string FolderName = "analytics";
    public const string LogName = "events.jsonl";
    public const string RotatedName = "events.1.jsonl";
    public const string AppOpen = "app_open";

    private readonly object gate = new();
    private readonly Entry[] queue;
    private readonly string folder;
    private readonly Func<DateTime> utcNow;
    private readonly long maxFileBytes;
    private int head;
    private int count;
    private bool stopping;
    private bool resetAsked;
    private volatile bool enabled;
    private volatile bool failed;
    private long timeoutTicks = TimeSpan.FromMinutes(30).Ticks;
    private long dropped;
    private long written;
    private volatile Thread? writer;
    private Stream? stream;
    private long fileBytes;
    private int visit;
    private long lastTicks;

    public LocalAnalyticsService(string dataDirectory, int queueCapacity = 1024, long maxFileBytes = 4 << 20, Func<DateTime>? utcNow = null)
    {
        DataDirectory = dataDirectory;
        folder = Path.Combine(dataDirectory, FolderName);
        queue = new Entry[Math.Max(1, queueCapacity)];
        this.maxFileBytes = Math.Max(256, maxFileBytes);
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public string DataDirectory { get; }

    public string LogPath => Path.Combine(folder, LogName);

    public string AppOpenEventName => AppOpen;

    public string? Problem { get; private set; }

    /// <summary>Events lost because the queue was full or writing had stopped.</summary>
    public long Dropped => Interlocked.Read(ref dropped);

    /// <summary>Lines written to the log so far.</summary>
    public long Written => Interlocked.Read(ref written);

    /// <summary>True once a write failed: nothing more is written in this run.</summary>
    public bool Failed => failed;

    /// <summary>Runs on the writer thread before each batch is written; tests hold the writer with it.</summary>
    public Action? BeforeWrite { get; set; }

    public Task<AnalyticsStatus> CheckAndFixDependenciesAsync() => Task.Run(Open);

    public void SetAnalyticsCollectionEnabled(bool on) => enabled = on;

    public void SetSessionTimeoutDuration(TimeSpan timeout) => Interlocked.Exchange(ref timeoutTicks, Math.Max(0, timeout.Ticks));

    public void LogEvent(string name)
    {
        if (!enabled || writer == null)
        {
            return;
        }

        if (failed)
        {
            Interlocked.Increment(ref dropped);
            return;
        }

        var ticks = utcNow().Ticks;
        lock (gate)
        {
            if (count == queue.Length || stopping)
            {
                dropped++;
                return;
            }

            queue[(head + count) % queue.Length] = new Entry(name, ticks);
            count++;
            Monitor.Pulse(gate);
        }
    }

    public void ResetAnalyticsData()
    {
        if (writer == null)
        {
            // Nothing is open yet: the files can go at once.
            Erase(DataDirectory);
            return;
        }

        lock (gate)
        {
            Array.Clear(queue);
            head = 0;
            count = 0;
            resetAsked = true;
            Monitor.Pulse(gate);
        }
    }

    public void Close(TimeSpan flushTime)
    {
        var thread = writer;
        if (thread == null)
        {
            return;
        }

        lock (gate)
        {
            stopping = true;
            Monitor.Pulse(gate);
        }

        if (!thread.Join(flushTime))
        {
            Log.Warning($"Analytics: the writer did not finish within {flushTime.TotalMilliseconds:0} ms at quit; the events still queued are lost.");
        }
        else if (Dropped > 0)
        {
            Log.Info($"Analytics: {Dropped} events were dropped in this run.");
        }
    }

    /// <summary>Removes the event log of a data folder (and the folder once it is empty); true if there was one.</summary>
    public static bool Erase(string dataDirectory)
    {
        var dir = Path.Combine(dataDirectory, FolderName);
        if (!Directory.Exists(dir))
        {
            return false;
        }

        var any = false;
        foreach (var name in new[] { LogName, RotatedName })
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path))
            {
                File.Delete(path);
                any = true;
            }
        }

        if (!Directory.EnumerateFileSystemEntries(dir).Any())
        {
            Directory.Delete(dir);
        }

        return any;
    }

    private AnalyticsStatus Open()
    {
        try
        {
            Directory.CreateDirectory(folder);
            if (!ReadLastVisit(LogPath))
            {
                ReadLastVisit(Path.Combine(folder, RotatedName));
            }

            OpenLog();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Problem = $"the analytics folder {folder} cannot be written: {e.Message}";
            return AnalyticsStatus.UnavailableFolderUnwritable;
        }
        catch (Exception e)
        {
            Problem = $"the analytics log could not be opened: {e.Message}";
            return AnalyticsStatus.UnavailableOther;
        }

        var thread = new Thread(WriteLoop) { IsBackground = true, Name = "Analytics writer" };
        thread.Start();
        writer = thread;
        return AnalyticsStatus.Available;
    }

    private void OpenLog()
    {
        var file = new FileStream(LogPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
        try
        {
            fileBytes = 0;
            if (file.CanSeek && file.Length > 0)
            {
                fileBytes = file.Length;
                file.Seek(-1, SeekOrigin.End);
                var last = file.ReadByte();
                file.Seek(0, SeekOrigin.End);

                // A line cut off by a crash is left for the report to skip; ours start on a fresh line.
                if (last != '\n')
                {
                    file.WriteByte((byte)'\n');
                    file.Flush();
                    fileBytes++;
                }
            }
        }
        catch
        {
            file.Dispose();
            throw;
        }

        stream = file;
    }

    /// <summary>Continues the visit count of the newest readable line of a log; false if it has none.</summary>
    private bool ReadLastVisit(string path)
    {
        if (!File.Exists(path))
        {
            return false;
        }

        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var length = file.CanSeek ? file.Length : 0;
        var take = (int)Math.Min(length, 8192);
        if (take == 0)
        {
            return false;
        }

        var tail = new byte[take];
        file.Seek(-take, SeekOrigin.End);
        file.ReadExactly(tail);
        var lines = System.Text.Encoding.UTF8.GetString(tail).Split('\n');

        // The last piece is unfinished unless the file ends with a newline (then it is empty).
        for (var i = lines.Length - 2; i >= 0; i--)
        {
            if (AnalyticsLogReport.TryParse(lines[i], out var line))
            {
                visit = line.Visit;
                lastTicks = line.Time.Ticks;
                return true;
            }
        }

        return false;
    }

    private void WriteLoop()
    {
        var batch = new Entry[64];
        var buffer = new ArrayBufferWriter<byte>(256);
        using var json = new Utf8JsonWriter(buffer);
        while (true)
        {
            int n;
            bool reset;
            lock (gate)
            {
                while (count == 0 && !stopping && !resetAsked)
                {
                    Monitor.Wait(gate);
                }

                reset = resetAsked;
                resetAsked = false;
                n = Math.Min(count, batch.Length);
                for (var i = 0; i < n; i++)
                {
                    batch[i] = queue[head];
                    queue[head] = default;
                    head = (head + 1) % queue.Length;
                }

                count -= n;
                if (n == 0 && !reset && stopping)
                {
                    break;
                }
            }

            if (failed)
            {
                Interlocked.Add(ref dropped, n);
                continue;
            }

            try
            {
                if (reset)
                {
                    Reset();
                }

                BeforeWrite?.Invoke();
                for (var i = 0; i < n; i++)
                {
                    WriteLine(batch[i], buffer, json);
                    batch[i] = default;
                }

                stream!.Flush();
                Interlocked.Add(ref written, n);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                failed = true;
                Interlocked.Add(ref dropped, n);
                Log.Error($"Analytics: writing the event log failed ({e.Message}); no more events are written in this run.");
            }
        }

        try
        {
            stream?.Dispose();
        }
        catch (IOException)
        {
            // Whatever a full disk kept back is lost; the failure was already logged.
        }

        stream = null;
    }

    private void WriteLine(Entry entry, ArrayBufferWriter<byte> buffer, Utf8JsonWriter json)
    {
        var timeout = Interlocked.Read(ref timeoutTicks);
        if (visit == 0 || entry.Ticks - lastTicks > timeout)
        {
            visit++;
        }

        lastTicks = entry.Ticks;
        buffer.ResetWrittenCount();
        json.Reset(buffer);
        json.WriteStartObject();
        json.WriteString("time", new DateTime(entry.Ticks, DateTimeKind.Utc).ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
        json.WriteString("name", entry.Name);
        json.WriteStartObject("params");
        json.WriteEndObject();
        json.WriteNumber("visit", visit);
        json.WriteEndObject();
        json.Flush();
        buffer.Write("\n"u8);

        if (fileBytes > 0 && fileBytes + buffer.WrittenCount > maxFileBytes)
        {
            Rotate();
        }

        stream!.Write(buffer.WrittenSpan);
        fileBytes += buffer.WrittenCount;
    }

    private void Rotate()
    {
        stream!.Flush();
        stream.Dispose();
        stream = null;
        File.Move(LogPath, Path.Combine(folder, RotatedName), overwrite: true);
        OpenLog();
    }

    private void Reset()
    {
        stream?.Dispose();
        stream = null;
        Erase(DataDirectory);
        Directory.CreateDirectory(folder);
        visit = 0;
        lastTicks = 0;
        OpenLog();
    }

    private readonly record struct Entry(string Name, long Ticks);
}
