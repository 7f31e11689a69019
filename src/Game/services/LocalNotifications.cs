using System.Diagnostics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using GarageIdle.Engine;

namespace GarageIdle.Game.Services;

/// <summary>One reminder waiting for its time.</summary>
public sealed class PendingReminder
{
    public int id { get; set; }
    public string channel { get; set; } = "";
    public string title { get; set; } = "";
    public string body { get; set; } = "";
    public string smallIcon { get; set; } = "";
    public string largeIcon { get; set; } = "";
    /// <summary>Local time at which it is shown.</summary>
    public DateTime fireTime { get; set; }
    public int badge { get; set; }
}

/// <summary>
/// What the game asks of a local-notification service: a channel, reminders at a time, and cancelling them all.
/// A phone's service would fill it; the desktop's is <see cref="DesktopNotificationService"/>.
/// </summary>
public interface ILocalNotificationService
{
    void RegisterChannel(string id, string name, string description, string importance);
    /// <summary>Cancels every reminder not shown yet; returns how many there were.</summary>
    int CancelAll();
    /// <summary>Schedules a reminder; returns its id.</summary>
    int Schedule(string channel, string title, string body, string smallIcon, string largeIcon, DateTime fireTime, int badge);
    IReadOnlyList<PendingReminder> Pending { get; }
    /// <summary>Raised when a reminder is shown.</summary>
    event Action<PendingReminder>? Received;
    /// <summary>Data of the reminder the app was opened from; none on the desktop.</summary>
    string? OpenedFrom { get; }
}

/// <summary>Puts one reminder on the user's desktop at once.</summary>
public interface IDesktopNotifier
{
    void Show(string title, string body);
}

/// <summary>
/// The desktop's reminders. Nothing is handed to the system ahead of time: reminders wait in the running game and
/// are shown by <see cref="IDesktopNotifier"/> when their time comes (the game keeps running in the background), and
/// the pending list is kept in the data folder so that reminders a quit left behind are found and cancelled at the
/// next start. Time comes from the game's clock.
/// </summary>
public sealed class DesktopNotificationService : ILocalNotificationService
{
    public const string FileName = "reminders.json";

    private readonly List<PendingReminder> _pending = new();
    private readonly IDesktopNotifier _notifier;
    private readonly string? _file;
    private int _nextId = 1;

    public DesktopNotificationService(IDesktopNotifier notifier, string? dataFolder)
    {
        _notifier = notifier;
        _file = string.IsNullOrEmpty(dataFolder) ? null : Path.Combine(dataFolder, FileName);
    }

    public IReadOnlyList<PendingReminder> Pending => _pending;
    public event Action<PendingReminder>? Received;
    public string? OpenedFrom => null;

    public void RegisterChannel(string id, string name, string description, string importance) =>
        Log.Info($"Reminders: channel '{id}' ({name}, {description}, importance {importance})");

    /// <summary>Reminders kept by an earlier run that quit before they were due (read from the data folder).</summary>
    public IReadOnlyList<PendingReminder> LoadKept()
    {
        if (_file == null || !File.Exists(_file)) return Array.Empty<PendingReminder>();
        try
        {
            if (new FileInfo(_file).Length > 64 * 1024) throw new InvalidDataException("larger than 64 KiB");
            var kept = JsonSerializer.Deserialize(File.ReadAllText(_file), ReminderJson.Default.ListPendingReminder) ?? new List<PendingReminder>();
            _pending.AddRange(kept);
            foreach (var r in kept) _nextId = Math.Max(_nextId, r.id + 1);
            return kept;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            Log.Warning($"Reminders: kept list '{_file}' could not be read ({e.Message}); it is dropped.");
            return Array.Empty<PendingReminder>();
        }
    }

    public int CancelAll()
    {
        int n = _pending.Count;
        _pending.Clear();
        if (n > 0) Log.Info($"Reminders: {n} cancelled");
        Keep();
        return n;
    }

    public int Schedule(string channel, string title, string body, string smallIcon, string largeIcon, DateTime fireTime, int badge)
    {
        var r = new PendingReminder
        {
            id = _nextId++, channel = channel, title = title, body = body, smallIcon = smallIcon, largeIcon = largeIcon,
            fireTime = fireTime, badge = badge,
        };
        _pending.Add(r);
        Log.Info($"Reminders: #{r.id} at {fireTime:yyyy-MM-dd HH:mm:ss}: {title}");
        Keep();
        return r.id;
    }

