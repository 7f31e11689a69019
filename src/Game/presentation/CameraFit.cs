using System.Numerics;
using GarageIdle.Engine;

namespace GarageIdle.Game.Presentation;

/// <summary>
/// Fits the garage to the window whatever its shape: picks the field of view so the given world points fill at most
/// <see cref="widthShare"/> of the width (measured both ways from the middle) and the band between the interface's top and bottom bars, and slides the
/// camera along its up axis (a lens shift) so they sit in the middle of that band. The bars are given in the
/// interface's 1080 × 1920 layout units and scaled as the interface scales: by width on phones, by height on tablets.
/// Recomputed only when the window size changes or something else moves the camera.
/// </summary>
public sealed class CameraFit : Component
{
    public Vector3[] points = Array.Empty<Vector3>();
    public float widthShare = 0.94f;
    public float reserveTop = 350f;
    public float reserveBottom = 450f;
    private int _w, _h;
    private Vector3 _base, _applied;
    private Quaternion _rot;
    private Camera? _camera;

    protected override void Start() => Fit();

    protected override void LateUpdate()
    {
        if (Screen.width != _w || Screen.height != _h || transform.position != _applied || transform.rotation != _rot) Fit();
    }

    /// <summary>Interface pixels per layout unit, by the rule the interface's scalers follow.</summary>
    public static float InterfaceScale(int w, int h) => (float)w / Math.Max(1, h) >= 0.65f ? h / 1920f : w / 1080f;

    public void Fit()
    {
        _camera ??= GetComponent<Camera>();
        if (transform.position != _applied) _base = transform.position;
        _w = Screen.width; _h = Screen.height; _rot = transform.rotation;
        if (_camera == null || points.Length == 0) { _applied = transform.position; return; }
        float s = InterfaceScale(_w, _h);
        float top = reserveTop * s, bottom = _h - reserveBottom * s;
        if (bottom - top < _h * 0.3f) { top = _h * 0.1f; bottom = _h * 0.9f; }
        var up = Vector3.Transform(Vector3.UnitY, _rot);
        var pos = _base;
        for (int pass = 0; pass < 6; pass++)
        {
            transform.position = pos;
            float lo = 5f, hi = 100f;
            for (int i = 0; i < 30; i++)
            {
                float fov = (lo + hi) * 0.5f;
                _camera.fieldOfView = fov;
                if (Span(out _, out _, out float width, out float height) && width <= widthShare * _w && height <= bottom - top) hi = fov; else lo = fov;
            }
            _camera.fieldOfView = hi;
            Span(out float y0, out float y1, out _, out _);
            float off = (y0 + y1) * 0.5f - (top + bottom) * 0.5f;
            if (MathF.Abs(off) < 1f) break;
            float depth = MathF.Max(1f, Vector3.Distance(pos, Centre()));
            float worldPerPixel = 2f * depth * MathF.Tan(hi * MathF.PI / 360f) / _h;
            pos -= up * (off * worldPerPixel);
        }
        _applied = transform.position;
    }

    private Vector3 Centre()
    {
        var c = Vector3.Zero;
        foreach (var p in points) c += p;
        return c / points.Length;
    }

    private bool Span(out float y0, out float y1, out float width, out float height)
    {
        float x0 = float.MaxValue, x1 = float.MinValue;
        y0 = float.MaxValue; y1 = float.MinValue;
        foreach (var p in points)
        {
            var s = _camera!.WorldToScreenPoint(p);
            if (s.Z <= 0) { width = height = float.MaxValue; return false; }
            x0 = MathF.Min(x0, s.X); x1 = MathF.Max(x1, s.X); y0 = MathF.Min(y0, s.Y); y1 = MathF.Max(y1, s.Y);
        }
        // The camera only shifts up and down, so the width is measured about the window's middle: a scene wider on
        // one side than the other must fit that side too.
        width = 2f * MathF.Max(_w * 0.5f - x0, x1 - _w * 0.5f); height = y1 - y0;
        return true;
    }
}
