/*
 * Puts PreferenceStore through faults of its surroundings and checks that it tells a file it
 * cannot use now from one that is damaged. Most tests write a good save, spoil the folder, the
 * connection or the rows, and open the store again, expecting either the old values or a named
 * SaveProblem. Changes that cannot be written stay readable in memory and are counted in
 * UnsavedCount until a later write succeeds. Several tests turn on SQLite's write-ahead log, the
 * -wal file beside prefs.db, which holds recent changes until a checkpoint folds them into the
 * main file.
 */
using GarageIdle.Engine;
using GarageIdle.Game.Core;
using GarageIdle.Game.Screens;
using GarageIdle.Testing;
using Microsoft.Data.Sqlite;

namespace GarageIdle.Game.Tests.Core;

/// <summary>The save store under faults of the disk, the folder and the file: the committed save is kept or the refusal says why.</summary>
public class SaveFaultTests
{
    private static string Db(TestWorld w) => Path.Combine(w.DataDir, PreferenceStore.FileName);

    /// <summary>A save with progress in it, checkpointed and closed as a normal quit leaves it.</summary>
    private static byte[] GoodSave(string path)
    {
        // Disposing the store at the end of this block closes the file, so a fault can then be
        // injected into it. Other tests rely on the values 1234.5 and 7 written here.
        using (var s = PreferenceStore.Open(path))
        {
            s.SetFloat("Coin0", 1234.5f);
            s.SetInt("Level", 7);
        }
        return File.ReadAllBytes(path);
    }

    /// <summary>
    /// Serves the cases whose fault lies in the file system and needs no change to the connection.
    /// </summary>
    private static void NoConnectHook(SqliteConnection c) { }

    // A full disk: SQLite's own page limit makes the file refuse to grow, with the same "database or disk is full".
    private static void FullDisk(SqliteConnection c)
    {
        using var cmd = c.CreateCommand();
        // SQLite does not set this limit below the present size of the file, so the existing save
        // stays whole and readable and only growth is refused. The limit belongs to the
        // connection, so reopening without the hook removes it.
        cmd.CommandText = "PRAGMA max_page_count = 3;";
        cmd.ExecuteNonQuery();
    }

    // A file that cannot be written: SQLite refuses every change with "attempt to write a readonly database", as for
    // a read-only file or folder (which root, who may run these tests, could still write).
    private static void ReadOnly(SqliteConnection c)
    {
        using var cmd = c.CreateCommand();
        // This too holds for the one connection only, so the file can be written normally once the
        // store is closed.
        cmd.CommandText = "PRAGMA query_only = 1;";
        cmd.ExecuteNonQuery();
    }

