/*
 * Runs one seeded city without meshes and prints the mean time of a frame as more and more of the
 * population is disabled. All readings come from the same host, and nothing is enabled again
 * between them. Each printed line therefore has to be compared with the line just before it, and
 * moving a step changes what its difference means.
 */
using System.Diagnostics;
using Vellmoor.Engine.Animation;
using Vellmoor.Engine.Navigation;
using Vellmoor.Engine.Physics;
using Vellmoor.Game.Hosting;
using Vellmoor.Game.Player;
using Vellmoor.Game.Population;
using Vellmoor.Game.World;
using Vellmoor.Game.World.City;

namespace Vellmoor.Benchmarks.World;

/// <summary>
/// Where a frame of city life goes (<c>-- --profile-population</c>): the same headless city timed with parts of the
/// population switched off in turn, so the cost of each shows as the difference.
/// </summary>
public static class PopulationProfile
{
    /// <summary>
    /// With traffic the count is left null for the scene to settle; without it the count is an
    /// explicit 0. The result is 0 whatever the timings are.
    /// </summary>
    public static int Run(bool traffic)
    {
        var scene = new CityScene(new CitySceneOptions
        {
            BuildMeshes = false,
            AddViewCamera = false,
            Population = new CityPopulationOptions(),
            TrafficCount = traffic ? null : 0,
        });
        // Subscribed before the host receives the scene, so the camera is there from the first
        // simulated frame.
        scene.Built += (_, _) =>
        {
            // A camera on the street, as in play: characters and cars near it may run their physics.
            var eye = new Vellmoor.Engine.Core.SceneObject("Profile Camera") { Tag = Vellmoor.Engine.Rendering.RenderWorld.MainCameraTag };
            eye.Transform.Position = new System.Numerics.Vector3(-30f, 1.7f, -30f);
            eye.AddComponent<Vellmoor.Engine.Rendering.Camera>().FarClipPlane = 300f;
        };
        using var host = new GameHost(scene, new GameHostOptions { Seed = 7 });
        // Lets 20 simulated seconds pass first, so the opening figure is not taken from a city
        // that has only just loaded.
        host.RunFor(20f);
        // Wall-clock time over 600 frames, averaged: 1200 ms in total prints as 2.000 ms/frame.
        double Time(string what)
        {
            var watch = Stopwatch.StartNew();
            host.RunFrames(600);
            var ms = watch.Elapsed.TotalMilliseconds / 600;
            Console.WriteLine($"{what,-40} {ms:0.000} ms/frame");
            return ms;
        }
        Time("everything");
        foreach (var sphere in host.Scene.FindObjectsOfType<ActivationTrigger>())
        {
            sphere.GetComponent<SphereCollider>()!.Enabled = false;
        }
        Time("without activation triggers");
        foreach (var c in host.Scene.FindObjectsOfType<CharacterBase>())
        {
            // Characters without a capsule are passed over, whereas each activation trigger above
            // must have its sphere collider.
            if (c.GetComponent<CapsuleCollider>() is { } capsule)
            {
                capsule.Enabled = false;
            }
        }
        Time("without capsules too");
        foreach (var lod in host.Scene.FindObjectsOfType<CharacterLodObject>())
        {
            lod.Enabled = false;
        }
        Time("without level of detail too");
        foreach (var a in host.Scene.FindObjectsOfType<Animator>())
        {
            a.Enabled = false;
        }
        Time("without animators too");
        foreach (var ai in host.Scene.FindObjectsOfType<CharacterAi>())
        {
            ai.Enabled = false;
        }
        Time("without brains too");
        foreach (var m in host.Scene.FindObjectsOfType<PuppetCharacterMover>())
        {
            m.Enabled = false;
        }
        // With all the switches thrown, this reading is the floor: whatever the frame still costs
        // lies outside the parts disabled above.
        Time("without movers too");
        return 0;
    }
}
