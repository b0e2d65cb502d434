namespace Vellmoor.Engine.UI;

public enum ScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ScaleFactor"/> pixels whatever the window size.</summary>
    ConstantPixelSize,

    /// <summary>The canvas behaves as if the window had the reference resolution.</summary>
    ScaleWithScreenSize,
}
