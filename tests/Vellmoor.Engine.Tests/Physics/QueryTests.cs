/*
 * Checks the physics queries (ray, sphere, capsule and box casts, overlaps and yes-or-no checks)
 * against a small fixed set of colliders. The constructor builds the scene through
 * PhysicsScenes.Host and runs one frame, and the tests then reach the PhysicsWorld through the
 * Physics property. xUnit makes a new instance of the class for each test case, so a test may move
 * or disable colliders without affecting the next. The expected distances follow from the sizes
 * and positions in the constructor, so a collider changed there means new numbers in Rays, in
 * Overlaps and in the single tests.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;

namespace Vellmoor.Engine.Tests.Physics;

/// <summary>Every query against one small known scene; y = 1 is chest height, the ground's top is y = 0.</summary>
public sealed class QueryTests : IDisposable
{
    private const int CharacterController = PhysicsScenes.CharacterController;
    private const int Ragdoll = PhysicsScenes.Ragdoll;
    private const int Rcc = PhysicsScenes.Vehicle;
    private const int Default = 0;
    private const int Ground = PhysicsScenes.Ground;

    private readonly Application app;

    public QueryTests()
    {
        app = PhysicsScenes.Host(_ =>
        {
            PhysicsScenes.GroundSlab();
            // Sizes are full extents, so Wall covers z 9.5 to 10.5 and y 0 to 2, Zone z 4.9 to
            // 5.1, Car z −10.5 to −9.5 and Far x 9.5 to 10.5. Rays from the middle of the scene
            // therefore meet Wall, Car and Far at 9.5 m.
            PhysicsScenes.StaticBox("Wall", new Vector3(0f, 1f, 10f), new Vector3(2f, 2f, 1f));
            PhysicsScenes.StaticBox("Zone", new Vector3(0f, 1f, 5f), new Vector3(2f, 2f, 0.2f), trigger: true);
            var character = new SceneObject("Character") { Layer = CharacterController };
            character.Transform.Position = new Vector3(5f, 1f, 0f);
            var capsule = character.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.5f;
            capsule.Height = 2f;
            // This is the only Rigidbody in the scene. The capsule covers x 4.5 to 5.5 and hides
            // Far from a ray along +X unless its layer is masked out.
            character.AddComponent<Rigidbody>().IsKinematic = true;
            PhysicsScenes.StaticSphere("Limb", new Vector3(-5f, 0.5f, 0f), 0.3f, Ragdoll);
            PhysicsScenes.StaticBox("Car", new Vector3(0f, 1f, -10f), new Vector3(2f, 2f, 1f), Rcc);
            // Layer 31 is the sign bit of an int mask, so this box also checks that negative masks
            // such as ~(1 << 8) still include the top layer.
            PhysicsScenes.StaticBox("Far", new Vector3(10f, 1f, 0f), new Vector3(1f, 2f, 2f), 31);
        }).App;
        app.RunFrame();
    }

    public void Dispose() => app.Dispose();

    private PhysicsWorld Physics => app.Physics();

    /// <summary>
    /// Each row holds a label, the ray's origin and direction, its length, the mask, the trigger
    /// rule, then the expected collider and distance. A null name means a miss, and its distance of
    /// 0 is not looked at. For example, a ray down from y = 6 needs 6 m to reach the ground, so
    /// with 5 m it misses, while one from y = 3 hits at 3 m.
    /// </summary>
    public static IEnumerable<object?[]> Rays =>
    [
        ["all layers, ignoring triggers", 0, 1, 0, 0, 0, 1, float.PositiveInfinity, ~0, TriggerRule.Ignore, "Wall", 9.5f],
        ["triggers collide", 0, 1, 0, 0, 0, 1, float.PositiveInfinity, ~0, TriggerRule.Collide, "Zone", 4.9f],
        ["Ground only, level ray", 0, 1, 0, 0, 0, 1, 100, PhysicsScenes.Mask(Ground), TriggerRule.Ignore, null, 0],
        ["100 m down, Ground only", 0, 5, 0, 0, -1, 0, 100, PhysicsScenes.Mask(Ground), TriggerRule.Ignore, "Ground", 5f],
        ["5 m down Default+Ground, in reach", 0, 3, 0, 0, -1, 0, 5, PhysicsScenes.Mask(Default, Ground), TriggerRule.Ignore, "Ground", 3f],
        ["5 m down Default+Ground, out of reach", 0, 6, 0, 0, -1, 0, 5, PhysicsScenes.Mask(Default, Ground), TriggerRule.Ignore, null, 0],
        ["200 m all but CharacterController", 0, 1, 0, 1, 0, 0, 200, ~(1 << 8), TriggerRule.Ignore, "Far", 9.5f],
        ["line of sight all but layer 31", 0, 1, 0, 1, 0, 0, float.PositiveInfinity, ~(1 << 31), TriggerRule.Ignore, "Character", 4.5f],
        ["20 m Ground, Default, RCC", 0, 1, 0, 0, 0, -1, 20, PhysicsScenes.Mask(Ground, Default, Rcc), TriggerRule.Ignore, "Car", 9.5f],
        ["20 m without RCC", 0, 1, 0, 0, 0, -1, 20, PhysicsScenes.Mask(Ground, Default), TriggerRule.Ignore, null, 0],
        ["starting inside the wall ignores it", 0, 1, 10, 0, 0, 1, float.PositiveInfinity, ~0, TriggerRule.Ignore, null, 0],
        ["from above the wall down onto its roof", 0, 5, 10, 0, -1, 0, float.PositiveInfinity, ~0, TriggerRule.Ignore, "Wall", 3f],
    ];

    [Theory]
    [MemberData(nameof(Rays))]
    public void Raycast_HitsTheNearestColliderTheMaskAndTriggerRuleAllow(string why, float ox, float oy, float oz, float dx, float dy, float dz,
        float maxDistance, int mask, TriggerRule triggers, string? expected, float distance)
    {
        var hitSomething = Physics.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), out var hit, maxDistance, mask, triggers);
        // The "is" test binds tighter than "==", so this compares "a hit is expected" with "a hit
        // came back" and covers hits and misses in one line.
        Assert.True(expected is not null == hitSomething, why);
        if (expected is null)
        {
            return;
        }
        Assert.Equal(expected, hit.Collider.Name);
        Assert.Equal(distance, hit.Distance, 0.01f);
        Assert.Equal(new Vector3(ox, oy, oz) + Vector3.Normalize(new Vector3(dx, dy, dz)) * distance, hit.Point, new Vector3Comparer(0.01f));
        Assert.True(Vector3.Dot(hit.Normal, new Vector3(dx, dy, dz)) < 0f, "the normal faces the ray");
        // For static colliders both sides are null; only the Character row compares a real body.
        Assert.Equal(hit.Collider.AttachedRigidbody, hit.Rigidbody);
    }

    [Fact]
    public void RaycastAll_ListsEveryColliderNearestFirst_AndTruncatesSilently()
    {
        // The ray starts at z = −20, so Car is at 9.5 m, Zone at 24.9 m and Wall at 29.5 m. The
        // buffer has spare slots, hence the Take(count) before the names are read.
        var hits = new RaycastHit[8];
        var count = Physics.RaycastAll(new Vector3(0f, 1f, -20f), Vector3.UnitZ, hits, float.PositiveInfinity, ~0, TriggerRule.Collide);
        Assert.Equal(["Car", "Zone", "Wall"], hits.Take(count).Select(h => h.Collider.Name));
        Assert.True(hits[0].Distance < hits[1].Distance && hits[1].Distance < hits[2].Distance);

        // With room for two, the count stops at the buffer's length and the nearest two are kept,
        // not just any two.
        var two = new RaycastHit[2];
        Assert.Equal(2, Physics.RaycastAll(new Vector3(0f, 1f, -20f), Vector3.UnitZ, two, float.PositiveInfinity, ~0, TriggerRule.Collide));
        Assert.Equal(["Car", "Zone"], two.Select(h => h.Collider.Name));
        // 15 m ends at z = −5, past Car but well short of Wall, so one hit remains.
        Assert.Equal(1, Physics.RaycastAll(new Vector3(0f, 1f, -20f), Vector3.UnitZ, hits, 15f, ~0, TriggerRule.Ignore));
    }

    [Fact]
    public void GroundCheckSphereCast_FindsTheGroundBelow_AndPassesOverGroundItStartsIn()
    {
        var radius = 0.3f;
        Assert.True(Physics.SphereCast(new Vector3(0f, 1f, 0f), radius, -Vector3.UnitY, out var hit, 2f, PhysicsScenes.Mask(Ground)));
        Assert.Equal("Ground", hit.Collider.Name);
        // A cast's distance is how far the sphere's centre travels: from y = 1 down to y = 0.3,
        // where the surface touches the ground, is 0.7 m.
        Assert.Equal(0.7f, hit.Distance, 0.02f);
        Assert.Equal(0f, hit.Point.Y, 0.02f);
        Assert.True(hit.Normal.Y > 0.99f);

        // At y = 0.1 the sphere already reaches 0.2 m into the slab, and a collider overlapped at
        // the start of a cast is not reported. Ground checks must therefore start with the sphere
        // clear of the floor.
        Assert.False(Physics.SphereCast(new Vector3(0f, 0.1f, 0f), radius, -Vector3.UnitY, out _, 2f, PhysicsScenes.Mask(Ground)));
        // The sphere's lowest point goes from y = 1.7 to y = 0.7, so the cast ends above the
        // ground.
        Assert.False(Physics.SphereCast(new Vector3(0f, 2f, 0f), radius, -Vector3.UnitY, out _, 1f, PhysicsScenes.Mask(Ground)));
    }

    [Fact]
    public void CameraSphereCast_StopsAtTheWall_AndTriggersOnlyWhenAsked()
    {
        // At height 1 with radius 1 the sphere just touches the slab all the way along, and the
        // mask includes the ground. That grazing contact must not count as a hit, or the cast
        // would never get to Wall at 9.5 − 1 = 8.5 m.
        Assert.True(Physics.SphereCast(new Vector3(0f, 1f, 0f), 1f, Vector3.UnitZ, out var hit, 20f, ~0, TriggerRule.Ignore));
        Assert.Equal("Wall", hit.Collider.Name);
        Assert.Equal(8.5f, hit.Distance, 0.02f);
        Assert.True(Physics.SphereCast(new Vector3(0f, 1f, 0f), 1f, Vector3.UnitZ, out hit, 20f, ~0, TriggerRule.Collide));
        Assert.Equal("Zone", hit.Collider.Name);
    }

    [Fact]
    public void CapsuleAndBoxCasts_HitTheWallAtTheirLeadingFace()
    {
        // The two points are the centres of the capsule's end spheres, so it spans y 0.2 to 1.8
        // and its front is 0.4 m ahead: 9.5 − 0.4 = 9.1 m. No trigger rule is given, and the cast
        // must pass through Zone.
        Assert.True(Physics.CapsuleCast(new Vector3(0f, 0.6f, 0f), new Vector3(0f, 1.4f, 0f), 0.4f, Vector3.UnitZ, out var hit, 20f));
        Assert.Equal("Wall", hit.Collider.Name);
        Assert.Equal(9.1f, hit.Distance, 0.02f);
        // The box cast takes half extents, unlike BoxCollider.Size, so the front face starts at z
        // = 0.5 and travels 9 m.
        Assert.True(Physics.BoxCast(new Vector3(0f, 1f, 0f), new Vector3(0.5f), Vector3.UnitZ, out hit, Quaternion.Identity, 20f));
        Assert.Equal(9f, hit.Distance, 0.02f);
        // The front face ends at z = 5.5, beyond Zone but short of Wall, so only a cast that
        // counted triggers would return true.
        Assert.False(Physics.BoxCast(new Vector3(0f, 1f, 0f), new Vector3(0.5f), Vector3.UnitZ, out _, Quaternion.Identity, 5f));
    }

    /// <summary>
    /// Order goes by distance to the collider's surface, not its centre. From (0, 1, 0) the ground
    /// is 1 m away, Character 4.5 m, Limb about 4.72 m (5.02 m to its centre less 0.3) and Zone 4.9
    /// m. By centres, Zone at 5 m would come before Limb.
    /// </summary>
    public static TheoryData<string, float, float, float, float, int, TriggerRule, int, string[]> Overlaps => new()
    {
        { "0.1 m Ragdoll, no triggers", -5f, 0.85f, 0f, 0.1f, PhysicsScenes.Mask(Ragdoll), TriggerRule.Ignore, 10, ["Limb"] },
        { "all but CharacterController and Ground", 0f, 1f, 0f, 6f, ~PhysicsScenes.Mask(CharacterController, Ground), TriggerRule.Ignore, 50, ["Limb"] },
        { "all layers with triggers, nearest first", 0f, 1f, 0f, 6f, ~0, TriggerRule.Collide, 100, ["Ground", "Character", "Limb", "Zone"] },
        { "all layers with triggers, truncated", 0f, 1f, 0f, 6f, ~0, TriggerRule.Collide, 2, ["Ground", "Character"] },
        { "CharacterController with triggers", 4f, 1f, 0f, 1f, PhysicsScenes.Mask(CharacterController), TriggerRule.Collide, 10, ["Character"] },
        { "nothing in reach", 0f, 20f, 0f, 1f, ~0, TriggerRule.Collide, 10, [] },
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void OverlapSphere_FillsTheBufferNearestFirst(string why, float x, float y, float z, float radius, int mask, TriggerRule triggers,
        int buffer, string[] expected)
    {
        var results = new Collider[buffer];
        var count = Physics.OverlapSphere(new Vector3(x, y, z), radius, results, mask, triggers);
        Assert.True(expected.SequenceEqual(results.Take(count).Select(c => c.Name)), $"{why}: {string.Join(",", results.Take(count).Select(c => c.Name))}");
        // CheckSphere has to agree with the overlap for the same sphere, mask and rule.
        Assert.Equal(expected.Length > 0, Physics.CheckSphere(new Vector3(x, y, z), radius, mask, triggers));
    }

    [Fact]
    public void OverlapCapsuleAndBox_SeeWhatTheyTouch()
    {
        var mask = PhysicsScenes.Mask(Default, Ground, Rcc);
        // The lower end reaches y = 0.3 − 0.4 = −0.1, just into the ground; 3 m higher it touches
        // nothing.
        Assert.True(Physics.CheckCapsule(new Vector3(0f, 0.3f, 0f), new Vector3(0f, 1.5f, 0f), 0.4f, mask));
        Assert.False(Physics.CheckCapsule(new Vector3(0f, 3.3f, 0f), new Vector3(0f, 4.5f, 0f), 0.4f, mask));
        // Here the first point is the upper one, so the ends may be given in either order. The
        // lower end lies inside Car.
        Assert.True(Physics.CheckCapsule(new Vector3(0f, 3f, -10f), new Vector3(0f, 1.5f, -10f), 0.2f, PhysicsScenes.Mask(Rcc)));

        var results = new Collider[5];
        // The half extents give z 4.9 to 10.1 and y 0.5 to 1.5, which clears the ground. Wall's
        // face is 2 m from the box's centre and Zone's 2.4 m, so Wall comes first.
        var count = Physics.OverlapBox(new Vector3(0f, 1f, 7.5f), new Vector3(1f, 0.5f, 2.6f), results, null, ~0, TriggerRule.Collide);
        Assert.Equal(["Wall", "Zone"], results.Take(count).Select(c => c.Name));
        // A box turned 45° about Y reaches 1.41 m along Z: it now touches the wall from z = 8.1.
        Assert.True(Physics.CheckBox(new Vector3(0f, 1f, 8.1f), new Vector3(1f, 0.5f, 1f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f)));
        // Without the turn the box ends at z = 9.1, 0.4 m short of Wall.
        Assert.False(Physics.CheckBox(new Vector3(0f, 1f, 8.1f), new Vector3(1f, 0.5f, 1f)));
    }

    [Fact]
    public void Queries_SeeACollider_AsSoonAsItIsAdded_AndNotAfterItIsDisabled()
    {
        // No frame runs between this and the queries, so adding and disabling must both take
        // effect at once.
        var crate = PhysicsScenes.StaticBox("Crate", new Vector3(0f, 1f, 2f), Vector3.One);
        Assert.True(Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, out var hit));
        Assert.Equal("Crate", hit.Collider.Name);
        crate.Enabled = false;
        Assert.True(Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, out hit));
        Assert.Equal("Wall", hit.Collider.Name);
    }

    /// <summary>
    /// A body game code moved this frame is seen by the first query on its layers, whatever other layers were asked
    /// about before it in the frame (those place only their own bodies).
    /// </summary>
    [Fact]
    public void BodyMovedThisFrame_IsSeenByAQueryOnItsLayer_AfterAQueryOnOthers()
    {
        var character = app.ActiveScene!.Find("Character")!;
        character.Transform.Position = new Vector3(0f, 1f, 3f);
        // This query leaves the moved body's layer out. It must not mark the frame's moves as
        // dealt with for the layer the next query asks about.
        Assert.True(Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, out var hit, 20f, PhysicsScenes.Mask(Default)));
        Assert.Equal("Wall", hit.Collider.Name);
        Assert.True(Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, out hit, 20f, PhysicsScenes.Mask(Default, CharacterController)));
        Assert.Equal("Character", hit.Collider.Name);
        // The last argument is an int, so it means three decimal places, not a tolerance of 3.
        // Character's near side is at 3 − 0.5 = 2.5.
        Assert.Equal(2.5f, hit.Distance, 3);
    }

    [Fact]
    public void BadQueryArguments_ReturnNothing()
    {
        // Each call would find something if its one bad argument were good, so the empty result
        // comes from that argument, and none of them may throw.
        Assert.False(Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.Zero, out _));
        Assert.False(Physics.Raycast(new Vector3(float.NaN, 1f, 0f), Vector3.UnitZ, out _));
        Assert.False(Physics.SphereCast(new Vector3(0f, 1f, 0f), -1f, Vector3.UnitZ, out _));
        Assert.Equal(0, Physics.OverlapSphere(Vector3.Zero, 1f, []));
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Equality within a tolerance cannot be matched by a hash of the value, as two close
        /// vectors could hash apart. One constant keeps equal values on equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
