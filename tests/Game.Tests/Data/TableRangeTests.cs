/*
 * Checks that a table which parses but holds an unreasonable value is refused as a whole, with a
 * warning, and replaced by its built-in version. WithField damages one field of the built-in text,
 * the loader takes it through a fake service or through a kept file behind a failing local server,
 * and Held with Text compares the outcome with a loader that uses only defaults. The last tests
 * cover whole numbers in int fields and make sure that each record type the loader fills has
 * ranges.
 */
using System.Text.Json.Nodes;
using GarageIdle.Engine;
using GarageIdle.Game.Data;
using GarageIdle.Game.Services;
using static GarageIdle.Game.Tests.Data.LoaderSteps;

namespace GarageIdle.Game.Tests.Data;

/// <summary>
/// One test here opens a LocalConfigServer, and the collection applies to the whole class, so none
/// of these tests runs in parallel with others of that collection.
/// </summary>
[Collection(LocalConfigServer.Collection)]
public class TableRangeTests
{
    // What the loader holds for each table, as text, so a fallback can be compared with the built-in table.
    private static readonly Dictionary<string, Func<RemoteDataFirebase, object>> Held = new()
    {
        ["dataUpgrates"] = l => l.dataUpgrates,
        ["dataLevels"] = l => l.dataLevels,
        ["dataUpgradeStations"] = l => l.dataUpgradeStations,
        ["dataCars"] = l => l.dataCars,
        ["dataItemBuff"] = l => l.dataItemBuff,
        ["dataDailyReward"] = l => l.dataDailyReward,
        ["dataAchievement"] = l => l.dataAchievement,
        ["dataBoosters"] = l => l.dataBoosters,
        ["configGame"] = l => l.dataConfigGame,
    };

    /// <summary>The built-in text of <paramref name="key"/> with one field of one row (or of the record) set to <paramref name="value"/>.</summary>
    private static string WithField(string key, int row, string field, string value)
    {
        // The root object has the table as its first member. An array is indexed by row from zero,
        // while a single record such as configGame ignores row. The value is parsed as JSON, so
        // "1e39" goes in as a number and not as a quoted text, which would fail for its type
        // instead of its range.
        var root = JsonNode.Parse(DefaultContent.Text(key))!.AsObject();
        var table = root.First().Value!;
        var record = table is JsonArray rows ? rows[row]! : table;
        record[field] = JsonNode.Parse(value);
        return root.ToJsonString();
    }

    private static string Text(object table) => System.Text.Json.JsonSerializer.Serialize(table, TableJson.Options);

    /// <summary>
    /// Each row changes one field and leaves the rest of the table valid, so a refusal can only
    /// come from that field. 1e39 is above the largest float, about 3.4e38, while other values are
    /// finite but still out of range.
    /// </summary>
    [Theory]
    [InlineData("dataCars", 5, "carIncome", "1e39")]          // reads as an infinite float
    [InlineData("dataCars", 0, "carIncome", "-3")]
    [InlineData("dataUpgrates", 2, "speed_cost", "-1e308")]
    [InlineData("dataUpgrates", 0, "speed_factor", "0")]      // would stop every car
    [InlineData("dataUpgrates", 1, "price_factor", "1e30")]
    [InlineData("dataUpgradeStations", 3, "upgrade_2_income", "1e300")]
    [InlineData("dataLevels", 0, "expRequired", "0")]
    [InlineData("dataLevels", 4, "sec", "-1")]
    [InlineData("dataItemBuff", 1, "buff3", "1e9")]
    [InlineData("dataDailyReward", 6, "typeReward", "42")]
    [InlineData("dataAchievement", 0, "maxNumQuest", "99")]
    [InlineData("dataBoosters", 0, "multiplier", "0")]
    [InlineData("configGame", 0, "diamondNewWorldReward", "-5")]
    public void A_table_with_a_field_out_of_range_falls_back_to_its_built_in_text_naming_key_row_and_field(string key, int row, string field, string value)
    {
        using var world = new TestWorld();
        using var warnings = new LogCapture(LogLevel.Warning);
        var fake = new FakeRemoteService();
        fake.Active[key] = WithField(key, row, field, value);
        // Unless dataLevels is the table under test, it gets a good remote value whose first
        // expRequired is 77, which HasRemoteLevels looks for. Otherwise the damaged text is kept.
        fake.Active["dataLevels"] = key == "dataLevels" ? fake.Active[key] : """{"dataLevels":[{"level":1,"expRequired":77},{"level":2,"expRequired":99}]}""";
        var loader = new GameObject("RemoteData").AddComponent<RemoteDataFirebase>(r => r.remoteService = fake);
        StepUntil(world.Host, () => fake.Fetches == 1);
        fake.Answer();
        DeliverFetch(world.Host, loader);

        Assert.True(loader.loadComplite);
        string named = $"'{key}'";
        // Key, field and row must stand in the same warning line. The row is the zero-based index
        // given to WithField, and configGame is exempt because it has no rows.
        Assert.Contains(warnings.Lines, l => l.Contains(named, StringComparison.Ordinal) && l.Contains(field, StringComparison.Ordinal)
            && (key == "configGame" || l.Contains($"row {row}", StringComparison.Ordinal)));
        var builtIn = new GameObject("BuiltIn").AddComponent<RemoteDataFirebase>(r => r._isTestConfig = true);
        Assert.Equal(Text(Held[key](builtIn)), Text(Held[key](loader)));
        if (key != "dataLevels") Assert.True(HasRemoteLevels(loader)); // the good table beside it is still taken
    }

