/*
 * Builds the buff decorations from generated models and hands them out as templates, along with
 * effect objects for the scene. Tunnel and Sign find a spot through TunnelPlaces or Place, then
 * Decoration spawns four hidden looks, a visible footing, an icon board and a burst, and wires
 * them to an Animator and an ItemMapBooter. LookModel and FootingModel build a model on first
 * request and keep it in a static dictionary, locked for the whole build, so later spawns share
 * it. SpeedLights, FinishLineFx, ExpFx and UpgradeFx return inactive objects, which stay unseen
 * until a caller activates them.
 */
using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;
using GarageIdle.Game.Presentation.Ui;

namespace GarageIdle.Game.Presentation;

/// <summary>
/// The tunnel-buff decorations of each map, made in code: two tunnels over the side straights (the Speed buff), a
/// speed sign and a price board beside the track, a fan stand and a finish-line gantry. Each has four looks, one per
/// tier, growing from bare concrete and wood to gold and neon, with the flying icon, the pop and the burst of its
/// upgrade show; and the effects that run once a buff is unlocked.
/// </summary>
public static class BuffDecorationArt
{
    /// <summary>
    /// A new member compiles without further work but lands in the default arms: Place puts it at
    /// the origin, FootingModel gives it the sign slab, LookModel the finish gantry, and Decoration
    /// a height of 6.5. These values are not buff numbers either: PriceBoard is 2 here while its
    /// board icon is kind 4.
    /// </summary>
    public enum Kind { Tunnel, SpeedSign, PriceBoard, FanStand, Finish }

    /// <summary>
    /// Keyed by kind, map and tier, because the map's theme colours go into the mesh parts.
    /// LookModel locks this dictionary itself, so any other access must take the same lock.
    /// </summary>
    private static readonly Dictionary<(Kind, int, int), Model> Looks = new();

    /// <summary>Seen from the camera, a flying icon of this many units across reads like a HUD icon.</summary>
    public const float IconUnits = 3.2f;

    // ---- placement ----

    private const float SignX = -16f;

    /// <summary>The tunnels: over each side straight, past its speed pad in the driving direction.</summary>
    public static (Vector3 at, float yaw)[] TunnelPlaces(int map)
    {
        // One place comes out per pad, in pad order, so the index that Tunnel takes is a pad
        // index.
        var pads = TrackShape.For(map).Pads(0f);
        var result = new (Vector3, float)[pads.Length];
        for (int i = 0; i < pads.Length; i++)
        {
            // Moving 7 units along the heading clears the pad. The yaw is measured from +Z towards
            // +X, so heading (0,0,1) gives 0° and (1,0,0) gives 90°; this lines the tunnel's local
            // Z up with the driving direction, as BuildTunnel expects.
            var (centre, heading) = pads[i];
            result[i] = (centre + heading * 7f, MathF.Atan2(heading.X, heading.Z) * 180f / MathF.PI);
        }
        return result;
    }

    /// <summary>Where each sign stands, clear of the walk on the left and the grandstand on the right.</summary>
    public static (Vector3 at, float yaw) Place(int map, Kind kind)
    {
        // The right edge is the largest corner X plus half the road width, so the fan stand
        // follows the track's shape while the two signs keep a fixed X.
        var track = TrackShape.For(map);
        float right = track.Corners.Max(c => c.X) + GarageLayout.TrackWidth / 2f;
        // The yaw is 0 throughout, so the models' local axes are the world's: boards face −Z,
        // stand rows climb towards +X and the gantry spans Z. Tunnel falls to the default origin
        // because its places come from TunnelPlaces.
        return kind switch
        {
            // Left of the customers' walk home (x −13.6), so nobody walks through a post.
            Kind.SpeedSign => (new Vector3(SignX, 0, 7.5f), 0f),
            Kind.PriceBoard => (new Vector3(SignX, 0, 1f), 0f),
            Kind.FanStand => (new Vector3(right + 1.6f, 0, 14.5f), 0f),
            Kind.Finish => (new Vector3(track.LapEndX + 1.76f, 0, track.BottomZ), 0f),
            _ => (Vector3.Zero, 0f),
        };
    }

    // ---- templates ----

    /// <summary>Tunnel <paramref name="index"/> of a map, as a decoration with four looks.</summary>
    public static Template Tunnel(int map, int index) => new($"Tunnel{map}{index}", go =>
    {
        // Worked out when the template's build action runs, not when Tunnel is called; an index
        // beyond the map's pads throws there.
        var (at, yaw) = TunnelPlaces(map)[index];
        Decoration(go, map, Kind.Tunnel, ItemBuffType.Speed, at, yaw);
    });

