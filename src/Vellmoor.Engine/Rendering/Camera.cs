using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Physics;

namespace Vellmoor.Engine.Rendering;

/// <summary>
/// A view into the world along its object's forward (+Z) axis, with +X to the right and +Y up on screen. Enabled
/// cameras draw in ascending <see cref="Depth"/>, each into <see cref="TargetTexture"/> or the window. Screen
/// points are pixels from the bottom-left corner of the camera's target.
/// </summary>
public sealed class Camera : Component
{
    private RenderWorld? world;
    private float depth;

    /// <summary>The main camera of the game running on this thread (see <see cref="MainOf"/>).</summary>
    public static Camera? Main => Application.Current is { } app ? MainOf(app) : null;

    /// <summary>The first enabled camera tagged "MainCamera" in <paramref name="app"/>, lowest depth first.</summary>
    public static Camera? MainOf(Application app) => app.FindSystem<RenderWorld>()?.MainCamera;

    public Projection Projection { get; set; } = Projection.Perspective;

    /// <summary>Vertical field of view in degrees, 1–179.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Half the view height in metres, for orthographic cameras.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Metres; at least 0.01.</summary>
    public float NearClipPlane { get; set; } = 0.3f;

    /// <summary>Metres; the render distance. Beyond it nothing is drawn or counted visible.</summary>
    public float FarClipPlane { get; set; } = 1000f;

    public LayerMask CullingMask { get; set; } = LayerMask.All;

    /// <summary>Cameras draw from low to high depth; a later camera draws over an earlier one.</summary>
    public float Depth
    {
        get => depth;
        set
        {
            depth = value;
            world?.DepthChanged();
        }
    }

    public CameraClear ClearFlags { get; set; } = CameraClear.Sky;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>
    /// Draw only when asked with <see cref="Render"/> (a preview into a render texture that rarely changes);
    /// otherwise every frame while enabled.
    /// </summary>
    public bool RenderOnDemand { get; set; }

    /// <summary>True from <see cref="Render"/> until the renderer drew the camera once.</summary>
    public bool RenderRequested { get; private set; }

    /// <summary>Asks an on-demand camera to draw in this frame's render.</summary>
    public void Render() => RenderRequested = true;

    /// <summary>Whether the renderer draws this camera this frame; an on-demand request is used up by asking.</summary>
    public bool TakeRenderTurn()
    {
        if (!RenderOnDemand)
        {
            return true;
        }
        var due = RenderRequested;
        RenderRequested = false;
        return due;
    }

    /// <summary>Draw into this texture instead of the window.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Width in pixels of what the camera draws into.</summary>
    public int PixelWidth => TargetTexture?.Width ?? (SceneObject.Application?.ScreenWidth ?? 1280);

    public int PixelHeight => TargetTexture?.Height ?? (SceneObject.Application?.ScreenHeight ?? 720);

    public float Aspect => PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f;

    private float Near => MathF.Max(0.01f, NearClipPlane);

    private float Far => MathF.Max(Near + 0.01f, FarClipPlane);

    private float TanHalfFov => MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * 0.5f * Mathx.Deg2Rad);

    /// <summary>World to camera space (x right, y up, z forward), ignoring the object's scale.</summary>
    public Matrix4x4 WorldToCameraMatrix =>
        Matrix4x4.Invert(CameraToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public Matrix4x4 CameraToWorldMatrix =>
        Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    /// <summary>
    /// A world point as screen pixels from the bottom-left of the target, with Z the distance in metres in front
    /// of the camera (negative behind it, where X and Y are mirrored and meaningless).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, WorldToCameraMatrix);
        float nx;
        float ny;
        if (Projection == Projection.Perspective)
        {
            var z = MathF.Abs(c.Z) < 1e-6f ? 1e-6f : c.Z;
            nx = c.X / (z * TanHalfFov * Aspect);
            ny = c.Y / (z * TanHalfFov);
        }
        else
        {
            nx = c.X / (OrthographicSize * Aspect);
            ny = c.Y / OrthographicSize;
        }
        return new Vector3((nx + 1f) * 0.5f * PixelWidth, (ny + 1f) * 0.5f * PixelHeight, c.Z);
    }

    /// <summary>The inverse of <see cref="WorldToScreenPoint"/>: pixels from the bottom-left and a depth in metres.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var (nx, ny) = ToNdc(screen.X, screen.Y);
        Vector3 local = Projection == Projection.Perspective
            ? new Vector3(nx * TanHalfFov * Aspect * screen.Z, ny * TanHalfFov * screen.Z, screen.Z)
            : new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, screen.Z);
        return Vector3.Transform(local, CameraToWorldMatrix);
    }

    /// <summary>A ray from the near plane through a screen point (pixels from the bottom-left; Z ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    public Ray ScreenPointToRay(Vector2 screen)
    {
        var (nx, ny) = ToNdc(screen.X, screen.Y);
        var toWorld = CameraToWorldMatrix;
        if (Projection == Projection.Perspective)
        {
            var local = new Vector3(nx * TanHalfFov * Aspect, ny * TanHalfFov, 1f);
            var direction = Vector3.Normalize(Vector3.TransformNormal(local, toWorld));
            return new Ray(Vector3.Transform(local * Near, toWorld), direction);
        }
        var origin = new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, Near);
        return new Ray(Vector3.Transform(origin, toWorld), Transform.Forward);
    }

    /// <summary>The view volume in world space, from the near to the far clip plane.</summary>
    public Frustum CalculateFrustum()
    {
        var rotation = Transform.Rotation;
        var position = Transform.Position;
        Span<(Vector3 Normal, float D)> local = stackalloc (Vector3, float)[6];
        local[0] = (Vector3.UnitZ, -Near);
        local[1] = (-Vector3.UnitZ, Far);
        if (Projection == Projection.Perspective)
        {
            var ty = TanHalfFov;
            var tx = ty * Aspect;
            local[2] = (Vector3.Normalize(new Vector3(1f, 0f, tx)), 0f);
            local[3] = (Vector3.Normalize(new Vector3(-1f, 0f, tx)), 0f);
            local[4] = (Vector3.Normalize(new Vector3(0f, 1f, ty)), 0f);
            local[5] = (Vector3.Normalize(new Vector3(0f, -1f, ty)), 0f);
        }
        else
        {
            var hx = OrthographicSize * Aspect;
            local[2] = (Vector3.UnitX, hx);
            local[3] = (-Vector3.UnitX, hx);
            local[4] = (Vector3.UnitY, OrthographicSize);
            local[5] = (-Vector3.UnitY, OrthographicSize);
        }
        var planes = new Plane[6];
        for (var i = 0; i < 6; i++)
        {
            var n = Vector3.Transform(local[i].Normal, rotation);
            planes[i] = new Plane(n, local[i].D - Vector3.Dot(n, position));
        }
        return new Frustum(planes);
    }

    /// <summary>Whether the camera draws objects on <paramref name="layer"/>.</summary>
    public bool Sees(int layer) => CullingMask.Contains(layer);

    private (float X, float Y) ToNdc(float x, float y) =>
        (x / MathF.Max(1, PixelWidth) * 2f - 1f, y / MathF.Max(1, PixelHeight) * 2f - 1f);

    protected internal override void OnEnable()
    {
        world = App.GetSystem<RenderWorld>();
        App.GetSystem<VisibilitySystem>();
        world.Add(this);
    }

    protected internal override void OnDisable() => world?.Remove(this);
}
