/*
 * Turns the event log of a data folder into totals that can be printed. Read goes through the log
 * files, passes each non-empty line to TryParse and folds the good ones into a single report,
 * which Format then renders as text. Times are held in UTC and text is formatted with the
 * invariant culture, so the same log gives the same figures whatever the machine's locale or time
 * zone.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace FlipRider.Engine.Services;

/// <summary>One readable line of the event log.</summary>
public readonly record struct AnalyticsLine(DateTime Time, string Name, int Visit);

/// <summary>A summary of a data folder's event log: counts per event, visits, first and last time, lines skipped.</summary>
public sealed class AnalyticsLogReport
{
    /// <summary>
    /// Ordinal comparison fixes the printed order and keeps names that differ only in case as
    /// separate entries.
    /// </summary>
    public SortedDictionary<string, int> Counts { get; } = new(StringComparer.Ordinal);

    public int Events { get; private set; }

    /// <summary>
    /// Distinct visit numbers over both log files, filled in only once Read has gone through them.
    /// </summary>
    public int Visits { get; private set; }

    public DateTime? First { get; private set; }

    public DateTime? Last { get; private set; }

    /// <summary>Lines that are not an event (cut off by a crash, or damaged).</summary>
    public int Skipped { get; private set; }

    /// <summary>Reads the log (the rotated part first) without changing it.</summary>
    public static AnalyticsLogReport Read(string dataDirectory)
    {
        var report = new AnalyticsLogReport();
        var folder = Path.Combine(dataDirectory, LocalAnalyticsService.FolderName);
        var visits = new HashSet<int>();
        foreach (var name in new[] { LocalAnalyticsService.RotatedName, LocalAnalyticsService.LogName })
        {
            var path = Path.Combine(folder, name);
            if (!File.Exists(path))
            {
                continue;
            }

            // Sharing write access lets the log be read while another handle still has it open for
            // writing.
            using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite), Encoding.UTF8);
            while (reader.ReadLine() is { } text)
            {
                // Blank lines are passed over without adding to Skipped.
                if (text.Length == 0)
                {
                    continue;
                }

                if (!TryParse(text, out var line))
                {
                    report.Skipped++;
                    continue;
                }

                report.Events++;
                report.Counts[line.Name] = report.Counts.GetValueOrDefault(line.Name) + 1;
                visits.Add(line.Visit);
                // Takes the smallest and largest time instead of trusting line order: times 10:05,
                // 10:01, 10:09 give First 10:01 and Last 10:09.
                report.First = report.First is { } f && f <= line.Time ? f : line.Time;
                report.Last = report.Last is { } l && l >= line.Time ? l : line.Time;
            }
        }

        report.Visits = visits.Count;
        return report;
    }

    /// <summary>
    /// Needs an object with a text time, a text name and a whole-number visit; further properties
    /// are ignored. A time without an offset is read as UTC and one with an offset is converted, so
    /// 12:00+02:00 becomes 10:00.
    /// </summary>
    public static bool TryParse(string text, out AnalyticsLine line)
    {
        line = default;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("time", out var time) || time.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("visit", out var visit) || !visit.TryGetInt32(out var v)
                || !DateTime.TryParse(time.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var at))
            {
                return false;
            }

            line = new AnalyticsLine(at, name.GetString()!, v);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    public string Format()
    {
        var s = new StringBuilder();
        if (Events == 0)
        {
            s.AppendLine("No analytics events are logged.");
        }
        else
        {
            s.AppendLine(CultureInfo.InvariantCulture, $"{Events} events in {Visits} visits, from {Stamp(First)} to {Stamp(Last)} (UTC)");
            // Max throws on an empty sequence, so this relies on the branch above having dealt
            // with zero events. With names of 4 and 8 characters, the shorter gets 4 spaces of
            // padding and the counts line up.
            var width = Counts.Keys.Max(k => k.Length);
            foreach (var (name, n) in Counts)
            {
                s.AppendLine(CultureInfo.InvariantCulture, $"  {name.PadRight(width)}  {n}");
            }
        }

        // Stands outside the branches so that a log holding only damaged lines still reports how
        // many there were.
        s.AppendLine(CultureInfo.InvariantCulture, $"unreadable lines skipped: {Skipped}");
        return s.ToString();
    }

    private static string Stamp(DateTime? t) => t?.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) ?? "-";
}
