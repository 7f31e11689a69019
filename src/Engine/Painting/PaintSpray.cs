using System.Numerics;

namespace GarageIdle.Engine.Painting;

/// <summary>
/// A spray of paint droplets from this object along its forward axis, in a cone. Each droplet is cast as a ray
/// when it leaves the nozzle; one that will hit something flies there at <see cref="speed"/> and, on arrival, hands
/// the spot (followed on the moving body it hit) to the paint tools on this object, usually a <see cref="PaintSphere"/>
/// in the spray's colour. Droplets stop with the spray when it is hidden or disabled.
/// </summary>
public sealed class PaintSpray : PaintEmitter
{
    private struct Droplet
    {
        public Transform target;
        public Vector3 localPoint, localNormal;
        public float arriveAt;
    }

    private Droplet[] _flying = new Droplet[64];
    private int _count;
    private float _carry;
    private float _clock;

    /// <summary>Droplets leaving the nozzle per second.</summary>
    public float rate { get; set; } = 600f;
    /// <summary>World units per second.</summary>
    public float speed { get; set; } = 8f;
    /// <summary>Half-angle of the spray cone, in degrees.</summary>
    public float spread { get; set; } = 6f;
    /// <summary>How far a droplet can fly.</summary>
    public float range { get; set; } = 5f;
    public int layerMask { get; set; } = LayerMask.DefaultRaycastLayers;
    public bool emitting { get; set; } = true;

    /// <summary>Droplets in the air that will land.</summary>
    public int InFlight => _count;
    /// <summary>Droplets sent out in total (landing or not).</summary>
    public int Emitted { get; private set; }

    protected internal override void OnDisable() { _count = 0; _carry = 0f; }

    protected internal override void Update()
    {
        float dt = Time.deltaTime;
        _clock += dt;
        if (emitting && rate > 0f)
        {
            _carry += rate * dt;
            int n = (int)_carry;
            _carry -= n;
            for (int i = 0; i < n; i++) Launch(i, n, dt);
        }
        Land();
    }

    private void Launch(int index, int batch, float dt)
    {
        Emitted++;
        var origin = transform.position;
        var fwd = transform.forward;
        var disc = Rng.insideUnitCircle * MathF.Tan(spread * Mathf.Deg2Rad);
        var dir = Vector3.Normalize(fwd + transform.right * disc.X + transform.up * disc.Y);
        if (!Physics.Raycast(origin, dir, out var hit, range, layerMask)) return;
        if (_count == _flying.Length) Array.Resize(ref _flying, _flying.Length * 2);
        var t = hit.transform;
        // Spread the batch's departures over the frame so a slow frame does not land its drops in one clump.
        float leftAgo = dt * (batch - index) / batch;
        _flying[_count++] = new Droplet
        {
            target = t,
            localPoint = t.InverseTransformPoint(hit.point),
            localNormal = Vector3.TransformNormal(hit.normal, Matrix4x4.Transpose(t.localToWorldMatrix)),
            arriveAt = _clock - leftAgo + hit.distance / Math.Max(1e-3f, speed),
        };
    }

    private void Land()
    {
        for (int i = 0; i < _count;)
        {
            ref var d = ref _flying[i];
            if (d.arriveAt > _clock) { i++; continue; }
            var t = d.target;
            if (t.gameObject.activeInHierarchy && !t.gameObject.IsDestroyed)
            {
                var m = t.localToWorldMatrix;
                var n = Vector3.TransformNormal(d.localNormal, Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m);
                Emit(new PaintHit(Vector3.Transform(d.localPoint, m), n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY, transform.up));
            }
            _flying[i] = _flying[--_count];
            _flying[_count] = default;
        }
    }
}
