/*
 * Checks how CanvasScaler turns a screen size into a scale factor, and what that factor does to
 * canvases in a running scene. Three tests call ComputeScaleFactor on a bare scaler, so their
 * expected values follow from its own settings and the size passed in. The run-time test builds a
 * scene through UiFixture, changes reference resolutions between frames, and reads the corners
 * found after RunFrame.
 */
using System.Numerics;
using Vellmoor.Engine.UI;

namespace Vellmoor.Engine.Tests.UI;

public sealed class CanvasScalerTests
{
    /// <summary>
    /// At 1280×1024 the width ratio is 1 and the height ratio 1.4222. Halfway between them in log
    /// space is the square root of 1.4222, 1.1926, where a plain average would give 1.2111. When
    /// both ratios are equal, as in the last two rows, the match value makes no difference.
    /// </summary>
    [Theory]
    [InlineData(1280f, 1024f, 0f, 1f)]
    [InlineData(1280f, 1024f, 1f, 1.4222222f)]
    [InlineData(1280f, 1024f, 0.5f, 1.1925696f)]
    [InlineData(2560f, 1440f, 0.5f, 2f)]
    [InlineData(640f, 360f, 0.3f, 0.5f)]
    public void ScaleFactor_BlendsWidthAndHeightMatchInLogSpace(float width, float height, float match, float expected)
    {
        var scaler = new CanvasScaler { ReferenceResolution = new Vector2(1280f, 720f), MatchWidthOrHeight = match };
        Assert.Equal(expected, scaler.ComputeScaleFactor(new Vector2(width, height)), 4);
    }

    [Fact]
    public void InterfaceSizeFactors_ChangedAtRunTime_ResizeScreenCanvases_ButNotWorldSpaceOnes()
    {
        Button? button = null;
        Canvas? world = null;
        RectTransform? bar = null;
        using var ui = new UiFixture(f =>
        {
            button = UiFactory.CreateButton("Play", f.Root, "Play", Vector2.Zero, new Vector2(200f, 100f), default, default);
            world = UiFactory.CreateCanvas("HealthBar", 0, new Vector2(160f, 20f), RenderMode.WorldSpace);
            world.Transform.Position = new Vector3(3f, 2f, 5f);
            world.Transform.LocalScale = new Vector3(0.01f);
            world.SceneObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(160f, 20f);
            bar = UiFactory.CreateStretched("Fill", world.Transform, 10f, 0f, 10f, 0f);
        });
        var baseline = new Vector2(1280f, 720f);
        Span<Vector3> worldBefore = stackalloc Vector3[4];
        bar!.GetWorldCorners(worldBefore);
        Span<Vector3> corners = stackalloc Vector3[4];
        Span<Vector3> worldNow = stackalloc Vector3[4];
        // The first factor comes back at the end, so a scale that depended on earlier changes
        // instead of the current resolution would show up.
        foreach (var factor in new[] { 1.75f, 1.5f, 1.0f, 0.8f, 1.75f })
        {
            // What the interface-size setting does: every screen scaler gets its recorded resolution times the factor.
            foreach (var scaler in ui.App.ActiveScene!.FindObjectsOfType<CanvasScaler>(includeInactive: true))
            {
                if (scaler.GetComponent<Canvas>()!.RenderMode != RenderMode.WorldSpace)
                {
                    scaler.ReferenceResolution = baseline * factor;
                }
            }
            // The loop above skips this canvas, so its scaler is changed by hand. That way the
            // unchanged corners prove that a world-space canvas ignores its scaler, not merely
            // that nobody touched it.
            world!.GetComponent<CanvasScaler>()!.ReferenceResolution = new Vector2(160f, 20f) * factor;
            ui.App.RunFrame();

            Assert.Equal(1f / factor, ui.Canvas.ScaleFactor, 4);
            Assert.Equal(baseline * factor, ui.Canvas.RectTransform.Size);
            // Corner 0 is the lower left and corner 2 the upper right, so their difference is the
            // size on screen: at factor 1.75 the 200-unit width becomes 114.29.
            button!.RectTransform.GetWorldCorners(corners);
            Assert.Equal(200f / factor, corners[2].X - corners[0].X, 3);
            Assert.Equal(100f / factor, corners[2].Y - corners[0].Y, 3);
            Assert.True(Vector3.Distance(new Vector3(640f, 360f, 0f), (corners[0] + corners[2]) / 2f) < 0.01f);
            // A thumbnail sized from its corners, as the shop and wardrobe do.
            var thumbnail = Math.Max(32, (int)MathF.Floor((corners[2] - corners[0]).Length()));
            // The diagonal of 200×100 is 223.6, so factor 1.75 gives 127 after the floor. That is
            // the smallest case here, and the lower limit of 32 never takes effect.
            Assert.Equal((int)MathF.Floor(new Vector2(200f, 100f).Length() / factor), thumbnail);

            bar.GetWorldCorners(worldNow);
            Assert.True(worldBefore.SequenceEqual(worldNow));
        }
        // The bar is 160 units at scale 0.01, so 1.6 wide around x = 3. Insets of 10 units take
        // 0.1 off each end, leaving 2.3 to 3.7.
        Assert.True(Vector3.Distance(new Vector3(2.3f, 1.9f, 5f), worldBefore[0]) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(3.7f, 2.1f, 5f), worldBefore[2]) < 1e-4f);
    }

    [Fact]
    public void BadReferenceResolution_IsRefused_AndTheCanvasKeepsItsScale()
    {
        var scaler = new CanvasScaler { ReferenceResolution = new Vector2(1280f, 720f) };
        // A zero or NaN component makes the setter keep the previous value without throwing, so
        // one bad number cannot reach the division by the reference size.
        scaler.ReferenceResolution = new Vector2(0f, 720f);
        scaler.ReferenceResolution = new Vector2(float.NaN, 1f);
        Assert.Equal(new Vector2(1280f, 720f), scaler.ReferenceResolution);
        Assert.Equal(1f, scaler.ComputeScaleFactor(new Vector2(1280f, 720f)));
    }

    [Theory]
    [InlineData(1280f, 720f, 0.8f, 0.8f)] // a large interface size would need 1600×900 units in 1280×720 pixels: held at 0.8
    [InlineData(1280f, 720f, 1.5f, 0.5333333f)] // small enough already: untouched
    [InlineData(640f, 480f, 1.0f, 0.4f)] // a 4:3 window: the width decides
    [InlineData(3840f, 2160f, 0.8f, 2.4f)]
    public void MinimumCanvasSize_StopsTheScaleWhereTheLayoutWouldNoLongerFit(float width, float height, float interfaceSize, float expected)
    {
        var scaler = new CanvasScaler
        {
            ReferenceResolution = new Vector2(1600f, 900f) * interfaceSize,
            MatchWidthOrHeight = 1f,
            MinimumCanvasSize = new Vector2(1600f, 900f),
        };
        // With match 1 the height alone proposes a scale, which is then capped by the smaller of
        // width / 1600 and height / 900. For 640×480 the height proposes 0.533, but the width
        // allows only 0.4.
        var scale = scaler.ComputeScaleFactor(new Vector2(width, height));
        Assert.Equal(expected, scale, 4);
        Assert.True(width / scale >= 1600f - 0.01f && height / scale >= 900f - 0.01f);
    }
}
