/*
 * Turns the command-line arguments into one LaunchOptions object that the rest of the program only
 * reads, since its setters are private and Parse fills them. Parse walks the arguments once,
 * storing plain values directly and handing scripted screenshots, presses, keys and hovers to
 * small item parsers that share TryFrame and TryPoint. Rules that span several options are checked
 * after the walk, so the order of options on the command line does not matter. Bad values are
 * reported as FormatException with text meant for the player. HelpText is separate and prints
 * Table.
 */
using System.Globalization;
using System.Numerics;
using GarageIdle.Engine;

namespace GarageIdle.Game.Core;

/// <summary>Command-line options of the desktop executable.</summary>
public sealed class LaunchOptions
{
    public string? Scene { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>
    /// Null when not given, except that Parse fills in 10 for a headless run. An explicit 0 is
    /// kept.
    /// </summary>
    public double? Seconds { get; private set; }
    public string? DataDir { get; private set; }
    public int? Seed { get; private set; }
    public bool Help { get; private set; }
    /// <summary>Play the game by the autoplayer's pointer instead of waiting for input (headless only).</summary>
    public bool Autoplay { get; private set; }
    public string? Screenshot { get; private set; }
    /// <summary>
    /// Null when --frames is absent, otherwise at least 1. The default named in the help text is
    /// not applied here.
    /// </summary>
    public int? Frames { get; private set; }
    /// <summary>
    /// Each side is from 100 to 16384 pixels when set.
    /// </summary>
    public (int w, int h)? Window { get; private set; }
    public string? RemoteConfig { get; private set; }
    public string? Report { get; private set; }
    /// <summary>How the ad break answers in this run (--ads), or null to play as settings.json says.</summary>
    public GarageIdle.Game.Shop.AdMode? Ads { get; private set; }
    /// <summary>Write a copy of the save here and quit (--export).</summary>
    public string? Export { get; private set; }
    /// <summary>Replace the save with this file, once checked, then play (--import).</summary>
    public string? Import { get; private set; }
    /// <summary>Replace the save with this backup, once checked, then play (--restore).</summary>
    public string? Restore { get; private set; }
    /// <summary>
    /// Parse appends to these four lists, so repeating an option adds to its script, whereas
    /// repeating a single-value option replaces the earlier value.
    /// </summary>
    private readonly List<ScriptedPress> _clicks = new();
    private readonly List<(int frame, string path)> _shots = new();
    private readonly List<ScriptedKey> _keys = new();
    private readonly List<ScriptedHover> _hovers = new();
    /// <summary>Scripted keys laid over the window's input.</summary>
    public IReadOnlyList<ScriptedKey> Keys => _keys;
    /// <summary>Scripted mouse moves (no button) laid over the window's input, in frame order.</summary>
    public IReadOnlyList<ScriptedHover> Hovers => _hovers;
    /// <summary>Whether any press, key or hover is scripted.</summary>
    public bool HasScript => _clicks.Count > 0 || _keys.Count > 0 || _hovers.Count > 0;
    /// <summary>Scripted pointer presses laid over the window's input, in frame order.</summary>
    public IReadOnlyList<ScriptedPress> Clicks => _clicks;
    /// <summary>Screenshots to take during the run, in frame order.</summary>
    public IReadOnlyList<(int frame, string path)> ShotsAt => _shots;

    /// <summary>
    /// Feeds HelpText only. Parse has its own switch, so a new option needs an entry here and a
    /// case there, or it is either undocumented or refused as unknown.
    /// </summary>
    public static readonly (string name, string arg, string text)[] Table =
    {
        ("--scene", "NAME", "open scene NAME first instead of the loading scene"),
        ("--headless", "", "run without a window (use with --seconds)"),
        ("--seconds", "S", "run for S simulated seconds at 60 frames per second, then quit normally"),
        ("--data-dir", "DIR", "keep saves and logs in DIR instead of the user's data folder"),
        ("--seed", "N", "seed the random source with N"),
        ("--screenshot", "FILE", "save a PNG of the window to FILE after --frames frames, then quit"),
        ("--frames", "N", "number of frames to run before the screenshot (default 120)"),
        ("--screenshot-at", "F:FILE,...", "save a PNG of frame F to FILE (repeatable, or a comma list); quits after the last"),
        ("--clicks", "F:X,Y;...", "at frame F press at window pixel X,Y and release next frame; F:X,Y-X2,Y2[-X3,Y3...] drags through the points, 15 frames each"),
        ("--keys", "F:KEY[*N];...", "at frame F press KEY (a key name such as F1, Z, Space, Return) for one frame, or for N frames"),
        ("--hover", "F:X,Y;...", "from frame F rest the mouse at window pixel X,Y with no button held"),
        ("--window", "WxH", "open the window at W by H pixels"),
        ("--remote-config", "URL", "fetch remote configuration (a JSON object) from URL"),
        ("--report", "FILE", "write a JSON report of the run to FILE when it ends"),
        ("--autoplay", "", "with --headless: a steady player plays by pointer; --report gains its milestones and timeline"),
        ("--ads", "MODE", "ad breaks: watch (a video rewards after its length), instant (rewards at once), skip (fails at once), none (no video available)"),
        ("--export", "FILE", "write a copy of the save to FILE, then quit"),
        ("--import", "FILE", "check FILE and make it the save (the current one is backed up first), then play"),
        ("--restore", "FILE", "check the backup FILE and make it the save (the current one is backed up first), then play"),
        ("--help", "", "list the options"),
    };

    public static string HelpText()
    {
        var sb = new System.Text.StringBuilder("Usage: GarageIdle [options]\n\nOptions:\n");
        // Column width is the longest "name arg" pair plus a gap of two. The longest is
        // "--screenshot-at F:FILE,..." with 15 + 1 + 10 = 26 characters, so the descriptions start
        // after 28 padded characters.
        int width = Table.Max(t => t.name.Length + 1 + t.arg.Length) + 2;
        foreach (var (name, arg, text) in Table) sb.Append($"  {(name + " " + arg).PadRight(width)}{text}\n");
        return sb.ToString();
    }

    /// <summary>Parses the arguments; throws <see cref="FormatException"/> with a readable message on a bad one.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the argument after the current option and moves the loop's own index onto it,
            // so the loop does not read it again as an option. Call it once per value. A next
            // argument starting with "--" counts as missing: "--scene --headless" fails with
            // "--scene needs a value." A single dash passes, which lets "--seed -5" work.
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
                    // The finite check is needed because the parser accepts "NaN", and NaN would
                    // slip past both range comparisons. Invariant culture makes "2.5" mean the
                    // same under every system locale.
                    if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var sec) || !double.IsFinite(sec) || sec < 0 || sec > MaxSeconds)
                        throw new FormatException($"--seconds expects a number of seconds from 0 to {MaxSeconds:0}, not '{s}'.");
                    o.Seconds = sec; break;
                case "--data-dir":
                    o.DataDir = FullPath(a, Value());
                    // Only an existing file is refused; a folder that does not exist yet passes.
                    if (File.Exists(o.DataDir)) throw new FormatException($"--data-dir: {o.DataDir} is a file, not a folder.");
                    break;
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
                    // "540x960" splits into exactly two parts. "540x" also gives two, but the
                    // empty second one fails to parse.
                    if (parts.Length != 2 || !int.TryParse(parts[0], out var ww) || !int.TryParse(parts[1], out var hh) || ww < 100 || hh < 100 || ww > 16384 || hh > 16384)
                        throw new FormatException($"--window expects WIDTHxHEIGHT such as 540x960, not '{w}'.");
                    o.Window = (ww, hh); break;
                case "--screenshot-at":
                    // The comma separates items, so a file name here cannot contain one. Empty
                    // items are kept and then refused by ParseShot, so a trailing comma is an
                    // error, unlike a trailing semicolon in the lists below.
                    foreach (var item in Value().Split(',', StringSplitOptions.TrimEntries)) o._shots.Add(ParseShot(item));
                    break;
                case "--clicks":
                    // Items are separated by semicolons because a point already uses the comma.
                    // Empty items are dropped, so "30:270,480;" is one press.
                    foreach (var item in Value().Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)) o._clicks.Add(ParseClick(item));
                    break;
                case "--keys":
                    foreach (var item in Value().Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)) o._keys.Add(ParseKey(item));
                    break;
                case "--hover":
                    foreach (var item in Value().Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)) o._hovers.Add(ParseHover(item));
                    break;
                case "--remote-config": o.RemoteConfig = Value(); break;
                case "--report":
                    o.Report = FullPath(a, Value());
                    // Tested while parsing, so an unwritable report path stops the start instead
                    // of losing the report after a long run.
                    if (!RunReport.CanWrite(o.Report, out var why)) throw new FormatException($"--report: cannot write {o.Report}: {why}.");
                    break;
                case "--ads": o.Ads = GarageIdle.Game.Shop.AdLaunchMode.Parse(Value()); break;
                case "--export": o.Export = FullPath(a, Value()); break;
                case "--import": o.Import = FullPath(a, Value()); break;
                case "--restore": o.Restore = FullPath(a, Value()); break;
                case "--autoplay": o.Autoplay = true; break;
                case "--help": case "-h": o.Help = true; break;
                default: throw new FormatException($"Unknown option '{a}'. Run with --help for the list.");
            }
        }
        // Counts how many of the three are set: export with import gives 2 and is refused. The
        // same option given twice still counts once, and its last value wins.
        if ((o.Export != null ? 1 : 0) + (o.Import != null ? 1 : 0) + (o.Restore != null ? 1 : 0) > 1)
            throw new FormatException("--export, --import and --restore cannot be given together.");
        if (o.Autoplay && !o.Headless) throw new FormatException("--autoplay plays headless: add --headless (and --seconds).");
        if (o.Autoplay && o.HasScript) throw new FormatException("--autoplay has its own pointer: leave out the scripted input.");
        // Gives a headless run an end when no length was asked for. It also covers --autoplay,
        // which has been shown to be headless by now.
        if (o.Headless && o.Seconds == null) o.Seconds = 10;
        // The sort does not keep the given order of items that share a frame.
        o._shots.Sort((a, b) => a.frame.CompareTo(b.frame));
        o._clicks.Sort((a, b) => a.Frame.CompareTo(b.Frame));
        // Relies on the sort above: with presses in frame order, comparing neighbours is enough to
        // find an overlap. A press on the release frame itself is refused too, so if one press has
        // ReleaseFrame 31, the next may start at 32 but not at 31.
        for (int k = 1; k < o._clicks.Count; k++)
            if (o._clicks[k].Frame <= o._clicks[k - 1].ReleaseFrame)
                throw new FormatException($"--clicks: the press at frame {o._clicks[k].Frame} comes before the one at frame {o._clicks[k - 1].Frame} is released.");
        return o;
    }

    /// <summary>Longest run --seconds accepts: a bit under four months at 60 frames a second still counts in an int.</summary>
    public const double MaxSeconds = 10_000_000;

    /// <summary>
    /// Makes the path absolute against the current folder and turns the usual path errors into a
    /// FormatException that names the option. It does not check that anything exists there.
    /// </summary>
    private static string FullPath(string option, string value)
    {
        try { return Path.GetFullPath(value); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new FormatException($"{option} expects a path, not '{value}': {e.Message}");
        }
    }

    private static (int frame, string path) ParseShot(string item)
    {
        // Splits at the first colon only, so a drive letter survives: "60:C:\a.png" gives frame 60
        // and path "C:\a.png". A colon in first or last place means an empty frame or file and is
        // refused.
        int colon = item.IndexOf(':');
        if (colon <= 0 || colon == item.Length - 1 || !TryFrame(item[..colon], out int frame))
            throw new FormatException($"--screenshot-at expects FRAME:FILE such as 60:shot.png, not '{item}'.");
        return (frame, Path.GetFullPath(item[(colon + 1)..]));
    }

    private static ScriptedPress ParseClick(string item)
    {
        FormatException Bad() => new($"--clicks expects FRAME:X,Y or FRAME:X,Y-X2,Y2[-X3,Y3...] (window pixels from the top-left) such as 30:270,480, not '{item}'.");
        int colon = item.IndexOf(':');
        if (colon <= 0 || !TryFrame(item[..colon], out int frame)) throw Bad();
        var points = new List<Vector2>();
        // One point makes a plain press, several make a drag: "30:10,20-50,20" gives frame 30 with
        // points (10,20) and (50,20). The dash is free to separate points because coordinates take
        // no sign. Nothing after the colon still yields one empty piece, which TryPoint refuses,
        // so a press has at least one point.
        foreach (var end in item[(colon + 1)..].Split('-'))
        {
            if (!TryPoint(end, out var p)) throw Bad();
            points.Add(p);
        }
        return new ScriptedPress(frame, points.ToArray());
    }

    private static ScriptedKey ParseKey(string item)
    {
        FormatException Bad() => new($"--keys expects FRAME:KEY or FRAME:KEY*FRAMES (a key name such as F1, Z, Space, Return) such as 60:F1, not '{item}'.");
        int colon = item.IndexOf(':');
        if (colon <= 0 || !TryFrame(item[..colon], out int frame)) throw Bad();
        var rest = item[(colon + 1)..];
        int hold = 1;
        int star = rest.IndexOf('*');
        if (star >= 0)
        {
            // The hold length follows the same rule as a frame number, a whole number from 1, so
            // "60:F1*5" holds for 5 frames and "60:F1*0" is refused. Without a star the hold stays
            // 1.
            if (!TryFrame(rest[(star + 1)..], out hold)) throw Bad();
            rest = rest[..star];
        }
        // Enum parsing also accepts numbers, even ones that match no member. IsDefined refuses the
        // unmatched ones, and the digit test refuses a plain number that happens to match a key.
        // None and Count are members but not accepted as keys.
        if (!Enum.TryParse<KeyCode>(rest, ignoreCase: true, out var key) || key is KeyCode.None or KeyCode.Count || !Enum.IsDefined(key) || rest.All(char.IsDigit)) throw Bad();
        return new ScriptedKey(frame, key, hold);
    }

    private static ScriptedHover ParseHover(string item)
    {
        int colon = item.IndexOf(':');
        // Takes exactly one point; a drag such as "60:10,20-30,40" splits into three pieces at its
        // commas and is refused.
        if (colon <= 0 || !TryFrame(item[..colon], out int frame) || !TryPoint(item[(colon + 1)..], out var p))
            throw new FormatException($"--hover expects FRAME:X,Y (window pixels from the top-left) such as 60:270,480, not '{item}'.");
        return new ScriptedHover(frame, p);
    }

    /// <summary>
    /// NumberStyles.None allows digits alone, so "+5", "-5" and " 5" fail, as does a number too
    /// large for an int. Frame 0 is refused because scripts count from 1.
    /// </summary>
    private static bool TryFrame(string s, out int frame) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out frame) && frame >= 1;

    /// <summary>
    /// Reads "X,Y" with a dot as the decimal mark, since the comma divides the two. No sign is
    /// allowed, and neither coordinate may exceed 16384, the largest side --window accepts. On
    /// failure p stays at its default and the caller writes the message.
    /// </summary>
    private static bool TryPoint(string s, out Vector2 p)
    {
        p = default;
        var xy = s.Split(',');
        if (xy.Length != 2
            || !float.TryParse(xy[0], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float x)
            || !float.TryParse(xy[1], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float y)
            || x > 16384 || y > 16384) return false;
        p = new Vector2(x, y);
        return true;
    }
}
