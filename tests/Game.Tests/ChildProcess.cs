using GarageIdle.Game.Core;

namespace GarageIdle.Game.Tests;

/// <summary>Entry point of this assembly when a test starts it as a child process.</summary>
public static class ChildProcess
{
    public const string WritePrefs = "write-prefs";

    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == WritePrefs) return WriteForever(args[1]);
        Console.Error.WriteLine("This is a test assembly; run it with dotnet test.");
        return 2;
    }

    /// <summary>Writes key i = i forever, printing i once each write has returned.</summary>
    private static int WriteForever(string path)
    {
        var store = PreferenceStore.Open(path);
        for (int i = 0; ; i++)
        {
            store.SetInt("k" + i, i);
            store.SetString("t" + i, "text " + i);
            Console.Out.WriteLine(i);
            Console.Out.Flush();
        }
    }
}
