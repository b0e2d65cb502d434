using Vellmoor.Engine.Core;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Platform;

namespace Vellmoor.Game.Player;

/// <summary>
/// A prompt's key hint that follows the active device: with the gamepad in use, the pad's button picture (the PlayStation
/// one for a PlayStation pad); with keyboard and mouse, the key's name — except on touch screens, which show neither.
/// </summary>
public sealed class KeyBindingVisualizer : Component
{
    public string _keyboardBindingText = string.Empty;
    public Image? _bindingImage;
    public Text? _bindingText;
    public Sprite? _gamepadBindingSprite;
    public Sprite? _dualShockBindingSprite;
    private bool connected;

    protected override void Awake()
    {
        GlobalHub.Connect<bool>(Messages.ControllerInputActiveChanged, Refresh);
        connected = true;
        Refresh(InputHelper.ControllerInputActive);
    }

    protected override void OnDestroy()
    {
        if (connected)
        {
            GlobalHub.Disconnect<bool>(Messages.ControllerInputActiveChanged, Refresh);
            connected = false;
        }
    }

    protected override void OnCloned(CloneMap map) => connected = false;

    public void Refresh(bool gamepad)
    {
        if (gamepad)
        {
            var both = _gamepadBindingSprite is not null && _dualShockBindingSprite is not null;
            if (_bindingImage is { IsAlive: true } image)
            {
                image.SceneObject.SetActive(both);
                image.Sprite = InputHelper.CurrentControllerType == ControllerType.Playstation ? _dualShockBindingSprite : _gamepadBindingSprite;
            }
            _bindingText?.SceneObject.SetActive(false);
            return;
        }
        _bindingImage?.SceneObject.SetActive(false);
        if (_bindingText is { IsAlive: true } text)
        {
            var show = !PlatformFlags.Current.IsMobilePlatform;
            text.SceneObject.SetActive(show);
            text.Content = _keyboardBindingText;
        }
    }
}
