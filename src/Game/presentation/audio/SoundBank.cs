namespace GarageIdle.Game.Presentation.Audio;

/// <summary>Finished samples of one sound: mono floats in -1..1.</summary>
public sealed class SynthSound
{
    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    /// <summary>Made to repeat without a seam (the music).</summary>
    public bool Loop { get; }
    public float Seconds => Samples.Length / (float)SampleRate;

    public SynthSound(string name, float[] samples, int sampleRate, bool loop)
    {
        Name = name; Samples = samples; SampleRate = sampleRate; Loop = loop;
    }
}

/// <summary>
/// Every sound and tune of the game, made in code so the build carries no sound files. Each is rendered the first
/// time it is asked for and kept for the whole run (the samples never change).
/// </summary>
public static class SoundBank
{
    public const string ButtonClick = "clip_button_click";
    public const string UpgradeSuccess = "clip_upgrade_sucess";
    public const string UpgradeFail = "clip_upgrade_fail";
    public const string CoinCollected = "clip_coin_collected";
    public const string LevelUpFull = "clip_level_up_full";
    public const string ShopOpening = "clip_shop_opening";
    public const string ShopPurchase = "clip_shop_purchase";
    public const string BoosterSpeed = "clip_booster_speed";
    public const string BoosterCoin = "clip_booster_coin";
    public const string BoosterExp = "clip_booster_exp";
    public const string TimeoutBooster = "clip_timeout_booster";
    public const string PopupOpen = "clip_popup_open";
    public const string PopupClose = "clip_popup_close";
    public const string FinishLine = "clip_finish_line";
    public const string MusicWelcome = "music_welcome";
    public const string MusicIdle = "music_bg_idle";
    public const string MusicShop = "music_bg_shop";

    private const int FxRate = 44100;
    private const int MusicRate = 32000;

    private static readonly Dictionary<string, Func<SynthSound>> Recipes = new(StringComparer.Ordinal)
    {
        [ButtonClick] = MakeButtonClick,
        [UpgradeSuccess] = MakeUpgradeSuccess,
        [UpgradeFail] = MakeUpgradeFail,
        [CoinCollected] = MakeCoinCollected,
        [LevelUpFull] = MakeLevelUpFull,
        [ShopOpening] = MakeShopOpening,
        [ShopPurchase] = MakeShopPurchase,
        [BoosterSpeed] = MakeBoosterSpeed,
        [BoosterCoin] = MakeBoosterCoin,
        [BoosterExp] = MakeBoosterExp,
        [TimeoutBooster] = MakeTimeoutBooster,
        [PopupOpen] = MakePopupOpen,
        [PopupClose] = MakePopupClose,
        [FinishLine] = MakeFinishLine,
        [MusicWelcome] = MakeWelcome,
        [MusicIdle] = MakeIdleMusic,
        [MusicShop] = MakeShopMusic,
    };

    private static readonly Dictionary<string, Lazy<SynthSound>> Made =
        Recipes.ToDictionary(r => r.Key, r => new Lazy<SynthSound>(r.Value, LazyThreadSafetyMode.ExecutionAndPublication), StringComparer.Ordinal);

    private static Task? _warmUp;

    public static IReadOnlyCollection<string> Names => Recipes.Keys;

    /// <summary>The sound called <paramref name="name"/>; throws for a name the bank does not make.</summary>
    public static SynthSound Get(string name) =>
        Made.TryGetValue(name, out var s) ? s.Value : throw new KeyNotFoundException($"No sound named '{name}'.");

    /// <summary>
    /// Renders every sound on a worker thread, so the music (a tenth of a second or more) is ready before the
    /// garage asks for it and the first frames do not stall. The samples are plain data; a caller that asks
    /// earlier simply waits for that one sound.
    /// </summary>
    public static Task WarmUp() => _warmUp ??= Task.Run(() => { foreach (var s in Made.Values) _ = s.Value; });

    private static SynthSound Done(string name, SynthTrack t, float peak = 0.8f) => new(name, t.Render(peak), t.SampleRate, t.Loop);

    // ---- Interface and game sounds ----

