using Vellmoor.Engine.Animation;
using Vellmoor.Engine.Core;

namespace Vellmoor.Game.Population;

/// <summary>
/// Drives the zombie's attack: "Attack" follows the AI, the upper-body layer blends in while its attack state plays,
/// and the clip's "AttackHit" moment is passed on. An animator that is not animating (nobody sees the zombie) fires
/// no clip events, so an unseen attacking zombie lands its blows at the clip's own rhythm instead.
/// </summary>
public sealed class ZombieAnimation : Component
{
    public const string AttackHitEvent = "AttackHit";
    public const int UpperBodyLayer = 1;

    public static readonly int AttackParameter = Animator.StringToHash("Attack");
    private static readonly int AttackStateHash = Animator.StringToHash("Attack");

    /// <summary>Seconds between blows while the animator is culled (about the length of the attack clip).</summary>
    public float unseenAttackIntervalSeconds = 1.2f;

    /// <summary>Seconds into an unseen attack at which the first blow lands (the clip's hit moment).</summary>
    public float unseenFirstHitSeconds = 0.55f;

    public ZombieAi? zombieAi;
    public Animator? animator;
    public float upperBodyLayerWeight;

    private Animator? subscribed;
    private float unseenAttackClock = -1f;

    public event Action? OnAttackHit;

    protected override void OnEnable()
    {
        if (animator is { IsAlive: true } anim)
        {
            anim.EventFired += OnAnimationEvent;
            subscribed = anim;
        }
    }

    protected override void OnDisable()
    {
        if (subscribed is { } anim)
        {
            anim.EventFired -= OnAnimationEvent;
        }
        subscribed = null;
    }

    protected override void Update()
    {
        if (zombieAi is not { IsAlive: true } ai || animator is not { IsAlive: true } anim)
        {
            return;
        }
        anim.SetBool(AttackParameter, ai.Attacking);
        var target = anim.LayerCount > UpperBodyLayer && anim.GetCurrentAnimatorStateInfo(UpperBodyLayer).ShortNameHash == AttackStateHash ? 1f : 0f;
        upperBodyLayerWeight = Engine.Mathematics.Mathx.MoveTowards(upperBodyLayerWeight, target, 2f * Time.DeltaTime);
        if (anim.LayerCount > UpperBodyLayer)
        {
            anim.SetLayerWeight(UpperBodyLayer, upperBodyLayerWeight);
        }
        StrikeUnseen(ai, anim);
    }

    private void StrikeUnseen(ZombieAi ai, Animator anim)
    {
        var culled = anim.CullingMode == AnimatorCullingMode.CullCompletely && !anim.IsVisible;
        if (!ai.Attacking || !culled)
        {
            unseenAttackClock = -1f;
            return;
        }
        if (unseenAttackClock < 0f)
        {
            unseenAttackClock = unseenAttackIntervalSeconds - unseenFirstHitSeconds;
        }
        unseenAttackClock += Time.DeltaTime;
        if (unseenAttackClock >= unseenAttackIntervalSeconds)
        {
            unseenAttackClock -= unseenAttackIntervalSeconds;
            AttackHit();
        }
    }

    private void OnAnimationEvent(AnimationEvent animationEvent)
    {
        if (animationEvent.FunctionName == AttackHitEvent)
        {
            AttackHit();
        }
    }

    /// <summary>The attack clip's hit moment.</summary>
    public void AttackHit() => OnAttackHit?.Invoke();

    protected override void OnCloned(CloneMap map)
    {
        OnAttackHit = null;
        subscribed = null;
    }
}
