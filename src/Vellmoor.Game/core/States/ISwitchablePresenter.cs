namespace Vellmoor.Game.Core.States;

/// <summary>A screen that does more than enable its component when a UI state shows or hides it.</summary>
public interface ISwitchablePresenter
{
    void SetEnabled(bool enabled);
}
