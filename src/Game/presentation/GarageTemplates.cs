using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Game.Core;
using GarageIdle.Game.Simulation;

namespace GarageIdle.Game.Presentation;

/// <summary>The garage's object templates, made in code: cars and their models, stations, customers, markers and effects.</summary>
public static class GarageTemplates
{
    /// <summary>Colours of the five trails: pad boost, tap boost, and the x2 speed, x2 money and x2 experience boosters.</summary>
    private static readonly (string name, string hex)[] TrailLooks =
    {
        ("trail_boost_speed", "#FF9A2E"), ("trail_tap_speed", "#6FE3FF"), ("trail_fly_x2speed", "#4D7CFF"),
        ("trail_fly_x2coin", "#FFD23F"), ("trail_fly_x2exp", "#B86BFF"),
    };

    /// <summary>A car without its model: controller, pad collider, number label and the five trails.</summary>
    public static Template Car(float speed) => new("Car", go =>
    {
        var car = go.AddComponent<CarController>(c => c.speed = speed);
        go.AddComponent<Rigidbody>();
        go.AddComponent<BoxCollider>(b => { b.center = new Vector3(0, 0.7f, 0); b.size = new Vector3(GarageLayout.CarWidth, 1.4f, GarageLayout.CarLength); });
        var label = new GameObject("Label", go.transform);
        label.transform.localPosition = new Vector3(0, 2.3f, 0);
        car.textCarID = label.AddComponent<TextMesh>(t => { t.characterSize = 0.34f; t.billboard = true; t.color = new Color(1, 1, 1, 0.75f); t.outlineColor = new Color(0, 0, 0, 0.5f); });
        var trails = new GameObject[TrailLooks.Length];
        for (int i = 0; i < TrailLooks.Length; i++)
        {
            var (name, hex) = TrailLooks[i];
            trails[i] = new GameObject(name, go.transform);
            // At the tail: cars face +Z in their own space and drive nose first.
            trails[i].transform.localPosition = new Vector3(0, 0.5f + i * 0.08f, -GarageLayout.CarLength * 0.45f);
            GarageParticles.Trail(trails[i], Color.Hex(hex).WithAlpha(0.85f), i == 0 ? 1.3f : 1.0f);
            trails[i].SetActive(false);
        }
        car.trail_boost_speed = trails[0];
        car.trail_tap_speed = trails[1];
        car.trail_fly_x2speed = trails[2];
        car.trail_fly_x2coin = trails[3];
        car.trail_fly_x2exp = trails[4];
    });

    /// <summary>Car model <paramref name="type"/> of a station on a map, with its wheel sets and spoilers.</summary>
    public static Template CarModel(int map, int station, int type) => new($"CarModel{map}{station}{type}", go =>
    {
        var body = CarArt.Body(map, station, type).Spawn("Body", go.transform);
        // The finish given to this car in its simulation scene, laid over its paint.
        CarPaint.ApplySaved(body.GetComponent<MeshRenderer>()!, 0, map, station, type);
        var wheels = new GameObject[CarArt.WheelSetCount];
        for (int i = 0; i < wheels.Length; i++)
        {
            wheels[i] = CarArt.WheelSet(type, i).Spawn($"Wheels{i}", go.transform);
            wheels[i].SetActive(i == (station + type) % 2);
        }
        var spoilers = new GameObject[CarArt.SpoilerCount];
        for (int i = 0; i < spoilers.Length; i++)
        {
            spoilers[i] = CarArt.Spoiler(type, i).Spawn($"Spoiler{i}", go.transform);
            spoilers[i].SetActive(false);
        }
        go.AddComponent<CarControllerModule>(m => { m.GroupSpoiler = spoilers; m.GroupWheel = wheels; });
    });

    /// <summary>The gold body the car shows during the double-money booster.</summary>
    public static readonly Template GoldenCar = new("GoldenCar", go => CarArt.Golden.Spawn("Body", go.transform));

    private static readonly Dictionary<(int, int), Template> GoldenTwins = new();

    /// <summary>The gold twin of car model <paramref name="type"/> of a map, shown in its place during the x2 money booster.</summary>
    public static Template GoldenCarModel(int map, int type)
    {
        lock (GoldenTwins)
        {
            if (!GoldenTwins.TryGetValue((map, type), out var t))
                GoldenTwins[(map, type)] = t = new Template($"GoldenCar{map}{type}", go => CarArt.GoldenBody(map, type).Spawn("Body", go.transform));
            return t;
        }
    }

