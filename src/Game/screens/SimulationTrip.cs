using GarageIdle.Engine;

namespace GarageIdle.Game.Screens;

/// <summary>
/// The simulation scenes that the station screens send the player to: "Scene" + (map × 3 + station + 1) + "." +
/// the car model (1 for a station's first car, rank + 2 for the car a reset brings).
/// </summary>
public static class SimulationTrip
{
    public static string SceneName(int map, int station, int model) => "Scene" + (map * 3 + station + 1) + "." + model;

    /// <summary>The scene that unlocks a station by repairing its first car.</summary>
    public static string FirstCarScene(int map, int station) => SceneName(map, station, 1);

    /// <summary>The scene that raises a station's rank by repairing its next car model.</summary>
    public static string ResetScene(int map, int station, int rank) => SceneName(map, station, rank + 2);

    /// <summary>Opens the simulation scene (every scene these names can make exists).</summary>
    public static void Open(string sceneName) => SceneManager.LoadScene(sceneName);
}
