using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Physics;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.UI;

namespace Vellmoor.Game.Economy;

/// <summary>
/// A crate dropped by the cargo plane; its collider lies on the "CargoDrop" layer, where the player's proximity detector
/// finds it. It falls on its parachute, lands, and waits for its lifetime (longer while the player stands at it, which
/// sets <see cref="PlayerInteracting"/>) to be collected through the HUD's offer, plainly or three times over after an
/// advertisement. Its HUD marker is its own <see cref="IndicatorTarget"/>: shown while the crate exists, gone with it.
/// </summary>
public sealed class CargoDrop : Component
{
    public enum DropItem
    {
        Money = 0,
        Ammo = 1,
        SpeedUp = 2,
        MoneyMultiplier = 3,
    }

    /// <summary>One possible reward and its weight (weights need not sum to 1).</summary>
    public sealed class DropItemWithChance
    {
        public DropItem dropItem;
        public float chance;
    }

    public const string LandedText = "货物空投已成功着陆！";
    public const string MoneyText = "收集到 {0} 块钱！";
    public const string AmmoText = "收集到 {0} 弹药！";
    public const string SpeedUpText = "收集到 {0} 秒的速度提升！";
    public const string MoneyMultiplierText = "收集到 {0} 秒的钱拾取提升！";
    public const string MarkerText = "货物空投";
    public const int SpeedUpSeconds = 60;
    public const int MoneyMultiplierSeconds = 100;

    public SceneObject? parachute;
    public Rigidbody? rb;

    /// <summary>Game seconds the crate waits once it has landed.</summary>
    public float lifetime = 120f;

    /// <summary>Both bounds inclusive.</summary>
    public (int x, int y) moneyRange = (100, 100);

    /// <summary>Both bounds inclusive.</summary>
    public (int x, int y) ammoRange = (30, 30);

    public List<DropItemWithChance> items = [];
    public IndicatorTarget? indicatorTarget;

    /// <summary>A crate that fell past the city (into the water) before it landed is taken away below this height.</summary>
    public float lostBelowHeight = -30f;

    private float spawnTime;
    private float landedTime;
    private float totalDropItemChance;
    private DropItem drop;
    private int amount;
    private bool landed;
    private bool collected;
    private int shownSeconds = -1;

    public DropItem Drop => drop;

    public int Amount => amount;

    /// <summary>Game time at creation.</summary>
    public float SpawnTime => spawnTime;

    public bool Landed => landed;

    /// <summary>Set by the player's proximity detector while the player is at the crate; the crate then never expires.</summary>
    public bool PlayerInteracting { get; set; }

    /// <summary>Game seconds left before the crate goes, counted from its landing; the whole lifetime while it falls.</summary>
    public float SecondsLeft => landed ? MathF.Max(0f, landedTime + lifetime - Time.GameTime) : lifetime;

    protected override void Awake()
    {
        spawnTime = Time.GameTime;
        totalDropItemChance = 0f;
        foreach (var item in items)
        {
            totalDropItemChance += MathF.Max(0f, item.chance);
        }
        drop = ChooseItem(Random.Range(0f, 1f) * totalDropItemChance);
        amount = drop switch
        {
            DropItem.Money => InclusiveRange(moneyRange),
            DropItem.Ammo => InclusiveRange(ammoRange),
            DropItem.SpeedUp => SpeedUpSeconds,
            _ => MoneyMultiplierSeconds,
        };
        UpdateMarker();
    }

    /// <summary>
    /// The reward for a draw <paramref name="r"/> in [0, total weight]: the first item whose weight reaches what is left of
    /// r, each passed item's weight taken off; the first item when none does (or <see cref="DropItem.Money"/> without items).
    /// </summary>
    public DropItem ChooseItem(float r)
    {
        foreach (var item in items)
        {
            var chance = MathF.Max(0f, item.chance);
            if (chance >= r)
            {
                return item.dropItem;
            }
            r -= chance;
        }
        return items.Count > 0 ? items[0].dropItem : DropItem.Money;
    }

