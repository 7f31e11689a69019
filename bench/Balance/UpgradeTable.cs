using System.Globalization;
using System.Text;
using System.Text.Json;

namespace GarageIdle.Balance;

/// <summary>
/// Writes the main-upgrade table (Speed, Price and car slots, 200 levels a map) from the base income curves a
/// balance run measured: what the garage earned per second at a Price factor of 1, from each map's start. A level
/// is priced at a number of seconds of the income expected when it is meant to come, so money always has
/// something to buy within a few minutes however far the garage has grown. <c>--curves</c> takes the curves from a
/// run's report; <c>--tables</c> writes the table from <c>balance/income-curves.json</c>.
/// </summary>
public static class UpgradeTable
{
    public const int Levels = 200, Maps = 3, Cars = 24;
    /// <summary>Money scale from one map to the next (the station and car tables use the same).</summary>
    public const double MapScale = 22;
    /// <summary>Price factor per level: income grows by 5 % with each.</summary>
    public const double PriceStep = 1.05;
    /// <summary>Speed factor added per level (×3.49 at the top: cars and customers stay readable).</summary>
    public const double SpeedStep = 0.0125;
    /// <summary>A Speed level costs this share of the Price level with the same number.</summary>
    public const double SpeedShare = 0.8;
    /// <summary>When level L is meant to come: T·(L / 199)^0.8 minutes from the map's start (more levels early, when they are cheap).</summary>
    public static readonly double[] PriceMinutes = { 244, 700, 840 };
    public const double PriceCurve = 0.8;
    /// <summary>
    /// Seconds of income a level costs: 15 at a map's start, rising to 90 on map 0 (75 on the later maps, whose
    /// station resets dip the income for a while) by minute 40. Speed and Price take turns, so a wait for the next
    /// buy stays under two minutes on map 0.
    /// </summary>
    public const double FirstSeconds = 15, RiseMinutes = 40;
    public static readonly double[] LateSeconds = { 90, 75, 75 };
    /// <summary>Car slots: car n + 2 is meant to come at Tc·(n / 23)^1.3 minutes, at 8 s of income (cars up to the sixteenth).</summary>
    public static readonly double[] CarMinutes = { 60, 240, 240 };
    public const double CarCurve = 1.3, CarSeconds = 8;
    /// <summary>The first car on map 0 costs what the first lap pays: the tutorial asks for it first.</summary>
    public const double FirstCar = 15;

    public sealed record Curve(double[] Seconds, double[] Income)
    {
        public double At(double t)
        {
            double b = Income.Length > 0 ? Income[0] : 0;
            for (int i = 0; i < Seconds.Length && Seconds[i] <= t; i++) b = Income[i];
            return b;
        }
    }

    /// <summary>
    /// Each map's base income from a run: per sample in the garage, the income without money boosters over the Price
    /// factor; the median of nine samples, the highest so far, then a geometric mean over twenty minutes either side
    /// so a station opening or a reset becomes a slope rather than a step.
    /// </summary>
    public static Dictionary<int, Curve> CurvesOf(Run run)
    {
        var result = new Dictionary<int, Curve>();
        for (int map = 0; map < Maps; map++)
        {
            double start = run.MapStart(map);
            if (double.IsNaN(start)) continue;
            var pts = run.Timeline.Where(s => s.Map == map && s.InGarage && s.Seconds >= start)
                .Select(s => (t: s.Seconds - start, b: s.IncomeUnboosted / Math.Pow(PriceStep, s.PriceLevel))).ToList();
            var best = new List<(double t, double b)>();
            double top = 0;
            for (int i = 0; i < pts.Count; i++)
            {
                var w = pts.Skip(Math.Max(0, i - 4)).Take(i + 5 - Math.Max(0, i - 4)).Select(p => p.b).OrderBy(b => b).ToList();
                top = Math.Max(top, w[w.Count / 2]);
                best.Add((pts[i].t, top));
            }
            var ts = best.Select(p => p.t).ToArray();
            var logs = best.Select(p => Math.Log(Math.Max(p.b, 1e-9))).ToArray();
            var smooth = new double[ts.Length];
            int j0 = 0, j1 = 0;
            double acc = 0;
            for (int i = 0; i < ts.Length; i++)
            {
                while (j1 < ts.Length && ts[j1] <= ts[i] + 1200) acc += logs[j1++];
                while (ts[j0] < ts[i] - 1200) acc -= logs[j0++];
                smooth[i] = Math.Exp(acc / (j1 - j0));
            }
            result[map] = new Curve(ts, smooth);
        }
        return result;
    }

