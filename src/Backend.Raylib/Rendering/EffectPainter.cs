/*
 * Draws one camera's particle systems and trails through raylib's immediate-mode batch. Load makes
 * the fallback particle picture and must run once a window is open, before Draw. Draw puts both
 * kinds of effect into one sorted list, picks blend mode and texture for each, and hands it to
 * DrawParticles or DrawTrail, which turn it into quads. The batch holds vertices back until it is
 * flushed, so a change of blend or depth state must follow a flush.
 */
using System.Numerics;
using GarageIdle.Engine;
using Raylib_cs;
using EColor = GarageIdle.Engine.Color;
using RColor = Raylib_cs.Color;

namespace GarageIdle.Backend;

/// <summary>
/// Particles as camera-facing squares and trails as camera-facing ribbons, drawn after the transparent meshes in
/// sorting order and then back to front, with their material's picture and blend mode. Depth is tested, not written.
/// </summary>
internal sealed class EffectPainter : IDisposable
{
    private const int QuadsMode = 0x0007; // RL_QUADS

    private readonly List<(Component effect, int order, float distance)> _sorted = new();
    private Raylib_cs.Texture2D _dot;
    private bool _loaded;

    public int ParticlesDrawn { get; private set; }
    public int TrailSegmentsDrawn { get; private set; }

