namespace Vellmoor.Game.GraphicsAudio;

/// <summary>
/// Names of the game's sounds in <see cref="SoundLibrary"/>. Each names a group of variations; a single clip is
/// the group name plus "_1", "_2" and so on.
/// </summary>
public static class SoundNames
{
    public const string FootstepWalk = "footstep_walk";
    public const string FootstepRun = "footstep_run";
    public const string PunchHit = "punch_hit";
    public const string KickHit = "kick_hit";
    public const string BatSwing = "bat_swing";
    public const string BatHit = "bat_hit";
    public const string GunShot = "gun_shot";
    public const string GunEmpty = "gun_empty";
    public const string ShellDrop = "shell_drop";
    public const string GrenadeThrow = "grenade_throw";
    public const string GrenadeExplosion = "grenade_explosion";

    /// <summary>A seamless loop near idle; raise the source's pitch with speed.</summary>
    public const string CarEngineLoop = "car_engine_loop";
    public const string CarHorn = "car_horn";

    /// <summary>A seamless loop, played while the tyres slide.</summary>
    public const string TyreSkid = "tyre_skid";
    public const string ImpactLight = "impact_light";
    public const string ImpactMedium = "impact_medium";
    public const string ImpactHeavy = "impact_heavy";
    public const string Door = "door";
    public const string UiClick = "ui_click";
    public const string Purchase = "purchase";
    public const string MoneyPickup = "money_pickup";
    public const string AmmoPickup = "ammo_pickup";
    public const string JumpMale = "jump_male";
    public const string JumpFemale = "jump_female";
    public const string ZombieGroan = "zombie_groan";
    public const string ZombieAttack = "zombie_attack";
    public const string ZombieHurt = "zombie_hurt";

    /// <summary>Music, looping: the menu, walking the city, and action.</summary>
    public const string MusicMenu = "music_menu";
    public const string MusicCity = "music_city";
    public const string MusicAction = "music_action";

    /// <summary>The seven pedestrian voices, in the order of their numbers.</summary>
    public static readonly IReadOnlyList<string> PedestrianVoices = ["Female_A", "Female_B", "Female_C", "Male_A", "Male_B", "Male_C", "Male_D"];

    /// <summary>The cries of one pedestrian voice (for example "Male_B").</summary>
    public static string PedestrianCries(string voice) => $"pedestrian_{voice}";

    public static readonly IReadOnlyList<string> Music = [MusicMenu, MusicCity, MusicAction];

    public static readonly IReadOnlyList<string> Effects =
    [
        FootstepWalk, FootstepRun, PunchHit, KickHit, BatSwing, BatHit, GunShot, GunEmpty, ShellDrop, GrenadeThrow,
        GrenadeExplosion, CarEngineLoop, CarHorn, TyreSkid, ImpactLight, ImpactMedium, ImpactHeavy, Door, UiClick,
        Purchase, MoneyPickup, AmmoPickup, JumpMale, JumpFemale, ZombieGroan, ZombieAttack, ZombieHurt,
    ];
}
