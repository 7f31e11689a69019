/*
 * Drives short visual effects in two ways. The two components tween their own transform: OnEnable
 * restarts the motion and OnDisable kills it, so showing or hiding the object is what controls
 * them. The static class instead adds a particle system or trail to a GameObject the caller
 * supplies, configures it and returns it. Its effects share two white materials made on first use,
 * so their tint comes from each component's own colours.
 */
using System.Numerics;
using GarageIdle.Engine;

namespace GarageIdle.Game.Presentation;

/// <summary>Bobs its object up and down for as long as it is shown (hint arrows).</summary>
public sealed class Bob : Component
{
    public float height = 0.5f;
    public float seconds = 0.5f;
    private Vector3 _home;
    private bool _homeSet;
    private Tween _tween;

    protected override void OnEnable()
    {
        // The rest position is read once, on the first show. Hiding can stop the bob partway, so
        // reading it again would make the object creep upwards. An object moved between shows
        // therefore jumps back to its first position.
        if (!_homeSet) { _home = transform.localPosition; _homeSet = true; }
        _tween.Kill();
        transform.localPosition = _home;
        // With the defaults and a home height of 2, it rises to 2.5 in half a second and returns
        // in another half.
        _tween = transform.MoveLocalY(_home.Y + height, seconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDisable() => _tween.Kill();
}

/// <summary>Every time its object is shown, it pops from one scale to another and spins: a short burst effect.</summary>
public sealed class PopEffect : Component
{
    public float seconds = 0.6f;
    public float startScale = 0.2f;
    public float endScale = 1f;
    public float spinDegrees;
    private Tween _scale, _spin;

    protected override void OnEnable()
    {
        _scale.Kill();
        _spin.Kill();
        // Set before the tween is made, so a replay grows from the small scale again; OutBack then
        // overshoots endScale slightly before settling.
        transform.localScale = new Vector3(startScale);
        _scale = transform.ScaleTo(endScale, seconds).SetEase(Ease.OutBack);
        // The turn is relative and rotation is not reset, so each show starts from the angle the
        // last one left.
        if (spinDegrees != 0f) _spin = transform.RotateBy(new Vector3(0, spinDegrees, 0), seconds).SetEase(Ease.OutQuad);
    }

    protected override void OnDisable()
    {
        _scale.Kill();
        _spin.Kill();
    }
}

/// <summary>Particle effects of the garage, made in code.</summary>
public static class GarageParticles
{
    private static Material? _additive, _soft;

    private static Material Additive => _additive ??= new Material(Color.white, ShadingMode.Unlit) { name = "particles_add", blend = BlendMode.Additive };
    private static Material Soft => _soft ??= new Material(Color.white, ShadingMode.Unlit) { name = "particles_soft", blend = BlendMode.Transparent };

    /// <summary>A one-shot burst of <paramref name="count"/> sparks thrown up and out, falling back, fading.</summary>
    public static ParticleSystem Burst(GameObject go, int count, Color colour, Color? second = null, float speed = 6f, float size = 0.45f, float life = 0.8f, float gravity = 1.2f)
    {
        return go.AddComponent<ParticleSystem>(p =>
        {
            p.material = Additive;
            p.main.loop = false;
            p.main.duration = life;
            // Lifetimes vary so sparks don't vanish together: a life of 0.8 gives 0.48 to 0.8
            // seconds, none outlasting the duration.
            p.main.startLifetime = new ParticleRange(life * 0.6f, life);
            p.main.startSpeed = new ParticleRange(speed * 0.5f, speed);
            p.main.startSize = new ParticleRange(size * 0.6f, size);
            p.main.startColor = colour;
            p.main.startColorMax = second ?? colour;
            p.main.gravityModifier = gravity;
            p.main.simulationSpace = ParticleSimulationSpace.World;
            // Leaves room for a second burst while the first is still alive: 20 sparks allow 40.
            p.main.maxParticles = count * 2;
            p.emission.rateOverTime = 0f;
            p.emission.bursts.Add(new ParticleBurst(0f, count));
            p.shape.shapeType = ParticleShapeType.Hemisphere;
            p.shape.radius = 0.6f;
            p.colorOverLifetime.enabled = true;
            p.sizeOverLifetime.enabled = true;
        });
    }

    /// <summary>A steady stream of soft grey puffs left behind (a hurrying customer's dust).</summary>
    public static ParticleSystem Dust(GameObject go)
    {
        return go.AddComponent<ParticleSystem>(p =>
        {
            p.material = Soft;
            p.main.loop = true;
            p.main.startLifetime = new ParticleRange(0.35f, 0.6f);
            p.main.startSpeed = new ParticleRange(0.3f, 0.9f);
            p.main.startSize = new ParticleRange(0.35f, 0.6f);
            p.main.startColor = new Color(0.92f, 0.92f, 0.9f, 0.7f);
            p.main.gravityModifier = -0.1f;
            // Puffs stay where they were emitted instead of moving along with the object.
            p.main.simulationSpace = ParticleSimulationSpace.World;
            p.main.maxParticles = 24;
            // At most about 8 puffs are alive at once (14 × 0.6 s), well under the cap of 24.
            p.emission.rateOverTime = 14f;
            p.shape.shapeType = ParticleShapeType.Circle;
            p.shape.radius = 0.3f;
            p.colorOverLifetime.enabled = true;
        });
    }

    /// <summary>A fading ribbon behind a moving car.</summary>
    public static TrailRenderer Trail(GameObject go, Color colour, float width)
    {
        return go.AddComponent<TrailRenderer>(t =>
        {
            t.material = Additive;
            // Lifetime sets the ribbon's length: at 12 units a second it reaches about 5.4 units.
            t.time = 0.45f;
            t.startWidth = width;
            t.endWidth = 0f;
            t.startColor = colour;
            t.endColor = colour.WithAlpha(0f);
            t.minVertexDistance = 0.3f;
        });
    }
}
