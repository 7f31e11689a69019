using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.Painting;

namespace GarageIdle.Game.Presentation.Simulation;

/// <summary>
/// The pieces of a garage car model (<see cref="CarArt"/>) as the workshop needs them: the paint part alone (for the
/// sanding and paint bodies, same texture layout as the garage model so the finish carries over), a finely cut copy
/// of it with dents, everything else of the body (glass, lamps, bumpers), wheel sets split into single wheels that can
/// spin, and the looks of a worn and of a primed body.
/// </summary>
public static class SimulationCarArt
{
    /// <summary>Sub-mesh of the garage car model that carries the paint.</summary>
    public const int PaintPart = 0;
    /// <summary>Size of the lattice the dented body is cut along.</summary>
    public const float DentCell = 0.11f;

    /// <summary>The paint part of a car model as a mesh of its own (texture layout kept).</summary>
    public static Mesh PaintBody(Model car) => BodyLayout.Tessellate(car.Mesh, 1000f, PaintPart);

    /// <summary>The car model without its paint part: glass, lamps, bumpers, trim.</summary>
    public static Mesh Rest(Model car)
    {
        var m = car.Mesh.Clone();
        m.SetTriangles(Array.Empty<int>(), PaintPart);
        return m;
    }

    /// <summary>
    /// The dented body: the paint part cut finely, with one dent per entry of <paramref name="dentDirections"/> (model
    /// space, pointing out of the car), each at door height on that side. Returns the mesh and the dents in order.
    /// </summary>
    public static (Mesh mesh, Dent[] dents) DentBody(Model car, IReadOnlyList<Vector3> dentDirections, float radius = 0.42f, float depth = 0.3f)
    {
        var mesh = BodyLayout.Tessellate(car.Mesh, DentCell, PaintPart);
        var b = mesh.bounds;
        float y = b.min.Y + (b.max.Y - b.min.Y) * 0.3f;
        var dents = new Dent[dentDirections.Count];
        for (int i = 0; i < dents.Length; i++)
        {
            var d = Vector3.Normalize(new Vector3(dentDirections[i].X, 0, dentDirections[i].Z));
            var from = new Vector3(b.center.X, y, b.center.Z) + d * 10f;
            var at = mesh.Raycast(new Ray(from, -d), 20f, out var hit) ? hit.point : new Vector3(b.center.X, y, b.center.Z) + d * b.extents.X;
            dents[i] = Dents.Add(mesh, at, radius, depth, withMark: true, markLift: 0.006f, name: $"Dent{i}");
        }
        return (mesh, dents);
    }

    /// <summary>
    /// Texels of the paint part that a tool can reach: not on an underside and not hidden under another part of the
    /// car (the roof over the cabin glass, the nose over the bonnet). Positions are in the model's space.
    /// </summary>
    public static Func<Vector3, Vector3, bool> Reachable(Model car)
    {
        var rest = Rest(car);
        rest.RecalculateBounds();
        var body = PaintBody(car);
        // Neighbouring texels share the answer: one cast per small cell of the surface and facing.
        const float Cell = 0.06f;
        var memo = new Dictionary<(int, int, int, int, int, int), bool>();
        return (p, n) =>
        {
            if (n.Y < -0.4f) return false;
            var key = ((int)MathF.Floor(p.X / Cell), (int)MathF.Floor(p.Y / Cell), (int)MathF.Floor(p.Z / Cell),
                (int)MathF.Round(n.X * 4), (int)MathF.Round(n.Y * 4), (int)MathF.Round(n.Z * 4));
            lock (memo)
            {
                if (memo.TryGetValue(key, out bool known)) return known;
                var ray = new Ray(p + n * 0.015f, n);
                bool open = !rest.Raycast(ray, 3f, out _) && !body.Raycast(ray, 3f, out _);
                memo[key] = open;
                return open;
            }
        };
    }

