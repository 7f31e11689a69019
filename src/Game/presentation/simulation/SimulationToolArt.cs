using System.Numerics;
using GarageIdle.Engine;

namespace GarageIdle.Game.Presentation.Simulation;

/// <summary>The workshop's tools, made in code: the disc sander (pad down its −Y... up axis along the surface) and the spray gun (nozzle along +Z).</summary>
public static class SimulationToolArt
{
    private static Model? _sanderBody, _pad, _ring, _gun;
    private static Mesh? _mist;

    /// <summary>Motor housing and handle, standing on the pad, which touches the surface at the origin.</summary>
    public static Model SanderBody => _sanderBody ??= MakeSanderBody();

    private static Model MakeSanderBody()
    {
        var m = new Model("SanderBody");
        m.Part(Palette.Lit("#3E8FE0")).Cylinder(new Vector3(0, 0.09f, 0), 0.2f, 0.17f, 0.22f, 12);
        m.Part(Palette.Lit(Palette.Black)).Cylinder(new Vector3(0, 0.31f, 0), 0.1f, 0.1f, 0.26f, 8);
        m.Part(Palette.Lit("#F2C230")).Box(new Vector3(0, 0.6f, 0), new Vector3(0.16f, 0.08f, 0.34f));
        return m;
    }

    public static Model SanderPad => _pad ??= MakePad();

    private static Model MakePad()
    {
        var m = new Model("SanderPad");
        m.Part(Palette.Lit("#D9C27A")).Cylinder(new Vector3(0, 0.005f, 0), 0.28f, 0.28f, 0.05f, 16);
        // Marks on the pad show it spinning.
        m.Part(Palette.Lit("#8A7A4A")).Box(new Vector3(0.12f, 0.058f, 0), new Vector3(0.18f, 0.01f, 0.04f));
        return m;
    }

    public static Model SanderRing => _ring ??= MakeRing();

    private static Model MakeRing()
    {
        var m = new Model("SanderRing");
        m.Part(Palette.Lit(Palette.Black)).Cylinder(new Vector3(0, 0.05f, 0), 0.3f, 0.3f, 0.04f, 16);
        return m;
    }

    /// <summary>Where the spray leaves the gun.</summary>
    public static readonly Vector3 Nozzle = new(0, 0.05f, 0.36f);

    /// <summary>The spray gun: grip, body, paint cup on top (sub-mesh 0, the part that shows the loaded colour).</summary>
    public static Model SprayGun => _gun ??= MakeGun();

    private static Model MakeGun()
    {
        var m = new Model("SprayGun");
        var cup = m.Part(Palette.Lit(Palette.White));
        cup.Cylinder(new Vector3(0, 0.12f, 0.02f), 0.1f, 0.12f, 0.22f, 10);
        var metal = m.Part(Palette.Lit("#C9CED6"));
        metal.Box(new Vector3(0, 0.04f, 0.08f), new Vector3(0.1f, 0.1f, 0.44f));
        metal.CylinderX(new Vector3(-0.03f, 0.05f, 0.32f), 0.035f, 0.06f, 8);
        var grip = m.Part(Palette.Lit(Palette.Black));
        grip.Box(new Vector3(0, -0.14f, -0.08f), new Vector3(0.08f, 0.28f, 0.1f));
        grip.Box(new Vector3(0, -0.06f, 0.05f), new Vector3(0.03f, 0.12f, 0.04f));
        return m;
    }

    /// <summary>The spray's mist: a soft cone along +Z.</summary>
    public static Mesh Mist => _mist ??= MakeMist();

    private static Mesh MakeMist()
    {
        var b = new MeshBuilder();
        b.With(Matrix4x4.CreateRotationX(MathF.PI / 2f), mb => mb.Cylinder(Vector3.Zero, 0.02f, 0.3f, 1.2f, 10));
        return b.ToMesh("Mist");
    }
}
