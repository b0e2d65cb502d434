/*
 * Builds a humanoid body's set of animation clips from its proportions and keeps them in a
 * dictionary keyed by clip name. The constructor stores the proportions, builds the skeleton and
 * then runs BuildAll, which fills the dictionary once; after that callers look clips up by name.
 * Cyclic motions such as gaits, idles and falling are functions of time that write a pose at each
 * sample, while actions are lists of timed key poses handed to KeyPoseClip. Both kinds share small
 * pose helpers (Stand, Guard, Seated, Lying, TuckedLegs) that a clip calls first and then adjusts
 * bone by bone. Where legs are solved by IK, the hip position is written before the solve, and
 * foot targets are given in the character's frame with the ground at zero.
 */
using System.Numerics;
using Vellmoor.Engine.Animation;
using Vellmoor.Engine.Mathematics;
using static Vellmoor.Engine.Animation.HumanoidBone;

namespace Vellmoor.Game.Characters;

/// <summary>
/// Every clip a humanoid plays, made in code for one body's proportions. Gaits place the feet with leg IK on a
/// stance trajectory that moves backward at exactly the clip's ground speed, so feet stay planted while the root
/// moves; actions are key poses eased into one another.
/// </summary>
public sealed class HumanoidClips
{
    /// <summary>
    /// These names are both the clip's own name and its dictionary key, and the lookup compares
    /// them ordinally, so a difference in case alone is a miss.
    /// </summary>
    public const string Idle = "Idle";
    public const string Walk = "Walk";
    public const string Run = "Run";
    public const string Sprint = "Sprint";
    public const string WalkBackward = "WalkBackward";
    public const string StrafeLeft = "StrafeLeft";
    public const string StrafeRight = "StrafeRight";
    public const string TurnLeft = "TurnLeft";
    public const string TurnRight = "TurnRight";
    public const string JumpUp = "JumpUp";
    public const string Fall = "Fall";
    public const string Land = "Land";
    public const string Punch = "Punch";
    public const string Punch2 = "Punch2";
    public const string Kick = "Kick";
    public const string BatSwing = "BatSwing";
    public const string GunAim = "GunAim";
    public const string GunFire = "GunFire";
    public const string GrenadeThrow = "GrenadeThrow";
    public const string SitIdle = "SitIdle";
    public const string SitIdle2 = "SitIdle2";
    public const string StandUp = "StandUp";
    public const string WaitTaxi = "WaitTaxi";
    public const string HitFront = "HitFront";
    public const string HitBack = "HitBack";
    public const string GetUpFront = "GetUpFront";
    public const string GetUpBack = "GetUpBack";
    public const string ZombieWalk = "ZombieWalk";
    public const string ZombieRun = "ZombieRun";
    public const string ZombieAttack = "ZombieAttack";
    public const string ZombieIdle = "ZombieIdle";

