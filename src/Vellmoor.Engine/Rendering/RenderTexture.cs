namespace Vellmoor.Engine.Rendering;

/// <summary>
/// An off-screen colour-and-depth target a camera draws into and the interface can show. The renderer creates the
/// GPU side on first use and recreates it when the size changes.
/// </summary>
public sealed class RenderTexture
{
    public RenderTexture(string name, int width, int height)
    {
        Name = name;
        Resize(width, height);
    }

    public string Name { get; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public int Version { get; private set; }

    public void Resize(int width, int height)
    {
        Width = Math.Clamp(width, 1, 8192);
        Height = Math.Clamp(height, 1, 8192);
        Version++;
    }

    public override string ToString() => $"RenderTexture({Name}, {Width}x{Height})";
}
