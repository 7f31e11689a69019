using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Presentation;
using GarageIdle.Game.Presentation.Ui;
using C = GarageIdle.Game.Presentation.Ui.UiColors;

namespace GarageIdle.Game.Screens;

/// <summary>
/// The banner that tells the player their progress is not reaching the disk (full disk, read-only folder, a lock,
/// a save that could not be opened). It lives across scenes, drops in over every screen when such a fault begins
/// or changes, stays <see cref="ShowSeconds"/> s (a tap closes it sooner) and comes back only for a new fault.
/// </summary>
public sealed class SaveNotice : Component, ISingleInstance
{
    public const float ShowSeconds = 8f;
    public const int CanvasOrder = 90;

    public Text? label;
    public RectTransform? panel;
    private SaveProblem _told = SaveProblem.None;
    private float _left;

    /// <summary>The text on show, or null while the banner is hidden.</summary>
    public string? Showing => panel != null && panel.gameObject.activeSelf ? label?.text : null;

    /// <summary>Makes the banner of the running loop once; scenes call this as they load.</summary>
    public static SaveNotice Ensure()
    {
        // Scenes call this while they are built, before what they made has woken: look for a made one too.
        if ((SingleInstance.Find<SaveNotice>() ?? FindObjectOfType<SaveNotice>(includeInactive: true)) is { } made) return made;
        var canvas = UIFactory.CreateCanvas("SaveNoticeCanvas", CanvasOrder);
        DontDestroyOnLoad(canvas.gameObject);
        var box = UiKit.Box("SaveNotice", canvas.transform, new Vector2(1000, 170), new Vector2(0, -40), Pin.Top);
        var back = UiKit.Paint(box, UiArt.SoftBox, C.RedDeep);
        back.raycastTarget = true;
        var text = UiKit.Label("Text", box, "", 40, new Vector2(940, 140), Vector2.Zero, Pin.Centre, C.White);
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        box.gameObject.SetActive(false);
        var notice = canvas.gameObject.AddComponent<SaveNotice>(n => { n.label = text; n.panel = box; });
        box.gameObject.AddComponent<Button>().onClick.AddListener(notice.Hide);
        return notice;
    }

    protected override void Update()
    {
        // Nothing to tell while the store is still opening in the background.
        if (PreferenceStore.CurrentIfReady is not { } store) return;
        var problem = store.Problem;
        if (problem != _told)
        {
            _told = problem;
            if (store.PlayerMessage is { } message) Show(message);
        }
        if (_left <= 0f) return;
        _left -= Time.unscaledDeltaTime;
        if (_left <= 0f) Hide();
    }

    private void Show(string message)
    {
        if (label == null || panel == null) return;
        label.text = message;
        // Built for a tall window's width; a wide window would draw it across most of the HUD, so there it fits the height.
        if (GetComponent<CanvasScaler>() is { } scaler) scaler.matchWidthOrHeight = CameraFit.IsLandscape(Screen.width, Screen.height) ? 1f : 0f;
        panel.gameObject.SetActive(true);
        panel.localScale = new Vector3(1f, 0f, 1f);
        panel.ScaleTo(Vector3.One, 0.25f).SetEase(Ease.OutBack).SetUpdate(true);
        _left = ShowSeconds;
    }

    public void Hide()
    {
        _left = 0f;
        panel?.gameObject.SetActive(false);
    }
}
