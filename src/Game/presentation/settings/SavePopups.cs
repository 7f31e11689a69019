/*
 * Runs the saves popup and the statistics popup of the settings, and builds both. Each builder
 * lays out the pictures and labels, gives the component those whose content changes, wires the
 * buttons and leaves the popup hidden. The saves popup reads the backup list afresh in Refresh and
 * draws one page of it; restore and import go through Replace, which either shows a refusal or
 * reloads the progress and the garage scene. The statistics popup matches texts to rows by
 * position alone, so Names and its Refresh must keep the same order.
 */
using System.Globalization;
using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;
using GarageIdle.Game.Presentation.Audio;
using GarageIdle.Game.Presentation.Ui;
using C = GarageIdle.Game.Presentation.Ui.UiColors;

namespace GarageIdle.Game.Presentation.Settings;

/// <summary>
/// The saves popup of the settings: the backups there are (date, why, map, level and money), each with a RESTORE
/// button, and EXPORT and IMPORT. Export writes a copy into exports/ of the data folder; import takes the newest save
/// file put into import/. Whatever replaces the save is checked first and the current save is backed up; then the
/// garage opens again on the new save. A refusal is shown in the popup and nothing changes.
/// </summary>
public sealed class PopupSaves : Component
{
    /// <summary>
    /// The page size, shared by the paging sums and the builder's loops. Raising it also needs room
    /// in the panel, since the rows are placed at a fixed spacing.
    /// </summary>
    public const int Rows = 6;
    public const string ExportFolder = "exports", ImportFolder = "import";

    /// <summary>
    /// These three arrays run in parallel: index i is the same line of the page in each, and
    /// Refresh walks all of them by the length of rows.
    /// </summary>
    public GameObject[] rows = Array.Empty<GameObject>();
    public Text?[] rowWhen = Array.Empty<Text?>(), rowWhat = Array.Empty<Text?>();
    public Text? message;
    /// <summary>Turn to newer and older pages of the list; up to seventeen backups are kept, six show at a time.</summary>
    public Button? buttonNewer, buttonOlder;
    /// <summary>The list's heading, with the page when there is more than one.</summary>
    public Text? pageText;

    /// <summary>
    /// The list as Refresh last read it. RestoreAt picks from this copy and not from a new listing,
    /// so a button restores the backup whose text stands beside it.
    /// </summary>
    private List<SaveBackup> _all = new();
    /// <summary>
    /// Counted from zero; Turn may push it out of range for a moment, and Refresh brings it back.
    /// </summary>
    private int _page;

    protected override void OnEnable()
    {
        // Set before Refresh, which draws whatever page this names, so the popup opens on the
        // first page and not on the one left last time.
        _page = 0;
        Refresh("");
    }

    public void Older() => Turn(+1);
    public void Newer() => Turn(-1);

    /// <summary>
    /// Moves by whole pages and leaves the range check to Refresh. The empty note also clears any
    /// message from an earlier export or refusal.
    /// </summary>
    private void Turn(int by)
    {
        SoundManager.Instance?.PlaySoundClick();
        _page += by;
        Refresh("");
    }

    /// <summary>
    /// Turns a row of the current page into a place in the whole list: on the third page (_page 2)
    /// row 3 is entry 2 * 6 + 3 = 15. Past the end it gives null, which is how a part-filled last
    /// page is told from a full one.
    /// </summary>
    private SaveBackup? At(int row) => _page * Rows + row < _all.Count ? _all[_page * Rows + row] : null;

    /// <summary>Lists the newest backups and shows <paramref name="note"/> under them.</summary>
    public void Refresh(string note)
    {
        // Read again on every call, because a backup may have been added or dropped since the last
        // draw.
        _all = SaveBackups.Current.List();
        // Division rounded up: 17 backups give (17 + 5) / 6 = 3 pages and 12 give 17 / 6 = 2. An
        // empty list gives 0, raised to 1 so that the clamp below has a valid range.
        int pages = Math.Max(1, (_all.Count + Rows - 1) / Rows);
        // Must come before At is used. It catches a turn past either end and a list that has
        // become shorter than the page being shown.
        _page = Math.Clamp(_page, 0, pages - 1);
        // A page button shows only when there is a page that way; with a single page both are
        // hidden.
        buttonNewer?.gameObject.SetActive(_page > 0);
        buttonOlder?.gameObject.SetActive(_page < pages - 1);
        if (pageText != null) pageText.text = pages > 1 ? $"BACKUPS  {_page + 1}/{pages}" : "BACKUPS";
        for (int i = 0; i < rows.Length; i++)
        {
            var b = At(i);
            // Rows past the end of the list are hidden, and shown again when a later page or a
            // longer list fills them.
            rows[i].SetActive(b != null);
            if (b == null) continue;
            if (rowWhen[i] is { } when) when.text = b.Time.ToString("d MMM yyyy  HH:mm", CultureInfo.InvariantCulture) + "  ·  " + Why(b.Reason);
            // Maps are counted from zero in the backup and from one on screen, so map 0 reads "Map
            // 1".
            if (rowWhat[i] is { } what) what.text = $"Map {b.Map + 1}  ·  Level {b.Level}  ·  {UnitConverter.Convert(b.Money)}";
        }
        // A note from the caller wins over the hint for an empty list; with neither, the text is
        // emptied so that an old message does not linger.
        if (message != null)
            message.text = note.Length > 0 ? note : _all.Count == 0 ? "No backups yet: the first is made after ten minutes of play." : "";
    }

