/*
 * Turns deaths and pickup messages from GlobalHub into loot, money, ammunition and sound. A death
 * rolls separately for a box and for notes, and Throw takes each object from the shared PoolSystem
 * and pushes it away; touching one later brings a message that pays the player and returns the
 * object to the pool. The ammunition and sound handlers also serve Pickup, which posts to them
 * when a street pickup is collected. Prefabs and the loot limit must be set before Awake, which
 * reads them once for the pool, while chances and ranges are read at each event.
 */
using System.Numerics;
using Vellmoor.Engine.Audio;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Pooling;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Player;
using Vellmoor.Game.Population;

namespace Vellmoor.Game.Economy;

/// <summary>
/// Drops money notes and ammunition boxes where pedestrians and zombies die, flung a little apart, and pays them out
/// when the player touches them. The pool holds at most <see cref="maxLootOfEachKind"/> of each, reusing the oldest,
/// so loot nobody collects does not pile up.
/// </summary>
public sealed class LootDropController : Component
{
    public const string AmmoText = "捡到 {0} 弹药";
    public const float DropHeight = 1f;

    public PlayerController? playerController;

    public SceneObject? ammoBoxPrefab;
    public float pedestrianAmmoSpawnChance;
    public float zombieAmmoSpawnChance;
    public int ammoPerAmmoBox;
    public AudioClip? ammoBoxPickupAudioClip;

    public SceneObject? moneyPrefab;
    public SceneObject? moneyNotesParticleFxPrefab;
    public (int x, int y) moneyPickupAmountRange = (1, 2);
    public float pedestrianMoneySpawnChance;
    public float zombieMoneySpawnChance;
    public (int x, int y) zombieMoneyAmountRange = (1, 2);
    public (int x, int y) pedestrianMoneyAmountRange = (1, 2);
    public List<AudioClip> moneyPickupAudioClips = [];

    public (float x, float y) pickupHorizontalSpawnForceRange;
    public float pickupVerticalSpawnForce;

    public int maxLootOfEachKind = 40;

    /// <summary>Whether the money-pickup boost runs; the player's own boost unless a test sets it.</summary>
    public Func<bool>? moneyBoostActive;

    protected override void Awake()
    {
        var pool = App.GetSystem<PoolSystem>();
        foreach (var template in new[] { ammoBoxPrefab, moneyPrefab })
        {
            if (template is not null)
            {
                // A limit below 1 is raised to 1, so a pool can still hand out one object.
                pool.SetLimit(template, Math.Max(1, maxLootOfEachKind));
            }
        }
        // Every connection here needs its matching Disconnect in OnDestroy, with the same message,
        // type and method, or the hub would go on calling a destroyed component.
        GlobalHub.Connect<CharacterBase>(Messages.CharacterDied, OnCharacterDied);
        GlobalHub.Connect<SceneObject>(Messages.PlayerPickedUpAmmoBox, OnPickedUpAmmoBox);
        GlobalHub.Connect<SceneObject>(Messages.PlayerPickedUpMoney, OnPickedUpMoney);
        GlobalHub.Connect(Messages.PlayMoneyPickupAudio, PlayMoneyAudio);
        GlobalHub.Connect(Messages.PlayAmmoPickupAudio, PlayAmmoAudio);
        GlobalHub.Connect<int>(Messages.PlayerGainAmmo, OnPlayerGainAmmo);
    }

    protected override void OnDestroy()
    {
        GlobalHub.Disconnect<CharacterBase>(Messages.CharacterDied, OnCharacterDied);
        GlobalHub.Disconnect<SceneObject>(Messages.PlayerPickedUpAmmoBox, OnPickedUpAmmoBox);
        GlobalHub.Disconnect<SceneObject>(Messages.PlayerPickedUpMoney, OnPickedUpMoney);
        GlobalHub.Disconnect(Messages.PlayMoneyPickupAudio, PlayMoneyAudio);
        GlobalHub.Disconnect(Messages.PlayAmmoPickupAudio, PlayAmmoAudio);
        GlobalHub.Disconnect<int>(Messages.PlayerGainAmmo, OnPlayerGainAmmo);
    }

