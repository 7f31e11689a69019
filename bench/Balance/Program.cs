using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using ScottPlot;

namespace GarageIdle.Balance;

/// <summary>
/// Plays the game from a new save with the autoplayer for a few seeds side by side (each run the shipped executable
/// with --autoplay, so it measures the game as players get it), then writes balance/report.md with a milestone
/// table per map and PNG plots of money, income shown against income earned, level and cars over time.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        double hours = 12;
        int[] seeds = { 1, 2, 3 };
        string outDir = Path.GetFullPath("balance");
        string? reuse = null;
        bool curves = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--tables":
                    // The main-upgrade table from the curves kept beside the report.
                    string table = Path.GetFullPath(Path.Combine("src", "Game", "data", "content", "dataUpgrates.json"));
                    File.WriteAllText(table, UpgradeTable.Build(UpgradeTable.ReadCurves(Path.Combine(outDir, "income-curves.json"))));
                    Console.WriteLine($"Wrote {table}");
                    return 0;
                case "--curves": curves = true; break;
                case "--hours": hours = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--seeds": seeds = args[++i].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray(); break;
                case "--out": outDir = Path.GetFullPath(args[++i]); break;
                case "--from-runs": reuse = Path.GetFullPath(args[++i]); break;
                default:
                    Console.Error.WriteLine("Usage: GarageIdle.Balance [--hours H] [--seeds 1,2,3] [--out DIR] [--from-runs DIR] [--curves] | --tables");
                    return 2;
            }
        }
        Directory.CreateDirectory(outDir);
        string runsDir = reuse ?? Path.Combine(Path.GetTempPath(), "garage-idle-balance", Guid.NewGuid().ToString("N"));
        if (reuse == null)
        {
            Console.WriteLine($"Playing {seeds.Length} runs of {hours} h each in {runsDir} …");
            var watch = Stopwatch.StartNew();
            Parallel.ForEach(seeds, seed => Play(runsDir, seed, hours));
            Console.WriteLine($"Played in {watch.Elapsed:hh\\:mm\\:ss}.");
        }
        var runs = Directory.GetFiles(runsDir, "report-*.json").OrderBy(f => f, StringComparer.Ordinal)
            .Select(Run.Read).Where(r => r != null).Select(r => r!).ToList();
        if (runs.Count == 0) { Console.Error.WriteLine("No run reports."); return 1; }
        Report.Write(outDir, runs, hours);
        Console.WriteLine($"Wrote {Path.Combine(outDir, "report.md")}");
        if (curves)
        {
            UpgradeTable.WriteCurves(Path.Combine(outDir, "income-curves.json"), UpgradeTable.CurvesOf(runs[0]));
            Console.WriteLine($"Wrote {Path.Combine(outDir, "income-curves.json")}; --tables makes the upgrade table from it");
        }
        return 0;
    }

    private static void Play(string runsDir, int seed, double hours)
    {
        string data = Path.Combine(runsDir, $"data-{seed}");
        string report = Path.Combine(runsDir, $"report-{seed}.json");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "GarageIdle.dll"));
        foreach (var a in new[] { "--headless", "--autoplay", "--ads", "watch", "--seed", seed.ToString(CultureInfo.InvariantCulture),
            "--seconds", (hours * 3600).ToString(CultureInfo.InvariantCulture), "--data-dir", data, "--report", report })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // The game echoes its log; only the end matters here, and unread pipes would stall it.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) Console.Error.WriteLine($"[seed {seed}] {e.Data}"); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        p.WaitForExit();
        Console.WriteLine($"seed {seed}: exit {p.ExitCode}");
    }
}

public sealed record Milestone(double Seconds, int Map, string What);

public sealed record Sample(double Seconds, int Map, double Money, double IncomeShown, double IncomeEarned, int Level, int Cars, long Laps, bool InGarage, double IncomeUnboosted, bool SpeedBoosted, int PriceLevel);

public sealed record CarBought(double Seconds, int Map, int Cars, double Cost);

/// <summary>
/// What one or more car slots bought close together paid back. A car adds laps, so its gain is the rise in laps per
/// second (two minutes of samples before against two minutes from half a minute after, samples with a speed booster
/// or the tap boost running left out) at the money a lap paid after it without money boosters: station rows or Price levels
/// bought in the same minutes raise the pay of every lap and are not the car's doing.
/// </summary>
public sealed record Payback(int Map, int FirstCar, int LastCar, double Seconds, double Cost, double LapsBefore, double LapsAfter, double PayPerLap)
{
    public double Gain => (LapsAfter - LapsBefore) * PayPerLap;
    public double PaybackSeconds => Gain > 0 ? Cost / Gain : double.PositiveInfinity;
}

