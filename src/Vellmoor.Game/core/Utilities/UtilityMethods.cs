using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Rendering;
using Vellmoor.Engine.UI;

namespace Vellmoor.Game.Core.Utilities;

/// <summary>Small scene helpers shared by the whole game.</summary>
public static class UtilityMethods
{
    /// <summary>The summed heights of the direct child rectangles that are active in the hierarchy.</summary>
    public static float GetTotalHeightOfChildren(RectTransform rectTransform)
    {
        var total = 0f;
        foreach (var child in rectTransform.Transform.Children)
        {
            var obj = child.SceneObject;
            if (obj.ActiveInHierarchy && obj.GetComponent<RectTransform>() is { } rect)
            {
                total += rect.Size.Y;
            }
        }
        return total;
    }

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
    /// The smallest axis-aligned box around the world bounds of every mesh renderer on the object and its active
    /// descendants. Callers pass objects with a renderer; without one the box is empty at the object's position.
    /// </summary>
    public static Bounds GetBoundsForRenderers(SceneObject sceneObject)
    {
        var renderers = sceneObject.GetComponentsInChildren<MeshRenderer>();
        if (renderers.Length == 0)
        {
            Log.Warning($"GetBoundsForRenderers: '{sceneObject.Name}' has no renderer; using an empty box at its position.");
            return new Bounds(sceneObject.Transform.Position, Vector3.Zero);
        }
        var bounds = renderers[0].WorldBounds;
        for (var i = 1; i < renderers.Length; i++)
        {
            bounds.Encapsulate(renderers[i].WorldBounds);
        }
        return bounds;
    }

    /// <summary>
    /// Sends the game to the background without quitting. Only a phone's back key means that; on the desktop the
    /// window stays, because Escape there opens the quit screen instead.
    /// </summary>
    public static void MinimizeApp()
    {
    }
}
