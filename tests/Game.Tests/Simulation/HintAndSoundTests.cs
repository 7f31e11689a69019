/*
 * Plays short simulation jobs to check when a hint appears and what is remembered about it. Each
 * hint has a stored key, 1 while it is still to be shown and 0 once shown, and a has... state that
 * lives with the scene. SimulationDriver opens the job, IntroBtt starts the work, and waiting lets
 * the hint come up. Preferences that must exist beforehand go in through the driver's setup
 * callback.
 */
using System.Numerics;
using GarageIdle.Game.Core;
using GarageIdle.Game.Simulation;

namespace GarageIdle.Game.Tests.Simulation;

/// <summary>The one-time hints of the simulation scenes and the scene's sound settings.</summary>
public class HintAndSoundTests
{
    private static readonly string[] Keys =
    {
        SimulationTutorialManager.KeyDent, SimulationTutorialManager.KeySand, SimulationTutorialManager.KeyDecal, SimulationTutorialManager.KeySpoiler,
    };

    [Fact]
    public void A_fresh_install_creates_the_hint_keys_and_the_denting_hint_shows_once_then_never_again()
    {
        using var d = new SimulationDriver().OpenJob(SimulationDriver.Job("Scene1.3", work: [0, 6]));
        // The default of -1 tells a missing key from one that was created with 1.
        Assert.All(Keys, k => Assert.Equal(1, Prefs.GetInt(k, -1)));
        var hints = SimulationTutorialManager.instance!;
        d.Flow.IntroBtt();
        d.Wait(3.5);
        Assert.True(hints.Denting.activeSelf);
        Assert.Equal(0, Prefs.GetInt(SimulationTutorialManager.KeyDent, -1));
        // The next touch puts it away.
        d.Host.Input.Press(new Vector2(540, 900)); d.Host.Frame();
        d.Host.Release();
        Assert.False(hints.Denting.activeSelf);
        Assert.Equal(2, hints.hasDenting);

        // Opening the job again gives a new scene but keeps the stored keys, so the 0 written
        // above must hold the hint back.
        d.OpenJob(SimulationDriver.Job("Scene1.3", work: [0, 6]));
        d.Flow.IntroBtt();
        d.Wait(3.5);
        Assert.False(SimulationTutorialManager.instance!.Denting.activeSelf);
    }

    [Fact]
    public void A_touch_while_a_hint_waits_keeps_it_away_and_its_key_still_to_show()
    {
        using var d = new SimulationDriver().OpenJob(SimulationDriver.Job("Scene1.2", work: [1, 6]));
        var hints = SimulationTutorialManager.instance!;
        d.Flow.IntroBtt();
        d.Wait(0.5);
        d.Host.Input.Press(new Vector2(540, 700)); // a finger kept on the screen
        d.Wait(1.5);
        Assert.False(hints.Sanding.activeSelf);
        // The state ends at 2 as after a shown hint, but the key stays 1, so a later scene can
        // still show it.
        Assert.Equal(2, hints.hasSanding);
        Assert.Equal(1, Prefs.GetInt(SimulationTutorialManager.KeySand, -1));
    }

    [Fact]
    public void With_every_hint_shown_before_no_hint_shows_and_touches_change_nothing()
    {
        using var d = new SimulationDriver(() => { foreach (var k in Keys) Prefs.SetInt(k, 0); }).OpenJob(SimulationDriver.Job("Scene1.3", work: [0, 6]));
        var hints = SimulationTutorialManager.instance!;
        Assert.True(hints.allTutorialDone);
        d.Flow.IntroBtt();
        d.Wait(3.5);
        Assert.False(hints.Denting.activeSelf);
        d.Host.Input.Press(new Vector2(540, 900)); d.Host.Frame();
        // The state stays at 1 despite the touch, because finished tutorials ignore input.
        Assert.Equal(1, hints.hasDenting);
    }

    /// <summary>
    /// The last two rows mute the sounds with the music at full and at zero, so neither setting can
    /// be standing in for the other.
    /// </summary>
    [Theory]
    [InlineData(1, 0.7f)]
    [InlineData(0, 1f)]
    [InlineData(0, 0f)]
    public void Sound_settings_set_the_clicks_and_actions_apart_from_the_music(int sound, float music)
    {
        using var d = new SimulationDriver(() => { PlayerPrefsSave.soundStatus = sound; PlayerPrefsSave.musicStatus = music; }).OpenJob(SimulationDriver.Job("Scene1.2"));
        var s = SimulationSoundManager.instance!;
        Assert.Equal(sound, s.soundUI.volume);
        Assert.Equal(sound, s.soundAction.volume);
        Assert.Equal(music, s.musicBG.volume);
        d.Flow.IntroBtt();
        Assert.Same(s.buttonSound, s.soundUI.clip);
        Assert.True(s.soundUI.isPlaying);
    }
}
