/*
 * Plays clips through an AudioSource on a HeadlessHost and checks both the source's own state and
 * the voices handed to the output device. Most tests begin in Setup, which installs a FakeOutput
 * before the source exists and runs one frame; the test then calls Play and advances the host by
 * frames or seconds. Clips hold silence at 8000 samples per second, so their length alone decides
 * when a voice ends.
 */
using GarageIdle.Engine;

namespace GarageIdle.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>Records what the device was asked to do.</summary>
    private sealed class FakeOutput : IAudioOutput
    {
        /// <summary>
        /// Calls only grows, while Live loses a voice when it stops, so a test can check both what
        /// sounds now and how many stops were sent.
        /// </summary>
        public readonly List<string> Calls = new();
        public readonly List<AudioVoice> Live = new();
        public void Start(AudioVoice v) { Calls.Add("start " + v.Clip.name); Live.Add(v); }
        public void Update(AudioVoice v) { }
        public void Stop(AudioVoice v) { Calls.Add("stop " + v.Clip.name); Live.Remove(v); }
        public void EndFrame() { }
    }

    private static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, new float[(int)(seconds * 8000)], 8000);

    private static (HeadlessHost host, AudioSource src, FakeOutput output) Setup(float clipSeconds, Action<AudioSource>? init = null)
    {
        var host = new HeadlessHost();
        var output = new FakeOutput();
        AudioSystem.For(host.Runtime).Output = output;
        var go = new GameObject("Speaker");
        // init runs after the defaults, so a test can replace the clip or set loop and pitch. With
        // playOnAwake off, nothing sounds until the test calls Play.
        var src = go.AddComponent<AudioSource>(s => { s.playOnAwake = false; s.clip = Clip("tone", clipSeconds); init?.Invoke(s); });
        host.Frame();
        return (host, src, output);
    }

    [Fact]
    public void A_clip_made_from_its_length_plays_in_time_and_renders_only_when_read()
    {
        int renders = 0;
        // 8000 samples at 8000 per second make a one-second clip, so its end is known without
        // calling the factory: still playing at 0.5 s, finished by 1.1 s.
        var lazy = AudioClip.Create("later", 8000, 8000, () => { renders++; return new float[8000]; });
        var (host, src, output) = Setup(1f, s => s.clip = lazy);
        src.Play();
        host.RunSeconds(0.5);
        Assert.True(src.isPlaying);
        host.RunSeconds(0.6);
        Assert.False(src.isPlaying);
        Assert.Equal(0, renders);
        Assert.False(lazy.IsRendered);

        Assert.Equal(8000, lazy.Samples.Length);
        // The property is read twice more here, yet the count stays at 1, so the first rendering
        // has to be kept.
        Assert.Same(lazy.Samples, lazy.Samples);
        Assert.Equal(1, renders);

        // Create accepts the mismatch between 8000 declared and 100 delivered samples; the
        // exception comes when Samples is read.
        var wrong = AudioClip.Create("short", 8000, 8000, () => new float[100]);
        Assert.Throws<InvalidOperationException>(() => wrong.Samples);
    }

    [Theory]
    [InlineData(1f, false, 1f, 0.5, true)]   // half-way through
    [InlineData(1f, false, 1f, 1.1, false)]  // past the end
    [InlineData(1f, false, 2f, 0.6, false)]  // double pitch plays twice as fast
    [InlineData(1f, true, 1f, 2.5, true)]    // looping keeps going
    public void Play_runs_for_the_clip_length_scaled_by_pitch(float seconds, bool loop, float pitch, double after, bool playing)
    {
        var (host, src, output) = Setup(seconds, s => { s.loop = loop; s.pitch = pitch; });
        src.Play();
        host.RunSeconds(after);
        Assert.Equal(playing, src.isPlaying);
        // A finished voice must also have been stopped on the device, not just reported as ended
        // by the source.
        Assert.Equal(playing ? 1 : 0, output.Live.Count);
    }

    [Fact]
    public void Looping_position_wraps_and_time_scale_does_not_slow_sound()
    {
        var (host, src, _) = Setup(1f, s => s.loop = true);
        host.Runtime.Time.timeScale = 0f;
        src.Play();
        host.Frame();
        host.RunSeconds(1.5);
        // About 1.5 s into a one-second loop leaves 0.5 s. A position driven by scaled time would
        // still be at 0.
        Assert.InRange(src.time, 0.45f, 0.55f);
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_resumes()
    {
        var (host, src, _) = Setup(2f);
        src.Play();
        host.RunSeconds(0.5);
        src.Pause();
        host.RunSeconds(1.0);
        Assert.False(src.isPlaying);
        // Had the position kept running during the paused second, it would be near 1.5 here.
        Assert.InRange(src.time, 0.45f, 0.55f);
        src.UnPause();
        host.RunSeconds(0.5);
        Assert.InRange(src.time, 0.95f, 1.05f);
    }

    [Theory]
    [InlineData(0.5f, false, 1f, 0.5f)]
    [InlineData(0.5f, true, 1f, 0f)]
    [InlineData(0.8f, false, 0.5f, 0.4f)]
    public void Voice_volume_combines_source_volume_mute_and_master(float volume, bool mute, float master, float expected)
    {
        var (host, src, output) = Setup(1f, s => { s.volume = volume; s.mute = mute; });
        AudioListener.volume = master;
        src.Play();
        host.Frame();
        // The factors multiply, as in 0.8 * 0.5 = 0.4, and mute forces 0 whatever the volume.
        Assert.Equal(expected, output.Live.Single().Volume, 3);
    }

    [Fact]
    public void One_shots_overlap_and_disabling_the_source_stops_them_all()
    {
        var (host, src, output) = Setup(1f);
        var pop = Clip("pop", 0.5f);
        src.Play();
        src.PlayOneShot(pop);
        src.PlayOneShot(pop, 0.5f);
        host.Frame();
        Assert.Equal(3, output.Live.Count);
        src.gameObject.SetActive(false);
        // No frame runs after the object is hidden, so all three voices must be stopped within
        // SetActive itself.
        Assert.Empty(output.Live);
        Assert.Equal(3, output.Calls.Count(c => c.StartsWith("stop", StringComparison.Ordinal)));
    }

    [Fact]
    public void Play_on_awake_starts_when_the_object_is_enabled_and_sounds_play_without_a_device()
    {
        var host = new HeadlessHost();
        var go = new GameObject("Music");
        var src = go.AddComponent<AudioSource>(s => { s.clip = Clip("music", 1f); s.loop = true; });
        host.Frame();
        Assert.True(src.isPlaying);
        Assert.Null(AudioSystem.For(host.Runtime).Output);
    }

    [Theory]
    [InlineData(0, 8000)]
    [InlineData(10, 100)]
    public void Clips_reject_empty_or_implausible_data(int samples, int rate)
    {
        Assert.ThrowsAny<ArgumentException>(() => AudioClip.Create("bad", new float[samples], rate));
    }
}
