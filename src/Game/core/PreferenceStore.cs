using System.Globalization;
using GarageIdle.Engine;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace GarageIdle.Game.Core;

/// <summary>Why progress is not reaching the disk at the moment.</summary>
public enum SaveProblem
{
    None,
    /// <summary>The save file or its folder cannot be written (read-only, no permission, I/O error).</summary>
    ReadOnly,
    /// <summary>The disk is full.</summary>
    DiskFull,
    /// <summary>Another program holds the save; writes wait and are retried.</summary>
    Locked,
    /// <summary>The save could not be opened at all (a folder in its place, an unreadable file); nothing is written this run.</summary>
    Unavailable,
}

/// <summary>
/// The key-value store under all saved progress: one SQLite file (write-ahead log) in the data folder, each key
/// holding an int, a float or a text. A write is committed before the single write, or the write group
/// (<see cref="Together"/>) that made it, returns, so a killed process keeps every write that finished and never half
/// of a group; reads come from a copy in memory, so per-frame reads never touch the disk. Setting a key to the value
/// and kind it already holds writes nothing, since most callers store what they hold without asking first.
/// Faults are told apart: only a file SQLite calls corrupt is moved aside (never overwritten) for a fresh start.
/// A full disk, a read-only folder or a lock keeps the file as it is; the writes wait in memory, are retried and
/// are never counted as saved, and <see cref="Problem"/> tells the window what to show the player.
/// </summary>
public sealed class PreferenceStore : IDisposable, IFrameSystem
{
    public const string FileName = "prefs.db";

    /// <summary>Marks a save file as ours (the header's application id); a store id beside it tells our saves apart.</summary>
    public const int ApplicationId = 0x47496431; // "GId1"

    private enum Kind : long { Int = 0, Float = 1, Text = 2 }

    private readonly struct Entry
    {
        public readonly Kind Kind;
        public readonly long I;
        public readonly double F;
        public readonly string? S;
        public Entry(Kind k, long i, double f, string? s) { Kind = k; I = i; F = f; S = s; }
    }

    // A write waiting for the disk: the entry to store, or a removal.
    private readonly record struct Pending(bool Delete, Entry Entry);

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Pending> _unsaved = new(StringComparer.Ordinal);
    private readonly HashSet<string> _refusedKeys = new(StringComparer.Ordinal);
    private SqliteConnection? _db;
    // Prepared once: a statement run from its text is parsed and its text converted on every commit.
    private sqlite3_stmt? _upsert, _delete, _begin, _commit, _rollback;
    // Whether writes may go to the file once the fault clears: false when the file's values could not be read, so
    // a fresh game played meanwhile never lands on top of the real save.
    private bool _mayWrite = true;
    private double _nextRetry;
    private bool _disposed;
    // Open write groups; their writes wait in _unsaved until the outermost one ends.
    private int _groupDepth;
    // Whether the outermost group opened behind writes already queued by a fault: its writes then wait for the retry too.
    private bool _groupBehindFault;

    /// <summary>Path of the database file, or null for a store kept in memory only.</summary>
    public string? Path { get; }
    /// <summary>Where a damaged file was moved at open, if one was.</summary>
    public string? MovedAsidePath { get; private set; }
    /// <summary>Where a write-ahead log that belongs to another database was set aside at open, if one was.</summary>
    public string? SetAsideJournalPath { get; private set; }

    /// <summary>What keeps progress from the disk now; <see cref="SaveProblem.None"/> when every write is saved.</summary>
    public SaveProblem Problem { get; private set; }
    /// <summary>The fault behind <see cref="Problem"/> in SQLite's or the system's words, for the log.</summary>
    public string ProblemDetail { get; private set; } = "";
    /// <summary>Writes kept in memory that have not reached the file yet.</summary>
    public int UnsavedCount => _unsaved.Count;

    /// <summary>Longest a write waits on the main thread for a lock held elsewhere, in milliseconds, before it queues.</summary>
    public const int BusyWaitMs = 5;
    /// <summary>Seconds between retries of queued writes while a fault lasts.</summary>
    public const double RetrySeconds = 1.0;

    private PreferenceStore(string? path) { Path = path; }

    /// <summary>Opens (or creates) the store file at <paramref name="path"/>; never throws for a fault of the file or disk.</summary>
    public static PreferenceStore Open(string path) => Open(path, null);

    /// <summary>Opens with <paramref name="onConnect"/> run on each new connection first (tests set SQLite limits through it).</summary>
    internal static PreferenceStore Open(string path, Action<SqliteConnection>? onConnect)
    {
        var store = new PreferenceStore(System.IO.Path.GetFullPath(path)) { _onConnect = onConnect };
        store.OpenFile();
        return store;
    }

