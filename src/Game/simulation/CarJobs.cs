namespace GarageIdle.Game.Simulation;

/// <summary>Stamps the decal module offers; each is a picture drawn in code.</summary>
public enum DecalKind { Star, Flame, Bolt, Heart, Stripes, Checker, Paw, Crown, Leaf, Snowflake, Sun, Wave, Number7, Wing }

/// <summary>How the owner in the intro and outro looks.</summary>
public enum HairStyle { Short, Spiky, Long, Bun, Bald, Curly }
public enum OwnerExtra { None, Cap, Glasses, Beard, Moustache, Headband }

public sealed record OwnerLook(string Skin, HairStyle Hair, string HairColor, string Shirt, OwnerExtra Extra, string ExtraColor = "#2B2D33");

/// <summary>
/// One simulation job: the car of a station and model on a map, what the owner wants done and what the player may
/// choose from. One job per scene "Scene" + N + "." + V.
/// </summary>
public sealed record CarJob
{
    public required int Map { get; init; }
    public required int Station { get; init; }
    /// <summary>0: the job that opens the station; ≥ 1: the job that raises it (also the model index, car type − 1).</summary>
    public required int TypeIndex { get; init; }
    public required int[] WorkList { get; init; }
    /// <summary>Colour buttons of the painting module, in display order.</summary>
    public required string[] Colors { get; init; }
    public required DecalKind[] Decals { get; init; }
    /// <summary>Wheel sets on the car; set 0 is the one it arrives with and gets no button.</summary>
    public required int WheelSets { get; init; }
    /// <summary>Spoilers on the car's holder; 0 means the car has no holder.</summary>
    public required int Spoilers { get; init; }
    /// <summary>Per dent, the turntable's y angle that shows it to the camera.</summary>
    public required float[] DentAngles { get; init; }
    public required OwnerLook Owner { get; init; }

    /// <summary>The car type the garage shows for this job (1 … 4).</summary>
    public int CarType => TypeIndex + 1;
    public string SceneName => CarJobs.SceneName(Map, Station, TypeIndex);
}

/// <summary>The jobs of all thirty-six simulation scenes.</summary>
public static class CarJobs
{
    public const int Maps = 3, StationsPerMap = 3, ModelsPerStation = 4;

    /// <summary>"Scene" + (map × 3 + station + 1) + "." + (model index + 1).</summary>
    public static string SceneName(int map, int station, int typeIndex) => $"Scene{map * StationsPerMap + station + 1}.{typeIndex + 1}";

    /// <summary>Reads a simulation scene name back into its map, station and model index.</summary>
    public static bool TryParse(string? sceneName, out int map, out int station, out int typeIndex)
    {
        map = station = typeIndex = 0;
        if (sceneName == null || !sceneName.StartsWith("Scene", StringComparison.Ordinal)) return false;
        var parts = sceneName[5..].Split('.');
        if (parts.Length != 2 || !int.TryParse(parts[0], System.Globalization.NumberStyles.None, null, out int n)
            || !int.TryParse(parts[1], System.Globalization.NumberStyles.None, null, out int v)) return false;
        if (n < 1 || n > Maps * StationsPerMap || v < 1 || v > ModelsPerStation) return false;
        map = (n - 1) / StationsPerMap; station = (n - 1) % StationsPerMap; typeIndex = v - 1;
        return SceneName(map, station, typeIndex) == sceneName;
    }

    public static CarJob For(int map, int station, int typeIndex) => All[(map * StationsPerMap + station) * ModelsPerStation + typeIndex];

    public static CarJob? ForScene(string sceneName) => TryParse(sceneName, out int m, out int s, out int t) ? For(m, s, t) : null;