    private static SynthSound MakeButtonClick()
    {
        // A soft wooden "tock": a falling sine with a tiny tick of noise for the finger hitting glass.
        var t = new SynthTrack(0.09f, FxRate);
        t.Tone(0f, 0f, 1250f, new Voice(Wave.Sine, new Envelope(0.001f, 0.05f, 0f, 0.01f)) { Gain = 0.5f, Glide = 0.55f });
        t.Tone(0f, 0f, 2500f, new Voice(Wave.Triangle, new Envelope(0.001f, 0.02f, 0f, 0.005f)) { Gain = 0.12f, Glide = 0.7f });
        t.Noise(0f, 0f, new Envelope(0.0005f, 0.008f, 0f, 0.004f), 0.15f, 6000f, 1500f);
        return Done(ButtonClick, t, 0.55f);
    }

    private static SynthSound MakeUpgradeSuccess()
    {
        // Quick rising C major arpeggio with a bright ring, over a small "whump" that gives it weight.
        var t = new SynthTrack(0.75f, FxRate);
        var ping = new Voice(Wave.Triangle, new Envelope(0.002f, 0.32f, 0f, 0.06f)) { Gain = 0.3f, Shine = 0.35f, Cutoff = 7000f };
        t.Run(0f, 0.055f, 0.05f, ping, 84, 88, 91, 96);
        t.Note(0.22f, 0.2f, 100, ping with { Env = Envelope.Bell, Gain = 0.12f });
        t.Tone(0f, 0f, 260f, new Voice(Wave.Sine, new Envelope(0.002f, 0.12f, 0f, 0.02f)) { Gain = 0.35f, Glide = 2.2f });
        t.Echo(0.09f, 0.3f, 0.25f);
        return Done(UpgradeSuccess, t, 0.7f);
    }

    private static SynthSound MakeUpgradeFail()
    {
        // Two dull falling notes: clearly "no", never harsh.
        var t = new SynthTrack(0.34f, FxRate);
        var bonk = new Voice(Wave.Square, new Envelope(0.002f, 0.1f, 0.25f, 0.05f)) { Gain = 0.25f, Cutoff = 900f, Glide = 0.92f };
        t.Note(0f, 0.07f, 58, bonk);
        t.Note(0.11f, 0.12f, 53, bonk);
        t.Tone(0f, 0f, 140f, new Voice(Wave.Sine, new Envelope(0.002f, 0.08f, 0f, 0.02f)) { Gain = 0.3f, Glide = 0.6f });
        return Done(UpgradeFail, t, 0.6f);
    }

    private static SynthSound MakeCoinCollected()
    {
        // The two-note coin, then a scatter of smaller coins landing.
        var t = new SynthTrack(0.95f, FxRate);
        var coin = new Voice(Wave.Square, new Envelope(0.002f, 0.45f, 0f, 0.05f)) { Gain = 0.22f, Cutoff = 6500f, Shine = 0.4f };
        t.Note(0f, 0.06f, 83, coin with { Env = new Envelope(0.002f, 0.06f, 0.6f, 0.01f) });
        t.Note(0.07f, 0.1f, 88, coin);
        var small = new Voice(Wave.Sine, new Envelope(0.001f, 0.18f, 0f, 0.03f)) { Gain = 0.12f, Shine = 0.5f };
        int[] scatter = { 95, 100, 98, 103, 96, 101 };
        for (int i = 0; i < scatter.Length; i++) t.Note(0.2f + i * 0.075f + (i % 2) * 0.02f, 0f, scatter[i], small);
        t.Echo(0.07f, 0.25f, 0.2f);
        return Done(CoinCollected, t, 0.72f);
    }

    private static SynthSound MakeLevelUpFull()
    {
        // A bell fanfare up the C major chord, with a warm chord underneath: the bar is full.
        var t = new SynthTrack(1.6f, FxRate);
        var bell = new Voice(Wave.Sine, Envelope.Bell) { Gain = 0.3f, Shine = 0.45f };
        t.Run(0f, 0.09f, 0.05f, bell, 79, 84, 88, 91);
        t.Note(0.36f, 0.3f, 96, bell with { Gain = 0.34f, Env = new Envelope(0.002f, 1.1f, 0f, 0.3f) });
        t.Chord(0.3f, 0.6f, new Voice(Wave.Triangle, new Envelope(0.04f, 0.3f, 0.5f, 0.5f)) { Gain = 0.28f, Cutoff = 2500f, DetuneCents = 7f }, 60, 64, 67, 72);
        var sparkle = new Voice(Wave.Sine, new Envelope(0.001f, 0.12f, 0f, 0.02f)) { Gain = 0.07f };
        for (int i = 0; i < 8; i++) t.Note(0.42f + i * 0.06f, 0f, 100 + (i * 5) % 12, sparkle);
        t.Echo(0.12f, 0.35f, 0.3f);
        return Done(LevelUpFull, t, 0.75f);
    }

