namespace GarageIdle.Engine;

/// <summary>
/// Sound data made in code: mono samples in -1..1 at <see cref="frequency"/> samples per second. A clip can be made
/// from its length alone with a way to render it: its samples are then made the first time something reads them,
/// so a run with nothing to hear them (headless, no sound card) never pays for the synthesis.
/// </summary>
public sealed class AudioClip
{
    private readonly int _count;
    private float[]? _samples;
    private Func<float[]>? _render;
    private readonly object _gate = new();

    public string name { get; }
    public int frequency { get; }
    public int channels => 1;

    /// <summary>The samples, rendered on first read; treat as read-only once the clip has played (the backend keeps its own copy).</summary>
    public float[] Samples => Volatile.Read(ref _samples) ?? Render();

    /// <summary>Whether the samples exist yet (a clip made with a renderer has none until they are read).</summary>
    public bool IsRendered => Volatile.Read(ref _samples) != null;

    // Known without rendering, so playback time and the end of a voice are the same whether or not it is heard.
    public int samples => _count;
    public float length => _count / (float)frequency;

    private AudioClip(string name, int count, int frequency)
    {
        this.name = name; _count = count; this.frequency = frequency;
    }

    public static AudioClip Create(string name, float[] samples, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length == 0) throw new ArgumentException("A clip needs at least one sample.", nameof(samples));
        CheckFrequency(frequency);
        return new AudioClip(name, samples.Length, frequency) { _samples = samples };
    }

    /// <summary>A clip of <paramref name="count"/> samples that <paramref name="render"/> makes when they are first read.</summary>
    public static AudioClip Create(string name, int count, int frequency, Func<float[]> render)
    {
        ArgumentNullException.ThrowIfNull(render);
        if (count < 1) throw new ArgumentOutOfRangeException(nameof(count), "A clip needs at least one sample.");
        CheckFrequency(frequency);
        return new AudioClip(name, count, frequency) { _render = render };
    }

    private static void CheckFrequency(int frequency)
    {
        if (frequency < 1000 || frequency > 192000) throw new ArgumentOutOfRangeException(nameof(frequency));
    }

    private float[] Render()
    {
        lock (_gate)
        {
            if (_samples != null) return _samples;
            var made = _render!();
            // A renderer that disagrees with the length it promised would end voices early or late.
            if (made.Length != _count)
                throw new InvalidOperationException($"The clip {name} rendered {made.Length} samples, not the {_count} it was made for.");
            Volatile.Write(ref _samples, made);
            _render = null;
            return made;
        }
    }

    public override string ToString() => $"AudioClip({name}, {length:0.###} s)";
}

/// <summary>One sound being played: a source's clip, or a one-shot. The backend keeps its handle in <see cref="Handle"/>.</summary>
public sealed class AudioVoice
{
    internal AudioVoice(AudioSource? source, AudioClip clip, float volumeScale, bool oneShot)
    {
        Source = source; Clip = clip; VolumeScale = volumeScale; OneShot = oneShot;
    }

    public AudioSource? Source { get; }
    public AudioClip Clip { get; }
    public bool OneShot { get; }
    public float VolumeScale { get; }
    public bool Loop => !OneShot && Source != null && Source.loop;
    /// <summary>Seconds into the clip.</summary>
    public double Position { get; internal set; }
    public bool Paused { get; internal set; }
    /// <summary>Loudness after the source's volume and mute and the master volume, 0..1.</summary>
    public float Volume { get; internal set; }
    public float Pitch { get; internal set; } = 1f;
    /// <summary>Backend data (a loaded sound or stream).</summary>
    public object? Handle { get; set; }
    internal bool Fresh = true;
}

/// <summary>Where voices are heard: the desktop backend's device. Headless runs have none and stay silent.</summary>
public interface IAudioOutput
{
    void Start(AudioVoice voice);
    /// <summary>Called every frame for each live voice: apply its volume, pitch and pause state.</summary>
    void Update(AudioVoice voice);
    void Stop(AudioVoice voice);
    /// <summary>Called once per frame after the voices (streams refill here).</summary>
    void EndFrame();

    /// <summary>Whether voices are really heard (false for a device that failed to open): clips need no samples otherwise.</summary>
    bool Audible => true;
}

/// <summary>
/// Keeps every playing voice and moves it on by real time (sound is not slowed by the time scale), ending
/// voices that reach their clip's end unless they loop. Playback state is the same with or without a device.
/// </summary>
public sealed class AudioSystem : IFrameSystem
{
    private readonly List<AudioVoice> _voices = new();
    private IAudioOutput? _output;

    public float MasterVolume { get; set; } = 1f;
    public bool Paused { get; set; }
    public IReadOnlyList<AudioVoice> Voices => _voices;

    /// <summary>Whether anything can hear the voices: an output is attached and it has a device.</summary>
    public bool Audible => _output?.Audible == true;

