using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;
using Vellmoor.Game.Hosting;
using Vellmoor.Game.World.City;

namespace Vellmoor.Game.Tests.World;

/// <summary>The whole city scene as the game loads it, meshes included, built once headless.</summary>
public sealed class CityVisualsFixture : IDisposable
{
    public CityVisualsFixture()
    {
        Host = new GameHost(new CityScene());
        Host.RunFrames(1);
    }

    public GameHost Host { get; }

    public void Dispose() => Host.Dispose();
}

[Collection("Game")]
public sealed class CityVisualsTests(CityVisualsFixture city) : IClassFixture<CityVisualsFixture>
{
    private Scene Scene => city.Host.Scene;

    [Fact]
    public void StaticGeometry_IsMergedIntoChunkSizedMeshes()
    {
        var geometry = Scene.Find(CityLandmarks.CityGeometry)!.Transform;
        var renderers = geometry.SceneObject.GetComponentsInChildren<MeshRenderer>();
        // A few hundred buildings and thousands of stripes end up in a few dozen draws per material.
        Assert.InRange(renderers.Length, 20, 400);
        foreach (var r in renderers)
        {
            var size = r.WorldBounds.Size;
            // One chunk plus whatever an object at its edge reaches over (a tower's footprint).
            Assert.True(size.X <= CityVisuals.GroundChunkSize + 60f && size.Z <= CityVisuals.GroundChunkSize + 60f, $"{r.SceneObject.Name} spans {size}");
        }
        Assert.Contains(renderers, r => r.Material!.MainTexture is not null && r.Material.Name == "Facades");
    }

    [Fact]
    public void StreetFurniture_HangsUnderOneRootTaggedUnimportant_AndTheBuildingsDoNot()
    {
        var furniture = Scene.Find("CityFurniture")!;
        Assert.Equal(CityLandmarks.UnimportantTag, furniture.Tag);
        Assert.NotEmpty(furniture.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
        Assert.NotNull(furniture.GetComponent<DetailDistanceCulling>());
        Assert.NotEqual(CityLandmarks.UnimportantTag, Scene.Find(CityLandmarks.CityGeometry)!.Tag);
        // What the menu and the shop need stays when the furniture is hidden.
        Assert.False(Scene.Find("CityLandmarkProps")!.Transform.IsChildOf(furniture.Transform));
        // The breakable props (their bodies, a loose one's own mesh, a sign's street names) go with the furniture they
        // stand in, or the lowest preset would keep invisible lamps in the cars' way and name signs that are not there.
        Assert.Equal(CityLandmarks.UnimportantTag, Scene.Find(CityBreakableProps.RootName)!.Tag);
    }

    [Fact]
    public void Atmosphere_HasAShadowingSun_AndFogThatHidesTheFarClip()
    {
        var world = city.Host.App.GetSystem<RenderWorld>();
        var sun = world.Sun!;
        Assert.True(sun.Shadows);
        Assert.True(sun.Direction.Y < -0.5f, "the sun shines down");
        var camera = Scene.Find(CityViewCamera.ObjectName)!.GetComponent<Camera>()!;
        Assert.Equal(300f, camera.FarClipPlane);
        Assert.InRange(world.Settings.FogFactor(camera.FarClipPlane), 0.05f, 0.15f);
        Assert.True(world.Settings.FogFactor(50f) > 0.6f, "the street in front stays clear");
    }

    [Fact]
    public void ShopSignSegments_EachHaveTheirOwnRenderer_ForTheRunningLight()
    {
        var sign = Scene.Find(CityLandmarks.ShopSign)!.Transform;
        Assert.Equal(CityLandmarks.ShopSignSegmentCount, sign.ChildCount);
        var materials = sign.Children.Select(c => c.SceneObject.GetComponent<MeshRenderer>()!.Material).Distinct().ToList();
        Assert.Single(materials);
    }

    [Fact]
    public void SignPost_StandsInTheMergedFurnitureWhereItsBodyIs_AndLeavesItWithItsTextsOnceLoose()
    {
        var props = CityDataBuilder.Build(CityLayout.Load(CityScene.DefaultLayoutPath)).Props;
        var breakable = Enumerable.Range(0, props.Count).Where(i => props[i].IsBreakable).ToList();
        var furniture = Scene.FindObjectOfType<CityFurniture>()!;
        var root = Scene.Find(CityBreakableProps.RootName)!.Transform;
        var order = breakable.FindIndex(i => props[i].Kind == PropKind.Sign && furniture.TextsOf(i).Count == 2);
        Assert.True(order >= 0, "no sign post carries its two street-name faces");
        var index = breakable[order];
        var prop = root.GetChild(order).SceneObject.GetComponent<Vellmoor.Game.Population.DynamicLodObject>()!;
        Assert.Equal(props[index].Position, prop.Transform.Position);

        // The merged copy lies exactly where the body's own mesh would draw.
        var (mesh, start, count) = furniture.SlotOf(index)!.Value;
        var own = CityVisuals.PropMesh(PropKind.Sign);
        Assert.Equal(own.VertexCount, count);
        for (var v = 0; v < count; v += 7)
        {
            var expected = prop.Transform.TransformPoint(own.Positions[v]);
            Assert.True(System.Numerics.Vector3.Distance(expected, mesh.Positions[start + v]) < 1e-3f, $"vertex {v} off");
        }
        var version = mesh.Version;
        var renderer = prop.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.False(renderer.Enabled);

        prop.BreakJoint();
        city.Host.RunFor(1f);
        Assert.False(furniture.Shows(index));
        Assert.NotEqual(version, mesh.Version);
        Assert.All(Enumerable.Range(start, count), v => Assert.Equal(mesh.Positions[start], mesh.Positions[v]));
        Assert.True(renderer.Enabled);
        Assert.All(furniture.TextsOf(index), t => Assert.True(t.IsChildOf(prop.Transform)));
    }
}
