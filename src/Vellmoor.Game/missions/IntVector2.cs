namespace Vellmoor.Game.Missions;

/// <summary>A pair of whole numbers: a mission kind's target range, <see cref="X"/> inclusive to <see cref="Y"/> exclusive.</summary>
public readonly record struct IntVector2(int X, int Y);
