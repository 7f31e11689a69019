using System.Numerics;
using Raylib_cs;

namespace GarageIdle.Backend;

/// <summary>
/// The game's font on the GPU: Inter rendered once into a signed-distance atlas at a large base size, drawn through
/// a distance shader so that text stays sharp at every size. Falls back to raylib's built-in font when the packaged
/// font cannot be read.
/// </summary>
internal sealed unsafe class TextRenderer : IDisposable
{
    public const int BaseSize = 64;

    private Font _font;
    private bool _ownsFont;
    private Shader _sdf;
    private int _locOutlineColor, _locOutlineWidth;
    public bool IsSdf { get; private set; }
    public Font Font => _font;

    /// <summary>Letters the atlas holds: printable ASCII, Latin-1 and a few symbols the game's texts use.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x221E, 0x2605, 0x2713, 0x00D7 });
        return list.Distinct().ToArray();
    }

    public void Load()
    {
        var ttf = FontSource.LoadInter("SemiBold") ?? FontSource.LoadInter("Regular");
        if (ttf != null && TryLoadSdf(ttf)) return;
        if (ttf != null)
        {
            var cps = Codepoints();
            _font = Raylib.LoadFontFromMemory(".ttf", ttf, BaseSize, cps, cps.Length);
            if (Raylib.IsFontValid(_font) && _font.GlyphCount > 0)
            {
                Raylib.GenTextureMipmaps(ref _font.Texture);
                Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
                _ownsFont = true;
                Engine.Log.Warning("Distance-field text is unavailable; using a mipmapped bitmap font.");
                return;
            }
        }
        Engine.Log.Warning("The Inter font could not be loaded; using raylib's built-in font.");
        _font = Raylib.GetFontDefault();
    }

    private bool TryLoadSdf(byte[] ttf)
    {
        var cps = Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* data = ttf)
        fixed (int* cp = cps)
            glyphs = Raylib.LoadFontData(data, ttf.Length, BaseSize, cp, cps.Length, FontType.Sdf);
        if (glyphs == null) return false;

        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, BaseSize, 0, 1);
        if (atlas.Data == null) { Raylib.UnloadFontData(glyphs, cps.Length); return false; }
        _font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = cps.Length,
            GlyphPadding = 0,
            Glyphs = glyphs,
            Recs = recs,
            Texture = Raylib.LoadTextureFromImage(atlas),
        };
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        _sdf = Raylib.LoadShaderFromMemory(null, Shaders.SdfTextFragment);
        if (!Raylib.IsShaderValid(_sdf))
        {
            Raylib.UnloadFont(_font);
            _font = default;
            return false;
        }
        _locOutlineColor = Raylib.GetShaderLocation(_sdf, "outlineColor");
        _locOutlineWidth = Raylib.GetShaderLocation(_sdf, "outlineWidth");
        _ownsFont = true;
        IsSdf = true;
        return true;
    }

    /// <summary>Starts a run of text draws; <paramref name="outlineWidth"/> is a fraction of the distance range (0 = none).</summary>
    public void Begin(Engine.Color outline, float outlineWidth)
    {
        if (!IsSdf) return;
        var oc = outline.ToVector4();
        Raylib.SetShaderValue(_sdf, _locOutlineColor, oc, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_sdf, _locOutlineWidth, outlineWidth, ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(_sdf);
    }

    public void End()
    {
        if (IsSdf) Raylib.EndShaderMode();
    }

    public Vector2 Measure(string text, float size) => Raylib.MeasureTextEx(_font, text, size, Spacing(size));

    public void Draw(string text, Vector2 topLeft, float size, Color color) =>
        Raylib.DrawTextEx(_font, text, topLeft, size, Spacing(size), color);

    // Inter's own advances already space the letters well.
    public static float Spacing(float size) => 0f;

    public void Dispose()
    {
        if (_ownsFont) Raylib.UnloadFont(_font);
        if (IsSdf) Raylib.UnloadShader(_sdf);
        _ownsFont = false;
        IsSdf = false;
    }
}
