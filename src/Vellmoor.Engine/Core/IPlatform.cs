namespace Vellmoor.Engine.Core;

/// <summary>
/// What the frame loop needs from the machine: window events and input at the top of the frame, drawing at the
/// bottom. The desktop implementation lives in the Raylib project; the headless one draws nothing.
/// </summary>
public interface IPlatform : IDisposable
{
    /// <summary>Drawable width in pixels.</summary>
    int ScreenWidth { get; }

    /// <summary>Drawable height in pixels.</summary>
    int ScreenHeight { get; }

    /// <summary>Polls window events and fills the application's raw input for this frame.</summary>
    void BeginFrame(Application app);

    /// <summary>True once the user asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>True while the window has the input focus.</summary>
    bool HasFocus { get; }

    /// <summary>Draws every camera and canvas and presents the frame.</summary>
    void Render(Application app);
}
