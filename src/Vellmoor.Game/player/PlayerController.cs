using System.Numerics;
using Vellmoor.Engine.Audio;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Ragdoll;
using Vellmoor.Engine.Vehicles;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.States;
using Vellmoor.Game.Economy;
using Vellmoor.Game.Vehicles;

namespace Vellmoor.Game.Player;

/// <summary>
/// The player's character: ties the two cameras, the movement, the proximity detector, the animation and the held prop
/// together. It equips, cycles and removes props, fires the gun, throws grenades, buys from shop shelves and subway
/// stations, asks to get into and out of cars, handles boosts and health pickups, keeps the player briefly invincible
/// after spawning or equipping, and turns death into a ragdoll collapse and the game-over sequence.
/// </summary>
public sealed partial class PlayerController : CharacterBase, IPlayerControl
{
    /// <summary>Seconds of invincibility after being enabled, equipping a prop or coming back to life.</summary>
    public const float invincibilitySeconds = 1f;

    /// <summary>Speed and animation multiplier of a speed boost (boosts add time, never strength).</summary>
    public const float speedBoostMultiplier = 1.5f;

    public CameraControllerCustom? tpsCameraController;
    public CameraControllerCustom? fpsCameraController;
    public PlayerMovementController? playerMovementController;
    public PlayerTriggerDetector? playerTriggerDetector;
    public PlayerActiveAnimationController? playerActiveAnimationController;

    public List<AudioClip> maleJumpClips = [];
    public List<AudioClip> femaleJumpClips = [];
    public AudioClip? grenadeThrowAudioclip;
    public AudioSource? playerAudioSource;

    /// <summary>Cries when hurt, for a male and a female player.</summary>
    public List<AudioClip> maleHurtClips = [];
    public List<AudioClip> femaleHurtClips = [];

    public Rigidbody? playerRigidbody;
    public CapsuleCollider? capsuleCollider;
    public Rigidbody? rightHandRigidbody;
    public MuscleHitReceiver? rightHandMuscle;

    public SceneObject? grenadeThrowablePrefab;
    public float grenadeThrowForce = 9f;

    /// <summary>The player's props, one per prop type (the game controller's prop list).</summary>
    public List<HeldProp> props = [];

    /// <summary>Where the player comes back to life.</summary>
    public Transform? playerRespawnPoint;

    /// <summary>Sells the new car at its bay; the vehicles' side sets it (null: cars cannot be bought yet).</summary>
    public ICarShop? carShop;

    public bool IsMale = true;

    private readonly HashSet<VehicleController> _hicackedCarControllers = [];
    private bool canEnterCar;
    public readonly int propTypeEnumValueCount = Enum.GetValues<PropType>().Length;
    public float moneyPickupMultiplierBoost;
    public float speedBoost;
    public SubwayStation? subwayStationBeingUsed;

    /// <summary>True from buying a ride until the player stands at the other end, whatever the input says.</summary>
    private bool subwayTripInProgress;

    /// <summary>Game time until which the player is invincible; later windows only ever extend it.</summary>
    private float invincibleUntil = float.NegativeInfinity;
    private bool connected;
    private bool firstRun = true;

    public CameraControllerCustom? CurrentCameraController { get; private set; }

    public CameraControllerCustom? TpsCameraController => tpsCameraController;

    public CameraControllerCustom? FpsCameraController => fpsCameraController;

    public Gun? CurrentGun { get; private set; }

    public bool HasMoneyPickupMultiplierBoost => moneyPickupMultiplierBoost > 0f;

    public bool HasSpeedBoost => speedBoost > 0f;

    /// <summary>Posts <see cref="Messages.PlayerCanEnterCar"/> whenever it changes.</summary>
    public bool CanEnterCar
    {
        get => canEnterCar;
        set
        {
            if (canEnterCar == value)
            {
                return;
            }
            canEnterCar = value;
            GlobalHub.Post(Messages.PlayerCanEnterCar, value);
        }
    }

