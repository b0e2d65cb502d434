/*
 * Turns each model of a VehicleCatalogue into ready-made object trees, all inside the constructor:
 * shared materials first, then for each model its meshes, its street car and its display car, kept
 * in three dictionaries under the model's name. Both kinds of car start from BuildLooks;
 * BuildStreetCar then hangs physics, triggers, locators, audio and a switched-off traffic driver
 * on the same root and wires these components to each other. The wheel nodes carry no renderer of
 * their own: CarWheels hands them to the CarWheelBatch that AddWheelBatches makes for the model,
 * so the batches must be in the scene before its cars start. PaintTraffic works later, on a single
 * car, by swapping material references.
 */
using System.Numerics;
using Vellmoor.Engine.Audio;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Navigation;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Rendering;
using Vellmoor.Engine.Vehicles;
using Vellmoor.Game.Core.Utilities;
using Vellmoor.Game.GraphicsAudio;
using Vellmoor.Game.Population;

namespace Vellmoor.Game.Vehicles;

/// <summary>
/// Builds the car templates of the catalogue's models: the street car (physics, wheels, driver, sensing volume,
/// activation trigger, door triggers, locators, camera height, collision broadcaster, distance counter) and the
/// look-only copy the shop and the customisation stage show. Meshes and materials are made once per model and
/// shared by every car; paint swaps the shared body material for a paint material.
/// </summary>
public sealed class CarTemplates
{
    /// <summary>Length of the sensing volume ahead of the nose, metres.</summary>
    public const float SensorReach = 13f;

    /// <summary>Width of the sensing volume: a little wider than a car, so people beside the road are not in it.</summary>
    public const float SensorWidth = 2.6f;

    /// <summary>
    /// All three dictionaries are filled once, in the constructor, and share the same keys. Ordinal
    /// comparison makes the lookup case-sensitive, and a second model with the same name would
    /// replace the first.
    /// </summary>
    private readonly Dictionary<string, SceneObject> street = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> display = new(StringComparer.Ordinal);
    private readonly Dictionary<string, CarModelMeshes> meshes = new(StringComparer.Ordinal);

    /// <summary>
    /// The assignments before the loop must stay before it: BuildLooks reads the materials,
    /// BuildStreetCar reads Catalogue.Traffic and AddAudio reads Sounds. With no sounds the cars
    /// are built all the same, only without audio sources.
    /// </summary>
    public CarTemplates(VehicleCatalogue catalogue, SoundLibrary? sounds = null)
    {
        Catalogue = catalogue;
        BodyMaterial = new Material("CarBody", new Color(0.6f, 0.6f, 0.62f));
        Glass = new Material("Glass", new Color(0.22f, 0.3f, 0.36f, 0.5f)) { ReceiveShadows = false };
        Trim = new Material("CarTrim", Color.White);
        Lamps = new Material("CarLamps", Color.White, ShaderKind.Unlit);
        BrakeOff = new Material("BrakeLampOff", new Color(0.45f, 0.04f, 0.04f));
        BrakeOn = new Material("BrakeLampOn", new Color(1f, 0.12f, 0.08f), ShaderKind.Unlit) { Emission = new Color(0.6f, 0.05f, 0.03f) };
        // Goes only to the instanced renderers of AddWheelBatches, which draw all wheels of a
        // model from one list of matrices; hence the instanced shader kind.
        Wheel = new Material("CarWheel", Color.White, ShaderKind.LitInstanced);
        // ToArray matters here: a bare Select would make new materials on every enumeration, and
        // cars of the same paint would no longer share one.
        Paints = catalogue.Paints.Select(p => new Material($"Paint {p.Name}", VehicleCatalogue.ColourOf(p))).ToArray();
        PlayerPaints = catalogue.PlayerPaints.Select(p => (p.Name, new Material($"Paint {p.Name}", VehicleCatalogue.ColourOf(p)))).ToArray();
        Sounds = sounds;
        foreach (var model in catalogue.Models)
        {
            var m = CarModelMeshes.Build(model);
            meshes[model.Name] = m;
            street[model.Name] = BuildStreetCar(model, m);
            display[model.Name] = BuildDisplayCar(model, m);
        }
    }

