using System.Numerics;

namespace GarageIdle.Engine.Painting;

/// <summary>Which picture of the body's material the paint goes into.</summary>
public enum PaintSlot { MainTexture, OverlayTexture }

/// <summary>
/// A colour image on a mesh body that tools paint in 3D: spheres around world points and projected decals.
/// The image lives on the CPU and only the changed rectangle is uploaded after each stroke. Where each texel lies on
/// the body is worked out once (<see cref="TexelMap"/>), so a stroke costs what it touches, not the whole texture.
/// The body's material (the one at <see cref="materialIndex"/>) is copied for this body, so paint shows on it alone.
/// </summary>
public sealed class PaintableTexture : Component
{
    private readonly List<ChangeCounter> _counters = new();
    private TexelMap? _map;
    private Mesh? _mapMesh;
    private int _changed;
    private int _dx0, _dy0, _dx1, _dy1;

    /// <summary>Resolution of the image, chosen per body.</summary>
    public int width { get; set; } = 512;
    public int height { get; set; } = 512;
    /// <summary>The colour the image starts with.</summary>
    public Color baseColor { get; set; } = Color.white;
    /// <summary>Which material of the renderer shows the image.</summary>
    public int materialIndex { get; set; }
    public PaintSlot slot { get; set; } = PaintSlot.MainTexture;
    /// <summary>Padding rings grown around texture islands (see <see cref="TexelMap"/>).</summary>
    public int padding { get; set; } = 2;
    /// <summary>The mesh painted on; the object's mesh filter's mesh when not set.</summary>
    public Mesh? targetMesh { get; set; }
    /// <summary>Name under which <see cref="Save()"/> stores the image in the data folder.</summary>
    public string? saveName { get; set; }

    /// <summary>The paint image; made on first use, so a body still hidden (not yet woken) can be set up and painted.</summary>
    public Texture2D? texture => Texture;
    private Texture2D? _texture;

    /// <summary>Texels the last stroke looked at (grid candidates) and changed; strokes cost in proportion to the first.</summary>
    public int LastStrokeVisited { get; private set; }
    public int LastStrokeChanged { get; private set; }

    public Mesh? mesh => targetMesh ?? GetComponent<MeshFilter>()?.sharedMesh;

    protected internal override void Awake()
    {
        var texture = Texture;
        var r = GetComponent<MeshRenderer>();
        if (r != null)
        {
            var mats = r.sharedMaterials;
            if (materialIndex >= mats.Length) Array.Resize(ref mats, materialIndex + 1);
            var m = mats[materialIndex]?.Clone() ?? new Material();
            if (slot == PaintSlot.MainTexture) m.mainTexture = texture; else m.overlayTexture = texture;
            mats[materialIndex] = m;
            r.sharedMaterials = mats;
        }
    }

    protected internal override void OnEnable() => Registry.Items.Add(this);
    protected internal override void OnDisable() => Registry.Items.Remove(this);

    internal static PaintRegistry Registry => Runtime.Current.GetService(static () => new PaintRegistry());

    /// <summary>Every enabled paintable body of the running loop.</summary>
    public static IReadOnlyList<PaintableTexture> All => Registry.Items;

    /// <summary>Where the texels lie on the body; built on first use and again whenever the mesh changes shape.</summary>
    public TexelMap Map
    {
        get
        {
            var m = mesh ?? throw new InvalidOperationException($"'{gameObject.name}' has no mesh to paint on.");
            if (_map == null || _mapMesh != m || _map.MeshVersion != m.Version || _map.Width != Texture.width || _map.Height != Texture.height)
            {
                // Only the part drawn with the painted material carries the paint.
                int part = m.subMeshCount > 1 && materialIndex < m.subMeshCount ? materialIndex : -1;
                _map = TexelMap.Build(m, Texture.width, Texture.height, padding, part);
                _mapMesh = m;
                foreach (var c in _counters) c.Recount();
            }
            return _map;
        }
    }

    private Texture2D Texture
    {
        get
        {
            if (_texture != null) return _texture;
            _texture = new Texture2D(Math.Max(1, width), Math.Max(1, height)) { name = gameObject.name + " paint", wrapMode = TextureWrapMode.Clamp };
            _texture.Fill(baseColor);
            _texture.Apply();
            return _texture;
        }
    }

    /// <summary>World box of the body.</summary>
    public Bounds worldBounds => mesh is { } m ? m.bounds.Transformed(transform.localToWorldMatrix) : new Bounds(transform.position, Vector3.Zero);

    /// <summary>Fills the whole image with a colour (as at the start of sanding and painting) and recounts.</summary>
    public void SetBaseColor(Color c)
    {
        baseColor = c;
        var t = Texture;
        t.Fill(c);
        t.Apply();
        RecountAll();
    }

    /// <summary>Replaces the whole image (same size) and recounts.</summary>
    public void SetPixels(ReadOnlySpan<Color32> pixels)
    {
        var t = Texture;
        if (pixels.Length != t.Pixels.Length) throw new ArgumentException("The picture must match the paint resolution.");
        pixels.CopyTo(t.Pixels);
        t.MarkDirty(0, 0, t.width, t.height);
        t.Apply();
        RecountAll();
    }

