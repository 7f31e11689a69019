namespace GarageIdle.Game.Presentation.Audio;

/// <summary>How much of the band plays in a section.</summary>
public enum Drums { None, Light, Full }

/// <summary>
/// One eight-bar section of a tune: its chords (scale degrees of the key, 0 = the tonic), the melody motif of each
/// bar, the lead's voice and which of the band plays. Sections are arranged into a long loop so a player who
/// keeps the game open for an hour hears the same eight bars far less often than once a minute.
/// </summary>
public sealed record Section(string Name, int[] Chords, int[] Motifs, Voice Lead, int LeadOctave = 0, Drums Drums = Drums.Full,
    bool Arp = true, bool Pad = true, bool WalkingBass = false, bool Stabs = false, bool Counter = false);

/// <summary>A tune: key, tempo, its sections and the order they play in.</summary>
public sealed record Song(string Name, int Tonic, float Bpm, Section[] Sections, int[] Order, float Peak = 0.5f);

/// <summary>
/// Turns a <see cref="Song"/> into one seamless loop. Melodies are built from short motifs laid on each bar's
/// chord, in scale steps, so every bar fits its harmony and the same motif sounds new over another chord; bass,
/// pads, arpeggios and drums follow the section's choices. Everything is deterministic: the same song renders to
/// the same samples.
/// </summary>
public static class MusicComposer
{
    public const int Rate = 22050;

    private static readonly int[] Major = { 0, 2, 4, 5, 7, 9, 11 };

    /// <summary>A motif note: start beat in the bar, length in beats, scale steps above the bar's chord root.</summary>
    public readonly record struct MotifNote(float Beat, float Beats, int Step);

    /// <summary>The motifs melodies are made of; a section names one per bar.</summary>
    public static readonly MotifNote[][] Motifs =
    {
        // 0: fifth, third, a long root and a pickup to the third
        new MotifNote[] { new(0, 1, 4), new(1, 1, 2), new(2, 1.5f, 0), new(3.5f, 0.5f, 2) },
        // 1: climbing the chord
        new MotifNote[] { new(0, 0.5f, 0), new(0.5f, 0.5f, 2), new(1, 1, 4), new(2, 1, 5), new(3, 1, 4) },
        // 2: falling from the octave
        new MotifNote[] { new(0, 1.5f, 7), new(1.5f, 0.5f, 6), new(2, 1, 4), new(3, 1, 2) },
        // 3: the cadence: third, second, a long root
        new MotifNote[] { new(0, 1, 2), new(1, 1, 1), new(2, 2, 0) },
        // 4: sparse, for quiet sections
        new MotifNote[] { new(0, 3, 4), new(3, 1, 2) },
        // 5: a busy, bouncing line
        new MotifNote[] { new(0, 0.5f, 4), new(0.5f, 0.5f, 4), new(1, 0.5f, 2), new(1.5f, 0.5f, 4), new(2, 1, 5), new(3, 1, 4) },
        // 6: a held note: rests the ear
        new MotifNote[] { new(0, 3.5f, 2) },
        // 7: an answer from below
        new MotifNote[] { new(0.5f, 0.5f, -1), new(1, 1, 0), new(2, 0.5f, 2), new(2.5f, 0.5f, 1), new(3, 1, 0) },
        // 8: syncopated
        new MotifNote[] { new(0, 0.75f, 4), new(0.75f, 0.75f, 5), new(1.5f, 1, 4), new(2.5f, 0.5f, 2), new(3, 1, 4) },
        // 9: a run up to the octave
        new MotifNote[] { new(0, 0.5f, 0), new(0.5f, 0.5f, 1), new(1, 0.5f, 2), new(1.5f, 0.5f, 3), new(2, 0.5f, 4), new(2.5f, 0.5f, 5), new(3, 1, 7) },
        // 10: silence (a bar for the band alone)
        System.Array.Empty<MotifNote>(),
    };

    /// <summary>The pitch of scale step <paramref name="step"/> (0 = tonic) above <paramref name="baseNote"/>.</summary>
    public static int Pitch(int baseNote, int step)
    {
        int oct = (int)System.MathF.Floor(step / 7f);
        return baseNote + 12 * oct + Major[step - 7 * oct];
    }

    /// <summary>The triad on scale degree <paramref name="degree"/>, from <paramref name="baseNote"/> up.</summary>
    public static int[] Triad(int baseNote, int degree) =>
        new[] { Pitch(baseNote, degree), Pitch(baseNote, degree + 2), Pitch(baseNote, degree + 4) };

    public static float Seconds(Song song) => song.Order.Length * 8 * 4 * (60f / song.Bpm);

    /// <summary>The samples <see cref="Render"/> makes of <paramref name="song"/>, known without rendering it.</summary>
    public static int Frames(Song song) => SynthTrack.FramesFor(Seconds(song), Rate);

    /// <summary>Seconds a section's notes and drums may ring past its end.</summary>
    private const float Tail = 2.5f;

