using System.Numerics;
using Vellmoor.Engine.Animation;
using Vellmoor.Engine.Core;

namespace Vellmoor.Game.Dev;

/// <summary>
/// Keeps one showcase character playing its clip: a one-shot clip starts over after a short pause from where the
/// character first stood (so a clip that moves it, like standing up from a bench, does not creep away), and a
/// walker that has left its lane re-enters at the other end, so a row of walkers circulates like a conveyor.
/// </summary>
public sealed class ShowcaseClipPlayer : Component
{
    private Animator? animator;
    private float sinceStart;
    private Vector3 startPosition;
    private Quaternion startRotation = Quaternion.Identity;

    public string StateName { get; set; } = string.Empty;

    public float ClipSeconds { get; set; } = 1f;

    public bool Loop { get; set; } = true;

    /// <summary>Seconds a one-shot clip holds its last pose before it plays again.</summary>
    public float PauseSeconds { get; set; } = 0.8f;

    /// <summary>Lane start and length along the lane's direction (world X), for walkers; zero length for none.</summary>
    public float LaneStartX { get; set; }

    public float LaneLength { get; set; }

    protected override void Start()
    {
        animator = SceneObject.GetComponent<Animator>();
        startPosition = Transform.Position;
        startRotation = Transform.Rotation;
    }

    protected override void LateUpdate()
    {
        if (animator is null)
        {
            return;
        }
        sinceStart += Time.DeltaTime;
        if (!Loop && sinceStart >= ClipSeconds + PauseSeconds)
        {
            sinceStart = 0f;
            Transform.SetPositionAndRotation(startPosition, startRotation);
            animator.Play(StateName, 0, 0f);
        }
        if (LaneLength > 0f)
        {
            var position = Transform.Position;
            var along = position.X - LaneStartX;
            if (along > LaneLength || along < 0f)
            {
                position.X = LaneStartX + (along % LaneLength + LaneLength) % LaneLength;
                Transform.Position = position;
            }
        }
    }
}
