using System.Numerics;

namespace GarageIdle.Engine;

/// <summary>
/// One scripted press of the left button: at <see cref="Frame"/> (1 = the first frame polled) it goes down at
/// <see cref="From"/> and comes up on the next frame, or, with <see cref="To"/>, slides there over
/// <see cref="ScriptedInput.DragFrames"/> frames and comes up on the frame after.
/// </summary>
public readonly record struct ScriptedPress(int Frame, Vector2 From, Vector2? To = null)
{
    /// <summary>The frame on which the button comes up again.</summary>
    public int ReleaseFrame => Frame + (To == null ? 1 : ScriptedInput.DragFrames + 1);
}

/// <summary>
/// Lays scripted presses over another input source (the real window's), so a screen can be checked by a
/// repeatable run. Between scripted presses the inner source's pointer passes through unchanged; keys always do.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    public const int DragFrames = 15;

    private readonly IInputSource _inner;
    private readonly ScriptedPress[] _presses;
    private int _next;

    public ScriptedInput(IInputSource inner, IEnumerable<ScriptedPress> presses)
    {
        _inner = inner;
        _presses = presses.OrderBy(p => p.Frame).ToArray();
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
        while (_next < _presses.Length && _presses[_next].ReleaseFrame < frame) _next++;
        if (_next >= _presses.Length) return;
        var p = _presses[_next];
        if (frame < p.Frame) return;
        var to = p.To ?? p.From;
        if (frame == p.ReleaseFrame)
        {
            raw.MousePosition = to;
            raw.MouseButtons &= ~1;
            return;
        }
        float t = p.To == null ? 0f : Math.Min(1f, (frame - p.Frame) / (float)DragFrames);
        raw.MousePosition = Vector2.Lerp(p.From, to, t);
        raw.MouseButtons |= 1;
    }
}
