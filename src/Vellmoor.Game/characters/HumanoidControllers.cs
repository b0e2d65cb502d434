/*
 * Builds one animator controller per kind of character from the clips of a single body. Each
 * public method declares the parameters that drive the machine, adds a base layer of locomotion
 * and full-body states, then adds the masked upper-body layer through a shared helper. States and
 * transitions refer to each other by string name, so a state's name and the targets pointing at it
 * must change together. Gameplay steers the result by setting parameters; states that no
 * transition here leads to, such as the hits and get-ups, have to be entered by name.
 */
using System.Numerics;
using Vellmoor.Engine.Animation;
using static Vellmoor.Game.Characters.HumanoidClips;

namespace Vellmoor.Game.Characters;

/// <summary>
/// The animation state machines of the player, pedestrians and zombies, over one body's clips. Layer 0 moves the
/// whole body; layer 1 ("UpperBody") overrides spine, arms and head for actions and attacks.
/// </summary>
public static class HumanoidControllers
{
    public const string GroundedDirectional = "Grounded Directional";
    public const string GroundedStrafe = "Grounded Strafe";
    public const string Airborne = "Airborne";
    public const string Landing = "Land";
    public const string Empty = "Empty";
    public const string UpperBodyLayer = "UpperBody";

    /// <summary>
    /// Taken from the enum member's name, so the skeleton must use that same name for the bone.
    /// </summary>
    private static readonly string[] UpperBodyBones = [nameof(HumanoidBone.Spine)];

    /// <summary>
    /// The X axis is "Turn" and the Y axis is "Forward". Forward 0.75 with no turn lies halfway
    /// between Walk at 0.5 and Run at 1. The turn clips sit at Forward 0, so they count most when
    /// turning on the spot.
    /// </summary>
    private static Motion Locomotion(HumanoidClips clips) => new BlendTree2D("Turn", "Forward",
        (new Vector2(0f, 0f), clips[Idle]),
        (new Vector2(-1f, 0f), clips[TurnLeft]),
        (new Vector2(1f, 0f), clips[TurnRight]),
        (new Vector2(0f, 0.5f), clips[Walk]),
        (new Vector2(0f, 1f), clips[Run]),
        (new Vector2(0f, 1.6f), clips[Sprint]));

    /// <summary>
    /// Sideways and backward clips sit at 0.5, level with Walk, and forward stops at Run: there is
    /// no Sprint point here.
    /// </summary>
    private static Motion Strafe(HumanoidClips clips) => new BlendTree2D("Right", "Forward",
        (Vector2.Zero, clips[Idle]),
        (new Vector2(0f, 0.5f), clips[Walk]),
        (new Vector2(0f, 1f), clips[Run]),
        (new Vector2(0f, -0.5f), clips[WalkBackward]),
        (new Vector2(-0.5f, 0f), clips[StrafeLeft]),
        (new Vector2(0.5f, 0f), clips[StrafeRight]));

    /// <summary>
    /// Adds Empty before returning, so it is the layer's first state; Zombie relies on that
    /// position. Empty has no motion and is where the upper-body actions return.
    /// </summary>
    private static AnimatorLayer UpperBody(AnimatorController controller, HumanoidClips clips)
    {
        var layer = controller.AddLayer(UpperBodyLayer);
        layer.BoneMask = clips.Skeleton.MaskFrom(UpperBodyBones);
        layer.DefaultState = Empty;
        layer.Add(new AnimatorState(Empty, null));
        return layer;
    }

    /// <summary>
    /// Adds a state that leaves by itself: the transition has no condition, only an exit time of
    /// 0.95, so no parameter has to be reset. The target must be a state of the same layer, as with
    /// Empty for upper-body actions.
    /// </summary>
    private static void OneShot(AnimatorLayer layer, string state, AnimationClip clip, string returnTo, float fadeOut = 0.15f) =>
        layer.Add(new AnimatorState(state, clip)).To(new AnimatorTransition(returnTo) { ExitTime = 0.95f, DurationSeconds = fadeOut });

    /// <summary>
    /// The get-ups fade out over 0.25 seconds, while the hits use the default 0.15.
    /// </summary>
    private static void GetUps(AnimatorLayer layer, HumanoidClips clips, string returnTo)
    {
        OneShot(layer, GetUpFront, clips[GetUpFront], returnTo, 0.25f);
        OneShot(layer, GetUpBack, clips[GetUpBack], returnTo, 0.25f);
        OneShot(layer, HitFront, clips[HitFront], returnTo);
        OneShot(layer, HitBack, clips[HitBack], returnTo);
    }

