/*
 * Drives the settings popup, the privacy page and the exit question with clicks, key presses and
 * advancing game time. Each test builds its own GarageDriver and disposes of it at the end; the
 * restart case reloads the world inside a single driver. Open leads from the HUD into the popup
 * and leaves it showing, after which a test reads the popup's fields, the sound sources, the saved
 * preferences or the event log. Opened addresses and the quit request are read from the host's
 * runtime.
 */
using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Presentation.Settings;
using GarageIdle.Game.Services;
using GarageIdle.Game.Tests.Core;

namespace GarageIdle.Game.Tests.Screens;

public class SettingsAndExitTests
{
    /// <summary>
    /// The popup stays open for the caller, who can click inside it straight away because the wait
    /// is done here. It also serves to reopen a popup that was closed earlier in the test.
    /// </summary>
    private static PopupSetting Open(GarageDriver w)
    {
        w.Click(w.Hud.buttonSetting!);
        w.World.Seconds(1.5); // the popup's parts have grown in
        Assert.True(w.Hud.popupSetting!.gameObject.activeSelf);
        return w.Hud.popupSetting;
    }

    /// <summary>
    /// The name goes into the path twice: "Music" gives Panel/MusicRow/MusicSwitch.
    /// </summary>
    private static Button Switch(PopupSetting p, string name) => p.transform.Find("Panel/" + name + "Row/" + name + "Switch")!.gameObject.GetComponent<Button>()!;

    /// <summary>
    /// The position is local to the knob's parent, so it compares directly with KnobOn and KnobOff
    /// wherever the panel stands on the screen.
    /// </summary>
    private static float KnobX(Image? knob) => knob!.transform.localPosition.X;

    [Fact]
    public void A_fresh_install_opens_settings_with_both_switches_on()
    {
        using var w = new GarageDriver();
        var p = Open(w);
        Assert.True(p.isOnMusic);
        Assert.True(p.isOnSound);
        Assert.Equal(PopupSetting.KnobOn, KnobX(p.iconMusic));
        Assert.Equal(PopupSetting.KnobOn, KnobX(p.iconSound));
        Assert.False(p.imageMusicOff!.gameObject.activeSelf);
        Assert.False(p.imageSoundOff!.gameObject.activeSelf);
        Assert.Contains("setting_info", w.Events());
    }

    [Fact]
    public void Music_off_silences_the_music_at_once_and_through_a_shop_cross_fade_and_survives_a_restart()
    {
        using var w = new GarageDriver();
        var music = w.Sound.musicBGSource!;
        w.World.Seconds(2);
        Assert.Equal(1f, music.volume);
        var p = Open(w);
        // The shop music starts fading in, and the player switches music off half-way.
        w.Sound.PlayBGMusic(w.Sound.musicBGShopClip, true);
        w.World.Seconds(1.5);
        w.Click(Switch(p, "Music"));
        Assert.Equal(0f, music.volume);
        Assert.Equal(0f, PlayerPrefsSave.musicStatus);
        Assert.True(p.imageMusicOff!.gameObject.activeSelf);
        // The fade is still under way when the switch goes off. A second later the shop clip is on
        // the source at volume 0, so muting must hold the volume down without stopping the change
        // of clip.
        w.World.Seconds(1);
        Assert.Equal(0f, music.volume);
        Assert.Same(w.Sound.musicBGShopClip, music.clip);
        // Back to the garage music: it stays silent too.
        w.Sound.PlayBGMusic(w.Sound.musicBGIdleClip, true);
        // The volume is checked after each frame, because a fade that rose and fell again would
        // pass a single check at the end.
        for (int i = 0; i < 150; i++) { w.Host.Frame(); Assert.Equal(0f, music.volume); }

        w.World.Load();
        w.World.Seconds(1);
        // The source is fetched again through w.Sound, since the local variable was filled before
        // the reload.
        Assert.Equal(0f, w.Sound.musicBGSource!.volume);
        var again = Open(w);
        Assert.False(again.isOnMusic);
        Assert.Equal(PopupSetting.KnobOff, KnobX(again.iconMusic));
        Assert.True(again.imageMusicOff!.gameObject.activeSelf);
    }

