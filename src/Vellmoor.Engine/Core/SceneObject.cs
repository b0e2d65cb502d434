using System.Numerics;

namespace Vellmoor.Engine.Core;

/// <summary>
/// A named object in a scene with a transform and an ordered list of components. An object made while no scene
/// is active (or with <see cref="Template"/>) is detached: a template that <see cref="Application.Instantiate"/>
/// clones, whose components get no callbacks until it joins a scene.
/// </summary>
public sealed class SceneObject : EngineObject
{
    internal readonly List<Component> components = [];
    private bool activeSelf = true;
    private int layer;

    /// <summary>Makes an object in the active scene of the current application (detached when there is none).</summary>
    public SceneObject(string name = "SceneObject", Transform? parent = null)
        : this(name, Application.Current?.ActiveScene)
    {
        if (parent is not null)
        {
            Transform.SetParent(parent, keepWorld: false);
        }
    }

    private SceneObject(string name, Scene? scene)
    {
        Name = name;
        Transform = new Transform(this);
        Scene = scene;
        scene?.AddRoot(this);
    }

    /// <summary>A detached object for building templates; it never gets callbacks itself.</summary>
    public static SceneObject Template(string name) => new(name, scene: null) { activeSelf = true };

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics and rendering layer, 0–31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            var clamped = Math.Clamp(value, 0, 31);
            if (clamped == layer)
            {
                return;
            }
            layer = clamped;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when <see cref="Layer"/> changes (physics re-filters the object's colliders).</summary>
    public event Action<SceneObject>? LayerChanged;

    public Transform Transform { get; }

    public Scene? Scene { get; internal set; }

    public Application? Application => Scene?.Application;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.SceneObject.activeSelf)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>Active in a loaded scene: its components receive callbacks.</summary>
    public bool IsLive => Scene is { IsLoaded: true } && IsAlive && ActiveInHierarchy;

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }
        activeSelf = value;
        if (Scene is { IsLoaded: true })
        {
            Scene.Application.Sync(this);
        }
    }

    /// <summary>Adds a component; on a live object it is created (and enabled) at once.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        component.Attach(this);
        components.Add(component);
        if (IsLive)
        {
            Scene!.Application.Activate(component);
        }
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && c.IsAlive)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && c.IsAlive)
            {
                results.Add(t);
            }
        }
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>The first matching component on this object or its ancestors (inactive ones only when asked).</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.SceneObject.ActiveInHierarchy)
            {
                continue;
            }
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Depth-first: this object, then its children in order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.SceneObject.activeSelf)
            {
                continue;
            }
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }
        Collect(this, results, includeInactive);

        static void Collect(SceneObject obj, List<T> results, bool includeInactive)
        {
            obj.GetComponents(results);
            foreach (var child in obj.Transform.Children)
            {
                if (includeInactive || child.SceneObject.activeSelf)
                {
                    Collect(child.SceneObject, results, includeInactive);
                }
            }
        }
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>This object and every descendant, depth-first.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in Transform.Children.ToArray())
        {
            foreach (var d in child.SceneObject.SelfAndDescendants())
            {
                yield return d;
            }
        }
    }

    internal void OnParentChanged(bool wasRoot, Scene? previousScene)
    {
        var parentScene = Transform.Parent?.SceneObject.Scene;
        var newScene = Transform.Parent is null ? previousScene : parentScene;
        if (wasRoot && Transform.Parent is not null)
        {
            previousScene?.RemoveRoot(this);
        }
        else if (!wasRoot && Transform.Parent is null)
        {
            newScene?.AddRoot(this);
        }
        if (newScene != previousScene)
        {
            var app = newScene?.Application ?? previousScene?.Application;
            foreach (var obj in SelfAndDescendants())
            {
                obj.Scene = newScene;
            }
            app?.Sync(this);
        }
        else if (Scene is { IsLoaded: true })
        {
            // Moving under an inactive parent (or out from under one) changes liveness like SetActive.
            Scene.Application.Sync(this);
        }
    }

    internal void MarkDead()
    {
        IsAlive = false;
        foreach (var c in components)
        {
            c.MarkDead();
        }
    }

    /// <summary>Convenience: set the world position and rotation.</summary>
    public void Place(Vector3 position, Quaternion rotation) => Transform.SetPositionAndRotation(position, rotation);

    public override string ToString() => $"SceneObject({Name})";
}
