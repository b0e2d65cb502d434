using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;

namespace Vellmoor.Game.World.City;

/// <summary>
/// Puts the city's static colliders into the scene: the ground slabs on "Ground", buildings and furniture on
/// "Default", grouped per chunk of the map on a few objects (each box is its own static body either way), and
/// the volumes of the landmarks on their own objects.
/// </summary>
internal static class CityColliders
{
    public static void Build(CityData city, Transform root)
    {
        var parent = new SceneObject("CityColliders", root).Transform;
        var groups = new Dictionary<(string Layer, int X, int Z), SceneObject>();
        foreach (var box in city.Colliders)
        {
            var x = (int)MathF.Floor((box.Centre.X - city.Ground.MinX) / CityVisuals.ChunkSize);
            var z = (int)MathF.Floor((box.Centre.Z - city.Ground.MinZ) / CityVisuals.ChunkSize);
            if (!groups.TryGetValue((box.Layer, x, z), out var obj))
            {
                obj = new SceneObject($"{box.Layer} colliders {x},{z}", parent) { Layer = Math.Max(0, LayerMask.NameToLayer(box.Layer)) };
                groups[(box.Layer, x, z)] = obj;
            }
            var collider = obj.AddComponent<BoxCollider>();
            collider.Center = box.Centre;
            collider.Size = box.Size;
        }
        foreach (var landmark in city.Landmarks)
        {
            if (landmark.BoxSize is not { } size)
            {
                continue;
            }
            var target = root.Find(landmark.Path);
            if (target is null)
            {
                continue;
            }
            var collider = target.SceneObject.AddComponent<BoxCollider>();
            collider.Size = size;
            collider.IsTrigger = landmark.IsTrigger;
            // The car bays are volumes the purchase code measures for overlaps, never bodies of their own: a live
            // trigger there would show up in those very overlap tests.
            if (landmark.Name.StartsWith("CarSpawnPointCollider", StringComparison.Ordinal))
            {
                collider.Enabled = false;
            }
        }
    }
}
