using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace GarageIdle.Engine;

/// <summary>
/// Base of every behaviour attached to a <see cref="GameObject"/>.
/// <para>Lifecycle, in the order things happen:</para>
/// <list type="number">
/// <item><see cref="Awake"/>: once, when the component exists on an object active in the hierarchy
/// (deferred until the object is first activated; inside a build batch, after the whole batch is made).</item>
/// <item><see cref="OnEnable"/>: after Awake and on every later enable or activation.</item>
/// <item><see cref="Start"/>: once, before the component's first frame, after every component created with it has woken,
/// in creation order.</item>
/// <item><see cref="FixedUpdate"/>: every physics step (0 or more per frame), then trigger callbacks.</item>
/// <item><see cref="Update"/>, then timed routines resume, then engine systems (tweens), then <see cref="LateUpdate"/>.</item>
/// <item><see cref="OnDisable"/>: on disable or deactivation; deactivation also stops the object's routines.</item>
/// <item><see cref="OnDestroy"/>: once, at the end of the frame in which it was destroyed (only if it had woken).</item>
/// </list>
/// Pointer callbacks (<see cref="OnMouseDown"/>, <see cref="OnMouseUp"/>, <see cref="OnMouseUpAsButton"/>) reach
/// components on the collider hit at press; app notifications reach every running component.
/// </summary>
// Each component type is asked once which of Update, LateUpdate and FixedUpdate it overrides (LifecycleFlags):
// the annotation keeps those methods findable in trimmed builds.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Component
{
    private GameObject? _gameObject;
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool Running; // OnEnable ran and OnDisable has not
    internal bool StartQueued;
    internal bool IsDestroyed;
    internal readonly int[] Slots = { -1, -1, -1, -1 };
    internal LifecycleFlags Flags;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached.");
    public Transform transform => gameObject.transform;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool CompareTag(string t) => gameObject.CompareTag(t);

    internal void Bind(GameObject go)
    {
        _gameObject = go;
        Flags = LifecycleFlags.For(GetType());
    }

    /// <summary>Whether this component wants its callbacks. Disabling calls OnDisable; enabling calls OnEnable.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject != null && _gameObject.transform.IsInterface) HierarchyStamp.Changed();
            if (_gameObject != null && !IsDestroyed) Runtime.Current.Lifecycle.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => Running;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    protected internal virtual void OnMouseDown() { }
    protected internal virtual void OnMouseDrag() { }
    protected internal virtual void OnMouseUp() { }
    /// <summary>Release over the same collider that was pressed.</summary>
    protected internal virtual void OnMouseUpAsButton() { }

    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T c) where T : class => gameObject.TryGetComponent(out c);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>Starts a timed routine owned by this component; it stops when the object is deactivated or destroyed.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        if (!Running && !(Awoken && gameObject.activeInHierarchy))
        {
            Log.Warning($"Coroutine couldn't be started because '{gameObject.name}' is inactive.");
            return default;
        }
        return Runtime.Current.Routines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine handle) => Runtime.Current.Routines.Stop(handle);
    public void StopAllCoroutines() => Runtime.Current.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of scaled time, unless the object stops first.</summary>
    public Coroutine Invoke(Action action, float seconds) => StartCoroutine(InvokeRoutine(action, seconds));

    private static IEnumerator InvokeRoutine(Action action, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    public override string ToString() => $"{GetType().Name}({_gameObject?.name})";

    // Object helpers, so game code can call them unqualified as scene scripts usually do.
    public static void Destroy(GameObject go, float delay = 0f) => Object.Destroy(go, delay);
    public static void Destroy(Component c) => Object.Destroy(c);
    public static GameObject Instantiate(Template template, Transform? parent = null) => Object.Instantiate(template, parent);
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Object.FindObjectOfType<T>(includeInactive);
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => Object.FindObjectsOfType<T>(includeInactive);
    public static void DontDestroyOnLoad(GameObject go) => Object.DontDestroyOnLoad(go);
}

/// <summary>Which per-frame callbacks a component type overrides, found once per type.</summary>
internal readonly struct LifecycleFlags
{
    public readonly bool Update, LateUpdate, FixedUpdate;
    private LifecycleFlags(bool u, bool l, bool f) { Update = u; LateUpdate = l; FixedUpdate = f; }

    private static readonly Dictionary<Type, LifecycleFlags> Cache = new();

    public static LifecycleFlags For([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var f)) return f;
            f = new LifecycleFlags(Overrides(t, nameof(Component.Update)), Overrides(t, nameof(Component.LateUpdate)), Overrides(t, nameof(Component.FixedUpdate)));
            Cache[t] = f;
            return f;
        }
    }

    private static bool Overrides([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type t, string method)
    {
        var m = t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
