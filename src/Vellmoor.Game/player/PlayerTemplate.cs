/*
 * Assembles the player in code as one object tree, with nothing read from a scene file. Create
 * takes the character model from the factory, adds the ragdoll, then puts physics, inverse
 * kinematics, cameras, triggers and weapons on it and links them by setting fields. The order
 * matters: a part has to exist before another can be given a reference to it, so PlayerController
 * comes after most of the body and the props come last. Numbers come from PlayerTuning under
 * string keys, and clips from a SoundLibrary that may be null. The private helpers each build one
 * branch of the tree, while the thrown grenade and its explosion are separate trees that the
 * player merely refers to.
 */
using System.Numerics;
using Vellmoor.Engine.Animation;
using Vellmoor.Engine.Audio;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Ragdoll;
using Vellmoor.Engine.Rendering;
using Vellmoor.Game.Characters;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Economy;
using Vellmoor.Game.GraphicsAudio;
using Color = Vellmoor.Engine.Rendering.Color;

namespace Vellmoor.Game.Player;

/// <summary>
/// Builds the player: a root tagged "Player" with the animated body (capsule, movement, animation, controller, health,
/// voice), the ragdoll beside it, the third- and first-person cameras, the proximity detector, the activation trigger
/// of its level of detail, the aim target and the three weapon props (kept hidden until equipped), plus the thrown
/// grenade and its explosion as templates of their own.
/// </summary>
public static class PlayerTemplate
{
    public const string ThirdPersonCameraName = "TPS Camera";
    public const string FirstPersonCameraName = "FPS Camera";
    public const string DetectorName = "TriggerDetector";
    public const string PropsName = "Props";

    /// <summary>Radius of the proximity detector's sphere, metres.</summary>
    public const float DetectorRadius = 1.2f;

    public const string ActivationTriggerName = "ActivationTrigger";

    /// <summary>
    /// Radius of the player's activation trigger, metres: pedestrians and zombies whose sensing sphere it reaches take up
    /// their ragdolls (so a punch, a kick or a swing meets their limbs), and cars sense the player ahead of them.
    /// </summary>
    public const float ActivationTriggerRadius = 1.5f;

    /// <summary>Normalised time windows in which the attack states post their hit test.</summary>
    public static readonly Vector2 PunchWindow = new(0.12f, 0.32f);
    /// <summary>
    /// Counted as fractions of the clip: on a clip of one second the punch window runs from 0.12 s
    /// to 0.32 s and the kick window from 0.22 s to 0.42 s. Both are equally long, but the kick
    /// lands a tenth of the clip later.
    /// </summary>
    public static readonly Vector2 KickWindow = new(0.22f, 0.42f);

