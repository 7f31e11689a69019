using GarageIdle.Engine;
using GarageIdle.Engine.Painting;

namespace GarageIdle.Game.Simulation;

/// <summary>
/// The finish a simulation scene gives a car (paint and decals), kept in the data folder under one name per map,
/// station and car type, and laid over the body of every copy of that car model in the garage.
/// </summary>
public static class CarPaint
{
    /// <summary>Resolution of the body's paint layer.</summary>
    public const int Resolution = 512;

    private static readonly Dictionary<string, Texture2D?> Loaded = new(StringComparer.Ordinal);

    public static string SaveName(int map, int station, int type) => $"car_m{map}_s{station}_t{type}";

    /// <summary>Saves the painted layer of a body as the finish of that car.</summary>
    public static bool Save(PaintableTexture body, int map, int station, int type)
    {
        var name = SaveName(map, station, type);
        bool ok = body.Save(name);
        lock (Loaded) Loaded.Remove(name);
        return ok;
    }

    /// <summary>The saved finish of a car, or null when it has none; one texture shared by every copy.</summary>
    public static Texture2D? Saved(int map, int station, int type)
    {
        var name = SaveName(map, station, type);
        lock (Loaded)
        {
            if (Loaded.TryGetValue(name, out var t)) return t;
            t = PaintStore.Exists(name) ? PaintStore.Load(name) : null;
            Loaded[name] = t;
            return t;
        }
    }

    /// <summary>
    /// Lays the saved finish over material <paramref name="materialIndex"/> of a garage car model (on a copy of the
    /// material, so other models keep theirs). Returns whether there was a finish to show.
    /// </summary>
    public static bool ApplySaved(MeshRenderer renderer, int materialIndex, int map, int station, int type)
    {
        var finish = Saved(map, station, type);
        if (finish == null) return false;
        var mats = renderer.sharedMaterials;
        if ((uint)materialIndex >= (uint)mats.Length || mats[materialIndex] == null) return false;
        var m = mats[materialIndex]!.Clone();
        m.overlayTexture = finish;
        mats[materialIndex] = m;
        return true;
    }

    /// <summary>Forgets loaded finishes (a new data folder, a test).</summary>
    public static void ClearCache() { lock (Loaded) Loaded.Clear(); }
}
