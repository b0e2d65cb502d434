using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.Rendering;

/// <summary>
/// One line of text standing in the world (a street name, a shop's name, a station's sign), drawn from the
/// interface's font atlas, centred on its object. It runs along the object's +X with its top toward +Y, and reads
/// from behind the object: a reader looks along the object's forward (+Z) at it. Unlit, faded into the fog like
/// everything else, and skipped beyond <see cref="MaxDistanceMetres"/>, where it would be a smudge of pixels.
/// All the texts of a frame go out in one batch per atlas.
/// </summary>
public sealed class WorldText : Component
{
    private RenderWorld? world;

    public string Text { get; set; } = string.Empty;

    /// <summary>Height of a line, metres.</summary>
    public float HeightMetres { get; set; } = 0.2f;

    public Color Color { get; set; } = Color.White;

    /// <summary>Widest the line may be, metres: a longer text is drawn smaller to fit (0: no limit).</summary>
    public float MaxWidthMetres { get; set; }

    public float MaxDistanceMetres { get; set; } = 70f;

    protected internal override void OnEnable()
    {
        world = App.GetSystem<RenderWorld>();
        world.Add(this);
    }

    protected internal override void OnDisable() => world?.Remove(this);
}
