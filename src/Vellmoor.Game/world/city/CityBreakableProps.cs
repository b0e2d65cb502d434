using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;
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
        // Tagged like the merged furniture: the lowest preset hides both, so no unseen lamp stands in a car's way.
        var parent = new SceneObject(RootName, root) { Tag = CityLandmarks.UnimportantTag }.Transform;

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
            if (prop.GetComponent<MeshRenderer>() is { } loose)
            {
                // Loose, it dissolves with distance as the merged furniture it came from does.
                loose.FadeEndMetres = CityVisuals.FurnitureDistance;
                loose.FadeLengthMetres = 20f;
                loose.CastsFarShadows = false;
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
