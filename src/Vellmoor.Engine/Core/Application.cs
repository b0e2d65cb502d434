using System.Collections.Concurrent;
using System.Diagnostics;
using System.Reflection;
using Vellmoor.Engine.Input;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Storage;

namespace Vellmoor.Engine.Core;

/// <summary>
/// One running game: the frame loop, time, the active scene, components' callback lists, routines, engine systems,
/// the random source and the store. Everything runs on the thread that calls <see cref="RunFrame"/>; other threads
/// hand work back with <see cref="Post"/>.
/// </summary>
public sealed partial class Application : IDisposable
{
    [ThreadStatic]
    private static Application? current;

    private readonly IClock clock;
    private readonly ConcurrentQueue<Action> mainThreadQueue = new();
    private readonly List<EngineSystem> systems = [];

    // The phases walk this copy, so a system made during a phase (the first renderer enabled by a system's
    // callback creates the render world) joins from the next phase instead of breaking the walk.
    private EngineSystem[] systemArray = [];
    private readonly CallbackList updateList = new();
    private readonly CallbackList lateUpdateList = new();
    private readonly CallbackList fixedUpdateList = new();
    private readonly List<Component> pendingStarts = [];
    private readonly List<Component> batchQueue = [];
    private readonly HashSet<Component> batchQueued = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineObject> pendingDestroys = [];
    private readonly List<(EngineObject Target, float DueGameTime)> delayedDestroys = [];
    private ISceneBuilder? pendingSceneLoad;
    private double lastClock;
    private float realSinceFlush;
    private int batchDepth;
    private bool quitRequested;
    private bool hadFocus = true;

    public Application(ApplicationOptions? options = null)
    {
        options ??= new ApplicationOptions();
        Options = options;
        clock = options.Clock;
        Platform = options.Platform;
        Random = new EngineRandom(options.Seed);
        Store = options.Store ?? new KeyValueStore();
        Routines = new RoutineRunner(this);
        clock.Tick();
        lastClock = clock.Now;
        current = this;
    }

    /// <summary>The application running on this thread (the last one made or stepped here).</summary>
    public static Application? Current => current;

    public ApplicationOptions Options { get; }

    public IPlatform? Platform { get; }

    public Time Time { get; } = new();

    public RawInput Input { get; } = new();

    public EngineRandom Random { get; }

    public KeyValueStore Store { get; }

    public RoutineRunner Routines { get; }

    public Scene? ActiveScene { get; private set; }

    public bool IsRunning { get; private set; } = true;

    public bool IsDevBuild => Options.IsDevBuild;

    public int ScreenWidth => Platform?.ScreenWidth ?? 1280;

    public int ScreenHeight => Platform?.ScreenHeight ?? 720;

    /// <summary>Raised at the end of a frame in which a scene finished loading.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised once when the application quits, after the components' quit callbacks and before the store flush.</summary>
    public event Action? Quitting;

    /// <summary>Queues work from any thread to run on the main thread at the top of the next frame.</summary>
    public void Post(Action action) => mainThreadQueue.Enqueue(action);

    public T GetSystem<T>() where T : EngineSystem, new()
    {
        foreach (var s in systems)
        {
            if (s is T t)
            {
                return t;
            }
        }
        var system = new T { App = this };
        systems.Add(system);
        systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        systemArray = systems.ToArray();
        return system;
    }

    public T? FindSystem<T>() where T : EngineSystem
    {
        foreach (var s in systems)
        {
            if (s is T t)
            {
                return t;
            }
        }
        return null;
    }

    public void AddSystem(EngineSystem system)
    {
        system.App = this;
        systems.Add(system);
        systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        systemArray = systems.ToArray();
    }

    /// <summary>Takes out a system added earlier (between frames); false when it was not there.</summary>
    public bool RemoveSystem(EngineSystem system)
    {
        if (!systems.Remove(system))
        {
            return false;
        }
        systemArray = systems.ToArray();
        return true;
    }

    /// <summary>Requests a scene load; it happens at the end of this frame (at once when nothing is loaded yet).</summary>
    public void LoadScene(ISceneBuilder builder)
    {
        pendingSceneLoad = builder;
        if (ActiveScene is null)
        {
            PerformSceneLoad();
        }
    }

    private int nextBuildIndex;

