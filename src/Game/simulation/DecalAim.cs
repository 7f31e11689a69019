using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.Painting;
using GarageIdle.Engine.UI;

namespace GarageIdle.Game.Simulation;

/// <summary>
/// Makes the sticker's build-up read. Each stamp lays the sticker on at its light opacity, so a single tap leaves a
/// pale one; while the pointer is over the car in stamp mode a faint copy of the sticker follows it (where it will
/// go), and while the finger is held a ring around it fills with the stamps laid since the press, turning green
/// with "STUCK!" once the sticker is as thick as it gets.
/// </summary>
public sealed class DecalAim : Component
{
    public RectTransform? area, aim;
    public Image? ghost, ring;
    public Text? label;
    /// <summary>Stickers thicker than this read as fully stuck on.</summary>
    public const float Full = 0.95f;
    private int _atPress = -1, _lastCount;
    private static readonly Color RingFilling = Color.white, RingFull = Color.Hex("#5BE36A");

    /// <summary>The sticker the aim shows, as the chooser's picture of it.</summary>
    public void Use(Sprite? sprite) { if (ghost != null) ghost.sprite = sprite; }

    /// <summary>How thick <paramref name="stamps"/> stamps at <paramref name="opacity"/> each lay the sticker on: 1 − (1 − opacity)^stamps.</summary>
    public static float Strength(int stamps, float opacity) => stamps <= 0 ? 0f : 1f - MathF.Pow(1f - Math.Clamp(opacity, 0f, 1f), stamps);

    // After every Update, so the stamp of this frame (if any) is already counted.
    protected override void LateUpdate()
    {
        if (ghost == null || ring == null || area == null || aim == null) return;
        var gm = GameManagerSimulation.instance;
        var machine = gm?.FixingCarTool.DecalMachine;
        var cam = Camera.main;
        bool stamping = gm != null && gm.isDecal && machine != null && machine.activeInHierarchy && cam != null;
        var mouse = Input.mousePosition;
        bool overCar = stamping && Physics.Raycast(cam!.ScreenPointToRay(mouse), out _, cam.farClipPlane, 1 << SimulationScenes.PaintLayer);
        var emitter = machine?.GetComponent<HitScreen>();
        int count = emitter?.HitCount ?? 0;
        if (!Input.GetMouseButton(0)) _atPress = -1;
        else if (_atPress < 0 && emitter != null && overCar) _atPress = _lastCount;
        _lastCount = count;
        bool holding = _atPress >= 0 && emitter != null;
        bool show = overCar || holding;
        aim.gameObject.SetActive(show);
        if (!show) return;
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(area, mouse, null, out var local))
            aim.anchoredPosition = local;
        float opacity = machine!.GetComponent<PaintDecal>()?.opacity ?? 1f;
        float strength = holding ? Strength(emitter!.HitCount - _atPress, opacity) : 0f;
        ghost.color = new Color(1f, 1f, 1f, holding ? 0.3f : 0.6f);
        ring.gameObject.SetActive(holding);
        ring.fillAmount = strength;
        ring.color = (strength >= Full ? RingFull : RingFilling).WithAlpha(0.55f);
        if (label != null) label.text = holding ? (strength >= Full ? "STUCK!" : "HOLD...") : "HOLD TO STICK";
    }
}
