/*
 * Turns a controller's authored data into playback state for one object and advances it tick by
 * tick. EnsureInitialised builds the parameters, the pose buffers and one LayerRuntime per layer
 * once both Controller and Skeleton are set; parameter access and state lookups call it as well,
 * so they can come before Awake. Tick then evaluates transitions and advances each layer, composes
 * the pose, writes it to the bones, delivers root motion and lastly updates the state behaviours.
 * Play and the cross-fades change a layer's states from outside that loop, working on the same
 * LayerRuntime objects.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Mathematics;

namespace Vellmoor.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on a skeleton: parameters, layers with bone masks and weights, states
/// with clips and blend trees, cross-fades, events that call methods by name on this object's components, state
/// behaviours, and root motion handed to <see cref="RootMotionHandler"/> or applied to the transform.
/// Layer 0 alone gives root motion. Main thread only.
/// </summary>
public sealed partial class Animator : Component
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> EventMethods = new();

    private LayerRuntime[] layers = [];
    private Pose pose = new(0);
    private Pose layerPose = new(0);
    private Pose statePose = new(0);
    private Pose clipPose = new(0);
    /// <summary>
    /// Shared scratch for the blend weights of one motion, which spares an allocation per query.
    /// Callers slice the first Clips.Count entries and have Weights fill them, so a slice holds
    /// good only until the next such call, Info included.
    /// </summary>
    private float[] weightScratch = new float[16];
    /// <summary>
    /// Spring velocity by parameter hash, carried from one damped SetFloat call to the next.
    /// </summary>
    private readonly Dictionary<int, float> dampVelocities = new();
    /// <summary>
    /// True once the runtime state is built; Rebind and OnCloned clear it to force a rebuild.
    /// </summary>
    private bool initialised;

    public AnimatorController? Controller { get; set; }

    public Skeleton? Skeleton { get; set; }

    /// <summary>Transforms that receive the evaluated local pose, one per skeleton bone (entries may be null).</summary>
    public Transform?[]? Bones { get; set; }

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    public AnimatorCullingMode CullingMode { get; set; } = AnimatorCullingMode.AlwaysAnimate;

    /// <summary>Moves the transform by root motion when no <see cref="RootMotionHandler"/> takes it.</summary>
    public bool ApplyRootMotion { get; set; }

    /// <summary>Receives each update's root motion: world-space position delta and rotation delta.</summary>
    public Action<Vector3, Quaternion>? RootMotionHandler { get; set; }

    /// <summary>Raised for every animation event, besides calling the named method.</summary>
    public event Action<AnimationEvent>? EventFired;

    /// <summary>Playback speed multiplier.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Whether a renderer of the character was drawn lately; starts false until the first draw.</summary>
    public bool IsVisible { get; set; }

    /// <summary>
    /// EnsureInitialised replaces this object, so a reference kept across a Rebind no longer
    /// belongs to the animator. Reading the property does not initialise; the accessors below go
    /// through P for that.
    /// </summary>
    public AnimatorParameters Parameters { get; private set; } = new();

    public Pose CurrentPose => pose;

    /// <summary>
    /// World-space root motion of the latest Tick. It is zeroed at the start of each Tick and stays
    /// zero when that tick is culled or yields no motion.
    /// </summary>
    public Vector3 DeltaPosition { get; private set; }

    public Quaternion DeltaRotation { get; private set; } = Quaternion.Identity;

    public int LayerCount => layers.Length;

    /// <summary>
    /// Initialises before handing out the parameters. Without this, a value set before Awake would
    /// go into the empty set that EnsureInitialised throws away.
    /// </summary>
    private AnimatorParameters P
    {
        get
        {
            EnsureInitialised();
            return Parameters;
        }
    }

    public static int StringToHash(string name)
    {
        // FNV-1a: stable across runs and processes, unlike string.GetHashCode.
        unchecked
        {
            // The unchecked block matters here as well as in the loop: the constant is larger than
            // int.MaxValue, so the cast would not compile in a checked context, and the product
            // has to wrap.
            var hash = (int)2166136261;
            foreach (var c in name)
            {
                hash = (hash ^ c) * 16777619;
            }
            return hash;
        }
    }

    protected internal override void Awake() => EnsureInitialised();

    protected internal override void OnEnable() => App.GetSystem<AnimatorSystem>().Register(this);

    /// <summary>
    /// Clears the deltas because the system no longer ticks this animator, and readers would
    /// otherwise take the last step's motion for current. The system lookup may yield null, in
    /// which case there is nothing to unregister from.
    /// </summary>
    protected internal override void OnDisable()
    {
        App.FindSystem<AnimatorSystem>()?.Unregister(this);
        DeltaPosition = Vector3.Zero;
        DeltaRotation = Quaternion.Identity;
    }

    protected internal override void OnBecameVisible() => IsVisible = true;

    protected internal override void OnBecameInvisible() => IsVisible = false;

    /// <summary>
    /// Makes the clone build its own layers and parameters at its next EnsureInitialised. It
    /// therefore starts in the default states with the controller's default values, not where the
    /// source was.
    /// </summary>
    protected internal override void OnCloned(CloneMap map)
    {
        initialised = false;
        layers = [];
        Parameters = new AnimatorParameters();
    }

    /// <summary>Builds the runtime state from the controller; called on creation, and again after changing the controller.</summary>
    public void Rebind()
    {
        // The flag must be cleared first, since EnsureInitialised returns at once while it is set.
        // Parameter values, layer weights and playing states all go back to the controller's
        // defaults.
        initialised = false;
        EnsureInitialised();
    }

    private void EnsureInitialised()
    {
        // With no controller or skeleton yet, the flag stays false and the next call tries again,
        // so the two may be assigned in either order.
        if (initialised || Controller is null || Skeleton is null)
        {
            return;
        }
        // Set before the build so that code called from below which comes back through P or a
        // state lookup returns here at once instead of starting a second build.
        initialised = true;
        Parameters = new AnimatorParameters();
        foreach (var (name, type, value) in Controller.parameters)
        {
            Parameters.Define(name, type, value);
        }
        var count = Skeleton.Count;
        pose = Skeleton.BindPose();
        layerPose = new Pose(count);
        statePose = new Pose(count);
        clipPose = new Pose(count);
        layers = new LayerRuntime[Controller.Layers.Count];
        for (var i = 0; i < layers.Length; i++)
        {
            var layer = Controller.Layers[i];
            // Layer 0 gets full weight whatever its DefaultWeight says, and SetLayerWeight refuses
            // to change it.
            layers[i] = new LayerRuntime(layer) { Weight = i == 0 ? 1f : layer.DefaultWeight };
            // Only a null DefaultState means the first state. A name that matches no state leaves
            // the layer without a current state, which the state query reports as None.
            var first = layer.DefaultState is null ? layer.States.FirstOrDefault()
                : layer.States.FirstOrDefault(s => s.Name == layer.DefaultState);
            if (first is not null)
            {
                EnterState(i, first, 0f);
            }
        }
        // A state without a motion counts as one clip, and DefaultIfEmpty keeps Max from throwing
        // when there are no states. A largest motion of 12 clips gives 24 entries; one of 5 gives
        // the minimum of 16.
        var maxClips = Controller.Layers.SelectMany(l => l.States).Select(s => s.Motion?.Clips.Count ?? 1).DefaultIfEmpty(1).Max();
        weightScratch = new float[Math.Max(16, maxClips * 2)];
    }

    public float GetFloat(string name) => P.GetFloat(name);

    public float GetFloat(int hash) => P.GetFloat(hash);

    public bool GetBool(string name) => P.GetBool(StringToHash(name));

    public bool GetBool(int hash) => P.GetBool(hash);

    public int GetInteger(string name) => P.GetInt(StringToHash(name));

    public int GetInteger(int hash) => P.GetInt(hash);

    public void SetFloat(string name, float value) => P.Set(StringToHash(name), value, name);

    public void SetFloat(int hash, float value) => P.Set(hash, value, null);

    /// <summary>Moves a float parameter toward <paramref name="value"/> with a critically damped spring over <paramref name="dampTime"/>.</summary>
    public void SetFloat(int hash, float value, float dampTime, float deltaTime)
    {
        // A hash not seen before leaves the velocity at 0, so the spring starts from rest. Each
        // call moves the parameter by one step of deltaTime, so the caller has to repeat it every
        // frame until the value arrives.
        dampVelocities.TryGetValue(hash, out var velocity);
        var next = Mathx.SmoothDamp(P.GetFloat(hash), value, ref velocity, dampTime, deltaTime);
        dampVelocities[hash] = velocity;
        P.Set(hash, next, null);
    }

    public void SetFloat(string name, float value, float dampTime, float deltaTime) =>
        SetFloat(StringToHash(name), value, dampTime, deltaTime);

    public void SetBool(string name, bool value) => P.Set(StringToHash(name), value ? 1 : 0, name);

    public void SetBool(int hash, bool value) => P.Set(hash, value ? 1 : 0, null);

    public void SetInteger(string name, int value) => P.Set(StringToHash(name), value, name);

    public void SetInteger(int hash, int value) => P.Set(hash, value, null);

    /// <summary>
    /// Stored as the value 1, not queued: setting a trigger twice before it is used counts once.
    /// </summary>
    public void SetTrigger(string name) => P.Set(StringToHash(name), 1, name);

    public void SetTrigger(int hash) => P.Set(hash, 1, null);

    public void ResetTrigger(string name) => P.Set(StringToHash(name), 0, name);

    public float GetLayerWeight(int layer) => layer >= 0 && layer < layers.Length ? layers[layer].Weight : 0f;

    /// <summary>
    /// Ignores layer 0 and indices out of range without a log line. Weights are clamped, so 1.4 is
    /// stored as 1.
    /// </summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (layer > 0 && layer < layers.Length)
        {
            layers[layer].Weight = Mathx.Clamp01(weight);
        }
    }

    /// <summary>
    /// Searches the controller, not the runtime layers, and gives −1 for an unknown name or no
    /// controller. Play and the cross-fades read −1 as layer 0, so check the result before passing
    /// it on.
    /// </summary>
    public int GetLayerIndex(string name) => Controller?.Layers.FindIndex(l => l.Name == name) ?? -1;

    public bool HasState(int layer, int stateHash) =>
        layer >= 0 && layer < layers.Length && layers[layer].Layer.Find(stateHash) is not null;

    public bool IsInTransition(int layer) => layer >= 0 && layer < layers.Length && layers[layer].Next is not null;

    /// <summary>
    /// During a cross-fade this is the outgoing state; GetNextAnimatorStateInfo gives the incoming
    /// one.
    /// </summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        EnsureInitialised();
        if (layer < 0 || layer >= layers.Length || layers[layer].Current is null)
        {
            return AnimatorStateInfo.None;
        }
        var runtime = layers[layer];
        return Info(runtime.Current!, runtime.CurrentTime);
    }

    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        if (layer < 0 || layer >= layers.Length || layers[layer].Next is null)
        {
            return AnimatorStateInfo.None;
        }
        var runtime = layers[layer];
        return Info(runtime.Next!, runtime.NextTime);
    }

    /// <summary>
    /// Length comes from the clip weights under the present parameters, so a blend tree's length
    /// can change while it plays. One looping clip is enough for the state to count as looping, and
    /// a state without a motion reports length 1 and looping.
    /// </summary>
    private AnimatorStateInfo Info(AnimatorState state, float normalizedTime)
    {
        if (state.Motion is null)
        {
            return new AnimatorStateInfo(state.ShortNameHash, state.Name, normalizedTime, 1f, state.Speed, true);
        }
        var weights = weightScratch.AsSpan(0, state.Motion.Clips.Count);
        state.Motion.Weights(Parameters, weights);
        var loop = state.Motion.Clips.Any(c => c.Loop);
        return new AnimatorStateInfo(state.ShortNameHash, state.Name, normalizedTime, state.Motion.Length(weights), state.Speed, loop);
    }

    /// <summary>Finds a state by hash on a layer (−1 meaning layer 0); logs and answers false when either is missing.</summary>
    private bool TryFindState(int stateHash, ref int layer, out AnimatorState state)
    {
        EnsureInitialised();
        // Written back through the ref parameter, so that callers can index layers with the
        // resolved number.
        layer = layer < 0 ? 0 : layer;
        state = null!;
        if (layer >= layers.Length)
        {
            Log.Warning($"Animator on '{Name}' has no layer {layer}.");
            return false;
        }
        var found = layers[layer].Layer.Find(stateHash);
        if (found is null)
        {
            Log.Warning($"Animator on '{Name}' has no state #{stateHash} on layer {layer}.");
            return false;
        }
        state = found;
        return true;
    }

    /// <summary>Switches a layer to a state at once (−1 for layer 0).</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) => Play(StringToHash(stateName), layer, normalizedTime);

    public void Play(int stateHash, int layer = -1, float normalizedTime = 0f)
    {
        if (!TryFindState(stateHash, ref layer, out var state))
        {
            return;
        }
        var runtime = layers[layer];
        // Cuts a running cross-fade short: the incoming state is exited and Next cleared before
        // the current state is exited and the new one entered. Playing the state that is already
        // current exits it and enters it again.
        if (runtime.Next is not null)
        {
            ExitState(layer, runtime.Next, runtime.NextTime);
            runtime.Next = null;
        }
        if (runtime.Current is not null)
        {
            ExitState(layer, runtime.Current, runtime.CurrentTime);
        }
        EnterState(layer, state, normalizedTime);
    }

    /// <summary>Cross-fades a layer into a state over <paramref name="durationSeconds"/> of playback, starting it at <paramref name="fixedTimeOffset"/> seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float durationSeconds, int layer = -1, float fixedTimeOffset = 0f) =>
        CrossFadeInFixedTime(StringToHash(stateName), durationSeconds, layer, fixedTimeOffset);

    public void CrossFadeInFixedTime(int stateHash, float durationSeconds, int layer = -1, float fixedTimeOffset = 0f)
    {
        if (!TryFindState(stateHash, ref layer, out var state))
        {
            return;
        }
        var offset = 0f;
        if (state.Motion is not null)
        {
            var weights = weightScratch.AsSpan(0, state.Motion.Clips.Count);
            state.Motion.Weights(Parameters, weights);
            // Turns seconds into cycles: 0.5 s into a motion of 2 s starts it at 0.25. A state
            // without a motion has no length to divide by and keeps offset 0.
            offset = fixedTimeOffset / state.Motion.Length(weights);
        }
        StartTransition(layer, state, durationSeconds, offset);
    }

    /// <summary>Cross-fades over a duration given as a fraction of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedDuration, int layer = -1, float normalizedTimeOffset = 0f)
    {
        EnsureInitialised();
        var layerIndex = layer < 0 ? 0 : layer;
        var length = GetCurrentAnimatorStateInfo(layerIndex).Length;
        var state = layerIndex < layers.Length ? layers[layerIndex].Layer.Find(StringToHash(stateName)) : null;
        if (state is null)
        {
            Log.Warning($"Animator on '{Name}' has no state \"{stateName}\" on layer {layerIndex}.");
            return;
        }
        // A fraction of 0.25 on a current state of 2 s fades for 0.5 s. Without a current state
        // the length is 0, and the floor keeps the duration at a tiny positive value. The time
        // offset is already in cycles and passes unchanged.
        StartTransition(layerIndex, state, normalizedDuration * MathF.Max(length, 1e-3f), normalizedTimeOffset);
    }

    /// <summary>Advances the animator by <paramref name="deltaSeconds"/>; the animator system calls this in its phase.</summary>
    public void Tick(float deltaSeconds)
    {
        EnsureInitialised();
        DeltaPosition = Vector3.Zero;
        DeltaRotation = Quaternion.Identity;
        if (!initialised || layers.Length == 0)
        {
            return;
        }
        // A culled animator stands still: no transition is evaluated and no state time advances.
        // Initialisation has already run above, so parameters and state queries keep working.
        if (CullingMode == AnimatorCullingMode.CullCompletely && !IsVisible)
        {
            return;
        }
        var dt = deltaSeconds * Speed;
        var rootPosition = Vector3.Zero;
        var rootYaw = 0f;
        for (var i = 0; i < layers.Length; i++)
        {
            // Transitions come before the advance, so one that fires on this tick's parameters is
            // already in place when time moves. They are evaluated even when Speed is 0.
            EvaluateTransitions(i);
            AdvanceLayer(i, dt, out var layerPosition, out var layerYaw);
            if (i == 0)
            {
                rootPosition = layerPosition;
                rootYaw = layerYaw;
            }
        }
        // Bones are posed before root motion goes out, so the handler sees this tick's pose.
        // Behaviours run last and read the advanced times and the new deltas.
        ComposePose();
        ApplyPoseToBones();
        DeliverRootMotion(rootPosition, rootYaw);
        for (var i = 0; i < layers.Length; i++)
        {
            var runtime = layers[i];
            if (runtime.Current is { } current)
            {
                foreach (var behaviour in current.Behaviours)
                {
                    behaviour.OnStateUpdate(this, Info(current, runtime.CurrentTime), i);
                }
            }
            // Read after the current state's behaviours have run, so a cross-fade started by one
            // of them is seen in this pass. Both states of a fade get updates.
            if (runtime.Next is { } next)
            {
                foreach (var behaviour in next.Behaviours)
                {
                    behaviour.OnStateUpdate(this, Info(next, runtime.NextTime), i);
                }
            }
        }
    }

    private void DeliverRootMotion(Vector3 localDelta, float yawDegrees)
    {
        // The handler is not called on ticks without motion, so it cannot serve as a per-tick
        // callback.
        if (localDelta == Vector3.Zero && yawDegrees == 0f)
        {
            return;
        }
        // Uses the rotation from before this tick's yaw. For an object turned 180° about Y, a
        // local step of (0, 0, 1) becomes (0, 0, −1).
        var worldDelta = Vector3.Transform(localDelta, Transform.Rotation);
        var rotation = Mathx.AngleAxis(yawDegrees, Vector3.UnitY);
        DeltaPosition = worldDelta;
        DeltaRotation = rotation;
        if (RootMotionHandler is not null)
        {
            RootMotionHandler(worldDelta, rotation);
        }
        else if (ApplyRootMotion)
        {
            Transform.Position += worldDelta;
            // Multiplying on the right applies the yaw about the object's own Y axis, not the
            // world's.
            Transform.Rotation = Transform.Rotation * rotation;
        }
    }

    private void ApplyPoseToBones()
    {
        if (Bones is null)
        {
            return;
        }
        // Surplus entries on either side are left alone. Only position and rotation are written,
        // so a bone keeps its scale.
        var count = Math.Min(Bones.Length, pose.Count);
        for (var i = 0; i < count; i++)
        {
            var bone = Bones[i];
            if (bone is not null)
            {
                bone.SetLocalPositionAndRotation(pose.Positions[i], pose.Rotations[i]);
            }
        }
    }
}
