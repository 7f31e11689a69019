namespace GarageIdle.Game.Presentation.Audio;

/// <summary>Oscillator shapes. Square and saw are band-limited so high notes do not alias into hiss.</summary>
public enum Wave { Sine, Triangle, Square, Saw, Noise }

/// <summary>
/// Attack / decay / sustain / release in seconds (sustain is a level 0..1). The note holds its sustain level
/// until its length ends, then releases; a sustain of 0 makes a plucked or struck note that dies by itself,
/// whatever length it is given.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    public static readonly Envelope Pluck = new(0.003f, 0.20f, 0f, 0.04f);
    public static readonly Envelope Blip = new(0.002f, 0.06f, 0f, 0.02f);
    public static readonly Envelope Organ = new(0.01f, 0.05f, 0.85f, 0.08f);
    public static readonly Envelope Pad = new(0.35f, 0.4f, 0.7f, 0.6f);
    public static readonly Envelope Bell = new(0.002f, 0.9f, 0f, 0.3f);

    /// <summary>Level at <paramref name="t"/> seconds into a note held for <paramref name="held"/> seconds.</summary>
    public float At(float t, float held)
    {
        if (t < 0f) return 0f;
        if (Sustain <= 0f) held = Attack + Decay;
        float level = Hold(MathF.Min(t, held));
        if (t <= held) return level;
        if (Release <= 0f) return 0f;
        float r = (t - held) / Release;
        return r >= 1f ? 0f : level * (1f - r) * (1f - r);
    }

    private float Hold(float t)
    {
        if (t < Attack) return t / Attack;
        t -= Attack;
        if (Decay <= 0f) return Sustain;
        // Exponential-looking fall that reaches the sustain level at the end of the decay.
        float d = MathF.Min(t / Decay, 1f);
        float fall = (1f - d) * (1f - d);
        return Sustain + (1f - Sustain) * fall;
    }

    /// <summary>Seconds the note sounds when held for <paramref name="held"/> seconds.</summary>
    public float Span(float held) => (Sustain <= 0f ? Attack + Decay : held) + Release;
}

/// <summary>How one note sounds: shape, envelope, loudness and the small touches that keep it from sounding raw.</summary>
public readonly record struct Voice(Wave Wave, Envelope Env)
{
    public float Gain { get; init; } = 0.3f;
    /// <summary>Pitch at the end of the note as a ratio of its start (2 = an octave up); 1 keeps the pitch.</summary>
    public float Glide { get; init; } = 1f;
    /// <summary>One-pole low-pass cut-off in Hz that softens bright shapes; 0 leaves the note unfiltered.</summary>
    public float Cutoff { get; init; }
    /// <summary>Second oscillator detuned by this many cents, mixed in equally; 0 for a single oscillator.</summary>
    public float DetuneCents { get; init; }
    public float VibratoHz { get; init; }
    /// <summary>Vibrato depth in semitones.</summary>
    public float VibratoDepth { get; init; }
    /// <summary>Adds a quiet sine an octave up, which makes bells and coins ring.</summary>
    public float Shine { get; init; }
}

/// <summary>
/// A mono sample buffer that notes, noise and effects are mixed into. A looping track wraps every tail past its
/// end back to its start, so the loop point is seamless.
/// </summary>
public sealed class SynthTrack
{
    public int SampleRate { get; }
    public bool Loop { get; }
    private readonly float[] _mix;
    private uint _noise = 0x9E3779B9u;

    public SynthTrack(float seconds, int sampleRate = 44100, bool loop = false)
    {
        if (seconds <= 0f) throw new ArgumentOutOfRangeException(nameof(seconds));
        SampleRate = sampleRate;
        Loop = loop;
        _mix = new float[FramesFor(seconds, sampleRate)];
    }

    /// <summary>The samples a track of <paramref name="seconds"/> holds: a sound's length, known before it is rendered.</summary>
    public static int FramesFor(float seconds, int sampleRate) => Math.Max(1, (int)MathF.Round(seconds * sampleRate));

    public int Length => _mix.Length;
    public float Seconds => _mix.Length / (float)SampleRate;