    private Action<SqliteConnection>? _onConnect;

    /// <summary>A store that lives in memory only (nothing persists); for tools and tests that need no disk.</summary>
    public static PreferenceStore InMemory() => new(null);

    /// <summary>The store of the running game: prefs.db in the data folder, opened on first use, folded into its
    /// main file at every scene change and when the game quits.</summary>
    public static PreferenceStore Current => Runtime.Current.GetService(() =>
    {
        var rt = Runtime.Current;
        string path = System.IO.Path.Combine(Application.persistentDataPath, FileName);
        var store = rt.TryGetService<BackgroundOpen>()?.Take(path) ?? Open(path);
        rt.SingleSceneLoading += () => store.Checkpoint();
        rt.ApplicationQuitting += () => store.Checkpoint();
        return store;
    });

    /// <summary>
    /// Starts opening the running game's store (prefs.db in <paramref name="dataDir"/>) on a worker thread at launch:
    /// loading SQLite and checking the file take longer than building the first scene, and would otherwise hold up the
    /// first frame. The first use of <see cref="Current"/> takes the opened store, waiting only for what is left.
    /// </summary>
    public static void OpenInBackground(Runtime rt, string dataDir)
    {
        string path = System.IO.Path.GetFullPath(System.IO.Path.Combine(dataDir, FileName));
        rt.GetService(() => new BackgroundOpen(path, Task.Run(() => Open(path))));
    }

    /// <summary><see cref="Current"/>, or null while it is still opening in the background (so a frame need not wait).</summary>
    public static PreferenceStore? CurrentIfReady
    {
        get
        {
            var rt = Runtime.Current;
            if (rt.TryGetService<PreferenceStore>() is { } open) return open;
            return rt.TryGetService<BackgroundOpen>() is { Ready: false } ? null : Current;
        }
    }

    /// <summary>Closes a store opened in the background that nothing came to use (a run that ended first).</summary>
    public static void CloseUnused(Runtime rt) => rt.TryGetService<BackgroundOpen>()?.CloseUnused();

    private sealed class BackgroundOpen
    {
        private readonly string _path;
        private Task<PreferenceStore>? _opening;

        public BackgroundOpen(string path, Task<PreferenceStore> opening) { _path = path; _opening = opening; }

        public bool Ready => _opening is not { IsCompleted: false };

        /// <summary>The store opened for <paramref name="path"/>, once; null for another path (the data folder moved).</summary>
        public PreferenceStore? Take(string path)
        {
            if (_opening == null || System.IO.Path.GetFullPath(path) != _path) return null;
            var opening = _opening;
            _opening = null;
            // Only the first use waits, and only for the rest of an open it would otherwise have done itself.
#pragma warning disable RS0030
            opening.Wait();
#pragma warning restore RS0030
            return opening.Result;
        }

        public void CloseUnused()
        {
            var opening = _opening;
            _opening = null;
            if (opening == null) return;
#pragma warning disable RS0030 // at exit: the open must end before its file is closed
            opening.Wait();
#pragma warning restore RS0030
            opening.Result.Dispose();
        }
    }

    /// <summary>One line for the player about <see cref="Problem"/>; null when all is saved.</summary>
    public string? PlayerMessage => Problem switch
    {
        SaveProblem.None => null,
        SaveProblem.DiskFull => "The disk is full: progress is not being saved. Free some space to keep playing safely.",
        SaveProblem.ReadOnly => "The save folder cannot be written: progress is not being saved.",
        SaveProblem.Locked => "Another program is holding the save: progress will be saved when it lets go.",
        _ => "The save could not be opened: playing without saving. Your save file was left as it is.",
    };

    // ---- opening ----

