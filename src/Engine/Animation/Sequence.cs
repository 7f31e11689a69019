using System.Runtime.CompilerServices;

namespace GarageIdle.Engine;

/// <summary>
/// A timeline of tweens, intervals and callbacks that plays as one tween. Build it in the frame it is made:
/// <c>Sequence.Create().Append(a).Join(b).AppendInterval(0.5f).AppendCallback(Done).SetLoops(-1)</c>.
/// Each tween takes its start value when the timeline first reaches it. Sequences nest; an endless tween inside one
/// plays once. Restart and incremental loops rewind the children; yoyo loops play the timeline backwards.
/// A sequence belongs to the object of the first tween added (or the one given to <see cref="SetLink"/> first): it ends
/// when that object is destroyed and answers its kill and pause calls. Steps on other destroyed objects are skipped.
/// </summary>
public readonly struct Sequence
{
    private readonly Tween _tween;

    private Sequence(Tween tween) { _tween = tween; }

    public static Sequence Create([CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        => new(new Tween(TweenEngine.Current.Create(TweenKind.Sequence, null, null, 0f, file, line, member)));

    /// <summary>The sequence as a plain tween handle, for every option and control a tween has.</summary>
    public Tween AsTween => _tween;
    public static implicit operator Tween(Sequence s) => s._tween;

    private TweenCore? Core => TweenEngine.IsAlive(_tween.Core, _tween.Serial) ? _tween.Core : null;

    /// <summary>Adds a tween after everything so far.</summary>
    public Sequence Append(Tween tween)
    {
        if (Core is { } s && Child(tween) is { } c) s.Engine.AddToSequence(s, c, s.Duration, false);
        return this;
    }

    /// <summary>Adds a tween starting together with the last appended or inserted one.</summary>
    public Sequence Join(Tween tween)
    {
        if (Core is { } s && Child(tween) is { } c) s.Engine.AddToSequence(s, c, s.LastAppendStart, true);
        return this;
    }

    /// <summary>Adds a tween at a time on the timeline; later joins start with it.</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        if (Core is { } s && Child(tween) is { } c) s.Engine.AddToSequence(s, c, Math.Max(0f, atSeconds), false);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        if (Core is { } s) s.Engine.AddInterval(s, seconds, prepend: false);
        return this;
    }

    /// <summary>Moves everything added so far later by <paramref name="seconds"/>.</summary>
    public Sequence PrependInterval(float seconds)
    {
        if (Core is { } s) s.Engine.AddInterval(s, seconds, prepend: true);
        return this;
    }

    public Sequence AppendCallback(Action callback, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
    {
        if (Core is { } s) s.Engine.AddToSequence(s, MakeCallback(s, callback, file, line, member), s.Duration, false);
        return this;
    }

    public Sequence InsertCallback(float atSeconds, Action callback, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
    {
        if (Core is { } s) s.Engine.AddToSequence(s, MakeCallback(s, callback, file, line, member), Math.Max(0f, atSeconds), false);
        return this;
    }

    private static TweenCore MakeCallback(TweenCore s, Action callback, string file, int line, string member)
    {
        var c = s.Engine.Create(TweenKind.None, null, null, 0f, file, line, member);
        c.OnComplete = callback;
        return c;
    }

    private static TweenCore? Child(Tween t) => TweenEngine.IsAlive(t.Core, t.Serial) ? t.Core : null;

    // The options most used on sequences, so chains keep their type.
    public Sequence SetLoops(int loops, LoopType type = LoopType.Restart) { _tween.SetLoops(loops, type); return this; }
    public Sequence SetDelay(float seconds) { _tween.SetDelay(seconds); return this; }
    public Sequence SetEase(Ease ease) { _tween.SetEase(ease); return this; }
    public Sequence SetUpdate(bool ignoreTimeScale) { _tween.SetUpdate(ignoreTimeScale); return this; }
    public Sequence SetLink(GameObject owner) { _tween.SetLink(owner); return this; }
    public Sequence OnComplete(Action callback) { _tween.OnComplete(callback); return this; }
    public Sequence OnKill(Action callback) { _tween.OnKill(callback); return this; }

    public bool IsActive => _tween.IsActive;
    /// <summary>Length of one pass of the timeline in seconds.</summary>
    public float duration => _tween.duration;
    public void Kill(bool complete = false) => _tween.Kill(complete);
}
