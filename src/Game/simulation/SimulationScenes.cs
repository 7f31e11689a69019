/*
 * Builds a playable scene for a car job out of code. Register stores one build function per job,
 * and Build then runs top to bottom: layers, camera and light, room, turntable with the car, tool
 * rig, sound, interface, and last the flow controller, which needs the results of the earlier
 * steps. The car's bodies and the tools start inactive and are tied together by layer numbers, so
 * a tool marks the body on its own layer. Art that scenes can share, such as clips, the sparkle
 * and the spoiler motion, is kept in static fields.
 */
using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.Painting;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Presentation;
using GarageIdle.Game.Presentation.Audio;
using GarageIdle.Game.Presentation.Simulation;
using GarageIdle.Game.Presentation.Ui;
using static GarageIdle.Game.Presentation.Simulation.SimulationUiKit;

namespace GarageIdle.Game.Simulation;

/// <summary>
/// Builds the thirty-six simulation scenes in code, as the scenes' authors would lay them out: the room and its
/// camera, the turntable with the car of the job, the tool rig, the flow controller with its panels, the hints and
/// the sound.
/// </summary>
public static class SimulationScenes
{
    /// <summary>
    /// A body sits on one of these layers and the matching tools carry 1 &lt;&lt; layer as their
    /// mask, so SandLayer 8 gives mask 256 and PaintLayer 9 gives 512. Changing a number here moves
    /// both sides together.
    /// </summary>
    public const int SandLayer = 8, PaintLayer = 9, DentLayer = 10;

    /// <summary>The camera's place when a scene opens; the flow moves it from and back to here.</summary>
    public static readonly Vector3 CameraHome = new(0, 2.7f, -7.6f);
    public const float CarScale = 0.9f;
    /// <summary>The point of the car the camera looks at.</summary>
    public static readonly Vector3 CarCentre = new(0, 0.75f, 0);

    /// <summary>Adds every simulation scene to the game's scenes.</summary>
    public static void Register()
    {
        // Nothing is built here; the lambda keeps its own job and builds when the scene is opened.
        foreach (var job in CarJobs.All) GameScenes.Add(job.SceneName, _ => Build(job));
    }

    /// <summary>Tool tuning of the simulation scenes (the asset's values).</summary>
    public static ControlDatasSO Tuning() => new()
    {
        controlDatas = new[]
        {
            new ControlDatas
            {
                // There are two sets of bounds and speeds, the second marked by a trailing p: it
                // is narrower (2.1 against 2.4 to each side) and slower (0.012 against 0.05).
                offset = 0.3f,
                xLeft = -2.4f, xRight = 2.4f, yTop = 1.7f, yDown = -1.9f,
                xLeftp = -2.1f, xRightp = 2.1f, yTopp = 1.4f, yDownp = -1.2f,
                moveSpeed = 0.05f, moveSpeedp = 0.012f, smoothSpeed = 14f, deltatouchmin = 0.01f,
                blendshapeSpeed = 0.45f, DecalTool_RotateSpeed = 14f,
            },
        },
    };

    public static void Build(CarJob job)
    {
        LayerMask.SetName(SandLayer, "SandBody");
        LayerMask.SetName(PaintLayer, "PaintBody");
        LayerMask.SetName(DentLayer, "DentBody");
        var theme = MapTheme.For(job.Map);
        RenderSettings.ambientLight = new Color(0.58f, 0.58f, 0.62f);

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = CameraHome;
        // The pitch nearly matches the line to CarCentre: 2.7 - 0.75 = 1.95 down over 7.6 forward
        // is about 14.4 degrees, so the view hardly turns when CameraAim takes over.
        camGo.transform.rotation = Rotation.Euler(15f, 0, 0);
        camGo.AddComponent<Camera>(c => { c.fieldOfView = 60f; c.backgroundColor = theme.SkyColor; c.nearClipPlane = 0.1f; c.farClipPlane = 200f; });
        // Wherever the flow moves the camera, it keeps the car in view.
        camGo.AddComponent<CameraAim>(a => a.target = CarCentre);
        new GameObject("Sun").AddComponent<Light>(l => { l.type = LightType.Directional; l.intensity = 1f; l.color = Color.Hex("#FFF4E0"); })
            .transform.rotation = Rotation.Euler(52f, -28f, 0);
        SimulationArt.Room(job.Map).Spawn("Room", new GameObject("Set").transform);

        var turntable = BuildTurntable(job, out var car);
        var manager = new GameObject("GameManagerSimulation");
        var rig = BuildToolRig(job);
        var sound = BuildSound();
        sound.gameObject.AddComponent<SimulationToolSounds>(w =>
        {
            w.source = sound.soundAction;
            // The child indexes follow the order in which BuildToolRig adds the parts: under the
            // gun, Gun is 0 and Spray is 1; under the sander, Head is 1, and its children are Pad
            // 0, Ring 1 and Dust 2. Adding a part in front of these would point the sounds at the
            // wrong object.
            w.spray = rig.PaintingMachine.transform.GetChild(1).gameObject;
            w.sanding = rig.SandingMachine.transform.GetChild(1).GetChild(2).gameObject;
        });
        var ui = SimulationUi.Build(job, sound);
        // The controller goes on last because it takes the turntable, the rig and the canvas,
        // which do not exist earlier.
        manager.AddComponent<GameManagerSimulation>(m =>
        {
            m.BaseAndCar = turntable;
            m.FixingCarTool = rig;
            m.canvasController = ui.Canvas;
            m.ParticlesPop = ui.ParticlesPop;
            m.EmojiPop = ui.EmojiPop;
            m.CamBasePos = CameraHome;
        });
        _ = car;
    }

