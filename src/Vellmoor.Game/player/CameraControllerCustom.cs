using System.Numerics;
using Vellmoor.Engine.Audio;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Rendering;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Core.Platform;

namespace Vellmoor.Game.Player;

/// <summary>
/// The orbiting follow camera on foot (the player has a third-person and a first-person one). It orbits
/// <see cref="target"/> at a zoomable distance, follows it with a lag, pulls in along a sphere cast when a wall comes
/// between, and turns by touch drag, mouse or gamepad look at the sensitivity chosen in the settings.
/// </summary>
/// <remarks>
/// The pose is recomputed several times a frame (frame step, physics steps, late step, after the body moved), but the
/// zoom, the follow lag and the blocking smoothing advance only once per frame by the frame's time, so how many physics
/// steps ran never changes how fast the camera eases. The easing fractions are exponential in time: they never pass
/// 1, and one long frame lands where several short ones would.
/// </remarks>
public sealed class CameraControllerCustom : Component
{
    /// <summary>Degrees per unit of look input for the four mouse-sensitivity settings.</summary>
    public static readonly float[] SensitivityBySetting = [1.1666f, 2.333f, 3.5f, 4.666f];

    public Transform? target;
    public Transform? rotationSpace;
    public bool smoothFollow = true;
    public Vector3 offset = new(0f, 1.5f, 0.5f);
    public float followSpeed = 10f;
    public float rotationSensitivity = 3.5f;
    public float yMinLimit = -20f;
    public float yMaxLimit = 80f;
    public bool rotateAlways = true;
    public float distance = 10f;
    public float minDistance = 4f;
    public float maxDistance = 10f;
    public float zoomSpeed = 10f;
    public float zoomSensitivity = 1f;
    public LayerMask blockingLayers;
    public float blockingRadius = 1f;
    public float blockingSmoothTime = 0.1f;
    public float blockedOffset = 0.5f;

    private float xAngle;
    private float yAngle;
    private float distanceTarget;
    private bool inputEnabled = true;
    private Vector3 position;
    private Quaternion rotation = Quaternion.Identity;
    private Vector3 smoothPosition;
    private Camera? cam;
    private AudioListener? audioListener;
    private Quaternion r = Quaternion.Identity;
    private Vector3 lastUp = Vector3.UnitY;
    private float blockedDistance = 10f;
    private float blockedDistanceV;
    private IntPref? subscribedSensitivity;
    private long advancedFrame = -1;
    private long inputFrame = -1;

