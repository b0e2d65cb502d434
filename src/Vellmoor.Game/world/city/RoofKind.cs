/*
 * Numbers the roof shapes explicitly, so an unset field means Flat.
 */
namespace Vellmoor.Game.World.City;

public enum RoofKind
{
    Flat = 0,
    Parapet = 1,
    Gable = 2,
    Stepped = 3,
    Sawtooth = 4,
}
