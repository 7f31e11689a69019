/*
 * Builds the low-poly scenery models from boxes, cylinders and balls, coloured by the map's theme
 * or by fixed palette colours. Most factories form a string key and go through Cached, which
 * returns the stored model or runs the lambda once to make it. Inside the lambda, Model.Part hands
 * out one MeshBuilder per material and the solids are added to it. The mesh itself is assembled
 * later, on first use of the model, and from then on Part throws, so returned models must be
 * treated as finished. TreeShape and HillShape are split out so that a caller can add several
 * placed shapes to one model of its own.
 */
using System.Numerics;
using GarageIdle.Engine;

namespace GarageIdle.Game.Presentation;

/// <summary>Scenery pieces: plants, rocks, posts, lamps and signs, in each map's colours.</summary>
public static class PropArt
{
    /// <summary>
    /// Shared by all callers and never emptied, so a model stays in memory once it has been made.
    /// </summary>
    private static readonly ModelCache Cache = new();

    /// <summary>
    /// On a hit make is not run, so the key must hold everything that changes the shape or colours:
    /// theme name, variant or length.
    /// </summary>
    private static Model Cached(string key, Func<Model> make) => Cache.Get(key, make);

    /// <summary>The map's tree: a round leafy tree, a cactus or a snowy pine.</summary>
    public static Model Tree(MapTheme t, int variant) => Cached($"Tree{t.Name}{variant % 2}", () =>
    {
        // The key holds variant % 2 because TreeShape looks at nothing but parity; variants 0 and
        // 2 share one model.
        var m = new Model("Tree");
        TreeShape(t, variant, m.Part, Matrix4x4.Identity);
        return m;
    });

    /// <summary>Adds the map's tree, placed by <paramref name="at"/>, to the parts <paramref name="part"/> hands out.</summary>
    public static void TreeShape(MapTheme t, int variant, Func<Material, MeshBuilder> part, Matrix4x4 at)
    {
        // Both parts are requested before the switch, so trunk and leaf take the first two
        // material slots in a new model for each kind. The desert tree adds nothing to the trunk,
        // and Model keeps that empty part as an empty sub-mesh.
        var trunk = part(Palette.Lit(t.Trunk));
        // Tested against 0 rather than 1, so a negative odd variant, whose remainder is -1, also
        // gets PlantAlt.
        var leaf = part(Palette.Lit(variant % 2 == 0 ? t.Plant : t.PlantAlt));
        switch (t.Kind)
        {
            case SceneryKind.Meadow:
                // The trunk ends at 1.8 while the lower ball reaches down to 2.6 - 1.5 = 1.1, so
                // the overlap hides the joint.
                trunk.With(at, b => b.Cylinder(Vector3.Zero, 0.35f, 0.25f, 1.8f, 6));
                leaf.With(at, b => b.Sphere(new Vector3(0, 2.6f, 0), 1.5f, 4, 7).Sphere(new Vector3(0.5f, 3.5f, 0.2f), 0.95f, 3, 6));
                break;
            case SceneryKind.Desert:
                // The ball at 3.2 has the column's top radius, 0.4, and rounds it off. Each arm is
                // an upright cylinder joined by a box that starts inside the column: the right one
                // spans x 0.2 to 0.8 and meets the arm at 0.75.
                leaf.With(at, b => b.Cylinder(Vector3.Zero, 0.45f, 0.4f, 3.2f, 7)
                    .Sphere(new Vector3(0, 3.2f, 0), 0.4f, 3, 7)
                    .Cylinder(new Vector3(0.75f, 1.4f, 0), 0.26f, 0.24f, 1.1f, 6)
                    .Box(new Vector3(0.5f, 1.4f, 0), new Vector3(0.6f, 0.4f, 0.4f))
                    .Cylinder(new Vector3(-0.7f, 1.9f, 0), 0.24f, 0.22f, 0.9f, 6)
                    .Box(new Vector3(-0.45f, 1.9f, 0), new Vector3(0.55f, 0.36f, 0.36f)));
                break;
            default:
                trunk.With(at, b => b.Cylinder(Vector3.Zero, 0.3f, 0.25f, 1.0f, 6));
                // A top radius of 0 makes Cylinder close to a point. The cones span 0.8 to 3.0,
                // 2.0 to 3.9 and 3.1 to 4.6, each starting below the tip of the one before.
                leaf.With(at, b => b.Cylinder(new Vector3(0, 0.8f, 0), 1.7f, 0f, 2.2f, 7)
                    .Cylinder(new Vector3(0, 2.0f, 0), 1.3f, 0f, 1.9f, 7)
                    .Cylinder(new Vector3(0, 3.1f, 0), 0.9f, 0f, 1.5f, 7));
                // Shares the top cone's tip, 3.95 + 0.65 = 4.6, and its seven segments. At 3.95
                // that cone is 0.9 * 0.65 / 1.5 = 0.39 wide in radius, so 0.42 keeps the snow just
                // outside the green.
                part(Palette.Lit(Palette.White)).With(at, b => b.Cylinder(new Vector3(0, 3.95f, 0), 0.42f, 0f, 0.65f, 7));
                break;
        }
    }

