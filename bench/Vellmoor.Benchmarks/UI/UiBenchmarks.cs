using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Dev;

namespace Vellmoor.Benchmarks.UI;

/// <summary>
/// The interface's per-frame passes over the development gallery (about 1,000 UI objects, a 200-entry list):
/// layout, one pointer hit test, and building the draw list the renderer walks.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private Application app = null!;
    private UiSystem ui = null!;
    private Canvas canvas = null!;
    private readonly List<UiDrawItem> items = [];

    [GlobalSetup]
    public void Setup()
    {
        app = new Application(new ApplicationOptions { Clock = new ManualClock() });
        app.LoadScene(new UiGalleryScene());
        app.RunFrame();
        ui = app.GetSystem<UiSystem>();
        canvas = ui.CanvasesInDrawOrder().First(c => c.RenderMode == RenderMode.ScreenSpaceOverlay);
    }

    [GlobalCleanup]
    public void Cleanup() => app.Dispose();

    [Benchmark]
    public void Layout() => ui.UpdateLayout();

    [Benchmark]
    public Graphic? HitTestOverTheList() => ui.RaycastTopmost(new Vector2(640f, 400f));

    [Benchmark]
    public int BuildDrawList()
    {
        items.Clear();
        UiSystem.BuildDrawList(canvas, canvas.CanvasToScreen, items);
        return items.Count;
    }

    [Benchmark]
    public void WholeFrame() => app.RunFrame();
}
