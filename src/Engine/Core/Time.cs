namespace GarageIdle.Engine;

/// <summary>Frame clock of the running loop. Scaled values follow <see cref="timeScale"/>; unscaled ones do not.</summary>
public sealed class TimeState
{
    public float deltaTime { get; internal set; }
    public float unscaledDeltaTime { get; internal set; }
    public double timeAsDouble { get; internal set; }
    public double unscaledTimeAsDouble { get; internal set; }
    public float time => (float)timeAsDouble;
    public float unscaledTime => (float)unscaledTimeAsDouble;
    public float timeScale { get; set; } = 1f;
    public float fixedDeltaTime { get; set; } = 0.02f;
    /// <summary>A frame longer than this is treated as this long, which bounds the physics steps it runs.</summary>
    public float maximumDeltaTime { get; set; } = 0.3333333f;
    public long frameCount { get; internal set; }
    public double fixedTimeAsDouble { get; internal set; }
    public bool inFixedTimeStep { get; internal set; }
    internal double FixedAccumulator;
}

/// <summary>Static view of the current loop's clock, for game code.</summary>
public static class Time
{
    private static TimeState S => Runtime.Current.Time;
    public static float deltaTime => S.inFixedTimeStep ? S.fixedDeltaTime * S.timeScale : S.deltaTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float time => S.time;
    public static double timeAsDouble => S.timeAsDouble;
    public static float unscaledTime => S.unscaledTime;
    public static float realtimeSinceStartup => S.unscaledTime;
    public static float timeScale { get => S.timeScale; set => S.timeScale = Math.Max(0f, value); }
    public static float fixedDeltaTime { get => S.fixedDeltaTime; set => S.fixedDeltaTime = value; }
    public static float maximumDeltaTime { get => S.maximumDeltaTime; set => S.maximumDeltaTime = value; }
    public static long frameCount => S.frameCount;
}

/// <summary>Uniform random numbers from one seedable source, so a run can be replayed.</summary>
public static class Rng
{
    private static System.Random _source = new(12345);
    public static int Seed { get; private set; } = 12345;

    public static void SetSeed(int seed) { Seed = seed; _source = new System.Random(seed); }

    /// <summary>Float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)_source.NextDouble() * (max - min);

    /// <summary>Integer in [min, max) — max exclusive, as game tables expect.</summary>
    public static int Range(int min, int max) => max <= min ? min : _source.Next(min, max);

    public static float value => (float)_source.NextDouble();
    public static System.Numerics.Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
    public static System.Numerics.Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new System.Numerics.Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}

/// <summary>Source of the local date and time. Game code reads <see cref="GameClock.Now"/>, never the system clock.</summary>
public interface IClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock tests can set and move in either direction.</summary>
public sealed class ManualClock : IClock
{
    private DateTime _local;
    private readonly TimeSpan _utcOffset;
    public ManualClock(DateTime localStart, TimeSpan? utcOffset = null) { _local = localStart; _utcOffset = utcOffset ?? TimeSpan.Zero; }
    public DateTime Now => DateTime.SpecifyKind(_local, DateTimeKind.Local);
    public DateTime UtcNow => DateTime.SpecifyKind(_local - _utcOffset, DateTimeKind.Utc);
    public void Set(DateTime local) => _local = local;
    public void Advance(TimeSpan by) => _local += by;
}

public static class GameClock
{
    public static IClock Source { get; set; } = new SystemClock();
    public static DateTime Now => Source.Now;
    public static DateTime UtcNow => Source.UtcNow;
}
