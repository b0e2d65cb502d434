using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Rendering;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.World.City;

/// <summary>
/// The game scene's answer to what characters ask, until the parts that own each answer take it over: the main camera
/// as the renderer finds it this frame, so characters near it wake their ragdoll; the player's life and the render
/// distance from the game controller when the scene has one; floating health bars for a hurt character (the
/// characters manager keeps them once it is there); cars known by their "Car" tag. No car is the player's yet.
/// Installed while enabled.
/// </summary>
public sealed class CityCharacterServices : Component, ICharacterServices
{
    /// <summary>Metres beyond which characters stay asleep, while no game controller gives its render distance.</summary>
    public float mainCameraRenderDistance = 300f;

    /// <summary>The game controller of the scene, which owns the player's life and the render distance.</summary>
    public Core.Boot.GameController? gameController;

    /// <summary>The population's manager, which keeps the health bars of its characters once it is there.</summary>
    public Population.CharactersManager? charactersManager;

    private readonly Dictionary<CharacterHealth, CharacterHealthCanvas> healthCanvases = [];
    private SceneObject? healthCanvasTemplate;
    private bool playerAlive = true;

    public Vector3? MainCameraPosition => MainCameraTransform?.Position;

    /// <summary>The game controller's main camera in the game (the one the states chose), else the renderer's.</summary>
    public Transform? MainCameraTransform =>
        gameController is { IsAlive: true, mainCameraTransform: { SceneObject.IsAlive: true } main } ? main : Camera.MainOf(App)?.Transform;

    public float MainCameraRenderDistance =>
        gameController is { IsAlive: true } controller ? controller.mainCameraRenderDistance : mainCameraRenderDistance;

    public bool IsPlayerAlive => gameController is { IsAlive: true } controller ? controller.PlayerIsAlive : playerAlive;

    /// <summary>The health bars shown now, by character.</summary>
    public IReadOnlyDictionary<CharacterHealth, CharacterHealthCanvas> HealthCanvases => healthCanvases;

    protected override void OnEnable()
    {
        CharacterServices.SetOwner(this);
        GlobalHub.Connect<CharacterBase>(Messages.CharacterTookDamage, AssignHealthCanvas);
    }

    protected override void OnDisable()
    {
        GlobalHub.Disconnect<CharacterBase>(Messages.CharacterTookDamage, AssignHealthCanvas);
        CharacterServices.ReleaseOwner(this);
    }

    public void PlayerDied()
    {
        if (gameController is { IsAlive: true } controller)
        {
            controller.PlayerDied();
            return;
        }
        playerAlive = false;
        Log.Info("The player died; the scene has no game controller to restart the game.");
    }

    public bool IsVehicle(SceneObject root) => root.CompareTag("Car");

    public bool IsDrivenByPlayer(SceneObject carRoot) => false;

    public bool IsPlayerActiveVehicle(SceneObject root) => false;

    /// <summary>Shows a bar above a hurt character that is alive and has none (or whose bar is gone).</summary>
    public void AssignHealthCanvas(CharacterBase character)
    {
        if (charactersManager is { IsAlive: true } || character is not { IsAlive: true, characterHealth: { IsAlive: true, IsDead: false } health })
        {
            return;
        }
        if (healthCanvases.TryGetValue(health, out var shown) && shown.IsAlive && shown.CharacterHealth == health)
        {
            return;
        }
        healthCanvasTemplate ??= CharacterHealthCanvasPool.BuildTemplate();
        if (CharacterHealthCanvasPool.Take(App, healthCanvasTemplate, health, character.Transform) is { } bar)
        {
            healthCanvases[health] = bar;
        }
    }

    public void ReturnHealthCanvas(CharacterHealthCanvas bar)
    {
        if (charactersManager is { IsAlive: true } manager && bar.CharacterHealth is { } owner && manager.HasHealthCanvas(owner))
        {
            manager.ReturnHealthCanvas(owner);
            return;
        }
        if (bar.CharacterHealth is { } health && healthCanvases.TryGetValue(health, out var shown) && shown == bar)
        {
            healthCanvases.Remove(health);
        }
        CharacterHealthCanvasPool.Return(App, bar);
    }
}
