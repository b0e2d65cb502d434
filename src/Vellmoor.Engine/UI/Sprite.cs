using System.Numerics;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Engine.UI;

/// <summary>
/// A region of a texture for images. <see cref="Texture"/> is the renderer's texture object (or null for a
/// plain shape); <see cref="Region"/> is in texture pixels with the origin at the texture's top-left.
/// <see cref="Border"/> (left, bottom, right, top, pixels) keeps the corners unstretched in sliced images.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture2D? texture, Rect region, Vector4 border = default)
    {
        Name = name;
        Texture = texture;
        Region = region;
        Border = border;
    }

    public string Name { get; }

    public Texture2D? Texture { get; }

    public Rect Region { get; }

    public Vector4 Border { get; }

    public Vector2 Size => Region.Size;

    /// <summary>The whole texture as one sprite.</summary>
    public static Sprite Whole(Texture2D texture, Vector4 border = default) =>
        new(texture.Name, texture, new Rect(0f, 0f, texture.Width, texture.Height), border);

    public override string ToString() => $"Sprite({Name})";
}
