/*
 * Builds a populated physics scene and advances it by fixed steps, without running whole
 * application frames. The constructor loads the scene through Builder, which records the walkers,
 * cars and ragdoll parts in the city's lists, and then takes 100 settling steps. Step reads those
 * lists to set velocities and add forces before it calls Simulate. WakeRagdolls is a separate
 * call, to be made just before a step that should have the ragdolls awake.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;

namespace Vellmoor.Benchmarks.Physics;

/// <summary>
/// A city-sized physics world: a 760 m ground slab, 2,000 static boxes on a street grid, 150 walking capsules driven by
/// velocity, 40 cars (box chassis held up by four suspension rays each), and 10 ragdolls of 11 jointed bodies.
/// </summary>
public sealed class CityWorld : IDisposable
{
    private static readonly int GroundLayer = BenchLayers.NameToLayer("Ground");
    /// <summary>
    /// Leaves out the cars' own layer, so a suspension ray that starts on a chassis is not aimed at
    /// that chassis.
    /// </summary>
    private static readonly int GroundMask = BenchLayers.GetMask("Ground", "Default");

    private readonly List<Rigidbody> walkers = [];
    private readonly List<Rigidbody> cars = [];
    private readonly List<Rigidbody> ragdollParts = [];
    /// <summary>
    /// Wheel mounts in the car's local space. The y of -0.4 is the underside of the 0.8 m high
    /// chassis box.
    /// </summary>
    private readonly Vector3[] wheelOffsets =
    [
        new(-0.8f, -0.4f, 1.4f), new(0.8f, -0.4f, 1.4f), new(-0.8f, -0.4f, -1.4f), new(0.8f, -0.4f, -1.4f),
    ];

    public CityWorld(bool multiThreaded)
    {
        App = new Application(new ApplicationOptions { Clock = new ManualClock(0.02), Seed = 3 });
        App.LoadScene(new Builder(this));
        // Assigned only after LoadScene, so code that runs during the scene's build must not use
        // Physics.
        Physics = App.GetSystem<PhysicsWorld>();
        Physics.MultiThreaded = multiThreaded;
        // Let the ragdolls and cars settle so the measured steps are the steady city, not the first drop.
        for (var i = 0; i < 100; i++)
        {
            Step();
        }
    }

    public Application App { get; }

    public PhysicsWorld Physics { get; }

    public int BodyCount => Physics.BodyCount;

    /// <summary>One physics step with the game-side work that feeds it: walkers' velocities and every car's four
    /// suspension rays and spring forces.</summary>
    public void Step()
    {
        const float dt = 0.02f;
        // Time comes from the step count, not a clock, so the walkers' course is repeatable: after
        // 100 steps t is 2 s.
        var t = (float)Physics.StepCount * dt;
        for (var i = 0; i < walkers.Count; i++)
        {
            var rb = walkers[i];
            // Adding the index spreads the headings one radian apart. Turning at 0.3 rad/s while
            // walking at 1.4 m/s traces a circle of about 4.7 m radius.
            var angle = t * 0.3f + i;
            var v = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 1.4f;
            // The body's own vertical speed is kept; writing zero here would cancel gravity's pull
            // at each step.
            rb.Velocity = new Vector3(v.X, rb.Velocity.Y, v.Z);
        }
        foreach (var car in cars)
        {
            var rotation = car.Rotation;
            var up = Vector3.Transform(Vector3.UnitY, rotation);
            foreach (var offset in wheelOffsets)
            {
                var origin = car.Position + Vector3.Transform(offset, rotation);
                if (Physics.Raycast(origin, -up, out var hit, 0.9f, GroundMask))
                {
                    var compression = 0.9f - hit.Distance;
                    var speed = Vector3.Dot(car.GetPointVelocity(origin), up);
                    // A spring less a damper. Compressed by 0.05 m at rest, a wheel pushes with
                    // 3,000 N, and four such wheels roughly carry the 1,200 kg car under Earth's
                    // gravity. Compressed by 0.1 m while rising at 2 m/s it would give 6,000 -
                    // 8,000, which is clamped to 0 so that the spring never pulls the car down.
                    var force = MathF.Max(0f, compression * 60000f - speed * 4000f);
                    car.AddForceAtPosition(up * force, origin);
                }
            }
            car.AddForce(Vector3.Transform(Vector3.UnitZ, rotation) * 3000f);
        }
        // Comes last, so the velocities and forces set above act in this same step.
        Physics.Simulate(dt);
    }

    /// <summary>Ragdolls that lie still fall asleep; an active ragdoll never does. This keeps all 110 parts awake.</summary>
    public void WakeRagdolls()
    {
        foreach (var part in ragdollParts)
        {
            part.WakeUp();
        }
    }

    public void Dispose()
    {
        App.Dispose();
        Physics.Dispose();
    }

    private sealed class Builder(CityWorld city) : ISceneBuilder
    {
        public string Name => "City";

        public void Build(Scene scene)
        {
            var ground = new SceneObject("Ground") { Layer = GroundLayer };
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            // One metre thick and centred at -0.5, so its top lies at y = 0, the level the other
            // heights are reckoned from.
            ground.AddComponent<BoxCollider>().Size = new Vector3(760f, 1f, 760f);

            // 2,000 buildings and props: a 40 × 50 grid of blocks 17 m apart with a street between each.
            var random = new Random(11);
            for (var i = 0; i < 2000; i++)
            {
                // Columns are 17 m apart and rows 14 m: building 47 is column 7 of row 1, at x =
                // -221, z = -336. Boxes of 10 by 7 m leave streets 7 m wide both ways.
                var x = (i % 40 - 20) * 17f;
                var z = (i / 40 - 25) * 14f;
                var height = 4f + (float)random.NextDouble() * 30f;
                var building = new SceneObject($"Building{i}");
                // The box is centred on its object, so half the height puts its base on the
                // ground.
                building.Transform.Position = new Vector3(x, height * 0.5f, z);
                building.AddComponent<BoxCollider>().Size = new Vector3(10f, height, 7f);
            }

            // Walkers on the streets between the blocks.
            for (var i = 0; i < 150; i++)
            {
                var walker = new SceneObject($"Walker{i}") { Layer = BenchLayers.NameToLayer("CharacterController") };
                // The extra 8.5 and 7 are half the grid spacing, which puts walkers where streets
                // cross instead of inside buildings. Walker 0 starts at x = -110.5, z = -63.
                walker.Transform.Position = new Vector3((i % 15 - 7) * 17f + 8.5f, 1f, (i / 15 - 5) * 14f + 7f);
                var capsule = walker.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.35f;
                capsule.Height = 1.8f;
                var rb = walker.AddComponent<Rigidbody>();
                rb.Mass = 70f;
                // Only velocity drives the capsule, so without this a collision could tip it over.
                rb.FreezeRotation = true;
                city.walkers.Add(rb);
            }

            for (var i = 0; i < 40; i++)
            {
                var car = new SceneObject($"Car{i}") { Layer = BenchLayers.NameToLayer("RCC") };
                // Half a column's offset in x sets the car in a street that runs along z, the way
                // it faces. At y = 1 its wheel rays start 0.6 m above the ground, within their 0.9
                // m reach.
                car.Transform.Position = new Vector3((i % 8 - 4) * 17f + 8.5f, 1f, (i / 8 - 2) * 28f);
                car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.8f, 4.2f);
                var rb = car.AddComponent<Rigidbody>();
                rb.Mass = 1200f;
                rb.Drag = 0.1f;
                // Lowered below the middle of the box to make the car harder to roll over.
                rb.CenterOfMass = new Vector3(0f, -0.3f, 0f);
                city.cars.Add(rb);
            }

            for (var i = 0; i < 10; i++)
            {
                // With the pelvis at 1.2 m, the shins end 0.24 m above the ground, so the ragdolls
                // drop during the settling steps.
                BuildRagdoll(new Vector3((i - 5) * 17f + 8.5f, 1.2f, 40f));
            }
        }

        private void BuildRagdoll(Vector3 at)
        {
            var layer = BenchLayers.NameToLayer("Ragdoll");
            // Places a box body relative to the pelvis and records it for WakeRagdolls. Three
            // trunk parts and four per side make 11.
            Rigidbody Part(string name, Vector3 offset, Vector3 size, float mass)
            {
                var obj = new SceneObject(name) { Layer = layer };
                obj.Transform.Position = at + offset;
                obj.AddComponent<BoxCollider>().Size = size;
                var rb = obj.AddComponent<Rigidbody>();
                rb.Mass = mass;
                city.ragdollParts.Add(rb);
                return rb;
            }

            // The joint sits on the child, and the anchor is given from the child's centre, at the
            // end nearest the parent. The spine, 0.45 m high, is held at -0.22, close to its lower
            // end.
            void Join(Rigidbody child, Rigidbody parent, Vector3 anchor, float swing)
            {
                var joint = child.SceneObject.AddComponent<BallSocketJoint>();
                joint.ConnectedBody = parent;
                joint.Anchor = anchor;
                joint.Axis = Vector3.UnitY;
                joint.SwingLimitDegrees = swing;
            }

            var pelvis = Part("Pelvis", Vector3.Zero, new Vector3(0.35f, 0.2f, 0.2f), 12f);
            var spine = Part("Spine", new Vector3(0f, 0.35f, 0f), new Vector3(0.4f, 0.45f, 0.22f), 15f);
            var head = Part("Head", new Vector3(0f, 0.78f, 0f), new Vector3(0.22f, 0.25f, 0.22f), 5f);
            Join(spine, pelvis, new Vector3(0f, -0.22f, 0f), 30f);
            Join(head, spine, new Vector3(0f, -0.13f, 0f), 40f);
            // The sign mirrors the limbs in x. An arm's anchor takes the opposite sign, since its
            // inner end points back towards the trunk.
            foreach (var side in new[] { -1f, 1f })
            {
                var upperArm = Part("UpperArm", new Vector3(side * 0.38f, 0.45f, 0f), new Vector3(0.3f, 0.1f, 0.1f), 2f);
                var forearm = Part("Forearm", new Vector3(side * 0.68f, 0.45f, 0f), new Vector3(0.28f, 0.09f, 0.09f), 1.5f);
                Join(upperArm, spine, new Vector3(-side * 0.15f, 0f, 0f), 80f);
                Join(forearm, upperArm, new Vector3(-side * 0.14f, 0f, 0f), 70f);
                var thigh = Part("Thigh", new Vector3(side * 0.1f, -0.32f, 0f), new Vector3(0.13f, 0.42f, 0.13f), 7f);
                var shin = Part("Shin", new Vector3(side * 0.1f, -0.76f, 0f), new Vector3(0.11f, 0.4f, 0.11f), 4f);
                Join(thigh, pelvis, new Vector3(0f, 0.21f, 0f), 60f);
                Join(shin, thigh, new Vector3(0f, 0.2f, 0f), 60f);
            }
        }
    }
}
