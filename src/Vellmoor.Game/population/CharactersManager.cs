using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.Population;

/// <summary>
/// The city's population of AI characters: spawns pedestrians when the scene starts and zombies when play starts,
/// keeps the registry of living AI characters and the counts per type, replaces every character that dies (a
/// pedestrian killed by zombies rises as a zombie on the spot), hands out health bars, and follows the
/// "disable zombies" preference both ways. Registry entries whose object has gone are dropped and replaced.
/// </summary>
[ExecutionOrder(-10)]
public sealed partial class CharactersManager : Component
{
    public const float BodyRemovalDelaySeconds = 20f;
    public const float ZombieRiseDelaySeconds = 10f;
    public const string ZombieRoseText = "一个行人变成了僵尸！";
    public static readonly Engine.Rendering.Color ZombieRoseColour = new(1f, 0.745098f, 0.392157f, 1f);

    /// <summary>One spawnable type: its template (one per body, by mesh index), zones and count.</summary>
    public sealed class CharacterData
    {
        public CharacterTypes CharacterType;

        /// <summary>The template used when the appearance gives no body of its own.</summary>
        public SceneObject? Prefab;

        /// <summary>Templates by mesh index of the appearance data (one per body); may be empty.</summary>
        public List<SceneObject?> BodyPrefabs = [];

        public Transform? SpawnZonesParentTransform;

        public int CharactersToSpawn;

        /// <summary>Where the bodies come from; without it every character is the <see cref="Prefab"/>.</summary>
        public CharacterAppearanceData? Appearance;

        /// <summary>The template of the next character, with the appearance it is to wear (−1 when none).</summary>
        internal (SceneObject? Template, int MeshIndex, int Material) NextTemplate(EngineRandom random)
        {
            if (Appearance is null)
            {
                return (Prefab, -1, 0);
            }
            var (mesh, material, meshIndex) = Appearance.GetRandomCharacter(CharacterType, random);
            if (mesh is not null && meshIndex < BodyPrefabs.Count && BodyPrefabs[meshIndex] is { } bodyTemplate)
            {
                return (bodyTemplate, meshIndex, material);
            }
            return (Prefab, mesh is null ? -1 : meshIndex, material);
        }
    }

    public List<CharacterData> characterData = [];
    public SceneObject? characterHealthCanvasPrefab;
    public Transform? ftueCitizenSpawnTransform;
    public Transform? ftueZombieSpawnTransform;

    /// <summary>The numbers the population runs by (counts are in <see cref="characterData"/>).</summary>
    public PopulationTuning tuning = PopulationTuning.Defaults;

    private readonly Dictionary<CharacterHealth, CharacterHealthCanvas> characterHealthToCanvasDictionary = new(ReferenceEqualityComparer.Instance);
    private List<CharacterBase> characters = [];
    private readonly Dictionary<CharacterTypes, int> aliveCharacterCounts = [];
    private readonly Dictionary<CharacterTypes, int> spawnedCharacterCounts = [];
    private readonly List<CharacterBase> gone = [];
    private readonly List<SceneObject> justSpawned = [];
    private int totalCharacterCountToKeep;
    private float zombieRatioToKeep;
    private SceneObject? ftueCitizen;
    private SceneObject? ftueZombie;
    private BoolPref? disableZombiesPref;
    private bool playStarted;

    public IReadOnlyList<CharacterBase> Characters => characters;

    public int ActiveCharacterCount { get; private set; }

    public int SimpleCharacterCount { get; private set; }

    /// <summary>Registered characters a camera saw in the last drawn frame (for the benchmark).</summary>
    public int VisibleCharacterCount { get; private set; }

    public int AlivePedestrianCount => CountOf(aliveCharacterCounts, CharacterTypes.Pedestrian);

    public int AliveZombieCount => CountOf(aliveCharacterCounts, CharacterTypes.Zombie);

