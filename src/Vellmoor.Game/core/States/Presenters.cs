using Vellmoor.Engine.Core;

namespace Vellmoor.Game.Core.States;

/// <summary>How the UI states show and hide the presenters the scene hands them; a missing presenter is skipped.</summary>
public static class Presenters
{
    /// <summary>Through the presenter's own <see cref="ISwitchablePresenter.SetEnabled"/>, else its component's enabled flag.</summary>
    public static void Switch(Component? presenter, bool enabled)
    {
        if (presenter is null || !presenter.IsAlive)
        {
            return;
        }
        if (presenter is ISwitchablePresenter switchable)
        {
            switchable.SetEnabled(enabled);
        }
        else
        {
            presenter.Enabled = enabled;
        }
    }

    /// <summary>The presenter's object active or not (the player HUD, the controls help).</summary>
    public static void SetObjectActive(Component? presenter, bool active)
    {
        if (presenter is not null && presenter.IsAlive)
        {
            presenter.SceneObject.SetActive(active);
        }
    }

    public static void SetActive(SceneObject? obj, bool active)
    {
        if (obj is not null && obj.IsAlive)
        {
            obj.SetActive(active);
        }
    }
}