    private static SynthSound MakeShopOpening()
    {
        // A shop door: a quick swish and a two-tone door bell.
        var t = new SynthTrack(1.1f, FxRate);
        t.Noise(0f, 0.12f, new Envelope(0.08f, 0.1f, 0.4f, 0.12f), 0.18f, 3500f, 500f);
        var bell = new Voice(Wave.Sine, Envelope.Bell) { Gain = 0.32f, Shine = 0.5f };
        t.Note(0.1f, 0f, 88, bell);
        t.Note(0.32f, 0f, 84, bell);
        t.Echo(0.15f, 0.3f, 0.25f);
        return Done(ShopOpening, t, 0.7f);
    }

    private static SynthSound MakeShopPurchase()
    {
        // Till drawer clunk, then the ring.
        var t = new SynthTrack(0.85f, FxRate);
        t.Noise(0f, 0.02f, new Envelope(0.001f, 0.05f, 0f, 0.02f), 0.35f, 2500f, 300f);
        t.Tone(0f, 0f, 180f, new Voice(Wave.Sine, new Envelope(0.001f, 0.06f, 0f, 0.02f)) { Gain = 0.3f, Glide = 0.7f });
        var ring = new Voice(Wave.Sine, new Envelope(0.001f, 0.6f, 0f, 0.15f)) { Gain = 0.25f, Shine = 0.6f };
        t.Note(0.08f, 0f, 95, ring);
        t.Note(0.08f, 0f, 100, ring with { Gain = 0.2f });
        t.Note(0.16f, 0f, 103, ring with { Gain = 0.14f });
        return Done(ShopPurchase, t, 0.72f);
    }

    private static SynthSound MakeBoosterSpeed()
    {
        // Engine rev: a filtered saw climbing two octaves, with wind noise and a bright hit on arrival.
        var t = new SynthTrack(0.95f, FxRate);
        t.Tone(0f, 0.45f, 110f, new Voice(Wave.Saw, new Envelope(0.03f, 0.1f, 0.8f, 0.2f)) { Gain = 0.28f, Glide = 4f, Cutoff = 1800f, DetuneCents = 12f });
        t.Noise(0f, 0.4f, new Envelope(0.15f, 0.1f, 0.7f, 0.25f), 0.16f, 5000f, 800f);
        var hit = new Voice(Wave.Triangle, new Envelope(0.002f, 0.3f, 0f, 0.05f)) { Gain = 0.28f, Shine = 0.3f };
        t.Note(0.5f, 0f, 84, hit);
        t.Note(0.5f, 0f, 91, hit);
        return Done(BoosterSpeed, t, 0.72f);
    }

    private static SynthSound MakeBoosterCoin()
    {
        // A cascade of coins tumbling upward.
        var t = new SynthTrack(1.0f, FxRate);
        var coin = new Voice(Wave.Square, new Envelope(0.002f, 0.16f, 0f, 0.03f)) { Gain = 0.16f, Cutoff = 6000f, Shine = 0.35f };
        int[] notes = { 83, 88, 86, 91, 90, 95, 93, 100 };
        for (int i = 0; i < notes.Length; i++) t.Note(i * 0.07f, 0.03f, notes[i], coin);
        t.Echo(0.08f, 0.3f, 0.25f);
        return Done(BoosterCoin, t, 0.7f);
    }

    private static SynthSound MakeBoosterExp()
    {
        // A magic shimmer: wavering sines rising through a major seventh chord.
        var t = new SynthTrack(1.2f, FxRate);
        var glow = new Voice(Wave.Sine, new Envelope(0.01f, 0.35f, 0.2f, 0.2f)) { Gain = 0.22f, VibratoHz = 6f, VibratoDepth = 0.15f, Shine = 0.3f };
        t.Run(0f, 0.05f, 0.1f, glow, 72, 76, 79, 83, 84, 88, 91, 95, 96);
        t.Noise(0f, 0.5f, new Envelope(0.2f, 0.2f, 0.5f, 0.3f), 0.05f, 12000f, 6000f);
        t.Echo(0.11f, 0.4f, 0.3f);
        return Done(BoosterExp, t, 0.7f);
    }

