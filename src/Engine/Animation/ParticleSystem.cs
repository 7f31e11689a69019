using System.Numerics;

namespace GarageIdle.Engine;

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the emitter: positions are in its local space.</summary>
    Local,
    /// <summary>Particles stay where they were emitted: positions are in world space.</summary>
    World,
}

public enum ParticleShapeType { Point, Sphere, Hemisphere, Cone, Circle, Box }

public enum ParticleStopBehavior { StopEmitting, StopEmittingAndClear }

/// <summary>The emitter's overall settings.</summary>
public sealed class ParticleMainModule
{
    /// <summary>Length of one emission cycle in seconds.</summary>
    public float duration = 1f;
    public bool loop = true;
    /// <summary>Seconds between Play and the first emission.</summary>
    public float startDelay;
    public ParticleRange startLifetime = 1f;
    /// <summary>Units per second along the shape's emission direction.</summary>
    public ParticleRange startSpeed = 5f;
    /// <summary>Side of the billboard in units.</summary>
    public ParticleRange startSize = 1f;
    /// <summary>Roll of the billboard in degrees.</summary>
    public ParticleRange startRotation = 0f;
    public Color startColor = Color.white;
    /// <summary>When set, each particle's start colour is a random blend between <see cref="startColor"/> and this.</summary>
    public Color? startColorMax;
    /// <summary>Multiples of 9.81 units/s² pulling along world −Y.</summary>
    public float gravityModifier;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;
    public int maxParticles = 1000;
    /// <summary>Start playing whenever the object is shown.</summary>
    public bool playOnAwake = true;
    public bool useUnscaledTime;
    public float simulationSpeed = 1f;
}

/// <summary>A number of particles at once, at a time in each cycle, optionally repeated.</summary>
public struct ParticleBurst
{
    public float time;
    public ParticleRange count;
    /// <summary>How many times it fires per cycle (at <see cref="time"/>, then every <see cref="repeatInterval"/>).</summary>
    public int cycles;
    public float repeatInterval;

    public ParticleBurst(float time, ParticleRange count, int cycles = 1, float repeatInterval = 0.01f)
    {
        this.time = time; this.count = count; this.cycles = Math.Max(1, cycles); this.repeatInterval = repeatInterval;
    }
}

public sealed class ParticleEmissionModule
{
    public bool enabled = true;
    /// <summary>Particles per second, spread evenly.</summary>
    public float rateOverTime = 10f;
    public readonly List<ParticleBurst> bursts = new();
}

/// <summary>Where particles appear and which way they head, in the emitter's local space (cones open along +Z).</summary>
public sealed class ParticleShapeModule
{
    public bool enabled = true;
    public ParticleShapeType shapeType = ParticleShapeType.Cone;
    public float radius = 1f;
    /// <summary>Half-angle of a cone in degrees.</summary>
    public float angle = 25f;
    public Vector3 boxSize = Vector3.One;
}

public sealed class ParticleColorOverLifetime
{
    public bool enabled;
    /// <summary>Multiplies the start colour over the particle's life.</summary>
    public Gradient color = Gradient.FadeOut(Color.white);
}

public sealed class ParticleSizeOverLifetime
{
    public bool enabled;
    /// <summary>Multiplies the start size over the particle's life.</summary>
    public Curve size = Curve.Linear(1f, 0f);
}

public sealed class ParticleSpeedOverLifetime
{
    public bool enabled;
    /// <summary>Multiplies the particle's speed over its life (gravity is not scaled).</summary>
    public Curve speed = Curve.Linear(1f, 0f);
}

/// <summary>
/// A particle effect: bursts and streams of camera-facing squares with colour, size and speed over their lifetime,
/// gravity, and local or world simulation. Simulated after tweens each frame (in LateUpdate), so particles follow
/// objects that tweens move. Hiding the object clears it; showing it again restarts it when <c>main.playOnAwake</c>.
/// <para>For the renderer: <see cref="particleCount"/> live particles; <see cref="positions"/>, <see cref="colors"/>,
/// <see cref="sizes"/> and <see cref="rotations"/> hold one entry per particle, valid until the next simulation step.
/// Positions are in the emitter's local space (draw through <c>transform.localToWorldMatrix</c>) when
/// <see cref="simulationSpace"/> is Local, and in world space when World. Each particle is a square of side
/// <c>sizes[i]</c> facing the camera, rolled by <c>rotations[i]</c> degrees, tinted <c>colors[i]</c> (alpha included),
/// drawn with <see cref="material"/> (its texture and blend mode; none means a soft round dot, additive).</para>
/// </summary>
public sealed class ParticleSystem : Component
{
    public readonly ParticleMainModule main = new();
    public readonly ParticleEmissionModule emission = new();
    public readonly ParticleShapeModule shape = new();
    public readonly ParticleColorOverLifetime colorOverLifetime = new();
    public readonly ParticleSizeOverLifetime sizeOverLifetime = new();
    public readonly ParticleSpeedOverLifetime speedOverLifetime = new();

