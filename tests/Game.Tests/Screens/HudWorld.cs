using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Presentation.Audio;
using GarageIdle.Game.Screens;
using GarageIdle.Game.Services;
using GarageIdle.Game.Tests.Core;

namespace GarageIdle.Game.Tests.Screens;

/// <summary>
/// The garage with its HUD, on a temporary data folder so analytics lines can be read back, and with the
/// slide-in finished so every widget sits where a player would tap it.
/// </summary>
internal sealed class HudWorld : IDisposable
{
    public GarageWorld World { get; }
    public string DataDir { get; }

    public HudWorld(Action? save = null, int width = 720, int height = 1280)
    {
        World = new GarageWorld(null, width, height, load: false);
        DataDir = Path.Combine(Path.GetTempPath(), "garage-idle-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        World.Runtime.Application.persistentDataPath = DataDir;
        PlayerPrefsSave.isFirstPlayGame = 2;
        // Today's daily reward is already claimed, so its board stays out of the way of tests about other screens.
        var today = GameClock.Now;
        PlayerPrefsSave.IsClaimDailyReward = 1;
        PlayerPrefsSave.SetDay(today.Day);
        PlayerPrefsSave.SetMonth(today.Month);
        PlayerPrefsSave.SetYear(today.Year);
        save?.Invoke();
        AnalyticsService.Current.SetAnalyticsCollectionEnabled(true);
        World.Load();
        World.Seconds(1.5);
    }

    public HeadlessHost Host => World.Host;
    public GameUIManager Hud => World.Hud;
    public SoundManager Sound => SoundManager.Instance!;
    public AudioClip? ButtonSound => Sound.soundButtonSource!.clip;

    public static Vector2 Centre(Component c) => ((RectTransform)c.transform).GetScreenRect().center;

    public void Click(Component c) => Host.Click(Centre(c));

    /// <summary>Names of the analytics events sent so far, in order.</summary>
    public List<string> Events()
    {
        var path = AnalyticsService.Current.FilePath;
        if (!File.Exists(path)) return new List<string>();
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var r = new StreamReader(f);
        var names = new List<string>();
        while (r.ReadLine() is { } line)
        {
            int i = line.IndexOf("\"name\":\"", StringComparison.Ordinal);
            if (i < 0) continue;
            i += 8;
            names.Add(line[i..line.IndexOf('"', i)]);
        }
        return names;
    }

    public void Dispose()
    {
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