    private static SynthSound MakeTimeoutBooster()
    {
        // Two short warning beeps, then a power-down.
        var t = new SynthTrack(0.95f, FxRate);
        var beep = new Voice(Wave.Square, new Envelope(0.003f, 0.02f, 0.7f, 0.03f)) { Gain = 0.18f, Cutoff = 3000f };
        t.Note(0f, 0.08f, 81, beep);
        t.Note(0.14f, 0.08f, 81, beep);
        t.Tone(0.3f, 0.35f, 880f, new Voice(Wave.Triangle, new Envelope(0.005f, 0.1f, 0.8f, 0.15f)) { Gain = 0.3f, Glide = 0.3f });
        return Done(TimeoutBooster, t, 0.65f);
    }

    private static SynthSound MakePopupOpen()
    {
        // A rising bubble "bloop".
        var t = new SynthTrack(0.2f, FxRate);
        t.Tone(0f, 0f, 380f, new Voice(Wave.Sine, new Envelope(0.004f, 0.13f, 0f, 0.03f)) { Gain = 0.45f, Glide = 2.4f });
        t.Tone(0.015f, 0f, 760f, new Voice(Wave.Triangle, new Envelope(0.004f, 0.08f, 0f, 0.02f)) { Gain = 0.12f, Glide = 2f });
        return Done(PopupOpen, t, 0.5f);
    }

    private static SynthSound MakePopupClose()
    {
        var t = new SynthTrack(0.17f, FxRate);
        t.Tone(0f, 0f, 820f, new Voice(Wave.Sine, new Envelope(0.003f, 0.11f, 0f, 0.03f)) { Gain = 0.45f, Glide = 0.42f });
        return Done(PopupClose, t, 0.45f);
    }

    private static SynthSound MakeFinishLine()
    {
        // Start-line horn: two short and one long.
        var t = new SynthTrack(1.0f, FxRate);
        var horn = new Voice(Wave.Saw, Envelope.Organ) { Gain = 0.25f, Cutoff = 2200f, DetuneCents = 8f };
        t.Note(0f, 0.12f, 79, horn);
        t.Note(0.2f, 0.12f, 79, horn);
        t.Note(0.4f, 0.4f, 84, horn);
        return Done(FinishLine, t, 0.65f);
    }

    // ---- Music ----

    private readonly record struct M(float Beat, float Beats, int Note);

    // Up the chord to the octave and back: root, third, fifth, octave, fifth, third, root, third.
    private static readonly int[] ArpSteps = { 0, 1, 2, 3, 2, 1, 0, 1 };

    private static SynthSound MakeWelcome()
    {
        // A short brass fanfare that opens the garage for the first time: pickup, I - IV - V, a held I with a roll.
        const float beat = 0.5f;
        var t = new SynthTrack(5.2f, MusicRate);
        var brass = new Voice(Wave.Saw, new Envelope(0.02f, 0.15f, 0.75f, 0.15f)) { Gain = 0.3f, Cutoff = 2400f, DetuneCents = 9f };
        var lead = brass with { Gain = 0.34f, Cutoff = 3200f, VibratoHz = 5.5f, VibratoDepth = 0.08f };
        M[] melody =
        {
            new(0f, 0.33f, 67), new(0.33f, 0.33f, 67), new(0.66f, 0.34f, 67),
            new(1f, 1f, 72), new(2f, 0.5f, 72), new(2.5f, 0.5f, 74), new(3f, 1f, 76),
            new(4f, 0.5f, 77), new(4.5f, 0.5f, 76), new(5f, 1f, 74),
            new(6f, 3f, 79),
        };
        foreach (var n in melody) t.Note(n.Beat * beat, n.Beats * beat * 0.9f, n.Note, lead);
        t.Chord(1f * beat, 2.9f * beat, brass, 60, 64, 67);
        t.Chord(4f * beat, 0.95f * beat, brass, 60, 65, 69);
        t.Chord(5f * beat, 0.95f * beat, brass, 59, 62, 67);
        t.Chord(6f * beat, 3f * beat, brass with { Gain = 0.36f }, 60, 64, 67, 72);
        var bass = new Voice(Wave.Triangle, new Envelope(0.01f, 0.2f, 0.6f, 0.1f)) { Gain = 0.4f };
        t.Note(1f * beat, 2.8f * beat, 36, bass);
        t.Note(4f * beat, 0.9f * beat, 41, bass);
        t.Note(5f * beat, 0.9f * beat, 43, bass);
        t.Note(6f * beat, 3f * beat, 36, bass);
        t.Kick(1f * beat, 0.45f);
        t.Kick(4f * beat, 0.35f);
        t.Kick(5f * beat, 0.35f);
        for (int i = 0; i < 8; i++) t.Snare(5f * beat + i * beat / 8f, 0.06f + i * 0.015f);
        t.Kick(6f * beat, 0.5f);
        t.Noise(6f * beat, 0.1f, new Envelope(0.002f, 1.6f, 0f, 0.3f), 0.12f, 12000f, 4000f);
        t.Echo(0.18f, 0.25f, 0.2f);
        return Done(MusicWelcome, t, 0.7f);
    }

