using System.Numerics;
using GarageIdle.Engine.UI;
using Raylib_cs;

namespace GarageIdle.Backend;

/// <summary>
/// One face of the game's font on the GPU. Sizes given to it are em sizes (the engine's font size); raylib's own
/// size is the height from descender to ascender, so every call converts.
/// </summary>
internal sealed unsafe class FontFace : IDisposable
{
    public Font Font;
    public bool Sdf;
    private bool _owns;
    private FontMetricsInfo _m;
    private readonly Dictionary<int, float> _advance = new();
    private float _fallbackAdvance;

    public float LineHeight(float em) => (_m.Ascender - _m.Descender + _m.LineGap) / _m.UnitsPerEm * em;
    public float Ascent(float em) => _m.Ascender / _m.UnitsPerEm * em;
    public float DrawSize(float em) => (_m.Ascender - _m.Descender) / _m.UnitsPerEm * em;

    /// <summary>The pen advance of <paramref name="c"/> at em size <paramref name="em"/>, as raylib's text drawing moves it.</summary>
    public float Advance(char c, float em)
    {
        float basePx = _advance.TryGetValue(c, out var a) ? a : _fallbackAdvance;
        return basePx * DrawSize(em) / Font.BaseSize;
    }

    public static FontFace? LoadSdf(byte[] ttf, int baseSize, int[] codepoints)
    {
        var metrics = FontMetricsInfo.Read(ttf);
        if (metrics == null) return null;
        GlyphInfo* glyphs;
        fixed (byte* data = ttf)
        fixed (int* cp = codepoints)
            glyphs = Raylib.LoadFontData(data, ttf.Length, baseSize, cp, codepoints.Length, FontType.Sdf);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, baseSize, 0, 1);
        if (atlas.Data == null) { Raylib.UnloadFontData(glyphs, codepoints.Length); return null; }
        var font = new Font
        {
            BaseSize = baseSize, GlyphCount = codepoints.Length, GlyphPadding = 0, Glyphs = glyphs, Recs = recs,
            Texture = Raylib.LoadTextureFromImage(atlas),
        };
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return Make(font, metrics.Value, owns: true, sdf: true);
    }

    public static FontFace? LoadBitmap(byte[] ttf, int baseSize, int[] codepoints)
    {
        var metrics = FontMetricsInfo.Read(ttf);
        if (metrics == null) return null;
        var font = Raylib.LoadFontFromMemory(".ttf", ttf, baseSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0) return null;
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return Make(font, metrics.Value, owns: true, sdf: false);
    }

    /// <summary>raylib's built-in pixel font, the last resort: its size is its line height.</summary>
    public static FontFace Default()
    {
        var font = Raylib.GetFontDefault();
        return Make(font, new FontMetricsInfo(font.BaseSize, font.BaseSize, 0, 0), owns: false, sdf: false);
    }

    private static FontFace Make(Font font, FontMetricsInfo m, bool owns, bool sdf)
    {
        var f = new FontFace { Font = font, _m = m, _owns = owns, Sdf = sdf };
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            f._advance[g.Value] = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
        }
        // raylib draws a missing letter as '?'.
        f._fallbackAdvance = f._advance.TryGetValue('?', out var q) ? q : font.BaseSize * 0.5f;
        return f;
    }

    public void Dispose()
    {
        if (_owns) Raylib.UnloadFont(Font);
        _owns = false;
    }
}

/// <summary>
/// The game's font (regular and bold faces) rendered once into signed-distance atlases at a large base size and
/// drawn through a distance shader, so text stays sharp at every size. Falls back to mipmapped bitmaps, then to
/// raylib's built-in font, when the packaged font cannot be read. Also gives the interface layer its real metrics.
/// </summary>
internal sealed unsafe class TextRenderer : IFontMetrics, IDisposable
{
    public const int BaseSize = 64;

    private FontFace _regular = null!, _bold = null!;
    private Shader _sdf;
    private bool _hasShader;
    private int _locOutlineColor, _locOutlineWidth;

