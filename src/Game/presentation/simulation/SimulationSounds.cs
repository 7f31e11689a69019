using GarageIdle.Engine;
using GarageIdle.Game.Presentation.Audio;

namespace GarageIdle.Game.Presentation.Simulation;

/// <summary>
/// The workshop's tool sounds, synthesised: the spray gun's hiss and the sander's hum, both seamless loops, played on
/// the scene's action source while the tool works.
/// </summary>
public static class SimulationSounds
{
    private const int Rate = 22050;
    private static AudioClip? _spray, _sander;

    /// <summary>Air and paint through the nozzle: bright noise with a slow swell.</summary>
    public static AudioClip Spray => _spray ??= Loop("workshop_spray", t =>
    {
        t.Noise(0f, 1.2f, new Envelope(0f, 0f, 1f, 0f), 0.5f, 9000f, 1800f);
        t.Noise(0f, 1.2f, new Envelope(0f, 0f, 1f, 0f), 0.15f, 3000f, 600f);
    });

    /// <summary>The sander's motor and pad: a low buzz with grit on top.</summary>
    public static AudioClip Sander => _sander ??= Loop("workshop_sander", t =>
    {
        var motor = new Voice(Wave.Saw, new Envelope(0f, 0f, 1f, 0f)) { Gain = 0.22f, Cutoff = 900f, VibratoHz = 9f, VibratoDepth = 0.01f };
        t.Tone(0f, 1.2f, 110f, motor);
        t.Tone(0f, 1.2f, 220f, motor with { Gain = 0.08f });
        t.Noise(0f, 1.2f, new Envelope(0f, 0f, 1f, 0f), 0.2f, 5000f, 1200f);
    });

    private static AudioClip Loop(string name, Action<SynthTrack> make)
    {
        var t = new SynthTrack(1.2f, Rate, loop: true);
        make(t);
        var samples = t.Render(0.5f);
        // Fade the seam over a few milliseconds so the loop does not click.
        int fade = Rate / 100;
        for (int i = 0; i < fade && i < samples.Length / 2; i++)
        {
            float k = i / (float)fade;
            samples[i] *= k;
            samples[^(i + 1)] *= k;
        }
        return AudioClip.Create(name, samples, Rate);
    }
}

/// <summary>Plays the working tool's loop on the scene's action source: the spray while it sprays, the sander while it sands.</summary>
public sealed class SimulationToolSounds : Component
{
    public AudioSource source = null!;
    /// <summary>Shown while the gun sprays.</summary>
    public GameObject? spray;
    /// <summary>Shown while the sander touches the body.</summary>
    public GameObject? sanding;

    protected override void Update()
    {
        var want = spray != null && spray.activeInHierarchy ? SimulationSounds.Spray
            : sanding != null && sanding.activeInHierarchy ? SimulationSounds.Sander : null;
        if (want == null)
        {
            if (source.isPlaying) source.Stop();
            return;
        }
        if (source.clip != want || !source.isPlaying)
        {
            source.clip = want;
            source.loop = true;
            source.Play();
        }
    }
}
