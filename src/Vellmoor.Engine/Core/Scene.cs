/*
 * Holds a scene's top-level objects in sibling order and answers searches by walking the hierarchy
 * below them. SceneObject adds itself on creation and is added or removed again as it loses or
 * gains a parent. Searches by name, tag or type filter the walk of AllObjects, while a path lookup
 * picks a root and descends through its transform. No index is kept, so a search costs a fresh
 * walk.
 */
namespace Vellmoor.Engine.Core;

/// <summary>A loaded scene: its root objects and lookups over them.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = [];

    internal Scene(Application application, string name, int buildIndex)
    {
        Application = application;
        Name = name;
        BuildIndex = buildIndex;
    }

    public Application Application { get; }

    public string Name { get; }

    public int BuildIndex { get; }

    /// <summary>False while the scene is being built (callbacks wait) and after it was unloaded.</summary>
    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<SceneObject> RootObjects => roots;

    internal void AddRoot(SceneObject obj)
    {
        // A repeated add keeps the first position; a second entry would make AllObjects yield the
        // object twice.
        if (!roots.Contains(obj))
        {
            roots.Add(obj);
        }
    }

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => roots.IndexOf(obj);

    internal void SetRootIndex(SceneObject obj, int index)
    {
        roots.Remove(obj);
        // Clamped after the removal, so the count is already one lower: moving A to index 2 in A,
        // B, C inserts at the end of B, C and gives B, C, A. Larger indexes do the same.
        roots.Insert(Math.Clamp(index, 0, roots.Count), obj);
    }

    /// <summary>Every live object of the scene, depth-first in sibling order.</summary>
    public IEnumerable<SceneObject> AllObjects(bool includeInactive = false)
    {
        // Copied when enumeration begins, not when the method is called. SelfAndDescendants copies
        // child lists too, so a caller may move objects during the walk.
        foreach (var root in roots.ToArray())
        {
            foreach (var obj in root.SelfAndDescendants())
            {
                // Tested as each object is reached, so one deactivated earlier in the walk is left
                // out.
                if (obj.IsAlive && (includeInactive || obj.ActiveInHierarchy))
                {
                    yield return obj;
                }
            }
        }
    }

    /// <summary>An object by name (first match, depth-first), or by a path from a root ("City/Shop/Entrance").</summary>
    public SceneObject? Find(string nameOrPath, bool includeInactive = false)
    {
        if (nameOrPath.Contains('/'))
        {
            // "City/Shop/Entrance" splits at 4 into the root "City" and the rest "Shop/Entrance".
            // Roots that share the name are tried in turn.
            var slash = nameOrPath.IndexOf('/');
            var rootName = nameOrPath[..slash];
            foreach (var root in roots)
            {
                if (root.Name == rootName && root.IsAlive && (includeInactive || root.ActiveInHierarchy))
                {
                    var found = root.Transform.Find(nameOrPath[(slash + 1)..]);
                    if (found is not null && (includeInactive || found.SceneObject.ActiveInHierarchy))
                    {
                        return found.SceneObject;
                    }
                }
            }
            return null;
        }
        foreach (var obj in AllObjects(includeInactive))
        {
            if (obj.Name == nameOrPath)
            {
                return obj;
            }
        }
        return null;
    }

    /// <summary>
    /// Sees active objects only; null when none has the tag.
    /// </summary>
    public SceneObject? FindWithTag(string tag) => AllObjects().FirstOrDefault(o => o.Tag == tag);

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var obj in AllObjects(includeInactive))
        {
            foreach (var c in obj.components)
            {
                // T may be an interface, as it is matched against the component's runtime type. By
                // default a disabled component is passed over even on an active object.
                if (c is T t && c.IsAlive && (includeInactive || c.Enabled))
                {
                    return t;
                }
            }
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        // A new list on each call, empty when nothing matches, so the caller may change it.
        var results = new List<T>();
        foreach (var obj in AllObjects(includeInactive))
        {
            foreach (var c in obj.components)
            {
                if (c is T t && c.IsAlive && (includeInactive || c.Enabled))
                {
                    results.Add(t);
                }
            }
        }
        return results;
    }

    public override string ToString() => $"Scene({Name})";
}
