using System.Text.Json;
using System.Text.Json.Serialization;
using GarageIdle.Engine;

namespace GarageIdle.Game.Services;

/// <summary>
/// Operator settings in settings.json of the data folder: the remote-configuration address, the analytics
/// switch, the ad break's group and the privacy-policy page. A missing file means defaults; a damaged one is logged and read as defaults.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";

    /// <summary>Address of the remote configuration (a JSON object of table texts); empty for none.</summary>
    public string remoteConfigUrl { get; set; } = "";
    /// <summary>Whether analytics events are written to the data folder.</summary>
    public bool analytics { get; set; } = true;
    /// <summary>The ad break's lengths and availability.</summary>
    public GarageIdle.Game.Shop.AdSettings ads { get; set; } = new();
    /// <summary>Where the settings popup's privacy-policy button leads.</summary>
    public GarageIdle.Game.Presentation.Settings.PrivacySettings privacy { get; set; } = new();
    /// <summary>How money is written: "letters" (1.2K, 3.4aa) or "scientific" (1.23e15).</summary>
    public string notation { get; set; } = MoneyNotation.Letters;
    /// <summary>Whether the mouse resting on a button shows its tip.</summary>
    public bool hoverTips { get; set; } = true;

    /// <summary>
    /// Sets one top-level key of the settings file, keeping the rest of the file as the player wrote it; false (logged)
    /// when the file is there but cannot be read as a JSON object, which is then left alone.
    /// </summary>
    public static bool Write(string dataFolder, string key, string value) => Write(dataFolder, key, System.Text.Json.Nodes.JsonValue.Create(value));

    /// <summary>As <see cref="Write(string, string, string)"/>, for a switch.</summary>
    public static bool Write(string dataFolder, string key, bool value) => Write(dataFolder, key, System.Text.Json.Nodes.JsonValue.Create(value));

    private static bool Write(string dataFolder, string key, System.Text.Json.Nodes.JsonNode value)
    {
        string path = Path.Combine(dataFolder, FileName);
        try
        {
            var doc = File.Exists(path)
                ? System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as System.Text.Json.Nodes.JsonObject
                : new System.Text.Json.Nodes.JsonObject();
            if (doc == null)
            {
                Log.Warning($"Settings file {path} is not a JSON object; '{key}' is kept for this run only.");
                return false;
            }
            doc[key] = value;
            Directory.CreateDirectory(dataFolder);
            string temp = path + ".part";
            using (var stream = File.Create(temp))
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                doc.WriteTo(writer);
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings file {path}: '{key}' could not be saved ({e.Message}); it is kept for this run only.");
            return false;
        }
    }

    public static GameSettings Load(string dataFolder)
    {
        string path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path)) return new GameSettings();
        try
        {
            return JsonSerializer.Deserialize(File.ReadAllText(path), ServiceJson.Default.GameSettings) ?? new GameSettings();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings file {path} ignored: {e.Message}");
            return new GameSettings();
        }
    }
}

/// <summary>
/// The JSON contracts of the settings file (hand-edited, so comments and trailing commas are allowed) and of the
/// kept remote values, generated at build time so trimmed builds read and write them too.
/// </summary>
[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(GameSettings))]
[JsonSerializable(typeof(Dictionary<string, string>))]
public sealed partial class ServiceJson : JsonSerializerContext;
