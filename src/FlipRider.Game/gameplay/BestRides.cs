using System.Globalization;
using FlipRider.Engine;
using FlipRider.Engine.Storage;
using FlipRider.Game.Content;
using FlipRider.Game.Core;

namespace FlipRider.Game.Gameplay;

/// <summary>What a level's best-ride file turned out to be when it was read.</summary>
public enum BestRideState
{
    /// <summary>No file: the level has no best ride yet.</summary>
    None,

    /// <summary>A ride of this version of the level: the ghost rides it and it can be watched.</summary>
    Ready,

    /// <summary>A ride of an earlier version of the level (the map changed since): the ghost plays its poses to their end, but it is not replayed.</summary>
    OlderLevel,

    /// <summary>Damaged or foreign: moved aside, no ghost.</summary>
    SetAside,
}

/// <summary>A level's best ride as read for a load.</summary>
public sealed record BestRide(BestRideState State, RideFile? Ride)
{
    public static readonly BestRide Nothing = new(BestRideState.None, null);

    /// <summary>The ride holds poses for the ghost.</summary>
    public bool HasGhost => Ride is { PoseParts: > 0 } && State is BestRideState.Ready or BestRideState.OlderLevel;

    /// <summary>The ride can be watched: it replays on this version of the level.</summary>
    public bool CanWatch => State == BestRideState.Ready && Ride != null;
}

/// <summary>
/// The best ride of each level (rides/levelNN.ride in the data folder) and the personal record, which has
/// keys of its own in the save store. Files are read off the frame loop (the gameplay scene's preparation)
/// and written on a worker, one at a time, each whole or not at all.
/// </summary>
public static class BestRides
{
    /// <summary>The record in whole milliseconds, by level index.</summary>
    public const string RecordPrefix = "RideRecordMs";

    /// <summary>1 when the record was ridden on an earlier version of the level, by level index.</summary>
    public const string OlderPrefix = "RideRecordOlder";

    /// <summary>1 turns the ghost off.</summary>
    public const string GhostOffKey = "GhostOff";

    public const string Folder = "rides";

    private static readonly Lock Gate = new();
    private static Task pending = Task.CompletedTask;

    /// <summary>The best ride of the level this gameplay load rides; set by the scene builder.</summary>
    public static BestRide Current { get; internal set; } = BestRide.Nothing;

    public static bool GhostOn => SavedValues.GetInt(GhostOffKey) == 0;

    internal static void ResetStatics() => Current = BestRide.Nothing;

    public static string FileName(int levelNumber) => string.Create(CultureInfo.InvariantCulture, $"level{levelNumber:00}.ride");

    public static string PathIn(string dataDirectory, int levelNumber) => Path.Combine(dataDirectory, Folder, FileName(levelNumber));

    /// <summary>The record in seconds, or null when the level has none.</summary>
    public static float? Record(int levelIndex)
    {
        var key = PlayerPrefsManager.IndexedKey(RecordPrefix, levelIndex);
        return SavedValues.HasKey(key) ? SavedValues.GetInt(key) / 1000f : null;
    }

    public static bool RecordIsOlder(int levelIndex) => SavedValues.GetInt(PlayerPrefsManager.IndexedKey(OlderPrefix, levelIndex)) == 1;

    public static int Milliseconds(float seconds) => (int)Math.Round(seconds * 1000.0);

    /// <summary>
    /// Reads a level's best ride. A file that cannot be ridden here (damaged, truncated, another physics
    /// version, another level's) is moved aside with a note in the log; nothing here throws.
    /// </summary>
    public static BestRide Read(string path, LevelDefinition level)
    {
        if (!File.Exists(path))
        {
            return BestRide.Nothing;
        }

        RideFile ride;
        try
        {
            ride = RideFile.Load(path);
        }
        catch (RideFileException e)
        {
            return SetAside(path, e.Message);
        }

        if (ride.LevelFile != level.FileName)
        {
            return SetAside(path, $"it is a ride of {ride.LevelFile}, not of {level.FileName}");
        }

        if (ride.Outcome != RideOutcome.Complete || ride.Time == null)
        {
            return SetAside(path, "it is not a finished ride");
        }

        return new BestRide(ride.LevelHash == level.ContentHash ? BestRideState.Ready : BestRideState.OlderLevel, ride);
    }

    /// <summary>
    /// Offers a clean finished ride of a level. It becomes the record when it beats it (or the record is
    /// from an earlier version of the level, or there is none), and the best ride when it is the record
    /// or the level has no usable best ride. Returns whether it is a new record; the file is written on a worker.
    /// </summary>
    public static bool Offer(int levelIndex, string? path, RideFile ride, BestRide current)
    {
        var ms = Milliseconds(ride.Time!.Value);
        var record = Record(levelIndex);
        var newRecord = record == null || ms < Milliseconds(record.Value) || RecordIsOlder(levelIndex);
        if (newRecord)
        {
            SavedValues.SetInt(PlayerPrefsManager.IndexedKey(RecordPrefix, levelIndex), ms);
            SavedValues.SetInt(PlayerPrefsManager.IndexedKey(OlderPrefix, levelIndex), 0);
        }

        if (path != null && (newRecord || current.State is BestRideState.None or BestRideState.SetAside))
        {
            Write(path, ride);
        }

        return newRecord;
    }

    /// <summary>Marks the record as ridden on an earlier version of the level (its best ride's map changed).</summary>
    public static void MarkOlder(int levelIndex)
    {
        if (SavedValues.HasKey(PlayerPrefsManager.IndexedKey(RecordPrefix, levelIndex)))
        {
            SavedValues.SetInt(PlayerPrefsManager.IndexedKey(OlderPrefix, levelIndex), 1);
        }
    }

    /// <summary>Queues the write; writes run one after another on a worker.</summary>
    public static void Write(string path, RideFile ride)
    {
        lock (Gate)
        {
            pending = pending.ContinueWith(_ => Save(path, ride), TaskScheduler.Default);
        }
    }

    /// <summary>Waits for queued writes (at quit), at most <paramref name="timeout"/>; false if they did not finish.</summary>
    public static bool Flush(TimeSpan timeout)
    {
        Task last;
        lock (Gate)
        {
            last = pending;
        }

        return last.Wait(timeout);
    }

    private static void Save(string path, RideFile ride)
    {
        try
        {
            ride.Save(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"The best ride could not be written to {path}: {e.Message}");
        }
    }

    private static BestRide SetAside(string path, string why)
    {
        var aside = path + ".damaged-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside, overwrite: true);
            Log.Warning($"The best ride {path} cannot be used ({why}); moved aside as {Path.GetFileName(aside)}. The record is kept.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The best ride {path} cannot be used ({why}) and could not be moved aside: {e.Message}");
        }

        return new BestRide(BestRideState.SetAside, null);
    }
}
