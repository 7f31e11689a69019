using GarageIdle.Engine;

namespace GarageIdle.Game.Services;

/// <summary>
/// How the running game writes money: with the letters of the money format (1.2K, 3.4aa), or in scientific
/// notation (1.23e15) for players who would rather read the exponent. Kept as "notation" in settings.json; every
/// money label reads it as it draws, and <see cref="Changed"/> tells the screens on show to draw again.
/// </summary>
public sealed class MoneyNotation
{
    public const string Letters = "letters", Scientific = "scientific";

    private readonly string _dataFolder;

    public bool IsScientific { get; private set; }

    private MoneyNotation(string dataFolder, bool scientific)
    {
        _dataFolder = dataFolder;
        IsScientific = scientific;
    }

    /// <summary>The running loop's notation, read from settings.json on first use.</summary>
    public static MoneyNotation Current => Runtime.Current.GetService(static () => Load(Application.persistentDataPath));

    /// <summary>Whether money is written in scientific notation now; letters outside a loop.</summary>
    public static bool ScientificNow => Runtime.CurrentOrNull is { } rt && rt.GetService(static () => Load(Application.persistentDataPath)).IsScientific;

    private static MoneyNotation Load(string dataFolder)
    {
        string saved = GameSettings.Load(dataFolder).notation ?? Letters;
        if (saved != Letters && saved != Scientific)
            Log.Warning($"settings.json: notation '{saved}' is neither '{Letters}' nor '{Scientific}'; money is written with letters.");
        return new MoneyNotation(dataFolder, saved == Scientific);
    }

    /// <summary>Switches the notation and saves it; labels already drawn take it when they next draw.</summary>
    public void Set(bool scientific)
    {
        if (scientific == IsScientific) return;
        IsScientific = scientific;
        GameSettings.Write(_dataFolder, "notation", scientific ? Scientific : Letters);
    }
}
