using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using GarageIdle.Engine;
using GarageIdle.Game.Data;
using Microsoft.Data.Sqlite;

namespace GarageIdle.Game.Core;

/// <summary>How far each saved index and level may go: what the tables in play hold.</summary>
public sealed record SaveLimits(int Maps, int Levels, int UpgradeMainPerMap, int SlotLevels)
{
    /// <summary>The limits of the tables this game runs with (the remote ones once they are in, else the built-in ones).</summary>
    public static SaveLimits Current
    {
        get
        {
            // Outside a running loop (the command line's save tools) only the built-in tables are known.
            if (Runtime.CurrentOrNull == null) return From(ContentShape.Default, BuiltInLevels.Value, GameContent.Config().MAX_CUSTOMER_PER_STATION);
            return From(Progress.Shape, RemoteDataFirebase.Instance?.dataLevels.Count ?? 0, Progress.CarsPerStation);
        }
    }

    /// <summary>Whether the running game has its tables (the remote ones, or the built-in ones it fell back to) yet.</summary>
    public static bool TablesLoaded => Runtime.CurrentOrNull != null && RemoteDataFirebase.Instance is { dataLevels.Count: > 0 };

    /// <summary>Only what no table can allow (a negative index or level); for a save read before the tables are in.</summary>
    public static readonly SaveLimits Loose = new(int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue);

    private static SaveLimits From(ContentShape shape, int levels, int carsPerStation)
    {
        if (levels == 0) levels = BuiltInLevels.Value;
        return new SaveLimits(shape.Maps, levels, shape.UpgradeMainPerMap, Math.Min(shape.UpgradeMainPerMap, 3 * carsPerStation));
    }

    private static readonly Lazy<int> BuiltInLevels = new(() =>
    {
        using var doc = JsonDocument.Parse(DefaultContent.Text("dataLevels"));
        return doc.RootElement.GetProperty("dataLevels").GetArrayLength();
    });
}

/// <summary>One saved value that cannot be: its key, why, and the nearest value that can.</summary>
public readonly record struct SaveFault(string Key, string Why, object Clamped);

/// <summary>
/// Checks a save file before anything trusts it: that it is one of ours, of a format this version reads, and that
/// money, experience, levels and the map hold values the game can play. An import is refused on any of these; a
/// save being loaded has its impossible values repaired instead.
/// </summary>
public static class SaveCheck
{
    private static readonly Regex Coin = new(@"^Coin\d+$", RegexOptions.CultureInvariant);
    private static readonly Regex MainUpgrade = new(@"^level\d+(Speed|Price|Slot)$", RegexOptions.CultureInvariant);
    private static readonly Regex StationRow = new(@"^LevelStation\d+$", RegexOptions.CultureInvariant);
    private static readonly Regex StationRank = new(@"^StationLevel\d+$", RegexOptions.CultureInvariant);

    /// <summary>The rows of a save file, key → value as SQLite holds it (null for NULL); throws <see cref="SqliteException"/> for a file that is not a database.</summary>
    public static Dictionary<string, object?> ReadRows(string file, out long applicationId, out long format)
    {
        var rows = new Dictionary<string, object?>(StringComparer.Ordinal);
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        db.Open();
        using var c = db.CreateCommand();
        c.CommandText = "PRAGMA application_id;";
        applicationId = Convert.ToInt64(c.ExecuteScalar(), CultureInfo.InvariantCulture);
        c.CommandText = "SELECT count(*) FROM sqlite_schema WHERE name = 'prefs';";
        format = 0;
        if (Convert.ToInt64(c.ExecuteScalar(), CultureInfo.InvariantCulture) == 0) return rows;
        c.CommandText = "SELECT key, value FROM prefs;";
        using var r = c.ExecuteReader();
        while (r.Read())
            if (!r.IsDBNull(0)) rows[r.GetString(0)] = r.IsDBNull(1) ? null : r.GetValue(1);
        format = rows.TryGetValue(PreferenceStore.FormatKey, out var f) && f is long v ? v : 1;
        return rows;
    }