    [Fact]
    public void Sound_off_quiets_game_buttons_and_boosters_but_not_popups_and_the_knob_slides_in_a_fifth_of_a_second()
    {
        using var w = new GarageDriver();
        var p = Open(w);
        w.Click(Switch(p, "Sound"));
        // The knob has already left KnobOn when Click returns, yet is still at least one unit
        // short of KnobOff, which tells a slide from a jump.
        float mid = KnobX(p.iconSound);
        Assert.InRange(mid, PopupSetting.KnobOff + 1f, PopupSetting.KnobOn - 1f);
        // A quarter of a second outlasts the slide of a fifth, so the knob must now rest exactly
        // on KnobOff.
        w.World.Seconds(0.25);
        Assert.Equal(PopupSetting.KnobOff, KnobX(p.iconSound));
        Assert.Equal(0, PlayerPrefsSave.soundStatus);
        Assert.Equal(0f, w.Sound.soundGameSource!.volume);
        Assert.Equal(0f, w.Sound.soundButtonSource!.volume);
        Assert.Equal(0f, w.Sound.soundBoosterSource!.volume);
        // Popup sounds stay at full volume, and the music does too because it has its own switch.
        Assert.Equal(1f, w.Sound.soundPopupSource!.volume);
        Assert.Equal(1f, w.Sound.musicBGSource!.volume);

        w.Click(p.transform.Find("Panel/" + GarageIdle.Game.Screens.BackKey.CloseButtonName)!.gameObject.GetComponent<Button>()!);
        Assert.False(p.gameObject.activeSelf);
        Assert.Contains("setting_back", w.Events());
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("https://example.org/privacy", false)]
    public void The_privacy_button_opens_the_configured_page_or_the_games_own(string? configured, bool own)
    {
        using var w = new GarageDriver();
        // With null no file is written, which selects the game's own page. Otherwise the file is
        // written after the garage is built, so the case passes only if the address is read later
        // than that. In this raw string single braces are plain JSON and double braces insert the
        // value.
        if (configured != null)
            File.WriteAllText(Path.Combine(w.DataDir, GameSettings.FileName), $$"""{ "analytics": true, "privacy": { "policyUrl": "{{configured}}" } }""");
        var opened = new List<string>();
        // Addresses are collected in the list instead of being opened, so this must be set before
        // the click.
        w.Host.Runtime.Application.UrlOpener = opened.Add;
        var p = Open(w);
        w.Click(p.transform.Find("Panel/Privacy")!.gameObject.GetComponent<Button>()!);
        var url = Assert.Single(opened);
        if (!own) Assert.Equal(configured, url);
        else
        {
            var file = Path.Combine(w.DataDir, PrivacyPolicy.FileName);
            // The game's own page is a local file in the data folder, and Uri turns its path into
            // the file address expected here.
            Assert.Equal(new Uri(file).AbsoluteUri, url);
            Assert.Contains("privacy policy", File.ReadAllText(file));
        }
    }

    [Fact]
    public void A_privacy_address_that_is_not_a_web_page_is_refused()
    {
        using var w = new GarageDriver();
        File.WriteAllText(Path.Combine(w.DataDir, GameSettings.FileName), """{ "privacy": { "policyUrl": "file:///etc/passwd" } }""");
        var opened = new List<string>();
        w.Host.Runtime.Application.UrlOpener = opened.Add;
        using var log = new LogCapture();
        // Open is called directly, without the popup. A refused address opens nothing at all:
        // there is no fallback to the game's own page.
        PrivacyPolicy.Open();
        Assert.Empty(opened);
        Assert.True(log.Any("only web addresses"));
    }

    [Fact]
    public void Esc_on_the_bare_garage_asks_to_quit_and_never_quits_by_itself()
    {
        using var w = new GarageDriver();
        var exit = w.Hud.popupExit!.gameObject;
        w.Host.TapKey(KeyCode.Escape);
        Assert.True(exit.activeSelf);
        // The second gives a delayed quit time to show itself before the flag is read.
        w.World.Seconds(1);
        Assert.False(w.Host.Runtime.Application.QuitRequested);
        // Esc again answers no.
        w.Host.TapKey(KeyCode.Escape);
        Assert.False(exit.activeSelf);
        Assert.False(w.Host.Runtime.Application.QuitRequested);

        w.Host.Frame(); // the key comes up between two taps
        w.Host.TapKey(KeyCode.Escape);
        Assert.True(exit.activeSelf);
        w.World.Seconds(1.5); // its buttons have grown in
        w.Click(exit.transform.Find("Panel/Yes")!.gameObject.GetComponent<Button>()!);
        Assert.True(w.Host.Runtime.Application.QuitRequested);
    }

    [Fact]
    public void Esc_closes_an_open_popup_first_and_held_backspace_asks_over_it()
    {
        using var w = new GarageDriver();
        var exit = w.Hud.popupExit!.gameObject;
        var p = Open(w);
        w.Host.TapKey(KeyCode.Escape);
        Assert.False(p.gameObject.activeSelf);
        Assert.False(exit.activeSelf);

        Open(w);
        // SetKey holds the key down across frames, unlike a tap. Held Backspace raises the
        // question while leaving the settings open, where a tap of Esc closed them.
        w.Host.Input.SetKey(KeyCode.Backspace, true);
        w.World.Seconds(0.2);
        Assert.True(exit.activeSelf);
        Assert.True(p.gameObject.activeSelf);
        w.Host.Input.SetKey(KeyCode.Backspace, false);
        w.Host.Frame();
        // The question sits above the settings: Esc answers it, and the settings stay.
        w.Host.TapKey(KeyCode.Escape);
        Assert.False(exit.activeSelf);
        Assert.True(p.gameObject.activeSelf);
    }
}