    public VehicleCatalogue Catalogue { get; }

    public SoundLibrary? Sounds { get; }

    /// <summary>The material every body starts with; traffic paint replaces it on the renderers that use it.</summary>
    public Material BodyMaterial { get; }

    public Material Glass { get; }

    public Material Trim { get; }

    public Material Lamps { get; }

    public Material BrakeOff { get; }

    public Material BrakeOn { get; }

    public Material Wheel { get; }

    /// <summary>Traffic paints.</summary>
    public IReadOnlyList<Material> Paints { get; }

    /// <summary>The player's paints with their names, in paint-index order.</summary>
    public IReadOnlyList<(string Name, Material Material)> PlayerPaints { get; }

    public IReadOnlyCollection<SceneObject> StreetCars => street.Values;

    /// <summary>
    /// Hands out the stored template itself, not a copy, so a change made to it stays for every
    /// later caller. A name outside the catalogue throws KeyNotFoundException, as in the two
    /// lookups below.
    /// </summary>
    public SceneObject StreetCar(string model) => street[model];

    public SceneObject DisplayCar(string model) => display[model];

    public CarModelMeshes MeshesOf(string model) => meshes[model];

    /// <summary>One wheel batch per model, under <paramref name="parent"/>: every car's wheels in a few draw calls.</summary>
    public void AddWheelBatches(Transform parent)
    {
        // CarWheels looks for its batch by model name once, in Start, and does not try again. A
        // car started before its batch is there, or with a different modelName, shows no wheels.
        foreach (var (name, m) in meshes)
        {
            var obj = new SceneObject($"Wheels {name}", parent);
            var instanced = obj.AddComponent<InstancedRenderer>();
            instanced.Mesh = m.Wheel;
            instanced.Material = Wheel;
            var batch = obj.AddComponent<CarWheelBatch>();
            batch.modelName = name;
            batch.instanced = instanced;
        }
    }

    private static SceneObject Child(string name, Transform parent, int layer)
    {
        // keepWorld is false, so the new node keeps its local pose and sits at the parent's origin
        // until a caller moves it.
        var obj = SceneObject.Template(name);
        obj.Layer = layer;
        obj.Transform.SetParent(parent, keepWorld: false);
        return obj;
    }

    /// <summary>The visible car: chassis node, body with its glass, trim and lamps, and four wheel nodes.</summary>
    private (SceneObject Root, VehicleChassis Chassis, Transform Body, MeshRenderer BrakeLamps, Transform[] WheelModels)
        BuildLooks(CarModelDefinition model, CarModelMeshes m, int layer, bool withChassis)
    {
        var root = SceneObject.Template(model.Name);
        root.Layer = layer;
        var chassisObject = Child("Chassis", root.Transform, layer);
        // The display car gets this component too, only disabled, so both kinds of car have the
        // same node tree.
        var chassis = chassisObject.AddComponent<VehicleChassis>();
        chassis.JointNode = chassisObject.Transform;
        chassis.Enabled = withChassis;
        // PaintTraffic finds this node by the path "Chassis/Body"; renaming either node, or moving
        // the body elsewhere, makes painting do nothing. Only this renderer takes BodyMaterial, so
        // glass, trim and lamps keep their looks when a car is painted.
        var body = Child("Body", chassisObject.Transform, layer);
        Renderer(body, m.Body, BodyMaterial);
        Renderer(Child("Glass", body.Transform, layer), m.Glass, Glass).CastShadows = false;
        Renderer(Child("Trim", body.Transform, layer), m.Trim, Trim);
        Renderer(Child("Lamps", body.Transform, layer), m.Lights, Lamps).CastShadows = false;
        var brake = Renderer(Child("BrakeLamps", body.Transform, layer), m.BrakeLights, BrakeOff);
        brake.CastShadows = false;
        var wheelsParent = Child("Wheels", root.Transform, layer);
        var models = new Transform[4];
        var (front, rear) = CarModelMeshes.Axles(model);
        var track = CarModelMeshes.Track(model);
        var corners = Corners(front, rear, track);
        for (var i = 0; i < 4; i++)
        {
            var wheel = Child(corners[i].Name, wheelsParent.Transform, layer);
            // The node stands one wheel radius above the root's origin, so the tyre's lowest point
            // is at height zero.
            wheel.Transform.LocalPosition = new Vector3(corners[i].X, model.WheelRadius, corners[i].Z);
            models[i] = wheel.Transform;
        }
        var wheels = root.AddComponent<CarWheels>();
        wheels.modelName = model.Name;
        wheels.wheels = models;
        return (root, chassis, body.Transform, brake, models);
    }

