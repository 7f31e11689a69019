using System.Numerics;
using System.Runtime.InteropServices;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using Raylib_cs;

namespace GarageIdle.Backend;

/// <summary>
/// Draws the interface layer's draw list: canvases in the list's order (world-space ones through their camera,
/// then screen ones by sorting order), each element's triangles with its picture, its glyph runs with the real
/// font, and scissor clipping for masks and scroll views.
/// </summary>
internal sealed class UiPainter
{
    private const int TrianglesMode = 0x0004; // RL_TRIANGLES
    private const int ChunkVertices = 3 * 1024;

    private readonly UIDrawList _list = new();
    private uint _batchTexture;
    private bool _scissor;
    private Engine.UI.Rect _scissorRect;

    public UIDrawList List => _list;
    public int CommandsDrawn { get; private set; }

    public void Draw(Runtime rt, RaylibRenderer renderer, GpuCache cache, TextRenderer text)
    {
        CommandsDrawn = 0;
        _list.Build(rt);
        if (_list.Canvases.Count == 0) return;
        Flush();
        Rlgl.DisableBackfaceCulling(); // interface triangles come in either winding
        foreach (var batch in _list.Canvases)
        {
            if (batch.CommandCount == 0) continue;
            if (batch.WorldSpace)
            {
                var cam = batch.Camera ?? Camera.main;
                if (cam == null) continue;
                renderer.BeginCamera(cam);
                _batchTexture = 0;
                Rlgl.DisableDepthMask();
                DrawCommands(batch, cache, text, world: true);
                Flush();
                Rlgl.EnableDepthMask();
                renderer.EndCamera();
                Rlgl.DisableBackfaceCulling(); // the camera's end turns culling back on
                _batchTexture = 0;
            }
            else DrawCommands(batch, cache, text, world: false);
        }
        SetScissor(false, default);
        Flush();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawCommands(in UICanvasBatch batch, GpuCache cache, TextRenderer text, bool world)
    {
        var commands = CollectionsMarshal.AsSpan(_list.Commands).Slice(batch.CommandStart, batch.CommandCount);
        foreach (ref readonly var cmd in commands)
        {
            if (!world) SetScissor(cmd.Clipped, cmd.Clip);
            if (cmd.Kind == UIDrawKind.Triangles) DrawTriangles(cmd, cache, world);
            else { Flush(); DrawRuns(cmd, text, world); Flush(); }
            CommandsDrawn++;
        }
        if (!world) SetScissor(false, default);
    }

    private void SetScissor(bool on, Engine.UI.Rect r)
    {
        if (on == _scissor && (!on || r.Equals(_scissorRect))) return;
        if (_scissor) Raylib.EndScissorMode();
        _batchTexture = 0;
        _scissor = on;
        _scissorRect = r;
        if (on)
        {
            int x0 = (int)MathF.Floor(r.x), y0 = (int)MathF.Floor(r.y);
            int x1 = (int)MathF.Ceiling(r.xMax), y1 = (int)MathF.Ceiling(r.yMax);
            Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
    }

    /// <summary>
    /// Sends what is batched. rlgl keeps one texture per batched draw and resets it when the primitive kind
    /// changes, so triangles start from an empty batch whenever their picture changes, and text (quads) never
    /// follows triangles in the same batch.
    /// </summary>
    private void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        _batchTexture = 0;
    }

    private void DrawTriangles(in UIDrawCommand cmd, GpuCache cache, bool world)
    {
        uint tex = cmd.Texture != null ? cache.GetTexture(cmd.Texture).Id : Rlgl.GetTextureIdDefault();
        var verts = CollectionsMarshal.AsSpan(_list.Vertices);
        var idx = CollectionsMarshal.AsSpan(_list.Indices);
        int end = cmd.IndexStart + cmd.IndexCount;
        if (tex != _batchTexture) Flush();
        for (int start = cmd.IndexStart; start < end; start += ChunkVertices)
        {
            int n = Math.Min(ChunkVertices, end - start);
            n -= n % 3;
            if (n == 0) break;
            if (Rlgl.CheckRenderBatchLimit(n)) _batchTexture = 0;
            if (_batchTexture != tex && _batchTexture != 0) Flush();
            // Begin first: it resets the draw's texture when the primitive kind changes.
            Rlgl.Begin(TrianglesMode);
            Rlgl.SetTexture(tex);
            _batchTexture = tex;
            for (int i = 0; i < n; i++)
            {
                ref readonly var v = ref verts[idx[start + i]];
                var c = v.color;
                Rlgl.Color4ub(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));
                Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
                if (world) Rlgl.Vertex3f(v.position.X, v.position.Y, v.position.Z);
                else Rlgl.Vertex2f(v.position.X, v.position.Y);
            }
            Rlgl.End();
        }
    }

    private void DrawRuns(in UIDrawCommand cmd, TextRenderer text, bool world)
    {
        var runs = CollectionsMarshal.AsSpan(_list.Runs).Slice(cmd.RunStart, cmd.RunCount);
        if (runs.Length == 0) return;
        var shaderFace = text.Face(runs[0].Bold);
        text.Begin(shaderFace, Engine.Color.clear, 0f);
        foreach (ref readonly var run in runs)
        {
            var face = text.Face(run.Bold);
            var color = RaylibRenderer.ToRaylib(run.Color);
            if (!world && !run.Italic)
            {
                text.Draw(face, run.Text, new Vector2(run.Origin.X, run.Origin.Y), run.FontSize, color, run.Rotation);
                continue;
            }
            if (!world)
            {
                // No italic face is packaged: slant the upright one about its baseline.
                var slant = ItalicSlant(face.Ascent(run.FontSize))
                    * Matrix4x4.CreateRotationZ(run.Rotation * MathF.PI / 180f)
                    * Matrix4x4.CreateTranslation(run.Origin.X, run.Origin.Y, 0f);
                Rlgl.PushMatrix();
                Rlgl.MultMatrixf(Matrix4x4.Transpose(slant));
                text.Draw(face, run.Text, Vector2.Zero, run.FontSize, color);
                Rlgl.PopMatrix();
                continue;
            }
            // World canvases: draw in the run's own text units, mapped by its right and down vectors.
            float unit = run.Down.Length();
            if (unit <= 0f) continue;
            var normal = Vector3.Cross(run.Right, run.Down);
            var m = new Matrix4x4(
                run.Right.X, run.Right.Y, run.Right.Z, 0,
                run.Down.X, run.Down.Y, run.Down.Z, 0,
                normal.X, normal.Y, normal.Z, 0,
                run.Origin.X, run.Origin.Y, run.Origin.Z, 1);
            if (run.Italic) m = ItalicSlant(face.Ascent(run.FontSize / unit)) * m;
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(Matrix4x4.Transpose(m));
            text.Draw(face, run.Text, Vector2.Zero, run.FontSize / unit, color);
            Rlgl.PopMatrix();
        }
        text.End(shaderFace);
    }

    /// <summary>Leans text right by about 11° in a y-down text space, keeping the baseline (at <paramref name="ascent"/>) in place.</summary>
    internal static Matrix4x4 ItalicSlant(float ascent)
    {
        const float k = 0.2f;
        var m = Matrix4x4.Identity;
        m.M21 = -k;
        m.M41 = k * ascent;
        return m;
    }

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
