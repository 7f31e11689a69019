using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace GarageIdle.Engine;

/// <summary>
/// Counts changes to the shape of interface trees (objects with rect transforms): a child added, removed or moved,
/// an element shown or hidden, a component added, removed, enabled or disabled. Work that depends only on that shape
/// (which elements a layout pass visits, which elements a pointer test looks at) is kept from one frame to the next
/// while the count stays the same; the 3D scene coming and going does not disturb it. One count for every loop: a
/// change in one only costs the others a rebuild.
/// </summary>
internal static class HierarchyStamp
{
    private static long _value, _parts;
    public static long Value => Volatile.Read(ref _value);
    public static void Changed() => Interlocked.Increment(ref _value);

    /// <summary>Counts, in every tree (3D ones too), changes of parent and components added or removed: what a
    /// search up the parents for a component depends on.</summary>
    public static long Parts => Volatile.Read(ref _parts);
    public static void PartsChanged() => Interlocked.Increment(ref _parts);

    private static long _look, _moves;
    /// <summary>Counts changes to what a pointer test over screen canvases sees besides the tree's shape: an element
    /// moved, turned, scaled or resized, a hit flag, a canvas group's blocking, a canvas's settings.</summary>
    public static long Look => Volatile.Read(ref _look) + Volatile.Read(ref _moves);
    public static void LookChanged() => Interlocked.Increment(ref _look);

    /// <summary>The part of <see cref="Look"/> that came from interface elements moved, turned or scaled (and nothing
    /// else), so a pointer test can tell when only elements moved and ask which.</summary>
    public static long Moves => Volatile.Read(ref _moves);
    public static void Moved() => Interlocked.Increment(ref _moves);

    private static long _scales;
    /// <summary>Scalings of interface elements (counted in <see cref="Moves"/> too, as a pointer test must see them).</summary>
    public static void Scaled() { Interlocked.Increment(ref _scales); Interlocked.Increment(ref _moves); }

    /// <summary>What a layout reads of elements besides the tree's shape and content: <see cref="Look"/> without
    /// the pure moves and turns. A group reads its children's sizes, anchors, pivots and scales but never where they
    /// stand, so an element a tween slides or turns inside a group stays where the tween puts it until something a
    /// layout reads changes, instead of a whole pass being run (and the tween undone) on every frame it moves.</summary>
    public static long Sizing => Volatile.Read(ref _look) + Volatile.Read(ref _scales);

    private static long _groups;
    /// <summary>Counts changes of canvas groups' interactable flags: with the tree's shape and parts, what decides
    /// whether a control is switched off from above.</summary>
    public static long Groups => Volatile.Read(ref _groups);
    public static void GroupsChanged() => Interlocked.Increment(ref _groups);

    private static long _content;
    /// <summary>Counts changes to what interface elements ask of a layout: texts and their styles, images' sprites,
    /// and the settings of layout groups, elements and fitters.</summary>
    public static long Content => Volatile.Read(ref _content);
    public static void ContentChanged() => Interlocked.Increment(ref _content);
}

