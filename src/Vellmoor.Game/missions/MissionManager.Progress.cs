/*
 * Turns what the rest of the game posts on GlobalHub into mission progress. Start calls
 * ConnectHandlers once the record is loaded and checked for expiry, and OnDestroy calls
 * DisconnectHandlers, so the two lists of messages must stay matched. Most messages stand for one
 * mission kind; money changes, prop changes and deaths are first examined to decide which kinds,
 * if any, they count for. The kinds go to AddProgress, which changes the missions in the shared
 * _missionUserDataV1 through Advance, moves the tutorial and campaign on, and saves. Each handler
 * written here ends in Save, even when nothing was counted.
 */
using Vellmoor.Engine.Ragdoll;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Economy;
using Vellmoor.Game.Player;
using Vellmoor.Game.Population;

namespace Vellmoor.Game.Missions;

public sealed partial class MissionManager
{
    /// <summary>
    /// Holds the lambdas that were connected, because disconnecting needs those same delegates; a
    /// lambda written again in DisconnectHandlers would be a different one. Null until
    /// ConnectHandlers has run.
    /// </summary>
    private (Messages Id, Action Handler)[]? plainHandlers;

    private void ConnectHandlers()
    {
        GlobalHub.Connect<MissionData>(Messages.ClaimMissionReward, ClaimMissionReward);
        GlobalHub.Connect(Messages.ClaimMissionGroupReward, ClaimMissionGroupReward);
        // A message without a payload that adds one to a single kind needs only a row here; the
        // loops that connect and disconnect pick it up.
        plainHandlers =
        [
            (Messages.TalkToMissionNPC, () => AddProgress(MissionSubType.TutorialTalkToMissionGiver)),
            (Messages.PlayerEnteredShop, () => AddProgress(MissionSubType.TutorialEnterShop)),
            (Messages.CharacterCustomizationStateEntered, () => AddProgress(MissionSubType.TutorialCustomizeCharacter)),
            (Messages.PlayerPickedUpMoney, () => AddProgress(MissionSubType.CollectMoneyPickups)),
            (Messages.CarFellOffTheMap, () => AddProgress(MissionSubType.DriveOtherCarsOffTheMap)),
            (Messages.CharacterFellOffTheMap, () => AddProgress(MissionSubType.ThrowCharactersOffTheMap)),
            (Messages.PedestrianSavedFromZombie, () => AddProgress(MissionSubType.SavePedestrians)),
            (Messages.DriveMile, () => AddProgress(MissionSubType.DriveMiles)),
            (Messages.AdClosed, () => AddProgress(MissionSubType.WatchAds)),
            (Messages.CharacterDeliveredToDestination, () => AddProgress(MissionSubType.DeliverPedestrians)),
            (Messages.RunMile, () => AddProgress(MissionSubType.RunMiles)),
        ];
        foreach (var (id, handler) in plainHandlers)
        {
            GlobalHub.Connect(id, handler);
        }
        GlobalHub.Connect<int>(Messages.PlayerMoneyChanged, OnPlayerMoneyChanged);
        GlobalHub.Connect(Messages.CarHijacked, OnCarHijacked);
        GlobalHub.Connect(Messages.PlayerBuiltItem, OnPlayerBuiltItem);
        GlobalHub.Connect<CharacterBase>(Messages.CharacterDied, OnCharacterDied);
        GlobalHub.Connect<RagdollProp?>(Messages.PlayerChangedProp, OnPlayerChangedProp);
        GlobalHub.Connect(Messages.CargoDropCollected, OnCargoDropCollected);
        GlobalHub.Connect(Messages.PlayerPurchasedSubwayTicket, OnPlayerPurchasedSubwayTicket);
        GlobalHub.Connect<MissionData>(Messages.RerollCampaignMission, RerollCampaignMission);
    }

    private void DisconnectHandlers()
    {
        GlobalHub.Disconnect<MissionData>(Messages.ClaimMissionReward, ClaimMissionReward);
        GlobalHub.Disconnect(Messages.ClaimMissionGroupReward, ClaimMissionGroupReward);
        // The array is still null if Start failed after setting its started flag but before
        // connecting, and OnDestroy calls this all the same; the empty fallback covers that.
        foreach (var (id, handler) in plainHandlers ?? [])
        {
            GlobalHub.Disconnect(id, handler);
        }
        GlobalHub.Disconnect<int>(Messages.PlayerMoneyChanged, OnPlayerMoneyChanged);
        GlobalHub.Disconnect(Messages.CarHijacked, OnCarHijacked);
        GlobalHub.Disconnect(Messages.PlayerBuiltItem, OnPlayerBuiltItem);
        GlobalHub.Disconnect<CharacterBase>(Messages.CharacterDied, OnCharacterDied);
        GlobalHub.Disconnect<RagdollProp?>(Messages.PlayerChangedProp, OnPlayerChangedProp);
        GlobalHub.Disconnect(Messages.CargoDropCollected, OnCargoDropCollected);
        GlobalHub.Disconnect(Messages.PlayerPurchasedSubwayTicket, OnPlayerPurchasedSubwayTicket);
        GlobalHub.Disconnect<MissionData>(Messages.RerollCampaignMission, RerollCampaignMission);
    }

    /// <summary>Every spending counts once, whatever it cost, the money lost on death included; earning counts nothing.</summary>
    private void OnPlayerMoneyChanged(int delta)
    {
        // The sign alone decides: a change of -300 adds one, not 300, while 0 or a gain only
        // saves.
        if (delta < 0)
        {
            AddProgress(MissionSubType.SpendCash);
        }
        else
        {
            Save();
        }
    }

    private void OnCarHijacked() => AddProgress(MissionSubType.HijackCars);

