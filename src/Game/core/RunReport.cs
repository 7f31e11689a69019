using System.Text;
using System.Text.Json;
using GarageIdle.Engine;

namespace GarageIdle.Game.Core;

/// <summary>Counts kept for the whole run of one loop (they outlive scene changes).</summary>
public sealed class GarageStats
{
    public long lapsFinished;
    /// <summary>Money paid by laps over the whole run.</summary>
    public double lapMoney;
    /// <summary>The laps' pay of the garage being played, over its last minute.</summary>
    public readonly LapIncomeMeter LapIncome = new();

    public static GarageStats For(Runtime rt) => rt.GetService(() => new GarageStats());
}

/// <summary>
/// What the garage's laps actually paid per second over the last minute. Cars wait at their stations for customers,
/// so a figure worked out from lap times alone overstates what a busy garage earns; the HUD shows this one once
/// it has seen enough laps. A new garage (another scene, another map) starts measuring again.
/// </summary>
public sealed class LapIncomeMeter
{
    public const double Window = 60;
    /// <summary>Measured over less time than this, the figure is too young to show.</summary>
    public const double Shortest = 20;

    private readonly Queue<(double at, double money)> _laps = new();
    private double _sum, _since = double.NaN;
    private object? _garage;

    /// <summary>Starts measuring a garage at <paramref name="now"/> unless it is the one being measured.</summary>
    public void Watch(object garage, double now)
    {
        if (ReferenceEquals(garage, _garage)) return;
        _garage = garage;
        _laps.Clear();
        _sum = 0;
        _since = now;
    }

    public void Lap(double now, double money)
    {
        _laps.Enqueue((now, money));
        _sum += money;
        Trim(now);
    }

    /// <summary>Money per second over the last minute, or null while the garage has been measured too briefly.</summary>
    public double? PerSecond(object garage, double now)
    {
        if (!ReferenceEquals(garage, _garage) || double.IsNaN(_since)) return null;
        double span = Math.Min(Window, now - _since);
        if (span < Shortest) return null;
        Trim(now);
        return Math.Max(0, _sum) / span;
    }

    private void Trim(double now)
    {
        while (_laps.Count > 0 && _laps.Peek().at <= now - Window) _sum -= _laps.Dequeue().money;
        if (_laps.Count == 0) _sum = 0; // no drift from adding and taking away
    }
}

/// <summary>A JSON summary of a run, written when the program quits, so a run can be checked from outside.</summary>
public static class RunReport
{
    public static string Build(Runtime rt)
    {
        rt.MakeCurrent();
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("scene", rt.Scenes.GetActiveScene().name);
            w.WriteNumber("map", PlayerPrefsSave.currentMap);
            Number(w, "money", PlayerPrefsSave.Coin);
            w.WriteNumber("diamonds", PlayerPrefsSave.DiamondGame);
            w.WriteNumber("level", PlayerPrefsSave.Level);
            Number(w, "experience", PlayerPrefsSave.EXP);
            w.WriteNumber("lapsFinished", GarageStats.For(rt).lapsFinished);
            w.WriteNumber("cars", RacingManager.HasInstance ? RacingManager.Instance.totalCar : 0);
            w.WriteNumber("customersAlive", CustomerManager.HasInstance ? CustomerManager.Instance.listCustomers.Count : 0);
            w.WriteStartArray("waitingPerStation");
            if (StationManager.HasInstance)
                foreach (var s in StationManager.Instance.listStations) w.WriteNumberValue(s.numCustomerWaiting);
            w.WriteEndArray();
            w.WriteNumber("frames", rt.Time.frameCount);
            w.WriteNumber("errors", rt.ErrorCount);
            if (GarageIdle.Game.Services.AutoplayRecord.Of(rt) is { } play) Autoplay(w, play);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void Autoplay(Utf8JsonWriter w, GarageIdle.Game.Services.AutoplayRecord play)
    {
        w.WriteNumber("purchases", play.Purchases);
        w.WriteNumber("longestWaitSeconds", play.LongestWait);
        w.WriteNumber("longestWaitFrom", play.LongestWaitFrom);
        w.WriteNumber("carFixesFailed", play.CarFixesFailed);
        w.WriteStartArray("waits");
        foreach (var (from, seconds, map) in play.Waits)
        {
            w.WriteStartObject();
            w.WriteNumber("from", from);
            w.WriteNumber("seconds", seconds);
            w.WriteNumber("map", map);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("carsBought");
        foreach (var (seconds, map, cars, cost) in play.CarsBought)
        {
            w.WriteStartObject();
            w.WriteNumber("seconds", seconds);
            w.WriteNumber("map", map);
            w.WriteNumber("cars", cars);
            Number(w, "cost", (float)cost);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartObject("counts");
        foreach (var (what, n) in play.Counts) w.WriteNumber(what, n);
        w.WriteEndObject();
        w.WriteStartArray("milestones");
        foreach (var m in play.Milestones)
        {
            w.WriteStartObject();
            w.WriteNumber("seconds", m.Seconds);
            w.WriteNumber("map", m.Map);
            w.WriteString("what", m.What);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("timeline");
        foreach (var t in play.Timeline)
        {
            w.WriteStartObject();
            w.WriteNumber("seconds", t.Seconds);
            w.WriteNumber("map", t.Map);
            Number(w, "money", t.Money);
            Number(w, "incomeShown", t.IncomeShown);
            Number(w, "incomeEarned", t.IncomeEarned);
            w.WriteNumber("level", t.Level);
            w.WriteNumber("cars", t.Cars);
            w.WriteNumber("laps", t.Laps);
            w.WriteBoolean("inGarage", t.InGarage);
            Number(w, "incomeUnboosted", t.IncomeUnboosted);
            w.WriteBoolean("speedBoosted", t.SpeedBoosted);
            w.WriteNumber("speedLevel", t.SpeedLevel);
            w.WriteNumber("priceLevel", t.PriceLevel);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    // JSON has no infinity or NaN: such a figure is written as null rather than stopping the report.
    private static void Number(Utf8JsonWriter w, string name, float value)
    {
        if (float.IsFinite(value)) w.WriteNumber(name, value);
        else w.WriteNull(name);
    }

    /// <summary>Whether <paramref name="path"/> can take the report: not a folder, and no file where a folder on its way must be.</summary>
    public static bool CanWrite(string path, out string why)
    {
        why = "";
        if (Directory.Exists(path)) { why = "it is a folder"; return false; }
        for (var dir = Path.GetDirectoryName(path); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
        {
            if (Directory.Exists(dir)) return true;
            if (File.Exists(dir)) { why = $"{dir} is a file, not a folder"; return false; }
        }
        return true;
    }

    public static void Write(string path, Runtime rt)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(path, Build(rt));
    }

    /// <summary><see cref="Write"/>, with a failure to write given back as a reason instead of thrown.</summary>
    public static bool TryWrite(string path, Runtime rt, out string why)
    {
        why = "";
        try { Write(path, rt); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return false;
        }
    }
}
