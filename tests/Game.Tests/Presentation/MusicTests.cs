using GarageIdle.Engine;
using GarageIdle.Game.Core;
using GarageIdle.Game.Presentation.Audio;
using GarageIdle.Game.Tests.Core;

namespace GarageIdle.Game.Tests.Presentation;

/// <summary>The music on the headless audio twin: what plays, where it is in its clip, through scene changes.</summary>
public class MusicTests
{
    private static AudioVoice MusicVoice(Runtime rt)
    {
        var source = MusicTransition.Instance!.source;
        return Assert.Single(AudioSystem.For(rt).Voices, v => v.Source == source);
    }

    private static GarageWorld Garage() => new(() => { PlayerPrefsSave.isFirstPlayGame = 2; GarageWorld.SetSlotLevel(1); });

    [Fact]
    public void The_garage_tune_carries_on_through_a_scene_change_on_the_one_kept_source()
    {
        var w = Garage();
        w.Seconds(5);
        var source = MusicTransition.Instance!.source;
        var voice = MusicVoice(w.Runtime);
        Assert.Equal(SoundBank.MusicIdle, voice.Clip.name);
        double before = voice.Position;
        Assert.InRange(before, 4.5, 5.5);

        w.Load();
        w.Seconds(1);
        Assert.Same(source, MusicTransition.Instance!.source);
        Assert.Single(GarageIdle.Engine.Object.FindObjectsOfType<MusicTransition>());
        var after = MusicVoice(w.Runtime);
        Assert.Same(voice, after);
        Assert.InRange(after.Position, before + 0.9, before + 1.2);
        Assert.Equal(1f, source.volume);
        Assert.Same(source, SoundManager.Instance!.musicBGSource);

        // A scene that brings a holder of its own does not get a second one: the newcomer removes itself.
        var kept = MusicTransition.Instance;
        new GameObject("MusicTransition").AddComponent<MusicTransition>(m => m.source = m.gameObject.AddComponent<AudioSource>());
        w.Seconds(0.1);
        Assert.Same(kept, Assert.Single(GarageIdle.Engine.Object.FindObjectsOfType<MusicTransition>()));
        Assert.Same(voice, MusicVoice(w.Runtime));
    }

    [Fact]
    public void A_repair_cross_fades_to_the_workshop_tune_and_the_garage_tune_resumes_where_it_was()
    {
        var w = Garage();
        w.Seconds(6);
        double left = MusicVoice(w.Runtime).Position;

        w.Host.LoadScene("Scene1.1");
        w.Host.Frame();
        var source = MusicTransition.Instance!.source;
        // Fading out over a second, then the workshop tune fades in over another.
        w.Seconds(0.5);
        Assert.Equal(SoundBank.MusicIdle, source.clip!.name);
        Assert.InRange(source.volume, 0.3f, 0.7f);
        w.Seconds(1);
        Assert.Equal(SoundBank.MusicWorkshop, source.clip!.name);
        Assert.InRange(source.volume, 0.3f, 0.7f);
        w.Seconds(1);
        Assert.Equal(1f, source.volume);
        Assert.True(source.isPlaying && source.loop);

        w.Load();
        w.Seconds(2.2);
        Assert.Same(source, MusicTransition.Instance!.source);
        var back = MusicVoice(w.Runtime);
        Assert.Equal(SoundBank.MusicIdle, back.Clip.name);
        // It picks up from where it was left (plus the second it took to fade out), not from the top.
        Assert.InRange(back.Position, left + 0.9, left + 2.5);
        Assert.Equal(1f, source.volume);
    }

    [Fact]
    public async Task The_loading_screen_starts_the_garage_tune_and_the_garage_keeps_it_going()
    {
        // A player's loading screen lasts three real seconds, long enough for the tunes to render; the headless
        // loop runs its three seconds far faster, so the test lets them finish first.
        await SoundBank.WarmUp();
        var w = new GarageWorld(() => PlayerPrefsSave.isFirstPlayGame = 2, load: false);
        w.Host.LoadScene(GameScenes.Loading);
        w.Host.Frame();
        w.Seconds(2);
        var voice = MusicVoice(w.Runtime);
        Assert.Equal(SoundBank.MusicIdle, voice.Clip.name);
        w.Until(() => GameManager.Instance != null, 15, "the garage");
        w.Seconds(1);
        Assert.Same(voice, MusicVoice(w.Runtime));
        Assert.True(voice.Position > 3.0);
    }

    [Fact]
    public void With_music_off_scene_changes_and_cross_fades_stay_silent()
    {
        var w = new GarageWorld(() => { PlayerPrefsSave.isFirstPlayGame = 2; GarageWorld.SetSlotLevel(1); PlayerPrefsSave.musicStatus = 0f; });
        var source = MusicTransition.Instance!.source;
        for (int i = 0; i < 60; i++) { w.Host.Frame(); Assert.Equal(0f, MusicVoice(w.Runtime).Volume); }
        w.Host.LoadScene("Scene1.1");
        for (int i = 0; i < 180; i++) { w.Host.Frame(); Assert.Equal(0f, source.volume); }
        Assert.Equal(SoundBank.MusicWorkshop, source.clip!.name);
    }

    [Fact]
    public void A_headless_run_plays_its_sounds_without_rendering_any_samples()
    {
        // From the loading screen into the garage: the tune is cued at once (no warm-up to wait for), and every
        // clip that plays, music and effects, keeps only its length.
        var w = new GarageWorld(() => PlayerPrefsSave.isFirstPlayGame = 2, load: false);
        w.Host.LoadScene(GameScenes.Loading);
        var played = new HashSet<AudioClip>(ReferenceEqualityComparer.Instance);
        void Watch(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                w.Host.Frame();
                foreach (var v in AudioSystem.For(w.Runtime).Voices) played.Add(v.Clip);
            }
        }
        Watch(3);
        Assert.Equal(SoundBank.MusicIdle, MusicVoice(w.Runtime).Clip.name);
        w.Until(() => GameManager.Instance != null, 15, "the garage");
        Watch(60);
        SoundManager.Instance!.PlaySoundClick();
        SoundManager.Instance.PlaySoundGame(SoundManager.Instance.clip_coin_collected);
        Watch(60 * 5);
        Assert.False(AudioSystem.For(w.Runtime).Audible);
        Assert.Contains(played, c => c.name != SoundBank.MusicIdle);
        Assert.All(played, c => Assert.False(c.IsRendered, c.name));
    }
}
