using System.Numerics;

namespace GarageIdle.Engine.Painting;

/// <summary>Receives the texels a <see cref="TexelMap"/> query finds; a struct so strokes run without allocating.</summary>
public interface ITexelVisitor
{
    void Visit(int texel);
}

/// <summary>
/// Where every texel of a texture lies on a mesh, in the mesh's own space. Built once per body by rasterising the
/// triangles in texture space; texels sit in a uniform grid over the body so that a stroke visits only the texels
/// near it. A few rings of padding texels around each texture island copy their nearest island texel, so filtering
/// at seams does not bleed in unpainted colour; they are painted but never counted.
/// </summary>
public sealed class TexelMap
{
    // Texel data, sorted by grid cell.
    private readonly int[] _pixels;
    private readonly Vector3[] _positions;
    private readonly Vector3[] _normals;
    private readonly bool[] _interior;

    private readonly Vector3 _gridMin;
    private readonly float _invCell;
    private readonly int _nx, _ny, _nz;
    private readonly int[] _cellStart;

    public int Width { get; }
    public int Height { get; }
    /// <summary>Texels on the surface (each counted once, padding excluded).</summary>
    public int InteriorCount { get; }
    /// <summary>All mapped texels, padding included.</summary>
    public int Count => _pixels.Length;
    /// <summary>Box around the mapped texels, in mesh space.</summary>
    public Bounds Bounds { get; }
    public float CellSize { get; }
    /// <summary>The mesh version this map was built from; the owner rebuilds when the mesh changes.</summary>
    public int MeshVersion { get; }

    internal int[] PixelArray => _pixels;
    internal Vector3[] PositionArray => _positions;
    internal Vector3[] NormalArray => _normals;
    internal bool[] InteriorArray => _interior;

    public ReadOnlySpan<int> Pixels => _pixels;
    public ReadOnlySpan<Vector3> Positions => _positions;
    public ReadOnlySpan<Vector3> Normals => _normals;
    public ReadOnlySpan<bool> Interior => _interior;

    private TexelMap(int width, int height, int meshVersion, int[] pixels, Vector3[] positions, Vector3[] normals, bool[] interior,
        int interiorCount, Bounds bounds, float cell, int nx, int ny, int nz, int[] cellStart)
    {
        Width = width; Height = height; MeshVersion = meshVersion;
        _pixels = pixels; _positions = positions; _normals = normals; _interior = interior;
        InteriorCount = interiorCount; Bounds = bounds;
        CellSize = cell; _invCell = 1f / cell; _gridMin = bounds.min;
        _nx = nx; _ny = ny; _nz = nz; _cellStart = cellStart;
    }

    /// <summary>Texture coordinate of a texel's centre (row 0 is v = 0, as <see cref="Texture2D.GetPixelBilinear"/> samples).</summary>
    public Vector2 TexelUv(int texel)
    {
        int p = _pixels[texel];
        return new Vector2((p % Width + 0.5f) / Width, (p / Width + 0.5f) / Height);
    }

    /// <summary>Visits every texel in the grid cells that overlap the mesh-space box [min, max].</summary>
    public void Query<T>(Vector3 min, Vector3 max, ref T visitor) where T : struct, ITexelVisitor
    {
        if (_pixels.Length == 0) return;
        var bmax = Bounds.max;
        if (max.X < _gridMin.X || max.Y < _gridMin.Y || max.Z < _gridMin.Z || min.X > bmax.X || min.Y > bmax.Y || min.Z > bmax.Z) return;
        int x0 = CellX(min.X), x1 = CellX(max.X);
        int y0 = Cell(min.Y - _gridMin.Y, _ny), y1 = Cell(max.Y - _gridMin.Y, _ny);
        int z0 = Cell(min.Z - _gridMin.Z, _nz), z1 = Cell(max.Z - _gridMin.Z, _nz);
        for (int z = z0; z <= z1; z++)
            for (int y = y0; y <= y1; y++)
            {
                // Cells of one row are adjacent, so their texels are one run.
                int row = (z * _ny + y) * _nx;
                int end = _cellStart[row + x1 + 1];
                for (int i = _cellStart[row + x0]; i < end; i++) visitor.Visit(i);
            }
    }

