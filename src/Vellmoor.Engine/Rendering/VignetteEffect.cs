namespace Vellmoor.Engine.Rendering;

/// <summary>Darkens the screen towards its edges; 1 leaves only the centre lit.</summary>
public sealed class VignetteEffect : PostEffect;