    private void RecountAll() { foreach (var c in _counters) c.Recount(); }

    /// <summary>
    /// Paints every texel whose point on the surface lies within <paramref name="radius"/> of a world point.
    /// Coverage is <paramref name="opacity"/> inside, falling linearly to 0 over the outer <paramref name="softness"/>
    /// share of the radius. With <paramref name="source"/>, each texel takes the source picture's colour at the same
    /// texture coordinate (tinted by <paramref name="color"/>), which reveals a prepared look. Returns texels changed.
    /// </summary>
    public int PaintSphere(Vector3 worldCenter, float radius, Color color, float opacity = 1f, float softness = 0f, Texture2D? source = null)
    {
        if (radius <= 0f || opacity <= 0f) { LastStrokeVisited = LastStrokeChanged = 0; return 0; }
        var map = Map;
        var toWorld = transform.localToWorldMatrix;
        softness = Math.Clamp(softness, 0f, 1f);
        var toLocal = Invert(toWorld);
        // Bodies are rarely stretched: then the test runs in the mesh's own space and skips a transform per texel.
        bool local = UniformScale(toWorld, out float scale);
        var stroke = new SphereStroke
        {
            Owner = this, Positions = map.PositionArray, Pixels = map.PixelArray, ToWorld = toWorld, Local = local,
            Center = local ? Vector3.Transform(worldCenter, toLocal) : worldCenter,
            Radius = radius, R2 = (local ? radius / scale : radius) * (local ? radius / scale : radius), Scale = local ? scale : 1f,
            Inner = radius * (1f - softness),
            InvSoft = softness > 0f ? 1f / (radius * softness) : 0f, Opacity = Math.Clamp(opacity, 0f, 1f),
            Paint = color, Paint32 = color.ToColor32(), Source = source, Width = map.Width, Height = map.Height,
        };
        var box = new Bounds(worldCenter, new Vector3(radius * 2f)).Transformed(toLocal);
        BeginStroke();
        map.Query(box.min, box.max, ref stroke);
        return EndStroke(stroke.Visited);
    }

    /// <summary>
    /// Projects a picture onto the surface: a <paramref name="size"/>-wide square (height by the picture's aspect)
    /// centred on a world point, facing along <paramref name="normal"/> with its top towards <paramref name="up"/>.
    /// Texels within <paramref name="depth"/> of that plane and facing the same way take the picture, laid over with
    /// its alpha × <paramref name="opacity"/>. Picture row 0 is its top row. Returns texels changed.
    /// </summary>
    public int PaintDecal(Vector3 worldCenter, Vector3 normal, Vector3 up, Texture2D decal, float size, float opacity, Color tint, float depth = -1f)
    {
        if (size <= 0f || opacity <= 0f || normal.LengthSquared() < 1e-12f) { LastStrokeVisited = LastStrokeChanged = 0; return 0; }
        var map = Map;
        var n = Vector3.Normalize(normal);
        var right = Vector3.Cross(up, n);
        if (right.LengthSquared() < 1e-10f) right = Vector3.Cross(MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, n);
        right = Vector3.Normalize(right);
        var u = Vector3.Cross(n, right);
        float w = size, h = size * decal.height / decal.width;
        if (depth < 0f) depth = MathF.Max(w, h) * 0.5f;
        var toWorld = transform.localToWorldMatrix;
        var toLocal = Invert(toWorld);
        var stroke = new DecalStroke
        {
            Owner = this, Positions = map.PositionArray, Normals = map.NormalArray, ToWorld = toWorld,
            NormalToWorld = Matrix4x4.Transpose(toLocal), Origin = worldCenter, Right = right, Up = u, Normal = n,
            InvW = 1f / w, InvH = 1f / h, Depth = depth, Decal = decal, Tint = tint, Opacity = Math.Clamp(opacity, 0f, 1f),
        };
        var ext = Vector3.Abs(right * (w * 0.5f)) + Vector3.Abs(u * (h * 0.5f)) + Vector3.Abs(n * depth);
        var box = new Bounds { center = worldCenter, extents = ext }.Transformed(toLocal);
        BeginStroke();
        map.Query(box.min, box.max, ref stroke);
        return EndStroke(stroke.Visited);
    }

    private static bool UniformScale(Matrix4x4 m, out float scale)
    {
        var x = new Vector3(m.M11, m.M12, m.M13); var y = new Vector3(m.M21, m.M22, m.M23); var z = new Vector3(m.M31, m.M32, m.M33);
        scale = x.Length();
        float tol = 1e-4f * scale;
        return scale > 1e-12f && MathF.Abs(y.Length() - scale) < tol && MathF.Abs(z.Length() - scale) < tol
            && MathF.Abs(Vector3.Dot(x, y)) < tol * scale && MathF.Abs(Vector3.Dot(y, z)) < tol * scale && MathF.Abs(Vector3.Dot(x, z)) < tol * scale;
    }

