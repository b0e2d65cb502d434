using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.Tests.UI;

/// <summary>A windowless platform whose input changes are applied at the top of the next frame, as a real
/// device poll would, so pressed-this-frame edges work.</summary>
public sealed class TestPlatform(int width = 1280, int height = 720) : IPlatform
{
    private readonly List<Action<Application>> pending = [];

    public int ScreenWidth { get; set; } = width;

    public int ScreenHeight { get; set; } = height;

    public bool CloseRequested => false;

    public bool HasFocus => true;

    public void Queue(Action<Application> change) => pending.Add(change);

    public void BeginFrame(Application app)
    {
        foreach (var change in pending)
        {
            change(app);
        }
        pending.Clear();
    }

    public void Render(Application app)
    {
    }

    public void Dispose()
    {
    }
}
