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

    private Tween _fade;

    protected override void Awake()
    {
        if (PlayerPrefsSave.isFirstPlayGame > 1) LoadStatusSetting();
        else StartCoroutine(Welcome());
    }

    private IEnumerator Welcome()
    {
        PlayerPrefsSave.DateTimeFirstLogin = SaveTime.ToGeneralText(GameClock.Now);
        PlayerPrefsSave.isFirstPlayGame = 2;
        if (musicBGSource == null || musicWelcomeClip == null) yield break;
        musicBGSource.clip = musicWelcomeClip;
        musicBGSource.loop = false;
        musicBGSource.Play();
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
    /// Fades the music out over <paramref name="time"/>, swaps in <paramref name="clip"/> and fades it back to the
    /// volume the music had when the fade began; at the end the stored music setting is applied. The
    /// <paramref name="volume"/> argument is not used: the noted volume takes its place.
    /// </summary>
    public void DoFadeMusic(float time, float volume, AudioClip? clip, bool loop)
    {
        var music = musicBGSource;
        if (music == null) return;
        _fade.Kill();
        float noted = music.volume;
        _fade = Tween.Value(music, music.volume, 0f, time, FadeStep)
            .SetEase(Ease.Linear).SetLink(gameObject)
            .OnComplete(() =>
            {
                music.clip = clip;
                music.Play();
                music.loop = loop;
                _fade = Tween.Value(music, 0f, noted, time, FadeStep)
                    .SetEase(Ease.Linear).SetLink(gameObject)
                    .OnComplete(() => music.volume = PlayerPrefsSave.musicStatus);
            });
    }

    // Music switched off part-way through a fade stays off: the fade only ever lowers a silent source to silence.
    private static readonly Action<AudioSource, float> FadeStep = static (s, v) => s.volume = PlayerPrefsSave.musicStatus <= 0f ? 0f : v;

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
