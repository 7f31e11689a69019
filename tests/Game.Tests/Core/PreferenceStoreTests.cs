/*
 * Tests PreferenceStore, which keeps typed values by key in a SQLite file, answers reads at once
 * and reports what still waits to be saved. The tests work in a TestWorld's data folder and either
 * open a store by path or use the running game's store through Prefs. To tell what is really in
 * the file from what the store merely remembers, they reopen it or look through a second
 * connection with Committed and DataVersion. They cover damaged files, a killed writer, grouped
 * writes, a locked file and writes that change nothing.
 */
using System.Diagnostics;
using GarageIdle.Engine;
using GarageIdle.Game.Core;
using GarageIdle.Testing;
using Microsoft.Data.Sqlite;

namespace GarageIdle.Game.Tests.Core;

public class PreferenceStoreTests
{
    [Fact]
    public void Values_of_each_kind_survive_a_reopen_and_kinds_stay_apart()
    {
        using var world = new TestWorld();
        string path = Path.Combine(world.DataDir, PreferenceStore.FileName);
        // The block closes the first store, so the values checked afterwards come from the file
        // and not from memory.
        using (var s = PreferenceStore.Open(path))
        {
            s.SetInt("i", -7);
            s.SetFloat("f", 1.1f);
            // Quotes and a whole SQL statement in the text would break a command built by pasting
            // the value in.
            s.SetString("t", "héllo 'quoted'; DROP TABLE prefs;--");
            s.SetInt("gone", 1);
            s.DeleteKey("gone");
            s.SetInt("retyped", 3);
            // The later write replaces both value and kind, so reading the key as an int
            // afterwards gives the default of 5.
            s.SetFloat("retyped", 2.5f);
        }
        using var again = PreferenceStore.Open(path);
        Assert.Equal(-7, again.GetInt("i"));
        Assert.Equal(1.1f, again.GetFloat("f"));
        Assert.Equal("héllo 'quoted'; DROP TABLE prefs;--", again.GetString("t"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(2.5f, again.GetFloat("retyped"));
        // A key read as another kind than it holds gives the caller's default.
        Assert.Equal(42, again.GetInt("f", 42));
        Assert.Equal(9f, again.GetFloat("i", 9f));
        Assert.Equal("none", again.GetString("i", "none"));
        Assert.Equal(5, again.GetInt("retyped", 5));
        Assert.Null(again.MovedAsidePath);
    }

    /// <summary>
    /// The first text lacks the SQLite header, while the second starts with a genuine one and goes
    /// wrong only after it, so checking the header alone would miss it.
    /// </summary>
    [Theory]
    [InlineData("this is not a database, just text")]
    [InlineData("SQLite format 3\0 followed by garbage pages................................................")]
    public void A_damaged_file_is_moved_aside_and_a_fresh_store_starts(string content)
    {
        using var world = new TestWorld();
        string path = Path.Combine(world.DataDir, PreferenceStore.FileName);
        File.WriteAllText(path, content);
        using (var s = PreferenceStore.Open(path))
        {
            Assert.NotNull(s.MovedAsidePath);
            // The damaged file is kept unchanged under its new path, and the logged error names
            // that path so it can be found.
            Assert.Equal(content, File.ReadAllText(s.MovedAsidePath!));
            Assert.Contains(LoggedErrors.Take(), l => l.Contains(s.MovedAsidePath!));
            s.SetInt("fresh", 1);
        }
        // A second open shows that the replacement is a valid database and is not moved aside in
        // turn.
        using var reopened = PreferenceStore.Open(path);
        Assert.Equal(1, reopened.GetInt("fresh"));
        Assert.Null(reopened.MovedAsidePath);
    }

    [Fact]
    public void A_second_damaged_file_does_not_overwrite_the_first_one_moved_aside()
    {
        using var world = new TestWorld();
        string path = Path.Combine(world.DataDir, PreferenceStore.FileName);
        // The clock stands still, so both files are moved aside at the same moment; a name made
        // from the time alone would clash.
        GameClock.Source = new ManualClock(new DateTime(2024, 5, 1, 9, 0, 0));
        File.WriteAllText(path, "first broken file");
        string first;
        // The using closes the fresh store before the same path is overwritten with the second
        // broken text.
        using (var s = PreferenceStore.Open(path)) first = s.MovedAsidePath!;
        File.WriteAllText(path, "second broken file");
        string second;
        using (var s = PreferenceStore.Open(path)) second = s.MovedAsidePath!;
        Assert.NotEqual(first, second);
        Assert.Equal(2, LoggedErrors.Take().Length);
        Assert.Equal("first broken file", File.ReadAllText(first));
        Assert.Equal("second broken file", File.ReadAllText(second));
    }

    [Fact]
    public void A_writer_killed_at_random_moments_many_times_keeps_every_returned_write()
    {
        using var world = new TestWorld();
        string path = Path.Combine(world.DataDir, PreferenceStore.FileName);
        // The child process runs this same test assembly, with an argument that selects the
        // writer.
        string self = typeof(ChildProcess).Assembly.Location;
        var pick = new RandomSource(24);
        // The highest number read from the writer so far, over all rounds; -1 means none. The next
        // round starts at last + 1, so numbers the killed child wrote but did not get to report
        // are written again.
        int last = -1;
        for (int round = 0; round < 8; round++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "exec", self, ChildProcess.WritePrefs, path, (last + 1).ToString(), round.ToString() }) psi.ArgumentList.Add(a);
            using var child = Process.Start(psi)!;
            // With last at -1 and a pick of 100 the kill comes after number 99 is read. The picks
            // are seeded, but where the child stands at that moment still varies.
            int stopAt = last + pick.Next(20, 400);
            try
            {
                while (last < stopAt)
                {
                    // The child prints a number for each step it has finished, and only numbers
                    // read here are held against the store. A null line means its output ended
                    // early.
                    string? line = child.StandardOutput.ReadLine();
                    if (line == null) Assert.Fail("writer stopped early: " + child.StandardError.ReadToEnd());
                    last = int.Parse(line);
                }
            }
            finally
            {
                // Killed with no chance to close the store. Waiting for the exit makes sure the
                // child is gone before the file is opened here.
                child.Kill(entireProcessTree: true);
                child.WaitForExit();
            }
            using var store = PreferenceStore.Open(path);
            Assert.Null(store.MovedAsidePath);
            Assert.Null(store.SetAsideJournalPath);
            // Starts at 0 in each round, because a later kill must not harm what earlier rounds
            // wrote. The default of -1 keeps a missing k0 from passing as its value 0.
            for (int i = 0; i <= last; i++)
            {
                Assert.Equal(i, store.GetInt("k" + i, -1));
                Assert.Equal("text " + i, store.GetString("t" + i));
            }
        }
    }

