using System.Numerics;

namespace Vellmoor.Game.World.City;

/// <summary>
/// One building: a box footprint standing on its block, <see cref="Height"/> metres tall, drawn with facade style
/// <see cref="FacadeStyle"/> tinted <see cref="Colour"/>. <see cref="Name"/> is set for buildings the game finds.
/// </summary>
public sealed record BuildingData(GroundRect Footprint, float BaseY, float Height, RoofKind Roof, int FacadeStyle, Vector3 Colour, DistrictKind District, string? Name = null);
