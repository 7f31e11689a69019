using System.Globalization;
using GarageIdle.Engine;
using GarageIdle.Game.Data;

namespace GarageIdle.Game.Core;

/// <summary>
/// Brings a save made on the 30-level upgrade table over to the 200-level one, once: a saved Speed or Price level is
/// a row number, and the same number is worth far less on the new table (old Speed 29 was ×2.45, new Speed 29 is
/// ×1.36), so a returning player's garage would slow down for nothing they did. Each map's Speed and Price levels move
/// to the lowest level of the table in force (a remote one included) whose factor is at least what the old level
/// gave, capped at the table's top; then the save is marked as format <see cref="Format"/>. Car slots keep their
/// level: a slot level still means the same number of cars.
/// </summary>
public static class UpgradeTableMigration
{
    /// <summary>The save format from which Speed and Price levels count on the 200-level table.</summary>
    public const int Format = 2;

    // The table before: dataUpgrates.json up to commit 9653b7a, 30 rows a map with the same factors on every map,
    // Speed 1 + 0.05 L and Price 1 + 0.1 L.
    public const int OldLevels = 30;
    public static double OldFactor(EnumGame.TypeUpgrade type, int level) =>
        type == EnumGame.TypeUpgrade.Speed ? 1 + 0.05 * level : 1 + 0.1 * level;

    private static double FactorOf(DataUpgrate row, EnumGame.TypeUpgrade type) =>
        type == EnumGame.TypeUpgrade.Speed ? row.speed_factor : row.price_factor;

    private static readonly EnumGame.TypeUpgrade[] Moved = { EnumGame.TypeUpgrade.Speed, EnumGame.TypeUpgrade.Price };

    /// <summary>What a load did: nothing (<see cref="UpToDate"/>), marked the save (<see cref="NothingToMove"/>,
    /// <see cref="NotOld"/>), moved its levels, or left it for the next load (<see cref="NoBackup"/>, <see cref="Unreadable"/>).</summary>
    public enum Outcome { UpToDate, NothingToMove, Moved, NotOld, NoBackup, Unreadable }

    /// <summary>
    /// The lowest level of <paramref name="map"/>'s rows in <paramref name="table"/> whose factor is at least
    /// <paramref name="factor"/>, or the top level when none reaches it; null when the table lacks the map's rows.
    /// </summary>
    public static int? LevelFor(IReadOnlyList<DataUpgrate> table, int perMap, int map, EnumGame.TypeUpgrade type, double factor)
    {
        int first = map * perMap;
        if (perMap <= 0 || table.Count < first + perMap) return null;
        // Factors are floats (and the table's texts round them): a hair below is the same factor.
        double least = factor * (1 - 1e-6);
        for (int level = 0; level < perMap; level++)
        {
            var row = table[first + level];
            if (FactorOf(row, type) >= least) return level;
        }
        return perMap - 1;
    }

    /// <summary>
    /// Brings <paramref name="store"/>'s levels over when it is a save of an older format. <paramref name="backup"/>
    /// backs the save up first (the new file, or null when it failed); without a backup nothing is changed, and the
    /// next load tries again. The levels and the format mark are written in one transaction, so a game that quits
    /// half-way leaves either the old save or the finished one.
    /// </summary>
    public static Outcome Run(PreferenceStore store, IReadOnlyList<DataUpgrate> table, int perMap, int maps, Func<string, string?> backup)
    {
        long from = store.Format;
        if (from >= Format) return Outcome.UpToDate;
        // A file that could not be read at all shows no progress: nothing to move, and nothing to mark.
        if (store.Problem == SaveProblem.Unavailable && !store.Keys.Any()) return Outcome.Unreadable;
        var moves = new List<(string Key, int Value)>();
        var lines = new List<string>();
        for (int map = 0; map < maps; map++)
            foreach (var type in Moved)
            {
                string key = PlayerPrefsSave.UpgradeKeyOf(map, type);
                int level = store.GetInt(key);
                // Nothing bought stays nothing bought, whatever the new table's first row gives.
                if (level <= 0) continue;
                if (level >= OldLevels)
                {
                    // The old table had no such level: this save was already played on the new one.
                    Log.Info($"Save of format {from} holds {type} level {level} on map {map}, past the old table's {OldLevels}: "
                        + "it counts on the current table already; its levels are kept.");
                    store.SetIntsInFormat(Array.Empty<(string, int)>(), Format);
                    return Outcome.NotOld;
                }
                double old = OldFactor(type, level);
                if (LevelFor(table, perMap, map, type, old) is not int moved)
                {
                    Log.Warning($"Save of format {from}: the upgrade table in force has no rows for map {map}, so its {type} level {level} cannot be matched; "
                        + "the save is left as it is until a table that has them.");
                    return Outcome.Unreadable;
                }
                if (moved == level) continue;
                moves.Add((key, moved));
                var row = table[map * perMap + moved];
                double now = FactorOf(row, type);
                lines.Add(string.Create(CultureInfo.InvariantCulture, $"map {map} {type} {level} (×{old:0.###}) → {moved} (×{now:0.###})"));
            }
        if (moves.Count == 0)
        {
            store.SetIntsInFormat(moves, Format);
            Log.Info($"Save brought from format {from} to {Format}: no Speed or Price level to move.");
            return Outcome.NothingToMove;
        }
        if (store.Path != null && backup("migrate") == null)
        {
            Log.Warning("Save of the 30-level upgrade table left as it is for now: it could not be backed up first. Its levels move at the next load.");
            return Outcome.NoBackup;
        }
        store.SetIntsInFormat(moves, Format);
        Log.Info($"Save brought from format {from} to {Format}, its levels onto the 200-level upgrade table at the worth they had: {string.Join("; ", lines)}.");
        return Outcome.Moved;
    }

    /// <summary>
    /// The running game's migration, when the garage opens: the tables are in by then (the remote ones or the
    /// built-in ones), and every load of another save (an import, a restore) opens the garage again.
    /// </summary>
    public static void RunOnLoad()
    {
        var store = PreferenceStore.Current;
        if (store.Format >= Format || RemoteDataFirebase.Instance is not { } tables) return;
        var shape = Progress.Shape;
        if (Run(store, tables.dataUpgrates, shape.UpgradeMainPerMap, shape.Maps, SaveBackups.Current.Take) == Outcome.Moved)
            Progress.Current.Reload(); // it may have read the levels before they moved
    }
}
