using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Input;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Rendering;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Economy;

namespace Vellmoor.Game.Player;

/// <summary>
/// Keys a development build gives the player on foot: 1, 2 and 3 give and hold the bat, the gun (with rounds) and
/// grenades; K sets an attractor down ahead (nothing in the game places one otherwise); N puts a pedestrian before the
/// player, standing still for a few seconds with its blows logged; J drops the player below the city into the kill
/// volume, the one death an invincible development player can die, so the game over and the restart can be seen.
/// Added to the player only in a development build.
/// </summary>
public sealed class PlayerDevelopmentKeys : Component
{
    /// <summary>Seconds an attractor set down by K works before it goes.</summary>
    public const float attractorSeconds = 12f;

    /// <summary>Seconds a pedestrian set down by N stands still, its blows written to the log, before it goes its way.</summary>
    public const float standingPedestrianSeconds = 8f;

    /// <summary>Metres ahead of the player at which N sets the pedestrian down: within a punch's reach.</summary>
    public const float standingPedestrianDistance = 0.75f;

    public PlayerController? player;

    protected override void Update()
    {
        if (player is not { IsAlive: true } p || !p.SceneObject.ActiveInHierarchy)
        {
            return;
        }
        var input = App.GetSystem<InputSystem>();
        if (input.GetKeyDown(Key.Alpha1))
        {
            p.EquipProp(PropType.BaseballBat);
        }
        if (input.GetKeyDown(Key.Alpha2))
        {
            PlayerPersistentData.PlayerAmmo = Math.Max(PlayerPersistentData.PlayerAmmo, 90);
            p.EquipProp(PropType.MP40);
        }
        if (input.GetKeyDown(Key.Alpha3))
        {
            PlayerPersistentData.PlayerGrenade = Math.Max(PlayerPersistentData.PlayerGrenade, 5);
            p.EquipProp(PropType.Grenade);
        }
        if (input.GetKeyDown(Key.K))
        {
            PlaceGravityGun(p);
        }
        if (input.GetKeyDown(Key.N))
        {
            PlacePedestrian(p);
        }
        if (input.GetKeyDown(Key.J))
        {
            var at = p.Transform.Position with { Y = DropHeight };
            Log.Info("Development: the player drops below the city.");
            p.TeleportTo(at, p.Transform.Rotation);
        }
    }

    /// <summary>Where J puts the player: inside the kill volume under the city (from −40 m to −20 m), so it ends the life at once.</summary>
    public const float DropHeight = -30f;

    private void PlaceGravityGun(PlayerController p)
    {
        var body = p.Transform;
        var attractor = App.CreateObject("GravityGun");
        attractor.Transform.Position = body.Position + body.Forward * 4f + Vector3.UnitY * 1.5f;
        attractor.AddComponent<GravityGun>();
        var marker = attractor.AddComponent<MeshRenderer>();
        marker.Mesh = ProceduralMeshes.Sphere(0.25f, 12, 8, "GravityGun");
        marker.Material = new Material("GravityGun", new Color(0.3f, 0.6f, 1f), ShaderKind.Unlit) { Emission = new Color(0.3f, 0.6f, 1f) };
        App.Destroy(attractor, attractorSeconds);
        Log.Info("Development: an attractor stands before the player.");
    }

    private void PlacePedestrian(PlayerController p)
    {
        if (App.ActiveScene?.FindObjectOfType<Population.CharactersManager>() is not { } manager)
        {
            return;
        }
        var body = p.Transform;
        if (manager.SpawnCharacterOfType(CharacterTypes.Pedestrian, body.Position + body.Forward * standingPedestrianDistance) is not { } spawned)
        {
            return;
        }
        spawned.Transform.Rotation = Mathx.LookRotation(-body.Forward);
        Log.Info("Development: a pedestrian stands before the player.");
        // It stands still for a while, saying what each blow does, so punches, kicks and swings can be tried on it.
        var ai = spawned.GetComponentInChildren<Population.CharacterAi>(includeInactive: true);
        var health = spawned.GetComponentInChildren<CharacterHealth>(includeInactive: true);
        if (ai is not null)
        {
            ai.autoFindRandomGoal = false;
        }
        if (health is not null)
        {
            health.CharacterTookDamage += OnStandingPedestrianHurt;
        }
        Invoke(() =>
        {
            if (ai is { IsAlive: true })
            {
                ai.autoFindRandomGoal = true;
            }
            if (health is { IsAlive: true })
            {
                health.CharacterTookDamage -= OnStandingPedestrianHurt;
            }
        }, standingPedestrianSeconds);
    }

    private static void OnStandingPedestrianHurt(float damage, DamageSource source) =>
        Log.Info(FormattableString.Invariant($"Development: the standing pedestrian takes {damage:0.#} damage ({source})."));
}