    /// <summary>
    /// The kind picks place and look, while the buff picks only the flying icons. The picture on a
    /// board is fixed in LookModel, so a sign whose buff does not match its kind would show two
    /// different icons.
    /// </summary>
    public static Template Sign(int map, Kind kind, ItemBuffType buff) => new($"{kind}{map}", go =>
    {
        var (at, yaw) = Place(map, kind);
        Decoration(go, map, kind, buff, at, yaw);
    });

    /// <summary>The map's buff icons, four per kind in kind order.</summary>
    public static List<Sprite> Icons(bool large)
    {
        // The list is flat, so an icon sits at kind × 4 + tier − 1: kind 2, tier 3 is entry 10.
        // Changing the loop order or the four tiers moves the entries readers look up.
        var list = new List<Sprite>();
        for (int kind = 0; kind < ItemBuffManager.Kinds; kind++)
            for (int tier = 1; tier <= 4; tier++) list.Add(UiArt.BuffIcon(kind, tier, large).Sprite);
        return list;
    }

    /// <summary>
    /// Assembles one decoration under the given object. The clips below find the looks by the child
    /// name "Looks", so renaming that child means changing both clips as well.
    /// </summary>
    private static void Decoration(GameObject go, int map, Kind kind, ItemBuffType buff, Vector3 at, float yaw)
    {
        go.transform.position = at;
        go.transform.rotation = Rotation.Euler(0, yaw, 0);
        // First child: the tier looks, hidden until the buff's tier shows one.
        var looks = new GameObject("Looks", go.transform);
        // Tiers are spawned in ascending order, so tier t is child t − 1 of "Looks".
        for (int tier = 1; tier <= 4; tier++) Hidden(LookModel(kind, map, tier).Spawn($"Tier{tier}", looks.transform));
        // The footing stays outside "Looks" and is not hidden, so it shows before any tier is
        // bought and does not stretch with the pop.
        FootingModel(kind).Spawn("Footing", go.transform);

        // Rough height of each kind, used only to start the burst at 60% of it: 3.6 for a tunnel,
        // 4.2 for the gantry, 3 for the stand and 3.9 for the signs.
        float top = kind switch { Kind.Tunnel => 6f, Kind.Finish => 7f, Kind.FanStand => 5f, _ => 6.5f };
        var icon = IconHolder(go.transform);
        var burst = new GameObject("UpgradeFx", go.transform);
        burst.transform.localPosition = new Vector3(0, top * 0.6f, 0);
        GarageParticles.Burst(burst, 46, Color.Hex("#FFE066"), Color.Hex("#FFFFFF"), speed: 9f, size: 0.7f, life: 1.1f);
        Hidden(burst);

        // Two states: "idle" holds the looks at full size, and "actived" plays the pop once and
        // returns to it.
        var controller = new AnimatorController($"Decoration{kind}") { defaultState = "idle" };
        controller.AddState("idle", new AnimationClip("idle").Scale("Looks", (0f, Vector3.One)));
        // Squash, stretch and settle: width and height move in opposite directions (1.18 by 0.82,
        // then 0.9 by 1.2). The last key is scale one, the same as idle, so the return to idle
        // makes no jump.
        controller.AddState("actived", new AnimationClip("actived")
            .Scale("Looks", (0f, Vector3.One), (0.15f, new Vector3(1.18f, 0.82f, 1.18f)), (0.32f, new Vector3(0.9f, 1.2f, 0.9f)), (0.5f, new Vector3(1.05f, 0.96f, 1.05f)), (0.7f, Vector3.One)));
        // Leaving from any state means the trigger does not depend on idle being current. The
        // exit-time transition below brings the animator back without a second trigger.
        controller.AddAnyStateTransition("actived").OnTrigger(ItemMapBooter.ActivedTrigger);
        controller.AddTransition("actived", "idle").AfterExitTime();
        go.AddComponent<Animator>(a => a.runtimeAnimatorController = controller);

        // Entry t − 1 holds tier t's icon. The enum value of the buff is used directly as the icon
        // kind, so ItemBuffType must keep the numbering UiArt.BuffIcon expects.
        var sprites = new Sprite[4];
        for (int tier = 1; tier <= 4; tier++) sprites[tier - 1] = UiArt.BuffIcon((int)buff, tier, large: true).Sprite;
        go.AddComponent<ItemMapBooter>(b => { b.ItemImage = icon; b.ListIconSprite = sprites; b.EfffectUpgrade = burst; });
    }

