using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Navigation;
using Vellmoor.Engine.Pooling;
using Vellmoor.Game.Core.Boot;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Population;

namespace Vellmoor.Game.Economy;

/// <summary>
/// Keeps a fixed number of pickups standing on the sidewalks: all are placed when the controller is created, and each
/// one collected or taken away is replaced somewhere else (except while the game quits).
/// </summary>
public sealed class PickupController : Component
{
    public const int PlacementAttempts = 5;
    public const float SidewalkSearchDistance = 4f;

    /// <summary>One kind of pickup: its template and its weight in the draw.</summary>
    public sealed class PickupDatum
    {
        public string Name = string.Empty;
        public SceneObject? Prefab;
        public float Chance;

        /// <summary>Whether this kind has anything to give now (accessories run out); always when not set.</summary>
        public Func<bool>? IsAvailable;

        public bool Available => IsAvailable?.Invoke() ?? true;
    }

    public List<PickupDatum> pickupData = [];
    public List<Zone2D> pickupZones = [];
    public int numberOfPickupsToSpawn;

    private int sidewalkNavMeshAreaMask;
    private int pendingReplacements;
    private float totalChance;

    public float TotalChance => totalChance;

    protected override void Awake()
    {
        GlobalHub.Connect(Messages.PickupDisabled, OnPickupDisabled);
        var mesh = App.GetSystem<NavigationSystem>().Mesh;
        sidewalkNavMeshAreaMask = mesh is null ? 0 : mesh.GetAreaMask(NavMeshAreas.SidewalkName);
        totalChance = 0f;
        foreach (var datum in pickupData)
        {
            totalChance += MathF.Max(0f, datum.Chance);
        }
        var placed = 0;
        for (var i = 0; i < numberOfPickupsToSpawn; i++)
        {
            placed += SpawnPickupAtRandomPosition() is null ? 0 : 1;
        }
        if (placed < numberOfPickupsToSpawn)
        {
            Engine.Logging.Log.Info($"Pickups: {placed} of {numberOfPickupsToSpawn} placed ({pickupZones.Count} zones, "
                + (mesh is null ? "no navigation mesh" : sidewalkNavMeshAreaMask == 0 ? "no sidewalk area" : "the rest found no sidewalk") + ").");
        }
    }

    protected override void OnDestroy() => GlobalHub.Disconnect(Messages.PickupDisabled, OnPickupDisabled);

    private void OnPickupDisabled()
    {
        // Nothing is replaced while the game quits or the scene is being torn down.
        if (!GameController.Quitting && IsAlive && SceneObject.Scene is { IsLoaded: true })
        {
            // Placed on the next update, not inside the disabling pickup's own call (the pool may hand back that very object).
            pendingReplacements++;
        }
    }

    protected override void Update()
    {
        for (; pendingReplacements > 0; pendingReplacements--)
        {
            if (GameController.Quitting)
            {
                pendingReplacements = 0;
                return;
            }
            SpawnPickupAtRandomPosition();
        }
    }

    /// <summary>Replacements asked for and not yet placed.</summary>
    public int PendingReplacements => pendingReplacements;

    /// <summary>Places one pickup on a sidewalk near a random point of a random zone; gives up quietly after five misses.</summary>
    public SceneObject? SpawnPickupAtRandomPosition()
    {
        var mesh = App.GetSystem<NavigationSystem>().Mesh;
        var zones = pickupZones.Where(z => z != null && z.IsAlive).ToList();
        if (mesh is null || zones.Count == 0 || sidewalkNavMeshAreaMask == 0)
        {
            return null;
        }
        var zone = zones[Random.Range(0, zones.Count)];
        for (var attempt = 0; attempt < PlacementAttempts; attempt++)
        {
            if (mesh.SamplePosition(zone.GetRandomPosition(), SidewalkSearchDistance, sidewalkNavMeshAreaMask, out var hit))
            {
                return SpawnPickupAt(hit.Position);
            }
        }
        return null;
    }

    public SceneObject? SpawnPickupAt(Vector3 position)
    {
        // A kind with nothing left to give is left out of the draw, or its pickups would only ever remove themselves.
        var available = pickupData.Sum(d => d.Available ? MathF.Max(0f, d.Chance) : 0f);
        if (ChooseDatum(Random.Range(0f, available)) is not { Prefab: { } prefab })
        {
            return null;
        }
        return App.GetSystem<PoolSystem>().Spawn(prefab, position, Quaternion.Identity);
    }

    /// <summary>
    /// The first available datum whose running sum of weights passes <paramref name="r"/>; the first available datum
    /// when none does.
    /// </summary>
    public PickupDatum? ChooseDatum(float r)
    {
        var sum = 0f;
        PickupDatum? first = null;
        foreach (var datum in pickupData)
        {
            if (!datum.Available)
            {
                continue;
            }
            first ??= datum;
            sum += MathF.Max(0f, datum.Chance);
            if (r < sum)
            {
                return datum;
            }
        }
        return first;
    }
}
