/*
 * Assembles in code one switched-off indicator template, an image plus two labels in holder rects
 * of their own, and hands it with the two drawn sprites to an OffScreenIndicator on the same
 * canvas.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.UI;
using static Vellmoor.Game.UI.UiStyle;

namespace Vellmoor.Game.UI;

/// <summary>Builds the indicators' canvas: unscaled, so its units are the window's pixels from the bottom-left.</summary>
public static class IndicatorsBuilder
{
    public const string CanvasName = "IndicatorsCanvas";

    public static OffScreenIndicator Build()
    {
        var canvas = UiFactory.CreateCanvas(CanvasName, sortOrder: 2);
        if (canvas.SceneObject.GetComponent<CanvasScaler>() is { } scaler)
        {
            // Indicator.KeepTextsInside adds screen-pixel lifts straight to anchored positions,
            // which holds only while one canvas unit is one pixel.
            scaler.Enabled = false;
        }
        var template = UiFactory.CreateRect("Indicator", canvas.Transform, Vector2.Zero, new Vector2(44f, 44f),
            Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f));
        var indicator = template.SceneObject.AddComponent<Indicator>();
        var imageRect = UiFactory.CreateStretched("Image", template.Transform);
        var image = imageRect.SceneObject.AddComponent<Image>();
        image.RaycastTarget = false;
        indicator.indicatorImage = image;
        // Indicator moves the label's parent, so each text needs this holder. Its width caps the
        // room reserved: at x = 20 a long distance text counts 160 / 2 + 8 = 88 and shifts right
        // by 68.
        var distance = UiFactory.CreateRect("Distance", template.Transform, new Vector2(0f, -16f), new Vector2(160f, 26f),
            new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f));
        indicator.distanceText = Label("Text", distance.Transform, "", 20f, TextPrimary);
        var description = UiFactory.CreateRect("Description", template.Transform, new Vector2(0f, 18f), new Vector2(320f, 28f),
            new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f));
        indicator.descriptionText = Label("Text", description.Transform, "", 20f, TextPrimary);
        // Hides the template alone; the canvas stays active for the component added next.
        template.SceneObject.SetActive(false);

        var screen = canvas.SceneObject.AddComponent<OffScreenIndicator>();
        screen.indicatorPrefab = indicator;
        screen.arrowSprite = IndicatorSprites.Arrow();
        screen.boxSprite = IndicatorSprites.Box();
        return screen;
    }
}
