using System.Collections;
using System.Collections.Concurrent;
using GarageIdle.Engine;
using GarageIdle.Game.Services;

namespace GarageIdle.Game.Data;

/// <summary>
/// The content loader, under its given name only: no outside service stands behind it. The tables come from the
/// built-in texts or from our own HTTP fetch of the remote configuration (<see cref="HttpRemoteConfigService"/>: a
/// JSON object of table texts at the configured address, the last good answer kept in the data folder); the
/// "Firebase" steps below (dependency check, <c>InitializeFirebase</c>) are that fetch's start.
/// <para>It fills the sixteen tables once per run, from the remote configuration when it answers
/// within 15 s, else from the built-in texts, and keeps them for the whole run. Created in the loading scene,
/// kept across scene changes, reached through <see cref="Instance"/>.
/// A table text that is not valid JSON, has the wrong shape, has fewer rows than the game indexes or a number outside
/// its range (<see cref="TableRanges"/>) falls back to its built-in text; the log names the table and the reason.</para>
/// </summary>
public sealed class RemoteDataFirebase : Component, ISingleInstance
{
    public static RemoteDataFirebase? Instance => SingleInstance.Find<RemoteDataFirebase>();

    /// <summary>Address given on the command line; when null the data folder's settings are used. Kept by the loop.</summary>
    public static string? remoteConfigAddress
    {
        get => Runtime.Current.GetService(static () => new LaunchAddress()).Value;
        set => Runtime.Current.GetService(static () => new LaunchAddress()).Value = value;
    }

    private sealed class LaunchAddress { public string? Value; }

    public const float StartDelay = 0.2f;
    public const float FetchTimeout = 15f;

    // Set with the scene: use the built-in texts and never contact the service.
    public bool _isTestConfig;

    // Built-in texts, set with the scene (the game's defaults unless a scene sets others).
    public string data_Upgrade_Default = DefaultContent.Text("dataUpgrates");
    public string data_Level_Default = DefaultContent.Text("dataLevels");
    public string data_UpgradeStation_Default = DefaultContent.Text("dataUpgradeStations");
    public string data_UnlockStation_Default = DefaultContent.Text("dataUnlockStations");
    public string data_Station_Default = DefaultContent.Text("dataStations");
    public string data_Car_Default = DefaultContent.Text("dataCars");
    public string data_Item_Buff = DefaultContent.Text("dataItemBuff");
    public string data_Daily_Reward = DefaultContent.Text("dataDailyReward");
    public string data_Daily_Quest = DefaultContent.Text("dataDailyQuest");
    public string data_Achievement = DefaultContent.Text("dataAchievement");
    public string data_SectionShop_Default = DefaultContent.Text("dataSectionShops");
    public string data_HardCurrency_Default = DefaultContent.Text("dataHardCurrencys");
    public string data_InstantMoney_Default = DefaultContent.Text("dataInstantMoneys");
    public string data_Booster_Default = DefaultContent.Text("dataBoosters");
    public string data_Config_Default = DefaultContent.Text("configGame");
    public string data_ConfigIronsource_Default = DefaultContent.Text("configIronSource");

    /// <summary>Rows the game indexes without checking; a table with fewer is rejected. Set with the scene.</summary>
    public ContentShape shape = ContentShape.Default;

    /// <summary>The remote-configuration service; when not set, ours over HTTP is made at start.</summary>
    public IRemoteConfigService? remoteService;

    // The tables, replaced whole by each fill.
    public List<DataUpgrate> dataUpgrates = new();
    public List<DataLevel> dataLevels = new();
    public List<DataUpgradeStation> dataUpgradeStations = new();
    public List<DataUnlockStation> dataUnlockStations = new();
    public List<DataStation> dataStation = new();
    public List<DataCar> dataCars = new();
    public List<DataItemBuff> dataItemBuff = new();
    public List<DataDailyReward> dataDailyReward = new();
    public List<DataQuest> dataDailyQuest = new();
    public List<DataQuest> dataAchievement = new();
    public List<ItemSectionShop> dataSectionShops = new();
    public List<ItemHardCurrency> dataHardCurrencys = new();
    public List<ItemInstantMoney> dataInstantMoneys = new();
    public List<ItemBooster> dataBoosters = new();
    public ConfigGame dataConfigGame = new();
    public ConfigIronsouce dataConfigIS = new();

    public bool loadComplite;
    public bool fetchDone;
    public DependencyStatus dependencyStatus;

    /// <summary>The pending fetch (including the hand-over to the main loop), once started.</summary>
    public Task? FetchTask { get; private set; }

