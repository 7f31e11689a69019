/*
 * Drives the settings widget through simulated taps in both of its styles, sliding knobs and
 * swapped pictures. Make builds the widget on a fresh canvas, Switch and Centre find where to tap,
 * and the tests then read the widget's flags, its sprites, the stored keys and the master volume.
 * Keys live in Prefs, so a second widget in the same world sees what the first one stored.
 */
using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Presentation.Settings;
using GarageIdle.Game.Presentation.Ui;

namespace GarageIdle.Game.Tests.Presentation;

public class SettingsWidgetTests
{
    /// <summary>
    /// The stored callback runs before the widget is built, so keys it writes are there when the
    /// widget first reads them. Two frames then pass before a test touches the result.
    /// </summary>
    private static SettingsPopupController Make(TestWorld w, SettingType style, Action? stored = null)
    {
        stored?.Invoke();
        var canvas = UIFactory.CreateCanvas("Canvas");
        var widget = SettingsScreens.BuildSettingsWidget(canvas.transform, style);
        w.Host.Frame();
        w.Host.Frame();
        return widget;
    }

    /// <summary>
    /// Relies on the hierarchy the builder makes: "Sound" resolves to "SoundRow/SoundSwitch" under
    /// the widget, so renaming either level breaks the lookup.
    /// </summary>
    private static Button Switch(SettingsPopupController c, string name) =>
        c.transform.Find(name + "Row/" + name + "Switch")!.gameObject.GetComponent<Button>()!;

    private static Vector2 Centre(Component c) => ((RectTransform)c.transform).GetScreenRect().center;

    [Theory]
    [InlineData(SettingType.IphoneBar)]
    [InlineData(SettingType.CommonOnOff)]
    public void With_no_stored_keys_every_switch_starts_on(SettingType style)
    {
        using var w = new TestWorld();
        var c = Make(w, style);
        Assert.True(c.isSoundOn && c.isMusicOn && c.isVibrateOn);
        Assert.Equal(1f, AudioListener.volume);
        // posLeftRight packs both knob positions: Y is the local x of the on side and X that of
        // the off side.
        if (style == SettingType.IphoneBar)
        {
            Assert.Equal(c.posLeftRight.Y, c.btnMusic!.transform.localPosition.X);
            Assert.Equal(c.posLeftRight.Y, c.btnSound!.transform.localPosition.X);
            Assert.Same(c.shapeOn, c.shapeMusic!.sprite);
        }
        else Assert.Same(c.musicOn, c.shapeMusic!.sprite);
    }

    [Fact]
    public void A_second_tap_on_a_sliding_sound_knob_is_ignored_and_the_switch_acts_through_the_master_volume()
    {
        using var w = new TestWorld();
        var c = Make(w, SettingType.IphoneBar);
        var sound = Switch(c, "Sound");
        w.Host.Click(Centre(sound));
        Assert.False(c.isSoundOn);
        Assert.False(c.canInteractSound);
        Assert.Equal(0f, AudioListener.volume);
        // The key holds 1 for off, the reverse of the flag, which fits with a missing key meaning
        // on.
        Assert.Equal(1, Prefs.GetInt(SettingsPopupController.SoundKey));
        w.Host.Click(Centre(sound)); // the knob is still on its way (0.3 s)
        Assert.False(c.isSoundOn);
        Assert.Equal(0f, AudioListener.volume);
        // 0.35 s outlasts the 0.3 s slide; only then is the switch usable again and the knob
        // exactly at its off position.
        w.Host.RunSeconds(0.35);
        Assert.True(c.canInteractSound);
        Assert.Equal(c.posLeftRight.X, c.btnSound!.transform.localPosition.X);
        Assert.Same(c.shapeOff, c.shapeSound!.sprite);
        w.Host.Click(Centre(sound));
        Assert.True(c.isSoundOn);
        Assert.Equal(1f, AudioListener.volume);
        // The garage popup's own keys are not touched.
        Assert.False(Prefs.HasKey("soundStatus"));
    }

    [Fact]
    public void Music_and_vibration_change_their_picture_and_key_and_each_knob_slides_alone()
    {
        using var w = new TestWorld();
        var bar = Make(w, SettingType.IphoneBar);
        w.Host.Click(Centre(Switch(bar, "Vibrate")));
        w.Host.RunSeconds(0.35);
        Assert.Equal(bar.posLeftRight.X, bar.btnVibrate!.transform.localPosition.X);
        // The sound knob must still be at its on side, which shows that the vibration slide moved
        // its own knob only.
        Assert.Equal(bar.posLeftRight.Y, bar.btnSound!.transform.localPosition.X);
        Assert.Equal(1, Prefs.GetInt(SettingsPopupController.VibrateKey));

        var pictures = Make(w, SettingType.CommonOnOff);
        Assert.False(pictures.isVibrateOn); // read back from the key the first widget stored
        Assert.Same(pictures.vibrateOff, pictures.shapeVibrate!.sprite);
        w.Host.Click(Centre(Switch(pictures, "Music")));
        Assert.Same(pictures.musicOff, pictures.shapeMusic!.sprite);
        Assert.Equal(1, Prefs.GetInt(SettingsPopupController.MusicKey));
        // Music off leaves the master volume at 1; only the sound switch acts on AudioListener.
        Assert.Equal(1f, AudioListener.volume);
    }

    [Fact]
    public void Quitting_after_the_delay_waits_two_seconds()
    {
        using var w = new TestWorld();
        var c = Make(w, SettingType.CommonOnOff);
        c.QuitGameAfterDelay();
        // 1.9 s falls just short of the delay and the further 0.2 s brings the total to 2.1 s, so
        // the two checks bracket the two seconds.
        w.Host.RunSeconds(1.9);
        Assert.False(w.Runtime.Application.QuitRequested);
        w.Host.RunSeconds(0.2);
        Assert.True(w.Runtime.Application.QuitRequested);
    }
}