/// <summary>
/// A node of a scene: name, tag, layer, active flag, a <see cref="Transform"/> and components.
/// Created objects join the scene that is current while they are made (or their parent's scene).
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private string _tag = "Untagged";

    public string name { get; set; }
    public int layer { get; set; }
    public Transform transform { get; }
    public Scene? scene { get; private set; }
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued;
    // Routines alive on this object's components: hiding a tree asks every object in it to stop its routines, and
    // nearly none have any, so the scheduler's list is only searched for the ones that do.
    internal int RoutinesRunning;
    /// <summary>Some tween has belonged to this object: its destruction is told to the tween engine.</summary>
    internal bool HasTweens;
    /// <summary>Creation order across the whole run; start order follows it.</summary>
    public long CreationIndex { get; }

    public string tag
    {
        get => _tag;
        set
        {
            if (_tag == value) return;
            Runtime.Current.Objects.RetagObject(this, _tag, value);
            _tag = value;
        }
    }

    public bool CompareTag(string t) => _tag == t;

    public GameObject(string name = "GameObject") : this(name, null, go => new Transform(go)) { }

    /// <summary>Creates an object under <paramref name="parent"/>; under an interface element it gets a rect transform too.</summary>
    public GameObject(string name, Transform? parent) : this(name, parent, parent is UI.RectTransform ? UI.RectTransform.Factory : go => new Transform(go)) { }

    /// <summary>Creates an object with a specialised transform (interface elements use a rect transform).</summary>
    public GameObject(string name, Transform? parent, Func<GameObject, Transform> makeTransform)
    {
        this.name = name;
        var rt = Runtime.Current;
        CreationIndex = rt.Objects.NextCreationIndex();
        transform = makeTransform(this);
        if (parent != null)
        {
            scene = parent.gameObject.scene;
            transform.SetParent(parent, false);
        }
        else
        {
            scene = rt.Scenes.ActiveSceneForCreation;
            scene?.AddRoot(this);
        }
        rt.Objects.Register(this);
    }

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (var t = transform; t != null; t = t.parent) if (!t.gameObject._activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        bool parentActive = transform.parent == null || transform.parent.gameObject.activeInHierarchy;
        _activeSelf = value;
        if (transform.IsInterface) HierarchyStamp.Changed();
        if (parentActive) Runtime.Current.Lifecycle.OnHierarchyActiveChanged(this, value);
    }

    internal void OnParentChanged()
    {
        // An object moved under an inactive parent (or out of one) changes its effective state.
        Runtime.Current.Lifecycle.ReconcileActive(this);
    }

    internal void SetSceneRecursive(Scene? s)
    {
        scene = s;
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.SetSceneRecursive(s);
    }

    internal void SetSceneRoot(Scene? s) => SetSceneRecursive(s);

    internal List<Component> ComponentList => _components;
    public IReadOnlyList<Component> Components => _components;

    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        var c = (Component)(Activator.CreateInstance(type) ?? throw new InvalidOperationException($"Cannot create {type}"));
        return AttachComponent(c);
    }

    /// <summary>Adds a component and lets the caller set its fields before it is woken, as scene authors do.</summary>
    public T AddComponent<T>(Action<T> init) where T : Component, new()
    {
        var c = new T();
        return (T)AttachComponent(c, x => init((T)x));
    }

    private Component AttachComponent(Component c, Action<Component>? init = null)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed '{name}'.");
        c.Bind(this);
        _components.Add(c);
        HierarchyStamp.PartsChanged();
        if (transform.IsInterface) HierarchyStamp.Changed();
        init?.Invoke(c);
        Runtime.Current.Lifecycle.OnComponentAdded(c);
        return c;
    }

    internal void RemoveComponent(Component c)
    {
        _components.Remove(c);
        HierarchyStamp.PartsChanged();
        if (transform.IsInterface) HierarchyStamp.Changed();
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class { var l = new List<T>(); GetComponents(l); return l.ToArray(); }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < transform.childCount; i++)
        {
            var found = transform.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> list, bool includeInactive = false) where T : class => CollectInChildren(list, includeInactive);

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(list);
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public override string ToString() => $"GameObject({name})";

    // Convenience mirrors of the static object operations.
    public static void Destroy(GameObject go) => Object.Destroy(go);
    public static GameObject? FindWithTag(string tag) => Object.FindWithTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => Object.FindGameObjectsWithTag(tag);
    public static GameObject? Find(string name) => Object.FindByName(name);

    public void SetLocal(Vector3 position, Vector3? euler = null, Vector3? scale = null)
    {
        transform.localPosition = position;
        if (euler is { } e) transform.localEulerAngles = e;
        if (scale is { } s) transform.localScale = s;
    }
}
