using Vellmoor.Engine.Core;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.States;
using Color = Vellmoor.Engine.Rendering.Color;

namespace Vellmoor.Game.Missions;

/// <summary>
/// The mission giver in the city. While the tutorial asks the player to come and talk to him, his marker is on: the
/// mission's title as its description, in the giver's green; once that mission is done, the marker goes.
/// </summary>
public sealed class MissionNPC : Component
{
    public static readonly Color MarkerColour = Color.FromBytes(75, 220, 16);

    /// <summary>The object that carries the marker; active exactly while the marker is shown.</summary>
    public SceneObject? indicatorTarget;

    /// <summary>Titles of the missions' kinds; set by the scene.</summary>
    public MissionManager? missionManager;

    /// <summary>What the marker says: the talk mission's title.</summary>
    public string MarkerDescription { get; private set; } = "";

    public bool MarkerShown => indicatorTarget is { IsAlive: true, ActiveSelf: true };

    protected override void Awake()
    {
        Presenters.SetActive(indicatorTarget, false);
        GlobalHub.Connect<MissionData>(Messages.StartedMission, OnStartedMission);
        GlobalHub.Connect<MissionData>(Messages.MissionProgressUpdated, OnMissionProgressUpdated);
    }

    protected override void OnDestroy()
    {
        GlobalHub.Disconnect<MissionData>(Messages.StartedMission, OnStartedMission);
        GlobalHub.Disconnect<MissionData>(Messages.MissionProgressUpdated, OnMissionProgressUpdated);
    }

    private void OnStartedMission(MissionData mission)
    {
        if (mission.MissionSubType == MissionSubType.TutorialTalkToMissionGiver && !mission.IsCompleted)
        {
            MarkerDescription = missionManager?.ConfigOf(mission)?.Title ?? "";
            if (indicatorTarget?.GetComponent<UI.IndicatorTarget>() is { } target)
            {
                target.descriptionText = MarkerDescription;
            }
            Presenters.SetActive(indicatorTarget, true);
        }
    }

    private void OnMissionProgressUpdated(MissionData mission)
    {
        if (mission.MissionSubType == MissionSubType.TutorialTalkToMissionGiver && mission.IsCompleted)
        {
            Presenters.SetActive(indicatorTarget, false);
        }
    }
}