    /// <summary>A wheel set split into its wheels, each re-centred on its axle so it can spin in place.</summary>
    public static List<(Mesh mesh, Vector3 centre)> Wheels(Model wheelSet)
    {
        var src = wheelSet.Mesh;
        var v = src.vertices; var n = src.normals; var uv = src.uv;
        var groups = new Dictionary<(int, int), (List<int>[] tris, Vector3 min, Vector3 max)>();
        for (int s = 0; s < src.subMeshCount; s++)
        {
            var t = src.GetTriangles(s);
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                var c = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
                var key = (MathF.Sign(c.X), MathF.Sign(c.Z));
                if (!groups.TryGetValue(key, out var g)) g = (Enumerable.Range(0, src.subMeshCount).Select(_ => new List<int>()).ToArray(), new Vector3(float.MaxValue), new Vector3(float.MinValue));
                g.tris[s].AddRange(new[] { t[i], t[i + 1], t[i + 2] });
                for (int k = 0; k < 3; k++) { g.min = Vector3.Min(g.min, v[t[i + k]]); g.max = Vector3.Max(g.max, v[t[i + k]]); }
                groups[key] = g;
            }
        }
        var result = new List<(Mesh, Vector3)>();
        foreach (var key in groups.Keys.OrderBy(k => k.Item2).ThenBy(k => k.Item1))
        {
            var g = groups[key];
            var centre = (g.min + g.max) * 0.5f;
            var map = new Dictionary<int, int>();
            var nv = new List<Vector3>(); var nn = new List<Vector3>(); var nuv = new List<Vector2>();
            var parts = new int[src.subMeshCount][];
            for (int s = 0; s < parts.Length; s++)
            {
                parts[s] = g.tris[s].Select(i =>
                {
                    if (!map.TryGetValue(i, out int j))
                    {
                        j = nv.Count; map[i] = j;
                        nv.Add(v[i] - centre);
                        nn.Add(n.Length == v.Length ? n[i] : Vector3.UnitY);
                        nuv.Add(uv.Length == v.Length ? uv[i] : Vector2.Zero);
                    }
                    return j;
                }).ToArray();
            }
            var m = new Mesh { name = $"{wheelSet.Name} wheel" };
            m.vertices = nv.ToArray(); m.normals = nn.ToArray(); m.uv = nuv.ToArray();
            m.subMeshCount = parts.Length;
            for (int s = 0; s < parts.Length; s++) m.SetTriangles(parts[s], s);
            m.RecalculateBounds();
            result.Add((m, centre));
        }
        return result;
    }

    /// <summary>The worn look the car arrives with: faded paint with scuffs and rust that sanding takes off.</summary>
    public static Texture2D Worn(Color paint, int seed)
    {
        var c = new PixelCanvas(256, 256).Clear(Color.Lerp(paint, new Color(0.62f, 0.6f, 0.58f), 0.35f));
        var rng = new Scatter(seed);
        for (int i = 0; i < 70; i++)
        {
            var at = new Vector2(rng.Next(256), rng.Next(256));
            float r = 4 + rng.NextSingle() * 12;
            c.FillEllipse(at, new Vector2(r, r * (0.5f + rng.NextSingle())), i % 3 == 0 ? new Color(0.55f, 0.3f, 0.15f, 0.7f) : new Color(0.4f, 0.38f, 0.36f, 0.35f), rng.Next(180));
        }
        for (int i = 0; i < 40; i++)
        {
            var a = new Vector2(rng.Next(256), rng.Next(256));
            c.Line(a, a + new Vector2(rng.Next(-30, 30), rng.Next(-8, 8)), 1.5f, new Color(1, 1, 1, 0.35f));
        }
        return c.Done();
    }

    /// <summary>Smooth grey primer: the look of a sanded body, ready for paint.</summary>
    public static Texture2D Primer(int seed)
    {
        var c = new PixelCanvas(128, 128).Clear(Color.Hex(PrimerHex));
        var rng = new Scatter(seed);
        for (int i = 0; i < 60; i++)
            c.FillCircle(new Vector2(rng.Next(128), rng.Next(128)), 2 + rng.NextSingle() * 5, new Color(1, 1, 1, 0.06f));
        return c.Done();
    }

    public const string PrimerHex = "#9BA3AD";

    /// <summary>A small fixed sequence of numbers for scattering marks: the same look every time for a seed.</summary>
    private struct Scatter
    {
        private uint _s;
        public Scatter(int seed) { _s = (uint)seed * 2654435761u + 1u; }
        private uint NextU() { _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5; return _s; }
        public int Next(int max) => (int)(NextU() % (uint)Math.Max(1, max));
        public int Next(int min, int max) => min + Next(max - min);
        public float NextSingle() => (NextU() & 0xFFFFFF) / 16777216f;
    }
}
