using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Rendering;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.World.City;

/// <summary>
/// The game scene's answer to what characters ask, until the game controller and the characters manager take their
/// parts of it over: the main camera as the renderer finds it this frame and the render distance, so characters near
/// the camera wake their ragdoll; floating health bars taken from the pool for a hurt character and given back when it
/// heals; cars known by their "Car" tag. There is no player and no player's car in the scene yet, so no car is the
/// player's and the player's death is only logged. Installed while enabled.
/// </summary>
public sealed class CityCharacterServices : Component, ICharacterServices
{
    /// <summary>Metres beyond which characters stay asleep; the graphics settings' render distance once they exist.</summary>
    public float mainCameraRenderDistance = 300f;

    /// <summary>The population's manager, which keeps the health bars of its characters once it is there.</summary>
    public Population.CharactersManager? charactersManager;

    private readonly Dictionary<CharacterHealth, CharacterHealthCanvas> healthCanvases = [];
    private SceneObject? healthCanvasTemplate;
    private bool playerAlive = true;

    public Vector3? MainCameraPosition => MainCameraTransform?.Position;

    public Transform? MainCameraTransform => Camera.MainOf(App)?.Transform;

    public float MainCameraRenderDistance => mainCameraRenderDistance;

    public bool IsPlayerAlive => playerAlive;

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
        playerAlive = false;
        Log.Info("The player died; the game scene has no restart yet.");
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
