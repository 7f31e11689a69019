using GarageIdle.Game.Core;

namespace GarageIdle.Game.Tests;

/// <summary>Entry point of this assembly when a test starts it as a child process.</summary>
public static class ChildProcess
{
    public const string WritePrefs = "write-prefs";

    public static int Main(string[] args)
    {
        if (args.Length == 4 && args[0] == WritePrefs) return WriteForever(args[1], int.Parse(args[2]), int.Parse(args[3]));
        Console.Error.WriteLine("This is a test assembly; run it with dotnet test.");
        return 2;
    }

    /// <summary>
    /// Writes key i = i forever from <paramref name="from"/> on, printing i once each write has returned, and folds the
    /// journal into the main file every few writes, so a kill can land in the middle of a checkpoint too.
    /// </summary>
    private static int WriteForever(string path, int from, int seed)
    {
        var store = PreferenceStore.Open(path);
        var pick = new GarageIdle.Engine.RandomSource(seed);
        int nextCheckpoint = pick.Next(1, 30);
        for (int i = from; ; i++)
        {
            store.SetInt("k" + i, i);
            store.SetString("t" + i, "text " + i);
            Console.Out.WriteLine(i);
            Console.Out.Flush();
            if (--nextCheckpoint == 0)
            {
                store.Checkpoint();
                nextCheckpoint = pick.Next(1, 30);
            }
        }
    }
}