    /// <summary>Makes the player's template. <paramref name="sounds"/> may be null (a silent player, for tests).</summary>
    public static SceneObject Create(CharacterFactory factory, int bodyIndex, PlayerTuning tuning, SoundLibrary? sounds)
    {
        // Asked for with the same kind and index as the template below, so the proportions and the
        // sex read from it match the model that is built.
        var body = factory.Body(CharacterKind.Player, bodyIndex);
        var root = factory.CreateTemplate(CharacterKind.Player, bodyIndex);
        root.Tag = "Player";
        // The ragdoll and the character node are taken as certain to be there; a null from either
        // call would surface as a null reference further down.
        var rig = CharacterRigBuilder.AddRagdoll(root, body.Proportions)!;
        var node = CharacterRigBuilder.FindCharacterNode(root)!;
        // A negative layer number is raised to 0, so a missing layer name cannot put the node on
        // an invalid layer.
        node.Layer = Math.Max(0, LayerMask.NameToLayer("CharacterController"));
        var animator = node.GetComponent<Animator>()!;
        AddAttackWindows(animator.Controller);

        // Adds up the body from the ground to the crown, with the head counted a third taller than
        // its measure. With hips at 0.95, spine 0.25, chest 0.25, neck 0.1 and a head of 0.24, the
        // sum is 1.55 + 0.32, or about 1.87 m.
        var height = body.Proportions.HipHeight + body.Proportions.SpineLength + body.Proportions.ChestLength
                     + body.Proportions.NeckLength + body.Proportions.HeadHeight * 1.33f;
        var capsule = node.AddComponent<CapsuleCollider>();
        capsule.Radius = CharacterRigBuilder.CapsuleRadius;
        capsule.Height = height;
        // Raised by half its height, so the capsule stands on the node's origin at the feet
        // instead of being centred on it.
        capsule.Center = new Vector3(0f, height * 0.5f, 0f);
        var rb = node.AddComponent<Rigidbody>();
        rb.Mass = 70f;
        // Contacts must not tip the capsule over; turning the body is left to code.
        rb.FreezeRotation = true;
        rb.Interpolate = true;
        rb.AngularDrag = 0f;

        var health = node.AddComponent<CharacterHealth>();
        // Voice and footsteps have a source each, so halving the footsteps' volume leaves the
        // voice alone. A spatial blend of 0 plays both without a position in the world.
        var voice = node.AddComponent<AudioSource>();
        voice.SpatialBlend = 0f;
        var footsteps = node.AddComponent<AudioSource>();
        footsteps.SpatialBlend = 0f;
        footsteps.Volume = 0.5f;

        var aim = node.AddComponent<AimIk>();
        aim.BindHumanoid(node.Transform);
        // Both solvers are bound to the skeleton now but start switched off, so the animated pose
        // stays untouched until something turns them on through the references given to the
        // movement controller.
        aim.Weight = 0f;
        aim.IsOn = false;
        var limb = node.AddComponent<LimbIk>();
        limb.BindRightArm(node.Transform);
        limb.IsOn = false;

        var movement = node.AddComponent<PlayerMovementController>();
        var animation = node.AddComponent<PlayerActiveAnimationController>();
        // The cameras have to exist before the wiring below, because the aim target and the
        // movement controller both take the third-person one.
        var (tps, fps) = AddCameras(root, node, tuning);
        // Starts in the node's own space a little to the right, at about shoulder height and 4 m
        // ahead, so there is a sensible point to aim at from the beginning.
        var aimTarget = Child(node, "AimIKTarget", new Vector3(0.25f, 1.45f, 4f)).AddComponent<AimIKTarget>();
        aimTarget.characterCameraTransform = tps.Transform;

        movement.rb = rb;
        movement.capsuleCollider = capsule;
        movement.characterAnimation = animation;
        movement.cameraController = tps;
        // If the controller has not picked up its Camera yet, the component is looked up on the
        // same object, where AddCameras has put it.
        movement.cam = tps.Camera ?? tps.SceneObject.GetComponent<Camera>();
        movement.camTransform = tps.Transform;
        movement.animator = animator;
        movement.propMuscle = rig.PropMuscle;
        movement.balanceBehaviour = rig.Balance;
        movement.aimIK = aim;
        movement.limbIK = limb;
        // The blows use the rigid bodies of the lower arm and lower leg, while the transforms set
        // below are the hand and foot bones themselves. A rig without one of these muscles leaves
        // the matching body null.
        var rightArm = rig.GetMuscle(HumanoidBone.RightLowerArm);
        var rightLeg = rig.GetMuscle(HumanoidBone.RightLowerLeg);
        movement.punchingHandRigidbody = rightArm?.Rigidbody;
        movement.kickingFootRigidbody = rightLeg?.Rigidbody;
        // The bones are found by name, so the skeleton's transforms must be called exactly as the
        // HumanoidBone members are.
        movement.punchingHand = node.Transform.FindDeep(nameof(HumanoidBone.RightHand));
        movement.kickingFoot = node.Transform.FindDeep(nameof(HumanoidBone.RightFoot));
        ApplyMovementTuning(movement, tuning);
        movement.actions = tuning.BuildActions();
        // The actions come from tuning data, which cannot know an object of this tree, so those
        // that aim are given their target here.
        foreach (var action in movement.actions)
        {
            if (action.useAimIK)
            {
                action.aimIKTarget = aimTarget.Transform;
            }
        }

        animation.playerAnimator = animator;
        animation.characterController = movement;
        animation.footstepAudioSource = footsteps;
        if (sounds is not null)
        {
            // Walking and running steps go into one list, the walking ones first. Without a sound
            // library the field keeps its default.
            animation.footstepClips = [.. sounds.Group(SoundNames.FootstepWalk), .. sounds.Group(SoundNames.FootstepRun)];
        }

        var detectorObject = Child(node, DetectorName, new Vector3(0f, 1f, 0f));
        // The third-person camera's blocking mask leaves this layer out, so the sphere around the
        // body does not count as a wall.
        detectorObject.Layer = 2;
        var detectorSphere = detectorObject.AddComponent<SphereCollider>();
        detectorSphere.Radius = DetectorRadius;
        detectorSphere.IsTrigger = true;
        // Kinematic, so the sphere moves with the node and gravity or impacts do not carry it off.
        detectorObject.AddComponent<Rigidbody>().IsKinematic = true;
        var detector = detectorObject.AddComponent<PlayerTriggerDetector>();
        detector.playerMovementController = movement;

        // The player's level of detail carries the activation trigger that wakes the characters and cars about it.
        var activation = Child(node, ActivationTriggerName, new Vector3(0f, 1f, 0f));
        activation.Layer = Math.Max(0, LayerMask.NameToLayer("ActivationTrigger"));
        var activationSphere = activation.AddComponent<SphereCollider>();
        activationSphere.Radius = ActivationTriggerRadius;
        activationSphere.IsTrigger = true;
        activation.AddComponent<Rigidbody>().IsKinematic = true;
        var lod = activation.AddComponent<Population.PlayerLodObject>();
        var trigger = activation.AddComponent<Population.ActivationTrigger>();
        // The two components refer to each other, so both are added before either link is set.
        trigger.lodObject = lod;
        lod.ownActivationTrigger = trigger;

        // Gathers the references made above. Health and the detector point back at this
        // controller, which is why their links are set here and not where they were created.
        var player = node.AddComponent<PlayerController>();
        player.characterType = CharacterTypes.Player;
        player.ragdollRig = rig;
        player.balanceBehaviour = rig.Balance;
        player.fallBehaviour = rig.Fall;
        player.animator = animator;
        player.characterHealth = health;
        player.skinnedMeshRenderer = node.GetComponent<CharacterModel>();
        health.characterBase = player;
        detector.playerController = player;
        player.tpsCameraController = tps;
        player.fpsCameraController = fps;
        player.playerMovementController = movement;
        player.playerTriggerDetector = detector;
        player.playerActiveAnimationController = animation;
        player.playerAudioSource = voice;
        player.playerRigidbody = rb;
        player.capsuleCollider = capsule;
        // Again the lower arm stands for the hand, and the hit receiver is taken from that same
        // muscle's object.
        player.rightHandRigidbody = rightArm?.Rigidbody;
        player.rightHandMuscle = rightArm?.SceneObject.GetComponent<MuscleHitReceiver>();
        player.IsMale = body.Definition.Sex == CharacterSex.Male;
        player.grenadeThrowForce = tuning["grenade.grenadeThrowForce"];
        if (sounds is not null)
        {
            // Both sexes' clips are filled in whatever IsMale says, so the choice can be made when
            // a sound is played.
            player.maleJumpClips = [.. sounds.Group(SoundNames.JumpMale)];
            player.femaleJumpClips = [.. sounds.Group(SoundNames.JumpFemale)];
            player.grenadeThrowAudioclip = sounds.Get(SoundNames.GrenadeThrow);
            player.maleHurtClips = [.. sounds.Group(SoundNames.PedestrianCries("Male_A"))];
            player.femaleHurtClips = [.. sounds.Group(SoundNames.PedestrianCries("Female_A"))];
        }

        // The props hang from the root beside the animated body, not from its hand. The crosshair
        // is made first because the gun needs it.
        var props = Child(root, PropsName, Vector3.Zero);
        var marker = Crosshair(root);
        player.props =
        [
            Bat(props, tuning),
            Mp40(props, tuning, sounds, marker),
            HandGrenade(props),
        ];
        // A tree of its own, not a child of the player. The grenade held in the hand is a
        // different object, without fuse or collider.
        player.grenadeThrowablePrefab = ThrownGrenade(tuning, sounds);
        return root;
    }

