namespace GarageIdle.Game.Services;

/// <summary>
/// The analytics senders, under their given name only: nothing goes to an outside service. Each event becomes one
/// JSON line in analytics/events.jsonl of the data folder, written by <see cref="AnalyticsService"/>.
/// One sender per analytics event. Each builds the parameters in the order the event defines them (integers
/// widened to 64 bits, strings as they are) and hands them to the analytics service. Callers own any
/// "send only once" rule.
/// </summary>
public static class SendEventFirebase
{
    private static Parameter I(string name, int value) => new(name, value);
    private static Parameter S(string name, string value) => new(name, value);
    private static void Log(string name, params Parameter[] parameters) => AnalyticsService.Current.LogEvent(name, parameters);

    /// <summary>The progress block most events start with, read from the save store now.</summary>
    public static (int idMap, int idlevel, int idspeed, int idprice, int idcar) Progress()
    {
        int map = Core.PlayerPrefsSave.currentMap;
        return (map, Core.PlayerPrefsSave.Level,
            Core.PlayerPrefsSave.GetLevelUpgrade(map, Data.EnumGame.TypeUpgrade.Speed),
            Core.PlayerPrefsSave.GetLevelUpgrade(map, Data.EnumGame.TypeUpgrade.Price),
            Core.PlayerPrefsSave.GetLevelUpgrade(map, Data.EnumGame.TypeUpgrade.Slot));
    }

    /// <summary>The garage HUD starts; idMap is always 0.</summary>
    public static void SendEvent_game_start(int idCustomer, int levelSpeed, int levelPrice, int levelCars, int idMap, int idlevel) => Log("game_start", I("idCustomer", idCustomer), I("levelSpeed", levelSpeed), I("levelPrice", levelPrice), I("levelCars", levelCars), I("idMap", idMap), I("idlevel", idlevel));

    /// <summary>The app quits from the garage.</summary>
    public static void SendEvent_exit_game(int idCustomer) => Log("exit_game", I("idCustomer", idCustomer));

    /// <summary>The player taps the garage to speed the customers up.</summary>
    public static void SendEvent_game_tap() => Log("game_tap");

    /// <summary>A speed upgrade was bought; values after the purchase.</summary>
    public static void SendEvent_upgrade_speed(int idMap, int idlevel, int idspeed, int idprice, int idcar) => Log("upgrade_speed", I("idMap", idMap), I("idlevel", idlevel), I("idspeed", idspeed), I("idprice", idprice), I("idcar", idcar));

    /// <summary>A price upgrade was bought.</summary>
    public static void SendEvent_upgrade_price(int idMap, int idlevel, int idspeed, int idprice, int idcar) => Log("upgrade_price", I("idMap", idMap), I("idlevel", idlevel), I("idspeed", idspeed), I("idprice", idprice), I("idcar", idcar));

    /// <summary>A slot upgrade was bought.</summary>
    public static void SendEvent_upgrade_car(int idMap, int idlevel, int idspeed, int idprice, int idcar) => Log("upgrade_car", I("idMap", idMap), I("idlevel", idlevel), I("idspeed", idspeed), I("idprice", idprice), I("idcar", idcar));

    /// <summary>The level-up button is tapped, before the level-up popup shows.</summary>
    public static void SendEvent_level_up(int idMap, int idlevel, int idspeed, int idprice, int idcar) => Log("level_up", I("idMap", idMap), I("idlevel", idlevel), I("idspeed", idspeed), I("idprice", idprice), I("idcar", idcar));

    /// <summary>The same tap, after the level-up popup is shown.</summary>
    public static void SendEvent_level_up(int idCustomer, int idlevel) => Log("level_up", I("idCustomer", idCustomer), I("idlevel", idlevel));

    /// <summary>The video reward is chosen in the level-up popup.</summary>
    public static void SendEvent_level_up_ads(int idMap, int idlevel, int idspeed, int idprice, int idcar) => Log("level_up_ads", I("idMap", idMap), I("idlevel", idlevel), I("idspeed", idspeed), I("idprice", idprice), I("idcar", idcar));

    /// <summary>On map 0 the slot level reaches 4 and the shop button slides in.</summary>
    public static void SendEvent_shop_show(int idMap, int idlevel) => Log("shop_show", I("idMap", idMap), I("idlevel", idlevel));

    /// <summary>On map 0 the slot level reaches 9 and the world-map button slides in.</summary>
    public static void SendEvent_map_show(int idmap, int idlevel) => Log("map_show", I("idmap", idmap), I("idlevel", idlevel));

    /// <summary>The flying speed item is tapped.</summary>
    public static void SendEvent_boost_speed(int idCustomer, int idlevel) => Log("boost_speed", I("idCustomer", idCustomer), I("idlevel", idlevel));

