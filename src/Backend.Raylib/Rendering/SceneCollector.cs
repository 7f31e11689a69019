/*
 * Collects what one frame can draw, independent of any camera; the renderer filters by layer
 * later. Collect empties the lists, walks each scene's tree from its roots through Walk and Add,
 * then orders the cameras by depth. The lists and Sun hold until the next Collect, so a frame must
 * collect before it draws. SortTransparent is separate because its order depends on a camera
 * position, and must run again for each camera before the Transparent list is drawn.
 */
using System.Numerics;
using GarageIdle.Engine;
using EMaterial = GarageIdle.Engine.Material;
using EMesh = GarageIdle.Engine.Mesh;

namespace GarageIdle.Backend;

/// <summary>
/// Walks the loaded scenes once per frame and sorts what is drawable into the lists the renderer draws from.
/// Inactive branches are skipped whole. Lists are reused from frame to frame.
/// </summary>
internal sealed class SceneCollector
{
    public struct Item
    {
        public MeshRenderer Renderer;
        public EMesh Mesh;
        public EMaterial Material;
        public int SubMesh;
        /// <summary>
        /// Copied at collection, so a transform moved later in the frame does not shift its mesh.
        /// </summary>
        public Matrix4x4 Model;
        public Vector3 Center;
        public float SortKey;
    }

    public readonly List<Camera> Cameras = new();
    public readonly List<Item> Opaque = new();
    public readonly List<Item> Outlined = new();
    public readonly List<Item> Transparent = new();
    public readonly List<TextMesh> Labels = new();
    public readonly List<ParticleSystem> Particles = new();
    public readonly List<TrailRenderer> Trails = new();
    public Light? Sun { get; private set; }

    private readonly List<Component> _components = new();
    private static readonly EMaterial Fallback = new() { name = "Default", color = new Engine.Color(0.8f, 0.8f, 0.8f) };

    public void Collect(Runtime rt)
    {
        Cameras.Clear(); Opaque.Clear(); Outlined.Clear(); Transparent.Clear(); Labels.Clear(); Particles.Clear(); Trails.Clear();
        Sun = null;
        var scenes = rt.Scenes.LoadedScenes;
        for (int i = 0; i < scenes.Count; i++) WalkRoots(scenes[i]);
        WalkRoots(rt.Scenes.KeepAlive);
        // Stable by depth: cameras of equal depth keep creation order.
        for (int i = 1; i < Cameras.Count; i++)
        {
            var c = Cameras[i];
            int j = i - 1;
            // Strictly greater keeps ties in place: depths 1, 0, 1 become 0, then the two ones in
            // their old order.
            while (j >= 0 && Cameras[j].depth > c.depth) { Cameras[j + 1] = Cameras[j]; j--; }
            Cameras[j + 1] = c;
        }
    }

    private void WalkRoots(Scene scene)
    {
        var roots = scene.GetRootGameObjects();
        for (int i = 0; i < roots.Count; i++) Walk(roots[i].transform);
    }

    private void Walk(Transform t)
    {
        var go = t.gameObject;
        // activeSelf is enough, since a child is reached only through parents that passed this
        // same test.
        if (!go.activeSelf || go.IsDestroyed) return;
        var comps = go.Components;
        MeshFilter? filter = null;
        MeshRenderer? renderer = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.isActiveAndEnabled) continue;
            switch (c)
            {
                case MeshFilter mf: filter = mf; break;
                case MeshRenderer mr: renderer = mr; break;
                case Camera cam: Cameras.Add(cam); break;
                case TextMesh tm: Labels.Add(tm); break;
                case ParticleSystem ps when ps.particleCount > 0: Particles.Add(ps); break;
                case TrailRenderer tr when tr.positionCount >= 2: Trails.Add(tr); break;
                case Light l when Sun == null && l.type == LightType.Directional: Sun = l; break;
            }
        }
        // Waits until the loop ends because filter and renderer can come in either order; with
        // several, the last enabled one is used.
        if (renderer != null && filter?.sharedMesh is { } mesh) Add(renderer, mesh);
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i));
    }

    /// <summary>One item per sub-mesh, each with the renderer's material of that index.</summary>
    private void Add(MeshRenderer r, EMesh mesh)
    {
        var model = r.transform.localToWorldMatrix;
        var center = Vector3.Transform(mesh.bounds.center, model);
        int parts = mesh.subMeshCount;
        for (int s = 0; s < parts; s++)
        {
            var mat = r.GetMaterialForSubMesh(s) ?? Fallback;
            var item = new Item { Renderer = r, Mesh = mesh, Material = mat, SubMesh = s, Model = model, Center = center };
            // An outlined opaque part goes only to Outlined, where the renderer also draws its
            // surface; an outlined transparent one goes to both lists, hull first and surface in
            // the later pass.
            if (r.outline != null) Outlined.Add(item);
            if (mat.blend != Engine.BlendMode.Opaque) Transparent.Add(item);
            else if (r.outline == null) Opaque.Add(item);
        }
    }

    /// <summary>Back to front by distance from the camera, lower render queue first.</summary>
    public void SortTransparent(Vector3 cameraPosition)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Transparent);
        // Item is a struct, so the span is what lets the key be written in place. Squared distance
        // gives the same order without a root: distances 2 and 5 give 4 and 25, and 25 comes
        // first.
        for (int i = 0; i < span.Length; i++) span[i].SortKey = Vector3.DistanceSquared(cameraPosition, span[i].Center);
        Transparent.Sort(static (a, b) =>
        {
            int q = a.Material.renderQueue.CompareTo(b.Material.renderQueue);
            return q != 0 ? q : b.SortKey.CompareTo(a.SortKey);
        });
    }
}
