using System.Numerics;
using GarageIdle.Engine;

namespace GarageIdle.Game.Presentation;

/// <summary>
/// Widens or narrows the camera's field of view so the garage fills the window whatever its shape: the given
/// world points span at most <see cref="widthShare"/> of the width and <see cref="heightShare"/> of the height,
/// leaving room for the interface at the top and bottom. Recomputed only when the window size changes.
/// </summary>
public sealed class CameraFit : Component
{
    public Vector3[] points = Array.Empty<Vector3>();
    public float widthShare = 0.94f;
    public float heightShare = 0.74f;
    private int _w, _h;
    private Vector3 _pos;
    private Quaternion _rot;
    private Camera? _camera;

    protected override void Start() => Fit();

    protected override void LateUpdate()
    {
        if (Screen.width != _w || Screen.height != _h || transform.position != _pos || transform.rotation != _rot) Fit();
    }

    public void Fit()
    {
        _camera ??= GetComponent<Camera>();
        _w = Screen.width; _h = Screen.height; _pos = transform.position; _rot = transform.rotation;
        if (_camera == null || points.Length == 0) return;
        float lo = 5f, hi = 100f;
        for (int i = 0; i < 30; i++)
        {
            float fov = (lo + hi) * 0.5f;
            _camera.fieldOfView = fov;
            if (Fits()) hi = fov; else lo = fov;
        }
        _camera.fieldOfView = hi;
    }

    private bool Fits()
    {
        float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
        foreach (var p in points)
        {
            var s = _camera!.WorldToScreenPoint(p);
            if (s.Z <= 0) return false;
            x0 = MathF.Min(x0, s.X); x1 = MathF.Max(x1, s.X); y0 = MathF.Min(y0, s.Y); y1 = MathF.Max(y1, s.Y);
        }
        return x1 - x0 <= widthShare * _w && y1 - y0 <= heightShare * _h && x0 >= 0 && x1 <= _w && y0 >= 0 && y1 <= _h;
    }
}
