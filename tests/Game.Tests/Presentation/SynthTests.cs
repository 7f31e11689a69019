/*
 * Tests the sound synthesis from the bottom up: the envelope's curve, the pitch and loop wrapping
 * of a rendered SynthTrack, then the finished clips of SoundBank. The lower tests build small
 * envelopes and voices whose results can be worked out by hand. The bank tests measure the
 * rendered samples for peak, offset, seams, length and silence, and compare each tune with the
 * section order of its song.
 */
using GarageIdle.Game.Presentation.Audio;

namespace GarageIdle.Game.Tests.Presentation;

public class SynthTests
{
    /// <summary>
    /// The phases follow one another: decay ends at 0.1 + 0.2 = 0.3 s, and release runs from the
    /// end of the hold at 1 s to 1 + 0.4 = 1.4 s. A time before the note starts gives 0.
    /// </summary>
    [Theory]
    // attack 0.1, decay 0.2 to sustain 0.5, release 0.4, held 1 s
    [InlineData(0.05, 0.5)]   // half-way up the attack
    [InlineData(0.1, 1.0)]    // top of the attack
    [InlineData(0.3, 0.5)]    // decay finished at the sustain level
    [InlineData(0.9, 0.5)]    // still held
    [InlineData(1.4, 0.0)]    // release over
    [InlineData(-0.1, 0.0)]
    public void Envelope_follows_attack_decay_sustain_release(double t, double expected)
    {
        var env = new Envelope(0.1f, 0.2f, 0.5f, 0.4f);
        Assert.Equal(expected, env.At((float)t, 1f), 3);
    }

    [Fact]
    public void A_struck_note_rings_for_its_attack_and_decay_whatever_it_is_held()
    {
        // With a sustain of 0 the note dies away by itself, so holding it for 0 s or 5 s must give
        // the same level at 0.1 s, which lies within the decay.
        var env = new Envelope(0.01f, 0.3f, 0f, 0.05f);
        Assert.True(env.At(0.1f, 0f) > 0.2f);
        Assert.Equal(env.At(0.1f, 0f), env.At(0.1f, 5f));
        // Even with no hold, the span is attack + decay + release: 0.01 + 0.3 + 0.05 = 0.36 s.
        Assert.Equal(0.36f, env.Span(0f), 3);
    }

    [Theory]
    [InlineData(Wave.Sine, 1f, 440.0)]
    [InlineData(Wave.Square, 1f, 440.0)]
    [InlineData(Wave.Saw, 1f, 440.0)]
    [InlineData(Wave.Triangle, 2f, 634.8)] // an exponential glide up an octave averages 1/ln 2 times the start
    public void Tones_have_their_pitch(Wave wave, float glide, double expectedHz)
    {
        // The track lasts exactly one second, so the number of cycles in it equals the average
        // frequency in hertz. For the glide that is 440 / ln 2, about 634.8.
        var t = new SynthTrack(1f, 44100);
        t.Tone(0f, 1f, 440f, new Voice(wave, new Envelope(0.001f, 0f, 1f, 0f)) { Gain = 0.5f, Glide = glide });
        var s = t.Render();
        int crossings = 0;
        // Only upward crossings count, which gives one for each cycle; counting both directions
        // would double the result.
        for (int i = 1; i < s.Length; i++) if (s[i - 1] < 0f && s[i] >= 0f) crossings++;
        Assert.InRange(crossings, expectedHz * 0.97, expectedHz * 1.03);
    }

    [Fact]
    public void A_loop_wraps_tails_past_its_end_to_its_start_and_a_one_shot_drops_them()
    {
        var voice = new Voice(Wave.Sine, new Envelope(0.001f, 0f, 1f, 0f)) { Gain = 0.5f };
        // The note runs from 0.9 s to 1.2 s on a one-second track, so 0.2 s, or 1600 samples at
        // 8000 Hz, lie past the end. The loop must carry them at its start, hence the look at its
        // first 1500 samples.
        var loop = new SynthTrack(1f, 8000, loop: true).Tone(0.9f, 0.3f, 200f, voice);
        var once = new SynthTrack(1f, 8000).Tone(0.9f, 0.3f, 200f, voice);
        float Peak(float[] s, int from, int to) { float p = 0; for (int i = from; i < to; i++) p = MathF.Max(p, MathF.Abs(s[i])); return p; }
        var l = loop.Render();
        var o = once.Render();
        Assert.True(Peak(l, 0, 1500) > 0.3f, "the loop's start should carry the wrapped tail");
        Assert.True(Peak(o, 0, 1500) < 0.05f);
        // The note begins at sample 7200; this window inside it shows that the one-shot lost only
        // the tail and not the whole note.
        Assert.True(Peak(o, 7300, 7900) > 0.3f);
    }