    /// <summary>
    /// Turns the stored reason code into words for the row. A code without a case here is shown as
    /// it is, so a new kind of backup still lists, only less readably.
    /// </summary>
    public static string Why(string reason) => reason switch
    {
        "timer" => "every 10 minutes",
        "reset" => "before a station reset",
        "map" => "before a map change",
        "import" => "before an import",
        "restore" => "before a restore",
        _ => reason,
    };

    /// <summary>
    /// The index is a row on the page being shown, not a place in the whole list; At adds the
    /// page's offset.
    /// </summary>
    public void RestoreAt(int index)
    {
        SoundManager.Instance?.PlaySoundClick();
        // A row with no backup behind it ends here, before anything is replaced.
        if (At(index) is not { } backup) return;
        Replace(SaveBackups.Current.Restore(backup.Path));
    }

    public void Export()
    {
        // The click sounds first, whether or not the copy then succeeds.
        SoundManager.Instance?.PlaySoundClick();
        // The clock's time down to the second goes into the name, so exports made at different
        // seconds get different files. The invariant culture keeps the digits and calendar the
        // same on every machine.
        string file = Path.Combine(Application.persistentDataPath, ExportFolder,
            "garage-idle-" + GameClock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".db");
        // Null after the try means the copy was written; otherwise it holds the text to show.
        string? refusal;
        try
        {
            // Creates the missing folders on the path and does nothing when they already exist, so
            // the first export needs no setup.
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            refusal = SaveBackups.Current.Export(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { refusal = $"The export folder cannot be made: {e.Message}"; }
        // Success and refusal end in the same place. The success note gives the full path, so the
        // player can find the copy.
        Refresh(refusal ?? $"Saved a copy to {file}");
    }

    public void Import()
    {
        SoundManager.Instance?.PlaySoundClick();
        string folder = Path.Combine(Application.persistentDataPath, ImportFolder);
        // The folder is tested first because listing a missing one throws. Only .db files directly
        // inside it count, and the latest write time wins: of files written at 10:00 and 11:00,
        // the second is taken. No folder and no matching file both give null.
        string? newest = Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "*.db").OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault()
            : null;
        if (newest == null)
        {
            // Names the folder the player has to use; this method does not create it.
            Refresh($"Put a save file (.db) into {folder} and press IMPORT.");
            return;
        }
        Replace(SaveBackups.Current.Import(newest));
    }

    /// <summary>
    /// The shared end of restore and import. Null means the save has already been replaced, so the
    /// model must be reloaded before the scene is, or the garage would be built from the old
    /// values. Any other text is a refusal: the popup stays open and shows it.
    /// </summary>
    private void Replace(string? refusal)
    {
        if (refusal != null)
        {
            Refresh(refusal);
            return;
        }
        // The save under every screen changed: the model forgets what it read and the garage is built again.
        Progress.Current.Reload();
        gameObject.SetActive(false);
        SceneManager.LoadScene(GameScenes.Garage);
    }

    public void Close()
    {
        SoundManager.Instance?.PlaySoundClick();
        gameObject.SetActive(false);
    }
}

/// <summary>The statistics popup of the settings: the player's running totals, read each time it opens.</summary>
public sealed class PopupStatistics : Component
{
    /// <summary>
    /// One text per name from Names, in the same order; its length also tells Refresh how many map
    /// rows there are.
    /// </summary>
    public Text?[] values = Array.Empty<Text?>();

