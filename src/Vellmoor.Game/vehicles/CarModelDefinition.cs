using System.Text.Json.Serialization;

namespace Vellmoor.Game.Vehicles;

/// <summary>
/// One car model: its shape (metres, in the car's frame: +z forward, y up from the road) and its driving figures.
/// The templates, their meshes, colliders and wheels are built from these numbers.
/// </summary>
public sealed record CarModelDefinition
{
    public string Name { get; init; } = "";

    /// <summary>Bumper to bumper.</summary>
    public float Length { get; init; } = 4.5f;

    public float Width { get; init; } = 1.8f;

    /// <summary>Road to roof.</summary>
    public float Height { get; init; } = 1.45f;

    /// <summary>Road to the underside of the body.</summary>
    public float Clearance { get; init; } = 0.26f;

    /// <summary>Road to the bottom of the side windows.</summary>
    public float BeltHeight { get; init; } = 0.95f;

    /// <summary>Road to the top of the bonnet at the nose.</summary>
    public float NoseHeight { get; init; } = 0.74f;

    /// <summary>Road to the top of the boot at the tail.</summary>
    public float TailHeight { get; init; } = 0.9f;

    /// <summary>Nose to the foot of the windscreen.</summary>
    public float BonnetLength { get; init; } = 1.25f;

    /// <summary>Tail to the foot of the rear window.</summary>
    public float BootLength { get; init; } = 0.95f;

    /// <summary>How far the top of the windscreen lies behind its foot.</summary>
    public float WindscreenRake { get; init; } = 0.75f;

    /// <summary>How far the top of the rear window lies ahead of its foot.</summary>
    public float RearRake { get; init; } = 0.6f;

    public float WheelRadius { get; init; } = 0.33f;

    /// <summary>Front axle to rear axle.</summary>
    public float Wheelbase { get; init; } = 2.7f;

    /// <summary>Kilograms.</summary>
    public float Mass { get; init; } = 1300f;

    /// <summary>Peak engine torque, N·m.</summary>
    public float EngineTorque { get; init; } = 260f;

    public float MaxSpeedKmh { get; init; } = 190f;

    /// <summary>Brake torque per wheel, N·m.</summary>
    public float BrakeTorque { get; init; } = 1300f;

    /// <summary>Rear-wheel drive when true, else front-wheel drive.</summary>
    public bool RearDrive { get; init; }

    /// <summary>Third-person camera height for this car, metres.</summary>
    public float CameraHeight { get; init; } = 2.2f;

    /// <summary>Height of the top of the wheel arches: the wheel's top and a little room.</summary>
    [JsonIgnore]
    public float ArchTop => 2f * WheelRadius + 0.05f;

    /// <summary>Null when the entry is usable; otherwise what is wrong with it.</summary>
    public string? Problem()
    {
        if (string.IsNullOrWhiteSpace(Name))
        {
            return "it has no name";
        }
        if (Length is < 2.5f or > 8f || Width is < 1.2f or > 2.6f || Height is < 0.9f or > 3f)
        {
            return "its length, width or height is out of range";
        }
        if (!(Clearance > 0.05f) || !(WheelRadius is > 0.2f and < 0.6f) || !(Clearance < BeltHeight) || !(BeltHeight < Height)
            || NoseHeight > BeltHeight || TailHeight > BeltHeight
            || NoseHeight < ArchTop || TailHeight < ArchTop)
        {
            return "its heights do not stack (clearance < belt < roof, the wheel arches under nose and tail)";
        }
        if (!(Wheelbase > 1.5f) || Wheelbase + 2f * WheelRadius + 0.2f > Length)
        {
            return "its wheelbase does not fit its length";
        }
        if (BonnetLength < 0f || BootLength < 0f || BonnetLength + BootLength + WindscreenRake + RearRake > Length - 0.4f)
        {
            return "its bonnet, boot and windows do not fit its length";
        }
        if (Mass is < 300f or > 6000f || EngineTorque is < 50f or > 2000f || MaxSpeedKmh is < 40f or > 400f || BrakeTorque is < 200f or > 6000f)
        {
            return "its mass, torque, top speed or brakes are out of range";
        }
        return null;
    }
}
