using Vellmoor.Engine.Rendering;

namespace Vellmoor.Game.Characters;

/// <summary>One colour variant of a body: skin, hair, the clothes' main colours, shoes and a detail colour.</summary>
public sealed record CharacterColourSet(
    string Name,
    Color Skin,
    Color Hair,
    Color Top,
    Color Bottom,
    Color Shoes,
    Color Accent);
