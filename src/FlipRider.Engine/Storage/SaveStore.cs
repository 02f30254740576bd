using System.Text;
using Microsoft.Data.Sqlite;

namespace FlipRider.Engine.Storage;

/// <summary>
/// The save store in one SQLite file, <see cref="FileName"/>, inside the data folder. Every write is
/// its own committed transaction (WAL journal, synchronous FULL), so what a call wrote survives a
/// crash or power loss once it returns. While open, the store holds <see cref="LockFileName"/>
/// exclusively, so a second copy of the game on the same folder is turned away.
/// Reads follow <see cref="ISaveStore"/>: a missing key, a key of the other type, or an int that
/// does not fit 32 bits (only a hand-edited file has one) reads as the caller's default.
/// A write the disk refuses throws <see cref="SqliteException"/>. Main thread only.
/// </summary>
public sealed class SaveStore : ISaveStore
{
    public const string FileName = "save.db";
    public const string LockFileName = "save.lock";

    /// <summary>Stored in <c>PRAGMA user_version</c>; raise it with a migration when the table changes.</summary>
    internal const int SchemaVersion = 1;

    internal const string AlreadyRunningError =
        "FlipRider is already running with this save folder. Close the other copy and try again.";

    private const string ExpectedColumns = "key,int_value,text_value";

    private readonly SqliteConnection connection;
    private readonly FileStream claim;
    private readonly SqliteCommand getInt;
    private readonly SqliteCommand getString;
    private readonly SqliteCommand setInt;
    private readonly SqliteCommand setString;
    private readonly SqliteCommand hasKey;
    private readonly SqliteCommand deleteKey;
    private readonly SqliteParameter getIntKey;
    private readonly SqliteParameter getStringKey;
    private readonly SqliteParameter setIntKey;
    private readonly SqliteParameter setIntValue;
    private readonly SqliteParameter setStringKey;
    private readonly SqliteParameter setStringValue;
    private readonly SqliteParameter hasKeyKey;
    private readonly SqliteParameter deleteKeyKey;
    private bool disposed;

    private SaveStore(SqliteConnection connection, FileStream claim, string directory)
    {
        this.connection = connection;
        this.claim = claim;
        DirectoryPath = directory;

        getInt = Prepare(
            "SELECT int_value FROM kv WHERE key = $key AND typeof(int_value) = 'integer'",
            out getIntKey);
        getString = Prepare(
            "SELECT text_value FROM kv WHERE key = $key AND typeof(text_value) = 'text'",
            out getStringKey);
        setInt = Prepare(
            "INSERT INTO kv (key, int_value, text_value) VALUES ($key, $value, NULL) "
            + "ON CONFLICT (key) DO UPDATE SET int_value = excluded.int_value, text_value = NULL",
            out setIntKey,
            out setIntValue,
            SqliteType.Integer);
        setString = Prepare(
            "INSERT INTO kv (key, int_value, text_value) VALUES ($key, NULL, $value) "
            + "ON CONFLICT (key) DO UPDATE SET int_value = NULL, text_value = excluded.text_value",
            out setStringKey,
            out setStringValue,
            SqliteType.Text);
        hasKey = Prepare("SELECT 1 FROM kv WHERE key = $key", out hasKeyKey);
        deleteKey = Prepare("DELETE FROM kv WHERE key = $key", out deleteKeyKey);
    }

    /// <summary>The full path of the data folder this store lives in.</summary>
    public string DirectoryPath { get; }

    /// <summary>The full path of the database file.</summary>
    public string FilePath => Path.Combine(DirectoryPath, FileName);

    /// <summary>
    /// Opens (or creates) the store in <paramref name="dataDirectory"/>, creating the folder if needed.
    /// A damaged or unusable file is moved aside and a fresh store is returned with a notice;
    /// a folder held by another running copy, or one that cannot be used at all, gives an error.
    /// Does not throw for any of these.
    /// </summary>
    public static SaveOpenResult Open(string dataDirectory) => Open(dataDirectory, DateTime.Now);

