using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Presentation.Ui;
using C = GarageIdle.Game.Presentation.Ui.UiColors;

namespace GarageIdle.Game.Screens;

/// <summary>
/// The garage's keys. Each one presses a button (or a station, or the track) exactly as a finger would, through
/// <see cref="Hotkey"/>, so a key does nothing a tap there would not do: a disabled button stays disabled and a
/// button under a popup is out of reach. The table is what the help overlay lists and what the tips name.
/// </summary>
public static class DesktopKeys
{
    public readonly record struct Entry(KeyCode Key, KeyCode Alternate, string Label, string What);

    public static readonly Entry Speed = new(KeyCode.Z, KeyCode.None, "Z", "Speed upgrade (hold to keep buying)");
    public static readonly Entry Price = new(KeyCode.X, KeyCode.None, "X", "Price upgrade (hold to keep buying)");
    public static readonly Entry Cars = new(KeyCode.C, KeyCode.None, "C", "New car (hold to keep buying)");
    public static readonly Entry LevelUp = new(KeyCode.L, KeyCode.None, "L", "Level up, when the bar is full");
    public static readonly Entry TapBoost = new(KeyCode.Space, KeyCode.None, "Space", "Tap boost: cars race faster");
    public static readonly Entry Shop = new(KeyCode.S, KeyCode.None, "S", "Shop");
    public static readonly Entry WorldMap = new(KeyCode.M, KeyCode.None, "M", "World map");
    public static readonly Entry Buffs = new(KeyCode.B, KeyCode.None, "B", "Map boosters");
    public static readonly Entry Quests = new(KeyCode.Q, KeyCode.None, "Q", "Quests and goals");
    public static readonly Entry Settings = new(KeyCode.O, KeyCode.None, "O", "Settings");
    public static readonly Entry Confirm = new(KeyCode.Return, KeyCode.None, "Enter", "Confirm the open dialog: claim, go, buy");
    public static readonly Entry Back = new(KeyCode.Escape, KeyCode.None, "Esc", "Close the open dialog, or ask to quit");
    public static readonly Entry Help = new(KeyCode.F1, KeyCode.Slash, "F1 / ?", "This list of keys");
    public static readonly Entry Steer = new(KeyCode.None, KeyCode.None, "Arrows / WASD", "Workshop: the stick, to turn the car");
    public static readonly Entry Done = new(KeyCode.Space, KeyCode.Return, "Space", "Workshop: DONE, once it shows");
    public static readonly Entry Fullscreen = new(KeyCode.F11, KeyCode.None, "F11", "Fullscreen on or off");