    private static SynthSound MakeIdleMusic()
    {
        // The garage's main loop: relaxed and bright, C - G - Am - F, then C - G - F - G leading back round.
        const float bpm = 96f, beat = 60f / bpm;
        int[][] chords = { new[] { 60, 64, 67 }, new[] { 59, 62, 67 }, new[] { 57, 60, 64 }, new[] { 57, 60, 65 }, new[] { 60, 64, 67 }, new[] { 59, 62, 67 }, new[] { 57, 60, 65 }, new[] { 59, 62, 67 } };
        int[] roots = { 36, 43, 45, 41, 36, 43, 41, 43 };
        M[] melody =
        {
            new(0, 1, 76), new(1, 1, 79), new(2, 1.5f, 81), new(3.5f, 0.5f, 79),
            new(4, 1, 79), new(5, 1, 74), new(6, 2, 71),
            new(8, 1, 72), new(9, 1, 76), new(10, 1.5f, 81), new(11.5f, 0.5f, 79),
            new(12, 1, 81), new(13, 1, 77), new(14, 2, 72),
            new(16, 0.5f, 76), new(16.5f, 0.5f, 79), new(17, 1, 84), new(18, 1, 83), new(19, 1, 79),
            new(20, 1, 86), new(21, 1, 83), new(22, 2, 79),
            new(24, 1, 81), new(25, 1, 84), new(26, 1, 81), new(27, 1, 77),
            new(28, 2, 79), new(30, 1, 74), new(31, 1, 71),
        };
        var t = new SynthTrack(chords.Length * 4 * beat, MusicRate, loop: true);
        var pad = new Voice(Wave.Triangle, Envelope.Pad) { Gain = 0.22f, Cutoff = 1400f, DetuneCents = 10f };
        var bass = new Voice(Wave.Triangle, new Envelope(0.01f, 0.3f, 0.5f, 0.12f)) { Gain = 0.42f, Cutoff = 900f };
        var arp = new Voice(Wave.Sine, new Envelope(0.003f, 0.25f, 0f, 0.05f)) { Gain = 0.09f, Shine = 0.25f };
        var mallet = new Voice(Wave.Triangle, new Envelope(0.004f, 0.45f, 0.25f, 0.18f)) { Gain = 0.26f, Shine = 0.3f, Cutoff = 3200f };
        for (int bar = 0; bar < chords.Length; bar++)
        {
            float at = bar * 4 * beat;
            t.Chord(at, 3.9f * beat, pad, chords[bar]);
            t.Note(at, 1.4f * beat, roots[bar], bass);
            t.Note(at + 1.5f * beat, 0.4f * beat, roots[bar] + 7, bass with { Gain = 0.3f });
            t.Note(at + 2f * beat, 1.4f * beat, roots[bar] + 12, bass with { Gain = 0.32f });
            t.Note(at + 3.5f * beat, 0.4f * beat, roots[bar] + 7, bass with { Gain = 0.28f });
            for (int e = 0; e < 8; e++)
            {
                int step = ArpSteps[e];
                int n = (step == 3 ? chords[bar][0] + 12 : chords[bar][step]) + 12;
                t.Note(at + e * beat / 2f, 0f, n, arp);
                t.Hat(at + e * beat / 2f, e % 2 == 0 ? 0.035f : 0.05f);
            }
            t.Kick(at, 0.3f);
            t.Kick(at + 2f * beat, 0.22f);
            t.Snare(at + beat, 0.08f);
            t.Snare(at + 3f * beat, 0.08f);
        }
        foreach (var n in melody) t.Note(n.Beat * beat, n.Beats * beat * 0.85f, n.Note, mallet);
        t.Echo(beat * 0.75f, 0.3f, 0.22f);
        return Done(MusicIdle, t, 0.5f);
    }

