/*
 * Plays a garage for 40 seconds from a save with one number outside its table, then again with
 * that number at the nearest valid edge. Both runs must give the same laps and coins, and just the
 * first may warn about the key. Each run builds its own world and log capture, so no warnings
 * carry over.
 */
using GarageIdle.Engine;
using GarageIdle.Game.Core;

namespace GarageIdle.Game.Tests.Core;

/// <summary>Saved indices and levels outside their tables, as an edited or damaged save holds them.</summary>
public class SavedRangeTests
{
    // Speed and Price go up to the last row of a map's main-upgrade table.
    private static readonly int TopLevel = GarageIdle.Game.Data.GameContent.Config().TOTAL_UPGRADE_MAIN_PER_MAP - 1;

    public static TheoryData<string, int, int> Cases => new()
    {
        { "currentMap", 99, 2 },
        { "currentMap", -1, 0 },
        { "level0Speed", -5, 0 },
        { "level0Speed", 1_000_000_000, TopLevel },
        { "level0Price", 1_000_000_000, TopLevel },
        { "level0Slot", -3, 0 },
        { "level0Slot", 500, 23 },
        { "LevelStation000", 99, 4 },
        { "LevelStation000", -2, 0 },
        { "StationLevel00", 99, 3 },
    };

    private static (float money, long laps, IReadOnlyList<string> warnings) Run(string key, int saved)
    {
        // Opened before the world is built, so warnings raised while the save is read are caught
        // too.
        using var log = new LogCapture(LogLevel.Warning);
        var world = new GarageWorld(() => Prefs.SetInt(key, saved));
        world.Seconds(40);
        return (PlayerPrefsSave.Coin, GarageStats.For(world.Runtime).lapsFinished, log.Lines);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_saved_value_outside_its_table_plays_as_its_nearest_edge_and_is_logged_once(string key, int saved, int edge)
    {
        var outside = Run(key, saved);
        var atEdge = Run(key, edge);
        // Two garages that never move would also match, so the comparison needs at least one lap.
        Assert.True(outside.laps > 0, "the garage runs its laps");
        Assert.Equal(atEdge.laps, outside.laps);
        Assert.Equal(atEdge.money, outside.money);
        Assert.Single(outside.warnings, l => l.Contains($"'{key}'", StringComparison.Ordinal));
        Assert.DoesNotContain(atEdge.warnings, l => l.Contains($"'{key}'", StringComparison.Ordinal));
    }
}
