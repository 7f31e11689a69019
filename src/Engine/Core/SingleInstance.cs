using System.Threading;

namespace GarageIdle.Engine;

/// <summary>
/// Marks a component of which a loop keeps one: a manager, a long-lived helper, a scene's controller. This is the
/// only way the game reaches such objects, written once here:
/// <list type="number">
/// <item>The lifecycle registers the component with its <see cref="Runtime"/> as it wakes, just before its own
/// <see cref="Component.Awake"/> runs; the single instances made together (a scene's build, a template) are all
/// registered before the first of them wakes. Every manager of a scene is therefore found from any Awake, OnEnable or
/// Start of that scene, whatever order they wake and start in.</item>
/// <item>Found with <see cref="SingleInstance.Find{T}"/> (none yet or any more: null) or <see cref="SingleInstance.Get{T}"/>
/// (none: an error that names the type). Each class keeps the spelling <c>X.Instance</c> as a one-line property over
/// <see cref="SingleInstance.Find{T}"/> (null while the loop has none; <c>X.HasInstance</c> asks).</item>
/// <item>The first live one keeps the place: a second one that wakes while the first lives is not registered, and
/// <see cref="SingleInstance.IsTheOne"/> tells it so in its Awake (objects kept across scenes destroy such a copy).</item>
/// <item>The place is freed when the component is destroyed (a scene change destroys the old scene's managers
/// before the new scene is built), so a new scene's managers take it.</item>
/// <item>The table belongs to the runtime: nothing is kept in a static, and each loop (each test) has its own.</item>
/// </list>
/// A component that is never woken (on an object that was never active) is never registered.
/// </summary>
public interface ISingleInstance { }

/// <summary>The single instances of one runtime, by type.</summary>
public sealed class SingleInstanceTable
{
    // A small number per type, handed out once per process: the table is an array, so a lookup costs no hashing.
    private static int _typeCount;
    private static class Id<T> { public static readonly int Value = Interlocked.Increment(ref _typeCount) - 1; }
    private static readonly Dictionary<Type, int> IdsByType = new();

    private Component?[] _slots = new Component?[16];

    private static int IdOf(Type t)
    {
        lock (IdsByType)
        {
            if (IdsByType.TryGetValue(t, out int id)) return id;
            id = (int)typeof(Id<>).MakeGenericType(t).GetField("Value")!.GetValue(null)!;
            IdsByType[t] = id;
            return id;
        }
    }

    private ref Component? Slot(int id)
    {
        if (id >= _slots.Length) Array.Resize(ref _slots, Math.Max(id + 1, _slots.Length * 2));
        return ref _slots[id];
    }

    /// <summary>Registers <paramref name="c"/> as the <paramref name="type"/> unless a live one holds that place; false then.</summary>
    internal bool Claim(Component c, Type type)
    {
        ref var slot = ref Slot(IdOf(type));
        if (slot != null && slot != c && !slot.IsDestroyed) return false;
        slot = c;
        return true;
    }

    /// <summary>
    /// Registers <paramref name="c"/> as a <typeparamref name="T"/> (a base type it was looked up by) unless a live
    /// one holds that place; false then.
    /// </summary>
    public bool Keep<T>(T c) where T : Component, ISingleInstance => Claim(c, typeof(T));

    /// <summary>Frees every place <paramref name="c"/> holds.</summary>
    internal void Release(Component c)
    {
        for (int i = 0; i < _slots.Length; i++) if (_slots[i] == c) _slots[i] = null;
    }

    /// <summary>The live registered <typeparamref name="T"/>, or null.</summary>
    public T? Find<T>() where T : Component, ISingleInstance
    {
        int id = Id<T>.Value;
        if (id >= _slots.Length) return null;
        var c = _slots[id];
        return c == null || c.IsDestroyed ? null : (T)c;
    }

    /// <summary>Whether <paramref name="c"/> is the registered one of its type.</summary>
    public bool Holds(Component c)
    {
        int id = IdOf(c.GetType());
        return id < _slots.Length && _slots[id] == c && !c.IsDestroyed;
    }
}

/// <summary>Lookups of the current loop's single instances, for game code.</summary>
public static class SingleInstance
{
    /// <summary>The current loop's <typeparamref name="T"/>, or null when it has none (or no loop is running).</summary>
    public static T? Find<T>() where T : Component, ISingleInstance => Runtime.CurrentOrNull?.Instances.Find<T>();

    /// <summary>The current loop's <typeparamref name="T"/>; an error naming the type when it has none.</summary>
    public static T Get<T>() where T : Component, ISingleInstance =>
        Find<T>() ?? throw new InvalidOperationException($"The running loop has no {typeof(T).Name}; it is registered when its object wakes.");

    /// <summary>Whether <paramref name="c"/> holds its type's place in the current loop (false for a later copy).</summary>
    public static bool IsTheOne(Component c) => Runtime.CurrentOrNull?.Instances.Holds(c) ?? false;
}
