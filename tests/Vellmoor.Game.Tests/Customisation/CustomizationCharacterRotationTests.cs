using Vellmoor.Game.Customisation;

namespace Vellmoor.Game.Tests.Customisation;

public sealed class CustomizationCharacterRotationTests
{
    [Theory]
    // Dragging sets the speed from the drag, limited to the maximum.
    [InlineData(0f, true, 10f, 50f)]
    [InlineData(0f, true, 1000f, 300f)]
    [InlineData(0f, true, -1000f, -300f)]
    // Let go, it slows by the deceleration and stops at zero instead of turning back.
    [InlineData(100f, false, 0f, 90f)]
    [InlineData(-100f, false, 0f, -90f)]
    [InlineData(5f, false, 0f, 0f)]
    [InlineData(-5f, false, 0f, 0f)]
    // A spin faster than the maximum (the limit was changed) is brought down to it.
    [InlineData(900f, false, 0f, 300f)]
    public void TheSpin_FollowsTheDragThenCoastsToAStop(float velocity, bool dragging, float delta, float expected) =>
        Assert.Equal(expected, CustomizationCharacterRotation.Step(velocity, dragging, delta, dt: 0.1f, coefficient: 50f,
            deceleration: 100f, max: 300f), 3);
}
