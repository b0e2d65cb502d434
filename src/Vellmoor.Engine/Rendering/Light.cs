using System.Numerics;
using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.Rendering;

/// <summary>A light in the scene. The sun is a directional light shining along its object's forward (+Z) axis.</summary>
public sealed class Light : Component
{
    private RenderWorld? world;

    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);

    /// <summary>Multiplier on <see cref="Color"/>; 1 is full daylight.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Whether the sun casts a shadow map.</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>World direction the light travels (unit length).</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable()
    {
        world = App.GetSystem<RenderWorld>();
        world.Add(this);
    }

    protected internal override void OnDisable() => world?.Remove(this);
}
