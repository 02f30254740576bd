/*
 * Checks the save stores from outside: values must round-trip, damaged files must be moved aside,
 * and a folder may be held by only one open store at a time. Tests reach stores through NewStore
 * and OpenClean, which register each one with Keep so that Dispose can close it before the test
 * folder is deleted. Because a folder that is held refuses a second open, a test must dispose its
 * store, or kill the child holding the folder, before it reopens. Damage cases are built on disk
 * by MakeDamagedSave and compared as byte snapshots from ReadSaveFiles. Cases that need a second
 * process or an abrupt death go through Child, which talks to the test by printed lines and exit
 * codes.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text;
using FlipRider.Engine.Storage;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace FlipRider.Engine.Tests;

public sealed class SaveStoreTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Passed to SaveStore.Open so that the name of a moved file is predictable. MovedName spells
    /// the same moment, 08:45:00 on 23 December 2026, as 20261223-084500, so the two must change
    /// together.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 23, 8, 45, 0);
    private const string MovedName = "save.db.damaged-20261223-084500";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the GUID gives each case its
    /// own folder. Nothing is created here: memory cases never make the folder, and tests that
    /// place files by hand must create it first.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "fliprider-save-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Holds stores that the tests may already have closed, so Dispose on a store has to tolerate a
    /// second call.
    /// </summary>
    private readonly List<IDisposable> opened = [];

    private string DbPath => Path.Combine(dir, SaveStore.FileName);

    public void Dispose()
    {
        // Stores are closed before the folder goes, since an open database file can block deletion
        // on some systems.
        foreach (var store in opened)
        {
            store.Dispose();
        }

        try
        {
            // The folder is missing after a case that used only the memory store, so that one
            // exception is expected here; other failures still surface.
            Directory.Delete(dir, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    public static TheoryData<string, string, object> RoundTrips()
    {
        var data = new TheoryData<string, string, object>();
        // Both kinds get the same ten rows, which holds the two implementations to one contract
        // and gives twenty cases.
        foreach (var kind in new[] { "sqlite", "memory" })
        {
            data.Add(kind, "coins", 0);
            data.Add(kind, "coins", -1);
            data.Add(kind, "best", int.MaxValue);
            data.Add(kind, "worst", int.MinValue);
            data.Add(kind, "", 5);
            data.Add(kind, "name", "");
            data.Add(kind, "name", "Rider 1");
            data.Add(kind, "ключ с пробелом", "ünïcödé 🏍 text");
            // An embedded NUL shows up any handling that treats text as ending at the first zero
            // character; such a store would return only "before".
            data.Add(kind, "nul", "before\0after");
            data.Add(kind, "long", new string('x', 100_000));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void A_written_value_reads_back_unchanged_and_survives_reopening(string kind, string key, object value)
    {
        var store = NewStore(kind);
        Write(store, key, value);
        AssertHolds(store, key, value);

        if (kind == "sqlite")
        {
            // The first store must be closed before OpenClean, or the second open would be refused
            // as already running. The memory store keeps nothing to reopen, so it stops after the
            // first check.
            store.Dispose();
            AssertHolds(OpenClean(), key, value);
        }
    }

    [Theory]
    [InlineData("sqlite")]
    [InlineData("memory")]
    public void Missing_keys_and_keys_of_the_other_type_read_as_the_callers_default(string kind)
    {
        var store = NewStore(kind);
        store.SetInt("number", 5);
        store.SetString("digits", "42");

        Assert.Equal(0, store.GetInt("missing"));
        Assert.Equal(7, store.GetInt("missing", 7));
        Assert.Equal("", store.GetString("missing"));
        Assert.Equal("d", store.GetString("missing", "d"));
        Assert.False(store.HasKey("missing"));
        Assert.Equal("d", store.GetString("number", "d"));
        // The stored text "42" is not parsed into a number: a key holding the other type counts as
        // absent for this getter.
        Assert.Equal(-1, store.GetInt("digits", -1));
        // Keys are case-sensitive. "number" holds 5, yet "Number" gives the built-in default of 0.
        Assert.Equal(0, store.GetInt("Number"));
    }

    [Theory]
    [InlineData("sqlite")]
    [InlineData("memory")]
    public void A_later_write_of_the_other_type_replaces_the_value(string kind)
    {
        var store = NewStore(kind);
        store.SetString("slot", "text");
        store.SetInt("slot", 3);
        Assert.Equal(3, store.GetInt("slot"));
        // One key holds one value. Had the old text merely been left beside the new number, this
        // would return "text" instead of the default.
        Assert.Equal("d", store.GetString("slot", "d"));

        store.SetString("slot", "again");
        Assert.Equal("again", store.GetString("slot"));
        Assert.Equal(9, store.GetInt("slot", 9));
        Assert.True(store.HasKey("slot"));
    }

    [Theory]
    [InlineData("sqlite")]
    [InlineData("memory")]
    public void DeleteKey_removes_only_that_key_and_ignores_missing_keys(string kind)
    {
        var store = NewStore(kind);
        store.SetInt("a", 1);
        store.SetString("b", "two");

        store.DeleteKey("a");
        // Deleting a key that was never written must pass silently; an exception here would fail
        // the test.
        store.DeleteKey("never-written");

        Assert.False(store.HasKey("a"));
        Assert.Equal(-1, store.GetInt("a", -1));
        Assert.Equal("two", store.GetString("b"));

        store.SetInt("a", 4);
        Assert.Equal(4, store.GetInt("a"));
    }

    [Theory]
    [InlineData("sqlite")]
    [InlineData("memory")]
    public void A_disposed_store_refuses_every_call(string kind)
    {
        var store = NewStore(kind);
        store.Dispose();
        // The second call must do nothing, and the test class relies on that when it disposes the
        // registered stores again.
        store.Dispose();

        Assert.Throws<ObjectDisposedException>(() => store.GetInt("a"));
        Assert.Throws<ObjectDisposedException>(() => store.SetString("a", "b"));
        Assert.Throws<ObjectDisposedException>(() => store.DeleteKey("a"));
    }

    [Fact]
    public void Writes_replacements_and_deletions_persist_across_reopening_and_the_folder_is_created()
    {
        var store = OpenClean();
        store.SetInt("kept", 11);
        store.SetString("text", "hello");
        store.SetInt("changed", 1);
        store.SetString("changed", "now text");
        store.SetInt("gone", 3);
        // Deletion has to reach the disk as well. If it were only remembered in memory, "gone"
        // would be back after the reopen.
        store.DeleteKey("gone");
        store.Dispose();

        var again = OpenClean();
        Assert.Equal(11, again.GetInt("kept"));
        Assert.Equal("hello", again.GetString("text"));
        Assert.Equal("now text", again.GetString("changed"));
        Assert.Equal(-1, again.GetInt("changed", -1));
        Assert.False(again.HasKey("gone"));
    }

    [Fact]
    public void An_int_too_large_for_32_bits_in_a_hand_edited_file_reads_as_the_default()
    {
        // Opening and closing once creates the kv table that the raw insert needs, and leaves the
        // file free for another connection.
        OpenClean().Dispose();
        // The number is 2 to the power of 40, whose low 32 bits are all zero. A plain narrowing
        // cast would therefore give 0, which the expected -1 tells apart from the default.
        Raw("INSERT INTO kv (key, int_value) VALUES ('huge', 1099511627776)");

        Assert.Equal(-1, OpenClean().GetInt("huge", -1));
    }

    [Theory]
    [InlineData("garbage bytes")]
    [InlineData("garbage with journal files beside it")]
    [InlineData("a database cut in half")]
    [InlineData("a database cut inside its first page")]
    [InlineData("a database with a scribbled page")]
    [InlineData("an empty file beside a journal")]
    [InlineData("some other database")]
    [InlineData("a save from a newer layout")]
    public void A_damaged_save_is_moved_aside_intact_and_a_fresh_store_starts_with_one_notice(string damage)
    {
        MakeDamagedSave(damage);
        // Taken before the open, because Open moves these files and puts a new database at the
        // same path.
        var original = ReadSaveFiles(DbPath);

        var result = SaveStore.Open(dir, Now);

        Assert.Null(result.Error);
        Assert.Equal(
            $"Your save file could not be read, so it was moved to {MovedName} and a new one was started.",
            result.Notice);
        var store = Keep(result.Store!);
        // WriteRealSave stores k0, so its absence shows that the new store took nothing over from
        // the damaged one.
        Assert.False(store.HasKey("k0"));
        Assert.Equal(original, ReadSaveFiles(Path.Combine(dir, MovedName)));
        var movedFiles = Directory.GetFiles(dir, "save.db.damaged-*").Select(Path.GetFileName).Order();
        // Companion suffixes follow the whole moved name, as in MovedName + "-wal". Comparing the
        // full lists also catches a companion left behind or an extra file created.
        Assert.Equal(original.Keys.Select(suffix => MovedName + suffix).Order(), movedFiles);

        store.SetInt("after", 1);
        store.Dispose();
        // OpenClean fails on any notice, so this also proves that the replacement is not itself
        // taken for damaged on the next start.
        var again = OpenClean();
        Assert.Equal(1, again.GetInt("after"));
    }

    [Fact]
    public void Two_damaged_saves_in_the_same_second_each_keep_their_own_moved_copy()
    {
        File.WriteAllBytes(Path.Combine(Directory.CreateDirectory(dir).FullName, SaveStore.FileName), "first"u8.ToArray());
        // The first open moves "first" aside and starts a new database. Closing it frees the
        // folder so that the next line can overwrite save.db with different bytes.
        Keep(SaveStore.Open(dir, Now).Store!).Dispose();
        File.WriteAllBytes(DbPath, "second"u8.ToArray());

        var result = SaveStore.Open(dir, Now);

        Keep(result.Store!);
        // The space after "-2" pins the end of the file name, so a longer number such as "-20"
        // would not match.
        Assert.Contains(MovedName + "-2 ", result.Notice);
        Assert.Equal("first", File.ReadAllText(Path.Combine(dir, MovedName)));
        Assert.Equal("second", File.ReadAllText(Path.Combine(dir, MovedName + "-2")));
    }

    [Fact]
    public void A_second_open_of_the_same_folder_in_this_process_is_refused_without_disturbing_the_first()
    {
        var first = OpenClean();
        first.SetInt("a", 1);

        var second = SaveStore.Open(dir);

        Assert.Null(second.Store);
        Assert.Null(second.Notice);
        Assert.Equal(SaveStore.AlreadyRunningError, second.Error);
        // The refused open must leave the first store able to write, and the value is looked for
        // again after a reopen.
        first.SetInt("b", 2);
        Assert.Equal(1, first.GetInt("a"));
        first.Dispose();

        var third = OpenClean();
        Assert.Equal(2, third.GetInt("b"));
    }

    [Fact]
    public void A_second_copy_is_told_once_by_its_caller_and_nothing_is_logged_beside_it()
    {
        // Opened before the listener is attached, so lines logged by this successful open are not
        // counted.
        OpenClean();
        var lines = new List<string>();
        void Listen(string line) => lines.Add(line);
        Log.LineWritten += Listen;
        try
        {
            Assert.Equal(SaveStore.AlreadyRunningError, SaveStore.Open(dir).Error);
        }
        finally
        {
            // The event would otherwise keep calling a listener from a finished test.
            Log.LineWritten -= Listen;
        }

        Assert.Empty(lines);
    }

    [Theory]
    [InlineData("")]
    [InlineData("-wal")]
    public void A_folder_in_place_of_the_save_file_is_refused_and_left_alone_with_the_stored_values(string suffix)
    {
        var store = OpenClean();
        store.SetInt("coins", 42);
        store.Dispose();
        if (suffix == "")
        {
            // With the empty suffix the folder needs the name save.db itself, so the real save is
            // parked under another name. With "-wal" the save stays put and the folder stands
            // beside it.
            File.Move(DbPath, DbPath + ".kept");
        }

        string folder = DbPath + suffix;
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "inside"), "mine");

        var result = SaveStore.Open(dir, Now);

        Assert.Null(result.Store);
        Assert.Null(result.Notice);
        Assert.Equal(SaveStore.FolderInTheWayError(folder), result.Error);
        Assert.Equal("mine", File.ReadAllText(Path.Combine(folder, "inside")));
        // A folder in the way must not be treated as a damaged save, so nothing may have been
        // moved aside.
        Assert.Empty(Directory.GetFileSystemEntries(dir, "save.db.damaged-*"));

        Directory.Delete(folder, recursive: true);
        if (suffix == "")
        {
            File.Move(DbPath + ".kept", DbPath);
        }

        // Once the obstacle is gone the old value must read back, which shows that the refused
        // open neither replaced nor altered the save.
        Assert.Equal(42, OpenClean().GetInt("coins"));
    }

    // Root may write to any file whatever its mode, so the child runs as an unprivileged user.
    [Theory]
    [InlineData("save.db")]
    [InlineData("save.db-wal")]
    [InlineData("save.db-shm")]
    public async Task A_save_file_that_may_not_be_written_is_refused_plainly_and_keeps_what_it_held(string readOnly)
    {
        if (!OperatingSystem.IsLinux())
        {
            output.WriteLine("skipped: file modes are checked on Linux only");
            return;
        }

        var store = OpenClean();
        store.SetInt("coins", 42);
        store.SetString("name", "Rider 1");

        // A store that is open keeps its journal and index files, as a copy that was killed leaves them.
        using (var holder = Child.Start("hold", dir))
        {
            store.Dispose();
            Assert.Equal("open", await holder.ReadLineAsync());
            // Killing rather than closing is what leaves the -wal and -shm files behind for two of
            // the three cases; a clean close removes the journal.
            holder.Kill();
        }

        // Everything, including the folder itself, is opened to other users first, so that the one
        // file made read-only below is the only thing that can stop an unprivileged child.
        foreach (var path in Directory.GetFileSystemEntries(dir).Append(dir))
        {
            File.SetUnixFileMode(path, File.GetUnixFileMode(path) | UnixFileMode.OtherWrite | UnixFileMode.OtherRead);
        }

        string target = Path.Combine(dir, readOnly);
        Assert.True(File.Exists(target), $"{readOnly} is not there to make read-only");
        // Write permission is removed for the owner too, because the child runs as this same user
        // when the tests are not run by root.
        File.SetUnixFileMode(target, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        using var child = Child.StartAsUnprivileged("hold", dir);
        if (child is null)
        {
            output.WriteLine("skipped: running as root, and /usr/bin/setpriv is not there to run the child as nobody");
            return;
        }

        Assert.Equal("error " + SaveStore.ReadOnlyError(DbPath), await child.ReadLineAsync());
        Assert.Equal(2, await child.WaitForExitAsync());

        // Gives the owner write access again, without which OpenClean would be refused in the same
        // way as the child.
        File.SetUnixFileMode(target, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        var again = OpenClean();
        Assert.Equal(42, again.GetInt("coins"));
        Assert.Equal("Rider 1", again.GetString("name"));
        // Written by the killed holder, so it also shows that the refused open did not discard
        // work left by a process that never closed its store.
        Assert.Equal(1, again.GetInt("held-by-child"));
    }

    [Fact]
    public async Task A_child_process_cannot_open_the_folder_this_process_holds()
    {
        // The result is unused here, but the store stays registered and open, and so holds the
        // folder until the test ends.
        OpenClean();

        using var child = Child.Start("hold", dir);

        Assert.Equal("error " + SaveStore.AlreadyRunningError, await child.ReadLineAsync());
        Assert.Equal(2, await child.WaitForExitAsync());
    }

    [Fact]
    public async Task A_folder_held_by_a_child_is_refused_and_is_free_again_once_the_child_is_killed()
    {
        using var child = Child.Start("hold", dir);
        // Waiting for this line makes sure that the child already holds the folder; opening sooner
        // would be a race.
        Assert.Equal("open", await child.ReadLineAsync());

        Assert.Equal(SaveStore.AlreadyRunningError, SaveStore.Open(dir).Error);

        child.Kill();
        var store = OpenClean();
        Assert.Equal(1, store.GetInt("held-by-child"));
    }

    [Fact]
    public async Task Every_write_a_child_reported_before_it_was_killed_mid_burst_is_in_the_store()
    {
        using var child = Child.Start("burst", dir, "100000");
        Assert.Equal("open", await child.ReadLineAsync());
        var committed = new List<int>();
        // Each number read is a write the child has reported as finished, so 300 of them set a
        // firm minimum to check after the kill.
        while (committed.Count < 300)
        {
            string? line = await child.ReadLineAsync();
            Assert.NotNull(line);
            committed.Add(int.Parse(line, CultureInfo.InvariantCulture));
        }

        child.Kill();

        // Lines still in the pipe were printed after their writes returned, so they count as well;
        // a line cut short by the kill does not parse or names an earlier index.
        for (string? line; (line = await child.ReadLineAsync()) is not null;)
        {
            // "done" would mean the burst had ended before the kill, and the test would no longer
            // show anything about an interrupted one.
            Assert.NotEqual("done", line);
            if (int.TryParse(line, CultureInfo.InvariantCulture, out int index))
            {
                committed.Add(index);
            }
        }

        var store = OpenClean();
        // Key k17 must hold 17. The default of -1 keeps a lost key from passing, as index 0 would
        // with a default of 0.
        Assert.All(committed, i => Assert.Equal(i, store.GetInt("k" + i.ToString(CultureInfo.InvariantCulture), -1)));
        // "last" may be ahead of the highest reported index, since a write can be stored just
        // before the kill without its line being printed, but it may not be behind it.
        Assert.InRange(int.Parse(store.GetString("last"), CultureInfo.InvariantCulture), committed.Max(), int.MaxValue);
    }

    private ISaveStore NewStore(string kind) => kind == "memory" ? Keep(new MemorySaveStore()) : OpenClean();

    /// <summary>
    /// Requires that no other store holds the folder. As it accepts neither error nor notice, each
    /// reopen through it doubles as a check that the files left on disk are sound.
    /// </summary>
    private SaveStore OpenClean()
    {
        var result = SaveStore.Open(dir);
        Assert.Null(result.Error);
        Assert.Null(result.Notice);
        return Keep(result.Store!);
    }

    private T Keep<T>(T store)
        where T : IDisposable
    {
        opened.Add(store);
        return store;
    }

    private static void Write(ISaveStore store, string key, object value)
    {
        if (value is int number)
        {
            store.SetInt(key, number);
        }
        else
        {
            store.SetString(key, (string)value);
        }
    }

    private static void AssertHolds(ISaveStore store, string key, object value)
    {
        Assert.True(store.HasKey(key));
        if (value is int number)
        {
            // Flipping the lowest bit gives a default that differs from any number, such as 1 for
            // 0 or -2 for -1, so a missing value cannot pass as a stored one.
            Assert.Equal(number, store.GetInt(key, number ^ 1));
        }
        else
        {
            Assert.Equal((string)value, store.GetString(key, "default"));
        }
    }

    private void MakeDamagedSave(string damage)
    {
        Directory.CreateDirectory(dir);
        var garbage = new byte[8192];
        // The fixed seed produces the same garbage on each run, so a failure can be repeated.
        new Random(7).NextBytes(garbage);
        switch (damage)
        {
            case "garbage bytes":
                File.WriteAllBytes(DbPath, garbage);
                break;
            case "garbage with journal files beside it":
                File.WriteAllBytes(DbPath, garbage);
                File.WriteAllBytes(DbPath + "-wal", garbage[..4000]);
                File.WriteAllBytes(DbPath + "-shm", garbage[4000..]);
                break;
            case "a database cut in half":
                WriteRealSave();
                int pageSize = PageSize();
                using (var file = new FileStream(DbPath, FileMode.Open))
                {
                    // Integer division rounds the half down to whole pages. With 4096-byte pages
                    // and 31 pages, 126976 / 2 = 63488, which becomes 15 pages or 61440 bytes, so
                    // the cut never falls inside a page.
                    file.SetLength(file.Length / 2 / pageSize * pageSize);
                }

                break;
            case "a database cut inside its first page":
                WriteRealSave();
                using (var file = new FileStream(DbPath, FileMode.Open))
                {
                    // Keeps the 100-byte SQLite header but, with pages of 1024 bytes or more, not
                    // the whole first page.
                    file.SetLength(1000);
                }

                break;
            case "a database with a scribbled page":
                WriteRealSave();
                using (var file = new FileStream(DbPath, FileMode.Open))
                {
                    // Skips two pages and overwrites the third, bytes 8192 to 12287 with 4096-byte
                    // pages. The header and file length stay as they were, so neither reveals the
                    // damage.
                    file.Position = 2L * PageSize();
                    file.Write(Enumerable.Repeat((byte)0x5A, PageSize()).ToArray());
                }

                break;
            case "an empty file beside a journal":
                // SQLite accepts a zero-length file as a new, empty database, so only the journal
                // beside it shows that something is wrong.
                File.WriteAllBytes(DbPath, []);
                File.WriteAllBytes(DbPath + "-wal", garbage);
                break;
            case "some other database":
                // A perfectly readable database that lacks the kv table: it is the content, not
                // corruption, that makes it unusable as a save.
                Raw("CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('a', 1)");
                break;
            case "a save from a newer layout":
                OpenClean().Dispose();
                // The file is otherwise exactly what the store wrote; only the version number kept
                // in the database header changes.
                Raw("PRAGMA user_version = 2");
                break;
            default:
                // Stops a mistyped case name from running the test against an undamaged folder.
                throw new ArgumentException(damage);
        }
    }

    // A few dozen pages of real data, checkpointed into the main file by closing the store.
    private void WriteRealSave()
    {
        using var store = OpenClean();
        for (int i = 0; i < 400; i++)
        {
            // 400 values of 300 characters make about 120,000 bytes, enough for the cut and the
            // scribble to land in real data.
            store.SetString("k" + i.ToString(CultureInfo.InvariantCulture), new string((char)('a' + (i % 26)), 300));
        }

        // Closed explicitly, ahead of the using, because the check below only makes sense once the
        // journal has been folded into the main file. A leftover journal could hide damage done to
        // that file.
        store.Dispose();
        Assert.False(File.Exists(DbPath + "-wal"));
    }

    private int PageSize()
    {
        var header = new byte[18];
        using (var file = File.OpenRead(DbPath))
        {
            file.ReadExactly(header);
        }

        // SQLite stores the page size at offset 16 with the high byte first: bytes 0x10 and 0x00
        // give 16 * 256 + 0 = 4096.
        return (header[16] << 8) | header[17];
    }

    private void Raw(string sql)
    {
        // Without pooling, disposing the connection really closes the file; a pooled one could
        // keep it open while the store tries to move it. The file is created if missing, but its
        // folder must exist.
        using var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    // The main file and its companions, keyed by suffix ("" for the main file).
    private static Dictionary<string, byte[]> ReadSaveFiles(string path)
    {
        var files = new Dictionary<string, byte[]>();
        // Keying by suffix instead of by path lets a snapshot of save.db be compared directly with
        // one of the moved copy. Absent files get no entry, so a companion that vanishes shows up
        // as a difference.
        foreach (var suffix in new[] { "", "-wal", "-shm", "-journal" })
        {
            if (File.Exists(path + suffix))
            {
                files[suffix] = File.ReadAllBytes(path + suffix);
            }
        }

        return files;
    }

    /// <summary>The SaveStoreWriter program run as a separate process.</summary>
    private sealed class Child : IDisposable
    {
        /// <summary>
        /// Limits each asynchronous wait on the child, so a hung child fails the test instead of
        /// blocking the run.
        /// </summary>
        private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
        private readonly Process process;
        /// <summary>
        /// Filled from a background callback while the test runs, so it is read and written only
        /// under a lock on itself.
        /// </summary>
        private readonly StringBuilder errors = new();

        private Child(Process process)
        {
            this.process = process;
        }

        public static Child Start(params string[] args) => Start(prefix: [], args);

        /// <summary>
        /// As another user when this process is root (for whom file modes do not count), else as this one;
        /// null when root cannot switch.
        /// </summary>
        public static Child? StartAsUnprivileged(params string[] args)
        {
            if (Environment.UserName != "root")
            {
                return Start(args);
            }

            const string setpriv = "/usr/bin/setpriv";
            // setpriv switches user and then runs the rest of its arguments, which is why the
            // dotnet host comes last in the prefix. A null result tells the caller to skip the
            // test.
            return File.Exists(setpriv)
                ? Start([setpriv, "--reuid=nobody", "--regid=nogroup", "--clear-groups", DotnetHost()], args)
                : null;
        }

        private static Child Start(string[] prefix, string[] args)
        {
            // The path comes from metadata in the test assembly; Single throws if that entry is
            // missing or appears twice.
            string writer = typeof(SaveStoreTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
                .Single(a => a.Key == "SaveStoreWriterPath").Value!;
            Assert.True(File.Exists(writer), $"the child program is not built at {writer}");

            var info = new ProcessStartInfo(prefix.Length > 0 ? prefix[0] : DotnetHost())
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // The first prefix element is already the program to run, so only the rest become
            // arguments. The full command is either "dotnet writer hold dir" or setpriv with its
            // options followed by the same words.
            foreach (var arg in prefix.Skip(1))
            {
                info.ArgumentList.Add(arg);
            }

            info.ArgumentList.Add(writer);
            foreach (var arg in args)
            {
                info.ArgumentList.Add(arg);
            }

            var child = new Child(Process.Start(info)!);
            child.process.ErrorDataReceived += (_, e) =>
            {
                lock (child.errors)
                {
                    child.errors.AppendLine(e.Data);
                }
            };
            // Starts only after the handler is attached, so no line is missed. Reading errors
            // continuously also keeps the child from stalling on a full pipe.
            child.process.BeginErrorReadLine();
            return child;
        }

        /// <summary>
        /// Returns null once the output has ended. Lines printed before a kill can still be read
        /// afterwards, which the burst test depends on.
        /// </summary>
        public async Task<string?> ReadLineAsync()
        {
            try
            {
                return await process.StandardOutput.ReadLineAsync().WaitAsync(Patience);
            }
            catch (TimeoutException)
            {
                lock (errors)
                {
                    throw new TimeoutException($"the child printed nothing for {Patience}; its errors: {errors}");
                }
            }
        }

        public async Task<int> WaitForExitAsync()
        {
            await process.WaitForExitAsync().WaitAsync(Patience);
            return process.ExitCode;
        }

        /// <summary>SIGKILL on Unix: the child gets no chance to close anything.</summary>
        public void Kill()
        {
            process.Kill();
            // Kill only requests the end of the process. Waiting makes sure its hold on the folder
            // is gone before the test reopens it.
            process.WaitForExit();
        }

        public void Dispose()
        {
            // A child still running when its test ends, even through a failed assertion, is killed
            // here, before the test folder is deleted.
            if (!process.HasExited)
            {
                Kill();
            }

            process.Dispose();
        }

        /// <summary>
        /// Prefers the host named by the environment, then this process if it is dotnet itself, and
        /// otherwise leaves "dotnet" to the search path. A test runner with its own executable name
        /// takes the last route.
        /// </summary>
        private static string DotnetHost()
        {
            string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (!string.IsNullOrEmpty(host) && File.Exists(host))
            {
                return host;
            }

            string? self = Environment.ProcessPath;
            return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
        }
    }
}
