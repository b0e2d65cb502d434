using Vellmoor.Engine.Rendering;

namespace Vellmoor.Game.Economy;

/// <summary>A see-through material and the ordinary materials it stands in for in build mode's preview.</summary>
public sealed class MaterialWithVariants
{
    public Material? material;
    public List<Material> variants = [];
}
