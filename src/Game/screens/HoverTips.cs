using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Presentation.Ui;
using GarageIdle.Game.Services;
using C = GarageIdle.Game.Presentation.Ui.UiColors;

namespace GarageIdle.Game.Screens;

/// <summary>What a button says about itself when the mouse rests on it: a title and lines worked out as it shows.</summary>
public sealed class HoverTip : Component
{
    public string title = "";
    /// <summary>The lines under the title, asked each time the tip shows so costs and levels are the current ones.</summary>
    public Func<string>? body;
}

/// <summary>
/// The desktop's hover tips: when the mouse rests on a button that has a <see cref="HoverTip"/> for
/// <see cref="Delay"/> seconds, a small panel beside the pointer says what it does, and names its key. Only the
/// mouse shows tips: a finger on the screen hides them until the mouse moves off the spot it touched, and a press,
/// or a key standing in for one, hides them too. The switch in the settings (kept as "hoverTips" in settings.json) turns
/// them off.
/// </summary>
public sealed class HoverTips : Component, ISingleInstance
{
    public static HoverTips? Instance => SingleInstance.Find<HoverTips>();

    /// <summary>Seconds the mouse rests on a button before its tip shows.</summary>
    public const float Delay = 0.6f;
    /// <summary>Pixels the mouse may drift and still count as resting.</summary>
    public const float Drift = 3f;
    public const string SettingKey = "hoverTips";

    public RectTransform? panel;
    public Text? titleText, bodyText;

    private HoverTip? _over;
    private Vector2 _restAt = new(float.NaN);
    private float _restSince;
    private bool _fingerSeen;

    /// <summary>The tip on show, or null.</summary>
    public HoverTip? Showing { get; private set; }

    /// <summary>Whether tips are on, as the settings say; read from settings.json once per run.</summary>
    public static bool Enabled
    {
        get => Runtime.Current.GetService(static () => new TipSetting(GameSettings.Load(Application.persistentDataPath).hoverTips)).On;
        set
        {
            var s = Runtime.Current.GetService(static () => new TipSetting(GameSettings.Load(Application.persistentDataPath).hoverTips));
            if (s.On == value) return;
            s.On = value;
            GameSettings.Write(Application.persistentDataPath, SettingKey, value);
        }
    }

    private sealed class TipSetting
    {
        public bool On;
        public TipSetting(bool on) { On = on; }
    }

    protected override void Update()
    {
        var input = Runtime.Current.Input;
        // A touch screen also moves the mouse to the finger: only a mouse that leaves that spot is a mouse again.
        if (input.fingerTouching) _fingerSeen = true;
        else if (_fingerSeen && !input.PointerIsKey && Vector2.Distance(input.mousePosition, input.lastFingerPosition) > Drift) _fingerSeen = false;
        if (_fingerSeen || !Enabled || input.PointerIsKey || input.GetMouseButton(0) || input.GetMouseButtonUp(0))
        {
            Hide();
            _over = null;
            _restAt = new Vector2(float.NaN);
            return;
        }
        var pos = input.mousePosition;
        var over = TipUnder();
        if (over != _over || !(Vector2.Distance(pos, _restAt) <= Drift))
        {
            if (over != _over) Hide();
            _over = over;
            _restAt = pos;
            _restSince = Time.unscaledTime;
        }
        if (_over == null) { Hide(); return; }
        if (Showing == null && Time.unscaledTime - _restSince >= Delay) Show(_over, pos);
    }

    private static HoverTip? TipUnder()
    {
        var hovered = EventSystem.current.GetPointer(EventSystem.MousePointerId)?.pointerEnter;
        for (var t = hovered?.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<HoverTip>() is { isActiveAndEnabled: true } tip) return tip;
        return null;
    }

