using System.Collections;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Physics;

namespace Vellmoor.Engine.Core;

/// <summary>
/// Behaviour attached to a scene object. The engine calls: <see cref="Awake"/> once when the object first becomes
/// live; <see cref="OnEnable"/>/<see cref="OnDisable"/> as the component starts and stops running; <see cref="Start"/>
/// once before its first step, after every component of the same batch is awake; <see cref="Update"/> each frame,
/// <see cref="LateUpdate"/> after animation, <see cref="FixedUpdate"/> each physics step, <see cref="OnDestroy"/>
/// when destroyed. Inactive objects and disabled components get no callbacks.
/// </summary>
public abstract class Component : EngineObject
{
    private bool enabled = true;
    private SceneObject? sceneObject;

    internal bool awoken;

    /// <summary>
    /// The type's execution order, read once: every sort of components (creation, starts, the callback lists)
    /// compares it, and a scene build sorts tens of thousands of them.
    /// </summary>
    internal int ExecutionOrder { get; }

    protected Component() => ExecutionOrder = Application.OrderOf(GetType());
    internal bool started;
    internal bool running;
    internal bool startQueued;
    internal List<Routine>? routines;

    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached.");

    public Transform Transform => SceneObject.Transform;

    public string Name => sceneObject?.Name ?? GetType().Name;

    public Application App => SceneObject.Application ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' is not in a loaded scene.");

    public Time Time => App.Time;

    public EngineRandom Random => App.Random;

    /// <summary>Whether the component wants to run; separate from its object's active flag.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }
            enabled = value;
            if (sceneObject?.Scene is { IsLoaded: true } scene && IsAlive)
            {
                scene.Application.Sync(this);
            }
        }
    }

    /// <summary>Running now: enabled on a live object and not destroyed.</summary>
    public bool IsActiveAndEnabled => running;

    /// <summary>True once <see cref="Awake"/> has run.</summary>
    public bool IsCreated => awoken;

    internal void Attach(SceneObject owner)
    {
        if (sceneObject is not null && sceneObject != owner)
        {
            throw new InvalidOperationException($"{GetType().Name} is already attached to '{sceneObject.Name}'.");
        }
        sceneObject = owner;
    }

    internal void MarkDead() => IsAlive = false;

    internal void ResetForClone(SceneObject owner)
    {
        sceneObject = owner;
        awoken = false;
        started = false;
        running = false;
        startQueued = false;
        routines = null;
        IsAlive = true;
        IsDestroyPending = false;
        ResetInstanceIdForClone();
    }

    internal Component CloneShallow() => (Component)MemberwiseClone();

    /// <summary>Called on a fresh clone after its references into the cloned tree were remapped; deep-copy own state here.</summary>
    protected internal virtual void OnCloned(CloneMap map)
    {
    }

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>A collider entered a trigger this object (or its body) has, or this object's collider entered a trigger.</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>Each physics step after the enter step while the two still overlap (a sleeping body stays inside).</summary>
    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    /// <summary>The overlap ended. Not sent when either collider was disabled, deactivated or destroyed.</summary>
    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>First step of a contact between this body (or static collider) and another collider.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>Each later physics step while the contact continues and either body is awake.</summary>
    protected internal virtual void OnCollisionStay(Collision collision)
    {
    }

    protected internal virtual void OnBecameVisible()
    {
    }

    protected internal virtual void OnBecameInvisible()
    {
    }

    protected internal virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInParent<T>(includeInactive);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    /// <summary>Starts a routine that runs now until its first wait, then after each frame step.</summary>
    public Routine StartRoutine(IEnumerator routine) => App.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        if (routines is null)
        {
            return;
        }
        foreach (var r in routines.ToArray())
        {
            r.Stop();
        }
        routines.Clear();
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game (or real) time; the timer
    /// pauses while the component is not running and is dropped when it is destroyed.</summary>
    public DelayedCall Invoke(Action action, float seconds, bool realTime = false) =>
        App.Routines.Delay(this, action, seconds, -1f, realTime);

    public DelayedCall InvokeRepeating(Action action, float delaySeconds, float intervalSeconds, bool realTime = false) =>
        App.Routines.Delay(this, action, delaySeconds, MathF.Max(0.0001f, intervalSeconds), realTime);

    public void CancelInvoke() => App.Routines.CancelDelays(this);

    public bool IsInvoking() => App.Routines.HasDelays(this);

    public override string ToString() => $"{GetType().Name}({Name})";
}