    private static Model? _slotMarker;

    /// <summary>The frame painted on an owned parking slot.</summary>
    public static Template SlotMarker(MapTheme theme) => new("SlotMarker", go =>
    {
        _slotMarker ??= MakeSlotMarker();
        _slotMarker.Spawn("Frame", go.transform);
        var dot = new Model("SlotDot");
        dot.Part(Palette.Lit(theme.Accent)).Cylinder(new Vector3(0, 0, -1.1f), 0.3f, 0.3f, 0.02f, 8);
        dot.Spawn("Dot", go.transform);
    });

    private static Model MakeSlotMarker()
    {
        var m = new Model("SlotMarker");
        var paint = m.Part(Palette.Lit("#FFE066"));
        // A U open towards the front (the cars' nose, -Z), centred on the slot: the marker stands 0.7 in front of it.
        float w = 2.5f, l = 3.8f, t = 0.14f, cz = 0.7f;
        paint.Plane(new Vector3(-w / 2, 0, cz), new Vector2(t, l));
        paint.Plane(new Vector3(w / 2, 0, cz), new Vector2(t, l));
        paint.Plane(new Vector3(0, 0, cz + l / 2), new Vector2(w + t, t));
        return m;
    }

    private static void Clickable(GameObject look)
    {
        look.AddComponent<BoxCollider>(b => { b.center = new Vector3(0, StationArt.Height / 2, 0); b.size = new Vector3(StationArt.Width, StationArt.Height + 1f, StationArt.Depth); });
        look.AddComponent<MouseDownStation>();
    }

    /// <summary>The station: the building in its four looks and the map's station material, the locked look, label and arrow.</summary>
    public static Template Station(int map) => new("Station", go =>
    {
        var st = go.AddComponent<StationController>();
        for (int look = 1; look <= 4; look++) st.listStationMesh.Add(StationArt.Look(map, look).Mesh);
        var building = StationArt.Look(map, 1).Spawn("Building", go.transform);
        st.building = building.GetComponent<MeshRenderer>();
        Clickable(building);
        st.stationLocked = StationArt.LockedLook(map).Spawn("Locked", go.transform);
        // A locked station opens its screen too: that is where its unlock level and button are shown.
        Clickable(st.stationLocked);
        var label = new GameObject("Count", go.transform);
        label.transform.localPosition = new Vector3(0, StationArt.Height + 2.2f, -StationArt.Depth / 2);
        st.textCustomer = label.AddComponent<TextMesh>(t => { t.characterSize = 1.3f; t.billboard = true; t.color = Color.white; t.outlineColor = new Color(0.1f, 0.12f, 0.16f, 0.9f); });
        // A dark plate behind the count keeps it readable on light roofs; tilted to face the camera above.
        _countPlate ??= MakeCountPlate();
        _countPlate.Spawn("Plate", label.transform, new Vector3(0, 0, 0.15f), new Vector3(50f, 0, 0));
        var arrow = new GameObject("Arrow", go.transform);
        arrow.transform.localPosition = new Vector3(2.2f, StationArt.Height + 2.6f, -StationArt.Depth / 2);
        StationArt.Arrow.AddTo(arrow);
        arrow.AddComponent<Bob>(b => { b.height = 0.6f; b.seconds = 0.5f; });
        st.arrowObject = arrow;
    });

    private static Model? _countPlate;

    private static Model MakeCountPlate()
    {
        var m = new Model("CountPlate");
        m.Part(Palette.Lit("#24303F")).Frustum(Vector3.Zero, new Vector3(3.0f, 1.5f, 0.12f), new Vector2(2.8f, 0.1f));
        m.Part(Palette.Lit("#3C4E66")).Box(new Vector3(0, -0.8f, 0), new Vector3(3.0f, 0.12f, 0.14f));
        return m;
    }

