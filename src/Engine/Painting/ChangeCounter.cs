using System.Numerics;

namespace GarageIdle.Engine.Painting;

/// <summary>
/// Counts how much of a body's paint still differs from its finished state: texels whose chosen channels are
/// further than <see cref="threshold"/> from <see cref="color"/>. The count is taken in full once (at the first
/// frame, and again when the whole image is replaced) and then kept up to date texel by texel as strokes land.
/// </summary>
public sealed class ChangeCounter : Component
{
    private PaintableTexture? _registeredWith;
    private Color32 _ref;
    private int _limit;
    private Color _color = Color.white;
    private float _threshold = 0.1f;
    private ColorChannels _channels = ColorChannels.RGBA;

    /// <summary>The body counted; the paintable texture on this object when not set.</summary>
    public PaintableTexture? paintableTexture { get; set; }

    /// <summary>The finished state each texel is compared with.</summary>
    public Color color { get => _color; set { _color = value; Reconfigure(); } }
    /// <summary>Largest difference per channel (0..1) that still counts as finished.</summary>
    public float threshold { get => _threshold; set { _threshold = value; Reconfigure(); } }
    /// <summary>Channels compared; alpha alone counts coverage whatever colour was sprayed.</summary>
    public ColorChannels channels { get => _channels; set { _channels = value; Reconfigure(); } }

    /// <summary>
    /// Which texels count, by where they lie on the body (mesh-space position and normal); every texel when not set.
    /// Parts of a body that no tool can reach (an underside, a roof under a glass cabin) are left out this way, so
    /// the work can be finished. Setting it recounts.
    /// </summary>
    public Func<Vector3, Vector3, bool>? countsWhere
    {
        get => _countsWhere;
        set { _countsWhere = value; _mask = null; _maskMap = null; if (counted) Recount(); }
    }

    private Func<Vector3, Vector3, bool>? _countsWhere;
    private bool[]? _mask;
    private TexelMap? _maskMap;

    /// <summary>Texels that still differ, and texels on the body (that count).</summary>
    public int count { get; private set; }
    public int total { get; private set; }
    /// <summary>Whether a full count has been taken.</summary>
    public bool counted { get; private set; }

    /// <summary>
    /// Share of the body still to do: 1 when nothing is done, falling towards 0. It is exactly 0 only while nothing
    /// has been counted yet; a finished body reports the smallest positive value so "done" and "not counted" stay
    /// apart.
    /// </summary>
    public float ratio => !counted || total == 0 ? 0f : count == 0 ? float.Epsilon : count / (float)total;

    /// <summary>Share done: 1 − <see cref="ratio"/> once counted, else 0.</summary>
    public float coverage => counted && total > 0 ? 1f - count / (float)total : 0f;

    protected internal override void OnEnable()
    {
        counted = false;
        Register();
    }

    protected internal override void OnDisable()
    {
        _registeredWith?.RemoveCounter(this);
        _registeredWith = null;
        counted = false;
    }

    protected internal override void Update()
    {
        if (_registeredWith != paintableTexture && paintableTexture != null) { _registeredWith?.RemoveCounter(this); _registeredWith = null; counted = false; Register(); }
        if (!counted) Recount();
    }

    private void Register()
    {
        var p = paintableTexture ?? GetComponent<PaintableTexture>();
        if (p == null) return;
        paintableTexture = p;
        _registeredWith = p;
        p.AddCounter(this);
        Reconfigure();
    }

    private void Reconfigure()
    {
        _ref = _color.ToColor32();
        _limit = (int)MathF.Round(Math.Clamp(_threshold, 0f, 1f) * 255f);
        if (counted) Recount();
    }

    /// <summary>Counts every texel again.</summary>
    public void Recount()
    {
        var p = _registeredWith;
        if (p?.texture == null || p.mesh == null) return;
        var map = p.Map; // may itself ask for a recount after rebuilding; that recount is this one
        var px = p.texture.Pixels;
        var pixels = map.PixelArray; var interior = map.InteriorArray;
        if (_countsWhere != null && _maskMap != map)
        {
            _mask = new bool[pixels.Length];
            var pos = map.PositionArray; var nrm = map.NormalArray;
            for (int i = 0; i < pixels.Length; i++) _mask[i] = interior[i] && _countsWhere(pos[i], nrm[i]);
            _maskMap = map;
        }
        var mask = _countsWhere != null ? _mask : null;
        int differ = 0, all = 0;
        for (int i = 0; i < pixels.Length; i++)
        {
            if (!interior[i] || (mask != null && !mask[i])) continue;
            all++;
            if (Differs(px[pixels[i]])) differ++;
        }
        count = differ;
        total = all;
        counted = true;
    }

    private bool Differs(Color32 c) => PaintBlend.Difference(c, _ref, _channels) > _limit;

    internal void OnTexelChanged(int texel, Color32 before, Color32 after)
    {
        if (!counted) return;
        if (_countsWhere != null && _mask != null && !_mask[texel]) return;
        bool was = Differs(before), now = Differs(after);
        if (was != now) count += now ? 1 : -1;
    }
}