    /// <summary>Null when <paramref name="file"/> is a save this game can take as it is; else, in the player's words, why not.</summary>
    public static string? Refusal(string file, SaveLimits limits)
    {
        if (!File.Exists(file)) return $"{file} does not exist.";
        Dictionary<string, object?> rows;
        long app, format;
        try { rows = ReadRows(file, out app, out format); }
        catch (SqliteException e) when (PreferenceStore.IsCorrupt(e)) { return $"{Path.GetFileName(file)} is not a save of this game (not a database)."; }
        catch (SqliteException e) { return $"{Path.GetFileName(file)} cannot be read: {e.Message}"; }
        if (app != PreferenceStore.ApplicationId || !rows.ContainsKey(PreferenceStore.StoreIdKey))
            return $"{Path.GetFileName(file)} is not a save of this game.";
        if (format > PreferenceStore.FormatVersion)
            return $"{Path.GetFileName(file)} was made by a newer version of the game (save format {format}, this one reads up to {PreferenceStore.FormatVersion}).";
        var faults = Faults(rows, limits);
        if (faults.Count > 0) return $"{Path.GetFileName(file)} holds impossible values: {string.Join("; ", faults.Select(f => f.Why))}.";
        return null;
    }

    /// <summary>Every value of <paramref name="rows"/> that cannot be, with its clamped stand-in.</summary>
    public static List<SaveFault> Faults(IReadOnlyDictionary<string, object?> rows, SaveLimits limits)
    {
        var faults = new List<SaveFault>();
        foreach (var (key, value) in rows)
        {
            if (key == "EXP" || Coin.IsMatch(key)) CheckAmount(key, value, faults);
            else if (key == "Level") CheckIndex(key, value, 0, limits.Levels, faults);
            else if (key == "currentMap") CheckIndex(key, value, 0, limits.Maps - 1, faults);
            else if (MainUpgrade.Match(key) is { Success: true } m)
                CheckIndex(key, value, 0, (m.Groups[1].Value == "Slot" ? limits.SlotLevels : limits.UpgradeMainPerMap) - 1, faults);
            else if (StationRow.IsMatch(key)) CheckIndex(key, value, 0, Progress.MaxRowLevel, faults);
            else if (StationRank.IsMatch(key)) CheckIndex(key, value, 0, Progress.MaxStationRank, faults);
        }
        return faults;
    }

    private static void CheckAmount(string key, object? value, List<SaveFault> faults)
    {
        double? d = value switch { double x => x, long x => x, _ => null };
        string? why = d switch
        {
            // SQLite keeps a NaN as NULL.
            null => "is not a number",
            double x when double.IsInfinity(x) || !float.IsFinite((float)x) => "is infinite",
            < 0 => "is negative",
            _ => null,
        };
        if (why == null) return;
        float clamped = d is double v && !double.IsNaN(v) && v > 0 ? float.MaxValue : 0f;
        faults.Add(new SaveFault(key, $"{Label(key)} {why}", clamped));
    }

    private static void CheckIndex(string key, object? value, int min, int max, List<SaveFault> faults)
    {
        if (value is not long v) { faults.Add(new SaveFault(key, $"{Label(key)} is not a whole number", min)); return; }
        if (v >= min && v <= max) return;
        faults.Add(new SaveFault(key, $"{Label(key)} is {v.ToString(CultureInfo.InvariantCulture)}, outside {min} … {max}", (int)Math.Clamp(v, min, max)));
    }

    private static string Label(string key) => key switch
    {
        "EXP" => "the experience",
        "Level" => "the level",
        "currentMap" => "the map index",
        _ when Coin.IsMatch(key) => $"the money of map {key[4..]}",
        _ => $"'{key}'",
    };
}

/// <summary>One backup in the backups folder, with what the list shows of it.</summary>
public sealed record SaveBackup(string Path, DateTime Time, string Reason, int Map, int Level, float Money);

/// <summary>
/// Automatic copies of the save in backups/ of the data folder, made with SQLite's online backup: before a station
/// reset, a map change and an import, and every ten minutes of play. The newest ten are kept, and besides them the
/// newest of each of the last seven days. A backup that fails is logged and play goes on. Restore, export and
/// import go through here too, and each checks the file it takes before the save is touched.
/// </summary>
public sealed class SaveBackups : IFrameSystem
{
    public const string FolderName = "backups";
    /// <summary>Seconds of play between two automatic backups.</summary>
    public const double IntervalSeconds = 600;
    public const int KeepNewest = 10;
    public const int KeepDays = 7;

    private readonly Func<PreferenceStore?> _store;
    private double _played;

    /// <summary>Folder the backups are kept in.</summary>
    public string Folder { get; }

    public SaveBackups(string dataFolder, Func<PreferenceStore?> store)
    {
        Folder = System.IO.Path.Combine(dataFolder, FolderName);
        _store = store;
    }