    public static SynthSound Render(Song song)
    {
        float beat = 60f / song.Bpm, bar = 4 * beat;
        var t = new SynthTrack(Seconds(song), Rate, loop: true);
        // Each section is rendered once and laid into the loop wherever it plays; its ringing tail overlaps the next
        // section as a played note would. A section that leads into one at least as busy ends on a snare roll.
        var made = new Dictionary<int, SynthTrack>();
        for (int k = 0; k < song.Order.Length; k++)
        {
            int index = song.Order[k];
            var s = song.Sections[index];
            if (!made.TryGetValue(index, out var part))
            {
                part = new SynthTrack(8 * bar + Tail, Rate);
                Section(part, song, s, beat, index);
                made[index] = part;
            }
            float at = k * 8 * bar;
            t.Mix(part, at);
            var next = song.Sections[song.Order[(k + 1) % song.Order.Length]];
            if (next.Drums >= s.Drums && s.Drums != Drums.None)
                for (int i = 1; i < 4; i++) t.Snare(at + 7 * bar + 3f * beat + i * beat / 4f, 0.05f + i * 0.015f);
        }
        t.Echo(beat * 0.75f, 0.28f, 0.2f);
        return new SynthSound(song.Name, t.Render(song.Peak), t.SampleRate, true);
    }

    private static readonly Voice PadVoice = new(Wave.Triangle, Envelope.Pad) { Gain = 0.2f, Cutoff = 1400f, DetuneCents = 10f };
    private static readonly Voice BassVoice = new(Wave.Triangle, new Envelope(0.01f, 0.3f, 0.5f, 0.12f)) { Gain = 0.42f, Cutoff = 900f };
    private static readonly Voice ArpVoice = new(Wave.Sine, new Envelope(0.003f, 0.25f, 0f, 0.05f)) { Gain = 0.085f, Shine = 0.25f };
    private static readonly Voice StabVoice = new(Wave.Square, new Envelope(0.004f, 0.06f, 0.5f, 0.05f)) { Gain = 0.13f, Cutoff = 1600f, DetuneCents = 6f };
    private static readonly Voice CounterVoice = new(Wave.Sine, new Envelope(0.02f, 0.4f, 0.4f, 0.3f)) { Gain = 0.12f, VibratoHz = 5f, VibratoDepth = 0.06f };
    private static readonly int[] ArpSteps = { 0, 1, 2, 3, 2, 1, 0, 1 };

    private static void Section(SynthTrack t, Song song, Section s, float beat, int turn)
    {
        const float at = 0f;
        float bar = 4 * beat;
        int chordBase = 48 + song.Tonic, bassBase = 36 + song.Tonic, leadBase = 72 + song.Tonic + 12 * s.LeadOctave;
        for (int b = 0; b < 8; b++)
        {
            float x = at + b * bar;
            int degree = s.Chords[b % s.Chords.Length];
            var chord = Triad(chordBase + 12, degree);
            int root = Pitch(bassBase, degree);
            if (s.Pad) t.Chord(x, 3.9f * beat, PadVoice, chord);
            if (s.WalkingBass)
            {
                int[] walk = { root, Pitch(bassBase, degree + 2), Pitch(bassBase, degree + 4), Pitch(bassBase, degree + 2) };
                for (int q = 0; q < 4; q++) t.Note(x + q * beat, 0.75f * beat, walk[q], BassVoice with { Gain = 0.44f });
            }
            else
            {
                t.Note(x, 1.4f * beat, root, BassVoice);
                t.Note(x + 1.5f * beat, 0.4f * beat, root + 7, BassVoice with { Gain = 0.3f });
                t.Note(x + 2f * beat, 1.4f * beat, root + 12, BassVoice with { Gain = 0.32f });
                t.Note(x + 3.5f * beat, 0.4f * beat, root + 7, BassVoice with { Gain = 0.28f });
            }
            if (s.Stabs) for (int q = 0; q < 4; q++) t.Chord(x + (q + 0.5f) * beat, 0.18f * beat, StabVoice, chord);
            if (s.Arp)
                for (int e = 0; e < 8; e++)
                {
                    int step = ArpSteps[(e + turn) % 8];
                    int n = (step == 3 ? chord[0] + 12 : chord[step]) + 12;
                    t.Note(x + e * beat / 2f, 0f, n, ArpVoice);
                }
            if (s.Counter && b % 2 == 0) t.Note(x + 2f * beat, 3.5f * beat, Pitch(chordBase + 24, degree + 4), CounterVoice);
            Drum(t, s.Drums, x, beat);
            foreach (var n in Motifs[s.Motifs[b % s.Motifs.Length]])
                t.Note(x + n.Beat * beat, n.Beats * beat * 0.85f, Pitch(leadBase, degree + n.Step) - (degree >= 4 ? 12 : 0), s.Lead);
        }
    }

    private static void Drum(SynthTrack t, Drums d, float x, float beat)
    {
        if (d == Drums.None) return;
        for (int e = 0; e < 8; e++) t.Hat(x + e * beat / 2f, e % 2 == 0 ? 0.03f : 0.045f);
        t.Kick(x, d == Drums.Full ? 0.3f : 0.2f);
        if (d == Drums.Full)
        {
            t.Kick(x + 2f * beat, 0.22f);
            t.Snare(x + beat, 0.08f);
        }
        t.Snare(x + 3f * beat, d == Drums.Full ? 0.08f : 0.05f);
    }
}
