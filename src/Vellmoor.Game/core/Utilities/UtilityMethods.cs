using Vellmoor.Engine.Core;

namespace Vellmoor.Game.Core;

/// <summary>Small scene helpers shared by the whole game.</summary>
public static class UtilityMethods
{
    /// <summary>Calls <paramref name="action"/> on each element in order; the enumerator is released even when it throws.</summary>
    public static void ForEach<T>(IEnumerable<T> source, Action<T> action)
    {
        using var enumerator = source.GetEnumerator();
        while (enumerator.MoveNext())
        {
            action(enumerator.Current);
        }
    }

    /// <summary>Puts the object and, depth first in child order, every descendant on <paramref name="layer"/>.</summary>
    public static void SetLayerRecursively(SceneObject sceneObject, int layer)
    {
        sceneObject.Layer = layer;
        foreach (var child in sceneObject.Transform.Children)
        {
            SetLayerRecursively(child.SceneObject, layer);
        }
    }

    /// <summary>
    /// Sends the game to the background without quitting. Only a phone's back key means that; on the desktop the
    /// window stays, because Escape there opens the quit screen instead.
    /// </summary>
    public static void MinimizeApp()
    {
    }
}
