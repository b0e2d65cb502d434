namespace Vellmoor.Engine.Rendering;

public enum LightType
{
    /// <summary>Parallel light from far away (the sun), shining along its transform's forward axis.</summary>
    Directional,
}
