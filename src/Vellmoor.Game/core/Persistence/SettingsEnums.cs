/*
 * Gives names to the integers that hold the user settings: UserPreferences casts members to int
 * for its defaults and keeps settings as integer preferences. Renumbering a member therefore
 * changes what an already saved number means.
 */
namespace Vellmoor.Game.Core.Persistence;

/// <summary>The value sets of the user settings; every value is stored as its number.</summary>
public static class SettingsEnums
{
    /// <summary>
    /// Numbering from 0 keeps every preset distinct from UserPreferences.NoQualityPreset, which is
    /// -1.
    /// </summary>
    public enum QualityPreset
    {
        VeryLow = 0,
        Low = 1,
        Medium = 2,
        High = 3,
        VeryHigh = 4,
        Ultra = 5,
    }

    /// <summary>
    /// The number is the rate itself, not a position: Sixty casts to 60.
    /// </summary>
    public enum TargetFramerate
    {
        Thirty = 30,
        Sixty = 60,
        OneHundredTwenty = 120,
    }

    public enum InterfaceSize
    {
        VerySmall = 0,
        Small = 1,
        Medium = 2,
        Large = 3,
    }

    /// <summary>Render distances in metres.</summary>
    public enum RenderDistance
    {
        SeventyFive = 75,
        Hundred = 100,
        HundredFifty = 150,
        TwoHundred = 200,
        TwoHundredFifty = 250,
        ThreeHundred = 300,
    }

    public enum MaterialQuality
    {
        Simple = 0,
        Normal = 1,
    }

    public enum SteeringMethod
    {
        Buttons = 0,
        Gyro = 1,
        Wheel = 2,
        Slider = 3,
    }

    public enum SteeringSensitivity
    {
        Low = 0,
        Medium = 1,
        High = 2,
    }

    /// <summary>
    /// UserPreferences defaults to Medium (2), but to Low (1) on the web platform.
    /// </summary>
    public enum MouseSensitivity
    {
        VeryLow = 0,
        Low = 1,
        Medium = 2,
        High = 3,
    }

    public enum PhysicsQuality
    {
        Normal = 0,
        High = 1,
    }

    public enum MusicLevel
    {
        Off = 0,
        Low = 1,
        High = 2,
    }
}