    // Owners, one per station of each map, with a second look for the station's later cars.
    private static readonly OwnerLook[] Owners =
    {
        new("#F2C9A0", HairStyle.Short, "#5A3A22", "#E8533F", OwnerExtra.Cap, "#3E8FE0"),
        new("#D9A273", HairStyle.Long, "#2B1D14", "#4CB865", OwnerExtra.None),
        new("#A8704A", HairStyle.Curly, "#1E1612", "#F2C230", OwnerExtra.Glasses),
        new("#7A4E33", HairStyle.Bald, "#1E1612", "#3E8FE0", OwnerExtra.Beard, "#2A1C14"),
        new("#F2C9A0", HairStyle.Bun, "#C8782E", "#9B59B6", OwnerExtra.Glasses, "#C0392B"),
        new("#D9A273", HairStyle.Spiky, "#E0B040", "#36B3C9", OwnerExtra.Headband, "#E8443A"),
        new("#A8704A", HairStyle.Short, "#2B1D14", "#F28C28", OwnerExtra.Moustache, "#2B1D14"),
        new("#F2C9A0", HairStyle.Long, "#E8D27A", "#F25C8A", OwnerExtra.None),
        new("#7A4E33", HairStyle.Curly, "#111111", "#6C63D9", OwnerExtra.Cap, "#F2C230"),
        new("#D9A273", HairStyle.Bald, "#5A3A22", "#1F9E89", OwnerExtra.Glasses, "#23252B"),
        new("#F2C9A0", HairStyle.Spiky, "#8A3B1E", "#2F5FB8", OwnerExtra.None),
        new("#A8704A", HairStyle.Bun, "#1E1612", "#E8533F", OwnerExtra.Headband, "#F4F1EA"),
    };

    // Paint colours offered on each map (a mobile-bright range with one dark and one light choice).
    private static readonly string[][] MapColors =
    {
        new[] { "#E8443A", "#3E8FE0", "#F2C230", "#4CB865", "#F25C8A", "#23252B", "#F4F1EA", "#9B59B6" },
        new[] { "#FF7B39", "#2D9CDB", "#E8D25A", "#3FC1B0", "#B8583A", "#333A45", "#F2F2F2", "#F56F6F" },
        new[] { "#D93B4A", "#2D7FF9", "#FFAB00", "#36B37E", "#6554C0", "#172B4D", "#F2F5F8", "#00B8D9" },
    };

    private static CarJob Job(int map, int station, int type, int[] work, int[] colors, DecalKind[] decals, int wheels, int spoilers, float[] dents, int owner) => new()
    {
        Map = map, Station = station, TypeIndex = type, WorkList = work,
        Colors = Array.ConvertAll(colors, i => MapColors[map][i]), Decals = decals, WheelSets = wheels, Spoilers = spoilers,
        DentAngles = dents, Owner = Owners[owner % Owners.Length],
    };

    private static readonly float[] NoDents = Array.Empty<float>();

