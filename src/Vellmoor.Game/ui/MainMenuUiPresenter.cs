using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Tweening;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.Boot;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.States;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.UI;

/// <summary>
/// The main menu over the live city: a tap anywhere or the pulsing play button starts the game; shop, settings,
/// quit (where the platform can quit) and the community link beside it. Enter or Interact starts too, unless the
/// last input came from a gamepad (which presses the selected button instead). After start it disables itself,
/// so no second start can be asked for.
/// </summary>
public sealed class MainMenuUiPresenter : Component, ISwitchablePresenter, INavigablePresenter
{
    /// <summary>The game's community page.</summary>
    public const string DefaultCommunityUrl = "https://discord.gg/vellmoor";

    public SceneObject? menuObject;
    public Button? backgroundButton;
    public Button? playButton;
    public Button? quitButton;
    public Button? discordButton;
    public string discordUrlToOpen = DefaultCommunityUrl;
    public Button? settingsButton;
    public Button? shopButton;

    /// <summary>Opens a web page in the desktop's browser; set by whoever runs the game (none: the link only logs).</summary>
    public Func<string, bool>? openUrl;

    private Tween? pulse;

    public SceneObject? DefaultNavigableObject => playButton?.SceneObject;

    public bool IsPulsing => pulse is { IsActive: true };

    protected override void Awake()
    {
        backgroundButton?.OnClick.AddListener(OnStartButtonClicked);
        playButton?.OnClick.AddListener(OnStartButtonClicked);
        if (playButton is { IsAlive: true } play)
        {
            pulse = play.Transform.PunchScale(new Vector3(0.1f), 2f, 0, 0f).SetLoops(-1).SetRealTime();
        }
        quitButton?.OnClick.AddListener(OnQuitButtonClicked);
        Presenters.SetActive(quitButton?.SceneObject, GameController.Instance?.IsPlatformQuittable ?? true);
        discordButton?.OnClick.AddListener(OpenCommunityPage);
        shopButton?.OnClick.AddListener(static () => GlobalHub.Post(Messages.GoToShopScreen));
        settingsButton?.OnClick.AddListener(static () => GlobalHub.Post(Messages.GoToSettingsScreen));
    }

    public void SetEnabled(bool enabled)
    {
        Presenters.SetActive(menuObject, enabled);
        if (enabled)
        {
            Presenters.SetActive(settingsButton?.SceneObject, true);
        }
        Enabled = enabled;
    }

    protected override void Update()
    {
        if ((InputHelper.Submit || InputHelper.Interact) && !InputHelper.ControllerInputActive)
        {
            OnStartButtonClicked();
        }
    }

    public void OnStartButtonClicked()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }
        GlobalHub.Post(Messages.StartGameRequested);
        pulse?.Kill();
        pulse = null;
        if (playButton is { IsAlive: true } play)
        {
            play.Transform.LocalScale = Vector3.One;
        }
        Enabled = false;
    }

    private static void OnQuitButtonClicked() => GlobalHub.Post(Messages.QuitApplication);

    /// <summary>Only a web address is opened, never a file or a program named by the data.</summary>
    public void OpenCommunityPage()
    {
        if (!IsWebAddress(discordUrlToOpen))
        {
            Log.Warning($"Main menu: the community link '{discordUrlToOpen}' is not a web address; not opened.");
            return;
        }
        if (openUrl is null || !openUrl(discordUrlToOpen))
        {
            Log.Warning($"Main menu: could not open {discordUrlToOpen} in a browser.");
        }
    }

    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
        && !string.IsNullOrEmpty(uri.Host);
}
