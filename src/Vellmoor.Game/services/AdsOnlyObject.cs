using Vellmoor.Engine.Core;

namespace Vellmoor.Game.Services;

/// <summary>Deactivates its object when created where no advertisement can be offered.</summary>
public sealed class AdsOnlyObject : Component
{
    protected override void Awake()
    {
        if (!AdController.CanOfferAds)
        {
            SceneObject.SetActive(false);
        }
    }
}