    [Fact]
    public void A_kept_remote_table_out_of_range_does_not_come_back_when_the_server_is_down()
    {
        using var world = new TestWorld();
        using var server = new LocalConfigServer { Handler = c => LocalConfigServer.Reply(c, 503, "") };
        // The kept file maps each key to its table as a JSON text inside a string, not as a nested
        // object. It is written before the service is created, so it is there whenever the service
        // reads it.
        var kept = new JsonObject { ["dataCars"] = WithField("dataCars", 0, "carIncome", "1e39") };
        File.WriteAllText(Path.Combine(world.DataDir, HttpRemoteConfigService.CacheFileName), kept.ToJsonString());
        using var warnings = new LogCapture(LogLevel.Warning);
        var service = new HttpRemoteConfigService(world.DataDir, server.Url);
        var loader = new GameObject("RemoteData").AddComponent<RemoteDataFirebase>(r => r.remoteService = service);
        // No fake is answered here: the real service gets status 503 from the local server, and
        // frames are stepped until the loader has settled by itself.
        StepUntil(world.Host, () => loader.loadComplite);

        Assert.True(warnings.Any("'dataCars'") && warnings.Any("carIncome"), string.Join("\n", warnings.Lines));
        // The refused 1e39 would read as infinity, which fails the finite check.
        Assert.All(loader.dataCars, c => Assert.True(float.IsFinite(c.carIncome) && c.carIncome < 1e6));
    }

    /// <summary>
    /// The value counts, not the notation: 3e0 is 3 and is taken. 1e12 is whole but too large for
    /// an int, and is refused with the same wording as 1.5.
    /// </summary>
    [Theory]
    [InlineData("1.0", true)]
    [InlineData("3e0", true)]
    [InlineData("1.5", false)]
    [InlineData("1e12", false)]
    public void An_int_field_takes_any_whole_number(string level, bool taken)
    {
        Assert.Equal(taken, TableJson.TryParse<ListDataLevel>($$"""{"dataLevels":[{"level":{{level}},"expRequired":5}]}""", out var w, out var why));
        if (taken) Assert.Equal(5, w!.dataLevels[0].expRequired);
        else Assert.Contains("whole number", why);
    }

    [Fact]
    public void Every_record_the_loader_fills_has_its_ranges()
    {
        // Collects the record types from the loader's public fields, using the element type for a
        // List and the field's own type otherwise. The namespace filter drops services and plain
        // values.
        var records = typeof(RemoteDataFirebase).GetFields()
            .Select(f => f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(List<>) ? f.FieldType.GetGenericArguments()[0] : f.FieldType)
            .Where(t => t.Namespace == typeof(DataCar).Namespace && t.IsClass && t != typeof(ContentShape))
            .Distinct().ToList();
        // Assert.All passes on an empty list, so the count guards the filter. Adding or removing a
        // record type means changing this number along with its ranges.
        Assert.Equal(15, records.Count);
        Assert.All(records, t => Assert.True(TableRanges.Covers(t), t.Name));
    }
}
