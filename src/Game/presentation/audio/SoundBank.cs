using GarageIdle.Engine;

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
    public const string MusicWorkshop = "music_bg_workshop";

    private const int FxRate = 44100;
    private const int MusicRate = 32000;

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
    public static Task WarmUp() => _warmUp ??= Task.Run(() =>
    {
        // The tunes first, in the order a new player meets them; the short sounds take a moment at most.
        foreach (var name in new[] { MusicIdle, MusicWorkshop, MusicWelcome, MusicShop }) _ = Made[name].Value;
        foreach (var s in Made.Values) _ = s.Value;
    });

    /// <summary>
    /// The engine clip of <paramref name="name"/>: its length is known at once, its samples are rendered (or taken
    /// from the warm-up) only when something reads them, which only a sound device does.
    /// </summary>
    public static AudioClip MakeClip(string name)
    {
        if (!Recipes.TryGetValue(name, out var r)) throw new KeyNotFoundException($"No sound named '{name}'.");
        return AudioClip.Create(name, r.Frames, r.Rate, () => Get(name).Samples);
    }

    /// <summary>Whether <paramref name="name"/> has been rendered (asking for it then costs nothing).</summary>
    public static bool IsMade(string name) => Made.TryGetValue(name, out var s) && s.IsValueCreated;

    private static SynthSound Done(string name, SynthTrack t, float peak = 0.8f) => new(name, t.Render(peak), t.SampleRate, t.Loop);

    // ---- Interface and game sounds ----

    private static SynthSound MakeButtonClick(SynthTrack t)
    {
        // A soft wooden "tock": a falling sine with a tiny tick of noise for the finger hitting glass.
        t.Tone(0f, 0f, 1250f, new Voice(Wave.Sine, new Envelope(0.001f, 0.05f, 0f, 0.01f)) { Gain = 0.5f, Glide = 0.55f });
        t.Tone(0f, 0f, 2500f, new Voice(Wave.Triangle, new Envelope(0.001f, 0.02f, 0f, 0.005f)) { Gain = 0.12f, Glide = 0.7f });
        t.Noise(0f, 0f, new Envelope(0.0005f, 0.008f, 0f, 0.004f), 0.15f, 6000f, 1500f);
        return Done(ButtonClick, t, 0.55f);
    }

    private static SynthSound MakeUpgradeSuccess(SynthTrack t)
    {
        // Quick rising C major arpeggio with a bright ring, over a small "whump" that gives it weight.
        var ping = new Voice(Wave.Triangle, new Envelope(0.002f, 0.32f, 0f, 0.06f)) { Gain = 0.3f, Shine = 0.35f, Cutoff = 7000f };
        t.Run(0f, 0.055f, 0.05f, ping, 84, 88, 91, 96);
        t.Note(0.22f, 0.2f, 100, ping with { Env = Envelope.Bell, Gain = 0.12f });
        t.Tone(0f, 0f, 260f, new Voice(Wave.Sine, new Envelope(0.002f, 0.12f, 0f, 0.02f)) { Gain = 0.35f, Glide = 2.2f });
        t.Echo(0.09f, 0.3f, 0.25f);
        return Done(UpgradeSuccess, t, 0.7f);
    }

    private static SynthSound MakeUpgradeFail(SynthTrack t)
    {
        // Two dull falling notes: clearly "no", never harsh.
        var bonk = new Voice(Wave.Square, new Envelope(0.002f, 0.1f, 0.25f, 0.05f)) { Gain = 0.25f, Cutoff = 900f, Glide = 0.92f };
        t.Note(0f, 0.07f, 58, bonk);
        t.Note(0.11f, 0.12f, 53, bonk);
        t.Tone(0f, 0f, 140f, new Voice(Wave.Sine, new Envelope(0.002f, 0.08f, 0f, 0.02f)) { Gain = 0.3f, Glide = 0.6f });
        return Done(UpgradeFail, t, 0.6f);
    }

    private static SynthSound MakeCoinCollected(SynthTrack t)
    {
        // The two-note coin, then a scatter of smaller coins landing.
        var coin = new Voice(Wave.Square, new Envelope(0.002f, 0.45f, 0f, 0.05f)) { Gain = 0.22f, Cutoff = 6500f, Shine = 0.4f };
        t.Note(0f, 0.06f, 83, coin with { Env = new Envelope(0.002f, 0.06f, 0.6f, 0.01f) });
        t.Note(0.07f, 0.1f, 88, coin);
        var small = new Voice(Wave.Sine, new Envelope(0.001f, 0.18f, 0f, 0.03f)) { Gain = 0.12f, Shine = 0.5f };
        int[] scatter = { 95, 100, 98, 103, 96, 101 };
        for (int i = 0; i < scatter.Length; i++) t.Note(0.2f + i * 0.075f + (i % 2) * 0.02f, 0f, scatter[i], small);
        t.Echo(0.07f, 0.25f, 0.2f);
        return Done(CoinCollected, t, 0.72f);
    }

    private static SynthSound MakeLevelUpFull(SynthTrack t)
    {
        // A bell fanfare up the C major chord, with a warm chord underneath: the bar is full.
        var bell = new Voice(Wave.Sine, Envelope.Bell) { Gain = 0.3f, Shine = 0.45f };
        t.Run(0f, 0.09f, 0.05f, bell, 79, 84, 88, 91);
        t.Note(0.36f, 0.3f, 96, bell with { Gain = 0.34f, Env = new Envelope(0.002f, 1.1f, 0f, 0.3f) });
        t.Chord(0.3f, 0.6f, new Voice(Wave.Triangle, new Envelope(0.04f, 0.3f, 0.5f, 0.5f)) { Gain = 0.28f, Cutoff = 2500f, DetuneCents = 7f }, 60, 64, 67, 72);
        var sparkle = new Voice(Wave.Sine, new Envelope(0.001f, 0.12f, 0f, 0.02f)) { Gain = 0.07f };
        for (int i = 0; i < 8; i++) t.Note(0.42f + i * 0.06f, 0f, 100 + (i * 5) % 12, sparkle);
        t.Echo(0.12f, 0.35f, 0.3f);
        return Done(LevelUpFull, t, 0.75f);
    }

    private static SynthSound MakeShopOpening(SynthTrack t)
    {
        // A shop door: a quick swish and a two-tone door bell.
        t.Noise(0f, 0.12f, new Envelope(0.08f, 0.1f, 0.4f, 0.12f), 0.18f, 3500f, 500f);
        var bell = new Voice(Wave.Sine, Envelope.Bell) { Gain = 0.32f, Shine = 0.5f };
        t.Note(0.1f, 0f, 88, bell);
        t.Note(0.32f, 0f, 84, bell);
        t.Echo(0.15f, 0.3f, 0.25f);
        return Done(ShopOpening, t, 0.7f);
    }

    private static SynthSound MakeShopPurchase(SynthTrack t)
    {
        // Till drawer clunk, then the ring.
        t.Noise(0f, 0.02f, new Envelope(0.001f, 0.05f, 0f, 0.02f), 0.35f, 2500f, 300f);
        t.Tone(0f, 0f, 180f, new Voice(Wave.Sine, new Envelope(0.001f, 0.06f, 0f, 0.02f)) { Gain = 0.3f, Glide = 0.7f });
        var ring = new Voice(Wave.Sine, new Envelope(0.001f, 0.6f, 0f, 0.15f)) { Gain = 0.25f, Shine = 0.6f };
        t.Note(0.08f, 0f, 95, ring);
        t.Note(0.08f, 0f, 100, ring with { Gain = 0.2f });
        t.Note(0.16f, 0f, 103, ring with { Gain = 0.14f });
        return Done(ShopPurchase, t, 0.72f);
    }

    private static SynthSound MakeBoosterSpeed(SynthTrack t)
    {
        // Engine rev: a filtered saw climbing two octaves, with wind noise and a bright hit on arrival.
        t.Tone(0f, 0.45f, 110f, new Voice(Wave.Saw, new Envelope(0.03f, 0.1f, 0.8f, 0.2f)) { Gain = 0.28f, Glide = 4f, Cutoff = 1800f, DetuneCents = 12f });
        t.Noise(0f, 0.4f, new Envelope(0.15f, 0.1f, 0.7f, 0.25f), 0.16f, 5000f, 800f);
        var hit = new Voice(Wave.Triangle, new Envelope(0.002f, 0.3f, 0f, 0.05f)) { Gain = 0.28f, Shine = 0.3f };
        t.Note(0.5f, 0f, 84, hit);
        t.Note(0.5f, 0f, 91, hit);
        return Done(BoosterSpeed, t, 0.72f);
    }

    private static SynthSound MakeBoosterCoin(SynthTrack t)
    {
        // A cascade of coins tumbling upward.
        var coin = new Voice(Wave.Square, new Envelope(0.002f, 0.16f, 0f, 0.03f)) { Gain = 0.16f, Cutoff = 6000f, Shine = 0.35f };
        int[] notes = { 83, 88, 86, 91, 90, 95, 93, 100 };
        for (int i = 0; i < notes.Length; i++) t.Note(i * 0.07f, 0.03f, notes[i], coin);
        t.Echo(0.08f, 0.3f, 0.25f);
        return Done(BoosterCoin, t, 0.7f);
    }

    private static SynthSound MakeBoosterExp(SynthTrack t)
    {
        // A magic shimmer: wavering sines rising through a major seventh chord.
        var glow = new Voice(Wave.Sine, new Envelope(0.01f, 0.35f, 0.2f, 0.2f)) { Gain = 0.22f, VibratoHz = 6f, VibratoDepth = 0.15f, Shine = 0.3f };
        t.Run(0f, 0.05f, 0.1f, glow, 72, 76, 79, 83, 84, 88, 91, 95, 96);
        t.Noise(0f, 0.5f, new Envelope(0.2f, 0.2f, 0.5f, 0.3f), 0.05f, 12000f, 6000f);
        t.Echo(0.11f, 0.4f, 0.3f);
        return Done(BoosterExp, t, 0.7f);
    }

    private static SynthSound MakeTimeoutBooster(SynthTrack t)
    {
        // Two short warning beeps, then a power-down.
        var beep = new Voice(Wave.Square, new Envelope(0.003f, 0.02f, 0.7f, 0.03f)) { Gain = 0.18f, Cutoff = 3000f };
        t.Note(0f, 0.08f, 81, beep);
        t.Note(0.14f, 0.08f, 81, beep);
        t.Tone(0.3f, 0.35f, 880f, new Voice(Wave.Triangle, new Envelope(0.005f, 0.1f, 0.8f, 0.15f)) { Gain = 0.3f, Glide = 0.3f });
        return Done(TimeoutBooster, t, 0.65f);
    }

    private static SynthSound MakePopupOpen(SynthTrack t)
    {
        // A rising bubble "bloop".
        t.Tone(0f, 0f, 380f, new Voice(Wave.Sine, new Envelope(0.004f, 0.13f, 0f, 0.03f)) { Gain = 0.45f, Glide = 2.4f });
        t.Tone(0.015f, 0f, 760f, new Voice(Wave.Triangle, new Envelope(0.004f, 0.08f, 0f, 0.02f)) { Gain = 0.12f, Glide = 2f });
        return Done(PopupOpen, t, 0.5f);
    }

    private static SynthSound MakePopupClose(SynthTrack t)
    {
        t.Tone(0f, 0f, 820f, new Voice(Wave.Sine, new Envelope(0.003f, 0.11f, 0f, 0.03f)) { Gain = 0.45f, Glide = 0.42f });
        return Done(PopupClose, t, 0.45f);
    }

    private static SynthSound MakeFinishLine(SynthTrack t)
    {
        // Start-line horn: two short and one long.
        var horn = new Voice(Wave.Saw, Envelope.Organ) { Gain = 0.25f, Cutoff = 2200f, DetuneCents = 8f };
        t.Note(0f, 0.12f, 79, horn);
        t.Note(0.2f, 0.12f, 79, horn);
        t.Note(0.4f, 0.4f, 84, horn);
        return Done(FinishLine, t, 0.65f);
    }

    // ---- Music ----

    private readonly record struct M(float Beat, float Beats, int Note);


    private static SynthSound MakeWelcome(SynthTrack t)
    {
        // A short brass fanfare that opens the garage for the first time: pickup, I - IV - V, a held I with a roll.
        const float beat = 0.5f;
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

    // The lead voices the sections take turns with.
    private static readonly Voice Mallet = new(Wave.Triangle, new Envelope(0.004f, 0.45f, 0.25f, 0.18f)) { Gain = 0.26f, Shine = 0.3f, Cutoff = 3200f };
    private static readonly Voice Bell = new(Wave.Sine, new Envelope(0.002f, 0.5f, 0.1f, 0.2f)) { Gain = 0.24f, Shine = 0.45f };
    private static readonly Voice Flute = new(Wave.Sine, new Envelope(0.06f, 0.2f, 0.8f, 0.2f)) { Gain = 0.22f, VibratoHz = 5f, VibratoDepth = 0.1f, Shine = 0.1f };
    private static readonly Voice SoftSquare = new(Wave.Square, new Envelope(0.01f, 0.2f, 0.6f, 0.15f)) { Gain = 0.13f, Cutoff = 2000f };
    private static readonly Voice Pluck = new(Wave.Saw, new Envelope(0.003f, 0.22f, 0.15f, 0.08f)) { Gain = 0.17f, Cutoff = 2600f, DetuneCents = 6f };

    /// <summary>
    /// The garage's music: relaxed and bright in C major at 96 beats a minute, six sections of eight bars (the theme,
    /// the theme higher on bells, a turn to A minor on a flute, a drumless breakdown, a walking-bass bridge and a
    /// light groove) arranged into a four-minute loop.
    /// </summary>
    public static readonly Song IdleSong = new("music_bg_idle", 0, 96f, new[]
    {
        new Section("theme", new[] { 0, 4, 5, 3, 0, 4, 3, 4 }, new[] { 0, 1, 2, 3, 0, 8, 2, 3 }, Mallet),
        new Section("theme high", new[] { 0, 4, 5, 3, 0, 4, 3, 4 }, new[] { 1, 5, 2, 3, 9, 5, 0, 3 }, Bell, Counter: true),
        new Section("minor turn", new[] { 5, 3, 0, 4, 5, 3, 4, 4 }, new[] { 4, 0, 6, 7, 4, 8, 6, 3 }, Flute, Drums: Drums.Light),
        new Section("breakdown", new[] { 3, 4, 2, 5, 3, 4, 0, 0 }, new[] { 6, 4, 6, 10, 6, 4, 3, 10 }, Bell with { Gain = 0.2f }, Drums: Drums.None, Arp: false, Counter: true),
        new Section("bridge", new[] { 1, 4, 0, 5, 3, 4, 5, 4 }, new[] { 8, 5, 1, 7, 8, 5, 9, 3 }, SoftSquare, WalkingBass: true),
        new Section("groove", new[] { 0, 5, 3, 4, 0, 5, 1, 4 }, new[] { 10, 0, 10, 3, 10, 8, 10, 3 }, Mallet, Drums: Drums.Light, Stabs: true),
    }, new[] { 0, 1, 2, 0, 5, 3, 4, 1, 2, 5, 0, 3 });

    /// <summary>The shop's music: bouncier, in F major at 112 beats a minute, with organ stabs and a walking bass; over two minutes.</summary>
    public static readonly Song ShopSong = new("music_bg_shop", 5, 112f, new[]
    {
        new Section("counter", new[] { 0, 5, 3, 4, 0, 5, 3, 4 }, new[] { 5, 0, 8, 3, 5, 1, 2, 3 }, Bell, Arp: false, WalkingBass: true, Stabs: true),
        new Section("window", new[] { 3, 4, 2, 5, 1, 4, 0, 0 }, new[] { 8, 5, 0, 7, 9, 5, 3, 10 }, Mallet, WalkingBass: true, Stabs: true),
        new Section("browse", new[] { 5, 1, 4, 0, 5, 1, 4, 4 }, new[] { 4, 6, 0, 10, 4, 7, 6, 3 }, Flute, Drums: Drums.Light, Counter: true),
        new Section("till", new[] { 0, 3, 4, 0, 0, 3, 4, 4 }, new[] { 1, 2, 8, 3, 9, 2, 8, 3 }, SoftSquare, WalkingBass: true),
    }, new[] { 0, 1, 2, 0, 3, 1, 2, 3 });

    /// <summary>
    /// The car-fixing music: a steady working groove in G major at 104 beats a minute, plucked leads over a
    /// walking bass, with calmer sections for careful work; about three minutes.
    /// </summary>
    public static readonly Song WorkshopSong = new("music_bg_workshop", 7, 104f, new[]
    {
        new Section("tools out", new[] { 0, 3, 4, 3, 0, 3, 4, 4 }, new[] { 8, 0, 5, 3, 8, 1, 5, 3 }, Pluck, WalkingBass: true),
        new Section("steady hands", new[] { 5, 3, 0, 4, 5, 3, 1, 4 }, new[] { 6, 4, 0, 10, 6, 4, 7, 3 }, Flute, Drums: Drums.Light, Counter: true),
        new Section("shine", new[] { 3, 4, 5, 0, 3, 4, 0, 0 }, new[] { 9, 5, 2, 3, 1, 8, 3, 10 }, Bell, Stabs: true),
        new Section("quiet bay", new[] { 0, 2, 3, 4, 0, 2, 3, 3 }, new[] { 4, 6, 4, 10, 4, 6, 3, 10 }, Mallet with { Gain = 0.2f }, Drums: Drums.None, Arp: true, Pad: true),
        new Section("test drive", new[] { 0, 4, 5, 3, 0, 4, 3, 4 }, new[] { 5, 8, 2, 3, 5, 9, 2, 3 }, SoftSquare, WalkingBass: true, Stabs: true),
    }, new[] { 0, 1, 2, 0, 3, 4, 1, 2, 3, 4 });

    // ---- The table ----
    // Last in the class: static fields start in the order they are written, and the tunes above must exist first.

    /// <summary>How a sound is made, with its length and rate known before (and without) rendering it.</summary>
    private sealed record Recipe(int Frames, int Rate, Func<SynthSound> Make);

    private static Recipe Fx(float seconds, Func<SynthTrack, SynthSound> make) =>
        new(SynthTrack.FramesFor(seconds, FxRate), FxRate, () => make(new SynthTrack(seconds, FxRate)));

    private static Recipe Tune(Song song) => new(MusicComposer.Frames(song), MusicComposer.Rate, () => MusicComposer.Render(song));

    private static readonly Dictionary<string, Recipe> Recipes = new(StringComparer.Ordinal)
    {
        [ButtonClick] = Fx(0.09f, MakeButtonClick),
        [UpgradeSuccess] = Fx(0.75f, MakeUpgradeSuccess),
        [UpgradeFail] = Fx(0.34f, MakeUpgradeFail),
        [CoinCollected] = Fx(0.95f, MakeCoinCollected),
        [LevelUpFull] = Fx(1.6f, MakeLevelUpFull),
        [ShopOpening] = Fx(1.1f, MakeShopOpening),
        [ShopPurchase] = Fx(0.85f, MakeShopPurchase),
        [BoosterSpeed] = Fx(0.95f, MakeBoosterSpeed),
        [BoosterCoin] = Fx(1.0f, MakeBoosterCoin),
        [BoosterExp] = Fx(1.2f, MakeBoosterExp),
        [TimeoutBooster] = Fx(0.95f, MakeTimeoutBooster),
        [PopupOpen] = Fx(0.2f, MakePopupOpen),
        [PopupClose] = Fx(0.17f, MakePopupClose),
        [FinishLine] = Fx(1.0f, MakeFinishLine),
        [MusicWelcome] = new(SynthTrack.FramesFor(5.2f, MusicRate), MusicRate, () => MakeWelcome(new SynthTrack(5.2f, MusicRate))),
        [MusicIdle] = Tune(IdleSong),
        [MusicShop] = Tune(ShopSong),
        [MusicWorkshop] = Tune(WorkshopSong),
    };

    private static readonly Dictionary<string, Lazy<SynthSound>> Made =
        Recipes.ToDictionary(r => r.Key, r => new Lazy<SynthSound>(r.Value.Make, LazyThreadSafetyMode.ExecutionAndPublication), StringComparer.Ordinal);
}
