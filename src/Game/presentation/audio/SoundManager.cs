using System.Collections;
using GarageIdle.Engine;
using GarageIdle.Game.Core;

namespace GarageIdle.Game.Presentation.Audio;

/// <summary>
/// The garage's sound player: five sources (music, game, buttons, boosters, popups), the clips that screens ask for,
/// the player's music and sound settings, muting while the window is out of focus, the idle/shop cross-fade and the
/// welcome tune of the first visit.
/// </summary>
public sealed class SoundManager : Component, ISingleInstance
{
    public static SoundManager? Instance => SingleInstance.Find<SoundManager>();

    public AudioSource? musicBGSource;
    public AudioSource? soundGameSource;
    public AudioSource? soundButtonSource;
    public AudioSource? soundBoosterSource;
    public AudioSource? soundPopupSource;

    public AudioClip? musicWelcomeClip;
    public AudioClip? musicBGIdleClip;
    public AudioClip? musicBGShopClip;

    public AudioClip? clip_button_click;
    public AudioClip? clip_upgrade_sucess;
    public AudioClip? clip_upgrade_fail;
    public AudioClip? clip_coin_collected;
    public AudioClip? clip_level_up_full;
    public AudioClip? clip_shop_opening;
    public AudioClip? clip_shop_purchase;
    public AudioClip? clip_booster_speed;
    public AudioClip? clip_booster_coin;
    public AudioClip? clip_booster_exp;
    public AudioClip? clip_timeout_booster;
    public AudioClip? clip_popup_open;
    public AudioClip? clip_popup_close;
    public AudioClip? clip_finish_line;

    /// <summary>Popups whose visibility <see cref="IsPopupActive"/> reports.</summary>
    public List<GameObject> listPopupObject = new();

    private bool _welcome;

    protected override void Awake()
    {
        _welcome = PlayerPrefsSave.isFirstPlayGame <= 1;
        if (!_welcome) LoadStatusSetting();
    }

    // Tunes start once every source made with this player is awake (a new music holder wakes in the same batch).
    protected override void Start()
    {
        if (_welcome) StartCoroutine(Welcome());
        // The garage's own tune: carried on if it is already playing (from the loading screen or an earlier visit),
        // cross-faded in from the car-fixing music, started at once on a silent start.
        else Music?.Cue(musicBGIdleClip);
    }

    private IEnumerator Welcome()
    {
        PlayerPrefsSave.DateTimeFirstLogin = SaveTime.ToGeneralText(GameClock.Now);
        PlayerPrefsSave.isFirstPlayGame = 2;
        if (musicBGSource == null || musicWelcomeClip == null) yield break;
        if (Music is { } m) m.PlayNow(musicWelcomeClip, loop: false, keepVolume: true);
        else
        {
            musicBGSource.clip = musicWelcomeClip;
            musicBGSource.loop = false;
            musicBGSource.Play();
        }
        yield return new WaitForSeconds(musicWelcomeClip.length - 1f);
        DoFadeMusic(1f, 1f, musicBGIdleClip, true);
    }

    /// <summary>Music volume from "musicStatus"; game, button and booster volumes from "soundStatus". Popups keep theirs.</summary>
    public void LoadStatusSetting()
    {
        if (musicBGSource != null) musicBGSource.volume = PlayerPrefsSave.musicStatus;
        float sound = PlayerPrefsSave.soundStatus;
        if (soundGameSource != null) soundGameSource.volume = sound;
        if (soundButtonSource != null) soundButtonSource.volume = sound;
        if (soundBoosterSource != null) soundBoosterSource.volume = sound;
    }

    public void PlaySoundGame(AudioClip? clip) => Play(soundGameSource, clip);
    public void PlaySoundBooster(AudioClip? clip) => Play(soundBoosterSource, clip);
    public void PlaySoundPopup(AudioClip? clip) => Play(soundPopupSource, clip);

    /// <summary>A button sound; no clip means the plain click.</summary>
    public void PlaySoundButton(AudioClip? clip = null) => Play(soundButtonSource, clip ?? clip_button_click);

    public void PlaySoundClick() => Play(soundButtonSource, clip_button_click);

    // One clip per source: a new one cuts the one playing.
    private static void Play(AudioSource? source, AudioClip? clip)
    {
        if (source == null || clip == null) return;
        source.clip = clip;
        source.Play();
    }

    public void PlayBGMusic(AudioClip? clip, bool loop) => DoFadeMusic(1f, 1f, clip, loop);

    /// <summary>
    /// Cross-fades the music to <paramref name="clip"/> over <paramref name="time"/> seconds out and as many in, back
    /// to the volume the music had; at the end the stored music setting is applied. The <paramref name="volume"/>
    /// argument is not used: the noted volume takes its place. The fade runs on the run's music holder, so it
    /// finishes even if the scene changes half-way.
    /// </summary>
    public void DoFadeMusic(float time, float volume, AudioClip? clip, bool loop)
    {
        if (musicBGSource == null) return;
        if (Music is { } m) m.CrossFade(time, clip, loop);
    }

    private MusicTransition? Music => musicBGSource != null ? musicBGSource.GetComponent<MusicTransition>() : null;

    /// <summary>Mutes music, game, button and booster sounds (popups are left alone).</summary>
    public void PauseAll() => SetMuted(true);

    public void RestartAll() => SetMuted(false);

    private void SetMuted(bool muted)
    {
        foreach (var s in new[] { musicBGSource, soundGameSource, soundButtonSource, soundBoosterSource })
            if (s != null) s.mute = muted;
    }

    public bool IsPopupActive()
    {
        foreach (var p in listPopupObject) if (p != null && !p.IsDestroyed && p.activeInHierarchy) return true;
        return false;
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused) RestartAll();
        else PauseAll();
    }
}