    /// <summary>The type of the prop in the hand; <see cref="PropType.None"/> for empty hands or a foreign prop.</summary>
    public PropType CurrentPropType => playerMovementController?.HeldPropInHand is HeldProp held ? held.CustomPropType : PropType.None;

    public HeldProp? CurrentProp => playerMovementController?.HeldPropInHand as HeldProp;

    public IReadOnlyCollection<VehicleController> HijackedCars => _hicackedCarControllers;

    public bool IsInvincible => characterHealth is { IsInvincible: true };

    private bool IsDevBuild => SceneObject.Application?.IsDevBuild ?? false;

    protected override void Awake()
    {
        base.Awake();
        if (CurrentCameraController is null)
        {
            InitialiseCameras();
        }
        GlobalHub.Connect(Messages.EnterCarButtonClicked, OnEnterExitCarButtonClicked);
        GlobalHub.Connect<int>(Messages.PlayerSpeedUpBoost, OnPlayerSpeedUpBoost);
        GlobalHub.Connect<int>(Messages.PlayerMoneyPickupMultiplierBoost, OnPlayerMoneyPickupMultiplierBoost);
        GlobalHub.Connect(Messages.ScreenFadeOutComplete, OnScreenFadeOutComplete);
        GlobalHub.Connect(Messages.ScreenFadeInComplete, OnScreenFadeInComplete);
        GlobalHub.Connect<int>(Messages.PlayerGainHealth, OnPlayerGainHealth);
        connected = true;
        if (playerMovementController is { } movement)
        {
            movement.OnJump += OnJump;
            movement.OnFire += OnFire;
            movement.OnBeginThrow += OnBeginThrow;
        }
        if (playerActiveAnimationController is { } animation)
        {
            animation.OnThrow += OnThrow;
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (connected)
        {
            GlobalHub.Disconnect(Messages.EnterCarButtonClicked, OnEnterExitCarButtonClicked);
            GlobalHub.Disconnect<int>(Messages.PlayerSpeedUpBoost, OnPlayerSpeedUpBoost);
            GlobalHub.Disconnect<int>(Messages.PlayerMoneyPickupMultiplierBoost, OnPlayerMoneyPickupMultiplierBoost);
            GlobalHub.Disconnect(Messages.ScreenFadeOutComplete, OnScreenFadeOutComplete);
            GlobalHub.Disconnect(Messages.ScreenFadeInComplete, OnScreenFadeInComplete);
            GlobalHub.Disconnect<int>(Messages.PlayerGainHealth, OnPlayerGainHealth);
            connected = false;
        }
        if (playerMovementController is { } movement)
        {
            movement.OnJump -= OnJump;
            movement.OnFire -= OnFire;
            movement.OnBeginThrow -= OnBeginThrow;
        }
        if (playerActiveAnimationController is { } animation)
        {
            animation.OnThrow -= OnThrow;
        }
    }

    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        connected = false;
        firstRun = true;
        CurrentCameraController = null;
        CurrentGun = null;
        canEnterCar = false;
        invincibleUntil = float.NegativeInfinity;
    }

    private void InitialiseCameras()
    {
        if (tpsCameraController is null && fpsCameraController is null)
        {
            return;
        }
        CurrentCameraController = tpsCameraController ?? fpsCameraController;
        if (tpsCameraController is { } tps)
        {
            tps.Enabled = true;
            tps.SetCameraAndAudioListenerEnabled(true);
        }
        if (fpsCameraController is { } fps && fps != CurrentCameraController)
        {
            fps.Enabled = false;
            fps.SetCameraAndAudioListenerEnabled(false);
        }
    }

    protected override void OnEnable()
    {
        GlobalHub.Connect(Messages.BuyButtonClicked, Buy);
        if (ragdollRig is { IsAlive: true } rig && rig.SceneObject.ActiveInHierarchy)
        {
            var body = cachedTransform ?? Transform;
            rig.Teleport(body.Position, body.Rotation);
            if (playerActiveAnimationController is not { Sitting: true })
            {
                rig.SwitchToActiveMode();
            }
        }
        MakeInvincible(invincibilitySeconds);
    }

