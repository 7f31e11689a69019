using System.Diagnostics;
using GarageIdle.Engine;
using GarageIdle.Game.Core;
using GarageIdle.Testing;

namespace GarageIdle.Game.Tests.Core;

public class PreferenceStoreTests
{
    [Fact]
    public void Values_of_each_kind_survive_a_reopen_and_kinds_stay_apart()
    {
        using var world = new TestWorld();
        string path = Path.Combine(world.DataDir, PreferenceStore.FileName);
        using (var s = PreferenceStore.Open(path))
        {
            s.SetInt("i", -7);
            s.SetFloat("f", 1.1f);
            s.SetString("t", "héllo 'quoted'; DROP TABLE prefs;--");
            s.SetInt("gone", 1);
            s.DeleteKey("gone");
            s.SetInt("retyped", 3);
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
            Assert.Equal(content, File.ReadAllText(s.MovedAsidePath!));
            Assert.Contains(LoggedErrors.Take(), l => l.Contains(s.MovedAsidePath!));
            s.SetInt("fresh", 1);
        }
        using var reopened = PreferenceStore.Open(path);
        Assert.Equal(1, reopened.GetInt("fresh"));
        Assert.Null(reopened.MovedAsidePath);
    }

    [Fact]
    public void A_second_damaged_file_does_not_overwrite_the_first_one_moved_aside()
    {
        using var world = new TestWorld();
        string path = Path.Combine(world.DataDir, PreferenceStore.FileName);
        GameClock.Source = new ManualClock(new DateTime(2024, 5, 1, 9, 0, 0));
        File.WriteAllText(path, "first broken file");
        string first;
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
        string self = typeof(ChildProcess).Assembly.Location;
        var pick = new RandomSource(24);
        int last = -1;
        for (int round = 0; round < 8; round++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "exec", self, ChildProcess.WritePrefs, path, (last + 1).ToString(), round.ToString() }) psi.ArgumentList.Add(a);
            using var child = Process.Start(psi)!;
            int stopAt = last + pick.Next(20, 400);
            try
            {
                while (last < stopAt)
                {
                    string? line = child.StandardOutput.ReadLine();
                    if (line == null) Assert.Fail("writer stopped early: " + child.StandardError.ReadToEnd());
                    last = int.Parse(line);
                }
            }
            finally
            {
                child.Kill(entireProcessTree: true);
                child.WaitForExit();
            }
            using var store = PreferenceStore.Open(path);
            Assert.Null(store.MovedAsidePath);
            Assert.Null(store.SetAsideJournalPath);
            for (int i = 0; i <= last; i++)
            {
                Assert.Equal(i, store.GetInt("k" + i, -1));
                Assert.Equal("text " + i, store.GetString("t" + i));
            }
        }
    }

    [Fact]
    public void The_running_game_keeps_its_store_in_the_data_folder()
    {
        using var world = new TestWorld();
        Prefs.SetInt("x", 3);
        Assert.Equal(Path.Combine(world.DataDir, PreferenceStore.FileName), PreferenceStore.Current.Path);
        Assert.True(File.Exists(PreferenceStore.Current.Path));
        Assert.Equal(3, Prefs.GetInt("x"));
    }
}
