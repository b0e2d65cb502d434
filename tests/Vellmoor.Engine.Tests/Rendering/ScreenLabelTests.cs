/*
 * Pins the label's scale to window height divided by reference height, falling back to 1 for a
 * reference of zero or NaN and for a window of height zero. The box origin must then apply the
 * same scale to the offset.
 */
using System.Numerics;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Engine.Tests.Rendering;

public sealed class ScreenLabelTests
{
    [Theory]
    [InlineData(0f, 1080, 1f)] // fixed window pixels
    [InlineData(720f, 720, 1f)]
    [InlineData(720f, 1080, 1.5f)]
    [InlineData(720f, 480, 0.6666667f)]
    [InlineData(720f, 0, 1f)] // a minimised window does not collapse the label to nothing
    [InlineData(float.NaN, 1080, 1f)]
    public void ALabelWithAReferenceHeight_GrowsWithTheWindow_AndItsOffsetWithIt(float reference, int height, float expected)
    {
        var label = new ScreenLabel { ReferenceHeight = reference, Anchor = new Vector2(0f, 1f), Pivot = new Vector2(0f, 1f), Offset = new Vector2(24f, -20f) };
        Assert.Equal(expected, label.ScaleFor(height), 4);
        var origin = label.BoxOrigin(1280, height, new Vector2(100f, 26f * expected));
        Assert.Equal(24f * expected, origin.X, 3);
        // For 1080 over 720 the scale is 1.5, so Y is 1080 - 30 - 39 = 1011.
        Assert.Equal(height - 20f * expected - 26f * expected, origin.Y, 3);
    }
}