    private static Matrix4x4 Invert(Matrix4x4 m) => Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;

    private void BeginStroke()
    {
        _changed = 0;
        _dx0 = _dy0 = int.MaxValue; _dx1 = _dy1 = -1;
    }

    private int EndStroke(int visited)
    {
        LastStrokeVisited = visited;
        LastStrokeChanged = _changed;
        if (_changed > 0)
        {
            Texture.MarkDirty(_dx0, _dy0, _dx1 - _dx0 + 1, _dy1 - _dy0 + 1);
            Texture.Apply();
        }
        return _changed;
    }

    /// <summary>Writes one texel, keeping the dirty rectangle and the counters up to date.</summary>
    private void Write(int texel, int pixel, Color32 c)
    {
        var px = Texture.Pixels;
        var old = px[pixel];
        if (old == c) return;
        px[pixel] = c;
        _changed++;
        int w = Texture.width;
        int x = pixel % w, y = pixel / w;
        if (x < _dx0) _dx0 = x; if (x > _dx1) _dx1 = x;
        if (y < _dy0) _dy0 = y; if (y > _dy1) _dy1 = y;
        if (_map!.InteriorArray[texel])
            for (int i = 0; i < _counters.Count; i++) _counters[i].OnTexelChanged(texel, old, c);
    }

    internal void AddCounter(ChangeCounter c) { if (!_counters.Contains(c)) _counters.Add(c); }
    internal void RemoveCounter(ChangeCounter c) => _counters.Remove(c);

    /// <summary>Writes the image to the data folder under <see cref="saveName"/>.</summary>
    public bool Save() => saveName != null && Save(saveName);
    public bool Save(string name) => PaintStore.Save(name, Texture);

    /// <summary>Loads an image saved under a name (from any body with the same texture layout) and recounts.</summary>
    public bool Load(string name)
    {
        var t = Texture;
        if (!PaintStore.LoadInto(name, t)) return false;
        RecountAll();
        return true;
    }

    private struct SphereStroke : ITexelVisitor
    {
        public PaintableTexture Owner;
        public Vector3[] Positions;
        public int[] Pixels;
        public Matrix4x4 ToWorld;
        public bool Local;
        public Vector3 Center;
        public float Radius, R2, Scale, Inner, InvSoft, Opacity;
        public Color Paint;
        public Color32 Paint32;
        public Texture2D? Source;
        public int Width, Height;
        public int Visited;

        public void Visit(int texel)
        {
            Visited++;
            var wp = Local ? Positions[texel] : Vector3.Transform(Positions[texel], ToWorld);
            float d2 = Vector3.DistanceSquared(wp, Center);
            if (d2 > R2) return;
            float s = 1f;
            float d = MathF.Sqrt(d2) * Scale;
            if (d > Inner) { s = (Radius - d) * InvSoft; if (s <= 0f) return; }
            int pixel = Pixels[texel];
            var paint = Paint32;
            float alpha = Paint.a;
            if (Source != null)
            {
                int x = pixel % Width, y = pixel / Width;
                var c = Source.GetPixel(x * Source.width / Width, y * Source.height / Height).ToColor() * Paint;
                paint = c.ToColor32(); alpha = c.a;
            }
            float amount = Opacity * s * alpha;
            if (amount <= 0f) return;
            var under = Owner._texture!.Pixels[pixel];
            Owner.Write(texel, pixel, PaintBlend.Over(under, paint, amount));
        }
    }

    private struct DecalStroke : ITexelVisitor
    {
        public PaintableTexture Owner;
        public Vector3[] Positions, Normals;
        public Matrix4x4 ToWorld, NormalToWorld;
        public Vector3 Origin, Right, Up, Normal;
        public float InvW, InvH, Depth, Opacity;
        public Texture2D Decal;
        public Color Tint;
        public int Visited;

        public void Visit(int texel)
        {
            Visited++;
            var rel = Vector3.Transform(Positions[texel], ToWorld) - Origin;
            float u = Vector3.Dot(rel, Right) * InvW + 0.5f;
            float v = Vector3.Dot(rel, Up) * InvH + 0.5f;
            if (u < 0f || u > 1f || v < 0f || v > 1f) return;
            if (MathF.Abs(Vector3.Dot(rel, Normal)) > Depth) return;
            if (Vector3.Dot(Vector3.TransformNormal(Normals[texel], NormalToWorld), Normal) <= 0f) return;
            var c = Decal.GetPixelBilinear(u, 1f - v) * Tint;
            float amount = Opacity * c.a;
            if (amount <= 0f) return;
            int pixel = Owner._map!.PixelArray[texel];
            var under = Owner._texture!.Pixels[pixel];
            Owner.Write(texel, pixel, PaintBlend.Over(under, c.ToColor32(), amount));
        }
    }
}

/// <summary>The enabled paintable bodies of one loop, for tools that paint whatever they reach.</summary>
internal sealed class PaintRegistry
{
    public readonly List<PaintableTexture> Items = new();
}
