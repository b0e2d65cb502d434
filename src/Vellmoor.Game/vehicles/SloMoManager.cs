using Vellmoor.Engine.Audio;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Input;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Core.States;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.Vehicles;

/// <summary>
/// Owns the global time scale: when the player's car knocks a pedestrian or zombie off its feet, the game eases into
/// slow motion for a few real seconds and back, with the physics step scaled alike; T holds slow motion until pressed
/// again; a rewarded advertisement freezes time and sound while it shows. The countdown and the ramp run on real
/// time, so slow motion lasts as long however slow the game runs.
/// </summary>
public sealed class SloMoManager : Component, ISloMoControl
{
    public const float rememberCollisionDuration = 0.1f;

    public float sloMoDuration = 2.5f;
    public float sloMoTransitionDuration = 0.25f;
    public float sloMoFactor = 4f;
    public float sloMoRealtimeDuration;
    public float originalFixedDeltaTime;
    public float? timeScaleBeforeAdOpen;
    public bool allowChangingTimescale = true;
    public bool adOpen;

    // Keyed by the character itself: hash codes collide, and a destroyed character's entry is pruned.
    private readonly Dictionary<CharacterBase, float> pedestrianCollisionTimes = new(ReferenceEqualityComparer.Instance);
    private readonly List<CharacterBase> stale = [];
    private BoolPref? followedPreference;

    public bool SloMoActive { get; private set; }

    public bool TriggerSloMoAfterCollision { get; set; }

    /// <summary>Contacts remembered now (for the developer overlay and tests).</summary>
    public int RememberedContacts => pedestrianCollisionTimes.Count;

    protected override void Awake()
    {
        originalFixedDeltaTime = App.Time.FixedDeltaTime;
        followedPreference = UserPreferences.SloMoAfterCollisionEnabled;
        TriggerSloMoAfterCollision = followedPreference?.CurrentValue ?? true;
        if (followedPreference is not null)
        {
            followedPreference.ValueChanged += OnPreferenceChanged;
        }
        // Ads can open over the paused screens, which disable this component: their handlers stay for its lifetime.
        GlobalHub.Connect(Messages.AdOpened, OnAdOpened);
        GlobalHub.Connect(Messages.AdClosed, OnAdClosed);
    }

    protected override void OnDestroy()
    {
        if (followedPreference is not null)
        {
            followedPreference.ValueChanged -= OnPreferenceChanged;
        }
        GlobalHub.Disconnect(Messages.AdOpened, OnAdOpened);
        GlobalHub.Disconnect(Messages.AdClosed, OnAdClosed);
    }

    protected override void OnEnable()
    {
        GlobalHub.Connect<CharacterBase>(Messages.TryTriggerSloMo, TryTriggerSloMo);
        GlobalHub.Connect<CharacterBase>(Messages.CarCollidedWithCharacter, OnCarCollisionWithCharacter);
        GlobalHub.Connect<float>(Messages.FixedDeltaTimeChanged, OnFixedDeltaTimeChanged);
    }

    protected override void OnDisable()
    {
        GlobalHub.Disconnect<CharacterBase>(Messages.TryTriggerSloMo, TryTriggerSloMo);
        GlobalHub.Disconnect<CharacterBase>(Messages.CarCollidedWithCharacter, OnCarCollisionWithCharacter);
        GlobalHub.Disconnect<float>(Messages.FixedDeltaTimeChanged, OnFixedDeltaTimeChanged);
    }

    private void OnPreferenceChanged(bool value) => TriggerSloMoAfterCollision = value;

    public void OnCarCollisionWithCharacter(CharacterBase character)
    {
        if (character is null)
        {
            return;
        }
        pedestrianCollisionTimes[character] = App.Time.GameTime;
        PruneContacts();
    }

    /// <summary>A character lost its balance: slow motion if a car hit it less than 0.1 s of game time ago.</summary>
    public void TryTriggerSloMo(CharacterBase character)
    {
        if (character is not { IsAlive: true } || !TriggerSloMoAfterCollision || character.characterType == CharacterTypes.Player
            || !allowChangingTimescale)
        {
            return;
        }
        if (!pedestrianCollisionTimes.TryGetValue(character, out var time))
        {
            return;
        }
        if (App.Time.GameTime - time > rememberCollisionDuration)
        {
            pedestrianCollisionTimes.Remove(character);
            return;
        }
        if (sloMoRealtimeDuration < sloMoDuration)
        {
            if (sloMoRealtimeDuration <= 0f)
            {
                Engine.Logging.Log.Info($"Slow motion: a {character.characterType} was knocked over.");
            }
            sloMoRealtimeDuration = sloMoDuration;
            GlobalHub.Post(Messages.SloMoTriggered);
        }
    }

