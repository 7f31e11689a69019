using System.Globalization;
using GarageIdle.Engine;

namespace GarageIdle.Game.Core;

/// <summary>
/// The player's running totals for the statistics screen: time played, laps driven, money earned in all and on each
/// map, cars fixed, stations reset, videos watched, the best income per second and the days played. Kept in the save
/// beside the progress (keys "stat…"), so backups, exports and restores carry them too. Play time is gathered in
/// memory and written every ten seconds and at each scene change, not every frame.
/// </summary>
public sealed class PlayStatistics : IFrameSystem
{
    public const double WriteSeconds = 10;

    private const string SecondsKey = "statSeconds", LapsKey = "statLaps", EarnedKey = "statEarned", CarsKey = "statCarsFixed",
        ResetsKey = "statResets", VideosKey = "statVideos", BestIncomeKey = "statBestIncome", DaysKey = "statDays", LastDayKey = "statLastDay";

    private readonly PreferenceStore _store;
    private readonly Progress _progress;
    private double _unwritten, _sinceWrite;

    public PlayStatistics(PreferenceStore store, Progress progress)
    {
        _store = store;
        _progress = progress;
        progress.MoneyChanged += OnMoney;
        CountToday();
    }

    /// <summary>The running game's totals; they start counting with the progress model.</summary>
    public static PlayStatistics Current
    {
        get
        {
            var rt = Runtime.Current;
            if (rt.TryGetService<PlayStatistics>() is { } made) return made;
            _ = Progress.Current; // makes them
            return rt.TryGetService<PlayStatistics>()!;
        }
    }

    /// <summary>Starts the totals of <paramref name="rt"/> over its progress model (the model's first use does this).</summary>
    internal static void Attach(Runtime rt, Progress progress)
    {
        var made = rt.GetService(() => new PlayStatistics(PreferenceStore.Current, progress));
        rt.SingleSceneLoading += made.WriteTime;
        rt.ApplicationQuitting += made.WriteTime;
    }

    public double SecondsPlayed => _store.GetFloat(SecondsKey) + _unwritten;
    public int LapsDriven => _store.GetInt(LapsKey);
    public double MoneyEarned => _store.GetFloat(EarnedKey);
    public double MoneyEarnedOn(int map) => _store.GetFloat(PlayerPrefsSave.KeyOf(EarnedKey, map));
    public int CarsFixed => _store.GetInt(CarsKey);
    public int StationsReset => _store.GetInt(ResetsKey);
    public int VideosWatched => _store.GetInt(VideosKey);
    public double BestIncomePerSecond => _store.GetFloat(BestIncomeKey);
    public int DaysPlayed => _store.GetInt(DaysKey);

    public void LapDriven() => Count(LapsKey);
    public void CarFixed() => Count(CarsKey);
    public void StationWasReset() => Count(ResetsKey);
    public void VideoWatched() => Count(VideosKey);

    private void Count(string key) => _store.SetInt(key, (int)Math.Min((long)_store.GetInt(key) + 1, int.MaxValue));

    private void OnMoney(MoneyChange change)
    {
        if (change.Kind != MoneyChangeKind.Earned || !(change.Delta > 0)) return;
        _store.SetFloat(EarnedKey, Progress.Bounded((double)_store.GetFloat(EarnedKey) + change.Delta));
        string map = PlayerPrefsSave.KeyOf(EarnedKey, change.Map);
        _store.SetFloat(map, Progress.Bounded((double)_store.GetFloat(map) + change.Delta));
    }

    private void CountToday()
    {
        string today = GameClock.Now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        if (_store.GetString(LastDayKey) == today) return;
        _store.SetString(LastDayKey, today);
        Count(DaysKey);
    }

    /// <summary>Gathers play time; every <see cref="WriteSeconds"/> writes it, looks at the income for a new best and at the date for a new day.</summary>
    public void Tick(Runtime rt)
    {
        _unwritten += rt.Time.unscaledDeltaTime;
        _sinceWrite += rt.Time.unscaledDeltaTime;
        if (_sinceWrite < WriteSeconds) return;
        _sinceWrite = 0;
        WriteTime();
        double income = _progress.IncomePerSecond();
        if (double.IsFinite(income) && income > _store.GetFloat(BestIncomeKey)) _store.SetFloat(BestIncomeKey, Progress.Bounded(income));
        CountToday();
    }

    private void WriteTime()
    {
        if (_unwritten <= 0) return;
        _store.SetFloat(SecondsKey, Progress.Bounded(_store.GetFloat(SecondsKey) + _unwritten));
        _unwritten = 0;
    }
}