public sealed record Wait(double From, double Seconds, int Map);

public sealed record Run(int Seed, List<Milestone> Milestones, List<Sample> Timeline, List<Wait> Waits, double LongestWait, double LongestWaitFrom, int Purchases, int CarFixesFailed, long Errors,
    List<CarBought> Cars, SortedDictionary<string, int> Counts)
{
    public static Run? Read(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var r = doc.RootElement;
        if (!r.TryGetProperty("milestones", out var ms)) return null;
        int seed = int.Parse(Path.GetFileNameWithoutExtension(path)["report-".Length..], CultureInfo.InvariantCulture);
        var milestones = ms.EnumerateArray().Select(m => new Milestone(m.GetProperty("seconds").GetDouble(), m.GetProperty("map").GetInt32(), m.GetProperty("what").GetString()!)).ToList();
        static double D(JsonElement e, string n) => e.GetProperty(n).ValueKind == JsonValueKind.Number ? e.GetProperty(n).GetDouble() : double.NaN;
        var timeline = r.GetProperty("timeline").EnumerateArray().Select(t => new Sample(D(t, "seconds"), t.GetProperty("map").GetInt32(), D(t, "money"),
            D(t, "incomeShown"), D(t, "incomeEarned"), t.GetProperty("level").GetInt32(), t.GetProperty("cars").GetInt32(), t.GetProperty("laps").GetInt64(),
            t.GetProperty("inGarage").GetBoolean(), t.TryGetProperty("incomeUnboosted", out _) ? D(t, "incomeUnboosted") : D(t, "incomeEarned"),
            t.TryGetProperty("speedBoosted", out var b) && b.GetBoolean(), t.TryGetProperty("priceLevel", out var pl) ? pl.GetInt32() : 0)).ToList();
        var waits = r.GetProperty("waits").EnumerateArray().Select(x => new Wait(D(x, "from"), D(x, "seconds"), x.GetProperty("map").GetInt32())).ToList();
        var cars = r.TryGetProperty("carsBought", out var cb)
            ? cb.EnumerateArray().Select(c => new CarBought(D(c, "seconds"), c.GetProperty("map").GetInt32(), c.GetProperty("cars").GetInt32(), D(c, "cost"))).ToList()
            : new List<CarBought>();
        var counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        if (r.TryGetProperty("counts", out var cs)) foreach (var c in cs.EnumerateObject()) counts[c.Name] = c.Value.GetInt32();
        return new Run(seed, milestones, timeline, waits, D(r, "longestWaitSeconds"), D(r, "longestWaitFrom"), r.GetProperty("purchases").GetInt32(),
            r.GetProperty("carFixesFailed").GetInt32(), r.GetProperty("errors").GetInt64(), cars, counts);
    }

    /// <summary>Cars bought within a minute of each other are judged together: their gains cannot be told apart.</summary>
    public List<Payback> Paybacks()
    {
        var result = new List<Payback>();
        for (int i = 0; i < Cars.Count;)
        {
            int j = i;
            while (j + 1 < Cars.Count && Cars[j + 1].Map == Cars[i].Map && Cars[j + 1].Seconds - Cars[j].Seconds < 60) j++;
            double t0 = Cars[i].Seconds, t1 = Cars[j].Seconds;
            int map = Cars[i].Map;
            // Laps and money of the clean ten-second samples in a window: in the garage the whole time, no booster.
            // Laps and money of twelve clean ten-second samples (in the garage the whole time, no speed boost): the
            // last ones before the purchase within ten minutes, the first ones from half a minute after it within
            // fifteen (the garage may be left for a station's car-fixing scene in between), never past the next car.
            (double laps, double pay)? Rate(double from, double to, bool last)
            {
                var w = new List<(double laps, double money)>();
                for (int k = 1; k < Timeline.Count; k++)
                {
                    var (a, s) = (Timeline[k - 1], Timeline[k]);
                    if (s.Map != map || a.Map != map || !s.InGarage || s.SpeedBoosted || s.Seconds <= from || s.Seconds > to) continue;
                    w.Add(((s.Laps - a.Laps) / (s.Seconds - a.Seconds), s.IncomeUnboosted));
                }
                w = last ? w.TakeLast(12).ToList() : w.Take(12).ToList();
                if (w.Count < 4) return null;
                double laps = w.Average(x => x.laps);
                return (laps, laps > 0 ? w.Average(x => x.money) / laps : 0);
            }
            double previous = i > 0 && Cars[i - 1].Map == map ? Cars[i - 1].Seconds : double.NegativeInfinity;
            double next = j + 1 < Cars.Count && Cars[j + 1].Map == map ? Cars[j + 1].Seconds : double.PositiveInfinity;
            if (Rate(Math.Max(t0 - 600, previous + 30), t0, last: true) is { } before && Rate(t1 + 30, Math.Min(t1 + 900, next), last: false) is { } after)
                result.Add(new Payback(map, Cars[i].Cars, Cars[j].Cars, t0, Cars.Skip(i).Take(j - i + 1).Sum(c => c.Cost), before.laps, after.laps, after.pay));
            i = j + 1;
        }
        return result;
    }

    /// <summary>When the garage first opened (after the first car is fixed): the player's clock in the garage starts there.</summary>
    public double GarageStart => Milestones.FirstOrDefault(m => m.What == "garage opened")?.Seconds ?? 0;

    /// <summary>When map <paramref name="map"/> was first played (the garage's opening for map 0).</summary>
    public double MapStart(int map) => map == 0 ? GarageStart : Milestones.FirstOrDefault(m => m.What.EndsWith($"for map {map}", StringComparison.Ordinal))?.Seconds ?? double.NaN;

    /// <summary>When the player left map <paramref name="map"/> for the next; on the last map, when it reached the game's last level.</summary>
    public double MapEnd(int map) =>
        Milestones.FirstOrDefault(m => m.What.StartsWith($"map {map} left", StringComparison.Ordinal))?.Seconds
        ?? Milestones.FirstOrDefault(m => m.Map == map && m.What == $"level {LastLevel}")?.Seconds ?? double.NaN;

    /// <summary>The game's last level.</summary>
    public const int LastLevel = 45;

    public double First(int map, Func<string, bool> what) => Milestones.FirstOrDefault(m => m.Map == map && what(m.What))?.Seconds ?? double.NaN;

    /// <summary>
    /// The largest gap between the HUD's income per second and what the laps paid per second over the minute before
    /// it (six whole samples in the garage), from the second minute of a map on; as a fraction of the earned income.
    /// </summary>
    public (double worst, double at) IncomeGap(int map)
    {
        var s = Timeline.Where(t => t.Map == map).ToList();
        double start = MapStart(map) + 60, worst = 0, at = double.NaN;
        for (int i = 5; i < s.Count; i++)
        {
            var window = s.GetRange(i - 5, 6);
            if (window[0].Seconds < start || window.Any(w => !w.InGarage)) continue;
            double shown = s[i].IncomeShown, earned = window.Average(w => w.IncomeEarned);
            if (earned <= 0) continue;
            double gap = Math.Abs(shown - earned) / earned;
            if (gap > worst) { worst = gap; at = s[i].Seconds; }
        }
        return (worst, at);
    }

    /// <summary>
    /// The longest wait with nothing to buy on a map while it was being played: a wait that runs on past the map's end
    /// (on the last map, past the game's last level, where nothing is left to play for) counts until that end.
    /// </summary>
    public Wait? LongestWaitOn(int map)
    {
        double end = MapEnd(map);
        return Waits.Where(w => w.Map == map && (double.IsNaN(end) || w.From < end))
            .Select(w => double.IsNaN(end) ? w : w with { Seconds = Math.Min(w.Seconds, end - w.From) })
            .MaxBy(w => w.Seconds);
    }
}

