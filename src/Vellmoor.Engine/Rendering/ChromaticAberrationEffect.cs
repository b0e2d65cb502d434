namespace Vellmoor.Engine.Rendering;

/// <summary>Splits red and blue apart towards the edges of the screen, as a cheap lens does.</summary>
public sealed class ChromaticAberrationEffect : PostEffect;
