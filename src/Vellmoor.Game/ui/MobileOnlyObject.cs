using Vellmoor.Engine.Core;
using Vellmoor.Game.Core.Platform;

namespace Vellmoor.Game.UI;

/// <summary>Leaves its object only on a touch device. Reads the platform flags, which exist before any game controller.</summary>
public sealed class MobileOnlyObject : Component
{
    protected override void Awake()
    {
        if (!PlatformFlags.Current.IsMobilePlatform)
        {
            SceneObject.SetActive(false);
        }
    }
}