    public IAudioOutput? Output
    {
        get => _output;
        set
        {
            if (ReferenceEquals(_output, value)) return;
            if (_output != null) foreach (var v in _voices) _output.Stop(v);
            _output = value;
            if (_output != null) foreach (var v in _voices) { Refresh(v); _output.Start(v); }
        }
    }

    public static AudioSystem For(Runtime rt) => rt.GetService(() => new AudioSystem());

    internal AudioVoice Start(AudioSource? source, AudioClip clip, float volumeScale, bool oneShot, double position = 0)
    {
        var v = new AudioVoice(source, clip, volumeScale, oneShot) { Position = Math.Clamp(position, 0, clip.length) };
        Refresh(v);
        _voices.Add(v);
        _output?.Start(v);
        return v;
    }

    internal void Stop(AudioVoice v)
    {
        if (!_voices.Remove(v)) return;
        _output?.Stop(v);
    }

    internal void StopAll(AudioSource source)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Source != source) continue;
            _voices.RemoveAt(i);
            _output?.Stop(v);
        }
    }

    private void Refresh(AudioVoice v)
    {
        var s = v.Source;
        float vol = v.VolumeScale * MasterVolume;
        if (s != null) vol *= s.mute ? 0f : s.volume;
        v.Volume = Math.Clamp(vol, 0f, 1f);
        v.Pitch = s?.pitch ?? 1f;
        v.Paused = Paused || (s != null && s.IsPausedVoice(v));
    }

    public void Tick(Runtime rt)
    {
        float dt = rt.Time.unscaledDeltaTime;
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            Refresh(v);
            if (v.Fresh) v.Fresh = false; // it started this frame
            else if (!v.Paused) v.Position += dt * Math.Max(0f, v.Pitch);
            double len = v.Clip.length;
            if (v.Position >= len)
            {
                if (v.Loop) v.Position %= len;
                else
                {
                    _voices.RemoveAt(i);
                    _output?.Stop(v);
                    v.Source?.OnVoiceEnded(v);
                    continue;
                }
            }
            _output?.Update(v);
        }
        _output?.EndFrame();
    }
}

/// <summary>The master volume and pause of all sound (the listener of the scene).</summary>
public static class AudioListener
{
    public static float volume
    {
        get => AudioSystem.For(Runtime.Current).MasterVolume;
        set => AudioSystem.For(Runtime.Current).MasterVolume = Math.Clamp(value, 0f, 1f);
    }

    public static bool pause
    {
        get => AudioSystem.For(Runtime.Current).Paused;
        set => AudioSystem.For(Runtime.Current).Paused = value;
    }
}

/// <summary>
/// Plays a clip on an object: <see cref="Play"/> for its own clip (looping if <see cref="loop"/>), and
/// <see cref="PlayOneShot"/> for overlapping effects. <see cref="isPlaying"/> and <see cref="time"/> describe the
/// clip started by Play. Disabling or destroying the source stops its sounds.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f, _pitch = 1f;
    private AudioVoice? _main;
    private bool _paused;

    public AudioClip? clip { get; set; }
    public float volume { get => _volume; set => _volume = Math.Clamp(value, 0f, 1f); }
    public float pitch { get => _pitch; set => _pitch = Math.Clamp(value, 0.05f, 4f); }
    public bool loop { get; set; }
    public bool mute { get; set; }
    public bool playOnAwake { get; set; } = true;

    public bool isPlaying => _main != null && !_paused;

    /// <summary>Seconds into the clip started by Play; setting it seeks.</summary>
    public float time
    {
        get => _main == null ? 0f : (float)_main.Position;
        set
        {
            if (_main == null || clip == null) return;
            var sys = AudioSystem.For(Runtime.Current);
            sys.Stop(_main);
            _main = sys.Start(this, clip, 1f, oneShot: false, position: value);
        }
    }

    public void Play()
    {
        var sys = AudioSystem.For(Runtime.Current);
        if (_main != null) sys.Stop(_main);
        _main = null;
        _paused = false;
        if (clip == null || !isActiveAndEnabled) return;
        _main = sys.Start(this, clip, 1f, oneShot: false);
    }

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || !isActiveAndEnabled) return;
        AudioSystem.For(Runtime.Current).Start(this, oneShot, Math.Clamp(volumeScale, 0f, 1f), oneShot: true);
    }

    public void Stop()
    {
        if (_main != null) AudioSystem.For(Runtime.Current).Stop(_main);
        _main = null;
        _paused = false;
    }

    public void Pause() { if (_main != null) _paused = true; }
    public void UnPause() => _paused = false;

    internal bool IsPausedVoice(AudioVoice v) => _paused && v == _main;
    internal void OnVoiceEnded(AudioVoice v) { if (v == _main) { _main = null; _paused = false; } }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip != null && _main == null) Play();
    }

    protected internal override void OnDisable() => StopEverything();
    protected internal override void OnDestroy() => StopEverything();

    private void StopEverything()
    {
        if (!Runtime.HasCurrent) return;
        AudioSystem.For(Runtime.Current).StopAll(this);
        _main = null;
        _paused = false;
    }
}
