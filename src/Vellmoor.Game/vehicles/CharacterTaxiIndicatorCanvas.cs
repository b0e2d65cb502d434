using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Player;
using Vellmoor.Game.Population;

namespace Vellmoor.Game.Vehicles;

/// <summary>
/// The countdown ring above a pedestrian waiting for a taxi: pooled by the <see cref="TaxiController"/>, free while it
/// is bound to nobody. It shows exactly while its pedestrian waits at the kerb, turned to the camera, and empties as
/// the wait runs out (the count runs from the moment the pedestrian was asked, not from its arrival at the kerb).
/// </summary>
public sealed class CharacterTaxiIndicatorCanvas : Component
{
    /// <summary>Height of the ring above the pedestrian's origin, metres.</summary>
    public static readonly Vector3 LocalPosition = new(0f, 2.33f, 0f);

    public const float ShownScaleFactor = 4f;

    public Canvas? canvas;
    public Image? fillImage;
    private CharacterAi? characterAi;
    private Transform? cachedTransform;
    private bool canvasEnabled;

    public CharacterAi? CharacterAi => characterAi is { IsAlive: true } ai ? ai : null;

    /// <summary>Whether the ring is drawn now.</summary>
    public bool CanvasEnabled => canvasEnabled;

    public float FillAmount => fillImage?.FillAmount ?? 0f;

    /// <summary>Free rings are bound to nobody; a ring whose pedestrian was destroyed is free again too.</summary>
    public bool IsFree => CharacterAi is null;

    protected override void Awake() => cachedTransform = Transform;

    public void Bind(CharacterAi ai)
    {
        characterAi = ai;
        (cachedTransform ?? Transform).SetParent(ai.Transform, keepWorld: false);
        (cachedTransform ?? Transform).SetLocalPositionAndRotation(LocalPosition, Quaternion.Identity);
        SetCanvasEnabled(false);
        SceneObject.SetActive(true);
    }

    public void Unbind()
    {
        characterAi = null;
        SetCanvasEnabled(false);
        (cachedTransform ?? Transform).SetParent((Transform?)null, keepWorld: true);
        SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        if (CharacterAi is not { } ai)
        {
            SetCanvasEnabled(false);
            return;
        }
        SetCanvasEnabled(ai.WaitingForTaxi);
        if (!canvasEnabled)
        {
            return;
        }
        if (canvas is { IsAlive: true } c)
        {
            c.ScaleFactor = ShownScaleFactor;
        }
        if (CharacterServices.Owner?.MainCameraPosition is { } camera)
        {
            // A world-space canvas here is read from the side its forward points to, as the health bars are.
            (cachedTransform ?? Transform).LookAt(camera);
        }
        if (fillImage is { IsAlive: true } fill)
        {
            fill.FillAmount = Remaining(Time.Now, ai.WaitTaxiStartTime, ai.WaitTaxiDuration);
        }
    }

    /// <summary>The share of the wait still to run: 1 at the start, 0 once it is over (or when it has no length).</summary>
    public static float Remaining(float now, float start, float duration) =>
        duration > 0f ? Math.Clamp(1f - (now - start) / duration, 0f, 1f) : 0f;

    private void SetCanvasEnabled(bool enabled)
    {
        canvasEnabled = enabled;
        if (canvas is { IsAlive: true } c && c.Enabled != enabled)
        {
            c.Enabled = enabled;
        }
    }
}