    /// <summary>
    /// The order FL, FR, RL, RR is shared by the visible wheels and the wheel colliders, which are
    /// paired by index. X is negative on the left and Z positive at the front. The track value is
    /// used as the offset from the centre line: 0.75 puts the wheels 1.5 m apart.
    /// </summary>
    private static (string Name, float X, float Z)[] Corners(float front, float rear, float track) =>
        [("FL", -track, front), ("FR", track, front), ("RL", -track, rear), ("RR", track, rear)];

    private static MeshRenderer Renderer(SceneObject obj, Mesh mesh, Material material)
    {
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return renderer;
    }

    /// <summary>
    /// The copy also carries CarWheels, so it too needs a batch for its model in the scene it is
    /// shown in, or it stands there without wheels.
    /// </summary>
    private SceneObject BuildDisplayCar(CarModelDefinition model, CarModelMeshes m) => BuildLooks(model, m, Layers.Default, withChassis: false).Root;

    private SceneObject BuildStreetCar(CarModelDefinition model, CarModelMeshes m)
    {
        var car = Layers.RCC;
        var (root, chassis, body, brakeLamps, wheelModels) = BuildLooks(model, m, car, withChassis: true);
        // Half length and half width, measured from the root's origin at the middle of the car,
        // with +Z towards the nose; the boxes and locators below build on them.
        var half = model.Length * 0.5f;
        var w = model.Width * 0.5f;

        root.AddComponent<CarDistanceCulling>();
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = model.Mass;
        // The height lies 35 % of the way from the underside to the belt line. With a clearance of
        // 0.2 and a belt at 1.0 that is 0.2 + 0.8 × 0.35 = 0.48 m. Raising it makes the car roll
        // over more easily.
        rb.CenterOfMass = new Vector3(0f, model.Clearance + (model.BeltHeight - model.Clearance) * 0.35f, 0.05f);
        rb.Interpolate = true;
        rb.AngularDrag = 0.5f;

        // Three boxes stand in for the body. The lower one reaches from 0.1 m below ArchTop up to
        // the belt, at full width and length. The skirt fills the space from just above the
        // clearance to ArchTop, 0.25 m in from each side, and overlaps the lower box by 0.1 m, so
        // no gap is left between them.
        var colliders = Child("ChassisColliders", root.Transform, car);
        var lower = colliders.AddComponent<BoxCollider>();
        lower.Center = new Vector3(0f, (model.ArchTop - 0.1f + model.BeltHeight) * 0.5f, 0f);
        lower.Size = new Vector3(model.Width, model.BeltHeight - model.ArchTop + 0.1f, model.Length);
        var skirt = colliders.AddComponent<BoxCollider>();
        skirt.Center = new Vector3(0f, (model.Clearance + 0.05f + model.ArchTop) * 0.5f, 0f);
        skirt.Size = new Vector3(model.Width - 0.5f, model.ArchTop - model.Clearance - 0.05f, model.Length - 0.2f);
        var cabin = colliders.AddComponent<BoxCollider>();
        // Example: length 4.4, bonnet 1.2 and boot 0.8 give feet at 1.0 and -1.4, so the cabin box
        // is centred at -0.2 and is 2.4 - 0.3 = 2.1 m long. The minimum of 0.5 keeps the length
        // from becoming tiny or negative on a model with a long bonnet and boot.
        var windscreenFoot = half - model.BonnetLength;
        var rearFoot = -half + model.BootLength;
        cabin.Center = new Vector3(0f, (model.BeltHeight + model.Height) * 0.5f, (windscreenFoot + rearFoot) * 0.5f);
        cabin.Size = new Vector3(model.Width - 0.15f, model.Height - model.BeltHeight, MathF.Max(0.5f, windscreenFoot - rearFoot - 0.3f));

        var controller = root.AddComponent<VehicleController>();
        controller.MaxEngineTorque = model.EngineTorque;
        controller.MaxSpeedKmh = model.MaxSpeedKmh;
        controller.MaxBrakeTorque = model.BrakeTorque;
        controller.HandbrakeTorque = model.BrakeTorque * 1.8f;
        // One bit per layer. The layer of the car's own colliders, RCC, is not in the mask.
        controller.GroundMask = (1 << Layers.Default) | (1 << Layers.Ground);
        // Swept only above 72 km/h: the traffic never is, the player's car when driven fast.
        controller.ContinuousCollisionSpeed = 20f;
        var wheelColliders = Child("WheelColliders", root.Transform, car);
        var (front, rear) = CarModelMeshes.Axles(model);
        var corners = Corners(front, rear, CarModelMeshes.Track(model));
        for (var i = 0; i < 4; i++)
        {
            var node = Child(corners[i].Name, wheelColliders.Transform, car);
            var wheel = node.AddComponent<VehicleWheel>();
            wheel.Radius = model.WheelRadius;
            wheel.SuspensionDistance = 0.2f;
            // The collider node sits half the suspension travel above the visible wheel's centre:
            // with a radius of 0.3 the wheel is at 0.3 and this node at 0.3 + 0.1 = 0.4 m.
            node.Transform.LocalPosition = new Vector3(corners[i].X, model.WheelRadius + wheel.SuspensionDistance * 0.5f, corners[i].Z);
            // The sign of Z tells the axles apart, so the front axle must lie ahead of the origin
            // and the rear one behind it. The front wheels steer, the handbrake holds the rear
            // ones, and RearDrive picks which axle is powered.
            wheel.Steers = corners[i].Z > 0f;
            wheel.Powered = model.RearDrive ? corners[i].Z < 0f : corners[i].Z > 0f;
            wheel.Handbrake = corners[i].Z < 0f;
            wheel.IsRight = corners[i].X > 0f;
            wheel.WheelModel = wheelModels[i];
            // Called last for each wheel, when its node is in place and its visible model is
            // attached.
            wheel.RecordRest();
        }
        // Must follow the loop, so that the refresh and the tuning after it have all four wheels
        // to work on.
        controller.RefreshWheels();
        controller.TuneSuspension(0.5f, 0.45f);

        var effects = root.AddComponent<VehicleEffects>();
        effects.Controller = controller;
        // Has to be added before AddAudio, which looks the horn up on the root to give it its
        // source.
        root.AddComponent<CarHorn>();
        AddAudio(root, effects, car);
        var sparks = Child("Sparks", root.Transform, car).AddComponent<ParticleSystem>();
        // Neither starts by itself nor repeats, so no sparks show until something plays the
        // system. The end colour has zero alpha, so each spark fades out as it shrinks.
        sparks.PlayOnAwake = false;
        sparks.Looping = false;
        sparks.MaxParticles = 60;
        sparks.LifetimeMin = 0.2f;
        sparks.LifetimeMax = 0.5f;
        sparks.SpeedMin = 2f;
        sparks.SpeedMax = 6f;
        sparks.ConeAngle = 70f;
        sparks.GravityScale = 1f;
        sparks.StartSize = 0.08f;
        sparks.EndSize = 0.02f;
        sparks.StartColor = new Color(1f, 0.85f, 0.4f);
        sparks.EndColor = new Color(1f, 0.4f, 0.1f, 0f);
        sparks.Additive = true;
        effects.Sparks = sparks;

        var lights = root.AddComponent<CarLights>();
        lights.controller = controller;
        lights.brakeLamps = brakeLamps;
        lights.off = BrakeOff;
        lights.on = BrakeOn;

        // Sensing ahead and being sensed.
        var trigger = Layers.ActivationTrigger;
        var sensor = Child("Sensor", root.Transform, trigger);
        var sensorBox = sensor.AddComponent<BoxCollider>();
        sensorBox.IsTrigger = true;
        // Shifted by half its own length, the box begins exactly at the nose: for a car 4.4 m long
        // the centre is 2.2 + 6.5 = 8.7, covering 2.2 to 15.2 m. In height it spans 0.1 to 1.7 m,
        // clear of a flat road.
        sensorBox.Center = new Vector3(0f, 0.9f, half + SensorReach * 0.5f);
        sensorBox.Size = new Vector3(SensorWidth, 1.6f, SensorReach);
        var lod = sensor.AddComponent<CarLodObject>();
        var activation = Child("ActivationTrigger", root.Transform, trigger);
        var activationTrigger = activation.AddComponent<ActivationTrigger>();
        // The sensor and the car's own activation trigger are on the same layer and refer to each
        // other, so each can be traced to the car it belongs to.
        activationTrigger.lodObject = lod;
        lod.ownActivationTrigger = activationTrigger;
        var activationBox = activation.AddComponent<BoxCollider>();
        activationBox.IsTrigger = true;
        activationBox.Center = new Vector3(0f, model.Height * 0.5f, 0f);
        // Reaches 0.3 m beyond the body at the front, rear and sides, but no higher than the roof.
        activationBox.Size = new Vector3(model.Width + 0.6f, model.Height, model.Length + 0.6f);

        // Doors: the driver's on the left (traffic keeps right).
        var doorLeft = Child("DriverDoor", root.Transform, Layers.DriverDoor);
        // The box is 1.2 m wide and its centre 0.6 m out from the side, so it runs from the car's
        // flank to 1.2 m beside it, and from the ground to 1.8 m up. The passenger door gets no
        // box; it only marks a place.
        doorLeft.Transform.LocalPosition = new Vector3(-w - 0.6f, 0.9f, 0.1f);
        var doorBox = doorLeft.AddComponent<BoxCollider>();
        doorBox.IsTrigger = true;
        doorBox.Size = new Vector3(1.2f, 1.8f, 1.4f);
        var doorRight = Child("PassengerDoor", root.Transform, car);
        doorRight.Transform.LocalPosition = new Vector3(w + 0.6f, 0.9f, 0.1f);
        var passenger = Child("PassengerLocation", root.Transform, car);
        passenger.Transform.LocalPosition = new Vector3(w * 0.45f, model.BeltHeight - 0.2f, -0.3f);
        var locators = root.AddComponent<CarLocators>();
        locators.doorTriggerLeft = doorLeft.Transform;
        locators.doorTriggerRight = doorRight.Transform;
        locators.passengerLocation = passenger.Transform;
        root.AddComponent<RCC_CameraSettings>().TPSHeight = model.CameraHeight;

        // The driver, off until the spawner turns it on, with its planning agent and the obstacle a parked car makes.
        var anchor = Child("RaycastAnchor", root.Transform, car);
        // At the middle of the nose, half a metre up. The agent below has a node of its own at the
        // same spot, so it can be moved without taking the anchor along.
        anchor.Transform.LocalPosition = new Vector3(0f, 0.5f, half);
        var agentObject = Child("NavMeshAgent", root.Transform, car);
        agentObject.Transform.LocalPosition = anchor.Transform.LocalPosition;
        var agent = agentObject.AddComponent<NavMeshAgent>();
        agent.Speed = 1f;
        agent.CornerRadius = 1f;
        agent.Enabled = false;
        var obstacle = root.AddComponent<NavMeshObstacle>();
        obstacle.Shape = NavMeshObstacleShape.Box;
        obstacle.Center = new Vector3(0f, model.Height * 0.5f, 0f);
        obstacle.Size = new Vector3(model.Width, model.Height, model.Length);
        var ai = root.AddComponent<CarAI_RCC>();
        // The component stays on every street car, even one the player drives:
        // CharacterTaxiDestination accepts a car only if its CarAI_RCC is present and disabled.
        ai.Enabled = false;
        ai.carController = controller;
        ai.chassisCollidersParent = colliders;
        ai.wheelCollidersParent = wheelColliders;
        ai.impactObjectRigidbody = effects;
        ai.chassis = chassis;
        ai.bodyTransform = body;
        ai.carLodObject = lod;
        ai.raycastAnchor = anchor.Transform;
        ai.navMeshAgent = agent;
        ai.navMeshAgentTransform = agentObject.Transform;
        ai.navMeshObstacle = obstacle;
        ai.halfLength = half;
        var tuning = Catalogue.Traffic;
        ai.minTopSpeed = tuning.MinTopSpeedKmh;
        ai.maxTopSpeed = tuning.MaxTopSpeedKmh;
        ai.emergencySlowDownDistance = tuning.EmergencySlowDownDistance;
        ai.emergencySlowDownSpeed = tuning.EmergencySlowDownSpeed;
        // Closes the link in the other direction: the sensor's component was made before the
        // driver and could not be given it then.
        lod.carAiRcc = ai;
        ai.horn = root.GetComponent<CarHorn>();

        var broadcaster = root.AddComponent<CarCollisionBroadcaster>();
        broadcaster.carController = controller;
        broadcaster.carAi = ai;
        root.AddComponent<CarDistanceCounter>().carController = controller;
        return root;
    }

