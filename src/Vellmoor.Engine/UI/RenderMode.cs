namespace Vellmoor.Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over the 3D scene; coordinates are screen pixels divided by the canvas scale factor.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>Placed in the world by its transform, drawn facing the camera at its projected position.</summary>
    WorldSpace = 2,
}
