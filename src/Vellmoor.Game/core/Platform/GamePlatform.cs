namespace Vellmoor.Game.Core.Platform;

/// <summary>The kinds of build the game knows how to behave on; the platform flags are derived from it.</summary>
public enum GamePlatform
{
    Editor,
    LinuxPlayer,
    WindowsPlayer,
    MacPlayer,
    WebPlayer,
    AndroidPlayer,
    IPhonePlayer,
    AppleTvPlayer,
    UniversalWindowsX86,
    UniversalWindowsX64,
    UniversalWindowsArm,
}
