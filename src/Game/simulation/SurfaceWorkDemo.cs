using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.Painting;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Presentation;
using GarageIdle.Game.Presentation.Simulation;

namespace GarageIdle.Game.Simulation;

/// <summary>
/// The surface work of a simulation scene running on its own: the far car is sanded where the sanding machine is
/// put on it, the near car is sprayed by a sweeping paint gun and gets decals stamped on it (also where the player
/// clicks), and two coverage bars follow the work. The pieces are built as the simulation scenes build theirs.
/// </summary>
public static class SurfaceWorkDemo
{
    public const string SceneName = "SurfaceWork";
    public const int SandLayer = 8, PaintLayer = 9;

    public static void Build(Scene scene)
    {
        RenderSettings.ambientLight = new Color(0.42f, 0.43f, 0.48f);
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>(c => { c.fieldOfView = 50f; c.backgroundColor = Color.Hex("#2E3440"); });
        camGo.transform.position = new Vector3(0f, 6.2f, -9.5f);
        camGo.transform.LookAt(new Vector3(0f, 0.2f, 0.6f));
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>(l => l.intensity = 0.95f);
        sun.transform.eulerAngles = new Vector3(55f, -25f, 0f);

        var floor = new GameObject("Floor");
        floor.AddComponent<MeshFilter>(f => f.sharedMesh = Primitives.Plane(30f, 30f));
        floor.AddComponent<MeshRenderer>(r => r.sharedMaterial = new Material(Color.Hex("#5A616E")));
        floor.transform.position = new Vector3(0f, -0.62f, 0f);

        var worn = Look(256, new Color32(122, 84, 58, 255), new Color32(150, 112, 80, 255), 3);
        var sanded = Look(256, new Color32(196, 198, 202, 255), new Color32(214, 216, 220, 255), 7);

        var sandBody = Body("CarBody", new Vector3(0f, 0f, 2.4f), SandLayer, worn);
        var paintBody = Body("CarBodyPaint", new Vector3(0f, 0f, -1.2f), PaintLayer, sanded);
        var sandCounter = sandBody.gameObject.AddComponent<ChangeCounter>(c => { c.channels = ColorChannels.A; c.countsWhere = (_, n) => n.Y > 0.5f; });
        var paintCounter = paintBody.gameObject.AddComponent<ChangeCounter>(c => { c.channels = ColorChannels.A; c.countsWhere = (_, n) => n.X > 0.5f; });

        // Sanding machine: a grey puck that reveals the sanded look where it is put.
        var sander = new GameObject("SandingMachine");
        sander.AddComponent<MeshFilter>(f => f.sharedMesh = Primitives.Sphere(0.5f, 20, 10));
        sander.AddComponent<MeshRenderer>(r => r.sharedMaterial = new Material(Color.Hex("#E0B030")));
        sander.transform.localScale = new Vector3(0.42f, 0.12f, 0.42f);
        sander.AddComponent<PaintOnContact>();
        sander.AddComponent<PaintSphere>(p => { p.radius = 0.24f; p.softness = 0.35f; p.texture = sanded; p.layerMask = 1 << SandLayer; });

        // Paint gun: a nozzle with its spray (droplets that paint, and the visible mist).
        var gun = new GameObject("PaintingMachine");
        gun.AddComponent<MeshFilter>(f => f.sharedMesh = Primitives.Cube(new Vector3(0.18f, 0.18f, 0.4f)));
        gun.AddComponent<MeshRenderer>(r => r.sharedMaterial = new Material(Color.Hex("#D8DEE9")));
        var spray = new GameObject("Spray", gun.transform);
        spray.transform.localPosition = new Vector3(0f, 0f, 0.22f);
        var paint = Color.Hex("#D0342C");
        spray.AddComponent<PaintSpray>(s => { s.rate = 600f; s.speed = 7f; s.spread = 7f; s.layerMask = 1 << PaintLayer; });
        spray.AddComponent<PaintSphere>(p => { p.color = paint; p.radius = 0.1f; p.softness = 0.4f; p.layerMask = 1 << PaintLayer; });
        spray.AddComponent<ParticleSystem>(ps =>
        {
            ps.main.startLifetime = 0.22f; ps.main.startSpeed = 7f; ps.main.startSize = 0.07f; ps.main.startColor = paint.WithAlpha(0.8f);
            ps.main.simulationSpace = ParticleSimulationSpace.World;
            ps.emission.rateOverTime = 160f;
            ps.shape.shapeType = ParticleShapeType.Cone; ps.shape.angle = 7f; ps.shape.radius = 0.02f;
            ps.material = new Material { shading = ShadingMode.Unlit, blend = BlendMode.Transparent };
        });

        // Decal tool: stamps where the player clicks on the near car, and on its own now and then.
        var decalTool = new GameObject("DecalMachine");
        decalTool.AddComponent<HitScreen>(h => { h.camera = cam; h.layerMask = 1 << PaintLayer; });
        var stamp = decalTool.AddComponent<PaintDecal>(d => { d.opacity = 0.4f; d.size = 0.55f; d.layerMask = 1 << PaintLayer; d.texture = DecalArt.For(DecalKind.Star); });

        var canvas = UIFactory.CreateCanvas("Canvas");
        Bar(canvas.transform, "Sanding", 820f, Color.Hex("#E0B030"), sandCounter);
        Bar(canvas.transform, "Painting", 700f, paint, paintCounter);

        camGo.AddComponent<Driver>(d =>
        {
            d.Camera = cam; d.Sander = sander.transform; d.SandBody = sandBody.transform; d.Gun = gun.transform;
            d.PaintBody = paintBody.transform; d.Stamp = stamp;
        });
    }

