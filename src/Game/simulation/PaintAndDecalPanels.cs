using System.Collections;
using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.Painting;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Presentation.Ui;

namespace GarageIdle.Game.Simulation;

/// <summary>
/// A module panel with a chooser whose buttons are made from a template the first time the panel opens, one per
/// choice the car offers.
/// </summary>
public abstract class ChooserPanel : Component
{
    public GameObject group = null!;
    public Template PrefabBtt = null!;
    public GameManagerSimulation gameManager = null!;
    private bool _built;

    protected override void OnEnable()
    {
        if (_built) return;
        _built = true;
        gameManager = GameManagerSimulation.instance!;
        FirstOpen(gameManager.carController);
    }

    protected abstract void FirstOpen(CarControllerSimulation car);

    /// <summary>
    /// One button per index from <paramref name="first"/> to <paramref name="count"/> − 1 inside the group, its picture
    /// set from <paramref name="pictures"/> at the picture's native size (and, when asked, the button's own image too).
    /// </summary>
    protected void Fill<T>(int first, int count, IReadOnlyList<Sprite> pictures, Func<T, Image?> picture, bool sizeButton, Action<T, int> setUp) where T : Component
    {
        for (int i = first; i < count; i++)
        {
            var go = Instantiate(PrefabBtt, group.transform);
            var btt = go.GetComponent<T>()!;
            if (i < pictures.Count && picture(btt) is { } img) { img.sprite = pictures[i]; img.SetNativeSize(); }
            setUp(btt, i);
            if (sizeButton) go.GetComponent<Image>()?.SetNativeSize();
        }
    }
}

/// <summary>Plays a highlight state on an object's animator, if it has one.</summary>
internal static class Highlight
{
    public static void Play(GameObject? go, string state)
    {
        if (go?.GetComponent<Animator>() is { } a) a.Play(state, 0f);
    }
}

/// <summary>The painting module's panel: a colour chooser that slides in from below and a change-colour button.</summary>
public sealed class PaintingPanel : Component
{
    public GameObject ChangeColorPanel = null!;
    public GameObject ChangeColorBtt = null!;
    public List<ColorBtt> ListColor = new();
    public float moveColorPanelY = 500f;

    public void ChangeColorBttOnclick()
    {
        SimulationSoundManager.instance?.PlayButton();
        if (ChangeColorBtt.GetComponent<Button>() is { } b) b.interactable = false;
        ChangeColorPanel.transform.MoveLocalBy(new Vector3(0, moveColorPanelY, 0), 0.5f).SetEase(Ease.Linear)
            .OnComplete(() => { foreach (var c in ListColor) c.SetInteractable(true); });
        ChangeColorBtt.transform.MoveLocalBy(new Vector3(-440, 0, 0), 0.5f).SetEase(Ease.Linear);
    }
}

/// <summary>One colour of the chooser: loads its colour into the paint gun and starts painting.</summary>
public sealed class ColorBtt : Component
{
    public Color ColorCode = Color.white;
    public PaintingPanel paintingPanel = null!;
    public GameManagerSimulation gameManager = null!;
    /// <summary>The sphere-painting tool on the spray: the colour the droplets leave on the car.</summary>
    public PaintSphere? main;
    public GameObject? selectedbanner;
    public Image? _colorImage;

    protected override void Start()
    {
        paintingPanel = GetComponentInParent<PaintingPanel>()!;
        gameManager = GameManagerSimulation.instance!;
        main = gameManager.FixingCarTool.ParticlePaintingMachineColor?.GetComponent<PaintSphere>();
        selectedbanner = transform.childCount > 0 ? transform.GetChild(0).gameObject : null;
        _colorImage = GetComponent<Image>();
    }

    public void SetInteractable(bool on) { if (GetComponent<Button>() is { } b) b.interactable = on; }

    public void ChangeColor()
    {
        SimulationSoundManager.instance?.PlayButton();
        if (!gameManager.isPainting) gameManager.isPainting = true;
        var tool = gameManager.FixingCarTool;
        if (tool.PaintingMachineColor?.sharedMaterial is { } gunPaint)
        {
            var own = gunPaint.Clone();
            own.color = ColorCode;
            tool.PaintingMachineColor.sharedMaterial = own;
        }
        if (tool.ParticlePaintingMachineColor?.GetComponent<MeshRenderer>() is { sharedMaterial: { } sprayMat } spray)
        {
            var mist = sprayMat.Clone();
            mist.color = ColorCode.WithAlpha(sprayMat.color.a);
            spray.sharedMaterial = mist;
        }
        main ??= tool.ParticlePaintingMachineColor?.GetComponent<PaintSphere>();
        if (main != null) main.color = ColorCode;
        CanvasController.instance!.indexColor = paintingPanel.ListColor.IndexOf(this);
        foreach (var c in paintingPanel.ListColor) { c.SetInteractable(false); c.DisActiveItem(); }
        ActiveItem();
        paintingPanel.ChangeColorPanel.transform.MoveLocalBy(new Vector3(0, -paintingPanel.moveColorPanelY, 0), 0.5f).SetEase(Ease.OutSine).SetDelay(0.4f);
        if (paintingPanel.GetComponent<GroupButtonContoller>() is { } pulse) pulse.enabled = false;
        var change = paintingPanel.ChangeColorBtt;
        change.transform.MoveLocalBy(new Vector3(440, 0, 0), 0.5f).SetEase(Ease.OutSine).SetDelay(0.2f)
            .OnComplete(() => { if (change.GetComponent<Button>() is { } b) b.interactable = true; });
    }

