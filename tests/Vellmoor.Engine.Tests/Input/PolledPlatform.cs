using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.Tests.Input;

/// <summary>A window-less platform whose device poll is whatever the test sets, run at the top of each frame.</summary>
public sealed class PolledPlatform : IPlatform
{
    public Action<Application>? Poll { get; set; }

    public int ScreenWidth => 1280;

    public int ScreenHeight => 720;

    public bool CloseRequested => false;

    public bool HasFocus => true;

    public void BeginFrame(Application app) => Poll?.Invoke(app);

    public void Render(Application app)
    {
    }

    public void Dispose()
    {
    }
}
