using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.UI;

namespace Vellmoor.Game.UI;

/// <summary>
/// A button that opens a fixed web address in the desktop's browser. Only http and https addresses are opened, and
/// the opener starts the browser directly, never through a shell.
/// </summary>
public sealed class OpenUrlButtonView : Component
{
    public Button? button;
    public string url = "";

    /// <summary>Opens an address and says whether it did; the desktop's browser launcher in the game.</summary>
    public Func<string, bool>? openUrl;

    protected override void Start() => button?.OnClick.AddListener(Open);

    public void Open()
    {
        if (!MainMenuUiPresenter.IsWebAddress(url))
        {
            Log.Warning($"Link button '{Name}': '{url}' is not a web address; not opened.");
            return;
        }
        if (openUrl is null || !openUrl(url))
        {
            Log.Warning($"Link button '{Name}': could not open {url} in a browser.");
        }
    }
}
