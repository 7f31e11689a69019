using System.Numerics;
using GarageIdle.Engine;

namespace GarageIdle.Game.Presentation;

/// <summary>
/// Fits the garage to the window whatever its shape: picks the field of view so the given world points fill the
/// band the interface leaves free (<see cref="Band"/>), and slides the camera along its up and right axes (a lens
/// shift) so they sit in the middle of that band. A tall window keeps its interface in a top and a bottom bar, so
/// the band is the middle of the height; a wide one (<see cref="IsLandscape"/>) keeps it in a slim top bar and two
/// side columns, so the band is most of the height and the middle of the width. Recomputed only when the window
/// size changes or something else moves the camera.
/// </summary>
public sealed class CameraFit : Component
{
    public Vector3[] points = Array.Empty<Vector3>();

    /// <summary>The share of a tall window's width the points may fill, measured both ways from the middle.</summary>
    public const float WidthShare = 0.94f;
    /// <summary>Layout units a tall window's top and bottom bars cover.</summary>
    public const float ReserveTop = 350f, ReserveBottom = 450f;
    /// <summary>Layout units a wide window's interface covers: the top bar, the bottom margin and the two columns.</summary>
    public const float WideTop = 215f, WideBottom = 30f, WideLeft = 340f, WideRight = 580f;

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

    /// <summary>A window wider than it is tall: the interface moves to the sides.</summary>
    public static bool IsLandscape(int w, int h) => w > h;

    /// <summary>
    /// The window's rectangle, in pixels from the top-left, that the garage is fitted into: what the interface's
    /// bars and columns leave free.
    /// </summary>
    public static (float left, float top, float right, float bottom) Band(int w, int h)
    {
        float s = InterfaceScale(w, h);
        if (IsLandscape(w, h))
        {
            (float l, float t, float r, float b) = (WideLeft * s, WideTop * s, w - WideRight * s, h - WideBottom * s);
            // A window barely wider than tall has little room between the columns; never squeeze the garage to a sliver.
            if (r - l < w * 0.4f) { l = w * 0.3f; r = w * 0.7f; }
            return (l, t, r, b);
        }
        float top = ReserveTop * s, bottom = h - ReserveBottom * s;
        if (bottom - top < h * 0.3f) { top = h * 0.1f; bottom = h * 0.9f; }
        float half = w * WidthShare * 0.5f;
        return (w * 0.5f - half, top, w * 0.5f + half, bottom);
    }

    public void Fit()
    {
        _camera ??= GetComponent<Camera>();
        if (transform.position != _applied) _base = transform.position;
        _w = Screen.width; _h = Screen.height; _rot = transform.rotation;
        if (_camera == null || points.Length == 0) { _applied = transform.position; return; }
        var (left, top, right, bottom) = Band(_w, _h);
        var up = Vector3.Transform(Vector3.UnitY, _rot);
        var side = Vector3.Transform(Vector3.UnitX, _rot);
        // A tall window only shifts up and down, so there the width is measured about the middle: a scene wider on
        // one side than the other must fit that side too. A wide one shifts sideways as well, between its columns.
        bool sideways = IsLandscape(_w, _h);
        float mx = (left + right) * 0.5f, my = (top + bottom) * 0.5f;
        var pos = _base;
        for (int pass = 0, passes = sideways ? 10 : 6; pass < passes; pass++)
        {
            transform.position = pos;
            float lo = 5f, hi = 100f;
            for (int i = 0; i < 30; i++)
            {
                float fov = (lo + hi) * 0.5f;
                _camera.fieldOfView = fov;
                if (Span(mx, sideways, out _, out _, out _, out _, out float width, out float height) && width <= right - left && height <= bottom - top) hi = fov; else lo = fov;
            }
            _camera.fieldOfView = hi;
            Span(mx, sideways, out float x0, out float x1, out float y0, out float y1, out _, out _);
            float offY = (y0 + y1) * 0.5f - my, offX = sideways ? (x0 + x1) * 0.5f - mx : 0f;
            if (MathF.Abs(offY) < 1f && MathF.Abs(offX) < 1f) break;
            float depth = MathF.Max(1f, Vector3.Distance(pos, Centre()));
            float worldPerPixel = 2f * depth * MathF.Tan(hi * MathF.PI / 360f) / _h;
            pos += (side * offX - up * offY) * worldPerPixel;
        }
        _applied = transform.position;
    }

    private Vector3 Centre()
    {
        var c = Vector3.Zero;
        foreach (var p in points) c += p;
        return c / points.Length;
    }

    private bool Span(float mx, bool sideways, out float x0, out float x1, out float y0, out float y1, out float width, out float height)
    {
        x0 = y0 = float.MaxValue; x1 = y1 = float.MinValue;
        foreach (var p in points)
        {
            var s = _camera!.WorldToScreenPoint(p);
            if (s.Z <= 0) { width = height = float.MaxValue; return false; }
            x0 = MathF.Min(x0, s.X); x1 = MathF.Max(x1, s.X); y0 = MathF.Min(y0, s.Y); y1 = MathF.Max(y1, s.Y);
        }
        width = sideways ? x1 - x0 : 2f * MathF.Max(mx - x0, x1 - mx); height = y1 - y0;
        return true;
    }
}