    /// <summary>Frequency of a note number (69 is A 440 Hz, 60 middle C).</summary>
    public static float Hz(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    public SynthTrack Note(float at, float held, int note, Voice v) => Tone(at, held, Hz(note), v);

    /// <summary>Mixes one note starting at <paramref name="at"/> seconds, held for <paramref name="held"/> seconds.</summary>
    public SynthTrack Tone(float at, float held, float hz, Voice v)
    {
        float span = v.Env.Span(held);
        int start = (int)MathF.Round(at * SampleRate);
        int count = (int)MathF.Ceiling(span * SampleRate);
        float dt = 1f / SampleRate;
        double phaseA = 0, phaseB = 0, phaseS = 0;
        float detune = MathF.Pow(2f, v.DetuneCents / 1200f);
        float lp = 0f, alpha = v.Cutoff > 0f ? 1f - MathF.Exp(-2f * MathF.PI * v.Cutoff / SampleRate) : 1f;
        // The glide is exponential over the note's whole span: one constant ratio per sample.
        double glideStep = count > 0 ? Math.Pow(v.Glide, 1.0 / count) : 1.0, f0 = hz;
        for (int i = 0; i < count; i++, f0 *= glideStep)
        {
            float t = i * dt;
            float env = v.Env.At(t, held);
            float f = (float)f0;
            if (v.VibratoDepth > 0f) f *= MathF.Pow(2f, v.VibratoDepth / 12f * MathF.Sin(2f * MathF.PI * v.VibratoHz * t));
            float incA = f * dt;
            float s = Osc(v.Wave, (float)phaseA, incA);
            phaseA = Frac(phaseA + incA);
            if (v.DetuneCents != 0f)
            {
                float incB = incA * detune;
                s = 0.5f * (s + Osc(v.Wave, (float)phaseB, incB));
                phaseB = Frac(phaseB + incB);
            }
            if (v.Shine > 0f)
            {
                s += v.Shine * MathF.Sin(2f * MathF.PI * (float)phaseS);
                phaseS = Frac(phaseS + 2f * incA);
            }
            lp += alpha * (s - lp);
            Add(start + i, lp * env * v.Gain);
        }
        return this;
    }

    /// <summary>Several notes struck together.</summary>
    public SynthTrack Chord(float at, float held, Voice v, params int[] notes)
    {
        foreach (int n in notes) Note(at, held, n, v with { Gain = v.Gain / MathF.Sqrt(notes.Length) });
        return this;
    }

    /// <summary>Notes one after another, <paramref name="step"/> seconds apart.</summary>
    public SynthTrack Run(float at, float step, float held, Voice v, params int[] notes)
    {
        for (int i = 0; i < notes.Length; i++) Note(at + i * step, held, notes[i], v);
        return this;
    }

    /// <summary>A burst of noise through a one-pole band (low-pass at <paramref name="lowHz"/>, minus the part below <paramref name="highHz"/>).</summary>
    public SynthTrack Noise(float at, float held, Envelope env, float gain, float lowHz, float highHz = 0f)
    {
        float span = env.Span(held);
        int start = (int)MathF.Round(at * SampleRate);
        int count = (int)MathF.Ceiling(span * SampleRate);
        float a = 1f - MathF.Exp(-2f * MathF.PI * lowHz / SampleRate);
        float b = highHz > 0f ? 1f - MathF.Exp(-2f * MathF.PI * highHz / SampleRate) : 0f;
        float lo = 0f, sub = 0f;
        for (int i = 0; i < count; i++)
        {
            float w = NextNoise();
            lo += a * (w - lo);
            sub += b * (lo - sub);
            Add(start + i, (lo - sub) * env.At(i / (float)SampleRate, held) * gain);
        }
        return this;
    }

    /// <summary>A drum: a sine that drops from <paramref name="fromHz"/> to <paramref name="toHz"/> with a click of noise on top.</summary>
    public SynthTrack Kick(float at, float gain = 0.5f, float fromHz = 150f, float toHz = 48f, float length = 0.28f)
    {
        Tone(at, 0f, fromHz, new Voice(Wave.Sine, new Envelope(0.001f, length, 0f, 0.02f)) { Gain = gain, Glide = toHz / fromHz });
        return Noise(at, 0f, new Envelope(0.0005f, 0.012f, 0f, 0.005f), gain * 0.25f, 4000f);
    }

    public SynthTrack Snare(float at, float gain = 0.25f)
    {
        Noise(at, 0f, new Envelope(0.001f, 0.16f, 0f, 0.03f), gain, 7000f, 900f);
        return Tone(at, 0f, 190f, new Voice(Wave.Triangle, new Envelope(0.001f, 0.07f, 0f, 0.02f)) { Gain = gain * 0.6f, Glide = 0.7f });
    }

    public SynthTrack Hat(float at, float gain = 0.08f, float length = 0.04f) =>
        Noise(at, 0f, new Envelope(0.0005f, length, 0f, 0.01f), gain, 16000f, 6000f);

    /// <summary>Adds another track's unfinished mix at <paramref name="at"/> seconds (wrapping round if this one loops).</summary>
    public SynthTrack Mix(SynthTrack other, float at)
    {
        int start = (int)MathF.Round(at * SampleRate);
        var src = other._mix;
        for (int i = 0; i < src.Length; i++) Add(start + i, src[i]);
        return this;
    }

    /// <summary>Repeats the mix after <paramref name="delay"/> seconds, each repeat <paramref name="feedback"/> as loud.</summary>
    public SynthTrack Echo(float delay, float feedback, float mix)
    {
        int d = Math.Max(1, (int)MathF.Round(delay * SampleRate));
        int n = _mix.Length;
        var wet = new float[n];
        // A loop runs the pass twice so that repeats which wrapped past the end also reach the start.
        for (int pass = 0; pass < (Loop ? 2 : 1); pass++)
        {
            for (int i = 0; i < n; i++)
            {
                int j = i - d;
                float back = j >= 0 ? wet[j] : Loop ? wet[(j % n + n) % n] : 0f;
                wet[i] = _mix[i] + back * feedback;
            }
        }
        for (int i = 0; i < n; i++) _mix[i] += (wet[i] - _mix[i]) * mix;
        return this;
    }

    /// <summary>
    /// The finished samples: scaled so the loudest point is <paramref name="peak"/>, gently saturated, and for
    /// one-shot sounds faded over the last few milliseconds so they never end on a click.
    /// </summary>
    public float[] Render(float peak = 0.8f)
    {
        var outBuf = (float[])_mix.Clone();
        // Remove any DC offset left by glides and filters.
        double mean = 0;
        foreach (float s in outBuf) mean += s;
        mean /= outBuf.Length;
        float max = 0f;
        for (int i = 0; i < outBuf.Length; i++) { outBuf[i] -= (float)mean; max = MathF.Max(max, MathF.Abs(outBuf[i])); }
        if (max > 1e-6f)
        {
            // tanh keeps stacked chords from clipping; scaling before and after keeps the requested peak.
            float drive = 1.2f, norm = peak / MathF.Tanh(drive);
            for (int i = 0; i < outBuf.Length; i++) outBuf[i] = MathF.Tanh(outBuf[i] / max * drive) * norm;
        }
        if (!Loop)
        {
            int fade = Math.Min(outBuf.Length / 4, SampleRate / 200);
            for (int i = 0; i < fade; i++)
            {
                float g = i / (float)fade;
                outBuf[outBuf.Length - 1 - i] *= g;
                if (i < fade / 4) outBuf[i] *= i / (float)(fade / 4);
            }
        }
        return outBuf;
    }

    private void Add(int index, float value)
    {
        if (Loop) { index %= _mix.Length; if (index < 0) index += _mix.Length; }
        else if ((uint)index >= (uint)_mix.Length) return;
        _mix[index] += value;
    }

    private float NextNoise()
    {
        // xorshift: deterministic, so every build of a sound is identical.
        _noise ^= _noise << 13; _noise ^= _noise >> 17; _noise ^= _noise << 5;
        return (_noise / (float)uint.MaxValue) * 2f - 1f;
    }

    private float Osc(Wave w, float phase, float inc) => w switch
    {
        Wave.Sine => MathF.Sin(2f * MathF.PI * phase),
        Wave.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
        Wave.Square => (phase < 0.5f ? 1f : -1f) + PolyBlep(phase, inc) - PolyBlep(Frac(phase + 0.5f), inc),
        Wave.Saw => 2f * phase - 1f - PolyBlep(phase, inc),
        _ => NextNoise(),
    };

    // Smooths the jump of a square or saw over one sample on each side of it.
    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    private static double Frac(double x) => x - Math.Floor(x);
    private static float Frac(float x) => x - MathF.Floor(x);
}
