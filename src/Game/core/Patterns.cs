using GarageIdle.Engine;

namespace GarageIdle.Game.Core;

/// <summary>Base of a scene object of which one instance is used; found in the loaded scenes on first use.</summary>
public abstract class SingletonMonoBehavior<T> : Component where T : SingletonMonoBehavior<T>
{
    protected static T? instance;

    public static T? Instance
    {
        get
        {
            if (instance != null && (instance.gameObject.IsDestroyed || !instance.BelongsToCurrentLoop)) instance = null;
            instance ??= FindObjectOfType<T>();
            if (instance != null) instance._loop ??= Runtime.Current;
            return instance;
        }
    }

    private Runtime? _loop;
    private bool BelongsToCurrentLoop => _loop == null || (Runtime.HasCurrent && ReferenceEquals(_loop, Runtime.Current));

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}

/// <summary>A plain single instance, made with its default constructor on first use.</summary>
public abstract class Singleton<T> where T : class, new()
{
    private static T? instance;
    public static T Instance => instance ??= new T();
}

/// <summary>Topic-based callbacks: a topic name maps to a set of callbacks taking one <typeparamref name="OData"/>.</summary>
public class Observer<OData> : SingletonMonoBehavior<Observer<OData>>
{
    public delegate void CallBackObserver(OData data);

    public readonly Dictionary<string, HashSet<CallBackObserver>> dictObserver = new(StringComparer.Ordinal);

    public void AddObserver(string topic, CallBackObserver callback)
    {
        if (!dictObserver.TryGetValue(topic, out var set)) dictObserver[topic] = set = new HashSet<CallBackObserver>();
        set.Add(callback);
    }

    public void RemoveObserver(string topic, CallBackObserver callback)
    {
        if (!dictObserver.TryGetValue(topic, out var set)) dictObserver[topic] = set = new HashSet<CallBackObserver>();
        set.Remove(callback);
    }

    public void Notify(string topic, OData data)
    {
        if (!dictObserver.TryGetValue(topic, out var set) || set.Count == 0) return;
        foreach (var cb in set.ToArray()) cb(data);
    }
}

/// <summary>An empty record passed through the space observer.</summary>
public sealed class GameData { }

public sealed class SpaceObserver : Observer<GameData> { }

/// <summary>Keeps its object across scene changes; a second such object destroys itself.</summary>
public sealed class DontDestroy : Component
{
    protected override void Awake()
    {
        var all = FindObjectsOfType<DontDestroy>(includeInactive: true);
        if (all.Length > 1)
        {
            Destroy(gameObject);
            return;
        }
        DontDestroyOnLoad(gameObject);
    }
}

/// <summary>Keeps its object across scene changes, with no duplicate check.</summary>
public sealed class DontDestroyV2 : Component
{
    protected override void Awake() => DontDestroyOnLoad(gameObject);
}

/// <summary>Destroys its object two seconds after it starts.</summary>
public sealed class SelfDestroy : Component
{
    protected override void Start() => Destroy(gameObject, 2f);
}
