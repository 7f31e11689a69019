using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.Painting;
using GarageIdle.Engine.UI;

namespace GarageIdle.Game.Simulation;

/// <summary>
/// The simulation scene's manager: which module runs (the flags the tools and the coverage monitor read), where the
/// camera started, the pop-up effects, and the wiring of the two coverage bars.
/// </summary>
public sealed class GameManagerSimulation : Component, ISingleInstance
{
    public static GameManagerSimulation? instance => SingleInstance.Find<GameManagerSimulation>();

    public BaseAndCarControll BaseAndCar = null!;
    public CarControllerSimulation carController = null!;
    public ToolController FixingCarTool = null!;
    public CanvasController canvasController = null!;
    /// <summary>Parents of the pop-up effects, addressed by child index.</summary>
    public GameObject ParticlesPop = null!;
    public GameObject EmojiPop = null!;
    public Vector3 CamBasePos;

    public bool isDenting, isSanding, isPainting, isDecal;

    protected override void Awake()
    {
        if (!SingleInstance.IsTheOne(this)) { Destroy(gameObject); return; }
        Runtime.Current.Input.multiTouchEnabled = false;
        Runtime.Current.Application.targetFrameRate = 60;
        carController = BaseAndCar.carController;
    }

    protected override void Start()
    {
        canvasController = CanvasController.instance ?? canvasController;
        var c = carController;
        Wire(canvasController.SandingFill, c.p3DChangeCounterSand, canvasController.SandingPanel);
        Wire(canvasController.PaintingFill, c.p3DChangeCounterPaint, canvasController.PaintingPanel);
        if (Camera.main is { } cam) CamBasePos = cam.transform.position;
    }

    /// <summary>The bar counts the body's counter and writes its figure into the panel's counter text.</summary>
    private static void Wire(CoverageBar? bar, ChangeCounter? counter, GameObject panel)
    {
        if (bar == null || counter == null) return;
        bar.counters.Insert(0, counter);
        var holder = panel.transform.childCount > 0 ? panel.transform.GetChild(0) : null;
        if (holder != null && holder.childCount > 1) bar.text = holder.GetChild(1).gameObject.GetComponent<Text>();
    }

    /// <summary>Shows particle pop-up <paramref name="id"/> alone; an id outside the pop-ups changes nothing.</summary>
    public void ShowGoodJobEffect(int id)
    {
        var t = ParticlesPop.transform;
        if (id < 0 || id >= t.childCount) return;
        for (int i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.SetActive(false);
        t.GetChild(id).gameObject.SetActive(true);
    }

    public void ShowGoodJobEffectRandom() => ShowGoodJobEffect(Rng.Range(0, ParticlesPop.transform.childCount));
}
