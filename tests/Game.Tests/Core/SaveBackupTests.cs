/*
 * Checks how SaveBackups copies, lists, thins out, exports, imports and restores the save, and how
 * loading repairs impossible values. A test usually opens a PreferenceStore in the world's data
 * folder, hands SaveBackups that folder and a function returning the store, then compares the live
 * store with the rows SaveCheck reads from a file. Export, Import and Restore return null on
 * success and otherwise the reason for the refusal, so Assert.Null on them means that they worked.
 * Take is the reverse: it returns the path of the new file, or null when it failed.
 */
using GarageIdle.Engine;
using GarageIdle.Game.Core;
using GarageIdle.Testing;
using Microsoft.Data.Sqlite;

namespace GarageIdle.Game.Tests.Core;

public class SaveBackupTests
{
    /// <summary>
    /// The file must lie directly in the data folder under the store's own file name, because
    /// SaveBackups is given only the folder.
    /// </summary>
    private static string SavePath(TestWorld w) => Path.Combine(w.DataDir, PreferenceStore.FileName);

    /// <summary>
    /// Without pooling, disposing a connection really closes the file. A pooled one could keep it
    /// open while the test copies it or opens it again.
    /// </summary>
    private static string Cs(string file) => new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString();

    /// <summary>Writes a raw SQL value under a key, as an edited or damaged file holds it.</summary>
    private static void WriteRaw(string file, string key, long kind, string sqlValue)
    {
        using var db = new SqliteConnection(Cs(file));
        db.Open();
        using var c = db.CreateCommand();
        // Kind and value are spliced in as SQL text, so NULL and 9e999 keep their SQL meaning; a
        // parameter would carry a .NET value instead. The caller must therefore pass a valid SQL
        // literal. An existing key is overwritten, since the tests damage keys the store has
        // already written.
        c.CommandText = $"INSERT INTO prefs (key, kind, value) VALUES ($k, {kind}, {sqlValue}) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;";
        c.Parameters.AddWithValue("$k", key);
        c.ExecuteNonQuery();
    }

    /// <summary>
    /// The time in a file name has a fixed width with the year first, so ordinal order of the names
    /// is also order of time.
    /// </summary>
    private static string[] BackupNames(SaveBackups b) =>
        Directory.GetFiles(b.Folder, "*.db").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    [Fact]
    public void Backups_keep_the_newest_ten_and_the_newest_of_each_of_the_last_seven_days()
    {
        using var w = new TestWorld();
        // Backup names and the seven-day rule take their time from GameClock, so the clock is
        // replaced before the first backup.
        var clock = new ManualClock(new DateTime(2026, 3, 1, 8, 0, 0));
        GameClock.Source = clock;
        using var store = PreferenceStore.Open(SavePath(w));
        var backups = new SaveBackups(w.DataDir, () => store);
        // Nine days, three backups a day at 08:00, 12:00 and 20:00.
        for (int day = 1; day <= 9; day++)
            foreach (int hour in new[] { 8, 12, 20 })
            {
                clock.Set(new DateTime(2026, 3, day, hour, 0, 0));
                // The day number is written into the save, so a backup can later be matched to the
                // moment it was taken.
                store.SetInt("day", day);
                Assert.NotNull(backups.Take("timer"));
            }
        var kept = BackupNames(backups);
        // The newest ten: day 9, 8 and 7 whole and day 6 at 20:00; then the newest of days 3, 4 and 5. Days 1 and 2 are gone.
        var expected = new List<string>();
        // Of the 27 backups taken, 13 are expected: these four from 20:00, and all nine of days 7
        // to 9.
        foreach (int day in new[] { 3, 4, 5, 6 }) expected.Add($"prefs-202603{day:00}-200000-000-timer.db");
        foreach (int day in new[] { 7, 8, 9 })
            foreach (int hour in new[] { 8, 12, 20 }) expected.Add($"prefs-202603{day:00}-{hour:00}0000-000-timer.db");
        Assert.Equal(expected.Order(StringComparer.Ordinal), kept);
        // Each is the save as it was when taken, listed newest first.
        var list = backups.List();
        Assert.Equal(new DateTime(2026, 3, 9, 20, 0, 0), list[0].Time);
        // The last in the list is the oldest kept, from day 3 at 20:00, and it must hold that
        // day's number. ReadRows gives integers as long, hence 3L.
        Assert.Equal(3L, SaveCheck.ReadRows(list[^1].Path, out _, out _)["day"]);
    }

