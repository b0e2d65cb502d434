using Vellmoor.Engine.Core;

namespace Vellmoor.Game.UI;

/// <summary>Leaves its object only in a development build (started with --dev).</summary>
public sealed class DevBuildOnlyObject : Component
{
    protected override void Awake()
    {
        if (!App.IsDevBuild)
        {
            SceneObject.SetActive(false);
        }
    }
}
