/*
 * Checks how a character switches between its active ragdoll and simple movement, and how the
 * rig's strength changes when balance is lost. Scene builds the usual setup of one character at
 * the origin, with test services that supply the camera position and render distance. The tests
 * then drive the switch in two ways: SetPuppetActive changes it directly, while TrySetSimple asks
 * and may be refused because of recent gunfire, a recent wake-up or the camera's distance.
 */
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

    /// <summary>
    /// The caller owns the returned host and must dispose it. The services are installed after the
    /// host, whose creation calls CharacterServices.Init, and before the first frames run.
    /// </summary>
    private static (Vellmoor.Game.Hosting.GameHost Host, CharacterBase Character) Scene()
    {
        CharacterBase? c = null;
        var host = CharacterScenes.Host(_ => c = CharacterScenes.Character(Vector3.Zero));
        var services = TestCharacterServices.Install();
        services.MainCameraPosition = new Vector3(0f, 2f, -10f);
        services.MainCameraRenderDistance = 100f;
        host.RunFrames(2);
        return (host, c!);
    }

    [Fact]
    public void LosingBalance_LoosensTheRig_ThenMusclesClimbFromHalfToFullInHalfTheRegainTime()
    {
        var (host, c) = Scene();
        using var _ = host;
        c.SetPuppetActive(true);
        // Regaining takes half of this, so the weight climbs from 0.5 to 1 in one second.
        c.muscleWeightRegainDurationAfterLoseBalance = 2f;
        var rig = c.ragdollRig!;
        c.balanceBehaviour!.KnockOut();
        Assert.False(c.HasBalance);
        Assert.True(rig.AngularLimits);
        Assert.True(rig.InternalCollisions);
        // Read straight after the knock-out, before a frame has run, so the weight is still at its
        // starting half.
        Assert.InRange(rig.MuscleWeight, 0.5f, 0.51f);
        Assert.Equal(1f, c.balanceBehaviour.Immunity);
        host.RunFor(0.9f);
        // After 0.9 s of the one-second climb the weight is about 0.5 + 0.5 × 0.9 = 0.95. The
        // further 0.15 s below passes the end, and the weight stops at exactly 1.
        Assert.InRange(rig.MuscleWeight, 0.9f, 0.99f);
        host.RunFor(0.15f);
        Assert.Equal(1f, rig.MuscleWeight);
        host.RunUntil(() => c.HasBalance, 10f, () => $"balance {c.balanceBehaviour.State}");
        // The looser settings last until balance returns, well after the muscles are back at full
        // strength.
        Assert.False(rig.AngularLimits);
        Assert.False(rig.InternalCollisions);
    }

    [Fact]
    public void PuppetSwitch_MovesTheRigToTheCharacterOnFirstUse_AndSetsCullingAndMovement()
    {
        CharacterBase? c = null;
        using var host = CharacterScenes.Host(_ =>
        {
            c = CharacterScenes.Character(Vector3.Zero, animated: true);
            // Asleep from the start, so the rig has never run when it is first switched on.
            c.SetPuppetActive(false);
        });
        host.RunFrames(2);
        var rig = c!.ragdollRig!;
        var animator = Assert.IsType<Animator>(c.animator);
        // The two frames left the rig untouched, so the activation below is truly its first use.
        Assert.False(rig.IsInitialised);
        Assert.False(rig.SceneObject.ActiveSelf);
        Assert.Equal(AnimatorCullingMode.CullCompletely, animator.CullingMode);
        Assert.True(c.UseSimpleMovement);

        c.Transform.Position = new Vector3(4f, 0f, 3f);
        c.SetPuppetActive(true);
        // Checked before a frame runs: the rig is moved during the switch itself. Left at the
        // origin, its bodies would start 5 m away from the character.
        Assert.Equal(new Vector3(4f, 0f, 3f), rig.Transform.Position);
        host.RunFrames(2);

        Assert.True(rig.IsInitialised);
        Assert.True(rig.SceneObject.ActiveSelf);
        Assert.Equal(AnimatorCullingMode.AlwaysAnimate, animator.CullingMode);
        Assert.False(c.UseSimpleMovement);
        Assert.False(c.mover!.rb!.IsKinematic);
        // The hips stand about 1 m above the root, hence the height of 1 in the expected point.
        Assert.True(Vector3.Distance(rig.Muscles[0].Position, new Vector3(4f, 1f, 3f)) < 0.1f,
            $"hips at {rig.Muscles[0].Position}");
    }

    [Fact]
    public void GoingToSleep_WaitsUntilTheCharacterWasNeitherShotNorWokenForHalfASecond()
    {
        var (host, c) = Scene();
        using var _ = host;
        c.SetPuppetActive(false);
        // Being aimed at wakes the character and also starts the half second during which it may
        // not go back to sleep.
        c.TargetedByGun();
        Assert.True(c.IsPuppetActive);
        // Asks for sleep with no time passed, so the request is refused; after 0.6 s the same call
        // succeeds.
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
        var services = TestCharacterServices.Current;
        // The character is at the origin and the render distance is 100, so this camera sits
        // exactly on the limit, which counts as too far.
        services.MainCameraPosition = new Vector3(0f, 0f, 100f);
        c.TrySetSimple(false);
        Assert.False(c.IsPuppetActive, "exactly at the render distance is not within it");
        // With no camera position the distance cannot be tested, so the character stays asleep and
        // the problem is logged.
        services.MainCameraPosition = null;
        c.TrySetSimple(false);
        Assert.False(c.IsPuppetActive);
        Assert.Contains(core.LogSink.Entries, e => e.Message.Contains("no main camera position"));
    }
}
