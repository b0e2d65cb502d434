namespace Vellmoor.Engine.UI;

public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A full turn around the centre, starting at <see cref="Image.FillOrigin"/>.</summary>
    Radial360,
}
