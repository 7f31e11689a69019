using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;

namespace GarageIdle.WindowCheck;

/// <summary>
/// Scenes that exercise the renderer: lit and unlit meshes, a texture that scrolls, one painted as it runs, a
/// mesh deformed every frame, transparent and additive surfaces, an outlined highlight and 3D labels.
/// Red stands left of the centre and green right of it, so a mirrored picture is easy to spot.
/// </summary>
public static class CheckScenes
{
    public const string Render = "RenderCheck";
    public const string SettingsWidgets = "SettingsWidgetsCheck";

    /// <summary>Both looks of the general settings widget, side by side over a plain backdrop.</summary>
    public static void BuildSettingsWidgets(Scene scene)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>(c => c.backgroundColor = Color.Hex("#24365A"));
        var canvas = UIFactory.CreateCanvas("Canvas");
        GarageIdle.Game.Presentation.Settings.SettingsScreens.BuildSettingsWidget(canvas.transform, GarageIdle.Game.Presentation.Settings.SettingType.IphoneBar, new System.Numerics.Vector2(0, 400));
        GarageIdle.Game.Presentation.Settings.SettingsScreens.BuildSettingsWidget(canvas.transform, GarageIdle.Game.Presentation.Settings.SettingType.CommonOnOff, new System.Numerics.Vector2(0, -360));
    }

    public static void BuildRender(Scene scene)
    {
        RenderSettings.ambientLight = new Color(0.35f, 0.37f, 0.42f);

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 45f;
        cam.backgroundColor = Color.Hex("#8FB8DE");
        camGo.transform.position = new Vector3(0f, 7.5f, -15f);
        camGo.transform.LookAt(new Vector3(0f, 0.6f, 0f));

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().intensity = 0.9f;
        sun.transform.eulerAngles = new Vector3(50f, -30f, 0f);

        var floorTex = Checker(128, 32, new Color32(200, 200, 205, 255), new Color32(150, 150, 160, 255));
        Solid("Floor", Primitives.Plane(40f, 40f), new Material { color = Color.white, mainTexture = floorTex }, Vector3.Zero);

        var red = Solid("Red cube", Primitives.Cube(1.4f), new Material(Color.Hex("#E04040")), new Vector3(-2.6f, 0.7f, 0f));
        red.AddComponent<Spin>().DegreesPerSecond = 25f;
        Solid("Green cube", Primitives.Cube(1.4f), new Material(Color.Hex("#40C060")), new Vector3(2.6f, 0.7f, 0f));

        var sphere = Solid("Blue sphere", Primitives.Sphere(0.8f, 32, 20), new Material(Color.Hex("#4080E0")), new Vector3(0f, 0.8f, 1.2f));
        sphere.GetComponent<MeshRenderer>()!.outline = Color.Hex("#FFD020");

        var stripeTex = Stripes(64, 16);
        var strip = Solid("Scrolling strip", Primitives.Quad(6f, 0.6f),
            new Material { color = Color.white, mainTexture = stripeTex, shading = ShadingMode.Unlit, mainTextureScale = new Vector2(6f, 1f) },
            new Vector3(0f, 0.02f, -2.2f));
        strip.transform.eulerAngles = new Vector3(90f, 0f, 0f);
        strip.AddComponent<Scroll>().Speed = new Vector2(0.5f, 0f);

        Solid("Glass", Primitives.Cube(new Vector3(1.2f, 1.6f, 0.2f)),
            new Material(new Color(0.6f, 0.9f, 1f, 0.45f)), new Vector3(-1.1f, 0.8f, -1.4f));
        var glow = Solid("Glow", Primitives.Quad(1.2f, 1.2f),
            new Material { color = new Color(1f, 0.6f, 0.2f, 0.8f), shading = ShadingMode.Unlit, blend = BlendMode.Additive },
            new Vector3(1.2f, 1.2f, -1.6f));
        glow.AddComponent<FaceCamera>();

        var wave = Solid("Wave", Grid(24, 2.4f), new Material(Color.Hex("#C080E0")), new Vector3(0f, 0.05f, 3.6f));
        wave.AddComponent<Wave>();

        var canvas = new Texture2D(64, 64) { name = "Painted" };
        canvas.Fill(new Color32(240, 240, 240, 255));
        canvas.Apply();
        var board = Solid("Painted board", Primitives.Quad(1.6f, 1.6f), new Material { color = Color.white, mainTexture = canvas, shading = ShadingMode.Unlit },
            new Vector3(-3.6f, 1.4f, 2.4f));
        board.AddComponent<Paint>().Target = canvas;

        // A quiet looping hum and a one-shot chirp: played on a device when there is one, silently otherwise.
        var speaker = new GameObject("Speaker").AddComponent<AudioSource>(a => { a.clip = Tone("hum", 110f, 1f); a.loop = true; a.volume = 0.2f; });
        speaker.PlayOneShot(Tone("chirp", 880f, 0.15f));

        var sparks = new GameObject("Sparks").AddComponent<ParticleSystem>(ps =>
        {
            ps.main.startColor = Color.Hex("#FFB040");
            ps.main.startSize = 0.35f;
            ps.main.startSpeed = 2.5f;
            ps.main.startLifetime = 1.2f;
            ps.main.gravityModifier = 0.15f;
            ps.emission.rateOverTime = 40f;
            ps.shape.angle = 20f;
            ps.shape.radius = 0.2f;
            ps.colorOverLifetime.enabled = true;
            ps.randomSeed = 7;
        });
        sparks.transform.position = new Vector3(2.6f, 1.4f, 0f);
        sparks.transform.eulerAngles = new Vector3(-90f, 0f, 0f); // cones open along +Z: point it up

        var comet = new GameObject("Comet");
        comet.AddComponent<MeshFilter>().sharedMesh = Primitives.Sphere(0.15f, 12, 8);
        comet.AddComponent<MeshRenderer>().sharedMaterial = new Material(Color.Hex("#60F0FF"), ShadingMode.Unlit);
        comet.AddComponent<TrailRenderer>(t => { t.time = 0.8f; t.startWidth = 0.3f; t.startColor = Color.Hex("#60F0FF"); t.endColor = Color.Hex("#60F0FF").WithAlpha(0f); });
        comet.AddComponent<Orbit>(o => { o.Centre = new Vector3(0f, 0.8f, 1.2f); o.Radius = 1.5f; });

        new GameObject("App events").AddComponent<AppEvents>();
        BuildWorldSign();
        BuildHud();

        Label("Count label", "3/8", new Vector3(-2.6f, 2.0f, 0f), 0.6f, Color.white);
        Label("Small label", "small text 12", new Vector3(2.6f, 1.9f, 0f), 0.25f, Color.Hex("#FFF4B0"));
        Label("Big label", "RENDER CHECK", new Vector3(0f, 3.2f, 1.5f), 0.9f, Color.Hex("#FFFFFF"));
    }

    private static GameObject Solid(string name, Mesh mesh, Material mat, Vector3 position)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = mat;
        go.transform.position = position;
        return go;
    }

    private static void Label(string name, string text, Vector3 position, float size, Color color)
    {
        var go = new GameObject(name);
        var tm = go.AddComponent<TextMesh>();
        tm.text = text;
        tm.characterSize = size;
        tm.color = color;
        tm.billboard = true;
        go.transform.position = position;
    }

    /// <summary>
    /// An interface over the scene: a rounded top bar with a coin picture inside its money label, a radial and a
    /// horizontal fill, texts at three sizes, a scrolling list clipped by its viewport and a button.
    /// </summary>
    private static void BuildHud()
    {
        var canvas = UIFactory.CreateCanvas("HUD");
        var root = canvas.transform;
        var rounded = UISprites.RoundedRect(24);

        var bar = UIFactory.CreateImage("Top bar", root, new Vector2(1000, 170), new Color(0.08f, 0.1f, 0.16f, 0.85f), rounded);
        bar.type = ImageType.Sliced;
        Place(bar.rectTransform, new Vector2(0.5f, 1f), new Vector2(0, -110));

        var coin = new PixelCanvas(64, 64)
            .FillCircle(new Vector2(32, 32), 30, Color.Hex("#B07810"))
            .FillCircle(new Vector2(32, 32), 25, Color.Hex("#FFC830"))
            .FillRoundedRect(27, 16, 10, 32, 3, Color.Hex("#B07810"))
            .Done();
        var money = UIFactory.CreateText("Money", bar.transform, new Vector2(560, 90), "<sprite=0> 12,345", 64, TextAnchor.MiddleLeft);
        money.spriteSheet = new SpriteSheet(new[] { Sprite.Create(coin) });
        money.fontStyle = FontStyle.Bold;
        money.color = Color.white;
        Place(money.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(-170, 0));

        var ringBack = UIFactory.CreateImage("Level ring back", bar.transform, new Vector2(130, 130), new Color(1, 1, 1, 0.15f), Disc());
        Place(ringBack.rectTransform, new Vector2(1f, 0.5f), new Vector2(-90, 0));
        var ring = UIFactory.CreateImage("Level ring", ringBack.transform, new Vector2(130, 130), Color.Hex("#50D070"), Disc());
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        ring.fillOrigin = FillOrigin.Radial360Top;
        ring.fillAmount = 0.7f;
        var level = UIFactory.CreateText("Level", ringBack.transform, new Vector2(130, 130), "7", 56);
        level.fontStyle = FontStyle.Bold;
        level.color = Color.white;

        var track = UIFactory.CreateImage("Progress track", root, new Vector2(900, 44), new Color(0, 0, 0, 0.45f), rounded);
        track.type = ImageType.Sliced;
        Place(track.rectTransform, new Vector2(0.5f, 1f), new Vector2(0, -240));
        var fill = UIFactory.CreateImage("Progress fill", track.transform, new Vector2(900, 44), Color.Hex("#FFB020"));
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0.6f;

        var small = UIFactory.CreateText("Small text", root, new Vector2(900, 40), "Small italic interface text at 28 px", 28);
        small.fontStyle = FontStyle.Italic;
        Place(small.rectTransform, new Vector2(0.5f, 1f), new Vector2(0, -300));
        var medium = UIFactory.CreateText("Medium text", root, new Vector2(900, 60), "Medium text at 44 px", 44);
        Place(medium.rectTransform, new Vector2(0.5f, 1f), new Vector2(0, -350));
        var big = UIFactory.CreateText("Big text", root, new Vector2(1000, 100), "Big 72", 72);
        big.fontStyle = FontStyle.Bold;
        Place(big.rectTransform, new Vector2(0.5f, 1f), new Vector2(0, -430));
        foreach (var t in new[] { small, medium, big }) t.color = Color.Hex("#102040");

        var list = UIFactory.CreateScrollView("List", root, new Vector2(420, 300));
        Place((RectTransform)list.transform, new Vector2(0f, 0f), new Vector2(230, 420));
        var content = list.content!;
        for (int i = 0; i < 8; i++)
        {
            var item = UIFactory.CreateImage("Item " + i, content, new Vector2(400, 80), i % 2 == 0 ? Color.Hex("#FFFFFF") : Color.Hex("#D8E4F0"), rounded);
            item.type = ImageType.Sliced;
            item.rectTransform.anchorMin = item.rectTransform.anchorMax = new Vector2(0.5f, 1f);
            item.rectTransform.anchoredPosition = new Vector2(0, -50 - i * 90);
            var t = UIFactory.CreateText("Label", item.transform, new Vector2(380, 70), "List row " + (i + 1), 36);
            t.color = Color.Hex("#203040");
        }
        content.sizeDelta = new Vector2(0, 8 * 90 + 10);

        var button = UIFactory.CreateButton("Upgrade button", root, new Vector2(520, 140), label: "UPGRADE", sprite: rounded, color: Color.Hex("#30A0F0"));
        Place((RectTransform)button.transform, new Vector2(0.5f, 0f), new Vector2(0, 160));
        var label = button.GetComponentInChildren<Text>()!;
        label.fontSize = 56;
        label.fontStyle = FontStyle.Bold;
        label.color = Color.white;
    }

    /// <summary>A world-space canvas: a sign standing behind the red cube, facing the camera's side (-Z).</summary>
    private static void BuildWorldSign()
    {
        var canvas = UIFactory.CreateCanvas("Sign");
        canvas.renderMode = RenderMode.WorldSpace;
        var rt = canvas.rectTransform;
        rt.sizeDelta = new Vector2(300, 120);
        rt.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        rt.position = new Vector3(-2.2f, 2.9f, 1.5f);
        var panel = UIFactory.CreateImage("Sign panel", rt, new Vector2(300, 120), Color.Hex("#203050"), UISprites.RoundedRect(20));
        panel.type = ImageType.Sliced;
        var label = UIFactory.CreateText("Sign text", panel.transform, new Vector2(280, 100), "SIGN 1", 64);
        label.color = Color.Hex("#FFE060");
        label.fontStyle = FontStyle.Bold;
    }

    private static void Place(RectTransform rt, Vector2 anchor, Vector2 position)
    {
        rt.anchorMin = rt.anchorMax = anchor;
        rt.anchoredPosition = position;
    }

    private static Sprite? _disc;
    private static Sprite Disc() => _disc ??= Sprite.Create(new PixelCanvas(128, 128).FillCircle(new Vector2(64, 64), 63, Color.white).Done());

    private static AudioClip Tone(string name, float hz, float seconds)
    {
        const int rate = 22050;
        var samples = new float[(int)(rate * seconds)];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.3f * MathF.Sin(2f * MathF.PI * hz * i / rate);
        return AudioClip.Create(name, samples, rate);
    }

    private static Texture2D Checker(int size, int cells, Color32 a, Color32 b)
    {
        var t = new Texture2D(size, size) { name = "Checker" };
        int cell = size / cells;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.Pixels[y * size + x] = ((x / cell + y / cell) & 1) == 0 ? a : b;
        t.MarkDirty(0, 0, size, size);
        t.Apply();
        return t;
    }

    private static Texture2D Stripes(int w, int h)
    {
        var t = new Texture2D(w, h) { name = "Stripes" };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.Pixels[y * w + x] = ((x + y) / 8 % 2) == 0 ? new Color32(250, 210, 40, 255) : new Color32(30, 30, 30, 255);
        t.MarkDirty(0, 0, w, h);
        t.Apply();
        return t;
    }

    /// <summary>A square grid in the XZ plane, n × n cells.</summary>
    public static Mesh Grid(int n, float size)
    {
        var verts = new Vector3[(n + 1) * (n + 1)];
        var uv = new Vector2[verts.Length];
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++)
            {
                verts[z * (n + 1) + x] = new Vector3((x / (float)n - 0.5f) * size, 0f, (z / (float)n - 0.5f) * size);
                uv[z * (n + 1) + x] = new Vector2(x / (float)n, z / (float)n);
            }
        var tris = new List<int>();
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int a = z * (n + 1) + x, b = a + 1, c = a + n + 1, d = c + 1;
                tris.AddRange(new[] { a, c, d, a, d, b });
            }
        var m = new Mesh { name = "Grid", vertices = verts, uv = uv, triangles = tris.ToArray() };
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }

    private sealed class Spin : Component
    {
        public float DegreesPerSecond;
        protected override void Update() => transform.Rotate(new Vector3(0f, DegreesPerSecond * Time.deltaTime, 0f));
    }

    /// <summary>Logs the app notifications, so a run shows what the window reported.</summary>
    private sealed class AppEvents : Component
    {
        protected override void OnApplicationFocus(bool focused) => Log.Info($"Focus {focused}");
        protected override void OnApplicationPause(bool paused) => Log.Info($"Pause {paused}");
        protected override void OnApplicationQuit() => Log.Info("Quit notification");
    }

    private sealed class Orbit : Component
    {
        public Vector3 Centre;
        public float Radius;
        protected override void Update()
        {
            float a = Time.time * 2.2f;
            transform.position = Centre + new Vector3(MathF.Cos(a) * Radius, 0.6f + 0.3f * MathF.Sin(a * 2f), MathF.Sin(a) * Radius);
        }
    }

    private sealed class Scroll : Component
    {
        public Vector2 Speed;
        protected override void Update()
        {
            var mat = GetComponent<MeshRenderer>()!.sharedMaterial!;
            mat.mainTextureOffset += Speed * Time.deltaTime;
        }
    }

    private sealed class FaceCamera : Component
    {
        protected override void LateUpdate()
        {
            if (Camera.main is { } c) transform.rotation = c.transform.rotation;
        }
    }

    /// <summary>Moves the grid's vertices every frame, as dents and shape keys do.</summary>
    private sealed class Wave : Component
    {
        private Mesh _mesh = null!;
        private Vector3[] _rest = Array.Empty<Vector3>();
        protected override void Start()
        {
            _mesh = GetComponent<MeshFilter>()!.sharedMesh!;
            _rest = (Vector3[])_mesh.vertices.Clone();
        }
        protected override void Update()
        {
            var v = _mesh.vertices;
            float t = Time.time;
            for (int i = 0; i < v.Length; i++)
            {
                var r = _rest[i];
                v[i] = new Vector3(r.X, 0.25f * MathF.Sin(r.X * 2.2f + t * 3f) * MathF.Cos(r.Z * 1.7f + t * 2f), r.Z);
            }
            _mesh.RecalculateNormals();
        }
    }

    /// <summary>Paints a dot per frame along a circle, publishing only the touched rectangle.</summary>
    private sealed class Paint : Component
    {
        public Texture2D Target = null!;
        private int _step;
        protected override void Update()
        {
            float a = _step++ * 0.12f;
            int cx = 32 + (int)(20 * MathF.Cos(a)), cy = 32 + (int)(20 * MathF.Sin(a));
            for (int y = -3; y <= 3; y++)
                for (int x = -3; x <= 3; x++)
                    if (x * x + y * y <= 9) Target.SetPixel(cx + x, cy + y, new Color32(220, 40, 90, 255));
            Target.Apply();
        }
    }
}
