using GarageIdle.Engine;
using GarageIdle.Game.Services;

namespace GarageIdle.Game.Presentation.Settings;

/// <summary>The "privacy" group of settings.json.</summary>
public sealed class PrivacySettings
{
    /// <summary>A web page (http or https) to open instead of the game's own policy; empty for the game's own.</summary>
    public string policyUrl { get; set; } = "";
}

/// <summary>
/// The privacy policy the settings popup opens. An operator can point it at a web page ("privacy": { "policyUrl": … }
/// in settings.json); otherwise the game opens its own page, written into the data folder, since the game itself
/// sends nothing anywhere and can say so without a network.
/// </summary>
public static class PrivacyPolicy
{
    public const string FileName = "privacy-policy.html";

    /// <summary>The address the button opens: the configured page, or empty for the game's own.</summary>
    public static string ConfiguredUrl() => GameSettings.Load(Application.persistentDataPath).privacy?.policyUrl?.Trim() ?? "";

    public static void Open()
    {
        string url = ConfiguredUrl();
        if (url.Length > 0)
        {
            Application.OpenURL(url);
            return;
        }
        string path = Path.Combine(Application.persistentDataPath, FileName);
        try
        {
            // Written every time, so the page always matches this build.
            File.WriteAllText(path, Page);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not write the privacy policy to {path}: {e.Message}");
            return;
        }
        Application.OpenFile(path);
    }

    public const string Page = """
        <!DOCTYPE html>
        <html lang="en">
        <head>
        <meta charset="utf-8">
        <title>Garage Idle - Privacy policy</title>
        <style>
          body { font-family: sans-serif; max-width: 40em; margin: 2em auto; padding: 0 1em; line-height: 1.5; color: #3A2E2A; background: #FFF8EC; }
          h1 { color: #1F3A5F; }
          h2 { color: #1F3A5F; font-size: 1.1em; margin-top: 1.6em; }
          code { background: #F1ECE4; padding: 0 0.25em; }
        </style>
        </head>
        <body>
        <h1>Garage Idle: privacy policy</h1>
        <p>Garage Idle is a game you play on your own computer. It has no accounts and shows no third-party advertising.</p>
        <h2>What the game keeps</h2>
        <p>Your progress (money, levels, upgrades, settings) is saved in <code>prefs.db</code> in the game's data folder.
        The game also keeps a log (<code>logs/</code>) and a list of game events (<code>analytics/events.jsonl</code>) there,
        so that its makers can study play on machines where they are collected by hand. Nothing in these files names you.</p>
        <h2>What the game sends</h2>
        <p>Nothing. The only network request the game can make is to fetch its game tables from an address that whoever
        installed it has written into <code>settings.json</code>; without such an address it makes none.</p>
        <h2>Your choices</h2>
        <p>Write <code>"analytics": false</code> into <code>settings.json</code> to stop the event list. Delete the data folder
        to remove everything the game has kept.</p>
        </body>
        </html>
        """;
}
