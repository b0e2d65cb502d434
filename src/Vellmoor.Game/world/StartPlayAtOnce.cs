using Vellmoor.Engine.Core;
using Vellmoor.Game.Core.Messaging;

namespace Vellmoor.Game.World;

/// <summary>Posts "start game" in the first frame step (after every start callback), then removes itself.</summary>
public sealed class StartPlayAtOnce : Component
{
    protected override void Update()
    {
        GlobalHub.Post(Messages.StartGame);
        App.Destroy(this);
    }
}