    public int SpawnedCount(CharacterTypes type) => CountOf(spawnedCharacterCounts, type);

    public int AliveCount(CharacterTypes type) => CountOf(aliveCharacterCounts, type);

    /// <summary>The player's character once there is one; zombies turn on it when it hurts them.</summary>
    public CharacterBase? Player { get; set; }

    private readonly CrowdGrid crowd = new();

    /// <summary>The registered characters by where they stand, made afresh once a frame when first asked.</summary>
    public CrowdGrid Crowd
    {
        get
        {
            crowd.Rebuild(characters, Time.FrameCount);
            return crowd;
        }
    }

    /// <summary>Whether the zombie fill has run (play has started), so turning zombies back on refills them.</summary>
    public bool PlayStarted => playStarted;

    /// <summary>The tutorial's demonstration characters while they exist.</summary>
    public SceneObject? FtueCitizen => ftueCitizen;

    public SceneObject? FtueZombie => ftueZombie;

    private static bool ZombiesEnabled => !UserPreferences.DisableZombies.CurrentValue;

    protected override void Awake()
    {
        totalCharacterCountToKeep = 0;
        foreach (var entry in characterData)
        {
            totalCharacterCountToKeep += Math.Max(0, entry.CharactersToSpawn);
        }
        var zombies = FirstEntry(CharacterTypes.Zombie)?.CharactersToSpawn ?? 0;
        zombieRatioToKeep = totalCharacterCountToKeep > 0 ? (float)zombies / totalCharacterCountToKeep : 0f;
        characters = new List<CharacterBase>(totalCharacterCountToKeep);
        GlobalHub.Connect(Messages.StartGame, OnStartGame);
        GlobalHub.Connect<CharacterBase>(Messages.CharacterTookDamage, OnCharacterTookDamage);
        ConnectAlarms();
        MessageHubs.Ftue.Connect(FtueMessage.SpawnCitizen, OnFtueSpawnCitizen);
        MessageHubs.Ftue.Connect(FtueMessage.DespawnCitizen, OnFtueDespawnCitizen);
        MessageHubs.Ftue.Connect(FtueMessage.SpawnZombie, OnFtueSpawnZombie);
        MessageHubs.Ftue.Connect(FtueMessage.DespawnZombie, OnFtueDespawnZombie);
        disableZombiesPref = UserPreferences.DisableZombies;
        disableZombiesPref.ValueChanged += OnDisableZombies;
    }

    protected override void OnDestroy()
    {
        GlobalHub.Disconnect(Messages.StartGame, OnStartGame);
        GlobalHub.Disconnect<CharacterBase>(Messages.CharacterTookDamage, OnCharacterTookDamage);
        DisconnectAlarms();
        MessageHubs.Ftue.Disconnect(FtueMessage.SpawnCitizen, OnFtueSpawnCitizen);
        MessageHubs.Ftue.Disconnect(FtueMessage.DespawnCitizen, OnFtueDespawnCitizen);
        MessageHubs.Ftue.Disconnect(FtueMessage.SpawnZombie, OnFtueSpawnZombie);
        MessageHubs.Ftue.Disconnect(FtueMessage.DespawnZombie, OnFtueDespawnZombie);
        if (disableZombiesPref is not null)
        {
            disableZombiesPref.ValueChanged -= OnDisableZombies;
        }
        disableZombiesPref = null;
    }

    protected override void Start()
    {
        foreach (var entry in characterData)
        {
            aliveCharacterCounts[entry.CharacterType] = 0;
            spawnedCharacterCounts[entry.CharacterType] = 0;
        }
        if (FirstEntry(CharacterTypes.Pedestrian) is { } pedestrians)
        {
            StartRoutine(PopulationFill(pedestrians));
        }
    }

    /// <summary>Appends an AI character to the registry (called by the character when it starts).</summary>
    public void RegisterCharacter(CharacterBase character)
    {
        if (!characters.Contains(character))
        {
            characters.Add(character);
        }
    }

