using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.Messaging;

namespace Vellmoor.Game.Player;

/// <summary>
/// The controls help panel with three tabs — keyboard, Xbox and PlayStation. It opens on the tab of the pad plugged in,
/// and hides itself when play starts.
/// </summary>
public sealed class ControlsUiPresenter : Component
{
    /// <summary>Alpha of the chosen tab's picture, and of the others, out of 255.</summary>
    public const float ChosenTabAlpha = 40f / 255f;
    public const float OtherTabAlpha = 10f / 255f;

    /// <summary>Per tab (0 keyboard, 1 Xbox, 2 PlayStation): its button, its picture and its content.</summary>
    public Button?[] tabButtons = new Button?[3];
    public Image?[] tabImages = new Image?[3];
    public SceneObject?[] tabContents = new SceneObject?[3];
    public RectTransform? contentRectTransform;
    public float contentRectHeightKeyboard = 900f;
    public float contentRectHeightGamepad = 700f;
    private bool connected;

    public int CurrentTab { get; private set; }

    protected override void Awake()
    {
        for (var i = 0; i < tabButtons.Length; i++)
        {
            var tab = i;
            tabButtons[i]?.OnClick.AddListener(() => SelectTab(tab));
        }
        GlobalHub.Connect(Messages.ControllerStatusChanged, OnControllerStatusChanged);
        GlobalHub.Connect(Messages.StartGame, OnStartGame);
        connected = true;
        SelectTab(0);
    }

    protected override void OnDestroy()
    {
        if (connected)
        {
            GlobalHub.Disconnect(Messages.ControllerStatusChanged, OnControllerStatusChanged);
            GlobalHub.Disconnect(Messages.StartGame, OnStartGame);
            connected = false;
        }
    }

    protected override void OnCloned(CloneMap map) => connected = false;

    public void SelectTab(int tab)
    {
        CurrentTab = Math.Clamp(tab, 0, 2);
        for (var i = 0; i < 3; i++)
        {
            tabContents[i]?.SetActive(i == CurrentTab);
            if (tabImages[i] is { IsAlive: true } image)
            {
                image.Color = Color.White.WithAlpha(i == CurrentTab ? ChosenTabAlpha : OtherTabAlpha);
            }
        }
        if (contentRectTransform is { IsAlive: true } content)
        {
            var size = content.SizeDelta;
            content.SizeDelta = size with { Y = CurrentTab == 0 ? contentRectHeightKeyboard : contentRectHeightGamepad };
        }
    }

    private void OnControllerStatusChanged()
    {
        if (!InputHelper.ControllerConnected)
        {
            SelectTab(0);
        }
        else if (InputHelper.CurrentControllerType == ControllerType.XBox)
        {
            SelectTab(1);
        }
        else if (InputHelper.CurrentControllerType == ControllerType.Playstation)
        {
            SelectTab(2);
        }
    }

    private void OnStartGame() => SceneObject.SetActive(false);
}