    /// <summary>The flying coin item is tapped.</summary>
    public static void SendEvent_boost_gold(int idCustomer, int idlevel) => Log("boost_gold", I("idCustomer", idCustomer), I("idlevel", idlevel));

    /// <summary>The flying experience item is tapped.</summary>
    public static void SendEvent_boost_exp(int idCustomer, int idlevel) => Log("boost_exp", I("idCustomer", idCustomer), I("idlevel", idlevel));

    /// <summary>The rewarded video of the flying speed item completes.</summary>
    public static void SendEvent_booster_x2_speed(int idMap, int idlevel, int idspeed, int idprice, int idcar) => Log("booster_x2_speed", I("idMap", idMap), I("idlevel", idlevel), I("idspeed", idspeed), I("idprice", idprice), I("idcar", idcar));

    /// <summary>The rewarded video of the flying coin item completes.</summary>
    public static void SendEvent_booster_x2_money(int idMap, int idlevel, int idspeed, int idprice, int idcar) => Log("booster_x2_money", I("idMap", idMap), I("idlevel", idlevel), I("idspeed", idspeed), I("idprice", idprice), I("idcar", idcar));

    /// <summary>The rewarded video of the flying experience item completes.</summary>
    public static void SendEvent_booster_x2_exp(int idMap, int idlevel, int idspeed, int idprice, int idcar) => Log("booster_x2_exp", I("idMap", idMap), I("idlevel", idlevel), I("idspeed", idspeed), I("idprice", idprice), I("idcar", idcar));

    /// <summary>A station's management popup opens.</summary>
    public static void SendEvent_station_click(int idMap, int idlevel, int idspeed, int idprice, int idcar, int stationrank) => Log("station_click", I("idMap", idMap), I("idlevel", idlevel), I("idspeed", idspeed), I("idprice", idprice), I("idcar", idcar), I("stationrank", stationrank));

    /// <summary>A per-station upgrade is bought (element and its level after the purchase).</summary>
    public static void SendEvent_station_upgrade(int idMap, int idlevel, int idspeed, int idprice, int idcar, int idstation, int iditem, int idlevelitem, int stationrank) => Log("station_upgrade", I("idMap", idMap), I("idlevel", idlevel), I("idspeed", idspeed), I("idprice", idprice), I("idcar", idcar), I("idstation", idstation), I("iditem", iditem), I("idlevelitem", idlevelitem), I("stationrank", stationrank));

    /// <summary>The reset offer of a fully upgraded station is shown, once per station and rank.</summary>
    public static void SendEvent_station_reset(int idMap, int idlevel, int idspeed, int idprice, int idcar, int idstation, int stationrank) => Log("station_reset", I("idMap", idMap), I("idlevel", idlevel), I("idspeed", idspeed), I("idprice", idprice), I("idcar", idcar), I("idstation", idstation), I("stationrank", stationrank));

    /// <summary>The reset button is tapped and its rewarded video requested.</summary>
    public static void SendEvent_station_reset_click(int idMap, int idlevel, int idspeed, int idprice, int idcar, int idstation) => Log("station_reset_click", I("idMap", idMap), I("idlevel", idlevel), I("idspeed", idspeed), I("idprice", idprice), I("idcar", idcar), I("idstation", idstation));

    /// <summary>The reset's rewarded video completes, just before the simulation scene opens.</summary>
    public static void SendEvent_game_station(int idCustomer, int idStation, int idManager, int levelManager) => Log("game_station", I("idCustomer", idCustomer), I("idStation", idStation), I("idManager", idManager), I("levelManager", levelManager));

    /// <summary>The station-unlock popup is set up.</summary>
    public static void SendEvent_station_new(int idMap, int idlevel, int idspeed, int idprice, int idcar, int idstation, int stationrank) => Log("station_new", I("idMap", idMap), I("idlevel", idlevel), I("idspeed", idspeed), I("idprice", idprice), I("idcar", idcar), I("idstation", idstation), I("stationrank", stationrank));

    /// <summary>The unlock popup's go button is pressed.</summary>
    public static void SendEvent_station_new_click(int idMap, int idlevel, int idspeed, int idprice, int idcar, int idstation, int stationrank) => Log("station_new_click", I("idMap", idMap), I("idlevel", idlevel), I("idspeed", idspeed), I("idprice", idprice), I("idcar", idcar), I("idstation", idstation), I("stationrank", stationrank));

    /// <summary>A station is marked unlocked in the save store.</summary>
    public static void SendEvent_station_open(int idmap, int idstation) => Log("station_open", I("idmap", idmap), I("idstation", idstation));

    /// <summary>The offline-earnings popup is filled in; cases and node are always 0.</summary>
    public static void SendEvent_offline_earnings_show(int idMap, int idlevel, int idspeed, int idprice, int idcar, int cases, int node) => Log("offline_earnings_show", I("idMap", idMap), I("idlevel", idlevel), I("idspeed", idspeed), I("idprice", idprice), I("idcar", idcar), I("cases", cases), I("node", node));

