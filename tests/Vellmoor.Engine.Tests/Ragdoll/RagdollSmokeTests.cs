/*
 * Lets one character stand for 150 frames (3 s) and writes its hips, joint gap, fastest body and
 * balance state to the test output every 25 frames, then each muscle's offset from its pose. It
 * has no assertions: it fails only if something throws.
 */
using System.Numerics;
using Vellmoor.Engine.Ragdoll;
using Xunit.Abstractions;

namespace Vellmoor.Engine.Tests.Ragdoll;

public sealed class RagdollSmokeTests(ITestOutputHelper output)
{
    [Fact]
    public void Stands()
    {
        RagdollCharacter? c = null;
        using var app = RagdollCharacter.Street(_ => c = RagdollCharacter.Create(Vector3.Zero));
        for (var i = 0; i < 150; i++)
        {
            app.RunFrame();
            if (i % 25 == 0)
            {
                output.WriteLine($"{i}: hips {c!.Hips.Position} gap {c.WorstJointGap():F3} fast {c.FastestBody():F2} state {c.Balance.State}");
            }
        }
        output.WriteLine($"end: hips {c!.Hips.Position} gap {c.WorstJointGap():F3} fast {c.FastestBody():F2} state {c.Balance.State}");
        foreach (var m in c.Rig.Muscles) output.WriteLine($"{m.Name} {m.Position} off {m.PositionOffset:F3}");
    }
}
