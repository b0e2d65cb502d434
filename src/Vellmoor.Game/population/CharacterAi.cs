using System.Numerics;
using Vellmoor.Engine.Animation;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Navigation;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Ragdoll;
using Vellmoor.Game.Characters;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.Population;

/// <summary>
/// The brain of an AI character (pedestrians use it as it is, zombies derive from it): wanders between random goals
/// on the sidewalks, idles at each, runs when hurt or hunted, stumbles and gets up, dies, and waits for and rides in
/// the player's taxi. It never moves the body: it writes <see cref="CharacterBase.MoveInput"/> for the mover, and
/// its navigation agent only plans.
/// </summary>
public partial class CharacterAi : CharacterBase
{
    public const float samplePositionMaxDistance = 4f;
    public const int maxAttemptsToRepathAfterPathInvalid = 5;
    public const float runAfterTakeDamageDuration = 3f;
    public const float moveSpeedDampDuration = 1f;

    /// <summary>A walker that covers less than this many metres in <see cref="ProgressCheckSeconds"/> gives its goal up.</summary>
    public const float MinProgressMetres = 0.75f;
    public const float ProgressCheckSeconds = 6f;

    /// <summary>Road, sidewalk and walkable ground cost 5, 1 and 2 to walk on: people keep to the pavement.</summary>
    public const float RoadAreaCost = 5f;
    public const float SidewalkAreaCost = 1f;
    public const float WalkableAreaCost = 2f;

    private static readonly KillSettings DeathKill = new(Duration: 2f, DeadMuscleWeight: 0f, DeadMuscleDamper: 0f,
        MaxFreezeSqrVelocity: 0f, FreezePermanently: true, EnableAngularLimits: false, EnableInternalCollisions: false);

    private static NavMeshPath? navMeshPath;

    public PedestrianAudioController? pedestrianAudioController;
    public Transform? animatedRigTransform;
    public NavMeshAgent? navMeshAgent;
    public CharactersManager? charactersManager;

    /// <summary>Builds the bodies the appearance data names (shared by every character).</summary>
    public CharacterFactory? bodyFactory;

    public Vector2 idleAtGoalDurationRange = new(1f, 6f);
    public float goalPositionRange = 40f;
    public bool autoFindRandomGoal = true;
    public bool useMoveTarget;
    public Transform? moveTarget;
    public bool walkByDefault = true;
    public float walkingSpeed = 1f;
    public float runningSpeed = 2.6f;

    protected Vector3 destination;
    protected float idleStartTime;
    protected float currentIdleDuration;
    protected bool walkingToDestination;
    private Vector3 moveTargetHandleTransformLastPosition = new(float.NaN);
    protected int validGoalAreaMask;
    protected int attemptsToRepathAfterPathInvalid;
    protected float unableToReachDestinationDuration;
    protected float lastTakeDamageTime = float.MinValue;
    protected float moveSpeed;
    private float moveSpeedDampVelocity;
    private Vector3 progressCheckPosition;
    private float progressCheckTime;
    private int presetMeshIndex = -1;
    private int presetMaterial;

    public bool WalkingToTaxiPickupPoint { get; protected set; }

    public bool WaitingForTaxi { get; protected set; }

    public bool MovingTowardsCar { get; protected set; }

    public float WaitTaxiDuration { get; protected set; }

    public float WaitTaxiStartTime { get; protected set; }

    public NavMeshAgent? NavMeshAgent => navMeshAgent;

    /// <summary>The goal being walked to, when <see cref="WalkingToDestination"/>.</summary>
    public Vector3 Destination => destination;

    public bool WalkingToDestination => walkingToDestination;

    public float MoveSpeed => moveSpeed;

    /// <summary>The appearance index the character wears (its voice follows it), once started.</summary>
    public int AppearanceIndex { get; private set; } = -1;

    protected virtual bool ShouldFindRandomGoal => autoFindRandomGoal;

    /// <summary>Clears the path shared by every AI character, as a fresh game domain would.</summary>
    public static void InitForDomainReload() => navMeshPath = null;

    /// <summary>The body the spawner picked for this character (from the appearance's shuffle bag), before it starts.</summary>
    internal void PresetAppearance(int meshIndex, int material)
    {
        presetMeshIndex = meshIndex;
        presetMaterial = material;
    }

