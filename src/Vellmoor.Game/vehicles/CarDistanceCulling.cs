using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Game.Vehicles;

/// <summary>
/// Hides a street car's meshes beyond <see cref="MaxDistance"/> from the main camera, dissolving them over the last
/// metres as the street furniture does: a car there is a few pixels tall under the fog, and the software rasteriser
/// still pays for each of its parts' draws and every vertex (down the streets there were more such cars in view than
/// near ones). Its wheels leave the wheel batch at the same distance (<see cref="CarWheelBatch"/>).
/// </summary>
[ExecutionOrder(900)]
public sealed class CarDistanceCulling : Component
{
    /// <summary>Metres from the main camera beyond which a car is not drawn: where the city's small furniture ends.</summary>
    public const float MaxDistance = 170f;

    /// <summary>Metres over which the car dissolves before <see cref="MaxDistance"/>.</summary>
    public const float FadeMetres = 20f;

    private MeshRenderer[] renderers = [];

    /// <summary>Whether the car is beyond <see cref="MaxDistance"/> of the main camera, as of this frame's late step.</summary>
    public bool Hidden { get; private set; }

    /// <summary>Whether <paramref name="position"/> lies beyond the distance at which cars are hidden from <paramref name="eye"/>.</summary>
    public static bool TooFar(System.Numerics.Vector3 position, System.Numerics.Vector3 eye) =>
        System.Numerics.Vector3.DistanceSquared(position, eye) > MaxDistance * MaxDistance;

    protected override void Start()
    {
        renderers = GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        foreach (var r in renderers)
        {
            // Each pixel dissolves by its own distance, so a car fades out before it is hidden.
            r.FadeEndMetres = MaxDistance;
            r.FadeLengthMetres = FadeMetres;
        }
    }

    protected override void LateUpdate()
    {
        if (Camera.MainOf(App) is not { } camera)
        {
            return;
        }
        var hidden = TooFar(Transform.Position, camera.Transform.Position);
        if (hidden == Hidden)
        {
            return;
        }
        Hidden = hidden;
        foreach (var r in renderers)
        {
            if (r.IsAlive)
            {
                r.Enabled = !hidden;
            }
        }
    }
}