    private static PaintableTexture Body(string name, Vector3 at, int layer, Texture2D look)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = at;
        go.transform.eulerAngles = new Vector3(0f, 90f, 0f); // nose to the right, one side towards the camera
        go.transform.localScale = new Vector3(0.8f);
        var renderer = CarArt.Body(0, 0, 2).AddTo(go);
        renderer.sharedMaterials[0] = new Material { name = name + " look", mainTexture = look };
        CarArt.WheelSet(2, 0).Spawn("Wheels", go.transform);
        go.AddComponent<MeshCollider>();
        return go.AddComponent<PaintableTexture>(p => { p.width = 512; p.height = 512; p.slot = PaintSlot.OverlayTexture; p.baseColor = new Color(1, 1, 1, 0); });
    }

    /// <summary>A mottled surface look between two colours.</summary>
    private static Texture2D Look(int size, Color32 a, Color32 b, int seed)
    {
        var t = new Texture2D(size, size) { name = "Look" + seed };
        uint s = (uint)seed * 2654435761u;
        for (int i = 0; i < t.Pixels.Length; i++)
        {
            s ^= s << 13; s ^= s >> 17; s ^= s << 5;
            t.Pixels[i] = Color.Lerp(a, b, (s & 0xFF) / 255f);
        }
        t.MarkDirty(0, 0, size, size);
        t.Apply();
        return t;
    }

    private static CoverageBar Bar(Transform canvas, string label, float y, Color color, ChangeCounter counter)
    {
        var row = UIFactory.Create(label + "Row", canvas, new Vector2(960, 90), new Vector2(0, y));
        var title = UIFactory.CreateText("Title", row, new Vector2(260, 90), label, 44, TextAnchor.MiddleLeft);
        ((RectTransform)title.transform).anchoredPosition = new Vector2(-350, 0);
        var back = UIFactory.CreateImage("Back", row, new Vector2(480, 44), new Color(0, 0, 0, 0.45f), UISprites.RoundedRect(16));
        back.type = ImageType.Sliced;
        ((RectTransform)back.transform).anchoredPosition = new Vector2(110, 0);
        var fill = UIFactory.CreateImage(label + "Fill", back.transform, new Vector2(480, 44), color);
        fill.type = ImageType.Filled; fill.fillMethod = FillMethod.Horizontal; fill.fillAmount = 0f;
        var percent = UIFactory.CreateText("Count", row, new Vector2(160, 90), "0%", 44, TextAnchor.MiddleRight);
        ((RectTransform)percent.transform).anchoredPosition = new Vector2(420, 0);
        return fill.gameObject.AddComponent<CoverageBar>(b => { b.counters.Add(counter); b.text = percent; });
    }

    /// <summary>Moves the tools as a player would: the machine over the far car, the gun along the near one.</summary>
    private sealed class Driver : Component
    {
        public Camera Camera = null!;
        public Transform Sander = null!, SandBody = null!, Gun = null!, PaintBody = null!;
        public PaintDecal Stamp = null!;
        private float _nextStamp = 0.6f;
        private int _stamps;
        private static readonly DecalKind[] Kinds = { DecalKind.Star, DecalKind.Flame, DecalKind.Bolt, DecalKind.Heart };

        protected override void Update()
        {
            float t = Time.time;
            // Sanding: aim from above and put the machine on the body, its up along the surface.
            var aim = SandBody.position + new Vector3(1.75f * MathF.Sin(t * 0.8f), 3f, 0.75f * MathF.Sin(t * 2.9f) - 0.2f);
            if (Physics.Raycast(new Ray(aim, new Vector3(0f, -1f, -0.35f)), out var hit, 6f, 1 << SandLayer))
            {
                Sander.position = hit.point;
                Sander.rotation = FromTo(Vector3.UnitY, hit.normal);
            }

            // Painting: sweep the gun along the side facing the camera, aiming at the body.
            Gun.position = PaintBody.position + new Vector3(1.7f * MathF.Sin(t * 0.6f), 0.75f + 0.28f * MathF.Sin(t * 2.3f), -2.3f);
            Gun.rotation = Rotation.LookRotation(new Vector3(0f, -0.12f, 1f));

            // Decals every so often at points across the near side, as taps through the camera would.
            if (t >= _nextStamp)
            {
                _nextStamp = t + 0.9f;
                var target = PaintBody.position + new Vector3(-1.2f + 0.8f * (_stamps % 4), 0.6f, -0.8f);
                var ray = Camera.ScreenPointToRay(Camera.WorldToScreenPoint(target).XY());
                if (Physics.Raycast(ray, out var h, 50f, 1 << PaintLayer))
                {
                    Stamp.texture = DecalArt.For(Kinds[_stamps % Kinds.Length]);
                    Stamp.HandleHit(new PaintHit(h.point, h.normal, Camera.transform.up));
                }
                _stamps++;
            }
        }

        private static Quaternion FromTo(Vector3 from, Vector3 to)
        {
            var axis = Vector3.Cross(from, to);
            float d = Vector3.Dot(from, to);
            if (axis.LengthSquared() < 1e-10f) return d > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
            return Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(d, -1f, 1f))));
        }
    }
}
