namespace GarageIdle.Engine;

/// <summary>Anything with a tint that motion can fade or recolour: interface images and texts, 3D labels, sprites.</summary>
public interface IColorTarget
{
    Color color { get; set; }
}