    /// <summary>
    /// The jobs, map by map, station by station, model by model. The first scene teaches every module once; the
    /// unlock jobs of the first map stay short; later jobs are longer and vary their order, with these rules so the
    /// bodies never overlap: dents come first, sanding before painting, decals after painting, wheels and spoiler after
    /// sanding; every list ends with the end code 6. A car has a spoiler holder exactly when its job fits a spoiler, and
    /// its dents sit on its sides, where the turntable turns them to the camera.
    /// </summary>
    public static readonly IReadOnlyList<CarJob> All = new[]
    {
        // Map 0, station 0.
        Job(0, 0, 0, [0, 1, 2, 3, 4, 5, 6], [0, 1, 2, 3, 4], [DecalKind.Star, DecalKind.Flame, DecalKind.Bolt], 4, 3, [70f, -110f], 0),
        Job(0, 0, 1, [1, 2, 4, 6], [1, 0, 3, 2, 6], [DecalKind.Heart], 4, 0, NoDents, 1),
        Job(0, 0, 2, [0, 2, 3, 5, 6], [2, 5, 0, 7, 1], [DecalKind.Checker, DecalKind.Number7, DecalKind.Stripes], 3, 3, [-75f, 105f, 65f], 2),
        Job(0, 0, 3, [0, 1, 2, 3, 4, 5, 6], [3, 7, 6, 0, 2, 1], [DecalKind.Crown, DecalKind.Wing, DecalKind.Star, DecalKind.Flame], 4, 4, [110f, -70f, -105f], 3),
        // Map 0, station 1.
        Job(0, 1, 0, [1, 2, 6], [4, 0, 1, 2], [DecalKind.Star], 3, 0, NoDents, 4),
        Job(0, 1, 1, [0, 2, 3, 6], [0, 3, 5, 1, 6], [DecalKind.Paw, DecalKind.Heart, DecalKind.Leaf], 3, 0, [-65f, 115f], 5),
        Job(0, 1, 2, [2, 3, 4, 5, 6], [7, 2, 4, 0, 1], [DecalKind.Wave, DecalKind.Sun, DecalKind.Star], 4, 3, NoDents, 6),
        Job(0, 1, 3, [0, 1, 2, 4, 5, 6], [1, 5, 6, 0, 3, 2], [DecalKind.Bolt], 4, 4, [70f, -110f, -70f], 7),
        // Map 0, station 2.
        Job(0, 2, 0, [0, 2, 4, 6], [3, 2, 1, 0], [DecalKind.Star], 4, 0, [-75f, 105f], 8),
        Job(0, 2, 1, [1, 2, 3, 5, 6], [5, 0, 6, 3, 4], [DecalKind.Flame, DecalKind.Checker], 3, 3, NoDents, 9),
        Job(0, 2, 2, [0, 1, 2, 3, 4, 6], [2, 7, 1, 4, 0], [DecalKind.Crown, DecalKind.Bolt, DecalKind.Wing], 4, 0, [110f, -70f, -105f], 10),
        Job(0, 2, 3, [0, 1, 2, 3, 4, 5, 6], [0, 1, 2, 3, 5, 6], [DecalKind.Number7, DecalKind.Stripes, DecalKind.Star, DecalKind.Heart], 4, 4, [-65f, 115f, 75f, -110f], 11),
        // Map 1, station 0 (its first job opens the map).
        Job(1, 0, 0, [0, 1, 2, 3, 6], [0, 1, 2, 3, 4], [DecalKind.Sun, DecalKind.Flame, DecalKind.Wave], 3, 0, [70f, -110f], 2),
        Job(1, 0, 1, [1, 2, 5, 4, 6], [1, 6, 0, 7, 2], [DecalKind.Bolt, DecalKind.Star], 4, 3, NoDents, 5),
        Job(1, 0, 2, [0, 2, 3, 4, 5, 6], [4, 3, 5, 0, 1], [DecalKind.Checker, DecalKind.Number7, DecalKind.Flame], 4, 3, [-75f, 105f, 65f], 8),
        Job(1, 0, 3, [0, 1, 2, 3, 5, 4, 6], [7, 0, 2, 6, 1, 3], [DecalKind.Crown, DecalKind.Sun, DecalKind.Wing, DecalKind.Wave], 4, 4, [110f, -70f, -105f], 11),
        // Map 1, station 1.
        Job(1, 1, 0, [1, 2, 3, 6], [2, 0, 3, 1, 4], [DecalKind.Paw, DecalKind.Heart], 3, 0, NoDents, 1),
        Job(1, 1, 1, [0, 1, 2, 4, 6], [3, 5, 0, 6, 1], [DecalKind.Star], 4, 0, [-65f, 115f], 4),
        Job(1, 1, 2, [0, 2, 3, 5, 6], [0, 7, 4, 1, 2], [DecalKind.Leaf, DecalKind.Sun, DecalKind.Bolt], 3, 3, [70f, -110f, -70f], 7),
        Job(1, 1, 3, [0, 1, 2, 3, 4, 5, 6], [6, 1, 3, 0, 2, 5], [DecalKind.Flame, DecalKind.Checker, DecalKind.Star, DecalKind.Wing], 4, 4, [-75f, 105f, 65f, -115f], 10),
        // Map 1, station 2.
        Job(1, 2, 0, [0, 1, 2, 5, 6], [1, 2, 0, 3, 4], [DecalKind.Star], 4, 3, [110f, -70f], 0),
        Job(1, 2, 1, [1, 2, 3, 4, 6], [4, 0, 6, 2, 7], [DecalKind.Wave, DecalKind.Number7], 4, 0, NoDents, 3),
        Job(1, 2, 2, [0, 2, 3, 4, 5, 6], [5, 3, 1, 0, 2], [DecalKind.Bolt, DecalKind.Crown, DecalKind.Heart], 3, 3, [-65f, 115f, 75f], 6),
        Job(1, 2, 3, [0, 1, 2, 3, 5, 4, 6], [2, 6, 0, 7, 3, 1], [DecalKind.Sun, DecalKind.Stripes, DecalKind.Flame, DecalKind.Paw], 4, 4, [70f, -110f, -70f, 110f], 9),
        // Map 2, station 0 (its first job opens the map).
        Job(2, 0, 0, [0, 1, 2, 3, 4, 6], [0, 1, 2, 3, 7], [DecalKind.Snowflake, DecalKind.Star, DecalKind.Bolt], 4, 0, [-75f, 105f, 65f], 4),
        Job(2, 0, 1, [1, 2, 3, 5, 6], [7, 0, 5, 1, 6], [DecalKind.Snowflake, DecalKind.Wing], 3, 3, NoDents, 7),
        Job(2, 0, 2, [0, 1, 2, 4, 5, 6], [1, 3, 6, 0, 4], [DecalKind.Stripes], 4, 3, [110f, -70f, -105f], 10),
        Job(2, 0, 3, [0, 1, 2, 3, 4, 5, 6], [5, 2, 7, 0, 1, 3], [DecalKind.Crown, DecalKind.Snowflake, DecalKind.Flame, DecalKind.Number7], 4, 4, [-65f, 115f, 75f, -110f], 1),
        // Map 2, station 1.
        Job(2, 1, 0, [0, 1, 2, 3, 6], [3, 1, 0, 7, 2], [DecalKind.Leaf, DecalKind.Snowflake], 3, 0, [70f, -110f], 2),
        Job(2, 1, 1, [0, 2, 3, 4, 5, 6], [0, 6, 2, 5, 1], [DecalKind.Bolt, DecalKind.Checker, DecalKind.Star], 4, 3, [-75f, 105f], 5),
        Job(2, 1, 2, [1, 2, 4, 5, 6], [4, 1, 3, 0, 7], [DecalKind.Wave], 4, 3, NoDents, 8),
        Job(2, 1, 3, [0, 1, 2, 3, 5, 4, 6], [1, 0, 6, 2, 5, 3], [DecalKind.Wing, DecalKind.Sun, DecalKind.Heart, DecalKind.Snowflake], 4, 4, [110f, -70f, -105f, 75f], 11),
        // Map 2, station 2.
        Job(2, 2, 0, [0, 1, 2, 3, 4, 6], [2, 0, 1, 3, 4], [DecalKind.Star, DecalKind.Flame], 4, 0, [-65f, 115f], 6),
        Job(2, 2, 1, [0, 1, 2, 5, 6], [6, 3, 0, 1, 5], [DecalKind.Number7], 3, 3, [70f, -110f, -70f], 9),
        Job(2, 2, 2, [1, 2, 3, 4, 5, 6], [7, 5, 2, 1, 0], [DecalKind.Checker, DecalKind.Crown, DecalKind.Bolt], 4, 4, NoDents, 0),
        Job(2, 2, 3, [0, 1, 2, 3, 4, 5, 6], [0, 1, 2, 3, 4, 5], [DecalKind.Snowflake, DecalKind.Wing, DecalKind.Flame, DecalKind.Crown], 4, 4, [-75f, 105f, 65f, -115f], 3),
    };

    /// <summary>Every simulation scene name.</summary>
    public static IEnumerable<string> SceneNames => All.Select(j => j.SceneName);
}
