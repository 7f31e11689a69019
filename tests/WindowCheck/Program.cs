/*
 * Adds three extra scenes to GameScenes by name and builder method, then runs the desktop
 * program's own Main in the same process.
 */
using GarageIdle.Game.Core;

namespace GarageIdle.WindowCheck;

public static class Program
{
    public static int Main(string[] args)
    {
        GameScenes.Add(CheckScenes.Render, CheckScenes.BuildRender);
        GameScenes.Add(CheckScenes.SettingsWidgets, CheckScenes.BuildSettingsWidgets);
        GameScenes.Add(GarageIdle.Game.Simulation.SurfaceWorkDemo.SceneName, GarageIdle.Game.Simulation.SurfaceWorkDemo.Build);
        // Comes last so the scenes are registered before the desktop Main starts; its result
        // becomes this process's exit code.
        return GarageIdle.Desktop.Program.Main(args);
    }
}
