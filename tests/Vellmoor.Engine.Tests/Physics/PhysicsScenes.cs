using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Hosting;
using Vellmoor.Engine.Physics;

namespace Vellmoor.Engine.Tests.Physics;

/// <summary>Builders for small physics scenes: a ground slab, boxes, spheres, capsules, triggers.</summary>
internal static class PhysicsScenes
{
    // Layer numbers for test scenes; the engine names no layer but "Default" (0), so tests use numbers.
    public const int Ground = 14;
    public const int CharacterController = 8;
    public const int Ragdoll = 9;
    public const int Vehicle = 15;

    /// <summary>A mask of the given layers.</summary>
    public static LayerMask Mask(params int[] layers) => layers.Aggregate(LayerMask.None, (mask, layer) => mask | LayerMask.Of(layer));

    /// <summary>The headless host with frames exactly one 50 Hz physics step long.</summary>
    public static HeadlessHost Host(Action<Scene>? build = null) =>
        new(new TestScenes.LambdaScene("Physics", build ?? (_ => { })), new HeadlessHostOptions { FrameSeconds = 0.02, Seed = 7 });

    /// <summary>A 40 m × 1 m × 40 m static slab whose top is at y = 0, on the ground layer.</summary>
    public static BoxCollider GroundSlab(float topY = 0f, float size = 40f)
    {
        var obj = new SceneObject("Ground") { Layer = Ground };
        obj.Transform.Position = new Vector3(0f, topY - 0.5f, 0f);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        return box;
    }

    public static Rigidbody DynamicBox(string name, Vector3 position, Vector3 size, float mass = 1f, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().Size = size;
        var rb = obj.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    public static BoxCollider StaticBox(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public static SphereCollider StaticSphere(string name, Vector3 position, float radius, int layer = 0, bool trigger = false)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return sphere;
    }

    public static PhysicsWorld Physics(this Application app) => app.GetSystem<PhysicsWorld>();
}
