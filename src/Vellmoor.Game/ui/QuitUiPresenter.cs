using Vellmoor.Engine.Core;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.Boot;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.States;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.UI;

/// <summary>
/// The quit confirmation: cancel (its button or the cancel input) returns to play, and quit (its button or Submit)
/// quits. The interact key does not quit: it is the use key of play, pressed by habit.
/// </summary>
public sealed class QuitUiPresenter : Component, ISwitchablePresenter, INavigablePresenter
{
    public SceneObject? screen;
    public Button? cancelButton;
    public Button? quitButton;

    public SceneObject? DefaultNavigableObject => cancelButton?.SceneObject;

    protected override void Awake()
    {
        cancelButton?.OnClick.AddListener(Cancel);
        quitButton?.OnClick.AddListener(Quit);
    }

    public void SetEnabled(bool enabled)
    {
        Presenters.SetActive(screen, enabled);
        Enabled = enabled;
    }

    private static void Cancel() => GlobalHub.Post(Messages.GoToPreviousGameAndUIState);

    private static void Quit() => GlobalHub.Post(Messages.QuitApplication);

    protected override void Update()
    {
        if (InputHelper.CancelDown)
        {
            Cancel();
            return;
        }
        if (InputHelper.Submit)
        {
            Quit();
        }
    }
}