    protected override void OnDisable()
    {
        GlobalHub.Disconnect(Messages.BuyButtonClicked, Buy);
        CanEnterCar = false;
    }

    protected override void Start()
    {
        IsPuppetActive = true;
        // The capsule is the player's presence for the world; its own ragdoll and held props never push against it.
        if (capsuleCollider is { IsAlive: true } capsule && ragdollRig is { IsAlive: true } bodies)
        {
            var physics = App.GetSystem<PhysicsWorld>();
            foreach (var muscle in bodies.Muscles)
            {
                if (muscle.Collider is { } own)
                {
                    physics.IgnoreCollision(capsule, own);
                }
            }
            foreach (var prop in props)
            {
                if (prop?.capsuleCollider is { } propCollider)
                {
                    physics.IgnoreCollision(capsule, propCollider);
                }
            }
        }
        if (firstRun && ragdollRig is { IsAlive: true } rig)
        {
            rig.SnapToPose();
        }
        firstRun = false;
    }

    /// <summary>The player's ragdoll is never put to sleep.</summary>
    public override void TrySetSimple(bool simple)
    {
    }

    protected override void Update()
    {
        base.Update();
        var dt = Time.DeltaTime;
        if (speedBoost > 0f)
        {
            speedBoost -= dt;
            if (speedBoost <= 0f)
            {
                speedBoost = 0f;
                if (playerMovementController is { } movement)
                {
                    movement.airSpeed = movement.airSpeedOnAwake;
                }
                if (playerActiveAnimationController is { } animation)
                {
                    animation.animSpeedMultiplier = 1f;
                }
            }
        }
        if (moneyPickupMultiplierBoost > 0f)
        {
            moneyPickupMultiplierBoost = MathF.Max(0f, moneyPickupMultiplierBoost - dt);
        }
        UpdateSubwayFallback();
        if (characterHealth is { IsInvincible: true } health && Now >= invincibleUntil && !IsDevBuild)
        {
            health.IsInvincible = false;
        }
    }

    /// <summary>Invincible from now for <paramref name="seconds"/>; an earlier, shorter window never cuts this one short.</summary>
    public void MakeInvincible(float seconds)
    {
        if (characterHealth is not { IsAlive: true } health)
        {
            return;
        }
        health.IsInvincible = true;
        invincibleUntil = MathF.Max(invincibleUntil, (SceneObject.Application is null ? 0f : Now) + seconds);
    }

    /// <summary>Ends invincibility now, except in a development build, where the player stays invincible.</summary>
    public void RemoveInvincibility()
    {
        invincibleUntil = float.NegativeInfinity;
        if (!IsDevBuild && characterHealth is { IsAlive: true } health)
        {
            health.IsInvincible = false;
        }
    }

    public void OnPlayerSpeedUpBoost(int seconds)
    {
        speedBoost += seconds;
        if (playerMovementController is { } movement)
        {
            movement.airSpeed = movement.airSpeedOnAwake * speedBoostMultiplier;
        }
        if (playerActiveAnimationController is { } animation)
        {
            animation.animSpeedMultiplier = speedBoostMultiplier;
        }
    }

    public void OnPlayerMoneyPickupMultiplierBoost(int seconds) => moneyPickupMultiplierBoost += seconds;

    /// <summary>A health pickup: adds to the health even past its maximum, but never to a dead player.</summary>
    public void OnPlayerGainHealth(int amount)
    {
        if (characterHealth is { IsAlive: true, IsDead: false } health)
        {
            health.currentHealth += amount;
        }
    }

    private void OnJump()
    {
        var clips = IsMale ? maleJumpClips : femaleJumpClips;
        if (clips.Count > 0 && playerAudioSource is { IsAlive: true } source)
        {
            source.PlayOneShot(clips[Random.Range(0, clips.Count)]);
        }
    }

    private void OnFire()
    {
        if (CurrentGun is { IsAlive: true } gun)
        {
            gun.Fire();
            GlobalHub.Post(Messages.PlayerFiredGun);
        }
    }

