using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Population;

namespace Vellmoor.Game.Economy;

/// <summary>
/// Sends the cargo plane over the city from time to time: each flight crosses a random point of a random drop zone on a
/// random heading and lets one crate fall on its parachute exactly half-way. The schedule runs on game time, and only
/// while the game is in play (never over the main menu), so the first plane comes one interval into play.
/// </summary>
public sealed class CargoPlaneController : Component
{
    public const string PlaneAppearedText = "一辆货机出现了！";

    /// <summary>The plane; inactive while it is not flying. Its height in the scene is the flight's altitude.</summary>
    public Transform? cargoPlaneTransform;

    public List<Zone2D> dropZones = [];

    /// <summary>Whole game seconds between the starts of two flights, from x (inclusive) to y (exclusive).</summary>
    public (int x, int y) secondsBetweenSpawn = (120, 240);

    public float planeFlightDistance = 600f;
    public float flightSpeed = 40f;
    public SceneObject? cargoPrefab;

    /// <summary>Whether the game is in play now; always, when nothing tells (a test scene).</summary>
    public Func<bool>? isInPlay;

    private float nextSpawnTime;
    private bool inFlight;
    private float remainingFlightDistance;
    private bool cargoDropped;
    private float playTime;
    private bool warnedNoZones;

    /// <summary>Game seconds of play so far, the clock of the schedule.</summary>
    public float PlayTime => playTime;

    public float NextSpawnTime => nextSpawnTime;

    public bool InFlight => inFlight;

    public float RemainingFlightDistance => remainingFlightDistance;

    public bool CargoDropped => cargoDropped;

    /// <summary>The crate of the latest flight (gone once collected or expired).</summary>
    public CargoDrop? LastCrate { get; private set; }

    /// <summary>Where the latest flight drops (or dropped) its crate.</summary>
    public Vector3 DropPoint { get; private set; }

    protected override void Awake()
    {
        nextSpawnTime = NextInterval();
        if (cargoPlaneTransform is { SceneObject.IsAlive: true } plane)
        {
            plane.SceneObject.SetActive(false);
        }
    }

    /// <summary>Starts the next flight now, unless one is under way (a development key).</summary>
    public void StartFlightNow()
    {
        if (!inFlight)
        {
            nextSpawnTime = playTime;
            StartFlight();
        }
    }

    private int NextInterval() =>
        secondsBetweenSpawn.y > secondsBetweenSpawn.x ? Random.Range(secondsBetweenSpawn.x, secondsBetweenSpawn.y) : secondsBetweenSpawn.x;

    protected override void Update()
    {
        if (isInPlay is { } play && !play())
        {
            return;
        }
        var step = Time.DeltaTime;
        playTime += step;
        if (!inFlight)
        {
            if (playTime > nextSpawnTime)
            {
                StartFlight();
            }
            return;
        }
        Fly(step);
    }

    private void StartFlight()
    {
        var zones = dropZones.Where(z => z is { IsAlive: true }).ToList();
        if (zones.Count == 0 || cargoPlaneTransform is not { SceneObject.IsAlive: true } plane)
        {
            if (!warnedNoZones)
            {
                warnedNoZones = true;
                Log.Warning(zones.Count == 0 ? "Cargo plane: no drop zones; no flights." : "Cargo plane: the plane is missing; no flights.");
            }
            nextSpawnTime = playTime + NextInterval();
            return;
        }
        GlobalHub.Post(Messages.ShowNotificationText, PlaneAppearedText);
        nextSpawnTime = playTime + NextInterval();
        remainingFlightDistance = planeFlightDistance;
        var heading = Random.Range(0f, 360f);
        DropPoint = zones[Random.Range(0, zones.Count)].GetRandomPosition();
        var radians = heading * Mathx.Deg2Rad;
        var half = planeFlightDistance * 0.5f;
        plane.Position = new Vector3(DropPoint.X - MathF.Sin(radians) * half, plane.Position.Y, DropPoint.Z - MathF.Cos(radians) * half);
        plane.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, radians);
        inFlight = true;
        cargoDropped = false;
        plane.SceneObject.SetActive(true);
        plane.SceneObject.GetComponent<Engine.Audio.AudioSource>()?.Play();
        Log.Info(FormattableString.Invariant($"Cargo: a plane crosses the city; its crate drops over {DropPoint:0}."));
    }

    private void Fly(float step)
    {
        if (cargoPlaneTransform is not { SceneObject.IsAlive: true } plane)
        {
            inFlight = false;
            return;
        }
        var distance = flightSpeed * step;
        plane.Position += plane.Forward * distance;
        remainingFlightDistance -= distance;
        if (!cargoDropped && remainingFlightDistance < planeFlightDistance * 0.5f)
        {
            cargoDropped = true;
            DropCrate(plane.Position);
        }
        if (remainingFlightDistance < 0f)
        {
            inFlight = false;
            plane.SceneObject.SetActive(false);
        }
    }

    private void DropCrate(Vector3 at)
    {
        if (cargoPrefab is null)
        {
            Log.Warning("Cargo plane: no crate template; the flight drops nothing.");
            return;
        }
        var crate = App.Instantiate(cargoPrefab, at, Quaternion.Identity);
        crate.SetActive(true);
        LastCrate = crate.GetComponent<CargoDrop>();
    }
}
