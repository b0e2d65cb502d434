using Raylib_cs;
using EngineTexture = Vellmoor.Engine.Rendering.Texture2D;
using RL = Raylib_cs.Raylib;

namespace Vellmoor.Engine.Raylib.Ui;

/// <summary>GPU copies of the textures interface sprites use, uploaded on first use and again when changed. The
/// interface uses a handful of textures for its whole run, so entries live until the drawer is disposed.</summary>
internal sealed class UiTextureCache : IDisposable
{
    private readonly Dictionary<EngineTexture, (Texture2D Gpu, int Version)> textures = new(ReferenceEqualityComparer.Instance);

    public Texture2D Get(EngineTexture texture)
    {
        if (textures.TryGetValue(texture, out var entry))
        {
            if (entry.Version == texture.Version)
            {
                return entry.Gpu;
            }
            RL.UnloadTexture(entry.Gpu);
        }
        var gpu = GpuResources.LoadPixels(texture);
        RL.SetTextureFilter(gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        RL.SetTextureWrap(gpu, TextureWrap.Clamp);
        textures[texture] = (gpu, texture.Version);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in textures.Values)
        {
            RL.UnloadTexture(gpu);
        }
        textures.Clear();
    }
}