    private void OnBeginThrow()
    {
        if (grenadeThrowAudioclip is not null)
        {
            GlobalHub.Post(Messages.PlayOneShotAudio, grenadeThrowAudioclip);
        }
    }

    /// <summary>Activates or deactivates the player's whole root object.</summary>
    public void SetActive(bool active) => Transform.Root.SceneObject.SetActive(active);

    public void SetInputEnabled(bool enabled)
    {
        if (playerMovementController is { } movement)
        {
            movement.inputEnabled = enabled;
        }
    }

    /// <summary>Switches between the seated menu pose (true) and normal play.</summary>
    public void SetReadyForAnimation(bool ready)
    {
        if (playerRigidbody is { IsAlive: true } body)
        {
            body.IsKinematic = ready;
        }
        if (capsuleCollider is { IsAlive: true } capsule)
        {
            capsule.Enabled = !ready;
        }
        if (balanceBehaviour is { IsAlive: true } balance)
        {
            balance.KnockOutDistance = ready ? 10f : 1f;
        }
        if (ragdollRig is { IsAlive: true } rig && rig.SceneObject.ActiveInHierarchy)
        {
            rig.MappingWeight = ready ? 0f : 1f;
        }
    }

    public void StandUp()
    {
        playerActiveAnimationController?.StandUp();
        if (ragdollRig is { IsAlive: true } rig && rig.SceneObject.ActiveInHierarchy)
        {
            rig.SwitchToActiveMode();
        }
    }

    /// <summary>Toggles between the third-person and the first-person camera, keeping the view's angles.</summary>
    public void ChangeCamera()
    {
        if (tpsCameraController is null && fpsCameraController is null)
        {
            return;
        }
        float? x = null;
        float? y = null;
        if (CurrentCameraController is { } current)
        {
            x = current.x;
            y = current.y;
            current.SetCameraAndAudioListenerEnabled(false);
            current.Enabled = false;
        }
        var next = CurrentCameraController == fpsCameraController ? tpsCameraController : fpsCameraController;
        next ??= CurrentCameraController;
        if (next is null)
        {
            return;
        }
        CurrentCameraController = next;
        next.Enabled = true;
        next.SetCameraAndAudioListenerEnabled(true);
        if (x is { } yaw && y is { } pitch)
        {
            next.x = yaw;
            next.y = Math.Clamp(pitch, next.yMinLimit, next.yMaxLimit);
        }
        if (playerMovementController is { } movement)
        {
            movement.cameraController = next;
            movement.cam = next.Camera;
            movement.camTransform = next.Transform;
        }
        UpdateCameraTransformImmediate();
    }

    public SceneObject Root => Transform.Root.SceneObject;

    public Engine.Rendering.Camera? CurrentCamera => CurrentCameraController?.Camera;

    /// <summary>Both cameras take look input, or neither.</summary>
    public void SetCameraInputEnabled(bool enabled)
    {
        foreach (var camera in new[] { tpsCameraController, fpsCameraController })
        {
            if (camera is not null)
            {
                camera.InputEnabled = enabled;
            }
        }
    }

    /// <summary>Enables the current camera and its audio listener.</summary>
    public void EnableCamera()
    {
        if (CurrentCameraController is { } camera)
        {
            camera.Enabled = true;
            camera.SetCameraAndAudioListenerEnabled(true);
            UpdateCameraTransformImmediate();
        }
    }

    /// <summary>A development build's player takes no damage; leaving it ends every invincibility now.</summary>
    public void SetInvincible(bool invincible)
    {
        if (invincible)
        {
            MakeInvincible(float.PositiveInfinity);
        }
        else
        {
            invincibleUntil = float.NegativeInfinity;
            if (characterHealth is { IsAlive: true } health)
            {
                health.IsInvincible = false;
            }
        }
    }

    /// <summary>Snaps the current camera to its target.</summary>
    public void UpdateCameraTransformImmediate() => CurrentCameraController?.UpdateTransform(0f, true);
}