    public static Model Bush(MapTheme t) => Cached($"Bush{t.Name}", () =>
    {
        var m = new Model("Bush");
        var leaf = m.Part(Palette.Lit(t.Kind == SceneryKind.Desert ? "#A89A5A" : t.PlantAlt));
        // All three balls reach a little below y = 0, here to 0.45 - 0.7 = -0.25, so no gap shows
        // under the bush.
        leaf.Sphere(new Vector3(0, 0.45f, 0), 0.7f, 3, 6);
        leaf.Sphere(new Vector3(0.6f, 0.35f, 0.2f), 0.5f, 3, 6);
        leaf.Sphere(new Vector3(-0.5f, 0.3f, -0.1f), 0.45f, 3, 6);
        if (t.Kind == SceneryKind.Meadow)
        {
            var flower = m.Part(Palette.Lit("#F25C8A"));
            flower.Box(new Vector3(0.2f, 1.05f, 0.4f), new Vector3(0.18f, 0.18f, 0.18f));
            flower.Box(new Vector3(-0.4f, 0.75f, 0.35f), new Vector3(0.16f, 0.16f, 0.16f));
        }
        if (t.Kind == SceneryKind.Snow) m.Part(Palette.Lit(Palette.White)).Ellipsoid(new Vector3(0, 0.9f, 0), new Vector3(0.55f, 0.2f, 0.55f), 3, 6);
        return m;
    });

    public static Model Rock(MapTheme t, int variant) => Cached($"Rock{t.Name}{variant % 3}", () =>
    {
        var m = new Model("Rock");
        var rock = m.Part(Palette.Lit(t.Rock));
        // Variants 0, 1 and 2 give scales 0.8, 1.25 and 1.7; the key uses the same remainder, so 3
        // reuses the model of 0.
        float s = 0.8f + (variant % 3) * 0.45f;
        // The centre sits at half the height, which puts the base at y = 0. The last argument
        // shifts the top sideways for an uneven look.
        rock.Frustum(new Vector3(0, 0.45f * s, 0), new Vector3(1.6f * s, 0.9f * s, 1.3f * s), new Vector2(0.9f * s, 0.7f * s), new Vector3(0.15f * s, 0, 0.1f));
        rock.Frustum(new Vector3(0.7f * s, 0.25f * s, 0.5f * s), new Vector3(0.8f * s, 0.5f * s, 0.7f * s), new Vector2(0.4f * s, 0.3f * s));
        // Uses the same offset as the top shift above, including the unscaled 0.1 in z, so the
        // snow stays centred on the rock's top; change the two together.
        if (t.Kind == SceneryKind.Snow) m.Part(Palette.Lit(Palette.White)).Box(new Vector3(0.15f * s, 0.92f * s, 0.1f), new Vector3(0.95f * s, 0.06f, 0.75f * s));
        return m;
    });

    /// <summary>A flat-topped hill at the horizon: a mesa, a green hill or a snowy peak.</summary>
    public static Model Hill(MapTheme t, int variant) => Cached($"Hill{t.Name}{variant % 2}", () =>
    {
        var m = new Model("Hill");
        HillShape(t, variant, m.Part, Matrix4x4.Identity);
        return m;
    });