    public FontFace Face(bool bold) => bold ? _bold : _regular;
    public bool IsSdf => _hasShader && _regular.Sdf;

    /// <summary>Letters the atlas holds: printable ASCII, Latin-1 and a few symbols the game's texts use.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x221E, 0x2605, 0x2713 });
        return list.Distinct().ToArray();
    }

    public void Load()
    {
        _sdf = Raylib.LoadShaderFromMemory(null, Shaders.SdfTextFragment);
        _hasShader = Raylib.IsShaderValid(_sdf);
        if (_hasShader)
        {
            _locOutlineColor = Raylib.GetShaderLocation(_sdf, "outlineColor");
            _locOutlineWidth = Raylib.GetShaderLocation(_sdf, "outlineWidth");
        }
        _regular = LoadFace("Regular");
        _bold = LoadFace("Bold");
    }

    private FontFace LoadFace(string name)
    {
        var ttf = FontSource.Load(name);
        var cps = Codepoints();
        if (ttf != null)
        {
            if (_hasShader && FontFace.LoadSdf(ttf, BaseSize, cps) is { } sdf) return sdf;
            if (FontFace.LoadBitmap(ttf, BaseSize, cps) is { } bitmap)
            {
                Engine.Log.Warning($"Distance-field text is unavailable; the {name} face is drawn from a mipmapped bitmap.");
                return bitmap;
            }
        }
        Engine.Log.Warning($"The {name} font face could not be loaded; using raylib's built-in font.");
        return FontFace.Default();
    }

    // IFontMetrics, in em sizes like the rest of the engine.
    public float GetAdvance(char c, float size, bool bold) => Face(bold).Advance(c, size);
    public float GetLineHeight(float size) => _regular.LineHeight(size);
    public float GetAscent(float size) => _regular.Ascent(size);

    /// <summary>Starts a run of text draws with the face's shader; <paramref name="outlineWidth"/> is a fraction of the distance range (0 = none).</summary>
    public void Begin(FontFace face, Engine.Color outline, float outlineWidth)
    {
        if (!face.Sdf || !_hasShader) return;
        var oc = outline.ToVector4();
        Raylib.SetShaderValue(_sdf, _locOutlineColor, oc, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_sdf, _locOutlineWidth, outlineWidth, ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(_sdf);
    }

    public void End(FontFace face)
    {
        if (face.Sdf && _hasShader) Raylib.EndShaderMode();
    }

    public Vector2 Measure(FontFace face, string text, float em)
    {
        fixed (byte* p = Utf8(text)) return Raylib.MeasureTextEx(face.Font, (sbyte*)p, face.DrawSize(em), 0f);
    }

    /// <summary>Draws text with its line's top-left at <paramref name="topLeft"/>, turned clockwise by <paramref name="degrees"/> about it.</summary>
    public void Draw(FontFace face, string text, Vector2 topLeft, float em, Color color, float degrees = 0f)
    {
        fixed (byte* p = Utf8(text))
        {
            if (degrees == 0f) Raylib.DrawTextEx(face.Font, (sbyte*)p, topLeft, face.DrawSize(em), 0f, color);
            else Raylib.DrawTextPro(face.Font, (sbyte*)p, topLeft, Vector2.Zero, degrees, face.DrawSize(em), 0f, color);
        }
    }

    private byte[] _utf8 = new byte[256];

    /// <summary>The text as a zero-terminated UTF-8 string in a reused buffer (text is drawn every frame).</summary>
    private byte[] Utf8(string text)
    {
        int max = System.Text.Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < max) _utf8 = new byte[Math.Max(max, _utf8.Length * 2)];
        int n = System.Text.Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[n] = 0;
        return _utf8;
    }

    public void Dispose()
    {
        _regular?.Dispose();
        _bold?.Dispose();
        if (_hasShader) Raylib.UnloadShader(_sdf);
        _hasShader = false;
    }
}
