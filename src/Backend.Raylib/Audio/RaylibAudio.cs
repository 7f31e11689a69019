using GarageIdle.Engine;
using Raylib_cs;

namespace GarageIdle.Backend;

/// <summary>
/// Plays the engine's voices on the sound device. Effects play as aliases of one loaded sound per clip, so the same
/// clip can overlap itself; looping voices play as music streams, which loop without a gap. Without a device
/// (as on machines with no sound card) every call does nothing and the game runs silently.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioOutput, IDisposable
{
    private sealed class ClipData
    {
        public Sound Sound;
        public bool SoundTried;
        public byte* Wav;
        public int WavLength;
    }

    private sealed class Playing
    {
        public Sound Alias;
        public Music Music;
        public bool IsMusic;
        public float Volume = -1f, Pitch = -1f;
        public bool Paused;
    }

    private readonly Dictionary<AudioClip, ClipData> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly List<Playing> _streams = new();
    private bool _opened;

    public bool Ready { get; private set; }

    // Without a device nothing reads a clip's samples, so they are never synthesised.
    public bool Audible => Ready;

    /// <summary>Opens the default device; false (and silent from then on) when there is none.</summary>
    public bool Open()
    {
        if (_opened) return Ready;
        _opened = true;
        if (NoSoundCard())
        {
            Log.Warning("No sound card: the game runs silently.");
            return false;
        }
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready) Log.Warning("No sound device: the game runs silently.");
        return Ready;
    }

    /// <summary>
    /// Linux reports a machine without sound hardware through /proc/asound; asking the device layer anyway only
    /// fills the terminal with errors. A network sound server (PULSE_SERVER) still counts as a device.
    /// </summary>
    private static bool NoSoundCard()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return false;
        try
        {
            const string cards = "/proc/asound/cards";
            // No ALSA at all (no /proc/asound, as in containers) or ALSA without cards.
            return !File.Exists(cards) || File.ReadAllText(cards).Contains("no soundcards", StringComparison.OrdinalIgnoreCase);
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    private ClipData? Load(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var d)) return d;
        var wav = WavFile.Encode(clip.Samples, clip.frequency);
        d = new ClipData { WavLength = wav.Length, Wav = (byte*)Raylib.MemAlloc((uint)wav.Length) };
        wav.AsSpan().CopyTo(new Span<byte>(d.Wav, wav.Length));
        _clips[clip] = d;
        return d;
    }

    // A clip played as a one-shot becomes a sound, decoded to the device's format, the first time it plays that way.
    // Looping clips (minutes of music) stream from the file in place and never take that much larger copy.
    private static bool EnsureSound(ClipData d, AudioClip clip)
    {
        if (!d.SoundTried)
        {
            d.SoundTried = true;
            var wave = Raylib.LoadWaveFromMemory(".wav", new ReadOnlySpan<byte>(d.Wav, d.WavLength).ToArray());
            if (Raylib.IsWaveValid(wave))
            {
                d.Sound = Raylib.LoadSoundFromWave(wave);
                Raylib.UnloadWave(wave);
            }
            if (!Raylib.IsSoundValid(d.Sound)) Log.Warning($"Could not load the sound {clip.name}.");
        }
        return Raylib.IsSoundValid(d.Sound);
    }

    public void Start(AudioVoice voice)
    {
        if (!Ready) return;
        var clip = Load(voice.Clip);
        if (clip == null) return;
        var p = new Playing();
        if (voice.Loop)
        {
            // The stream reads the file in place: the copy lives as long as the clip's data.
            fixed (byte* ext = ".wav\0"u8) p.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, clip.Wav, clip.WavLength);
            if (!Raylib.IsMusicValid(p.Music)) return;
            p.IsMusic = true;
            p.Music.Looping = true;
            Raylib.PlayMusicStream(p.Music);
            if (voice.Position > 0) Raylib.SeekMusicStream(p.Music, (float)voice.Position);
            _streams.Add(p);
        }
        else
        {
            if (!EnsureSound(clip, voice.Clip)) return;
            p.Alias = Raylib.LoadSoundAlias(clip.Sound);
            Raylib.PlaySound(p.Alias);
        }
        voice.Handle = p;
        Update(voice);
    }

    public void Update(AudioVoice voice)
    {
        if (voice.Handle is not Playing p) return;
        if (p.Volume != voice.Volume)
        {
            p.Volume = voice.Volume;
            if (p.IsMusic) Raylib.SetMusicVolume(p.Music, p.Volume); else Raylib.SetSoundVolume(p.Alias, p.Volume);
        }
        if (p.Pitch != voice.Pitch)
        {
            p.Pitch = voice.Pitch;
            if (p.IsMusic) Raylib.SetMusicPitch(p.Music, p.Pitch); else Raylib.SetSoundPitch(p.Alias, p.Pitch);
        }
        if (p.Paused != voice.Paused)
        {
            p.Paused = voice.Paused;
            if (p.IsMusic) { if (p.Paused) Raylib.PauseMusicStream(p.Music); else Raylib.ResumeMusicStream(p.Music); }
            else if (p.Paused) Raylib.PauseSound(p.Alias); else Raylib.ResumeSound(p.Alias);
        }
    }

    public void Stop(AudioVoice voice)
    {
        if (voice.Handle is not Playing p) return;
        voice.Handle = null;
        if (p.IsMusic)
        {
            Raylib.StopMusicStream(p.Music);
            Raylib.UnloadMusicStream(p.Music);
            _streams.Remove(p);
        }
        else
        {
            Raylib.StopSound(p.Alias);
            Raylib.UnloadSoundAlias(p.Alias);
        }
    }

    public void EndFrame()
    {
        foreach (var s in _streams) Raylib.UpdateMusicStream(s.Music);
    }

    public void Dispose()
    {
        if (!_opened) return;
        foreach (var s in _streams) Raylib.UnloadMusicStream(s.Music);
        _streams.Clear();
        foreach (var c in _clips.Values)
        {
            if (Raylib.IsSoundValid(c.Sound)) Raylib.UnloadSound(c.Sound);
            Raylib.MemFree(c.Wav);
        }
        _clips.Clear();
        if (Ready) Raylib.CloseAudioDevice();
        _opened = false;
        Ready = false;
    }
}
