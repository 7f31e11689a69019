/*
 * Checks that UpgradeTableMigration moves the Speed and Price levels of a format 1 save to the
 * lowest levels of the table in force that are worth at least as much, and leaves every other
 * save's levels alone. Each test first writes a save file with WriteOldSave or a fresh
 * PreferenceStore, then opens it and runs the migration, directly or through the garage's own
 * start. The results are read both through the open store and from the file with SaveCheck, since
 * the levels, the format mark and the backup have to agree. UseTables must run before anything
 * asks RemoteDataFirebase for its rows.
 */
using GarageIdle.Engine;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;
using GarageIdle.Game.Presentation.Settings;
using GarageIdle.Game.Screens;
using GarageIdle.Testing;
using Microsoft.Data.Sqlite;

namespace GarageIdle.Game.Tests.Core;

/// <summary>Saves from the 30-level upgrade table, brought onto the 200-level one when the garage opens.</summary>
public class UpgradeTableMigrationTests
{
    private static readonly EnumGame.TypeUpgrade S = EnumGame.TypeUpgrade.Speed, P = EnumGame.TypeUpgrade.Price, Slot = EnumGame.TypeUpgrade.Slot;

    // A player well on with map 0, a little way into map 1, nothing bought on map 2.
    private static readonly (int map, EnumGame.TypeUpgrade type, int level)[] OldLevels =
        { (0, S, 29), (0, P, 29), (0, Slot, 7), (1, S, 5), (1, P, 1), (2, P, 0) };

    // Speed 1 + 0.05 L becomes 1 + 0.0125 L: four times the level; Price 1 + 0.1 L becomes 1.05^L: the first power at least as much.
    private static readonly (int map, EnumGame.TypeUpgrade type, int level)[] NewLevels =
        { (0, S, 116), (0, P, 28), (0, Slot, 7), (1, S, 20), (1, P, 2), (2, P, 0) };

    /// <summary>A save as the game wrote it before the 200-level table: format 1 in its row, or from before the row was kept.</summary>
    private static void WriteOldSave(string file, bool formatRow, IEnumerable<(int map, EnumGame.TypeUpgrade type, int level)> levels)
    {
        // The store is closed at the end of this block, before the raw connection below opens the
        // same file. It marks the file with its own current format, so the old mark has to be
        // forced afterwards.
        using (var store = PreferenceStore.Open(file))
        {
            store.SetInt("Level", 12);
            foreach (var (map, type, level) in levels) store.SetInt(PlayerPrefsSave.UpgradeKeyOf(map, type), level);
        }
        // Pooling is off so that disposing the connection really lets go of the file, which the
        // tests open again straight away.
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        db.Open();
        using var c = db.CreateCommand();
        // Either the format row is set back to 1 or it is removed, to match saves written before
        // the row existed. Both commands use the same key parameter.
        c.CommandText = formatRow ? "UPDATE prefs SET value = 1 WHERE key = $k;" : "DELETE FROM prefs WHERE key = $k;";
        c.Parameters.AddWithValue("$k", PreferenceStore.FormatKey);
        c.ExecuteNonQuery();
    }

    /// <summary>
    /// Puts a RemoteDataFirebase in the scene with its test setting on and has it load its default
    /// tables at once. The tests call it after creating their TestWorld and read dataUpgrates from
    /// the instance afterwards.
    /// </summary>
    private static void UseTables() =>
        new GameObject("RemoteDataFirebase").AddComponent<RemoteDataFirebase>(r => r._isTestConfig = true).DelayDataDefault();

    /// <summary>
    /// Reads the current level for each entry of OldLevels, in that order. NewLevels lists the same
    /// maps and types in the same order, so the arrays from here and from Expected can be compared
    /// directly.
    /// </summary>
    private static int[] Levels(Func<int, EnumGame.TypeUpgrade, int> read) => OldLevels.Select(l => read(l.map, l.type)).ToArray();

    private static int[] Expected(IEnumerable<(int map, EnumGame.TypeUpgrade type, int level)> levels) => levels.Select(l => l.level).ToArray();

