using System.Numerics;
using GarageIdle.Engine;

namespace GarageIdle.Game.Presentation;

/// <summary>
/// A low-poly model: one mesh with a sub-mesh per material. It is built once and the mesh is shared by every
/// copy (two dozen cars, fifty customers); each copy gets its own renderer, so a copy can swap a material.
/// </summary>
public sealed class Model
{
    private readonly List<(Material material, MeshBuilder builder)> _parts = new();
    private Mesh? _mesh;
    private Material[]? _materials;
    public string Name { get; }

    public Model(string name) { Name = name; }

    /// <summary>The builder for the surfaces drawn with <paramref name="material"/>.</summary>
    public MeshBuilder Part(Material material)
    {
        if (_mesh != null) throw new InvalidOperationException($"Model '{Name}' is already built.");
        foreach (var (m, b) in _parts) if (ReferenceEquals(m, material)) return b;
        var nb = new MeshBuilder();
        _parts.Add((material, nb));
        return nb;
    }

    public Mesh Mesh { get { Build(); return _mesh!; } }

    /// <summary>Materials in sub-mesh order.</summary>
    public IReadOnlyList<Material> Materials { get { Build(); return _materials!; } }

    /// <summary>Index of the sub-mesh drawn with <paramref name="material"/>, or -1.</summary>
    public int IndexOf(Material material)
    {
        Build();
        for (int i = 0; i < _materials!.Length; i++) if (ReferenceEquals(_materials[i], material)) return i;
        return -1;
    }

    // Models are shared by every loop, and loops run side by side (tests): one builds, the others wait, and the
    // mesh is published last, so a model seen as built always has its materials.
    private void Build()
    {
        if (Volatile.Read(ref _mesh) != null) return;
        lock (_parts) BuildLocked();
    }

    private void BuildLocked()
    {
        if (_mesh != null) return;
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>();
        var parts = new List<int[]>(); var mats = new List<Material>();
        // Empty parts stay as empty sub-meshes, so models built alike keep the same material slots.
        foreach (var (m, b) in _parts)
        {
            parts.Add(b.AppendTo(v, n, uv));
            mats.Add(m);
        }
        _materials = mats.ToArray();
        Volatile.Write(ref _mesh, MeshBuilder.Assemble(Name, v, n, uv, parts));
    }

    /// <summary>Makes <paramref name="go"/> draw this model; the renderer gets its own copy of the material list.</summary>
    public MeshRenderer AddTo(GameObject go)
    {
        var mesh = Mesh;
        var mats = new Material?[_materials!.Length];
        Array.Copy(_materials, mats, mats.Length);
        go.AddComponent<MeshFilter>(f => f.sharedMesh = mesh);
        return go.AddComponent<MeshRenderer>(r => r.sharedMaterials = mats);
    }

    /// <summary>Makes a child object named <paramref name="name"/> under <paramref name="parent"/> that draws this model.</summary>
    public GameObject Spawn(string name, Transform parent, Vector3 localPosition = default, Vector3 localEuler = default)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = localPosition;
        go.transform.localEulerAngles = localEuler;
        AddTo(go);
        return go;
    }
}