    /// <summary>The running game's backups, over its save store.</summary>
    public static SaveBackups Current => Runtime.Current.GetService(() =>
        new SaveBackups(Application.persistentDataPath, static () => PreferenceStore.CurrentIfReady));

    /// <summary>Counts play time and takes the backup every <see cref="IntervalSeconds"/>.</summary>
    public void Tick(Runtime rt)
    {
        _played += rt.Time.unscaledDeltaTime;
        if (_played < IntervalSeconds) return;
        _played = 0;
        Take("timer");
    }

    /// <summary>Backs the save up now, naming <paramref name="reason"/>; the new file, or null when it failed (logged).</summary>
    public string? Take(string reason)
    {
        var store = _store();
        if (store?.Path == null) return null;
        var now = GameClock.Now;
        string name = $"prefs-{now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}-{reason}.db";
        string file = System.IO.Path.Combine(Folder, name);
        try
        {
            Directory.CreateDirectory(Folder);
            for (int n = 2; File.Exists(file); n++) file = System.IO.Path.Combine(Folder, name.Replace(".db", $"-{n}.db", StringComparison.Ordinal));
            store.BackupTo(file);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Warning($"Backup before {reason} failed ({PreferenceStore.Classify(e)}: {e.Message}); play goes on without it.");
            return null;
        }
        Log.Info($"Save backed up to {file} ({reason}).");
        Rotate(now);
        return file;
    }

    private static readonly Regex NamePattern = new(@"^prefs-(\d{8}-\d{6}-\d{3})-([a-z]+)(-\d+)?\.db$", RegexOptions.CultureInvariant);

    // The second and later backups of one millisecond carry -2, -3 … before .db.
    private static int Sequence(string path) =>
        NamePattern.Match(System.IO.Path.GetFileName(path)) is { Success: true } m && m.Groups[3].Success
            ? int.Parse(m.Groups[3].Value[1..], CultureInfo.InvariantCulture) : 1;

