using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;
using Vellmoor.Game.Characters;
using Color = Vellmoor.Engine.Rendering.Color;

namespace Vellmoor.Game.Customisation;

/// <summary>
/// The accessory models, built by code and found by resource path ("Accessories/Hats/Top_Hat"). Head items are
/// shaped in the head bone's space and back items in the back slot's space, for a head of the default skeleton:
/// the wearer scales the copy by its own head size, so one model fits every player body. The face looks along +Z.
/// </summary>
public static partial class AccessoryModels
{
    public const string Root = "Accessories/";

    /// <summary>One lit, vertex-coloured material for every accessory: each model is one mesh and one draw.</summary>
    public static readonly Material Material = new("Accessory", Color.White, ShaderKind.Lit);

    private static readonly Dictionary<string, Func<MeshBuilder, string>> Builders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Mesh> Meshes = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    /// <summary>The folder of a category's models ("Accessories/Hats/"); empty for skins.</summary>
    public static string FolderOf(CustomizationState state) => state switch
    {
        CustomizationState.Hats => Root + "Hats/",
        CustomizationState.Hair => Root + "Hair/",
        CustomizationState.FacialHair => Root + "FacialHair/",
        CustomizationState.Mask => Root + "Masks/",
        CustomizationState.Back => Root + "Back/",
        _ => string.Empty,
    };

    /// <summary>Every path a model can be loaded from.</summary>
    public static IReadOnlyCollection<string> Paths
    {
        get
        {
            EnsureRegistered();
            return Builders.Keys;
        }
    }

    /// <summary>
    /// A fresh template of the model at <paramref name="path"/> (a detached object with its renderer, at its own local
    /// pose under the attachment point), or null when there is no such model.
    /// </summary>
    public static SceneObject? Load(string path)
    {
        if (MeshOf(path) is not { } mesh)
        {
            return null;
        }
        var template = SceneObject.Template(path[(path.LastIndexOf('/') + 1)..]);
        var renderer = template.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = Material;
        return template;
    }

    /// <summary>The model's mesh, built on first use and shared by every copy.</summary>
    public static Mesh? MeshOf(string path)
    {
        EnsureRegistered();
        lock (Gate)
        {
            if (Meshes.TryGetValue(path, out var mesh))
            {
                return mesh;
            }
            if (!Builders.TryGetValue(path, out var build))
            {
                return null;
            }
            var builder = new MeshBuilder(path);
            build(builder);
            mesh = builder.Build()[0];
            Meshes[path] = mesh;
            return mesh;
        }
    }

    private static bool registered;

    private static void EnsureRegistered()
    {
        lock (Gate)
        {
            if (registered)
            {
                return;
            }
            registered = true;
            RegisterHats();
            RegisterHair();
            RegisterFacialHair();
            RegisterMasks();
            RegisterBack();
        }
    }

    private static void Add(CustomizationState state, string name, Action<MeshBuilder> build) =>
        Builders[FolderOf(state) + name] = b =>
        {
            build(b);
            return name;
        };

    // Shape helpers: each appends one part, coloured, at a place (and optionally turned, degrees Z then X then Y).
    private static void Ellipsoid(MeshBuilder b, Vector3 size, Vector3 at, Color colour, Vector3 euler = default, int segments = 12, int rings = 7) =>
        b.Append(PartShapes.Ellipsoid(size, segments, rings), Pose(at, euler), colour);

    private static void Box(MeshBuilder b, Vector3 size, Vector3 at, Color colour, Vector3 euler = default) =>
        b.Append(ProceduralMeshes.Box(size), Pose(at, euler), colour);

    private static void Tapered(MeshBuilder b, Vector2 bottom, Vector2 top, float y0, float y1, Vector3 at, Color colour,
        Vector3 euler = default, float topShiftZ = 0f) =>
        b.Append(PartShapes.TaperedBox(bottom, top, y0, y1, topShiftZ), Pose(at, euler), colour);

    private static void Tube(MeshBuilder b, float r0, float r1, float y0, float y1, Vector3 at, Color colour, Vector3 euler = default,
        float depthScale = 1f, int segments = 16) =>
        b.Append(PartShapes.Tube(r0, r1, y0, y1, segments, depthScale), Pose(at, euler), colour);

    private static void Cylinder(MeshBuilder b, float radius, float height, Vector3 at, Color colour, Vector3 euler = default, int segments = 12) =>
        b.Append(ProceduralMeshes.Cylinder(radius, height, segments), Pose(at, euler), colour);

    private static Matrix4x4 Pose(Vector3 at, Vector3 euler) =>
        Matrix4x4.CreateFromQuaternion(Engine.Mathematics.Mathx.Euler(euler.X, euler.Y, euler.Z)) * Matrix4x4.CreateTranslation(at);

    private static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.Gray;
}