    public void Load()
    {
        if (_loaded) return;
        // The default particle: a soft round dot.
        var img = Raylib.GenImageGradientRadial(64, 64, 0f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        _dot = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(_dot, TextureFilter.Bilinear);
        _loaded = true;
    }

    public void Draw(Camera cam, int mask, List<ParticleSystem> particles, List<TrailRenderer> trails, GpuCache cache)
    {
        ParticlesDrawn = 0;
        TrailSegmentsDrawn = 0;
        if (particles.Count == 0 && trails.Count == 0) return;
        var camPos = cam.transform.position;
        _sorted.Clear();
        foreach (var p in particles)
            if (Visible(p, mask)) _sorted.Add((p, p.sortingOrder, Vector3.DistanceSquared(camPos, p.transform.position)));
        foreach (var t in trails)
            if (Visible(t, mask)) _sorted.Add((t, t.sortingOrder, Vector3.DistanceSquared(camPos, t.GetPosition(t.positionCount - 1))));
        // Lower order first, then farther first: order 0 at squared distances 4 and 9 draws 9,
        // then 4, and order 1 after both. The sort is not stable, so exact ties may swap.
        _sorted.Sort(static (a, b) => a.order != b.order ? a.order.CompareTo(b.order) : b.distance.CompareTo(a.distance));

        var right = cam.transform.right;
        var up = cam.transform.up;
        // Vertices batched earlier must go out while depth writes are still on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Raylib_cs.BlendMode? blend = null;
        foreach (var (effect, _, _) in _sorted)
        {
            var material = effect is ParticleSystem ps ? ps.material : ((TrailRenderer)effect).material;
            // Particles without a material glow (additive); trails without one are plain alpha-blended colour.
            var mode = material?.blend switch
            {
                Engine.BlendMode.Additive => Raylib_cs.BlendMode.Additive,
                null when effect is ParticleSystem => Raylib_cs.BlendMode.Additive,
                _ => Raylib_cs.BlendMode.Alpha,
            };
            if (mode != blend)
            {
                if (blend != null) Raylib.EndBlendMode();
                Raylib.BeginBlendMode(mode);
                blend = mode;
            }
            // Without a picture, particles take the soft dot and trails raylib's plain white
            // texture, so only tint and point colours show.
            uint tex = material?.mainTexture is { } t ? cache.GetTexture(t).Id
                : effect is ParticleSystem ? _dot.Id : Rlgl.GetTextureIdDefault();
            var tint = material?.color ?? EColor.white;
            Rlgl.DrawRenderBatchActive();
            if (effect is ParticleSystem p) DrawParticles(p, tex, tint, right, up);
            else DrawTrail((TrailRenderer)effect, tex, tint, camPos);
        }
        // The last effect may still sit in the batch and needs its blend mode and the disabled
        // depth mask until it is drawn.
        Rlgl.DrawRenderBatchActive();
        if (blend != null) Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
    }

    private static bool Visible(Component c, int mask) => (mask & (1 << (c.gameObject.layer & 31))) != 0;

    private void DrawParticles(ParticleSystem p, uint tex, EColor tint, Vector3 right, Vector3 up)
    {
        var pos = p.positions;
        var col = p.colors;
        var size = p.sizes;
        var rot = p.rotations;
        bool local = p.simulationSpace == ParticleSimulationSpace.Local;
        // Only the centres go through the matrix: scaling a local emitter spreads its particles
        // but leaves their size alone.
        var m = local ? p.transform.localToWorldMatrix : Matrix4x4.Identity;
        for (int i = 0; i < pos.Length; i++)
        {
            // Quads go out in runs of at most 1024, each with its own room check, Begin and End:
            // 1500 particles make runs of 1024 and 476. With no particles neither Begin nor End is
            // called.
            if (i % 1024 == 0)
            {
                Rlgl.CheckRenderBatchLimit(Math.Min(1024, pos.Length - i) * 4);
                Rlgl.Begin(QuadsMode);
                Rlgl.SetTexture(tex);
            }
            var c = col[i] * tint;
            var centre = local ? Vector3.Transform(pos[i], m) : pos[i];
            float half = size[i] * 0.5f;
            float a = rot[i] * MathF.PI / 180f, cs = MathF.Cos(a), sn = MathF.Sin(a);
            // Turns the camera's axes within their own plane: at 90 degrees r becomes up * half
            // and u becomes -right * half.
            var r = (right * cs + up * sn) * half;
            var u = (up * cs - right * sn) * half;
            Rlgl.Color4ub(B(c.r), B(c.g), B(c.b), B(c.a));
            Corner(centre - r + u, 0, 0);
            Corner(centre - r - u, 0, 1);
            Corner(centre + r - u, 1, 1);
            Corner(centre + r + u, 1, 0);
            if (i % 1024 == 1023 || i == pos.Length - 1) Rlgl.End();
        }
        ParticlesDrawn += pos.Length;
    }

    private void DrawTrail(TrailRenderer t, uint tex, EColor tint, Vector3 camPos)
    {
        var pos = t.positions;
        var width = t.widths;
        var col = t.colors;
        int n = pos.Length;
        if (n < 2) return;
        Rlgl.CheckRenderBatchLimit((n - 1) * 4);
        Rlgl.Begin(QuadsMode);
        Rlgl.SetTexture(tex);
        var prevSide = Side(pos, 0, width[0], camPos);
        for (int i = 0; i < n - 1; i++)
        {
            var nextSide = Side(pos, i + 1, width[i + 1], camPos);
            // u follows the point index, not the length: with 5 points, segment 1 spans 0.25 to
            // 0.5. The early return for n < 2 keeps the divisor above zero.
            float u0 = i / (float)(n - 1), u1 = (i + 1) / (float)(n - 1);
            var c0 = col[i] * tint;
            var c1 = col[i + 1] * tint;
            Rlgl.Color4ub(B(c0.r), B(c0.g), B(c0.b), B(c0.a));
            Corner(pos[i] + prevSide, u0, 0);
            Corner(pos[i] - prevSide, u0, 1);
            Rlgl.Color4ub(B(c1.r), B(c1.g), B(c1.b), B(c1.a));
            Corner(pos[i + 1] - nextSide, u1, 1);
            Corner(pos[i + 1] + nextSide, u1, 0);
            // The next quad starts on this same edge, so the ribbon has no gaps at its joints.
            prevSide = nextSide;
        }
        Rlgl.End();
        TrailSegmentsDrawn += n - 1;
    }

    /// <summary>Half the ribbon's width at point i, across the path and facing the camera.</summary>
    internal static Vector3 Side(ReadOnlySpan<Vector3> pos, int i, float width, Vector3 camPos)
    {
        // Inner points take the direction from previous to next neighbour, end points that of
        // their single segment.
        int a = Math.Max(0, i - 1), b = Math.Min(pos.Length - 1, i + 1);
        var along = pos[b] - pos[a];
        var toCam = camPos - pos[i];
        var side = Vector3.Cross(along, toCam);
        float len = side.Length();
        // Coinciding points, or a path pointing straight at the camera, give no usable direction;
        // zero pinches the ribbon there instead of dividing by almost nothing.
        return len < 1e-8f ? Vector3.Zero : side / len * (width * 0.5f);
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        // rlgl stamps the current texture coordinate and colour on a vertex when it is added, so
        // both must be set first.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Clamped before the cast, so a bright 1.5 (382.5) gives 255 rather than an overflow.
    /// </summary>
    private static byte B(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    public void Dispose()
    {
        if (_loaded) Raylib.UnloadTexture(_dot);
        _loaded = false;
    }
}
