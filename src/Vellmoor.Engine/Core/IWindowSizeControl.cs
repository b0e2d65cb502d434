namespace Vellmoor.Engine.Core;

/// <summary>
/// A platform whose window can be sized while the game runs, as a player drags its border: a scripted check of the
/// interface at several sizes goes through it.
/// </summary>
public interface IWindowSizeControl
{
    /// <summary>
    /// Asks for a drawable of <paramref name="width"/> × <paramref name="height"/> pixels. The window system applies it
    /// in its own time; <see cref="IPlatform.ScreenWidth"/> and <see cref="IPlatform.ScreenHeight"/> report the new
    /// size from the frame it arrives in. Main thread only.
    /// </summary>
    void RequestWindowSize(int width, int height);
}