    [Fact]
    public void A_backup_is_taken_every_ten_minutes_of_play_and_before_an_import()
    {
        using var w = new TestWorld();
        using var store = PreferenceStore.Open(SavePath(w));
        var backups = new SaveBackups(w.DataDir, () => store);
        w.Runtime.AddSystem(backups);
        // The run stops 5 seconds short of the interval and then goes on for 10, so the interval
        // is passed exactly once. The backup folder is made only with the first backup, so its
        // absence proves that none was taken early.
        w.Host.RunSeconds(SaveBackups.IntervalSeconds - 5);
        Assert.False(Directory.Exists(backups.Folder));
        w.Host.RunSeconds(10);
        Assert.Single(BackupNames(backups), n => n.EndsWith("-timer.db", StringComparison.Ordinal));

        string other = Path.Combine(w.DataDir, "other.db");
        // The exported file holds level 4 and the live save 9 when the import starts. Afterwards
        // the live save must read 4 and the import backup 9; had the backup been taken after the
        // import, it would read 4 too.
        store.SetInt("Level", 4);
        Assert.Null(backups.Export(other));
        store.SetInt("Level", 9);
        Assert.Null(backups.Import(other));
        var before = Assert.Single(backups.List(), b => b.Reason == "import");
        Assert.Equal(9, before.Level);
        Assert.Equal(4, store.GetInt("Level"));
    }

    [Fact]
    public void A_backup_that_cannot_be_written_is_logged_and_the_save_goes_on()
    {
        using var w = new TestWorld();
        using var store = PreferenceStore.Open(SavePath(w));
        var backups = new SaveBackups(w.DataDir, () => store);
        // A file already bears the folder's name, so the folder cannot be made and the backup
        // fails, whatever rights the user running the tests has.
        File.WriteAllText(backups.Folder, "a file where the folder should be");
        using var log = new LogCapture();
        Assert.Null(backups.Take("timer"));
        Assert.Contains(log.Lines, l => l.Contains("Backup before timer failed", StringComparison.Ordinal));
        // The store is written after the failure to show that a failed backup does not mark the
        // save itself as faulty.
        store.SetInt("Level", 3);
        Assert.Equal(SaveProblem.None, store.Problem);
        Assert.Equal(3, store.GetInt("Level"));
    }

    [Fact]
    public void A_map_change_backs_the_save_up_first()
    {
        using var files = new TestWorld();
        using var store = PreferenceStore.Open(SavePath(files));
        // The service is created inside the world's setup callback, so SaveBackups.Current, which
        // the map change uses, works on this folder and store.
        var w = new GarageWorld(() => Runtime.Current.GetService(() => new SaveBackups(files.DataDir, () => store)));
        var backups = SaveBackups.Current;
        w.Hud.OnClickMap1(); // the map being played: no change, no backup
        Assert.False(Directory.Exists(backups.Folder));
        w.Hud.OnClickMap2();
        // The first click left no folder, so the single map backup comes from the change to the
        // second map.
        Assert.Single(BackupNames(backups), n => n.EndsWith("-map.db", StringComparison.Ordinal));
    }

    [Fact]
    public void A_station_reset_backs_the_save_up_before_the_rank_and_rows_change()
    {
        using var d = new SimulationDriver(() => PlayerPrefsSave.isFirstPlayGame = 2);
        // Rank 1 and row level 3 are the values from before the reset. The digits in the store
        // keys are the leading arguments in order: (0, 1) gives StationLevel01, and (0, 2, 1)
        // gives LevelStation021.
        PlayerPrefsSave.SetStationLevel(0, 1, 1);
        Progress.Current.SetStationRowLevel(0, 2, 1, 3);
        d.OpenJob(SimulationDriver.Job("Scene2.2", work: [4, 6]));
        // The job goes through intro, wheeling and outro in this order; the return to the Game
        // scene follows the outro and is given 5 seconds.
        d.Flow.IntroBtt();
        d.Flow.DoneWheeling();
        d.Flow.OutroBtt();
        Assert.True(d.Host.RunUntil(() => d.ActiveScene == "Game", 5));
        var taken = Assert.Single(SaveBackups.Current.List(), b => b.Reason == "reset");
        var rows = SaveCheck.ReadRows(taken.Path, out _, out _);
        // The backup must show both old values, 1 and 3. One taken after either step of the reset
        // would hold rank 2 or row level 0, which are the live values checked next.
        Assert.Equal((1L, 3L), (rows["StationLevel01"], rows["LevelStation021"]));
        Assert.Equal((2, 0), (PlayerPrefsSave.GetStationLevel(0, 1), Progress.Current.StationRowLevel(0, 2, 1)));
        Assert.Equal((1, 1), (PlayStatistics.Current.StationsReset, PlayStatistics.Current.CarsFixed));
    }