    /// <summary>The offline-earnings video reward completes.</summary>
    public static void SendEvent_offline_earnings_ads(int idMap, int idlevel, int idspeed, int idprice, int idcar) => Log("offline_earnings_ads", I("idMap", idMap), I("idlevel", idlevel), I("idspeed", idspeed), I("idprice", idprice), I("idcar", idcar));

    /// <summary>The quest popup opens: type 2 achievements, 1 daily.</summary>
    public static void SendEvent_quest_info(int idMap, int idlevel, int idspeed, int idprice, int idcar, int type) => Log("quest_info", I("idMap", idMap), I("idlevel", idlevel), I("idspeed", idspeed), I("idprice", idprice), I("idcar", idcar), I("type", type));

    /// <summary>The player switches quest tabs: 1 daily, 2 achievements.</summary>
    public static void SendEvent_quest_change_UI(int type) => Log("quest_change_UI", I("type", type));

    /// <summary>A quest row's claim event: quest id, diamond amount, reward kind.</summary>
    public static void SendEvent_quest_claim(int idMap, int idlevel, int idspeed, int idprice, int idcar, int idquest, int value, int iditem) => Log("quest_claim", I("idMap", idMap), I("idlevel", idlevel), I("idspeed", idspeed), I("idprice", idprice), I("idcar", idcar), I("idquest", idquest), I("value", value), I("iditem", iditem));

    /// <summary>The shop opens from the shop button; type is the dialog's action counter.</summary>
    public static void SendEvent_shop_click(int idMap, int idlevel, int idspeed, int idprice, int idcar, int type) => Log("shop_click", I("idMap", idMap), I("idlevel", idlevel), I("idspeed", idspeed), I("idprice", idprice), I("idcar", idcar), I("type", type));

    /// <summary>The shop opens from a top-bar add icon; type comes first here.</summary>
    public static void SendEvent_shop_topbar(int type, int idMap, int idlevel, int idspeed, int idprice, int idcar) => Log("shop_topbar", I("type", type), I("idMap", idMap), I("idlevel", idlevel), I("idspeed", idspeed), I("idprice", idprice), I("idcar", idcar));

    /// <summary>A shop item has been granted (itemType 1 diamonds, 2 booster, 3 instant money).</summary>
    public static void SendEvent_shop_buy(int idMap, int idlevel, int idspeed, int idprice, int idcar, int type, int itemType, int iditem, int freegem) => Log("shop_buy", I("idMap", idMap), I("idlevel", idlevel), I("idspeed", idspeed), I("idprice", idprice), I("idcar", idcar), I("type", type), I("itemType", itemType), I("iditem", iditem), I("freegem", freegem));

    /// <summary>The special-offer popup is filled in.</summary>
    public static void SendEvent_shop_offers1(int iditem) => Log("shop_offers1", I("iditem", iditem));

    /// <summary>The special offer is granted.</summary>
    public static void SendEvent_shop_offers2(int iditem, int confirm, int idgempack) => Log("shop_offers2", I("iditem", iditem), I("confirm", confirm), I("idgempack", idgempack));

    /// <summary>The free-diamond claim button is tapped.</summary>
    public static void SendEvent_diamond_free_start(int idCustomer, int idlevel) => Log("diamond_free_start", I("idCustomer", idCustomer), I("idlevel", idlevel));

    /// <summary>The congratulations popup's confirm button is tapped.</summary>
    public static void SendEvent_diamond_free_finish(int idCustomer, int idlevel) => Log("diamond_free_finish", I("idCustomer", idCustomer), I("idlevel", idlevel));

    /// <summary>A diamond pack's button is tapped; type is the shop section name, namePack the pack's name.</summary>
    public static void SendEvent_diamond_buy_start(int idCustomer, int idlevel, string type, string namePack) => Log("diamond_buy_start", I("idCustomer", idCustomer), I("idlevel", idlevel), S("type", type), S("namePack", namePack));

    /// <summary>The pack's diamonds are granted.</summary>
    public static void SendEvent_diamond_buy_finish(int idCustomer, int idlevel, string type, string namePack) => Log("diamond_buy_finish", I("idCustomer", idCustomer), I("idlevel", idlevel), S("type", type), S("namePack", namePack));

    /// <summary>A booster's buy button is tapped; namePack is the multiplier as text.</summary>
    public static void SendEvent_booster_buy_start(int idCustomer, int idlevel, string type, string namePack) => Log("booster_buy_start", I("idCustomer", idCustomer), I("idlevel", idlevel), S("type", type), S("namePack", namePack));

