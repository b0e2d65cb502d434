/*
 * Keys by which a pedestrian's mesh index finds its clips in PedestrianAudioData.
 */
namespace Vellmoor.Game.Population;

/// <summary>The seven pedestrian voices.</summary>
public enum PedestrianAudioType
{
    Female_A = 0,
    Female_B = 1,
    Female_C = 2,
    Male_A = 3,
    Male_B = 4,
    Male_C = 5,
    Male_D = 6,
}
