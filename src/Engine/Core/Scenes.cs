/*
 * Queues scene loads and unloads, then carries them out one by one, in the order asked, when
 * ProcessRequests runs. A load calls the builder registered under the scene's name, and the
 * builder makes the objects. A scene must therefore be registered before LoadScene is called for
 * it. SceneManagerState holds the registry, the queue and the loaded scenes for one runtime, while
 * the static SceneManager forwards to the state of whichever runtime is current. Callers follow a
 * request through its AsyncOperation or through the sceneLoaded and sceneUnloaded events.
 */
namespace GarageIdle.Engine;

public enum LoadSceneMode { Single, Additive }

/// <summary>A loaded scene: a name and its root objects in creation order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();
    public string name { get; }
    public bool isLoaded { get; internal set; }
    internal bool IsKeepAlive { get; }

    internal Scene(string name, bool keepAlive = false) { this.name = name; IsKeepAlive = keepAlive; }

    public IReadOnlyList<GameObject> GetRootGameObjects() => _roots;
    public int rootCount => _roots.Count;
    /// <summary>
    /// Adding a root twice keeps its first position in the order, but its scene link is set each
    /// time.
    /// </summary>
    internal void AddRoot(GameObject go) { if (!_roots.Contains(go)) _roots.Add(go); go.SetSceneRoot(this); }
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int IndexOfRoot(GameObject go) => _roots.IndexOf(go);
    public override string ToString() => $"Scene({name})";
}

/// <summary>Progress of a scene load or unload; the change itself happens at the end of the frame.</summary>
public sealed class AsyncOperation
{
    public bool isDone { get; internal set; }
    public float progress { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public event Action<AsyncOperation>? completed;
    internal void Complete() { isDone = true; progress = 1f; completed?.Invoke(this); }
}

/// <summary>
/// Scene registry and loading. A scene name maps to a builder that makes its objects in code.
/// Loads requested during a frame happen at the end of that frame; a single load destroys every
/// object but those kept alive.
/// </summary>
public sealed class SceneManagerState
{
    private readonly Runtime _rt;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<Scene> _loaded = new();
    private readonly List<(string name, LoadSceneMode mode, AsyncOperation op, bool unload)> _requests = new();
    internal Scene KeepAlive { get; }
    private Scene? _active;
    /// <summary>
    /// Set only while a builder runs. It takes precedence over _active in ActiveSceneForCreation:
    /// with A active and B loading additively, that property gives B during the build and A again
    /// afterwards.
    /// </summary>
    private Scene? _building;

    public event Action<Scene, LoadSceneMode>? sceneLoaded;
    public event Action<Scene>? sceneUnloaded;

    internal SceneManagerState(Runtime rt)
    {
        _rt = rt;
        // Kept out of _loaded, so the sweep of a single load never reaches its roots, and neither
        // GetSceneByName nor SetActiveScene can pick it.
        KeepAlive = new Scene("DontDestroyOnLoad", keepAlive: true) { isLoaded = true };
        // Objects made before any scene loads belong to an implicit scene.
        _active = new Scene("Untitled") { isLoaded = true };
        _loaded.Add(_active);
    }

    /// <summary>
    /// A second registration replaces the first. The builder is looked up when the load runs, so a
    /// request already queued uses the newer one.
    /// </summary>
    public void Register(string sceneName, Action<Scene> builder) => _builders[sceneName] = builder;
    public bool HasScene(string sceneName) => _builders.ContainsKey(sceneName);
    public IEnumerable<string> RegisteredScenes => _builders.Keys;

    public Scene GetActiveScene() => _active!;
    public IReadOnlyList<Scene> LoadedScenes => _loaded;
    public Scene? GetSceneByName(string n) => _loaded.FirstOrDefault(s => s.name == n);
    internal Scene? ActiveSceneForCreation => _building ?? _active;

    public void SetActiveScene(Scene s) { if (_loaded.Contains(s)) _active = s; }