    /// <summary>Station <paramref name="i"/>'s key: 1, 2, 3.</summary>
    public static Entry Station(int i) => new(KeyCode.Alpha1 + i, KeyCode.None, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), $"Station {i + 1}'s screen");

    /// <summary>Every key in the order the help overlay lists them.</summary>
    public static IEnumerable<Entry> All()
    {
        yield return Speed; yield return Price; yield return Cars; yield return LevelUp; yield return TapBoost;
        for (int i = 0; i < 3; i++) yield return Station(i);
        yield return Shop; yield return WorldMap; yield return Buffs; yield return Quests; yield return Settings;
        yield return Confirm; yield return Back; yield return Help; yield return Fullscreen;
        yield return Steer; yield return Done;
    }

    /// <summary>Dialog buttons that Enter presses: the one that takes what is offered or goes on.</summary>
    private static readonly HashSet<string> ConfirmNames = new(StringComparer.Ordinal) { "Claim", "Go", "LetGo", "Ok", "GetItNow", "Yes" };

    /// <summary>Gives <paramref name="element"/> the key of <paramref name="entry"/>; nothing when it is missing.</summary>
    public static Hotkey? Bind(Component? element, Entry entry) => Bind(element?.gameObject, entry);

    public static Hotkey? Bind(GameObject? go, Entry entry)
    {
        if (go == null) return null;
        var key = go.GetComponent<Hotkey>() ?? go.AddComponent<Hotkey>();
        key.key = entry.Key;
        key.alternate = entry.Alternate;
        key.label = entry.Label;
        return key;
    }

    /// <summary>Keys for the HUD's buttons and for the confirming button of every dialog under <paramref name="popups"/>.</summary>
    public static void BindHud(GameUIManager hud, Transform popups)
    {
        Bind(hud.speedBtn, Speed);
        Bind(hud.priceBtn, Price);
        Bind(hud.slotBtn, Cars);
        Bind(hud.btnLevelUp, LevelUp);
        Bind(hud.buttonShop, Shop);
        Bind(hud.buttonWorldMap, WorldMap);
        Bind(hud.buttonMapBooter, Buffs);
        Bind(hud.buttonSetting, Settings);
        foreach (var b in popups.gameObject.GetComponentsInChildren<Button>(includeInactive: true))
            if (ConfirmNames.Contains(b.gameObject.name)) Bind(b, Confirm);
    }

    /// <summary>
    /// Keys for a car-fixing scene: the arrows and WASD steer the stick, Space (or Enter) presses the DONE on show,
    /// and Enter (or Space) the intro's and outro's buttons.
    /// </summary>
    public static void BindSimulation(Transform root, GameObject stick)
    {
        stick.AddComponent<KeyStick>();
        foreach (var b in root.gameObject.GetComponentsInChildren<Button>(includeInactive: true))
        {
            if (b.gameObject.name == "Done") Bind(b, Done);
            else if (b.gameObject.name is "Go" or "Next") Bind(b, Confirm with { Alternate = KeyCode.Space });
        }
    }

    /// <summary>The help overlay: every key and what it does, on top of the popups; Esc or its cross closes it.</summary>
    public static HelpOverlay BuildHelp(Transform popupCanvas)
    {
        var modal = UiKit.Modal("PopupKeys", popupCanvas);
        var entries = All().ToList();
        float rowH = 74f, top = 150f;
        var panel = UiKit.Picture("Panel", modal, UiArt.Panel, new Vector2(900, top + entries.Count * rowH + 50f), Vector2.Zero);
        var ribbon = UiKit.Picture("Ribbon", panel.transform, UiArt.Ribbon, new Vector2(700, 120), new Vector2(0, 50), Pin.Top);
        UiKit.Label("Title", ribbon.transform, "KEYS", 62, new Vector2(640, 90), new Vector2(0, 4));
        var close = UiKit.Button(BackKey.CloseButtonName, panel.transform, UiArt.Close, new Vector2(110, 110), new Vector2(24, 24), Pin.TopRight);
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            float y = -top - i * rowH;
            var cap = UiKit.Picture("Key" + i, panel.transform, UiArt.SoftBox, new Vector2(190, 60), new Vector2(60, y), Pin.TopLeft, C.Sky);
            UiKit.Label("Text", cap.transform, e.Label, 34, new Vector2(176, 52), new Vector2(0, 2));
            UiKit.Label("What" + i, panel.transform, e.What, 34, new Vector2(580, 60), new Vector2(280, y), Pin.TopLeft, C.Ink, TextAnchor.MiddleLeft, bold: false, rim: false);
        }
        var overlay = modal.gameObject.AddComponent<HelpOverlay>();
        close.onClick.AddListener(overlay.Hide);
        modal.gameObject.SetActive(false);
        return overlay;
    }
}

/// <summary>
/// Shows the list of keys while F1 or ? is pressed over the garage; it sits above every other popup, so the back key
/// closes it first. Its watcher lives on the HUD, which is always running, and opens it from there.
/// </summary>
public sealed class HelpOverlay : Component
{
    public void Show()
    {
        transform.SetAsLastSibling();
        gameObject.SetActive(true);
    }

    public void Hide() => gameObject.SetActive(false);

    public void Toggle()
    {
        if (gameObject.activeSelf) Hide(); else Show();
    }
}

/// <summary>Opens or closes the help overlay on its keys.</summary>
public sealed class HelpKey : Component
{
    public HelpOverlay? overlay;

    protected override void Update()
    {
        if (overlay == null) return;
        if (Input.GetKeyDown(DesktopKeys.Help.Key) || Input.GetKeyDown(DesktopKeys.Help.Alternate)) overlay.Toggle();
    }
}
