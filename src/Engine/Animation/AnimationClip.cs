using System.Numerics;

namespace GarageIdle.Engine;

/// <summary>What a clip track writes on its object.</summary>
public enum AnimatedProperty
{
    LocalPosition,
    /// <summary>Local Euler angles in degrees, blended as numbers (so keys 0 → 360 make a full turn).</summary>
    LocalEulerAngles,
    LocalScale,
    /// <summary>The colour of the object's first <see cref="IColorTarget"/> component.</summary>
    Color,
    /// <summary>Only the alpha of the object's first <see cref="IColorTarget"/> component.</summary>
    Alpha,
    /// <summary>Shown or hidden; holds each key's value until the next key.</summary>
    Active,
}

/// <summary>One animated property of one object of a clip: keyframes sorted by time.</summary>
public sealed class ClipTrack
{
    /// <summary>Path from the animator's object to the animated one ("" for the object itself, "Body/Wheel" for a grandchild).</summary>
    public string Path { get; }
    public AnimatedProperty Property { get; }
    public Ease Ease { get; internal set; } = Ease.Linear;
    internal readonly float[] Times;
    internal readonly Vector4[] Values;

    internal ClipTrack(string path, AnimatedProperty property, float[] times, Vector4[] values)
    {
        Path = path; Property = property; Times = times; Values = values;
    }

    public int KeyCount => Times.Length;
    public float EndTime => Times.Length == 0 ? 0f : Times[^1];

    /// <summary>The value at <paramref name="time"/>: held before the first key and after the last, eased between keys.</summary>
    public Vector4 Evaluate(float time)
    {
        if (Times.Length == 0) return default;
        int i = KeyTimes.Locate(Times, time, out float u);
        if (u <= 0f || Property == AnimatedProperty.Active) return Values[i];
        return Vector4.Lerp(Values[i], Values[i + 1], Easing.Evaluate(Ease, u));
    }
}

/// <summary>
/// A small keyframe animation made in code, played by an <see cref="Animator"/> state:
/// <code>new AnimationClip("coin_ui").Scale("", (0f, Vector3.One), (0.15f, new Vector3(1.3f)), (0.3f, Vector3.One))</code>
/// The clip lasts until its last key unless <see cref="length"/> is set longer.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipTrack> _tracks = new();
    private float _length = -1f;

    public string name { get; }
    /// <summary>Loops back to the start at the end; otherwise it holds its last frame.</summary>
    public bool loop { get; set; }

    public AnimationClip(string name, bool loop = false) { this.name = name; this.loop = loop; }

    public IReadOnlyList<ClipTrack> Tracks => _tracks;

    /// <summary>Seconds; the time of the last key of any track unless set.</summary>
    public float length
    {
        get
        {
            if (_length >= 0f) return _length;
            float l = 0f;
            foreach (var t in _tracks) l = MathF.Max(l, t.EndTime);
            return l;
        }
        set => _length = MathF.Max(0f, value);
    }

    public AnimationClip Position(string path, params (float time, Vector3 value)[] keys) => Add(path, AnimatedProperty.LocalPosition, keys, v => new Vector4(v, 0));
    public AnimationClip Rotation(string path, params (float time, Vector3 euler)[] keys) => Add(path, AnimatedProperty.LocalEulerAngles, keys, v => new Vector4(v, 0));
    public AnimationClip Scale(string path, params (float time, Vector3 value)[] keys) => Add(path, AnimatedProperty.LocalScale, keys, v => new Vector4(v, 0));
    public AnimationClip Color(string path, params (float time, Color value)[] keys) => Add(path, AnimatedProperty.Color, keys, c => c.ToVector4());
    public AnimationClip Alpha(string path, params (float time, float value)[] keys) => Add(path, AnimatedProperty.Alpha, keys, a => new Vector4(a, 0, 0, 0));
    public AnimationClip Active(string path, params (float time, bool value)[] keys) => Add(path, AnimatedProperty.Active, keys, b => new Vector4(b ? 1 : 0, 0, 0, 0));

    /// <summary>Sets the ease between the keys of the track added last.</summary>
    public AnimationClip WithEase(Ease ease)
    {
        if (_tracks.Count > 0) _tracks[^1].Ease = ease;
        return this;
    }

    private AnimationClip Add<T>(string path, AnimatedProperty property, (float time, T value)[] keys, Func<T, Vector4> convert)
    {
        var sorted = keys.OrderBy(k => k.time).ToArray();
        var times = new float[sorted.Length];
        var values = new Vector4[sorted.Length];
        for (int i = 0; i < sorted.Length; i++) { times[i] = MathF.Max(0f, sorted[i].time); values[i] = convert(sorted[i].value); }
        _tracks.Add(new ClipTrack(path ?? "", property, times, values));
        return this;
    }

    /// <summary>Writes the clip's values at <paramref name="time"/> onto <paramref name="root"/> and its children.</summary>
    public void SampleAnimation(GameObject root, float time)
    {
        for (int i = 0; i < _tracks.Count; i++)
        {
            var track = _tracks[i];
            var tr = track.Path.Length == 0 ? root.transform : root.transform.Find(track.Path);
            if (tr != null) Write(track, tr, track.Property is AnimatedProperty.Color or AnimatedProperty.Alpha ? tr.gameObject.GetComponent<IColorTarget>() : null, time);
        }
    }

    internal static void Write(ClipTrack track, Transform target, IColorTarget? colorTarget, float time)
    {
        var v = track.Evaluate(time);
        switch (track.Property)
        {
            case AnimatedProperty.LocalPosition: target.localPosition = new Vector3(v.X, v.Y, v.Z); break;
            case AnimatedProperty.LocalEulerAngles: target.localRotation = Engine.Rotation.Euler(v.X, v.Y, v.Z); break;
            case AnimatedProperty.LocalScale: target.localScale = new Vector3(v.X, v.Y, v.Z); break;
            case AnimatedProperty.Color: if (colorTarget != null) colorTarget.color = Engine.Color.FromVector4(v); break;
            case AnimatedProperty.Alpha: if (colorTarget != null) colorTarget.color = colorTarget.color.WithAlpha(v.X); break;
            case AnimatedProperty.Active: target.gameObject.SetActive(v.X >= 0.5f); break;
        }
    }
}
