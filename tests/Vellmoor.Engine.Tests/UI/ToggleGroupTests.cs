/*
 * Checks that toggles sharing a ToggleGroup stay exclusive, in which order their change events
 * arrive, and when all of them may be off. Most cases start from Group, which lays out three
 * toggles with the first one on and records events as "A.off" or "B.on" in the caller's journal.
 * Toggles are then driven by clicks, by setting IsOn, by the group or by the keyboard, and both
 * the journal and the final states are compared.
 */
using System.Numerics;
using Vellmoor.Engine.Rendering;
using Vellmoor.Engine.UI;

namespace Vellmoor.Engine.Tests.UI;

public sealed class ToggleGroupTests
{
    private static UiFixture Group(bool allowSwitchOff, out Toggle[] toggles, List<string> journal)
    {
        // A lambda cannot capture an out parameter, so the toggles are gathered in a local array
        // and handed over after the fixture is built.
        var made = new Toggle[3];
        var ui = new UiFixture(f =>
        {
            var group = f.Root.SceneObject.AddComponent<ToggleGroup>();
            group.AllowSwitchOff = allowSwitchOff;
            for (var i = 0; i < 3; i++)
            {
                var name = ((char)('A' + i)).ToString();
                var toggle = UiFactory.CreateToggle(name, f.Root, name, Vector2.Zero, new Vector2(200f, 40f), Color.Gray, Color.White, Color.White);
                // Centres lie at x 200, 500 and 800, all at y 360; the clicks in the tests rely on
                // these points.
                toggle.RectTransform.Position = new Vector2(200f + 300f * i, 360f);
                toggle.Group = group;
                toggle.OnValueChanged.AddListener(on => journal.Add($"{name}.{(on ? "on" : "off")}"));
                made[i] = toggle;
            }
            // Turns A on without an event, so the journal is still empty when a test begins.
            made[0].SetIsOnWithoutNotify(true);
        });
        toggles = made;
        return ui;
    }

    [Fact]
    public void SwitchingBOn_RunsAsOffBeforeBsOn_AndLeavesOnlyBOn()
    {
        var journal = new List<string>();
        using var ui = Group(false, out var toggles, journal);
        ui.Click(new Vector2(500f, 360f));
        Assert.Equal(["A.off", "B.on"], journal);
        Assert.Equal([false, true, false], toggles.Select(t => t.IsOn));
        // The toggle's graphic is its check mark: its Enabled flag has to follow IsOn for the
        // toggle that was forced off as well as for the clicked one.
        Assert.False(toggles[0].Graphic!.Enabled);
        Assert.True(toggles[1].Graphic!.Enabled);

        journal.Clear();
        // Setting IsOn from code goes through the group in the same order as a click.
        toggles[2].IsOn = true;
        Assert.Equal(["B.off", "C.on"], journal);
    }

    /// <summary>
    /// A is on from the start. If the group forbids all off, the click must leave the state alone
    /// and also raise no event.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ClickingTheOnToggle_SwitchesItOffOnlyWhenTheGroupAllowsAllOff(bool allowSwitchOff, bool staysOn)
    {
        var journal = new List<string>();
        using var ui = Group(allowSwitchOff, out var toggles, journal);
        ui.Click(new Vector2(200f, 360f));
        Assert.Equal(staysOn, toggles[0].IsOn);
        Assert.Equal(staysOn ? [] : new[] { "A.off" }, journal);
        Assert.Equal(!staysOn ? 0 : 1, toggles.Count(t => t.IsOn));
    }

    [Fact]
    public void GroupWithoutSwitchOff_AndNothingOn_TurnsItsFirstToggleOnAtStart()
    {
        Toggle[] made = new Toggle[2];
        using var ui = new UiFixture(f =>
        {
            var group = f.Root.SceneObject.AddComponent<ToggleGroup>();
            for (var i = 0; i < 2; i++)
            {
                made[i] = UiFactory.CreateToggle($"T{i}", f.Root, "T", new Vector2(i * 300f, 0f), new Vector2(200f, 40f),
                    Color.Gray, Color.White, Color.White);
                made[i].Group = group;
            }
        });
        // Neither toggle was switched on in the build; the fixture's first frame is enough for the
        // group to pick one.
        Assert.True(made[0].IsOn);
        Assert.False(made[1].IsOn);
    }

    [Fact]
    public void SetAllTogglesOff_WorksEvenWhenTheGroupForbidsIt_AndSubmitTogglesTheSelectedOne()
    {
        var journal = new List<string>();
        using var ui = Group(false, out var toggles, journal);
        toggles[0].Group!.SetAllTogglesOff();
        Assert.All(toggles, t => Assert.False(t.IsOn));
        // B and C were already off, so they report nothing.
        Assert.Equal(["A.off"], journal);

        ui.Events.SetSelected(toggles[2].SceneObject);
        // Tap runs a frame with the key down and another with it up; the toggle must flip once
        // over the two, or it would end up off.
        ui.Tap(Engine.Input.Key.Enter);
        Assert.True(toggles[2].IsOn);
    }
}
