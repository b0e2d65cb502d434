/*
 * Adds the crowd to an already built city: Build loads the tuning, prepares body templates and
 * fills one CharactersManager placed under the city root. The manager's object stays inactive
 * while it is filled and is switched on as the last step. Entry turns a kind, a count and a zone
 * parent into one record, calling back for a template per body. Those callbacks pass the manager
 * along, so it has to exist before the records are made.
 */
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;
using Vellmoor.Game.Characters;
using Vellmoor.Game.Core.Utilities;
using Vellmoor.Game.GraphicsAudio;
using Vellmoor.Game.Player;
using Vellmoor.Game.Population;
using Vellmoor.Game.World.City;

namespace Vellmoor.Game.World;

/// <summary>
/// Puts the population into the city scene: the layer rules it needs, one template per body of each kind, the
/// characters manager with its zones, counts and health bars, and (until the
/// game states exist) the start of play.
/// </summary>
public static class PopulationAssembly
{
    public const string ManagerName = "CharactersManager";

    public static CharactersManager Build(Scene scene, Transform cityRoot, CityPopulationOptions options, bool withSound,
        CharacterFactory? bodies = null)
    {
        var app = scene.Application;
        Layers.Init();
        PopulationLayers.Setup(app.GetSystem<PhysicsWorld>());
        var tuning = PopulationTuning.Load(options.TuningPath ?? PopulationTuning.DefaultPath);
        var factory = bodies ?? new CharacterFactory(CharacterCatalogue.Load(CharacterCatalogue.DefaultPath));
        var templates = new PopulationTemplates(factory, tuning, withSound ? SoundLibrary.Shared : null);
        var appearance = CharacterAppearanceData.FromFactory(factory);

        var managerObject = new SceneObject(ManagerName, cityRoot);
        // Held inactive so that the components added below come alive only once their fields and
        // character data are set; anything they need at start must be assigned before the
        // activation at the end.
        managerObject.SetActive(false);
        var manager = managerObject.AddComponent<CharactersManager>();
        manager.tuning = tuning;
        manager.characterHealthCanvasPrefab = CharacterHealthCanvasPool.BuildTemplate();
        manager.ftueCitizenSpawnTransform = cityRoot.FindDeep(CityLandmarks.FtueCitizenSpawn);
        manager.ftueZombieSpawnTransform = cityRoot.FindDeep(CityLandmarks.FtueZombieSpawn);
        // A count in the options wins over the tuning, and only null falls through: an option of 0
        // gives 0 even if the tuning asks for 40.
        manager.characterData.Add(Entry(CharacterTypes.Pedestrian, CharacterKind.Pedestrian, options.Pedestrians ?? tuning.Pedestrians,
            cityRoot.FindDeep(CityLandmarks.PedestrianSpawnZones), appearance, factory, i => templates.Pedestrian(i, manager)));
        manager.characterData.Add(Entry(CharacterTypes.Zombie, CharacterKind.Zombie, options.Zombies ?? tuning.Zombies,
            cityRoot.FindDeep(CityLandmarks.ZombieSpawnZones), appearance, factory, i => templates.Zombie(i, manager)));
        if (cityRoot.SceneObject.GetComponent<CityCharacterServices>() is { } services)
        {
            services.charactersManager = manager;
        }
        if (options.StartPlayAtOnce)
        {
            managerObject.AddComponent<StartPlayAtOnce>();
        }
        if (app.IsDevBuild && options.DevZombieDropKey)
        {
            managerObject.AddComponent<Dev.ZombieDropKey>().charactersManager = manager;
        }
        managerObject.SetActive(true);
        return manager;
    }

    private static CharactersManager.CharacterData Entry(CharacterTypes type, CharacterKind kind, int count, Transform? zones,
        CharacterAppearanceData appearance, CharacterFactory factory, Func<int, SceneObject> template)
    {
        var entry = new CharactersManager.CharacterData
        {
            CharacterType = type,
            SpawnZonesParentTransform = zones,
            CharactersToSpawn = Math.Max(0, count),
            Appearance = appearance,
        };
        // Bodies are added in index order, so position 2 in BodyPrefabs holds the template of body
        // 2.
        for (var i = 0; i < factory.BodyCount(kind); i++)
        {
            entry.BodyPrefabs.Add(template(i));
        }
        entry.Prefab = entry.BodyPrefabs.Count > 0 ? entry.BodyPrefabs[0] : null;
        // Missing zones only warn: the entry is still returned, with a null zone parent and its
        // count unchanged.
        if (zones is null)
        {
            Engine.Logging.Log.Warning($"The city has no spawn zones for {type}; none will appear.");
        }
        return entry;
    }
}