    /// <summary>Yaw in degrees about the world up axis (0 looks along +Z).</summary>
    public float x
    {
        get => xAngle;
        set => xAngle = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Pitch in degrees, down positive.</summary>
    public float y
    {
        get => yAngle;
        set => yAngle = float.IsFinite(value) ? value : 0f;
    }

    public float DistanceTarget => distanceTarget;

    public bool InputEnabled
    {
        get => inputEnabled;
        set => inputEnabled = value;
    }

    public Vector3 PoseRotationForward => Vector3.Transform(Vector3.UnitZ, rotation);

    public Camera? Camera => cam;

    protected override void Awake()
    {
        var angles = Transform.EulerAngles;
        xAngle = angles.Y;
        yAngle = angles.X > 180f ? angles.X - 360f : angles.X;
        distanceTarget = distance;
        blockedDistance = distance;
        smoothPosition = target?.Position ?? Transform.Position;
        cam = GetComponent<Camera>();
        audioListener = GetComponent<AudioListener>();
        lastUp = rotationSpace?.Up ?? Vector3.UnitY;
        if (UserPreferences.MouseSensitivity is { } sensitivity)
        {
            sensitivity.ValueChanged += ApplySensitivity;
            subscribedSensitivity = sensitivity;
            ApplySensitivity(sensitivity.CurrentValue);
        }
    }

    protected override void OnDestroy()
    {
        if (subscribedSensitivity is { } sensitivity)
        {
            sensitivity.ValueChanged -= ApplySensitivity;
        }
        subscribedSensitivity = null;
    }

    protected override void OnCloned(CloneMap map)
    {
        subscribedSensitivity = null;
        advancedFrame = -1;
        inputFrame = -1;
    }

    /// <summary>Sets <see cref="rotationSensitivity"/> from the mouse-sensitivity setting; unknown values keep the current one.</summary>
    public void ApplySensitivity(int setting)
    {
        if (setting >= 0 && setting < SensitivityBySetting.Length)
        {
            rotationSensitivity = SensitivityBySetting[setting];
        }
    }

    public void SetCameraAndAudioListenerEnabled(bool enabled)
    {
        if (cam is { IsAlive: true } c)
        {
            c.Enabled = enabled;
        }
        if (audioListener is { IsAlive: true } listener)
        {
            listener.Enabled = enabled;
        }
    }

    protected override void Update() => UpdateTransform(false);

    protected override void FixedUpdate() => UpdateTransform(false);

    protected override void LateUpdate()
    {
        UpdateInput();
        UpdateTransform(false);
    }

    /// <summary>
    /// Reads look and zoom input (only while the camera is enabled and its input is on), once per frame: the movement
    /// controller asks after the body moved and the camera's own late step asks again, and a look must not count twice.
    /// </summary>
    public void UpdateInput()
    {
        if (!IsActiveAndEnabled || !inputEnabled || inputFrame == Time.FrameCount)
        {
            return;
        }
        inputFrame = Time.FrameCount;
        var mobile = PlatformFlags.Current.IsMobilePlatform;
        var drag = MobileDrag.DragDelta;
        if (drag != Vector2.Zero || rotateAlways)
        {
            var delta = mobile ? drag : new Vector2(InputHelper.MouseX, InputHelper.MouseY);
            xAngle += delta.X * rotationSensitivity;
            yAngle -= delta.Y * rotationSensitivity;
            if (yAngle < -360f)
            {
                yAngle += 360f;
            }
            if (yAngle > 360f)
            {
                yAngle -= 360f;
            }
            yAngle = Math.Clamp(yAngle, yMinLimit, yMaxLimit);
        }
        var scroll = InputHelper.MouseScrollWheel;
        var zoom = scroll > 0f ? -zoomSensitivity : scroll < 0f ? zoomSensitivity : 0f;
        distanceTarget = Math.Clamp(distanceTarget + zoom, minDistance, maxDistance);
    }

    /// <summary>Recomputes the pose; the easing advances by the frame time once per frame.</summary>
    public void UpdateTransform(bool overrideSmoothFollow) => UpdateTransform(Time.FrameDeltaTime, overrideSmoothFollow);

    /// <summary>
    /// Recomputes the pose, easing by <paramref name="deltaTime"/> if the easing has not advanced yet this frame (and
    /// never inside a physics step). With <paramref name="overrideSmoothFollow"/> the pivot snaps to the target.
    /// </summary>
    public void UpdateTransform(float deltaTime, bool overrideSmoothFollow)
    {
        if (cam is not { IsAlive: true })
        {
            return;
        }
        var dt = 0f;
        if (!Time.InPhysicsStep && advancedFrame != Time.FrameCount)
        {
            advancedFrame = Time.FrameCount;
            dt = float.IsFinite(deltaTime) ? MathF.Max(0f, deltaTime) : 0f;
        }
        rotation = Quaternion.Normalize(Mathx.AngleAxis(xAngle, Vector3.UnitY) * Mathx.AngleAxis(yAngle, Vector3.UnitX));
        if (rotationSpace is { SceneObject.IsAlive: true } space)
        {
            var up = space.Up;
            r = Quaternion.Normalize(Mathx.FromToRotation(lastUp, up) * r);
            lastUp = up;
            rotation = Quaternion.Normalize(r * rotation);
        }
        if (target is { SceneObject.IsAlive: true } followed)
        {
            distance += (distanceTarget - distance) * Ease(zoomSpeed, dt);
            var targetPosition = followed.Position;
            smoothPosition = overrideSmoothFollow || !smoothFollow
                ? targetPosition
                : Vector3.Lerp(smoothPosition, targetPosition, Ease(followSpeed, dt));
            var pivot = smoothPosition + Vector3.Transform(offset, rotation);
            var direction = Vector3.Transform(-Vector3.UnitZ, rotation);
            if (blockingLayers.Value != 0 && blockingLayers.Value != LayerMask.All.Value)
            {
                var physics = App.GetSystem<PhysicsWorld>();
                var castLength = distanceTarget - blockingRadius;
                if (castLength > 0f && physics.SphereCast(pivot, blockingRadius, direction, out var hit, castLength, blockingLayers))
                {
                    var blocked = hit.Distance + blockingRadius * (1f - blockedOffset);
                    if (overrideSmoothFollow)
                    {
                        blockedDistance = blocked;
                        blockedDistanceV = 0f;
                    }
                    else
                    {
                        blockedDistance = Mathx.SmoothDamp(blockedDistance, blocked, ref blockedDistanceV, blockingSmoothTime, dt);
                    }
                    distance = MathF.Min(distance, blockedDistance);
                }
                else
                {
                    // Nothing in the way: the zoom eases on its own (a pull-in only ever comes from a wall).
                    blockedDistance = distanceTarget;
                    blockedDistanceV = 0f;
                }
            }
            position = pivot + direction * distance;
            Transform.Position = position;
        }
        Transform.Rotation = rotation;
    }

    /// <summary>The fraction of the way an easing at <paramref name="speed"/> per second covers in <paramref name="dt"/>.</summary>
    private static float Ease(float speed, float dt) => dt <= 0f ? 0f : 1f - MathF.Exp(-MathF.Max(0f, speed) * dt);
}
