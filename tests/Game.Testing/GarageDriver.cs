using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Presentation.Audio;
using GarageIdle.Game.Screens;
using GarageIdle.Game.Services;

namespace GarageIdle.Game.Testing;

/// <summary>
/// Plays the garage as a player does: the garage with its HUD, on a temporary data folder so analytics lines can be
/// read back, with the slide-in finished so every widget sits where a player would tap it; stations, cards and
/// buttons are tapped by pointer through the real input path, and a tap on something covered or hidden fails.
/// </summary>
public sealed class GarageDriver : IDisposable
{
    public GarageWorld World { get; }
    public string DataDir { get; }

    public GarageDriver(Action? save = null, int width = 720, int height = 1280, bool onDisk = false)
    {
        World = new GarageWorld(null, width, height, load: false, onDisk: onDisk);
        DataDir = Path.Combine(Path.GetTempPath(), "garage-idle-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        World.Runtime.Application.persistentDataPath = DataDir;
        PlayerPrefsSave.isFirstPlayGame = 2;
        // Today's daily reward is already claimed, so its board stays out of the way of tests about other screens,
        // and today's quests are the ones in play, so a test's quest counts are not cleared as a new day's.
        int today = SaveTime.DayStamp(GameClock.Now);
        PlayerPrefsSave.IsClaimDailyReward = 1;
        PlayerPrefsSave.DailyRewardDay = today;
        PlayerPrefsSave.DailyQuestDay = today;
        save?.Invoke();
        AnalyticsService.Current.SetAnalyticsCollectionEnabled(true);
        World.Load();
        World.Seconds(1.5);
    }

    public HeadlessHost Host => World.Host;
    public GameUIManager Hud => World.Hud;
    public SoundManager Sound => SoundManager.Instance!;
    public AudioClip? ButtonSound => Sound.soundButtonSource!.clip;

    public static Vector2 Centre(Component c) => Widgets.PointOf(c);

    /// <summary>Taps an interface element where a player would, after checking that the tap reaches it.</summary>
    public void Click(Component c) => Tap(c.gameObject);

    /// <summary>
    /// Taps <paramref name="element"/> as soon as a tap would reach it, as a player waits for a popup's parts to pop in;
    /// fails if it is still hidden or covered after <paramref name="wait"/> seconds.
    /// </summary>
    public void Tap(GameObject element, double wait = 2)
    {
        var p = default(System.Numerics.Vector2);
        string why = "";
        if (!Host.RunUntil(() => Widgets.TryTapPointOf(element, out p, out why), wait)) throw new Xunit.Sdk.XunitException(why);
        Host.Click(p);
    }

    /// <summary>Taps a child of <paramref name="root"/> found by name anywhere below it.</summary>
    public void Tap(GameObject root, string name) => Tap(Find(root, name));

    public static GameObject Find(GameObject root, string name) =>
        FindBelow(root.transform, name) ?? throw new Xunit.Sdk.XunitException($"no '{name}' under '{Widgets.Path(root)}'");

    private static GameObject? FindBelow(Transform t, string name)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (c.gameObject.name == name) return c.gameObject;
            if (FindBelow(c, name) is { } deeper) return deeper;
        }
        return null;
    }

    /// <summary>Taps station <paramref name="station"/>'s building and waits for its screen's parts to pop in.</summary>
    public PopupManageStation OpenStation(int station)
    {
        var click = GarageIdle.Engine.Object.FindObjectsOfType<MouseDownStation>().FirstOrDefault(m => m.stationNo == station && m.gameObject.activeInHierarchy)
            ?? throw new Xunit.Sdk.XunitException($"station {station} shows no building to tap");
        Host.Click(Widgets.TapPointOf(click.GetComponent<Collider>()!));
        var screen = Hud.popupManageStations[station];
        Assert.True(screen.gameObject.activeSelf, $"tapping station {station} opens its screen");
        World.Seconds(1.5); // the parts pop in one after another
        return screen;
    }

    /// <summary>Fills the experience bar of the current level, as laps would.</summary>
    public void FillBar()
    {
        float required = Data.RemoteDataFirebase.Instance!.dataLevels[PlayerPrefsSave.Level - 1].expRequired;
        Hud.GainEXP(Math.Max(0f, required - PlayerPrefsSave.EXP));
    }

    /// <summary>Taps the level-up button (shown once the bar is full) and waits for the popup.</summary>
    public void OpenLevelUp()
    {
        Tap(Hud.btnLevelUp!);
        Assert.True(Hud.popupLevelUp!.activeSelf, "the level-up button opens the level-up popup");
        World.Seconds(1.5);
    }

    /// <summary>Takes the plain reward of the open level-up popup with its CLAIM button.</summary>
    public void ClaimLevelUp() => Tap(Hud.popupLevelUp!, "Claim");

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
        World.Runtime.TryGetService<PreferenceStore>()?.Dispose();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
