using System.Numerics;

namespace Vellmoor.Engine.UI;

/// <summary>
/// A region of a texture for images. <see cref="Texture"/> is the renderer's texture object (or null for a
/// plain shape); <see cref="Region"/> is in texture pixels with the origin at the texture's top-left.
/// <see cref="Border"/> (left, bottom, right, top, pixels) keeps the corners unstretched in sliced images.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, object? texture, Rect region, Vector4 border = default)
    {
        Name = name;
        Texture = texture;
        Region = region;
        Border = border;
    }

    public string Name { get; }

    public object? Texture { get; }

    public Rect Region { get; }

    public Vector4 Border { get; }

    public Vector2 Size => Region.Size;

    public override string ToString() => $"Sprite({Name})";
}