    private int InclusiveRange((int x, int y) range) =>
        range.y > range.x ? Random.Range(range.x, range.y + 1) : range.x;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (landed || parachute is not { IsAlive: true })
        {
            return;
        }
        landed = true;
        landedTime = Time.Now;
        App.Destroy(parachute);
        parachute = null;
        if (rb is { IsAlive: true } body)
        {
            body.Constraints = RigidbodyConstraints.None;
            body.Drag = 0f;
        }
        GlobalHub.Post(Messages.ShowNotificationText, LandedText);
        Log.Info(FormattableString.Invariant($"Cargo: a crate of {drop} lands at {Transform.Position:0.0}."));
    }

    protected override void Update()
    {
        if (collected)
        {
            return;
        }
        if (landed)
        {
            // The lifetime runs from the landing, so a long fall never takes the crate away before it is down.
            if (Time.GameTime > landedTime + lifetime && !PlayerInteracting)
            {
                RemoveMarker();
                App.Destroy(SceneObject);
                return;
            }
        }
        else if (Transform.Position.Y < lostBelowHeight)
        {
            RemoveMarker();
            App.Destroy(SceneObject);
            return;
        }
        UpdateMarker();
    }

    /// <summary>The plain offer.</summary>
    public void Collect() => Collect(1);

    /// <summary>The offer after a rewarded advertisement: asks for one, and collects three times over once it was watched.</summary>
    public void Collect3X() => GlobalHub.Post<Action>(Messages.RequestRewardedAd, () => Collect(3));

    /// <summary>Gives <see cref="Amount"/> × <paramref name="multiplier"/> and takes the crate away; a second call gives nothing.</summary>
    public void Collect(int multiplier)
    {
        if (collected || !IsAlive || !SceneObject.ActiveInHierarchy)
        {
            return;
        }
        collected = true;
        var value = multiplier * amount;
        switch (drop)
        {
            case DropItem.Money:
                PlayerPersistentData.Money += value;
                GlobalHub.Post(Messages.PlayMoneyPickupAudio);
                GlobalHub.Post(Messages.ShowNotificationText, string.Format(MoneyText, value));
                break;
            case DropItem.Ammo:
                // The ammunition setter posts the change for the HUD.
                PlayerPersistentData.PlayerAmmo += value;
                GlobalHub.Post(Messages.PlayAmmoPickupAudio);
                GlobalHub.Post(Messages.ShowNotificationText, string.Format(AmmoText, value));
                break;
            case DropItem.SpeedUp:
                GlobalHub.Post(Messages.PlayerSpeedUpBoost, multiplier * SpeedUpSeconds);
                GlobalHub.Post(Messages.ShowNotificationText, string.Format(SpeedUpText, multiplier * SpeedUpSeconds));
                break;
            default:
                GlobalHub.Post(Messages.PlayerMoneyPickupMultiplierBoost, multiplier * MoneyMultiplierSeconds);
                GlobalHub.Post(Messages.ShowNotificationText, string.Format(MoneyMultiplierText, multiplier * MoneyMultiplierSeconds));
                break;
        }
        Log.Info(FormattableString.Invariant($"Cargo: the player collects the crate: {value} {drop}."));
        RemoveMarker();
        App.Destroy(SceneObject);
        GlobalHub.Post(Messages.CargoDropCollected, multiplier);
    }

    /// <summary>Takes the marker off the HUD at once (its own disable posts the removal), whichever way the crate goes.</summary>
    private void RemoveMarker()
    {
        if (indicatorTarget is { IsAlive: true } marker)
        {
            marker.Enabled = false;
        }
    }

    protected override void OnDestroy() => RemoveMarker();

    /// <summary>The marker names the crate and, once it is down, the whole seconds it has left.</summary>
    private void UpdateMarker()
    {
        if (indicatorTarget is not { IsAlive: true } marker)
        {
            return;
        }
        var seconds = landed ? (int)MathF.Ceiling(SecondsLeft) : -1;
        if (seconds == shownSeconds && marker.descriptionText.Length > 0)
        {
            return;
        }
        shownSeconds = seconds;
        marker.descriptionText = seconds < 0 ? MarkerText : $"{MarkerText} {seconds}s";
    }
}
