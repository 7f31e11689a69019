using System.Collections;
using GarageIdle.Engine;

namespace GarageIdle.Game.Presentation.Audio;

/// <summary>Sounds of <see cref="AudioManager.gameSounds"/>, by index.</summary>
public enum SoundName
{
    FightingBackground = 0, VoiceFight = 1, Bell = 2, KickLanded = 3, PunchLanded = 4, GetKicked = 5,
    GetPunched = 6, PowerPunchLanded = 7, VoiceKO = 8, Win = 9, Lose = 10,
}

/// <summary>
/// A scene-bound sound player with its own sources: interface clicks, idle and fight music and fight sounds.
/// Nothing in the garage calls it; it is kept for scenes that carry one.
/// </summary>
public sealed class AudioManager : Component, ISingleInstance
{
    public static AudioManager? Instance => SingleInstance.Find<AudioManager>();

    public AudioSource? fightBGMSource;
    public AudioSource? UISoundSource;
    public AudioSource? idleBGMSource;
    public AudioSource? fightSoundSource;
    public AudioSource? otherFightSoundSource;

    public AudioClip? upgradeClick;
    public AudioClip? collectClick;
    public List<AudioClip?> gameSounds = new();

    /// <summary>Does nothing: this player has no stored settings.</summary>
    public void LoadStatusSetting() { }

    public void PlayUpgradeClick() => Play(UISoundSource, upgradeClick);
    public void PlayCollectClick() => Play(UISoundSource, collectClick);

    public void PlaySound(SoundName name, AudioSource? source) => Play(source, Sound(name));
    public void playFightSound(SoundName name) => Play(fightSoundSource, Sound(name));
    public void playerOtherFightSound(SoundName name) => Play(otherFightSoundSource, Sound(name));

    public void muteInteractIdleSound(bool mute)
    {
        if (idleBGMSource != null) idleBGMSource.mute = mute;
    }

    public void muteInteractFightSound(bool mute)
    {
        foreach (var s in new[] { fightBGMSource, fightSoundSource, otherFightSoundSource })
            if (s != null) s.mute = mute;
    }

    /// <summary>Starts the fight music silent and trades 0.04 of volume from the idle music to it every 0.04 s.</summary>
    public void PlayFightSound()
    {
        if (fightBGMSource == null) return;
        fightBGMSource.volume = 0f;
        fightBGMSource.clip = Sound(SoundName.FightingBackground);
        fightBGMSource.Play();
        StartCoroutine(CrossFade());
    }

    private IEnumerator CrossFade()
    {
        while (idleBGMSource != null && idleBGMSource.volume > 0f)
        {
            yield return new WaitForSeconds(0.04f);
            idleBGMSource.volume -= 0.04f;
            if (fightBGMSource != null) fightBGMSource.volume += 0.04f;
        }
    }

    private AudioClip? Sound(SoundName name) => (int)name < gameSounds.Count ? gameSounds[(int)name] : null;

    private static void Play(AudioSource? source, AudioClip? clip)
    {
        if (source == null || clip == null) return;
        source.clip = clip;
        source.Play();
    }
}