    [Fact]
    public async Task A_backup_taken_while_another_program_writes_is_a_whole_database_of_one_moment()
    {
        using var w = new TestWorld();
        using var store = PreferenceStore.Open(SavePath(w));
        var backups = new SaveBackups(w.DataDir, () => store);
        using var stop = new CancellationTokenSource();
        // Another writer changes two keys together in each transaction; a torn copy would show them apart.
        var writer = Task.Run(() =>
        {
            using var db = new SqliteConnection(Cs(SavePath(w)));
            db.Open();
            using var busy = db.CreateCommand();
            // The backup and this writer compete for the same file. With the timeout the writer
            // waits up to 2 seconds for a lock instead of failing at once.
            busy.CommandText = "PRAGMA busy_timeout=2000;";
            busy.ExecuteNonQuery();
            for (long i = 0; !stop.IsCancellationRequested; i++)
            {
                using var tx = db.BeginTransaction();
                using var c = db.CreateCommand();
                // The 3000 random bytes written between a and b spread each transaction over
                // several pages, which gives a careless copy more chances to catch only half of
                // it. The remainder of 50 keeps the number of padding rows, and so the file, from
                // growing without end.
                c.CommandText = $"INSERT INTO prefs VALUES ('a', 0, {i}) ON CONFLICT(key) DO UPDATE SET value = {i}; "
                    + $"INSERT INTO prefs VALUES ('pad{i % 50}', 2, randomblob(3000)) ON CONFLICT(key) DO UPDATE SET value = randomblob(3000); "
                    + $"INSERT INTO prefs VALUES ('b', 0, {i}) ON CONFLICT(key) DO UPDATE SET value = {i};";
                c.ExecuteNonQuery();
                tx.Commit();
            }
        });
        var made = new List<string>();
        // A single Take may return null while the writer is busy, which is allowed here; NotEmpty
        // below makes sure that at least one succeeded.
        for (int n = 0; n < 20; n++)
            if (backups.Take("timer") is { } file)
            {
                // Each backup is copied at once because twenty within one day exceed the ten that
                // are kept, and the oldest would be deleted before they are checked.
                var copy = Path.Combine(w.DataDir, $"check{n}.db");
                File.Copy(file, copy);
                made.Add(copy);
            }
        stop.Cancel();
        // Awaiting the writer also brings up an exception thrown inside it, which would otherwise
        // go unnoticed.
        await writer;
        Assert.NotEmpty(made);
        foreach (var file in made)
        {
            using var db = new SqliteConnection(Cs(file));
            db.Open();
            using var c = db.CreateCommand();
            c.CommandText = "PRAGMA integrity_check;";
            // SQLite answers with the single word ok when it finds no damage; otherwise the first
            // row describes a fault.
            Assert.Equal("ok", c.ExecuteScalar());
            var rows = SaveCheck.ReadRows(file, out long app, out _);
            Assert.Equal(PreferenceStore.ApplicationId, app);
            // A backup made before the first transaction has neither key. Both lookups then give
            // null and still count as equal.
            Assert.Equal(rows.GetValueOrDefault("a"), rows.GetValueOrDefault("b"));
        }
    }