    public AsyncOperation LoadScene(string sceneName, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new AsyncOperation();
        // An unknown name fails here, at the caller, before anything is queued.
        if (!HasScene(sceneName)) throw new ArgumentException($"Scene '{sceneName}' is not registered.", nameof(sceneName));
        _requests.Add((sceneName, mode, op, false));
        return op;
    }

    public AsyncOperation UnloadSceneAsync(string sceneName)
    {
        var op = new AsyncOperation();
        _requests.Add((sceneName, LoadSceneMode.Additive, op, true));
        return op;
    }

    internal bool HasPendingRequests => _requests.Count > 0;

    /// <summary>Performs requested loads now (end of frame, or at host start).</summary>
    internal void ProcessRequests()
    {
        while (_requests.Count > 0)
        {
            var (n, mode, op, unload) = _requests[0];
            // Taken off the queue before it runs, so requests added by a builder or an event
            // handler go to the back and are still handled in this same call.
            _requests.RemoveAt(0);
            if (unload) Unload(n); else Load(n, mode);
            op.Complete();
        }
    }

    private void Unload(string n)
    {
        var s = _loaded.FirstOrDefault(x => x.name == n);
        // Unloading a name that is not loaded changes nothing and raises no event, yet its
        // operation still completes.
        if (s == null) return;
        // Iterates over a copy, because destroying roots may change the list being walked.
        foreach (var root in s.GetRootGameObjects().ToArray()) _rt.Lifecycle.DestroyNow(root);
        _loaded.Remove(s);
        s.isLoaded = false;
        if (_active == s) _active = _loaded.FirstOrDefault() ?? new Scene("Untitled") { isLoaded = true };
        sceneUnloaded?.Invoke(s);
    }

    private void Load(string n, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            foreach (var s in _loaded.ToArray())
            {
                foreach (var root in s.GetRootGameObjects().ToArray()) _rt.Lifecycle.DestroyNow(root);
                s.isLoaded = false;
                _loaded.Remove(s);
                sceneUnloaded?.Invoke(s);
            }
            _rt.OnSingleSceneLoad();
        }
        var scene = new Scene(n);
        _loaded.Add(scene);
        // An additive load leaves the active scene as it was.
        if (mode == LoadSceneMode.Single || _active == null) _active = scene;
        var previous = _building;
        _building = scene;
        try
        {
            // The batch closes before isLoaded is set and sceneLoaded is raised, even if the
            // builder throws. An exception is logged, and the scene stays loaded with whatever was
            // built by then.
            using (_rt.Lifecycle.BeginBatch()) _builders[n](scene);
        }
        catch (Exception e) { Log.Exception(e, $"building scene {n}"); }
        finally { _building = previous; }
        scene.isLoaded = true;
        sceneLoaded?.Invoke(scene, mode);
    }

    internal void MoveToKeepAlive(GameObject root)
    {
        // Only roots can be moved; a call for a child is ignored.
        if (root.transform.parent != null) return;
        root.scene?.RemoveRoot(root);
        KeepAlive.AddRoot(root);
    }

    public IEnumerable<GameObject> AllRoots()
    {
        // Evaluated lazily over the live lists, so adding or removing a root or scene during the
        // walk makes the enumeration throw.
        foreach (var s in _loaded) foreach (var r in s.GetRootGameObjects()) yield return r;
        foreach (var r in KeepAlive.GetRootGameObjects()) yield return r;
    }
}

/// <summary>Static access to the running loop's scenes, for game code.</summary>
public static class SceneManager
{
    private static SceneManagerState S => Runtime.Current.Scenes;
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadScene(name, mode);
    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadScene(name, mode);
    public static AsyncOperation UnloadSceneAsync(string name) => S.UnloadSceneAsync(name);
    public static Scene GetActiveScene() => S.GetActiveScene();
    public static bool HasScene(string name) => S.HasScene(name);
    /// <summary>
    /// Handlers attach to the runtime current at that moment, so remove them while the same one is
    /// current.
    /// </summary>
    public static event Action<Scene, LoadSceneMode> sceneLoaded { add => S.sceneLoaded += value; remove => S.sceneLoaded -= value; }
}
