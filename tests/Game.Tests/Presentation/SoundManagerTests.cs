/*
 * Exercises SoundManager's music fades, volume settings, focus muting and one-clip sources on
 * simulated time, and the rule that a single MusicTransition survives scene loads. Make writes the
 * saved settings, creates the manager and runs one frame, after which the tests advance the host
 * and read the audio sources directly. Fades are sampled half-way, where the volume is near 0.5,
 * and again once they must be over.
 */
using GarageIdle.Engine;
using GarageIdle.Game.Core;
using GarageIdle.Game.Presentation.Audio;

namespace GarageIdle.Game.Tests.Presentation;

public class SoundManagerTests
{
    /// <summary>
    /// The settings are written before the manager is created, because its starting clip and
    /// volumes follow from them. A firstPlay of 1 gives a first visit with the welcome tune; the
    /// tests that are not about that pass 2.
    /// </summary>
    private static SoundManager Make(TestWorld w, int firstPlay, float music = 1f, int sound = 1)
    {
        PlayerPrefsSave.isFirstPlayGame = firstPlay;
        PlayerPrefsSave.musicStatus = music;
        PlayerPrefsSave.soundStatus = sound;
        var m = GameAudio.CreateSoundManager();
        w.Host.Frame();
        return m;
    }

    [Fact]
    public void A_first_visit_plays_the_welcome_tune_once_then_fades_the_idle_music_in()
    {
        using var w = new TestWorld();
        var m = Make(w, firstPlay: 1);
        var music = m.musicBGSource!;
        Assert.Same(m.musicWelcomeClip, music.clip);
        Assert.False(music.loop);
        // The manager itself moves the flag from 1 to 2, so the welcome tune is not chosen again
        // on the next start.
        Assert.Equal(2, PlayerPrefsSave.isFirstPlayGame);
        Assert.True(SaveTime.TryParseGeneralText(PlayerPrefsSave.DateTimeFirstLogin, out _));

        float welcome = m.musicWelcomeClip!.length;
        // Stops half a second before the welcome clip ends, the middle of its one-second fade-out.
        w.Host.RunSeconds(welcome - 1f + 0.5f);
        Assert.Same(m.musicWelcomeClip, music.clip);      // fading out over its last second
        Assert.InRange(music.volume, 0.3f, 0.7f);
        // Now half a second past the clip's end: the source has changed to the idle clip and is
        // half-way up its fade-in. The 0.6 s below carries it past the end of that fade.
        w.Host.RunSeconds(1f);
        Assert.Same(m.musicBGIdleClip, music.clip);
        Assert.True(music.loop && music.isPlaying);
        Assert.InRange(music.volume, 0.3f, 0.7f);         // fading in
        w.Host.RunSeconds(0.6f);
        Assert.Equal(1f, music.volume);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0f, 0f)]
    public void The_shop_cross_fade_ends_at_the_music_setting(float musicSetting, float expected)
    {
        using var w = new TestWorld();
        var m = Make(w, firstPlay: 2, music: musicSetting);
        m.PlayBGMusic(m.musicBGShopClip, true);
        // 2.2 s covers a second of fading out and a second of fading in, with a little to spare.
        // With the music setting at 0 the clip still changes, but the volume must end at 0 and not
        // at 1.
        w.Host.RunSeconds(2.2f);
        Assert.Same(m.musicBGShopClip, m.musicBGSource!.clip);
        Assert.Equal(expected, m.musicBGSource.volume);
    }

    [Fact]
    public void Sound_switched_off_silences_game_button_and_booster_sounds_but_not_popups()
    {
        using var w = new TestWorld();
        var m = Make(w, firstPlay: 2, sound: 0);
        Assert.Equal(0f, m.soundGameSource!.volume);
        Assert.Equal(0f, m.soundButtonSource!.volume);
        Assert.Equal(0f, m.soundBoosterSource!.volume);
        m.PlaySoundPopup(m.clip_popup_open);
        Assert.True(m.soundPopupSource!.isPlaying);
        Assert.Equal(1f, m.soundPopupSource.volume);
    }

    [Fact]
    public void Losing_focus_mutes_everything_but_popups_and_regaining_it_restores_the_volumes()
    {
        using var w = new TestWorld();
        var m = Make(w, firstPlay: 2, music: 1f, sound: 1);
        // 0.4 differs from the 1 seen with sound on, so a return of focus that reset the volume to
        // a fixed 1 would be caught.
        m.soundGameSource!.volume = 0.4f;
        var muted = new[] { m.musicBGSource!, m.soundGameSource, m.soundButtonSource!, m.soundBoosterSource! };
        w.Runtime.SendApplicationFocus(false);
        Assert.All(muted, s => Assert.True(s.mute));
        Assert.False(m.soundPopupSource!.mute);
        w.Runtime.SendApplicationFocus(true);
        Assert.All(muted, s => Assert.False(s.mute));
        Assert.Equal(0.4f, m.soundGameSource.volume);
    }

    [Fact]
    public void Each_source_plays_one_clip_and_a_button_sound_defaults_to_the_click()
    {
        using var w = new TestWorld();
        var m = Make(w, firstPlay: 2);
        m.PlaySoundButton();
        Assert.Same(m.clip_button_click, m.soundButtonSource!.clip);
        m.PlaySoundButton(m.clip_upgrade_fail);
        Assert.Same(m.clip_upgrade_fail, m.soundButtonSource.clip);
        // Voices are counted by their source: the second button sound must have replaced the
        // first, not been mixed over it.
        int voices = AudioSystem.For(w.Runtime).Voices.Count(v => v.Source == m.soundButtonSource);
        Assert.Equal(1, voices);
    }

    [Fact]
    public void Only_the_first_music_holder_lives_on_across_scenes()
    {
        using var w = new TestWorld();
        // The registered builder makes a new holder on each load, so the second load brings a
        // rival to the one kept from the first.
        w.Runtime.Scenes.Register("WithMusic", _ => new GameObject("Music").AddComponent<MusicTransition>());
        w.Host.LoadScene("WithMusic");
        var first = MusicTransition.Instance;
        w.Host.LoadScene("WithMusic");
        // The frame gives the surplus holder time to be removed before the holders are counted.
        w.Host.Frame();
        Assert.Same(first, MusicTransition.Instance);
        Assert.Single(Component.FindObjectsOfType<MusicTransition>());
    }
}