    /// <summary>Adds the map's hill, placed by <paramref name="at"/>, to the parts <paramref name="part"/> hands out.</summary>
    public static void HillShape(MapTheme t, int variant, Func<Material, MeshBuilder> part, Matrix4x4 at)
    {
        // Even variants give 1 and positive odd ones 1.35. The depth of the desert and meadow
        // hills is not scaled, so their larger variant grows only in width and height.
        float s = 1f + (variant % 2) * 0.35f;
        switch (t.Kind)
        {
            case SceneryKind.Desert:
                part(Palette.Lit(t.Rock)).With(at, b => b.Frustum(new Vector3(0, 3f * s, 0), new Vector3(14f * s, 6f * s, 8f), new Vector2(10f * s, 6f)));
                // The band must be wider than the tapering mesa to show. At 4.2 * s the mesa has
                // narrowed to 14 - 4 * 0.7 = 11.2 times s, against 12.6 here.
                part(Palette.Lit("#B5663E")).With(at, b => b.Box(new Vector3(0, 4.2f * s, -0.1f), new Vector3(12.6f * s, 0.5f, 7.4f)));
                break;
            case SceneryKind.Snow:
                part(Palette.Lit(t.Rock)).With(at, b => b.Cylinder(Vector3.Zero, 9f * s, 0f, 12f * s, 6));
                // At 7.5 * s the peak's radius is 9 * 4.5 / 12 = 3.375 times s, so a cap of 3.4
                // with a tip at 12.1 * s encloses the rock's tip.
                part(Palette.Lit(Palette.White)).With(at, b => b.Cylinder(new Vector3(0, 7.5f * s, 0), 3.4f * s, 0f, 4.6f * s, 6));
                break;
            default:
                // Centred on the ground, so the lower half is buried and the visible height is 5 *
                // s.
                part(Palette.Lit(t.PlantAlt)).With(at, b => b.Ellipsoid(Vector3.Zero, new Vector3(10f * s, 5f * s, 6f), 3, 8));
                break;
        }
    }

    public static Model LampPost(MapTheme t) => Cached($"Lamp{t.Name}", () =>
    {
        var m = new Model("LampPost");
        var pole = m.Part(Palette.Lit(Palette.Pole));
        pole.Cylinder(Vector3.Zero, 0.14f, 0.1f, 4.2f, 6);
        // The arm runs from x = -0.05 to 0.95, so the lamp hangs on the +X side and the placed
        // object must be turned to aim it.
        pole.Box(new Vector3(0.45f, 4.2f, 0), new Vector3(1.0f, 0.12f, 0.14f));
        m.Part(Palette.Glow(Palette.HeadLamp, 0.9f)).Box(new Vector3(0.85f, 4.05f, 0), new Vector3(0.4f, 0.16f, 0.3f));
        return m;
    });

    /// <summary>A short post with a red rope band, for the queue's lanes.</summary>
    public static Model RopePost => Cached("RopePost", () =>
    {
        var m = new Model("RopePost");
        var chrome = m.Part(Palette.Lit(Palette.Chrome));
        chrome.Cylinder(Vector3.Zero, 0.22f, 0.22f, 0.06f, 8);
        chrome.Cylinder(new Vector3(0, 0.06f, 0), 0.07f, 0.07f, 0.9f, 6);
        // Two bands leave no middle ring: the ball becomes two six-sided pyramids joined at their
        // bases.
        chrome.Sphere(new Vector3(0, 1.0f, 0), 0.1f, 2, 6);
        return m;
    });

    /// <summary>A rope of <paramref name="length"/> along +X at post height.</summary>
    public static Model Rope(float length) => Cached($"Rope{length:0.00}", () =>
    {
        // The key rounds the length to two decimals, so lengths that round alike share the first
        // one built. The box is centred at length / 2 to make the rope start at the origin.
        var m = new Model("Rope");
        m.Part(Palette.Lit("#C0392B")).Box(new Vector3(length / 2, 0.85f, 0), new Vector3(length, 0.08f, 0.08f));
        return m;
    });

    public static Model TyreStack => Cached("TyreStack", () =>
    {
        var m = new Model("TyreStack");
        var tyre = m.Part(Palette.Lit(Palette.Tyre));
        // Each tyre is 0.32 high but the step is 0.36, which leaves a 0.04 gap between them; the
        // white disc at 3 * 0.36 = 1.08 continues the step.
        for (int i = 0; i < 3; i++) tyre.Cylinder(new Vector3(0, i * 0.36f, 0), 0.5f, 0.5f, 0.32f, 8);
        m.Part(Palette.Lit(Palette.White)).Cylinder(new Vector3(0, 1.08f, 0), 0.5f, 0.5f, 0.04f, 8);
        return m;
    });

