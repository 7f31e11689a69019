using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.Painting;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Services;

namespace GarageIdle.Game.Simulation;

/// <summary>The turntable that carries the car: its second child is the car.</summary>
public sealed class BaseAndCarControll : Component
{
    public CarControllerSimulation carController = null!;
    /// <summary>The body whose paint layer is cleared when painting starts (set by the car).</summary>
    public GameObject? PaintingModel;

    protected override void Awake()
    {
        if (transform.childCount > 1) carController = transform.GetChild(1).gameObject.GetComponent<CarControllerSimulation>()!;
    }
}

/// <summary>
/// The car of a simulation scene: its three bodies (dented, sanding, paint), the work list, the dents, the wheel sets,
/// spoilers and decals it offers, its owner's portrait and the station it belongs to. Late in every frame it watches
/// the coverage of the sanding or painting under way, cheers the player on and reveals the done buttons.
/// </summary>
public sealed class CarControllerSimulation : Component
{
    public GameObject CarBody = null!;
    public GameObject CarBodyPaint = null!;
    public GameObject? CarBodyDent;
    public GameObject? CarWheels;
    public GameObject? CarSpoiler;
    public GameObject Particle = null!;
    public List<int> ListWorkToDo = new();
    public List<float> listblendcarbodyindex = new();
    public List<float> ListRotateAngleToDent = new();
    public List<int> ListindexMatDent = new();
    public readonly List<GameObject> ListWheels = new();
    public readonly List<GameObject> ListSpoiler = new();
    public List<Sprite> ListWheelsSprite = new();
    public List<Sprite> ListSpoilerSprite = new();
    public List<Texture2D> ListDecalSpriteTxT = new();
    public List<Sprite> ListDecalSpriteBtt = new();
    public Sprite? CarOwnerSpr, CarOwnerEyesSpr, CarOwnerMouthSpr;
    public Texture2D? SandingTxt, PaintingTxt;
    public int MatSandingIndex;
    public int stationindex;
    public int typeindex;

    public ChangeCounter? p3DChangeCounterSand, p3DChangeCounterPaint;
    public PaintableTexture? SandingPainable, PaintingPainable;
    public Vector3 positionSave;
    public GameManagerSimulation gameManager = null!;

    protected override void Start()
    {
        var turntable = GetComponentInParent<BaseAndCarControll>();
        if (turntable != null) turntable.PaintingModel = CarBody;
        positionSave = transform.position;
        gameManager = GameManagerSimulation.instance!;

        ListWheels.Clear();
        if (CarWheels != null) for (int i = 0; i < CarWheels.transform.childCount; i++) ListWheels.Add(CarWheels.transform.GetChild(i).gameObject);
        ListSpoiler.Clear();
        if (CarSpoiler != null) for (int i = 0; i < CarSpoiler.transform.childCount; i++) ListSpoiler.Add(CarSpoiler.transform.GetChild(i).gameObject);

        p3DChangeCounterPaint = CarBodyPaint.GetComponent<ChangeCounter>();
        PaintingPainable = CarBodyPaint.GetComponent<PaintableTexture>();
        p3DChangeCounterSand = CarBody.GetComponent<ChangeCounter>();
        SandingPainable = CarBody.GetComponent<PaintableTexture>();

        ShowFirstBody();
    }

    /// <summary>The body the car arrives with follows the first job of its list.</summary>
    private void ShowFirstBody()
    {
        int first = ListWorkToDo.Count > 0 ? ListWorkToDo[0] : -1;
        if (first == 0)
        {
            CarBodyDent?.SetActive(true);
            CarBody.SetActive(false);
            if (CarBodyDent?.GetComponent<MeshRenderer>() is { } r)
            {
                var mats = r.sharedMaterials;
                if ((uint)MatSandingIndex < (uint)mats.Length && mats[MatSandingIndex] is { } m)
                {
                    bool sandingNext = ListWorkToDo.Count > 1 && ListWorkToDo[1] == 1;
                    var own = m.Clone();
                    own.mainTexture = sandingNext ? SandingTxt : PaintingTxt;
                    mats[MatSandingIndex] = own;
                }
            }
        }
        else if (first == 1) CarBody.SetActive(true);
        else CarBodyPaint.SetActive(true);
    }

    /// <summary>The share still to do of the sanding (while sanding) or the painting (while painting); 0 otherwise.</summary>
    public float CurrentRatio =>
        gameManager.isSanding ? p3DChangeCounterSand?.ratio ?? 0f :
        gameManager.isPainting ? p3DChangeCounterPaint?.ratio ?? 0f : 0f;

    protected override void LateUpdate()
    {
        if (gameManager == null || (!gameManager.isSanding && !gameManager.isPainting)) return;
        float r = CurrentRatio;
        var canvas = gameManager.canvasController;
        if (r > 0f && r <= 0.1f)
        {
            if (gameManager.isSanding)
            {
                canvas.DoneSandingBtt.SetActive(true);
                Particle.SetActive(true);
                if (!PlayerPrefsSave.First100Sanding)
                {
                    SendEventFirebase.SendEvent_tutorial_step2();
                    PlayerPrefsSave.First100Sanding = true;
                }
            }
            else
            {
                canvas.ShowFinishPainting();
                Particle.SetActive(true);
            }
        }
        var pop = PopUpFor(r, canvas.randomEmoji);
        // A word pop-up takes the place of the one before it, which may still be fading out where the new one appears.
        if (pop is { } p)
        {
            if (p.emoji) gameManager.EmojiPop.transform.GetChild(p.index).gameObject.SetActive(true);
            else gameManager.ShowGoodJobEffect(p.index);
        }
    }

    /// <summary>The cheering pop-up for a coverage ratio: the first band that holds it, tested in this order.</summary>
    public static (bool emoji, int index)? PopUpFor(float r, int randomEmoji)
    {
        if (r >= 0.20f && r <= 0.23f) return (false, 3);
        if (r >= 0.40f && r <= 0.43f) return randomEmoji == 1 ? (true, 0) : (false, 2);
        if (r >= 0.60f && r <= 0.63f) return (false, 1);
        if (r >= 0.80f && r <= 0.85f) return (false, 0);
        if (r >= 0.085f && r <= 0.10f) return randomEmoji == 1 ? (true, 1) : (false, 4);
        return null;
    }
}
