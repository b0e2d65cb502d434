/*
 * Sets up the least that the customisation controllers need: a host with a player body, a preview
 * body and a manager that dresses both. The constructor points PlayerPersistentData at the store,
 * builds the scene and runs one frame, after which tests reach the controllers through Skins and
 * Accessory. Passing the same store to a second fixture imitates a restart.
 */
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Storage;
using Vellmoor.Game.Characters;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Customisation;
using Vellmoor.Game.Hosting;
using Vellmoor.Game.Tests.Core;

namespace Vellmoor.Game.Tests.Customisation;

/// <summary>
/// A small stage: the real player's body and a preview body (player frames without physics) and the manager that
/// dresses both from a catalogue, over a store the test fills (and may reopen to see a restart).
/// </summary>
public sealed class CustomisationFixture : IDisposable
{
    /// <summary>
    /// Static, so the character catalogue is loaded from disk once and shared by all fixtures.
    /// </summary>
    private static readonly CharacterFactory Factory = new(CharacterCatalogue.Load(CharacterCatalogue.DefaultPath));
    private readonly CoreFixture core = new();

    /// <summary>
    /// Without arguments this gives an empty store, the built-in catalogue and player body 0. The
    /// body choice affects the player alone; the preview always starts from body 0.
    /// </summary>
    public CustomisationFixture(KeyValueStore? store = null, PlayerSkinData? data = null, int playerBody = 0)
    {
        Store = store ?? new KeyValueStore();
        // PlayerPersistentData is static, so it has to be pointed at this store before the manager
        // reads the stored choices.
        PlayerPersistentData.Init(Store);
        Host = CoreFixture.Host(scene =>
        {
            var player = scene.Application.Instantiate(Factory.CreateTemplate(CharacterKind.Player, playerBody));
            player.Name = "Player";
            var preview = scene.Application.Instantiate(Factory.CreateTemplate(CharacterKind.Player, 0));
            preview.Name = "Preview";
            // The manager gets its catalogue and both wearers here, before the first frame runs.
            Manager = new SceneObject("Manager").AddComponent<AccessoryCustomizationManager>();
            Manager.PlayerSkinData = data ?? PlayerSkinData.BuiltIn;
            Manager.playerSkinnedMeshRenderer = player.GetComponentInChildren<CharacterModel>();
            Manager.playerAttachmentPoints = player.GetComponent<CharacterAttachmentPoints>();
            Manager.shopSkinnedMeshRenderer = preview.GetComponentInChildren<CharacterModel>();
            Manager.shopAttachmentPoints = preview.GetComponent<CharacterAttachmentPoints>();
        }, new GameHostOptions { Store = Store });
        // After this frame the stored look is on both bodies, so tests can check it without
        // running frames themselves.
        Host.RunFrames(1);
    }

    public KeyValueStore Store { get; }

    public GameHost Host { get; }

    /// <summary>
    /// Filled by the scene callback while the host is being built, hence the null! until then.
    /// </summary>
    public AccessoryCustomizationManager Manager { get; private set; } = null!;

    public Engine.Logging.MemoryLogSink Log => core.LogSink;

    public PlayerSkinController Skins => (PlayerSkinController)Manager.StateToController[CustomizationState.Skins];

    public AccessoryCustomizationController Accessory(CustomizationState state) =>
        (AccessoryCustomizationController)Manager.StateToController[state];

    public CharacterBody PlayerBody => Manager.playerSkinnedMeshRenderer!.Body!;

    public CharacterBody PreviewBody => Manager.shopSkinnedMeshRenderer!.Body!;

    public void Dispose()
    {
        // The host goes first, while the core that it was built on and that collects its log still
        // exists.
        Host.Dispose();
        core.Dispose();
    }
}
