/*
 * Guards the first frames of an interpolated body, when there may be no earlier step to blend
 * from. The body must then be drawn at its placed position.
 */
using System.Numerics;
using Vellmoor.Engine.Physics;

namespace Vellmoor.Engine.Tests.Physics;

public sealed class InterpolationBeforeFirstStepTests
{
    [Fact]
    public void InterpolatedBodyDrawnBeforeItsFirstStep_StaysWhereItWasPlaced()
    {
        Rigidbody? body = null;
        // 60 fps frames against 50 Hz steps: the first frame draws before any step has run.
        using var host = TestScenes.Host(_ =>
        {
            body = PhysicsScenes.DynamicBox("Crate", new Vector3(3f, -16f, 2f), Vector3.One);
            body.Interpolate = true;
        });
        var app = host.App;
        app.RunFrame();
        Assert.Equal(new Vector3(3f, -16f, 2f), body!.Transform.Position);
        app.RunFrames(3);
        // Four frames at 60 fps hold at most three steps, a fall of about 0.024 m, so 0.1 leaves
        // room for gravity but not for a jump.
        Assert.True(Vector3.Distance(body.Transform.Position, new Vector3(3f, -16f, 2f)) < 0.1f, $"at {body.Transform.Position}");
    }
}
