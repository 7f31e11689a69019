using System.Numerics;

namespace GarageIdle.Engine.UI;

/// <summary>
/// A label. Laid out here with the font's metrics (<see cref="FontProvider"/>): wrapping, alignment, best fit and rich
/// text (&lt;b&gt;, &lt;i&gt;, &lt;color&gt;, &lt;size&gt;, and &lt;sprite=N&gt;, which draws picture N of
/// <see cref="spriteSheet"/> inline at the text's size). The backend draws <see cref="GetLayout"/>'s runs.
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    private string _text = "";
    private string? _font;
    private int _fontSize = 14;
    private FontStyle _fontStyle;
    private float _lineSpacing = 1f;
    private bool _rich = true;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode _hOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _vOverflow = VerticalWrapMode.Truncate;
    private bool _bestFit;
    private int _minSize = 10, _maxSize = 40;
    private SpriteSheet? _sheet;

    private int _version;
    private readonly TextLayoutResult _layout = new();
    private readonly List<TextSpan> _spans = new();
    private (int version, Vector2 extents, int gen) _layoutKey = (-1, default, -1);
    private int _spansVersion = -1;

    // Characters handed over by SetText; the string is only made when someone reads text (the backend drawing it).
    private char[] _chars = Array.Empty<char>();
    private int _charCount;
    private bool _fromChars;

    public string text
    {
        get
        {
            if (_fromChars)
            {
                _text = new string(_chars, 0, _charCount);
                _fromChars = false;
            }
            return _text;
        }
        set
        {
            value ??= "";
            if (_fromChars ? value.AsSpan().SequenceEqual(_chars.AsSpan(0, _charCount)) : _text == value)
            {
                if (_fromChars) { _text = value; _fromChars = false; }
                return;
            }
            _text = value;
            _fromChars = false;
            Touch();
        }
    }

    /// <summary>
    /// Sets the text from characters (a number written into a reused buffer): nothing changes when they match what
    /// is shown, and no string is made until the text is read.
    /// </summary>
    // A change of what is shown or how: the draw list redoes the glyphs, a layout asks for sizes again.
    private void Touch() { _version++; HierarchyStamp.ContentChanged(); }

    public void SetText(ReadOnlySpan<char> chars)
    {
        var shown = _fromChars ? _chars.AsSpan(0, _charCount) : _text.AsSpan();
        if (shown.SequenceEqual(chars)) return;
        if (_chars.Length < chars.Length) _chars = new char[Math.Max(16, chars.Length)];
        chars.CopyTo(_chars);
        _charCount = chars.Length;
        _fromChars = true;
        Touch();
    }
    /// <summary>Font name for the backend; null uses the default face.</summary>
    public string? font { get => _font; set { _font = value; Touch(); } }
    public int fontSize { get => _fontSize; set { _fontSize = Math.Max(1, value); Touch(); } }
    public FontStyle fontStyle { get => _fontStyle; set { _fontStyle = value; Touch(); } }
    public float lineSpacing { get => _lineSpacing; set { _lineSpacing = value; Touch(); } }
    public bool supportRichText { get => _rich; set { _rich = value; Touch(); } }
    public TextAnchor alignment { get => _alignment; set { _alignment = value; Touch(); } }
    public HorizontalWrapMode horizontalOverflow { get => _hOverflow; set { _hOverflow = value; Touch(); } }
    public VerticalWrapMode verticalOverflow { get => _vOverflow; set { _vOverflow = value; Touch(); } }
    public bool resizeTextForBestFit { get => _bestFit; set { _bestFit = value; Touch(); } }
    public int resizeTextMinSize { get => _minSize; set { _minSize = value; Touch(); } }
    public int resizeTextMaxSize { get => _maxSize; set { _maxSize = value; Touch(); } }
    /// <summary>Pictures that "&lt;sprite=N&gt;" tags draw.</summary>
    public SpriteSheet? spriteSheet { get => _sheet; set { _sheet = value; Touch(); } }

    public bool IsBold => _fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
    public bool IsItalic => _fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic;

    public IFontMetrics Metrics => FontProvider.Get(_font);

    private List<TextSpan> Spans
    {
        get
        {
            if (_spansVersion != _version)
            {
                RichText.Parse(text, _rich, _fontSize, IsBold, IsItalic, _spans);
                _spansVersion = _version;
            }
            return _spans;
        }
    }

    private TextSettings Settings(Vector2 extents, bool wrap, bool bestFit) => new()
    {
        fontSize = _fontSize, bold = IsBold, italic = IsItalic, richText = _rich, lineSpacing = _lineSpacing,
        alignment = _alignment, horizontalOverflow = wrap ? _hOverflow : HorizontalWrapMode.Overflow,
        verticalOverflow = _vOverflow, bestFit = bestFit, bestFitMinSize = _minSize, bestFitMaxSize = _maxSize, extents = extents,
    };

    /// <summary>The layout inside the current rectangle (recomputed when the text, its settings or its size change).</summary>
    public TextLayoutResult GetLayout()
    {
        var extents = rectTransform.rect.size;
        var key = (_version, extents, FontProvider.Generation);
        if (_layoutKey != key)
        {
            TextLayout.Layout(Spans, Settings(extents, true, _bestFit), Metrics, _layout);
            _layoutKey = key;
        }
        return _layout;
    }

    /// <summary>Layout with explicit extents, without touching the cached one.</summary>
    public TextLayoutResult LayoutFor(Vector2 extents, bool wrap)
    {
        var r = new TextLayoutResult();
        TextLayout.Layout(Spans, Settings(extents, wrap, false), Metrics, r);
        return r;
    }

    private (int version, int gen) _prefWidthKey = (-1, -1);
    private (int version, float width, int gen) _prefHeightKey = (-1, 0, -1);
    private float _prefWidth, _prefHeight;
    private readonly TextLayoutResult _measure = new();

    /// <summary>Width of the text on one line per paragraph, at its own size.</summary>
    public float preferredWidth
    {
        get
        {
            var key = (_version, FontProvider.Generation);
            if (_prefWidthKey != key)
            {
                TextLayout.Layout(Spans, Settings(new Vector2(float.MaxValue / 4, float.MaxValue / 4), false, false), Metrics, _measure);
                _prefWidth = _measure.Size.X;
                _prefWidthKey = key;
            }
            return _prefWidth;
        }
    }

    /// <summary>Height of the text wrapped to the current width, at its own size.</summary>
    public float preferredHeight
    {
        get
        {
            float w = rectTransform.rect.width;
            var key = (_version, w, FontProvider.Generation);
            if (_prefHeightKey != key)
            {
                TextLayout.Layout(Spans, Settings(new Vector2(w, float.MaxValue / 4), true, false), Metrics, _measure);
                _prefHeight = _measure.Size.Y;
                _prefHeightKey = key;
            }
            return _prefHeight;
        }
    }

    float ILayoutElement.minWidth => 0;
    float ILayoutElement.minHeight => 0;
    float ILayoutElement.flexibleWidth => -1;
    float ILayoutElement.flexibleHeight => -1;
    int ILayoutElement.layoutPriority => 0;

    /// <summary>Glyphs are drawn by the backend from the runs; only inline pictures are triangles.</summary>
    protected internal override void PopulateMesh(UIMeshBuilder mb) { }

    /// <summary>Converts a point from text space (top-left origin, y down) to the element's local space.</summary>
    public Vector2 TextToLocal(Vector2 p)
    {
        var r = rectTransform.rect;
        return new Vector2(r.xMin + p.X, r.yMax - p.Y);
    }
}

/// <summary>Draws the graphic on the same object once more behind it, offset and in another colour.</summary>
public class Shadow : Component
{
    public Color effectColor { get; set; } = new(0, 0, 0, 0.5f);
    /// <summary>Offset in local units, Y up: (1, −1) is right and down.</summary>
    public Vector2 effectDistance { get; set; } = new(1, -1);
    /// <summary>Multiply the effect's alpha by the graphic's.</summary>
    public bool useGraphicAlpha { get; set; } = true;

    /// <summary>The offsets the copies are drawn at.</summary>
    public virtual void GetOffsets(List<Vector2> offsets) => offsets.Add(effectDistance);
}

/// <summary>Four shadows around the graphic: an outline.</summary>
public sealed class Outline : Shadow
{
    public override void GetOffsets(List<Vector2> offsets)
    {
        var d = effectDistance;
        offsets.Add(new Vector2(d.X, d.Y));
        offsets.Add(new Vector2(d.X, -d.Y));
        offsets.Add(new Vector2(-d.X, d.Y));
        offsets.Add(new Vector2(-d.X, -d.Y));
    }
}