    // ---- the car on its turntable ----

    private static BaseAndCarControll BuildTurntable(CarJob job, out CarControllerSimulation car)
    {
        var root = new GameObject("BaseAndCar");
        SimulationArt.Turntable(job.Map).Spawn("Base", root.transform);
        var carGo = new GameObject("Car", root.transform);
        // DentDirection works with this same half turn, so the two must be changed together.
        carGo.transform.localEulerAngles = new Vector3(0, 180, 0);
        carGo.transform.localScale = new Vector3(CarScale);
        var model = CarArt.Body(job.Map, job.Station, job.CarType);
        var original = model.Materials[SimulationCarArt.PaintPart].color;
        // The number passed depends on the job alone, so reopening a job asks for the same wear:
        // map 1, station 2, type 1 gives 37 + 22 + 1 = 60. The primer below leaves out the type,
        // so the types of a station share one number.
        var worn = SimulationCarArt.Worn(original, job.Map * 37 + job.Station * 11 + job.TypeIndex);
        var primer = SimulationCarArt.Primer(job.Map * 5 + job.Station);
        var reach = SimulationCarArt.Reachable(model);
        var bodyMesh = SimulationCarArt.PaintBody(model);
        bool paints = job.WorkList.Contains(2);

        // The car's glass, lamps and trim stay whatever the bodies do.
        var rest = new GameObject("CarRest", carGo.transform);
        var restMesh = SimulationCarArt.Rest(model);
        rest.AddComponent<MeshFilter>(f => f.sharedMesh = restMesh);
        rest.AddComponent<MeshRenderer>(r => r.sharedMaterials = model.Materials.Cast<Material?>().ToArray());

        GameObject? dentBody = null;
        var markIndex = new List<int>();
        // A job without dent angles leaves dentBody null and markIndex empty, and the car
        // controller receives them that way.
        if (job.DentAngles.Length > 0)
        {
            var dirs = job.DentAngles.Select(DentDirection).ToArray();
            var (dentMesh, dents) = SimulationCarArt.DentBody(model, dirs);
            dentBody = new GameObject("CarBodyDent", carGo.transform) { layer = DentLayer };
            // Slot 0 is the body and each dent fills the slot of its own sub-mesh; the marks begin
            // with alpha 0, so they cannot be seen until something raises it.
            var mats = new Material?[dentMesh.subMeshCount];
            mats[0] = new Material(Color.white) { name = "dent body", mainTexture = worn };
            foreach (var d in dents)
            {
                // Lit, so the dent's shading shows through its mark.
                mats[d.markSubMesh] = new Material(new Color(1, 1, 1, 0)) { name = "dent mark", blend = BlendMode.Transparent, renderQueue = 10 };
                markIndex.Add(d.markSubMesh);
            }
            dentBody.AddComponent<MeshFilter>(f => f.sharedMesh = dentMesh);
            dentBody.AddComponent<MeshRenderer>(r => r.sharedMaterials = mats);
            dentBody.AddComponent<DeformableMesh>(d => d.sharedMesh = dentMesh);
            dentBody.SetActive(false);
        }

        // The sanding and painting bodies share one mesh and so coincide exactly; both come out of
        // Body inactive, and showing one or the other changes the car's look.
        var sand = Body("CarBody", carGo.transform, bodyMesh, new Material(Color.white) { name = "worn body", mainTexture = worn }, SandLayer,
            Color.Hex(SimulationCarArt.PrimerHex), reach, null);
        // With painting in the work list the body starts in primer; without it, the car's own
        // colour is already on the material.
        var paintLook = paints ? new Material(Color.white) { name = "primed body", mainTexture = primer } : new Material(original) { name = "body paint" };
        var paint = Body("CarBodyPaint", carGo.transform, bodyMesh, paintLook, PaintLayer, Color.white, reach,
            CarPaint.SaveName(job.Map, job.Station, job.CarType));

        var wheels = new GameObject("CarWheels", carGo.transform);
        var wheelSprites = new List<Sprite>();
        for (int k = 0; k < job.WheelSets; k++)
        {
            var set = new GameObject($"WheelSet{k}", wheels.transform);
            // Sets past CarArt.WheelSetCount reuse the models from the start and swap material 1
            // for an extra rim colour, so with a count of 3, set 4 would be model 1 with
            // ExtraRims[1].
            var look = CarArt.WheelSet(job.CarType, k % CarArt.WheelSetCount);
            var mats = look.Materials.Cast<Material?>().ToArray();
            if (k >= CarArt.WheelSetCount && mats.Length > 1) mats[1] = Palette.Lit(ExtraRims[(k - CarArt.WheelSetCount) % ExtraRims.Length]);
            foreach (var (mesh, centre) in SimulationCarArt.Wheels(look))
            {
                var w = new GameObject("Wheel", set.transform);
                w.transform.localPosition = centre;
                w.AddComponent<MeshFilter>(f => f.sharedMesh = mesh);
                // The array is cloned for each wheel, so putting another material in one wheel's
                // slots leaves the others alone; the Material objects themselves are still shared.
                w.AddComponent<MeshRenderer>(r => r.sharedMaterials = (Material?[])mats.Clone());
            }
            set.SetActive(k == 0);
            // Sprites are added in the order of the sets, so index k means the same set in both.
            wheelSprites.Add(SimulationIcons.WheelSet(RimHex(k), k % 2 == 0 ? 5 : 6));
        }

        GameObject? spoiler = null;
        var spoilerSprites = new List<Sprite>();
        if (job.Spoilers > 0)
        {
            spoiler = new GameObject("CarSpoiler", carGo.transform);
            for (int i = 0; i < job.Spoilers; i++)
            {
                // The holder and the spoilers under it are both switched off, so showing a spoiler
                // takes activating both.
                CarArt.Spoiler(job.CarType, i % CarArt.SpoilerCount).Spawn($"Spoiler{i}", spoiler.transform).SetActive(false);
                spoilerSprites.Add(SimulationIcons.Spoiler(i % CarArt.SpoilerCount));
            }
            spoiler.AddComponent<Animator>(a => a.runtimeAnimatorController = SpoilerMotion);
            spoiler.SetActive(false);
            SpoilerLandingMark.Build(carGo.transform, spoiler.transform, job.CarType);
        }

        var sparkle = new GameObject("Particle", carGo.transform);
        sparkle.transform.localPosition = new Vector3(0, 1.1f, 0);
        sparkle.AddComponent<ParticleSystem>(p =>
        {
            p.main.loop = true; p.main.startLifetime = 1.1f; p.main.startSpeed = 0.25f; p.main.startSize = 0.5f;
            p.main.startColor = Color.Hex("#FFF2A8"); p.main.startColorMax = Color.white; p.main.maxParticles = 60;
            // At 16 a second and a life of 1.1 seconds about 18 sparkles are alive at once, well
            // below the limit of 60.
            p.emission.rateOverTime = 16f;
            p.shape.shapeType = ParticleShapeType.Box; p.shape.boxSize = new Vector3(2.6f, 1.6f, 4.6f);
            p.sizeOverLifetime.enabled = true; p.sizeOverLifetime.size = new Curve((0f, 0f), (0.3f, 1f), (1f, 0f));
            p.material = new Material(Color.white, ShadingMode.Unlit) { name = "sparkle", blend = BlendMode.Additive, mainTexture = SparkleTexture() };
        });
        sparkle.SetActive(false);

        var pics = OwnerPortrait.For(job.Owner);
        car = carGo.AddComponent<CarControllerSimulation>(c =>
        {
            c.CarBody = sand;
            c.CarBodyPaint = paint;
            c.CarBodyDent = dentBody;
            c.CarWheels = wheels;
            c.CarSpoiler = spoiler;
            c.Particle = sparkle;
            // ToList makes copies, so crossing a step off here leaves the CarJob, which later
            // builds read again, unchanged.
            c.ListWorkToDo = job.WorkList.ToList();
            // One weight of 100 per dent angle keeps this list the same length as
            // ListRotateAngleToDent.
            c.listblendcarbodyindex = job.DentAngles.Select(_ => 100f).ToList();
            c.ListRotateAngleToDent = job.DentAngles.ToList();
            c.ListindexMatDent = markIndex;
            c.ListWheelsSprite = wheelSprites;
            c.ListSpoilerSprite = spoilerSprites;
            // Textures and button icons come from the same job.Decals in the same order, so one
            // index serves both.
            c.ListDecalSpriteTxT = job.Decals.Select(DecalArt.For).ToList();
            c.ListDecalSpriteBtt = job.Decals.Select(k => SimulationIcons.FromTexture(DecalArt.For(k), $"decal{k}")).ToList();
            c.CarOwnerSpr = SimulationIcons.FromTexture(pics.Face, $"owner{job.SceneName}face");
            c.CarOwnerEyesSpr = SimulationIcons.FromTexture(pics.Eyes, $"owner{job.SceneName}eyes");
            c.CarOwnerMouthSpr = SimulationIcons.FromTexture(pics.Mouth, $"owner{job.SceneName}mouth");
            c.SandingTxt = worn;
            c.PaintingTxt = primer;
            c.MatSandingIndex = 0;
            c.stationindex = job.Station;
            c.typeindex = job.TypeIndex;
        });
        return root.AddComponent<BaseAndCarControll>();
    }

