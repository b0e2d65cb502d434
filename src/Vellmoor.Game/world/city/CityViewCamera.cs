using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Input;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Game.World.City;

/// <summary>
/// A camera for looking at the city before there is a player: placed at <see cref="startPose"/>, else at a view over
/// the plaza; in a development build it flies (mouse to look, WASD to move, Q/E down and up, shift to go fast). With
/// <see cref="benchLapSeconds"/> set it flies <see cref="CityBenchPath"/> once in that time instead. While flying it
/// holds the pointer (so turning never stops at the window's edge) until Escape or a loss of focus lets it go, and a
/// click takes it again; it keeps above the ground and out of the city's buildings.
/// </summary>
public sealed class CityViewCamera : Component
{
    public const string ObjectName = "CityViewCamera";

    /// <summary>The pose used without a start pose: above the junction by the shop, over the plaza to the park.</summary>
    public static readonly CityViewPose DefaultPose = new(new Vector3(45f, 40f, -45f), -45f, 28f);

    /// <summary>Render distance near the ground, metres; high views see further (the whole map from above).</summary>
    public float baseFarClip = 300f;

    public float moveSpeed = 12f;
    public float fastMultiplier = 5f;
    public float lookDegreesPerPixel = 0.15f;

    /// <summary>Lowest the flying view goes over the ground or the water, metres.</summary>
    public float minHeightMetres = 1f;

    /// <summary>How close the flying view comes to a wall, metres.</summary>
    public float wallMarginMetres = 0.5f;

    /// <summary>The city the view flies through (buildings to stay out of); none leaves only the ground limit.</summary>
    public CityData? city;

    /// <summary>Frames of mouse movement to ignore after the pointer is taken: the warp to the centre reads as a move.</summary>
    private const int SettleFrames = 2;

    private int settleFrames;

    /// <summary>Where the view starts; null for <see cref="DefaultPose"/>. Read once, when the camera wakes.</summary>
    public CityViewPose? startPose;

    /// <summary>Seconds of one benchmark lap; null when no benchmark runs. Read once, when the camera wakes.</summary>
    public float? benchLapSeconds;

    private float yaw;
    private float pitch;
    private bool flying;
    private CityBenchPath? path;

    protected override void Awake()
    {
        var pose = startPose ?? DefaultPose;
        if (benchLapSeconds is { } lap && lap > 0f)
        {
            path = new CityBenchPath { LapSeconds = lap };
            pose = path.PoseAt(0f);
        }
        Apply(pose);
        flying = App.IsDevBuild && path is null;
        if (flying)
        {
            Capture(true);
        }
    }

    /// <summary>Whether the flying view holds the pointer now.</summary>
    public bool HoldsPointer => flying && App.Input.CursorLocked;

    private void Capture(bool hold)
    {
        App.Input.CursorLocked = hold;
        App.Input.CursorVisible = !hold;
        settleFrames = SettleFrames;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus && HoldsPointer)
        {
            Capture(false);
        }
    }

    protected override void OnDisable()
    {
        if (HoldsPointer)
        {
            Capture(false);
        }
    }

    private void Apply(CityViewPose pose)
    {
        yaw = pose.YawDegrees;
        pitch = pose.PitchDegrees;
        Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
    }

    protected override void LateUpdate()
    {
        // The benchmark measures the game's own render distance; only free views widen it with height.
        var far = path is null ? Math.Clamp(baseFarClip + MathF.Max(0f, Transform.Position.Y - 40f) * 3f, baseFarClip, 1500f) : baseFarClip;
        if (GetComponent<Camera>() is { } camera && MathF.Abs(camera.FarClipPlane - far) > 0.5f)
        {
            camera.FarClipPlane = far;
            RenderSettings.Of(App).FogDensity = CityVisuals.FogDensityFor(far);
        }
    }

    protected override void Update()
    {
        if (path is not null)
        {
            Apply(path.PoseAt(Time.RealTime));
            return;
        }
        if (!flying)
        {
            return;
        }
        var input = App.Input;
        var dt = Time.UnscaledDeltaTime;
        if (input.GetKeyDown(Key.Escape) && input.CursorLocked)
        {
            Capture(false);
        }
        else if (!input.CursorLocked && input.MouseButtonDown(MouseButton.Left))
        {
            Capture(true);
        }
        if (input.CursorLocked)
        {
            if (settleFrames > 0)
            {
                // The first moves after taking the pointer are the warp, not the player: no jump in the view.
                settleFrames--;
            }
            else
            {
                yaw += input.MouseDelta.X * lookDegreesPerPixel;
                pitch = Math.Clamp(pitch + input.MouseDelta.Y * lookDegreesPerPixel, -89f, 89f);
            }
        }
        var rotation = Mathx.Euler(pitch, yaw, 0f);
        var move = new Vector3(KeyAxis(input, Key.D, Key.A), 0f, KeyAxis(input, Key.W, Key.S));
        var worldMove = Vector3.Transform(move, rotation) + KeyAxis(input, Key.E, Key.Q) * Vector3.UnitY;
        var speed = moveSpeed * (input.GetKey(Key.LeftShift) ? fastMultiplier : 1f);
        var position = Constrain(Transform.Position, Transform.Position + Mathx.NormalizedOrZero(worldMove) * speed * dt);
        Transform.SetPositionAndRotation(position, rotation);
    }

    /// <summary>
    /// Where a move from <paramref name="start"/> toward <paramref name="to"/> may end: never below the ground's
    /// limit and never inside a building; a move into a wall slides along it (each axis tried on its own).
    /// </summary>
    public Vector3 Constrain(Vector3 start, Vector3 to)
    {
        var floor = (city?.Layout.KerbHeight ?? 0f) + minHeightMetres;
        to.Y = MathF.Max(to.Y, floor);
        if (!InsideBuilding(to))
        {
            return to;
        }
        Vector3[] slides = [new(to.X, start.Y, start.Z), new(start.X, start.Y, to.Z), new(start.X, to.Y, start.Z), new(to.X, start.Y, to.Z)];
        var best = start;
        foreach (var candidate in slides)
        {
            if (!InsideBuilding(candidate) && Vector3.DistanceSquared(candidate, start) > Vector3.DistanceSquared(best, start))
            {
                best = candidate;
            }
        }
        return InsideBuilding(best) ? start with { Y = MathF.Max(start.Y, floor) } : best;
    }

    /// <summary>True inside a building's box widened by the wall margin (roofs count up to their ridge).</summary>
    public bool InsideBuilding(Vector3 p)
    {
        if (city is null)
        {
            return false;
        }
        foreach (var b in city.Buildings)
        {
            var f = b.Footprint;
            var ridge = b.Roof switch
            {
                RoofKind.Gable => MathF.Min(f.Width, f.Depth) * 0.35f,
                RoofKind.Sawtooth => 2.4f,
                RoofKind.Stepped => 3.5f,
                _ => 2.2f,
            };
            if (p.X > f.MinX - wallMarginMetres && p.X < f.MaxX + wallMarginMetres && p.Z > f.MinZ - wallMarginMetres && p.Z < f.MaxZ + wallMarginMetres &&
                p.Y < b.BaseY + b.Height + ridge + wallMarginMetres)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>+1 while <paramref name="positive"/> is held, −1 for <paramref name="negative"/>, 0 for both or neither.</summary>
    private static float KeyAxis(RawInput input, Key positive, Key negative) =>
        (input.GetKey(positive) ? 1f : 0f) - (input.GetKey(negative) ? 1f : 0f);
}