    private IEnumerable<(string path, DateTime time, string reason)> Files()
    {
        if (!Directory.Exists(Folder)) yield break;
        foreach (var path in Directory.EnumerateFiles(Folder, "prefs-*.db"))
        {
            var m = NamePattern.Match(System.IO.Path.GetFileName(path));
            if (m.Success && DateTime.TryParseExact(m.Groups[1].Value, "yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture, DateTimeStyles.None, out var t))
                yield return (path, t, m.Groups[2].Value);
        }
    }

    /// <summary>Keeps the newest <see cref="KeepNewest"/> and the newest of each of the last <see cref="KeepDays"/> days; deletes the rest.</summary>
    public void Rotate(DateTime now)
    {
        var all = Files().OrderByDescending(f => f.time).ThenByDescending(f => Sequence(f.path)).ToList();
        var keep = new HashSet<string>(all.Take(KeepNewest).Select(f => f.path), StringComparer.Ordinal);
        foreach (var day in all.Where(f => f.time.Date > now.Date.AddDays(-KeepDays)).GroupBy(f => f.time.Date))
            keep.Add(day.First().path);
        foreach (var (path, _, _) in all)
        {
            if (keep.Contains(path)) continue;
            try { File.Delete(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Old backup {path} could not be deleted: {e.Message}"); }
        }
    }

    /// <summary>The backups there are, newest first, each with the map, level and money it holds (unreadable ones are left out).</summary>
    public List<SaveBackup> List()
    {
        var list = new List<SaveBackup>();
        foreach (var (path, time, reason) in Files().OrderByDescending(f => f.time).ThenByDescending(f => Sequence(f.path)))
        {
            try
            {
                var rows = SaveCheck.ReadRows(path, out _, out _);
                int map = rows.TryGetValue("currentMap", out var m) && m is long lm ? (int)lm : 0;
                int level = rows.TryGetValue("Level", out var l) && l is long ll ? (int)ll : 0;
                float money = rows.TryGetValue(PlayerPrefsSave.KeyOf("Coin", map), out var c) && c is double dc ? (float)dc : map * 1000f;
                list.Add(new SaveBackup(path, time, reason, map, level, money));
            }
            catch (SqliteException) { /* a damaged backup cannot be restored; it is not offered */ }
        }
        return list;
    }

    /// <summary>Writes a copy of the save to <paramref name="file"/>; null when done, else why not.</summary>
    public string? Export(string file)
    {
        var store = _store();
        if (store?.Path == null) return "The save is not open.";
        try
        {
            string full = System.IO.Path.GetFullPath(file);
            if (Directory.Exists(full)) return $"{full} is a folder.";
            if (IsTheSave(full, store)) return $"{full} is the save in use; choose another file.";
            store.BackupTo(full);
            Log.Info($"Save exported to {full}.");
            return null;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Export to {file} failed: {e.Message}");
            return $"The save could not be written to {file}: {e.Message}";
        }
    }

    /// <summary>
    /// Replaces the save with <paramref name="file"/> after checking it; the current save is backed up first (named
    /// <paramref name="reason"/>). Null when done, else why not; a refused file leaves the save exactly as it was.
    /// </summary>
    public string? Import(string file, string reason = "import")
    {
        var store = _store();
        if (store?.Path == null) return "The save is not open.";
        string full;
        try { full = System.IO.Path.GetFullPath(file); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return $"'{file}' is not a path: {e.Message}"; }
        if (IsTheSave(full, store)) return $"{full} is the save in use.";
        if (SaveCheck.Refusal(full, SaveLimits.Current) is { } refusal)
        {
            Log.Warning($"Save {full} refused: {refusal}");
            return refusal;
        }
        if (Take(reason) == null) return "The current save could not be backed up first, so it was left as it is.";
        try { store.ReplaceWith(full); }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Warning($"Save {full} could not be taken in: {e.Message}");
            return $"The save could not be replaced: {e.Message}";
        }
        Log.Info($"Save replaced with {full} ({reason}).");
        return null;
    }

    /// <summary>
    /// Repairs the impossible values of a save just opened: from the newest backup that holds none, or else clamped to
    /// the nearest possible value; each is logged. The count of values repaired.
    /// </summary>
    public int Repair(PreferenceStore store)
    {
        if (store.Path == null || !File.Exists(store.Path)) return 0;
        List<SaveFault> faults;
        // Before the remote tables are in, a level past the built-in ones may be one the remote tables hold: only what
        // no table allows is mended then; the progress model still reads such a value clamped to the tables in play.
        var limits = SaveLimits.TablesLoaded ? SaveLimits.Current : SaveLimits.Loose;
        try { faults = SaveCheck.Faults(SaveCheck.ReadRows(store.Path, out _, out _), limits); }
        catch (SqliteException) { return 0; } // the store has already said what is wrong with the file
        if (faults.Count == 0) return 0;
        (string path, Dictionary<string, object?> rows, long format)? good = null;
        foreach (var backup in List())
        {
            try
            {
                var rows = SaveCheck.ReadRows(backup.Path, out long app, out long format);
                if (app == PreferenceStore.ApplicationId && format <= PreferenceStore.FormatVersion && SaveCheck.Faults(rows, limits).Count == 0)
                {
                    good = (backup.Path, rows, format);
                    break;
                }
            }
            catch (SqliteException) { /* try an older one */ }
        }
        foreach (var fault in faults)
        {
            object value = fault.Clamped;
            string from = "clamped to";
            if (good is { } g && g.rows.TryGetValue(fault.Key, out var kept) && kept is double or long && SameMeaning(fault.Key, g.format, store.Format))
            {
                value = kept;
                from = $"restored from {System.IO.Path.GetFileName(g.path)} as";
            }
            // Amounts are floats and indices ints, whatever type the backup's SQLite value took.
            if (fault.Clamped is float) store.SetFloat(fault.Key, Convert.ToSingle(value, CultureInfo.InvariantCulture));
            else store.SetInt(fault.Key, Convert.ToInt32(value, CultureInfo.InvariantCulture));
            Log.Warning($"Saved '{fault.Key}': {fault.Why}; {from} {Convert.ToString(value, CultureInfo.InvariantCulture)}.");
        }
        return faults.Count;
    }

    // A Speed or Price level of a backup from before the 200-level upgrade table counts on the old one.
    private static bool SameMeaning(string key, long backupFormat, long saveFormat) =>
        (backupFormat >= UpgradeTableMigration.Format) == (saveFormat >= UpgradeTableMigration.Format)
        || !(key.EndsWith("Speed", StringComparison.Ordinal) || key.EndsWith("Price", StringComparison.Ordinal));

    // The live file or one of its journals: writing over it or reading it into itself would break the save.
    private static bool IsTheSave(string full, PreferenceStore store) =>
        new[] { store.Path!, store.Path + "-wal", store.Path + "-shm" }.Any(p => string.Equals(p, full, OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase));

    /// <summary>Restores a backup: an import that names itself so.</summary>
    public string? Restore(string file) => Import(file, "restore");
}
