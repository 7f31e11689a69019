using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Presentation.Ui;

namespace GarageIdle.Game.Presentation.Simulation;

/// <summary>Small builders for the simulation interface: placed images, labels, candy buttons, and the shared highlight animations.</summary>
public static class SimulationUiKit
{
    private static readonly Dictionary<string, Sprite> Sprites = new(StringComparer.Ordinal);

    /// <summary>The game's interface picture as a sprite (sliced pictures keep their borders).</summary>
    public static Sprite Of(UiPicture p)
    {
        lock (Sprites)
        {
            if (Sprites.TryGetValue(p.Name, out var s)) return s;
            s = Sprite.Create(p.Texture, new Rect(0, 0, p.Texture.width, p.Texture.height), new Vector2(0.5f, 0.5f), 100f, p.Border);
            s.name = p.Name;
            Sprites[p.Name] = s;
            return s;
        }
    }

    public static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Centre = new(0.5f, 0.5f);

    public static RectTransform Place(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size)
    {
        rt.anchorMin = anchor; rt.anchorMax = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    public static RectTransform Group(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size) =>
        Place(UIFactory.Create(name, parent), anchor, position, size);

    public static RectTransform Full(string name, Transform parent) => UIFactory.CreateStretched(name, parent);

    public static Image Picture(string name, Transform parent, Sprite? sprite, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null, bool raycast = false)
    {
        var img = UIFactory.CreateImage(name, parent, size, color ?? Color.white, sprite);
        if (sprite != null && sprite.border != Vector4.Zero) img.type = ImageType.Sliced;
        img.raycastTarget = raycast;
        Place(img.rectTransform, anchor, position, size);
        return img;
    }

    public static Text Label(string name, Transform parent, string text, int size, Vector2 anchor, Vector2 position, Vector2 box, Color? color = null, bool outline = true)
    {
        var t = UIFactory.CreateText(name, parent, box, text, size);
        t.color = color ?? Color.white;
        t.fontStyle = FontStyle.Bold;
        Place(t.rectTransform, anchor, position, box);
        if (outline) t.gameObject.AddComponent<Outline>(o => { o.effectColor = new Color(0.08f, 0.12f, 0.2f, 0.85f); o.effectDistance = new Vector2(3, -3); });
        return t;
    }

    /// <summary>A candy button with a bold label, calling <paramref name="onClick"/>.</summary>
    public static Button Candy(string name, Transform parent, UiPicture look, string label, Vector2 anchor, Vector2 position, Vector2 size, Action onClick, int fontSize = 56)
    {
        var b = UIFactory.CreateButton(name, parent, size, onClick, null, Of(look));
        Place(b.image!.rectTransform, anchor, position, size);
        Label("Label", b.transform, label, fontSize, Centre, new Vector2(0, 6), size);
        return b;
    }

    /// <summary>A round picture button.</summary>
    public static Button Round(string name, Transform parent, Sprite icon, UiPicture look, Vector2 anchor, Vector2 position, float size, Action onClick)
    {
        var b = UIFactory.CreateButton(name, parent, new Vector2(size), onClick, null, Of(look));
        Place(b.image!.rectTransform, anchor, position, new Vector2(size));
        Picture("Icon", b.transform, icon, Centre, new Vector2(0, 4), new Vector2(size * 0.62f));
        return b;
    }

    private static AnimatorController? _boxHighlight, _pulse;

    /// <summary>Highlight states of chooser buttons: "BoxImage_Active" pulses, "BoxImage_None" rests.</summary>
    public static AnimatorController BoxHighlight => _boxHighlight ??= MakeBoxHighlight();

    private static AnimatorController MakeBoxHighlight()
    {
        var c = new AnimatorController("BoxImage") { defaultState = "BoxImage_None" };
        c.AddState("BoxImage_Active", new AnimationClip("BoxImage_Active", loop: true)
            .Scale("", (0f, new Vector3(1f)), (0.4f, new Vector3(1.1f)), (0.8f, new Vector3(1f))).WithEase(Ease.InOutSine));
        c.AddState("BoxImage_None", new AnimationClip("BoxImage_None").Scale("", (0f, new Vector3(1f))));
        return c;
    }

    /// <summary>The 360° button's states: "360Button_Active" pulses, "360Button_idle" rests.</summary>
    public static AnimatorController Pulse360 => _pulse ??= MakePulse();

    private static AnimatorController MakePulse()
    {
        var c = new AnimatorController("360Button") { defaultState = "360Button_idle" };
        c.AddState("360Button_Active", new AnimationClip("360Button_Active", loop: true)
            .Scale("", (0f, new Vector3(1f)), (0.5f, new Vector3(1.12f)), (1f, new Vector3(1f))).WithEase(Ease.InOutSine)
            .Color("", (0f, Color.white), (0.5f, Color.Hex("#FFE57A")), (1f, Color.white)));
        c.AddState("360Button_idle", new AnimationClip("360Button_idle").Scale("", (0f, new Vector3(1f))).Color("", (0f, Color.white)));
        return c;
    }
}

/// <summary>A cheering pop-up: each time it is shown it springs up, floats and fades, then stays shown but clear.</summary>
public sealed class CheerPopEffect : Component
{
    public Graphic[] graphics = Array.Empty<Graphic>();
    /// <summary>Confetti thrown over the car as the pop-up shows.</summary>
    public ParticleSystem? confetti;
    public int confettiCount = 40;
    private Tween _scale, _rise;
    private readonly List<Tween> _fades = new();
    private Vector3 _home;
    private bool _homeKnown;