    [Fact]
    public void An_exported_save_imported_elsewhere_and_a_restored_backup_bring_back_every_value()
    {
        using var w = new TestWorld();
        using var store = PreferenceStore.Open(SavePath(w));
        var backups = new SaveBackups(w.DataDir, () => store);
        store.SetFloat("Coin0", 1234.5f);
        store.SetInt("Level", 7);
        store.SetString("name", "Mia's");
        string export = Path.Combine(w.DataDir, "export.db");
        Assert.Null(backups.Export(export));
        // Export and backup are both made while level is 7 and the name exists, so one source
        // state serves the import and the restore.
        string backup = backups.Take("timer")!;

        using var w2 = new TestWorld();
        using var store2 = PreferenceStore.Open(SavePath(w2));
        store2.SetInt("Level", 2);
        // This key exists only in the second save. Its absence after the import shows that an
        // import replaces the whole save rather than merging into it.
        store2.SetInt("only here", 1);
        Assert.Null(new SaveBackups(w2.DataDir, () => store2).Import(export));
        Assert.Equal((1234.5f, 7, "Mia's", false), (store2.GetFloat("Coin0"), store2.GetInt("Level"), store2.GetString("name"), store2.HasKey("only here")));
        store2.SetInt("Level", 8); // the imported save goes on being written
        // Closing here lets the file be opened again below. The using declaration disposes the
        // store a second time at the end of the test, so Dispose has to tolerate that.
        store2.Dispose();
        using (var reopened = PreferenceStore.Open(SavePath(w2))) Assert.Equal(8, reopened.GetInt("Level"));

        store.SetInt("Level", 30);
        // One value is changed and one key deleted, so the restore has to overwrite the first and
        // bring back the second.
        store.DeleteKey("name");
        Assert.Null(backups.Restore(backup));
        Assert.Equal((7, "Mia's"), (store.GetInt("Level"), store.GetString("name")));
        // Restoring backs up the current save first, so level 30 can still be recovered.
        Assert.Equal(30, Assert.Single(backups.List(), b => b.Reason == "restore").Level);
    }

    /// <summary>
    /// Each row gives the key, the stored kind (0 for integers, 1 for floats), the value as an SQL
    /// literal, and a word the refusal must contain. 9e999 is too large for a double, so SQLite
    /// reads it as infinity.
    /// </summary>
    public static TheoryData<string, long, string, string> Impossible => new()
    {
        { "Coin0", 1, "NULL", "not a number" },
        { "Coin1", 1, "9e999", "infinite" },
        { "Coin0", 1, "-5.0", "negative" },
        { "EXP", 1, "-1.0", "negative" },
        { "EXP", 1, "NULL", "not a number" },
        { "Level", 0, "100000", "outside" },
        { "Level", 0, "-1", "outside" },
        { "currentMap", 0, "3", "outside" },
        { "level0Speed", 0, "500", "outside" },
        { "LevelStation012", 0, "5", "outside" },
        { "StationLevel01", 0, "4", "outside" },
    };

    [Theory]
    [MemberData(nameof(Impossible))]
    public void An_import_holding_an_impossible_value_is_refused_with_why_and_the_save_stays(string key, long kind, string value, string why)
    {
        using var w = new TestWorld();
        using var store = PreferenceStore.Open(SavePath(w));
        var backups = new SaveBackups(w.DataDir, () => store);
        store.SetInt("Level", 3);
        string bad = Path.Combine(w.DataDir, "bad.db");
        // The file starts as a valid export and then gets one bad row, so that row is the only
        // possible ground for the refusal.
        Assert.Null(backups.Export(bad));
        WriteRaw(bad, key, kind, value);
        string? refusal = backups.Import(bad);
        Assert.NotNull(refusal);
        Assert.Contains(why, refusal);
        Assert.Equal(3, store.GetInt("Level"));
        // The absent folder shows the order of steps: the file is checked before the backup that
        // precedes an import is taken.
        Assert.False(Directory.Exists(backups.Folder), "nothing was backed up or changed");
    }