    public static Model Cone => Cached("Cone", () =>
    {
        var m = new Model("Cone");
        m.Part(Palette.Lit("#FF7B25")).Cylinder(Vector3.Zero, 0.3f, 0.04f, 0.8f, 6);
        // The stripe follows the cone's slope slightly outside it: at y = 0.35 the cone's radius
        // is about 0.186 and the stripe's 0.19.
        m.Part(Palette.Lit(Palette.White)).Cylinder(new Vector3(0, 0.35f, 0), 0.19f, 0.15f, 0.14f, 6);
        m.Part(Palette.Lit(Palette.Black)).Box(new Vector3(0, 0.02f, 0), new Vector3(0.7f, 0.04f, 0.7f));
        return m;
    });

    public static Model Snowman => Cached("Snowman", () =>
    {
        var m = new Model("Snowman");
        var snow = m.Part(Palette.Lit(Palette.White));
        snow.Sphere(new Vector3(0, 0.7f, 0), 0.8f, 4, 8);
        snow.Sphere(new Vector3(0, 1.75f, 0), 0.55f, 4, 8);
        // Cylinder only grows along Y, so With tips the nose over by 90 degrees about X and then
        // moves it; its base at 0.5 lies inside the head of radius 0.55.
        m.Part(Palette.Lit("#FF7B25")).With(new Vector3(0, 1.8f, 0.5f), new Vector3(90, 0, 0), b => b.Cylinder(Vector3.Zero, 0.09f, 0f, 0.4f, 5));
        m.Part(Palette.Lit(Palette.Black)).Cylinder(new Vector3(0, 2.2f, 0), 0.4f, 0.4f, 0.08f, 8).Cylinder(new Vector3(0, 2.25f, 0), 0.28f, 0.28f, 0.45f, 8);
        return m;
    });

    /// <summary>A fence section along +X, 4 units long.</summary>
    public static Model Fence(MapTheme t) => Cached($"Fence{t.Name}", () =>
    {
        var m = new Model("Fence");
        var wood = m.Part(Palette.Lit(t.Kind == SceneryKind.Snow ? "#8A5E3E" : Palette.White));
        // Posts stand at x = 0, 2 and 4, so sections placed 4 apart overlap on their shared end
        // post.
        for (int i = 0; i <= 2; i++) wood.Box(new Vector3(i * 2f, 0.55f, 0), new Vector3(0.18f, 1.1f, 0.18f));
        wood.Box(new Vector3(2f, 0.8f, 0), new Vector3(4.1f, 0.14f, 0.08f));
        wood.Box(new Vector3(2f, 0.4f, 0), new Vector3(4.1f, 0.14f, 0.08f));
        return m;
    });

    /// <summary>A traffic light's post and housing; the lamp is a separate part so it can change colour.</summary>
    public static Model TrafficLightPost => Cached("TrafficLightPost", () =>
    {
        var m = new Model("TrafficLight");
        var pole = m.Part(Palette.Lit(Palette.Pole));
        pole.Cylinder(Vector3.Zero, 0.12f, 0.12f, 2.6f, 6);
        m.Part(Palette.Lit(Palette.Black)).Box(new Vector3(0, 3.0f, 0), new Vector3(0.7f, 1.0f, 0.5f));
        return m;
    });

    /// <summary>The lamp of a traffic light, drawn with a material of its own.</summary>
    public static Model LampDisc(Material lamp)
    {
        // Not cached, since a cached model would keep the first caller's material and every light
        // would change colour together. Each call builds a new model, which the caller should
        // keep.
        var m = new Model("Lamp");
        // Uses the post's coordinates, so both spawn at the same place. The housing's front is at
        // z = -0.25 and the lamp spans -0.30 to -0.24, standing out without a gap.
        m.Part(lamp).Box(new Vector3(0, 3.1f, -0.27f), new Vector3(0.46f, 0.46f, 0.06f));
        return m;
    }