    /// <summary>Look of the particles: texture and blend mode. Null: the backend's soft dot, additive.</summary>
    public Material? material { get; set; }
    /// <summary>Larger draws later among effects.</summary>
    public int sortingOrder { get; set; }
    /// <summary>Seed of the emitter's own random stream (emission never disturbs the game's random numbers).</summary>
    public uint randomSeed { get => _seed; set { _seed = value == 0 ? 1u : value; _random = _seed; } }

    private uint _seed, _random;
    private bool _playing, _emissionDone;
    private double _time; // since Play, delay included
    private float _rateCarry;
    private int[] _burstFired = Array.Empty<int>();
    private int _cycle;

    private int _count;
    private Vector3[] _pos = Array.Empty<Vector3>();
    private Vector3[] _vel = Array.Empty<Vector3>();
    private Color[] _col = Array.Empty<Color>();
    private Color[] _startCol = Array.Empty<Color>();
    private float[] _size = Array.Empty<float>();
    private float[] _startSize = Array.Empty<float>();
    private float[] _rot = Array.Empty<float>();
    private float[] _age = Array.Empty<float>();
    private float[] _life = Array.Empty<float>();
    // Colours and sizes over the lifetime are for drawing only: worked out from the ages when first read after a
    // step, so a run nobody draws (headless) never evaluates the curves.
    private bool _shadeStale;

    public ParticleSystem()
    {
        // Seeds come from the loop, so the same run gives the same particles whatever else runs in the process.
        if (Runtime.CurrentOrNull is not { } rt) { randomSeed = 0x2545F491u; return; }
        rt.ParticleSeeds = rt.ParticleSeeds * 747796405u + 2891336453u;
        randomSeed = rt.ParticleSeeds;
    }

    // ---- state ----

    /// <summary>Playing: emitting, or waiting out its delay, or (after a non-looping cycle) letting its particles live out.</summary>
    public bool isPlaying => _playing;
    public bool isEmitting => _playing && !_emissionDone && _time >= main.startDelay;
    public bool isStopped => !_playing && _count == 0;
    public bool IsAlive() => _playing || _count > 0;
    public int particleCount => _count;
    /// <summary>Seconds into the current emission cycle.</summary>
    public float time => (float)Math.Max(0, _time - main.startDelay - _cycle * (double)main.duration);

    // ---- renderer view ----

    public ParticleSimulationSpace simulationSpace => main.simulationSpace;
    public ReadOnlySpan<Vector3> positions => _pos.AsSpan(0, _count);
    public ReadOnlySpan<Color> colors { get { Shade(); return _col.AsSpan(0, _count); } }
    public ReadOnlySpan<float> sizes { get { Shade(); return _size.AsSpan(0, _count); } }
    public ReadOnlySpan<float> rotations => _rot.AsSpan(0, _count);
    /// <summary>Seconds each particle has lived, and its full lifetime.</summary>
    public ReadOnlySpan<float> ages => _age.AsSpan(0, _count);
    public ReadOnlySpan<float> lifetimes => _life.AsSpan(0, _count);

    public Vector3 GetWorldPosition(int index) =>
        main.simulationSpace == ParticleSimulationSpace.World ? _pos[index] : transform.TransformPoint(_pos[index]);

    // ---- control ----

