using System.Numerics;

namespace GarageIdle.Engine.Painting;

/// <summary>Where a tool reached a surface: the point, the surface normal, and which way is "up" for stamps.</summary>
public struct PaintHit
{
    public Vector3 point;
    public Vector3 normal;
    public Vector3 up;
    public PaintHit(Vector3 point, Vector3 normal, Vector3 up) { this.point = point; this.normal = normal; this.up = up; }
}

/// <summary>Something that changes paint when an emitter on its object (screen hits, spray, contact) reports a hit.</summary>
public interface IPaintTool
{
    void HandleHit(in PaintHit hit);
}

/// <summary>Emitters hand their hits to every paint tool on their own object.</summary>
public abstract class PaintEmitter : Component
{
    private readonly List<IPaintTool> _tools = new();

    /// <summary>Hits delivered so far.</summary>
    public int HitCount { get; private set; }

    protected void Emit(in PaintHit hit)
    {
        HitCount++;
        _tools.Clear();
        gameObject.GetComponents(_tools);
        for (int i = 0; i < _tools.Count; i++) _tools[i].HandleHit(hit);
    }
}

/// <summary>
/// Paints a sphere around each hit on every paintable body it reaches (on <see cref="layerMask"/>): the spray's
/// paint, the sanding machine's sanding. <see cref="color"/> is the colour the hits leave.
/// </summary>
public sealed class PaintSphere : Component, IPaintTool
{
    public Color color { get; set; } = Color.white;
    public float radius { get; set; } = 0.1f;
    public float opacity { get; set; } = 1f;
    /// <summary>Outer share of the radius over which the paint fades out (0 = hard edge).</summary>
    public float softness { get; set; }
    /// <summary>A prepared look revealed where the sphere reaches (sampled at each texel's texture coordinate).</summary>
    public Texture2D? texture { get; set; }
    public int layerMask { get; set; } = LayerMask.Everything;

    public void HandleHit(in PaintHit hit)
    {
        var reach = new Bounds(hit.point, new Vector3(radius * 2f));
        var all = PaintableTexture.All;
        for (int i = 0; i < all.Count; i++)
        {
            var p = all[i];
            if ((layerMask & (1 << p.gameObject.layer)) == 0 || !p.worldBounds.Intersects(reach)) continue;
            p.PaintSphere(hit.point, radius, color, opacity, softness, texture);
        }
    }
}

/// <summary>Stamps a picture onto the paintable bodies at each hit, facing the surface, top towards the hit's up.</summary>
public sealed class PaintDecal : Component, IPaintTool
{
    public Texture2D? texture { get; set; }
    public Color color { get; set; } = Color.white;
    public float opacity { get; set; } = 1f;
    /// <summary>Width of the stamp in world units; the height follows the picture's aspect.</summary>
    public float size { get; set; } = 0.5f;
    /// <summary>How far in front of and behind the hit the stamp reaches (half the size when negative).</summary>
    public float depth { get; set; } = -1f;
    /// <summary>Turn of the stamp about the surface normal, in degrees.</summary>
    public float angle { get; set; }
    public int layerMask { get; set; } = LayerMask.Everything;

    public void HandleHit(in PaintHit hit)
    {
        if (texture == null) return;
        var up = angle == 0f ? hit.up : Vector3.Transform(hit.up, Quaternion.CreateFromAxisAngle(Vector3.Normalize(hit.normal), -angle * Mathf.Deg2Rad));
        float reach = size * MathF.Max(1f, texture.height / (float)texture.width);
        var box = new Bounds(hit.point, new Vector3(reach * 2f));
        var all = PaintableTexture.All;
        for (int i = 0; i < all.Count; i++)
        {
            var p = all[i];
            if ((layerMask & (1 << p.gameObject.layer)) == 0 || !p.worldBounds.Intersects(box)) continue;
            p.PaintDecal(hit.point, hit.normal, up, texture, size, opacity, color, depth);
        }
    }
}

/// <summary>
/// Casts the pointer through a camera onto the scene and hands the hit to the paint tools on this object: one hit
/// per press (a stamp), or every frame while held when <see cref="whileHeld"/>. Presses that begin over the interface
/// are ignored.
/// </summary>
public sealed class HitScreen : PaintEmitter
{
    private bool _pressValid;

    /// <summary>The camera the pointer looks through; the main camera when not set.</summary>
    public Camera? camera { get; set; }
    public int layerMask { get; set; } = LayerMask.DefaultRaycastLayers;
    public float maxDistance { get; set; } = 1000f;
    public bool whileHeld { get; set; }

    protected internal override void Update()
    {
        bool down = Input.GetMouseButtonDown(0);
        if (down) _pressValid = !(Runtime.Current.PointerSystem?.IsPointerOverUI(UI.EventSystem.MousePointerId) ?? false);
        if (!_pressValid || !(down || (whileHeld && Input.GetMouseButton(0)))) return;
        var cam = camera ?? Camera.main;
        if (cam == null) return;
        var ray = cam.ScreenPointToRay(Input.mousePosition);
        if (!Physics.Raycast(ray, out var hit, maxDistance, layerMask)) return;
        Emit(new PaintHit(hit.point, hit.normal, cam.transform.up));
    }
}

/// <summary>
/// Paints where this object sits, with its up axis as the surface normal: a machine put onto the body (the sanding
/// machine) works the spot it was put on. By default it paints when it has moved; <see cref="everyFrame"/> keeps it
/// working while it rests.
/// </summary>
public sealed class PaintOnContact : PaintEmitter
{
    private Vector3 _last;
    private bool _any;

    public bool everyFrame { get; set; }
    /// <summary>Smallest move, in world units, that counts as a new spot.</summary>
    public float minMove { get; set; }

    protected internal override void OnEnable() => _any = false;

    protected internal override void LateUpdate()
    {
        var p = transform.position;
        if (!everyFrame && _any && (p == _last || Vector3.DistanceSquared(p, _last) < minMove * minMove)) return;
        _last = p; _any = true;
        Emit(new PaintHit(p, transform.up, transform.forward));
    }
}
