/*
 * Pins down the conventions of the engine's math helpers: damping, signed angles, Euler order,
 * look rotations, rounding and angle wrapping. Angles are in degrees, forward is +Z, right is +X
 * and up is +Y, and the expected values depend on those axes. Rotations are mostly judged by where
 * they send a vector, or by the angle between two of them, because different Euler triples can
 * describe the same rotation. The tests hold no shared state.
 */
using System.Numerics;
using Vellmoor.Engine.Mathematics;

namespace Vellmoor.Engine.Tests.Mathematics;

public sealed class MathxTests
{
    /// <summary>
    /// Compares by straight-line distance, so the tolerance bounds the whole error and not one
    /// component at a time.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 10f, 0.3f, 1f / 60f)]
    [InlineData(10f, -5f, 1f, 1f / 30f)]
    [InlineData(0f, 1f, 0.05f, 0.1f)]
    [InlineData(3f, 3.5f, 2f, 1f / 60f)]
    public void SmoothDamp_ClosesInWithoutEverPassingTheTarget(float start, float target, float smoothTime, float dt)
    {
        var current = start;
        var velocity = 0f;
        // The sign lets one check serve both directions: going from 10 to -5 it is -1, so sign *
        // (target - current) stays positive until the value passes the target.
        var sign = MathF.Sign(target - start);
        var previousGap = MathF.Abs(target - start);
        // Runs for eight smoothing times, for example about 144 steps for 0.3 s at 60 steps a
        // second. The third case gets only about 4, since its step of 0.1 s is twice its smoothing
        // time, which strains the no-overshoot rule.
        var steps = (int)MathF.Ceiling(smoothTime * 8f / dt);
        for (var i = 0; i < steps; i++)
        {
            current = Mathx.SmoothDamp(current, target, ref velocity, smoothTime, dt);
            Assert.True(sign * (target - current) >= -1e-5f, $"overshot to {current} at step {i}");
            var gap = MathF.Abs(target - current);
            Assert.True(gap <= previousGap + 1e-6f, $"moved away from the target at step {i}");
            previousGap = gap;
        }
        // The leftover gap may be 1% of the starting one, so the bound scales with the distance
        // travelled.
        Assert.Equal(target, current, 0.01f * MathF.Abs(target - start));
    }

    [Fact]
    public void SmoothDamp_OfAVector_ConvergesAlongTheLineWithoutOvershoot()
    {
        var current = Vector3.Zero;
        var velocity = Vector3.Zero;
        var target = new Vector3(3f, 0f, 4f);
        for (var i = 0; i < 240; i++)
        {
            current = Mathx.SmoothDamp(current, target, ref velocity, 0.5f, 1f / 60f);
            // The motion starts at the origin, so target is also the direction of travel; the dot
            // product turns negative once the point has gone past.
            Assert.True(Vector3.Dot(target - current, target) >= -1e-4f, $"overshot to {current}");
        }
        AssertNear(target, current, 0.01f);
    }

