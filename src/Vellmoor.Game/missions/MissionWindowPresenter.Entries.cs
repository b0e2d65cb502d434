/*
 * Keeps the mission entries on screen in step with the mission record, and refreshes the group
 * reward, the claim dots and the batch countdown. Entries are pooled and tracked in
 * missionItemComponentViews, so they must come and go through CreateEntry and RemoveEntry. The
 * three On methods take in a changed, expired or added mission and update what depends on it,
 * reading the group and the dots afresh from Data. StartGroupCountdown sets the countdown up and
 * TickGroupCountdown, meant to be called repeatedly, moves it on.
 */
using System.Globalization;
using Vellmoor.Engine.Pooling;
using Vellmoor.Game.Core.States;

namespace Vellmoor.Game.Missions;

public sealed partial class MissionWindowPresenter
{
    /// <summary>The live entry of <paramref name="mission"/>, or null.</summary>
    public MissionItemComponentView? EntryOf(MissionData mission) =>
        missionItemComponentViews.Find(v => ReferenceEquals(v.Model, mission));

    /// <summary>
    /// Expects a mission without a live entry, since it does not look for one. If the template, the
    /// list root or the spawned view is missing, the mission simply gets no entry, and the handlers
    /// later skip it because EntryOf returns null.
    /// </summary>
    private void CreateEntry(MissionData mission)
    {
        var root = mission.IsCampaignMission ? _campaingMissionItemRoot : _dailyMissionItemRoot;
        if (_missionItemComponentViewPrefab is null || root is null)
        {
            return;
        }
        var view = App.Pools().Spawn(_missionItemComponentViewPrefab, parent: root.Transform);
        if (view is null)
        {
            return;
        }
        // A reused entry is put last: the list shows missions in record order.
        view.Transform.SetAsLastSibling();
        // Set before the model is applied, so the view already has its manager by then.
        view.missionManager = _missionManager;
        missionItemComponentViews.Add(view);
        view.ApplyModel(mission);
    }

    /// <summary>
    /// The view leaves the tracking list and lets go of its mission before it returns to the pool,
    /// where it may be reused for another one.
    /// </summary>
    private void RemoveEntry(MissionItemComponentView view)
    {
        missionItemComponentViews.Remove(view);
        view.Release();
        App.Pools().Despawn(view.SceneObject);
    }

    /// <summary>Claimed daily entries move below the open ones, keeping their own order.</summary>
    private void SortDailyEntries()
    {
        if (_dailyMissionItemRoot is null)
        {
            return;
        }
        var root = _dailyMissionItemRoot.Transform;
        // Moving each claimed entry to the end in turn keeps their order: with A claimed, B open
        // and C claimed, the list goes from A B C to B C A and then to B A C.
        foreach (var view in missionItemComponentViews.ToArray())
        {
            if (view.Model is { IsClaimed: true, IsCampaignMission: false } && view.Transform.Parent == root)
            {
                view.Transform.SetAsLastSibling();
            }
        }
    }

    /// <summary>
    /// A claimed campaign mission loses its entry, while a claimed daily one stays and sinks below
    /// the open ones. The group and the dots are refreshed even without an entry, as claiming the
    /// last daily mission can make the group claimable.
    /// </summary>
    private void OnMissionProgressUpdated(MissionData mission)
    {
        RefreshGroupView();
        if (EntryOf(mission) is { } view)
        {
            if (mission.IsCampaignMission && mission.IsClaimed)
            {
                RemoveEntry(view);
            }
            else
            {
                view.ApplyModel(mission);
                SortDailyEntries();
            }
        }
        RefreshTabIndicators();
    }

    /// <summary>
    /// A mission without a live entry is ignored.
    /// </summary>
    private void OnMissionExpired(MissionData mission)
    {
        if (EntryOf(mission) is { } view)
        {
            RemoveEntry(view);
        }
    }

    /// <summary>
    /// The batch may mix both kinds. Sorting waits until all entries exist, and the countdown
    /// restarts because new missions can come with a new expiry.
    /// </summary>
    private void OnNewMissionsAdded(List<MissionData> missions)
    {
        var daily = false;
        foreach (var mission in missions)
        {
            CreateEntry(mission);
            daily |= !mission.IsCampaignMission;
        }
        if (daily)
        {
            SortDailyEntries();
        }
        RefreshGroupView();
        StartGroupCountdown();
        RefreshTabIndicators();
    }