    [Fact]
    public void Every_sound_of_the_bank_is_clean_and_at_its_loudness()
    {
        foreach (var name in SoundBank.Names)
        {
            var s = SoundBank.Get(name);
            // The clip's length is promised before rendering; voices end by it.
            Assert.Equal(SoundBank.MakeClip(name).samples, s.Samples.Length);
            float peak = 0f; double sum = 0;
            foreach (float x in s.Samples)
            {
                Assert.False(float.IsNaN(x) || float.IsInfinity(x), name);
                peak = MathF.Max(peak, MathF.Abs(x));
                sum += x;
            }
            Assert.InRange(peak, 0.4f, 0.9f);
            Assert.InRange(sum / s.Samples.Length, -0.01, 0.01); // no DC offset
            if (s.Loop)
            {
                // Long enough that an hour of play does not wear out a tune: minutes, not a short loop.
                Assert.InRange(s.Seconds, 100f, 300f);
                // The seam is no larger a step than the music takes anywhere else.
                float maxStep = 0f;
                // The largest step between neighbouring samples sets the limit for the jump from
                // the last sample back to the first, so the limit adapts to each tune.
                for (int i = 1; i < s.Samples.Length; i++) maxStep = MathF.Max(maxStep, MathF.Abs(s.Samples[i] - s.Samples[i - 1]));
                Assert.True(MathF.Abs(s.Samples[0] - s.Samples[^1]) <= maxStep, $"{name} clicks at its loop point");
            }
            else
            {
                Assert.True(s.Seconds < (name == SoundBank.MusicWelcome ? 8f : 2f), name);
                // A one-shot has no seam to hide, so both its ends must lie near zero.
                Assert.True(MathF.Abs(s.Samples[0]) < 0.02f && MathF.Abs(s.Samples[^1]) < 0.02f, $"{name} starts or ends on a click");
            }
        }
    }

    [Theory]
    [InlineData(SoundBank.MusicIdle, 240f)]
    [InlineData(SoundBank.MusicShop, 130f)]
    [InlineData(SoundBank.MusicWorkshop, 180f)]
    public void A_tune_moves_through_its_sections_and_never_drops_out(string name, float atLeast)
    {
        var song = name switch { SoundBank.MusicIdle => SoundBank.IdleSong, SoundBank.MusicShop => SoundBank.ShopSong, _ => SoundBank.WorkshopSong };
        var s = SoundBank.Get(name);
        Assert.True(s.Seconds >= atLeast, $"{name} lasts {s.Seconds} s");
        // Slots are taken to be equally long: the sample count divided by the number of entries in
        // the order.
        int per = s.Samples.Length / song.Order.Length;
        // Each slot of the arrangement sounds like its section and unlike the slot before it.
        for (int k = 0; k < song.Order.Length; k++)
        {
            double diff = 0, energy = 0;
            // Steps back one slot, wrapping from slot 0 to the last one, because that is what is
            // heard before it when the tune loops.
            int prev = (k + song.Order.Length - 1) % song.Order.Length;
            // The first eighth of each slot is left out, where notes of the slot before may still
            // be ringing.
            for (int i = per / 8; i < per; i++)
            {
                float a = s.Samples[k * per + i], b = s.Samples[prev * per + i];
                diff += (a - b) * (a - b);
                energy += a * a;
            }
            // Identical slots would give a difference of 0, and unrelated ones about the sum of
            // both energies. Only neighbours with different section numbers are held to the 0.3
            // share; a section may follow itself.
            if (song.Order[k] != song.Order[prev]) Assert.True(diff > 0.3 * energy, $"{name}: slot {k} repeats slot {prev}");
        }
        // As many distinct entries in the order as there are sections means that none goes
        // unplayed.
        Assert.True(song.Sections.Length >= 4 && song.Order.Distinct().Count() == song.Sections.Length, $"{name} leaves a section out");
        // No second of the loop is silent, even in the quiet sections.
        int window = s.SampleRate;
        // Windows are one second long and do not overlap; a remainder shorter than a second at the
        // end is not measured.
        for (int w = 0; w + window <= s.Samples.Length; w += window)
        {
            double e = 0;
            for (int i = w; i < w + window; i++) e += s.Samples[i] * s.Samples[i];
            Assert.True(Math.Sqrt(e / window) > 0.02, $"{name} drops out at {w / (float)s.SampleRate:0} s");
        }
    }

    [Fact]
    public void Unknown_sound_names_are_refused()
    {
        Assert.Throws<KeyNotFoundException>(() => SoundBank.Get("clip_missing"));
    }
}