    private static SynthSound MakeShopMusic()
    {
        // Shopping tune: bouncier, F - Dm - Bb - C with off-beat organ stabs and a walking bass.
        const float bpm = 112f, beat = 60f / bpm;
        int[][] chords = { new[] { 65, 69, 72 }, new[] { 62, 65, 69 }, new[] { 62, 65, 70 }, new[] { 60, 64, 67 }, new[] { 65, 69, 72 }, new[] { 62, 65, 69 }, new[] { 62, 65, 70 }, new[] { 60, 64, 67 } };
        int[][] walk = { new[] { 41, 45, 48, 45 }, new[] { 38, 41, 45, 41 }, new[] { 46, 41, 38, 41 }, new[] { 36, 40, 43, 40 }, new[] { 41, 45, 48, 45 }, new[] { 38, 41, 45, 41 }, new[] { 46, 41, 38, 41 }, new[] { 36, 40, 43, 47 } };
        M[] melody =
        {
            new(0, 0.5f, 84), new(0.5f, 0.5f, 81), new(1, 1, 77), new(2, 1, 81), new(3, 1, 84),
            new(4, 1, 86), new(5, 0.5f, 84), new(5.5f, 0.5f, 81), new(6, 2, 77),
            new(8, 1, 86), new(9, 1, 82), new(10, 1, 77), new(11, 1, 74),
            new(12, 1, 76), new(13, 1, 79), new(14, 2, 84),
            new(16, 0.5f, 89), new(16.5f, 0.5f, 88), new(17, 1, 84), new(18, 1, 81), new(19, 1, 84),
            new(20, 1, 81), new(21, 1, 77), new(22, 2, 74),
            new(24, 1, 77), new(25, 1, 82), new(26, 1, 86), new(27, 1, 89),
            new(28, 2, 88), new(30, 1, 79), new(31, 1, 84),
        };
        var t = new SynthTrack(chords.Length * 4 * beat, MusicRate, loop: true);
        var stab = new Voice(Wave.Square, new Envelope(0.004f, 0.06f, 0.5f, 0.05f)) { Gain = 0.15f, Cutoff = 1600f, DetuneCents = 6f };
        var bass = new Voice(Wave.Triangle, new Envelope(0.005f, 0.2f, 0.4f, 0.08f)) { Gain = 0.45f, Cutoff = 1000f };
        var bell = new Voice(Wave.Sine, new Envelope(0.002f, 0.5f, 0.1f, 0.2f)) { Gain = 0.26f, Shine = 0.45f };
        for (int bar = 0; bar < chords.Length; bar++)
        {
            float at = bar * 4 * beat;
            for (int q = 0; q < 4; q++)
            {
                t.Note(at + q * beat, 0.75f * beat, walk[bar][q], bass);
                t.Chord(at + (q + 0.5f) * beat, 0.18f * beat, stab, chords[bar]);
                t.Hat(at + (q + 0.5f) * beat, 0.05f);
                t.Hat(at + q * beat, 0.03f, 0.02f);
            }
            t.Kick(at, 0.32f);
            t.Kick(at + 2f * beat, 0.28f);
            t.Kick(at + 2.5f * beat, 0.18f);
            t.Snare(at + beat, 0.1f);
            t.Snare(at + 3f * beat, 0.1f);
        }
        foreach (var n in melody) t.Note(n.Beat * beat, n.Beats * beat * 0.8f, n.Note, bell);
        t.Echo(beat * 0.5f, 0.25f, 0.18f);
        return Done(MusicShop, t, 0.5f);
    }
}
