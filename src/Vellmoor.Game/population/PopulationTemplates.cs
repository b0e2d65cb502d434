/*
 * Builds the inactive template objects that characters are copied from. Pedestrian and Zombie take
 * the same path: the factory makes the body, AddRig puts the AI on it, Wire fills in the settings,
 * agent and sensing child both kinds share, and the kind's own animation and sound parts follow.
 * Tuning values are copied into the components here, so a template keeps the numbers it was built
 * with. The sound library is optional; without it the templates are still complete but no clips
 * are assigned. Pedestrian templates from one instance share a single audio data object.
 */
using System.Numerics;
using Vellmoor.Engine.Animation;
using Vellmoor.Engine.Audio;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Navigation;
using Vellmoor.Engine.Physics;
using Vellmoor.Game.Characters;
using Vellmoor.Game.Core.Utilities;
using Vellmoor.Game.GraphicsAudio;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.Population;

/// <summary>
/// Builds the pedestrian and zombie templates, one per body: the character from the kit with its ragdoll, capsule
/// on "CharacterController", mover and health; the AI with its planning agent; the level of detail with a sensing
/// trigger that is also the character's activation trigger; the voice (pedestrians) or the groans, eyes and blows
/// (zombies). Templates are left inactive so a spawned copy is placed and dressed before it wakes.
/// </summary>
public sealed class PopulationTemplates(CharacterFactory factory, PopulationTuning tuning, SoundLibrary? sounds = null)
{
    /// <summary>Radius of the sphere that senses and carries the activation trigger, metres.</summary>
    public const float SensingRadiusMetres = 1.2f;

    /// <summary>
    /// Names the child object only. The layer that decides what it collides with is set separately
    /// in Wire.
    /// </summary>
    public const string SensingName = "ActivationTrigger";
    public const string EyesName = "Eyes";

    /// <summary>
    /// Filled on the first read of AudioData and then reused, so a change to that object reaches
    /// every pedestrian template built by this instance.
    /// </summary>
    private PedestrianAudioData? audioData;

    /// <summary>The shared cry data (clips per voice, loudness rules).</summary>
    public PedestrianAudioData AudioData => audioData ??= BuildAudioData();

    public SceneObject Pedestrian(int bodyIndex, CharactersManager? manager)
    {
        var template = factory.CreateTemplate(CharacterKind.Pedestrian, bodyIndex);
        // AddRig must yield an AI: Wire and each later component are attached through
        // ai.SceneObject, and the animator they need is read from it.
        var ai = CharacterFactory.AddRig<CharacterAi>(template, factory.Body(CharacterKind.Pedestrian, bodyIndex))!;
        Wire(ai, manager, tuning.PedestrianWalkingSpeed, tuning.PedestrianRunningSpeed);
        var animation = ai.SceneObject.AddComponent<PedestrianAnimation>();
        animation.characterAi = ai;
        animation.animator = ai.animator;
        var glance = ai.SceneObject.AddComponent<PedestrianGlance>();
        glance.characterAi = ai;
        glance.animator = ai.animator;
        var source = ai.SceneObject.AddComponent<AudioSource>();
        source.SpatialBlend = 1f;
        source.MinDistance = 3f;
        source.MaxDistance = 40f;
        var voice = ai.SceneObject.AddComponent<PedestrianAudioController>();
        voice.balanceBehaviour = ai.balanceBehaviour;
        voice.pedestrianAudioSource = source;
        voice.pedestrianAudioData = AudioData;
        ai.pedestrianAudioController = voice;
        // Switched off last, once all references are set. Whoever spawns a copy has to activate
        // it.
        template.SetActive(false);
        return template;
    }

    public SceneObject Zombie(int bodyIndex, CharactersManager? manager)
    {
        var template = factory.CreateTemplate(CharacterKind.Zombie, bodyIndex);
        var ai = CharacterFactory.AddRig<ZombieAi>(template, factory.Body(CharacterKind.Zombie, bodyIndex))!;
        Wire(ai, manager, tuning.ZombieWalkingSpeed, tuning.ZombieRunningSpeed);
        // These assignments replace the field initialisers in ZombieAi, so changing the numbers
        // there has no effect on zombies built here.
        ai.sphereCastRadius = tuning.ZombieSearchRadius;
        ai.timeBetweenSearches = tuning.ZombieSecondsBetweenSearches;
        ai.attackRange = tuning.ZombieAttackRange;
        ai.attackDamageRange = new Vector2(tuning.ZombieAttackMinDamage, tuning.ZombieAttackMaxDamage);
        var eyes = SceneObject.Template(EyesName);
        // With keepWorld false the eyes take their place relative to the zombie and turn with it:
        // by default 1.6 m up and 0.15 m along local Z. ZombieAi starts its sight rays from this
        // point.
        eyes.Transform.SetParent(ai.Transform, keepWorld: false);
        eyes.Transform.LocalPosition = new Vector3(0f, tuning.ZombieEyeHeight, 0.15f);
        ai.raycastOrigin = eyes.Transform;
        var animation = ai.SceneObject.AddComponent<ZombieAnimation>();
        animation.zombieAi = ai;
        animation.animator = ai.animator;
        // ZombieAi.OnStart subscribes to OnAttackHit through this field; if it were left null, the
        // animation's hit moment would never reach the zombie and its blows would do no damage.
        ai.zombieAnimation = animation;
        var source = ai.SceneObject.AddComponent<AudioSource>();
        source.SpatialBlend = 1f;
        source.MinDistance = 4f;
        source.MaxDistance = 50f;
        var audio = ai.SceneObject.AddComponent<ZombieAudioController>();
        audio.zombieAi = ai;
        audio.source = source;
        audio.idleVocalizationWaitRange = new Vector2(tuning.ZombieIdleVocalizationMinSeconds, tuning.ZombieIdleVocalizationMaxSeconds);
        if (sounds is not null)
        {
            audio.idleClips = Clips(SoundNames.ZombieGroan);
            audio.attackClips = Clips(SoundNames.ZombieAttack);
            audio.takeDamageClips = Clips(SoundNames.ZombieHurt);
        }
        ai.audioController = audio;
        template.SetActive(false);
        return template;
    }

