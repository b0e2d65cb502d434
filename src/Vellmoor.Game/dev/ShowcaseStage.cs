using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Rendering;
using Color = Vellmoor.Engine.Rendering.Color;

namespace Vellmoor.Game.Dev;

/// <summary>The floor, light and props the character scenes stand on.</summary>
public static class ShowcaseStage
{
    public static readonly Color FloorLight = new(0.62f, 0.64f, 0.66f);
    public static readonly Color FloorDark = new(0.52f, 0.54f, 0.57f);

    public static void Build(Application app, Vector3 centre, float width, float depth)
    {
        var settings = RenderSettings.Of(app);
        settings.AmbientColor = new Color(0.45f, 0.47f, 0.52f);
        settings.FogDensity = 0.004f;

        var sun = app.CreateObject("Sun");
        sun.Transform.Rotation = Mathx.Euler(55f, -30f, 0f);
        sun.AddComponent<Light>().Intensity = 1.05f;

        var ground = app.CreateObject("Floor");
        ground.Transform.Position = centre;
        var renderer = ground.AddComponent<MeshRenderer>();
        renderer.Mesh = ProceduralMeshes.Plane(width, depth, 1, 1, "Floor");
        // One-metre checker squares, so a sliding foot shows against the pattern.
        renderer.Material = new Material("Floor", Color.White) { MainTexture = Checker(), TextureScale = new Vector2(width / 2f, depth / 2f) };
    }

    /// <summary>A plain bench along X with its seat at 0.45 m, behind <paramref name="at"/>.</summary>
    public static void Bench(Application app, Vector3 at, float length)
    {
        var bench = app.CreateObject("Bench");
        bench.Transform.Position = at + new Vector3(0f, 0.21f, 0.07f);
        var r = bench.AddComponent<MeshRenderer>();
        r.Mesh = ProceduralMeshes.Box(length, 0.42f, 0.42f, "Bench");
        r.Material = new Material("Bench", new Color(0.45f, 0.3f, 0.18f));
    }

    private static Texture2D Checker()
    {
        // Four texels a square, so even with filtering the squares keep sharp edges.
        var texture = new Texture2D("Floor checker", 8, 8);
        for (var y = 0; y < 8; y++)
        {
            for (var x = 0; x < 8; x++)
            {
                texture.SetPixel(x, y, (x / 4 + y / 4) % 2 == 0 ? FloorLight : FloorDark);
            }
        }
        texture.Apply();
        return texture;
    }
}