    // A second connection on the file: in write-ahead mode it sees only what was committed.
    private static SqliteConnection Reader(string path)
    {
        // Without pooling, disposing the connection really closes the file instead of keeping a
        // handle for reuse.
        var c = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        c.Open();
        return c;
    }

    /// <summary>
    /// Gives null when the key has no row. SQLite returns integers as long and reals as double,
    /// which is why callers compare with 1L or 5.5 and not with an int or a float.
    /// </summary>
    private static object? Committed(SqliteConnection reader, string key)
    {
        using var c = reader.CreateCommand();
        c.CommandText = "SELECT value FROM prefs WHERE key = $k;";
        c.Parameters.AddWithValue("$k", key);
        return c.ExecuteScalar();
    }

    // Changes when any other connection commits to the file between two reads.
    private static long DataVersion(SqliteConnection reader)
    {
        using var c = reader.CreateCommand();
        c.CommandText = "PRAGMA data_version;";
        return (long)c.ExecuteScalar()!;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_write_group_reaches_the_file_whole_when_its_outermost_scope_ends(bool leftByException)
    {
        using var world = new TestWorld();
        string path = Path.Combine(world.DataDir, PreferenceStore.FileName);
        using var s = PreferenceStore.Open(path);
        // Made outside a group, so these two are committed at once and give the reader old values
        // to see while the group is open.
        s.SetInt("Level", 1);
        s.SetString("gone", "soon");
        using var reader = Reader(path);
        try
        {
            using (s.Together())
            {
                s.SetInt("Level", 2);
                using (s.Together())
                {
                    // Leaving the inner scope commits nothing; its changes join the outer group
                    // and wait for that to end.
                    s.SetFloat("Coin0", 5.5f);
                    s.DeleteKey("gone");
                }
                s.SetInt("statLaps", 1);
                // Reads see the group at once; the file sees none of it yet, not even the inner group's.
                Assert.Equal(2, s.GetInt("Level"));
                Assert.False(s.HasKey("gone"));
                Assert.Equal(1L, Committed(reader, "Level"));
                Assert.Null(Committed(reader, "Coin0"));
                Assert.Equal("soon", Committed(reader, "gone"));
                // Leaving by exception does not undo the group: the same values must be in the
                // file in both rows. The filter on the catch lets an unexpected exception in the
                // other row through.
                if (leftByException) throw new InvalidOperationException("the lap's handler broke");
            }
        }
        catch (InvalidOperationException) when (leftByException) { }
        Assert.Equal(2L, Committed(reader, "Level"));
        Assert.Equal(5.5, Committed(reader, "Coin0"));
        Assert.Equal(1L, Committed(reader, "statLaps"));
        Assert.Null(Committed(reader, "gone"));
        Assert.Equal(0, s.UnsavedCount);
        // Outside a group, each write is committed again as it is made.
        s.SetInt("Level", 3);
        Assert.Equal(3L, Committed(reader, "Level"));
    }

    [Fact]
    public void A_group_whose_commit_meets_a_lock_waits_whole_and_lands_whole_when_it_lets_go()
    {
        using var world = new TestWorld();
        string path = Path.Combine(world.DataDir, PreferenceStore.FileName);
        Prefs.SetInt("Level", 1);
        var store = PreferenceStore.Current;
        using var other = new SqliteConnection($"Data Source={path};Pooling=False");
        other.Open();
        // BEGIN IMMEDIATE takes SQLite's write lock at once, without writing anything, so the
        // store's commit finds the file locked.
        using (var begin = other.CreateCommand()) { begin.CommandText = "BEGIN IMMEDIATE;"; begin.ExecuteNonQuery(); }

        using (new LogCapture(LogLevel.Warning))
        {
            using (store.Together())
            {
                store.SetInt("Level", 2);
                store.SetFloat("Coin0", 40f);
            }
            Assert.Equal(SaveProblem.Locked, store.Problem);
            // The count is of keys that wait, here Level and Coin0.
            Assert.Equal(2, store.UnsavedCount);
            // Set back to what the file holds while 2 waits: the newer value is the one that must land.
            store.SetInt("Level", 1);
            // Adds a third waiting key. Level was set again but still counts once, hence 3 below.
            using (store.Together()) store.SetInt("statLaps", 1);
            // Gives the store time to try again while the lock is held; the group must neither be
            // dropped nor land in part.
            world.Host.RunSeconds(1.5);
            Assert.Equal(3, store.UnsavedCount);
            Assert.Null(Committed(other, "Coin0"));
        }

        using (var commit = other.CreateCommand()) { commit.CommandText = "COMMIT;"; commit.ExecuteNonQuery(); }
        // No new write is made after the lock is let go, so passing time alone has to bring the
        // waiting values to the file.
        world.Host.RunSeconds(1.5);
        Assert.Equal(SaveProblem.None, store.Problem);
        Assert.Equal(0, store.UnsavedCount);
        // The file holds 1 because that was set last. Skipping it as equal to the file's old value
        // would have let the waiting 2 land.
        Assert.Equal(1L, Committed(other, "Level"));
        Assert.Equal(40.0, Committed(other, "Coin0"));
        Assert.Equal(1L, Committed(other, "statLaps"));
    }

    /// <summary>
    /// Each row has a label, the setup, the write under test and whether that write should reach
    /// the file. A refused NaN leaves 2 as the held value, so setting 2 again changes nothing. Zero
    /// and minus zero compare as equal floats yet count as different, so a plain equality test
    /// would not do. A deleted key must not be remembered as still holding 3.
    /// </summary>
    public static TheoryData<string, Action<PreferenceStore>, Action<PreferenceStore>, bool> Rewrites => new()
    {
        { "the same int", s => s.SetInt("k", 3), s => s.SetInt("k", 3), false },
        { "the same float", s => s.SetFloat("k", 1.1f), s => s.SetFloat("k", 1.1f), false },
        { "the same text", s => s.SetString("k", "lap"), s => s.SetString("k", "lap"), false },
        { "the held float after a refused NaN", s => s.SetFloat("k", 2f), s => { s.SetFloat("k", float.NaN); s.SetFloat("k", 2f); }, false },
        { "another int", s => s.SetInt("k", 3), s => s.SetInt("k", 4), true },
        { "the same number as another kind", s => s.SetInt("k", 3), s => s.SetFloat("k", 3f), true },
        { "minus zero over zero", s => s.SetFloat("k", 0f), s => s.SetFloat("k", -0f), true },
        { "a deleted key's old value", s => { s.SetInt("k", 3); s.DeleteKey("k"); }, s => s.SetInt("k", 3), true },
    };

    [Theory]
    [MemberData(nameof(Rewrites))]
    public void Only_a_change_of_value_or_kind_reaches_the_file(string what, Action<PreferenceStore> first, Action<PreferenceStore> then, bool writes)
    {
        using var world = new TestWorld();
        string path = Path.Combine(world.DataDir, PreferenceStore.FileName);
        using var s = PreferenceStore.Open(path);
        // Runs before the first version is read, so only commits made by the second action can
        // change the number.
        first(s);
        using var reader = Reader(path);
        long before = DataVersion(reader);
        using (new LogCapture(LogLevel.Warning)) then(s);
        // Fails both for a needless write and for a missing one; the label tells which row it was.
        Assert.True(writes == (DataVersion(reader) != before), what);
    }

    [Fact]
    public void The_running_game_keeps_its_store_in_the_data_folder()
    {
        using var world = new TestWorld();
        // Goes through Prefs without opening a store by hand, so the path checked next is the one
        // the game picks itself.
        Prefs.SetInt("x", 3);
        Assert.Equal(Path.Combine(world.DataDir, PreferenceStore.FileName), PreferenceStore.Current.Path);
        Assert.True(File.Exists(PreferenceStore.Current.Path));
        Assert.Equal(3, Prefs.GetInt("x"));
    }
}
