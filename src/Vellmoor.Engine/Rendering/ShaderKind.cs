namespace Vellmoor.Engine.Rendering;

/// <summary>How a material is shaded.</summary>
public enum ShaderKind
{
    /// <summary>Sun, ambient, shadows and fog.</summary>
    Lit,

    /// <summary>Colour and texture only (sky, signs, glowing windows); still fogged.</summary>
    Unlit,

    /// <summary>Lit, drawn many times in one call by an <see cref="InstancedRenderer"/>.</summary>
    LitInstanced,

    /// <summary>Open water: waves, the sky reflected by angle, the sun's glint and foam where the mesh's
    /// <see cref="Mesh.Occlusion"/> drops below one (the shore); flat and tinted while
    /// <see cref="RenderSettings.WaterDetail"/> is off.</summary>
    Water,
}
