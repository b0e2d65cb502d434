using Vellmoor.Engine.Core;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;

namespace Vellmoor.Game.Economy;

/// <summary>
/// Something lying in the street that the player can collect: its trigger lies on the "Pickup" layer under a root tagged
/// "Pickup", where the player's proximity detector reports it. The HUD's offer collects it plainly or three times over;
/// collecting disables the object, which tells the pickup controller to place another one elsewhere.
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
    public new string Name { get; protected set; } = string.Empty;

    /// <summary>Drawn once when created; a pooled pickup keeps it when it is reused.</summary>
    public int Amount { get; protected set; }

    protected override void Awake()
    {
        Name = type == Type.SpeedBoost ? "速度提升" : type.ToString();
        Amount = range.y > range.x ? Random.Range(range.x, range.y) : range.x;
    }

    /// <summary>Counts the times this object left the street, so a late reward never collects it where the pool put it next.</summary>
    private int timesDisabled;

    protected override void OnDisable()
    {
        timesDisabled++;
        GlobalHub.Post(Messages.PickupDisabled);
    }

    /// <summary>The plain offer.</summary>
    public void Collect() => Collect(1);

    /// <summary>The offer after a rewarded advertisement.</summary>
    public void Collect3X() => Collect(3);

    /// <summary>
    /// The advertisement offer: asks for a rewarded advertisement whose reward is <see cref="Collect3X"/>. The reward
    /// does nothing if the pickup has left the street meanwhile (collected plainly, or pooled and placed elsewhere).
    /// </summary>
    public void RequestCollect3X()
    {
        var asked = timesDisabled;
        GlobalHub.Post<Action>(Messages.RequestRewardedAd, () =>
        {
            if (IsAlive && timesDisabled == asked)
            {
                Collect3X();
            }
        });
    }

    public virtual void Collect(int multiplier)
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }
        var amount = Amount * multiplier;
        switch (type)
        {
            case Type.Money:
                PlayerPersistentData.Money += amount;
                GlobalHub.Post(Messages.PlayMoneyPickupAudio);
                break;
            case Type.Health:
                GlobalHub.Post(Messages.PlayerGainHealth, amount);
                break;
            case Type.SpeedBoost:
                GlobalHub.Post(Messages.PlayerSpeedUpBoost, amount);
                break;
            case Type.Ammo:
                GlobalHub.Post(Messages.PlayerGainAmmo, amount);
                break;
            default:
                // Weapons and accessories collect through their own kinds; a bare one gives nothing.
                return;
        }
        Finish();
    }

    /// <summary>Takes the pickup out of the street and closes the offer.</summary>
    protected void Finish()
    {
        Transform.Root.SceneObject.SetActive(false);
        GlobalHub.Post(Messages.PlayerPickedUpPickup);
    }
}
