using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.UI;

namespace Vellmoor.Game.Core.Messaging;

/// <summary>Lets a scene make the button on the same object post a chosen message, without payload, on every click.</summary>
public sealed class GlobalHubButton : Component
{
    /// <summary>The id each click posts; chosen when the scene is built.</summary>
    public Messages message;

    protected override void Awake()
    {
        var button = GetComponent<Button>();
        if (button is null)
        {
            Log.Warning($"GlobalHubButton on '{Name}' has no button next to it; it will post nothing.");
            return;
        }
        button.OnClick.AddListener(Post);
    }

    private void Post() => GlobalHub.Post(message);
}
