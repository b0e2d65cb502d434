using System.Numerics;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Game.Player;

/// <summary>
/// The player's weapons as meshes made by code, each one merged mesh (one draw call) with its colours in the vertices.
/// Every prop has its grip at the origin and points along +Z: the bat's barrel, the gun's muzzle, the grenade's lever.
/// </summary>
public static class PlayerWeaponMeshes
{
    /// <summary>Metres from the grip to the bat's tip.</summary>
    public const float BatLength = 0.84f;

    /// <summary>Where the MP40's muzzle is, in the gun's frame.</summary>
    public static readonly Vector3 Mp40Muzzle = new(0f, 0.055f, 0.52f);

    /// <summary>Where the MP40 throws its shells out, in the gun's frame.</summary>
    public static readonly Vector3 Mp40Ejector = new(0.03f, 0.07f, 0.12f);

    private static readonly Color Wood = new(0.62f, 0.42f, 0.22f);
    private static readonly Color DarkWood = new(0.36f, 0.22f, 0.12f);
    private static readonly Color Tape = new(0.12f, 0.12f, 0.13f);
    private static readonly Color Steel = new(0.2f, 0.21f, 0.23f);
    private static readonly Color Bakelite = new(0.1f, 0.09f, 0.08f);
    private static readonly Color OliveDrab = new(0.3f, 0.34f, 0.2f);
    private static readonly Color Brass = new(0.8f, 0.62f, 0.25f);

    /// <summary>The white material the weapons' vertex colours tint.</summary>
    public static Material Material { get; } = new("Weapons", Color.White);

    /// <summary>A baseball bat: taped handle, knob, and a barrel that thickens to the rounded end.</summary>
    public static Mesh Bat()
    {
        var builder = new MeshBuilder("Bat");
        // Cylinders stand along +Y; turn them to lie along +Z.
        var along = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        builder.Append(ProceduralMeshes.Cylinder(0.022f, 0.03f, 10), along * Matrix4x4.CreateTranslation(0f, 0f, -0.07f), DarkWood);
        builder.Append(ProceduralMeshes.Cylinder(0.016f, 0.2f, 10), along * Matrix4x4.CreateTranslation(0f, 0f, 0.02f), Tape);
        builder.Append(ProceduralMeshes.Cylinder(0.022f, 0.22f, 10), along * Matrix4x4.CreateTranslation(0f, 0f, 0.23f), Wood);
        builder.Append(ProceduralMeshes.Cylinder(0.03f, 0.22f, 12), along * Matrix4x4.CreateTranslation(0f, 0f, 0.45f), Wood);
        builder.Append(ProceduralMeshes.Cylinder(0.036f, 0.2f, 12), along * Matrix4x4.CreateTranslation(0f, 0f, 0.65f), Wood);
        builder.Append(ProceduralMeshes.Sphere(0.036f, 12, 8), Matrix4x4.CreateTranslation(0f, 0f, 0.75f), Wood);
        return builder.Build()[0];
    }

    /// <summary>A compact submachine gun: barrel with its shroud, receiver, magazine below, pistol grip, folded stock.</summary>
    public static Mesh Mp40()
    {
        var builder = new MeshBuilder("MP40");
        var along = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        builder.Append(ProceduralMeshes.Cylinder(0.028f, 0.32f, 10), along * Matrix4x4.CreateTranslation(0f, 0.055f, 0.14f), Steel);
        builder.Append(ProceduralMeshes.Cylinder(0.012f, 0.16f, 8), along * Matrix4x4.CreateTranslation(0f, 0.055f, 0.40f), Steel);
        builder.Append(ProceduralMeshes.Box(0.05f, 0.07f, 0.24f), Matrix4x4.CreateTranslation(0f, 0.05f, 0.02f), Steel);
        builder.Append(ProceduralMeshes.Box(0.03f, 0.2f, 0.04f), Matrix4x4.CreateRotationX(-0.12f) * Matrix4x4.CreateTranslation(0f, -0.07f, 0.16f), Steel);
        builder.Append(ProceduralMeshes.Box(0.035f, 0.11f, 0.05f), Matrix4x4.CreateRotationX(0.3f) * Matrix4x4.CreateTranslation(0f, -0.03f, -0.01f), Bakelite);
        builder.Append(ProceduralMeshes.Box(0.045f, 0.04f, 0.1f), Matrix4x4.CreateTranslation(0f, 0.02f, 0.2f), Bakelite);
        builder.Append(ProceduralMeshes.Box(0.012f, 0.012f, 0.22f), Matrix4x4.CreateTranslation(0f, 0.01f, -0.2f), Steel);
        builder.Append(ProceduralMeshes.Box(0.01f, 0.05f, 0.012f), Matrix4x4.CreateTranslation(0f, 0.0f, -0.31f), Steel);
        return builder.Build()[0];
    }

    /// <summary>A stick grenade: a steel head on a wooden handle.</summary>
    public static Mesh Grenade()
    {
        var builder = new MeshBuilder("Grenade");
        var along = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        builder.Append(ProceduralMeshes.Cylinder(0.017f, 0.2f, 10), along * Matrix4x4.CreateTranslation(0f, 0f, 0.02f), Wood);
        builder.Append(ProceduralMeshes.Cylinder(0.035f, 0.09f, 12), along * Matrix4x4.CreateTranslation(0f, 0f, 0.16f), OliveDrab);
        builder.Append(ProceduralMeshes.Cylinder(0.02f, 0.012f, 10), along * Matrix4x4.CreateTranslation(0f, 0f, -0.085f), Steel);
        return builder.Build()[0];
    }

    /// <summary>A spent cartridge case.</summary>
    public static Mesh Shell() => ProceduralMeshes.Cylinder(0.005f, 0.02f, 6, "Shell");

    public static Color ShellColour => Brass;
}
