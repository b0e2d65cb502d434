using Vellmoor.Engine.Core;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.Economy;

/// <summary>
/// A weapon lying in the street: the bat to a player without one, then the MP40, then grenades five at a time. It chooses
/// anew each time it is enabled, and the advertisement's multiplier does not apply.
/// </summary>
public sealed class PickupRandomWeapon : Pickup
{
    public const int Mp40Rounds = 30;
    public const int GrenadesPerPickup = 5;

    public SceneObject? baseballBat;
    public SceneObject? mp40;
    public SceneObject? grenade;

    /// <summary>Equips the prop; the game's player by default, a test's stand-in otherwise.</summary>
    public Action<PropType>? equip;

    public PropType propToGive;

    protected override void Awake()
    {
        type = Type.Weapon;
        base.Awake();
    }

    protected override void OnEnable()
    {
        type = Type.Weapon;
        Amount = 1;
        var owned = PlayerPersistentData.OwnedPropTypes;
        if (!owned.Contains(PropType.BaseballBat))
        {
            Offer(PropType.BaseballBat, "棒球棒", baseballBat);
        }
        else if (owned.Contains(PropType.MP40))
        {
            Offer(PropType.Grenade, "Grenade", grenade);
            Amount = GrenadesPerPickup;
        }
        else
        {
            Offer(PropType.MP40, "冲锋枪", mp40);
        }
    }

    private void Offer(PropType prop, string label, SceneObject? model)
    {
        propToGive = prop;
        Name = label;
        baseballBat?.SetActive(model == baseballBat);
        mp40?.SetActive(model == mp40);
        grenade?.SetActive(model == grenade);
    }

    public override void Collect(int multiplier)
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }
        if (equip is { } custom)
        {
            custom(propToGive);
        }
        else if (SceneObject.Scene?.FindObjectOfType<PlayerController>() is { } player)
        {
            player.EquipProp(propToGive);
        }
        else
        {
            PlayerPersistentData.AddOwnedPropType(propToGive);
        }
        if (propToGive == PropType.MP40)
        {
            PlayerPersistentData.PlayerAmmo += Mp40Rounds;
        }
        else if (propToGive == PropType.Grenade)
        {
            PlayerPersistentData.PlayerGrenade += GrenadesPerPickup;
        }
        Finish();
    }
}