    /// <summary>A walking customer (pool "customer"): legs, and every body, head and hair look, one of each shown.</summary>
    public static Template Customer(float speed) => new("Customer", go =>
    {
        go.tag = PoolObjectManager.Customer;
        var c = go.AddComponent<CustomerController>(x => x.speed = speed);
        var figure = new GameObject("Figure", go.transform);
        figure.transform.localScale = new Vector3(1.3f);
        var left = CustomerArt.Leg.Spawn("LegL", figure.transform, new Vector3(-0.16f, CustomerArt.HipHeight, 0));
        var right = CustomerArt.Leg.Spawn("LegR", figure.transform, new Vector3(0.16f, CustomerArt.HipHeight, 0));
        c.anim = go.AddComponent<CustomerWalk>(w => { w.leftLeg = left.transform; w.rightLeg = right.transform; });
        for (int i = 0; i < CustomerArt.BodyCount; i++) c.listBodyObject.Add(Hidden(CustomerArt.Body(i).Spawn($"Body{i}", figure.transform)));
        for (int i = 0; i < CustomerArt.HeadCount; i++) c.listHeadObject.Add(Hidden(CustomerArt.Head(i).Spawn($"Head{i}", figure.transform)));
        for (int i = 0; i < CustomerArt.HairCount; i++) c.listHairObject.Add(Hidden(CustomerArt.Hair(i).Spawn($"Hair{i}", figure.transform)));
        var smoke = CustomerArt.Smoke.Spawn("Smoke", go.transform);
        GarageParticles.Dust(smoke);
        c.fx_smoke_object = Hidden(smoke);
    });

    private static GameObject Hidden(GameObject go)
    {
        go.SetActive(false);
        return go;
    }

    private static Model? _sparkle, _ring;

    /// <summary>The sparkle over a car that finished a lap (effect pool "coin_fx").</summary>
    public static readonly Template CoinFx = new("CoinFx", go =>
    {
        go.tag = PoolObjectManager.CoinFx;
        _sparkle ??= MakeSparkle();
        var sparkle = _sparkle.Spawn("Sparkle", go.transform);
        sparkle.AddComponent<PopEffect>(p => { p.seconds = 0.7f; p.spinDegrees = 180f; });
        GarageParticles.Burst(go, 18, Color.Hex("#FFE066"), Color.Hex("#FFB000"));
    });

    private static Model MakeSparkle()
    {
        var m = new Model("Sparkle");
        var gold = m.Part(Palette.Glow(Palette.Gold, 0.8f));
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6;
            gold.With(new Vector3(MathF.Cos(a) * 1.4f, (i % 2) * 0.6f, MathF.Sin(a) * 1.4f), new Vector3(45, i * 60, 45), b => b.Box(Vector3.Zero, new Vector3(0.45f, 0.45f, 0.45f)));
        }
        gold.Cylinder(new Vector3(0, -0.1f, 0), 0.9f, 0.9f, 0.2f, 10);
        return m;
    }

    /// <summary>The ring that bursts on the ground where a new car appears (effect pool "car_slot_fx").</summary>
    public static readonly Template CarSlotFx = new("CarSlotFx", go =>
    {
        go.tag = PoolObjectManager.CarSlotFx;
        _ring ??= MakeRing();
        var ring = _ring.Spawn("Ring", go.transform);
        ring.AddComponent<PopEffect>(p => { p.seconds = 0.6f; p.startScale = 0.3f; p.endScale = 1.4f; });
        GarageParticles.Burst(go, 24, Color.Hex("#7CFFB2"), Color.Hex("#FFFFFF"), speed: 5f, size: 0.35f);
    });

    /// <summary>Stars bursting over a station that was just upgraded (the stations' upgrade effect).</summary>
    public static GameObject StationUpgradeFx(Transform parent)
    {
        var go = new GameObject("StationUpgradeFx", parent);
        var stars = new GameObject("Stars", go.transform);
        stars.transform.localPosition = new Vector3(0, StationArt.Height + 1f, -StationArt.Depth / 2);
        GarageParticles.Burst(stars, 40, Color.Hex("#FFE066"), Color.Hex("#7CFFB2"), speed: 9f, size: 0.6f, life: 1.1f);
        _ring ??= MakeRing();
        var ring = _ring.Spawn("Ring", go.transform, new Vector3(0, 0, -StationArt.Depth / 2 - 0.5f));
        ring.AddComponent<PopEffect>(p => { p.seconds = 0.7f; p.startScale = 0.5f; p.endScale = 2.4f; });
        go.SetActive(false);
        return go;
    }

    private static Model MakeRing()
    {
        var m = new Model("Ring");
        m.Part(Palette.Glow("#7CFFB2", 0.8f)).ArcBand(new Vector3(0, 0.3f, 0), 1.6f, 2.1f, 0, MathF.Tau, 24);
        return m;
    }
}