    private static readonly string[] ExtraRims = { "#E8443A", "#F4F1EA" };
    private static readonly string[] BaseRims = { Palette.Rim, "#2E3138", Palette.Gold };
    /// <summary>
    /// Gives the icon colour of set k: the base rims first, then the extra ones in rotation, so k =
    /// 3 and k = 5 both give ExtraRims[0]. Icons match the wheels as long as BaseRims has
    /// CarArt.WheelSetCount entries.
    /// </summary>
    private static string RimHex(int k) => k < BaseRims.Length ? BaseRims[k] : ExtraRims[(k - BaseRims.Length) % ExtraRims.Length];

    /// <summary>The direction out of the car (model space) that faces the camera when the turntable stands at <paramref name="degrees"/>.</summary>
    public static Vector3 DentDirection(float degrees)
    {
        // The camera looks from negative Z, so -Z is the way to it in the world. Undoing the
        // turntable's turn and the car's own half turn brings that direction into model space: at
        // 0 degrees it comes out as +Z, at 180 the turns cancel and it stays -Z.
        var total = Rotation.Euler(0, degrees, 0) * Rotation.Euler(0, 180, 0);
        return Vector3.Transform(-Vector3.UnitZ, Quaternion.Inverse(total));
    }

    private static GameObject Body(string name, Transform parent, Mesh mesh, Material look, int layer, Color finished, Func<Vector3, Vector3, bool> reach, string? saveName)
    {
        var go = new GameObject(name, parent) { layer = layer };
        go.AddComponent<MeshFilter>(f => f.sharedMesh = mesh);
        go.AddComponent<MeshRenderer>(r => r.sharedMaterial = look);
        go.AddComponent<MeshCollider>();
        go.AddComponent<PaintableTexture>(p =>
        {
            // The overlay starts as fully transparent white, so the material shows until a tool
            // paints.
            p.width = CarPaint.Resolution; p.height = CarPaint.Resolution;
            p.baseColor = new Color(1, 1, 1, 0); p.slot = PaintSlot.OverlayTexture; p.saveName = saveName;
        });
        // Counting looks at alpha alone, so paint of any colour raises it, and white will do as
        // the finished colour of the painting body. Points that reach turns down are left out of
        // the count.
        go.AddComponent<ChangeCounter>(c => { c.color = finished; c.channels = ColorChannels.A; c.threshold = 0.1f; c.countsWhere = reach; });
        go.SetActive(false);
        return go;
    }

