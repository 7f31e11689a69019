using GarageIdle.Engine;

namespace GarageIdle.Game.Core;

/// <summary>Registers every scene the game can open. Each scene is built in code by its builder.</summary>
public static class GameScenes
{
    public const string Loading = "Loading";
    /// <summary>The garage.</summary>
    public const string Garage = "Game";
    /// <summary>A new player's first car.</summary>
    public const string FirstSimulation = "Scene1.1";

    private static readonly List<(string name, Action<Scene> build)> Builders = new();

    /// <summary>Scene builders add themselves here at start-up (each subsystem owns its scenes).</summary>
    public static void Add(string name, Action<Scene> build)
    {
        // Loops running side by side (parallel tests) register their scenes at the same time.
        lock (Builders)
        {
            Builders.RemoveAll(b => b.name == name);
            Builders.Add((name, build));
        }
    }

    public static void RegisterAll(SceneManagerState scenes)
    {
        Simulation.SimulationScenes.Register();
        (string name, Action<Scene> build)[] builders;
        lock (Builders) builders = Builders.ToArray();
        foreach (var (name, build) in builders) scenes.Register(name, build);
        // Every scene can tell the player that progress is not reaching the disk.
        scenes.sceneLoaded += (_, _) => Screens.SaveNotice.Ensure();
        Simulation.SceneController.ListenForScenes(scenes);
    }

    /// <summary>The scene a normal start opens.</summary>
    public static string FirstScene => Loading;
}
