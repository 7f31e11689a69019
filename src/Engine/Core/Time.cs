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

/// <summary>A seedable stream of uniform random numbers; each runtime has its own, so a run can be replayed.</summary>
public sealed class RandomSource
{
    // The one place that may hold a System.Random: always made from a seed, so the stream can be replayed.
#pragma warning disable RS0030
    private System.Random _source;

    public RandomSource(int seed = DefaultSeed) { Seed = seed; _source = new System.Random(seed); }

    public void SetSeed(int seed) { Seed = seed; _source = new System.Random(seed); }
    public double NextDouble() => _source.NextDouble();
    public int Next(int min, int max) => _source.Next(min, max);
    public int Next(int max) => _source.Next(max);
    public float NextSingle() => _source.NextSingle();
#pragma warning restore RS0030
    public const int DefaultSeed = 12345;
    public int Seed { get; private set; }
}

/// <summary>
/// Uniform random numbers from the current loop's seedable source, so a run can be replayed. Outside any loop
/// (start-up code) a process-wide source stands in, shared under a lock; a seed set there also seeds the loops this
/// flow of control makes next.
/// </summary>
public static class Rng
{
    private static readonly RandomSource Outside = new();
    private static readonly AsyncLocal<int?> ForLoopsMadeHere = new();

    internal static int? SeedForNewLoop => ForLoopsMadeHere.Value;

    public static int Seed => Runtime.CurrentOrNull?.Random.Seed ?? Outside.Seed;

    public static void SetSeed(int seed)
    {
        if (Runtime.CurrentOrNull is { } rt) { rt.Random.SetSeed(seed); return; }
        ForLoopsMadeHere.Value = seed;
        lock (Outside) Outside.SetSeed(seed);
    }

    private static double Next()
    {
        if (Runtime.CurrentOrNull is { } rt) return rt.Random.NextDouble();
        lock (Outside) return Outside.NextDouble();
    }

    /// <summary>Float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)Next() * (max - min);

    /// <summary>Integer in [min, max) — max exclusive, as game tables expect.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        if (Runtime.CurrentOrNull is { } rt) return rt.Random.Next(min, max);
        lock (Outside) return Outside.Next(min, max);
    }

    public static float value => (float)Next();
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

/// <summary>The real date and time: the clock behind <see cref="GameClock"/> outside tests.</summary>
public sealed class SystemClock : IClock
{
    // The injectable clock's real side is the one place the game reads the wall clock.
#pragma warning disable RS0030
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030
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

/// <summary>
/// The current loop's clock (<see cref="Runtime.Clock"/>). Set outside any loop, it is the clock of the loops this flow
/// of control makes next (so a test can set the date before it builds its world); read outside any loop, that clock or
/// the system's.
/// </summary>
public static class GameClock
{
    private static readonly IClock System = new SystemClock();
    private static readonly AsyncLocal<IClock?> ForLoopsMadeHere = new();

    internal static IClock? ForNewLoop => ForLoopsMadeHere.Value;

    public static IClock Source
    {
        get => Runtime.CurrentOrNull?.Clock ?? ForLoopsMadeHere.Value ?? System;
        set
        {
            if (Runtime.CurrentOrNull is { } rt) rt.Clock = value;
            else ForLoopsMadeHere.Value = value;
        }
    }
    public static DateTime Now => Source.Now;
    public static DateTime UtcNow => Source.UtcNow;
}