    private static Texture2D? _sparkle;
    private static Texture2D SparkleTexture()
    {
        // Drawn on first use and then shared by the scenes built later.
        if (_sparkle != null) return _sparkle;
        var c = new PixelCanvas(64, 64).Clear(Color.clear);
        c.FillPolygon([new(32, 2), new(38, 26), new(62, 32), new(38, 38), new(32, 62), new(26, 38), new(2, 32), new(26, 26)], Color.white);
        c.FillCircle(new Vector2(32, 32), 8, Color.white);
        return _sparkle = c.Done();
    }

    private static AnimatorController? _spoilerMotion;

    /// <summary>The spoiler holder hovers over the rear ("SpoilerIdle") or sweeps from side to side ("SpoilerRun").</summary>
    public static AnimatorController SpoilerMotion => _spoilerMotion ??= MakeSpoilerMotion();

    /// <summary>
    /// The motion clip below and the timing bar in SimulationUi both read the sweep and the period,
    /// which keeps the bar in step with the spoiler. The spoiler travels 0.6 to either side and
    /// takes 0.8 seconds across.
    /// </summary>
    public const float SpoilerHover = 0.9f, SpoilerSweep = 0.6f, SpoilerPeriod = 1.6f;

    /// <summary>How far off the rear centre line a drop may be and still seat the spoiler on it.</summary>
    public const float SpoilerSnap = 0.15f;