    /// <summary>
    /// The table is flat, with each map's levels in one block: level 20 on map 1 is the row at one
    /// block length plus 20. Only Speed and Price have a factor here, and any type but Speed reads
    /// the price column.
    /// </summary>
    private static float FactorOf(int map, EnumGame.TypeUpgrade type, int level)
    {
        var row = RemoteDataFirebase.Instance!.dataUpgrates[map * Progress.Shape.UpgradeMainPerMap + level];
        return type == S ? row.speed_factor : row.price_factor;
    }

    /// <summary>
    /// Runs once with the format row set to 1 and once without the row; both must be taken for old
    /// saves.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_old_save_gets_the_lowest_levels_worth_what_it_had_once_after_a_backup(bool formatRow)
    {
        using var w = new TestWorld();
        string path = Path.Combine(w.DataDir, PreferenceStore.FileName);
        WriteOldSave(path, formatRow, OldLevels);
        // The store service is created only after the old save is on disk, so it opens that file
        // and not an empty one.
        w.Runtime.GetService(() => PreferenceStore.Open(path));
        UseTables();
        // Read before the move, as a screen may have: the model must not keep the old numbers.
        Assert.Equal(29, Progress.Current.UpgradeLevel(0, S));

        UpgradeTableMigration.RunOnLoad();

        // Speed 29 was 1 + 0.05 * 29 = 2.45, which the new table reaches at exactly 116. Price 29
        // was 3.9: 1.05^27 is about 3.73 and 1.05^28 about 3.92, so 28 is the first level that
        // keeps it. Slot levels stay as they are.
        Assert.Equal(Expected(NewLevels), Levels(Progress.Current.UpgradeLevel));
        // Slot has no factor to compare, and a level of 0 has no level below it for the second
        // check.
        foreach (var (map, type, level) in OldLevels.Where(l => l.type != Slot && l.level > 0))
        {
            int moved = Progress.Current.UpgradeLevel(map, type);
            double old = UpgradeTableMigration.OldFactor(type, level);
            // The table holds floats and the old factor is a double, so equal worth may come out a
            // hair lower; the tolerance covers that rounding. The check on the level below needs
            // to be strict, or a lower level of equal worth would slip through.
            Assert.True(FactorOf(map, type, moved) >= old * (1 - 1e-6), $"map {map} {type} {level} → {moved} is worth less");
            Assert.True(FactorOf(map, type, moved - 1) < old, $"map {map} {type} {level} → {moved} is not the lowest");
        }
        // Read from the file itself, to show that the new format mark and the new levels were both
        // written.
        var rows = SaveCheck.ReadRows(path, out _, out long format);
        Assert.Equal((2L, 116L), (format, (long)rows["level0Speed"]!));
        // The backup holds the save as it was, and can be restored to be brought over again.
        var backup = Assert.Single(SaveBackups.Current.List());
        Assert.Equal("migrate", backup.Reason);
        var before = SaveCheck.ReadRows(backup.Path, out _, out long backupFormat);
        // The backup must report format 1 in both runs, also for the save that had no format row,
        // or restoring it would not lead to a new move.
        Assert.Equal((1L, 29L), (backupFormat, (long)before["level0Speed"]!));

        // Once only: the next load finds the mark and changes nothing, nor backs up again.
        w.Runtime.TryGetService<PreferenceStore>()!.Dispose();
        using var again = PreferenceStore.Open(path);
        // The backup callback throws, so a second backup would fail the test even if the levels
        // came out unchanged.
        Assert.Equal(UpgradeTableMigration.Outcome.UpToDate,
            UpgradeTableMigration.Run(again, RemoteDataFirebase.Instance!.dataUpgrates, Progress.Shape.UpgradeMainPerMap, Progress.Shape.Maps, _ => throw new InvalidOperationException("no backup is due")));
        Assert.Equal(Expected(NewLevels), Levels((map, type) => again.GetInt(PlayerPrefsSave.UpgradeKeyOf(map, type))));
    }

