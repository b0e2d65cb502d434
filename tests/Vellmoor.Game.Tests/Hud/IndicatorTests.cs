/*
 * Tests the markers that point at targets in the world: a box over a target in view, an arrow on
 * the window's border for one that is not. The nested Fixture builds a camera, the indicator
 * screen and one target, and runs two frames so that the target already holds a pooled indicator
 * when a test begins. Tests then move time on by a frame after each change, because the drawing
 * follows on update. Placement and edge rules are also checked directly through static methods of
 * OffScreenIndicator, without a scene.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Hosting;
using Vellmoor.Game.Tests.Core;
using Vellmoor.Game.UI;

namespace Vellmoor.Game.Tests.Hud;

[Collection("Game")]
public sealed class IndicatorTests : IDisposable
{
    /// <summary>
    /// Held for the life of the test; each test's own Fixture is disposed at the end of the method,
    /// before this one.
    /// </summary>
    private readonly CoreFixture core = new();

    public void Dispose() => core.Dispose();

    /// <summary>A camera at the origin looking along +z over a 1280×720 window, the indicators and one target.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly GameHost Host;
        public OffScreenIndicator Screen = null!;
        public IndicatorTarget Target = null!;

        /// <summary>
        /// The target is made inside the build callback, together with the camera, and registers
        /// itself: no test has to post an add message for it.
        /// </summary>
        public Fixture(Vector3 targetPosition)
        {
            Host = CoreFixture.Host(_ =>
            {
                var camera = new SceneObject("Camera").AddComponent<Camera>();
                camera.FieldOfView = 60f;
                Screen = IndicatorsBuilder.Build();
                Screen.cameraSource = () => camera;
                Target = NewTarget(targetPosition);
            });
            Host.RunFrames(2);
        }

        /// <summary>
        /// Static and free of the fixture's fields, so tests can also add further targets after the
        /// scene has been built.
        /// </summary>
        public static IndicatorTarget NewTarget(Vector3 position)
        {
            var obj = new SceneObject("Target");
            obj.Transform.Position = position;
            var target = obj.AddComponent<IndicatorTarget>();
            target.descriptionText = "去见他";
            return target;
        }

        /// <summary>
        /// Looks the transform up through the target's present indicator on each read, so the value
        /// stays right after the indicator moves. It fails if the target has no indicator at that
        /// moment.
        /// </summary>
        public Vector2 Position => Target.indicator!.SceneObject.GetComponent<RectTransform>()!.AnchoredPosition;

        public float Rotation => Target.indicator!.indicatorImage!.SceneObject.GetComponent<RectTransform>()!.LocalRotation;

        /// <summary>
        /// Counts the indicators in use, not the size of the pool, which also holds idle ones.
        /// </summary>
        public int ActiveCount => Screen.indicatorPool.Count(i => i.Active);

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The target lies straight ahead, so it lands on the centre of the window, (640, 360). The
    /// distance of 10.7 tells cutting off from rounding: whole metres are cut, giving \"10 m\",
    /// where rounding would give 11.
    /// </summary>
    [Fact]
    public void OnScreenTarget_GetsABoxOverIt_WithWholeMetresAndItsDescription()
    {
        using var f = new Fixture(new Vector3(0f, 0f, 10.7f));
        var indicator = f.Target.indicator!;
        Assert.True(indicator.Active);
        Assert.Same(f.Screen.boxSprite, indicator.indicatorImage!.Sprite);
        Assert.Equal(640f, f.Position.X, 1);
        Assert.Equal(360f, f.Position.Y, 1);
        Assert.Equal("10 m", indicator.distanceText!.Content);
        Assert.Equal("去见他", indicator.descriptionText!.Content);
        Assert.Equal(f.Target.targetColor, indicator.indicatorImage.Color);
    }

    // Window 1280×720: centre (640, 360), arrows kept within 0.9 of the half sizes (576, 324).
    [Theory]
    [InlineData(30f, 0f, 10f, 1216f, 360f, 0f)]      // right
    [InlineData(-30f, 0f, 10f, 64f, 360f, 180f)]     // left
    [InlineData(0f, 30f, 10f, 640f, 684f, 90f)]      // above: y grows upwards from the bottom-left origin
    [InlineData(0f, -30f, 10f, 640f, 36f, -90f)]     // below
    [InlineData(5f, 0f, -10f, 1216f, 360f, 0f)]      // behind and to the right: the arrow still points right
    [InlineData(-5f, 0f, -10f, 64f, 360f, 180f)]     // behind and to the left
    public void OffScreenTarget_GetsAnArrowOnTheBorder_PointingAtIt(float x, float y, float z, float ex, float ey, float angle)
    {
        // The expected points follow from centre plus or minus the bounds: 640 + 576 = 1216 on the
        // right, 640 - 576 = 64 on the left, 360 + 324 = 684 above and 360 - 324 = 36 below. The
        // rows with negative z matter because projecting a point behind the camera mirrors it,
        // which would turn the arrow the wrong way if it were not undone.
        using var f = new Fixture(new Vector3(x, y, z));
        Assert.Same(f.Screen.arrowSprite, f.Target.indicator!.indicatorImage!.Sprite);
        Assert.Equal(ex, f.Position.X, 0);
        Assert.Equal(ey, f.Position.Y, 0);
        Assert.Equal(angle, NormaliseDegrees(f.Rotation, angle), 0);
    }

    /// <summary>
    /// Adds or takes away full turns until the value lies within 180 degrees of the expected angle,
    /// so equal directions compare equal. For example, 270 near -90 differs by 360, so one turn is
    /// taken off and the result is -90.
    /// </summary>
    private static float NormaliseDegrees(float value, float near)
    {
        while (value - near > 180f)
        {
            value -= 360f;
        }
        while (value - near < -180f)
        {
            value += 360f;
        }
        return value;
    }

    /// <summary>
    /// The text's drawn width may differ from the width of its rectangle, so the test takes the
    /// rectangle's middle from two opposite corners and measures half the preferred width to either
    /// side. The extra frame lets the longer description be laid out before it is measured.
    /// </summary>
    [Theory]
    [InlineData(-30f)]
    [InlineData(30f)]
    public void ArrowOnASideEdge_KeepsItsDescriptionInsideTheWindow(float x)
    {
        using var f = new Fixture(new Vector3(x, 0f, 10f));
        f.Target.descriptionText = "找任务大叔聊聊，他在公园里等你";
        f.Host.RunFrames(1);
        var text = f.Target.indicator!.descriptionText!;
        var corners = new Vector2[4];
        text.RectTransform.GetScreenCorners(corners);
        var half = text.PreferredWidth / 2f;
        var centre = (corners[0].X + corners[2].X) / 2f;
        Assert.InRange(centre - half, 0f, 1280f);
        Assert.InRange(centre + half, 0f, 1280f);
    }

    /// <summary>
    /// The distance must not be empty, or the bounds check on it would prove nothing. Here the
    /// lowest and highest corners are compared with the window's height of 720, whatever order the
    /// corners come in.
    /// </summary>
    [Theory]
    [InlineData(-20f)]
    [InlineData(20f)]
    public void ArrowOnTheBottomOrTopEdge_KeepsItsDistanceAndDescriptionInsideTheWindow(float y)
    {
        using var f = new Fixture(new Vector3(0f, y, 10f));
        f.Target.descriptionText = "乘客目的地";
        f.Host.RunFrames(1);
        var indicator = f.Target.indicator!;
        Assert.NotEqual("", indicator.distanceText!.Content);
        var corners = new Vector2[4];
        foreach (var text in new[] { indicator.distanceText, indicator.descriptionText! })
        {
            text.RectTransform.GetScreenCorners(corners);
            Assert.InRange(corners.Min(c => c.Y), 0f, 720f);
            Assert.InRange(corners.Max(c => c.Y), 0f, 720f);
        }
    }

    /// <summary>
    /// Taken from the centre, the point is off by (-1640, -2360). The line to it drops 324 to the
    /// bottom edge at y = 36 after moving only about 225 to the left, so it meets that edge near x
    /// = 415, well before the left bound at 64. The direction is about -125 degrees, inside the
    /// expected quarter.
    /// </summary>
    [Fact]
    public void DiagonalTarget_DownAndLeft_MeetsTheBottomEdgeInsideTheBounds()
    {
        var (p, angle) = OffScreenIndicator.PlaceOnBorder(new Vector3(-1000f, -2000f, 5f), new Vector3(640f, 360f, 0f), new Vector3(576f, 324f, 0f));
        Assert.Equal(36f, p.Y, 1);
        Assert.InRange(p.X, 64f, 640f);
        Assert.InRange(angle, -180f, -90f);
    }

    /// <summary>
    /// The limits are exclusive: x = 0 is already off screen while (1, 1) is on it. The last case
    /// sits at the centre of the window but has a negative depth, so being behind the camera
    /// outweighs the position.
    /// </summary>
    [Fact]
    public void PointOnTheWindowEdge_CountsAsOffScreen()
    {
        var screen = new Vector2(1280f, 720f);
        Assert.True(OffScreenIndicator.IsOnScreen(new Vector3(1f, 1f, 1f), screen));
        Assert.False(OffScreenIndicator.IsOnScreen(new Vector3(0f, 300f, 1f), screen));
        Assert.False(OffScreenIndicator.IsOnScreen(new Vector3(640f, 360f, -1f), screen));
    }

    /// <summary>
    /// Both the platform's size and the message carry the new window. At 800×600 the centre is
    /// (400, 300) and the horizontal bound 0.9 × 400 = 360, so the arrow moves to x = 760; with the
    /// old numbers it would stay at 1216, outside the window.
    /// </summary>
    [Fact]
    public void AfterAResize_ArrowsStayOnTheNewWindowsBorder()
    {
        using var f = new Fixture(new Vector3(30f, 0f, 10f));
        f.Host.Platform.ScreenWidth = 800;
        f.Host.Platform.ScreenHeight = 600;
        GlobalHub.Post(Messages.ScreenResolutionChanged, new Vector2(800f, 600f));
        f.Host.RunFrames(1);
        Assert.Equal(760f, f.Position.X, 0);
        Assert.Equal(300f, f.Position.Y, 0);
    }

    /// <summary>
    /// The target has already registered itself, so this message is the second add and the list
    /// must still hold one entry. The removal has to clear both the list and the drawn indicator.
    /// </summary>
    [Fact]
    public void TargetAddedTwice_IsDrawnOnce_AndItsRemovalClearsIt()
    {
        using var f = new Fixture(new Vector3(0f, 0f, 10f));
        GlobalHub.Post<IndicatorTarget>(Messages.AddIndicator, f.Target);
        f.Host.RunFrames(1);
        Assert.Single(f.Screen.Targets);
        GlobalHub.Post<IndicatorTarget>(Messages.RemoveIndicator, f.Target);
        f.Host.RunFrames(1);
        Assert.Empty(f.Screen.Targets);
        Assert.Equal(0, f.ActiveCount);
    }

    /// <summary>
    /// Switching the object off and on again must give the indicator back, not lose it for good.
    /// After destruction the list is checked too, since a dead entry left there would be visited on
    /// later frames.
    /// </summary>
    [Fact]
    public void DisabledOrDestroyedTarget_LosesItsIndicator()
    {
        using var f = new Fixture(new Vector3(0f, 0f, 10f));
        f.Target.SceneObject.SetActive(false);
        f.Host.RunFrames(1);
        Assert.Equal(0, f.ActiveCount);
        f.Target.SceneObject.SetActive(true);
        f.Host.RunFrames(1);
        Assert.Equal(1, f.ActiveCount);
        f.Host.App.Destroy(f.Target.SceneObject);
        f.Host.RunFrames(2);
        Assert.Equal(0, f.ActiveCount);
        Assert.Empty(f.Screen.Targets);
    }

    /// <summary>
    /// Six more targets join the fixture's own, making seven, which is two more than the pool
    /// starts with. The pool must grow by just those two, and all seven must be drawn in the same
    /// frame.
    /// </summary>
    [Fact]
    public void ThePool_StartsWithFive_AndGrowsForMoreTargets()
    {
        using var f = new Fixture(new Vector3(0f, 0f, 10f));
        Assert.Equal(OffScreenIndicator.InitialPoolSize, f.Screen.indicatorPool.Count);
        for (var i = 0; i < 6; i++)
        {
            Fixture.NewTarget(new Vector3(i, 0f, 20f));
        }
        f.Host.RunFrames(1);
        Assert.Equal(7, f.Screen.indicatorPool.Count);
        Assert.Equal(7, f.ActiveCount);
    }

    /// <summary>
    /// The target is in view in both rows, so the box flag decides: an arrow flag of true does not
    /// bring up an arrow for it.
    /// </summary>
    [Theory]
    [InlineData(false, true, false)]   // no box wanted: nothing over an on-screen target
    [InlineData(true, false, true)]    // box only: shown on screen
    public void TargetsFlags_DecideWhatIsDrawn(bool box, bool arrow, bool shown)
    {
        using var f = new Fixture(new Vector3(0f, 0f, 10f));
        f.Target.needBoxIndicator = box;
        f.Target.needArrowIndicator = arrow;
        f.Host.RunFrames(1);
        Assert.Equal(shown ? 1 : 0, f.ActiveCount);
    }

    /// <summary>
    /// The readout is filled with a leftover text and the cached distance set to int.MinValue, as
    /// on an indicator that has not written anything yet. If the cache alone decided whether to
    /// write, the leftover could stay; the frame must clear it.
    /// </summary>
    [Fact]
    public void NoDistanceWanted_ShowsAnEmptyReadOut_EvenOnAFreshIndicator()
    {
        using var f = new Fixture(new Vector3(0f, 0f, 10f));
        f.Target.needDistanceText = false;
        var indicator = f.Target.indicator!;
        indicator.distanceText!.Content = "template";
        indicator.lastDistanceValue = int.MinValue;
        f.Host.RunFrames(1);
        Assert.Equal("", indicator.distanceText.Content);
    }
}
