using System.Numerics;

namespace GarageIdle.Engine;

/// <summary>
/// A ribbon left behind a moving object. Each frame (in LateUpdate, after tweens have moved things) the object's world
/// position is recorded once it has moved <see cref="minVertexDistance"/> from the last point; points older than
/// <see cref="time"/> seconds drop off, so the ribbon's length fades with its speed. Hiding and showing the object starts
/// a fresh trail (no streak from where it was hidden).
/// <para>For the renderer: <see cref="positionCount"/> points, oldest first, in world space; the last one is the object's
/// current position. <see cref="positions"/>, <see cref="widths"/> and <see cref="colors"/> hold one entry per point,
/// valid until the next frame's update. Draw a camera-facing strip through the points, <c>widths[i]</c> wide at point i,
/// tinted <c>colors[i]</c>, with <see cref="material"/> (none means plain colour, alpha-blended).</para>
/// </summary>
public sealed class TrailRenderer : Component
{
    /// <summary>Seconds a point lives.</summary>
    public float time { get; set; } = 0.5f;
    public float minVertexDistance { get; set; } = 0.1f;
    /// <summary>Width at the object (newest point) and at the tail (oldest).</summary>
    public float startWidth { get; set; } = 1f;
    public float endWidth { get; set; }
    public float widthMultiplier { get; set; } = 1f;
    public Color startColor { get; set; } = Color.white;
    public Color endColor { get; set; } = Color.white.WithAlpha(0f);
    /// <summary>While false no new points are added; the existing ones still age away.</summary>
    public bool emitting { get; set; } = true;
    public Material? material { get; set; }
    public int sortingOrder { get; set; }

    private Vector3[] _pos = new Vector3[32];
    private float[] _born = new float[32];
    private float[] _width = new float[32];
    private Color[] _color = new Color[32];
    private int _count;
    private bool _hasHead;
    // Widths and colours are for drawing only: worked out when first read after an update, from the look the trail
    // had at that update, so a run nobody draws (headless) never shades its points.
    private bool _shadeStale;
    private float _shadeNow, _shadeLife, _shadeStartWidth, _shadeEndWidth, _shadeMultiplier;
    private Color _shadeStartColor, _shadeEndColor;

    public int positionCount => _count;
    public ReadOnlySpan<Vector3> positions => _pos.AsSpan(0, _count);
    public ReadOnlySpan<float> widths { get { Shade(); return _width.AsSpan(0, _count); } }
    public ReadOnlySpan<Color> colors { get { Shade(); return _color.AsSpan(0, _count); } }
    public Vector3 GetPosition(int index) => _pos[index];

    public void Clear() { _count = 0; _hasHead = false; }

    protected internal override void OnEnable() => Clear();
    protected internal override void OnDisable() => Clear();

    protected internal override void LateUpdate() => Record(Runtime.Current.Time.time);

    private void Record(float now)
    {
        float life = MathF.Max(1e-4f, time);
        // Drop points that have aged out (the moving head is refreshed below and never ages out while emitting).
        int drop = 0;
        int fixedCount = _hasHead ? _count - 1 : _count;
        while (drop < fixedCount && now - _born[drop] >= life) drop++;
        if (drop > 0)
        {
            Array.Copy(_pos, drop, _pos, 0, _count - drop);
            Array.Copy(_born, drop, _born, 0, _count - drop);
            _count -= drop;
        }

        if (emitting)
        {
            var p = transform.position;
            if (_hasHead)
            {
                // The head follows the object; it becomes a fixed point once far enough from the one before it.
                int head = _count - 1;
                _pos[head] = p;
                _born[head] = now;
                if (head == 0 || Vector3.Distance(_pos[head - 1], p) >= minVertexDistance) Append(p, now);
            }
            else
            {
                Append(p, now);
                Append(p, now);
                _hasHead = true;
            }
        }
        else if (_hasHead)
        {
            _hasHead = false; // the last point ages out like the rest
        }
        if (_count == 1 && !_hasHead && now - _born[0] >= life) _count = 0;

        _shadeStale = true;
        _shadeNow = now;
        _shadeLife = life;
        _shadeStartWidth = startWidth;
        _shadeEndWidth = endWidth;
        _shadeMultiplier = widthMultiplier;
        _shadeStartColor = startColor;
        _shadeEndColor = endColor;
    }

    private void Shade()
    {
        if (!_shadeStale) return;
        _shadeStale = false;
        for (int i = 0; i < _count; i++)
        {
            float f = Math.Clamp((_shadeNow - _born[i]) / _shadeLife, 0f, 1f); // 0 at the object, 1 at the tail
            _width[i] = (_shadeStartWidth + (_shadeEndWidth - _shadeStartWidth) * f) * _shadeMultiplier;
            _color[i] = Color.LerpUnclamped(_shadeStartColor, _shadeEndColor, f);
        }
    }

    private void Append(Vector3 p, float now)
    {
        if (_count == _pos.Length)
        {
            int n = _pos.Length * 2;
            Array.Resize(ref _pos, n); Array.Resize(ref _born, n); Array.Resize(ref _width, n); Array.Resize(ref _color, n);
        }
        _pos[_count] = p;
        _born[_count] = now;
        _count++;
    }
}
