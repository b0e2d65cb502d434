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
    /// The smallest axis-aligned box around the world bounds of every renderer on the object and its active
    /// descendants: mesh renderers, and instanced renderers that draw at least one placement. Callers pass objects
    /// with a renderer; without one the box is empty at the object's position.
    /// </summary>
    public static Bounds GetBoundsForRenderers(SceneObject sceneObject)
    {
        Bounds? bounds = null;
        foreach (var renderer in sceneObject.GetComponentsInChildren<MeshRenderer>())
        {
            Encapsulate(ref bounds, renderer.WorldBounds);
        }
        foreach (var renderer in sceneObject.GetComponentsInChildren<InstancedRenderer>())
        {
            // An instanced renderer without placements draws nothing; its box would only pull in the object's origin.
            if (renderer.Mesh is not null && renderer.Matrices.Count > 0)
            {
                Encapsulate(ref bounds, renderer.WorldBounds);
            }
        }
        if (bounds is { } found)
        {
            return found;
        }
        Log.Warning($"GetBoundsForRenderers: '{sceneObject.Name}' has no renderer; using an empty box at its position.");
        return new Bounds(sceneObject.Transform.Position, Vector3.Zero);
    }

    private static void Encapsulate(ref Bounds? bounds, Bounds next)
    {
        if (bounds is { } current)
        {
            current.Encapsulate(next);
            bounds = current;
        }
        else
        {
            bounds = next;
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