    /// <summary>The group's reward and claim; once claimed, the daily tab shows only the come-back text and its countdown.</summary>
    private void RefreshGroupView()
    {
        var data = Data;
        var group = data?.DailyMissionGroupData;
        MissionItemComponentView.ShowIcon(_missionGroupRewardImage, _missionGroupRewardGlyph,
            group is not null && _missionManager is not null && _missionManager.RewardTypeToSpriteMap.TryGetValue(group.RewardType, out var sprite) ? sprite : null);
        if (_missionGroupRewardText is { IsAlive: true } amount)
        {
            amount.Content = (group?.RewardAmount ?? 0).ToString(CultureInfo.InvariantCulture);
        }
        var claimed = group?.IsClaimed ?? false;
        if (_missionGroupClaimButton is { IsAlive: true } claim)
        {
            // The button is visible but inert until every daily mission is claimed.
            claim.Interactable = data?.IsDailyMissionGroupRewardReadyToClaim ?? false;
            Presenters.SetActive(claim.SceneObject, !claimed);
        }
        Presenters.SetActive(_missionGroupClaimedObject, claimed);
        var dailyShown = _currentShownTabMissionType == MissionType.Daily;
        Presenters.SetActive(_comeBackText?.SceneObject, claimed && dailyShown);
        // On the campaign tab with an unclaimed group, the daily list is left as it is. Otherwise
        // it shows only on the daily tab while the group is unclaimed.
        if (dailyShown || claimed)
        {
            Presenters.SetActive(_dailyMissionItemRoot?.SceneObject, dailyShown && !claimed);
        }
    }

    /// <summary>
    /// The daily dot also lights for the group reward, which becomes ready only when no single
    /// daily mission is left to claim. Without data both dots are off.
    /// </summary>
    private void RefreshTabIndicators()
    {
        var data = Data;
        Presenters.SetActive(campaignTabMissionToClaimIndicator, data?.ActiveCampaignMissions.Exists(static m => m.IsReadyToClaim) ?? false);
        Presenters.SetActive(dailyTabMissionToClaimIndicator,
            data is not null && (data.ActiveDailyMissions.Exists(static m => m.IsReadyToClaim) || data.IsDailyMissionGroupRewardReadyToClaim));
    }

    /// <summary>Holds local now once; every real second adds one second to it until the batch's expiry.</summary>
    private void StartGroupCountdown()
    {
        if (_missionManager is null || Data?.DailyMissionGroupData is not { } group)
        {
            groupCountdownRunning = false;
            return;
        }
        groupHeldTime = _missionManager.LocalNow;
        groupExpiry = group.ExpirationDate;
        groupCountdownRunning = true;
        nextGroupTickRealTime = Time.RealTime + 1f;
        ShowGroupCountdown();
    }

    /// <summary>
    /// Advances at most one second per call. The next tick is counted from the last due time and
    /// not from now, so late frames do not add up to drift; after a stall of three seconds, the
    /// following calls catch up one second each.
    /// </summary>
    private void TickGroupCountdown()
    {
        if (!groupCountdownRunning || Time.RealTime < nextGroupTickRealTime)
        {
            return;
        }
        nextGroupTickRealTime += 1f;
        groupHeldTime = groupHeldTime.AddSeconds(1);
        ShowGroupCountdown();
        // Checked after the display is updated, so the last step is still shown before the
        // countdown stops.
        if (groupHeldTime >= groupExpiry)
        {
            groupCountdownRunning = false;
        }
    }

    /// <summary>
    /// The time left can fall below zero on the last step, because held time moves in whole
    /// seconds: from 2.5 seconds it goes to 1.5, 0.5 and -0.5.
    /// </summary>
    private void ShowGroupCountdown()
    {
        var remaining = groupExpiry - groupHeldTime;
        if (_groupTimerText is { IsAlive: true } timer)
        {
            timer.Content = MissionCountdown.Group(remaining);
        }
        if (_comeBackText is { IsAlive: true } comeBack)
        {
            comeBack.Content = MissionCountdown.ComeBack(remaining);
        }
    }
}
