/*
 * Looks up, by object identity, the GPU copy of each engine mesh and texture it is asked for, and
 * brings it up to date on the way. BeginFrame advances the frame counter that stamps each lookup,
 * and now and then releases entries whose stamp is old. GetMesh compares versions and either
 * returns at once, rewrites the vertex buffers through Refresh, or rebuilds the parts through
 * Build. GetTexture uploads what the texture reports as pending and then clears that mark. Uploads
 * and releases call OpenGL, so they need the window's context to be current.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EMesh = GarageIdle.Engine.Mesh;
using ETexture = GarageIdle.Engine.Texture2D;

namespace GarageIdle.Backend;

/// <summary>
/// GPU copies of the engine's CPU-side meshes and textures. A mesh is uploaded once as a dynamic buffer and its
/// vertex arrays are written again when its version moves; a change of topology rebuilds it. Textures upload
/// their pending dirty rectangle only. Copies not drawn for a while are released.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    /// <summary>
    /// Checked only every 120 frames, so a copy goes 601 to 720 frames after its last use.
    /// </summary>
    private const int EvictAfterFrames = 600;
    private const int MaxIndexedVertices = ushort.MaxValue + 1;

    /// <summary>The GPU side of one engine mesh: one drawable part per sub-mesh.</summary>
    internal sealed class GpuMesh
    {
        public Part[] Parts = Array.Empty<Part>();
        public int Version = -1, Topology = -1;
        /// <summary>
        /// Colour buffers exist only when this was true at build time, so a change forces a
        /// rebuild.
        /// </summary>
        public bool HasColors;
        public long LastUsed;
    }

    /// <summary>
    /// One sub-mesh as a raylib mesh. <see cref="Map"/> lists, per GPU vertex, the engine vertex it copies (null when
    /// the two are the same); a part without 16-bit indices holds one vertex per triangle corner.
    /// </summary>
    internal sealed class Part
    {
        public Raylib_cs.Mesh Mesh;
        public int[]? Map;
        public int VertexCount;
        public bool Indexed;
    }

    /// <summary>
    /// The field order must stay R, G, B, A without padding: Fill writes these bytes straight into
    /// raylib's colour array.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    internal struct Color32Bytes { public byte R, G, B, A; }

    private sealed class GpuTexture
    {
        public Raylib_cs.Texture2D Texture;
        public int Version = -1;
        public long LastUsed;
        public Engine.FilterMode Filter;
        public Engine.TextureWrapMode Wrap;
    }

    private readonly Dictionary<EMesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ETexture, GpuTexture> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _evict = new();
    private byte[] _rectScratch = Array.Empty<byte>();
    private long _frame;

    public int MeshCount => _meshes.Count;
    public int TextureCount => _textures.Count;
    public int MeshUploads { get; private set; }
    public int TextureUploads { get; private set; }

    public void BeginFrame()
    {
        _frame++;
        if (_frame % 120 != 0) return;
        _evict.Clear();
        foreach (var kv in _meshes) if (_frame - kv.Value.LastUsed > EvictAfterFrames) _evict.Add(kv.Key);
        foreach (var kv in _textures) if (_frame - kv.Value.LastUsed > EvictAfterFrames) _evict.Add(kv.Key);
        foreach (var o in _evict)
        {
            if (o is EMesh m) { Release(_meshes[m]); _meshes.Remove(m); }
            else if (o is ETexture t) { Raylib.UnloadTexture(_textures[t].Texture); _textures.Remove(t); }
        }
    }

    /// <summary>The GPU mesh for an engine mesh, brought up to date; null for an empty mesh.</summary>
    public GpuMesh? GetMesh(EMesh mesh)
    {
        // An emptied mesh is not stamped as used, so its old copy ages out in BeginFrame.
        if (mesh.vertexCount == 0 || mesh.triangles.Length < 3) return null;
        if (!_meshes.TryGetValue(mesh, out var g))
        {
            g = new GpuMesh();
            _meshes[mesh] = g;
        }
        // Stamped before the version check, so unchanged meshes stay alive too.
        g.LastUsed = _frame;
        if (g.Version == mesh.Version) return g;

        bool hasColors = mesh.colors.Length == mesh.vertexCount;
        if (g.Topology != mesh.TopologyVersion || g.HasColors != hasColors || g.Parts.Length == 0) Build(g, mesh, hasColors);
        else foreach (var part in g.Parts) Refresh(part, mesh, hasColors);
        g.Version = mesh.Version;
        g.Topology = mesh.TopologyVersion;
        MeshUploads++;
        return g;
    }

    private static void Release(GpuMesh g)
    {
        foreach (var p in g.Parts)
            if (p.Mesh.VaoId != 0 || p.Mesh.Vertices != null) Raylib.UnloadMesh(p.Mesh);
        g.Parts = Array.Empty<Part>();
    }

    private static void Build(GpuMesh g, EMesh src, bool hasColors)
    {
        Release(g);
        g.HasColors = hasColors;
        int subMeshes = src.subMeshCount;
        var parts = new Part[subMeshes];
        for (int s = 0; s < subMeshes; s++) parts[s] = BuildPart(src, s, hasColors);
        g.Parts = parts;
    }

    private static Part BuildPart(EMesh src, int subMesh, bool hasColors)
    {
        int n = src.vertexCount;
        var (start, count) = src.GetSubMeshRange(subMesh);
        // Drops an unfinished last triangle: 8 indices become 6.
        count -= count % 3;
        var tris = src.triangles.AsSpan(start, count);
        var part = new Part();
        int[]? localIndices = null;
        // A mesh with a single part can use the engine's vertices in their own order, so Map stays
        // null.
        if (src.subMeshCount == 1 && n <= MaxIndexedVertices)
        {
            part.Indexed = true;
            part.VertexCount = n;
        }
        else
        {
            // Gather the vertices this part uses; too many for 16-bit indices and it is drawn corner by corner.
            var lookup = new Dictionary<int, int>();
            var map = new List<int>();
            localIndices = new int[count];
            for (int i = 0; i < count; i++)
            {
                // The unsigned comparison also catches negatives: -1 becomes 4294967295. Bad
                // indices fall back to vertex 0.
                int v = (uint)tris[i] < (uint)n ? tris[i] : 0;
                // Each vertex gets its number at first use: corners 10, 11, 12, 12, 11, 13 give
                // the map 10, 11, 12, 13 and local indices 0, 1, 2, 2, 1, 3.
                if (!lookup.TryGetValue(v, out int local)) { local = map.Count; lookup[v] = local; map.Add(v); }
                localIndices[i] = local;
            }
            part.Indexed = map.Count <= MaxIndexedVertices;
            // Beyond 65536 distinct vertices the map lists every corner instead, so vertices
            // repeat and no index buffer is made.
            part.Map = part.Indexed ? map.ToArray() : ClampIndices(tris, n);
            part.VertexCount = part.Map.Length;
        }

        int nv = part.VertexCount;
        var m = new Raylib_cs.Mesh { VertexCount = nv, TriangleCount = count / 3 };
        // Allocated by raylib because UnloadMesh frees these arrays with raylib's allocator. Sizes
        // are bytes per vertex: 12 for three floats, 8 for two; the minimum of 1 avoids empty
        // allocations.
        m.Vertices = (float*)Raylib.MemAlloc((uint)(Math.Max(1, nv) * 12));
        m.Normals = (float*)Raylib.MemAlloc((uint)(Math.Max(1, nv) * 12));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(Math.Max(1, nv) * 8));
        if (hasColors) m.Colors = (byte*)Raylib.MemAlloc((uint)(Math.Max(1, nv) * 4));
        if (part.Indexed)
        {
            m.Indices = (ushort*)Raylib.MemAlloc((uint)(Math.Max(1, count) * 2));
            for (int i = 0; i < count; i++)
            {
                int v = localIndices != null ? localIndices[i] : tris[i];
                // In the single-part case the indices have not been checked yet, so this test is
                // what keeps them within the vertices.
                m.Indices[i] = (ushort)((uint)v < (uint)nv ? v : 0);
            }
        }
        // Mesh is a struct, so the pointers must be stored in the part before Fill reads them from
        // there.
        part.Mesh = m;
        Fill(part, src, hasColors);
        // Passed by reference so the buffer ids land in the part; true asks for dynamic buffers,
        // since Refresh rewrites them.
        Raylib.UploadMesh(ref part.Mesh, true);
        return part;
    }

    private static int[] ClampIndices(ReadOnlySpan<int> tris, int n)
    {
        var a = new int[tris.Length];
        for (int i = 0; i < a.Length; i++) a[i] = (uint)tris[i] < (uint)n ? tris[i] : 0;
        return a;
    }

    /// <summary>Writes the vertex arrays of an already built part into its buffers.</summary>
    private static void Refresh(Part part, EMesh src, bool hasColors)
    {
        if (part.VertexCount == 0) return;
        Fill(part, src, hasColors);
        var m = part.Mesh;
        int n = part.VertexCount;
        // Buffers 0 to 3 follow raylib's order: positions, texture coordinates, normals, colours.
        // Indices are left alone, so changed triangles must come with a new TopologyVersion.
        Raylib.UpdateMeshBuffer(m, 0, m.Vertices, n * 12, 0);
        Raylib.UpdateMeshBuffer(m, 1, m.TexCoords, n * 8, 0);
        Raylib.UpdateMeshBuffer(m, 2, m.Normals, n * 12, 0);
        if (hasColors) Raylib.UpdateMeshBuffer(m, 3, m.Colors, n * 4, 0);
    }

    /// <summary>Copies (or gathers through the part's map) positions, normals, texture coordinates and colours.</summary>
    private static void Fill(Part part, EMesh src, bool hasColors)
    {
        var m = part.Mesh;
        int nv = part.VertexCount;
        var pos = new Span<Vector3>(m.Vertices, nv);
        var nor = new Span<Vector3>(m.Normals, nv);
        var uv = new Span<Vector2>(m.TexCoords, nv);
        var col = hasColors ? new Span<Color32Bytes>(m.Colors, nv) : default;
        var v = src.vertices;
        var normals = src.normals;
        var uvs = src.uv;
        var colors = src.colors;
        int n = v.Length;
        // An array whose length does not match the vertices is treated as missing and written as
        // zeros.
        bool hasN = normals.Length == n, hasUv = uvs.Length == n;
        var map = part.Map;
        if (map == null)
        {
            // CopyTo throws if the mesh has more vertices than the part was built for, so a new
            // vertex count must also move TopologyVersion.
            v.AsSpan().CopyTo(pos);
            if (hasN) normals.AsSpan().CopyTo(nor); else nor.Clear();
            if (hasUv) uvs.AsSpan().CopyTo(uv); else uv.Clear();
            if (hasColors) MemoryMarshal.Cast<Engine.Color32, Color32Bytes>(colors.AsSpan()).CopyTo(col);
            return;
        }
        for (int i = 0; i < nv; i++)
        {
            int k = map[i];
            pos[i] = v[k];
            nor[i] = hasN ? normals[k] : Vector3.Zero;
            uv[i] = hasUv ? uvs[k] : Vector2.Zero;
            if (hasColors) { var c = colors[k]; col[i] = new Color32Bytes { R = c.r, G = c.g, B = c.b, A = c.a }; }
        }
    }

    /// <summary>The GPU texture for an engine texture, with its pending changes uploaded.</summary>
    public Raylib_cs.Texture2D GetTexture(ETexture tex)
    {
        if (!_textures.TryGetValue(tex, out var g))
        {
            g = new GpuTexture();
            fixed (Engine.Color32* p = tex.Pixels)
            {
                uint id = Rlgl.LoadTexture(p, tex.width, tex.height, PixelFormat.UncompressedR8G8B8A8, 1);
                g.Texture = new Raylib_cs.Texture2D { Id = id, Width = tex.width, Height = tex.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            }
            g.Version = tex.Version;
            // Forced because a new entry's Filter and Wrap hold enum defaults, which may equal the
            // texture's settings and would skip the calls.
            ApplySampling(g, tex, force: true);
            _textures[tex] = g;
            tex.ClearUpload();
            TextureUploads++;
        }
        g.LastUsed = _frame;
        ApplySampling(g, tex, force: false);
        if (tex.FullUploadPending)
        {
            fixed (Engine.Color32* p = tex.Pixels) Raylib.UpdateTexture(g.Texture, p);
            tex.ClearUpload();
            TextureUploads++;
        }
        else if (tex.PendingUpload.w > 0 && tex.PendingUpload.h > 0)
        {
            UploadRect(g.Texture, tex, tex.PendingUpload);
            tex.ClearUpload();
            TextureUploads++;
        }
        g.Version = tex.Version;
        return g.Texture;
    }

    private void UploadRect(Raylib_cs.Texture2D gpu, ETexture tex, (int x, int y, int w, int h) r)
    {
        // Cuts the rectangle to the texture: with width 256, x 250 and w 20 leave w 6.
        int x = Math.Clamp(r.x, 0, tex.width), y = Math.Clamp(r.y, 0, tex.height);
        int w = Math.Min(r.w, tex.width - x), h = Math.Min(r.h, tex.height - y);
        if (w <= 0 || h <= 0) return;
        // w is at most the width minus x, so a full width means x is 0.
        if (w == tex.width)
        {
            // Whole rows are contiguous: no copy needed.
            fixed (Engine.Color32* p = tex.Pixels)
                Raylib.UpdateTextureRec(gpu, new Rectangle(0, y, w, h), p + y * tex.width);
            return;
        }
        // UpdateTextureRec expects packed rows, so a narrower rectangle is gathered first. With
        // width 256, x 10, y 2 and w 20, row 1 is read from byte (3 * 256 + 10) * 4 = 3112 and
        // written at 80. The scratch array only grows.
        int bytes = w * h * 4;
        if (_rectScratch.Length < bytes) _rectScratch = new byte[bytes];
        var src = MemoryMarshal.AsBytes(tex.Pixels.AsSpan());
        for (int row = 0; row < h; row++)
            src.Slice(((y + row) * tex.width + x) * 4, w * 4).CopyTo(_rectScratch.AsSpan(row * w * 4, w * 4));
        fixed (byte* p = _rectScratch) Raylib.UpdateTextureRec(gpu, new Rectangle(x, y, w, h), p);
    }

    private static void ApplySampling(GpuTexture g, ETexture tex, bool force)
    {
        if (!force && g.Filter == tex.filterMode && g.Wrap == tex.wrapMode) return;
        g.Filter = tex.filterMode;
        g.Wrap = tex.wrapMode;
        // Only Point and Clamp are matched by name; other modes become bilinear and repeating.
        Raylib.SetTextureFilter(g.Texture, tex.filterMode == Engine.FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(g.Texture, tex.wrapMode == Engine.TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
    }

    /// <summary>
    /// Must run before the window closes, while the context exists. The cleared dictionaries make a
    /// second call do nothing.
    /// </summary>
    public void Dispose()
    {
        foreach (var g in _meshes.Values) Release(g);
        foreach (var g in _textures.Values) Raylib.UnloadTexture(g.Texture);
        _meshes.Clear();
        _textures.Clear();
    }
}
