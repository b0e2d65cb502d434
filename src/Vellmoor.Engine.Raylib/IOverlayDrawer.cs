namespace Vellmoor.Engine.Raylib;

/// <summary>
/// Something drawn in 2D over the finished 3D view (the interface, the developer overlay). Drawers run every frame
/// in ascending <see cref="Order"/> after the cameras and screen labels, inside the frame's drawing pass, so they may
/// call raylib's 2D functions directly. Window pixels, origin top-left.
/// </summary>
public interface IOverlayDrawer
{
    int Order { get; }

    void Draw(Core.Application app, RaylibPlatform platform);
}