    private void OpenFile()
    {
        string dir = System.IO.Path.GetDirectoryName(Path)!;
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Unavailable($"its folder {dir} cannot be made ({e.Message})", mayWrite: false);
            return;
        }
        foreach (var p in new[] { Path!, Path + "-wal", Path + "-shm" })
            if (Directory.Exists(p))
            {
                // The main file may still be whole: show its progress, write nothing.
                if (p != Path && File.Exists(Path)) TryReadOnly();
                Unavailable($"{p} is a folder, not a file", mayWrite: false);
                return;
            }
        bool existed = File.Exists(Path);
        SetAsideForeignJournal();
        try
        {
            Connect();
        }
        catch (Exception e) when (IsCorrupt(e))
        {
            CloseConnection();
            _values.Clear();
            try
            {
                MovedAsidePath = MoveAside(Path!);
            }
            catch (Exception move) when (move is IOException or UnauthorizedAccessException)
            {
                Unavailable($"it is damaged ({Reason(e)}) and could not be moved aside ({move.Message})", mayWrite: false);
                return;
            }
            Log.Error($"Preference store {Path} is damaged ({Reason(e)}); moved it to {MovedAsidePath} and started a fresh store.");
            try { Connect(); }
            catch (Exception again) when (again is SqliteException or IOException or UnauthorizedAccessException)
            {
                CloseConnection();
                Unavailable($"a fresh store could not be made ({Reason(again)})", mayWrite: false);
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // Not the file's fault (full disk, permissions, a lock): keep it exactly as it is and read what we can.
            CloseConnection();
            _values.Clear();
            bool read = !existed || TryReadOnly();
            var problem = Classify(e);
            SetProblem(problem == SaveProblem.Locked ? SaveProblem.Locked : problem, Reason(e));
            _mayWrite = read;
            Log.Error($"Preference store {Path} cannot be written ({Reason(e)}); kept the file as it is, "
                + (read ? "its progress is loaded and writes wait in memory." : "playing without saving."));
        }
    }

    private void Unavailable(string why, bool mayWrite)
    {
        _mayWrite = mayWrite;
        SetProblem(SaveProblem.Unavailable, why);
        Log.Error($"Preference store {Path} cannot be opened: {why}. Playing without saving; no file was moved or changed.");
    }

    private static string ConnectionString(string path, SqliteOpenMode mode) =>
        new SqliteConnectionStringBuilder { DataSource = path, Mode = mode, Pooling = false, DefaultTimeout = 1 }.ToString();

    private void Connect()
    {
        _db = new SqliteConnection(ConnectionString(Path!, SqliteOpenMode.ReadWriteCreate));
        _db.Open();
        _onConnect?.Invoke(_db);
        var handle = _db.Handle!;
        // A lock held by another program makes a write give up after a few milliseconds instead of stalling the frame.
        raw.sqlite3_busy_timeout(handle, BusyWaitMs);
        Exec("PRAGMA journal_mode=WAL;");
        // WAL with NORMAL sync: a commit reaches the OS before it returns, so it survives the process being killed.
        Exec("PRAGMA synchronous=NORMAL;");
        Exec("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;");
        // Every change also counts up in the store-id row (its kind column, which nothing reads), so every commit in the
        // journal carries the page that names this save: a journal copied from another save, whichever keys it changed,
        // shows that save's id.
        foreach (var (name, row) in new[] { ("INSERT", "NEW"), ("UPDATE", "NEW"), ("DELETE", "OLD") })
            Exec($"CREATE TRIGGER IF NOT EXISTS prefs_mark_{name.ToLowerInvariant()} AFTER {name} ON prefs WHEN {row}.key <> '{StoreIdKey}' "
                + $"BEGIN UPDATE prefs SET kind = kind + 1 WHERE key = '{StoreIdKey}'; END;");
        string check = Scalar("PRAGMA quick_check;") as string ?? "";
        if (check != "ok") throw new CorruptStoreException($"integrity check failed: {check}");
        StampIdentity();
        LoadRows(_db, _values);
        Prepare(handle, "INSERT INTO prefs (key, kind, value) VALUES (?1, ?2, ?3) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;", out _upsert);
        Prepare(handle, "DELETE FROM prefs WHERE key = ?1;", out _delete);
        Prepare(handle, "BEGIN IMMEDIATE;", out _begin);
        Prepare(handle, "COMMIT;", out _commit);
        Prepare(handle, "ROLLBACK;", out _rollback);
    }

    /// <summary>Reads a file that cannot be written, so the player keeps their progress on screen; false when even that fails.</summary>
    private bool TryReadOnly()
    {
        foreach (var source in new[] { ConnectionString(Path!, SqliteOpenMode.ReadOnly), ConnectionString(ImmutableSource(Path!), SqliteOpenMode.ReadOnly) })
        {
            try
            {
                using var db = new SqliteConnection(source);
                db.Open();
                var values = new Dictionary<string, Entry>(StringComparer.Ordinal);
                LoadRows(db, values);
                foreach (var kv in values) _values[kv.Key] = kv.Value;
                using var c = db.CreateCommand();
                c.CommandText = $"SELECT value FROM prefs WHERE key = '{FormatKey}';";
                Format = c.ExecuteScalar() is long format ? format : 1;
                return true;
            }
            catch (SqliteException) { /* try the next way in */ }
        }
        return false;
    }

