using System.Globalization;

namespace FlipRider.Engine.Storage;

/// <summary>File-level checks and moves for the save file, done while no connection is open on it.</summary>
internal static class SaveFiles
{
    // Files SQLite keeps beside the database; they belong to it and move with it.
    internal static readonly string[] CompanionSuffixes = ["-wal", "-shm", "-journal"];

    private static ReadOnlySpan<byte> Magic => "SQLite format 3\0"u8;

    /// <summary>
    /// Why the file cannot be a usable database, or null if it looks sound (or is absent).
    /// SQLite treats a file shorter than one page as an empty database and would write over it,
    /// and drops a journal beside an empty file, so those cases are caught here first.
    /// </summary>
    internal static string? FindHeaderDamage(string dbPath)
    {
        try
        {
            var info = new FileInfo(dbPath);
            if (!info.Exists)
            {
                return null;
            }

            if (info.Length == 0)
            {
                var wal = new FileInfo(dbPath + "-wal");
                return wal.Exists && wal.Length > 0 ? "the file is empty but its journal is not" : null;
            }

            Span<byte> header = stackalloc byte[100];
            if (info.Length < header.Length)
            {
                return "the file is too short to be a database";
            }

            using (var stream = new FileStream(dbPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
            {
                stream.ReadExactly(header);
            }

            if (!header[..Magic.Length].SequenceEqual(Magic))
            {
                return "the file is not a database";
            }

            int pageSize = (header[16] << 8) | header[17];
            if (pageSize == 1)
            {
                pageSize = 65536;
            }

            if (pageSize < 512 || (pageSize & (pageSize - 1)) != 0)
            {
                return "the file has an invalid page size";
            }

            return info.Length % pageSize == 0 ? null : "the file does not end on a page boundary";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "the file could not be read: " + e.Message;
        }
    }

    /// <summary>
    /// The first of the save file and its companions that is a folder, or null. A folder is not damage
    /// to move aside: someone put it there, and moving files would not get past it.
    /// </summary>
    internal static string? FindFolderInTheWay(string dbPath)
    {
        if (Directory.Exists(dbPath))
        {
            return dbPath;
        }

        foreach (var suffix in CompanionSuffixes)
        {
            if (Directory.Exists(dbPath + suffix))
            {
                return dbPath + suffix;
            }
        }

        return null;
    }

    /// <summary>
    /// Renames the file and its companions to <c>NAME.damaged-YYYYMMDD-HHMMSS</c> (with a counter if
    /// that name is taken) and returns the new main file's path, or null when there was nothing to move.
    /// Never overwrites anything.
    /// </summary>
    internal static string? MoveAside(string dbPath, DateTime now)
    {
        string stamp = dbPath + ".damaged-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = stamp;
        for (int n = 2; IsTaken(target); n++)
        {
            target = stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        bool moved = false;
        foreach (var suffix in CompanionSuffixes.Prepend(""))
        {
            if (File.Exists(dbPath + suffix))
            {
                File.Move(dbPath + suffix, target + suffix, overwrite: false);
                moved = true;
            }
        }

        return moved ? target : null;
    }

    private static bool IsTaken(string target)
    {
        if (Path.Exists(target))
        {
            return true;
        }

        foreach (var suffix in CompanionSuffixes)
        {
            if (Path.Exists(target + suffix))
            {
                return true;
            }
        }

        return false;
    }
}
