namespace Vellmoor.Game.World.City;

/// <summary>
/// One straight two-way street. <see cref="AlongZ"/> streets run north–south at x = <see cref="Centre"/>; the others
/// run east–west at z = <see cref="Centre"/>. The road spans ±<see cref="HalfWidth"/> around the centre line between
/// <see cref="Start"/> and <see cref="End"/> along the street.
/// </summary>
public sealed record StreetData(int Index, bool AlongZ, float Centre, int LanesPerDirection, float HalfWidth, float Start, float End);
