namespace GarageIdle.Engine;

/// <summary>A number drawn uniformly between <see cref="min"/> and <see cref="max"/> (both the same for a constant).</summary>
public struct ParticleRange
{
    public float min, max;
    public ParticleRange(float value) { min = max = value; }
    public ParticleRange(float min, float max) { this.min = min; this.max = max; }
    public static implicit operator ParticleRange(float value) => new(value);
    internal readonly float Pick(float random01) => min + (max - min) * random01;
    public override readonly string ToString() => min == max ? $"{min}" : $"{min}..{max}";
}

/// <summary>A piecewise-linear curve over 0..1 (a particle's life), held flat beyond its first and last keys.</summary>
public sealed class Curve
{
    private readonly float[] _times;
    private readonly float[] _values;

    public Curve(params (float time, float value)[] keys)
    {
        var sorted = keys.Length == 0 ? new (float time, float value)[] { (0f, 1f) } : keys.OrderBy(k => k.time).ToArray();
        _times = sorted.Select(k => k.time).ToArray();
        _values = sorted.Select(k => k.value).ToArray();
    }

    public static Curve Linear(float from, float to) => new((0f, from), (1f, to));
    public static Curve Constant(float value) => new((0f, value));

    public float Evaluate(float t)
    {
        int i = KeyTimes.Locate(_times, t, out float u);
        return u <= 0f ? _values[i] : _values[i] + (_values[i + 1] - _values[i]) * u;
    }
}

/// <summary>Colour keys over 0..1, blended linearly (alpha included).</summary>
public sealed class Gradient
{
    private readonly float[] _times;
    private readonly Color[] _colors;

    public Gradient(params (float time, Color color)[] keys)
    {
        var sorted = keys.Length == 0 ? new (float time, Color color)[] { (0f, Color.white) } : keys.OrderBy(k => k.time).ToArray();
        _times = sorted.Select(k => k.time).ToArray();
        _colors = sorted.Select(k => k.color).ToArray();
    }

    public static Gradient Between(Color from, Color to) => new((0f, from), (1f, to));

    /// <summary>Keeps the colour and fades the alpha from 1 to 0.</summary>
    public static Gradient FadeOut(Color color) => new((0f, color.WithAlpha(1f)), (1f, color.WithAlpha(0f)));

    public Color Evaluate(float t)
    {
        int i = KeyTimes.Locate(_times, t, out float u);
        return u <= 0f ? _colors[i] : Color.LerpUnclamped(_colors[i], _colors[i + 1], u);
    }
}

internal static class KeyTimes
{
    /// <summary>
    /// Finds the key segment holding <paramref name="t"/>: returns key i and the fraction <paramref name="u"/> of the way
    /// to key i + 1 (u = 0 before the first key and from the last key on, where the value is held).
    /// </summary>
    public static int Locate(float[] times, float t, out float u)
    {
        int n = times.Length;
        u = 0f;
        if (n == 0 || t <= times[0]) return 0;
        if (t >= times[n - 1]) return n - 1;
        int i = 1;
        while (times[i] < t) i++;
        float span = times[i] - times[i - 1];
        u = span <= 0f ? 1f : (t - times[i - 1]) / span;
        return i - 1;
    }
}
