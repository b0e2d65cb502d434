using System.Numerics;
using Vellmoor.Engine.Animation;
using Vellmoor.Game.Player;
using Vellmoor.Game.Tests.Core;

namespace Vellmoor.Game.Tests.Player;

[Collection("Game")]
public sealed class CharacterBaseTests : IDisposable
{
    private readonly CoreFixture core = new();

    public void Dispose()
    {
        CharacterServices.Init();
        core.Dispose();
    }

    private static (Vellmoor.Game.Hosting.GameHost Host, CharacterBase Character) Scene()
    {
        CharacterBase? c = null;
        var host = CharacterScenes.Host(_ => c = CharacterScenes.Character(Vector3.Zero));
        CharacterServices.MainCameraPosition = new Vector3(0f, 2f, -10f);
        CharacterServices.MainCameraRenderDistance = 100f;
        host.RunFrames(2);
        return (host, c!);
    }

    [Fact]
    public void LosingBalance_LoosensTheRig_ThenMusclesClimbFromHalfToFullInHalfTheRegainTime()
    {
        var (host, c) = Scene();
        using var _ = host;
        c.SetPuppetActive(true);
        c.muscleWeightRegainDurationAfterLoseBalance = 2f;
        var rig = c.ragdollRig!;
        c.balanceBehaviour!.KnockOut();
        Assert.False(c.HasBalance);
        Assert.True(rig.AngularLimits);
        Assert.True(rig.InternalCollisions);
        Assert.InRange(rig.MuscleWeight, 0.5f, 0.51f);
        Assert.Equal(1f, c.balanceBehaviour.Immunity);
        host.RunFor(0.9f);
        Assert.InRange(rig.MuscleWeight, 0.9f, 0.99f);
        host.RunFor(0.15f);
        Assert.Equal(1f, rig.MuscleWeight);
        host.RunUntil(() => c.HasBalance, 10f, () => $"balance {c.balanceBehaviour.State}");
        Assert.False(rig.AngularLimits);
        Assert.False(rig.InternalCollisions);
    }

    [Fact]
    public void PuppetSwitch_MovesTheRigToTheCharacterOnFirstUse_AndSetsCullingAndMovement()
    {
        var (host, c) = Scene();
        using var _ = host;
        c.SetPuppetActive(false);
        Assert.False(c.ragdollRig!.SceneObject.ActiveSelf);
        Assert.Equal(AnimatorCullingMode.CullCompletely, c.animator?.CullingMode ?? AnimatorCullingMode.CullCompletely);
        Assert.True(c.UseSimpleMovement);
        c.Transform.Position = new Vector3(4f, 0f, 3f);
        c.SetPuppetActive(true);
        host.RunFrames(2);
        Assert.True(c.ragdollRig.SceneObject.ActiveSelf);
        Assert.False(c.UseSimpleMovement);
        Assert.True(c.mover!.rb!.IsKinematic == false);
        Assert.True(Vector3.Distance(c.ragdollRig.Muscles[0].Position, new Vector3(4f, 1f, 3f)) < 0.1f,
            $"hips at {c.ragdollRig.Muscles[0].Position}");
    }

    [Fact]
    public void GoingToSleep_WaitsUntilTheCharacterWasNeitherShotNorWokenForHalfASecond()
    {
        var (host, c) = Scene();
        using var _ = host;
        c.SetPuppetActive(false);
        c.TargetedByGun();
        Assert.True(c.IsPuppetActive);
        c.TrySetSimple(true);
        Assert.True(c.IsPuppetActive);
        host.RunFor(0.6f);
        c.TrySetSimple(true);
        Assert.False(c.IsPuppetActive);
        c.TrySetSimple(false);
        Assert.True(c.IsPuppetActive);
    }

    [Fact]
    public void WakingUp_NeedsTheCameraWithinRenderDistance()
    {
        var (host, c) = Scene();
        using var _ = host;
        c.SetPuppetActive(false);
        CharacterServices.MainCameraPosition = new Vector3(0f, 0f, 100f);
        c.TrySetSimple(false);
        Assert.False(c.IsPuppetActive, "exactly at the render distance is not within it");
        CharacterServices.MainCameraPosition = null;
        c.TrySetSimple(false);
        Assert.False(c.IsPuppetActive);
        Assert.Contains(core.LogSink.Entries, e => e.Message.Contains("no main camera position"));
    }
}