    /// <summary>
    /// The second row shows why the format alone does not decide: 150 lies beyond 29, the top level
    /// of a 30-level table, so those levels cannot be old ones and must not be converted again.
    /// </summary>
    public static TheoryData<string, bool, int, UpgradeTableMigration.Outcome> Untouched => new()
    {
        // what, written by the 30-level game, its Speed level, what the load does
        { "a new save", false, 29, UpgradeTableMigration.Outcome.UpToDate },
        { "a format 1 save already played past the old table's top", true, 150, UpgradeTableMigration.Outcome.NotOld },
        { "an old save with nothing bought", true, 0, UpgradeTableMigration.Outcome.NothingToMove },
    };

    [Theory]
    [MemberData(nameof(Untouched))]
    public void Saves_that_need_no_move_keep_their_levels_and_get_no_backup(string what, bool old, int speed, UpgradeTableMigration.Outcome outcome)
    {
        using var w = new TestWorld();
        string path = Path.Combine(w.DataDir, PreferenceStore.FileName);
        // Map 1's Price is a second witness. It is 12 in the new save, a level that would change
        // if it were moved, and 0 in the old ones, so that Speed alone sets the case.
        var levels = new[] { (0, S, speed), (1, P, old ? 0 : 12) };
        // The new save is written by the store alone and keeps the format the store gives it; only
        // the old ones have their mark turned back.
        if (old) WriteOldSave(path, formatRow: true, levels);
        else using (var fresh = PreferenceStore.Open(path)) foreach (var (map, type, level) in levels) fresh.SetInt(PlayerPrefsSave.UpgradeKeyOf(map, type), level);
        using var store = PreferenceStore.Open(path);
        UseTables();
        var result = UpgradeTableMigration.Run(store, RemoteDataFirebase.Instance!.dataUpgrates, Progress.Shape.UpgradeMainPerMap, Progress.Shape.Maps, _ => throw new InvalidOperationException("no backup is due"));
        Assert.Equal(outcome, result);
        Assert.Equal((speed, old ? 0 : 12), (store.GetInt("level0Speed"), store.GetInt("level1Price")));
        // All three cases must end at format 2, even those where no level moved, so that the next
        // load has nothing left to decide.
        SaveCheck.ReadRows(path, out _, out long format);
        Assert.True(format == 2, what);
    }

    [Fact]
    public void A_remote_table_in_force_is_matched_by_its_own_factors_and_capped_at_its_top()
    {
        using var w = new TestWorld();
        string path = Path.Combine(w.DataDir, PreferenceStore.FileName);
        // Three cases against the small table: a Speed it cannot match, a Price it can, and a low
        // Speed on the second map, which checks that the row offset per map is used.
        WriteOldSave(path, formatRow: true, new[] { (0, S, 29), (0, P, 29), (1, S, 3) });
        using var store = PreferenceStore.Open(path);
        // Ten rows a map: Speed 1 + 0.1 L tops out at ×1.9, Price 1 + 0.5 L passes the old ×3.9 at level 6.
        var table = Enumerable.Range(0, 20).Select(i => new DataUpgrate { level = i % 10, speed_factor = 1 + 0.1f * (i % 10), price_factor = 1 + 0.5f * (i % 10) }).ToList();
        var backups = new SaveBackups(w.DataDir, () => store);
        // The 10 and the 2 must fit the table's 20 rows, ten for each of two maps.
        Assert.Equal(UpgradeTableMigration.Outcome.Moved, UpgradeTableMigration.Run(store, table, 10, 2, backups.Take));
        // Old Speed 3 was ×1.15: the remote table's ×1.2 at level 2 is the lowest that keeps it.
        Assert.Equal((9, 6, 2), (store.GetInt("level0Speed"), store.GetInt("level0Price"), store.GetInt("level1Speed")));
    }

