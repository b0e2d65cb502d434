using Vellmoor.Engine.Core;
using Vellmoor.Game.UI;

namespace Vellmoor.Game.Core.States;

/// <summary>
/// The UI of the free-fly camera: nothing. The player HUD, the common HUD, the settings screen and the indicators go
/// away, and each comes back as it was (the HUD stays off over the menu).
/// </summary>
public sealed class EmptyUiState(Component? playerUiPresenter, CommonUiPresenter? commonUiPresenter,
    Component? settingsUiPresenter, SceneObject? indicatorsCanvas) : IState
{
    private readonly List<(SceneObject Obj, bool WasActive)> hidden = [];

    public void Enter()
    {
        hidden.Clear();
        Hide(playerUiPresenter?.SceneObject);
        Hide(commonUiPresenter?.SceneObject);
        Hide(settingsUiPresenter?.SceneObject);
        Hide(indicatorsCanvas);
    }

    private void Hide(SceneObject? obj)
    {
        if (obj is { IsAlive: true })
        {
            hidden.Add((obj, obj.ActiveSelf));
            obj.SetActive(false);
        }
    }

    public void Exit()
    {
        foreach (var (obj, wasActive) in hidden)
        {
            if (obj.IsAlive)
            {
                obj.SetActive(wasActive);
            }
        }
        hidden.Clear();
    }

    public void TransitioningToState(IState nextState)
    {
    }

    public void Update()
    {
    }
}