    /// <summary>A small world-space board whose first child shows the flying icon.</summary>
    private static Transform IconHolder(Transform parent)
    {
        // The board is laid out in 256 canvas units and scaled by 3.2 / 256 = 0.0125, so the
        // picture measures IconUnits in the world. Changing the canvas size alone would change
        // that.
        var canvas = UIFactory.CreateCanvas("IconFly", 0, 0f, parent);
        canvas.renderMode = RenderMode.WorldSpace;
        var rt = (RectTransform)canvas.transform;
        rt.sizeDelta = new Vector2(256, 256);
        rt.localScale = new Vector3(IconUnits / 256f);
        // Starts at the home position ItemMapBooter defines, so the two agree on where the icon
        // rests.
        rt.localPosition = ItemMapBooter.IconHome;
        // Picture must stay the canvas's first child, since that is where the icon is shown; the
        // halo therefore hangs under the picture and not beside it. Neither takes raycasts, so the
        // board does not catch taps.
        var glow = UIFactory.CreateImage("Picture", rt, new Vector2(256, 256), Color.white);
        glow.raycastTarget = false;
        var halo = UIFactory.CreateImage("Halo", glow.transform, new Vector2(360, 360), Color.Hex("#FFE066").WithAlpha(0.7f), UiArt.Glow.Sprite);
        halo.raycastTarget = false;
        halo.transform.SetAsFirstSibling();
        canvas.gameObject.SetActive(false);
        return rt;
    }

    /// <summary>
    /// Returns its argument so a spawn can be wrapped in the call and hidden in the same
    /// expression.
    /// </summary>
    private static GameObject Hidden(GameObject go)
    {
        go.SetActive(false);
        return go;
    }

    // ---- scene effects ----

    /// <summary>Glowing strips along both side straights' edges: the Speed buff is on.</summary>
    public static GameObject SpeedLights(int map, Transform parent)
    {
        var go = new GameObject("BuffSpeedLights", parent);
        var m = new Model($"SpeedLights{map}");
        var glow = m.Part(Palette.Glow("#6FE3FF", 0.9f));
        var dark = m.Part(Palette.Lit("#1B2433"));
        // Taken at road height, so the offsets of 0.03 and 0.08 below lift the strips just clear
        // of the surface.
        foreach (var (centre, heading) in TrackShape.For(map).Pads(GarageLayout.RoadY))
        {
            // The heading turned a quarter in the ground plane: (0,0,1) becomes (1,0,0). Side −1
            // and 1 then reach both edges of the road.
            var across = new Vector3(heading.Z, 0, -heading.X);
            // Steps of 1.9 units run to 9.5 on either side of the pad's centre. With the three
            // middle steps skipped, eight remain, the nearest 3.8 units away, giving sixteen
            // lights per pad.
            for (int k = -5; k <= 5; k++)
            {
                if (Math.Abs(k) <= 1) continue;   // the pad itself
                foreach (float side in new[] { -1f, 1f })
                {
                    // Set 0.3 inside the road's edge, so the 0.34 wide base stays on the road.
                    var p = centre + heading * (k * 1.9f) + across * side * (GarageLayout.TrackWidth / 2f - 0.3f);
                    dark.Box(p + new Vector3(0, 0.03f, 0), new Vector3(0.34f, 0.06f, 0.34f));
                    // The wedge is built at the origin and turned by the same yaw formula as the
                    // tunnels, so it follows the driving direction on both straights.
                    glow.With(p + new Vector3(0, 0.08f, 0), new Vector3(0, MathF.Atan2(heading.X, heading.Z) * 180f / MathF.PI, 0),
                        b => b.Wedge(Vector3.Zero, new Vector3(0.5f, 0.06f, 0.9f)));
                }
            }
        }
        m.Spawn("Strips", go.transform);
        go.SetActive(false);
        return go;
    }

    /// <summary>Gold and white sparks fountaining from the finish gantry: the level-up reward buff is on.</summary>
    public static GameObject FinishLineFx(int map, Transform parent)
    {
        var go = new GameObject("fx_finish_line", parent);
        // At 5.6 the sparks start above the chequered roof of every tier, the tallest of which
        // rests on a beam at 5.2. The emitter box is long in Z because the gantry spans Z.
        go.transform.position = Place(map, Kind.Finish).at + new Vector3(0, 5.6f, 0);
        Fountain(go, Color.Hex("#FFE066"), Color.Hex("#FFFFFF"), new Vector3(0.6f, 0.2f, GarageLayout.TrackWidth + 1f), 10f);
        go.SetActive(false);
        return go;
    }

    /// <summary>Violet stars rising over the fan stand: the experience buff is on.</summary>
    public static GameObject ExpFx(int map, Transform parent)
    {
        var go = new GameObject("fx_buff_exp", parent);
        // Shifted 1.6 in X because the rows climb away from the stand's origin. A height of 3.6
        // lies above the top row's heads (1.6 + 0.82 + 0.19 = 2.61) and below the roof at 4.1.
        go.transform.position = Place(map, Kind.FanStand).at + new Vector3(1.6f, 3.6f, 0);
        Fountain(go, Color.Hex("#C79BFF"), Color.Hex("#FFE45C"), new Vector3(3f, 0.5f, 5f), 7f);
        go.SetActive(false);
        return go;
    }