    /// <summary>Whether the character is in the registry.</summary>
    public bool IsRegistered(CharacterBase character) => characters.Contains(character);

    /// <summary>
    /// Takes a dead character out of the registry, lowers its type's count and replaces it: by a zombie rising on
    /// the spot 10 s later when zombies killed a pedestrian, else by a new character somewhere in the city. The body
    /// is removed 20 s later. A character that was never registered is only removed.
    /// </summary>
    public void DeregisterCharacter(CharacterBase character)
    {
        var wasRegistered = Forget(character);
        var root = character.Transform.Root.SceneObject;
        if (wasRegistered && ZombiesEnabled && character.characterType == CharacterTypes.Pedestrian
            && character.RecentDamageSourcesContains(DamageSource.Zombie))
        {
            StartRoutine(ZombieReplacement(HipBone(character), root));
            return;
        }
        if (wasRegistered)
        {
            SpawnReplacement();
        }
        App.Destroy(root, BodyRemovalDelaySeconds);
    }

    /// <summary>Drops an entry from the registry with its health bar and count; false when it was not there.</summary>
    private bool Forget(CharacterBase character)
    {
        if (!characters.Remove(character))
        {
            return false;
        }
        if (character.characterHealth is { } health)
        {
            ReturnHealthCanvas(health);
        }
        aliveCharacterCounts[character.characterType] = Math.Max(0, AliveCount(character.characterType) - 1);
        if (character.IsPuppetActive)
        {
            ActiveCharacterCount = Math.Max(0, ActiveCharacterCount - 1);
        }
        return true;
    }

    /// <summary>One new character somewhere in the city: a zombie while zombies are fewer than their share, else a pedestrian.</summary>
    private void SpawnReplacement()
    {
        var zombieShare = totalCharacterCountToKeep > 0 ? (float)AliveZombieCount / totalCharacterCountToKeep : 1f;
        var type = zombieShare < zombieRatioToKeep && ZombiesEnabled && playStarted ? CharacterTypes.Zombie : CharacterTypes.Pedestrian;
        SpawnCharacterOfType(type);
    }

    /// <summary>
    /// Spawns one character of the type, at the position when given (not sampled), else in a random active zone of
    /// the type. The type's counts rise by one for each character placed.
    /// </summary>
    public SceneObject? SpawnCharacterOfType(CharacterTypes characterType, Vector3? position = null)
    {
        if (FirstEntry(characterType) is not { } entry)
        {
            Log.Warning($"Could not find CharacterData for character type {characterType}");
            return null;
        }
        SceneObject? spawned;
        if (position is { } at)
        {
            spawned = CharacterSpawner.SpawnCharacterAtPosition(App, entry, at, SpawnedCount(characterType), this);
        }
        else
        {
            var zones = ActiveZones(entry);
            if (zones.Count == 0)
            {
                Log.Warning($"No active spawn zone for character type {characterType}; nothing spawned.");
                return null;
            }
            var zone = zones[Random.Range(0, zones.Count)];
            justSpawned.Clear();
            CharacterSpawner.SpawnInBounds(App, entry, zone.WorldSpaceBounds, 1, SpawnedCount(characterType), this, justSpawned);
            spawned = justSpawned.Count > 0 ? justSpawned[0] : null;
        }
        if (spawned is not null)
        {
            aliveCharacterCounts[characterType] = AliveCount(characterType) + 1;
            spawnedCharacterCounts[characterType] = SpawnedCount(characterType) + 1;
        }
        return spawned;
    }

