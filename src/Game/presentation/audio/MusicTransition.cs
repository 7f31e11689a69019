using GarageIdle.Engine;
using GarageIdle.Game.Core;

namespace GarageIdle.Game.Presentation.Audio;

/// <summary>
/// The run's one music player, kept across scene changes: the loading screen, the garage, the shop and the
/// car-fixing scenes all play through its source, so a tune carries on through a scene change instead of starting
/// again, and a change of tune is a cross-fade. A tune that is faded out remembers where it was and picks up
/// from there when it comes back (the garage's music after a repair, for instance).
/// The first holder made survives scene changes; any later one removes itself.
/// </summary>
public sealed class MusicTransition : Component, ISingleInstance
{
    public static MusicTransition? Instance => SingleInstance.Find<MusicTransition>();

    /// <summary>The music source (on this object, so it lives as long as the holder).</summary>
    public AudioSource source = null!;

    private readonly Dictionary<AudioClip, float> _resume = new(ReferenceEqualityComparer.Instance);
    private Tween _fade;
    private AudioClip? _fadingTo;

    protected override void Awake()
    {
        if (!SingleInstance.IsTheOne(this))
        {
            Destroy(gameObject);
            return;
        }
        DontDestroyOnLoad(gameObject);
    }

    // A holder made earlier in this loop, awake or made in the build under way (a build's objects wake when it ends).
    // Kept by the loop: loops running side by side (parallel tests) each make their own.
    private sealed class Made { public MusicTransition? Holder; }

    /// <summary>The run's holder, made (with its source) the first time a scene asks.</summary>
    public static MusicTransition Ensure()
    {
        var kept = Instance;
        if (kept != null) return kept;
        var made = Runtime.Current.GetService(static () => new Made());
        if (made.Holder != null && !made.Holder.gameObject.IsDestroyed) return made.Holder;
        var go = new GameObject("MusicTransition");
        var src = go.AddComponent<AudioSource>(s => { s.playOnAwake = false; s.loop = true; });
        made.Holder = go.AddComponent<MusicTransition>(m => m.source = src);
        return made.Holder;
    }

    /// <summary>True while a cross-fade is under way.</summary>
    public bool IsFading => _fade.IsActive;

    /// <summary>The clip playing, or the one a fade under way is bringing in.</summary>
    public AudioClip? Current => _fade.IsActive ? _fadingTo : source.isPlaying ? source.clip : null;

    /// <summary>
    /// A scene's tune: carried on if it already plays, started at once when nothing plays, otherwise cross-faded in
    /// over <paramref name="fade"/> seconds out and in.
    /// </summary>
    public void Cue(AudioClip? clip, float fade = 1f)
    {
        if (Current == null) PlayNow(clip, loop: true);
        else CrossFade(fade, clip, loop: true);
    }

    /// <summary>
    /// Starts <paramref name="clip"/> at once, cutting whatever plays, at the stored music volume (or, with
    /// <paramref name="keepVolume"/>, at the volume the source has), unless it is already playing or on its way in.
    /// For a first tune and the welcome tune; a change of tune goes through <see cref="CrossFade"/>.
    /// </summary>
    public void PlayNow(AudioClip? clip, bool loop, bool keepVolume = false)
    {
        if (clip == null || Current == clip) return;
        _fade.Kill();
        Swap(clip, loop);
        if (!keepVolume) source.volume = PlayerPrefsSave.musicStatus;
    }

    /// <summary>
    /// Fades the music out over <paramref name="time"/>, puts <paramref name="clip"/> on, fades it in over the same
    /// time to the volume the music had, and then applies the stored music setting. A fade that cuts into another
    /// one fades in to the stored setting rather than to the half-faded volume it found. The same tune already
    /// playing is left alone. While music is switched off every step of the fade is silent.
    /// </summary>
    public void CrossFade(float time, AudioClip? clip, bool loop)
    {
        if (clip == null) return;
        if (Current == clip)
        {
            if (!_fade.IsActive) source.volume = PlayerPrefsSave.musicStatus;
            return;
        }
        float noted = _fade.IsActive ? PlayerPrefsSave.musicStatus : source.volume;
        _fade.Kill();
        _fadingTo = clip;
        if (!source.isPlaying)
        {
            // Nothing to fade out: bring the new tune straight in, from silence.
            source.volume = 0f;
            Swap(clip, loop);
            FadeIn(time, noted);
            return;
        }
        _fade = Tween.Value(source, source.volume, 0f, time, FadeStep).SetEase(Ease.Linear).SetLink(gameObject)
            .OnComplete(() =>
            {
                Swap(clip, loop);
                FadeIn(time, noted);
            });
    }

    private void FadeIn(float time, float to)
    {
        _fade = Tween.Value(source, 0f, to, time, FadeStep).SetEase(Ease.Linear).SetLink(gameObject)
            .OnComplete(() => source.volume = PlayerPrefsSave.musicStatus);
    }

    // Music switched off part-way through a fade stays off: the fade only ever writes silence then.
    private static readonly Action<AudioSource, float> FadeStep = static (s, v) => s.volume = PlayerPrefsSave.musicStatus <= 0f ? 0f : v;

    private void Swap(AudioClip clip, bool loop)
    {
        if (source.clip is { } old && source.isPlaying && source.loop) _resume[old] = source.time;
        source.clip = clip;
        source.loop = loop;
        source.Play();
        if (loop && _resume.Remove(clip, out float at) && at > 0f && at < clip.length) source.time = at;
    }
}

/// <summary>
/// Cues a scene's tune on the run's music holder once the scene is awake and, when a device plays it, the tune has
/// been rendered (the loading screen's: its tune renders on a worker while the bar fills, so the first frames do not
/// wait for it).
/// </summary>
public sealed class MusicCue : Component
{
    public string music = "";

    protected override void Update()
    {
        // Heard, the tune waits for the warm-up so the frame does not stall on its rendering; unheard, it never renders.
        if (AudioSystem.For(Runtime.Current).Audible && !SoundBank.IsMade(music)) return;
        MusicTransition.Instance?.Cue(GameAudio.Clip(music));
        enabled = false;
    }
}