    // Completions of service tasks, run on the main loop in Update.
    private readonly ConcurrentQueue<Action> _mainThread = new();

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        if (_isTestConfig) { DelayDataDefault(); return; }
        Invoke(DelayRemote, StartDelay);
    }

    protected override void Update()
    {
        while (_mainThread.TryDequeue(out var action)) action();
    }

    /// <summary>Hands a service completion to the main loop.</summary>
    private void Post(Action action) => _mainThread.Enqueue(action);

    public void DelayRemote()
    {
        remoteService ??= new HttpRemoteConfigService(Application.persistentDataPath, remoteConfigAddress);
        var service = remoteService;
        service.CheckDependenciesAsync().ContinueWith(check => Post(() =>
        {
            dependencyStatus = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther;
            if (dependencyStatus == DependencyStatus.Available) { InitializeFirebase(); return; }
            service.FixDependenciesAsync().ContinueWith(_ => service.CheckDependenciesAsync().ContinueWith(recheck => Post(() =>
            {
                dependencyStatus = recheck.IsCompletedSuccessfully ? recheck.Result : DependencyStatus.UnavailableOther;
                if (dependencyStatus == DependencyStatus.Available) { InitializeFirebase(); return; }
                // No address is the desktop's normal case, not a fault; an address that cannot be used is one.
                if (dependencyStatus == DependencyStatus.UnavailableMissing)
                    Log.Info("No remote configuration address (--remote-config or settings.json): playing with the built-in tables.");
                else
                    Log.Error($"Could not resolve all remote configuration dependencies: {dependencyStatus}");
                DelayDataDefault();
            })));
        }));
    }

    public void InitializeFirebase()
    {
        AnalyticsService.Current.SetAnalyticsCollectionEnabled(true);
        FetchDataAsync();
        StartCoroutine(TimeoutFetch());
    }

    public Task FetchDataAsync()
    {
        DebugLog("Fetching remote configuration...");
        Task fetch;
        try { fetch = remoteService!.FetchAsync(TimeSpan.Zero); }
        catch (Exception e) { fetch = Task.FromException(e); }
        FetchTask = fetch.ContinueWith(t => Post(() => FetchComplete(t)), TaskScheduler.Default);
        return FetchTask;
    }

    public IEnumerator TimeoutFetch()
    {
        yield return new WaitForSeconds(FetchTimeout);
        if (fetchDone) yield break;
        fetchDone = true;
        DebugLog("Remote configuration did not answer in time; using the built-in tables.");
        DelayDataDefault();
    }

    public void FetchComplete(Task fetchTask)
    {
        if (fetchTask.IsCanceled) DebugLog("Fetch cancelled.");
        else if (fetchTask.IsFaulted) DebugLog($"Fetch encountered an error: {fetchTask.Exception?.GetBaseException().Message}");
        else if (fetchTask.IsCompleted) DebugLog("Fetch completed successfully!");

        var info = remoteService!.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                remoteService.ActivateAsync();
                DebugLog($"Remote data loaded and ready (last fetch time {info.FetchTime:O}).");
                break;
            case LastFetchStatus.Failure:
                if (info.LastFetchFailureReason == FetchFailureReason.Throttled) DebugLog($"Fetch throttled until {info.ThrottledEndTime:O}");
                else DebugLog("Fetch failed for unknown reason");
                break;
            case LastFetchStatus.Pending:
                DebugLog("Latest Fetch call still pending.");
                break;
        }
        if (fetchDone) return;
        fetchDone = true;
        DelayGetData();
    }

    /// <summary>Fills every table from its remote value when that is not empty, else from its built-in text.</summary>
    public void DelayGetData() => Fill(key => remoteService?.GetValue(key) ?? "");

    /// <summary>Fills every table from its built-in text.</summary>
    public void DelayDataDefault() => Fill(_ => "");

    public void DebugLog(string text) => Log.Info(text);

    private void Fill(Func<string, string> remote)
    {
        int maps = shape.Maps;
        dataUpgrates = Rows<ListDataUpgrate, DataUpgrate>("dataUpgrates", remote, data_Upgrade_Default, w => w.dataUpgrates, shape.UpgradeMainPerMap * maps, dataUpgrates);
        dataLevels = Rows<ListDataLevel, DataLevel>("dataLevels", remote, data_Level_Default, w => w.dataLevels, 1, dataLevels);
        dataUpgradeStations = Rows<ListDataUpgradeStation, DataUpgradeStation>("dataUpgradeStations", remote, data_UpgradeStation_Default, w => w.dataUpgradeStations, shape.UpgradeStationPerMap * maps, dataUpgradeStations);
        dataUnlockStations = Rows<ListDataUnlockStation, DataUnlockStation>("dataUnlockStations", remote, data_UnlockStation_Default, w => w.dataUnlockStations, maps, dataUnlockStations);
        dataStation = Rows<ListDataStation, DataStation>("dataStations", remote, data_Station_Default, w => w.dataStations, 0, dataStation);
        dataCars = Rows<ListDataCar, DataCar>("dataCars", remote, data_Car_Default, w => w.dataCars, shape.CarTypesPerMap * maps, dataCars);
        dataItemBuff = Rows<ListDataItemBuff, DataItemBuff>("dataItemBuff", remote, data_Item_Buff, w => w.dataItemBuff, ContentShape.BuffKinds, dataItemBuff);
        dataDailyReward = Rows<ListDataDailyReward, DataDailyReward>("dataDailyReward", remote, data_Daily_Reward, w => w.dataDailyReward, ContentShape.DailyRewardDays, dataDailyReward);
        dataDailyQuest = Rows<ListDataDailyQuest, DataQuest>("dataDailyQuest", remote, data_Daily_Quest, w => w.dataDailyQuest, ContentShape.DailyQuestIds, dataDailyQuest);
        dataAchievement = Rows<ListDataAchievement, DataQuest>("dataAchievement", remote, data_Achievement, w => w.dataAchievement, ContentShape.AchievementIds, dataAchievement);
        dataSectionShops = Rows<ListDataSectionShop, ItemSectionShop>("dataSectionShops", remote, data_SectionShop_Default, w => w.dataSectionShops, 0, dataSectionShops);
        dataHardCurrencys = Rows<ListDataHardCurrency, ItemHardCurrency>("dataHardCurrencys", remote, data_HardCurrency_Default, w => w.dataHardCurrencys, 1, dataHardCurrencys);
        dataInstantMoneys = Rows<ListDataInstantMoney, ItemInstantMoney>("dataInstantMoneys", remote, data_InstantMoney_Default, w => w.dataInstantMoneys, 0, dataInstantMoneys);
        dataBoosters = Rows<ListDataBooster, ItemBooster>("dataBoosters", remote, data_Booster_Default, w => w.dataBoosters, 0, dataBoosters);
        dataConfigGame = Record<DataConfigGame, ConfigGame>("configGame", remote, data_Config_Default, w => w.configGame, dataConfigGame);
        dataConfigIS = Record<ConfigIronsouceData, ConfigIronsouce>("configIronSource", remote, data_ConfigIronsource_Default, w => w.configIronsouce, dataConfigIS);
        loadComplite = true;
    }

    private static List<TRow> Rows<TWrapper, TRow>(string key, Func<string, string> remote, string defaultText,
        Func<TWrapper, List<TRow>?> rows, int minRows, List<TRow> previous) where TWrapper : class where TRow : class
    {
        bool Accept(string text, out List<TRow> result, out string reason)
        {
            result = previous;
            if (!TableJson.TryParse<TWrapper>(text, out var wrapper, out reason)) return false;
            var list = rows(wrapper!);
            if (list == null) { reason = "its list is null"; return false; }
            int hole = list.IndexOf(null!);
            if (hole >= 0) { reason = $"row {hole} is null"; return false; }
            if (list.Count < minRows) { reason = $"it has {list.Count} rows where the game reads {minRows}"; return false; }
            if (TableRanges.Check<TRow>(list) is { } outside) { reason = outside; return false; }
            result = list;
            return true;
        }
        return Choose<List<TRow>>(key, remote(key), defaultText, previous, Accept);
    }

    private static TRecord Record<TWrapper, TRecord>(string key, Func<string, string> remote, string defaultText,
        Func<TWrapper, TRecord?> record, TRecord previous) where TWrapper : class where TRecord : class
    {
        bool Accept(string text, out TRecord result, out string reason)
        {
            result = previous;
            if (!TableJson.TryParse<TWrapper>(text, out var wrapper, out reason)) return false;
            var r = record(wrapper!);
            if (r == null) { reason = "its record is null"; return false; }
            if (TableRanges.Check(r) is { } outside) { reason = outside; return false; }
            result = r;
            return true;
        }
        return Choose<TRecord>(key, remote(key), defaultText, previous, Accept);
    }

    private delegate bool Acceptor<T>(string text, out T result, out string reason);

    private static T Choose<T>(string key, string remoteText, string defaultText, T previous, Acceptor<T> accept)
    {
        if (!string.IsNullOrEmpty(remoteText))
        {
            if (accept(remoteText, out var fromRemote, out var why)) return fromRemote;
            Log.Warning($"Remote table '{key}' rejected ({why}); using its built-in text.");
        }
        if (accept(defaultText, out var fromDefault, out var reason)) return fromDefault;
        Log.Error($"Built-in table '{key}' rejected ({reason}); keeping the table as it was.");
        return previous;
    }
}
