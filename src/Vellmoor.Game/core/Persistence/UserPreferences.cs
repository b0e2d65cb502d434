using Vellmoor.Engine.Storage;
using Vellmoor.Game.Core.Platform;

namespace Vellmoor.Game.Core.Persistence;

/// <summary>The user settings, each persisted under its own key; listeners hear every change.</summary>
public static class UserPreferences
{
    public const int DefaultMouseSensitivity = (int)SettingsEnums.MouseSensitivity.Medium;
    public const int DefaultWebMouseSensitivity = (int)SettingsEnums.MouseSensitivity.Low;
    public const int DefaultSteeringMethod = (int)SettingsEnums.SteeringMethod.Buttons;
    public const int DefaultSteeringSensitivity = (int)SettingsEnums.SteeringSensitivity.Medium;
    public const int DefaultMusicLevel = (int)SettingsEnums.MusicLevel.Low;
    public const int DefaultInterfaceSize = (int)SettingsEnums.InterfaceSize.Medium;

    /// <summary>No preset chosen yet: the automatic quality detection runs.</summary>
    public const int NoQualityPreset = -1;

    public const int DefaultPhysicsQuality = (int)SettingsEnums.PhysicsQuality.High;

    // Readable before Init: the defaults, over a store that is never saved. Init replaces every setting.
    static UserPreferences() => Load(new KeyValueStore(), isWebGLPlatform: false);

    public static IntPref MouseSensitivity { get; private set; } = null!;

    public static IntPref SteeringMethod { get; private set; } = null!;

    public static IntPref SteeringSensitivity { get; private set; } = null!;

    public static IntPref MusicLevel { get; private set; } = null!;

    public static IntPref InterfaceSize { get; private set; } = null!;

    /// <summary>A <see cref="SettingsEnums.QualityPreset"/> number, or <see cref="NoQualityPreset"/>.</summary>
    public static IntPref QualityPreset { get; private set; } = null!;

    public static IntPref PhysicsQuality { get; private set; } = null!;

    public static BoolPref SoundEnabled { get; private set; } = null!;

    public static BoolPref DisableZombies { get; private set; } = null!;

    public static BoolPref SloMoAfterCollisionEnabled { get; private set; } = null!;

    /// <summary>On a computer, whether presenting waits for the display's refresh (phones leave it to the system).</summary>
    public static BoolPref VSync { get; private set; } = null!;

    /// <summary>
    /// Loads every setting from <paramref name="store"/> (the running game's store when not given). Reads the
    /// platform flags, so <see cref="PlatformFlags.Init(Vellmoor.Engine.Core.ApplicationOptions?)"/> runs first.
    /// Listeners of the previous settings are dropped with them.
    /// </summary>
    public static void Init(KeyValueStore? store = null) =>
        Load(GameStore.Resolve(store, nameof(UserPreferences)), PlatformFlags.Current.IsWebGLPlatform);

    private static void Load(KeyValueStore store, bool isWebGLPlatform)
    {
        MouseSensitivity = new IntPref(store, StoreKeys.MouseSensitivity,
            isWebGLPlatform ? DefaultWebMouseSensitivity : DefaultMouseSensitivity);
        SteeringMethod = new IntPref(store, StoreKeys.SteeringMethod, DefaultSteeringMethod);
        SteeringSensitivity = new IntPref(store, StoreKeys.SteeringSensitivity, DefaultSteeringSensitivity);
        MusicLevel = new IntPref(store, StoreKeys.MusicLevel, DefaultMusicLevel);
        InterfaceSize = new IntPref(store, StoreKeys.InterfaceSize, DefaultInterfaceSize);
        QualityPreset = new IntPref(store, StoreKeys.QualityPreset, NoQualityPreset);
        PhysicsQuality = new IntPref(store, StoreKeys.PhysicsQuality, DefaultPhysicsQuality);
        SoundEnabled = new BoolPref(store, StoreKeys.SoundEnabled, true);
        DisableZombies = new BoolPref(store, StoreKeys.DisableZombies, false);
        SloMoAfterCollisionEnabled = new BoolPref(store, StoreKeys.SloMoAfterCollisionEnabled, true);
        VSync = new BoolPref(store, StoreKeys.VSync, false);
    }
}