    private static void Prepare(sqlite3 handle, string sql, out sqlite3_stmt stmt)
    {
        int rc = raw.sqlite3_prepare_v2(handle, sql, out stmt);
        if (rc != raw.SQLITE_OK) throw new SqliteException(raw.sqlite3_errmsg(handle).utf8_to_string(), rc);
    }

    /// <summary>Key of the row that holds the store's own id; it sorts before every game key and is never read as one.</summary>
    public const string StoreIdKey = "\u0001store-id";

    /// <summary>Key of the row that holds the save's format; like the store id it is never read as a game key.</summary>
    public const string FormatKey = "\u0001format";
    /// <summary>
    /// The save format this version writes and the newest it reads; a save without the row is format 1. Format 2: the
    /// Speed and Price levels count on the 200-level upgrade table (<see cref="UpgradeTableMigration"/> brings a format 1
    /// save's levels over), so a game that reads only format 1 refuses such a save instead of misreading its levels.
    /// </summary>
    public const int FormatVersion = 2;

    /// <summary>The format of the save as its file holds it; a store kept in memory, or one that could not be read, is of this version's.</summary>
    public long Format { get; private set; } = FormatVersion;

    /// <summary>
    /// Gives a new file our application id and a store id of its own, kept both in the header (user version) and as a
    /// row of the table beside the progress, so a journal from another save is caught whichever pages it carries.
    /// </summary>
    private void StampIdentity()
    {
        bool stamped = false;
        if (Convert.ToInt64(Scalar("PRAGMA application_id;"), CultureInfo.InvariantCulture) == 0)
        {
            Exec($"PRAGMA application_id={ApplicationId};");
            stamped = true;
        }
        long id = Convert.ToInt64(Scalar("PRAGMA user_version;"), CultureInfo.InvariantCulture);
        if (id == 0)
        {
            // Any non-zero number unlikely to repeat will do; it only has to differ from another save's.
            id = Guid.NewGuid().GetHashCode() | 1;
            Exec($"PRAGMA user_version={id};");
            stamped = true;
        }
        if (Scalar($"SELECT value FROM prefs WHERE key = '{StoreIdKey}';") == null)
        {
            Exec($"INSERT OR REPLACE INTO prefs (key, kind, value) VALUES ('{StoreIdKey}', 0, {id});");
            stamped = true;
        }
        if (Scalar($"SELECT value FROM prefs WHERE key = '{FormatKey}';") == null)
        {
            // Only a file with no progress yet is of this version's format; one with progress but no row comes from
            // before the row was kept, which is format 1.
            bool empty = Convert.ToInt64(Scalar($"SELECT count(*) FROM prefs WHERE key <> '{StoreIdKey}';"), CultureInfo.InvariantCulture) == 0;
            Exec($"INSERT INTO prefs (key, kind, value) VALUES ('{FormatKey}', 0, {(empty ? FormatVersion : 1)});");
        }
        Format = Scalar($"SELECT value FROM prefs WHERE key = '{FormatKey}';") is long format ? format : 1;
        // Into the main file at once, so a journal found beside it later can be checked against the id.
        if (stamped) Exec("PRAGMA wal_checkpoint(TRUNCATE);");
    }

    /// <summary>Reads every row; one that cannot be a saved value (unknown kind, NULL, a value of the wrong type) is logged and skipped.</summary>
    private static void LoadRows(SqliteConnection db, Dictionary<string, Entry> into)
    {
        using var read = db.CreateCommand();
        read.CommandText = "SELECT key, kind, value, typeof(value), typeof(kind) FROM prefs;";
        using var r = read.ExecuteReader();
        while (r.Read())
        {
            string key = r.IsDBNull(0) ? "" : r.GetString(0);
            if (key == StoreIdKey || key == FormatKey) continue;
            string type = r.GetString(3);
            string? bad = null;
            Entry entry = default;
            if (r.GetString(4) != "integer") bad = $"its kind is {r.GetString(4)}";
            else
            {
                long kind = r.GetInt64(1);
                switch (kind)
                {
                    case (long)Kind.Int when type == "integer":
                        // Kept as the file holds it (reads clamp), so writing the clamped value is a change that reaches the file.
                        entry = new Entry(Kind.Int, r.GetInt64(2), 0, null);
                        break;
                    case (long)Kind.Float when type is "real" or "integer":
                        double f = r.GetDouble(2);
                        if (!float.IsFinite((float)f)) bad = $"its value {f.ToString("R", CultureInfo.InvariantCulture)} is not a finite float";
                        else entry = new Entry(Kind.Float, 0, f, null);
                        break;
                    case (long)Kind.Text when type == "text":
                        entry = new Entry(Kind.Text, 0, 0, r.GetString(2));
                        break;
                    case (long)Kind.Int or (long)Kind.Float or (long)Kind.Text:
                        bad = $"its value is {type} where kind {kind} needs another";
                        break;
                    default:
                        bad = $"its kind {kind} is unknown";
                        break;
                }
            }
            if (bad != null) Log.Warning($"Saved key '{key}' skipped: {bad}. Its default is used.");
            else into[key] = entry;
        }
    }

