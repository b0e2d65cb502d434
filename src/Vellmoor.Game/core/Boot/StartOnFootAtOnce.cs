using Vellmoor.Engine.Core;
using Vellmoor.Game.Core.States;
using Vellmoor.Game.UI;

namespace Vellmoor.Game.Core.Boot;

/// <summary>
/// A development start (<c>--dev --play</c>, the played benchmark): in the first frame after the main menu opened,
/// play starts on foot at once, past the menu's glide and the tutorial, without touching the stored tutorial flag.
/// </summary>
public sealed class StartOnFootAtOnce : Component
{
    public StatesController? statesController;
    public MainMenuCameraController? menuCamera;

    protected override void Update()
    {
        if (statesController?.GameStateManager.FindState<MainMenuState>() is { } menu)
        {
            if (menuCamera is { IsAlive: true })
            {
                menuCamera.moveDuration = 0f;
            }
            menu.StartPlay();
        }
        App.Destroy(this);
    }
}