    /// <summary>The burst played at the speed or price sign when the buff screen closes after buying it.</summary>
    public static GameObject UpgradeFx(Transform parent)
    {
        // No position is set here, so the caller has to move the object to the sign that was
        // bought.
        var go = new GameObject("fx_upgrade_item_buff", parent);
        var stars = new GameObject("Stars", go.transform);
        stars.transform.localPosition = new Vector3(0, 4f, 0);
        GarageParticles.Burst(stars, 60, Color.Hex("#7CFFB2"), Color.Hex("#FFE066"), speed: 11f, size: 0.8f, life: 1.3f);
        var ring = new Model("BuffRing");
        ring.Part(Palette.Glow("#7CFFB2", 0.8f)).ArcBand(new Vector3(0, 0.3f, 0), 2.2f, 2.8f, 0, MathF.Tau, 28);
        // The ring's outer radius of 2.8 is scaled from 0.4 to 2.2, which takes it from about 1.1
        // to 6.2 units.
        ring.Spawn("Ring", go.transform).AddComponent<PopEffect>(p => { p.seconds = 0.8f; p.startScale = 0.4f; p.endScale = 2.2f; });
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Shared set-up of the two looping effects; each particle's colour comes from the range
    /// between a and b. The box is the emitting volume, in world units.
    /// </summary>
    private static void Fountain(GameObject go, Color a, Color b, Vector3 box, float rate)
    {
        go.AddComponent<ParticleSystem>(p =>
        {
            p.material = new Material(Color.white, ShadingMode.Unlit) { name = "buff_sparks", blend = BlendMode.Additive };
            p.main.loop = true;
            p.main.startLifetime = new ParticleRange(0.9f, 1.6f);
            p.main.startSpeed = new ParticleRange(1.5f, 3.5f);
            p.main.startSize = new ParticleRange(0.25f, 0.5f);
            p.main.startColor = a;
            p.main.startColorMax = b;
            p.main.gravityModifier = 0.25f;
            p.main.simulationSpace = ParticleSimulationSpace.World;
            // A ceiling well above need: the faster caller emits 10 a second for at most 1.6
            // seconds, so about 16 are alive together.
            p.main.maxParticles = 64;
            p.emission.rateOverTime = rate;
            p.shape.shapeType = ParticleShapeType.Box;
            p.shape.boxSize = box;
            p.colorOverLifetime.enabled = true;
            p.sizeOverLifetime.enabled = true;
        });
    }

    // ---- models ----

    private static readonly Dictionary<Kind, Model> Footings = new();

    /// <summary>What stands before the first tier: footings and pads that the looks are built on.</summary>
    private static Model FootingModel(Kind kind)
    {
        // Check, build and store happen under one lock, so two threads cannot build the same
        // footing twice. The key has no map because the colours here do not depend on the theme.
        lock (Footings)
        {
            if (Footings.TryGetValue(kind, out var m)) return m;
            m = new Model($"Footing{kind}");
            var concrete = m.Part(Palette.Lit("#B9BEC6"));
            var stripe = m.Part(Palette.Lit("#F2C230"));
            switch (kind)
            {
                case Kind.Tunnel:
                case Kind.Finish:
                    foreach (float x in new[] { -Span, Span })
                    {
                        // A tunnel stands across X and the gantry across Z, so the same ± Span
                        // offset goes to a different axis. Span lies 0.55 outside the road's edge.
                        var c = kind == Kind.Tunnel ? new Vector3(x, 0.15f, 0) : new Vector3(0, 0.15f, x);
                        concrete.Box(c, new Vector3(1.2f, 0.3f, 1.2f));
                        // The block's top is at 0.3 and the stripe reaches 0.33, a little wider
                        // than the block, so their faces do not coincide and flicker.
                        stripe.Box(c + new Vector3(0, 0.16f, 0), new Vector3(1.24f, 0.04f, 0.3f));
                    }
                    break;
                case Kind.FanStand:
                    concrete.Box(new Vector3(1.5f, 0.1f, 0), new Vector3(3.8f, 0.2f, 5.8f));
                    break;
                // Both signs share this slab; its stripe stands slightly proud of the −Z face, the
                // side the boards face.
                default:
                    concrete.Box(new Vector3(0, 0.12f, 0), new Vector3(3.4f, 0.24f, 1.4f));
                    stripe.Box(new Vector3(0, 0.25f, -0.71f), new Vector3(3.4f, 0.06f, 0.04f));
                    break;
            }
            Footings[kind] = m;
            return m;
        }
    }

    /// <summary>Half the clear span over the road.</summary>
    private static float Span => GarageLayout.TrackWidth / 2f + 0.55f;

    private static Model LookModel(Kind kind, int map, int tier)
    {
        // Held while the whole model is built, including the calls into Palette and UiArt, so
        // nothing reached from a builder may wait for another thread that wants this lock.
        lock (Looks)
        {
            if (Looks.TryGetValue((kind, map, tier), out var m)) return m;
            var theme = MapTheme.For(map);
            m = new Model($"{kind}{map}{tier}");
            switch (kind)
            {
                case Kind.Tunnel: BuildTunnel(m, theme, tier); break;
                // The 1 here and the 4 below are icon kinds for UiArt.BuffIcon; they must match
                // the buffs passed to Sign for these kinds.
                case Kind.SpeedSign: BuildBoard(m, theme, tier, 1, "#2F5A8A"); break;
                case Kind.PriceBoard: BuildBoard(m, theme, tier, 4, "#1F7A3F"); break;
                case Kind.FanStand: BuildStand(m, theme, tier); break;
                default: BuildFinish(m, theme, tier); break;
            }
            Looks[(kind, map, tier)] = m;
            return m;
        }
    }

    /// <summary>
    /// Indexed by tier − 1. Frame clamps low tiers to the first entry, and the last, gold, is also
    /// used directly by BuildStand.
    /// </summary>
    private static readonly string[] Metal = { "#B9BEC6", "#C7CED8", "#7F93AE", "#F2C230" };

    /// <summary>A tier's main material: concrete, bright steel, blue steel, and gold with a faint shine.</summary>
    private static Material Frame(int tier) => tier >= 4 ? Palette.Glow(Metal[3], 0.1f) : Palette.Lit(Metal[Math.Clamp(tier, 1, 3) - 1]);

    /// <summary>Boxes along a half circle of <paramref name="radius"/> standing on the road across X, at depth z.</summary>
    private static void Arch(MeshBuilder b, float radius, float springY, float z, float thickness, float depth, int segments)
    {
        // Each box covers its share of the half circle plus 8%, so neighbours overlap and the
        // joints show no gaps. Radius 4 in 10 segments gives boxes of about 1.36.
        float len = MathF.PI * radius / segments * 1.08f;
        for (int i = 0; i < segments; i++)
        {
            // Angles fall in the middle of each segment: with 10 segments they run from 9° to
            // 171°. Adding 90° to the turn lays the box's long X side along the curve; at the
            // crown, 90°, it becomes 180°, which is level.
            float a = MathF.PI * (i + 0.5f) / segments;
            var p = new Vector3(MathF.Cos(a) * radius, springY + MathF.Sin(a) * radius, z);
            b.With(p, new Vector3(0, 0, a * 180f / MathF.PI + 90f), x => x.Box(Vector3.Zero, new Vector3(len, thickness, depth)));
        }
    }

    /// <summary>
    /// Local Z is the driving direction and X runs across the road, with legs at ± Span. From tier
    /// 2 the legs end at height 2, where the arch springs, so the crown's centreline is at 2 + s.
    /// </summary>
    private static void BuildTunnel(Model m, MapTheme t, int tier)
    {
        float s = Span;
        var frame = m.Part(Frame(tier));
        var paint = m.Part(Palette.Lit(t.Accent));
        var dark = m.Part(Palette.Lit("#2A2F38"));
        var hazard = m.Part(Palette.Lit("#F2C230"));
        switch (tier)
        {
            case 1:
                // A concrete portal with a hazard-striped beam.
                foreach (float x in new[] { -s, s }) frame.Box(new Vector3(x, 1.9f, 0), new Vector3(0.7f, 3.8f, 1.3f));
                // The beam's underside is at 3.75 and the posts reach 3.8, so they join without a
                // gap. The seven hazard marks sit just in front of the −Z face, spread evenly from
                // −s + 0.2 to s − 0.2.
                dark.Box(new Vector3(0, 4.1f, 0), new Vector3(2 * s + 1.1f, 0.7f, 1.4f));
                for (int i = 0; i < 7; i++) hazard.Box(new Vector3(-s + 0.2f + i * (2 * s - 0.4f) / 6f, 4.1f, -0.72f), new Vector3(0.45f, 0.6f, 0.04f));
                break;
            case 2:
                foreach (float x in new[] { -s, s }) paint.Box(new Vector3(x, 1f, 0), new Vector3(0.6f, 2f, 1.8f));
                Arch(paint, s, 2f, 0, 0.6f, 1.8f, 9);
                dark.Box(new Vector3(0, 2f + s + 0.55f, -0.2f), new Vector3(2.4f, 0.9f, 0.2f));
                for (int i = -1; i <= 1; i++)
                    hazard.With(new Vector3(i * 0.7f, 2f + s + 0.55f, -0.32f), new Vector3(0, 0, 0), x => x.Wedge(Vector3.Zero, new Vector3(0.5f, 0.6f, 0.06f)));
                break;
            case 3:
                // A short tube: three rings joined by a roof, lamps inside.
                foreach (float z in new[] { -1.8f, 0f, 1.8f })
                {
                    foreach (float x in new[] { -s, s }) frame.Box(new Vector3(x, 1f, z), new Vector3(0.55f, 2f, 0.6f));
                    Arch(frame, s, 2f, z, 0.55f, 0.6f, 10);
                }
                // Roof panels reuse Arch's angles for ten segments, so they line up with the ring
                // boxes. They are 3.6 deep and centred on 0, which joins the outer rings at ±1.8.
                for (int i = 0; i < 10; i++)
                {
                    float a = MathF.PI * (i + 0.5f) / 10;
                    var p = new Vector3(MathF.Cos(a) * (s + 0.1f), 2f + MathF.Sin(a) * (s + 0.1f), 0);
                    paint.With(p, new Vector3(0, 0, a * 180f / MathF.PI + 90f), x => x.Box(Vector3.Zero, new Vector3(MathF.PI * s / 10 * 1.1f, 0.2f, 3.6f)));
                }
                var lamp = m.Part(Palette.Glow("#FFF1B0", 0.9f));
                foreach (float z in new[] { -0.9f, 0.9f }) lamp.Box(new Vector3(0, 2f + s - 0.35f, z), new Vector3(0.8f, 0.12f, 0.3f));
                break;
            default:
                // Gold rings with neon edges over a dark roof, and a crown of flags.
                var neon = m.Part(Palette.Glow("#6FE3FF", 1f));
                // Replaces the accent colour with dark blue for the roof panels only; the outer
                // flags below still ask for the accent.
                paint = m.Part(Palette.Lit("#24334D"));
                foreach (float z in new[] { -2f, 0f, 2f })
                {
                    foreach (float x in new[] { -s, s }) frame.Box(new Vector3(x, 1f, z), new Vector3(0.6f, 2f, 0.7f));
                    Arch(frame, s, 2f, z, 0.6f, 0.7f, 12);
                    // The neon band's radius is 0.36 larger than the ring's and its half thickness
                    // 0.07, so it just touches the ring's outer face at 0.3 and shows as an edge.
                    Arch(neon, s + 0.36f, 2f, z - 0.2f, 0.14f, 0.3f, 12);
                }
                for (int i = 0; i < 12; i++)
                {
                    float a = MathF.PI * (i + 0.5f) / 12;
                    var p = new Vector3(MathF.Cos(a) * (s + 0.12f), 2f + MathF.Sin(a) * (s + 0.12f), 0);
                    paint.With(p, new Vector3(0, 0, a * 180f / MathF.PI + 90f), x => x.Box(Vector3.Zero, new Vector3(MathF.PI * s / 12 * 1.1f, 0.18f, 4.1f)));
                }
                var pole = m.Part(Palette.Lit(Palette.Pole));
                foreach (float x in new[] { -1.6f, 0f, 1.6f })
                {
                    // Height of the ring's outer face above x: spring line, circle height and half
                    // the ring's thickness. With s = 4, x = 1.6 gives about 5.97 and x = 0 gives
                    // 6.3, so every pole stands on the curve. Max keeps the root defined should a
                    // pole lie outside the arch.
                    float h = 2f + MathF.Sqrt(MathF.Max(0f, s * s - x * x)) + 0.3f;
                    pole.Box(new Vector3(x, h + 0.8f, -2f), new Vector3(0.08f, 1.6f, 0.08f));
                    m.Part(Palette.Lit(x == 0 ? "#E8533F" : t.Accent)).Box(new Vector3(x + 0.4f, h + 1.3f, -2f), new Vector3(0.75f, 0.5f, 0.05f));
                }
                break;
        }
    }

    /// <summary>A sign whose board carries the buff's icon; it faces the camera (towards −Z).</summary>
    private static void BuildBoard(Model m, MapTheme t, int tier, int buffKind, string boardHex)
    {
        var wood = m.Part(Palette.Lit("#8A5A34"));
        var frame = m.Part(Frame(tier));
        var board = m.Part(Palette.Lit(tier == 1 ? "#F1E3C6" : boardHex));
        // Board and height both grow with the tier: size 2.1 centred at 3.2 for tier 1, size 3
        // centred at 5.3 for tier 4.
        float size = 1.8f + tier * 0.3f;
        float centreY = 1.6f + tier * 0.55f + size / 2f;
        // Posts run from the ground up to the board's centre, so their tops end behind the frame.
        if (tier == 1) wood.Box(new Vector3(0, centreY / 2f, 0.1f), new Vector3(0.3f, centreY, 0.3f));
        else
            foreach (float x in new[] { -size * 0.35f, size * 0.35f }) frame.Box(new Vector3(x, centreY / 2f, 0.12f), new Vector3(0.22f, centreY, 0.22f));
        float w = size * 1.35f, h = size * 1.1f;
        frame.Box(new Vector3(0, centreY, 0), new Vector3(w + 0.3f, h + 0.3f, 0.22f));
        // The layers step towards the viewer: frame face at −0.11, board at −0.14, icon at −0.16.
        // Equal depths would make them flicker.
        board.Box(new Vector3(0, centreY, -0.04f), new Vector3(w, h, 0.2f));
        // The icon of this tier, drawn on the board's face.
        var icon = new Material(Color.white, ShadingMode.Unlit) { name = $"buff_icon_{buffKind}_{tier}", mainTexture = UiArt.BuffIcon(buffKind, tier, large: true).Texture, blend = BlendMode.Transparent };
        float half = size * 0.48f, z = -0.16f;
        // Corners and texture coordinates are paired by position, starting bottom left. V is 1 at
        // the bottom and 0 at the top, so reordering one list alone turns or flips the icon.
        m.Part(icon).Face(new Vector3(0, centreY, 1f),
            [new Vector3(-half, centreY - half, z), new Vector3(half, centreY - half, z), new Vector3(half, centreY + half, z), new Vector3(-half, centreY + half, z)],
            [new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0)]);
        if (tier >= 3)
        {
            var bulb = m.Part(Palette.Glow(tier == 4 ? "#6FE3FF" : "#FFF1B0", 0.9f));
            for (int i = 0; i < 8; i++)
            {
                // Eight bulbs from edge to edge leave seven gaps, hence w / 7.
                float x = -w / 2f + i * w / 7f;
                bulb.Sphere(new Vector3(x, centreY + h / 2f + 0.15f, -0.14f), 0.12f, 2, 6);
                bulb.Sphere(new Vector3(x, centreY - h / 2f - 0.15f, -0.14f), 0.12f, 2, 6);
            }
        }
        if (tier == 4)
        {
            var star = m.Part(Palette.Glow("#FFE45C", 0.7f));
            // Its lowest point is 0.28 above the board, just clear of the bulbs, which reach 0.27.
            star.Sphere(new Vector3(0, centreY + h / 2f + 0.7f, 0), 0.42f, 3, 8);
            m.Part(Palette.Lit(t.Accent)).Box(new Vector3(0, 0.5f, 0), new Vector3(w * 0.8f, 0.5f, 0.9f));
        }
    }