public static class Report
{
    private static string T(double seconds) => double.IsNaN(seconds) ? "—" : seconds < 120 ? $"{seconds:0} s" : seconds < 7200 ? $"{seconds / 60:0.0} min" : $"{seconds / 3600:0.00} h";

    public static void Write(string outDir, List<Run> runs, double hours)
    {
        var md = new StringBuilder();
        md.AppendLine("# Balance report");
        md.AppendLine();
        md.AppendLine($"The autoplayer played a new save for {hours:0.#} hours of game time per seed ({string.Join(", ", runs.Select(r => r.Seed))}), by pointer alone, watching the videos it was offered (`--ads watch`) and taking what the game offers: flying items, the tap boost, map boosters, the shop's free diamonds, the daily reward and quests.");
        md.AppendLine("Times on map 0 count from the garage's first opening (after the first car is fixed); on later maps from arriving there.");
        md.AppendLine("Written by `dotnet run -c Release --project bench/Balance`; the plots are beside this file.");
        md.AppendLine();
        int maps = runs.Max(r => r.Timeline.Count == 0 ? 0 : r.Timeline.Max(t => t.Map)) + 1;
        md.AppendLine("## Milestones");
        md.AppendLine();
        md.AppendLine("| seed | map | first purchase | first level-up | station 1 open | station 2 open | first reset | map finished after | longest wait with nothing to buy (at) | HUD income vs earned (worst minute) | slowest car payback |");
        md.AppendLine("|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var r in runs)
        {
            for (int map = 0; map < maps; map++)
            {
                double start = r.MapStart(map);
                if (double.IsNaN(start)) continue;
                double Rel(double t) => double.IsNaN(t) ? double.NaN : t - start;
                double firstBuy = Rel(r.Milestones.FirstOrDefault(m => m.Map == map && m.Seconds >= start && m.What == "first purchase")?.Seconds ?? FirstBuyAfter(r, map, start));
                double levelUp = Rel(r.Milestones.FirstOrDefault(m => m.Map == map && m.Seconds >= start && m.What.StartsWith("level ", StringComparison.Ordinal) && m.What != "level 1")?.Seconds ?? double.NaN);
                double st1 = Rel(r.First(map, w => w == "station 1 unlocked"));
                double st2 = Rel(r.First(map, w => w == "station 2 unlocked"));
                double reset = Rel(r.First(map, w => w.Contains("reset to rank", StringComparison.Ordinal)));
                double end = Rel(r.MapEnd(map));
                var (gap, _) = r.IncomeGap(map);
                var slowest = r.Paybacks().Where(p => p.Map == map).MaxBy(p => p.PaybackSeconds);
                string payback = slowest == null ? "—" : $"{PaybackText(slowest)} ({Cars(slowest)})";
                md.AppendLine($"| {r.Seed} | {map} | {T(firstBuy)} | {T(levelUp)} | {T(st1)} | {T(st2)} | {T(reset)} | {(double.IsNaN(end) ? "not within the run" : T(end))} | {(r.LongestWaitOn(map) is { } w ? $"{T(w.Seconds)} (at {T(w.From - start)})" : "under 30 s")} | {gap:P0} | {payback} |");
            }
        }
        md.AppendLine();
        md.AppendLine("| seed | purchases | car-fixing scenes that stopped | errors logged | level reached | cars | laps |");
        md.AppendLine("|---|---|---|---|---|---|---|");
        foreach (var r in runs)
        {
            var last = r.Timeline.LastOrDefault();
            md.AppendLine($"| {r.Seed} | {r.Purchases} | {r.CarFixesFailed} | {r.Errors} | map {last?.Map} level {last?.Level} | {last?.Cars} | {last?.Laps} |");
        }
        md.AppendLine();
        var kinds = runs.SelectMany(r => r.Counts.Keys).Distinct().OrderBy(k => k, StringComparer.Ordinal).ToList();
        if (kinds.Count > 0)
        {
            md.AppendLine("What else the player did, over the whole run:");
            md.AppendLine();
            md.AppendLine("| seed | " + string.Join(" | ", kinds) + " |");
            md.AppendLine("|---|" + string.Concat(kinds.Select(_ => "---|")));
            foreach (var r in runs) md.AppendLine($"| {r.Seed} | " + string.Join(" | ", kinds.Select(k => r.Counts.GetValueOrDefault(k).ToString(CultureInfo.InvariantCulture))) + " |");
            md.AppendLine();
        }
        md.AppendLine("## Car slots and what they paid back");
        md.AppendLine();
        md.AppendLine($"For the car slots of seed {runs[0].Seed}: laps per second over two minutes of ten-second samples before a car was bought and two minutes from half a minute after (samples with no speed booster or tap boost running, in the garage the whole time: the last within ten minutes before, the first within fifteen after; cars bought within a minute of each other judged together; a car with too few such samples around it, or whose after window the next car cuts short, is not measured), the money a lap paid after it without money boosters, and the time that gain takes to pay the price back.");
        md.AppendLine();
        md.AppendLine("| map | cars | bought at | cost | laps per second before | after | money per lap | gain per second | payback |");
        md.AppendLine("|---|---|---|---|---|---|---|---|---|");
        foreach (var p in runs[0].Paybacks())
            md.AppendLine($"| {p.Map} | {Cars(p)} | {T(p.Seconds - runs[0].MapStart(p.Map))} | {Money(p.Cost)} | {p.LapsBefore:0.00} | {p.LapsAfter:0.00} | {Money(p.PayPerLap)} | {Money(p.Gain)} | {PaybackText(p)} |");
        md.AppendLine();
        md.AppendLine("## Plots");
        md.AppendLine();
        foreach (var (file, title) in Plots(outDir, runs)) md.AppendLine($"![{title}]({file})").AppendLine();
        md.AppendLine("## Every milestone of the first seed");
        md.AppendLine();
        md.AppendLine("| time | map | what |");
        md.AppendLine("|---|---|---|");
        foreach (var m in runs[0].Milestones) md.AppendLine($"| {T(m.Seconds)} | {m.Map} | {m.What} |");
        File.WriteAllText(Path.Combine(outDir, "report.md"), md.ToString());
    }

    private static string Cars(Payback p) => p.FirstCar == p.LastCar ? $"car {p.FirstCar}" : $"cars {p.FirstCar}–{p.LastCar}";

    private static string PaybackText(Payback p) => double.IsInfinity(p.PaybackSeconds) ? "no gain measured" : T(p.PaybackSeconds);

    // The first purchase milestone is the run's first; on a later map it is the first fall in money there.
    private static double FirstBuyAfter(Run r, int map, double start)
    {
        var s = r.Timeline.Where(t => t.Map == map && t.Seconds >= start).ToList();
        for (int i = 1; i < s.Count; i++) if (s[i].Money < s[i - 1].Money) return s[i].Seconds;
        return double.NaN;
    }

    private static IEnumerable<(string file, string title)> Plots(string outDir, List<Run> runs)
    {
        yield return Plot(outDir, "money.png", "Money held (log scale)", "money", runs, t => t.Money > 0 ? Math.Log10(t.Money) : 0, log: true);
        yield return Plot(outDir, "cars.png", "Cars on the track", "cars", runs, t => t.Cars);
        yield return Plot(outDir, "level.png", "Player level (per map)", "level", runs, t => t.Level);
        // Income: shown and earned, one minute averages, for the first seed (the others follow the same lines).
        var plt = new Plot();
        var r = runs[0];
        var s = r.Timeline;
        var xs = new List<double>();
        var shown = new List<double>();
        var earned = new List<double>();
        for (int i = 0; i + 6 <= s.Count; i += 6)
        {
            var w = s.GetRange(i, 6);
            if (w.Any(x => !x.InGarage)) continue;
            xs.Add(w[0].Seconds / 3600);
            shown.Add(w.Average(x => x.IncomeShown));
            earned.Add(w.Average(x => x.IncomeEarned));
        }
        var a = plt.Add.ScatterLine(xs.ToArray(), shown.Select(v => v > 0 ? Math.Log10(v) : 0).ToArray());
        a.LegendText = "shown on the HUD";
        var b = plt.Add.ScatterLine(xs.ToArray(), earned.Select(v => v > 0 ? Math.Log10(v) : 0).ToArray());
        b.LegendText = "earned";
        Decorate(plt, $"Income per second, minute averages (seed {r.Seed}, log scale)", "income per second", log: true);
        plt.SavePng(Path.Combine(outDir, "income.png"), 1000, 520);
        yield return ("income.png", "Income per second shown against earned");
    }

    private static (string, string) Plot(string outDir, string file, string title, string y, List<Run> runs, Func<Sample, double> value, bool log = false)
    {
        var plt = new Plot();
        foreach (var r in runs)
        {
            var line = plt.Add.ScatterLine(r.Timeline.Select(t => t.Seconds / 3600).ToArray(), r.Timeline.Select(value).ToArray());
            line.LegendText = $"seed {r.Seed}";
        }
        Decorate(plt, title, y, log);
        plt.SavePng(Path.Combine(outDir, file), 1000, 520);
        return (file, title);
    }

    private static void Decorate(Plot plt, string title, string y, bool log)
    {
        plt.Title(title);
        plt.XLabel("hours of play");
        plt.YLabel(y);
        plt.ShowLegend(Alignment.UpperLeft);
        if (log)
        {
            plt.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic
            {
                LabelFormatter = v => Money(Math.Pow(10, v)),
            };
        }
    }

    private static string Money(double v) => v >= 1e15 ? v.ToString("0.#e0", CultureInfo.InvariantCulture) : v >= 1e12 ? $"{v / 1e12:0.#}T" : v >= 1e9 ? $"{v / 1e9:0.#}B" : v >= 1e6 ? $"{v / 1e6:0.#}M" : v >= 1e3 ? $"{v / 1e3:0.#}k" : $"{v:0.#}";
}
