namespace Vellmoor.Engine.Rendering;

/// <summary>What a camera clears its target to before drawing.</summary>
public enum CameraClear
{
    /// <summary>The sky gradient from <see cref="RenderSettings"/>.</summary>
    Sky,

    /// <summary>The camera's <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,

    /// <summary>Depth only: draws over what earlier cameras drew.</summary>
    DepthOnly,

    Nothing,
}
