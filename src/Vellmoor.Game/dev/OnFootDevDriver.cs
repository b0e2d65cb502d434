using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Input;
using Vellmoor.Engine.Rendering;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Core.Platform;
using Vellmoor.Game.Core.Utilities;
using Vellmoor.Game.Economy;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.Dev;

/// <summary>
/// Stands in for the game controller and the on-foot state while the player is played straight from the command line:
/// refreshes the time and input snapshots first thing each frame, locks the cursor for mouse look (a click locks it
/// again, L frees it), hands C, R and E to the player, brings the player back after a death (the city's own services only log it), and offers development
/// keys: 1, 2 and 3 give and hold the bat, the gun (with rounds) and grenades; K sets an attractor down ahead; N puts a pedestrian before the player.
/// </summary>
[ExecutionOrder(-100)]
public sealed class OnFootDevDriver : Component
{
    /// <summary>Seconds from the game-over moment to coming back at the respawn point.</summary>
    public const float restartSeconds = 2f;

    public PlayerController? player;
    private bool alive = true;
    private InputSystem? input;

    protected override void Awake()
    {
        input = App.GetSystem<InputSystem>();
        GlobalHub.Connect<CharacterBase>(Messages.CharacterDied, OnCharacterDied);
        SetCursorLocked(true);
    }

    protected override void OnDestroy() => GlobalHub.Disconnect<CharacterBase>(Messages.CharacterDied, OnCharacterDied);

    private void OnCharacterDied(CharacterBase character)
    {
        if (ReferenceEquals(character, player) && alive)
        {
            alive = false;
            Invoke(OnPlayerDied, PlayerController.playerDiedDelaySeconds);
        }
    }

    private void SetCursorLocked(bool locked)
    {
        if (input is null || PlatformFlags.Current.IsMobilePlatform)
        {
            return;
        }
        if (input.CursorLocked != locked)
        {
            input.CursorLocked = locked;
            input.CursorVisible = !locked;
            GlobalHub.Post(Messages.CursorLockStateChanged);
        }
    }

    protected override void FixedUpdate() => TimeHelper.FixedUpdate();

    protected override void Update()
    {
        TimeHelper.Update();
        InputHelper.Refresh(App);
        MobileDrag.Refresh(App);
        if (player is not { IsAlive: true } p || input is null)
        {
            return;
        }
        if (!PlatformFlags.Current.IsMobilePlatform)
        {
            if (InputHelper.MouseButtonDown0 || InputHelper.ControllerInputActive)
            {
                SetCursorLocked(true);
            }
            if (InputHelper.L_KeyDown)
            {
                SetCursorLocked(!input.CursorLocked);
            }
        }
        var inputOn = PlatformFlags.Current.IsMobilePlatform || input.CursorLocked || InputHelper.ControllerConnected;
        p.SetInputEnabled(inputOn);
        foreach (var camera in new[] { p.TpsCameraController, p.FpsCameraController })
        {
            if (camera is not null)
            {
                camera.InputEnabled = inputOn;
            }
        }
        if (InputHelper.C_KeyDown)
        {
            p.ChangeCamera();
        }
        if (InputHelper.R_KeyDown)
        {
            p.ChangeWeapon();
        }
        if (InputHelper.Interact && p.playerTriggerDetector is { HasCarDoorTriggersNearby: true })
        {
            GlobalHub.Post(Messages.EnterCarButtonClicked);
        }
        if (InputHelper.Alpha1_KeyDown)
        {
            p.EquipProp(PropType.BaseballBat);
        }
        if (InputHelper.Alpha2_KeyDown)
        {
            PlayerPersistentData.PlayerAmmo = Math.Max(PlayerPersistentData.PlayerAmmo, 90);
            p.EquipProp(PropType.MP40);
        }
        if (InputHelper.Alpha3_KeyDown)
        {
            PlayerPersistentData.PlayerGrenade = Math.Max(PlayerPersistentData.PlayerGrenade, 5);
            p.EquipProp(PropType.Grenade);
        }
        if (InputHelper.K_KeyDown)
        {
            PlaceGravityGun(p);
        }
        if (input.GetKeyDown(Key.N))
        {
            PlacePedestrian(p);
        }
    }

    /// <summary>A pedestrian from the city's population, standing two metres ahead, facing the player.</summary>
    private void PlacePedestrian(PlayerController p)
    {
        if (App.ActiveScene?.FindObjectOfType<Population.CharactersManager>() is not { } manager)
        {
            return;
        }
        var body = p.Transform;
        var spawned = manager.SpawnCharacterOfType(CharacterTypes.Pedestrian, body.Position + body.Forward * 1.6f);
        if (spawned is not null)
        {
            spawned.Transform.Rotation = Engine.Mathematics.Mathx.LookRotation(-body.Forward);
            Engine.Logging.Log.Info("Development: a pedestrian stands before the player.");
        }
    }

    private void PlaceGravityGun(PlayerController p)
    {
        var body = p.Transform;
        var attractor = App.CreateObject("GravityGun");
        attractor.Transform.Position = body.Position + body.Forward * 4f + Vector3.UnitY * 1.5f;
        attractor.AddComponent<GravityGun>();
        var marker = attractor.AddComponent<MeshRenderer>();
        marker.Mesh = ProceduralMeshes.Sphere(0.25f, 12, 8, "GravityGun");
        marker.Material = new Material("GravityGun", new Color(0.3f, 0.6f, 1f), ShaderKind.Unlit) { Emission = new Color(0.3f, 0.6f, 1f) };
        App.Destroy(attractor, 12f);
    }

    private void OnPlayerDied()
    {
        Invoke(() =>
        {
            if (player is { IsAlive: true } p)
            {
                GlobalHub.Post(Messages.RestartGame);
                p.Resurrect();
            }
            alive = true;
        }, restartSeconds);
    }
}
