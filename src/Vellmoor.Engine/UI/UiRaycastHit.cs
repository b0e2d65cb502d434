namespace Vellmoor.Engine.UI;

/// <summary>A graphic under a screen point: <see cref="Depth"/> grows with drawing order within its canvas.</summary>
public readonly record struct UiRaycastHit(Graphic Graphic, Canvas Canvas, int Depth);
