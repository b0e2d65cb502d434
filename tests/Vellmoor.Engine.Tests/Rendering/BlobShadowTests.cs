/*
 * Checks when a blob shadow is drawn, using bare BlobShadow objects, and when it is registered
 * with the RenderWorld, using a hosted scene whose object is then deactivated.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Engine.Tests.Rendering;

public sealed class BlobShadowTests
{
    [Theory]
    [InlineData(false, false, true)] // shadows off: the blob stands in for them
    [InlineData(true, false, false)] // real shadows on: no blob as well
    [InlineData(true, true, true)]
    public void ABlob_IsDrawnOnlyWhereRealShadowsAreNot_UnlessAskedAlways(bool realShadows, bool always, bool drawn)
    {
        Assert.Equal(drawn, new BlobShadow { AlwaysDraw = always }.DrawnWith(realShadows));
        // A zero radius wins over AlwaysDraw: nothing is drawn whichever way real shadows are set.
        Assert.False(new BlobShadow { RadiusMetres = 0f, AlwaysDraw = true }.DrawnWith(realShadows));
    }

    [Fact]
    public void BlobsRegisterWhileEnabled_AndLieJustAboveTheirObjectsFeet()
    {
        BlobShadow? blob = null;
        using var host = TestScenes.Host(_ =>
        {
            var walker = new SceneObject("Walker");
            walker.Transform.Position = new Vector3(3f, 0.15f, -2f);
            blob = walker.AddComponent<BlobShadow>();
        });
        var world = host.App.GetSystem<RenderWorld>();
        Assert.Same(blob, Assert.Single(world.BlobShadows));
        // The feet are at y = 0.15, so the ground point must lie between 0.155 and 0.2.
        Assert.InRange(blob!.GroundPoint.Y - 0.15f, 0.005f, 0.05f);
        blob.SceneObject.SetActive(false);
        Assert.Empty(world.BlobShadows);
    }
}
