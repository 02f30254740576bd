/*
 * Checks the local analytics service by logging events into a temporary folder and reading back
 * the files it writes, either line by line or through the log report. Events pass through a
 * bounded queue to a writer that works apart from the caller, so a test closes the service, which
 * waits for the writer, before it looks at the file. Ready performs the steps that must precede
 * logging: the dependency check, then enabling collection. Time comes from a field the tests set,
 * so visits can be tested without waiting.
 */
using System.Text.Json;
using FlipRider.Engine.Services;

namespace FlipRider.Engine.Tests;

/// <summary>
/// The test framework makes a new instance for each test, so each has its own folder, clock and
/// list of services, and Dispose runs after each.
/// </summary>
public sealed class AnalyticsServiceTests : IDisposable
{
    private static readonly DateTime Start = new(2026, 12, 24, 9, 0, 0, DateTimeKind.Utc);

    private readonly string dir = Path.Combine(Path.GetTempPath(), "fliprider-analytics-" + Guid.NewGuid().ToString("N"));
    private readonly List<LocalAnalyticsService> services = [];
    /// <summary>
    /// Services read this field through a lambda at the time they need it, so assigning it moves
    /// the clock for a service already made.
    /// </summary>
    private DateTime now = Start;

    public AnalyticsServiceTests() => Directory.CreateDirectory(dir);

    private string Folder => Path.Combine(dir, LocalAnalyticsService.FolderName);

    private string LogPath => Path.Combine(Folder, LocalAnalyticsService.LogName);

    public void Dispose()
    {
        // Every service is closed before the folder is deleted, so no writer is still using its
        // log. Most tests have closed theirs already, so Close must bear a repeated call.
        foreach (var service in services)
        {
            service.Close(TimeSpan.FromSeconds(5));
        }

        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Registers the service for Dispose. It is returned unchecked and not enabled, for tests that
    /// look at those steps themselves; the default limits are wide enough not to matter in the
    /// others.
    /// </summary>
    private LocalAnalyticsService Make(int queue = 1024, long maxBytes = 1 << 20)
    {
        var service = new LocalAnalyticsService(dir, queue, maxBytes, () => now);
        services.Add(service);
        return service;
    }

    private LocalAnalyticsService Ready(int queue = 1024, long maxBytes = 1 << 20)
    {
        var service = Make(queue, maxBytes);
        Assert.Equal(AnalyticsStatus.Available, service.CheckAndFixDependenciesAsync().Result);
        service.SetAnalyticsCollectionEnabled(true);
        return service;
    }

    /// <summary>
    /// Reads the current log only, not the rotated part, so call it after Close.
    /// </summary>
    private string[] Lines() => File.ReadAllLines(LogPath).Where(l => l.Length > 0).ToArray();

    [Fact(DisplayName = "One JSON line an event: UTC time, name, empty parameters and the visit, a new visit only after more than 30 minutes of quiet; nothing about the player or the machine")]
    public void LinesAndVisits()
    {
        var service = Ready();
        service.SetSessionTimeoutDuration(TimeSpan.FromMinutes(30));
        // The gaps are 29, 31 and 0 minutes against a limit of 30, so only the third event opens a
        // new visit: 1, 1, 2, 2. The quoted name checks that text is escaped in the JSON.
        foreach (var (minutes, name) in new[] { (0, "LevelStart_-1"), (29, "LevelFail_1"), (60, "app_open"), (60, "say \"hi\"") })
        {
            now = Start.AddMinutes(minutes);
            service.LogEvent(name);
        }

        service.Close(TimeSpan.FromSeconds(5));
        var lines = Lines();
        Assert.Equal(4, lines.Length);
        var first = JsonDocument.Parse(lines[0]).RootElement;
        Assert.Equal(["time", "name", "params", "visit"], first.EnumerateObject().Select(p => p.Name));
        Assert.Equal("2026-12-24T09:00:00.000Z", first.GetProperty("time").GetString());
        Assert.Equal("LevelStart_-1", first.GetProperty("name").GetString());
        Assert.Empty(first.GetProperty("params").EnumerateObject());
        Assert.Equal([1, 1, 2, 2], lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("visit").GetInt32()));
        Assert.Equal("say \"hi\"", JsonDocument.Parse(lines[3]).RootElement.GetProperty("name").GetString());

        var text = File.ReadAllText(LogPath);
        // Searches the raw text rather than parsed fields, so a personal value would be found
        // wherever it was written.
        foreach (var personal in new[] { Environment.UserName, Environment.MachineName, dir, Path.GetTempPath().TrimEnd('/') })
        {
            Assert.DoesNotContain(personal, text, StringComparison.OrdinalIgnoreCase);
        }

        var report = AnalyticsLogReport.Read(dir);
        Assert.Equal((4, 2, 0), (report.Events, report.Visits, report.Skipped));
        Assert.Equal((Start, Start.AddMinutes(60)), (report.First!.Value, report.Last!.Value));
        Assert.Equal(1, report.Counts["LevelFail_1"]);
    }

