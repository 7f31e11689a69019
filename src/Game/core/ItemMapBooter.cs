using System.Collections;
using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;

namespace GarageIdle.Game.Core;

/// <summary>
/// The upgrade show of one buff decoration (a tunnel or a sign): the new tier's icon flies in from a fixed point of
/// the scene and vanishes into the decoration, then the decoration pops ("actived") and its burst plays.
/// </summary>
public sealed class ItemMapBooter : Component
{
    /// <summary>The flying icon; its first child shows the picture. A decoration may have none.</summary>
    public Transform? ItemImage;
    /// <summary>The icon of each look, entry = look index (tier − 1).</summary>
    public Sprite[] ListIconSprite = Array.Empty<Sprite>();
    /// <summary>The upgrade burst, restarted by hiding and showing it.</summary>
    public GameObject? EfffectUpgrade;
    public Animator? animator;
    public Vector3 fromMoveIcon;

    private int _upgradeLevel;
    /// <summary>The look index the next show announces.</summary>
    public int UpgradeLevel { get => _upgradeLevel; set => _upgradeLevel = value; }

    public const string ActivedTrigger = "actived";
    public const float IconFlightSeconds = 1f, EffectDelay = 0.5f;
    /// <summary>Where the icon lands, above the decoration.</summary>
    public static readonly Vector3 IconHome = new(0f, 5f, 0f);

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        if (DataManager.HasInstance) fromMoveIcon = DataManager.Instance.configData.fromMoveIcon;
    }

    protected override void Start()
    {
        if (ItemImage != null && Camera.main is { } cam) FaceCamera(cam);
    }

    /// <summary>
    /// The icon is a small world-space board: turned with the camera, its face lies flat to the screen, so the
    /// picture reads the same from anywhere on the map.
    /// </summary>
    private void FaceCamera(Camera cam) => ItemImage!.rotation = cam.transform.rotation;

    public void ShowUpgrade()
    {
        EffectIconFly();
        StartCoroutine(DelayedEffect());
    }

    public void EffectIconFly()
    {
        if (ItemImage == null) return;
        ItemImage.localPosition = IconHome;
        ItemImage.gameObject.SetActive(true);
        if (ItemImage.childCount > 0 && ItemImage.GetChild(0).gameObject.GetComponent<Image>() is { } picture
            && UpgradeLevel >= 0 && UpgradeLevel < ListIconSprite.Length)
            picture.sprite = ListIconSprite[UpgradeLevel];
        var landing = ItemImage.position;
        ItemImage.position = fromMoveIcon;
        var icon = ItemImage.gameObject;
        ItemImage.MoveTo(landing, IconFlightSeconds).SetLink(icon).OnComplete(() => icon.SetActive(false));
    }

    private IEnumerator DelayedEffect()
    {
        yield return new WaitForSeconds(EffectDelay);
        animator?.SetTrigger(ActivedTrigger);
        if (EfffectUpgrade != null)
        {
            EfffectUpgrade.SetActive(false);
            EfffectUpgrade.SetActive(true);
        }
    }
}