    public void ActiveItem()
    {
        selectedbanner?.SetActive(true);
        Highlight.Play(selectedbanner, "BoxImage_Active");
    }

    public void DisActiveItem()
    {
        Highlight.Play(selectedbanner, "BoxImage_None");
        selectedbanner?.SetActive(false);
    }
}

/// <summary>
/// The decal module's panel: a chooser of decal stamps; the player switches between turning the car (360° mode) and
/// stamping the chosen decal where they touch it.
/// </summary>
public sealed class DecalPanelController : ChooserPanel
{
    public GameObject ChangeDecalPanel = null!;
    public GameObject SelectBtt = null!;
    public float moveY = 800f;
    public readonly List<DecalBtt> listItem = new();

    protected override void FirstOpen(CarControllerSimulation car)
    {
        Fill<DecalBtt>(0, car.ListDecalSpriteTxT.Count, car.ListDecalSpriteBtt, b => b.DecalImg, sizeButton: true,
            (b, i) => { b.indexDecal = i; listItem.Add(b); });
        RotateCar();
    }

    private GameObject TouchField => transform.GetChild(0).gameObject;
    private GameObject? Button360 => transform.childCount > 2 ? transform.GetChild(2).gameObject : null;

    /// <summary>The 360° button: back to turning the car with horizontal drags.</summary>
    public void RotateCar()
    {
        var cam = Camera.main!.transform;
        cam.MoveTo(new Vector3(0, 3, -8), 0.5f).OnComplete(() => TouchField.SetActive(true));
        gameManager.FixingCarTool.DecalMachine.SetActive(false);
        Highlight.Play(Button360, "360Button_Active");
        gameManager.isDecal = true;
        ResetDecal();
    }

    /// <summary>The 360° button as the player presses it (with the click sound).</summary>
    public void RotateCarClick()
    {
        SimulationSoundManager.instance?.PlayButton();
        RotateCar();
    }

    public void ResetDecal()
    {
        foreach (var b in listItem) b.Disactive();
        if (GetComponent<GroupButtonContoller>() is { } pulse) pulse.enabled = false;
    }

    public void UpdateChangeDecal(int curIndex)
    {
        foreach (var b in listItem) if (b.indexDecal != curIndex) b.Disactive();
        foreach (var b in listItem) if (b.indexDecal == curIndex) b.Active();
        if (GetComponent<GroupButtonContoller>() is { } pulse) pulse.enabled = false;
    }

    public void StartTutorial360() => StartCoroutine(ShowTutorial360());

    public IEnumerator ShowTutorial360()
    {
        var hints = SimulationTutorialManager.instance;
        if (hints == null) yield break;
        hints.hasDecal360 = 1;
        yield return new WaitForSeconds(3f);
        if (hints.hasDecal360 <= 1)
        {
            hints.ShowDecal360();
            hints.hasDecal360 = 1;
        }
    }
}

/// <summary>One decal of the chooser: loads its stamp into the decal tool and switches to stamp mode.</summary>
public sealed class DecalBtt : Component
{
    public int indexDecal;
    public Image? DecalImg;
    public GameObject? actveObj;

    public void ChangeDecal()
    {
        SimulationSoundManager.instance?.PlayButton();
        var panel = GetComponentInParent<DecalPanelController>()!;
        var gm = panel.gameManager;
        var machine = gm.FixingCarTool.DecalMachine;
        if (machine.GetComponent<PaintDecal>() is { } stamp)
        {
            stamp.opacity = 0.4f;
            var stamps = gm.carController.ListDecalSpriteTxT;
            if ((uint)indexDecal < (uint)stamps.Count) stamp.texture = stamps[indexDecal];
        }
        var pictures = gm.carController.ListDecalSpriteBtt;
        panel.GetComponent<DecalAim>()?.Use((uint)indexDecal < (uint)pictures.Count ? pictures[indexDecal] : null);
        panel.transform.GetChild(0).gameObject.SetActive(false);
        if (panel.transform.childCount > 2) Highlight.Play(panel.transform.GetChild(2).gameObject, "360Button_idle");
        machine.SetActive(true);
        Camera.main!.transform.MoveTo(new Vector3(0, 3, -8), 0.5f).OnComplete(() =>
        {
            panel.SelectBtt.SetActive(true);
            gm.isDecal = true;
        });
        panel.UpdateChangeDecal(indexDecal);
    }

    public void Active()
    {
        actveObj?.SetActive(true);
        Highlight.Play(DecalImg?.gameObject, "BoxImage_Active");
    }

    public void Disactive()
    {
        Highlight.Play(DecalImg?.gameObject, "BoxImage_None");
        actveObj?.SetActive(false);
    }
}
