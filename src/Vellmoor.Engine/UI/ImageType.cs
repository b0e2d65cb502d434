namespace Vellmoor.Engine.UI;

public enum ImageType
{
    Simple,

    /// <summary>Nine-sliced: the sprite's borders (or the rounded corners of a plain panel) keep their size.</summary>
    Sliced,

    /// <summary>Only <see cref="Image.FillAmount"/> of the image is drawn, by <see cref="Image.FillMethod"/>.</summary>
    Filled,
}
