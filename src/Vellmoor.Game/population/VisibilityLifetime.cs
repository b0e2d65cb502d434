using Vellmoor.Engine.Core;
using Vellmoor.Engine.Pooling;

namespace Vellmoor.Game.Population;

/// <summary>
/// Removes a temporary object (a broken prop, a dropped item) once it has lived at least <see cref="lifetime"/>
/// seconds and nobody has seen it for 5 s: back to its pool, or destroyed.
/// </summary>
public sealed class VisibilityLifetime : Component
{
    public const float destroyAfterInvisibleDuration = 5f;

    public float lifetime = 30f;
    public bool returnToPool;

    private float invisibleTime;
    private float currentLifetime;
    private bool visible;

    public bool Visible => visible;

    public float InvisibleTime => invisibleTime;

    public float CurrentLifetime => currentLifetime;

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        currentLifetime += dt;
        if (!visible)
        {
            invisibleTime += dt;
        }
        if (invisibleTime > destroyAfterInvisibleDuration && currentLifetime > lifetime)
        {
            if (returnToPool)
            {
                App.Pools().Despawn(SceneObject);
            }
            else
            {
                App.Destroy(SceneObject);
            }
        }
    }

    protected override void OnBecameVisible() => SetVisible(true);

    protected override void OnBecameInvisible() => SetVisible(false);

    /// <summary>The object's renderer was seen (true) or lost from every camera (false).</summary>
    public void SetVisible(bool seen)
    {
        visible = seen;
        if (seen)
        {
            invisibleTime = 0f;
        }
    }

    protected override void OnDisable()
    {
        invisibleTime = 0f;
        currentLifetime = 0f;
        visible = false;
    }
}
