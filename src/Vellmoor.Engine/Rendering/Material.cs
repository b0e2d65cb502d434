using System.Numerics;

namespace Vellmoor.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour, an optional procedural texture (multiplied in), the shader kind and its quality.
/// Materials are shared: changing one changes every renderer that uses it.
/// </summary>
public sealed class Material
{
    public Material(string name, Color color, ShaderKind shader = ShaderKind.Lit)
    {
        Name = name;
        Color = color;
        Shader = shader;
    }

    public string Name { get; set; }

    public Color Color { get; set; }

    public Texture2D? MainTexture { get; set; }

    /// <summary>Texture coordinates are multiplied by this (tiling).</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    public ShaderKind Shader { get; set; }

    public ShaderQuality Quality { get; set; } = ShaderQuality.High;

    /// <summary>Added after lighting, unaffected by the sun (lit windows, lamps).</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Whether the surface receives the sun's shadow.</summary>
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>A copy that can be changed without touching the renderers of this one.</summary>
    public Material Clone(string? name = null)
    {
        var copy = (Material)MemberwiseClone();
        if (name is not null)
        {
            copy.Name = name;
        }
        return copy;
    }

    public override string ToString() => $"Material({Name})";
}
