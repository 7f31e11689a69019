/*
 * Holds the fixed colour sets that give each map its look, as hex strings grouped with a scenery
 * kind. For turns a map number into one of the shared entries of All, and the scenery code then
 * branches on Kind for shapes and passes the strings to Palette for materials. Only the sky and
 * ambient colours are offered here as parsed Color values. The entries are built once, when the
 * type is first used, and the same instances go to every caller.
 */
using GarageIdle.Engine;

namespace GarageIdle.Game.Presentation;

/// <summary>
/// Adding a kind compiles without touching PropArt, but its switches fall back differently: an
/// unknown kind gets the snowy pine as its tree and the green ellipsoid as its hill.
/// </summary>
public enum SceneryKind { Meadow, Desert, Snow }

/// <summary>The look of one map: its ground, road, buildings, plants and the paint of its cars.</summary>
public sealed class MapTheme
{
    /// <summary>
    /// Part of the cache keys in PropArt, such as "Tree" + Name + variant, so it must differ
    /// between themes; two themes with one name would share whichever model was built first.
    /// </summary>
    public required string Name { get; init; }
    public required SceneryKind Kind { get; init; }
    public required string Sky { get; init; }
    public required string Ground { get; init; }
    public required string GroundAlt { get; init; }
    public required string Road { get; init; }
    public required string RoadEdge { get; init; }
    public required string Parking { get; init; }
    public required string Plaza { get; init; }
    public required string Wall { get; init; }
    public required string WallAlt { get; init; }
    public required string Roof { get; init; }
    public required string Trim { get; init; }
    public required string Door { get; init; }
    /// <summary>
    /// Leaf colour of even tree variants; odd ones use PlantAlt.
    /// </summary>
    public required string Plant { get; init; }
    public required string PlantAlt { get; init; }
    public required string Trunk { get; init; }
    public required string Rock { get; init; }
    public required string Accent { get; init; }
    public required string Ambient { get; init; }
    /// <summary>Car paint per station (rows) and car type 1 … 4 (columns).</summary>
    public required string[][] CarPaint { get; init; }

    /// <summary>
    /// Parsed again on each read, so a caller that needs it often can keep the result.
    /// </summary>
    public Color SkyColor => Color.Hex(Sky);
    public Color AmbientColor => Color.Hex(Ambient);

    /// <summary>
    /// The position in this array is the map number that For takes, so reordering entries changes
    /// which map gets which look.
    /// </summary>
    public static readonly MapTheme[] All =
    {
        new()
        {
            Name = "Maple Valley", Kind = SceneryKind.Meadow,
            Sky = "#9ED8F0", Ground = "#7CC25B", GroundAlt = "#68AE4B", Road = "#4B505C", RoadEdge = "#3C414B",
            Parking = "#5A606C", Plaza = "#E3D3AE", Wall = "#E9E2D3", WallAlt = "#C95D45", Roof = "#B8433A", Trim = "#F4F1EA",
            Door = "#6E7A8A", Plant = "#4FA04A", PlantAlt = "#3D8A3F", Trunk = "#8A5A3A", Rock = "#9AA0A6", Accent = "#FFB23E",
            Ambient = "#8C96A8",
            CarPaint = new[]
            {
                new[] { "#E8533F", "#F28C28", "#F2C230", "#F25C8A" },
                new[] { "#3E8FE0", "#36B3C9", "#6C63D9", "#2F5FB8" },
                new[] { "#4CB865", "#9BC53D", "#1F9E89", "#7FD1AE" },
            },
        },
        new()
        {
            Name = "Sunset Dunes", Kind = SceneryKind.Desert,
            Sky = "#F7C89B", Ground = "#E8C27A", GroundAlt = "#D9AE62", Road = "#5C524C", RoadEdge = "#4A413C",
            Parking = "#6B615A", Plaza = "#F1DFB8", Wall = "#F0D9B5", WallAlt = "#C9774A", Roof = "#2E9C94", Trim = "#FFF3DC",
            Door = "#7A5C48", Plant = "#5E9E4E", PlantAlt = "#4A8540", Trunk = "#8A6A48", Rock = "#C8774A", Accent = "#FF7B39",
            Ambient = "#A8907C",
            CarPaint = new[]
            {
                new[] { "#D9482B", "#F29E38", "#E8D25A", "#B8583A" },
                new[] { "#2D9CDB", "#3FC1B0", "#9B59B6", "#1E6F9F" },
                new[] { "#F2F2F2", "#F56F6F", "#6FCF97", "#333A45" },
            },
        },
        new()
        {
            Name = "Frost Peak", Kind = SceneryKind.Snow,
            Sky = "#C9DDF2", Ground = "#EEF3F8", GroundAlt = "#DCE6F0", Road = "#424A5C", RoadEdge = "#343B4A",
            Parking = "#535C70", Plaza = "#C7D6E6", Wall = "#8A5E3E", WallAlt = "#6E4A31", Roof = "#F4F7FA", Trim = "#D9E4EE",
            Door = "#3E5A78", Plant = "#2F6E55", PlantAlt = "#255A46", Trunk = "#6B4A33", Rock = "#8C99A8", Accent = "#4FC3F7",
            Ambient = "#9AA8C0",
            CarPaint = new[]
            {
                new[] { "#D93B4A", "#F2F5F8", "#F28C28", "#8E2C48" },
                new[] { "#2D7FF9", "#00B8D9", "#5243AA", "#172B4D" },
                new[] { "#36B37E", "#FFAB00", "#00875A", "#6554C0" },
            },
        },
    };

    /// <summary>
    /// Out-of-range numbers are clamped, not rejected: with three themes, -1 gives the first and 3
    /// gives the last.
    /// </summary>
    public static MapTheme For(int map) => All[Math.Clamp(map, 0, All.Length - 1)];
}
