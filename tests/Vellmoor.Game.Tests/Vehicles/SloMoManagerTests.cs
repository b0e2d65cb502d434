/*
 * Checks how the slow-motion manager turns hub messages into changes of the game's time scale,
 * physics step and master volume. The constructor builds a host with one manager and one
 * pedestrian and counts the trigger messages in a field. Tests post a car contact and a loss of
 * balance, whose spacing helps decide whether the effect starts, then run the host to let time
 * pass and read its clock.
 */
using Vellmoor.Engine.Audio;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Storage;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Hosting;
using Vellmoor.Game.Player;
using Vellmoor.Game.Tests.Core;
using Vellmoor.Game.Vehicles;

namespace Vellmoor.Game.Tests.Vehicles;

/// <summary>
/// The hub and the preferences are static. xUnit runs the classes of one collection one after
/// another, so they do not disturb each other's state.
/// </summary>
[Collection("Game")]
public sealed class SloMoManagerTests : IDisposable
{
    private readonly CoreFixture core = new();
    private readonly GameHost host;
    private readonly SloMoManager sloMo;
    private readonly CharacterBase pedestrian;
    private int triggered;

    public SloMoManagerTests()
    {
        var store = new KeyValueStore();
        UserPreferences.Init(store);
        SloMoManager? manager = null;
        CharacterBase? person = null;
        // Locals carry the components out because a lambda cannot assign readonly fields; they are
        // copied once the host has run it.
        host = CoreFixture.Host(_ =>
        {
            manager = new SceneObject("SloMo").AddComponent<SloMoManager>();
            person = new SceneObject("Pedestrian").AddComponent<CharacterBase>();
        });
        host.RunFrames(1);
        sloMo = manager!;
        pedestrian = person!;
        GlobalHub.Connect(Messages.SloMoTriggered, () => triggered++);
    }

    public void Dispose()
    {
        host.Dispose();
        core.Dispose();
    }

    private void Contact() => GlobalHub.Post(Messages.CarCollidedWithCharacter, pedestrian);

    private void LoseBalance() => GlobalHub.Post(Messages.TryTriggerSloMo, pedestrian);

    [Fact]
    public void ContactAndLossOfBalanceTogether_SlowTheGame_RampingInAboutAFifthOfASecondAndBackAfterTheRealDuration()
    {
        Contact();
        LoseBalance();
        Assert.Equal(1, triggered);
        var start = host.App.Time.RealTime;
        host.RunUntil(() => host.App.Time.TimeScale <= 0.2501f, 1f);
        Assert.InRange(host.App.Time.RealTime - start, 0.17f, 0.21f);
        Assert.Equal(0.02f * 0.25f, host.App.Time.FixedDeltaTime, 0.0001f);
        host.RunUntil(() => !sloMo.SloMoActive, 4f);
        // Still counted from the trigger, not from the end of the ramp: the effect ends near 2.5
        // s, and full speed is back by 2.75 s.
        Assert.InRange(host.App.Time.RealTime - start, 2.45f, 2.55f);
        host.RunUntil(() => host.App.Time.TimeScale >= 1f, 1f);
        Assert.InRange(host.App.Time.RealTime - start, 2.6f, 2.75f);
        Assert.Equal(0.02f, host.App.Time.FixedDeltaTime, 0.0001f);
    }

    [Fact]
    public void LossOfBalanceMoreThanATenthAfterTheContact_DoesNothing_AndForgetsTheContact()
    {
        Contact();
        host.RunFor(0.15f);
        LoseBalance();
        Assert.Equal(0, triggered);
        // The late loss of balance also clears the stored contact, so the second one below has
        // nothing to pair with.
        Assert.Equal(0, sloMo.RememberedContacts);
        // A knock-down with no car contact at all (a punch) never triggers either.
        LoseBalance();
        Assert.False(sloMo.SloMoActive);
    }

    [Fact]
    public void WithThePreferenceOff_NothingHappens_NotEvenTheToggle()
    {
        UserPreferences.SloMoAfterCollisionEnabled.CurrentValue = false;
        Contact();
        LoseBalance();
        sloMo.ToggleSloMo();
        host.RunFor(0.5f);
        Assert.Equal(0, triggered);
        Assert.Equal(1f, host.App.Time.TimeScale);
    }

    [Fact]
    public void ThePlayerFalling_NeverTriggers()
    {
        pedestrian.characterType = CharacterTypes.Player;
        Contact();
        LoseBalance();
        Assert.Equal(0, triggered);
    }

    [Fact]
    public void AnAd_FreezesTimeAndSound_AndClosingItWithSoundOffStaysSilent()
    {
        UserPreferences.SoundEnabled.CurrentValue = false;
        sloMo.Enabled = false;
        GlobalHub.Post(Messages.AdOpened);
        // No frame runs after either post, so time and volume must change while the message is
        // handled, even with the component disabled.
        Assert.Equal(0f, host.App.Time.TimeScale);
        Assert.Equal(0f, host.App.GetSystem<AudioSystem>().MasterVolume);
        GlobalHub.Post(Messages.AdClosed);
        Assert.Equal(1f, host.App.Time.TimeScale);
        Assert.Equal(0f, host.App.GetSystem<AudioSystem>().MasterVolume);
    }

    [Fact]
    public void ANewPhysicsRateDuringSlowMotion_IsScaledToo()
    {
        sloMo.ToggleSloMo();
        host.RunFor(0.5f);
        // A quarter of 1/30 s is about 0.0083 s while slowed, and the full 0.0333 s returns after
        // the second toggle. Each half second outlasts the ramp of about 0.2 s.
        GlobalHub.Post(Messages.FixedDeltaTimeChanged, 1f / 30f);
        Assert.Equal(0.25f / 30f, host.App.Time.FixedDeltaTime, 0.0001f);
        sloMo.ToggleSloMo();
        host.RunFor(0.5f);
        Assert.Equal(1f / 30f, host.App.Time.FixedDeltaTime, 0.0001f);
    }
}
