using System.Text.Json;
using System.Text.Json.Serialization;
using GarageIdle.Engine;

namespace GarageIdle.Backend;

/// <summary>
/// Where the window was when the game last closed: its windowed position and size (in screen coordinates, the
/// window's drawing area) and whether it was fullscreen. Kept in window.json in the data folder and used at the
/// next start when it still fits one of the monitors connected then.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string FileName = "window.json";

    /// <summary>The saved placement, or null when there is none or it cannot be read (the window then fits the desktop).</summary>
    public static WindowPlacement? Load(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            return JsonSerializer.Deserialize(File.ReadAllText(path), BackendJson.Default.WindowPlacement);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Window placement {path} ignored: {e.Message}");
            return null;
        }
    }

    /// <summary>Writes the placement through a temporary file, so a crash while writing leaves the previous one.</summary>
    public void Save(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            string tmp = path + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(this, BackendJson.Default.WindowPlacement));
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Window placement not kept for the next start: {e.Message}");
        }
    }

    /// <summary>
    /// This placement fitted to the monitors there are now (position and size of each, in screen coordinates): at
    /// least the minimum size and at most the monitor's, moved inside the monitor that holds the window's top-left
    /// corner (a monitor unplugged since leaves none, and the window then fits the desktop: null).
    /// </summary>
    public WindowPlacement? FitTo(IReadOnlyList<(int x, int y, int width, int height)> monitors)
    {
        foreach (var m in monitors)
        {
            if (m.width <= 0 || m.height <= 0) continue;
            if (X < m.x || Y < m.y || X >= m.x + m.width || Y >= m.y + m.height) continue;
            int w = Math.Clamp(Width, WindowLayout.MinWidth, Math.Max(WindowLayout.MinWidth, m.width));
            int h = Math.Clamp(Height, WindowLayout.MinHeight, Math.Max(WindowLayout.MinHeight, m.height));
            int x = Math.Clamp(X, m.x, Math.Max(m.x, m.x + m.width - w));
            int y = Math.Clamp(Y, m.y, Math.Max(m.y, m.y + m.height - h));
            return this with { X = x, Y = y, Width = w, Height = h };
        }
        return null;
    }
}

/// <summary>The backend's JSON contracts, generated at build time so trimmed builds read and write them too.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(WindowPlacement))]
internal sealed partial class BackendJson : JsonSerializerContext;
