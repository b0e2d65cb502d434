using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.World;

/// <summary>
/// Tells the characters where the main camera is each frame (and how far it draws), so they can wake their ragdolls
/// near it and health bars can face it. Runs before the characters.
/// </summary>
[ExecutionOrder(-90)]
public sealed class MainCameraReport : Component
{
    protected override void Update()
    {
        if (App.FindSystem<RenderWorld>()?.MainCamera is { } camera)
        {
            CharacterServices.MainCameraPosition = camera.Transform.Position;
            CharacterServices.MainCameraTransform = camera.Transform;
            CharacterServices.MainCameraRenderDistance = camera.FarClipPlane;
        }
    }
}