    /// <summary>The player: directional and strafing locomotion, jumps, the seated menu pose and actions.</summary>
    public static AnimatorController Player(HumanoidClips clips)
    {
        var controller = new AnimatorController()
            .Float("Forward").Float("Turn").Float("Right").Float("Jump").Float("JumpLeg")
            .Bool("OnGround", true).Bool("IsStrafing").Bool("Sitting").Int("ActionIndex", -1);
        var baseLayer = controller.AddLayer("Base");
        baseLayer.DefaultState = SitIdle;
        // Passes while "OnGround" is false; both grounded states share it.
        var onAir = new AnimatorCondition("OnGround", ConditionMode.IfNot);
        // Only this state tests "Sitting", so a strafing player must first drop "IsStrafing" and
        // come back here before sitting down.
        baseLayer.Add(new AnimatorState(GroundedDirectional, Locomotion(clips)))
            .To(new AnimatorTransition(Airborne, onAir) { DurationSeconds = 0.15f })
            .To(new AnimatorTransition(GroundedStrafe, new AnimatorCondition("IsStrafing", ConditionMode.If)) { DurationSeconds = 0.2f })
            .To(new AnimatorTransition(SitIdle, new AnimatorCondition("Sitting", ConditionMode.If)) { DurationSeconds = 0.3f });
        baseLayer.Add(new AnimatorState(GroundedStrafe, Strafe(clips)))
            .To(new AnimatorTransition(Airborne, onAir) { DurationSeconds = 0.15f })
            .To(new AnimatorTransition(GroundedDirectional, new AnimatorCondition("IsStrafing", ConditionMode.IfNot)) { DurationSeconds = 0.2f });
        // Fall sits at both -6 and 0, so any downward "Jump" value between them gives the same
        // pose; from 0 to 4 it mixes into JumpUp, half and half at 2.
        baseLayer.Add(new AnimatorState(Airborne, new BlendTree1D("Jump", (-6f, clips[Fall]), (0f, clips[Fall]), (4f, clips[JumpUp]))))
            .To(new AnimatorTransition(Landing, new AnimatorCondition("OnGround", ConditionMode.If)) { DurationSeconds = 0.08f });
        // Landing leads to directional movement even for a strafing player, who then moves on
        // through the "IsStrafing" transition.
        baseLayer.Add(new AnimatorState(Landing, clips[Land]))
            .To(new AnimatorTransition(GroundedDirectional) { ExitTime = 0.6f, DurationSeconds = 0.2f });
        // Both seated poses leave through StandUp as soon as "Sitting" is false, so it must be
        // kept true for the player to stay in the default SitIdle.
        foreach (var sit in new[] { SitIdle, SitIdle2 })
        {
            baseLayer.Add(new AnimatorState(sit, clips[sit]))
                .To(new AnimatorTransition(StandUp, new AnimatorCondition("Sitting", ConditionMode.IfNot)) { DurationSeconds = 0.2f });
        }
        OneShot(baseLayer, StandUp, clips[StandUp], GroundedDirectional, 0.2f);
        OneShot(baseLayer, Kick, clips[Kick], GroundedDirectional);
        GetUps(baseLayer, clips, GroundedDirectional);

        var upper = UpperBody(controller, clips);
        foreach (var action in new[] { Punch, Punch2, BatSwing, GunFire, GrenadeThrow })
        {
            OneShot(upper, action, clips[action], Empty);
        }
        // Unlike the one-shots above, aiming has no transition out, so it holds until another
        // state is entered.
        upper.Add(new AnimatorState(GunAim, clips[GunAim]));
        return controller;
    }

    /// <summary>A pedestrian: idle, walk, run and sprint at "Forward" 0, 0.5, 1 and 1.6, waving for a taxi, sitting, get-ups.</summary>
    public static AnimatorController Pedestrian(HumanoidClips clips)
    {
        var controller = new AnimatorController().Float("Forward").Bool("WaitingTaxi").Bool("Sitting");
        var baseLayer = controller.AddLayer("Base");
        var grounded = baseLayer.Add(new AnimatorState(GroundedDirectional, new BlendTree1D("Forward",
            (0f, clips[Idle]), (0.5f, clips[Walk]), (1f, clips[Run]), (1.6f, clips[Sprint]))));
        // Waiting and sitting both start from the grounded state and do not link to each other: a
        // waiting pedestrian goes back to grounded before sitting.
        grounded.To(new AnimatorTransition(WaitTaxi, new AnimatorCondition("WaitingTaxi", ConditionMode.If)) { DurationSeconds = 0.3f });
        grounded.To(new AnimatorTransition(SitIdle, new AnimatorCondition("Sitting", ConditionMode.If)) { DurationSeconds = 0.4f });
        baseLayer.Add(new AnimatorState(WaitTaxi, clips[WaitTaxi]))
            .To(new AnimatorTransition(GroundedDirectional, new AnimatorCondition("WaitingTaxi", ConditionMode.IfNot)) { DurationSeconds = 0.3f });
        baseLayer.Add(new AnimatorState(SitIdle, clips[SitIdle]))
            .To(new AnimatorTransition(StandUp, new AnimatorCondition("Sitting", ConditionMode.IfNot)) { DurationSeconds = 0.2f });
        OneShot(baseLayer, StandUp, clips[StandUp], GroundedDirectional, 0.2f);
        GetUps(baseLayer, clips, GroundedDirectional);
        UpperBody(controller, clips);
        return controller;
    }

    /// <summary>A zombie: shambling and running by "Forward"; the upper-body "Attack" state while "Attack" is set.</summary>
    public static AnimatorController Zombie(HumanoidClips clips)
    {
        var controller = new AnimatorController().Float("Forward").Bool("Attack");
        var baseLayer = controller.AddLayer("Base");
        baseLayer.Add(new AnimatorState(GroundedDirectional, new BlendTree1D("Forward",
            (0f, clips[ZombieIdle]), (0.5f, clips[ZombieWalk]), (1f, clips[ZombieRun]))));
        GetUps(baseLayer, clips, GroundedDirectional);
        var upper = UpperBody(controller, clips);
        // Index 0 is Empty, the state UpperBody adds first. "Attack" names both the parameter and
        // the state; with no exit time, the attack lasts as long as the parameter is set.
        upper.States[0].To(new AnimatorTransition("Attack", new AnimatorCondition("Attack", ConditionMode.If)) { DurationSeconds = 0.15f });
        upper.Add(new AnimatorState("Attack", clips[ZombieAttack]))
            .To(new AnimatorTransition(Empty, new AnimatorCondition("Attack", ConditionMode.IfNot)) { DurationSeconds = 0.25f });
        return controller;
    }
}
