using System.Collections;
using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;

namespace GarageIdle.Game.Presentation.Settings;

public enum SettingType { IphoneBar = 0, CommonOnOff = 1 }

public enum SettingElements { Sound = 0, Music = 1, Vibrate = 2 }

/// <summary>
/// A general settings widget with switches of its own, kept in "musicState", "soundState" and "vibrateState" (0 on,
/// 1 off), apart from the garage popup's keys. Two looks: sliding knobs (IphoneBar) or pictures that swap
/// (CommonOnOff). Only the sound switch acts on what is heard, through the master volume of all audio; music and
/// vibration change their picture and stored key (the desktop has nothing to vibrate).
/// </summary>
public sealed class SettingsPopupController : Component
{
    public const string MusicKey = "musicState", SoundKey = "soundState", VibrateKey = "vibrateState";
    public const float TapMoveSeconds = 0.3f;

    public SettingType currentSettingType = SettingType.CommonOnOff;
    public bool isMusicOn = true, isSoundOn = true, isVibrateOn = true;
    /// <summary>False while that switch's knob is sliding: a tap then is ignored.</summary>
    public bool canInteractSound = true, canInteractMusic = true, canInteractVibrate = true;
    /// <summary>Knob x when off, knob x when on.</summary>
    public Vector2 posLeftRight = new(-45f, 45f);
    /// <summary>Switch faces.</summary>
    public Image? shapeSound, shapeMusic, shapeVibrate;
    /// <summary>Sliding knobs (the vibrate knob is ours: each switch slides its own).</summary>
    public Image? btnSound, btnMusic, btnVibrate;
    public Sprite? shapeOn, shapeOff, musicOn, musicOff, vibrateOn, vibrateOff, soundOn, soundOff;

    protected override void Start()
    {
        isMusicOn = Prefs.GetInt(MusicKey, 0) == 0;
        isSoundOn = Prefs.GetInt(SoundKey, 0) == 0;
        isVibrateOn = Prefs.GetInt(VibrateKey, 0) == 0;
        if (currentSettingType == SettingType.IphoneBar)
        {
            musicInteract(isMusicOn, 0f);
            soundInteract(isSoundOn, 0f);
            ElementInteract(SettingElements.Vibrate, isVibrateOn, 0f);
        }
        else
        {
            ElementInteract(SettingElements.Music, isMusicOn, 0f);
            ElementInteract(SettingElements.Vibrate, isVibrateOn, 0f);
            ElementInteract(SettingElements.Sound, isSoundOn, 0f);
        }
    }

    // ---- the three switch buttons ----

    public void soundInteract()
    {
        if (!canInteractSound) return;
        canInteractSound = false;
        if (currentSettingType == SettingType.IphoneBar) soundInteract(!isSoundOn, TapMoveSeconds);
        else ElementInteract(SettingElements.Sound, !isSoundOn, TapMoveSeconds);
        isSoundOn = !isSoundOn;
    }

    public void musicInteract()
    {
        if (currentSettingType == SettingType.IphoneBar)
        {
            if (!canInteractMusic) return;
            canInteractMusic = false;
            musicInteract(!isMusicOn, TapMoveSeconds);
        }
        else ElementInteract(SettingElements.Music, !isMusicOn, TapMoveSeconds);
        isMusicOn = !isMusicOn;
    }

    public void VibrateInteract()
    {
        if (currentSettingType == SettingType.IphoneBar)
        {
            if (!canInteractVibrate) return;
            canInteractVibrate = false;
        }
        ElementInteract(SettingElements.Vibrate, !isVibrateOn, TapMoveSeconds);
        isVibrateOn = !isVibrateOn;
    }

    // ---- applying a state ----

    public void musicInteract(bool turnOn, float timeMove)
    {
        if (currentSettingType != SettingType.IphoneBar) return;
        Slide(btnMusic, turnOn, timeMove, () => canInteractMusic = true);
        Face(shapeMusic, turnOn ? shapeOn : shapeOff);
        Prefs.SetInt(MusicKey, turnOn ? 0 : 1);
    }

    public void soundInteract(bool turnOn, float timeMove)
    {
        if (currentSettingType != SettingType.IphoneBar) return;
        Slide(btnSound, turnOn, timeMove, () => canInteractSound = true);
        Face(shapeSound, turnOn ? shapeOn : shapeOff);
        Prefs.SetInt(SoundKey, turnOn ? 0 : 1);
        AudioListener.volume = turnOn ? 1f : 0f;
    }

    public void ElementInteract(SettingElements settingElements, bool turnOn, float timeMove)
    {
        if (currentSettingType == SettingType.CommonOnOff)
        {
            switch (settingElements)
            {
                case SettingElements.Vibrate: Face(shapeVibrate, turnOn ? vibrateOn : vibrateOff); break;
                case SettingElements.Music: Face(shapeMusic, turnOn ? musicOn : musicOff); break;
                default:
                    // Pictures swap at once, so the switch is ready again straight away; the sound switch still acts.
                    Face(shapeSound, turnOn ? soundOn : soundOff);
                    AudioListener.volume = turnOn ? 1f : 0f;
                    canInteractSound = true;
                    break;
            }
        }
        else
        {
            var (knob, face) = settingElements switch
            {
                SettingElements.Music => (btnMusic, shapeMusic),
                SettingElements.Vibrate => (btnVibrate, shapeVibrate),
                _ => (btnSound, shapeSound),
            };
            Slide(knob, turnOn, timeMove, () =>
            {
                if (settingElements == SettingElements.Music) canInteractMusic = true;
                else if (settingElements == SettingElements.Vibrate) canInteractVibrate = true;
                else canInteractSound = true;
            });
            Face(face, turnOn ? shapeOn : shapeOff);
        }
        Prefs.SetInt(settingElements switch { SettingElements.Sound => SoundKey, SettingElements.Music => MusicKey, _ => VibrateKey }, turnOn ? 0 : 1);
    }

    private void Slide(Image? knob, bool on, float seconds, Action arrived)
    {
        if (knob == null) { arrived(); return; }
        var t = knob.transform;
        var to = new Vector3(on ? posLeftRight.Y : posLeftRight.X, t.localPosition.Y, t.localPosition.Z);
        Tween.KillAllOf(t.gameObject);
        if (seconds <= 0f)
        {
            t.localPosition = to;
            arrived();
            return;
        }
        t.MoveLocal(to, seconds).SetEase(Ease.Linear).SetLink(t.gameObject).OnComplete(arrived);
    }

    private static void Face(Image? face, Sprite? sprite)
    {
        if (face != null && sprite != null) face.sprite = sprite;
    }

    public void QuitGame() => Application.Quit();

    public void QuitGameAfterDelay() => StartCoroutine(QuitLater());

    private static IEnumerator QuitLater()
    {
        yield return new WaitForSeconds(1f);
        yield return new WaitForSeconds(1f);
        Application.Quit();
    }
}