    [Fact]
    public void A_game_that_quits_before_the_move_is_written_keeps_the_old_save_whole_and_moves_it_next_time()
    {
        using var w = new TestWorld();
        string path = Path.Combine(w.DataDir, PreferenceStore.FileName);
        WriteOldSave(path, formatRow: true, OldLevels);
        UseTables();
        var table = RemoteDataFirebase.Instance!.dataUpgrates;
        // The store is opened before the other connection takes its lock, as a running game would
        // have it.
        var store = PreferenceStore.Open(path);
        var backups = new SaveBackups(w.DataDir, () => store);
        // Another program holds the file while the levels move and until the game has quit.
        using (var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString()))
        {
            other.Open();
            // BEGIN IMMEDIATE takes SQLite's write lock at once without changing anything, so the
            // store cannot commit its writes while this connection holds it.
            using (var begin = other.CreateCommand()) { begin.CommandText = "BEGIN IMMEDIATE;"; begin.ExecuteNonQuery(); }
            using (new LogCapture())
            {
                // The run still answers Moved, because the levels did move in the open store. The
                // outcome does not say that they have reached the disk.
                Assert.Equal(UpgradeTableMigration.Outcome.Moved, UpgradeTableMigration.Run(store, table, Progress.Shape.UpgradeMainPerMap, Progress.Shape.Maps, backups.Take));
                // Closing happens while the lock is still held, so the pending writes cannot land
                // even at the last moment and have to be reported as unsaved.
                store.Dispose();
            }
            Assert.Contains(LoggedErrors.Take(), l => l.Contains("writes unsaved", StringComparison.Ordinal));
        }
        // The format and two levels are checked together: a file with some new levels and the old
        // mark, or the reverse, would be converted wrongly at the next load.
        var rows = SaveCheck.ReadRows(path, out _, out long format);
        Assert.Equal((1L, 29L, 1L), (format, (long)rows["level0Speed"]!, (long)rows["level1Price"]!));
        using var again = PreferenceStore.Open(path);
        // With the lock gone, the same file is moved from the start and must give the full set of
        // new levels.
        Assert.Equal(UpgradeTableMigration.Outcome.Moved, UpgradeTableMigration.Run(again, table, Progress.Shape.UpgradeMainPerMap, Progress.Shape.Maps, new SaveBackups(w.DataDir, () => again).Take));
        Assert.Equal(Expected(NewLevels), Levels((map, type) => again.GetInt(PlayerPrefsSave.UpgradeKeyOf(map, type))));
    }

    [Fact]
    public void An_old_save_imported_from_the_saves_screen_opens_the_garage_at_its_old_speed()
    {
        using var w = new GarageDriver(onDisk: true);
        string import = Path.Combine(w.DataDir, PopupSaves.ImportFolder);
        Directory.CreateDirectory(import);
        // The old save lies in the import folder under a name of its own, apart from the save the
        // running garage uses.
        WriteOldSave(Path.Combine(import, "old.db"), formatRow: true, OldLevels);
        w.Click(w.Hud.buttonSetting!);
        w.World.Seconds(1.5);
        var settings = w.Hud.popupSetting!;
        w.Tap(settings.gameObject, "Saves");
        // The import starts the garage anew, so the present manager is remembered and the wait
        // below ends only when a different one has taken its place.
        var before = GameManager.Instance;
        w.Tap(settings.popupSaves!.gameObject, "Import");
        Assert.True(w.Host.RunUntil(() => GameManager.Instance is { } g && g != before, 5));
        w.World.Seconds(0.5);
        // WriteOldSave stores level 12, so this shows that the imported save is the one in force
        // before its upgrades are looked at.
        Assert.Equal(12, Progress.Current.Level);
        Assert.Equal((116, 28), (Progress.Current.UpgradeLevel(0, S), Progress.Current.UpgradeLevel(0, P)));
        // The garage runs at the worth the old levels had: ×2.45 speed and ×3.9 pay, or a little more.
        Assert.InRange(GameManager.Instance.speedBase, 2.45f * (1 - 1e-6f), 2.47f);
        Assert.InRange(GameManager.Instance.incomeMultiple, 3.9f, 4.0f);
        Assert.Contains(SaveBackups.Current.List(), b => b.Reason == "import");
        // Level 12 ties this backup to the imported save, which shows that it was kept before its
        // levels were moved.
        Assert.Contains(SaveBackups.Current.List(), b => b.Reason == "migrate" && b.Level == 12);
    }
}
