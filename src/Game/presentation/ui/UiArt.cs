using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using C = GarageIdle.Game.Presentation.Ui.UiColors;

namespace GarageIdle.Game.Presentation.Ui;

/// <summary>A picture of the interface: its texture and, for pictures stretched by slicing, the edges kept unscaled.</summary>
public sealed class UiPicture
{
    public string Name { get; }
    public Texture2D Texture { get; }
    /// <summary>Unscaled edges in pixels: left, bottom, right, top (zero for pictures that are not sliced).</summary>
    public Vector4 Border { get; }

    public UiPicture(string name, Texture2D texture, Vector4 border)
    {
        Name = name; Texture = texture; Border = border;
        texture.name = name;
    }

    private Sprite? _sprite;

    /// <summary>The whole picture as an interface sprite (with its slicing edges).</summary>
    public Sprite Sprite => _sprite ??= MakeSprite();

    private Sprite MakeSprite()
    {
        var s = Sprite.Create(Texture, new Rect(0, 0, Texture.width, Texture.height), new Vector2(0.5f, 0.5f), 100f, Border);
        s.name = Name;
        return s;
    }
}

/// <summary>
/// Every interface picture, drawn in code the first time it is asked for and then shared: candy buttons, cream
/// panels, icons, rank stars, the digit pictures of the level label, portraits and car pictures.
/// Pictures are drawn on a 128-unit design grid (icons) and scaled to their texture size.
/// </summary>
public static partial class UiArt
{
    private static readonly Dictionary<string, UiPicture> Cache = new(StringComparer.Ordinal);

