using Vellmoor.Engine.Core;
using Vellmoor.Game.Core.Platform;

namespace Vellmoor.Game.UI;

/// <summary>Removes its object on a touch device.</summary>
public sealed class NonMobileOnlyObject : Component
{
    protected override void Awake()
    {
        if (PlatformFlags.Current.IsMobilePlatform)
        {
            SceneObject.SetActive(false);
        }
    }
}