    private void AddAudio(SceneObject root, VehicleEffects effects, int layer)
    {
        if (Sounds is null)
        {
            return;
        }
        var audio = Child("Audio", root.Transform, layer);
        AudioSource Source(AudioClip? clip, float volume)
        {
            var source = audio.AddComponent<AudioSource>();
            source.Clip = clip;
            source.Volume = volume;
            source.SpatialBlend = 1f;
            source.MinDistance = 4f;
            source.MaxDistance = 60f;
            return source;
        }
        effects.EngineSource = Source(Sounds.Get(SoundNames.CarEngineLoop), 0.5f);
        effects.SkidSource = Source(Sounds.Get(SoundNames.TyreSkid), 0.6f);
        // Has no clip of its own at first; the three impact clips go to the effects separately,
        // ordered from light to heavy.
        effects.ImpactSource = Source(null, 1f);
        effects.ImpactClips = [Sounds.Get(SoundNames.ImpactLight), Sounds.Get(SoundNames.ImpactMedium), Sounds.Get(SoundNames.ImpactHeavy)];
        if (root.GetComponent<CarHorn>() is { } horn)
        {
            horn.hornSource = Source(Sounds.Get(SoundNames.CarHorn), 0.9f);
        }
    }

    /// <summary>
    /// Paints a traffic car: the material of its "Chassis/Body" renderer is the body material, and every renderer of
    /// the car that uses it takes <paramref name="paint"/>.
    /// </summary>
    public static void PaintTraffic(SceneObject car, Material paint)
    {
        // Reads the material the body has now rather than BodyMaterial, so a car already painted
        // can be painted again. A car without that node, its renderer or a material is left as it
        // is.
        if (car.Transform.Find("Chassis/Body")?.SceneObject.GetComponent<MeshRenderer>() is not { Material: { } body })
        {
            return;
        }
        foreach (var renderer in car.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (renderer.Material == body)
            {
                // Only the renderer's reference changes. The shared material itself is untouched,
                // so other cars keep their colour, and since the old material was read before the
                // loop, the comparison still holds after the body has been repainted.
                renderer.Material = paint;
            }
        }
    }
}