    /// <summary>As <see cref="Open(string)"/>, stamping a moved-aside file with <paramref name="now"/>.</summary>
    internal static SaveOpenResult Open(string dataDirectory, DateTime now)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);

        string directory;
        try
        {
            directory = Path.GetFullPath(dataDirectory);
            Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail(FolderError(dataDirectory, e.Message));
        }

        FileStream claim;
        try
        {
            claim = ClaimFolder(directory);
        }
        catch (IOException e) when (e.GetType() == typeof(IOException))
        {
            // A sharing violation: the claim is held by another open store, in this process or another.
            return Fail(AlreadyRunningError);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(FolderError(directory, e.Message));
        }

        string dbPath = Path.Combine(directory, FileName);
        if (SaveFiles.FindFolderInTheWay(dbPath) is { } folder)
        {
            claim.Dispose();
            return Fail(FolderInTheWayError(folder));
        }

        try
        {
            string? notice = null;
            string? damage = SaveFiles.FindHeaderDamage(dbPath);
            SqliteConnection? connection = damage is null ? Connect(dbPath, out damage) : null;
            if (connection is null)
            {
                if (SaveFiles.MoveAside(dbPath, now) is not { } moved)
                {
                    // Nothing was there to move: the trouble is not in a file, so a fresh one would fail too.
                    claim.Dispose();
                    return Fail(OpenError(directory, damage));
                }

                Log.Warning($"save file {dbPath} could not be used ({damage}); moved it to {moved}");
                notice = $"Your save file could not be read, so it was moved to {Path.GetFileName(moved)} "
                    + "and a new one was started.";
                connection = Connect(dbPath, out damage);
                if (connection is null)
                {
                    claim.Dispose();
                    return Fail(OpenError(directory, damage));
                }
            }

            return new SaveOpenResult(new SaveStore(connection, claim, directory), notice, null);
        }
        catch (ReadOnlySaveException)
        {
            claim.Dispose();
            return Fail(ReadOnlyError(dbPath));
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            claim.Dispose();
            return Fail(e is SqliteException sqlite ? ErrorFor(sqlite, dbPath) : OpenError(directory, e.Message));
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ThrowIfDisposed();
        getIntKey.Value = Key(key);
        return getInt.ExecuteScalar() is long stored && stored >= int.MinValue && stored <= int.MaxValue
            ? (int)stored
            : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ThrowIfDisposed();
        getStringKey.Value = Key(key);
        return getString.ExecuteScalar() as string ?? defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ThrowIfDisposed();
        setIntKey.Value = Key(key);
        setIntValue.Value = value;
        setInt.ExecuteNonQuery();
    }

    public void SetString(string key, string value)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(value);
        setStringKey.Value = Key(key);
        setStringValue.Value = value;
        setString.ExecuteNonQuery();
    }

    public bool HasKey(string key)
    {
        ThrowIfDisposed();
        hasKeyKey.Value = Key(key);
        return hasKey.ExecuteScalar() is not null;
    }

    public void DeleteKey(string key)
    {
        ThrowIfDisposed();
        deleteKeyKey.Value = Key(key);
        deleteKey.ExecuteNonQuery();
    }

    /// <summary>Closes the file for real (no pooling) and then gives up the claim on the folder.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        getInt.Dispose();
        getString.Dispose();
        setInt.Dispose();
        setString.Dispose();
        hasKey.Dispose();
        deleteKey.Dispose();
        Close(connection);
        claim.Dispose();
    }

    private static string Key(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);

    private SqliteCommand Prepare(string sql, out SqliteParameter key)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        key = command.Parameters.Add("$key", SqliteType.Text);
        command.Prepare();
        return command;
    }

    private SqliteCommand Prepare(string sql, out SqliteParameter key, out SqliteParameter value, SqliteType type)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        key = command.Parameters.Add("$key", SqliteType.Text);
        value = command.Parameters.Add("$value", type);
        command.Prepare();
        return command;
    }

    // The lock file is never deleted: removing it while another process waits on it would let two
    // copies each hold a claim on a different file. The OS drops the claim when the process dies.
    private static FileStream ClaimFolder(string directory)
    {
        var claim = new FileStream(
            Path.Combine(directory, LockFileName),
            FileMode.OpenOrCreate,
            FileAccess.ReadWrite,
            FileShare.None);
        try
        {
            claim.SetLength(0);
            claim.Write(Encoding.ASCII.GetBytes(Environment.ProcessId + "\n"));
            claim.Flush();
        }
        catch (IOException)
        {
            // The process id is only there for people looking at the folder.
        }

        return claim;
    }

    /// <summary>
    /// An open, checked connection, or null with the reason when the file is damaged or unusable
    /// (the connection is then closed). Throws for trouble that is not the file's fault.
    /// </summary>
    private static SqliteConnection? Connect(string path, out string? damage)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = false,
        }.ToString());
        bool keep = false;
        try
        {
            connection.Open();

            // SQLite quietly opens a file it may not write to read-only; the first save would then fail.
            if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
            {
                throw new ReadOnlySaveException();
            }

            damage = CheckOrCreateSchema(connection);
            if (damage is null)
            {
                // Only now is anything written to an existing file: a damaged one stays as it was found.
                string mode = Scalar(connection, "PRAGMA journal_mode = WAL") as string ?? "";
                if (!mode.Equals("wal", StringComparison.OrdinalIgnoreCase))
                {
                    Log.Warning($"save file {path} could not use the WAL journal; using {mode}");
                }

                Scalar(connection, "PRAGMA synchronous = FULL");

                // A journal file that may not be written only shows at the first commit: make one now,
                // rewriting the version the file already holds, so the game never starts without saves.
                Scalar(connection, $"PRAGMA user_version = {SchemaVersion}");
                keep = true;
                return connection;
            }
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            damage = e.Message;
        }
        finally
        {
            if (!keep)
            {
                Close(connection);
            }
        }

        return null;
    }

    private static string? CheckOrCreateSchema(SqliteConnection connection)
    {
        string check = Scalar(connection, "PRAGMA integrity_check") as string ?? "";
        if (check != "ok")
        {
            return "integrity check: " + check;
        }

        long version = Scalar(connection, "PRAGMA user_version") as long? ?? -1;
        if (version == 0)
        {
            if (Scalar(connection, "SELECT count(*) FROM sqlite_schema") as long? != 0)
            {
                return "the file holds some other database";
            }

            using var transaction = connection.BeginTransaction();
            using var create = connection.CreateCommand();
            create.Transaction = transaction;
            create.CommandText =
                "CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT, "
                + "CHECK ((int_value IS NULL) <> (text_value IS NULL))); "
                + $"PRAGMA user_version = {SchemaVersion};";
            create.ExecuteNonQuery();
            transaction.Commit();
            return null;
        }

        if (version != SchemaVersion)
        {
            return $"schema version {version} is not one this game can use";
        }

        string columns = Scalar(
            connection,
            "SELECT group_concat(name, ',') FROM (SELECT name FROM pragma_table_info('kv') ORDER BY cid)") as string ?? "";
        return columns == ExpectedColumns ? null : $"the save table has the columns ({columns})";
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static void Close(SqliteConnection connection)
    {
        SqliteConnection.ClearPool(connection);
        connection.Dispose();
    }

    private static int PrimaryCode(SqliteException e) => e.SqliteErrorCode & 0xFF;

    // Trouble with the disk or with other programs is not the file's fault: moving it aside would not help.
    private static bool IsDamage(SqliteException e) => PrimaryCode(e) is not (
        SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED or SQLitePCL.raw.SQLITE_NOMEM
        or SQLitePCL.raw.SQLITE_READONLY or SQLitePCL.raw.SQLITE_INTERRUPT or SQLitePCL.raw.SQLITE_FULL);

    private static string ErrorFor(SqliteException e, string dbPath) => PrimaryCode(e) switch
    {
        SQLitePCL.raw.SQLITE_FULL => "There is no room left on the disk for the save file. Free some space and try again.",
        SQLitePCL.raw.SQLITE_READONLY => ReadOnlyError(dbPath),
        SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED =>
            "Another program is using the save file. Close it and try again.",
        _ => OpenError(Path.GetDirectoryName(dbPath)!, e.Message),
    };

    internal static string ReadOnlyError(string dbPath) =>
        $"FlipRider cannot write to its save file {dbPath}: it is read-only. "
        + "Make it (and the files beside it named save.db-*) writable for you, then start the game again.";

    internal static string FolderInTheWayError(string path) =>
        $"FlipRider cannot use {path}: it is a folder where the game keeps its save file. "
        + "Move or rename that folder, then start the game again.";

    private static string FolderError(string directory, string cause) =>
        $"FlipRider cannot use the save folder {directory} ({cause}). Check that it may be written to and try again.";

    private static string OpenError(string directory, string? cause) =>
        $"FlipRider could not open its save file in {directory} ({cause}). Check the folder and try again.";

    // The caller shows the message, so it is not logged here as well: the player reads it once.
    private static SaveOpenResult Fail(string message) => new(null, null, message);

    private sealed class ReadOnlySaveException : Exception;
}
