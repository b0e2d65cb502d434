using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Characters;
using Vellmoor.Game.Core.Boot;
using Vellmoor.Game.Core.States;
using Vellmoor.Game.Missions;
using Vellmoor.Game.UI;
using Vellmoor.Game.World.City;
using Color = Vellmoor.Engine.Rendering.Color;

namespace Vellmoor.Game.World;

/// <summary>
/// The missions' part of the game scene: the manager (reachable from the controller and the HUD's claim badge), the
/// mission screen and the toaster, and the mission giver at his stand with his sign and marker.
/// </summary>
internal static class MissionsAssembly
{
    public const string MissionManagerName = "MissionManager";
    public const string MarkerName = "MissionMarker";
    public const string GiverName = "MissionGiver";
    public const string SignLabel = "任务";

    /// <summary>The pedestrian body the giver wears: the same man on every run.</summary>
    public const int GiverBodyIndex = 1;

    public static MissionManager Build(Scene scene, GameSceneOptions options, GameController controller, StatesController states, GameUi ui)
    {
        var manager = new SceneObject(MissionManagerName).AddComponent<MissionManager>();
        manager._gameMissionsConfig = options.Missions ?? GameMissionsConfigLoader.Load(GameMissionsConfig.DefaultPath);
        manager.localClock = options.LocalClock;
        controller.MissionManager = manager;
        ui.Common.missionRewardClaimable = () => manager.AnyRewardReadyToClaim;
        var (window, toaster) = MissionUiBuilder.Build(ui.Events, manager);
        states.missionWindowPresenter = window;
        ui.Common.missionToaster = toaster;
        BuildGiver(scene, options, manager);
        return manager;
    }

    private static void BuildGiver(Scene scene, GameSceneOptions options, MissionManager manager)
    {
        var stand = scene.Find(CityLandmarks.MissionNPC);
        if (stand is null)
        {
            Log.Error($"Game scene: the city has no '{CityLandmarks.MissionNPC}'; the mission giver is missing.");
            return;
        }
        var marker = new SceneObject(MarkerName, stand.Transform);
        marker.Transform.LocalPosition = new Vector3(0f, 2.2f, 0f);
        marker.AddComponent<UI.IndicatorTarget>().targetColor = MissionNPC.MarkerColour;
        var giver = stand.AddComponent<MissionNPC>();
        giver.indicatorTarget = marker;
        giver.missionManager = manager;
        if (stand.Transform.Find(CityLandmarks.QuestGiverSign) is { } anchor)
        {
            BuildSign(anchor);
        }
        if (options.BuildMeshes)
        {
            // The giver himself, standing at his stand; the headless host, which draws nothing, goes without.
            var factory = new CharacterFactory(CharacterCatalogue.Load(CharacterCatalogue.DefaultPath));
            var template = factory.CreateTemplate(CharacterKind.Pedestrian, GiverBodyIndex % Math.Max(1, factory.BodyCount(CharacterKind.Pedestrian)));
            var body = scene.Application.Instantiate(template, stand.Transform.Position, stand.Transform.Rotation, stand.Transform);
            body.Name = GiverName;
        }
    }

    /// <summary>A small panel with the word for missions and a spinning amber star over it, facing the camera.</summary>
    private static void BuildSign(Transform anchor)
    {
        var canvas = UiFactory.CreateCanvas("QuestGiverCanvas", 0, new Vector2(160f, 150f), RenderMode.WorldSpace, anchor);
        canvas.Transform.LocalScale = new Vector3(0.011f);
        var sign = canvas.SceneObject.AddComponent<QuestGiverCanvas>();
        var board = UiStyle.Place("Board", canvas.Transform, 0f, 70f, 160f, 80f);
        UiStyle.PanelImage(board, 18f).RaycastTarget = false;
        UiStyle.Label("Label", board.Transform, SignLabel, 46f, UiStyle.Accent).RaycastTarget = false;
        var star = UiStyle.Place("Star", canvas.Transform, 50f, 0f, 60f, 60f);
        foreach (var turn in new[] { 0f, 45f })
        {
            var point = UiFactory.CreateStretched(turn == 0f ? "Square" : "Diamond", star.Transform, 9f, 9f, 9f, 9f);
            point.LocalRotation = turn;
            var image = point.SceneObject.AddComponent<Image>();
            image.Color = Color.FromBytes(255, 205, 90);
            image.CornerRadius = 4f;
            image.RaycastTarget = false;
        }
        sign.starTransform = star;
    }
}