    /// <summary>
    /// Where a spoiler dropped at sideways offset <paramref name="x"/> comes to rest: close enough to the centre line
    /// it seats there; further out it lands where it was, and the player can try again.
    /// </summary>
    public static float SpoilerLanding(float x) => MathF.Abs(x) <= SpoilerSnap ? 0f : x;

    private static AnimatorController MakeSpoilerMotion()
    {
        var c = new AnimatorController("Spoiler") { defaultState = "SpoilerIdle" };
        // The idle bob has its own fixed 1.6-second cycle and does not follow SpoilerPeriod.
        c.AddState("SpoilerIdle", new AnimationClip("SpoilerIdle", loop: true)
            .Position("", (0f, new Vector3(0, SpoilerHover, 0)), (0.8f, new Vector3(0, SpoilerHover + 0.08f, 0)), (1.6f, new Vector3(0, SpoilerHover, 0))).WithEase(Ease.InOutSine));
        // Sine easing makes the spoiler slow at the ends and fastest over the middle: it is within
        // SpoilerSnap of the centre for about 0.13 seconds on each pass.
        c.AddState("SpoilerRun", new AnimationClip("SpoilerRun", loop: true)
            .Position("", (0f, new Vector3(-SpoilerSweep, SpoilerHover, 0)), (SpoilerPeriod / 2, new Vector3(SpoilerSweep, SpoilerHover, 0)), (SpoilerPeriod, new Vector3(-SpoilerSweep, SpoilerHover, 0))).WithEase(Ease.InOutSine));
        return c;
    }

    // ---- the tool rig ----

    public static readonly Vector3 RigPosition = new(0, 3.2f, -3.4f);
    /// <summary>
    /// The rig's middle line drops 3.4 x tan 35° = 2.38 by the time it reaches z = 0, so it passes
    /// the car at a height of about 0.82, close to CarCentre. Position and tilt therefore have to
    /// be changed together.
    /// </summary>
    public const float RigTilt = 35f;
    public const float GunReach = 1.9f;

