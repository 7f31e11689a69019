using System.Numerics;
using GarageIdle.Engine;

namespace GarageIdle.Game.Presentation;

/// <summary>
/// A map's scenery, made in code: ground, race track with kerbs and the start line, speed pads, parking, the queue's
/// plaza and lanes, the workshop backdrop and the map's own plants, rocks and hills.
/// </summary>
public static class MapSceneryArt
{
    public const string BoostTag = "boost_speed";

    private static readonly Dictionary<int, Model> Grounds = new();
    private static readonly Dictionary<string, Model> Outskirts = new();

    /// <summary>The chevron picture the speed pads scroll.</summary>
    public static Texture2D ChevronTexture()
    {
        var tex = new Texture2D(64, 64) { name = "chevrons", wrapMode = TextureWrapMode.Repeat };
        var dark = Color.Hex("#2C3038").ToColor32();
        var bright = Color.Hex("#FFC83D").ToColor32();
        var edge = Color.Hex("#FF8A1F").ToColor32();
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                float dx = MathF.Abs(x + 0.5f - 32f) / 32f;
                // The tip points towards larger v (down the picture), so scrolling by (0, -t) runs the arrows forward.
                float yc = 44f - dx * 26f;
                float d = y + 0.5f - yc;
                var c = d >= 0 && d < 12 ? (d < 2 || d >= 10 ? edge : bright) : dark;
                if (x < 3 || x > 60) c = Color.Hex(Palette.LineWhite).ToColor32();
                tex.Pixels[y * 64 + x] = c;
            }
        tex.MarkDirty(0, 0, 64, 64);
        tex.Apply();
        return tex;
    }

    /// <summary>Builds map <paramref name="map"/>'s scenery under <paramref name="root"/>; the pads use <paramref name="speedStrip"/>.</summary>
    public static void Build(int map, GameObject root, Material speedStrip)
    {
        var theme = MapTheme.For(map);
        var track = TrackShape.For(map);
        GroundModel(map, theme, track).Spawn("Ground", root.transform);
        OutskirtsModel(theme).Spawn("Outskirts", root.transform);

        foreach (var (centre, heading) in track.Pads(GarageLayout.RoadY))
        {
            var pad = new GameObject("SpeedPad", root.transform) { tag = BoostTag };
            pad.transform.position = centre + new Vector3(0, 0.015f, 0);
            pad.transform.rotation = Rotation.LookRotation(heading);
            var mb = new Model("SpeedPadStrip");
            mb.Part(speedStrip).Face(new Vector3(0, -1, 0),
                [new Vector3(-1.6f, 0, -1.8f), new Vector3(1.6f, 0, -1.8f), new Vector3(1.6f, 0, 1.8f), new Vector3(-1.6f, 0, 1.8f)],
                [new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 2), new Vector2(0, 2)]);
            mb.AddTo(pad);
            pad.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.center = new Vector3(0, 1f, 0); c.size = new Vector3(3.2f, 2f, 3.6f); });
        }

        Decorate(map, theme, track, root.transform);
    }

    /// <summary>How far the ground reaches from the garage in every direction.</summary>
    public const float OutskirtsReach = 360f;
    /// <summary>The middle of the ground, pushed north: the camera looks that way, so far more of it shows there.</summary>
    public const float GroundMiddleZ = 110f;

    /// <summary>
    /// The country around the garage, seen in wide and tall windows: woods and hills well clear of the track, all
    /// in one mesh per map (a handful of draw calls however many trees) and laid out by a fixed hash, so every run
    /// and every copy of a map looks the same.
    /// </summary>
    private static Model OutskirtsModel(MapTheme t)
    {
        lock (Outskirts)
        {
            if (Outskirts.TryGetValue(t.Name, out var cached)) return cached;
            var m = new Model($"Outskirts{t.Name}");
            const float step = 9f;
            int k = 0;
            for (float z = -110f; z <= 230f; z += step)
                for (float x = -190f; x <= 190f; x += step, k++)
                {
                    uint h = Hash((int)(x / step), (int)(z / step));
                    float jx = ((h & 0xFF) / 255f - 0.5f) * step * 0.8f, jz = (((h >> 8) & 0xFF) / 255f - 0.5f) * step * 0.8f;
                    float px = x + jx, pz = z + jz;
                    if (!InOutskirts(px, pz)) continue;
                    // Denser towards the far side, and thinned out so the ground shows between the woods.
                    if ((h >> 16) % 100 > (pz > 60f ? 62u : 48u)) continue;
                    float scale = 1.05f + ((h >> 24) % 8) * 0.12f;
                    var at = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY((h % 360) * MathF.PI / 180f) * Matrix4x4.CreateTranslation(px, 0, pz);
                    PropArt.TreeShape(t, k, m.Part, at);
                }
            // A ring of hills on the horizon, beyond the woods.
            for (int i = 0; i < 16; i++)
            {
                float x = -210f + i * 28f, z = 150f + (i % 3) * 22f - MathF.Abs(x) * 0.15f;
                var at = Matrix4x4.CreateScale(2.2f + (i % 2) * 0.6f) * Matrix4x4.CreateRotationY(i * 0.7f) * Matrix4x4.CreateTranslation(x, 0, z);
                PropArt.HillShape(t, i, m.Part, at);
            }
            Outskirts[t.Name] = m;
            return m;
        }
    }

    /// <summary>Outside the garage's own grounds: the track, the walk, the workshop and its trees and hills stay clear.</summary>
    private static bool InOutskirts(float x, float z)
    {
        float ax = MathF.Abs(x);
        if (ax < 27f && z < 56f && z > -32f) return false;
        if (ax < 50f && z >= 56f && z < 78f) return false;
        return true;
    }

    private static uint Hash(int a, int b)
    {
        uint h = (uint)(a * 73856093) ^ (uint)(b * 19349663);
        h ^= h >> 13; h *= 0x5bd1e995; h ^= h >> 15;
        return h;
    }

    /// <summary>Everything flat and fixed in one mesh per map: ground, track, kerbs, lines, parking and plaza.</summary>
    private static Model GroundModel(int map, MapTheme t, TrackShape track)
    {
        lock (Grounds)
        {
            if (Grounds.TryGetValue(map, out var cached)) return cached;
            var m = new Model($"Ground{map}");
            var ground = m.Part(Palette.Lit(t.Ground));
            var groundAlt = m.Part(Palette.Lit(t.GroundAlt));
            var road = m.Part(Palette.Lit(t.Road));
            var roadEdge = m.Part(Palette.Lit(t.RoadEdge));
            var line = m.Part(Palette.Lit(Palette.LineWhite));
            var kerb = m.Part(Palette.Lit(Palette.Kerb));
            var parking = m.Part(Palette.Lit(t.Parking));
            var plaza = m.Part(Palette.Lit(t.Plaza));
            var dark = m.Part(Palette.Lit(Palette.Black));
            var accent = m.Part(Palette.Lit(t.Accent));

            // Far wider than the garage: a landscape or maximised window looks out over open country, never at the sky's edge.
            ground.Box(new Vector3(0, -0.5f, GroundMiddleZ), new Vector3(OutskirtsReach * 2f, 1f, OutskirtsReach * 2f));
            // Patches of a second ground colour break up the plain.
            for (int i = 0; i < 14; i++)
            {
                float a = i * 2.4f, r = 18f + (i * 7) % 13;
                var c = new Vector3(MathF.Cos(a) * r, 0.01f, 12f + MathF.Sin(a) * r * 1.3f);
                if (MathF.Abs(c.X) < 15f && c.Z > -16f && c.Z < 42f) continue;
                groundAlt.Cylinder(c, 3f + i % 3, 3f + i % 3, 0.02f, 7, i);
            }

            var loop = track.CentreLine(1f, 6f);
            float hw = GarageLayout.TrackWidth / 2, y = GarageLayout.RoadY;
            int n = loop.Count;
            for (int i = 0; i < n; i++)
            {
                var (in0, out0) = Edge(loop, i, hw);
                var (in1, out1) = Edge(loop, (i + 1) % n, hw);
                road.Face(new Vector3(0, -5, 0), [V(in0, y), V(out0, y), V(out1, y), V(in1, y)]);
                roadEdge.Face(Mid(in0, in1, out0, out1, y), [V(out0, y), V(out1, y), V(out1, 0), V(out0, 0)]);
                roadEdge.Face(Mid(in0, in1, out0, out1, y), [V(in0, y), V(in1, y), V(in1, 0), V(in0, 0)]);
                // Kerbs outside both edges, red and white where the track bends, white lines along the straights.
                bool bend = Turn(loop, i) > 0.02f;
                var (kin0, kout0) = Edge(loop, i, hw + 0.5f);
                var (kin1, kout1) = Edge(loop, (i + 1) % n, hw + 0.5f);
                var kerbPart = bend ? (i % 2 == 0 ? kerb : line) : ground;
                kerbPart.Face(new Vector3(0, -5, 0), [V(out0, y + 0.01f), V(kout0, y + 0.01f), V(kout1, y + 0.01f), V(out1, y + 0.01f)]);
                kerbPart.Face(new Vector3(0, -5, 0), [V(in0, y + 0.01f), V(kin0, y + 0.01f), V(kin1, y + 0.01f), V(in1, y + 0.01f)]);
                if (!bend)
                {
                    var (lin0, lout0) = Edge(loop, i, hw - 0.25f);
                    var (lin1, lout1) = Edge(loop, (i + 1) % n, hw - 0.25f);
                    line.Face(new Vector3(0, -5, 0), [V(lout0, y + 0.012f), V(out0, y + 0.012f), V(out1, y + 0.012f), V(lout1, y + 0.012f)]);
                    line.Face(new Vector3(0, -5, 0), [V(lin0, y + 0.012f), V(in0, y + 0.012f), V(in1, y + 0.012f), V(lin1, y + 0.012f)]);
                    // Dashes down the middle.
                    if (i % 3 == 0)
                    {
                        var a0 = loop[i]; var a1 = Vector2.Lerp(loop[i], loop[(i + 1) % n], 0.6f);
                        var side = Normal(loop, i) * 0.1f;
                        line.Face(new Vector3(0, -5, 0), [V(a0 - side, y + 0.012f), V(a0 + side, y + 0.012f), V(a1 + side, y + 0.012f), V(a1 - side, y + 0.012f)]);
                    }
                }
            }
            // Chequered start line across the bottom straight, just past where laps end.
            float sx = track.LapEndX + 1.2f, bz = track.BottomZ;
            for (int r = 0; r < 2; r++)
                for (int c = 0; c < 8; c++)
                {
                    float z0 = bz - hw + c * (2 * hw / 8), x0 = sx + r * 0.56f;
                    ((r + c) % 2 == 0 ? line : dark).Plane(new Vector3(x0 + 0.28f, y + 0.014f, z0 + hw / 8), new Vector2(0.56f, 2 * hw / 8));
                }

            // Parking: an asphalt pad with white lines between the columns.
            var first = GarageLayout.ParkingSlot(0); var last = GarageLayout.ParkingSlot(GarageLayout.ParkingSlots - 1);
            float px = (GarageLayout.TotalColumn * GarageLayout.SlotPitchX) / 2 + 0.6f;
            float pz0 = first.Z - GarageLayout.CarLength / 2 - 1.0f, pz1 = last.Z + GarageLayout.CarLength / 2 + 1.0f;
            parking.Box(new Vector3(0, y / 2 - 0.005f, (pz0 + pz1) / 2), new Vector3(2 * px, y - 0.01f, pz1 - pz0));
            for (int c = 0; c <= GarageLayout.TotalColumn; c++)
            {
                float x = (c - GarageLayout.TotalColumn / 2f) * GarageLayout.SlotPitchX;
                line.Plane(new Vector3(x, y + 0.003f, (pz0 + pz1) / 2 + 0.5f), new Vector2(0.14f, pz1 - pz0 - 1f));
            }
            for (int r = 0; r < GarageLayout.ParkingRows; r++)
            {
                float z = first.Z + r * GarageLayout.SlotPitchZ + GarageLayout.SlotPitchZ / 2;
                if (r < GarageLayout.ParkingRows - 1) line.Plane(new Vector3(0, y + 0.003f, z), new Vector2(2 * px - 1.2f, 0.1f));
            }

            // The queue's plaza and the walk along the return path.
            plaza.Box(new Vector3(0, 0.06f, 27.2f), new Vector3(27f, 0.12f, 8f));
            plaza.Box(new Vector3(-13.4f, 0.05f, 8f), new Vector3(2.4f, 0.1f, 60f));
            plaza.Box(new Vector3(0, 0.05f, 34.5f), new Vector3(24f, 0.1f, 8f));
            accent.Box(new Vector3(-7.2f, 0.13f, 30.2f), new Vector3(3.2f, 0.02f, 1.2f));
            Grounds[map] = m;
            return m;
        }
    }

    private static Vector3 V(Vector2 p, float y) => new(p.X, y, p.Y);
    private static Vector3 Mid(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float y) => new((a.X + b.X + c.X + d.X) / 4, y / 2, (a.Y + b.Y + c.Y + d.Y) / 4);

    private static Vector2 Normal(List<Vector2> loop, int i)
    {
        int n = loop.Count;
        var tan = Vector2.Normalize(loop[(i + 1) % n] - loop[(i + n - 1) % n]);
        return new Vector2(-tan.Y, tan.X); // left of the driving direction: the inside of an anticlockwise loop
    }

    private static (Vector2 inner, Vector2 outer) Edge(List<Vector2> loop, int i, float half)
    {
        var nrm = Normal(loop, i);
        return (loop[i] + nrm * half, loop[i] - nrm * half);
    }

    private static float Turn(List<Vector2> loop, int i)
    {
        int n = loop.Count;
        var a = Vector2.Normalize(loop[i] - loop[(i + n - 1) % n]);
        var b = Vector2.Normalize(loop[(i + 1) % n] - loop[i]);
        var c = Vector2.Normalize(loop[(i + 2) % n] - loop[(i + 1) % n]);
        return MathF.Max(1f - Vector2.Dot(a, b), 1f - Vector2.Dot(b, c));
    }

    private static void Decorate(int map, MapTheme t, TrackShape track, Transform parent)
    {
        void Put(Model m, string name, float x, float z, float yaw = 0, float scale = 1)
        {
            var go = m.Spawn(name, parent, new Vector3(x, 0, z), new Vector3(0, yaw, 0));
            go.transform.localScale = new Vector3(scale);
        }

        // Trees along both sides and across the front, outside the track and the walk.
        int k = 0;
        for (float z = -20f; z <= 44f; z += 5.5f, k++)
        {
            Put(PropArt.Tree(t, k), "Tree", 17.5f + (k % 2) * 2.2f, z + (k % 3), k * 37f, 0.9f + (k % 3) * 0.12f);
            Put(PropArt.Tree(t, k + 1), "Tree", -17.2f - (k % 2) * 2.4f, z + 1.5f, k * 53f, 0.85f + (k % 2) * 0.2f);
        }
        for (float x = -12f; x <= 12f; x += 6f, k++) Put(PropArt.Bush(t), "Bush", x + 1.5f, -17.5f - (k % 2), k * 40f);
        for (int i = 0; i < 6; i++) Put(PropArt.Rock(t, i), "Rock", (i % 2 == 0 ? 15.5f : -15.8f), (i % 2 == 0 ? -14f + i * 6f : -12f + i * 9f), i * 60f);
        // Hills at the horizon behind the workshop.
        for (int i = 0; i < 5; i++) Put(PropArt.Hill(t, i), "Hill", -36f + i * 18f, 62f + (i % 2) * 6f, i * 20f);
        // Track-side furniture: tyre stacks at the bends, lamp posts, flags and cones.
        var corners = track.Corners;
        for (int i = 0; i < corners.Length; i++)
        {
            var c = corners[i];
            var outward = Vector2.Normalize(c - new Vector2(0, 4));
            var p = c + outward * (GarageLayout.TrackWidth / 2 + 1.4f);
            Put(PropArt.TyreStack, "Tyres", p.X, p.Y);
        }
        Put(PropArt.LampPost(t), "Lamp", 12.6f, -9f, 180f);
        Put(PropArt.Grandstand(t), "Grandstand", 12.9f, 2f);
        Put(PropArt.LampPost(t), "Lamp", -12.6f, -4f, 0f);
        Put(PropArt.Flag(t), "Flag", 13.2f, 35.5f);
        Put(PropArt.Flag(t), "Flag", -12.5f, 38f);
        for (int i = 0; i < 4; i++) Put(PropArt.Cone, "Cone", 2.5f + i * 1.6f, track.BottomZ - GarageLayout.TrackWidth / 2 - 1.1f);
        QueueLanes(parent);
        for (int i = 0; i < 3; i++) Put(PropArt.Fence(t), "Fence", 11.8f, 33f + i * 4.05f, -90f);
        if (t.Kind == SceneryKind.Snow)
        {
            Put(PropArt.Snowman, "Snowman", 15.5f, 22f, 200f);
            Put(PropArt.Snowman, "Snowman", -15.4f, -14f, 20f, 0.8f);
        }
        BackdropModel(t).Spawn("Workshop", parent);
    }

    /// <summary>Posts and ropes between the rows of the queue, open at the ends where the line turns.</summary>
    private static void QueueLanes(Transform parent)
    {
        var course = GarageLayout.QueueCourse;
        for (int row = 0; row + 2 < course.Length; row += 2)
        {
            // Between the row from course[row] to course[row + 1] and the next one, open at the turn.
            float z = (course[row].Z + course[row + 2].Z) / 2f;
            float turnX = course[row + 1].X;
            float farX = course[row].X + (course[row].X > turnX ? 1f : -1f);
            float x0 = MathF.Min(turnX, farX), x1 = MathF.Max(turnX, farX);
            if (turnX < farX) x0 += 2.2f; else x1 -= 2.2f;
            int posts = Math.Max(2, (int)MathF.Round((x1 - x0) / 3f) + 1);
            float step = (x1 - x0) / (posts - 1);
            for (int i = 0; i < posts; i++)
            {
                PropArt.RopePost.Spawn("RopePost", parent, new Vector3(x0 + i * step, 0.12f, z));
                if (i + 1 < posts) PropArt.Rope(step).Spawn("Rope", parent, new Vector3(x0 + i * step, 0.12f, z));
            }
        }
    }

    private static readonly Dictionary<string, Model> Backdrops = new(StringComparer.Ordinal);

    /// <summary>The long workshop hall behind the three stations, with its big sign and the exit door on the left.</summary>
    private static Model BackdropModel(MapTheme t)
    {
        lock (Backdrops)
        {
            if (Backdrops.TryGetValue(t.Name, out var cached)) return cached;
            var m = new Model($"Workshop{t.Name}");
            var wall = m.Part(Palette.Lit(t.WallAlt));
            var roof = m.Part(Palette.Lit(t.Roof));
            var trim = m.Part(Palette.Lit(t.Trim));
            var glass = m.Part(Palette.Lit(Palette.Glass));
            var sign = m.Part(Palette.Glow(t.Accent, 0.5f));
            var door = m.Part(Palette.Lit(t.Door));
            wall.Box(new Vector3(0, 3.2f, 41f), new Vector3(26f, 6.4f, 6f));
            roof.Roof(new Vector3(0, 7.3f, 41f), new Vector3(27f, 1.8f, 7f));
            sign.Box(new Vector3(0, 5.2f, 37.9f), new Vector3(10f, 1.6f, 0.2f));
            trim.Box(new Vector3(0, 5.2f, 37.75f), new Vector3(8.6f, 0.3f, 0.06f));
            for (int i = 0; i < 6; i++) glass.Box(new Vector3(-11f + i * 4.4f, 4.0f, 37.95f), new Vector3(1.6f, 1.0f, 0.1f));
            // The office on the left, where served customers come out.
            wall.Box(new Vector3(-12.2f, 1.6f, 33.6f), new Vector3(3.2f, 3.2f, 4f));
            roof.Box(new Vector3(-12.2f, 3.35f, 33.6f), new Vector3(3.6f, 0.3f, 4.4f));
            door.Box(new Vector3(-12.2f, 1.1f, 31.55f), new Vector3(1.3f, 2.2f, 0.1f));
            trim.Box(new Vector3(-12.2f, 2.5f, 31.5f), new Vector3(1.8f, 0.2f, 0.1f));
            Backdrops[t.Name] = m;
            return m;
        }
    }
}
