using Vellmoor.Engine.Core;

namespace Vellmoor.Game.Economy;

/// <summary>
/// Something lying in the street that the player can collect: its trigger lies on the "Pickup" layer under a root tagged
/// "Pickup", where the player's proximity detector reports it. This holds what the pickup is; collecting it is the
/// loot system's part.
/// </summary>
public class Pickup : Component
{
    public enum Type
    {
        Money = 0,
        Health = 1,
        SpeedBoost = 2,
        Ammo = 3,
        Weapon = 4,
        Accessory = 5,
    }

    public Type type;

    /// <summary>How much it gives, drawn from x (inclusive) to y (exclusive) when the pickup is created.</summary>
    public (int x, int y) range = (1, 2);

    /// <summary>The label of the offer ("速度提升", "Money", …); hides the object's name only for readers of a pickup.</summary>
    public new string Name { get; private set; } = string.Empty;

    public int Amount { get; private set; }

    protected override void Awake()
    {
        Name = type == Type.SpeedBoost ? "速度提升" : type.ToString();
        Amount = range.y > range.x ? Random.Range(range.x, range.y) : range.x;
    }
}
