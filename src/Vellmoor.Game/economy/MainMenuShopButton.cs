using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Tweening;

namespace Vellmoor.Game.Economy;

/// <summary>
/// The main menu's shop button draws the eye: its image pulses for ever (a punch of 0.1 each second, no wobble) and the
/// star beside it turns on scaled time.
/// </summary>
public sealed class MainMenuShopButton : Component
{
    public const float PunchStrength = 0.1f;
    public const float PunchSeconds = 1f;

    public Transform? imageRectTransform;
    public Transform? starTransform;

    /// <summary>Degrees per second about the screen's depth axis.</summary>
    public float rotationSpeed = 90f;

    protected override void Awake()
    {
        if (starTransform is not null)
        {
            starTransform.SceneObject.SetActive(true);
        }
        imageRectTransform?.PunchScale(new Vector3(PunchStrength), PunchSeconds, vibrato: 0, elasticity: 0f)
            .SetLoops(-1).SetTarget(imageRectTransform);
    }

    protected override void OnEnable()
    {
        if (imageRectTransform is not null)
        {
            imageRectTransform.LocalScale = Vector3.One;
        }
    }

    protected override void OnDestroy()
    {
        if (imageRectTransform is not null && App.FindSystem<TweenSystem>() is { } tweens)
        {
            tweens.Kill(imageRectTransform);
        }
    }

    protected override void Update()
    {
        if (starTransform is not null)
        {
            starTransform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rotationSpeed * Time.DeltaTime * Engine.Mathematics.Mathx.Deg2Rad);
        }
    }
}