    /// <summary>The rows' names, in order; the maps' own rows follow "MONEY EARNED".</summary>
    public static string[] Names(int maps)
    {
        // Four fixed names before the map rows and four after them. Refresh counts on these eight,
        // so adding or removing one means changing the number there as well.
        var names = new List<string> { "TIME PLAYED", "DAYS PLAYED", "LAPS DRIVEN", "MONEY EARNED" };
        // The leading spaces are a signal and not only an indent: the builder tests for them to
        // style a sub-row, then trims them off.
        for (int m = 0; m < maps; m++) names.Add($"   ON MAP {m + 1}");
        names.AddRange(new[] { "BEST INCOME", "CARS FIXED", "STATIONS RESET", "VIDEOS WATCHED" });
        return names.ToArray();
    }

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        var s = PlayStatistics.Current;
        // Filled in the order of Names. The seconds are capped at the largest int before the cast,
        // so a longer total stays at that limit and does not wrap round.
        var texts = new List<string>
        {
            UnitConverter.ConvertTime((int)Math.Min(s.SecondsPlayed, int.MaxValue)),
            s.DaysPlayed.ToString(CultureInfo.InvariantCulture),
            s.LapsDriven.ToString(CultureInfo.InvariantCulture),
            UnitConverter.Convert(s.MoneyEarned),
        };
        // Taking the eight fixed rows from the total leaves the maps: with three maps there are 11
        // rows, and 11 - 8 = 3 passes. With fewer than nine rows the loop does not run.
        for (int m = 0; m < values.Length - 8; m++) texts.Add(UnitConverter.Convert(s.MoneyEarnedOn(m)));
        texts.Add(UnitConverter.Convert(s.BestIncomePerSecond) + "/s");
        texts.Add(s.CarsFixed.ToString(CultureInfo.InvariantCulture));
        texts.Add(s.StationsReset.ToString(CultureInfo.InvariantCulture));
        texts.Add(s.VideosWatched.ToString(CultureInfo.InvariantCulture));
        // Stops at the shorter of the two lists, so a mismatch leaves rows unfilled and does not
        // throw.
        for (int i = 0; i < values.Length && i < texts.Count; i++)
            if (values[i] is { } t) t.text = texts[i];
    }

    public void Close()
    {
        SoundManager.Instance?.PlaySoundClick();
        gameObject.SetActive(false);
    }
}

/// <summary>Builds the saves and statistics popups in the settings' style.</summary>
public static class SaveScreens
{
    public static PopupSaves BuildSavesPopup(Transform canvas)
    {
        var modal = UiKit.Modal("PopupSaves", canvas);
        var panel = UiKit.Picture("Panel", modal, UiArt.Panel, new Vector2(940, 1420), Vector2.Zero);
        var ribbon = UiKit.Picture("Ribbon", panel.transform, UiArt.Ribbon, new Vector2(700, 120), new Vector2(0, 50), Pin.Top);
        UiKit.Label("Title", ribbon.transform, "SAVES", 62, new Vector2(640, 90), new Vector2(0, 4));
        var close = UiKit.Button(Screens.BackKey.CloseButtonName, panel.transform, UiArt.Close, new Vector2(110, 110), new Vector2(24, 24), Pin.TopRight);
        var heading = UiKit.Label("Heading", panel.transform, "BACKUPS", 44, new Vector2(400, 60), new Vector2(0, -170), Pin.Top, C.Ink, rim: false);
        var newer = UiKit.Button("Newer", panel.transform, UiArt.ButtonSilver, new Vector2(190, 80), new Vector2(60, -160), Pin.TopLeft);
        UiKit.Label("Text", newer.transform, "NEWER", 32, new Vector2(160, 50), new Vector2(0, 3));
        var older = UiKit.Button("Older", panel.transform, UiArt.ButtonSilver, new Vector2(190, 80), new Vector2(-60, -160), Pin.TopRight);
        UiKit.Label("Text", older.transform, "OLDER", 32, new Vector2(160, 50), new Vector2(0, 3));

        // The arrays are filled by the loop below and then given to the popup, except the restore
        // buttons, which are needed here only for wiring.
        var rows = new GameObject[PopupSaves.Rows];
        var when = new Text?[PopupSaves.Rows];
        var what = new Text?[PopupSaves.Rows];
        var restore = new Button[PopupSaves.Rows];
        for (int i = 0; i < PopupSaves.Rows; i++)
        {
            // Rows are 130 high and step down by 145, leaving 15 between them: the first is
            // centred at 390 and the sixth at 390 - 5 * 145 = -335.
            var row = UiKit.Picture("Backup" + i, panel.transform, UiArt.SoftBox, new Vector2(840, 130), new Vector2(0, 390 - i * 145), Pin.Centre, C.White.WithAlpha(0.75f));
            when[i] = UiKit.Label("When", row.transform, "", 32, new Vector2(560, 48), new Vector2(30, 26), Pin.Left, C.Ink, TextAnchor.MiddleLeft, rim: false);
            what[i] = UiKit.Label("What", row.transform, "", 36, new Vector2(560, 52), new Vector2(30, -26), Pin.Left, C.Navy, TextAnchor.MiddleLeft, rim: false);
            restore[i] = UiKit.Button("Restore", row.transform, UiArt.ButtonSky, new Vector2(220, 100), new Vector2(-20, 0), Pin.Right);
            UiKit.Label("Text", restore[i].transform, "RESTORE", 34, new Vector2(190, 60), new Vector2(0, 4));
            rows[i] = row.gameObject;
        }
        var message = UiKit.Label("Message", panel.transform, "", 30, new Vector2(840, 90), new Vector2(0, 250), Pin.Bottom, C.CoralDeep, bold: false, rim: false);
        message.horizontalOverflow = HorizontalWrapMode.Wrap;
        var export = UiKit.Button("Export", panel.transform, UiArt.ButtonGreen, new Vector2(380, 130), new Vector2(-205, 90), Pin.Bottom);
        UiKit.Label("Text", export.transform, "EXPORT", 48, new Vector2(320, 80), new Vector2(0, 6));
        var import = UiKit.Button("Import", panel.transform, UiArt.ButtonGold, new Vector2(380, 130), new Vector2(205, 90), Pin.Bottom);
        UiKit.Label("Text", import.transform, "IMPORT", 48, new Vector2(320, 80), new Vector2(0, 6));

        var popup = modal.gameObject.AddComponent<PopupSaves>(p =>
        {
            p.rows = rows;
            p.rowWhen = when;
            p.rowWhat = what;
            p.message = message;
            p.buttonNewer = newer;
            p.buttonOlder = older;
            p.pageText = heading;
        });
        newer.onClick.AddListener(popup.Newer);
        older.onClick.AddListener(popup.Older);
        for (int i = 0; i < PopupSaves.Rows; i++)
        {
            // A copy for each pass, because the lambda would otherwise share the loop's one
            // variable, which ends at 6; every button would then ask for the entry just after its
            // page.
            int index = i;
            restore[i].onClick.AddListener(() => popup.RestoreAt(index));
        }
        export.onClick.AddListener(popup.Export);
        import.onClick.AddListener(popup.Import);
        close.onClick.AddListener(popup.Close);
        // Hidden only after the wiring, so the popup is complete when it is first opened.
        modal.gameObject.SetActive(false);
        return popup;
    }

