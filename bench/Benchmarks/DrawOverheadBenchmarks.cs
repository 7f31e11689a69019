/*
 * Measures what the engine adds to a frame by timing its renderer against a hand-written raylib
 * loop that draws the same picture in the same window. Setup must run one engine frame before
 * SetupPlain, because the plain side copies the camera matrices and the interface draw list which
 * that frame leaves behind. Both sides take their 3D objects from Objects, so a change there
 * reaches both. Panels and labels are laid out only in BuildScene, and the plain side reads them
 * back from the draw list. PlainFrame borrows the window's text renderer for the labels, so it too
 * depends on the attached window.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using GarageIdle.Backend;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using Raylib_cs;
using EColor = GarageIdle.Engine.Color;
using EMesh = GarageIdle.Engine.Mesh;
using RColor = Raylib_cs.Color;

namespace GarageIdle.Benchmarks;

/// <summary>
/// The engine's drawing overhead: one frame of a garage-like scene (24 cars, 50 small figures, 3 buildings and
/// 40 interface widgets: 30 rounded panels and 10 labels) through the engine and its renderer, against a plain
/// raylib loop that draws the same meshes with the same shader, rounded rectangles where the panels are and the
/// labels' texts with the same font. The ratio column is the overhead.
/// Needs a display: run under xvfb-run on a machine without one.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 2, warmupCount: 10, iterationCount: 30)]
public class DrawOverheadBenchmarks
{
    /// <summary>
    /// Used for both the window and the headless engine, so the camera's aspect and the interface
    /// layout match what is shown.
    /// </summary>
    private const int Width = 540, Height = 960;
    private RaylibHost _window = null!;
    private HeadlessHost _engine = null!;
    /// <summary>
    /// One entry per scene object, in the order Objects yields them, with matrices already
    /// transposed for raylib. Objects of one kind hold the same uploaded mesh.
    /// </summary>
    private readonly List<(Raylib_cs.Mesh mesh, Matrix4x4 model, RColor color)> _plain = new();
    private readonly List<(Rectangle rect, RColor color)> _panels = new();
    private readonly List<(string text, Vector2 at, float size, RColor color)> _labels = new();
    private Shader _shader;
    private Raylib_cs.Material _material;
    private Matrix4x4 _view, _projection;
    private int _locLightDir, _locLightColor, _locAmbient, _locViewPos, _locLit, _locUvScale;

    [GlobalSetup]
    public void Setup()
    {
        // Without vertical sync or a frame cap, a benchmark times the drawing and not a wait for
        // the next frame.
        _window = new RaylibHost(new RaylibHostOptions { WindowSize = (Width, Height), VSync = false, TargetFps = 0, Multisample = false });
        if (!_window.Open()) throw new InvalidOperationException("No display: run the benchmark under xvfb-run.");
        _engine = new HeadlessHost(Width, Height);
        _window.Attach(_engine.Runtime);
        _engine.Runtime.Scenes.Register("Bench", BuildScene);
        _engine.LoadScene("Bench");
        _engine.Frame();
        SetupPlain();
        // Alternates both paths before measuring, so that work done only on first use stays out of
        // the results.
        for (int i = 0; i < 30; i++) { EngineFrame(); PlainFrame(); }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var (mesh, _, _) in _plain) Raylib.UnloadMesh(mesh);
        // GPU objects can only be released while the graphics context exists, so this comes before
        // the window is disposed.
        Raylib.UnloadShader(_shader);
        _window.Dispose();
    }

    [Benchmark(Baseline = true, Description = "Plain raylib loop, same meshes and rectangles")]
    public void PlainFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RColor(143, 184, 222, 255));
        // raylib batches its 2D drawing and applies the matrices when the batch is flushed.
        // Anything pending must go out before the camera matrices replace the pixel-space ones
        // saved below.
        Rlgl.DrawRenderBatchActive();
        var savedProj = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(_projection);
        Rlgl.SetMatrixModelView(_view);
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        // The values are the same each frame but are sent again every time, so their cost counts
        // in the baseline.
        Raylib.SetShaderValue(_shader, _locLightDir, Vector3.Normalize(new Vector3(-0.3f, -1f, 0.5f)), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locLightColor, new Vector3(0.8f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locAmbient, new Vector3(0.4f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locViewPos, CameraPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locLit, 1f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _locUvScale, Vector2.One, ShaderUniformDataType.Vec2);
        unsafe
        {
            foreach (var (mesh, model, color) in _plain)
            {
                // DrawMesh reads its tint from the first material map, so one material serves all
                // objects and only the colour changes between draws.
                _material.Maps[0].Color = color;
                Raylib.DrawMesh(mesh, _material, model);
            }
        }
        // Flushes under the camera matrices, then puts back the 2D matrices and the depth and
        // culling state that the panels need.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(savedProj);
        Rlgl.SetMatrixModelView(savedView);
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        DrawPanels();
        Raylib.EndDrawing();
    }

    [Benchmark(Description = "Engine frame with the renderer")]
    public void EngineFrame()
    {
        // The same begin and end calls as in PlainFrame, so the buffer swap and input polling
        // count on both sides.
        Raylib.BeginDrawing();
        _engine.Frame();
        Raylib.EndDrawing();
    }

    private void DrawPanels()
    {
        foreach (var (rect, color) in _panels) Raylib.DrawRectangleRounded(rect, 0.3f, 6, color);
        var text = _window.Renderer.Text;
        var face = text.Face(bold: false);
        // All labels share one Begin and End with one face, and are drawn after the panels so that
        // they lie on top.
        text.Begin(face, EColor.clear, 0f);
        foreach (var (s, at, size, color) in _labels) text.Draw(face, s, at, size, color);
        text.End(face);
    }

    /// <summary>
    /// Places the scene's camera and also feeds the plain shader's viewPos; the two must agree for
    /// the lighting to match.
    /// </summary>
    private static readonly Vector3 CameraPosition = new(0f, 14f, -26f);

    /// <summary>
    /// Yields 77 objects but only three meshes, one per kind. The meshes are built anew on each
    /// enumeration, so the engine's and the plain side's are separate instances.
    /// </summary>
    private static IEnumerable<(string kind, EMesh mesh, Vector3 pos, Vector3 scale, EColor color)> Objects()
    {
        var car = Car();
        var figure = Figure();
        var building = Primitives.Cube(1f);
        // Rows of six: car 7 is in column 1 of row 1, at x = -9 + 3.6 = -5.4 and z = -6 + 5 = -1.
        for (int i = 0; i < 24; i++)
            yield return ("car", car, new Vector3(-9f + (i % 6) * 3.6f, 0f, -6f + (i / 6) * 5f), Vector3.One, EColor.Hex(i % 2 == 0 ? "#D04040" : "#4070D0"));
        for (int i = 0; i < 50; i++)
            yield return ("figure", figure, new Vector3(-10f + (i % 10) * 2.2f, 0f, 14f + (i / 10) * 1.4f), Vector3.One, EColor.Hex("#E0B080"));
        for (int i = 0; i < 3; i++)
            yield return ("building", building, new Vector3(-10f + i * 10f, 3f, 24f), new Vector3(7f, 6f, 5f), EColor.Hex("#B0B0B8"));
    }

    private static void BuildScene(Scene scene)
    {
        // SetupPlain finds the camera through Camera.main, which relies on this tag.
        var camGo = new GameObject("Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        // The same colour as PlainFrame's ClearBackground; change them together.
        cam.backgroundColor = EColor.FromBytes(143, 184, 222);
        camGo.transform.position = CameraPosition;
        camGo.transform.LookAt(new Vector3(0f, 0f, 6f));
        foreach (var (kind, mesh, pos, scale, color) in Objects())
        {
            var go = new GameObject(kind);
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            // Each object gets a material of its own, even where the colours repeat.
            go.AddComponent<MeshRenderer>().sharedMaterial = new GarageIdle.Engine.Material(color);
            go.transform.localPosition = pos;
            go.transform.localScale = scale;
        }

        var canvas = UIFactory.CreateCanvas("HUD");
        var rounded = UISprites.RoundedRect(16);
        for (int i = 0; i < 30; i++)
        {
            // The colour bytes stay in range for 30 panels: the last has red 60 + 174 = 234 and
            // blue 250 - 145 = 105. From the 34th panel on, red would pass 255 and wrap.
            var img = UIFactory.CreateImage("Panel " + i, canvas.transform, new Vector2(190, 60), EColor.FromBytes((byte)(60 + i * 6), 140, (byte)(250 - i * 5), 230), rounded);
            img.type = ImageType.Sliced;
            img.rectTransform.anchorMin = img.rectTransform.anchorMax = new Vector2(0f, 1f);
            // Offsets from the top left corner, five to a row: panel 7 is in column 2 of row 1, at
            // (540, -140).
            img.rectTransform.anchoredPosition = new Vector2(120 + (i % 5) * 210, -60 - (i / 5) * 80);
        }
        for (int i = 0; i < 10; i++)
        {
            var t = UIFactory.CreateText("Label " + i, canvas.transform, new Vector2(500, 60), "Income 12.5K / s", 40);
            t.color = EColor.white;
            // Two columns, at a quarter and three quarters of the width, rising from the bottom
            // edge: label 5 is on the right at height 80 + 2 · 70 = 220.
            t.rectTransform.anchorMin = t.rectTransform.anchorMax = new Vector2(i % 2 == 0 ? 0.25f : 0.75f, 0f);
            t.rectTransform.anchoredPosition = new Vector2(0, 80 + (i / 2) * 70);
        }
    }

    /// <summary>
    /// Needs a loaded scene and a finished engine frame. It appends to the lists without clearing
    /// them, so it may run only once per instance.
    /// </summary>
    private unsafe void SetupPlain()
    {
        _shader = Raylib.LoadShaderFromMemory(Shaders.SurfaceVertex, Shaders.SurfaceFragment);
        // A name the shader lacks gives location -1, and setting a value there does nothing, so a
        // renamed uniform shows up only as a wrong picture.
        _locLightDir = Raylib.GetShaderLocation(_shader, "lightDir");
        _locLightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _locAmbient = Raylib.GetShaderLocation(_shader, "ambient");
        _locViewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _locLit = Raylib.GetShaderLocation(_shader, "lit");
        _locUvScale = Raylib.GetShaderLocation(_shader, "uvScale");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;

        var cam = Camera.main!;
        _view = Matrix4x4.Transpose(cam.worldToCameraMatrix);
        _projection = Matrix4x4.Transpose(RaylibRenderer.OpenGlProjection(cam.projectionMatrix));
        var uploaded = new Dictionary<EMesh, Raylib_cs.Mesh>();
        foreach (var (_, mesh, pos, scale, color) in Objects())
        {
            // Uploads a mesh the first time it is met and reuses it for later objects, as with the
            // 24 cars.
            if (!uploaded.TryGetValue(mesh, out var rm)) uploaded[mesh] = rm = Upload(mesh);
            var model = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(pos);
            // System.Numerics keeps the translation in the fourth row, while raylib expects it in
            // the fourth column, hence the transpose.
            _plain.Add((rm, Matrix4x4.Transpose(model), new RColor((byte)(color.r * 255), (byte)(color.g * 255), (byte)(color.b * 255), (byte)255)));
        }
        // The same panels and labels, where the interface layer put them.
        var list = _window.Renderer.InterfaceDrawList;
        foreach (var cmd in list.Commands)
        {
            if (cmd.Kind == UIDrawKind.Text)
            {
                for (int r = cmd.RunStart; r < cmd.RunStart + cmd.RunCount; r++)
                {
                    var run = list.Runs[r];
                    _labels.Add((run.Text, new Vector2(run.Origin.X, run.Origin.Y), run.FontSize, RaylibRenderer.ToRaylib(run.Color)));
                }
                continue;
            }
            // Recovers a panel's rectangle as the bounding box of its command's vertices, whatever
            // slices it is made of: x from 25 to 215 gives a rectangle at 25, 190 wide. This
            // relies on each panel having its own command.
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            for (int i = cmd.IndexStart; i < cmd.IndexStart + cmd.IndexCount; i++)
            {
                var p = list.Vertices[list.Indices[i]].position;
                x0 = Math.Min(x0, p.X); y0 = Math.Min(y0, p.Y); x1 = Math.Max(x1, p.X); y1 = Math.Max(y1, p.Y);
            }
            // The first vertex speaks for the whole panel, since a panel has a single colour.
            var c = list.Vertices[list.Indices[cmd.IndexStart]].color;
            _panels.Add((new Rectangle(x0, y0, x1 - x0, y1 - y0), RaylibRenderer.ToRaylib(c)));
        }
        // Stops the run if the draw list is empty, or if commands were merged or split, as the two
        // sides would then draw different things.
        if (_panels.Count != 30 || _labels.Count != 10) throw new InvalidOperationException($"Expected 30 panels and 10 labels, found {_panels.Count} and {_labels.Count}.");
    }

    private static unsafe Raylib_cs.Mesh Upload(EMesh src)
    {
        int n = src.vertexCount, k = src.triangles.Length;
        var m = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = k / 3 };
        // Sizes are in bytes: 12 for three floats, 8 for two and 2 for an index. The memory comes
        // from raylib's allocator because UnloadMesh frees it there.
        m.Vertices = (float*)Raylib.MemAlloc((uint)(n * 12));
        m.Normals = (float*)Raylib.MemAlloc((uint)(n * 12));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 8));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(k * 2));
        src.vertices.AsSpan().CopyTo(new Span<Vector3>(m.Vertices, n));
        src.normals.AsSpan().CopyTo(new Span<Vector3>(m.Normals, n));
        src.uv.AsSpan().CopyTo(new Span<Vector2>(m.TexCoords, n));
        // Indices are 16 bits wide, so a mesh may have at most 65,536 vertices; a higher index
        // would wrap to a wrong vertex.
        for (int i = 0; i < k; i++) m.Indices[i] = (ushort)src.triangles[i];
        // Writes the GPU buffer ids into m, so the struct must be returned after this call.
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>A car-sized body: a box, a cabin and four wheels, about 2,600 triangles.</summary>
    private static EMesh Car() => Merge(
        (Primitives.Cube(new Vector3(1.8f, 0.6f, 4f)), Matrix4x4.CreateTranslation(0f, 0.6f, 0f)),
        (Primitives.Cube(new Vector3(1.5f, 0.55f, 2f)), Matrix4x4.CreateTranslation(0f, 1.15f, -0.2f)),
        (Primitives.Sphere(0.38f, 20, 16), Matrix4x4.CreateScale(0.6f, 1f, 1f) * Matrix4x4.CreateTranslation(-0.9f, 0.38f, 1.3f)),
        (Primitives.Sphere(0.38f, 20, 16), Matrix4x4.CreateScale(0.6f, 1f, 1f) * Matrix4x4.CreateTranslation(0.9f, 0.38f, 1.3f)),
        (Primitives.Sphere(0.38f, 20, 16), Matrix4x4.CreateScale(0.6f, 1f, 1f) * Matrix4x4.CreateTranslation(-0.9f, 0.38f, -1.3f)),
        (Primitives.Sphere(0.38f, 20, 16), Matrix4x4.CreateScale(0.6f, 1f, 1f) * Matrix4x4.CreateTranslation(0.9f, 0.38f, -1.3f)));

    /// <summary>A small person: body and head.</summary>
    private static EMesh Figure() => Merge(
        (Primitives.Cube(new Vector3(0.5f, 0.9f, 0.35f)), Matrix4x4.CreateTranslation(0f, 0.45f, 0f)),
        (Primitives.Sphere(0.22f, 12, 8), Matrix4x4.CreateTranslation(0f, 1.12f, 0f)));

    /// <summary>
    /// Bakes each part's matrix into its vertices and joins the parts into one mesh, so a car or
    /// figure costs one draw instead of one per part.
    /// </summary>
    private static EMesh Merge(params (EMesh mesh, Matrix4x4 m)[] parts)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        foreach (var (mesh, m) in parts)
        {
            // Each part's indices count from zero, so they are shifted by the vertices already
            // added: after a part of 24 vertices, index 3 becomes 27.
            int b = v.Count;
            foreach (var p in mesh.vertices) v.Add(Vector3.Transform(p, m));
            foreach (var q in mesh.normals) n.Add(Vector3.Normalize(Vector3.TransformNormal(q, m)));
            uv.AddRange(mesh.uv);
            foreach (var i in mesh.triangles) t.Add(b + i);
        }
        var r = new EMesh { vertices = v.ToArray(), normals = n.ToArray(), uv = uv.ToArray(), triangles = t.ToArray() };
        r.RecalculateBounds();
        return r;
    }
}