    /// <summary>
    /// Filled only while the constructor runs. A second clip with the same name would silently
    /// replace the first, because Add assigns through the indexer.
    /// </summary>
    private readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);

    /// <summary>
    /// The order matters: the key pose builders pass Skeleton on and the pose code reads
    /// Proportions, so both must be set before BuildAll runs.
    /// </summary>
    public HumanoidClips(HumanoidProportions proportions)
    {
        Proportions = proportions;
        Skeleton = HumanoidSkeleton.Build(proportions);
        BuildAll();
    }

    public HumanoidProportions Proportions { get; }

    public Skeleton Skeleton { get; }

    /// <summary>
    /// Throws KeyNotFoundException for a name that was not built; ask Contains first when the name
    /// may be unknown.
    /// </summary>
    public AnimationClip this[string name] => clips[name];

    public IReadOnlyCollection<AnimationClip> All => clips.Values;

    public bool Contains(string name) => clips.ContainsKey(name);

    /// <summary>
    /// Uses the GaitStyle defaults unchanged: 1.4 m/s, a 1.05 s cycle and a stance of 0.6. A
    /// planted foot therefore travels 1.4 * 0.6 * 1.05 = 0.882 m under the body. Changing a default
    /// in GaitStyle also changes this walk and the backward and strafing clips derived from it.
    /// </summary>
    public static readonly GaitStyle WalkStyle = new();

    /// <summary>
    /// A stance below 0.5 leaves moments when neither foot is down. The foot travel per stance is
    /// 3.6 * 0.38 * 0.72, about 0.98 m, so raising the speed without shortening the stance or the
    /// cycle asks for a longer stride than the legs may reach.
    /// </summary>
    public static readonly GaitStyle RunStyle = new()
    {
        Speed = 3.6f, CycleSeconds = 0.72f, StanceFraction = 0.38f, FootLift = 0.22f, Bounce = 0.04f,
        ArmSwingDegrees = 40f, ElbowBendDegrees = 80f, LeanDegrees = 9f, PelvisTwistDegrees = 7f,
    };

    /// <summary>
    /// Copies RunStyle, so Bounce and PelvisTwistDegrees come from there. Static fields initialise
    /// in textual order, so RunStyle has to stay declared above this one or the copy would be taken
    /// from null. The shorter stance holds the foot travel to about 0.93 m despite the higher
    /// speed.
    /// </summary>
    public static readonly GaitStyle SprintStyle = RunStyle with
    {
        Speed = 5.8f, CycleSeconds = 0.62f, StanceFraction = 0.26f, FootLift = 0.3f, ArmSwingDegrees = 55f,
        ElbowBendDegrees = 90f, LeanDegrees = 14f,
    };

    public static readonly GaitStyle ZombieWalkStyle = new()
    {
        Speed = 0.9f, CycleSeconds = 1.5f, StanceFraction = 0.66f, FootLift = 0.06f, Bounce = 0.03f,
        LeanDegrees = 14f, ArmsForward = true, Limp = 0.45f, Sway = 0.05f, PelvisTwistDegrees = 8f,
    };

    /// <summary>
    /// Also copied from RunStyle and so bound to the same declaration order. It keeps the running
    /// stance of 0.38, the foot lift and the bounce, while the lean, the forward arms and the limp
    /// are its own.
    /// </summary>
    public static readonly GaitStyle ZombieRunStyle = RunStyle with
    {
        Speed = 3.2f, CycleSeconds = 0.8f, LeanDegrees = 20f, ArmsForward = true, Limp = 0.25f, Sway = 0.04f,
    };

    private void BuildAll()
    {
        // Footstep times follow the leg phases: the left foot lands at phase 0 and the right at
        // phase 0.5, and each event comes 0.02 later, in seconds for the first and in cycle
        // fraction for the second. For the walk the right foot lands at 0.525 s and its event is
        // at 0.546 s. Multiplying by CycleSeconds keeps the second event in step if the cycle
        // changes.
        Add(Gait(Walk, WalkStyle).WithEvent(0.02f, "Footstep", "Walk").WithEvent(WalkStyle.CycleSeconds * 0.52f, "Footstep", "Walk"));
        Add(Gait(Run, RunStyle).WithEvent(0.02f, "Footstep", "Run").WithEvent(RunStyle.CycleSeconds * 0.52f, "Footstep", "Run"));
        Add(Gait(Sprint, SprintStyle).WithEvent(0.02f, "Footstep", "Run").WithEvent(SprintStyle.CycleSeconds * 0.52f, "Footstep", "Run"));
        // Travel backward comes from the direction alone; Speed stays positive. The same stance
        // code then slides the planted foot forward under the body, and the negative lean tips the
        // trunk slightly back.
        Add(Gait(WalkBackward, WalkStyle with { Direction = -Vector3.UnitZ, Speed = 1.1f, ArmSwingDegrees = 12f, LeanDegrees = -2f }));
        Add(Gait(StrafeLeft, WalkStyle with { Direction = -Vector3.UnitX, Speed = 1.2f, ArmSwingDegrees = 6f, PelvisTwistDegrees = 0f, StanceFraction = 0.62f }));
        Add(Gait(StrafeRight, WalkStyle with { Direction = Vector3.UnitX, Speed = 1.2f, ArmSwingDegrees = 6f, PelvisTwistDegrees = 0f, StanceFraction = 0.62f }));
        Add(Gait(ZombieWalk, ZombieWalkStyle).WithEvent(0.02f, "Footstep", "Walk"));
        Add(Gait(ZombieRun, ZombieRunStyle).WithEvent(0.02f, "Footstep", "Run"));
        Add(IdleClip(Idle, zombie: false));
        Add(IdleClip(ZombieIdle, zombie: true));
        Add(TurnClip(TurnLeft, -1f));
        Add(TurnClip(TurnRight, 1f));
        Add(JumpUpClip());
        Add(FallClip());
        Add(LandClip());
        // Event times are tied by hand to the key poses in the clip builders: 0.18 here is the key
        // with the arm extended, and the kick, bat, throw and zombie attack events likewise fall
        // on a key. Moving a key without moving its event puts the hit out of step with the
        // picture.
        Add(PunchClip(Punch, right: true).WithEvent(0.18f, "AttackHit"));
        Add(PunchClip(Punch2, right: false).WithEvent(0.2f, "AttackHit"));
        Add(KickClip().WithEvent(0.3f, "AttackHit"));
        Add(BatSwingClip().WithEvent(0.32f, "AttackHit"));
        Add(GunAimClip(GunAim, recoil: false));
        Add(GunAimClip(GunFire, recoil: true));
        Add(GrenadeThrowClip().WithEvent(0.42f, "Throw"));
        Add(SitClip(SitIdle, variant: 0));
        Add(SitClip(SitIdle2, variant: 1));
        Add(StandUpClip());
        Add(WaitTaxiClip());
        Add(HitClip(HitFront, fromFront: true));
        Add(HitClip(HitBack, fromFront: false));
        Add(GetUpClip(GetUpFront, fromFront: true));
        Add(GetUpClip(GetUpBack, fromFront: false));
        Add(ZombieAttackClip().WithEvent(0.45f, "AttackHit"));
    }

    private void Add(AnimationClip clip) => clips[clip.Name] = clip;

    private float HipY => Proportions.HipHeight;

    private float AnkleY => Proportions.AnkleHeight;

    /// <summary>A walking or running cycle with root motion at the style's speed and planted feet.</summary>
    public AnimationClip Gait(string name, GaitStyle style)
    {
        var p = Proportions;
        var cycle = style.CycleSeconds;
        var stance = style.StanceFraction;
        // The distance a planted foot travels back under the body while it is on the ground.
        var travel = style.Speed * stance * cycle;
        // Normalised so that only Speed sets the pace, whatever the length of Direction. A zero
        // Direction would turn into NaN and spread to the foot targets and the root position.
        var direction = Vector3.Normalize(style.Direction);
        // True when the sideways part of the unit direction exceeds one half, so a 45 degree
        // diagonal (0.71) counts as sideways. It switches off the pelvis twist and the
        // counter-twist of the trunk.
        var sideways = MathF.Abs(direction.X) > 0.5f;
        return new AnimationClip(name, cycle, loop: true, (t, pose) =>
        {
            var phase = t / cycle;
            var twist = MathF.Sin(phase * MathF.Tau) * style.PelvisTwistDegrees;
            // The cosine runs twice per cycle, once for each step, so the hips are lowest at the
            // footfalls (phase 0 and 0.5) and highest halfway between. The two subtractions keep
            // the hips below standing height and leave the legs some bend: for the walk the offset
            // runs from -0.065 to -0.015 m. Gaits with a flight phase ride lower still.
            var bob = -MathF.Cos(phase * 2f * MathF.Tau) * style.Bounce - style.Bounce - (stance < 0.5f ? 0.04f : 0.015f);
            var sway = MathF.Sin(phase * MathF.Tau) * style.Sway;
            pose.Positions[(int)Hips] = new Vector3(sway, HipY + bob, 0f);
            pose.Rotations[(int)Hips] = Mathx.Euler(0f, sideways ? 0f : twist, -sway * 40f);
            // The lean is split evenly over spine and chest. Each also turns back 0.6 of the
            // pelvis twist, together 1.2, so the shoulders end up turned slightly against the
            // hips: at a 5 degree twist the two take back 6. Neck and head then undo 0.9 of the
            // lean to keep the gaze nearly level.
            pose.Set(Spine, style.LeanDegrees * 0.5f, sideways ? 0f : -twist * 0.6f);
            pose.Set(Chest, style.LeanDegrees * 0.5f, sideways ? 0f : -twist * 0.6f);
            pose.Set(Neck, -style.LeanDegrees * 0.5f);
            pose.Set(Head, -style.LeanDegrees * 0.4f);
            Leg(pose, left: true, phase, style, travel, direction);
            Leg(pose, left: false, phase + 0.5f, style, travel, direction);
            // The root advances linearly and without wrapping, so one walk cycle of 1.05 s covers
            // 1.47 m. It must use the same speed and unit direction as the foot travel, otherwise
            // the feet slide.
            Arms(pose, phase, style);
        }, rootPosition: t => direction * style.Speed * t);
    }

    private void Leg(Pose pose, bool left, float phase, GaitStyle style, float travel, Vector3 direction)
    {
        // Wraps into one cycle, because the right leg is passed phase + 0.5 and goes past 1 in the
        // second half: 1.2 becomes 0.2.
        phase -= MathF.Floor(phase);
        var stance = style.StanceFraction;
        // Only the right leg takes the limp, which is what makes the gait uneven.
        var limp = left ? 0f : style.Limp;
        float along, lift, pitch;
        if (phase < stance)
        {
            var s = phase / stance;
            // Linear on purpose: s goes from 0 to 1, so the foot moves at constant speed from
            // +travel / 2 to -travel / 2 and passes under the hip at s = 0.5. Easing here would
            // make the foot skate against the linear root motion.
            along = travel * (0.5f - s);
            lift = 0f;
            // Heel strike at the front, push off the toes at the back.
            pitch = MathF.Max(0f, 0.15f - s) * -60f + MathF.Max(0f, s - 0.75f) * 80f;
        }
        else
        {
            var s = (phase - stance) / (1f - stance);
            var eased = PoseWriter.Smooth(s);
            // The swing brings the foot from behind to in front again and may be eased, since the
            // foot is off the ground. Without a limp it starts and ends at the same half travel as
            // the stance, so the path closes. A limp of 0.45 scales the stride by 0.775 and the
            // lift on the next line by 0.685.
            along = travel * (eased - 0.5f) * (1f - limp * 0.5f);
            lift = MathF.Sin(s * MathF.PI) * style.FootLift * (1f - limp * 0.7f);
            pitch = MathF.Sin(s * MathF.PI) * 25f * (1f - limp);
        }
        var side = left ? -Proportions.HipHalfWidth : Proportions.HipHalfWidth;
        // Raising the ankle a little at the ends of the stance keeps long strides within the leg's reach.
        var reach = MathF.Abs(along) / MathF.Max(0.01f, travel * 0.5f);
        // The offset runs along the travel direction, so in a strafe it adds to the sideways hip
        // offset and the feet move across the body instead of fore and aft.
        var ankle = new Vector3(side, AnkleY + lift + reach * reach * 0.03f, 0f) + direction * along;
        LegIk.Solve(pose, Proportions, left, ankle, pitch);
    }

    private static void Arms(Pose pose, float phase, GaitStyle style)
    {
        // Forward arms replace the swing entirely: ArmSwingDegrees and ElbowBendDegrees are
        // ignored here. Negative pitch lifts an arm to the front, and the opposite wobble signs
        // with unequal base angles keep the two arms from moving as a mirrored pair.
        if (style.ArmsForward)
        {
            var wobble = MathF.Sin(phase * MathF.Tau) * 6f;
            pose.Set(LeftUpperArm, -80f + wobble, 0f, -6f);
            pose.Set(RightUpperArm, -75f - wobble, 0f, 6f);
            pose.Set(LeftLowerArm, -15f);
            pose.Set(RightLowerArm, -20f);
            pose.Set(LeftHand, 10f);
            pose.Set(RightHand, 10f);
            return;
        }
        // Each arm swings with the opposite leg.
        var swing = MathF.Sin(phase * MathF.Tau) * style.ArmSwingDegrees;
        pose.Set(LeftUpperArm, -swing, 0f, -7f);
        pose.Set(RightUpperArm, swing, 0f, 7f);
        var elbow = style.ElbowBendDegrees;
        // The elbow closes further only while its own arm is in front. With the walk's 22 degree
        // swing the left elbow goes from 18 to at most 26.8 degrees as that arm comes forward, and
        // stays at 18 while it is behind.
        pose.Set(LeftLowerArm, -elbow - MathF.Max(0f, swing) * 0.4f);
        pose.Set(RightLowerArm, -elbow - MathF.Max(0f, -swing) * 0.4f);
    }

    /// <summary>
    /// The feet stay at ankle height and only the hips drop, so the IK turns a crouch into bent
    /// knees. The fixed 0.02 m keeps the knees from locking; a crouch of -0.02, as in the jump's
    /// push-off, cancels it and puts the hips at full height. The hip rotation is not written here,
    /// so callers that need one set it themselves.
    /// </summary>
    private void Stand(Pose pose, float crouch = 0f, float footSpread = 0.0f, float leftForward = 0.04f, float rightForward = -0.04f)
    {
        pose.Positions[(int)Hips] = new Vector3(0f, HipY - 0.02f - crouch, 0f);
        LegIk.Solve(pose, Proportions, left: true, new Vector3(-Proportions.HipHalfWidth - footSpread, AnkleY, leftForward));
        LegIk.Solve(pose, Proportions, left: false, new Vector3(Proportions.HipHalfWidth + footSpread, AnkleY, rightForward));
    }

    private AnimationClip IdleClip(string name, bool zombie)
    {
        const float length = 4f;
        return new AnimationClip(name, length, loop: true, (t, pose) =>
        {
            // Both waves complete whole turns in the 4 s loop, breathing two and the weight shift
            // one, so the last frame meets the first. Keep the multipliers whole when changing
            // them.
            var breathe = MathF.Sin(t / length * MathF.Tau * 2f);
            var shift = MathF.Sin(t / length * MathF.Tau);
            // The hips drift 2.5 cm to either side over foot targets that do not move, so the IK
            // makes the legs take up the shift and the soles do not slide.
            pose.Positions[(int)Hips] = new Vector3(shift * 0.025f, HipY - 0.02f + breathe * 0.003f, 0f);
            pose.Rotations[(int)Hips] = Mathx.Euler(0f, shift * 2f, -shift * 2.5f);
            LegIk.Solve(pose, Proportions, true, new Vector3(-Proportions.HipHalfWidth - 0.03f, AnkleY, 0.05f));
            LegIk.Solve(pose, Proportions, false, new Vector3(Proportions.HipHalfWidth + 0.03f, AnkleY, -0.03f));
            pose.Set(Spine, (zombie ? 12f : 1f) + breathe * 0.8f, 0f, shift * 1.5f);
            pose.Set(Chest, (zombie ? 10f : 0f) + breathe * 1.2f);
            pose.Set(Neck, zombie ? -8f : 0f, shift * 4f);
            // The yaw uses half a sine turn: it goes from 0 to 8 degrees and back to 0 over the
            // loop, so the value still matches at the seam.
            pose.Set(Head, zombie ? 12f + breathe * 3f : -2f, MathF.Sin(t / length * MathF.Tau * 0.5f) * 8f, zombie ? 14f : 0f);
            if (zombie)
            {
                pose.Set(LeftUpperArm, -20f + breathe * 4f, 0f, -10f);
                pose.Set(RightUpperArm, -35f - breathe * 4f, 0f, 8f);
                pose.Set(LeftLowerArm, -25f);
                pose.Set(RightLowerArm, -30f);
            }
            else
            {
                pose.Set(LeftUpperArm, 3f + breathe, 0f, -8f);
                pose.Set(RightUpperArm, 3f - breathe, 0f, 8f);
                pose.Set(LeftLowerArm, -12f);
                pose.Set(RightLowerArm, -12f);
            }
        });
    }

    /// <summary>
    /// The sign follows the yaw convention here: positive turns from forward +Z toward +X, the
    /// right.
    /// </summary>
    private AnimationClip TurnClip(string name, float sign)
    {
        const float length = 1.2f;
        const float degrees = 90f;
        return new AnimationClip(name, length, loop: true, (t, pose) =>
        {
            var phase = t / length;
            pose.Positions[(int)Hips] = new Vector3(0f, HipY - 0.03f, 0f);
            // Step in place: lift each foot in turn while the body turns over it.
            var leftLift = MathF.Max(0f, MathF.Sin(phase * MathF.Tau)) * 0.08f;
            var rightLift = MathF.Max(0f, -MathF.Sin(phase * MathF.Tau)) * 0.08f;
            LegIk.Solve(pose, Proportions, true, new Vector3(-Proportions.HipHalfWidth - 0.02f, AnkleY + leftLift, 0.02f));
            LegIk.Solve(pose, Proportions, false, new Vector3(Proportions.HipHalfWidth + 0.02f, AnkleY + rightLift, -0.02f));
            // Chest and head lead into the turn, the head further than the chest, so the body
            // seems to follow the gaze.
            pose.Set(Chest, 0f, sign * 6f);
            pose.Set(Head, 0f, sign * 12f);
            pose.Set(LeftUpperArm, 4f, 0f, -8f);
            pose.Set(RightUpperArm, 4f, 0f, 8f);
            pose.Set(LeftLowerArm, -15f);
            // One loop yaws the root 90 degrees at a steady 75 degrees per second. The angle is
            // not wrapped, since the loop is meant to continue from where the last one ended.
            pose.Set(RightLowerArm, -15f);
        }, rootYawDegrees: t => sign * degrees * t / length);
    }

    /// <summary>
    /// Crouch with the arms back, stretch with the arms thrown up, then tuck. The clip supplies no
    /// root motion: at the end the feet are drawn up toward hips that stay at standing height, so
    /// the pose alone does not raise the body.
    /// </summary>
    private AnimationClip JumpUpClip() => KeyPoseClip.Build(JumpUp, Skeleton, 0.45f, false,
        (0f, pose => { Stand(pose, crouch: 0.14f); pose.Set(Spine, 18f); pose.Set(LeftUpperArm, 35f, 0f, -10f); pose.Set(RightUpperArm, 35f, 0f, 10f); }),
        (0.25f, pose => { Stand(pose, crouch: -0.02f); pose.Set(Spine, -4f); pose.Set(LeftUpperArm, -150f, 0f, -15f); pose.Set(RightUpperArm, -150f, 0f, 15f); }),
        (0.45f, pose => { TuckedLegs(pose, 0.25f); pose.Set(LeftUpperArm, -120f, 0f, -20f); pose.Set(RightUpperArm, -120f, 0f, 20f); }));

    /// <summary>
    /// Lifts the ankles and leaves the hips where they are. The right foot gets only 0.7 of the
    /// tuck and sits behind the left, so a tuck of 0.25 raises the feet by 0.25 and 0.175 m and the
    /// legs do not look mirrored.
    /// </summary>
    private void TuckedLegs(Pose pose, float tuck)
    {
        pose.Positions[(int)Hips] = new Vector3(0f, HipY, 0f);
        LegIk.Solve(pose, Proportions, true, new Vector3(-Proportions.HipHalfWidth, AnkleY + tuck, 0.08f), 15f);
        LegIk.Solve(pose, Proportions, false, new Vector3(Proportions.HipHalfWidth, AnkleY + tuck * 0.7f, -0.05f), 15f);
    }

    private AnimationClip FallClip()
    {
        const float length = 1.6f;
        return new AnimationClip(Fall, length, loop: true, (t, pose) =>
        {
            // Two whole turns per loop, so the flailing joins up at the seam. It moves the arms in
            // opposite directions and varies the tuck between 0.09 and 0.15 m.
            var flail = MathF.Sin(t / length * MathF.Tau * 2f);
            TuckedLegs(pose, 0.12f + flail * 0.03f);
            pose.Set(Spine, 6f);
            pose.Set(LeftUpperArm, -40f + flail * 20f, 0f, -60f);
            pose.Set(RightUpperArm, -40f - flail * 20f, 0f, 60f);
            pose.Set(LeftLowerArm, -30f);
            pose.Set(RightLowerArm, -30f);
            pose.Set(Head, -8f);
        });
    }

    /// <summary>
    /// The deepest crouch comes early, at 0.12 s, to read as an impact, and the remaining 0.38 s is
    /// recovery. The last key uses the same upper arm angles as the normal idle at rest, which
    /// keeps the change to it small.
    /// </summary>
    private AnimationClip LandClip() => KeyPoseClip.Build(Land, Skeleton, 0.5f, false,
        (0f, pose => { Stand(pose, crouch: 0.02f); pose.Set(LeftUpperArm, -30f, 0f, -30f); pose.Set(RightUpperArm, -30f, 0f, 30f); }),
        (0.12f, pose => { Stand(pose, crouch: 0.2f); pose.Set(Spine, 22f); pose.Set(LeftUpperArm, -20f, 0f, -25f); pose.Set(RightUpperArm, -20f, 0f, 25f); }),
        (0.5f, pose => { Stand(pose); pose.Set(LeftUpperArm, 3f, 0f, -8f); pose.Set(RightUpperArm, 3f, 0f, 8f); }));

    /// <summary>
    /// Shared fighting stance with the left foot 0.16 m ahead and the right as far behind. The hips
    /// turn 15 degrees to the left while chest and head turn back 10 and 8, so the face still looks
    /// about straight ahead. Punches and kicks begin and end here, which lets one attack follow
    /// another without a jump.
    /// </summary>
    private void Guard(Pose pose, float crouch = 0.05f)
    {
        Stand(pose, crouch, 0.06f, 0.16f, -0.16f);
        pose.Rotations[(int)Hips] = Mathx.Euler(0f, -15f, 0f);
        pose.Set(Chest, 6f, 10f);
        pose.Set(Head, -4f, 8f);
        // Elbows tucked in front of the ribs and forearms angled in, so the fists guard the chin.
        pose.Set(LeftUpperArm, -50f, 28f, 6f);
        pose.Set(LeftLowerArm, -118f);
        pose.Set(RightUpperArm, -42f, -28f, -6f);
        pose.Set(RightLowerArm, -124f);
    }

    /// <summary>
    /// The chest first winds away from the blow and then whips through it: for the right hand from
    /// 22 to -25 degrees, which carries the right shoulder forward. The right punch is a straight
    /// with the elbow almost open, the left a hook with the elbow still bent 70 degrees. Each key
    /// calls Guard first and then changes only the bones that differ.
    /// </summary>
    private AnimationClip PunchClip(string name, bool right) => KeyPoseClip.Build(name, Skeleton, 0.55f, false,
        (0f, pose => Guard(pose)),
        (0.08f, pose => { Guard(pose); pose.Set(Chest, 6f, right ? 22f : -5f); }),
        (0.18f, pose =>
        {
            Guard(pose, 0.08f);
            pose.Set(Chest, 8f, right ? -25f : 28f);
            if (right)
            {
                pose.Set(RightUpperArm, -88f, -6f, 0f);
                pose.Set(RightLowerArm, -5f);
            }
            else
            {
                pose.Set(LeftUpperArm, -85f, 25f, -30f);
                pose.Set(LeftLowerArm, -70f);
            }
        }),
        (0.55f, pose => Guard(pose)));

    private AnimationClip KickClip() => KeyPoseClip.Build(Kick, Skeleton, 0.7f, false,
        (0f, pose => Guard(pose)),
        (0.15f, pose =>
        {
            Guard(pose);
            // Guard has already solved both legs for its own hip position, so moving the hips
            // calls for solving both again. The supporting left foot goes from 0.16 m ahead to
            // straight under the body, while the right knee is drawn up.
            pose.Positions[(int)Hips] = new Vector3(0f, HipY - 0.05f, -0.03f);
            LegIk.Solve(pose, Proportions, true, new Vector3(-Proportions.HipHalfWidth, AnkleY, 0f));
            LegIk.Solve(pose, Proportions, false, new Vector3(Proportions.HipHalfWidth, AnkleY + 0.45f, 0.2f), -20f);
        }),
        (0.3f, pose =>
        {
            Guard(pose);
            // At the strike the hips shift back and the spine tips back 12 degrees as a
            // counterweight to the foot, which is aimed 0.8 m ahead and 0.1 m below hip height.
            pose.Positions[(int)Hips] = new Vector3(0f, HipY - 0.04f, -0.06f);
            pose.Set(Spine, -12f);
            LegIk.Solve(pose, Proportions, true, new Vector3(-Proportions.HipHalfWidth, AnkleY, 0f));
            LegIk.Solve(pose, Proportions, false, new Vector3(Proportions.HipHalfWidth, HipY - 0.1f, 0.8f), -50f);
        }),
        (0.7f, pose => Guard(pose)));

    private AnimationClip BatSwingClip()
    {
        // Both arms take the same pitch and yaw, with a fixed offset on the left of 5 and 20
        // degrees, so the hands travel together as if on one handle. Animate the swing through the
        // parameters; changing one arm alone pulls the hands apart.
        void Grip(Pose pose, float chestYaw, float armsYaw, float armsPitch)
        {
            Stand(pose, 0.06f, 0.08f, 0.14f, -0.14f);
            pose.Set(Chest, 5f, chestYaw);
            pose.Set(RightUpperArm, armsPitch, armsYaw, 20f);
            pose.Set(RightLowerArm, -60f);
            pose.Set(LeftUpperArm, armsPitch + 5f, armsYaw + 20f, -10f);
            pose.Set(LeftLowerArm, -75f);
            pose.Set(RightHand, 0f, 0f, 30f);
        }
        // Chest and arms wind up to the right (55 and 50 degrees), pass the hit key at 0.32 s
        // while still moving, and follow through to the left by 0.45 s. The last key repeats the
        // first.
        return KeyPoseClip.Build(BatSwing, Skeleton, 0.85f, false,
            (0f, pose => Grip(pose, 0f, 0f, -40f)),
            (0.2f, pose => Grip(pose, 55f, 50f, -100f)),
            (0.32f, pose => Grip(pose, -10f, -30f, -80f)),
            (0.45f, pose => Grip(pose, -60f, -70f, -70f)),
            (0.85f, pose => Grip(pose, 0f, 0f, -40f)));
    }

    private AnimationClip GunAimClip(string name, bool recoil)
    {
        // The kick is in degrees and is spread over the arms, the right elbow and the chest. At 12
        // the right upper arm rises from -88 to -100 and the chest tips from 2 back to -1.6.
        void Aim(Pose pose, float kick)
        {
            Stand(pose, 0.03f, 0.05f, 0.12f, -0.1f);
            pose.Rotations[(int)Hips] = Mathx.Euler(0f, -10f, 0f);
            pose.Set(Chest, 2f - kick * 0.3f, 10f);
            pose.Set(RightUpperArm, -88f - kick, 5f, 0f);
            pose.Set(RightLowerArm, -2f - kick * 0.6f);
            pose.Set(LeftUpperArm, -70f - kick, 35f, -10f);
            pose.Set(LeftLowerArm, -50f);
            pose.Set(Head, -2f, 8f);
        }
        // Aiming is a single held pose, so its length of 1 s has no visible effect. The recoil
        // clip starts and ends on that same pose, peaks at 0.05 s and takes the other 0.25 s to
        // settle, so it can be entered from aiming and left again without a jump.
        if (!recoil)
        {
            return KeyPoseClip.Build(name, Skeleton, 1f, true, (0f, pose => Aim(pose, 0f)));
        }
        return KeyPoseClip.Build(name, Skeleton, 0.3f, false,
            (0f, pose => Aim(pose, 0f)), (0.05f, pose => Aim(pose, 12f)), (0.3f, pose => Aim(pose, 0f)));
    }

    /// <summary>
    /// The spine leans back and turns right while the throwing arm cocks, then both reverse within
    /// 0.12 s. The key at 0.42 s, with the elbow nearly straight, is the release that the Throw
    /// event marks.
    /// </summary>
    private AnimationClip GrenadeThrowClip() => KeyPoseClip.Build(GrenadeThrow, Skeleton, 1.0f, false,
        (0f, pose => Stand(pose)),
        (0.3f, pose =>
        {
            Stand(pose, 0.05f, 0.06f, 0.2f, -0.15f);
            pose.Set(Spine, -12f, 25f);
            pose.Set(RightUpperArm, -150f, 20f, 30f);
            pose.Set(RightLowerArm, -90f);
            pose.Set(LeftUpperArm, -80f, -20f, -10f);
        }),
        (0.42f, pose =>
        {
            Stand(pose, 0.07f, 0.06f, 0.2f, -0.15f);
            pose.Set(Spine, 18f, -20f);
            pose.Set(RightUpperArm, -110f, 0f, 10f);
            pose.Set(RightLowerArm, -10f);
            pose.Set(LeftUpperArm, -20f, 0f, -20f);
        }),
        (0.6f, pose => { Stand(pose, 0.04f); pose.Set(Spine, 20f, -25f); pose.Set(RightUpperArm, -20f, 0f, 20f); }),
        (1.0f, pose => Stand(pose)));

    /// <summary>Seated on a bench whose seat is at 0.45 m, thighs level, shins down.</summary>
    private void Seated(Pose pose, float lean, float armsOnKnees, float breathe)
    {
        // An absolute height in metres, not scaled by the body: the seat is the same for tall and
        // short characters, and the leg IK absorbs the difference.
        var seatHeight = 0.47f;
        pose.Positions[(int)Hips] = new Vector3(0f, seatHeight, -0.05f);
        // The pelvis tilts back by the lean while spine and chest each bend half of it forward, so
        // with a lean of 8 the trunk comes back upright. The armsOnKnees weight, 0 or 1 in the
        // present calls, then adds 18 degrees of forward bend and brings the arms further forward.
        pose.Rotations[(int)Hips] = Mathx.Euler(-lean, 0f, 0f);
        LegIk.Solve(pose, Proportions, true, new Vector3(-Proportions.HipHalfWidth - 0.04f, AnkleY, 0.43f));
        LegIk.Solve(pose, Proportions, false, new Vector3(Proportions.HipHalfWidth + 0.04f, AnkleY, 0.46f));
        pose.Set(Spine, lean * 0.5f + 8f * armsOnKnees + breathe);
        pose.Set(Chest, lean * 0.5f + 10f * armsOnKnees + breathe);
        pose.Set(Head, -6f * armsOnKnees);
        pose.Set(LeftUpperArm, -25f - 25f * armsOnKnees, 0f, -10f);
        pose.Set(RightUpperArm, -25f - 25f * armsOnKnees, 0f, 10f);
        pose.Set(LeftLowerArm, -50f - 20f * armsOnKnees);
        pose.Set(RightLowerArm, -50f - 20f * armsOnKnees);
    }

    private AnimationClip SitClip(string name, int variant)
    {
        const float length = 5f;
        return new AnimationClip(name, length, loop: true, (t, pose) =>
        {
            var breathe = MathF.Sin(t / length * MathF.Tau * 3f) * 0.8f;
            // Variant 0 sits back and looks from side to side; variant 1 bends forward with the
            // arms on the knees. Both set the head after Seated, which poses it too. The sines
            // make whole turns over 5 s, so the loop closes.
            if (variant == 0)
            {
                Seated(pose, 8f, 0f, breathe);
                pose.Set(Head, -4f, MathF.Sin(t / length * MathF.Tau) * 20f);
            }
            else
            {
                Seated(pose, -2f, 1f, breathe);
                pose.Set(Head, 4f + MathF.Sin(t / length * MathF.Tau) * 6f, MathF.Sin(t / length * MathF.Tau * 2f) * 10f);
            }
        });
    }

    /// <summary>
    /// Begins in the seated pose of the first sitting variant and moves the root 0.25 m forward,
    /// off the bench. The 1.1 in the root function is the clip length and must change with it, or
    /// the move would not finish on the last frame.
    /// </summary>
    private AnimationClip StandUpClip() => KeyPoseClip.Build(StandUp, Skeleton, 1.1f, false,
        t => new Vector3(0f, 0f, 0.25f * PoseWriter.Smooth(t / 1.1f)),
        (0f, pose => Seated(pose, 8f, 0f, 0f)),
        (0.4f, pose =>
        {
            // Halfway up, the hips are ahead of their seated place and pitched 30 degrees forward,
            // bringing the weight over the feet. The foot targets shrink from about 0.45 m to 0.3
            // m and then to nearly zero because the root itself is moving forward.
            pose.Positions[(int)Hips] = new Vector3(0f, 0.62f, 0.08f);
            pose.Rotations[(int)Hips] = Mathx.Euler(30f, 0f, 0f);
            LegIk.Solve(pose, Proportions, true, new Vector3(-Proportions.HipHalfWidth, AnkleY, 0.3f));
            LegIk.Solve(pose, Proportions, false, new Vector3(Proportions.HipHalfWidth, AnkleY, 0.32f));
            pose.Set(Spine, 10f);
            pose.Set(LeftUpperArm, -30f, 0f, -10f);
            pose.Set(RightUpperArm, -30f, 0f, 10f);
        }),
        (1.1f, pose => Stand(pose)));

    private AnimationClip WaitTaxiClip()
    {
        const float length = 1.6f;
        return new AnimationClip(WaitTaxi, length, loop: true, (t, pose) =>
        {
            // Two waves in 1.6 s, so the loop closes on a whole turn. Arm and hand use the same
            // wave and swing together, the hand a little wider at 15 degrees against 12.
            var wave = MathF.Sin(t / length * MathF.Tau * 2f);
            Stand(pose, 0f, 0.03f);
            pose.Rotations[(int)Hips] = Mathx.Euler(0f, 0f, 2f);
            pose.Set(Chest, -2f, 0f, -3f);
            pose.Set(RightUpperArm, -160f, 0f, 25f + wave * 12f);
            pose.Set(RightLowerArm, -20f);
            pose.Set(RightHand, 0f, 0f, wave * 15f);
            pose.Set(LeftUpperArm, 3f, 0f, -8f);
            pose.Set(LeftLowerArm, -15f);
            pose.Set(Head, -8f, 15f);
        });
    }

    private AnimationClip HitClip(string name, bool fromFront)
    {
        // The bends use the negated sign, so a hit from the front gives +15 at the spine and folds
        // the body forward, with the left foot 0.08 m ahead. A hit from behind gives -15, arches
        // the body back and puts that foot behind.
        var sign = fromFront ? -1f : 1f;
        return KeyPoseClip.Build(name, Skeleton, 0.6f, false,
            (0f, pose => Stand(pose)),
            (0.1f, pose =>
            {
                Stand(pose, 0.05f, 0f, 0.08f * -sign, 0f);
                pose.Set(Spine, 15f * -sign);
                pose.Set(Chest, 12f * -sign, 8f);
                pose.Set(Head, 20f * -sign);
                pose.Set(LeftUpperArm, -35f, 0f, -25f);
                pose.Set(RightUpperArm, -30f, 0f, 30f);
            }),
            (0.6f, pose => Stand(pose)));
    }

    /// <summary>Lying flat (face down when <paramref name="faceDown"/>), limbs loose.</summary>
    private void Lying(Pose pose, bool faceDown)
    {
        // The hips rest 0.14 m above the ground and the whole body is tipped by the 90 degree
        // pitch. The legs are posed by bone angles here instead of by IK, as there is no foot to
        // plant.
        pose.Positions[(int)Hips] = new Vector3(0f, 0.14f, 0f);
        pose.Rotations[(int)Hips] = Mathx.Euler(faceDown ? 90f : -90f, 0f, 0f);
        pose.Set(LeftUpperLeg, 0f, 0f, -6f);
        pose.Set(RightUpperLeg, 0f, 0f, 6f);
        pose.Set(LeftLowerLeg, 8f);
        pose.Set(RightLowerLeg, 8f);
        pose.Set(LeftFoot, faceDown ? 60f : -10f);
        pose.Set(RightFoot, faceDown ? 60f : -10f);
        pose.Set(LeftUpperArm, faceDown ? -160f : -20f, 0f, -30f);
        pose.Set(RightUpperArm, faceDown ? -160f : -20f, 0f, 30f);
        pose.Set(LeftLowerArm, -30f);
        pose.Set(RightLowerArm, -30f);
    }

    private AnimationClip GetUpClip(string name, bool fromFront)
    {
        // One knee up, used only when rising from face down: the left foot is flat in front, while
        // the right ankle is low and 0.45 m behind, with the foot pitched 60 degrees onto its
        // toes.
        var kneel = new Action<Pose>(pose =>
        {
            pose.Positions[(int)Hips] = new Vector3(0f, 0.55f, -0.1f);
            pose.Rotations[(int)Hips] = Mathx.Euler(25f, 0f, 0f);
            LegIk.Solve(pose, Proportions, true, new Vector3(-Proportions.HipHalfWidth, AnkleY, 0.35f));
            LegIk.Solve(pose, Proportions, false, new Vector3(Proportions.HipHalfWidth, 0.12f, -0.45f), 60f);
            pose.Set(Spine, 20f);
            pose.Set(LeftUpperArm, -40f, 0f, -10f);
            pose.Set(RightUpperArm, -35f, 0f, 10f);
            pose.Set(LeftLowerArm, -30f);
            pose.Set(RightLowerArm, -30f);
        });
        // The first move off the ground serves both ways of rising and branches inside: hips at
        // 0.53 m when starting face down, and at 0.16 m, still on the ground, when starting on the
        // back.
        var push = new Action<Pose>(pose =>
        {
            pose.Positions[(int)Hips] = new Vector3(0f, fromFront ? 0.53f : 0.16f, 0f);
            if (fromFront)
            {
                // On hands and knees.
                pose.Rotations[(int)Hips] = Mathx.Euler(70f, 0f, 0f);
                pose.Set(LeftUpperLeg, -80f);
                pose.Set(RightUpperLeg, -80f);
                pose.Set(LeftLowerLeg, 95f);
                pose.Set(RightLowerLeg, 95f);
                pose.Set(LeftUpperArm, -80f, 0f, -5f);
                pose.Set(RightUpperArm, -80f, 0f, 5f);
            }
            else
            {
                // Sitting up, propped on the hands behind.
                pose.Rotations[(int)Hips] = Mathx.Euler(-30f, 0f, 0f);
                pose.Set(LeftUpperLeg, -95f);
                pose.Set(RightUpperLeg, -105f);
                pose.Set(LeftLowerLeg, 85f);
                pose.Set(RightLowerLeg, 95f);
                pose.Set(Spine, 20f);
                pose.Set(Chest, 15f);
                pose.Set(LeftUpperArm, 40f, 0f, -20f);
                pose.Set(RightUpperArm, 40f, 0f, 20f);
            }
        });
        // Used only when rising from the back: from sitting, both feet are drawn in and the weight
        // comes forward over them before standing.
        var squat = new Action<Pose>(pose =>
        {
            pose.Positions[(int)Hips] = new Vector3(0f, 0.42f, 0.05f);
            pose.Rotations[(int)Hips] = Mathx.Euler(35f, 0f, 0f);
            LegIk.Solve(pose, Proportions, true, new Vector3(-Proportions.HipHalfWidth - 0.05f, AnkleY + 0.02f, 0.32f));
            LegIk.Solve(pose, Proportions, false, new Vector3(Proportions.HipHalfWidth + 0.05f, AnkleY + 0.02f, 0.28f));
            pose.Set(Spine, 15f);
            pose.Set(LeftUpperArm, -50f, 0f, -15f);
            pose.Set(RightUpperArm, -50f, 0f, 15f);
        });
        // Both routes last 2.2 s and end in the plain standing pose, so code that plays them can
        // treat them alike; only the middle key and its time differ.
        if (!fromFront)
        {
            return KeyPoseClip.Build(name, Skeleton, 2.2f, false,
                (0f, pose => Lying(pose, false)),
                (0.7f, push),
                (1.3f, squat),
                (2.2f, pose => Stand(pose)));
        }
        return KeyPoseClip.Build(name, Skeleton, 2.2f, false,
            (0f, pose => Lying(pose, true)),
            (0.7f, push),
            (1.4f, kneel),
            (2.2f, pose => Stand(pose)));
    }

    private AnimationClip ZombieAttackClip()
    {
        // The yaw is shared out as 0.3 to the spine and 0.4 to the chest, while the arms turn by
        // the full amount the other way. The elbow is given as a positive bend and negated on use,
        // and the right arm is always held 10 degrees lower than the left.
        void Reach(Pose pose, float pitch, float yaw, float elbow)
        {
            Stand(pose, 0.08f, 0.05f, 0.1f, -0.1f);
            pose.Set(Spine, 18f, yaw * 0.3f);
            pose.Set(Chest, 10f, yaw * 0.4f);
            pose.Set(Head, 10f, 0f, 10f);
            pose.Set(LeftUpperArm, pitch, -yaw, -15f);
            pose.Set(RightUpperArm, pitch + 10f, -yaw, 15f);
            pose.Set(LeftLowerArm, -elbow);
            pose.Set(RightLowerArm, -elbow);
        }
        // The arms go up to -140 degrees with bent elbows, then come down to -60 and straighten at
        // 0.45 s, where the hit event lies. This clip loops: its last key, at 0.8 s of 1.1, is
        // already close to the first, which leaves little to cover at the seam.
        return KeyPoseClip.Build(ZombieAttack, Skeleton, 1.1f, true,
            (0f, pose => Reach(pose, -80f, 0f, 20f)),
            (0.3f, pose => Reach(pose, -140f, 20f, 60f)),
            (0.45f, pose => Reach(pose, -60f, -25f, 10f)),
            (0.8f, pose => Reach(pose, -85f, 0f, 25f)));
    }
}
