namespace GarageIdle.Engine;

/// <summary>A move from one state to another: on a trigger, on bool parameters, and/or once the state has played far enough.</summary>
public sealed class AnimatorTransition
{
    public string to { get; }
    public string? trigger { get; private set; }
    /// <summary>Normalised time of the source state (1 = one clip length) after which the transition may fire; null for none.</summary>
    public float? exitTime { get; private set; }
    private readonly List<(string name, bool value)> _bools = new();
    public IReadOnlyList<(string name, bool value)> boolConditions => _bools;

    internal AnimatorTransition(string to) { this.to = to; }

    public AnimatorTransition OnTrigger(string triggerName) { trigger = triggerName; return this; }
    public AnimatorTransition When(string boolName, bool value) { _bools.Add((boolName, value)); return this; }
    public AnimatorTransition AfterExitTime(float normalizedTime = 1f) { exitTime = normalizedTime; return this; }
}

public sealed class AnimatorState
{
    public string name { get; }
    public AnimationClip? clip { get; }
    /// <summary>Playback speed of this state, multiplied with the animator's.</summary>
    public float speed { get; set; }
    internal readonly List<AnimatorTransition> Transitions = new();

    internal AnimatorState(string name, AnimationClip? clip, float speed) { this.name = name; this.clip = clip; this.speed = speed; }

    public float length => clip?.length ?? 0f;
}

