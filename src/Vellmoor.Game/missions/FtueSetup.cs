using Vellmoor.Engine.Core;
using Vellmoor.Game.Core.Messaging;

namespace Vellmoor.Game.Missions;

/// <summary>The introduction as the scene holds it: its steps in order, each camera point a scene object of its own.</summary>
public sealed class FtueSetup : Component
{
    public sealed class Step
    {
        /// <summary>Empty keeps the line already on screen.</summary>
        public string dialogue = string.Empty;

        /// <summary>The point whose position and rotation the camera moves to; none leaves the camera where it is.</summary>
        public Transform? cameraTarget;

        public FtueMessage enterMessage;

        public FtueMessage exitMessage;
    }

    public List<Step> Steps = [];
}