    private static UiPicture Get(string name, int w, int h, Vector4 border, Action<PixelCanvas> draw)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(name, out var p)) return p;
            var canvas = new PixelCanvas(w, h);
            canvas.Clear(Color.clear);
            draw(canvas);
            p = new UiPicture(name, canvas.Done(), border);
            Cache[name] = p;
            return p;
        }
    }

    /// <summary>A picture drawn once on the 128 grid, scaled by <paramref name="scale"/>, shared by name, as a sprite.</summary>
    internal static Sprite Drawn(string name, int w, int h, float scale, Action<PixelCanvas> draw) =>
        Get(name, w, h, Vector4.Zero, c => { c.Scale = scale; draw(c); }).Sprite;

    /// <summary>An icon drawn on the 128 grid into a texture of <paramref name="size"/> pixels.</summary>
    private static UiPicture Icon(string name, Action<PixelCanvas> draw, int size = 128) =>
        Get(name, size, size, Vector4.Zero, c => { c.Scale = size / 128f; draw(c); });

    // ---- Panels and buttons (sliced) ----

    /// <summary>A plain white rounded shape for tinting: pills, bars, fills.</summary>
    public static UiPicture RoundWhite => Get("round_white", 64, 64, new Vector4(30), c => c.FillRoundedRect(0, 0, 64, 64, 30, Color.white));

    /// <summary>A white rounded rectangle with small corners, for row backgrounds and insets that are tinted.</summary>
    public static UiPicture SoftBox => Get("soft_box", 64, 64, new Vector4(22), c => c.FillRoundedRect(0, 0, 64, 64, 20, Color.white));

    public static UiPicture ButtonGreen => Candy("btn_green", C.Green, C.GreenDeep, C.GreenEdge);
    public static UiPicture ButtonCoral => Candy("btn_coral", C.Coral, C.CoralDeep, C.CoralEdge);
    public static UiPicture ButtonSilver => Candy("btn_silver", C.Silver, C.SilverDeep, C.SilverEdge);
    public static UiPicture ButtonGold => Candy("btn_gold", C.Gold, C.GoldDeep, C.GoldEdge);
    public static UiPicture ButtonSky => Candy("btn_sky", C.Sky, C.SkyDeep, C.Navy);

    // Glossy "candy" button: a dark rim and lip, a top-to-bottom gradient body and a soft highlight band.
    private static UiPicture Candy(string name, Color top, Color bottom, Color edge) =>
        Get(name, 128, 128, new Vector4(44, 52, 44, 44), c =>
        {
            c.FillRoundedRect(0, 0, 128, 128, 38, edge);
            c.FillRoundedRectGradient(5, 5, 118, 108, 33, top, bottom);
            c.FillRoundedRectGradient(14, 10, 100, 42, 22, Color.white.WithAlpha(0.5f), Color.white.WithAlpha(0.06f));
        });

    /// <summary>The popup body: cream with a sand rim and a soft drop shadow.</summary>
    public static UiPicture Panel => Get("panel", 128, 128, new Vector4(48, 56, 48, 48), c =>
    {
        c.FillRoundedRect(0, 8, 128, 120, 40, new Color(0, 0, 0, 0.28f));
        c.FillRoundedRect(0, 0, 128, 120, 40, C.Sand);
        c.FillRoundedRectGradient(7, 7, 114, 106, 34, C.Cream, C.CreamDeep);
    });

    /// <summary>A navy title band that sits across the top of a popup.</summary>
    public static UiPicture Ribbon => Get("ribbon", 128, 96, new Vector4(40, 40, 40, 40), c =>
    {
        c.FillRoundedRect(0, 6, 128, 90, 34, C.NavyDeep);
        c.FillRoundedRectGradient(0, 0, 128, 86, 34, C.NavyLight, C.Navy);
        c.FillRoundedRectGradient(12, 6, 104, 30, 16, Color.white.WithAlpha(0.28f), Color.white.WithAlpha(0.02f));
    });

    /// <summary>Upgrade row backgrounds of the station screen.</summary>
    public static UiPicture RowAffordable => Row("row_ok", Color.Hex("#FFFFFF"), Color.Hex("#F7EEDC"), Color.Hex("#7CCB6B"));
    public static UiPicture RowLocked => Row("row_no", Color.Hex("#F1ECE4"), Color.Hex("#E4DCCF"), Color.Hex("#CFC4B3"));
    public static UiPicture RowMax => Row("row_max", Color.Hex("#FFF3C4"), Color.Hex("#FFE08A"), C.GoldDeep);

    private static UiPicture Row(string name, Color top, Color bottom, Color edge) =>
        Get(name, 96, 96, new Vector4(34, 38, 34, 34), c =>
        {
            c.FillRoundedRect(0, 3, 96, 93, 28, new Color(0, 0, 0, 0.12f));
            c.FillRoundedRect(0, 0, 96, 92, 28, edge);
            c.FillRoundedRectGradient(4, 4, 88, 84, 24, top, bottom);
        });

    /// <summary>A level pip of a station row: lit and unlit.</summary>
    public static UiPicture PipOn => Get("pip_on", 48, 48, Vector4.Zero, c =>
    {
        c.FillRoundedRect(2, 2, 44, 44, 12, C.GreenEdge);
        c.FillRoundedRectGradient(6, 6, 36, 36, 9, C.Green, C.GreenDeep);
        c.FillRoundedRect(10, 9, 28, 10, 5, Color.white.WithAlpha(0.45f));
    });

    public static UiPicture PipOff => Get("pip_off", 48, 48, Vector4.Zero, c =>
    {
        c.FillRoundedRect(2, 2, 44, 44, 12, Color.Hex("#C9BFAE"));
        c.FillRoundedRect(6, 6, 36, 36, 9, Color.Hex("#E9E1D3"));
    });

    /// <summary>Soft round glow for highlights behind icons and rewards.</summary>
    public static UiPicture Glow => Get("glow", 128, 128, Vector4.Zero, c =>
    {
        for (int i = 0; i < 16; i++) c.FillCircle(new Vector2(64), 64 - i * 4, Color.white.WithAlpha(0.07f));
    });

    /// <summary>Sun rays behind a reward, white so it can be tinted and turned.</summary>
    public static UiPicture Rays => Get("rays", 256, 256, Vector4.Zero, c =>
    {
        var o = new Vector2(128);
        var wedge = new Vector2[3];
        for (int i = 0; i < 12; i++)
        {
            float a0 = (i * 30f - 6f) * Mathf.Deg2Rad, a1 = (i * 30f + 6f) * Mathf.Deg2Rad;
            wedge[0] = o;
            wedge[1] = o + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * 126f;
            wedge[2] = o + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * 126f;
            c.FillPolygon(wedge, Color.white.WithAlpha(0.55f));
        }
        for (int i = 0; i < 8; i++) c.FillCircle(o, 40 - i * 5, Color.white.WithAlpha(0.08f));
    });

    // ---- Shared drawing helpers ----

    /// <summary>A filled polygon with a rim of <paramref name="rim"/> units in <paramref name="edge"/>.</summary>
    private static void Outlined(PixelCanvas c, ReadOnlySpan<Vector2> pts, Color fill, Color edge, float rim)
    {
        Span<Vector2> loop = stackalloc Vector2[pts.Length + 1];
        pts.CopyTo(loop);
        loop[^1] = pts[0];
        c.Polyline(loop, rim * 2f, edge);
        c.FillPolygon(pts, fill);
    }

    private static Vector2[] StarPoints(Vector2 centre, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = (-90f + i * 36f) * Mathf.Deg2Rad;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }

    private static Vector2 V(float x, float y) => new(x, y);
}
