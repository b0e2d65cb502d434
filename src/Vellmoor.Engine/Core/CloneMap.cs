namespace Vellmoor.Engine.Core;

/// <summary>Maps objects and components of a cloned template tree to their copies.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);
    private readonly List<SceneObject> objects = [];

    internal void Add(object original, object copy) => map[original] = copy;

    internal void AddObject(SceneObject copy) => objects.Add(copy);

    internal IReadOnlyList<SceneObject> Objects() => objects;

    /// <summary>The copy of <paramref name="original"/> when it is part of the cloned tree, else the original.</summary>
    public T Map<T>(T original) where T : class =>
        map.TryGetValue(original, out var copy) ? (T)copy : original;

    public bool Contains(object original) => map.ContainsKey(original);
}