    protected override void Awake()
    {
        base.Awake();
        SetPuppetActive(false);
    }

    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        presetMeshIndex = -1;
        lastTakeDamageTime = float.MinValue;
    }

    protected override void Start()
    {
        OnStart();
    }

    /// <summary>Appearance, registration, the walking areas and costs.</summary>
    protected virtual void OnStart()
    {
        navMeshPath ??= new NavMeshPath();
        var index = SelectRandomCharacter();
        pedestrianAudioController?.SetCharacterType(index);
        charactersManager?.RegisterCharacter(this);
        if (charactersManager is null)
        {
            CharacterServices.WarnMissing("CharacterAi: no characters manager is wired; AI characters are not registered.");
        }
        var mesh = navMeshAgent?.Mesh;
        validGoalAreaMask = mesh is null
            ? NavMeshAreas.MaskOf(NavMeshAreas.Sidewalk) | NavMeshAreas.MaskOf(NavMeshAreas.Walkable)
            : mesh.GetAreaMask(NavMeshAreas.SidewalkName) | mesh.GetAreaMask(NavMeshAreas.WalkableName);
        if (navMeshAgent is { } agent)
        {
            agent.SetAreaCost(NavMeshAreas.Road, RoadAreaCost);
            agent.SetAreaCost(NavMeshAreas.Sidewalk, SidewalkAreaCost);
            agent.SetAreaCost(NavMeshAreas.Walkable, WalkableAreaCost);
            agent.Enabled = true;
            agent.NextPosition = Transform.Position;
        }
        moveSpeed = walkingSpeed;
        currentIdleDuration = 0f;
        idleStartTime = Now;
    }

    /// <summary>
    /// Puts on the body the spawner picked (or this template's own body with a random colour set) and returns its
    /// mesh index, which chooses the voice.
    /// </summary>
    public int SelectRandomCharacter()
    {
        var model = skinnedMeshRenderer as CharacterModel;
        if (presetMeshIndex >= 0)
        {
            if (model?.Body is { } body && body.ColourSetIndex != presetMaterial)
            {
                model.Body = bodyFactory?.Body(body.Kind, body.BodyIndex, presetMaterial) ?? body;
            }
            AppearanceIndex = presetMeshIndex;
            return presetMeshIndex;
        }
        AppearanceIndex = model?.Body?.BodyIndex ?? 0;
        return AppearanceIndex;
    }

    protected override void Update()
    {
        base.Update();
        tookDamageRecently = Now < lastTakeDamageTime + runAfterTakeDamageDuration;
        MoveInput = Vector3.Zero;
        if (navMeshAgent is { } agent && agent.Enabled != HasBalance)
        {
            agent.Enabled = HasBalance;
        }
        if (!HasBalance)
        {
            return;
        }
        UpdateSpeed();
        ChooseGoal();
        if (walkingToDestination)
        {
            Walk();
        }
        if (useMoveTarget)
        {
            FollowMoveTarget();
        }
    }

    private void UpdateSpeed()
    {
        var hurryingAway = IsBeingAttackedByZombie || ((tookDamageRecently || Frightened) && characterType != CharacterTypes.Zombie);
        var target = hurryingAway ? runningSpeed : walkByDefault ? walkingSpeed : runningSpeed;
        moveSpeed = Mathx.SmoothDamp(moveSpeed, target, ref moveSpeedDampVelocity, moveSpeedDampDuration, Time.DeltaTime);
    }

    private void ChooseGoal()
    {
        if (!ShouldFindRandomGoal || walkingToDestination)
        {
            return;
        }
        var hurt = tookDamageRecently && characterType != CharacterTypes.Zombie;
        var frightened = Frightened && characterType != CharacterTypes.Zombie;
        if (Now <= idleStartTime + currentIdleDuration && !IsBeingAttackedByZombie && !hurt && !frightened)
        {
            return;
        }
        if (frightened && !WaitingForTaxi && FleeFrom(threatPosition))
        {
            return;
        }
        if (!WaitingForTaxi)
        {
            FindRandomDestination();
        }
        else if (IsBeingAttackedByZombie || tookDamageRecently)
        {
            WalkingToTaxiPickupPoint = false;
            StopWaitingTaxi();
        }
    }

    private void Walk()
    {
        if (navMeshAgent is not { } agent)
        {
            return;
        }
        if (!agent.HasPath)
        {
            TrySetDestination(destination);
        }
        if (agent.PathStatus == NavMeshPathStatus.Invalid)
        {
            if (attemptsToRepathAfterPathInvalid <= maxAttemptsToRepathAfterPathInvalid - 1)
            {
                TrySetDestination(destination);
            }
            if (walkingToDestination)
            {
                // A plan that works again ends the run of failures: scattered failures minutes apart must not add up.
                attemptsToRepathAfterPathInvalid = 0;
                return;
            }
            attemptsToRepathAfterPathInvalid++;
            if (attemptsToRepathAfterPathInvalid >= maxAttemptsToRepathAfterPathInvalid)
            {
                Log.Warning("Reached maxAttemptsToRepathAfterPathInvalid");
                attemptsToRepathAfterPathInvalid = 0;
                FindRandomDestination();
            }
            return;
        }
        var position = Transform.Position;
        agent.NextPosition = position;
        var desired = agent.DesiredVelocity;
        var direction = desired.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(desired);
        direction = AvoidOthers(position, direction);
        MoveInput = direction * moveSpeed;
        if (Vector3.Distance(position, destination) < 1.5f * agent.StoppingDistance)
        {
            GoToIdle();
            return;
        }
        if (!MakingProgress(position))
        {
            // Wanting to walk but getting nowhere (circling a corner, pressed against something): try another goal.
            GoToIdle();
            return;
        }
        if (MoveInput.LengthSquared() < 0.001f)
        {
            unableToReachDestinationDuration += Time.DeltaTime;
            if (unableToReachDestinationDuration > 2f)
            {
                unableToReachDestinationDuration = 0f;
                GoToIdle();
            }
        }
        else
        {
            unableToReachDestinationDuration = 0f;
        }
    }

    private bool MakingProgress(Vector3 position)
    {
        var now = Now;
        if (now < progressCheckTime + ProgressCheckSeconds)
        {
            return true;
        }
        var moved = Vector3.Distance(position, progressCheckPosition) >= MinProgressMetres || MoveInput.LengthSquared() < 0.001f;
        progressCheckPosition = position;
        progressCheckTime = now;
        return moved;
    }

    private void FollowMoveTarget()
    {
        if (moveTarget is not { SceneObject.IsAlive: true })
        {
            var handle = new SceneObject("WalkTarget");
            handle.Transform.Position = animatedRigTransform?.Position ?? Transform.Position;
            moveTarget = handle.Transform;
        }
        var at = moveTarget.Position;
        if (!(Vector3.DistanceSquared(at, moveTargetHandleTransformLastPosition) >= 1e-10f))
        {
            return;
        }
        moveTargetHandleTransformLastPosition = at;
        if (navMeshAgent?.Mesh is { } mesh && mesh.SamplePosition(at, samplePositionMaxDistance, validGoalAreaMask, out var hit))
        {
            TrySetDestination(hit.Position);
        }
    }

    /// <summary>A random goal in a disc around the character, on the sidewalks or walkable ground; nothing when none is near.</summary>
    public void FindRandomDestination()
    {
        var circle = Random.InsideUnitCircle();
        var candidate = Transform.Position + Vector3.UnitX * circle.X * goalPositionRange + Vector3.UnitZ * circle.Y * goalPositionRange;
        if (navMeshAgent?.Mesh is { } mesh && mesh.SamplePosition(candidate, samplePositionMaxDistance, validGoalAreaMask, out var hit))
        {
            TrySetDestination(hit.Position);
        }
    }

    /// <summary>
    /// Plans from where the character stands now to <paramref name="position"/> and walks it when a path exists.
    /// The agent is told the position first: it plans from where it was last told, which may be before a tumble.
    /// </summary>
    public bool TrySetDestination(Vector3 position)
    {
        walkingToDestination = false;
        if (navMeshAgent is not { IsActiveAndEnabled: true } agent || navMeshPath is null)
        {
            return false;
        }
        agent.NextPosition = Transform.Position;
        if (agent.IsOnNavMesh && agent.CalculatePath(position, navMeshPath) && agent.SetPath(navMeshPath))
        {
            destination = position;
            walkingToDestination = true;
            progressCheckPosition = Transform.Position;
            progressCheckTime = Now;
            return true;
        }
        return false;
    }

    public virtual void GoToIdle()
    {
        currentIdleDuration = Random.Range(idleAtGoalDurationRange.X, idleAtGoalDurationRange.Y);
        idleStartTime = Now;
        walkingToDestination = false;
        if (WalkingToTaxiPickupPoint)
        {
            WaitingForTaxi = true;
            WalkingToTaxiPickupPoint = false;
        }
        MovingTowardsCar = false;
    }

    protected override void OnCharacterTookDamage(float damage, DamageSource source)
    {
        base.OnCharacterTookDamage(damage, source);
        pedestrianAudioController?.TakeDamageAudio();
        lastTakeDamageTime = Now;
        tookDamageRecently = true;
        GlobalHub.Post<CharacterBase>(Messages.CharacterTookDamage, this);
    }

    protected override void OnLoseBalance()
    {
        base.OnLoseBalance();
        if (WaitingForTaxi || WalkingToTaxiPickupPoint)
        {
            // Knocked down on the way to the kerb too: getting up it walks off to a random goal, so it must not stay
            // counted among those waiting for a taxi.
            WalkingToTaxiPickupPoint = false;
            StopWaitingTaxi();
        }
        GlobalHub.Post<CharacterBase>(Messages.TryTriggerSloMo, this);
    }

    protected override void OnRegainBalance()
    {
        HasBalance = true;
        if (ragdollRig is { IsAlive: true } rig)
        {
            rig.AngularLimits = false;
            rig.InternalCollisions = false;
        }
        walkingToDestination = false;
        if (navMeshAgent is { } agent)
        {
            agent.Enabled = true;
        }
        FindRandomDestination();
    }

    public override void SetPuppetActive(bool active)
    {
        if (active && !IsPuppetActive && ragdollRig is { IsAlive: true } rig && rig.Transform.Parent == Transform.Parent)
        {
            // The character walked on without its ragdoll: the rig wakes where the character is now, not where it
            // last slept (or was spawned).
            rig.Transform.SetLocalPositionAndRotation(Transform.LocalPosition, Transform.LocalRotation);
        }
        base.SetPuppetActive(active);
        if (pedestrianAudioController is { IsAlive: true } audio)
        {
            audio.Enabled = active && ragdollRig is { IsAlive: true };
        }
    }

    protected override void OnCharacterDied(DamageSource source)
    {
        base.OnCharacterDied(source);
        if (!IsPuppetActive)
        {
            SetPuppetActive(true);
        }
        if (WaitingForTaxi)
        {
            StopWaitingTaxi();
        }
        ragdollRig?.Kill(DeathKill);
        walkingToDestination = false;
        autoFindRandomGoal = false;
        MoveInput = Vector3.Zero;
        if (animator is { IsAlive: true } anim)
        {
            anim.CullingMode = AnimatorCullingMode.AlwaysAnimate;
            anim.Enabled = false;
        }
        if (charactersManager is { IsAlive: true } manager)
        {
            manager.DeregisterCharacter(this);
        }
        StripForDeath();
    }

    /// <summary>What stays of a dead character is a limp ragdoll: its brain, mover, body, agent, voice, health and level of detail go.</summary>
    private void StripForDeath()
    {
        var obj = SceneObject;
        App.Destroy(this);
        App.Destroy(obj.GetComponent<PuppetCharacterMover>());
        App.Destroy(obj.GetComponent<Rigidbody>());
        App.Destroy(obj.GetComponent<Collider>());
        App.Destroy(obj.GetComponent<NavMeshAgent>());
        App.Destroy(obj.GetComponent<PedestrianAudioController>());
        App.Destroy(obj.GetComponent<CharacterHealth>());
        App.Destroy(obj.GetComponentInChildren<LodObject>(includeInactive: true));
        App.Destroy(obj.GetComponentInChildren<CharacterMovementAnimation>(includeInactive: true));
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (moveTarget is { SceneObject.IsAlive: true } handle)
        {
            App.Destroy(handle.SceneObject);
        }
    }

    /// <summary>Moves a character in simple movement to a point on the ground, to start afresh from there.</summary>
    internal void PlaceAt(Vector3 point)
    {
        Transform.Position = point;
        walkingToDestination = false;
        navMeshAgent?.ResetPath();
        if (navMeshAgent is { IsActiveAndEnabled: true } agent)
        {
            agent.NextPosition = point;
        }
        currentIdleDuration = 0f;
        idleStartTime = Now;
    }
}
