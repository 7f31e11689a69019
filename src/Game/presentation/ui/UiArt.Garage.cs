using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;

namespace GarageIdle.Game.Presentation.Ui;

/// <summary>The pooled interface pieces of the garage (flying icons and ring bursts) and their pictures.</summary>
public static partial class UiArt
{
    private static Sprite GetSprite(string name, int w, int h, Vector4 border, Action<PixelCanvas> draw) => Get(name, w, h, border, draw).Sprite;

    /// <summary>A star in a blue disc: one point of experience.</summary>
    public static Sprite ExpIcon => GetSprite("exp", 96, 96, Vector4.Zero, c =>
    {
        c.FillCircle(new Vector2(48, 48), 44, Color.Hex("#1E4FA8"));
        c.FillCircle(new Vector2(48, 48), 39, Color.Hex("#3D8BFF"));
        c.FillPolygon(StarPoints(new Vector2(48, 50), 28, 12), Color.Hex("#FFE45C"));
    });

    /// <summary>A small green arrow badge: the experience buff is running.</summary>
    public static Sprite BuffBadge => GetSprite("expbuff", 48, 48, Vector4.Zero, c =>
    {
        c.FillCircle(new Vector2(24, 24), 22, Color.Hex("#1C7C3A"));
        c.FillPolygon([new Vector2(24, 8), new Vector2(38, 26), new Vector2(29, 26), new Vector2(29, 39), new Vector2(19, 39), new Vector2(19, 26), new Vector2(10, 26)], Color.white);
    });

    /// <summary>A customer's head and shoulders in a white disc.</summary>
    public static Sprite CustomerIcon => GetSprite("customer", 96, 96, Vector4.Zero, c =>
    {
        c.FillCircle(new Vector2(48, 48), 44, Color.Hex("#23252B"));
        c.FillCircle(new Vector2(48, 48), 40, Color.white);
        c.FillCircle(new Vector2(48, 38), 15, Color.Hex("#F28C28"));
        c.FillEllipse(new Vector2(48, 76), new Vector2(26, 18), Color.Hex("#F28C28"));
    });

    /// <summary>A bright ring: the burst where the player taps.</summary>
    public static Sprite Ring => GetSprite("ring", 128, 128, Vector4.Zero, c =>
    {
        c.StrokeCircle(new Vector2(64, 64), 52, 10, Color.white);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            c.Line(new Vector2(64, 64) + d * 30, new Vector2(64, 64) + d * 42, 6, Color.white);
        }
    });

    /// <summary>The money text of a finished lap (pool "coin").</summary>
    public static readonly Template CoinText = new("CoinText", go =>
    {
        go.tag = PoolObjectManager.Coin;
        go.AddComponent<Text>(t =>
        {
            t.text = "+0";
            t.fontSize = 54;
            t.fontStyle = FontStyle.Bold;
            t.color = Color.Hex("#FFE04A");
            t.alignment = TextAnchor.MiddleCenter;
            t.raycastTarget = false;
            t.horizontalOverflow = HorizontalWrapMode.Overflow;
        });
        go.AddComponent<Outline>(o => { o.effectColor = new Color(0.35f, 0.2f, 0f, 0.9f); o.effectDistance = new Vector2(3, -3); });
        ((RectTransform)go.transform).sizeDelta = new Vector2(320, 80);
    });

    /// <summary>The experience icon of a finished lap (pool "exp"); its first child shows while the EXP buff runs.</summary>
    public static readonly Template ExpFly = new("ExpFly", go =>
    {
        go.tag = PoolObjectManager.Exp;
        ((RectTransform)go.transform).sizeDelta = new Vector2(72, 72);
        go.AddComponent<Image>(i => { i.sprite = ExpIcon; i.raycastTarget = false; });
        var badge = UIFactory.CreateImage("Buff", go.transform, new Vector2(34, 34), Color.white, BuffBadge);
        badge.raycastTarget = false;
        ((RectTransform)badge.transform).anchoredPosition = new Vector2(26, 26);
        badge.gameObject.SetActive(false);
    });

    /// <summary>The customer icon that flies from a station to the car it boards (pool "icon_customer").</summary>
    public static readonly Template CustomerFly = new("CustomerFly", go =>
    {
        go.tag = PoolObjectManager.IconCustomer;
        ((RectTransform)go.transform).sizeDelta = new Vector2(80, 80);
        go.AddComponent<Image>(i => { i.sprite = CustomerIcon; i.raycastTarget = false; });
    });

    /// <summary>A ring burst on the interface (effect pools "tap_fx" and "upgrade_fx").</summary>
    public static Template Burst(string tag, string hex, float size) => new($"Burst_{tag}", go =>
    {
        go.tag = tag;
        ((RectTransform)go.transform).sizeDelta = new Vector2(size, size);
        var img = go.AddComponent<Image>(i => { i.sprite = Ring; i.color = Color.Hex(hex); i.raycastTarget = false; });
        go.AddComponent<RingBurst>(b => b.image = img);
    });
}

/// <summary>Each time it is shown, the burst grows and fades out.</summary>
public sealed class RingBurst : Component
{
    public Image? image;
    public float seconds = 0.45f;
    private Tween _scale, _fade;

    protected override void OnEnable()
    {
        _scale.Kill();
        _fade.Kill();
        transform.localScale = new Vector3(0.3f);
        _scale = transform.ScaleTo(1.3f, seconds).SetEase(Ease.OutQuad);
        if (image == null) return;
        image.color = image.color.WithAlpha(1f);
        _fade = image.FadeTo(0f, seconds).SetEase(Ease.InQuad);
    }

    protected override void OnDisable()
    {
        _scale.Kill();
        _fade.Kill();
    }
}
