namespace Vellmoor.Engine.Rendering;

/// <summary>
/// One capture to fulfil: the window's frame enlarged <see cref="Scale"/> times, or, with <see cref="Texture"/>, what a
/// camera drew into that render texture. <see cref="Path"/> is absolute.
/// </summary>
public sealed record CaptureRequest(string Path, int Scale, RenderTexture? Texture);