    /// <summary>Shows every reminder whose time has come by <paramref name="now"/>, in order of time.</summary>
    public void Tick(DateTime now)
    {
        bool any = false;
        while (true)
        {
            int due = -1;
            for (int i = 0; i < _pending.Count; i++)
                if (_pending[i].fireTime <= now && (due < 0 || _pending[i].fireTime < _pending[due].fireTime)) due = i;
            if (due < 0) break;
            var r = _pending[due];
            _pending.RemoveAt(due);
            any = true;
            _notifier.Show(r.title, r.body);
            Received?.Invoke(r);
        }
        if (any) Keep();
    }

    private void Keep()
    {
        if (_file == null) return;
        try
        {
            if (_pending.Count == 0)
            {
                if (File.Exists(_file)) File.Delete(_file);
                return;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(_file)!);
            string tmp = _file + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(_pending, ReminderJson.Default.ListPendingReminder));
            File.Move(tmp, _file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Reminders: could not keep the list in '{_file}': {e.Message}");
        }
    }
}

[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(List<PendingReminder>))]
internal sealed partial class ReminderJson : JsonSerializerContext { }

/// <summary>
/// A desktop notification through the freedesktop notification service on the session bus, asked with the
/// system's <c>gdbus</c> tool (started directly with an argument list, never through a shell). Where there is no
/// session bus or no tool, the reminder is written to the log instead.
/// </summary>
public sealed class FreedesktopNotifier : IDesktopNotifier
{
    public const string AppName = "Garage Idle";
    private readonly string? _gdbus;
    private readonly bool _bus;

    /// <summary>The session bus of this desktop session and the system's gdbus, where they exist.</summary>
    public FreedesktopNotifier()
        : this(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"), OperatingSystem.IsLinux() ? FindTool("gdbus") : null) { }

    /// <summary>A given bus address (null or empty: none) and gdbus tool (null: none).</summary>
    public FreedesktopNotifier(string? busAddress, string? gdbus)
    {
        _bus = !string.IsNullOrEmpty(busAddress);
        _gdbus = gdbus;
    }

    public bool Available => _bus && _gdbus != null;

    public void Show(string title, string body)
    {
        if (!Available)
        {
            Log.Info($"Reminder (no desktop notification service): {title} {body}".TrimEnd());
            return;
        }
        try
        {
            var psi = new ProcessStartInfo(_gdbus!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in NotifyArguments(title, body)) psi.ArgumentList.Add(a);
            var p = Process.Start(psi);
            if (p == null) { Log.Info($"Reminder (gdbus did not start): {title}"); return; }
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            Log.Info($"Reminder shown on the desktop: {title}");
            // The exit handler disposes the process, so it is hooked only once reading has begun: a tool that ends at
            // once would otherwise be disposed under BeginOutputReadLine and a shown reminder logged as failed.
            // Answers come on another thread; the log takes lines from any thread.
            p.Exited += (_, _) =>
            {
                if (p.ExitCode != 0) Log.Info($"Reminder (no desktop notification service answered): {title}");
                p.Dispose();
            };
            p.EnableRaisingEvents = true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Info($"Reminder (desktop notification failed: {e.Message}): {title}");
        }
    }

    /// <summary>gdbus's arguments for the Notify call; the texts are quoted as GVariant strings.</summary>
    public static IReadOnlyList<string> NotifyArguments(string title, string body) => new[]
    {
        "call", "--session", "--dest", "org.freedesktop.Notifications", "--object-path", "/org/freedesktop/Notifications",
        "--method", "org.freedesktop.Notifications.Notify",
        GVariantString(AppName), "0", GVariantString(""), GVariantString(title), GVariantString(body), "[]", "{}", "int32 10000",
    };

    /// <summary>A GVariant text literal: single quotes, with backslash, quote and control characters escaped.</summary>
    public static string GVariantString(string s)
    {
        var b = new StringBuilder(s.Length + 2).Append('\'');
        foreach (char c in s)
        {
            if (c == '\\' || c == '\'') b.Append('\\').Append(c);
            else if (c < ' ') b.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else b.Append(c);
        }
        return b.Append('\'').ToString();
    }

    private static string? FindTool(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathRooted(dir)) continue;
            string full = Path.Combine(dir, name);
            if (File.Exists(full)) return full;
        }
        return null;
    }
}
