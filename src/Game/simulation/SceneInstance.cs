using GarageIdle.Engine;

namespace GarageIdle.Game.Simulation;

/// <summary>
/// The one-per-scene objects of a car-fixing scene keep themselves in a static. A value left over from a loop that is
/// no longer running (a test's earlier host) does not count, so a fresh scene is never refused by a stale one.
/// </summary>
internal struct SceneInstance<T> where T : Component
{
    private T? _value;
    private Runtime? _loop;

    public T? Value => _value != null && _loop != null && Runtime.HasCurrent && _loop == Runtime.Current && !_value.gameObject.IsDestroyed ? _value : null;

    /// <summary>Takes the slot for <paramref name="self"/>; false when another live object holds it.</summary>
    public bool Claim(T self)
    {
        var held = Value;
        if (held != null && held != self) return false;
        _value = self;
        _loop = Runtime.Current;
        return true;
    }

    public void Release(T self)
    {
        if (_value == self) { _value = null; _loop = null; }
    }
}
