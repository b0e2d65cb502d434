using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Navigation;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Rendering;
using Vellmoor.Game.Characters;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.Population;

public sealed partial class CharactersManager
{
    /// <summary>Characters looked at for relocation per frame, so the check costs the same however many live here.</summary>
    public const int RelocationChecksPerFrame = 8;

    public const int RelocationAttempts = 10;

    private readonly Dictionary<CharacterBase, float> lastSeenTime = new(ReferenceEqualityComparer.Instance);
    private int relocationCursor;

    /// <summary>Pedestrians moved nearer the camera so far.</summary>
    public int RelocatedCount { get; private set; }

    /// <summary>
    /// Keeps the streets around the camera peopled: a pedestrian walking in simple movement that nobody has seen for
    /// a while and that is far from the camera, and that neither waits for a taxi nor is hunted, is moved to a
    /// pedestrian zone at a middle distance from the camera and out of its view, where it goes on with its day.
    /// </summary>
    private void KeepStreetsAlive()
    {
        if (characters.Count == 0)
        {
            return;
        }
        var now = Time.GameTime;
        foreach (var character in characters)
        {
            if (character && (Seen(character) || !lastSeenTime.ContainsKey(character)))
            {
                lastSeenTime[character] = now;
            }
        }
        if (CharacterServices.Owner?.MainCameraPosition is not { } camera || FirstEntry(CharacterTypes.Pedestrian) is not { } entry)
        {
            return;
        }
        for (var i = 0; i < RelocationChecksPerFrame && characters.Count > 0; i++)
        {
            relocationCursor = (relocationCursor + 1) % characters.Count;
            var character = characters[relocationCursor];
            if (character is ZombieAi zombie)
            {
                if (ShouldRetire(zombie, camera, now))
                {
                    RetireSurplusZombie(zombie, entry, camera);
                }
            }
            else if (tuning.KeepStreetsAlive && character is CharacterAi ai && ShouldRelocate(ai, camera, now))
            {
                TryRelocate(ai, entry, camera);
            }
        }
        if (lastSeenTime.Count > characters.Count * 2 + 16)
        {
            foreach (var key in lastSeenTime.Keys.ToList())
            {
                if (!key || !characters.Contains(key))
                {
                    lastSeenTime.Remove(key);
                }
            }
        }
    }

    private static bool Seen(CharacterBase character) =>
        character.skinnedMeshRenderer is CharacterModel { IsVisible: true } || character.IsPuppetActive;

    private bool ShouldRelocate(CharacterAi ai, Vector3 camera, float now) =>
        ai is { IsAlive: true, IsActiveAndEnabled: true, characterType: CharacterTypes.Pedestrian, UseSimpleMovement: true, HasBalance: true }
        && ai is not ZombieAi
        && ai.characterHealth is { IsDead: false }
        && !ai.WaitingForTaxi && !ai.WalkingToTaxiPickupPoint && !ai.MovingTowardsCar && !ai.IsBeingAttackedByZombie
        && lastSeenTime.TryGetValue(ai, out var seen) && now - seen >= tuning.RelocateUnseenSeconds
        && Vector3.DistanceSquared(ai.Transform.Position, camera) > tuning.RelocateMinCameraDistance * tuning.RelocateMinCameraDistance;

    /// <summary>
    /// Zombies that rose from their victims beyond the zombies' count and that nobody sees or hunts with. They need
    /// only be as far off as a relocated pedestrian may come (not as far as one must be to be moved): an outbreak
    /// near the camera, where the victims rise, would otherwise grow unchecked while the player looks away.
    /// </summary>
    private bool ShouldRetire(ZombieAi zombie, Vector3 camera, float now) =>
        FirstEntry(CharacterTypes.Zombie) is { } zombies && AliveZombieCount > zombies.CharactersToSpawn
        && zombie is { IsAlive: true, IsActiveAndEnabled: true, UseSimpleMovement: true, TargetCharacter: null }
        && zombie.characterHealth is { IsDead: false }
        && lastSeenTime.TryGetValue(zombie, out var seen) && now - seen >= tuning.RelocateUnseenSeconds
        && Vector3.DistanceSquared(zombie.Transform.Position, camera) > tuning.RelocateMinSpawnDistance * tuning.RelocateMinSpawnDistance;

