/*
 * Checks how a RectTransform turns anchors, pivot, position and size into screen pixels, and how
 * rotation, scale and canvas scaling change the result. Rects are built in the callback handed to
 * UiFixture, whose constructor loads the scene and runs one frame, so the captured local is set
 * before the assertions read it. Screen y grows upwards from the bottom left.
 */
using System.Numerics;
using Vellmoor.Engine.UI;

namespace Vellmoor.Engine.Tests.UI;

public sealed class RectTransformTests
{
    /// <summary>
    /// The size delta adds to the span between the anchors: in the fourth row a full stretch with
    /// (-40, -20) gives 1240x700, centred at 20..1260 by 10..710. In the fifth the pivot is the top
    /// edge, at 720 - 30 = 690.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchored position, size delta -> screen min and max (parent: 1280x720 screen)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 590f, 335f, 690f, 385f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 20f, 110f, 70f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 100f, 50f, 1170f, 650f, 1270f, 700f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -20f, 20f, 10f, 1260f, 710f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, -30f, 0f, 60f, 0f, 630f, 1280f, 690f)]
    public void ScreenRect_FollowsAnchorsPivotPositionAndSize(float aMinX, float aMinY, float aMaxX, float aMaxY, float pivotX,
        float pivotY, float posX, float posY, float sizeX, float sizeY, float minX, float minY, float maxX, float maxY)
    {
        RectTransform? rect = null;
        using var ui = new UiFixture(f =>
        {
            rect = UiFactory.CreateRect("R", f.Root, new Vector2(posX, posY), new Vector2(sizeX, sizeY),
                new Vector2(aMinX, aMinY), new Vector2(aMaxX, aMaxY), new Vector2(pivotX, pivotY));
        });
        var r = rect!.ScreenRect;
        Assert.Equal(new Vector2(minX, minY), r.Min);
        Assert.Equal(new Vector2(maxX, maxY), r.Max);
    }

    [Fact]
    public void RotatedAndScaledChild_CornersTurnAboutThePivot_AndHitTestingFollows()
    {
        RectTransform? rect = null;
        using var ui = new UiFixture(f =>
        {
            var parent = UiFactory.CreateRect("Parent", f.Root, Vector2.Zero, new Vector2(400f, 400f));
            parent.LocalScale = new Vector2(2f, 2f);
            rect = UiFactory.CreateRect("Bar", parent.Transform, new Vector2(0f, 0f), new Vector2(100f, 20f), pivot: new Vector2(0f, 0.5f));
            rect.LocalRotation = 90f;
        });
        Span<Vector2> c = stackalloc Vector2[4];
        // c[0] is the bar's own bottom left, (0, -20) from the pivot once doubled; the turn
        // carries it to (20, 0), hence (660, 360). c[2], its top right, goes from (200, 20) to
        // (-20, 200).
        rect!.GetScreenCorners(c);
        // 100x20 doubled, turned to point up from the screen centre.
        Assert.Equal(660f, c[0].X, 3);
        Assert.Equal(360f, c[0].Y, 3);
        Assert.Equal(620f, c[2].X, 3);
        Assert.Equal(560f, c[2].Y, 3);
        Assert.True(rect.ContainsScreenPoint(new Vector2(640f, 500f)));
        // Without the turn the bar would cover 640..840 by 340..380 and contain this point, so a
        // hit test that ignored rotation fails here.
        Assert.False(rect.ContainsScreenPoint(new Vector2(700f, 370f)));
        Assert.Equal(90f, rect.LocalRotation, 3);
    }

    [Fact]
    public void SettingScreenPosition_MovesThePivotThere_UnderAScaledCanvas()
    {
        RectTransform? rect = null;
        using var ui = new UiFixture(f =>
        {
            // 1280/1600 and 720/900 are both 0.8, so the 50-unit marker is 40 pixels wide, while
            // Position is still given in pixels.
            f.Canvas.GetComponent<CanvasScaler>()!.ReferenceResolution = new Vector2(1600f, 900f);
            var holder = UiFactory.CreateRect("Holder", f.Root, new Vector2(100f, 50f), new Vector2(300f, 300f));
            rect = UiFactory.CreateRect("Marker", holder.Transform, Vector2.Zero, new Vector2(50f, 50f));
        });
        rect!.Position = new Vector2(100f, 600f);
        Assert.True(Vector2.Distance(new Vector2(100f, 600f), rect.Position) < 0.01f);
        Assert.Equal(40f, rect.ScreenRect.Width, 3);
    }
}