    /// <summary>A small grandstand facing -X: three tiers of seats with a crowd and a canopy, 10 units long.</summary>
    public static Model Grandstand(MapTheme t) => Cached($"Stand{t.Name}", () =>
    {
        var m = new Model("Grandstand");
        var concrete = m.Part(Palette.Lit("#B9BEC6"));
        var seat = m.Part(Palette.Lit(t.Accent));
        var roof = m.Part(Palette.Lit(t.Roof));
        var pole = m.Part(Palette.Lit(Palette.Pole));
        string[] shirts = { "#E8533F", "#3E8FE0", "#F2C230", "#4CB865", "#9B59B6", "#FFFFFF" };
        for (int tier = 0; tier < 3; tier++)
        {
            // Tiers rise to 0.5, 1.1 and 1.7, each a solid block from the ground up.
            float x = tier * 1.1f, h = 0.5f + tier * 0.6f;
            concrete.Box(new Vector3(x, h / 2, 0), new Vector3(1.1f, h, 10f));
            seat.Box(new Vector3(x - 0.3f, h + 0.12f, 0), new Vector3(0.4f, 0.24f, 9.6f));
            for (int k = 0; k < 7; k++)
            {
                // Leaves some seats empty in a pattern that moves with the tier: seats 2 and 5 in
                // the first, 1 and 4 in the second, 0, 3 and 6 in the third.
                if ((k + tier) % 3 == 2) continue;
                float z = -4.2f + k * 1.4f + tier * 0.3f;
                // Part returns the same builder for the same shared material, so the crowd adds
                // one sub-mesh per colour, not one per person.
                m.Part(Palette.Lit(shirts[(k + tier * 2) % shirts.Length])).Box(new Vector3(x - 0.15f, h + 0.45f, z), new Vector3(0.36f, 0.5f, 0.5f));
                m.Part(Palette.Lit(Palette.Skin2)).Sphere(new Vector3(x - 0.15f, h + 0.88f, z), 0.2f, 3, 6);
            }
        }
        pole.Box(new Vector3(2.6f, 2.2f, -4.8f), new Vector3(0.16f, 4.4f, 0.16f)).Box(new Vector3(2.6f, 2.2f, 4.8f), new Vector3(0.16f, 4.4f, 0.16f));
        // The canopy's underside is at 4.5 - 0.1 = 4.4, exactly the top of the poles.
        roof.Frustum(new Vector3(1.3f, 4.5f, 0), new Vector3(3.6f, 0.2f, 10.4f), new Vector2(3.4f, 10.2f));
        return m;
    });

    /// <summary>A roadside billboard on two legs with a bright panel and a gold star.</summary>
    public static Model Billboard(MapTheme t) => Cached($"Billboard{t.Name}", () =>
    {
        var m = new Model("Billboard");
        m.Part(Palette.Lit(Palette.Pole)).Box(new Vector3(-1.4f, 1.4f, 0.1f), new Vector3(0.2f, 2.8f, 0.2f)).Box(new Vector3(1.4f, 1.4f, 0.1f), new Vector3(0.2f, 2.8f, 0.2f));
        m.Part(Palette.Lit("#6C3FC4")).Box(new Vector3(0, 3.6f, 0), new Vector3(4.4f, 2.2f, 0.2f));
        m.Part(Palette.Lit(Palette.White)).Box(new Vector3(0, 3.6f, -0.06f), new Vector3(4.0f, 1.8f, 0.12f));
        var star = m.Part(Palette.Glow(Palette.Gold, 0.5f));
        // Layers step towards -Z to avoid sharing a plane: purple front at -0.10, white at -0.12,
        // star at -0.14.
        var c = new Vector3(0, 3.6f, -0.14f);
        var pts = Star(c, 0.75f, 0.32f);
        // The star is not convex, so it is built as ten triangles around its centre; the remainder
        // joins the last point to the first. The inside point lies behind it in +Z, which makes
        // the faces look towards -Z.
        for (int i = 0; i < pts.Length; i++) star.Tri(c + new Vector3(0, 0, 1f), c, pts[i], pts[(i + 1) % pts.Length]);
        return m;
    });

    private static Vector3[] Star(Vector3 centre, float outer, float inner)
    {
        var pts = new Vector3[10];
        for (int i = 0; i < 10; i++)
        {
            // Points are 36 degrees apart starting straight up, with even ones on the outer
            // radius: five tips and five notches.
            float r = i % 2 == 0 ? outer : inner, a = MathF.PI / 2 + i * MathF.PI / 5;
            pts[i] = centre + new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0);
        }
        return pts;
    }

    /// <summary>Flag on a pole in the accent colour.</summary>
    public static Model Flag(MapTheme t) => Cached($"Flag{t.Name}", () =>
    {
        var m = new Model("Flag");
        m.Part(Palette.Lit(Palette.Pole)).Cylinder(Vector3.Zero, 0.08f, 0.06f, 5f, 6);
        // The cloth starts at x = 0, on the pole's axis, so it stays attached to the pole as that
        // narrows.
        m.Part(Palette.Lit(t.Accent)).Box(new Vector3(0.75f, 4.5f, 0), new Vector3(1.5f, 0.9f, 0.04f));
        return m;
    });
}
