/*
 * Checks the settings screen by building it inside a game host, working its rows as a player
 * would, and comparing the preference, the stored value and the row's own text. The constructor
 * points the static UserPreferences at this test's store, so a test that needs a certain starting
 * value writes it there before the screen is built. Open then supplies a host and presenter that
 * have run one frame. From there control flows both ways: a click or toggle must reach the store
 * and its listeners, and a preference changed elsewhere must reach the row.
 */
using Vellmoor.Engine.Audio;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Storage;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Hosting;
using Vellmoor.Game.Tests.Core;
using Vellmoor.Game.UI;

namespace Vellmoor.Game.Tests.Hud;

/// <summary>
/// xUnit runs classes of one collection one after another. That matters here because
/// UserPreferences is static, and a class running alongside could swap its store in mid-test.
/// </summary>
[Collection("Game")]
public sealed class SettingsScreenTests : IDisposable
{
    private readonly CoreFixture core = new();
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each begins with an empty store
    /// and sees the defaults until it writes something.
    /// </summary>
    private readonly KeyValueStore store = new();

    public SettingsScreenTests() => UserPreferences.Init(store);

    public void Dispose()
    {
        // Gives the static preferences a fresh store, so values written by this test don't carry
        // over to the next user of UserPreferences.
        UserPreferences.Init(new KeyValueStore());
        core.Dispose();
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it, hence the "using var _ = host" after
    /// each call. The presenter is captured from inside the scene callback, which must have run by
    /// the time this returns.
    /// </summary>
    private static (GameHost Host, SettingsUiPresenter Screen) Open()
    {
        SettingsUiPresenter? screen = null;
        var host = CoreFixture.Host(_ => screen = SettingsScreenBuilder.Build(null, null));
        host.RunFrames(1);
        return (host, screen!);
    }

    /// <summary>
    /// Rows carry field names instead of views because this data is static and exists before any
    /// screen does. A positive step presses the right button, a negative one the left.
    /// </summary>
    public static TheoryData<string, string, int, int> EnumRows => new()
    {
        // row, preference key, step, expected stored value (from the defaults)
        { nameof(SettingsUiPresenter.mouseSensitivityEnumView), StoreKeys.MouseSensitivity, 1, (int)SettingsEnums.MouseSensitivity.High },
        { nameof(SettingsUiPresenter.steeringMethodEnumView), StoreKeys.SteeringMethod, -1, (int)SettingsEnums.SteeringMethod.Slider },
        { nameof(SettingsUiPresenter.steeringSensitivityEnumView), StoreKeys.SteeringSensitivity, 1, (int)SettingsEnums.SteeringSensitivity.High },
        { nameof(SettingsUiPresenter.musicEnumView), StoreKeys.MusicLevel, 1, (int)SettingsEnums.MusicLevel.High },
        { nameof(SettingsUiPresenter.interfaceSizeEnumView), StoreKeys.InterfaceSize, 1, (int)SettingsEnums.InterfaceSize.Large },
        { nameof(SettingsUiPresenter.graphicsQualityPresetEnumView), StoreKeys.QualityPreset, 1, (int)SettingsEnums.QualityPreset.VeryLow },
    };

    [Theory]
    [MemberData(nameof(EnumRows))]
    public void EveryEnumRow_StoresItsPreference_AndItsListenersHearIt(string row, string key, int step, int expected)
    {
        var (host, screen) = Open();
        using var _ = host;
        // GetField with only a name finds public fields, so a row's view must stay a public field
        // of the presenter; otherwise this line throws before anything is tested.
        var view = (OptionEnumView)typeof(SettingsUiPresenter).GetField(row)!.GetValue(screen)!;
        var heard = new List<int>();
        // Subscribes after the screen is built, so values announced during building are not
        // counted. Comparing with a one-element list then also fails if a click raises the event
        // twice.
        view.intPref!.ValueChanged += heard.Add;
        (step > 0 ? view.rightButton : view.leftButton)!.OnClick.Invoke();
        // The fallback of -99 makes a key that was never written fail the comparison instead of
        // passing for a real choice.
        Assert.Equal(expected, store.GetInt(key, -99));
        Assert.Equal([expected], heard);
        Assert.Equal(Enum.GetName(EnumOf(row), expected), view.enumText!.Content);
    }

    /// <summary>
    /// A row added to EnumRows needs its own arm here. Without one it falls to the last arm, and
    /// its label is compared with QualityPreset names.
    /// </summary>
    private static Type EnumOf(string row) => row switch
    {
        nameof(SettingsUiPresenter.mouseSensitivityEnumView) => typeof(SettingsEnums.MouseSensitivity),
        nameof(SettingsUiPresenter.steeringMethodEnumView) => typeof(SettingsEnums.SteeringMethod),
        nameof(SettingsUiPresenter.steeringSensitivityEnumView) => typeof(SettingsEnums.SteeringSensitivity),
        nameof(SettingsUiPresenter.musicEnumView) => typeof(SettingsEnums.MusicLevel),
        nameof(SettingsUiPresenter.interfaceSizeEnumView) => typeof(SettingsEnums.InterfaceSize),
        _ => typeof(SettingsEnums.QualityPreset),
    };

    /// <summary>
    /// The Invalid rows follow from stepping round the list from -1: one to the right is 0, the
    /// first preset, while one to the left is -2, which counted from the end passes Ultra and lands
    /// on VeryHigh.
    /// </summary>
    [Theory]
    [InlineData(-1, 1, (int)SettingsEnums.QualityPreset.VeryLow)]    // no preset yet ("Invalid"): right gives the first
    [InlineData(-1, -1, (int)SettingsEnums.QualityPreset.VeryHigh)]  // and left the second-to-last
    [InlineData((int)SettingsEnums.QualityPreset.Ultra, 1, (int)SettingsEnums.QualityPreset.VeryLow)]
    [InlineData((int)SettingsEnums.QualityPreset.VeryLow, -1, (int)SettingsEnums.QualityPreset.Ultra)]
    public void QualityRow_WrapsAtBothEnds_AndStepsInFromInvalid(int start, int step, int expected)
    {
        // Set before Open, so the text checked below is the one the row shows from its first
        // frame, before any step.
        UserPreferences.QualityPreset.CurrentValue = start;
        var (host, screen) = Open();
        using var _ = host;
        var view = screen.graphicsQualityPresetEnumView!;
        Assert.Equal(start < 0 ? OptionEnumView.InvalidText : Enum.GetName((SettingsEnums.QualityPreset)start), view.enumText!.Content);
        view.Step(step);
        Assert.Equal(expected, UserPreferences.QualityPreset.CurrentValue);
    }

    [Fact]
    public void ToggleRows_StoreTheirPreference_ShowTheChineseWords_AndFollowOutsideChanges()
    {
        var (host, screen) = Open();
        using var _ = host;
        foreach (var (view, pref) in new[]
        {
            (screen.sloMoToggleView!, UserPreferences.SloMoAfterCollisionEnabled),
            (screen.soundToggleView!, UserPreferences.SoundEnabled),
            (screen.disableZombiesToggleView!, UserPreferences.DisableZombies),
            (screen.vSyncToggleView!, UserPreferences.VSync),
        })
        {
            // Works from whatever the default is and tests against its opposite, so changing a
            // default doesn't break this test.
            var was = pref.CurrentValue;
            Assert.Equal(was ? "打开" : "关闭", view.toggleText!.Content);
            // First direction: the toggle writes the preference, which is stored as 1 or 0. The
            // fallback of -1 below is neither, so a missing key can't pass as "off".
            view.leanToggle!.IsOn = !was;
            Assert.Equal(!was, pref.CurrentValue);
            Assert.Equal(!was ? 1 : 0, store.GetInt(pref.PrefKey, -1));
            Assert.Equal(!was ? "打开" : "关闭", view.toggleText.Content);
            // Second direction: only the preference is set, and the toggle and its text must
            // follow. This also returns the row to its starting value.
            pref.CurrentValue = was;
            Assert.Equal(was, view.leanToggle.IsOn);
            Assert.Equal(was ? "打开" : "关闭", view.toggleText.Content);
        }
    }

    [Fact]
    public void SoundRow_SetsTheMasterVolumeAtOnce()
    {
        var (host, screen) = Open();
        using var _ = host;
        var audio = host.App.GetSystem<AudioSystem>();
        // No frame runs between the toggle and the assertion, so the volume has to change within
        // the setter call itself, not in a later update.
        screen.soundToggleView!.leanToggle!.IsOn = false;
        Assert.Equal(0f, audio.MasterVolume);
        screen.soundToggleView.leanToggle.IsOn = true;
        Assert.Equal(1f, audio.MasterVolume);
    }

    [Theory]
    [InlineData(false, 0f)]    // stored off: silent from the first frame
    [InlineData(true, 0.3f)]   // stored on: a fade-in under way is left alone, not jumped to full volume
    public void AtCreation_OnlySoundOffIsApplied(bool stored, float expected)
    {
        UserPreferences.SoundEnabled.CurrentValue = stored;
        using var host = CoreFixture.Host(scene =>
        {
            // The volume is set before the screen is built, which is why Open can't be used here.
            // Starting from 0.3 tells the outcomes apart: 0 means the screen silenced it, 1 would
            // mean it jumped to full, and 0.3 means it was left alone.
            scene.Application.GetSystem<AudioSystem>().MasterVolume = 0.3f;
            SettingsScreenBuilder.Build(null, null);
        });
        host.RunFrames(1);
        Assert.Equal(expected, host.App.GetSystem<AudioSystem>().MasterVolume);
    }

    [Fact]
    public void Screen_StartsOutOfSight_SlidesIn_AndAnInterruptedSlideGoesBackFromWhereItIs()
    {
        var (host, screen) = Open();
        using var _ = host;
        var panel = screen.settingsPanelRectTransform!;
        // The panel slides by its own width: its X is -width when closed and 0 when open.
        var width = panel.SizeDelta.X;
        Assert.False(panel.SceneObject.ActiveSelf);
        screen.Enabled = true;
        host.RunFor(screen.panelTweenDuration * 0.3f);
        var partway = panel.AnchoredPosition.X;
        // Keeps a unit away from both ends, which proves the slide is really under way when it is
        // interrupted.
        Assert.InRange(partway, -width + 1f, -1f);
        screen.Enabled = false;
        host.RunFrames(1);
        // Had the closing slide started from the open position, X would still be near 0 after one
        // frame, which is greater than partway. Being below it already shows that the slide
        // carried on from its current place.
        Assert.True(panel.AnchoredPosition.X < partway, "it turns back from where it was");
        host.RunFor(screen.panelTweenDuration);
        Assert.Equal(-width, panel.AnchoredPosition.X, 1);
        Assert.False(panel.SceneObject.ActiveSelf);
        screen.Enabled = true;
        // The extra 0.1 s makes sure the slide has ended, whatever part of a frame is left over.
        host.RunFor(screen.panelTweenDuration + 0.1f);
        Assert.Equal(0f, panel.AnchoredPosition.X, 1);
    }

    [Fact]
    public void BackButton_GoesBack()
    {
        var (host, screen) = Open();
        using var _ = host;
        var back = 0;
        // Counts the messages instead of setting a flag, so a click that sends it twice fails too.
        GlobalHub.Connect(Messages.GoToPreviousGameAndUIState, () => back++);
        screen.backButton!.OnClick.Invoke();
        Assert.Equal(1, back);
    }
}