/// <summary>
/// States, parameters and transitions shared by animators, authored in code with the scenes:
/// <code>
/// var c = new AnimatorController("decoration");
/// c.AddState("Idle", idleClip);
/// c.AddState("Active", popClip);
/// c.AddAnyStateTransition("Active").OnTrigger("actived");
/// c.AddTransition("Active", "Idle").AfterExitTime();
/// </code>
/// The first state added is the default one. Transitions switch at once (no blending).
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> _states = new();
    internal readonly List<AnimatorTransition> AnyState = new();

    public string name { get; }
    public string? defaultState { get; set; }

    public AnimatorController(string name = "Controller") { this.name = name; }

    public AnimatorState AddState(string stateName, AnimationClip? clip, float speed = 1f)
    {
        var s = new AnimatorState(stateName, clip, speed);
        _states.Add(s);
        defaultState ??= stateName;
        return s;
    }

    public AnimatorTransition AddTransition(string from, string to)
    {
        var s = FindState(from) ?? throw new ArgumentException($"No state '{from}' in controller '{name}'.", nameof(from));
        var t = new AnimatorTransition(to);
        s.Transitions.Add(t);
        return t;
    }

    /// <summary>A transition that can fire from whichever state is playing (except its own target).</summary>
    public AnimatorTransition AddAnyStateTransition(string to)
    {
        var t = new AnimatorTransition(to);
        AnyState.Add(t);
        return t;
    }

    public AnimatorState? FindState(string stateName)
    {
        foreach (var s in _states) if (s.name == stateName) return s;
        return null;
    }

    public IReadOnlyList<AnimatorState> states => _states;

    /// <summary>Every state's clip, in the order the states were added.</summary>
    public IReadOnlyList<AnimationClip> animationClips
    {
        get
        {
            var list = new List<AnimationClip>();
            foreach (var s in _states) if (s.clip != null && !list.Contains(s.clip)) list.Add(s.clip);
            return list;
        }
    }
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object. Clips are sampled every frame after Update and timed
/// routines. Hiding the object (or disabling the animator) stops it; showing it again starts the default state afresh,
/// unless a state was asked for with <see cref="Play(string)"/> while it was off. <see cref="speed"/> 0 freezes it.
/// </summary>
public sealed class Animator : Component
{
    private AnimatorController? _controller;
    private AnimatorState? _state;
    private float _time;
    private string? _pendingState;
    private float _pendingTime;
    private readonly HashSet<string> _triggers = new();
    private readonly Dictionary<string, bool> _bools = new();
    private readonly Dictionary<string, float> _floats = new();
    // Resolved targets of the current clip's tracks.
    private Transform?[] _targets = Array.Empty<Transform?>();
    private IColorTarget?[] _colorTargets = Array.Empty<IColorTarget?>();

    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            _controller = value;
            _state = null;
            if (isActiveAndEnabled) EnterDefault();
        }
    }

    /// <summary>Playback speed of every state (1 normal, 0 frozen).</summary>
    public float speed { get; set; } = 1f;
    /// <summary>Plays on unscaled time, so it runs while the game's time scale is 0.</summary>
    public bool ignoreTimeScale { get; set; }

    public string? currentStateName => _state?.name;
    public bool IsInState(string stateName) => _state?.name == stateName;
    /// <summary>Time in the current state in clip lengths (1.5 = halfway through the second pass of a looping clip).</summary>
    public float normalizedTime => _state == null || _state.length <= 0f ? 1f : _time / _state.length;
    public float currentClipLength => _state?.length ?? 0f;

    /// <summary>Switches to a state; a state already playing carries on. Unknown names are reported and ignored.</summary>
    public void Play(string stateName)
    {
        if (_state != null && _state.name == stateName && isActiveAndEnabled) return;
        Play(stateName, 0f);
    }

    /// <summary>Switches to a state at a normalised time (0 restarts it).</summary>
    public void Play(string stateName, float normalizedTime)
    {
        if (!isActiveAndEnabled) { _pendingState = stateName; _pendingTime = normalizedTime; return; }
        var s = _controller?.FindState(stateName);
        if (s == null) { Log.Warning($"Animator on '{gameObject.name}' has no state '{stateName}'."); return; }
        Enter(s, normalizedTime * s.length);
    }

    public void SetTrigger(string triggerName) => _triggers.Add(triggerName);
    public void ResetTrigger(string triggerName) => _triggers.Remove(triggerName);
    public bool GetTrigger(string triggerName) => _triggers.Contains(triggerName);
    public void SetBool(string paramName, bool value) => _bools[paramName] = value;
    public bool GetBool(string paramName) => _bools.TryGetValue(paramName, out var v) && v;
    public void SetFloat(string paramName, float value) => _floats[paramName] = value;
    public float GetFloat(string paramName) => _floats.TryGetValue(paramName, out var v) ? v : 0f;

    protected internal override void OnEnable()
    {
        Runtime.Current.GetService(static () => new AnimatorSystem()).Add(this);
        if (_pendingState != null)
        {
            var name = _pendingState;
            _pendingState = null;
            Play(name, _pendingTime);
        }
        else EnterDefault();
    }

    protected internal override void OnDisable()
    {
        Runtime.Current.TryGetService<AnimatorSystem>()?.Remove(this);
        _state = null;
        _triggers.Clear();
    }

    private void EnterDefault()
    {
        var def = _controller?.defaultState is { } n ? _controller.FindState(n) : null;
        if (def != null) Enter(def, 0f);
    }

    private void Enter(AnimatorState s, float time)
    {
        _state = s;
        _time = time;
        Bind(s.clip);
        Sample();
    }

    private void Bind(AnimationClip? clip)
    {
        int n = clip?.Tracks.Count ?? 0;
        if (_targets.Length < n) { _targets = new Transform?[n]; _colorTargets = new IColorTarget?[n]; }
        for (int i = 0; i < n; i++)
        {
            var track = clip!.Tracks[i];
            var tr = track.Path.Length == 0 ? transform : transform.Find(track.Path);
            _targets[i] = tr;
            _colorTargets[i] = tr != null && track.Property is AnimatedProperty.Color or AnimatedProperty.Alpha ? tr.gameObject.GetComponent<IColorTarget>() : null;
        }
    }

    internal void Step(float unscaledDelta, float scaledDelta)
    {
        if (_state == null) return;
        _time += (ignoreTimeScale ? unscaledDelta : scaledDelta) * speed * _state.speed;
        // The state's pose at this time is written first, so a clip that hands over at its end shows its last frame;
        // what the next state does not animate keeps that pose.
        Sample();
        var next = FindTransition();
        if (next == null) return;
        var target = _controller!.FindState(next.to);
        if (next.trigger != null) _triggers.Remove(next.trigger);
        if (target != null) Enter(target, 0f);
        else Log.Warning($"Animator on '{gameObject.name}' has a transition to missing state '{next.to}'.");
    }

    private AnimatorTransition? FindTransition()
    {
        foreach (var t in _state!.Transitions) if (Ready(t)) return t;
        foreach (var t in _controller!.AnyState) if (t.to != _state.name && Ready(t)) return t;
        return null;
    }

    private bool Ready(AnimatorTransition t)
    {
        if (t.trigger != null && !_triggers.Contains(t.trigger)) return false;
        foreach (var (name, value) in t.boolConditions) if (GetBool(name) != value) return false;
        if (t.exitTime is { } exit) return normalizedTime >= exit;
        // A transition with no condition at all waits for the clip to end.
        return t.trigger != null || t.boolConditions.Count > 0 || normalizedTime >= 1f;
    }

    private void Sample()
    {
        var clip = _state?.clip;
        if (clip == null) return;
        float len = clip.length;
        float t = _time;
        if (len > 0f) t = clip.loop ? Mathf.Repeat(t, len) : Math.Clamp(t, 0f, len);
        for (int i = 0; i < clip.Tracks.Count; i++)
            if (_targets[i] is { } target) AnimationClip.Write(clip.Tracks[i], target, _colorTargets[i], t);
    }
}

/// <summary>Advances every enabled animator once per frame.</summary>
internal sealed class AnimatorSystem : IFrameSystem
{
    private readonly List<Animator> _animators = new();
    private bool _ticking;
    private readonly List<Animator> _removed = new();

    public void Add(Animator a) { if (!_animators.Contains(a)) _animators.Add(a); _removed.Remove(a); }

    public void Remove(Animator a)
    {
        if (_ticking) _removed.Add(a);
        else _animators.Remove(a);
    }

    public void Tick(Runtime rt)
    {
        _ticking = true;
        float udt = rt.Time.unscaledDeltaTime, dt = rt.Time.deltaTime;
        int n = _animators.Count;
        for (int i = 0; i < n; i++)
        {
            var a = _animators[i];
            if (_removed.Contains(a)) continue;
            try { a.Step(udt, dt); }
            catch (Exception e) { Log.Exception(e, a); }
        }
        _ticking = false;
        if (_removed.Count > 0)
        {
            foreach (var a in _removed) _animators.Remove(a);
            _removed.Clear();
        }
    }
}
