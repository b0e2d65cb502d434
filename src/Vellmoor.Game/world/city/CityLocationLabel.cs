using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Game.World.City;

/// <summary>
/// A corner caption naming the part of Vellmoor the main camera looks at ("维尔摩尔 · 市中心"), so someone flying
/// around the city knows where they are. A street takes the name of the nearest block.
/// </summary>
public sealed class CityLocationLabel : Component
{
    public const string CityName = "维尔摩尔";

    private const float RefreshSeconds = 0.25f;

    private float untilRefresh;

    /// <summary>The blocks of the city (from its data).</summary>
    public IReadOnlyList<BlockData> Blocks { get; set; } = [];

    public ScreenLabel? Label { get; set; }

    public static string DistrictName(BlockData block) => block.IsWaterfront
        ? "滨水区"
        : block.Kind switch
        {
            DistrictKind.Downtown => "市中心",
            DistrictKind.Industrial => "工业区",
            DistrictKind.Park => "公园",
            DistrictKind.Plaza => "中央广场",
            DistrictKind.Parking => "停车场",
            _ => "住宅区",
        };

    /// <summary>
    /// The block whose ground (sidewalks included) holds the point; on a street, the nearest block within
    /// <paramref name="streetReachMetres"/>; otherwise none (out over the water).
    /// </summary>
    public static BlockData? BlockAt(IReadOnlyList<BlockData> blocks, Vector3 point, float streetReachMetres = 25f)
    {
        BlockData? nearest = null;
        var nearestDistance = streetReachMetres;
        foreach (var block in blocks)
        {
            var rect = block.Outer;
            if (rect.Contains(point.X, point.Z))
            {
                return block;
            }
            var dx = MathF.Max(0f, MathF.Max(rect.MinX - point.X, point.X - rect.MaxX));
            var dz = MathF.Max(0f, MathF.Max(rect.MinZ - point.Z, point.Z - rect.MaxZ));
            var distance = MathF.Sqrt(dx * dx + dz * dz);
            if (distance < nearestDistance)
            {
                nearestDistance = distance;
                nearest = block;
            }
        }
        return nearest;
    }

    /// <summary>Where the view meets the ground (within 300 m), or the camera's own position when it looks up.</summary>
    public static Vector3 LookedAtGround(Vector3 position, Vector3 forward)
    {
        if (forward.Y > -0.05f || position.Y <= 0f)
        {
            return position;
        }
        var distance = MathF.Min(position.Y / -forward.Y, 300f);
        return position + forward * distance;
    }

    protected override void Start()
    {
        if (Label is not null && string.IsNullOrEmpty(Label.Text))
        {
            Label.Text = CityName;
        }
    }

    protected override void Update()
    {
        untilRefresh -= Time.UnscaledDeltaTime;
        if (untilRefresh > 0f || Label is null)
        {
            return;
        }
        untilRefresh = RefreshSeconds;
        var camera = Camera.MainOf(App);
        if (camera is null)
        {
            return;
        }
        var block = BlockAt(Blocks, LookedAtGround(camera.Transform.Position, camera.Transform.Forward));
        if (block is not null)
        {
            Label.Text = $"{CityName} · {DistrictName(block)}";
        }
    }
}
