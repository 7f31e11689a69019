/*
 * Checks what the game's events leave in the analytics file. A test creates a TestWorld, usually
 * turns collection on through Collecting, calls SendEventFirebase senders, and reads the file back
 * with Events. Shape flattens an event's parameters into one string, so that order, names and the
 * difference between numbers and strings can be compared at once. The world has to come first,
 * because the service is reached through the static AnalyticsService.Current and writes under that
 * world's data folder.
 */
using System.Reflection;
using System.Text.Json;
using GarageIdle.Engine;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;
using GarageIdle.Game.Services;

namespace GarageIdle.Game.Tests.Services;

public class AnalyticsTests
{
    /// <summary>
    /// Call it after the TestWorld is made. Without it the senders write nothing, and a test
    /// expecting events would find none.
    /// </summary>
    private static AnalyticsService Collecting()
    {
        var a = AnalyticsService.Current;
        a.SetAnalyticsCollectionEnabled(true);
        return a;
    }

    /// <summary>
    /// A missing file counts as no events. Each line must be a complete JSON object with a time
    /// that parses, a name and params, otherwise reading it fails the test.
    /// </summary>
    private static List<(string name, List<(string key, JsonValueKind kind, string value)> parameters)> Events(AnalyticsService a) =>
        File.Exists(a.FilePath)
            // Read as a JSON-lines reader does: plain UTF-8 split at newlines, so a byte-order mark breaks the first line.
            ? System.Text.Encoding.UTF8.GetString(File.ReadAllBytes(a.FilePath)).Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line =>
            {
                using var doc = JsonDocument.Parse(line);
                var root = doc.RootElement;
                Assert.True(DateTime.TryParse(root.GetProperty("time").GetString(), out _));
                // Copied into a list of strings before the lambda ends: the document is disposed
                // there, and a lazy query over its elements would throw afterwards.
                var ps = root.GetProperty("params").EnumerateObject().Select(p => (p.Name, p.Value.ValueKind, p.Value.ToString())).ToList();
                return (root.GetProperty("name").GetString()!, ps);
            }).ToList()
            : new();

    /// <summary>
    /// Strings get quotes and other kinds do not, so the text '1.5' and the number 1.5 give
    /// different shapes.
    /// </summary>
    private static string Shape(List<(string key, JsonValueKind kind, string value)> ps) =>
        string.Join(",", ps.Select(p => p.kind == JsonValueKind.String ? $"{p.key}='{p.value}'" : $"{p.key}={p.value}"));

    /// <summary>
    /// Each row holds the event's name, a delegate that sends it and the expected shape. The
    /// delegates run only inside the test, once a world exists and collection is on. An empty shape
    /// means the event has no parameters.
    /// </summary>
    public static TheoryData<string, Action, string> Cases => new()
    {
        { "game_start", () => SendEventFirebase.SendEvent_game_start(1, 2, 3, 4, 0, 5), "idCustomer=1,levelSpeed=2,levelPrice=3,levelCars=4,idMap=0,idlevel=5" },
        { "upgrade_speed", () => SendEventFirebase.SendEvent_upgrade_speed(1, 9, 3, 2, 4), "idMap=1,idlevel=9,idspeed=3,idprice=2,idcar=4" },
        { "station_upgrade", () => SendEventFirebase.SendEvent_station_upgrade(0, 3, 1, 1, 1, 2, 3, 4, 1), "idMap=0,idlevel=3,idspeed=1,idprice=1,idcar=1,idstation=2,iditem=3,idlevelitem=4,stationrank=1" },
        { "game_station", () => SendEventFirebase.SendEvent_game_station(1, 2, 2, 3), "idCustomer=1,idStation=2,idManager=2,levelManager=3" },
        { "shop_click", () => SendEventFirebase.SendEvent_shop_click(0, 1, 2, 3, 4, 7), "idMap=0,idlevel=1,idspeed=2,idprice=3,idcar=4,type=7" },
        { "shop_topbar", () => SendEventFirebase.SendEvent_shop_topbar(7, 0, 1, 2, 3, 4), "type=7,idMap=0,idlevel=1,idspeed=2,idprice=3,idcar=4" },
        { "shop_buy", () => SendEventFirebase.SendEvent_shop_buy(0, 1, 2, 3, 4, 5, 1, 9, 1), "idMap=0,idlevel=1,idspeed=2,idprice=3,idcar=4,type=5,itemType=1,iditem=9,freegem=1" },
        { "diamond_buy_start", () => SendEventFirebase.SendEvent_diamond_buy_start(1, 6, "Iap", "Bag of Diamonds"), "idCustomer=1,idlevel=6,type='Iap',namePack='Bag of Diamonds'" },
        { "booster_buy_finish", () => SendEventFirebase.SendEvent_booster_buy_finish(1, 6, "Booster", "1.5"), "idCustomer=1,idlevel=6,type='Booster',namePack='1.5'" },
        { "station_open", () => SendEventFirebase.SendEvent_station_open(2, 1), "idmap=2,idstation=1" },
        { "map_show", () => SendEventFirebase.SendEvent_map_show(0, 9), "idmap=0,idlevel=9" },
        { "offline_earnings_show", () => SendEventFirebase.SendEvent_offline_earnings_show(0, 1, 2, 3, 4, 0, 0), "idMap=0,idlevel=1,idspeed=2,idprice=3,idcar=4,cases=0,node=0" },
        { "quest_claim", () => SendEventFirebase.SendEvent_quest_claim(0, 1, 2, 3, 4, 5, 30, 0), "idMap=0,idlevel=1,idspeed=2,idprice=3,idcar=4,idquest=5,value=30,iditem=0" },
        { "setting_back", () => SendEventFirebase.SendEvent_setting_back(1, 0), "music=1,sound=0" },
        { "tutorial_step7", () => SendEventFirebase.SendEvent_tutorial_step7(2), "wheel=2" },
        { "game_tap", SendEventFirebase.SendEvent_game_tap, "" },
        { "tutorial_step11b", SendEventFirebase.SendEvent_tutorial_step11b, "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_event_sends_its_parameters_in_order(string name, Action send, string parameters)
    {
        using var world = new TestWorld();
        var a = Collecting();
        send();
        // Single also catches a sender that writes its event twice or not at all.
        var e = Assert.Single(Events(a));
        Assert.Equal(name, e.name);
        Assert.Equal(parameters, Shape(e.parameters));
    }

    [Fact]
    public void One_level_up_tap_sends_two_level_up_events_with_different_parameters()
    {
        using var world = new TestWorld();
        var a = Collecting();
        // The two overloads share one event name and differ in their parameters; both must arrive,
        // in the order of the calls.
        SendEventFirebase.SendEvent_level_up(0, 4, 1, 2, 3);
        SendEventFirebase.SendEvent_level_up(1, 4);
        Assert.Equal(new[] { ("level_up", "idMap=0,idlevel=4,idspeed=1,idprice=2,idcar=3"), ("level_up", "idCustomer=1,idlevel=4") },
            Events(a).Select(e => (e.name, Shape(e.parameters))));
    }

    [Fact]
    public void Every_sender_logs_the_event_it_is_named_after_with_integers_as_numbers()
    {
        using var world = new TestWorld();
        var a = Collecting();
        // Found by reflection, so a new sender is covered without a row in Cases. The list is
        // materialised because the calls and the comparisons below must go through it in the same
        // order.
        var senders = typeof(SendEventFirebase).GetMethods(BindingFlags.Public | BindingFlags.Static).Where(m => m.Name.StartsWith("SendEvent_")).ToList();
        // Strings receive "s" and every other parameter the integer 1. A sender with a parameter
        // that an int cannot be passed to, such as a bool, would make Invoke throw.
        foreach (var m in senders)
            m.Invoke(null, m.GetParameters().Select(p => p.ParameterType == typeof(string) ? (object)"s" : 1).ToArray());
        var events = Events(a);
        Assert.Equal(senders.Select(m => m.Name["SendEvent_".Length..]), events.Select(e => e.name));
        // Zip stops at the shorter list without complaint; the comparison of names before it has
        // already ensured equal lengths. The C# parameter names must equal the JSON keys, so
        // renaming an argument changes what is sent.
        foreach (var (m, e) in senders.Zip(events))
        {
            Assert.Equal(m.GetParameters().Select(p => p.Name), e.parameters.Select(p => p.key));
            Assert.Equal(m.GetParameters().Select(p => p.ParameterType == typeof(string) ? JsonValueKind.String : JsonValueKind.Number), e.parameters.Select(p => p.kind));
        }
    }

    [Fact]
    public void The_progress_block_is_read_from_the_save_store()
    {
        using var world = new TestWorld();
        PlayerPrefsSave.currentMap = 1;
        PlayerPrefsSave.Level = 17;
        PlayerPrefsSave.UpgradeLevel(1, EnumGame.TypeUpgrade.Price);
        PlayerPrefsSave.UpgradeLevel(1, EnumGame.TypeUpgrade.Slot);
        PlayerPrefsSave.UpgradeLevel(1, EnumGame.TypeUpgrade.Slot);
        PlayerPrefsSave.UpgradeLevel(0, EnumGame.TypeUpgrade.Speed);
        // The order is map, level, speed, price, cars. The speed upgrade was made on map 0, so the
        // 0 in third place shows that only the current map's upgrades are read.
        Assert.Equal((1, 17, 0, 1, 2), SendEventFirebase.Progress());
    }

    [Fact]
    public void Nothing_is_written_until_collection_starts_or_when_the_player_turned_it_off()
    {
        using var world = new TestWorld();
        var a = AnalyticsService.Current;
        SendEventFirebase.SendEvent_game_tap();
        Assert.False(File.Exists(a.FilePath));

        // The setting is written before a second host starts on the same data folder, which plays
        // the part of the game's next start. The player's choice must win even though collection
        // is then explicitly enabled.
        File.WriteAllText(Path.Combine(world.DataDir, GameSettings.FileName), """{ "analytics": false }""");
        var next = new HeadlessHost();
        next.Runtime.Application.persistentDataPath = world.DataDir;
        var off = AnalyticsService.Current;
        off.SetAnalyticsCollectionEnabled(true);
        SendEventFirebase.SendEvent_game_tap();
        Assert.False(off.IsCollecting);
        Assert.False(File.Exists(off.FilePath));
    }

    [Fact]
    public void A_folder_that_cannot_take_events_is_warned_about_once_and_writing_resumes_when_it_can()
    {
        using var world = new TestWorld();
        var a = Collecting();
        // A file where the analytics folder should be: the folder cannot be made, as on a full or read-only disk.
        string folder = Path.GetDirectoryName(a.FilePath)!;
        File.WriteAllText(folder, "in the way");
        using (var log = new LogCapture(LogLevel.Warning))
        {
            // Five failed writes must produce one warning, not five, and none of them may throw
            // into the game.
            for (int i = 0; i < 5; i++) SendEventFirebase.SendEvent_game_tap();
            Assert.Single(log.Lines, l => l.Contains("Analytics", StringComparison.Ordinal));
        }
        File.Delete(folder);
        SendEventFirebase.SendEvent_game_tap();
        // Exactly one event: the five sent while the folder was blocked are dropped, not kept for
        // later.
        Assert.Single(Events(a));
    }
}