    private void Exec(string sql)
    {
        using var c = _db!.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    private object? Scalar(string sql)
    {
        using var c = _db!.CreateCommand();
        c.CommandText = sql;
        return c.ExecuteScalar();
    }

    // ---- telling faults apart ----

    /// <summary>Only SQLite's own verdict on the file counts as damage; I/O, permission, space and lock errors never do.</summary>
    public static bool IsCorrupt(Exception e) => e switch
    {
        CorruptStoreException => true,
        SqliteException s => (s.SqliteErrorCode & 0xFF) is raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB,
        _ => false,
    };

    /// <summary>What a failed open or write means for the player; for any code that copies or writes save files.</summary>
    public static SaveProblem Classify(Exception e) => e is SqliteException s ? ClassifyCode(s.SqliteErrorCode) : SaveProblem.ReadOnly;

    public static SaveProblem ClassifyCode(int code) => (code & 0xFF) switch
    {
        raw.SQLITE_FULL => SaveProblem.DiskFull,
        raw.SQLITE_BUSY or raw.SQLITE_LOCKED => SaveProblem.Locked,
        raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB => SaveProblem.Unavailable,
        _ => SaveProblem.ReadOnly, // READONLY, PERM, CANTOPEN, IOERR and anything else that stops a write
    };

    private static string Reason(Exception e) => e is SqliteException s ? $"{s.Message.TrimEnd('.')} (code {s.SqliteExtendedErrorCode})" : e.Message;

    private sealed class CorruptStoreException(string message) : Exception(message);

    // ---- a write-ahead log that belongs to another database ----

    /// <summary>
    /// A -wal file is applied to whatever database sits beside it, so a pair copied from another save would silently
    /// replace this one's pages. Before opening, the pair is tried on a copy: when the copy does not open cleanly, or
    /// its store id differs from the one in the main file's header, the pair is set aside with a log line.
    /// </summary>
    private void SetAsideForeignJournal()
    {
        string wal = Path + "-wal";
        if (!File.Exists(Path) || !File.Exists(wal) || new FileInfo(wal).Length == 0) return;
        string? verdict;
        try { verdict = CheckJournal(Path!, wal); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; } // cannot tell: leave it to SQLite
        if (verdict == null) return;
        try
        {
            SetAsideJournalPath = MoveAside(Path!, journalOnly: true);
            Log.Warning($"Preference store {Path}: its write-ahead log does not belong to it ({verdict}); set it aside as {SetAsideJournalPath}-wal.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preference store {Path}: its write-ahead log does not belong to it ({verdict}) but could not be set aside: {e.Message}");
        }
    }

    /// <summary>Null when the journal fits the database, else why it does not.</summary>
    private static string? CheckJournal(string path, string wal)
    {
        var (mainApp, mainId, mainRow) = Identity(ConnectionString(ImmutableSource(path), SqliteOpenMode.ReadOnly)) ?? (0, 0, null);
        string dir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "garage-idle-journal-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string copy = System.IO.Path.Combine(dir, "check.db");
            File.Copy(path, copy);
            File.Copy(wal, copy + "-wal");
            string source = ConnectionString(copy, SqliteOpenMode.ReadWrite);
            try
            {
                using (var db = new SqliteConnection(source))
                {
                    db.Open();
                    using var c = db.CreateCommand();
                    c.CommandText = "PRAGMA quick_check;";
                    if (c.ExecuteScalar() as string != "ok") return "the pair fails the integrity check";
                }
                var (app, id, row) = Identity(source) ?? (0, 0, null);
                if (mainApp == ApplicationId && app != ApplicationId) return "it is not one of our saves";
                if (mainId != 0 && id != mainId) return $"it carries store id {id}, the file {mainId}";
                if (mainRow != null && row != mainRow) return $"its table carries store id {row?.ToString(CultureInfo.InvariantCulture) ?? "none"}, the file {mainRow}";
                // A file without a store id comes from before ids were kept: nothing to compare, so only the checks above hold.
                return null;
            }
            catch (SqliteException e) when (IsCorrupt(e)) { return "the pair does not open as a database"; }
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The application id, header store id and table store id a database shows; null when it cannot be read.</summary>
    private static (long app, long id, long? row)? Identity(string connectionString)
    {
        try
        {
            using var db = new SqliteConnection(connectionString);
            db.Open();
            using var c = db.CreateCommand();
            c.CommandText = "PRAGMA application_id;";
            long app = Convert.ToInt64(c.ExecuteScalar(), CultureInfo.InvariantCulture);
            c.CommandText = "PRAGMA user_version;";
            long id = Convert.ToInt64(c.ExecuteScalar(), CultureInfo.InvariantCulture);
            long? row = null;
            c.CommandText = "SELECT count(*) FROM sqlite_schema WHERE name = 'prefs';";
            if (Convert.ToInt64(c.ExecuteScalar(), CultureInfo.InvariantCulture) > 0)
            {
                c.CommandText = $"SELECT value FROM prefs WHERE key = '{StoreIdKey}';";
                row = c.ExecuteScalar() is long v ? v : null;
            }
            return (app, id, row);
        }
        catch (SqliteException) { return null; }
    }

    /// <summary>The main file read on its own, ignoring any journal beside it.</summary>
    private static string ImmutableSource(string path) => "file:" + Uri.EscapeDataString(path).Replace("%2F", "/", StringComparison.Ordinal) + "?immutable=1";

    /// <summary>Moves the damaged file and its journal files (or the journal files alone) to a name that does not exist yet.</summary>
    private static string MoveAside(string path, bool journalOnly = false)
    {
        string stamp = GameClock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string kind = journalOnly ? "foreign" : "corrupt";
        string target = $"{path}.{kind}-{stamp}";
        for (int n = 1; File.Exists(target) || File.Exists(target + "-wal"); n++) target = $"{path}.{kind}-{stamp}-{n}";
        if (!journalOnly && File.Exists(path)) File.Move(path, target);
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        return target;
    }

    // ---- reading ----

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The stored int, or <paramref name="defaultValue"/> when the key is missing or holds another kind.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? (int)Math.Clamp(e.I, int.MinValue, int.MaxValue) : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? (float)e.F : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Text ? e.S! : defaultValue;

    // ---- writing ----

    public void SetInt(string key, int value) => Put(key, new Entry(Kind.Int, value, 0, null));

    /// <summary>Stores a finite float; NaN and infinities are refused (logged once per key) and the old value stays.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            ArgumentNullException.ThrowIfNull(key);
            if (_refusedKeys.Add(key))
                Log.Warning($"Refused to save {value.ToString(CultureInfo.InvariantCulture)} under '{key}'; it keeps {GetFloat(key).ToString("R", CultureInfo.InvariantCulture)}.");
            return;
        }
        Put(key, new Entry(Kind.Float, 0, value, null));
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, new Entry(Kind.Text, 0, 0, value));
    }

    /// <summary>
    /// Stores <paramref name="values"/> and marks the save as of <paramref name="format"/>, all in one transaction:
    /// a save changed from one format to the next must never be left with some values moved and no mark, or the
    /// mark without them. While the file cannot be written they wait in memory together and land together.
    /// </summary>
    public void SetIntsInFormat(IReadOnlyList<(string Key, int Value)> values, int format)
    {
        ArgumentNullException.ThrowIfNull(values);
        foreach (var (key, value) in values) _values[key] = new Entry(Kind.Int, value, 0, null);
        Format = format;
        if (Path == null) return;
        foreach (var (key, value) in values) _unsaved[key] = new Pending(false, new Entry(Kind.Int, value, 0, null));
        _unsaved[FormatKey] = new Pending(false, new Entry(Kind.Int, format, 0, null));
        Flush();
    }

    public void DeleteKey(string key)
    {
        if (!_values.Remove(key) || Path == null) return;
        Write(key, new Pending(true, default));
    }

    public void DeleteAll()
    {
        var keys = _values.Keys.ToList();
        foreach (var key in keys) DeleteKey(key);
    }

    private void Put(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        // What the copy in memory holds is on the file or queued for it, so the same value again has nothing to add.
        // Not while the file is closed: the copy may then come from its main file alone, and the journal that the
        // reopen reads may hold another value that this write has to override.
        if (_upsert != null && _values.TryGetValue(key, out var held) && Same(held, entry)) return;
        _values[key] = entry;
        // A store kept in memory writes nothing and allocates nothing.
        if (Path == null) return;
        Write(key, new Pending(false, entry));
    }

    // Floats by their bits: -0 and 0 are different values to store.
    private static bool Same(Entry a, Entry b) =>
        a.Kind == b.Kind && a.I == b.I && BitConverter.DoubleToInt64Bits(a.F) == BitConverter.DoubleToInt64Bits(b.F)
        && string.Equals(a.S, b.S, StringComparison.Ordinal);

    /// <summary>
    /// Opens a write group: until the returned scope is disposed, writes are seen by reads at once but reach the file
    /// together, in one transaction, when the outermost group ends, also when an exception leaves the scope. An event
    /// that changes several keys (a lap's money and totals, a purchase's price and level) then costs one commit, and
    /// a killed process keeps all of it or none. A group opened inside another folds into it. When the commit fails,
    /// the group's writes queue and are retried together, as a failed single write is.
    /// </summary>
    public WriteGroup Together()
    {
        if (_groupDepth++ == 0) _groupBehindFault = _unsaved.Count > 0;
        return new WriteGroup(this);
    }

    /// <summary>The scope of an open write group; disposing it ends the group.</summary>
    public readonly struct WriteGroup : IDisposable
    {
        private readonly PreferenceStore? _store;
        internal WriteGroup(PreferenceStore store) { _store = store; }
        public void Dispose() => _store?.EndGroup();
    }

    private void EndGroup()
    {
        if (_groupDepth == 0 || --_groupDepth > 0) return;
        // Behind a fault the group waits for the next retry with the writes before it, as a single write would.
        if (!_groupBehindFault) Commit();
    }

    private void Write(string key, Pending write)
    {
        // While a fault lasts, writes queue behind the ones already waiting; the retry keeps their order per key.
        // Inside a group they queue until the group ends.
        if (_upsert == null || _unsaved.Count > 0 || _groupDepth > 0)
        {
            _unsaved[key] = write;
            return;
        }
        int rc = Step(key, write);
        if (rc == raw.SQLITE_DONE) return;
        _unsaved[key] = write;
        Fault(rc);
    }

    private int Step(string key, Pending write)
    {
        var stmt = write.Delete ? _delete! : _upsert!;
        raw.sqlite3_bind_text(stmt, 1, key);
        if (!write.Delete)
        {
            var e = write.Entry;
            raw.sqlite3_bind_int64(stmt, 2, (long)e.Kind);
            switch (e.Kind)
            {
                case Kind.Int: raw.sqlite3_bind_int64(stmt, 3, e.I); break;
                case Kind.Float: raw.sqlite3_bind_double(stmt, 3, e.F); break;
                default: raw.sqlite3_bind_text(stmt, 3, e.S!); break;
            }
        }
        int rc = raw.sqlite3_step(stmt);
        raw.sqlite3_reset(stmt);
        raw.sqlite3_clear_bindings(stmt);
        return rc;
    }

    private static int Run(sqlite3_stmt stmt)
    {
        int rc = raw.sqlite3_step(stmt);
        raw.sqlite3_reset(stmt);
        return rc;
    }

    private void Fault(int rc)
    {
        string message = raw.sqlite3_errstr(rc).utf8_to_string();
        var problem = ClassifyCode(rc);
        if (problem != Problem)
            Log.Write(problem == SaveProblem.Locked ? LogLevel.Warning : LogLevel.Error,
                $"Preference store {Path} could not write ({message}, code {rc}); writes wait in memory and are retried.");
        SetProblem(problem, message);
    }

    private void SetProblem(SaveProblem problem, string detail)
    {
        Problem = problem;
        ProblemDetail = detail;
    }

    /// <summary>
    /// Writes the queued values in one transaction; true when nothing is left waiting. Inside a write group it writes
    /// nothing, so the group is never split: its end commits.
    /// </summary>
    public bool Flush() => _groupDepth == 0 ? Commit() : _unsaved.Count == 0;

    private bool Commit()
    {
        if (_unsaved.Count == 0) return true;
        if (_upsert == null || !_mayWrite) return false;
        int rc = Run(_begin!);
        if (rc != raw.SQLITE_DONE) { Fault(rc); return false; }
        foreach (var (key, write) in _unsaved)
        {
            rc = Step(key, write);
            if (rc != raw.SQLITE_DONE) break;
        }
        if (rc == raw.SQLITE_DONE) rc = Run(_commit!);
        if (rc != raw.SQLITE_DONE)
        {
            Run(_rollback!);
            Fault(rc);
            return false;
        }
        int saved = _unsaved.Count;
        _unsaved.Clear();
        if (Problem != SaveProblem.None) Log.Info($"Preference store {Path} is writable again; {saved} waiting writes saved.");
        SetProblem(SaveProblem.None, "");
        return true;
    }

    /// <summary>Retries queued writes now and then while a fault lasts.</summary>
    public void Tick(Runtime rt)
    {
        if (_unsaved.Count == 0 || !_mayWrite || _disposed) return;
        double now = rt.Time.unscaledTimeAsDouble;
        if (now < _nextRetry) return;
        _nextRetry = now + (_upsert == null ? RetrySeconds * 5 : RetrySeconds);
        if (_upsert == null) Reconnect();
        Flush();
    }

    /// <summary>Opens the file again after it could not be written at start; what waits in memory goes on top of what it holds.</summary>
    private void Reconnect()
    {
        var kept = new Dictionary<string, Entry>(_values, StringComparer.Ordinal);
        try
        {
            Connect();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or CorruptStoreException)
        {
            CloseConnection();
            _values.Clear();
            foreach (var kv in kept) _values[kv.Key] = kv.Value;
            return;
        }
        foreach (var (key, write) in _unsaved)
        {
            // A format mark still waiting is the save's format, whatever the file says until it lands.
            if (key == FormatKey) { Format = write.Entry.I; continue; }
            if (write.Delete) _values.Remove(key);
            else _values[key] = write.Entry;
        }
    }

    /// <summary>Saves what waits and folds the write-ahead log into the main file, so prefs.db alone holds all progress.</summary>
    public bool Checkpoint()
    {
        if (_db == null) return false;
        bool flushed = Flush();
        int rc = raw.sqlite3_exec(_db.Handle!, "PRAGMA wal_checkpoint(TRUNCATE);");
        if (rc != raw.SQLITE_OK)
        {
            Log.Warning($"Preference store checkpoint failed: {raw.sqlite3_errstr(rc).utf8_to_string()}");
            return false;
        }
        return flushed;
    }

    /// <summary>Every write is already committed; this folds the write-ahead log into the main file.</summary>
    public void Save() => Checkpoint();

    // ---- copies of the whole save ----

    /// <summary>
    /// Writes a consistent copy of the whole save to <paramref name="file"/> with SQLite's online backup (a file copy of a
    /// live database can catch a write halfway). The copy is made beside the target and renamed into place, so a
    /// half-made copy never carries the target's name; it keeps no journal, so the one file is the whole save.
    /// Throws <see cref="SqliteException"/>, <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    public void BackupTo(string file)
    {
        if (_db == null) throw new InvalidOperationException(Problem == SaveProblem.None ? "the save is kept in memory only" : $"the save is not open ({ProblemDetail})");
        Flush();
        string temp = file + ".part";
        File.Delete(temp);
        try
        {
            using (var dest = new SqliteConnection(ConnectionString(temp, SqliteOpenMode.ReadWriteCreate)))
            {
                dest.Open();
                _db.BackupDatabase(dest);
                using var c = dest.CreateCommand();
                c.CommandText = "PRAGMA journal_mode=DELETE;";
                c.ExecuteNonQuery();
            }
            File.Move(temp, file, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    /// <summary>
    /// Replaces the whole save with the one in <paramref name="file"/> (already checked by the caller), through the
    /// online backup into the open file, and reads it again. The caller backs the current save up first.
    /// </summary>
    public void ReplaceWith(string file)
    {
        if (_db == null || !_mayWrite) throw new InvalidOperationException($"the save is not open for writing ({ProblemDetail})");
        if (!Flush()) throw new InvalidOperationException($"the save cannot be written now ({ProblemDetail})");
        using (var source = new SqliteConnection(ConnectionString(file, SqliteOpenMode.ReadOnly)))
        {
            source.Open();
            source.BackupDatabase(_db);
        }
        // Opened again from the top: journal mode, triggers, checks and the values in memory all come from the new file.
        CloseConnection();
        _values.Clear();
        _refusedKeys.Clear();
        Connect();
    }

    /// <summary>The saved values as the file holds them now, for checks that read every key.</summary>
    public IEnumerable<string> Keys => _values.Keys;

    private void CloseConnection()
    {
        _upsert?.Dispose(); _upsert = null;
        _delete?.Dispose(); _delete = null;
        _begin?.Dispose(); _begin = null;
        _commit?.Dispose(); _commit = null;
        _rollback?.Dispose(); _rollback = null;
        _db?.Dispose(); _db = null;
    }

    /// <summary>Saves what it can (waiting up to a second for a lock), checkpoints and closes the file.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Closing ends any group still open: what it wrote is saved rather than lost with the file.
        _groupDepth = 0;
        if (_db != null && _unsaved.Count > 0)
        {
            raw.sqlite3_busy_timeout(_db.Handle!, 1000);
            Flush();
        }
        Checkpoint();
        if (_unsaved.Count > 0 && _mayWrite)
            Log.Error($"Preference store {Path} closed with {_unsaved.Count} writes unsaved ({ProblemDetail}).");
        CloseConnection();
    }
}
