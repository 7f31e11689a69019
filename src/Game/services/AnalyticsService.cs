using System.Text;
using System.Text.Json;
using GarageIdle.Engine;

namespace GarageIdle.Game.Services;

/// <summary>One analytics parameter: a 64-bit integer or a string.</summary>
public readonly struct Parameter
{
    public readonly string Name;
    public readonly long Int;
    public readonly string? Text;
    public bool IsText => Text != null;

    public Parameter(string name, long value) { Name = name; Int = value; Text = null; }
    public Parameter(string name, string value) { Name = name; Int = 0; Text = value ?? ""; }

    public override string ToString() => IsText ? $"{Name}=\"{Text}\"" : $"{Name}={Int}";
}

/// <summary>
/// Our analytics service: appends each event as one JSON line ({"time","name","params"} with the parameters in
/// order) to analytics/events.jsonl in the data folder. Nothing leaves the machine. Collection is off until the
/// remote services start it, and the player's setting can keep it off for good.
/// </summary>
public sealed class AnalyticsService
{
    public const string RelativePath = "analytics/events.jsonl";

    private readonly string _path;
    private bool _collectionEnabled;

    public AnalyticsService(string dataFolder, bool allowedBySettings = true)
    {
        _path = Path.Combine(dataFolder, RelativePath);
        AllowedBySettings = allowedBySettings;
    }

    /// <summary>The service of the running game, with the data folder's settings.</summary>
    public static AnalyticsService Current => Runtime.Current.GetService(() =>
        new AnalyticsService(Application.persistentDataPath, GameSettings.Load(Application.persistentDataPath).analytics));

    public string FilePath => _path;

    // JSON lines carry no byte-order mark: a reader would take it as part of the first object.
    private static readonly UTF8Encoding NoMark = new(encoderShouldEmitUTF8Identifier: false);
    /// <summary>The player's switch; when false nothing is ever written.</summary>
    public bool AllowedBySettings { get; set; }
    public bool IsCollecting => _collectionEnabled && AllowedBySettings;

    public void SetAnalyticsCollectionEnabled(bool enabled) => _collectionEnabled = enabled;

    private bool _failing;

    /// <summary>Writes the event when collecting; otherwise it is dropped, as the service would.</summary>
    public void LogEvent(string name, params Parameter[] parameters)
    {
        if (!IsCollecting) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            File.AppendAllText(_path, Line(GameClock.Now, name, parameters) + "\n", NoMark);
            _failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Said once while the fault lasts: a full disk would otherwise add a line to the log for every tap.
            if (!_failing) Log.Warning($"Analytics event {name} not written (nor the ones after it until a write works again): {e.Message}");
            _failing = true;
        }
    }

    /// <summary>One JSON line: the local time, the name, the parameters as an ordered object.</summary>
    public static string Line(DateTime time, string name, IReadOnlyList<Parameter> parameters)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", time.ToString("yyyy-MM-ddTHH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("name", name);
            w.WriteStartObject("params");
            foreach (var p in parameters)
            {
                if (p.IsText) w.WriteString(p.Name, p.Text);
                else w.WriteNumber(p.Name, p.Int);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