    /// <summary>
    /// Victims rise as zombies, so without the player the zombies would slowly take the city over: a zombie beyond
    /// the count leaves where nobody sees it, and a pedestrian comes back in its place, out of view.
    /// </summary>
    private void RetireSurplusZombie(ZombieAi zombie, CharacterData pedestrians, Vector3 camera)
    {
        if (FindHiddenSpot(pedestrians, camera, zombie) is not { } spot)
        {
            return;
        }
        Forget(zombie);
        App.Destroy(zombie.Transform.Root.SceneObject);
        SpawnCharacterOfType(CharacterTypes.Pedestrian, spot);
        RetiredZombieCount++;
    }

    /// <summary>Zombies beyond their count that left unseen, a pedestrian taking each one's place.</summary>
    public int RetiredZombieCount { get; private set; }

    /// <summary>Moves the pedestrian to a free spot of a pedestrian zone between the two distances from the camera, unseen.</summary>
    internal bool TryRelocate(CharacterAi ai, CharacterData entry, Vector3 camera)
    {
        if (FindHiddenSpot(entry, camera, ai) is not { } point)
        {
            return false;
        }
        ai.PlaceAt(point);
        lastSeenTime[ai] = Time.GameTime;
        RelocatedCount++;
        return true;
    }

    /// <summary>A free point on the ground of a pedestrian zone, between the two distances from the camera and out of its view.</summary>
    private Vector3? FindHiddenSpot(CharacterData entry, Vector3 camera, CharacterBase except)
    {
        var zones = ActiveZones(entry);
        if (zones.Count == 0)
        {
            return null;
        }
        var mesh = App.GetSystem<NavigationSystem>().Mesh;
        var min = tuning.RelocateMinSpawnDistance;
        var max = tuning.RelocateMaxSpawnDistance;
        var view = ViewOfMainCamera();
        for (var attempt = 0; attempt < RelocationAttempts; attempt++)
        {
            var zone = zones[Random.Range(0, zones.Count)];
            var bounds = zone.WorldSpaceBounds;
            var flat = new Vector2(bounds.Center.X - camera.X, bounds.Center.Z - camera.Z).Length();
            var reach = new Vector2(bounds.Extents.X, bounds.Extents.Z).Length();
            if (flat + reach < min || flat - reach > max)
            {
                continue;
            }
            var candidate = CharacterSpawner.GetRandomPosition(bounds, Random);
            if (!mesh.SamplePosition(candidate, CharacterSpawner.SampleDistance, NavMeshAreas.AllAreas, out var hit))
            {
                continue;
            }
            var point = hit.Position;
            var distance = Vector3.Distance(point, camera);
            if (distance < min || distance > max || (InView(view, point) && !Hidden(camera, point)) || Crowded(point, except))
            {
                continue;
            }
            return point;
        }
        return null;
    }

    private bool Crowded(Vector3 point, CharacterBase except)
    {
        foreach (var other in characters)
        {
            if (other && other != except
                && Vector3.DistanceSquared(other.Transform.Position, point) <= CharacterSpawner.MinSpacing * CharacterSpawner.MinSpacing)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Heights over a spot, and metres to either side, that sight lines from the camera must all be blocked at.</summary>
    private static readonly Vector3[] SightPoints = [new(0f, 2.2f, 0f), new(0f, 0.4f, 0f), new(0.6f, 1.3f, 0f), new(-0.6f, 1.3f, 0f)];

    /// <summary>
    /// Whether walls and ground stand between the camera and someone at <paramref name="point"/>: a spot round a
    /// corner or behind a building is out of view though it lies in the frustum, and people arriving from there walk
    /// into the street the camera looks down.
    /// </summary>
    private bool Hidden(Vector3 camera, Vector3 point)
    {
        var physics = App.GetSystem<PhysicsWorld>();
        var across = Vector3.Cross(Vector3.UnitY, point - camera);
        across = across.LengthSquared() < 1e-6f ? Vector3.UnitX : Vector3.Normalize(across);
        var mask = LayerMask.GetMask("Default", "Ground");
        foreach (var offset in SightPoints)
        {
            var target = point + new Vector3(0f, offset.Y, 0f) + across * offset.X;
            var toTarget = target - camera;
            var length = toTarget.Length();
            if (length < 1e-3f || !physics.Raycast(camera, toTarget / length, out _, length - 0.05f, mask))
            {
                return false;
            }
        }
        return true;
    }

    private Frustum? ViewOfMainCamera() => App.FindSystem<RenderWorld>()?.MainCamera is { } main ? main.CalculateFrustum() : null;

    private static bool InView(Frustum? view, Vector3 point) =>
        view is { } frustum && frustum.Intersects(new Bounds(point + Vector3.UnitY, CharacterPartBatcher.VisibilityBoxSize));
}
