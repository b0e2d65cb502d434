using System.Numerics;
using Vellmoor.Engine.UI;

namespace Vellmoor.Game.Core.Utilities;

public static class ExtensionMethods
{
    /// <summary>Sets the width part of the size delta and keeps the height part.</summary>
    public static void SetSizeDeltaX(this RectTransform rectTransform, float x) =>
        rectTransform.SizeDelta = new Vector2(x, rectTransform.SizeDelta.Y);
}
