/*
 * Puts a character through drops, car impacts and a throw against a wall, and judges the whole
 * course of events instead of just the end state. Each test sets up its scene, runs two frames,
 * applies its speeds if any, and hands over to Watch. Watch steps the app for a fixed time and
 * fills a Run with the worst joint gap, the highest body speed and the times of rest and recovery.
 * The tests then compare those figures with limits suited to the scenario.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Ragdoll;
using Vellmoor.Engine.Tests.Physics;
using Xunit.Abstractions;

namespace Vellmoor.Engine.Tests.Ragdoll;

/// <summary>
/// The rig under abuse: falls, car hits and a wall. Whatever happens, no body leaves its joint partner by more than a
/// few centimetres, nothing speeds off, the body comes to rest, and it stands up again by itself.
/// </summary>
public sealed class RagdollStabilityTests(ITestOutputHelper output)
{
    /// <summary>
    /// In metres, compared with the worst gap seen in any frame, so even a brief opening of a joint
    /// fails the test.
    /// </summary>
    private const float MaxGap = 0.06f;

    private sealed class Run
    {
        public float WorstGap;
        public float FastestBody;
        /// <summary>
        /// NaN means the moment never came. Comparisons with NaN are false, so a check such as
        /// RestAfter &lt; 5 fails by itself when the body never rested.
        /// </summary>
        public float RestAfter = float.NaN;
        public float UpAfter = float.NaN;
        public bool LostBalance;
    }

    /// <summary>
    /// Steps the app and gathers extremes and first-time events. Times count from the start of this
    /// call, not from the start of the scene.
    /// </summary>
    private static Run Watch(Application app, RagdollCharacter c, float seconds, ITestOutputHelper output, bool knockOut = false)
    {
        var run = new Run();
        // Attached before the knock-out, so a loss of balance raised inside that call is recorded
        // too.
        c.Balance.LoseBalance += () => run.LostBalance = true;
        if (knockOut)
        {
            c.Balance.KnockOut();
        }
        var steps = (int)(seconds / 0.02f);
        var still = 0;
        for (var i = 0; i < steps; i++)
        {
            app.RunFrame();
            var t = (i + 1) * 0.02f;
            run.WorstGap = MathF.Max(run.WorstGap, c.WorstJointGap());
            run.FastestBody = MathF.Max(run.FastestBody, c.FastestBody());
            // Rest is looked for only after balance is lost; otherwise a character standing
            // quietly would count as resting.
            if (run.LostBalance && float.IsNaN(run.RestAfter))
            {
                // Ten frames in a row (0.2 s) below 0.35 m/s are needed, and one faster frame
                // restarts the count. This keeps the top of a bounce from passing as rest.
                still = c.Hips.Rigidbody!.Velocity.Length() < 0.35f ? still + 1 : 0;
                if (still >= 10)
                {
                    run.RestAfter = t;
                }
            }
            // Keeps the first return to Balanced after the loss; a later stumble does not
            // overwrite it.
            if (run.LostBalance && float.IsNaN(run.UpAfter) && c.Balance.State == BalanceState.Balanced)
            {
                run.UpAfter = t;
            }
            if (i % 25 == 0)
            {
                output.WriteLine($"{t:F2}s hips {c.Hips.Position} gap {c.WorstJointGap():F3} fast {c.FastestBody():F1} {c.Balance.State}");
            }
        }
        output.WriteLine($"worst gap {run.WorstGap:F3} fastest {run.FastestBody:F1} rest {run.RestAfter:F2} up {run.UpAfter:F2}");
        return run;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(5f)]
    [InlineData(20f)]
    public void DroppedOntoTheStreet_LandsInOnePiece_RestsAndGetsUp(float height)
    {
        RagdollCharacter? c = null;
        using var host = RagdollCharacter.Street(_ => c = RagdollCharacter.Create(new Vector3(0f, height, 0f)));
        var app = host.App;
        app.RunFrames(2);
        var run = Watch(app, c!, 9f, output, knockOut: true);
        Assert.True(run.WorstGap < MaxGap, $"a joint opened to {run.WorstGap:F3} m");
        Assert.True(run.FastestBody < 35f, $"a body reached {run.FastestBody:F1} m/s");
        // Allows the free-fall time plus 5 s to settle. From 20 m that is √(40 / 9.81) ≈ 2.0 s, so
        // rest must come before about 7.0 s of the 9 s watched.
        Assert.True(run.RestAfter < MathF.Sqrt(2f * height / 9.81f) + 5f, $"still moving ({run.RestAfter})");
        // Also fails if either time is NaN, so it demands that the body both rested and got up.
        Assert.True(run.UpAfter - run.RestAfter < 5f, $"at rest at {run.RestAfter:F2} s, up at {run.UpAfter:F2} s");
        Assert.Equal(BalanceState.Balanced, c!.Balance.State);
        Assert.InRange(c.Hips.Position.Y, 0.8f, 1.2f);
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(10f)]
    [InlineData(20f)]
    public void HitByACar_IsKnockedDown_StaysInOnePiece_AndGetsUp(float speed)
    {
        RagdollCharacter? c = null;
        Rigidbody? car = null;
        using var host = RagdollCharacter.Street(_ =>
        {
            c = RagdollCharacter.Create(Vector3.Zero);
            // The box is 4 m long and centred at Z = −4, so its front starts 2 m behind the
            // character. At 5 m/s it arrives after roughly 0.4 s.
            car = PhysicsScenes.DynamicBox("Car", new Vector3(0f, 0.8f, -4f), new Vector3(1.8f, 1.2f, 4f), 1200f);
        });
        var app = host.App;
        app.RunFrames(2);
        car!.Velocity = new Vector3(0f, 0f, speed);
        // No knock-out is requested here: the loss of balance has to come from the impact.
        var run = Watch(app, c!, 10f, output);
        Assert.True(run.LostBalance, "the hit knocks the character over");
        Assert.True(run.WorstGap < MaxGap, $"a joint opened to {run.WorstGap:F3} m");
        // The limit grows with the car: 11 m/s for a car at 5 m/s and 35 m/s for one at 20 m/s.
        Assert.True(run.FastestBody < speed * 1.6f + 3f, $"a body reached {run.FastestBody:F1} m/s");
        Assert.False(float.IsNaN(run.RestAfter), "the body comes to rest");
        Assert.True(run.UpAfter - run.RestAfter < 5f, $"at rest at {run.RestAfter:F2} s, up at {run.UpAfter:F2} s");
        Assert.Equal(BalanceState.Balanced, c!.Balance.State);
    }

    [Fact]
    public void ThrownAgainstAWall_LiesThereCalmly_AndGetsUp()
    {
        RagdollCharacter? c = null;
        using var host = RagdollCharacter.Street(_ =>
        {
            c = RagdollCharacter.Create(Vector3.Zero);
            // The near face is at Z = 0.9 − 0.2 = 0.7, so the character strikes it almost at once.
            PhysicsScenes.StaticBox("Wall", new Vector3(0f, 1.5f, 0.9f), new Vector3(6f, 3f, 0.4f));
        });
        var app = host.App;
        app.RunFrames(2);
        foreach (var m in c!.Rig.Muscles)
        {
            // The bodies share one velocity, so the throw itself does not pull the joints apart;
            // any gap arises from what follows.
            m.Rigidbody!.Velocity = new Vector3(0f, 1f, 6f);
        }
        var run = Watch(app, c, 10f, output, knockOut: true);
        Assert.True(run.WorstGap < MaxGap, $"a joint opened to {run.WorstGap:F3} m");
        Assert.True(run.FastestBody < 12f, $"a body reached {run.FastestBody:F1} m/s");
        Assert.True(run.RestAfter < 5f, $"still moving ({run.RestAfter})");
        Assert.True(run.UpAfter - run.RestAfter < 5f, $"at rest at {run.RestAfter:F2} s, up at {run.UpAfter:F2} s");
        Assert.Equal(BalanceState.Balanced, c.Balance.State);
    }
}