    private static readonly string[] Shirts = { "#E8533F", "#3E8FE0", "#F2C230", "#4CB865", "#9B59B6", "#FFFFFF" };

    /// <summary>Bleachers facing the track (−X), a row more per tier up to three, then a golden roof and flags.</summary>
    private static void BuildStand(Model m, MapTheme t, int tier)
    {
        var frame = m.Part(Palette.Lit(tier switch { 1 => "#9A7B5A", 2 => "#B9BEC6", 3 => t.Wall, _ => "#F4F1EA" }));
        var seat = m.Part(tier == 4 ? Palette.Glow(Metal[3], 0.2f) : Palette.Lit(tier == 1 ? "#6E4A2C" : t.Accent));
        // Tier 4 keeps three rows and differs by materials, flags and a neon strip.
        int rows = Math.Min(tier, 3);
        for (int r = 0; r < rows; r++)
        {
            // Each row stands 1.1 further back and 0.55 higher: heights 0.5, 1.05 and 1.6, each a
            // solid block from the ground.
            float x = r * 1.1f, h = 0.5f + r * 0.55f;
            frame.Box(new Vector3(x, h / 2f, 0), new Vector3(1.1f, h, 5f));
            seat.Box(new Vector3(x - 0.3f, h + 0.1f, 0), new Vector3(0.4f, 0.2f, 4.8f));
            for (int k = 0; k < 4 + tier; k++)
            {
                // Spreads 4 + tier spectators evenly from −2 to 2; the divisor 3 + tier is the
                // number of gaps. Rows shift by 0.2 so heads do not line up, and the third ends at
                // 2.4, the end of its seat.
                float z = -2f + k * 4f / (3 + tier) + r * 0.2f;
                // The shirt index moves by two per row and one per tier, so neighbouring rows
                // differ without any randomness and the shared model stays the same on each build.
                m.Part(Palette.Lit(Shirts[(k + r * 2 + tier) % Shirts.Length])).Box(new Vector3(x - 0.15f, h + 0.42f, z), new Vector3(0.34f, 0.46f, 0.44f));
                m.Part(Palette.Lit(Palette.Skin2)).Sphere(new Vector3(x - 0.15f, h + 0.82f, z), 0.19f, 3, 6);
            }
        }
        if (tier >= 2)
        {
            var rail = m.Part(Palette.Lit(Palette.Pole));
            rail.Box(new Vector3(-0.6f, 0.55f, 0), new Vector3(0.08f, 0.08f, 5f));
            for (int i = 0; i < 5; i++) rail.Box(new Vector3(-0.6f, 0.28f, -2.4f + i * 1.2f), new Vector3(0.08f, 0.55f, 0.08f));
        }
        if (tier >= 3)
        {
            var roof = m.Part(tier == 4 ? Palette.Glow(Metal[3], 0.3f) : Palette.Lit(t.Roof));
            var pole = m.Part(Palette.Lit(Palette.Pole));
            // The posts stand at the back, X 2.6, so they do not block the spectators' side
            // towards the track; the roof reaches forward from there over the front row.
            pole.Box(new Vector3(2.6f, 2f, -2.5f), new Vector3(0.14f, 4f, 0.14f)).Box(new Vector3(2.6f, 2f, 2.5f), new Vector3(0.14f, 4f, 0.14f));
            roof.Frustum(new Vector3(1.2f, 4.1f, 0), new Vector3(3.6f, 0.2f, 5.6f), new Vector2(3.4f, 5.4f));
        }
        if (tier == 4)
        {
            var pole = m.Part(Palette.Lit(Palette.Pole));
            foreach (float z in new[] { -2.6f, 0f, 2.6f })
            {
                // The poles start at 4.2, on top of the roof.
                pole.Box(new Vector3(1.2f, 5f, z), new Vector3(0.08f, 1.6f, 0.08f));
                m.Part(Palette.Lit(z == 0 ? "#E8533F" : t.Accent)).Box(new Vector3(1.2f, 5.45f, z + 0.4f), new Vector3(0.05f, 0.5f, 0.75f));
            }
            m.Part(Palette.Glow("#C79BFF", 0.9f)).Box(new Vector3(-0.62f, 0.7f, 0), new Vector3(0.06f, 0.12f, 5f));
        }
    }