    public static PopupStatistics BuildStatisticsPopup(Transform canvas)
    {
        var modal = UiKit.Modal("PopupStatistics", canvas);
        var names = PopupStatistics.Names(GameContent.MapCount);
        // The panel grows with the rows: 300 for the space around them and 86 for each, so 11 rows
        // give 300 + 946 = 1246.
        float height = 300 + names.Length * 86;
        var panel = UiKit.Picture("Panel", modal, UiArt.Panel, new Vector2(880, height), Vector2.Zero);
        var ribbon = UiKit.Picture("Ribbon", panel.transform, UiArt.Ribbon, new Vector2(700, 120), new Vector2(0, 50), Pin.Top);
        UiKit.Label("Title", ribbon.transform, "STATISTICS", 62, new Vector2(640, 90), new Vector2(0, 4));
        var close = UiKit.Button(Screens.BackKey.CloseButtonName, panel.transform, UiArt.Close, new Vector2(110, 110), new Vector2(24, 24), Pin.TopRight);
        var values = new Text?[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            // Rows are 76 high and 86 apart, leaving a gap of 10. Even and odd rows differ in
            // opacity so that a line is easy to follow across.
            var row = UiKit.Picture("Row" + i, panel.transform, UiArt.SoftBox, new Vector2(780, 76), new Vector2(0, -190 - i * 86), Pin.Top, C.White.WithAlpha(i % 2 == 0 ? 0.8f : 0.55f));
            // Tested before the name is trimmed, since the leading space is the only mark of a
            // map's row; such a row gets smaller, softer text set further in.
            bool sub = names[i].StartsWith(' ');
            UiKit.Label("Name", row.transform, names[i].Trim(), sub ? 30 : 34, new Vector2(420, 56), new Vector2(sub ? 70 : 30, 0), Pin.Left, sub ? C.InkSoft : C.Ink, TextAnchor.MiddleLeft, rim: false);
            values[i] = UiKit.Label("Value", row.transform, "", 36, new Vector2(320, 56), new Vector2(-30, 0), Pin.Right, C.Navy, TextAnchor.MiddleRight, rim: false);
        }
        var popup = modal.gameObject.AddComponent<PopupStatistics>(p => p.values = values);
        close.onClick.AddListener(popup.Close);
        modal.gameObject.SetActive(false);
        return popup;
    }
}
