namespace Vellmoor.Engine.Rendering;

/// <summary>The effect entries of a volume. An entry may be missing; readers skip what is not there.</summary>
public sealed class PostProcessProfile
{
    private readonly List<PostEffect> effects = [];

    public IReadOnlyList<PostEffect> Effects => effects;

    /// <summary>Adds an entry of this kind, or returns the one already there.</summary>
    public T Add<T>() where T : PostEffect, new()
    {
        var existing = Get<T>();
        if (existing is not null)
        {
            return existing;
        }
        var effect = new T();
        effects.Add(effect);
        return effect;
    }

    public T? Get<T>() where T : PostEffect
    {
        foreach (var e in effects)
        {
            if (e is T t)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGet<T>(out T effect) where T : PostEffect
    {
        effect = Get<T>()!;
        return effect is not null;
    }

    public bool Remove<T>() where T : PostEffect => effects.RemoveAll(e => e is T) > 0;
}
