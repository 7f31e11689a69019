using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;
using GarageIdle.Game.Screens;

namespace GarageIdle.Game.Testing;

/// <summary>
/// The garage scene on a fresh headless loop with a save store in memory. <paramref name="save"/> writes the saved
/// progress the garage opens with (it runs after the store exists and before the scene is built).
/// </summary>
public sealed class GarageWorld
{
    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;

    public GarageWorld(Action? save = null, int width = 720, int height = 1280, bool load = true, bool onDisk = false)
    {
        Host = new HeadlessHost(width, height);
        // Never the user's own data folder: files the garage keeps (reminders, settings) go to a folder of this test's.
        string folder = Path.Combine(Path.GetTempPath(), "garage-idle-tests", Guid.NewGuid().ToString("N"));
        Runtime.Application.persistentDataPath = folder;
        // On disk for tests of what copies or replaces the save file (backups, restore); in memory otherwise.
        if (onDisk) Runtime.GetService(() => PreferenceStore.Open(Path.Combine(folder, PreferenceStore.FileName)));
        else Runtime.GetService(PreferenceStore.InMemory);
        Rng.SetSeed(1234);
        save?.Invoke();
        GameScenes.RegisterAll(Runtime.Scenes);
        if (load) Load();
    }

    /// <summary>Builds the garage and runs its first frame, in which every manager starts.</summary>
    public void Load()
    {
        Host.LoadScene("Game");
        Host.Frame();
    }

    public GameManager Session => GameManager.Instance;
    public StationManager Stations => StationManager.Instance;
    public CustomerManager Customers => CustomerManager.Instance;
    public RacingManager Track => RacingManager.Instance;
    public GameUIManager Hud => GameUIManager.Instance;
    public float Time => Runtime.Time.time;

    public void Seconds(double s) => Host.RunSeconds(s);

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails the test after <paramref name="max"/> seconds.</summary>
    public void Until(Func<bool> condition, double max = 60, string? what = null)
    {
        if (!Host.RunUntil(condition, max)) throw new Xunit.Sdk.XunitException($"Timed out after {max} s waiting for {what ?? "the condition"}.");
    }

    /// <summary>Screen point of a world position as the main camera sees it.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Unlocks a station of map 0 in the save and sets its rank.</summary>
    public static void UnlockStation(int station, int rank = 0)
    {
        PlayerPrefsSave.SetStationUnlock(0, station);
        PlayerPrefsSave.SetStationLevel(0, station, rank);
    }

    public static void SetSlotLevel(int level)
    {
        for (int i = 0; i < level; i++) PlayerPrefsSave.UpgradeLevel(PlayerPrefsSave.currentMap, EnumGame.TypeUpgrade.Slot);
    }
}
