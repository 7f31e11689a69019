using System.Numerics;

namespace GarageIdle.Engine;

public enum FilterMode { Point, Bilinear }
public enum TextureWrapMode { Repeat, Clamp }

/// <summary>
/// A picture kept on the CPU. Writes mark a dirty rectangle; <see cref="Apply"/> publishes them and the backend
/// uploads only that rectangle.
/// </summary>
public sealed class Texture2D
{
    public int width { get; }
    public int height { get; }
    public string name { get; set; } = "Texture";
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Repeat;
    public Color32[] Pixels { get; }
    /// <summary>Grows on each <see cref="Apply"/> that had changes.</summary>
    public int Version { get; private set; }
    private int _dx0 = int.MaxValue, _dy0 = int.MaxValue, _dx1 = -1, _dy1 = -1;
    /// <summary>Region changed since the backend last uploaded (x, y, w, h), or empty.</summary>
    public (int x, int y, int w, int h) PendingUpload { get; private set; }
    public bool FullUploadPending { get; private set; } = true;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        this.width = width; this.height = height;
        Pixels = new Color32[width * height];
    }

    public Color32 GetPixel(int x, int y) => Pixels[Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)];

    public Color GetPixelBilinear(float u, float v)
    {
        float fx = u * width - 0.5f, fy = v * height - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        Color c00 = GetPixel(x0, y0), c10 = GetPixel(x0 + 1, y0), c01 = GetPixel(x0, y0 + 1), c11 = GetPixel(x0 + 1, y0 + 1);
        return Color.Lerp(Color.Lerp(c00, c10, tx), Color.Lerp(c01, c11, tx), ty);
    }

    public void SetPixel(int x, int y, Color32 c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        Pixels[y * width + x] = c;
        MarkDirty(x, y, 1, 1);
    }

    public void Fill(Color32 c) { Array.Fill(Pixels, c); MarkDirty(0, 0, width, height); }

    /// <summary>Marks a region written directly through <see cref="Pixels"/>.</summary>
    public void MarkDirty(int x, int y, int w, int h)
    {
        _dx0 = Math.Min(_dx0, Math.Max(0, x)); _dy0 = Math.Min(_dy0, Math.Max(0, y));
        _dx1 = Math.Max(_dx1, Math.Min(width, x + w)); _dy1 = Math.Max(_dy1, Math.Min(height, y + h));
    }

    public void Apply()
    {
        if (_dx1 < 0) return;
        var prev = PendingUpload;
        int x0 = _dx0, y0 = _dy0, x1 = _dx1, y1 = _dy1;
        if (prev.w > 0) { x0 = Math.Min(x0, prev.x); y0 = Math.Min(y0, prev.y); x1 = Math.Max(x1, prev.x + prev.w); y1 = Math.Max(y1, prev.y + prev.h); }
        PendingUpload = (x0, y0, x1 - x0, y1 - y0);
        _dx0 = _dy0 = int.MaxValue; _dx1 = _dy1 = -1;
        Version++;
    }

    /// <summary>The backend calls this after uploading.</summary>
    internal void ClearUpload() { PendingUpload = default; FullUploadPending = false; }

    public static Texture2D Solid(int w, int h, Color32 c) { var t = new Texture2D(w, h); t.Fill(c); t.Apply(); return t; }
}

public enum ShadingMode { Lit, Unlit }
public enum BlendMode { Opaque, Transparent, Additive }

/// <summary>How a mesh surface looks: colour, picture, texture offset and shading.</summary>
public sealed class Material
{
    public string name { get; set; } = "Material";
    public Color color { get; set; } = Color.white;
    public Texture2D? mainTexture { get; set; }
    public Vector2 mainTextureOffset { get; set; }
    public Vector2 mainTextureScale { get; set; } = Vector2.One;
    public ShadingMode shading { get; set; } = ShadingMode.Lit;
    public BlendMode blend { get; set; } = BlendMode.Opaque;
    /// <summary>Light the surface gives off regardless of scene light (0 = none).</summary>
    public Color emission { get; set; } = Color.clear;
    public bool doubleSided { get; set; }
    /// <summary>Drawn after opaque things in this order; larger is later.</summary>
    public int renderQueue { get; set; }
    /// <summary>Optional second picture drawn over the first (paint layers, decals).</summary>
    public Texture2D? overlayTexture { get; set; }

    public Material() { }
    public Material(Color c, ShadingMode shading = ShadingMode.Lit) { color = c; this.shading = shading; if (c.a < 1f) blend = BlendMode.Transparent; }
    public Material Clone() => (Material)MemberwiseClone();
    public override string ToString() => $"Material({name})";
}

/// <summary>Draws the object's mesh with its materials: sub-mesh i with material i (the last material for any beyond).</summary>
public sealed class MeshRenderer : Component
{
    private Material?[] _materials = new Material?[1];

    public Material? sharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set { if (_materials.Length == 0) _materials = new Material?[1]; _materials[0] = value; }
    }
    public Material? material { get => sharedMaterial; set => sharedMaterial = value; }

    /// <summary>One material per sub-mesh. The array is the renderer's own: edits to its elements show.</summary>
    public Material?[] sharedMaterials { get => _materials; set => _materials = value ?? new Material?[1]; }
    public Material?[] materials { get => sharedMaterials; set => sharedMaterials = value; }

    /// <summary>The material sub-mesh <paramref name="subMesh"/> is drawn with.</summary>
    public Material? GetMaterialForSubMesh(int subMesh) =>
        _materials.Length == 0 ? null : _materials[Math.Min(subMesh, _materials.Length - 1)];
    public bool receiveLight { get; set; } = true;
    /// <summary>A highlight outline (the backend draws it around the mesh).</summary>
    public Color? outline { get; set; }

    public Bounds bounds
    {
        get
        {
            var mf = GetComponent<MeshFilter>();
            return mf?.sharedMesh == null ? new Bounds(transform.position, Vector3.Zero) : mf.sharedMesh.bounds.Transformed(transform.localToWorldMatrix);
        }
    }
}

public enum LightType { Directional, Point }

public sealed class Light : Component
{
    public LightType type { get; set; } = LightType.Directional;
    public Color color { get; set; } = Color.white;
    public float intensity { get; set; } = 1f;
    public float range { get; set; } = 10f;
}

/// <summary>Scene-wide look of one loop: ambient light and fog.</summary>
public sealed class RenderSettingsState
{
    public Color ambientLight { get; set; } = new(0.45f, 0.45f, 0.5f, 1f);
    public Color fogColor { get; set; } = Color.clear;
}

/// <summary>The current loop's scene-wide look.</summary>
public static class RenderSettings
{
    private static RenderSettingsState S => Runtime.Current.RenderSettings;
    public static Color ambientLight { get => S.ambientLight; set => S.ambientLight = value; }
    public static Color fogColor { get => S.fogColor; set => S.fogColor = value; }
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A text label placed in the 3D world, facing its transform's forward.</summary>
public sealed class TextMesh : Component, IColorTarget
{
    public string text { get; set; } = "";
    public Color color { get; set; } = Color.white;
    /// <summary>World height of one line.</summary>
    public float characterSize { get; set; } = 0.25f;
    public TextAnchor anchor { get; set; } = TextAnchor.MiddleCenter;
    /// <summary>Turn to face the camera every frame.</summary>
    public bool billboard { get; set; }
    public Color outlineColor { get; set; } = new(0, 0, 0, 0.8f);
}
