using Vellmoor.Engine.Core;
using Vellmoor.Game.Population;

namespace Vellmoor.Game.World.City;

/// <summary>
/// Gives every breakable prop of the city (lamps, signs, bins, bollards) its body on a joint. While it stands, the
/// merged furniture draws it; once loose it draws itself and leaves the merged mesh, and its sign texts ride on it.
/// </summary>
internal static class CityBreakableProps
{
    public const string RootName = "BreakableFurniture";

    public static void Build(CityData city, Transform root, CityFurniture? furniture, BreakablePropCatalogue catalogue)
    {
        var parent = new SceneObject(RootName, root).Transform;

        for (var i = 0; i < city.Props.Count; i++)
        {
            var p = city.Props[i];
            if (!p.IsBreakable)
            {
                continue;
            }
            var mesh = furniture is null ? null : CityVisuals.PropMesh(p.Kind);
            var placement = new BreakablePropPlacement(p.Kind.ToString(), p.Position, p.YawDegrees, p.ColliderSize, mesh);
            if (BreakableProps.Create(parent, placement, catalogue, furniture?.material) is not { } prop || furniture is null)
            {
                continue;
            }
            foreach (var text in furniture.TextsOf(i))
            {
                text.SetParent(prop.Transform, keepWorld: true);
            }
            var index = i;
            prop.Loosened += _ => furniture.Remove(index);
        }
    }
}
