using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Pooling;
using Vellmoor.Engine.Rendering;
using Vellmoor.Engine.UI;

namespace Vellmoor.Game.Player;

/// <summary>
/// Taking health bars from the object pool and giving them back, for the characters manager that owns the pool, and the
/// bar's template. A bar hangs 2.05 m above its character's origin.
/// </summary>
public static class CharacterHealthCanvasPool
{
    public const float HeightAboveCharacter = 2.05f;

    /// <summary>Builds the bar's template in the running scene, inactive: a 100 × 12 world-space canvas scaled to 0.6 m.</summary>
    public static SceneObject BuildTemplate()
    {
        var canvas = UiFactory.CreateCanvas("CharacterHealthCanvas", 0, new Vector2(100f, 12f), RenderMode.WorldSpace);
        canvas.Transform.LocalScale = new Vector3(0.006f);
        var slider = UiFactory.CreateSlider("Health", canvas.Transform, Vector2.Zero, new Vector2(100f, 12f),
            new Color(0.1f, 0.1f, 0.1f, 0.8f), new Color(0.85f, 0.15f, 0.12f, 1f), new Color(0f, 0f, 0f, 0f));
        slider.Interactable = false;
        var bar = canvas.SceneObject.AddComponent<CharacterHealthCanvas>();
        bar.canvas = canvas;
        bar.slider = slider;
        canvas.Enabled = false;
        canvas.SceneObject.SetActive(false);
        return canvas.SceneObject;
    }

    /// <summary>Spawns a bar for <paramref name="health"/> above <paramref name="character"/>; null when the template has no bar.</summary>
    public static CharacterHealthCanvas? Take(Application app, SceneObject template, CharacterHealth health, Transform character)
    {
        var obj = app.Pools().Spawn(template, parent: character);
        if (obj?.GetComponent<CharacterHealthCanvas>() is not { } bar)
        {
            return null;
        }
        obj.Transform.SetLocalPositionAndRotation(new Vector3(0f, HeightAboveCharacter, 0f), Quaternion.Identity);
        bar.AssignCharacter(health);
        return bar;
    }

    /// <summary>Unlinks the bar from its character and returns it to the pool.</summary>
    public static void Return(Application app, CharacterHealthCanvas bar)
    {
        bar.UnassignCharacter();
        app.Pools().Despawn(bar.SceneObject);
    }
}