    private void Show(HoverTip tip, Vector2 screenPoint)
    {
        if (panel == null || titleText == null || bodyText == null) return;
        var key = tip.GetComponent<Hotkey>();
        titleText.text = key != null && key.label.Length > 0 ? $"{tip.title}   [{key.label}]" : tip.title;
        string body = tip.body?.Invoke() ?? "";
        bodyText.text = body;
        int lines = body.Length == 0 ? 0 : body.Count(c => c == '\n') + 1;
        panel.sizeDelta = new Vector2(panel.sizeDelta.X, 96f + lines * 50f);
        Place(screenPoint);
        panel.gameObject.SetActive(true);
        Showing = tip;
    }

    // Beside the pointer, below and to the right, turned to the other side where the screen ends.
    private void Place(Vector2 screenPoint)
    {
        var canvas = panel!.gameObject.GetComponentInParent<Canvas>();
        var area = (RectTransform)panel.parent!;
        if (canvas == null || !canvas.ScreenToLocal(area, screenPoint, out var local)) return;
        var size = panel.sizeDelta;
        var r = area.rect;
        const float gap = 36f;
        bool left = local.X + gap + size.X > r.xMax;
        bool up = local.Y - gap - size.Y < r.yMin;
        panel.pivot = new Vector2(left ? 1f : 0f, up ? 0f : 1f);
        float x = left ? Math.Max(local.X - gap, r.xMin + size.X) : local.X + gap;
        float y = up ? Math.Min(local.Y + gap, r.yMax - size.Y) : local.Y - gap;
        panel.localPosition = new Vector3(x, y, 0f);
    }

    public void Hide()
    {
        if (Showing == null) return;
        Showing = null;
        panel?.gameObject.SetActive(false);
    }

    /// <summary>The tip layer: a canvas above every popup holding one panel that never takes the pointer.</summary>
    public static HoverTips Build(int order)
    {
        var canvas = UIFactory.CreateCanvas("TipCanvas", order);
        var area = UiKit.Fill("Tips", canvas.transform);
        var box = UiKit.Picture("Tip", area, UiArt.SoftBox, new Vector2(600, 150), Vector2.Zero, Pin.Centre, C.NavyDeep.WithAlpha(0.94f));
        box.rectTransform.anchorMin = box.rectTransform.anchorMax = new Vector2(0.5f, 0.5f);
        var title = UiKit.Label("Title", box.transform, "", 38, new Vector2(560, 56), new Vector2(20, -18), Pin.TopLeft, C.Gold, TextAnchor.MiddleLeft, rim: false);
        var body = UiKit.Label("Body", box.transform, "", 34, new Vector2(560, 60), new Vector2(20, -78), Pin.TopLeft, C.White, TextAnchor.UpperLeft, bold: false, rim: false);
        body.resizeTextForBestFit = false;
        body.lineSpacing = 1.15f;
        box.gameObject.SetActive(false);
        return canvas.gameObject.AddComponent<HoverTips>(t =>
        {
            t.panel = box.rectTransform;
            t.titleText = title;
            t.bodyText = body;
        });
    }
}

/// <summary>The tips of the garage's HUD buttons.</summary>
public static class HudTips
{
    private static readonly System.Globalization.CultureInfo Inv = System.Globalization.CultureInfo.InvariantCulture;

    public static void Attach(GameUIManager hud, PopupQuest? quests)
    {
        Tip(hud.speedBtn, "SPEED", () => Upgrade(hud, EnumUpgrade.Speed));
        Tip(hud.priceBtn, "PRICE", () => Upgrade(hud, EnumUpgrade.Price));
        Tip(hud.slotBtn, "NEW CAR", () => Upgrade(hud, EnumUpgrade.Slot));
        Tip(hud.btnLevelUp, "LEVEL UP", () => "Claim this level's reward and go up a level.");
        Tip(hud.buttonShop, "SHOP", () => "Boosters, diamonds, money and VIP.");
        Tip(hud.buttonWorldMap, "WORLD MAP", () => "Travel to the other garages.");
        Tip(hud.buttonMapBooter, "MAP BOOSTERS", () => "Lasting boosts for this map's garage.");
        Tip(hud.buttonSetting, "SETTINGS", () => "Music, sound, tips, numbers and saves.");
        Tip(hud.buttonAddCoin, "MONEY", () => "Get money in the shop.");
        Tip(hud.buttonAddDiamond, "DIAMONDS", () => "Get diamonds in the shop.");
        Tip(quests?.buttonDaily, "QUESTS", () => "Today's quests and their rewards.");
        Tip(quests?.buttonQuest, "GOALS", () => "Goals for the long run and their rewards.");
    }

