using System.Numerics;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Game.Population;

/// <summary>
/// Where one breakable prop stands: its kind's name (as in <c>content/props.json</c>), its foot in the world, its
/// facing about up in degrees, the size of its box in metres (foot at the bottom), and the mesh it shows once loose
/// (null in a city without meshes).
/// </summary>
public readonly record struct BreakablePropPlacement(string Kind, Vector3 Foot, float YawDegrees, Vector3 Size, Mesh? LooseMesh);