    protected override void Update()
    {
        DropVanished();
        var active = 0;
        var simple = 0;
        var visible = 0;
        foreach (var character in characters)
        {
            if (!character)
            {
                continue;
            }
            if (character.skinnedMeshRenderer is Characters.CharacterModel { IsVisible: true })
            {
                visible++;
            }
            if (character.IsPuppetActive)
            {
                active++;
            }
            if (character.UseSimpleMovement)
            {
                simple++;
            }
            character.IsBeingAttackedByZombie = false;
        }
        ActiveCharacterCount = active;
        SimpleCharacterCount = simple;
        VisibleCharacterCount = visible;
        foreach (var character in characters)
        {
            if (character is ZombieAi { IsAlive: true, TargetCharacter: { IsAlive: true } target })
            {
                target.IsBeingAttackedByZombie = true;
            }
        }
        KeepStreetsAlive();
    }

    /// <summary>
    /// A registered character whose object is gone without dying (the kill volume under the city, a stray destroy)
    /// counts as deregistered: its count falls and a replacement comes, so the city keeps its numbers.
    /// </summary>
    private void DropVanished()
    {
        gone.Clear();
        foreach (var character in characters)
        {
            if (!character || character.IsDestroyPending || !character.SceneObject.IsAlive)
            {
                gone.Add(character);
            }
        }
        foreach (var character in gone)
        {
            characters.Remove(character);
            aliveCharacterCounts[character.characterType] = Math.Max(0, AliveCount(character.characterType) - 1);
            if (character.characterHealth is { } health)
            {
                ReturnHealthCanvas(health);
            }
            Log.Info($"{character.Name} left the city without dying; a replacement comes.");
            SpawnReplacement();
        }
    }

    private void OnCharacterTookDamage(CharacterBase character)
    {
        if (character.characterHealth is { IsDead: false } health
            && (!characterHealthToCanvasDictionary.TryGetValue(health, out var bar) || !bar))
        {
            AssignHealthCanvas(character);
        }
    }

    /// <summary>Shows a pooled health bar 2.05 m above the character.</summary>
    public void AssignHealthCanvas(CharacterBase characterBase)
    {
        if (characterHealthCanvasPrefab is null || characterBase.characterHealth is not { } health)
        {
            return;
        }
        if (CharacterHealthCanvasPool.Take(App, characterHealthCanvasPrefab, health, characterBase.Transform) is { } bar)
        {
            characterHealthToCanvasDictionary[health] = bar;
            bar.SceneObject.SetActive(true);
        }
    }

    /// <summary>Takes the character's health bar back into the pool; nothing when it has none.</summary>
    public void ReturnHealthCanvas(CharacterHealth characterHealth)
    {
        if (!characterHealthToCanvasDictionary.Remove(characterHealth, out var bar))
        {
            return;
        }
        if (bar)
        {
            CharacterHealthCanvasPool.Return(App, bar);
        }
    }

    /// <summary>Whether a health bar is recorded for the character now.</summary>
    public bool HasHealthCanvas(CharacterHealth characterHealth) => characterHealthToCanvasDictionary.ContainsKey(characterHealth);

    private CharacterData? FirstEntry(CharacterTypes type)
    {
        foreach (var entry in characterData)
        {
            if (entry.CharacterType == type)
            {
                return entry;
            }
        }
        return null;
    }

    private static int CountOf(Dictionary<CharacterTypes, int> counts, CharacterTypes type) =>
        counts.TryGetValue(type, out var n) ? n : 0;

    /// <summary>The active and enabled zones under an entry's zone parent.</summary>
    internal static List<Zone2D> ActiveZones(CharacterData entry)
    {
        var zones = new List<Zone2D>();
        if (entry.SpawnZonesParentTransform is { SceneObject.IsAlive: true } parent)
        {
            foreach (var zone in parent.SceneObject.GetComponentsInChildren<Zone2D>())
            {
                if (zone.IsActiveAndEnabled)
                {
                    zones.Add(zone);
                }
            }
        }
        return zones;
    }

    private static Transform? HipBone(CharacterBase character)
    {
        if (character.skinnedMeshRenderer is Characters.CharacterModel model)
        {
            return model.Bone(Engine.Animation.HumanoidBone.Hips);
        }
        return character.Transform;
    }
}
