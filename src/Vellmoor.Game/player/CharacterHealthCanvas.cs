using Vellmoor.Engine.Core;
using Vellmoor.Engine.UI;

namespace Vellmoor.Game.Player;

/// <summary>
/// The small world-space health bar above a hurt AI character, on a pooled canvas. It redraws only on a change of more
/// than one hit point, hides itself within 1.1 of full health and then asks to go back to its pool.
/// </summary>
public sealed class CharacterHealthCanvas : Component
{
    public Canvas? canvas;
    public Slider? slider;
    public CharacterHealth? characterHealth;
    private Transform? cachedTransform;
    private float lastHealth;
    private bool canvasEnabled;
    private bool forceCanvasDisabled;

    public CharacterHealth? CharacterHealth => characterHealth;

    public bool CanvasEnabled => canvasEnabled;

    protected override void Awake()
    {
        cachedTransform = Transform;
        canvasEnabled = canvas is { IsAlive: true, Enabled: true };
    }

    public void AssignCharacter(CharacterHealth health) => characterHealth = health;

    public void UnassignCharacter() => characterHealth = null;

    /// <summary>True hides the bar at once; false only clears the flag, and the bar shows again at the next change.</summary>
    public void SetForceCanvasDisabled(bool disabled)
    {
        forceCanvasDisabled = disabled;
        if (disabled && canvas is { IsAlive: true } c)
        {
            c.Enabled = false;
        }
    }

    protected override void OnEnable()
    {
        // A bar taken from the pool draws its first value at the first change, like a new one.
        lastHealth = 0f;
    }

    protected override void Update()
    {
        if (characterHealth is not { IsAlive: true } health)
        {
            return;
        }
        if (MathF.Abs(health.currentHealth - lastHealth) > 1f)
        {
            lastHealth = health.currentHealth;
            if (slider is { IsAlive: true } s)
            {
                s.Value = health.maxHealth > 0f ? health.currentHealth / health.maxHealth : 0f;
            }
            canvasEnabled = MathF.Abs(health.currentHealth - health.maxHealth) > 1.1f;
            if (canvas is { IsAlive: true } c)
            {
                c.Enabled = canvasEnabled && !forceCanvasDisabled;
            }
            if (!canvasEnabled)
            {
                ReturnToPool();
                return;
            }
        }
        if (canvasEnabled && CharacterServices.Owner?.MainCameraTransform is { SceneObject.IsAlive: true } camera)
        {
            (cachedTransform ?? Transform).LookAt(camera.Position);
        }
    }

    private void ReturnToPool()
    {
        if (CharacterServices.Owner is { } services)
        {
            services.ReturnHealthCanvas(this);
            return;
        }
        CharacterServices.WarnMissing("CharacterHealthCanvas: no characters manager takes health bars back; the bar unlinks itself.");
        UnassignCharacter();
    }
}