    private static void Tip(Component? c, string title, Func<string> body) => Tip(c?.gameObject, title, body);

    private static void Tip(GameObject? go, string title, Func<string> body)
    {
        if (go == null) return;
        var tip = go.GetComponent<HoverTip>() ?? go.AddComponent<HoverTip>();
        tip.title = title;
        tip.body = body;
    }

    /// <summary>A station row's button: what the next level costs and the income per car it adds now and after.</summary>
    public static void StationRow(HoverTip tip, ItemManageStation row)
    {
        tip.title = "UPGRADE";
        tip.body = () =>
        {
            var refs = ReferenceManager.Instance;
            int element = (int)row.currentUpgradeElement;
            tip.title = (element < refs.upgradeStationStrings.Length ? refs.upgradeStationStrings[element] : "Upgrade").ToUpperInvariant();
            int map = Core.PlayerPrefsSave.currentMap, station = row.stationPopup?.Station ?? 0;
            var now = Core.Progress.Current.StationRowAt(map, station, element, row.lv);
            var next = Core.Progress.Current.StationRowAt(map, station, element, row.lv + 1);
            string income = $"Income: {Data.UnitConverter.Convert(now.Income)}/Car now, {Data.UnitConverter.Convert(next.Income)}/Car next.";
            double money = Core.Progress.Current.Money;
            string cost = "Cost " + Data.UnitConverter.Convert(now.Cost);
            cost += now.Cost > money ? $" (need {Data.UnitConverter.Convert(now.Cost - money)} more)" : ", hold to keep buying";
            return $"Level {row.lv}/4: this station's cars pay more.\n{income}\n{cost}";
        };
    }

    private enum EnumUpgrade { Speed, Price, Slot }

    /// <summary>What the card does, its effect now and after the next level, and that level's cost.</summary>
    private static string Upgrade(GameUIManager hud, EnumUpgrade kind)
    {
        var type = kind switch { EnumUpgrade.Speed => Data.EnumGame.TypeUpgrade.Speed, EnumUpgrade.Price => Data.EnumGame.TypeUpgrade.Price, _ => Data.EnumGame.TypeUpgrade.Slot };
        var next = hud.NextUpgrade(type);
        string what = kind switch
        {
            EnumUpgrade.Speed => "Cars and crew move faster.",
            EnumUpgrade.Price => "Every lap pays more.",
            _ => "One more car on the track.",
        };
        string effect = kind switch
        {
            EnumUpgrade.Speed => "Speed",
            EnumUpgrade.Price => "Pay",
            _ => "Cars",
        };
        string Value(double v) => kind == EnumUpgrade.Slot ? LabelText.Pair((int)v, '/', 24) : "x" + v.ToString("0.00", Inv);
        if (next.AtTop)
            return kind == EnumUpgrade.Slot && next.Level < 24
                ? $"{what}\n{effect}: {Value(next.Before)}, no room for more.\nUnlock a station for room."
                : $"{what}\n{effect}: {Value(next.Before)}, the top level.";
        double money = Core.Progress.Current.Money;
        string cost = "Cost " + Data.UnitConverter.Convert(next.Cost);
        if (next.Cost > money) cost += $" (need {Data.UnitConverter.Convert(next.Cost - money)} more)";
        else cost += ", hold to keep buying";
        return $"{what}\n{effect}: {Value(next.Before)} now, {Value(next.After)} next.\n{cost}";
    }
}