    /// <summary>
    /// Copies the tuning into the controller field by field; the keys begin with "movement." or,
    /// for the punch, "melee.". They are plain strings, so the compiler will not notice a misspelt
    /// one.
    /// </summary>
    private static void ApplyMovementTuning(PlayerMovementController m, PlayerTuning t)
    {
        m.airborneThreshold = t["movement.airborneThreshold"];
        m.jumpPower = t["movement.jumpPower"];
        m.jumpRepeatDelayTime = t["movement.jumpRepeatDelayTime"];
        m.airSpeed = t["movement.airSpeed"];
        m.airControl = t["movement.airControl"];
        m.turnSpeed = t["movement.turnSpeed"];
        m.groundStickyEffect = t["movement.groundStickyEffect"];
        m.maxVerticalVelocityOnGround = t["movement.maxVerticalVelocityOnGround"];
        m.joystickMinimumWalkFactor = t["movement.joystickMinimumWalkFactor"];
        m.joystickRunThreshold = t["movement.joystickRunThreshold"];
        m.throwDuration = t["movement.throwDuration"];
        m.normalFov = t["movement.normalFov"];
        m.firingFov = t["movement.firingFov"];
        m.fovSmoothDampTime = t["movement.fovSmoothDampTime"];
        m.punchDamage = t["melee.punchDamage"];
        m.punchForce = t["melee.punchForce"];
        m.punchUnpin = t["melee.punchUnpin"];
        m.punchRelativeVelocityMultiplier = t["melee.punchRelativeVelocityMultiplier"];
    }

