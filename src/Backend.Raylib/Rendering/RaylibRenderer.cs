/*
 * Turns the engine's scenes into raylib draw calls, one frame per Render call. Render creates the
 * GPU resources if needed, has the SceneCollector fill its lists, runs DrawCamera for each camera
 * and lets the UiPainter draw on top. The mesh passes all end in DrawMesh, which fills one shared
 * raylib material and sends the uniforms that differ from the last draw, so _sent must stay in
 * step with the shader. BeginCamera and EndCamera bracket a camera's view, here and for the
 * UiPainter's world-space canvases, and must be called in pairs.
 */
using System.Numerics;
using GarageIdle.Engine;
using Raylib_cs;
using EColor = GarageIdle.Engine.Color;
using EMaterial = GarageIdle.Engine.Material;
using RColor = Raylib_cs.Color;

namespace GarageIdle.Backend;

/// <summary>
/// Draws a frame of the runtime's loaded scenes: every enabled camera in depth order with its clear flags and
/// culling mask, opaque meshes, highlighted meshes with their outline, transparent and additive meshes from back
/// to front, then 3D labels. Must be used on the window's thread between BeginDrawing and EndDrawing.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    private readonly GpuCache _cache = new();
    private readonly TextRenderer _text = new();
    private readonly SceneCollector _scene = new();
    private readonly UiPainter _ui = new();
    private readonly EffectPainter _effects = new();
    private Shader _surface;
    private Raylib_cs.Material _material;
    /// <summary>
    /// _white wraps rlgl's built-in default texture, so it is not created here and Dispose leaves
    /// it alone; _clear is a transparent pixel owned by this class, bound where a material has no
    /// overlay.
    /// </summary>
    private Raylib_cs.Texture2D _white, _clear;
    private int _locLightDir, _locLightColor, _locAmbient, _locViewPos, _locEmission, _locLit, _locOverlay,
        _locUvOffset, _locUvScale, _locOutline;
    private bool _loaded;

    internal GpuCache Cache => _cache;
    internal TextRenderer Text => _text;
    /// <summary>
    /// Counts draw calls, not distinct meshes: an outlined opaque sub-mesh adds two, hull and
    /// surface, and each camera that sees it adds them again.
    /// </summary>
    public int MeshesDrawn { get; private set; }
    public int InterfaceCommandsDrawn => _ui.CommandsDrawn;
    /// <summary>The interface draw list of the last frame.</summary>
    public Engine.UI.UIDrawList InterfaceDrawList => _ui.List;

    /// <summary>Creates the GPU resources; call once after the window exists.</summary>
    public void Load()
    {
        if (_loaded) return;
        _surface = Raylib.LoadShaderFromMemory(Shaders.SurfaceVertex, Shaders.SurfaceFragment);
        if (!Raylib.IsShaderValid(_surface)) throw new InvalidOperationException("The surface shader did not compile (OpenGL 3.3 is required).");
        _locLightDir = Raylib.GetShaderLocation(_surface, "lightDir");
        _locLightColor = Raylib.GetShaderLocation(_surface, "lightColor");
        _locAmbient = Raylib.GetShaderLocation(_surface, "ambient");
        _locViewPos = Raylib.GetShaderLocation(_surface, "viewPos");
        _locEmission = Raylib.GetShaderLocation(_surface, "emission");
        _locLit = Raylib.GetShaderLocation(_surface, "lit");
        _locOverlay = Raylib.GetShaderLocation(_surface, "overlayOn");
        _locUvOffset = Raylib.GetShaderLocation(_surface, "uvOffset");
        _locUvScale = Raylib.GetShaderLocation(_surface, "uvScale");
        _locOutline = Raylib.GetShaderLocation(_surface, "outlineWidth");

        _white = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var clearImage = Raylib.GenImageColor(1, 1, new RColor(0, 0, 0, 0));
        _clear = Raylib.LoadTextureFromImage(clearImage);
        Raylib.UnloadImage(clearImage);

        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _surface;
        // A new program holds none of the values sent before, so forgetting them makes the first
        // draw send each uniform.
        _sent = null;
        _text.Load();
        _effects.Load();
        Engine.UI.FontProvider.Use(_text);
        _loaded = true;
    }

    /// <summary>Seconds spent drawing the scene and the interface in the last frame (CPU side).</summary>
    public double SceneSeconds { get; private set; }
    public double InterfaceSeconds { get; private set; }

    public void Render(Runtime rt)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        if (!_loaded) Load();
        _cache.BeginFrame();
        _scene.Collect(rt);
        MeshesDrawn = 0;
        // Where no camera clears the screen it shows black, not last frame's picture.
        if (_scene.Cameras.Count == 0 || _scene.Cameras[0].clearFlags != CameraClearFlags.SolidColor) Raylib.ClearBackground(RColor.Black);
        foreach (var cam in _scene.Cameras) DrawCamera(rt, cam);
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        _ui.Draw(rt, this, _cache, _text);
        SceneSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(t0, t1).TotalSeconds;
        InterfaceSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(t1).TotalSeconds;
    }

    private void DrawCamera(Runtime rt, Camera cam)
    {
        switch (cam.clearFlags)
        {
            case CameraClearFlags.SolidColor: Raylib.ClearBackground(ToRaylib(cam.backgroundColor.WithAlpha(1f))); break;
            // Keeps the picture so far but drops its depth, so earlier cameras' meshes cannot hide
            // this one's. Batched geometry goes out first, while the depth it is tested against
            // still exists.
            case CameraClearFlags.Depth: Rlgl.DrawRenderBatchActive(); GlNative.ClearDepth(); break;
        }

        BeginCamera(cam);

        var camPos = cam.transform.position;
        SetLighting(camPos);
        int mask = cam.cullingMask;
        float worldPerPixel = WorldPerPixel(cam, rt.Screen.height);

        foreach (var r in _scene.Opaque)
        {
            if (!Visible(r.Renderer, mask)) continue;
            DrawMesh(r, r.Material, outline: 0f);
        }

        // Outlines: the hull goes down without depth so the mesh itself covers all but the rim.
        foreach (var r in _scene.Outlined)
        {
            if (!Visible(r.Renderer, mask)) continue;
            var outlineColor = r.Renderer.outline!.Value;
            float dist = Vector3.Distance(camPos, r.Center);
            float px = cam.orthographic ? worldPerPixel : worldPerPixel * dist;
            var s = r.Renderer.transform.lossyScale;
            // The shader widens the hull before the model matrix scales it, so the world width is
            // divided by the mean absolute scale. At 60 degrees, 1080 pixels and distance 10, a
            // pixel is about 0.0107 units and the rim 0.032; a scale of (1, 2, 3) averages 2,
            // giving 0.016. The floor of 1e-4 prevents division by zero.
            float scale = MathF.Max(1e-4f, (MathF.Abs(s.X) + MathF.Abs(s.Y) + MathF.Abs(s.Z)) / 3f);
            Rlgl.DisableDepthMask();
            DrawMesh(r, OutlineMaterial(outlineColor), outline: 3f * px / scale);
            Rlgl.EnableDepthMask();
            // Transparent and additive meshes are also in the Transparent list and get their
            // surface in that pass; drawing them here too would blend them twice.
            if (r.Material.blend == Engine.BlendMode.Opaque) DrawMesh(r, r.Material, outline: 0f);
        }

        if (_scene.Transparent.Count > 0)
        {
            _scene.SortTransparent(camPos);
            // Depth is still tested, so opaque meshes hide these, but not written, so a near
            // transparent surface cannot cut out one drawn after it.
            Rlgl.DisableDepthMask();
            foreach (var r in _scene.Transparent)
            {
                if (!Visible(r.Renderer, mask)) continue;
                var blend = r.Material.blend == Engine.BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha;
                Raylib.BeginBlendMode(blend);
                DrawMesh(r, r.Material, outline: 0f);
                Raylib.EndBlendMode();
            }
            Rlgl.EnableDepthMask();
        }

        _effects.Draw(cam, mask, _scene.Particles, _scene.Trails, _cache);
        DrawLabels(cam, mask);

        EndCamera();
    }

    /// <summary>
    /// One saved pair, not a stack: a nested BeginCamera would overwrite the screen's matrices and
    /// EndCamera could not bring them back.
    /// </summary>
    private Matrix4x4 _savedProjection, _savedView;

    /// <summary>Switches drawing to the camera's view and projection, with depth testing and no face culling.</summary>
    internal void BeginCamera(Camera cam)
    {
        // The batch is drawn with the matrices current when it is sent, so what is queued must go
        // out before they change; EndCamera does the same for the camera's own geometry.
        Rlgl.DrawRenderBatchActive();
        _savedProjection = Rlgl.GetMatrixProjection();
        _savedView = Rlgl.GetMatrixModelview();
        // Engine matrices multiply row vectors and hold translation in the fourth row; raylib
        // expects it in the fourth column, hence the transposes here and at the draw calls.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(OpenGlProjection(cam.projectionMatrix)));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.worldToCameraMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>Back to the screen's pixel space.</summary>
    internal void EndCamera()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(_savedProjection);
        Rlgl.SetMatrixModelView(_savedView);
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Layer 5 gives bit 32, so a mask of 33 shows layers 0 and 5. The test is for non-zero, not
    /// positive, because layer 31 is the sign bit.
    /// </summary>
    private static bool Visible(Component c, int mask) => (mask & (1 << (c.gameObject.layer & 31))) != 0;

    private readonly EMaterial _outlineMaterial = new() { shading = ShadingMode.Unlit };
    /// <summary>
    /// Returns the same instance recoloured each time, which works because DrawMesh reads the
    /// colour before the next call.
    /// </summary>
    private EMaterial OutlineMaterial(EColor c) { _outlineMaterial.color = c; return _outlineMaterial; }

    /// <summary>
    /// Runs once per camera because viewPos changes. lightDir is the way the light travels, which
    /// the shader negates; without a directional light a fixed slanting direction and a grey of
    /// 0.75 are used.
    /// </summary>
    private void SetLighting(Vector3 camPos)
    {
        var light = _scene.Sun;
        Vector3 dir = light != null ? light.transform.forward : Vector3.Normalize(new Vector3(-0.3f, -1f, 0.5f));
        var lc = light != null ? light.color * light.intensity : new EColor(0.75f, 0.75f, 0.75f);
        var amb = RenderSettings.ambientLight;
        Raylib.SetShaderValue(_surface, _locLightDir, Vector3.Normalize(dir), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_surface, _locLightColor, new Vector3(lc.r, lc.g, lc.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_surface, _locAmbient, new Vector3(amb.r, amb.g, amb.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_surface, _locViewPos, camPos, ShaderUniformDataType.Vec3);
    }

    private void DrawMesh(in SceneCollector.Item item, EMaterial mat, float outline)
    {
        var gpu = _cache.GetMesh(item.Mesh);
        // The cast to uint turns a negative index into a huge one, so a single comparison rejects
        // both ends; a mesh without GPU data is skipped as well.
        if (gpu == null || (uint)item.SubMesh >= (uint)gpu.Parts.Length) return;
        var part = gpu.Parts[item.SubMesh];
        if (part.Mesh.TriangleCount == 0) return;
        var maps = _material.Maps;
        // The hull takes plain white, so it shows the outline colour alone. The maps belong to the
        // shared material, so each draw sets both slots or the last mesh's picture would carry
        // over.
        maps[(int)MaterialMapIndex.Albedo].Texture = mat.mainTexture != null && outline == 0f ? _cache.GetTexture(mat.mainTexture) : _white;
        maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(mat.color);
        bool overlay = mat.overlayTexture != null && outline == 0f;
        // raylib binds this slot to texture1, which the surface shader reads as the overlay.
        maps[(int)MaterialMapIndex.Metalness].Texture = overlay ? _cache.GetTexture(mat.overlayTexture!) : _clear;

        bool lit = mat.shading == ShadingMode.Lit && item.Renderer.receiveLight && outline == 0f;
        var e = outline == 0f ? mat.emission : EColor.clear;
        SetUniforms(new SurfaceUniforms(lit ? 1f : 0f, overlay ? 1f : 0f, outline, mat.mainTextureOffset, mat.mainTextureScale, e.ToVector4()));
        Raylib.DrawMesh(part.Mesh, _material, Matrix4x4.Transpose(item.Model));
        MeshesDrawn++;
    }

    /// <summary>Per-draw uniforms of the surface shader. Each set re-binds the program, so only changes are sent.</summary>
    private readonly record struct SurfaceUniforms(float Lit, float Overlay, float Outline, Vector2 UvOffset, Vector2 UvScale, Vector4 Emission);

    /// <summary>
    /// Null means nothing has been sent. Code that writes one of these uniforms elsewhere must
    /// reset it, or SetUniforms will skip a needed update.
    /// </summary>
    private SurfaceUniforms? _sent;

    private void SetUniforms(in SurfaceUniforms u)
    {
        var last = _sent;
        if (last is { } l && l == u) return;
        if (last?.Lit != u.Lit) Raylib.SetShaderValue(_surface, _locLit, u.Lit, ShaderUniformDataType.Float);
        if (last?.Overlay != u.Overlay) Raylib.SetShaderValue(_surface, _locOverlay, u.Overlay, ShaderUniformDataType.Float);
        if (last?.Outline != u.Outline) Raylib.SetShaderValue(_surface, _locOutline, u.Outline, ShaderUniformDataType.Float);
        if (last?.UvOffset != u.UvOffset) Raylib.SetShaderValue(_surface, _locUvOffset, u.UvOffset, ShaderUniformDataType.Vec2);
        if (last?.UvScale != u.UvScale) Raylib.SetShaderValue(_surface, _locUvScale, u.UvScale, ShaderUniformDataType.Vec2);
        if (last?.Emission != u.Emission) Raylib.SetShaderValue(_surface, _locEmission, u.Emission, ShaderUniformDataType.Vec4);
        _sent = u;
    }

    private void DrawLabels(Camera cam, int mask)
    {
        if (_scene.Labels.Count == 0) return;
        var camRot = cam.transform.rotation;
        Rlgl.DisableDepthMask();
        foreach (var label in _scene.Labels)
        {
            if (!Visible(label, mask) || string.IsNullOrEmpty(label.text)) continue;
            var t = label.transform;
            var rot = label.billboard ? camRot : t.rotation;
            var model = Matrix4x4.CreateScale(t.lossyScale) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(t.position);
            var face = _text.Face(bold: true);
            float em = TextRenderer.BaseSize;
            var extent = _text.Measure(face, label.text, em);
            var offset = AnchorOffset(label.anchor, extent);
            // Scales font pixels so that one line is characterSize tall in local units: size 0.5
            // with a line height of 50 gives 0.01. The negative Y below turns the text's downward
            // axis up.
            float unit = label.characterSize / face.LineHeight(em);
            _text.Begin(face, label.outlineColor, label.outlineColor.a > 0f ? 0.12f : 0f);
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(Matrix4x4.Transpose(model));
            Rlgl.Scalef(unit, -unit, unit);
            _text.Draw(face, label.text, offset, em, ToRaylib(label.color));
            Rlgl.PopMatrix();
            _text.End(face);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Top-left of the text block relative to the anchor point, in font pixels (y down).</summary>
    internal static Vector2 AnchorOffset(TextAnchor anchor, Vector2 extent)
    {
        // Anchors are numbered row by row, three to a row: 5 is column 2, row 1, so an extent of
        // 100 by 20 gives (-100, -10).
        int col = (int)anchor % 3, row = (int)anchor / 3;
        return new Vector2(-extent.X * col * 0.5f, -extent.Y * row * 0.5f);
    }

    /// <summary>The engine's projection maps depth to 0..1; OpenGL clips at -1..1.</summary>
    internal static Matrix4x4 OpenGlProjection(Matrix4x4 engineProjection)
    {
        var remap = Matrix4x4.Identity;
        // With row vectors this gives z' = 2z - w: after the divide by w, depth 0 becomes -1, 0.25
        // becomes -0.5 and 1 stays 1.
        remap.M33 = 2f;
        remap.M43 = -1f;
        return engineProjection * remap;
    }

    /// <summary>
    /// World height of one pixel: at any distance for an orthographic camera (size 5 on 1000 pixels
    /// gives 0.01), at distance 1 for a perspective one, so the caller multiplies by distance.
    /// Dividing by 360 halves the angle as it converts to radians.
    /// </summary>
    private static float WorldPerPixel(Camera cam, int screenHeight)
    {
        float h = Math.Max(1, screenHeight);
        return cam.orthographic ? 2f * cam.orthographicSize / h : 2f * MathF.Tan(cam.fieldOfView * MathF.PI / 360f) / h;
    }

    /// <summary>
    /// Channels outside 0..1 are clamped, so 1.2 becomes 255; 0.5 becomes 128.
    /// </summary>
    internal static RColor ToRaylib(EColor c) => new(
        (byte)Math.Clamp(MathF.Round(c.r * 255f), 0, 255), (byte)Math.Clamp(MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.b * 255f), 0, 255), (byte)Math.Clamp(MathF.Round(c.a * 255f), 0, 255));

    public void Dispose()
    {
        if (!_loaded) return;
        _cache.Dispose();
        _text.Dispose();
        _effects.Dispose();
        Raylib.UnloadTexture(_clear);
        // raylib's UnloadMaterial would also free whatever textures the maps last pointed at; those belong to the cache.
        Raylib.UnloadShader(_surface);
        Raylib.MemFree(_material.Maps);
        _loaded = false;
    }
}
