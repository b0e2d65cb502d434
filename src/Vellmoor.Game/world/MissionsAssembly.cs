using Vellmoor.Engine.Core;
using Vellmoor.Game.Core.Boot;
using Vellmoor.Game.Missions;
using Vellmoor.Game.UI;

namespace Vellmoor.Game.World;

/// <summary>The missions' part of the game scene: the manager, reachable from the controller and the HUD's claim badge.</summary>
internal static class MissionsAssembly
{
    public const string MissionManagerName = "MissionManager";

    public static MissionManager Build(GameSceneOptions options, GameController controller, GameUi ui)
    {
        var manager = new SceneObject(MissionManagerName).AddComponent<MissionManager>();
        manager._gameMissionsConfig = options.Missions ?? GameMissionsConfigLoader.Load(GameMissionsConfig.DefaultPath);
        manager.localClock = options.LocalClock;
        controller.MissionManager = manager;
        ui.Common.missionRewardClaimable = () => manager.AnyRewardReadyToClaim;
        return manager;
    }
}
