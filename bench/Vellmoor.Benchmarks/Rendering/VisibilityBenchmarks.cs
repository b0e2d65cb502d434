/*
 * Times two separate pieces of rendering work without a window. Setup builds a square grid of
 * boxes that share one mesh and material, adds a camera and keeps the transforms that will move.
 * The frame benchmark nudges those transforms and runs the application once, while the merge
 * benchmark uses none of that state and builds its mesh from scratch.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Benchmarks.Rendering;

/// <summary>
/// One frame of a city-sized render world without a window: visibility over a grid of mesh renderers seen by one
/// camera, with a share of them moving every frame (their bounds are recomputed), and a merge of many boxes.
/// </summary>
[MemoryDiagnoser]
public class VisibilityBenchmarks
{
    private Application app = null!;
    private List<Transform> movers = [];
    private float t;

    [Params(2000, 8000)]
    public int Renderers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        app = new Application(new ApplicationOptions { Clock = new ManualClock() });
        var mesh = ProceduralMeshes.Box(Vector3.One);
        var material = new Material("Grey", Color.Gray);
        app.LoadScene(new Scene(s =>
        {
            // Smallest square that holds the boxes: 2000 gives a root of about 44.7, so 45 a side,
            // and 8000 gives 90. The last row may stay part empty.
            var side = (int)MathF.Ceiling(MathF.Sqrt(Renderers));
            for (var i = 0; i < Renderers; i++)
            {
                var obj = new SceneObject($"Box {i}");
                // The remainder picks the column and the quotient the row. With 45 a side the
                // integer half is 22, so x runs from -176 to 176.
                obj.Transform.Position = new Vector3((i % side - side / 2) * 8f, 0f, (i / side - side / 2) * 8f);
                var r = obj.AddComponent<MeshRenderer>();
                r.Mesh = mesh;
                r.Material = material;
                if (i % 10 == 0)
                {
                    movers.Add(obj.Transform);
                }
            }
            var camera = new SceneObject("Camera");
            camera.Transform.Position = new Vector3(0f, 20f, -50f);
            camera.Transform.LookAt(Vector3.Zero);
            camera.AddComponent<Camera>().FarClipPlane = 400f;
        }));
        // Runs one frame here so that first-frame work stays out of the measurements.
        app.RunFrame();
    }

    [Benchmark]
    public void FrameWithTenthMoving()
    {
        t += 0.016f;
        foreach (var m in movers)
        {
            // The sine keeps each step within 0.01 units and changes its sign over time, so the
            // boxes sway rather than drift out of the grid.
            m.Position += new Vector3(MathF.Sin(t) * 0.01f, 0f, 0f);
        }
        app.RunFrame();
    }

    [Benchmark]
    public int MergeThousandBoxes()
    {
        var builder = new MeshBuilder("Block");
        var box = ProceduralMeshes.Box(Vector3.One);
        for (var i = 0; i < 1000; i++)
        {
            builder.Append(box, Matrix4x4.CreateTranslation(i, 0f, 0f), Color.White);
        }
        // Returning the count keeps the merge from being optimised away as unused work.
        return builder.Build().Count;
    }

    [GlobalCleanup]
    public void Cleanup() => app.Dispose();

    /// <summary>
    /// Inside the benchmark class this name hides the engine's scene type, which is why that one is
    /// written with its namespace.
    /// </summary>
    private sealed class Scene(Action<Engine.Core.Scene> build) : ISceneBuilder
    {
        public string Name => "Visibility";

        public void Build(Engine.Core.Scene scene) => build(scene);
    }
}