    protected override void OnEnable()
    {
        if (!_homeKnown) { _home = transform.localPosition; _homeKnown = true; }
        Stop();
        confetti?.Emit(confettiCount);
        transform.localPosition = _home;
        transform.localScale = new Vector3(0.2f);
        _scale = transform.ScaleTo(1f, 0.45f).SetEase(Ease.OutBack);
        _rise = transform.MoveLocalBy(new Vector3(0, 90, 0), 1.4f).SetEase(Ease.OutQuad);
        foreach (var g in graphics)
        {
            g.color = g.color.WithAlpha(1f);
            _fades.Add(g.FadeTo(0f, 0.5f).SetDelay(0.9f));
        }
    }

    protected override void OnDisable() => Stop();

    private void Stop()
    {
        _scale.Kill(); _rise.Kill();
        foreach (var f in _fades) f.Kill();
        _fades.Clear();
    }
}

/// <summary>
/// Fits the workshop's interface to the window: windows narrower than the 9 : 16 design fit its width, wider ones
/// (tablets, a desktop window) fit its height, so the car between the top strip and the bottom controls stays clear.
/// </summary>
public sealed class SimulationCanvasFit : Component
{
    public CanvasScaler? scaler;

    protected override void Awake() => Fit();
    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        scaler ??= GetComponent<CanvasScaler>();
        if (scaler == null) return;
        var screen = Runtime.Current.Screen;
        float aspect = screen.width / (float)Math.Max(1, screen.height);
        scaler.matchWidthOrHeight = aspect > 9f / 16f + 0.005f ? 1f : 0f;
    }
}

/// <summary>Confetti for the cheering pop-ups: bursts of coloured flakes that fly up over the car and fall.</summary>
public static class Confetti
{
    public static ParticleSystem Make(Transform? parent, System.Numerics.Vector3 at)
    {
        var go = new GameObject("Confetti", parent);
        go.transform.position = at;
        return go.AddComponent<ParticleSystem>(p =>
        {
            p.main.loop = false; p.main.playOnAwake = false; p.main.startLifetime = 1.4f; p.main.startSpeed = new ParticleRange(3f, 5.5f);
            p.main.startSize = 0.16f; p.main.gravityModifier = 0.9f; p.main.simulationSpace = ParticleSimulationSpace.World;
            p.main.startColor = Color.Hex("#FF5C8A"); p.main.startColorMax = Color.Hex("#43B0F1"); p.main.maxParticles = 300;
            p.emission.rateOverTime = 0f;
            p.shape.shapeType = ParticleShapeType.Hemisphere; p.shape.radius = 0.8f;
            p.material = new Material(Color.white, ShadingMode.Unlit) { name = "confetti" };
        });
    }
}

/// <summary>Keeps a camera turned to a point however it is moved.</summary>
public sealed class CameraAim : Component
{
    public Vector3 target;

    protected override void LateUpdate() => transform.LookAt(target);
}

/// <summary>Bobs a hint's pointer up and down (or sideways) while the hint shows.</summary>
public sealed class HintBob : Component
{
    public Vector3 offset = new(0, 60, 0);
    public float seconds = 0.7f;
    private Tween _t;
    private Vector3 _home;
    private bool _homeKnown;

    protected override void OnEnable()
    {
        if (!_homeKnown) { _home = transform.localPosition; _homeKnown = true; }
        transform.localPosition = _home;
        _t = transform.MoveLocalBy(offset, seconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDisable() => _t.Kill();
}