    private void PerformSceneLoad()
    {
        var builder = pendingSceneLoad!;
        pendingSceneLoad = null;
        var previous = ActiveScene;
        if (previous is not null)
        {
            UnloadScene(previous);
        }
        current = this;
        var scene = new Scene(this, builder.Name, nextBuildIndex++);
        ActiveScene = scene;
        batchDepth++;
        try
        {
            builder.Build(scene);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"Building scene '{builder.Name}'");
        }
        scene.IsLoaded = true;
        foreach (var root in scene.RootObjects.ToArray())
        {
            Sync(root);
        }
        batchDepth--;
        FlushBatch();
        if (clock.FollowsWallClock)
        {
            // The build is not game time: the new scene's first frame, already the slowest, counts as one physics step
            // instead of running the load's length (a third of a second, the frame cap) of physics and motion. A
            // frame of its ordinary length rather than none, so nothing in it divides by a frame of zero.
            clock.Tick();
            lastClock = clock.Now - Time.FixedDeltaTime;
        }
        SceneLoaded?.Invoke(scene);
    }

    private void UnloadScene(Scene scene)
    {
        foreach (var system in systemArray)
        {
            system.SceneUnloading(scene);
        }
        foreach (var root in scene.RootObjects.ToArray())
        {
            DestroyNow(root);
        }
        scene.IsLoaded = false;
        Routines.Clear();
        pendingStarts.Clear();
        delayedDestroys.Clear();
    }

    /// <summary>
    /// Runs one frame, phase by phase: the clock and the work other threads handed back, the platform (window events,
    /// input), the physics steps the accumulated game time holds, the frame step with routines, animation and the late
    /// step, rendering, and the end of the frame (destroys, a pending scene load, the periodic flush, a quit).
    /// </summary>
    public void RunFrame()
    {
        current = this;
        startMilliseconds = 0;
        var real = AdvanceClock();
        DrainMainThreadQueue();
        PollPlatform();
        var polled = Stopwatch.GetTimestamp();
        var steps = RunPhysicsSteps();
        var stepped = Stopwatch.GetTimestamp();
        var startsBefore = startMilliseconds;
        RunFrameStep();
        var updated = Stopwatch.GetTimestamp();
        RunAnimationAndLateStep();
        var late = Stopwatch.GetTimestamp();
        Render();
        var rendered = Stopwatch.GetTimestamp();
        var startsInFrame = startMilliseconds;
        EndFrame(real);
        var ended = Stopwatch.GetTimestamp();
        // Starts run inside the physics steps and the frame step too; they are counted apart from both.
        var startsInSteps = startsBefore - startsInPolling;
        LastFrame = new FrameBreakdown(startsInFrame, steps,
            Stopwatch.GetElapsedTime(polled, stepped).TotalMilliseconds - startsInSteps,
            Stopwatch.GetElapsedTime(stepped, updated).TotalMilliseconds - (startsInFrame - startsBefore),
            Stopwatch.GetElapsedTime(updated, late).TotalMilliseconds,
            Stopwatch.GetElapsedTime(late, rendered).TotalMilliseconds,
            Stopwatch.GetElapsedTime(rendered, ended).TotalMilliseconds);
    }

    /// <summary>Where the last frame's time went (start-up logs the first frames of a scene with it).</summary>
    public FrameBreakdown LastFrame { get; private set; }

    private double startMilliseconds;
    private double startsInPolling;

    /// <summary>Reads the clock and sets the frame's real and game lengths; returns the real seconds of the frame.</summary>
    private float AdvanceClock()
    {
        clock.Tick();
        var now = clock.Now;
        var real = (float)Math.Clamp(now - lastClock, 0.0, Time.MaxFrameSeconds);
        lastClock = now;
        Time.UnscaledDeltaTime = real;
        Time.RealTime += real;
        Time.FrameDeltaTime = real * Time.TimeScale;
        return real;
    }

    private void DrainMainThreadQueue()
    {
        while (mainThreadQueue.TryDequeue(out var action))
        {
            Guard(action, null, "main-thread work");
        }
    }

    /// <summary>Window events and the input poll, then the systems' top of the frame and pending starts.</summary>
    private void PollPlatform()
    {
        Input.BeginFrame();
        Platform?.BeginFrame(this);
        if (Platform is not null)
        {
            if (Platform.CloseRequested)
            {
                Quit();
            }
            if (Platform.HasFocus != hadFocus)
            {
                hadFocus = Platform.HasFocus;
                BroadcastFocus(hadFocus);
            }
        }
        foreach (var system in systemArray)
        {
            system.FrameStart();
        }
        RunPendingStarts();
        startsInPolling = startMilliseconds;
    }

    /// <summary>As many physics steps as the accumulated game time holds, within the step cap; none at time scale 0.</summary>
    private int RunPhysicsSteps()
    {
        var accumulator = Time.Accumulator;
        var steps = Time.TimeScale > 0f ? Time.StepsForFrame(ref accumulator, Time.FrameDeltaTime, Time.FixedDeltaTime) : 0;
        Time.Accumulator = accumulator;
        var frameStartGameTime = Time.GameTime;
        for (var i = 0; i < steps; i++)
        {
            PhysicsStep();
        }
        Time.GameTime = frameStartGameTime + Time.FrameDeltaTime;
        Time.InterpolationAlpha = Math.Clamp(Time.Accumulator / Time.FixedDeltaTime, 0f, 1f);
        return steps;
    }

    /// <summary>Frame-step callbacks in execution order, then routines and delayed calls.</summary>
    private void RunFrameStep()
    {
        RunPendingStarts();
        updateList.Run(this, static c => c.Update());
        Routines.AfterFrameStep();
    }

    /// <summary>Animators that animate per frame, then the late frame-step callbacks.</summary>
    private void RunAnimationAndLateStep()
    {
        foreach (var system in systemArray)
        {
            system.LateFrame(Time.FrameDeltaTime);
        }
        lateUpdateList.Run(this, static c => c.LateUpdate());
    }

    /// <summary>Visibility and interpolated poses, then the platform draws.</summary>
    private void Render()
    {
        foreach (var system in systemArray)
        {
            system.BeforeRender();
        }
        Platform?.Render(this);
    }

    /// <summary>Pending destroys, a scene load asked for this frame, the periodic store flush and a requested quit.</summary>
    private void EndFrame(float realSeconds)
    {
        ProcessDestroys();
        foreach (var system in systemArray)
        {
            system.EndOfFrame();
        }
        if (pendingSceneLoad is not null)
        {
            PerformSceneLoad();
        }

        realSinceFlush += realSeconds;
        if (realSinceFlush >= Options.AutoFlushSeconds)
        {
            realSinceFlush = 0f;
            Store.Flush();
        }
        Time.FrameCount++;
        if (quitRequested && IsRunning)
        {
            FinishQuit();
        }
    }

    private void PhysicsStep()
    {
        Time.InPhysicsStep = true;
        Time.FixedTime += Time.FixedDeltaTime;
        RunPendingStarts();
        fixedUpdateList.Run(this, static c => c.FixedUpdate());
        var step = Time.FixedDeltaTime;
        foreach (var system in systemArray)
        {
            system.BeforePhysicsStep(step);
        }
        foreach (var system in systemArray)
        {
            system.PhysicsStep(step);
        }
        Routines.AfterPhysicsStep();
        Time.InPhysicsStep = false;
    }

    /// <summary>Asks the game to quit at the end of this frame: quit callbacks run and the store is flushed.</summary>
    public void Quit() => quitRequested = true;

    public bool QuitRequested => quitRequested;

    private void FinishQuit()
    {
        foreach (var c in AllComponents())
        {
            Guard(static c => c.OnApplicationQuit(), c, "quit callback");
        }
        try
        {
            Quitting?.Invoke();
        }
        catch (Exception exception)
        {
            Log.Exception(exception, "Quit handler");
        }
        Store.Flush();
        IsRunning = false;
    }

    /// <summary>The window gained or lost focus: components hear it and a changed store is flushed on loss.</summary>
    public void BroadcastFocus(bool hasFocus)
    {
        foreach (var c in AllComponents())
        {
            Guard(c => c.OnApplicationFocus(hasFocus), c, "focus callback");
        }
        if (!hasFocus)
        {
            Store.Flush();
        }
    }

    public void BroadcastPause(bool paused)
    {
        foreach (var c in AllComponents())
        {
            Guard(c => c.OnApplicationPause(paused), c, "pause callback");
        }
        if (paused)
        {
            Store.Flush();
        }
    }

    private List<Component> AllComponents()
    {
        var list = new List<Component>();
        if (ActiveScene is null)
        {
            return list;
        }
        foreach (var obj in ActiveScene.AllObjects())
        {
            foreach (var c in obj.components)
            {
                if (c.running)
                {
                    list.Add(c);
                }
            }
        }
        return list;
    }

    public void Dispose()
    {
        if (ActiveScene is not null)
        {
            UnloadScene(ActiveScene);
            ActiveScene = null;
        }
        Platform?.Dispose();
        if (current == this)
        {
            current = null;
        }
    }

    internal void Guard(Action action, Component? owner, string what)
    {
        try
        {
            action();
        }
        catch (Exception exception)
        {
            Log.Exception(exception, owner is null ? what : $"{what} of {owner}");
        }
    }

    internal void Guard(Action<Component> action, Component owner, string what)
    {
        try
        {
            action(owner);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"{what} of {owner}");
        }
    }

    /// <summary>Execution order of a component type (from <see cref="ExecutionOrderAttribute"/>), cached.</summary>
    public static int OrderOf(Type type) => TypeInfoCache.Get(type).Order;

    internal sealed class TypeInfoCache
    {
        private static readonly ConcurrentDictionary<Type, TypeInfoCache> Cache = new();

        public int Order { get; private init; }

        public bool HasUpdate { get; private init; }

        public bool HasLateUpdate { get; private init; }

        public bool HasFixedUpdate { get; private init; }

        public static TypeInfoCache Get(Type type) => Cache.GetOrAdd(type, static t => new TypeInfoCache
        {
            Order = t.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0,
            HasUpdate = Overrides(t, nameof(Component.Update)),
            HasLateUpdate = Overrides(t, nameof(Component.LateUpdate)),
            HasFixedUpdate = Overrides(t, nameof(Component.FixedUpdate)),
        });

        private static bool Overrides(Type type, string name)
        {
            var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            return method is not null && method.DeclaringType != typeof(Component);
        }
    }
}
