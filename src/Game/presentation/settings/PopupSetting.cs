using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Presentation.Audio;
using GarageIdle.Game.Services;

namespace GarageIdle.Game.Presentation.Settings;

/// <summary>
/// The garage's settings popup: a music switch and a sound switch (kept in "musicStatus" and "soundStatus", which
/// every sound player reads), the language and number-notation rows, the saves and statistics popups and the
/// privacy-policy button. A switch acts at once: its knob
/// slides, its "off" cover shows and the sound player takes the new volumes in the same frame.
/// </summary>
public sealed class PopupSetting : Component
{
    public const float KnobOn = 45f, KnobOff = -45f, KnobSeconds = 0.2f;

    public bool isOnMusic, isOnSound;
    /// <summary>The switch knobs.</summary>
    public Image? iconMusic, iconSound;
    /// <summary>Shown while their switch is off.</summary>
    public Image? imageMusicOff, imageSoundOff;
    /// <summary>Language buttons and their chosen and not-chosen looks. There is one language, so these only show it.</summary>
    public Image[] imgLanguage = Array.Empty<Image>();
    public Sprite? sprSelectLanguage, sprNotSelectLanguage;
    /// <summary>The notation button's text: how a sample amount reads in the notation in use.</summary>
    public Text? txtNotation;
    public PopupSaves? popupSaves;
    public PopupStatistics? popupStatistics;

    /// <summary>The hover-tips switch's knob and "off" cover; the switch is kept in settings.json.</summary>
    public Image? iconTips, imageTipsOff;
    public bool isOnTips;

    private Tween _musicKnob, _soundKnob, _tipsKnob;

    protected override void OnEnable()
    {
        isOnSound = PlayerPrefsSave.soundStatus == 1;
        isOnMusic = PlayerPrefsSave.musicStatus == 1f;
        isOnTips = Screens.HoverTips.Enabled;
        LoadSetting();
    }

    /// <summary>Puts both knobs and covers where the stored switches say.</summary>
    public void LoadSetting()
    {
        _musicKnob.Kill();
        _soundKnob.Kill();
        _tipsKnob.Kill();
        imageTipsOff?.gameObject.SetActive(!isOnTips);
        if (iconTips != null) iconTips.transform.localPosition = new Vector3(isOnTips ? KnobOn : KnobOff, 0f, 0f);
        imageMusicOff?.gameObject.SetActive(!isOnMusic);
        imageSoundOff?.gameObject.SetActive(!isOnSound);
        if (iconMusic != null) iconMusic.transform.localPosition = new Vector3(isOnMusic ? KnobOn : KnobOff, 0f, 0f);
        if (iconSound != null) iconSound.transform.localPosition = new Vector3(isOnSound ? KnobOn : KnobOff, 0f, 0f);
        ShowLanguage(PlayerPrefsSave.GetLanguage());
        ShowNotation();
    }

    /// <summary>A sample amount the notation button shows, in the notation in use.</summary>
    public const double NotationSample = 1234;

    private void ShowNotation()
    {
        if (txtNotation != null) txtNotation.text = Data.UnitConverter.Convert(NotationSample);
    }

    /// <summary>Switches between the money format's letters and scientific notation; the garage's labels follow at once.</summary>
    public void btnNotationClick()
    {
        SoundManager.Instance?.PlaySoundClick();
        var notation = MoneyNotation.Current;
        notation.Set(!notation.IsScientific);
        ShowNotation();
        if (Screens.GameUIManager.Instance is { } hud)
        {
            hud.RefreshUI();
            hud.RefreshUpgradeUI();
        }
    }

    public void OnClickSaves()
    {
        SoundManager.Instance?.PlaySoundClick();
        popupSaves?.gameObject.SetActive(true);
    }

    public void OnClickStatistics()
    {
        SoundManager.Instance?.PlaySoundClick();
        popupStatistics?.gameObject.SetActive(true);
    }

    public void btnMusicClick()
    {
        SoundManager.Instance?.PlaySoundClick();
        if (isOnMusic)
        {
            _musicKnob = Slide(iconMusic, KnobOff);
            imageMusicOff?.gameObject.SetActive(true);
            PlayerPrefsSave.musicStatus = 0f;
        }
        else
        {
            PlayerPrefsSave.musicStatus = 1f;
            _musicKnob = Slide(iconMusic, KnobOn);
            imageMusicOff?.gameObject.SetActive(false);
        }
        SoundManager.Instance?.LoadStatusSetting();
        isOnMusic = !isOnMusic;
    }

    public void btnSoundClick()
    {
        SoundManager.Instance?.PlaySoundClick();
        bool on = !isOnSound;
        PlayerPrefsSave.soundStatus = on ? 1 : 0;
        _soundKnob = Slide(iconSound, on ? KnobOn : KnobOff);
        imageSoundOff?.gameObject.SetActive(!on);
        SoundManager.Instance?.LoadStatusSetting();
        isOnSound = on;
    }

    /// <summary>Turns the hover tips on or off; a tip on show goes at once.</summary>
    public void btnTipsClick()
    {
        SoundManager.Instance?.PlaySoundClick();
        bool on = !isOnTips;
        Screens.HoverTips.Enabled = on;
        _tipsKnob = Slide(iconTips, on ? KnobOn : KnobOff);
        imageTipsOff?.gameObject.SetActive(!on);
        isOnTips = on;
    }

    private Tween Slide(Image? knob, float x)
    {
        if (knob == null) return default;
        var t = knob.transform;
        Tween.KillAllOf(t.gameObject);
        return t.MoveLocal(new Vector3(x, 0f, 0f), KnobSeconds).SetEase(Ease.Linear).SetLink(t.gameObject);
    }

    /// <summary>The language row: reads the stored language and changes nothing, since the game speaks one language.</summary>
    public void btnSelectLanguage(int idlanguage)
    {
        SoundManager.Instance?.PlaySoundClick();
        ShowLanguage(PlayerPrefsSave.GetLanguage());
    }

    private void ShowLanguage(int stored)
    {
        for (int i = 0; i < imgLanguage.Length; i++)
            if (imgLanguage[i] != null) imgLanguage[i].sprite = i == Math.Clamp(stored, 0, imgLanguage.Length - 1) ? sprSelectLanguage : sprNotSelectLanguage;
    }

    public void btnCloseClick()
    {
        SoundManager.Instance?.PlaySoundClick();
        gameObject.SetActive(false);
        SendEventFirebase.SendEvent_setting_back(isOnMusic ? 1 : 0, isOnSound ? 1 : 0);
    }

    /// <summary>Opens the privacy policy in the system browser (see <see cref="PrivacyPolicy"/> for where it lives).</summary>
    public void OnClickPrivacy()
    {
        SoundManager.Instance?.PlaySoundClick();
        PrivacyPolicy.Open();
    }
}