    public static void WriteCurves(string path, Dictionary<int, Curve> curves)
    {
        var o = curves.ToDictionary(c => c.Key.ToString(CultureInfo.InvariantCulture), c => c.Value.Seconds.Zip(c.Value.Income, (t, b) => new[] { Math.Round(t, 1), Math.Round(b, 3) }).ToArray());
        File.WriteAllText(path, JsonSerializer.Serialize(o, BalanceJson.Default.DictionaryStringDoubleArrayArray));
    }

    public static Dictionary<int, Curve> ReadCurves(string path)
    {
        var o = JsonSerializer.Deserialize(File.ReadAllText(path), BalanceJson.Default.DictionaryStringDoubleArrayArray)!;
        return o.ToDictionary(kv => int.Parse(kv.Key, CultureInfo.InvariantCulture), kv => new Curve(kv.Value.Select(p => p[0]).ToArray(), kv.Value.Select(p => p[1]).ToArray()));
    }

    private static double R(double x) => Math.Round(x);

    /// <summary>The table text, one row a line.</summary>
    public static string Build(Dictionary<int, Curve> curves)
    {
        var rows = new List<string>();
        for (int m = 0; m < Maps; m++)
        {
            double scale = Math.Pow(MapScale, m);
            var curve = curves[m];
            double Base(double t) => Math.Max(curve.At(t), 1.5 * scale);
            double Scheduled(int level, double share)
            {
                double t = PriceMinutes[m] * 60 * Math.Pow(level / (double)(Levels - 1), PriceCurve);
                double seconds = FirstSeconds + (LateSeconds[m] - FirstSeconds) * Math.Min(1, t / (RiseMinutes * 60));
                return share * seconds * Base(t) * Math.Pow(PriceStep, level);
            }
            var speed = new double[Levels];
            var price = new double[Levels];
            var slot = new double[Levels];
            for (int l = 0; l < Levels; l++)
            {
                // Never cheaper than 2 % over the level before: every level costs more than the last.
                price[l] = Math.Max(R(Scheduled(l, 1)), l == 0 ? 0 : R(price[l - 1] * 1.02) + 1);
                speed[l] = Math.Max(R(Scheduled(l, SpeedShare)), l == 0 ? 0 : R(speed[l - 1] * 1.02) + 1);
            }
            slot[0] = m == 0 ? FirstCar : R(64 * scale);
            for (int l = 1; l < Levels; l++)
            {
                if (l < Cars)
                {
                    double t = CarMinutes[m] * 60 * Math.Pow(l / (double)(Cars - 1), CarCurve);
                    double priceLevel = (Levels - 1) * Math.Pow(t / (PriceMinutes[m] * 60), 1 / PriceCurve);
                    // Station 2's eight cars add little (its customers are what limits the laps), so they cost little.
                    double seconds = l < 16 ? CarSeconds : 3;
                    slot[l] = Math.Max(R(seconds * Base(t) * Math.Pow(PriceStep, priceLevel)), R(slot[l - 1] * (l < 16 ? 1.05 : 1.02)) + 1);
                }
                else slot[l] = R(slot[l - 1] * 1.02) + 1; // past the 24th car: never reached, only kept rising
            }
            // The first sixteen cars rise evenly from the first to the sixteenth.
            double g = Math.Pow(slot[15] / slot[0], 1 / 15.0);
            for (int l = 1; l < 15; l++) slot[l] = R(slot[0] * Math.Pow(g, l));
            for (int l = 0; l < Levels; l++)
                rows.Add(string.Create(CultureInfo.InvariantCulture,
                    $"  {{\"level\":{l},\"speed_cost\":{speed[l]},\"speed_factor\":{Math.Round(1 + SpeedStep * l, 6)},\"price_cost\":{price[l]},\"price_factor\":{Math.Round(Math.Pow(PriceStep, l), 6)},\"slot_cost\":{slot[l]},\"slot_factor\":{l + 1}}}"));
        }
        return "{\"dataUpgrates\":[\n" + string.Join(",\n", rows) + "\n]}\n";
    }
}

[System.Text.Json.Serialization.JsonSerializable(typeof(Dictionary<string, double[][]>))]
internal sealed partial class BalanceJson : System.Text.Json.Serialization.JsonSerializerContext;