    /// <summary>Gives the punch, second punch and kick states their hit windows, once per shared controller.</summary>
    private static void AddAttackWindows(AnimatorController? controller)
    {
        // Without a controller there are no states to mark, and the attacks then get no hit window
        // from here.
        if (controller is null)
        {
            return;
        }
        foreach (var layer in controller.Layers)
        {
            foreach (var state in layer.States)
            {
                // Templates may share a controller, so a state that already posts a message is
                // passed over. Otherwise a second player template would add a second window, and
                // one punch would post its hit test twice. The check accepts any
                // AnimationMessageBehaviour, not just those added here.
                if (state.Behaviours.OfType<AnimationMessageBehaviour>().Any())
                {
                    continue;
                }
                // Both punches post the same message over the same window, so the receiver need
                // not tell them apart.
                if (state.Name is HumanoidClips.Punch or HumanoidClips.Punch2)
                {
                    state.With(new AnimationMessageBehaviour(Messages.PunchAnimationAttackTrigger, PunchWindow));
                }
                else if (state.Name == HumanoidClips.Kick)
                {
                    state.With(new AnimationMessageBehaviour(Messages.KickAnimationAttackTrigger, KickWindow));
                }
            }
        }
    }

    /// <summary>
    /// Both cameras hang from the root and follow the body through their target, so they do not
    /// turn with it as children of the node would.
    /// </summary>
    private static (CameraControllerCustom Tps, CameraControllerCustom Fps) AddCameras(SceneObject root, SceneObject node, PlayerTuning tuning)
    {
        // Starts from every layer and takes out those that must not pull the camera in: the
        // player's own capsule and ragdoll, triggers, pickups and the like. A new layer therefore
        // blocks the view until it is removed here.
        var blocking = LayerMask.All.Without(LayerMask.NameToLayer("CharacterController")).Without(LayerMask.NameToLayer("Ragdoll"))
            .Without(2).Without(LayerMask.NameToLayer("Pickup")).Without(LayerMask.NameToLayer("DriverDoor"))
            .Without(LayerMask.NameToLayer("ShopItem")).Without(LayerMask.NameToLayer("MissionNPC"))
            .Without(LayerMask.NameToLayer("ActivationTrigger"));
        CameraControllerCustom Make(string name, bool firstPerson)
        {
            var cameraObject = Child(root, name, new Vector3(0f, 2f, -5f));
            cameraObject.Tag = RenderWorld.MainCameraTag;
            var camera = cameraObject.AddComponent<Camera>();
            // The same key also fills the movement controller's normalFov, so the camera starts at
            // the angle that counts there as normal.
            camera.FieldOfView = tuning["movement.normalFov"];
            // The nearer plane in first person keeps a weapon held close to the eye from being cut
            // away.
            camera.NearClipPlane = firstPerson ? 0.05f : 0.1f;
            camera.FarClipPlane = 300f;
            if (firstPerson)
            {
                // From inside the head the body would fill the view; the weapons in the hand stay visible.
                camera.CullingMask = LayerMask.All.Without(LayerMask.NameToLayer("CharacterController"));
            }
            cameraObject.AddComponent<AudioListener>();
            var controller = cameraObject.AddComponent<CameraControllerCustom>();
            controller.target = node.Transform;
            // Smoothing would let the first-person view trail behind the head, so it is used in
            // third person alone.
            controller.smoothFollow = !firstPerson;
            controller.followSpeed = tuning["camera.followSpeed"];
            if (firstPerson)
            {
                controller.offset = new Vector3(0f, tuning["camera.firstPersonHeight"], 0.12f);
                // With all three distances at zero the camera stays at its offset and has no range
                // to zoom through, so it needs no blocking layers either.
                controller.distance = controller.minDistance = controller.maxDistance = 0f;
                controller.blockingLayers = LayerMask.None;
                controller.yMinLimit = -60f;
            }
            else
            {
                controller.offset = new Vector3(tuning["camera.thirdPersonOffsetX"], tuning["camera.thirdPersonOffsetY"], 0f);
                controller.minDistance = tuning["camera.thirdPersonMinDistance"];
                // The maximum is never allowed below the minimum, since Math.Clamp on the next
                // line throws when its bounds are crossed. With a minimum of 2, a maximum of 1 and
                // a distance of 5, the maximum becomes 2 and so does the distance.
                controller.maxDistance = MathF.Max(controller.minDistance, tuning["camera.thirdPersonMaxDistance"]);
                controller.distance = Math.Clamp(tuning["camera.thirdPersonDistance"], controller.minDistance, controller.maxDistance);
                controller.blockingLayers = blocking;
                controller.blockingRadius = tuning["camera.blockingRadius"];
                controller.y = 12f;
            }
            return controller;
        }
        return (Make(ThirdPersonCameraName, false), Make(FirstPersonCameraName, true));
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var child = SceneObject.Template(name);
        // Joined without keeping the world position, so the position set next is read in the
        // parent's space.
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    private static HeldProp Prop(SceneObject props, string name, PropType type, Mesh mesh, Vector3 holdPosition, Quaternion holdRotation)
    {
        // In the hand the prop is part of the body: on the ragdoll's layer, so the camera's wall test passes through it.
        var ragdoll = Math.Max(0, LayerMask.NameToLayer("Ragdoll"));
        var obj = Child(props, name, Vector3.Zero);
        obj.Layer = ragdoll;
        // Starts inactive, which is what hides the weapon until it is equipped.
        obj.SetActive(false);
        // The mesh sits on a child of its own, so it can be placed through MeshRoot apart from the
        // colliders and scripts on the outer object.
        var meshObject = Child(obj, "Mesh", Vector3.Zero);
        meshObject.Layer = ragdoll;
        var renderer = meshObject.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = PlayerWeaponMeshes.Material;
        var prop = obj.AddComponent<HeldProp>();
        prop.customPropType = type;
        prop.MeshRoot = meshObject.Transform;
        prop.HoldPosition = holdPosition;
        prop.HoldRotation = holdRotation;
        return prop;
    }

    private static HeldProp Bat(SceneObject props, PlayerTuning tuning)
    {
        // Gripped in the fist, the barrel points forward and up from a hanging arm, and out along the arm in a swing.
        var prop = Prop(props, "BaseballBat", PropType.BaseballBat, PlayerWeaponMeshes.Bat(), new Vector3(0f, -0.04f, 0.02f),
            Mathx.Euler(-30f, 0f, 0f));
        var collider = prop.SceneObject.AddComponent<CapsuleCollider>();
        collider.Direction = 2;
        collider.Radius = 0.045f;
        collider.Height = 0.62f;
        // Centred 0.5 along Z with a length of 0.62, the capsule covers roughly 0.19 to 0.81 from
        // the grip, leaving the part in the fist without a collider.
        collider.Center = new Vector3(0f, 0f, 0.5f);
        prop.capsuleCollider = collider;
        prop.Mass = 1f;
        prop.COMOffset = new Vector3(0f, -0.1f, 0f);
        prop.actionMassMlp = tuning["bat.actionMassMlp"];
        prop.actionColliderRadiusMlp = tuning["bat.actionColliderRadiusMlp"];
        prop.actionAdditionalPinWeight = 1f;
        // Placed on the same object as the collider and given the prop, so the blow can be tied to
        // the bat's state.
        var blow = prop.SceneObject.AddComponent<BatSwingHit>();
        blow.prop = prop;
        blow.swingDamage = tuning["bat.swingDamage"];
        blow.swingUnpin = tuning["bat.swingUnpin"];
        blow.swingForce = tuning["bat.swingForce"];
        return prop;
    }

    private static HeldProp Mp40(SceneObject props, PlayerTuning tuning, SoundLibrary? sounds, SceneObject marker)
    {
        // The barrel runs down the forearm's axis, which points at the target while the arm aims.
        var prop = Prop(props, "MP40", PropType.MP40, PlayerWeaponMeshes.Mp40(), new Vector3(0f, -0.02f, 0.03f), Mathx.AngleAxis(90f, Vector3.UnitX));
        prop.Mass = 1.5f;
        var gun = prop.SceneObject.AddComponent<Gun>();
        // One point serves as both the bullets' start and the flash's origin, so the two cannot
        // drift apart.
        var muzzle = Child(prop.SceneObject, "Muzzle", PlayerWeaponMeshes.Mp40Muzzle);
        gun.bulletSpawnPointTransform = muzzle.Transform;
        var flash = muzzle.AddComponent<ParticleSystem>();
        flash.PlayOnAwake = false;
        flash.Looping = true;
        // At 60 particles a second, each living at most 0.06 s, fewer than four are alive on
        // average, well within the limit of 16. The flash loops but has to be started, as it does
        // not play on waking.
        flash.EmissionRate = 60f;
        flash.LifetimeMin = 0.03f;
        flash.LifetimeMax = 0.06f;
        flash.SpeedMin = 0.5f;
        flash.SpeedMax = 2f;
        flash.ConeAngle = 12f;
        flash.StartSize = 0.16f;
        flash.EndSize = 0.05f;
        flash.StartColor = new Color(1f, 0.85f, 0.4f);
        flash.EndColor = new Color(1f, 0.4f, 0.1f, 0f);
        flash.Additive = true;
        flash.MaxParticles = 16;
        gun.particles = flash;
        var ejector = Child(prop.SceneObject, "ShellEjector", PlayerWeaponMeshes.Mp40Ejector);
        // A quarter turn about Y swings the ejector's Z axis onto the gun's X axis, so shells
        // leave across the gun and not along it.
        ejector.Transform.LocalRotation = Mathx.AngleAxis(90f, Vector3.UnitY);
        var shells = ejector.AddComponent<ParticleSystem>();
        shells.PlayOnAwake = false;
        shells.Looping = false;
        // With no emission rate and no looping, the system releases nothing by itself; shells have
        // to be emitted by a call.
        shells.EmissionRate = 0f;
        shells.GravityScale = 1f;
        shells.Drag = 0.2f;
        shells.StartSize = 0.03f;
        shells.EndSize = 0.03f;
        shells.StartColor = PlayerWeaponMeshes.ShellColour;
        shells.EndColor = PlayerWeaponMeshes.ShellColour.WithAlpha(0.2f);
        shells.MaxParticles = 64;
        gun.shellEjectionParticleSystem = shells;
        // Three sources allow the gun's sounds to overlap, so a new shot need not cut off the one
        // before.
        for (var i = 0; i < 3; i++)
        {
            var source = prop.SceneObject.AddComponent<AudioSource>();
            source.SpatialBlend = 0f;
            gun.audioSources.Add(source);
        }
        // Without a sound library both clips are null and the gun has nothing to play.
        gun.fireAudioClip = sounds?.Get(SoundNames.GunShot);
        gun.noAmmoAudioClip = sounds?.Get(SoundNames.GunEmpty);
        gun.crosshairMarker = marker;
        gun.fireInterval = tuning["gun.fireInterval"];
        gun.delayBeforeStartingFiring = tuning["gun.delayBeforeStartingFiring"];
        gun.bulletDamage = tuning["gun.bulletDamage"];
        gun.bulletImpactForce = tuning["gun.bulletImpactForce"];
        gun.bulletImpactUnpin = tuning["gun.bulletImpactUnpin"];
        gun.bulletImpactForceForNormalRigidbodies = tuning["gun.bulletImpactForceForNormalRigidbodies"];
        gun.recoilForce = tuning["gun.recoilForce"];
        return prop;
    }

    private static HeldProp HandGrenade(SceneObject props)
    {
        var prop = Prop(props, "Grenade", PropType.Grenade, PlayerWeaponMeshes.Grenade(), new Vector3(0f, -0.03f, 0.02f),
            Mathx.Euler(-150f, 0f, 0f));
        // The same mass as the thrown grenade's body, so the weight does not change on release;
        // keep the two equal.
        prop.Mass = 0.6f;
        return prop;
    }

    private static SceneObject Crosshair(SceneObject root)
    {
        var marker = Child(root, "CrosshairMarker", Vector3.Zero);
        // Hidden at first. It belongs to the root and not to the gun, so its visibility is
        // switched separately from the weapon's.
        marker.SetActive(false);
        var renderer = marker.AddComponent<MeshRenderer>();
        renderer.Mesh = ProceduralMeshes.Sphere(0.06f, 10, 8, "Crosshair");
        // Unlit and emissive, so the marker keeps its red in dark places.
        renderer.Material = new Material("Crosshair", new Color(1f, 0.2f, 0.15f), ShaderKind.Unlit) { Emission = new Color(1f, 0.2f, 0.15f) };
        renderer.CastShadows = false;
        return marker;
    }

    /// <summary>The grenade once thrown: a small body with its fuse, and the explosion it leaves.</summary>
    public static SceneObject ThrownGrenade(PlayerTuning tuning, SoundLibrary? sounds)
    {
        // Out of the camera's wall test: a grenade flying past the view never pulls the camera in.
        var obj = SceneObject.Template("ThrownGrenade");
        obj.Layer = 2;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = PlayerWeaponMeshes.Grenade();
        renderer.Material = PlayerWeaponMeshes.Material;
        var collider = obj.AddComponent<CapsuleCollider>();
        collider.Direction = 2;
        collider.Radius = 0.04f;
        collider.Height = 0.3f;
        collider.Center = new Vector3(0f, 0f, 0.06f);
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = 0.6f;
        body.AngularDrag = 0.5f;
        // The body is thin and fast: at 20 m/s and 50 steps a second it would move 0.4 m per step,
        // several times its 0.08 m thickness, and could pass through a wall between two steps.
        body.ContinuousCollision = true;
        var grenade = obj.AddComponent<Grenade>();
        grenade.explosionDelay = tuning["grenade.explosionDelay"];
        grenade.grenadeDamage = tuning["grenade.grenadeDamage"];
        grenade.explosionForce = tuning["grenade.explosionForce"];
        grenade.explosionImpactUnpin = tuning["grenade.explosionImpactUnpin"];
        grenade.explosionRadius = tuning["grenade.explosionRadius"];
        grenade.explosionForceMultiplier = tuning["grenade.explosionForceMultiplier"];
        grenade.massThreshold = tuning["grenade.massThreshold"];
        // A template of its own, not a child, so the blast does not depend on the grenade object
        // staying in the scene.
        grenade.explosionEffect = Explosion(sounds);
        return obj;
    }

    /// <summary>The blast: a bright flash, a rolling cloud of smoke, debris thrown out, and the bang.</summary>
    public static SceneObject Explosion(SoundLibrary? sounds)
    {
        var obj = SceneObject.Template("GrenadeExplosion");
        var effect = obj.AddComponent<ExplosionEffect>();
        // Sets what the three bursts share, then runs the caller's settings, which may override
        // those defaults. Each system is handed to the effect together with its count.
        ParticleSystem Burst(string name, int count, Action<ParticleSystem> set)
        {
            var child = Child(obj, name, Vector3.Zero);
            var system = child.AddComponent<ParticleSystem>();
            system.PlayOnAwake = false;
            system.Looping = false;
            system.EmissionRate = 0f;
            system.Shape = ParticleShape.Sphere;
            // The limit equals the number to be emitted, so one burst fits exactly; raising the
            // count raises both.
            system.MaxParticles = count;
            set(system);
            effect.bursts.Add((system, count));
            return system;
        }
        Burst("Flash", 32, s =>
        {
            s.ShapeRadius = 0.5f;
            s.SpeedMin = 3f;
            s.SpeedMax = 8f;
            s.LifetimeMin = 0.15f;
            s.LifetimeMax = 0.4f;
            s.StartSize = 2.6f;
            s.EndSize = 4.2f;
            s.StartColor = new Color(1f, 0.9f, 0.55f);
            s.EndColor = new Color(1f, 0.35f, 0.05f, 0f);
            s.Additive = true;
            // Strong drag brakes the fast particles at once, so the flash swells in place more
            // than it flies apart.
            s.Drag = 3f;
        });
        Burst("Smoke", 40, s =>
        {
            s.ShapeRadius = 0.8f;
            s.SpeedMin = 0.8f;
            s.SpeedMax = 3f;
            s.LifetimeMin = 2f;
            // Smoke lasts longest, up to 3.5 s against 0.4 s for the flash and 1.6 s for the
            // debris, so it decides how long the effect must stay alive to finish.
            s.LifetimeMax = 3.5f;
            s.StartSize = 2f;
            s.EndSize = 5f;
            s.StartColor = new Color(0.22f, 0.21f, 0.2f, 0.9f);
            s.EndColor = new Color(0.45f, 0.44f, 0.42f, 0f);
            // Slightly negative gravity lets the smoke rise, while the debris below falls at full
            // gravity.
            s.GravityScale = -0.08f;
            s.Drag = 1.2f;
        });
        Burst("Debris", 26, s =>
        {
            s.ShapeRadius = 0.2f;
            s.SpeedMin = 5f;
            s.SpeedMax = 11f;
            s.LifetimeMin = 0.8f;
            s.LifetimeMax = 1.6f;
            s.StartSize = 0.14f;
            s.EndSize = 0.1f;
            s.StartColor = new Color(0.15f, 0.13f, 0.1f);
            s.EndColor = new Color(0.2f, 0.18f, 0.15f, 0.3f);
            s.GravityScale = 1f;
        });
        var source = obj.AddComponent<AudioSource>();
        // Fully positional, unlike the player's own sources: the bang comes from where the grenade
        // went off and weakens with distance.
        source.SpatialBlend = 1f;
        source.MinDistance = 5f;
        source.MaxDistance = 120f;
        var audio = obj.AddComponent<GrenadeExplosionAudio>();
        audio._audioSource = source;
        // Without a sound library the blast is still seen but has been given no clips.
        if (sounds is not null)
        {
            audio.explosionClips = [.. sounds.Group(SoundNames.GrenadeExplosion)];
        }
        return obj;
    }
}