    /// <summary>
    /// Looks for a group of clips first, then for a single clip of the same name, and ends with an
    /// empty array, never null. A group of three gives three clips; an empty group with one clip
    /// under that name gives an array of one. Call it only when sounds is not null.
    /// </summary>
    private AudioClip[] Clips(string name)
    {
        var group = sounds!.Group(name);
        if (group.Count > 0)
        {
            return [.. group];
        }
        return sounds.Get(name) is { } clip ? [clip] : [];
    }

    /// <summary>
    /// Must run after AddRig, because it reads ai.animator; a character without an animator gets a
    /// null rig transform.
    /// </summary>
    private void Wire(CharacterAi ai, CharactersManager? manager, float walking, float running)
    {
        ai.charactersManager = manager;
        ai.bodyFactory = factory;
        ai.walkingSpeed = walking;
        ai.runningSpeed = running;
        ai.goalPositionRange = tuning.GoalPositionRange;
        ai.idleAtGoalDurationRange = new Vector2(tuning.IdleAtGoalMinSeconds, tuning.IdleAtGoalMaxSeconds);
        ai.avoidanceRadius = tuning.AvoidanceRadiusMetres;
        ai.frightenedDuration = tuning.FrightenedSeconds;
        ai.fleeDistance = tuning.FleeDistanceMetres;
        ai.animatedRigTransform = ai.animator?.Transform;
        var agent = ai.SceneObject.AddComponent<NavMeshAgent>();
        agent.StoppingDistance = tuning.StoppingDistance;
        agent.Enabled = false;
        ai.navMeshAgent = agent;

        // The level of detail listens on the sensing sphere's own object, not on the character's body: the body's
        // capsule brushes the street all day, and those overlaps are nobody's business.
        var sensing = SceneObject.Template(SensingName);
        // A layer that does not exist is negative, the case PopulationLayers.Setup also tests for;
        // it becomes layer 0 here.
        sensing.Layer = Math.Max(0, Layers.ActivationTrigger);
        sensing.Transform.SetParent(ai.Transform, keepWorld: false);
        // With the 1.2 m radius, a centre 1 m up makes the sphere reach from 0.2 m below the
        // character's origin to 2.2 m above it.
        sensing.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var sphere = sensing.AddComponent<SphereCollider>();
        sphere.Radius = SensingRadiusMetres;
        sphere.IsTrigger = true;
        var lod = sensing.AddComponent<CharacterLodObject>();
        lod.characterBase = ai;
        lod.sensingVolume = sphere;
        lod.sensingRangeMetres = tuning.SensingRangeMetres;
        var trigger = sensing.AddComponent<ActivationTrigger>();
        trigger.lodObject = lod;
        // The trigger and the level of detail point at each other, so both links have to be kept
        // when either is replaced.
        lod.ownActivationTrigger = trigger;
    }

    /// <summary>
    /// Adds one entry per PedestrianAudioType value, even if its group holds no clips. The sound
    /// name is derived from the enum member's name, so renaming a member changes which cries are
    /// looked up.
    /// </summary>
    private PedestrianAudioData BuildAudioData()
    {
        var data = new PedestrianAudioData
        {
            vocalizationTimeScalePitchFactor = tuning.VocalizationTimeScalePitchFactor,
            vocalizationImpulseRange = new Vector2(tuning.VocalizationMinImpulse, tuning.VocalizationMaxImpulse),
            vocalizationMinimumVolume = tuning.VocalizationMinimumVolume,
            silentDurationAfterVocalization = tuning.SilentDurationAfterVocalization,
        };
        if (sounds is not null)
        {
            foreach (var voice in Enum.GetValues<PedestrianAudioType>())
            {
                var clips = sounds.Group(SoundNames.PedestrianCries(voice.ToString()));
                data.hitAudios.Add(new PedestrianAudioData.HitAudio(voice, clips));
            }
        }
        return data;
    }
}
