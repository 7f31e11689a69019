/*
 * Builds object trees from recipes, passes destroy and find requests to the current runtime, and
 * keeps the registry those finds search. Instantiate runs a recipe inside a lifecycle batch, and
 * the end of the outermost batch wakes the tree. Destroy only queues; at the end of a frame the
 * runtime hands the queue to Lifecycle, which marks an object destroyed and then calls Unregister.
 * The registry relies on that order, because it drops dead entries by that mark.
 */
namespace GarageIdle.Engine;

/// <summary>
/// A recipe that builds a fresh object tree. Scene builders define templates in code;
/// <see cref="Object.Instantiate(Template, Transform?)"/> runs the recipe inside a build batch,
/// so every component of the tree wakes only after the whole tree exists.
/// </summary>
public sealed class Template
{
    public string Name { get; }
    private readonly Action<GameObject> _build;
    public Template(string name, Action<GameObject> build) { Name = name; _build = build; }
    internal void Build(GameObject root) => _build(root);
    public override string ToString() => $"Template({Name})";
}

/// <summary>Object operations: making, destroying, finding and keeping objects alive across scenes.</summary>
public static class Object
{
    public static GameObject Instantiate(Template template, Transform? parent = null)
    {
        var rt = Runtime.Current;
        // The batch ends after the return value is set, or when the recipe throws. Inside another
        // batch this only lowers the depth, so the new components are still asleep when the caller
        // gets the root.
        using (rt.Lifecycle.BeginBatch())
        {
            var root = new GameObject(template.Name, parent);
            template.Build(root);
            return root;
        }
    }

    public static GameObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var rt = Runtime.Current;
        using (rt.Lifecycle.BeginBatch())
        {
            var root = new GameObject(template.Name, parent);
            template.Build(root);
            // Placed before the batch ends, so Awake and OnEnable see the final position; the
            // recipe itself does not.
            root.transform.position = position;
            root.transform.rotation = rotation;
            return root;
        }
    }

    /// <summary>Destroys the object at the end of the frame (or after <paramref name="delay"/> seconds).</summary>
    public static void Destroy(GameObject? go, float delay = 0f)
    {
        if (go == null || go.IsDestroyed || go.DestroyQueued) return;
        // A delayed request does not set DestroyQueued, so a later Destroy without delay still
        // takes effect first.
        Runtime.Current.QueueDestroy(go, delay);
    }

    public static void Destroy(Component? c)
    {
        if (c == null || c.IsDestroyed) return;
        // The same component can be queued twice; the second pass through DestroyComponentNow
        // finds IsDestroyed set and returns.
        Runtime.Current.QueueDestroy(c);
    }

    public static void DestroyImmediate(GameObject go) => Runtime.Current.Lifecycle.DestroyNow(go);

    /// <summary>Moves a root object into the keep-alive scene so scene changes leave it alone.</summary>
    public static void DontDestroyOnLoad(GameObject go)
    {
        var root = go.transform.root.gameObject;
        Runtime.Current.Scenes.MoveToKeepAlive(root);
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Runtime.Current.Objects.FindFirst<T>(includeInactive);
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => Runtime.Current.Objects.FindAll<T>(includeInactive);
    public static GameObject? FindWithTag(string tag) => Runtime.Current.Objects.FindWithTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => Runtime.Current.Objects.FindAllWithTag(tag);
    public static GameObject? FindByName(string name) => Runtime.Current.Objects.FindByName(name);
}

/// <summary>Every live object, in creation order, with a tag index.</summary>
internal sealed class ObjectRegistry
{
    private readonly List<GameObject> _all = new();
    private readonly Dictionary<string, List<GameObject>> _byTag = new();
    private long _nextIndex;
    private int _dead;

    public long NextCreationIndex() => _nextIndex++;
    public int Count => _all.Count - _dead;
    /// <summary>
    /// May hold destroyed objects until the next compaction, so callers check IsDestroyed.
    /// </summary>
    public IReadOnlyList<GameObject> All => _all;

    public void Register(GameObject go)
    {
        _all.Add(go);
        Index(go, go.tag);
    }

    public void Unregister(GameObject go)
    {
        _dead++;
        if (_byTag.TryGetValue(go.tag, out var l)) l.Remove(go);
        // Compacting walks the whole list, so it waits for more than 256 dead that are also more
        // than half: with 600 entries it runs at the 301st death, with 400 at the 257th.
        if (_dead > 256 && _dead > _all.Count / 2) { _all.RemoveAll(o => o.IsDestroyed); _dead = 0; }
    }

    public void RetagObject(GameObject go, string oldTag, string newTag)
    {
        if (_byTag.TryGetValue(oldTag, out var l)) l.Remove(go);
        // The object joins the end of the new tag's list, so tag order follows tagging, not
        // creation. A destroyed one stays out, since Unregister would not run again to remove it.
        if (!go.IsDestroyed) Index(go, newTag);
    }

    private void Index(GameObject go, string tag)
    {
        if (!_byTag.TryGetValue(tag, out var l)) _byTag[tag] = l = new List<GameObject>();
        l.Add(go);
    }

    public T? FindFirst<T>(bool includeInactive) where T : class
    {
        for (int i = 0; i < _all.Count; i++)
        {
            var go = _all[i];
            if (go.IsDestroyed || (!includeInactive && !go.activeInHierarchy)) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T[] FindAll<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < _all.Count; i++)
        {
            var go = _all[i];
            if (go.IsDestroyed || (!includeInactive && !go.activeInHierarchy)) continue;
            // Matches from all objects gather in one list, so GetComponents has to append to it,
            // not clear it.
            go.GetComponents(list);
        }
        return list.ToArray();
    }

    public GameObject? FindWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var l)) return null;
        foreach (var go in l) if (go.activeInHierarchy) return go;
        return null;
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var l)) return Array.Empty<GameObject>();
        return l.Where(g => g.activeInHierarchy).ToArray();
    }

    public GameObject? FindByName(string name)
    {
        // Names have no index, so this walks the list; of several active matches the first created
        // wins.
        foreach (var go in _all) if (!go.IsDestroyed && go.activeInHierarchy && go.name == name) return go;
        return null;
    }
}