    private static ToolController BuildToolRig(CarJob job)
    {
        var rig = new GameObject("FixingCarTool");
        rig.transform.position = RigPosition;
        rig.transform.rotation = Rotation.Euler(RigTilt, 0, 0);

        var sander = new GameObject("SandingMachine", rig.transform) { tag = "SandingMachine" };
        // The colour is the one named as finished on the sanding body, so the sanded parts take on
        // the colour of primer.
        sander.AddComponent<PaintSphere>(p => { p.color = Color.Hex(SimulationCarArt.PrimerHex); p.radius = 0.55f; p.softness = 0.35f; p.layerMask = 1 << SandLayer; });
        sander.AddComponent<PaintOnContact>();
        SimulationToolArt.SanderBody.Spawn("Body", sander.transform);
        var head = new GameObject("Head", sander.transform);
        SimulationToolArt.SanderPad.Spawn("Pad", head.transform).AddComponent<AutoRound>(a => { a.speed = 900f; a.isRound = false; });
        SimulationToolArt.SanderRing.Spawn("Ring", head.transform);
        var dust = new GameObject("Dust", head.transform);
        dust.AddComponent<ParticleSystem>(p =>
        {
            p.main.startLifetime = 0.6f; p.main.startSpeed = 1.2f; p.main.startSize = 0.12f; p.main.gravityModifier = 0.3f;
            p.main.startColor = Color.Hex("#D8CFC0"); p.main.simulationSpace = ParticleSimulationSpace.World;
            p.emission.rateOverTime = 40f; p.shape.shapeType = ParticleShapeType.Hemisphere; p.shape.radius = 0.3f;
            p.colorOverLifetime.enabled = true;
            p.material = new Material(Color.white, ShadingMode.Unlit) { name = "dust", blend = BlendMode.Transparent };
        });
        dust.SetActive(false);
        sander.SetActive(false);

        var gun = new GameObject("PaintingMachine", rig.transform);
        // The gun hovers in front of the aim plane, close over the car, where the player sees it spray.
        gun.transform.localPosition = new Vector3(0, 0, GunReach);
        var gunBody = SimulationToolArt.SprayGun.Spawn("Gun", gun.transform);
        var cup = gunBody.GetComponent<MeshRenderer>()!;
        var spray = new GameObject("Spray", gun.transform);
        spray.transform.localPosition = SimulationToolArt.Nozzle;
        spray.AddComponent<MeshFilter>(f => f.sharedMesh = SimulationToolArt.Mist);
        spray.AddComponent<MeshRenderer>(r => r.sharedMaterial = new Material(new Color(1, 1, 1, 0.35f), ShadingMode.Unlit) { name = "mist", blend = BlendMode.Transparent, doubleSided = true });
        spray.AddComponent<PaintSpray>(s => { s.rate = 520f; s.speed = 12f; s.spread = 7f; s.range = 6f; s.layerMask = 1 << PaintLayer; });
        spray.AddComponent<PaintSphere>(p => { p.radius = 0.24f; p.softness = 0.5f; p.layerMask = 1 << PaintLayer; });
        spray.SetActive(false);
        gun.SetActive(false);

        var stamp = new GameObject("DecalMachine", rig.transform);
        stamp.AddComponent<PaintDecal>(d => { d.size = 0.8f; d.opacity = 0.4f; d.layerMask = 1 << PaintLayer; });
        // Holding the finger on the car lays the sticker on thicker; a tap leaves a light one.
        stamp.AddComponent<HitScreen>(h => { h.layerMask = 1 << PaintLayer; h.whileHeld = true; });
        stamp.SetActive(false);

        // The aim point moves in the rig's tilted plane; the point it aims at rides ahead of it, so the tools work
        // along parallel lines looking down at the car, which reaches its top as well as the side turned to them.
        var aim = new GameObject("CheckPoint", rig.transform);
        var end = new GameObject("CheckPointEnd", aim.transform);
        // Six units reach past the middle of the car: the rig's middle line meets z = 0 after
        // about 3.4 / cos 35° = 4.15.
        end.transform.localPosition = new Vector3(0, 0, 6f);

        return rig.AddComponent<ToolController>(t =>
        {
            t.RotateCarSpeed = 75f;
            t.layerMask = 1 << SandLayer;
            t.SandingMachine = sander;
            t.PaintingMachine = gun;
            t.DecalMachine = stamp;
            t.PaintingMachineColor = cup;
            t.ParticlePaintingMachineColor = spray;
            t.CheckPoint = aim.transform;
            t.CheckPointEnd = end.transform;
            t.controlDatasSO = Tuning();
            t.startColorFixDent = new Color(1f, 0.82f, 0.25f, 0.1f);
            t.endColorFixDent = new Color(1f, 0.45f, 0.1f, 0.55f);
        });
    }

    // ---- sound ----

    private static readonly Dictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);

    private static AudioClip Clip(string name)
    {
        lock (Clips)
        {
            // MakeClip runs inside the lock, so two callers asking for one name get one clip; if
            // it throws, nothing is stored and the next call tries again.
            if (Clips.TryGetValue(name, out var c)) return c;
            return Clips[name] = SoundBank.MakeClip(name);
        }
    }

    private static SimulationSoundManager BuildSound()
    {
        var go = new GameObject("SimulationSoundManager");
        // The music source comes from MusicTransition and is shared beyond this scene, while the
        // two effect sources are made here on the scene's own object.
        var music = MusicTransition.Ensure().source;
        var ui = go.AddComponent<AudioSource>(a => a.playOnAwake = false);
        var action = go.AddComponent<AudioSource>(a => a.playOnAwake = false);
        return go.AddComponent<SimulationSoundManager>(s =>
        {
            s.musicBG = music; s.soundUI = ui; s.soundAction = action;
            s.backgroundMusic = Clip(SoundBank.MusicWorkshop); s.buttonSound = Clip(SoundBank.ButtonClick);
        });
    }
}