    private int CellX(float x) => Cell(x - _gridMin.X, _nx);
    private int Cell(float offset, int n) => Math.Clamp((int)(offset * _invCell), 0, n - 1);

    /// <summary>
    /// Maps a texture of <paramref name="width"/> × <paramref name="height"/> onto the mesh's current shape: the
    /// triangles of sub-mesh <paramref name="subMesh"/> (those drawn with the painted material), or all with −1.
    /// </summary>
    public static TexelMap Build(Mesh mesh, int width, int height, int padding = 2, int subMesh = -1)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        var verts = mesh.vertices; var uvs = mesh.uv; var norms = mesh.normals;
        var (triStart, triCount) = subMesh < 0 ? (0, mesh.triangles.Length) : mesh.GetSubMeshRange(subMesh);
        var tris = mesh.triangles.AsSpan(triStart, triCount);
        bool hasUv = uvs.Length == verts.Length;
        bool hasNormals = norms.Length == verts.Length;
        int n = width * height;
        // Per pixel: 0 unmapped, 1 on a triangle, k > 1 padding ring k - 1.
        var state = new byte[n];
        var pos = new Vector3[n];
        var nrm = new Vector3[n];
        int interiorCount = 0;
        double area = 0;

        for (int t = 0; hasUv && t + 2 < tris.Length; t += 3)
        {
            int ia = tris[t], ib = tris[t + 1], ic = tris[t + 2];
            Vector3 a = verts[ia], b = verts[ib], c = verts[ic];
            var face = Vector3.Cross(b - a, c - a);
            float faceLen = face.Length();
            area += faceLen * 0.5;
            var faceN = faceLen > 1e-20f ? face / faceLen : Vector3.UnitY;
            var size = new Vector2(width, height);
            Vector2 p0 = uvs[ia] * size, p1 = uvs[ib] * size, p2 = uvs[ic] * size;
            float d = Cross(p1 - p0, p2 - p0);
            if (MathF.Abs(d) < 1e-12f) continue;
            float invD = 1f / d;
            int xs = Math.Max(0, (int)MathF.Ceiling(MathF.Min(p0.X, MathF.Min(p1.X, p2.X)) - 0.5f));
            int xe = Math.Min(width - 1, (int)MathF.Floor(MathF.Max(p0.X, MathF.Max(p1.X, p2.X)) - 0.5f));
            int ys = Math.Max(0, (int)MathF.Ceiling(MathF.Min(p0.Y, MathF.Min(p1.Y, p2.Y)) - 0.5f));
            int ye = Math.Min(height - 1, (int)MathF.Floor(MathF.Max(p0.Y, MathF.Max(p1.Y, p2.Y)) - 0.5f));
            const float Eps = -1e-5f;
            for (int y = ys; y <= ye; y++)
                for (int x = xs; x <= xe; x++)
                {
                    int p = y * width + x;
                    if (state[p] != 0) continue; // overlapping islands: the first triangle keeps the texel
                    var q = new Vector2(x + 0.5f, y + 0.5f) - p0;
                    float l1 = Cross(q, p2 - p0) * invD;
                    float l2 = Cross(p1 - p0, q) * invD;
                    float l0 = 1f - l1 - l2;
                    if (l0 < Eps || l1 < Eps || l2 < Eps) continue;
                    state[p] = 1;
                    interiorCount++;
                    pos[p] = a * l0 + b * l1 + c * l2;
                    if (hasNormals)
                    {
                        var nn = norms[ia] * l0 + norms[ib] * l1 + norms[ic] * l2;
                        nrm[p] = nn.LengthSquared() > 1e-20f ? Vector3.Normalize(nn) : faceN;
                    }
                    else nrm[p] = faceN;
                }
        }