    [Fact]
    public void SmoothDamp_RespectsItsSpeedLimit()
    {
        var current = 0f;
        var velocity = 0f;
        for (var i = 0; i < 60; i++)
        {
            var before = current;
            current = Mathx.SmoothDamp(current, 100f, ref velocity, 0.1f, 1f / 60f, maxSpeed: 6f);
            // One step lasts 1/60 s, so multiplying by 60 gives the speed: at most 0.1 units a
            // step under the limit of 6.
            Assert.True((current - before) * 60f <= 6f + 1e-3f);
        }
        // It starts from rest, so a second at the limit covers a little less than the limit allows.
        Assert.InRange(current, 5f, 6f);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 90f)]
    [InlineData(0f, 0f, 1f, -1f, 0f, 0f, -90f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, -1f, 90f)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 1f, 45f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f, 180f)]
    public void SignedAngle_AboutUp_IsPositiveTurningFromForwardTowardRight(float fx, float fy, float fz, float tx,
        float ty, float tz, float expected)
    {
        var angle = Mathx.SignedAngle(new Vector3(fx, fy, fz), new Vector3(tx, ty, tz), Vector3.UnitY);
        // A half turn reads equally well as 180 or -180, so only its size is compared; the other
        // cases keep their sign.
        Assert.Equal(expected, MathF.Abs(expected) == 180f ? MathF.Abs(angle) : angle, 1e-3f);
    }

    [Fact]
    public void SignedAngle_AgreesWithTheRotationThatProducesIt()
    {
        var turned = Vector3.Transform(Vector3.UnitZ, Mathx.AngleAxis(30f, Vector3.UnitY));
        Assert.Equal(30f, Mathx.SignedAngle(Vector3.UnitZ, turned, Vector3.UnitY), 1e-3f);
        // Turning forward by 30 degrees gives (sin 30, 0, cos 30), which ties the sign of the
        // angle to a real direction.
        AssertNear(new Vector3(0.5f, 0f, MathF.Sqrt(3f) / 2f), turned);
    }

    /// <summary>
    /// The vectors are picked so that another order shows. With yaw before pitch, the first case
    /// would turn forward to right, and pitch about the X axis would then leave it there instead of
    /// pointing down.
    /// </summary>
    [Fact]
    public void Euler_AppliesZThenXThenY()
    {
        // Pitch 90 turns forward to down; a yaw applied after it leaves down alone.
        AssertNear(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Mathx.Euler(90f, 90f, 0f)));
        // Roll 90 turns right to up; the pitch applied after it turns up to forward.
        AssertNear(Vector3.UnitZ, Vector3.Transform(Vector3.UnitX, Mathx.Euler(90f, 0f, 90f)));
        // Yaw 90 turns forward to right.
        AssertNear(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0f, 90f, 0f)));
    }

    [Fact]
    public void ToEuler_UndoesEuler_AcrossTheWholeRange()
    {
        // Pitch stops at 80 degrees either way, because yaw is only unique short of straight up or
        // down.
        for (var x = -80f; x <= 80f; x += 20f)
        {
            for (var y = 0f; y < 360f; y += 45f)
            {
                for (var z = 0f; z < 360f; z += 60f)
                {
                    var q = Mathx.Euler(x, y, z);
                    var back = Mathx.ToEuler(q);
                    Assert.InRange(back.X, 0f, 360f);
                    // Compares rotations and not angles: a pitch of -20 comes back as 340, which
                    // is the same turn.
                    Assert.True(Mathx.Angle(q, Mathx.Euler(back)) < 0.05f, $"({x}, {y}, {z}) came back as {back}");
                    // DeltaAngle treats 0 and 360 as equal, so a yaw that lands just below 360
                    // still passes.
                    Assert.Equal(0f, Mathx.DeltaAngle(y, back.Y), 0.05f);
                }
            }
        }
        // Straight up or down the yaw and roll fold together, but the rotation still survives the trip.
        var steep = Mathx.Euler(90f, 30f, 0f);
        Assert.True(Mathx.Angle(steep, Mathx.Euler(Mathx.ToEuler(steep))) < 0.1f);
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(-0.3f, -0.9f, 0.2f)]
    public void LookRotation_PointsForwardAlongTheDirection_WithUpKeptUpward(float x, float y, float z)
    {
        var direction = Vector3.Normalize(new Vector3(x, y, z));
        var q = Mathx.LookRotation(direction, Vector3.UnitY);
        AssertNear(direction, Vector3.Transform(Vector3.UnitZ, q));
        var up = Vector3.Transform(Vector3.UnitY, q);
        var right = Vector3.Transform(Vector3.UnitX, q);
        Assert.True(up.Y > 0f, $"up {up} points down");
        // A level right axis means the rotation adds no roll.
        Assert.Equal(0f, right.Y, 1e-4f);
    }

    [Fact]
    public void LookRotation_AlongUpOrOfNothing_GivesAValidRotation()
    {
        // With the direction along up there is no sideways axis to derive, so the test asks only
        // for the right heading and unit length; a NaN would fail both.
        var straightUp = Mathx.LookRotation(Vector3.UnitY, Vector3.UnitY);
        AssertNear(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, straightUp));
        Assert.Equal(1f, straightUp.Length(), 1e-4f);
        Assert.Equal(Quaternion.Identity, Mathx.LookRotation(Vector3.Zero, Vector3.UnitY));
    }

    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.4999f, 2)]
    [InlineData(2.5001f, 3)]
    [InlineData(7f, 7)]
    public void RoundHalfEven_SendsHalvesToTheEvenNeighbour(float value, int expected)
    {
        Assert.Equal(expected, Mathx.RoundHalfEven(value));
    }

    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(-90f, 90f, 180f)]
    [InlineData(720f, 30f, 30f)]
    public void DeltaAngle_IsTheShortWayRound(float from, float to, float expected)
    {
        // From 10 to 350 the plain difference is 340, which wraps to -20. An exact half turn comes
        // out as +180.
        Assert.Equal(expected, Mathx.DeltaAngle(from, to), 1e-3f);
    }

    [Fact]
    public void FromToRotation_TurnsOneDirectionOntoAnother_IncludingOppositeOnes()
    {
        var a = Vector3.Normalize(new Vector3(1f, 2f, 3f));
        var b = Vector3.Normalize(new Vector3(-2f, 0.5f, 1f));
        AssertNear(b, Vector3.Transform(a, Mathx.FromToRotation(a, b)));
        // Opposite directions have a zero cross product and so no unique turning axis; the test
        // accepts whichever half turn lands on the target.
        AssertNear(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, Mathx.FromToRotation(Vector3.UnitZ, -Vector3.UnitZ)));
    }
}
