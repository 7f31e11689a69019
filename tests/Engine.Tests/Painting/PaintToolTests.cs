/*
 * Drives the painting tools on a cube body and checks which texels they changed. Sprays, screen
 * hits and contact painters decide where and when a hit happens, and the PaintSphere or PaintDecal
 * on the same object turns that hit into paint. Most scenes step a HeadlessHost frame by frame, so
 * the expected counts depend on the number of frames run. Results are judged through CubePoint,
 * which works out a texel's place on the cube without using the body's own texel map.
 */
using System.Numerics;
using GarageIdle.Engine.Painting;
using static GarageIdle.Engine.Tests.Painting.PaintBodies;

namespace GarageIdle.Engine.Tests.Painting;

public class PaintToolTests
{
    private const int Size = 96;

    /// <summary>
    /// Sorts the painted texels of all six faces: a hit has the right colour in the right place,
    /// and a wrong one fails either test. Texels on no face are skipped, so island padding is not
    /// counted. Unpainted texels inside the area add to neither number, which is why callers also
    /// ask for a minimum of hits.
    /// </summary>
    private static int PaintedOnFront(PaintableTexture body, Func<Vector3, bool> where, Func<Color32, bool> isPaint, out int wrong)
    {
        int hits = 0; wrong = 0;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                if (CubePoint(x, y, Size) is not { } p) continue;
                var c = body.texture!.Pixels[y * Size + x];
                bool painted = c.a > 0;
                if (painted && isPaint(c) && where(p)) hits++;
                else if (painted) wrong++;
            }
        return hits;
    }

    [Fact]
    public void Spray_droplets_paint_where_their_rays_land_after_their_flight()
    {
        var host = new HeadlessHost(64, 64);
        var body = Body(BodyMeshes.Cube(), Size, collider: true);
        var gun = new GameObject("Gun");
        gun.transform.position = new Vector3(0.2f, 0.1f, -3f); // 2.5 in front of the -Z face
        var spray = gun.AddComponent<PaintSpray>(s => { s.rate = 120; s.speed = 5; s.spread = 0; });
        gun.AddComponent<PaintSphere>(p => { p.color = Color.green; p.radius = 0.08f; });

        host.Frames(20); // 0.33 s: droplets are under way (they need 0.5 s)
        Assert.True(spray.InFlight > 0);
        Assert.Equal(0, body.LastStrokeChanged);
        host.Frames(20);
        // By now 40 frames, or 0.67 s, have passed, so the first droplets have finished their 0.5
        // s flight. With no spread they land at (0.2, 0.1), and one 0.08 disc must hold all the
        // paint.
        int hits = PaintedOnFront(body, p => p.Z < -0.49f && Vector2.Distance(new(p.X, p.Y), new(0.2f, 0.1f)) <= 0.08f, c => c.g == 255 && c.r == 0, out int wrong);
        Assert.True(hits > 20);
        Assert.Equal(0, wrong);

        // Hidden, the spray stops and its droplets in the air vanish.
        gun.SetActive(false);
        int strokes = spray.HitCount;
        gun.SetActive(true);
        spray.emitting = false;
        // These 60 frames last longer than the 0.5 s flight, so a droplet that survived the hiding
        // would land and raise HitCount.
        host.Frames(60);
        Assert.Equal(strokes, spray.HitCount);
    }

    [Fact]
    public void A_droplet_lands_on_the_spot_it_was_aimed_at_even_if_the_body_turns_meanwhile()
    {
        var host = new HeadlessHost(64, 64);
        var body = Body(BodyMeshes.Cube(), Size, collider: true);
        var gun = new GameObject("Gun");
        gun.transform.position = new Vector3(0, 0, -3f);
        var spray = gun.AddComponent<PaintSpray>(s => { s.rate = 60; s.speed = 2.5f; s.spread = 0; });
        gun.AddComponent<PaintSphere>(p => { p.color = Color.red; p.radius = 0.05f; });
        host.Frame(); // one droplet leaves
        spray.emitting = false;
        // The turn comes while the droplet is in the air; it needs 2.5 / 2.5 = 1 s, or 60 frames.
        // If its path met the turned face instead, it would land about 0.5 · tan 30° = 0.29 from
        // the centre, far outside the 0.05 disc, and count as wrong.
        body.transform.rotation = Rotation.Euler(0, 30, 0);
        host.Frames(70);
        Assert.Equal(1, spray.HitCount);
        // Painted around the centre of the -Z face, in the body's own terms.
        int hits = PaintedOnFront(body, p => p.Z < -0.49f && new Vector2(p.X, p.Y).Length() <= 0.05f, c => c.r == 255, out int wrong);
        Assert.True(hits > 3);
        Assert.Equal(0, wrong);
    }

    [Fact]
    public void Screen_hit_stamps_a_decal_upright_where_the_pointer_ray_meets_the_body()
    {
        var host = new HeadlessHost(400, 400);
        var body = Body(BodyMeshes.Cube(), Size, collider: true);
        var cam = new GameObject("Camera").AddComponent<Camera>(c => c.fieldOfView = 60);
        cam.transform.position = new Vector3(0, 0, -5);
        var stamp = new GameObject("DecalMachine");
        var hitScreen = stamp.AddComponent<HitScreen>(h => h.camera = cam);
        stamp.AddComponent<PaintDecal>(d => { d.texture = TopBottom(16, 16, Color.red, Color.blue); d.opacity = 0.4f; d.size = 0.4f; });

        // A point on the front face, then the pixel that looks at it.
        var target = new Vector3(0.1f, -0.15f, -0.5f);
        var screen = cam.WorldToScreenPoint(target);
        host.Press(new Vector2(screen.X, screen.Y));
        host.Frames(3); // held: a stamp per press, not per frame
        host.Release();
        Assert.Equal(1, hitScreen.HitCount);

        // 0.4 · 255 gives 102, and the check below allows 101 to 103 for rounding in the blend.
        byte a = (byte)MathF.Round(0.4f * 255f);
        // Half the decal's size is 0.2. A margin of 0.01 shrinks the square to 0.19 and one of
        // -0.01 widens it to 0.21, so texels between the two lie on the edge and are not judged.
        bool Inside(Vector3 p, float margin) => p.Z < -0.49f && MathF.Abs(p.X - target.X) <= 0.2f - margin && MathF.Abs(p.Y - target.Y) <= 0.2f - margin;
        int red = 0, blue = 0;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                if (CubePoint(x, y, Size) is not { } p) continue;
                var c = body.texture!.Pixels[y * Size + x];
                // The strip within 0.01 of the middle is left out too, because red and blue meet
                // there. Red above the target and blue below proves that the decal stands upright.
                if (Inside(p, 0.01f) && MathF.Abs(p.Y - target.Y) > 0.01f)
                {
                    Assert.InRange(c.a, a - 1, a + 1);
                    if (p.Y > target.Y) { Assert.Equal(255, c.r); red++; } else { Assert.Equal(255, c.b); blue++; }
                }
                else if (!Inside(p, -0.01f)) Assert.Equal(0, c.a);
            }
        Assert.True(red > 30 && blue > 30);
    }

    [Fact]
    public void Screen_hits_ignore_presses_that_begin_over_the_interface()
    {
        var host = new HeadlessHost(400, 400);
        Body(BodyMeshes.Cube(), 32, collider: true);
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -5);
        var stamp = new GameObject("DecalMachine");
        var hitScreen = stamp.AddComponent<HitScreen>(h => { h.camera = cam; h.whileHeld = true; });
        var canvas = GarageIdle.Engine.UI.UIFactory.CreateCanvas();
        var button = GarageIdle.Engine.UI.UIFactory.CreateImage("Button", canvas.transform, new Vector2(300, 300));
        host.Frame();
        // The pointer is at the middle of the 400 × 400 screen, with the cube behind the button.
        // The drag and release belong to the same press, so they must not stamp either.
        host.Press(new Vector2(200, 200));
        host.Drag(new Vector2(201, 200));
        host.Release();
        Assert.Equal(0, hitScreen.HitCount);
        button.gameObject.SetActive(false);
        // Only the button has gone; the same gesture now gives one hit for the press and one for
        // the drag.
        host.Press(new Vector2(200, 200));
        host.Drag(new Vector2(201, 200));
        Assert.Equal(2, hitScreen.HitCount); // held: every frame
    }

    [Fact]
    public void A_decal_never_reaches_surfaces_facing_away_or_beyond_its_depth()
    {
        _ = new HeadlessHost(64, 64);
        var body = Body(BodyMeshes.Cube(), Size);
        var solid = Texture2D.Solid(4, 4, new Color32(0, 0, 0, 255));
        // A stamp as wide as the body, aimed at the front: the sides face across it and the back lies beyond it.
        body.PaintDecal(new Vector3(0, 0, -0.5f), new Vector3(0, 0, -1), Vector3.UnitY, solid, 2f, 1f, Color.white, depth: 0.3f);
        // Side texels near the front are within the 0.3 depth, so only their facing can keep them
        // clean. The back is 1 away from the stamp and is ruled out by depth as well. The hit
        // count is ignored, as only stray paint matters here.
        PaintedOnFront(body, p => p.Z < -0.49f, c => c.r == 0, out int wrong);
        Assert.Equal(0, wrong);
    }

    [Fact]
    public void Contact_painter_works_the_spot_the_machine_is_put_on()
    {
        var host = new HeadlessHost(64, 64);
        var body = Body(BodyMeshes.Cube(), Size);
        var machine = new GameObject("SandingMachine");
        machine.transform.position = new Vector3(0, 0, -0.5f);
        // Turning by -90° about X takes the machine's up from +Y to -Z, the outward normal of the
        // face it rests on.
        machine.transform.rotation = Rotation.Euler(-90, 0, 0); // up along the face normal
        var contact = machine.AddComponent<PaintOnContact>();
        machine.AddComponent<PaintSphere>(p => { p.color = Color.white; p.radius = 0.1f; });
        host.Frames(3);
        Assert.Equal(1, contact.HitCount); // resting: no new work
        machine.transform.position = new Vector3(0.3f, 0, -0.5f);
        host.Frame();
        Assert.Equal(2, contact.HitCount);
        // The two discs are 0.3 apart with a radius of 0.1, so they do not touch. Paint laid
        // between them, as by a drawn-out stroke, would count as wrong.
        int hits = PaintedOnFront(body, p => p.Z < -0.49f && (new Vector2(p.X, p.Y).Length() <= 0.1f || new Vector2(p.X - 0.3f, p.Y).Length() <= 0.1f), c => c.r == 255, out int wrong);
        Assert.True(hits > 40);
        Assert.Equal(0, wrong);
    }

    [Fact]
    public void Tools_paint_only_bodies_on_their_layers()
    {
        _ = new HeadlessHost(64, 64);
        var a = Body(BodyMeshes.Cube(), 32, name: "A");
        var b = Body(BodyMeshes.Cube(), 32, name: "B");
        b.gameObject.layer = 8;
        var tool = new GameObject("Tool").AddComponent<PaintSphere>(p => { p.radius = 2f; p.layerMask = 1 << 8; });
        // The hit is handed over directly, without a ray or collider. Both cubes lie at the origin
        // well inside the radius of 2, so only the layer mask can tell them apart.
        tool.HandleHit(new PaintHit(Vector3.Zero, Vector3.UnitY, Vector3.UnitZ));
        Assert.Equal(0, a.LastStrokeChanged);
        Assert.True(b.LastStrokeChanged > 0);
        b.gameObject.SetActive(false); // hidden bodies are not painted
        Assert.DoesNotContain(b, PaintableTexture.All);
    }
}