    private void OnPlayerBuiltItem() => AddProgress(MissionSubType.BuildObjects);

    private void OnCargoDropCollected() => AddProgress(MissionSubType.CollectCargoDrops);

    /// <summary>
    /// Counted when the ticket is bought, not when a ride is taken.
    /// </summary>
    private void OnPlayerPurchasedSubwayTicket() => AddProgress(MissionSubType.UseSubway);

    /// <summary>Taking the bat in hand counts; any other prop, or empty hands, counts nothing.</summary>
    private void OnPlayerChangedProp(RagdollProp? prop)
    {
        if (prop is not null && prop.PropType == (int)PropType.BaseballBat)
        {
            AddProgress(MissionSubType.TutorialBuyBaseballBat);
        }
        else
        {
            Save();
        }
    }

    /// <summary>
    /// Classifies a death by the character's last two seconds of damage. A zombie counts for the player only when
    /// the player had a hand in it (gun, grenade, punch, the player's car or body); a grenade counts for any victim
    /// but the player, whose own grenade is no kill.
    /// </summary>
    private void OnCharacterDied(CharacterBase character)
    {
        if (character is null || character.characterType == CharacterTypes.Player)
        {
            Save();
            return;
        }
        // Flags, not counts: three gun hits on one character still make one gun kill. Several
        // flags can be set at once, and damage sources not listed in the switch are ignored.
        bool gun = false, grenade = false, punch = false, car = false, body = false;
        foreach (var entry in character.RecentDamageSources)
        {
            switch (entry.damageSource)
            {
                case DamageSource.Gun: gun = true; break;
                case DamageSource.Grenade: grenade = true; break;
                case DamageSource.Punch: punch = true; break;
                case DamageSource.PlayerCarCollision: car = true; break;
                case DamageSource.CollisionWithPlayer: body = true; break;
            }
        }
        var kinds = new List<MissionSubType>(4);
        // A zombie both shot and hit by the player's car yields KillZombies, KillZombiesWithGun
        // and KillZombiesWithCar, one each.
        if (character is ZombieAi && (gun || grenade || punch || car || body))
        {
            kinds.Add(MissionSubType.KillZombies);
            if (gun)
            {
                kinds.Add(MissionSubType.KillZombiesWithGun);
            }
            if (car)
            {
                kinds.Add(MissionSubType.KillZombiesWithCar);
            }
            // Punch and body contact share one kind, so having both still adds it once.
            if (punch || body)
            {
                kinds.Add(MissionSubType.KillZombiesMelee);
            }
        }
        // Outside the zombie branch on purpose of the count: a pedestrian's death by grenade gets
        // this kind alone, a zombie's gets it besides KillZombies.
        if (grenade)
        {
            kinds.Add(MissionSubType.GetGrenadeKills);
        }
        // The list may be empty, for example when a gun kills someone who is no zombie;
        // AddProgress then only saves.
        AddProgress(kinds);
    }

    private void AddProgress(MissionSubType subType) => AddProgress([subType]);

    /// <summary>
    /// Adds one to every open mission of each kind: daily ones first, then campaign ones. A completed campaign mission
    /// moves the tutorial chain on and brings the next campaign mission once all kinds are counted. Always saves.
    /// </summary>
    private void AddProgress(IReadOnlyList<MissionSubType> subTypes, int amount = 1)
    {
        var data = _missionUserDataV1;
        var newCampaignMissions = 0;
        foreach (var subType in subTypes)
        {
            // Loops over a copy, so the list may change while Advance posts its messages without
            // breaking the enumeration.
            foreach (var mission in data.ActiveDailyMissions.ToArray())
            {
                if (mission.MissionSubType == subType && !mission.IsCompleted)
                {
                    Advance(mission, amount);
                }
            }
            foreach (var mission in data.ActiveCampaignMissions.ToArray())
            {
                if (mission.MissionSubType != subType || mission.IsCompleted)
                {
                    continue;
                }
                Advance(mission, amount);
                if (!mission.IsCompleted)
                {
                    continue;
                }
                // The step moves first and is then compared with the chain's length: with three
                // tutorial missions, going from 2 to 3 posts TutorialFinished. After that the
                // outer test fails, so it is not posted from here again.
                if (!IsTutorialMissionsFinished && mission.IsTutorialMission)
                {
                    data.TutorialMissionsCurrentStep++;
                    if (IsTutorialMissionsFinished)
                    {
                        GlobalHub.Post(Messages.TutorialFinished);
                    }
                }
                // Only counted here. Were the next mission created at once, a later kind of the
                // same event could advance it: a gun kill finishing KillZombies might then also
                // count for a new KillZombiesWithGun mission.
                newCampaignMissions++;
            }
        }
        for (var i = 0; i < newCampaignMissions; i++)
        {
            CreateNextCampaignMission();
        }
        // Comes after the new missions are made, so one write holds both the progress and its
        // results.
        Save();
    }

    /// <summary>
    /// Callers pass only missions not yet completed and, for campaign ones, read IsCompleted
    /// afterwards to see whether this step finished them.
    /// </summary>
    private static void Advance(MissionData mission, int amount)
    {
        // Capped at the target: a completed mission reads exactly its target.
        mission.CurrentProgress = Math.Min(mission.TotalProgress, mission.CurrentProgress + amount);
        // Must be set before the posts below: MissionNPC reads IsCompleted from the posted mission
        // to decide whether to hide its marker.
        mission.IsCompleted = mission.CurrentProgress >= mission.TotalProgress;
        GlobalHub.Post(Messages.MissionProgressUpdated, mission);
        GlobalHub.Post(Messages.ShowMissionToaster, mission);
    }
}
