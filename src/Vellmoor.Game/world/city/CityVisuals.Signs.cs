using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Game.World.City;

/// <summary>
/// Writing on the street: the name of the street on each corner blade, "地铁" and the station's name on every station's sign and the name
/// of each downtown shop on its awning. The texts are gathered while the geometry is built and stand under one root.
/// </summary>
internal sealed partial class CityVisuals
{
    /// <summary>The trades over the downtown shop fronts, dealt out by place so the same shop is there every run.</summary>
    /// <summary>What every station's sign says.</summary>
    public const string SubwaySignText = "地铁";

    /// <summary>The name a station's sign shows under "地铁": its landmark's name without the common prefix.</summary>
    public static string StationSignName(string stationLandmark) =>
        stationLandmark.StartsWith(StationPrefix, StringComparison.Ordinal) ? stationLandmark[StationPrefix.Length..] : stationLandmark;

    private const string StationPrefix = "SubwayStation ";

    private static readonly string[] ShopNames = ["咖啡馆", "面包店", "书店", "花店", "药房", "便利店", "理发店", "餐厅", "服装店", "眼镜店"];

    private readonly List<(string Text, Vector3 Position, Vector3 Facing, float Height, float MaxWidth, Color Colour)> signTexts = [];

    /// <summary>The prop each sign text is painted on (-1 for none), parallel to the texts.</summary>
    private readonly List<int> signTextOwners = [];

    /// <summary>The breakable prop whose texts are being painted now, or -1.</summary>
    private int signOwner = -1;

    /// <summary>
    /// A text on a face whose outward normal is <paramref name="normal"/>: readable by someone facing that face,
    /// so the text's forward points back into it.
    /// </summary>
    private void SignText(string text, Vector3 centre, Vector3 normal, float height, float maxWidth, Color colour)
    {
        if (!string.IsNullOrEmpty(text))
        {
            signTexts.Add((text, centre + normal * 0.012f, -normal, height, maxWidth, colour));
            signTextOwners.Add(signOwner);
        }
    }

    /// <summary>The street a corner blade points along: the nearest street parallel to the blade.</summary>
    private string StreetNameAlong(Vector3 at, Vector3 blade)
    {
        var layout = city.Layout;
        if (MathF.Abs(blade.Z) > MathF.Abs(blade.X))
        {
            var street = city.StreetsX.MinBy(s => MathF.Abs(s.Centre - at.X));
            return street is null ? string.Empty : layout.StreetNamesX.ElementAtOrDefault(street.Index) ?? string.Empty;
        }
        var cross = city.StreetsZ.MinBy(s => MathF.Abs(s.Centre - at.Z));
        return cross is null ? string.Empty : layout.StreetNamesZ.ElementAtOrDefault(cross.Index) ?? string.Empty;
    }

    /// <summary>The street's name on both faces of a corner sign's blade.</summary>
    private void StreetSign(PropData p)
    {
        var turn = Matrix4x4.CreateRotationY(p.YawDegrees * MathF.PI / 180f);
        var side = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, turn));
        var blade = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, turn));
        var name = StreetNameAlong(p.Position, blade);
        var centre = p.Position + new Vector3(0f, 2.8f, 0f);
        SignText(name, centre + side * 0.025f, side, 0.15f, 0.9f, Color.White);
        SignText(name, centre - side * 0.025f, -side, 0.15f, 0.9f, Color.White);
    }

    private void EmitSigns(Transform root, CityFurniture furniture)
    {
        var signs = new SceneObject("CitySigns", root);
        for (var i = 0; i < signTexts.Count; i++)
        {
            var (text, position, facing, height, maxWidth, colour) = signTexts[i];
            var obj = new SceneObject($"Sign {text}", signs.Transform);
            if (signTextOwners[i] >= 0)
            {
                furniture.AddText(signTextOwners[i], obj.Transform);
            }
            obj.Transform.SetPositionAndRotation(position, Mathx.LookRotation(facing, Vector3.UnitY));
            var t = obj.AddComponent<WorldText>();
            t.Text = text;
            t.HeightMetres = height;
            t.MaxWidthMetres = maxWidth;
            t.Color = colour;
        }
    }
}
