using System.Numerics;

namespace GarageIdle.Engine;

/// <summary>
/// One scripted press of the left button: at <see cref="Frame"/> (1 = the first frame polled) it goes down at the
/// first point and comes up on the next frame, or, given more points, slides from each to the next over
/// <see cref="ScriptedInput.DragFrames"/> frames and comes up on the frame after reaching the last.
/// </summary>
public sealed class ScriptedPress
{
    public ScriptedPress(int frame, params Vector2[] points)
    {
        if (points.Length == 0) throw new ArgumentException("A press needs at least one point.", nameof(points));
        Frame = frame;
        Points = points;
    }

    public int Frame { get; }
    public IReadOnlyList<Vector2> Points { get; }

    /// <summary>The frame on which the button comes up again.</summary>
    public int ReleaseFrame => Frame + (Points.Count - 1) * ScriptedInput.DragFrames + 1;

    /// <summary>Where the pointer is <paramref name="framesIn"/> frames after the press.</summary>
    public Vector2 At(int framesIn)
    {
        int segment = Math.Min(framesIn / ScriptedInput.DragFrames, Points.Count - 1);
        if (segment == Points.Count - 1) return Points[segment];
        float t = (framesIn - segment * ScriptedInput.DragFrames) / (float)ScriptedInput.DragFrames;
        return Vector2.Lerp(Points[segment], Points[segment + 1], t);
    }

    public override string ToString() => $"{Frame}:{string.Join("-", Points.Select(p => $"{p.X},{p.Y}"))}";
}

/// <summary>A scripted key: down at <see cref="Frame"/> and held for <see cref="Frames"/> frames.</summary>
public readonly record struct ScriptedKey(int Frame, KeyCode Key, int Frames = 1)
{
    public override string ToString() => Frames == 1 ? $"{Frame}:{Key}" : $"{Frame}:{Key}*{Frames}";
}

/// <summary>A scripted mouse move with no button: from <see cref="Frame"/> on the mouse rests at <see cref="At"/>.</summary>
public readonly record struct ScriptedHover(int Frame, Vector2 At);

/// <summary>
/// Lays scripted presses over another input source (the real window's), so a screen can be checked by a
/// repeatable run. Between scripted presses the inner source's pointer passes through unchanged; keys always do.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    public const int DragFrames = 15;

    private readonly IInputSource _inner;
    private readonly ScriptedPress[] _presses;
    private readonly ScriptedKey[] _keys;
    private readonly ScriptedHover[] _hovers;
    private int _next;

    public ScriptedInput(IInputSource inner, IEnumerable<ScriptedPress> presses, IEnumerable<ScriptedKey>? keys = null, IEnumerable<ScriptedHover>? hovers = null)
    {
        _inner = inner;
        _presses = presses.OrderBy(p => p.Frame).ToArray();
        _keys = (keys ?? Array.Empty<ScriptedKey>()).ToArray();
        _hovers = (hovers ?? Array.Empty<ScriptedHover>()).OrderBy(h => h.Frame).ToArray();
        for (int i = 1; i < _presses.Length; i++)
            if (_presses[i].Frame <= _presses[i - 1].ReleaseFrame)
                throw new ArgumentException($"The press at frame {_presses[i].Frame} comes before the one at frame {_presses[i - 1].Frame} is released.");
    }

    /// <summary>Frames polled so far.</summary>
    public int Frame { get; private set; }

    public void Poll(ref RawInput raw)
    {
        _inner.Poll(ref raw);
        int frame = ++Frame;
        foreach (var k in _keys)
            if (frame >= k.Frame && frame < k.Frame + k.Frames) raw.Keys[(int)k.Key] = true;
        // The latest hover that has begun holds the mouse until a press takes it.
        for (int i = _hovers.Length - 1; i >= 0; i--)
            if (_hovers[i].Frame <= frame) { raw.MousePosition = _hovers[i].At; raw.MouseAway = false; break; }
        while (_next < _presses.Length && _presses[_next].ReleaseFrame < frame) _next++;
        if (_next >= _presses.Length) return;
        var p = _presses[_next];
        if (frame < p.Frame) return;
        raw.MousePosition = p.At(frame - p.Frame);
        raw.MouseAway = false;
        if (frame == p.ReleaseFrame) raw.MouseButtons &= ~1;
        else raw.MouseButtons |= 1;
    }
}