    /// <summary>The booster is granted.</summary>
    public static void SendEvent_booster_buy_finish(int idCustomer, int idlevel, string type, string namePack) => Log("booster_buy_finish", I("idCustomer", idCustomer), I("idlevel", idlevel), S("type", type), S("namePack", namePack));

    /// <summary>An instant-money item's buy button is tapped; namePack is the item's id as text.</summary>
    public static void SendEvent_instant_money_buy_start(int idCustomer, int idlevel, string type, string namePack) => Log("instant_money_buy_start", I("idCustomer", idCustomer), I("idlevel", idlevel), S("type", type), S("namePack", namePack));

    /// <summary>The instant money is granted.</summary>
    public static void SendEvent_instant_money_buy_finish(int idCustomer, int idlevel, string type, string namePack) => Log("instant_money_buy_finish", I("idCustomer", idCustomer), I("idlevel", idlevel), S("type", type), S("namePack", namePack));

    /// <summary>The settings popup is opened.</summary>
    public static void SendEvent_setting_info() => Log("setting_info");

    /// <summary>The settings popup is closed: music and sound switches, 1 on, 0 off.</summary>
    public static void SendEvent_setting_back(int music, int sound) => Log("setting_back", I("music", music), I("sound", sound));

    /// <summary>A map is selected on the world map (idmap is the current map).</summary>
    public static void SendEvent_map_info(int idmap, int idlevel) => Log("map_info", I("idmap", idmap), I("idlevel", idlevel));

    /// <summary>The world map's go button is pressed, after the current map changed.</summary>
    public static void SendEvent_map_choose(int idmap, int idlevel) => Log("map_choose", I("idmap", idmap), I("idlevel", idlevel));

    /// <summary>The intro of a simulation scene is accepted.</summary>
    public static void SendEvent_action_start(int idMap, int idlevel, int idspeed, int idprice, int idcar, int idstation) => Log("action_start", I("idMap", idMap), I("idlevel", idlevel), I("idspeed", idspeed), I("idprice", idprice), I("idcar", idcar), I("idstation", idstation));

    /// <summary>A simulation module starts: module code and modules started so far.</summary>
    public static void SendEvent_action_module_start(int idMap, int idlevel, int idspeed, int idprice, int idcar, int idstation, int idmodule, int type) => Log("action_module_start", I("idMap", idMap), I("idlevel", idlevel), I("idspeed", idspeed), I("idprice", idprice), I("idcar", idcar), I("idstation", idstation), I("idmodule", idmodule), I("type", type));

    /// <summary>A module's done button is pressed.</summary>
    public static void SendEvent_action_module_done(int idMap, int idlevel, int idspeed, int idprice, int idcar, int idstation, int idmodule, int type) => Log("action_module_done", I("idMap", idMap), I("idlevel", idlevel), I("idspeed", idspeed), I("idprice", idprice), I("idcar", idcar), I("idstation", idstation), I("idmodule", idmodule), I("type", type));

    /// <summary>The simulation scene finishes and the garage loads; idstation is always 0.</summary>
    public static void SendEvent_action_done(int idMap, int idlevel, int idspeed, int idprice, int idcar, int idstation) => Log("action_done", I("idMap", idMap), I("idlevel", idlevel), I("idspeed", idspeed), I("idprice", idprice), I("idcar", idcar), I("idstation", idstation));

    /// <summary>First acceptance of a simulation intro.</summary>
    public static void SendEvent_tutorial_step1() => Log("tutorial_step1");

    /// <summary>First time sanding reaches 90 %.</summary>
    public static void SendEvent_tutorial_step2() => Log("tutorial_step2");

    /// <summary>First sanding module done.</summary>
    public static void SendEvent_tutorial_step3() => Log("tutorial_step3");

    /// <summary>First time painting reaches 90 %.</summary>
    public static void SendEvent_tutorial_step5() => Log("tutorial_step5");

    /// <summary>First painting module done.</summary>
    public static void SendEvent_tutorial_step6() => Log("tutorial_step6");

    /// <summary>First wheel module done: the chosen wheel set.</summary>
    public static void SendEvent_tutorial_step7(int wheel) => Log("tutorial_step7", I("wheel", wheel));

    /// <summary>First press of a simulation outro button.</summary>
    public static void SendEvent_tutorial_step8() => Log("tutorial_step8");

    /// <summary>First tap to speed up customers while the garage tutorial runs.</summary>
    public static void SendEvent_tutorial_step9() => Log("tutorial_step9");

    /// <summary>First tap on the level-up button while its hint shows.</summary>
    public static void SendEvent_tutorial_step10() => Log("tutorial_step10");

    /// <summary>First close of the level-up popup without the video.</summary>
    public static void SendEvent_tutorial_step11a() => Log("tutorial_step11a");

    /// <summary>First choice of the video in the level-up popup.</summary>
    public static void SendEvent_tutorial_step11b() => Log("tutorial_step11b");

}
