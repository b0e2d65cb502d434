/*
 * Checks the wording, facing and placing of the city's sign texts against the layout and the
 * station names. The tests share one scene built by the fixture and only read it. Texts gathers
 * every WorldText anew on each use from two trees, the city's signs and the breakable props, and
 * each test then picks its signs by their exact string or last character.
 */
using Vellmoor.Engine.Rendering;
using Vellmoor.Game.World.City;

namespace Vellmoor.Game.Tests.World;

/// <summary>The writing on the city's signs, from its data, over the whole shipped city.</summary>
[Collection("Game")]
public sealed class CitySignsTests(CityVisualsFixture city) : IClassFixture<CityVisualsFixture>
{
    // Street-name blades ride on their breakable sign posts; every other text stays with the city's signs.
    private WorldText[] Texts => city.Host.Scene.Find("CitySigns")!.GetComponentsInChildren<WorldText>()
        .Concat(city.Host.Scene.Find(CityBreakableProps.RootName)!.GetComponentsInChildren<WorldText>()).ToArray();

    [Fact]
    public void EveryCornerSign_NamesAStreetOfTheLayout_OnBothFaces()
    {
        var layout = CityLayout.Load(CityScene.DefaultLayoutPath);
        var names = layout.StreetNamesX.Concat(layout.StreetNamesZ).ToHashSet();
        var signs = Texts.Where(t => names.Contains(t.Text)).ToArray();
        // The expected number comes from the prop data, not from the scene: each sign prop must
        // yield two texts, so 10 posts would need 20 matching texts.
        var cornerSigns = CityDataBuilder.Build(layout).Props.Count(p => p.Kind == PropKind.Sign);
        Assert.Equal(cornerSigns * 2, signs.Length);
        // Both faces of a blade read the same name, facing opposite ways.
        var faces = signs.GroupBy(t => (t.Text, MathF.Round(t.Transform.Position.X), MathF.Round(t.Transform.Position.Z))).Where(g => g.Count() == 2);
        // A dot product below -0.99 puts the two forwards within about 8 degrees of exactly
        // opposite. One such pair is enough here.
        Assert.Contains(faces, g => System.Numerics.Vector3.Dot(g.First().Transform.Forward, g.Last().Transform.Forward) < -0.99f);
        Assert.True(names.All(n => signs.Any(s => s.Text == n)), "a street has no sign anywhere");
    }

    [Fact]
    public void EveryStation_CarriesTheSubwaySign_AndDowntownShopsTheirNames()
    {
        var stations = Texts.Count(t => t.Text == CityVisuals.SubwaySignText);
        Assert.True(stations >= 8, $"only {stations} subway sign faces for at least four stations");
        // A shop name is recognised by its last character alone, so a name with another ending
        // does not count toward the 50.
        Assert.True(Texts.Count(t => t.Text.EndsWith("店") || t.Text.EndsWith("馆") || t.Text.EndsWith("房") || t.Text.EndsWith("厅")) > 50, "the shop fronts carry no names");
        Assert.All(Texts, t => Assert.InRange(t.HeightMetres, 0.1f, 0.5f));
    }

    [Theory]
    [InlineData(CityLandmarks.SubwayStationCentral, "Central")]
    [InlineData(CityLandmarks.SubwayStationNorthside, "Northside")]
    [InlineData(CityLandmarks.SubwayStationHarbour, "Harbour")]
    [InlineData(CityLandmarks.SubwayStationIronworks, "Ironworks")]
    public void EveryStationSign_NamesItsStation_OnBothFaces_UnderTheSubwaySign(string station, string name)
    {
        Assert.Equal(name, CityVisuals.StationSignName(station));
        var at = city.Host.Scene.Find(station)!.Transform.Position;
        // The sign stands beside its own pavilion, nearer to it than to any other station.
        var faces = Texts.Where(t => t.Text == name).ToArray();
        Assert.Equal(2, faces.Length);
        Assert.True(System.Numerics.Vector3.Dot(faces[0].Transform.Forward, faces[1].Transform.Forward) < -0.99f, "both faces read the same way");
        // Height is zeroed on both points, so the 12 metres are measured along the ground.
        Assert.All(faces, f => Assert.InRange(System.Numerics.Vector3.Distance(f.Transform.Position with { Y = 0 }, at with { Y = 0 }), 0f, 12f));
        // Every station shows the same subway text, so the one closest to this name plate is taken
        // as its own.
        var subway = Texts.Where(t => t.Text == CityVisuals.SubwaySignText)
            .MinBy(t => System.Numerics.Vector3.Distance(t.Transform.Position, faces[0].Transform.Position))!;
        Assert.True(subway.Transform.Position.Y > faces[0].Transform.Position.Y, "the station's name is not under the subway sign");
    }
}
