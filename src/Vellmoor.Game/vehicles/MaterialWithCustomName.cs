using Vellmoor.Engine.Rendering;

namespace Vellmoor.Game.Vehicles;

/// <summary>A paint with the name the customisation screen shows for it.</summary>
public sealed record MaterialWithCustomName(string Name, Material Material);
