using GarageIdle.Engine;

namespace GarageIdle.Game.Core;

/// <summary>
/// Base of a scene object of which one instance is used. Like every single instance it is registered with the
/// running loop as it wakes (<see cref="ISingleInstance"/>); until one of type <typeparamref name="T"/> has, the
/// first use finds a live one in the loaded scenes (a derived type counts) and keeps it in the loop's table.
/// </summary>
public abstract class SingletonMonoBehavior<T> : Component, ISingleInstance where T : SingletonMonoBehavior<T>
{
    public static T? Instance
    {
        get
        {
            var table = Runtime.CurrentOrNull?.Instances;
            if (table == null) return null;
            var found = table.Find<T>();
            if (found != null) return found;
            found = FindObjectOfType<T>();
            if (found != null) table.Keep(found);
            return found;
        }
    }
}

/// <summary>A plain single instance, made with its default constructor on first use; one per running loop.</summary>
public abstract class Singleton<T> where T : class, new()
{
    public static T Instance => Runtime.Current.GetService(static () => new T());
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
