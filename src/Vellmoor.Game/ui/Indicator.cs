using System.Globalization;
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.UI;

namespace Vellmoor.Game.UI;

/// <summary>One pooled screen indicator: its image (box or arrow), a distance read-out and a description.</summary>
public sealed class Indicator : Component
{
    public Image? indicatorImage;
    public Text? distanceText;
    public Text? descriptionText;

    /// <summary>The whole metres shown last; the text is rebuilt only when this changes.</summary>
    public int lastDistanceValue = int.MinValue;

    public bool Active => SceneObject.ActiveSelf;

    public void Activate(bool active) => SceneObject.SetActive(active);

    /// <summary>
    /// Slides the two texts sideways so they stay inside a window <paramref name="screenWidth"/> pixels wide when the
    /// indicator sits at <paramref name="x"/>: an arrow on the left or right edge would otherwise cut its words off.
    /// </summary>
    public void KeepTextsInside(float x, float screenWidth)
    {
        Shift(descriptionText, x, screenWidth);
        Shift(distanceText, x, screenWidth);
    }

    private const float EdgeMarginPixels = 8f;

    private static void Shift(Text? text, float x, float screenWidth)
    {
        if (text is not { IsAlive: true } || text.Transform.Parent?.SceneObject.GetComponent<RectTransform>() is not { } holder)
        {
            return;
        }
        var half = MathF.Min(text.Content.Length == 0 ? 0f : text.PreferredWidth, holder.SizeDelta.X) / 2f + EdgeMarginPixels;
        var offset = 0f;
        if (x - half < 0f)
        {
            offset = half - x;
        }
        else if (x + half > screenWidth)
        {
            offset = screenWidth - half - x;
        }
        holder.AnchoredPosition = new Vector2(offset, holder.AnchoredPosition.Y);
    }

    /// <summary>
    /// Shows <paramref name="value"/> metres rounded down, or nothing for a negative value. A negative value clears
    /// the text whatever was cached: "no distance" floors to the same integer a fresh indicator starts with, and
    /// the cache alone would leave the template's text showing.
    /// </summary>
    public void SetDistanceText(float value)
    {
        if (value < 0f || !float.IsFinite(value))
        {
            lastDistanceValue = int.MinValue;
            if (distanceText is { IsAlive: true } empty && empty.Content.Length > 0)
            {
                empty.Content = "";
            }
            return;
        }
        var metres = (int)MathF.Floor(MathF.Min(value, int.MaxValue / 2f));
        if (metres == lastDistanceValue)
        {
            return;
        }
        lastDistanceValue = metres;
        if (distanceText is { IsAlive: true } text)
        {
            text.Content = metres.ToString(CultureInfo.InvariantCulture) + " m";
        }
    }
}