        int total = interiorCount + Pad(state, pos, nrm, width, height, padding);

        // Box around the texels.
        var mn = new Vector3(float.MaxValue); var mx = new Vector3(float.MinValue);
        for (int p = 0; p < n; p++)
            if (state[p] != 0) { mn = Vector3.Min(mn, pos[p]); mx = Vector3.Max(mx, pos[p]); }
        if (total == 0) { mn = mx = Vector3.Zero; }
        mn -= new Vector3(1e-4f); mx += new Vector3(1e-4f);
        var bounds = Bounds.FromMinMax(mn, mx);

        // Cells hold about this many texels where the surface passes through them; fewer makes queries visit more
        // empty cells, more makes them test more texels outside the stroke.
        const float TexelsPerCell = 24f;
        const int MaxCells = 1 << 21;
        var ext = mx - mn;
        float cell = interiorCount > 0 && area > 0 ? MathF.Sqrt(TexelsPerCell * (float)area / interiorCount) : MathF.Max(ext.X, MathF.Max(ext.Y, ext.Z));
        cell = MathF.Max(cell, 1e-5f);
        int nx, ny, nz;
        while (true)
        {
            nx = Math.Max(1, (int)MathF.Ceiling(ext.X / cell));
            ny = Math.Max(1, (int)MathF.Ceiling(ext.Y / cell));
            nz = Math.Max(1, (int)MathF.Ceiling(ext.Z / cell));
            if ((long)nx * ny * nz <= MaxCells) break;
            cell *= 1.25f;
        }

        // Counting sort of the texels by cell.
        var cellStart = new int[nx * ny * nz + 1];
        var cellOf = new int[n];
        float inv = 1f / cell;
        for (int p = 0; p < n; p++)
        {
            if (state[p] == 0) continue;
            var o = (pos[p] - mn) * inv;
            int cx = Math.Clamp((int)o.X, 0, nx - 1), cy = Math.Clamp((int)o.Y, 0, ny - 1), cz = Math.Clamp((int)o.Z, 0, nz - 1);
            int ci = (cz * ny + cy) * nx + cx;
            cellOf[p] = ci;
            cellStart[ci + 1]++;
        }
        for (int i = 1; i < cellStart.Length; i++) cellStart[i] += cellStart[i - 1];
        var fill = (int[])cellStart.Clone();
        var pixels = new int[total]; var positions = new Vector3[total]; var normals = new Vector3[total]; var interior = new bool[total];
        for (int p = 0; p < n; p++)
        {
            if (state[p] == 0) continue;
            int at = fill[cellOf[p]]++;
            pixels[at] = p; positions[at] = pos[p]; normals[at] = nrm[p]; interior[at] = state[p] == 1;
        }
        return new TexelMap(width, height, mesh.Version, pixels, positions, normals, interior, interiorCount, bounds, cell, nx, ny, nz, cellStart);
    }

    /// <summary>Grows rings of padding texels around the mapped ones; returns how many were added.</summary>
    private static int Pad(byte[] state, Vector3[] pos, Vector3[] nrm, int width, int height, int rings)
    {
        int added = 0;
        for (int ring = 2; ring <= rings + 1; ring++)
        {
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                {
                    int p = y * width + x;
                    if (state[p] != 0) continue;
                    int src = -1;
                    for (int dy = -1; dy <= 1 && src < 0; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int sx = x + dx, sy = y + dy;
                            if ((uint)sx >= (uint)width || (uint)sy >= (uint)height) continue;
                            int s = sy * width + sx;
                            if (state[s] != 0 && state[s] < ring) { src = s; break; }
                        }
                    if (src < 0) continue;
                    state[p] = (byte)ring;
                    pos[p] = pos[src]; nrm[p] = nrm[src];
                    added++;
                }
        }
        return added;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
