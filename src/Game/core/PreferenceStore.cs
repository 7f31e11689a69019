using System.Globalization;
using GarageIdle.Engine;
using Microsoft.Data.Sqlite;

namespace GarageIdle.Game.Core;

/// <summary>
/// The key-value store under all saved progress: one SQLite file (write-ahead log) in the data folder, each key
/// holding an int, a float or a text. Every write is committed before it returns, so a killed process keeps all
/// writes that finished; reads come from a copy in memory, so per-frame reads never touch the disk. A file that
/// cannot be opened or read is moved aside (never overwritten) and a fresh store is started.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "prefs.db";

    private enum Kind : long { Int = 0, Float = 1, Text = 2 }

    private readonly struct Entry
    {
        public readonly Kind Kind;
        public readonly long I;
        public readonly double F;
        public readonly string? S;
        public Entry(Kind k, long i, double f, string? s) { Kind = k; I = i; F = f; S = s; }
    }

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private SqliteConnection? _db;
    private SqliteCommand? _upsert, _delete;
    private SqliteParameter? _pKey, _pKind, _pValue, _pDelKey;

    /// <summary>Path of the database file, or null for a store kept in memory only.</summary>
    public string? Path { get; }
    /// <summary>Where a damaged file was moved at open, if one was.</summary>
    public string? MovedAsidePath { get; private set; }

    private PreferenceStore(string? path) { Path = path; }

    /// <summary>Opens (or creates) the store file at <paramref name="path"/>.</summary>
    public static PreferenceStore Open(string path)
    {
        var store = new PreferenceStore(System.IO.Path.GetFullPath(path));
        store.OpenFile();
        return store;
    }

    /// <summary>A store that lives in memory only (nothing persists); for tools and tests that need no disk.</summary>
    public static PreferenceStore InMemory() => new(null);

    /// <summary>The store of the running game: prefs.db in the data folder, opened on first use.</summary>
    public static PreferenceStore Current =>
        Runtime.Current.GetService(() => Open(System.IO.Path.Combine(Application.persistentDataPath, FileName)));

    private void OpenFile()
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        try
        {
            Connect();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException)
        {
            CloseConnection();
            _values.Clear();
            MovedAsidePath = MoveAside(Path!);
            Log.Error($"Preference store {Path} could not be read ({e.Message}); moved it to {MovedAsidePath} and started a fresh store.");
            Connect();
        }
    }

    private void Connect()
    {
        var cs = new SqliteConnectionStringBuilder { DataSource = Path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
        _db = new SqliteConnection(cs);
        _db.Open();
        Exec("PRAGMA journal_mode=WAL;");
        // WAL with NORMAL sync: a commit reaches the OS before it returns, so it survives the process being killed.
        Exec("PRAGMA synchronous=NORMAL;");
        Exec("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;");
        using (var check = _db.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check;";
            var result = check.ExecuteScalar() as string;
            if (result != "ok") throw new InvalidOperationException($"integrity check failed: {result}");
        }
        using (var read = _db.CreateCommand())
        {
            read.CommandText = "SELECT key, kind, value FROM prefs;";
            using var r = read.ExecuteReader();
            while (r.Read())
            {
                string key = r.GetString(0);
                var kind = (Kind)r.GetInt64(1);
                _values[key] = kind switch
                {
                    Kind.Int => new Entry(kind, r.GetInt64(2), 0, null),
                    Kind.Float => new Entry(kind, 0, r.GetDouble(2), null),
                    Kind.Text => new Entry(kind, 0, 0, r.IsDBNull(2) ? "" : r.GetString(2)),
                    _ => throw new InvalidOperationException($"key '{key}' has unknown kind {(long)kind}"),
                };
            }
        }
        _upsert = _db.CreateCommand();
        _upsert.CommandText = "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;";
        _pKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _pKind = _upsert.Parameters.Add("$kind", SqliteType.Integer);
        _pValue = _upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" }); // typed per value: INTEGER, REAL or TEXT
        _upsert.Prepare();
        _delete = _db.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $key;";
        _pDelKey = _delete.Parameters.Add("$key", SqliteType.Text);
        _delete.Prepare();
    }

    private void Exec(string sql)
    {
        using var c = _db!.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    /// <summary>Moves the damaged file and its journal files to a name that does not exist yet.</summary>
    private static string MoveAside(string path)
    {
        string stamp = GameClock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.corrupt-{stamp}";
        for (int n = 1; File.Exists(target) || File.Exists(target + "-wal"); n++) target = $"{path}.corrupt-{stamp}-{n}";
        if (File.Exists(path)) File.Move(path, target);
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        return target;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The stored int, or <paramref name="defaultValue"/> when the key is missing or holds another kind.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? (int)e.I : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? (float)e.F : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Text ? e.S! : defaultValue;

    public void SetInt(string key, int value) => Put(key, new Entry(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Put(key, new Entry(Kind.Float, 0, value, null));
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, new Entry(Kind.Text, 0, 0, value));
    }

    public void DeleteKey(string key)
    {
        if (!_values.Remove(key) || _delete == null) return;
        _pDelKey!.Value = key;
        Write(_delete, key);
    }

    public void DeleteAll()
    {
        _values.Clear();
        if (_db != null) Exec("DELETE FROM prefs;");
    }

    /// <summary>Every write is already committed; this folds the write-ahead log into the main file.</summary>
    public void Save()
    {
        if (_db == null) return;
        try { Exec("PRAGMA wal_checkpoint(PASSIVE);"); }
        catch (SqliteException e) { Log.Warning($"Preference store checkpoint failed: {e.Message}"); }
    }

    private void Put(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = entry;
        // The value is boxed for the file only: a store kept in memory writes nothing and allocates nothing.
        if (_upsert == null) return;
        _pKey!.Value = key;
        _pKind!.Value = (long)entry.Kind;
        _pValue!.Value = entry.Kind switch { Kind.Int => (object)entry.I, Kind.Float => entry.F, _ => entry.S! };
        Write(_upsert, key);
    }

    private static void Write(SqliteCommand command, string key)
    {
        // The memory copy already holds the value; a failed disk write (disk full, file removed) is logged, not thrown.
        try { command.ExecuteNonQuery(); }
        catch (SqliteException e) { Log.Error($"Preference store could not write '{key}': {e.Message}"); }
    }

    private void CloseConnection()
    {
        _upsert?.Dispose(); _upsert = null;
        _delete?.Dispose(); _delete = null;
        _db?.Dispose(); _db = null;
    }

    public void Dispose()
    {
        Save();
        CloseConnection();
    }
}
