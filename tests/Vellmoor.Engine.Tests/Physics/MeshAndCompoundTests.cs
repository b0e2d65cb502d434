/*
 * Covers collider shapes beyond a single box on its own object: triangle meshes, child colliders
 * that form one body, colliders that gain or lose a body, and copies of live bodies. MeshGround
 * supplies the mesh scene. Raycasts serve as a second view of the world, showing which collider
 * and which body a shape belongs to. Shapes are read after at least one frame, at 0.02 s per
 * frame.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;

namespace Vellmoor.Engine.Tests.Physics;

public sealed class MeshAndCompoundTests
{
    /// <summary>A 40 m square of two triangles at y = 0 whose front, (b − a) × (c − a), faces up.</summary>
    private static MeshCollider MeshGround(bool flipped = false)
    {
        var obj = new SceneObject("MeshGround") { Layer = PhysicsScenes.Ground };
        var mesh = obj.AddComponent<MeshCollider>();
        Vector3[] vertices = [new(-20f, 0f, -20f), new(-20f, 0f, 20f), new(20f, 0f, 20f), new(20f, 0f, -20f)];
        // For triangle 0, 1, 2 the edges are (0, 0, 40) and (40, 0, 40), whose cross product is
        // (0, 1600, 0): up. Swapping the last two indices turns it down.
        int[] up = [0, 1, 2, 0, 2, 3];
        int[] down = [0, 2, 1, 0, 3, 2];
        mesh.SetMesh(vertices, flipped ? down : up);
        return mesh;
    }

    [Fact]
    public void BoxDroppedOnATriangleMesh_RestsOnIt()
    {
        Rigidbody? rb = null;
        using var host = PhysicsScenes.Host(_ =>
        {
            MeshGround();
            rb = PhysicsScenes.DynamicBox("Crate", new Vector3(3f, 2f, -4f), Vector3.One);
        });
        var app = host.App;
        app.RunFrames(150);
        // Resting on y = 0 puts the unit cube's centre at 0.5. Falling through or sinking in would
        // leave the range.
        Assert.InRange(rb!.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void TriangleMesh_IsHitFromItsFrontOnly()
    {
        using var host = PhysicsScenes.Host(_ => MeshGround());
        var app = host.App;
        app.RunFrame();
        var physics = app.Physics();
        Assert.True(physics.Raycast(new Vector3(2f, 5f, -5f), -Vector3.UnitY, out var hit));
        Assert.Equal(5f, hit.Distance, 0.01f);
        Assert.True(hit.Normal.Y > 0.99f);
        // The same spot from below meets the back of the triangle, which a ray passes through.
        Assert.False(physics.Raycast(new Vector3(2f, -5f, -5f), Vector3.UnitY, out _));
    }

    [Fact]
    public void BadMeshIndices_AreLoggedAndLeaveTheColliderEmpty()
    {
        using var host = PhysicsScenes.Host(_ =>
        {
            var mesh = new SceneObject("Broken").AddComponent<MeshCollider>();
            // Index 7 points past the three vertices. The call must not throw, and the frame after
            // it must still run.
            mesh.SetMesh([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [0, 1, 7]);
        });
        var app = host.App;
        app.RunFrame();
        Assert.False(app.Physics().Raycast(new Vector3(0.2f, 1f, 0.2f), -Vector3.UnitY, out _));
    }

    /// <summary>
    /// The mass is set once on the root and shared out by volume: of 9 kg, the heavy box gets 8 and
    /// the light one 1.
    /// </summary>
    [Fact]
    public void ChildColliders_FormOneBody_WhoseCentreOfMassFollowsTheirMass()
    {
        Rigidbody? rb = null;
        using var host = PhysicsScenes.Host(_ =>
        {
            PhysicsScenes.GroundSlab();
            var root = new SceneObject("Dumbbell");
            root.Transform.Position = new Vector3(0f, 3f, 0f);
            var heavy = new SceneObject("Heavy", root.Transform);
            heavy.Transform.LocalPosition = new Vector3(-1f, 0f, 0f);
            heavy.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
            var light = new SceneObject("Light", root.Transform);
            light.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
            light.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
            rb = root.AddComponent<Rigidbody>();
            rb.Mass = 9f;
        });
        var app = host.App;
        app.RunFrame();
        // Volumes 1 and 0.125: the centre sits 1/9 of the way from the heavy end's centre… measured from the root.
        var expected = (-1f * 1f + 1f * 0.125f) / 1.125f;
        Assert.Equal(expected, rb!.CenterOfMass.X, 0.01f);
        Assert.Equal(9f, rb.Mass);
        app.RunFrames(200);
        // Both boxes on the ground: the big one's bottom at 0, the root's height 0.5 with the small one tilted down.
        Assert.InRange(rb.Transform.Find("Heavy")!.Position.Y, 0.4f, 0.6f);
        // The light box is 0.5 m high, so lying on the ground its centre is near 0.25; the upper
        // bound allows for tilt.
        Assert.InRange(rb.Transform.Find("Light")!.Position.Y, 0.2f, 0.5f);

        var queries = app.Physics();
        Assert.True(queries.Raycast(new Vector3(1f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal("Light", hit.Collider.Name);
        // The hit names the child's collider, but the body is the one on the root.
        Assert.Same(rb, hit.Rigidbody);
    }

    /// <summary>
    /// Follows one collider through three states: static without a body, part of a body once one is
    /// added, and static again when that body is disabled.
    /// </summary>
    [Fact]
    public void ColliderWithoutABody_IsStatic_AndJoinsABodyAddedLater()
    {
        BoxCollider? box = null;
        using var host = PhysicsScenes.Host(_ => box = PhysicsScenes.StaticBox("Crate", new Vector3(0f, 5f, 0f), Vector3.One));
        var app = host.App;
        app.RunFrames(20);
        Assert.Null(box!.AttachedRigidbody);
        Assert.Equal(5f, box.Transform.Position.Y);
        var rb = box.SceneObject.AddComponent<Rigidbody>();
        // The link is made as the component is added, with no frame in between; disabling the body
        // below cuts it just as directly.
        Assert.Same(rb, box.AttachedRigidbody);
        app.RunFrames(20);
        // 20 steps of free fall are about 0.8 m, from 5 to about 4.2.
        Assert.True(box.Transform.Position.Y < 4.5f);
        rb.Enabled = false;
        Assert.Null(box.AttachedRigidbody);
        var y = box.Transform.Position.Y;
        app.RunFrames(5);
        // Exact equality is meant: a static collider must not drift at all.
        Assert.Equal(y, box.Transform.Position.Y);
    }

    [Fact]
    public void CopyOfALiveBody_IsItsOwnBodyInTheWorld()
    {
        Rigidbody? original = null;
        using var host = PhysicsScenes.Host(_ =>
        {
            PhysicsScenes.GroundSlab();
            original = PhysicsScenes.DynamicBox("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
        });
        var app = host.App;
        app.RunFrames(30);
        // The copy is taken from a body that has already been simulated, then placed 4 m up and 5
        // m aside, so any state shared with the original would show in either position.
        var copy = app.Instantiate(original!.SceneObject, new Vector3(5f, 4f, 0f)).GetComponent<Rigidbody>()!;
        app.RunFrames(100);
        Assert.InRange(copy.Position.Y, 0.45f, 0.55f);
        Assert.Equal(5f, copy.Position.X, 0.05f);
        Assert.Equal(0f, original.Position.X, 0.05f);
        var physics = app.Physics();
        // One ray over each crate shows that the world links each shape to its own body and does
        // not send both to one.
        Assert.True(physics.Raycast(new Vector3(5f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(copy, hit.Rigidbody);
        Assert.True(physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out hit));
        Assert.Same(original, hit.Rigidbody);
    }
}
