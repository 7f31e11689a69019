using System.Globalization;

namespace GarageIdle.Game.Core;

/// <summary>Command-line options of the desktop executable.</summary>
public sealed class LaunchOptions
{
    public string? Scene { get; private set; }
    public bool Headless { get; private set; }
    public double? Seconds { get; private set; }
    public string? DataDir { get; private set; }
    public int? Seed { get; private set; }
    public bool Help { get; private set; }
    public string? Screenshot { get; private set; }
    public int? Frames { get; private set; }
    public (int w, int h)? Window { get; private set; }
    public string? RemoteConfig { get; private set; }
    public string? Report { get; private set; }

    public static readonly (string name, string arg, string text)[] Table =
    {
        ("--scene", "NAME", "open scene NAME first instead of the loading scene"),
        ("--headless", "", "run without a window (use with --seconds)"),
        ("--seconds", "S", "run for S simulated seconds at 60 frames per second, then quit normally"),
        ("--data-dir", "DIR", "keep saves and logs in DIR instead of the user's data folder"),
        ("--seed", "N", "seed the random source with N"),
        ("--screenshot", "FILE", "save a PNG of the window to FILE after --frames frames, then quit"),
        ("--frames", "N", "number of frames to run before the screenshot (default 120)"),
        ("--window", "WxH", "open the window at W by H pixels"),
        ("--remote-config", "URL", "fetch remote configuration (a JSON object) from URL"),
        ("--report", "FILE", "write a JSON report of the run to FILE when it ends"),
        ("--help", "", "list the options"),
    };

    public static string HelpText()
    {
        var sb = new System.Text.StringBuilder("Usage: GarageIdle [options]\n\nOptions:\n");
        foreach (var (name, arg, text) in Table) sb.Append($"  {(name + " " + arg).PadRight(24)}{text}\n");
        return sb.ToString();
    }

    /// <summary>Parses the arguments; throws <see cref="FormatException"/> with a readable message on a bad one.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) throw new FormatException($"{a} needs a value.");
                return args[++i];
            }
            switch (a)
            {
                case "--scene": o.Scene = Value(); break;
                case "--headless": o.Headless = true; break;
                case "--seconds":
                    var s = Value();
                    if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var sec) || sec < 0 || double.IsInfinity(sec)) throw new FormatException($"--seconds expects a non-negative number, not '{s}'.");
                    o.Seconds = sec; break;
                case "--data-dir": o.DataDir = Path.GetFullPath(Value()); break;
                case "--seed":
                    var n = Value();
                    if (!int.TryParse(n, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) throw new FormatException($"--seed expects a whole number, not '{n}'.");
                    o.Seed = seed; break;
                case "--screenshot": o.Screenshot = Path.GetFullPath(Value()); break;
                case "--frames":
                    var f = Value();
                    if (!int.TryParse(f, NumberStyles.Integer, CultureInfo.InvariantCulture, out var frames) || frames < 1) throw new FormatException($"--frames expects a positive whole number, not '{f}'.");
                    o.Frames = frames; break;
                case "--window":
                    var w = Value();
                    var parts = w.Split('x', 'X');
                    if (parts.Length != 2 || !int.TryParse(parts[0], out var ww) || !int.TryParse(parts[1], out var hh) || ww < 100 || hh < 100 || ww > 16384 || hh > 16384)
                        throw new FormatException($"--window expects WIDTHxHEIGHT such as 540x960, not '{w}'.");
                    o.Window = (ww, hh); break;
                case "--remote-config": o.RemoteConfig = Value(); break;
                case "--report": o.Report = Path.GetFullPath(Value()); break;
                case "--help": case "-h": o.Help = true; break;
                default: throw new FormatException($"Unknown option '{a}'. Run with --help for the list.");
            }
        }
        if (o.Headless && o.Seconds == null) o.Seconds = 10;
        return o;
    }
}