    /// <summary>
    /// A gantry over the finish line (the road runs along X here). The camera looks down on it, so its chequered roof
    /// faces up: a banner on poles, then a deeper truss, lights and a clock board, then gold with flags.
    /// </summary>
    private static void BuildFinish(Model m, MapTheme t, int tier)
    {
        float s = Span;
        var frame = m.Part(Frame(tier));
        var white = m.Part(Palette.Lit("#FFFFFF"));
        var black = m.Part(Palette.Lit("#141820"));
        float h = 4f + tier * 0.3f, depth = tier == 1 ? 1.2f : 2.2f;
        // Tier 1 has one post on each side of the road; later tiers have a pair, half the depth to
        // either side of the line.
        foreach (float z in new[] { -s, s })
            foreach (float x in tier == 1 ? new[] { 0f } : new[] { -depth / 2f, depth / 2f })
                frame.Box(new Vector3(x, h / 2f, z), new Vector3(0.3f, h, 0.3f));
        frame.Box(new Vector3(0, h, 0), new Vector3(depth + 0.3f, 0.3f, 2 * s + 0.6f));
        // The chequered roof, two rows of squares along the span.
        int cells = 10;
        // Ten cells divide the full span and two rows divide the depth, so squares grow with the
        // track width. For a depth of 2.2 the row centres lie at −0.55 and 0.55, and the parity of
        // i + r alternates the colours in both directions.
        float cz = 2 * s / cells, cx = depth / 2f;
        for (int i = 0; i < cells; i++)
            for (int r = 0; r < 2; r++)
                ((i + r) % 2 == 0 ? white : black).Box(new Vector3(-depth / 4f + r * cx, h + 0.2f, -s + (i + 0.5f) * cz), new Vector3(cx, 0.1f, cz));
        // The banner's front edge, seen from the camera side.
        m.Part(Palette.Lit(t.Accent)).Box(new Vector3(0, h - 0.35f, -s - 0.05f), new Vector3(depth + 0.3f, 0.5f, 0.12f));
        if (tier >= 3)
        {
            var lamp = m.Part(Palette.Glow(tier == 4 ? "#6FE3FF" : "#FF5A4A", 0.95f));
            // Five lamps from −0.8 s to 0.8 s along the beam, on its −X side.
            for (int i = 0; i < 5; i++) lamp.Sphere(new Vector3(-depth / 2f - 0.2f, h, -s * 0.8f + i * s * 0.4f), 0.22f, 2, 6);
            var board = m.Part(Palette.Lit("#1B2433"));
            board.Box(new Vector3(0, h + 0.9f, 0), new Vector3(1.4f, 1.2f, 2.4f));
            // The lit face lies on top of the clock board, whose upper side is at h + 1.5, because
            // the camera sees it from above.
            m.Part(Palette.Glow("#FFE45C", 0.8f)).Box(new Vector3(0, h + 1.52f, 0), new Vector3(1.2f, 0.04f, 2.1f));
        }
        if (tier == 4)
        {
            var pole = m.Part(Palette.Lit(Palette.Pole));
            foreach (float z in new[] { -s, s })
            {
                // The poles rise from inside the beam at h + 0.1, so no gap shows at their feet.
                pole.Box(new Vector3(0, h + 1f, z), new Vector3(0.08f, 1.8f, 0.08f));
                m.Part(Palette.Lit("#E8533F")).Box(new Vector3(0.45f, h + 1.6f, z), new Vector3(0.8f, 0.55f, 0.05f));
            }
        }
    }
}
