/*
 * Drives a seeded city frame by frame and checks its characters twice per simulated second. Each
 * character has an anchor, the spot and game time from which its standing still is counted; moving
 * away replaces the anchor, and one that grows too old marks the character as stuck. After the
 * loop the totals are printed with samples of the log and of the stuck characters, and the return
 * value tells a script whether the run was clean.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Rendering;
using Vellmoor.Game.Hosting;
using Vellmoor.Game.Player;
using Vellmoor.Game.Population;
using Vellmoor.Game.World;
using Vellmoor.Game.World.City;

namespace Vellmoor.Benchmarks.World;

/// <summary>
/// A long headless run of the city's life in simulated time (<c>-- --soak-population SECONDS [PEDESTRIANS ZOMBIES]</c>):
/// counts the characters that stood within a metre of one spot for more than 30 s, poses that are not numbers,
/// errors and exceptions in the log, and the counts per type at the end, and prints them as one line.
/// </summary>
public static class PopulationSoak
{
    /// <summary>
    /// Measured in game time, not wall time, and must be exceeded, not just reached.
    /// </summary>
    public const float StuckSeconds = 30f;
    public const float StuckRadiusMetres = 1f;

    /// <summary>
    /// The values are read from index 1, as index 0 holds the switch itself. Returns 0 only with no
    /// stuck character, no bad pose and no error; otherwise 1.
    /// </summary>
    public static int Run(string[] args)
    {
        // A missing or unreadable length falls back to 600 s. The invariant culture makes 90.5
        // parse alike on every machine.
        var seconds = args.Length > 1 && float.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 600f;
        // Null, from a missing or unreadable number, leaves the head count to the population
        // options.
        int? pedestrians = args.Length > 2 && int.TryParse(args[2], out var p) ? p : null;
        int? zombies = args.Length > 3 && int.TryParse(args[3], out var z) ? z : null;
        var log = new MemoryLogSink();
        // Added before the scene is made, so messages logged while the city loads count too.
        Log.AddSink(log);
        var scene = new CityScene(new CitySceneOptions
        {
            BuildMeshes = false,
            AddViewCamera = false,
            Population = new CityPopulationOptions { Pedestrians = pedestrians, Zombies = zombies },
        });
        scene.Built += (_, root) =>
        {
            // A camera on a busy street, so characters near it wake and the streets around it stay alive.
            var eye = new SceneObject("Soak Camera") { Tag = RenderWorld.MainCameraTag };
            eye.Transform.SetPositionAndRotation(new Vector3(45f, 1.7f, -45f), Quaternion.Identity);
            eye.AddComponent<Camera>().FarClipPlane = 300f;
        };
        using var host = new GameHost(scene, new GameHostOptions { Seed = 7 });
        var manager = host.Scene.FindObjectOfType<CharactersManager>()!;
        // Keyed by object identity, so two characters can never share an anchor.
        var anchors = new Dictionary<CharacterBase, (Vector3 Spot, float Since)>(ReferenceEqualityComparer.Instance);
        var stuck = new HashSet<CharacterBase>(ReferenceEqualityComparer.Instance);
        var nanPoses = 0;
        var maxActive = 0;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Counts 60 frames to the simulated second: the default 600 s makes 36000 frames.
        var frames = (int)(seconds * 60f);
        for (var frame = 0; frame < frames; frame++)
        {
            host.RunFrames(1);
            // Checks frames 0, 30, 60 and so on; the default run takes 1200 samples.
            if (frame % 30 != 0)
            {
                continue;
            }
            var now = host.App.Time.GameTime;
            maxActive = Math.Max(maxActive, manager.ActiveCharacterCount);
            foreach (var character in manager.Characters)
            {
                if (!character)
                {
                    continue;
                }
                var at = character.Transform.Position;
                if (!float.IsFinite(at.X) || !float.IsFinite(at.Y) || !float.IsFinite(at.Z))
                {
                    // Counts samples, not characters: one character with a bad position for 10 s
                    // adds 20.
                    nanPoses++;
                    continue;
                }
                // A character waiting for a taxi stands still on purpose.
                if (character is CharacterAi { WaitingForTaxi: true })
                {
                    // Dropping the anchor starts the count afresh after the wait; otherwise the
                    // time spent waiting would make the character look stuck.
                    anchors.Remove(character);
                    continue;
                }
                // Distance is taken from the anchor, not from the last sample, so slow walking
                // still counts as movement: at 0.4 m a sample, the third lies 1.2 m away and
                // renews the anchor. Pacing inside the circle does not.
                if (!anchors.TryGetValue(character, out var anchor) || Vector3.Distance(anchor.Spot, at) > StuckRadiusMetres)
                {
                    anchors[character] = (at, now);
                }
                else if (now - anchor.Since > StuckSeconds)
                {
                    // A character stays in the set even if it walks on later, and being a set it
                    // counts once.
                    stuck.Add(character);
                }
            }
        }
        var errors = log.Entries.Count(e => e.Level >= LogLevel.Error);
        // Relies on the order of the entries: pedestrians at index 0, zombies at index 1.
        var entry = manager.characterData;
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"soak: seconds={seconds:0} wall_s={watch.Elapsed.TotalSeconds:0.0} stuck={stuck.Count} nan_poses={nanPoses} errors={errors} pedestrians={manager.AlivePedestrianCount}/{entry[0].CharactersToSpawn} zombies={manager.AliveZombieCount}/{entry[1].CharactersToSpawn} registered={manager.Characters.Count} relocated={manager.RelocatedCount} max_active_rigs={maxActive}"));
        // Groups equal messages and prints at most 12 groups. Warnings are shown here but do not
        // affect the return value.
        foreach (var e in log.Entries.Where(e => e.Level >= LogLevel.Warning).GroupBy(e => e.Message).Take(12))
        {
            Console.WriteLine($"  {e.Count()} × {e.First().Level}: {e.Key}");
        }
        foreach (var c in stuck.Take(10))
        {
            Console.WriteLine($"  stuck: {c.Name} at {c.Transform.Position} simple={c.UseSimpleMovement} balance={c.HasBalance} {(c as CharacterAi)?.WalkingToDestination}");
        }
        return stuck.Count == 0 && nanPoses == 0 && errors == 0 ? 0 : 1;
    }
}
