using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Game.Presentation;

namespace GarageIdle.Game.Simulation;

/// <summary>
/// A glowing pad on the car's rear deck under the sweeping spoiler, showing where a drop now would land: it jumps
/// to the centre line and turns green while the spoiler is close enough to seat there, and follows the spoiler
/// in white when it is not. Shown only while the sweep runs.
/// </summary>
public sealed class SpoilerLandingMark : Component
{
    public Transform? holder;
    public MeshRenderer? look;
    public Material? material;
    private static readonly Color Seats = Color.Hex("#5BE36A").WithAlpha(0.8f), Off = new(1f, 1f, 1f, 0.55f);

    /// <summary>Makes the pad beside <paramref name="spoilerHolder"/> under <paramref name="car"/>, on the deck of car type <paramref name="carType"/>.</summary>
    public static SpoilerLandingMark Build(Transform car, Transform spoilerHolder, int carType)
    {
        var (y, z, width) = CarArt.SpoilerSeat(carType);
        var material = new Material(Off, ShadingMode.Unlit) { name = "spoiler_landing", blend = BlendMode.Transparent };
        var model = new Model("SpoilerLanding");
        model.Part(material).Box(Vector3.Zero, new Vector3(width * 0.8f, 0.02f, 0.5f));
        var go = model.Spawn("SpoilerLanding", car, new Vector3(0, y + 0.02f, z));
        var renderer = go.GetComponent<MeshRenderer>();
        if (renderer != null) renderer.enabled = false;
        return go.AddComponent<SpoilerLandingMark>(m => { m.holder = spoilerHolder; m.look = renderer; m.material = material; });
    }

    protected override void LateUpdate()
    {
        if (look == null || holder == null) return;
        var cc = CanvasController.instance;
        var panel = cc?.SpoilerPanel.GetComponent<SpoilerPanel>();
        bool sweeping = cc != null && !cc.IsSpoilerDownIsLock && holder.gameObject.activeSelf && panel != null && panel.bar.activeSelf;
        look.enabled = sweeping;
        if (!sweeping) return;
        float land = SimulationScenes.SpoilerLanding(holder.localPosition.X);
        var p = transform.localPosition;
        transform.localPosition = new Vector3(land, p.Y, p.Z);
        if (material != null) material.color = land == 0f ? Seats : Off;
    }
}
