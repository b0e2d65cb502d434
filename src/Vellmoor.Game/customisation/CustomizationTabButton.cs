using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;
using Vellmoor.Engine.UI;

namespace Vellmoor.Game.Customisation;

/// <summary>
/// One category tab of the customisation screen: the current tab is wider, lit in its selected look and cannot be
/// pressed; the others are narrower and can.
/// </summary>
public sealed class CustomizationTabButton : Component
{
    public Button? button;
    public Image? image;
    public RectTransform? rectTransform;
    public float tabButtonSelectedX = 150f;
    public float tabButtonNotSelectedX = 120f;

    public Text? label;

    /// <summary>The looks of the selected and of the other tabs (their fill in every button state).</summary>
    public ColorBlock tabButtonSelectedSprite = ColorBlock.Default;
    public ColorBlock tabButtonNotSelectedSprite = ColorBlock.Default;
    public Color selectedTextColour = Color.Black;
    public Color notSelectedTextColour = Color.White;

    public bool IsSelected { get; private set; }

    public void SetSelected(bool selected)
    {
        IsSelected = selected;
        if (label is not null)
        {
            label.Color = selected ? selectedTextColour : notSelectedTextColour;
        }
        if (rectTransform is not null)
        {
            rectTransform.SizeDelta = new Vector2(selected ? tabButtonSelectedX : tabButtonNotSelectedX, rectTransform.SizeDelta.Y);
        }
        if (button is not null)
        {
            button.Colors = selected ? tabButtonSelectedSprite : tabButtonNotSelectedSprite;
            button.Interactable = !selected;
        }
    }
}