    /// <summary>Ends slow motion at once, or holds it until toggled again (only while the player wants slow motion at all).</summary>
    public void ToggleSloMo()
    {
        if (sloMoRealtimeDuration > 0f)
        {
            sloMoRealtimeDuration = 0f;
            return;
        }
        if (!TriggerSloMoAfterCollision || !allowChangingTimescale)
        {
            return;
        }
        sloMoRealtimeDuration = float.MaxValue;
        GlobalHub.Post(Messages.SloMoTriggered);
    }

    public void OnFixedDeltaTimeChanged(float value)
    {
        if (!(value > 0f))
        {
            return;
        }
        originalFixedDeltaTime = value;
        // Mid slow motion the new rate takes the current scale too, or physics would run at full rate.
        App.Time.FixedDeltaTime = originalFixedDeltaTime * MathF.Max(App.Time.TimeScale, 1e-4f);
    }

    public void OnAdOpened()
    {
        adOpen = true;
        timeScaleBeforeAdOpen = App.Time.TimeScale;
        App.Time.TimeScale = 0f;
        App.GetSystem<AudioSystem>().MasterVolume = 0f;
    }

    public void OnAdClosed()
    {
        adOpen = false;
        if (timeScaleBeforeAdOpen is { } scale)
        {
            App.Time.TimeScale = scale;
            timeScaleBeforeAdOpen = null;
        }
        if (UserPreferences.SoundEnabled?.CurrentValue ?? true)
        {
            App.GetSystem<AudioSystem>().MasterVolume = 1f;
        }
    }

    protected override void Update()
    {
        var input = App.GetSystem<InputSystem>();
        if (input.GetKeyDown(Key.T))
        {
            ToggleSloMo();
        }
        if (App.IsDevBuild)
        {
            DeveloperKeys(input);
        }
        if (!allowChangingTimescale)
        {
            return;
        }
        var dt = App.Time.UnscaledDeltaTime;
        sloMoRealtimeDuration = sloMoRealtimeDuration == float.MaxValue ? sloMoRealtimeDuration : sloMoRealtimeDuration - dt;
        SloMoActive = sloMoRealtimeDuration > 0f;
        var target = SloMoActive ? 1f / sloMoFactor : 1f;
        var time = App.Time;
        if (MathF.Abs(time.TimeScale - target) > float.Epsilon && !adOpen)
        {
            time.TimeScale = Mathx.MoveTowards(time.TimeScale, target, dt / MathF.Max(1e-4f, sloMoTransitionDuration));
            time.FixedDeltaTime = originalFixedDeltaTime * MathF.Max(time.TimeScale, 1e-4f);
        }
    }

    private void DeveloperKeys(InputSystem input)
    {
        (Key Key, float Scale)[] forced = [(Key.Alpha0, 0f), (Key.Alpha2, 2f), (Key.Alpha3, 3f), (Key.Alpha4, 4f), (Key.Alpha5, 5f)];
        foreach (var (key, scale) in forced)
        {
            if (input.GetKeyDown(key))
            {
                App.Time.TimeScale = scale;
                App.Time.FixedDeltaTime = originalFixedDeltaTime * MathF.Max(scale, 1e-4f);
                allowChangingTimescale = false;
            }
        }
        if (input.GetKeyDown(Key.Alpha1))
        {
            App.Time.TimeScale = 1f;
            App.Time.FixedDeltaTime = originalFixedDeltaTime;
            allowChangingTimescale = true;
        }
    }

    private void PruneContacts()
    {
        var now = App.Time.GameTime;
        stale.Clear();
        foreach (var (character, time) in pedestrianCollisionTimes)
        {
            if (!character.IsAlive || now - time > rememberCollisionDuration)
            {
                stale.Add(character);
            }
        }
        foreach (var character in stale)
        {
            pedestrianCollisionTimes.Remove(character);
        }
    }
}
