using Vellmoor.Engine.Core;
using Vellmoor.Game.Core.Messaging;
using Color = Vellmoor.Engine.Rendering.Color;

namespace Vellmoor.Game.UI;

/// <summary>
/// Marks a scene object for the screen indicators: while enabled, <see cref="OffScreenIndicator"/> draws a box over
/// it on screen or an arrow at the screen edge towards it, with its distance and description.
/// </summary>
public sealed class IndicatorTarget : Component
{
    public Color targetColor = new(1f, 0f, 0f, 1f);
    public bool needBoxIndicator = true;
    public bool needArrowIndicator = true;
    public bool needDistanceText = true;
    public string descriptionText = "";

    /// <summary>The indicator drawn for this target now, or none; set by <see cref="OffScreenIndicator"/>.</summary>
    public Indicator? indicator;

    public Color TargetColor
    {
        get => targetColor;
        set => targetColor = value;
    }

    protected override void OnEnable() => GlobalHub.Post<IndicatorTarget>(Messages.AddIndicator, this);

    protected override void OnDisable() => GlobalHub.Post<IndicatorTarget>(Messages.RemoveIndicator, this);
}