    private void OnCharacterDied(CharacterBase character)
    {
        // IsAlive tells whether the component still exists, not whether the character has health
        // left; a character that has just died must pass this test for loot to fall.
        if (character is null || !character.IsAlive)
        {
            return;
        }
        var zombie = character is ZombieAi;
        var ai = character is CharacterAi;
        var position = character.Transform.Position + new Vector3(0f, DropHeight, 0f);
        // Zombie is asked first, so its chance applies even if a ZombieAi also counts as a
        // CharacterAi. A character that is neither, such as a player, gets 0 and drops nothing.
        var ammoChance = zombie ? zombieAmmoSpawnChance : ai ? pedestrianAmmoSpawnChance : 0f;
        if (Wins(ammoChance))
        {
            Throw(ammoBoxPrefab, position);
        }
        // A second, independent roll: with chances of 0.25 and 0.6, a pedestrian leaves both a box
        // and notes in 15 percent of deaths.
        var moneyChance = zombie ? zombieMoneySpawnChance : ai ? pedestrianMoneySpawnChance : 0f;
        if (Wins(moneyChance))
        {
            var (low, high) = zombie ? zombieMoneyAmountRange : pedestrianMoneyAmountRange;
            // This is the number of notes, not their worth, which is drawn for each note when it
            // is picked up.
            var notes = Draw(low, high);
            for (var i = 0; i < notes; i++)
            {
                Throw(moneyPrefab, position);
            }
            if (moneyNotesParticleFxPrefab is not null)
            {
                App.Instantiate(moneyNotesParticleFxPrefab, position, Quaternion.Identity);
            }
        }
    }

    /// <summary>A chance of 1 always wins and 0 never does.</summary>
    private bool Wins(float chance) => chance > 0f && (chance >= 1f || chance > Random.Value);

    /// <summary>
    /// The upper end is exclusive: (1, 4) gives 1, 2 or 3, and (1, 2) always 1. An empty or
    /// reversed range gives its lower end.
    /// </summary>
    private int Draw(int low, int high) => high > low ? Random.Range(low, high) : low;

    private void Throw(SceneObject? template, Vector3 position)
    {
        if (template is null || App.GetSystem<PoolSystem>().Spawn(template, position, Quaternion.Identity) is not { } loot)
        {
            return;
        }
        if (loot.GetComponent<Rigidbody>() is not { } body)
        {
            return;
        }
        // A reused object may still carry the motion of its last throw, so its body is put at the
        // drop point and stopped before the new push.
        body.Position = position;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        var (low, high) = pickupHorizontalSpawnForceRange;
        // The size and the sign are drawn apart, so 40 to 120 becomes a push of 40 to 120 either
        // way and never one near zero; objects starting at the same point therefore leave it.
        var hx = Random.Range(low, high) * (Random.Value < 0.5f ? -1f : 1f);
        var hz = Random.Range(low, high) * (Random.Value < 0.5f ? -1f : 1f);
        body.AddForce(new Vector3(hx, pickupVerticalSpawnForce, hz), ForceMode.Force);
    }

    private void OnPickedUpMoney(SceneObject note)
    {
        // A note that is already inactive pays nothing, so a repeated message for it is not
        // counted again.
        if (note is null || !note.IsAlive || !note.ActiveInHierarchy)
        {
            return;
        }
        var value = Draw(moneyPickupAmountRange.x, moneyPickupAmountRange.y);
        // An answer from moneyBoostActive is final, even false; the player's own boost is asked
        // only when no function is set, and no player means no boost. A draw of 12 pays 24 with
        // the boost.
        if (moneyBoostActive?.Invoke() ?? playerController?.HasMoneyPickupMultiplierBoost ?? false)
        {
            value *= 2;
        }
        PlayerPersistentData.Money += value;
        PlayMoneyAudio();
        App.GetSystem<PoolSystem>().Despawn(note);
    }

    private void OnPickedUpAmmoBox(SceneObject box)
    {
        if (box is null || !box.IsAlive || !box.ActiveInHierarchy)
        {
            return;
        }
        App.GetSystem<PoolSystem>().Despawn(box);
        // Called directly and not posted as PlayerGainAmmo, since this class listens to that
        // message and doing both would add the box twice.
        OnPlayerGainAmmo(ammoPerAmmoBox);
    }

    /// <summary>
    /// Also the receiver for ammunition pickups: Pickup posts its amount, already multiplied, and
    /// leaves the adding to this method.
    /// </summary>
    private void OnPlayerGainAmmo(int amount)
    {
        PlayerPersistentData.PlayerAmmo += amount;
        GlobalHub.Post(Messages.ShowNotificationText, string.Format(AmmoText, amount));
        PlayAmmoAudio();
    }

    /// <summary>
    /// Only plays a sound, because Pickup posts this message after adding the money itself; paying
    /// here would count it twice.
    /// </summary>
    private void PlayMoneyAudio()
    {
        // An empty list has no clip to index, so the pickup stays silent.
        if (moneyPickupAudioClips.Count > 0)
        {
            GlobalHub.Post(Messages.PlayOneShotAudio, moneyPickupAudioClips[Random.Range(0, moneyPickupAudioClips.Count)]);
        }
    }

    private void PlayAmmoAudio()
    {
        if (ammoBoxPickupAudioClip is not null)
        {
            GlobalHub.Post(Messages.PlayOneShotAudio, ammoBoxPickupAudioClip);
        }
    }
}