    [Fact]
    public void Files_that_are_not_our_saves_or_are_newer_are_refused()
    {
        using var w = new TestWorld();
        using var store = PreferenceStore.Open(SavePath(w));
        var backups = new SaveBackups(w.DataDir, () => store);
        store.SetInt("Level", 3);
        string text = Path.Combine(w.DataDir, "notes.txt");
        File.WriteAllText(text, "just some notes");
        string foreign = Path.Combine(w.DataDir, "foreign.db");
        using (var db = new SqliteConnection(Cs(foreign)))
        {
            db.Open();
            using var c = db.CreateCommand();
            // The table has the name and columns of a real save but the file lacks the application
            // id, so a matching layout alone must not be accepted.
            c.CommandText = "CREATE TABLE prefs (key TEXT PRIMARY KEY, kind INTEGER, value);";
            c.ExecuteNonQuery();
        }
        string newer = Path.Combine(w.DataDir, "newer.db");
        Assert.Null(backups.Export(newer));
        // A version one above the current one is the smallest that counts as newer.
        WriteRaw(newer, PreferenceStore.FormatKey, 0, (PreferenceStore.FormatVersion + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Contains("the save in use", backups.Export(SavePath(w)));
        // The cases cover the live save itself, a file that is no database, a database of
        // something else, a newer format and a missing file. Each must give its own reason, and
        // the level stays 3 through all of them.
        foreach (var (file, why) in new[] { (SavePath(w), "the save in use"), (text, "not a save of this game"), (foreign, "not a save of this game"), (newer, "newer version"), (Path.Combine(w.DataDir, "missing.db"), "does not exist") })
            Assert.Contains(why, backups.Import(file));
        Assert.Equal(3, store.GetInt("Level"));
    }

    [Fact]
    public void Impossible_values_on_load_come_back_from_the_newest_good_backup_or_else_are_clamped()
    {
        using var w = new TestWorld();
        string path = SavePath(w);
        // The store is closed before the raw edits, so they land in a file at rest and are first
        // seen by the next load.
        using (var store = PreferenceStore.Open(path))
        {
            store.SetFloat("Coin0", 500f);
            store.SetInt("Level", 4);
            Assert.NotNull(new SaveBackups(w.DataDir, () => store).Take("timer"));
        }
        WriteRaw(path, "Coin0", 1, "NULL");
        WriteRaw(path, "EXP", 1, "9e999");
        WriteRaw(path, "Level", 0, "-3");
        using var log = new LogCapture();
        // Registering the store as the service comes before Progress.Current, because the model
        // loads from that service and its loading sets off the repair.
        w.Runtime.GetService(() => PreferenceStore.Open(path));
        var p = Progress.Current;
        // Money and level come back from the backup; the backup had no experience, so it is clamped to the float edge.
        Assert.Equal((500f, 4, float.MaxValue), (p.MoneyOf(0), p.Level, p.Experience));
        // Three keys were damaged, Coin0, EXP and Level, and each repair is logged on a line of
        // its own.
        Assert.Equal(3, log.Lines.Count(l => l.StartsWith("Saved '", StringComparison.Ordinal)));
        var rows = SaveCheck.ReadRows(path, out _, out _);
        // The repaired values must also have reached the file, or the next start would find the
        // same faults again.
        Assert.Empty(SaveCheck.Faults(rows, SaveLimits.Current));
    }

    [Fact]
    public void Without_a_backup_impossible_values_are_clamped_on_load()
    {
        using var w = new TestWorld();
        string path = SavePath(w);
        using (var store = PreferenceStore.Open(path)) store.SetInt("Level", 1);
        WriteRaw(path, "Coin0", 1, "-20.0");
        WriteRaw(path, "currentMap", 0, "7");
        w.Runtime.GetService(() => PreferenceStore.Open(path));
        var p = Progress.Current;
        // With no backup to draw on, each value goes to the nearest allowed one: -20 becomes 0,
        // and map 7 becomes the highest index, one less than the number of maps.
        Assert.Equal((0f, SaveLimits.Current.Maps - 1), (p.MoneyOf(0), p.CurrentMap));
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_is_refused_until_the_first_ends()
    {
        using var w = new TestWorld();
        var first = DataFolderLock.TryTake(w.DataDir, out _);
        Assert.NotNull(first);
        // The second attempt comes while the first lock is still held and gets null with a reason
        // for the player. Disposing the first frees the folder, so the third attempt succeeds.
        Assert.Null(DataFolderLock.TryTake(w.DataDir, out string why));
        Assert.Contains("already running", why);
        first!.Dispose();
        using var next = DataFolderLock.TryTake(w.DataDir, out _);
        Assert.NotNull(next);
    }
}
