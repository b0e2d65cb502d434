using Vellmoor.Engine.Core;
using Vellmoor.Game.Core.Boot;
using Vellmoor.Game.Core.States;
using Vellmoor.Game.Missions;
using Vellmoor.Game.UI;

namespace Vellmoor.Game.World;

/// <summary>The missions' part of the game scene: the manager (reachable from the controller and the HUD's claim badge), the mission screen and the toaster.</summary>
internal static class MissionsAssembly
{
    public const string MissionManagerName = "MissionManager";

    public static MissionManager Build(GameSceneOptions options, GameController controller, StatesController states, GameUi ui)
    {
        var manager = new SceneObject(MissionManagerName).AddComponent<MissionManager>();
        manager._gameMissionsConfig = options.Missions ?? GameMissionsConfigLoader.Load(GameMissionsConfig.DefaultPath);
        manager.localClock = options.LocalClock;
        controller.MissionManager = manager;
        ui.Common.missionRewardClaimable = () => manager.AnyRewardReadyToClaim;
        var (window, toaster) = MissionUiBuilder.Build(ui.Events, manager);
        states.missionWindowPresenter = window;
        ui.Common.missionToaster = toaster;
        return manager;
    }
}