    /// <summary>
    /// Logs one event in each state: before the check, before enabling, enabled, and disabled
    /// again. Only "on" may reach the file; if the others were queued they would appear after
    /// enabling or at Close.
    /// </summary>
    [Fact(DisplayName = "Events before collection is enabled, and after it is switched off, are dropped, not queued")]
    public async Task DroppedUntilEnabled()
    {
        var service = Make();
        service.LogEvent("before the check");
        Assert.Equal(AnalyticsStatus.Available, await service.CheckAndFixDependenciesAsync());
        service.LogEvent("before enabling");
        service.SetAnalyticsCollectionEnabled(true);
        service.LogEvent("on");
        service.SetAnalyticsCollectionEnabled(false);
        service.LogEvent("off");
        service.Close(TimeSpan.FromSeconds(5));
        Assert.Equal(["on"], AnalyticsLogReport.Read(dir).Counts.Keys);
    }

    [Fact(DisplayName = "A held writer never blocks the event calls (all return, a full queue drops and counts) nor the quit beyond its flush time; the queued ones are written once it goes on")]
    public async Task HeldWriter()
    {
        var service = Ready(queue: 4);
        using var hold = new ManualResetEventSlim(false);
        using var holding = new ManualResetEventSlim(false);
        // Runs on the writer's side before a write: it reports that the writer has arrived, then
        // blocks it. Once hold is set it stays set, so the later writes pass straight through.
        service.BeforeWrite = () =>
        {
            holding.Set();
            hold.Wait();
        };

        service.LogEvent("first");
        // The writer must have taken "first" out of the queue before more is logged. Otherwise
        // that event could still fill one of the four places and the count below would differ.
        Assert.True(holding.Wait(TimeSpan.FromSeconds(30)));

        // Run elsewhere only so that a blocked call fails the test instead of hanging it.
        var calls = Task.Run(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                service.LogEvent("e" + i);
            }
        });
        await calls.WaitAsync(TimeSpan.FromSeconds(30));
        // With "first" held by the writer, the queue of 4 takes e0 to e3 and the other 96 of the
        // 100 are dropped.
        Assert.Equal(96, service.Dropped);

        // Quitting while the writer is stuck returns after the short time it is given, and says so.
        var warnings = new List<string>();
        void Collect(string line)
        {
            if (line.StartsWith("warning:", StringComparison.Ordinal))
            {
                warnings.Add(line);
            }
        }

        Log.LineWritten += Collect;
        try
        {
            service.Close(TimeSpan.FromMilliseconds(20));
        }
        finally
        {
            Log.LineWritten -= Collect;
        }

        Assert.Contains("did not finish", Assert.Single(warnings), StringComparison.Ordinal);
        hold.Set();
        // The second Close gives the released writer time to finish: 5 events are written, "first"
        // and the four queued. The report lists names in sorted order, so "first" comes last.
        service.Close(TimeSpan.FromSeconds(5));
        Assert.Equal(5, service.Written);
        Assert.Equal(["e0", "e1", "e2", "e3", "first"], AnalyticsLogReport.Read(dir).Counts.Keys);
    }

    [Fact(DisplayName = "A file in place of the analytics folder: a named unavailable status, with the folder in its reason")]
    public async Task FileInPlaceOfFolder()
    {
        File.WriteAllText(Folder, "not a folder");
        var service = Make();
        Assert.Equal(AnalyticsStatus.UnavailableFolderUnwritable, await service.CheckAndFixDependenciesAsync());
        Assert.Contains(Folder, service.Problem);
        // Enabling and logging after a failed check must neither throw nor touch the file that
        // stands in the folder's place.
        service.SetAnalyticsCollectionEnabled(true);
        service.LogEvent("lost");
        service.Close(TimeSpan.FromSeconds(5));
        Assert.Equal("not a folder", File.ReadAllText(Folder));
    }

    [Fact(DisplayName = "A full disk: the first failed write stops the writing with one error line; later events are dropped and counted")]
    public void FullDisk()
    {
        // This device refuses every write as if the disk were full. Where the system has none, the
        // test ends here and passes without checking anything.
        if (!File.Exists("/dev/full"))
        {
            return;
        }

        Directory.CreateDirectory(Folder);
        File.CreateSymbolicLink(LogPath, "/dev/full");
        var errors = new List<string>();
        void Collect(string line)
        {
            if (line.StartsWith("error:", StringComparison.Ordinal))
            {
                // The error line can come from the writer's thread, so the list is guarded.
                lock (errors)
                {
                    errors.Add(line);
                }
            }
        }

        Log.LineWritten += Collect;
        try
        {
            var service = Ready();
            service.LogEvent("fills the disk");
            // The write fails in the background, so the test waits for the flag before logging on.
            // The total is then 6 dropped: the event whose write failed and the five after it.
            Assert.True(SpinWait.SpinUntil(() => service.Failed, TimeSpan.FromSeconds(30)));
            for (var i = 0; i < 5; i++)
            {
                service.LogEvent("after");
            }

            service.Close(TimeSpan.FromSeconds(5));
            Assert.Equal(6, service.Dropped);
            Assert.Single(errors);
        }
        finally
        {
            Log.LineWritten -= Collect;
        }
    }

    [Fact(DisplayName = "The log rotates at its size limit, keeping one older part that the report reads too")]
    public void Rotation()
    {
        // A line here takes about 84 bytes, so three fit in 300 and a fourth does not. Thirty
        // events therefore rotate the log many times.
        var service = Ready(maxBytes: 300);
        for (var i = 0; i < 30; i++)
        {
            service.LogEvent("LevelComplete_" + i);
        }

        service.Close(TimeSpan.FromSeconds(5));
        var rotated = Path.Combine(Folder, LocalAnalyticsService.RotatedName);
        Assert.True(File.Exists(rotated));
        Assert.InRange(new FileInfo(LogPath).Length, 1, 300);
        Assert.InRange(new FileInfo(rotated).Length, 1, 300);
        Assert.EndsWith("\"LevelComplete_29\",\"params\":{},\"visit\":1}", Lines()[^1]);
        var report = AnalyticsLogReport.Read(dir);
        // Only the current log and one older part remain, so the report is compared with the lines
        // in those two files, not with the 30 events logged.
        Assert.Equal(File.ReadAllLines(LogPath).Length + File.ReadAllLines(rotated).Length, report.Events);
        Assert.Equal(0, report.Skipped);
    }

    [Fact(DisplayName = "A line cut off by a crash: the writer starts on a fresh line, the visit goes on from the last good line, the report skips and counts it")]
    public void DamagedLine()
    {
        Directory.CreateDirectory(Folder);
        // The second line is cut short and has no line break. The first is whole, carries visit 3
        // and is one minute older than the test's clock, so the new event belongs to the same
        // visit.
        File.WriteAllText(LogPath, "{\"time\":\"2026-12-24T08:59:00.000Z\",\"name\":\"LevelStart_1\",\"params\":{},\"visit\":3}\n{\"time\":\"2026-12-24T08:59");
        var service = Ready();
        service.LogEvent("LevelFail_1");
        service.Close(TimeSpan.FromSeconds(5));

        var lines = Lines();
        // Three lines mean the fragment was ended first; an event appended straight to it would
        // leave two, and be unreadable with it.
        Assert.Equal(3, lines.Length);
        Assert.Equal(3, JsonDocument.Parse(lines[2]).RootElement.GetProperty("visit").GetInt32());
        var report = AnalyticsLogReport.Read(dir);
        Assert.Equal((2, 1, 1), (report.Events, report.Visits, report.Skipped));
    }

    [Fact(DisplayName = "The data reset forgets what is queued and written and starts the visits again; erasing a closed log removes its folder")]
    public void Reset()
    {
        var service = Ready();
        service.LogEvent("old");
        now = Start.AddMinutes(1);
        service.LogEvent("old too");
        // "old" and "old too" may be written or still queued at this point, and the reset must
        // drop them in either case.
        service.ResetAnalyticsData();
        service.LogEvent("new");
        service.Close(TimeSpan.FromSeconds(5));
        var line = JsonDocument.Parse(Assert.Single(Lines())).RootElement;
        Assert.Equal(("new", 1), (line.GetProperty("name").GetString(), line.GetProperty("visit").GetInt32()));

        // Erase tells whether there was something to remove, so the second call returns false. A
        // report on the missing folder is empty and does not throw.
        Assert.True(LocalAnalyticsService.Erase(dir));
        Assert.False(Directory.Exists(Folder));
        Assert.False(LocalAnalyticsService.Erase(dir));
        Assert.Equal(0, AnalyticsLogReport.Read(dir).Events);
    }
}