    /// <summary>
    /// Starts a fresh cycle; a system still emitting carries on, and particles already alive live out. Child effects
    /// play too unless told otherwise.
    /// </summary>
    public void Play(bool withChildren = true)
    {
        if (withChildren) ForChildren(static p => p.Play(false));
        if (_playing && !_emissionDone) return;
        _playing = true;
        _emissionDone = false;
        _time = 0;
        _cycle = 0;
        _rateCarry = 0f;
        ResetBursts();
    }

    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        if (withChildren) ForChildren(p => p.Stop(false, behavior));
        _playing = false;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear) Clear(false);
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear(bool withChildren = true)
    {
        if (withChildren) ForChildren(static p => p.Clear(false));
        _count = 0;
    }

    /// <summary>Emits particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn();
    }

    /// <summary>Advances the effect by <paramref name="seconds"/> as if that much time had passed.</summary>
    public void Simulate(float seconds) => Step(seconds);

    private void ForChildren(Action<ParticleSystem> action)
    {
        var all = gameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        foreach (var p in all) if (p != this) action(p);
    }

    private void ResetBursts()
    {
        if (_burstFired.Length < emission.bursts.Count) _burstFired = new int[emission.bursts.Count];
        Array.Clear(_burstFired);
    }

    protected internal override void OnEnable()
    {
        _count = 0;
        _playing = false;
        if (main.playOnAwake) Play(false);
    }

    protected internal override void OnDisable()
    {
        _playing = false;
        _count = 0;
    }

    protected internal override void LateUpdate()
    {
        var rt = Runtime.Current;
        Step(main.useUnscaledTime ? rt.Time.unscaledDeltaTime : rt.Time.deltaTime);
    }

    // ---- simulation ----

    private void Step(float dt)
    {
        dt *= main.simulationSpeed;
        if (dt < 0f) dt = 0f;
        SimulateParticles(dt);
        if (_playing) RunEmission(dt);
        if (_playing && _emissionDone && _count == 0) _playing = false;
    }

    private void SimulateParticles(float dt)
    {
        if (_count == 0) return;
        _shadeStale = true;
        var gravity = new Vector3(0f, -9.81f * main.gravityModifier, 0f);
        if (main.simulationSpace == ParticleSimulationSpace.Local && main.gravityModifier != 0f)
            gravity = transform.InverseTransformDirection(gravity);
        bool speedCurve = speedOverLifetime.enabled;
        int i = 0;
        while (i < _count)
        {
            float age = _age[i] + dt;
            if (age >= _life[i])
            {
                RemoveAt(i);
                continue;
            }
            _age[i] = age;
            float f = age / _life[i];
            _vel[i] += gravity * dt;
            float k = speedCurve ? speedOverLifetime.speed.Evaluate(f) : 1f;
            _pos[i] += _vel[i] * (k * dt);
            i++;
        }
    }

    private void Shade()
    {
        if (!_shadeStale) return;
        _shadeStale = false;
        bool colorCurve = colorOverLifetime.enabled, sizeCurve = sizeOverLifetime.enabled;
        for (int i = 0; i < _count; i++)
        {
            float f = _age[i] / _life[i];
            _col[i] = colorCurve ? _startCol[i] * colorOverLifetime.color.Evaluate(f) : _startCol[i];
            _size[i] = sizeCurve ? _startSize[i] * sizeOverLifetime.size.Evaluate(f) : _startSize[i];
        }
    }

    private void RemoveAt(int i)
    {
        int last = --_count;
        if (i == last) return;
        _pos[i] = _pos[last]; _vel[i] = _vel[last]; _col[i] = _col[last]; _startCol[i] = _startCol[last];
        _size[i] = _size[last]; _startSize[i] = _startSize[last]; _rot[i] = _rot[last]; _age[i] = _age[last]; _life[i] = _life[last];
    }

    /// <summary>Runs emission over the step, cycle by cycle, so bursts fire once per cycle even across long frames.</summary>
    private void RunEmission(float dt)
    {
        double before = _time - main.startDelay;
        _time += dt;
        double now = _time - main.startDelay;
        if (now < 0 || _emissionDone) return;
        if (before < 0) before = 0;
        float dur = MathF.Max(1e-4f, main.duration);
        if (_burstFired.Length < emission.bursts.Count) Array.Resize(ref _burstFired, emission.bursts.Count);
        int guard = 0;
        while (guard++ < 64)
        {
            double cycleStart = _cycle * (double)dur;
            double cycleEnd = cycleStart + dur;
            double segEnd = Math.Min(now, cycleEnd);
            EmitSpan((float)(before - cycleStart), (float)(segEnd - cycleStart), (float)(segEnd - before));
            if (now < cycleEnd) break;
            if (!main.loop) { _emissionDone = true; break; }
            _cycle++;
            Array.Clear(_burstFired);
            before = cycleEnd;
        }
    }

    /// <summary>Emits for the part of a cycle from <paramref name="from"/> to <paramref name="to"/> seconds into it.</summary>
    private void EmitSpan(float from, float to, float length)
    {
        if (!emission.enabled) return;
        _rateCarry += emission.rateOverTime * MathF.Max(0f, length);
        int n = (int)_rateCarry;
        _rateCarry -= n;
        for (int i = 0; i < n; i++) Spawn();
        var bursts = emission.bursts;
        for (int b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            int cycles = Math.Max(1, burst.cycles);
            while (_burstFired[b] < cycles)
            {
                float at = burst.time + _burstFired[b] * MathF.Max(0f, burst.repeatInterval);
                if (at > to) break;
                _burstFired[b]++;
                int count = (int)MathF.Round(burst.count.Pick(Next01()));
                for (int i = 0; i < count; i++) Spawn();
            }
        }
    }

    private void Spawn()
    {
        if (_count >= main.maxParticles) return;
        if (_count == _pos.Length) Grow(Math.Min(main.maxParticles, Math.Max(16, _pos.Length * 2)));
        ShapePoint(out var p, out var dir);
        float speed = main.startSpeed.Pick(Next01());
        var v = dir * speed;
        if (main.simulationSpace == ParticleSimulationSpace.World)
        {
            p = transform.TransformPoint(p);
            v = transform.TransformDirection(v);
        }
        int i = _count++;
        _pos[i] = p;
        _vel[i] = v;
        var c = main.startColorMax is { } c2 ? Color.LerpUnclamped(main.startColor, c2, Next01()) : main.startColor;
        _startCol[i] = c; _col[i] = c;
        float s = main.startSize.Pick(Next01());
        _startSize[i] = s; _size[i] = sizeOverLifetime.enabled ? s * sizeOverLifetime.size.Evaluate(0f) : s;
        if (colorOverLifetime.enabled) _col[i] = c * colorOverLifetime.color.Evaluate(0f);
        _rot[i] = main.startRotation.Pick(Next01());
        _age[i] = 0f;
        _life[i] = MathF.Max(1e-4f, main.startLifetime.Pick(Next01()));
    }

    private void Grow(int n)
    {
        Array.Resize(ref _pos, n); Array.Resize(ref _vel, n); Array.Resize(ref _col, n); Array.Resize(ref _startCol, n);
        Array.Resize(ref _size, n); Array.Resize(ref _startSize, n); Array.Resize(ref _rot, n); Array.Resize(ref _age, n); Array.Resize(ref _life, n);
    }

    private void ShapePoint(out Vector3 p, out Vector3 dir)
    {
        if (!shape.enabled) { p = Vector3.Zero; dir = Vector3.UnitZ; return; }
        float r = shape.radius;
        switch (shape.shapeType)
        {
            case ParticleShapeType.Sphere:
            case ParticleShapeType.Hemisphere:
            {
                dir = RandomUnit();
                if (shape.shapeType == ParticleShapeType.Hemisphere && dir.Z < 0) dir.Z = -dir.Z;
                p = dir * (r * MathF.Cbrt(Next01()));
                return;
            }
            case ParticleShapeType.Cone:
            {
                float a = Next01() * MathF.Tau, d = MathF.Sqrt(Next01());
                var onDisk = new Vector3(MathF.Cos(a) * d, MathF.Sin(a) * d, 0f);
                p = onDisk * r;
                // Heading leans outward with distance from the axis, up to the cone's half-angle at the rim.
                float tilt = Math.Clamp(shape.angle, 0f, 90f) * Mathf.Deg2Rad * d;
                var radial = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                dir = radial * MathF.Sin(tilt) + Vector3.UnitZ * MathF.Cos(tilt);
                return;
            }
            case ParticleShapeType.Circle:
            {
                float a = Next01() * MathF.Tau;
                dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                p = dir * (r * MathF.Sqrt(Next01()));
                return;
            }
            case ParticleShapeType.Box:
                p = new Vector3((Next01() - 0.5f) * shape.boxSize.X, (Next01() - 0.5f) * shape.boxSize.Y, (Next01() - 0.5f) * shape.boxSize.Z);
                dir = Vector3.UnitZ;
                return;
            default:
                p = Vector3.Zero;
                dir = RandomUnit();
                return;
        }
    }

    private Vector3 RandomUnit()
    {
        float z = Next01() * 2f - 1f, phi = Next01() * MathF.Tau, s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(s * MathF.Cos(phi), s * MathF.Sin(phi), z);
    }

    private float Next01() => TweenShapes.Next01(ref _random);
}
