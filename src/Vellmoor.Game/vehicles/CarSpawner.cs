using System.Collections;
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Game.Vehicles;

/// <summary>
/// Fills the lane network with traffic at the start of the scene, one car per frame: each on a waypoint no other car
/// took (never a lane's last), facing along its lane, with its driver on and a paint drawn for its body.
/// </summary>
public sealed partial class CarSpawner : Component
{
    public const int MAX_ATTEMPTS = 10;

    public SceneObject[] carPrefabs = [];
    public Material[] carMaterials = [];
    public int numberOfCarsToSpawn;
    public TrafficSystem? trafficSystem;

    /// <summary>The cars spawned so far.</summary>
    public List<CarAI_RCC> SpawnedCars { get; } = [];

    /// <summary>True once every car was tried.</summary>
    public bool Done { get; private set; }

    protected override void Start()
    {
        trafficSystem ??= SceneObject.Scene?.FindObjectOfType<TrafficSystem>();
        StartRoutine(Spawn());
    }

    /// <summary>Seconds a driven car may stand before it counts as stuck in the traffic report.</summary>
    public const float StuckSeconds = 30f;

    /// <summary>Traffic cars that once stood still, driver on, longer than <see cref="StuckSeconds"/>.</summary>
    public int StuckCarCount => SpawnedCars.Count(c => c.IsAlive && c.LongestStopSeconds > StuckSeconds);

    /// <summary>One line on how traffic flowed, logged when the game quits.</summary>
    public string Report()
    {
        var alive = SpawnedCars.Where(c => c.IsAlive).ToList();
        var longest = alive.Count > 0 ? alive.Max(c => c.LongestStopSeconds) : 0f;
        var worst = alive.Count > 0 ? alive.MaxBy(c => c.LongestStopSeconds) : null;
        var where = worst is null ? "" : $" (a {worst.Name} on lane {worst.currentSegment?.id}, waypoint {worst.currentWaypointIndex}, standing {worst.StoppedSeconds:0} s now)";
        return $"Traffic: {alive.Count} cars over {App.Time.GameTime:0} s of game time; {StuckCarCount} stood still over {StuckSeconds:0} s; the longest stop {longest:0.0} s{where}.";
    }

    protected override void OnApplicationQuit() => Log.Info(Report());

    private IEnumerator Spawn()
    {
        var used = new HashSet<int>();
        var segments = trafficSystem?.segments ?? [];
        for (var car = 0; car < numberOfCarsToSpawn; car++)
        {
            var attempts = 0;
            if (segments.Count > 0 && carPrefabs.Length > 0)
            {
                for (; attempts < MAX_ATTEMPTS; attempts++)
                {
                    var s = App.Random.Range(0, segments.Count);
                    var segment = segments[s];
                    if (segment.waypoints.Count < 2)
                    {
                        continue;
                    }
                    var w = App.Random.Range(0, segment.waypoints.Count - 1);
                    var key = s ^ (w << 16);
                    if (!used.Add(key))
                    {
                        continue;
                    }
                    SpawnOn(segment, w);
                    break;
                }
            }
            else
            {
                attempts = MAX_ATTEMPTS;
            }
            yield return null;
            if (attempts >= MAX_ATTEMPTS)
            {
                Log.Warning("Could not spawn car because couldn't find unused segment and waypoint index combination");
            }
        }
        Done = true;
    }

    private void SpawnOn(Segment segment, int w)
    {
        var template = carPrefabs[App.Random.Range(0, carPrefabs.Length)];
        var from = segment.waypoints[w].Position;
        var to = segment.waypoints[w + 1].Position;
        var forward = Mathx.NormalizedOrZero(new Vector3(to.X - from.X, 0f, to.Z - from.Z));
        var rotation = forward == Vector3.Zero ? Quaternion.Identity : Mathx.LookRotation(forward);
        var car = App.Instantiate(template, from, rotation);
        car.Name = template.Name;
        // The body joined the world when the copy was made: place it there too, turned along the lane.
        car.GetComponent<Engine.Physics.Rigidbody>()?.Teleport(from, rotation);
        if (car.GetComponent<CarAI_RCC>() is { } driver)
        {
            driver.Enabled = true;
            SpawnedCars.Add(driver);
        }
        if (carMaterials.Length > 0)
        {
            CarTemplates.PaintTraffic(car, carMaterials[App.Random.Range(0, carMaterials.Length)]);
        }
    }
}