    // A save from before store ids were kept: opening it must write one, so a refused write shows at open.
    private static void WithoutStoreId(string db)
    {
        using var c = new SqliteConnection($"Data Source={db};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = $"PRAGMA user_version = 0; DELETE FROM prefs WHERE key = '{PreferenceStore.StoreIdKey}';";
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Each row gives a name, the damage done to the closed file, the hook run on the new
    /// connection, the expected problem, and whether the old progress can still be read. Only the
    /// first case deletes the save, so there alone the level falls back to 0.
    /// </summary>
    public static TheoryData<string, Action<string>, Action<SqliteConnection>, SaveProblem, bool> OpenFaults => new()
    {
        { "prefs.db is a folder", db => { File.Delete(db); Directory.CreateDirectory(db); }, NoConnectHook, SaveProblem.Unavailable, false },
        { "prefs.db-wal is a folder", db => Directory.CreateDirectory(db + "-wal"), NoConnectHook, SaveProblem.Unavailable, true },
        { "prefs.db-shm is a folder", db => Directory.CreateDirectory(db + "-shm"), NoConnectHook, SaveProblem.Unavailable, true },
        { "the disk is full", _ => { }, FullDisk, SaveProblem.DiskFull, true },
        { "the file cannot be written", _ => { }, ReadOnly, SaveProblem.ReadOnly, true },
        { "the file cannot be written from the start", WithoutStoreId, ReadOnly, SaveProblem.ReadOnly, true },
    };

    [Theory]
    [MemberData(nameof(OpenFaults))]
    public void A_fault_that_is_not_damage_keeps_the_save_and_names_the_problem(string fault, Action<string> inject, Action<SqliteConnection> onConnect,
        SaveProblem expected, bool progressShown)
    {
        using var world = new TestWorld();
        string db = Db(world);
        // The save must be written and closed before the fault is injected, since some faults
        // replace the file or block its companions.
        GoodSave(db);
        inject(db);
        using (var log = new LogCapture(LogLevel.Warning))
        using (var s = PreferenceStore.Open(db, onConnect))
        {
            // Enough new keys that the file has to grow.
            for (int i = 0; i < 100; i++) s.SetString("note" + i, new string('x', 200));
            Assert.True(expected == s.Problem, $"{fault}: {s.Problem} ({s.ProblemDetail})");
            Assert.NotNull(s.PlayerMessage);
            Assert.Null(s.MovedAsidePath);
            // The count has a range because some keys may fit into the file before it has to grow.
            // At least one must be left unsaved in every case.
            Assert.InRange(s.UnsavedCount, 1, 100);
            // The last key is the one least likely to have reached the file, yet it must be
            // readable, so the session goes on from memory.
            Assert.Equal(new string('x', 200), s.GetString("note99"));
            Assert.Equal(progressShown ? 7 : 0, s.GetInt("Level"));
            Assert.True(log.Any(PreferenceStore.FileName), fault);
        }
        // None of these faults means damage, so the save must not have been renamed as corrupt.
        Assert.Empty(Directory.GetFiles(world.DataDir, "*.corrupt-*"));
        // File.Exists is false for a folder, so the case that replaced prefs.db by one ends here.
        // For the others the old values must still be in the file when it is opened without the
        // fault.
        if (File.Exists(db))
        {
            using var again = PreferenceStore.Open(db);
            Assert.Equal(7, again.GetInt("Level"));
            Assert.Equal(1234.5f, again.GetFloat("Coin0"));
        }
        // Whatever the store logged as an error is about the file, as checked above.
        Assert.All(LoggedErrors.Take(), l => Assert.Contains(PreferenceStore.FileName, l));
    }

    [Fact]
    public void A_file_of_someone_elses_format_is_damage_and_only_that_is_moved_aside()
    {
        using var world = new TestWorld();
        string db = Db(world);
        // Plain text lacks the SQLite header, so the file is recognised as no database at all,
        // which counts as damage.
        File.WriteAllText(db, "not a database at all");
        using var s = PreferenceStore.Open(db);
        Assert.NotNull(s.MovedAsidePath);
        Assert.Contains(LoggedErrors.Take(), l => l.Contains(s.MovedAsidePath!));
        // Once the bad file is out of the way, the store works on a new one and reports no
        // problem.
        Assert.Equal(SaveProblem.None, s.Problem);
    }

    [Theory]
    [InlineData(raw_codes.Full, false)]
    [InlineData(raw_codes.IoErr, false)]
    [InlineData(raw_codes.Perm, false)]
    [InlineData(raw_codes.ReadOnly, false)]
    [InlineData(raw_codes.CantOpen, false)]
    [InlineData(raw_codes.Busy, false)]
    [InlineData(raw_codes.IoErrShortRead, false)]
    [InlineData(raw_codes.Corrupt, true)]
    [InlineData(raw_codes.NotADb, true)]
    public void Only_sqlite_calling_the_file_corrupt_counts_as_damage(int code, bool damage)
    {
        // The verdict rests on the code alone, since the message is the same in each case. Calling
        // a full disk or a lock damage would move a good save aside.
        Assert.Equal(damage, PreferenceStore.IsCorrupt(new SqliteException("fault", code)));
    }

    // SQLite's result codes, spelled out so the table reads on its own.
    public static class raw_codes
    {
        public const int Perm = 3, Busy = 5, ReadOnly = 8, IoErr = 10, Corrupt = 11, Full = 13, CantOpen = 14, NotADb = 26;
        /// <summary>
        /// An extended code carries the primary code in its low byte: 10 | (2 &lt;&lt; 8) is 522,
        /// and 522 &amp; 255 is 10 again, an I/O error and not damage.
        /// </summary>
        public const int IoErrShortRead = 10 | (2 << 8);
    }

    [Fact]
    public void Bad_rows_are_skipped_one_by_one_and_the_rest_of_the_save_loads()
    {
        using var world = new TestWorld();
        string db = Db(world);
        GoodSave(db);
        // The rows go in through plain SQL because the store's own setters could not produce them.
        using (var c = new SqliteConnection($"Data Source={db};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = """
                INSERT INTO prefs (key, kind, value) VALUES
                  ('nullInt', 0, NULL), ('nullFloat', 1, NULL), ('unknownKind', 7, 1), ('textInInt', 0, 'abc'),
                  ('hugeFloat', 1, 1e300), ('blobText', 2, x'00ff'), ('textKind', 'x', 1), ('hugeInt', 0, 99999999999);
                """;
            cmd.ExecuteNonQuery();
        }
        using var log = new LogCapture(LogLevel.Warning);
        using var s = PreferenceStore.Open(db);
        Assert.Null(s.MovedAsidePath);
        Assert.Equal(1234.5f, s.GetFloat("Coin0"));
        Assert.Equal(7, s.GetInt("Level"));
        // Each of these must be missing and also named in the log. 1e300 fits a double but not a
        // float and is skipped, unlike the integer below, which is clamped.
        foreach (var key in new[] { "nullInt", "nullFloat", "unknownKind", "textInInt", "hugeFloat", "blobText", "textKind" })
        {
            Assert.False(s.HasKey(key), key);
            Assert.True(log.Any($"'{key}'"), key);
        }
        // 99999999999 is above int.MaxValue (2147483647), so it loads as that limit.
        Assert.Equal(int.MaxValue, s.GetInt("hugeInt"));
        // Its clamp written back is a change: the file then holds a value the game can read as it is.
        s.SetInt("hugeInt", int.MaxValue);
        using var file = new SqliteConnection($"Data Source={db};Mode=ReadOnly;Pooling=False");
        file.Open();
        using var read = file.CreateCommand();
        read.CommandText = "SELECT value FROM prefs WHERE key = 'hugeInt';";
        // SQLite returns integers as long, so the expected value is cast to match.
        Assert.Equal((long)int.MaxValue, read.ExecuteScalar());
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_float_that_is_not_finite_never_reaches_the_save(float value)
    {
        using var world = new TestWorld();
        string db = Db(world);
        using (var log = new LogCapture(LogLevel.Warning))
        using (var s = PreferenceStore.Open(db))
        {
            s.SetFloat("Coin0", 50f);
            s.SetFloat("Coin0", value);
            // The bad value is set twice on purpose: the log may carry only one line for the key,
            // so a fault repeated each frame does not flood it.
            s.SetFloat("Coin0", value);
            Assert.Equal(50f, s.GetFloat("Coin0"));
            Assert.Single(log.Lines, l => l.Contains("'Coin0'", StringComparison.Ordinal));
        }
        // A second store reads the file itself, which shows that 50 was kept on disk and not just
        // in memory.
        using var again = PreferenceStore.Open(db);
        Assert.Equal(50f, again.GetFloat("Coin0"));
    }

    [Fact]
    public void Quitting_and_changing_scenes_fold_all_progress_into_prefs_db_alone()
    {
        using var world = new TestWorld();
        world.Runtime.Scenes.Register("Empty", _ => { });
        string db = Db(world);
        string copy = Path.Combine(world.DataDir, "copy");
        Directory.CreateDirectory(copy);
        // The -wal file is left behind on purpose. A change that is still only in the log is
        // missing from the copy and reads as 0.
        void CopyMainFileOnly() => File.Copy(db, Path.Combine(copy, PreferenceStore.FileName), overwrite: true);
        int Reread(string key)
        {
            using var s = PreferenceStore.Open(Path.Combine(copy, PreferenceStore.FileName));
            return s.GetInt(key);
        }

        Prefs.SetInt("beforeScene", 11);
        // Loading a scene has to fold the log into the main file, so the copy taken right after it
        // must contain the 11.
        world.Host.LoadScene("Empty");
        CopyMainFileOnly();
        Assert.Equal(11, Reread("beforeScene"));

        Prefs.SetInt("beforeQuit", 22);
        world.Host.Quit();
        // Quitting empties the log but leaves its file in place; Length would throw if the file
        // were gone.
        Assert.Equal(0, new FileInfo(db + "-wal").Length);
        CopyMainFileOnly();
        Assert.Equal(22, Reread("beforeQuit"));
    }

    [Fact]
    public void A_lock_held_by_another_program_queues_writes_and_the_loop_saves_them_when_it_lets_go()
    {
        using var world = new TestWorld();
        string db = Db(world);
        Prefs.SetInt("Level", 1);
        var store = PreferenceStore.Current;
        using var other = new SqliteConnection($"Data Source={db};Pooling=False");
        other.Open();
        // BEGIN IMMEDIATE takes the write lock at once, without writing anything, so the store's
        // next write meets a busy database.
        using (var begin = other.CreateCommand()) { begin.CommandText = "BEGIN IMMEDIATE;"; begin.ExecuteNonQuery(); }

        using (new LogCapture(LogLevel.Warning))
        {
            Prefs.SetInt("Level", 2);
            Prefs.SetInt("Level", 3);
            Assert.Equal(SaveProblem.Locked, store.Problem);
            // Two writes to one key count as one unsaved change, because only the latest value
            // matters.
            Assert.Equal(1, store.UnsavedCount);
            world.Host.RunSeconds(1.5);
            Assert.Equal(1, store.UnsavedCount); // still held: nothing reported as saved
        }

        using (var commit = other.CreateCommand()) { commit.CommandText = "COMMIT;"; commit.ExecuteNonQuery(); }
        // The retry belongs to the running loop, so time has to pass after the lock is released
        // before the queue is written.
        world.Host.RunSeconds(1.5);
        Assert.Equal(0, store.UnsavedCount);
        Assert.Equal(SaveProblem.None, store.Problem);
        other.Close();
        store.Dispose();
        using var again = PreferenceStore.Open(db);
        // The file must hold 3, the last value queued; the 2 that came before it is not needed.
        Assert.Equal(3, again.GetInt("Level"));
    }

    [Fact]
    public void The_player_is_told_in_the_window_once_when_saving_stops()
    {
        using var world = new TestWorld();
        world.Runtime.Scenes.Register("Empty", _ => { });
        world.Host.LoadScene("Empty");
        var notice = SaveNotice.Ensure();
        world.Host.Frames(2);
        Assert.Null(notice.Showing);
        // Declared after the world, this connection is disposed before it, which ends the open
        // transaction and frees the lock before the world shuts down.
        using var other = new SqliteConnection($"Data Source={Db(world)};Pooling=False");
        other.Open();
        using (var begin = other.CreateCommand()) { begin.CommandText = "BEGIN IMMEDIATE;"; begin.ExecuteNonQuery(); }
        using (new LogCapture(LogLevel.Warning))
        {
            // The write that fails is what raises the notice; the lock alone is not noticed until
            // something has to be saved.
            Prefs.SetInt("Level", 3);
            world.Host.Frames(2);
            Assert.Equal(PreferenceStore.Current.PlayerMessage, notice.Showing);
            Assert.Contains("Another program", notice.Showing);
            // One second more than the display time makes sure that the notice has gone by itself,
            // although the fault still lasts.
            world.Host.RunSeconds(SaveNotice.ShowSeconds + 1);
            Assert.Null(notice.Showing);
            Prefs.SetInt("Level", 4);
            world.Host.Frames(2);
            Assert.Null(notice.Showing); // the same fault is not told again
        }
    }

    /// <summary>Makes a store whose main file holds <paramref name="value"/> under "Level" and whose write-ahead log raises it by
    /// one, and copies the pair away while it is open, as a killed game leaves it.</summary>
    private static (string db, string wal) OpenPair(string dir, string name, int value)
    {
        string path = Path.Combine(dir, name);
        Directory.CreateDirectory(dir);
        using var s = PreferenceStore.Open(path);
        s.SetInt("Level", value);
        s.SetString("who", name);
        // The checkpoint moves the first value into the main file, so the raise after it exists
        // only in the log. With 5 given, the main file alone reads 5, and with its log 6.
        s.Checkpoint();
        s.SetInt("Level", value + 1);
        string db = path + ".copy", wal = path + ".copy-wal";
        // Both copies are made while the store is open, since closing it would fold the log into
        // the main file. SQLite looks for a log under the database's name plus -wal, and the
        // copies keep that pattern.
        File.Copy(path, db);
        File.Copy(path + "-wal", wal);
        return (db, wal);
    }

    /// <summary>
    /// The flag says whether the log is foreign and so must be set aside.
    /// </summary>
    public static TheoryData<string, bool> Journals => new()
    {
        { "own", false },
        { "another save", true },
        { "another program", true },
    };

    [Theory]
    [MemberData(nameof(Journals))]
    public void A_write_ahead_log_from_another_database_is_set_aside_before_opening(string whose, bool foreign)
    {
        using var world = new TestWorld();
        string db = Db(world);
        // Only the main file goes to the path to be opened; which log is put beside it depends on
        // the case.
        var (mine, myWal) = OpenPair(Path.Combine(world.DataDir, "a"), "mine.db", 5);
        File.Copy(mine, db);
        string wal = whose switch
        {
            "own" => myWal,
            "another save" => OpenPair(Path.Combine(world.DataDir, "b"), "theirs.db", 99).wal,
            _ => OtherProgramsWal(Path.Combine(world.DataDir, "c")),
        };
        // The log has to be in place before the store opens, because SQLite replays a log it
        // accepts on opening.
        File.Copy(wal, db + "-wal");

        using var log = new LogCapture(LogLevel.Warning);
        using var s = PreferenceStore.Open(db);
        Assert.Null(s.MovedAsidePath);
        Assert.Equal(foreign, s.SetAsideJournalPath != null);
        // With its own log the level is 6; with a foreign one set aside it stays at the 5 of the
        // main file.
        Assert.Equal(foreign ? 5 : 6, s.GetInt("Level"));
        Assert.Equal("mine.db", s.GetString("who"));
        if (foreign)
        {
            Assert.True(File.Exists(s.SetAsideJournalPath + "-wal"));
            Assert.True(log.Any("does not belong"));
        }
    }

    [Fact]
    public void A_journal_from_another_save_of_the_same_shape_is_caught_whichever_page_it_changes()
    {
        using var world = new TestWorld();
        // Two saves with the same keys (so the same pages), the other's journal changing only a key far from the id.
        string MakeSave(string name, int value)
        {
            // The folder does not exist yet, so opening the store also has to create it.
            string path = Path.Combine(world.DataDir, name, PreferenceStore.FileName);
            using var s = PreferenceStore.Open(path);
            // The four-digit padding makes the keys sort in the order written, so key0599 is the
            // last of them.
            for (int i = 0; i < 600; i++) s.SetInt("key" + i.ToString("D4"), value);
            return path;
        }
        string mine = MakeSave("mine", 1), theirs = MakeSave("theirs", 2);
        string theirWal;
        using (var s = PreferenceStore.Open(theirs))
        {
            // This change lives only in the log, which is copied before the store closes and folds
            // it in.
            s.SetInt("key0599", 3);
            theirWal = theirs + ".copy-wal";
            File.Copy(theirs + "-wal", theirWal);
        }
        File.Copy(theirWal, mine + "-wal");

        using var log = new LogCapture(LogLevel.Warning);
        using var opened = PreferenceStore.Open(mine);
        Assert.NotNull(opened.SetAsideJournalPath);
        // Applied to this save, the foreign log would turn the value into 3, or mix in pages where
        // it is 2. It must still be 1.
        Assert.Equal(1, opened.GetInt("key0599"));
    }

    private static string OtherProgramsWal(string dir)
    {
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, "other.db");
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        // Automatic checkpoints are turned off so that the table and its row stay in the log,
        // giving a valid log that belongs to a database of another layout.
        cmd.CommandText = "PRAGMA journal_mode=WAL; PRAGMA wal_autocheckpoint=0; CREATE TABLE notes (t TEXT); INSERT INTO notes VALUES ('hello');";
        cmd.ExecuteNonQuery();
        // The copy comes before the connection closes, because the last connection to close
        // normally folds the log in and deletes it.
        File.Copy(path + "-wal", path + ".copy-wal");
        return path + ".copy-wal";
    }
}
