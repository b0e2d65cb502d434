using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Missions;
using Vellmoor.Game.UI;

namespace Vellmoor.Game.Economy;

/// <summary>
/// The shop building: a running light along its sign (one segment lit at a time, on game time), and the markers that
/// the tutorial missions put on its entrance, on the bat's shelf and on the wardrobe while they ask the player there.
/// </summary>
public sealed class PhysicalShop : Component
{
    public static readonly Color MarkerColour = Color.FromBytes(255, 179, 64);

    public List<MeshRenderer> meshRenderers = [];
    public Material? normalMaterial;
    public Material? emissiveMaterial;

    /// <summary>Game seconds each segment stays lit.</summary>
    public float timeInterval = 0.25f;

    public Transform? shopEntrance;
    public Transform? baseballBat;
    public Transform? customizeCharacterShelf;

    /// <summary>Titles of the tutorial missions; set by the scene.</summary>
    public MissionManager? missionManager;

    private IndicatorTarget? enterShopIndicatorTarget;
    private IndicatorTarget? baseballBatIndicatorTarget;
    private IndicatorTarget? customizeCharacterIndicatorTarget;
    private float lastSwitchTime = -1f;
    private int index;

    /// <summary>The segment lit now.</summary>
    public int LitSegment => index;

    public IndicatorTarget? EnterShopMarker => enterShopIndicatorTarget;

    public IndicatorTarget? BaseballBatMarker => baseballBatIndicatorTarget;

    public IndicatorTarget? CustomizeCharacterMarker => customizeCharacterIndicatorTarget;

    protected override void Awake()
    {
        enterShopIndicatorTarget = Marker(shopEntrance, "EnterShopMarker");
        baseballBatIndicatorTarget = Marker(baseballBat, "BaseballBatMarker");
        customizeCharacterIndicatorTarget = Marker(customizeCharacterShelf, "CustomizeCharacterMarker");
        GlobalHub.Connect<MissionData>(Messages.StartedMission, OnStartedMission);
        GlobalHub.Connect<MissionData>(Messages.MissionProgressUpdated, OnMissionProgressUpdated);
    }

    protected override void OnDestroy()
    {
        GlobalHub.Disconnect<MissionData>(Messages.StartedMission, OnStartedMission);
        GlobalHub.Disconnect<MissionData>(Messages.MissionProgressUpdated, OnMissionProgressUpdated);
    }

    /// <summary>A marker object under <paramref name="parent"/>, hidden until its mission starts.</summary>
    private static IndicatorTarget? Marker(Transform? parent, string name)
    {
        if (parent is null)
        {
            return null;
        }
        // Made inactive first: a marker enabled for an instant would flash onto the HUD.
        var obj = new SceneObject(name, parent);
        obj.SetActive(false);
        obj.Transform.LocalPosition = new System.Numerics.Vector3(0f, 1.2f, 0f);
        var target = obj.AddComponent<IndicatorTarget>();
        target.targetColor = MarkerColour;
        return target;
    }

    protected override void Update()
    {
        var now = Time.GameTime;
        if (meshRenderers.Count == 0 || (lastSwitchTime >= 0f && now - lastSwitchTime < timeInterval))
        {
            return;
        }
        // Kept on the interval's own beat, so the light never drifts by a frame each step; after a long pause it restarts.
        lastSwitchTime = lastSwitchTime < 0f || now - lastSwitchTime > 2f * timeInterval ? now : lastSwitchTime + timeInterval;
        if (meshRenderers[index] is { IsAlive: true } lit && normalMaterial is not null)
        {
            lit.Material = normalMaterial;
        }
        index = (index + 1) % meshRenderers.Count;
        if (meshRenderers[index] is { IsAlive: true } next && emissiveMaterial is not null)
        {
            next.Material = emissiveMaterial;
        }
    }

    private IndicatorTarget? MarkerFor(MissionSubType kind) => kind switch
    {
        MissionSubType.TutorialEnterShop => enterShopIndicatorTarget,
        MissionSubType.TutorialBuyBaseballBat => baseballBatIndicatorTarget,
        MissionSubType.TutorialCustomizeCharacter => customizeCharacterIndicatorTarget,
        _ => null,
    };

    private void OnStartedMission(MissionData mission)
    {
        if (mission is null || mission.IsCompleted || MarkerFor(mission.MissionSubType) is not { IsAlive: true } marker)
        {
            return;
        }
        marker.descriptionText = missionManager?.ConfigOf(mission)?.Title ?? "";
        marker.SceneObject.SetActive(true);
    }

    private void OnMissionProgressUpdated(MissionData mission)
    {
        if (mission is { IsCompleted: true } && MarkerFor(mission.MissionSubType) is { IsAlive: true } marker)
        {
            marker.SceneObject.SetActive(false);
        }
    }
}
