using Vellmoor.Engine.Core;

namespace Vellmoor.Game.Core.Platform;

/// <summary>
/// What the platform the game runs on can do: a cursor, quitting, advertising, touch. Computed once at scene start
/// (<see cref="Init"/>) and read everywhere through <see cref="Current"/>.
/// </summary>
public sealed class PlatformFlags
{
    private PlatformFlags(GamePlatform platform, bool forceMobilePlatform)
    {
        Platform = platform;
        var engineMobile = platform is GamePlatform.AndroidPlayer or GamePlatform.IPhonePlayer;
        var universalWindows = platform is GamePlatform.UniversalWindowsX86 or GamePlatform.UniversalWindowsX64
            or GamePlatform.UniversalWindowsArm;
        IsMobilePlatform = engineMobile || forceMobilePlatform;
        IsWebGLPlatform = platform == GamePlatform.WebPlayer;
        IsApplePlatform = platform is GamePlatform.IPhonePlayer or GamePlatform.MacPlayer or GamePlatform.AppleTvPlayer;
        IsWSAPlatform = universalWindows;
        IsEditor = platform == GamePlatform.Editor;
        IsPlatformWithCursor = !IsMobilePlatform && (universalWindows || platform is GamePlatform.Editor
            or GamePlatform.WebPlayer or GamePlatform.MacPlayer or GamePlatform.WindowsPlayer or GamePlatform.LinuxPlayer);
        IsPlatformQuittable = universalWindows || platform is GamePlatform.Editor or GamePlatform.MacPlayer
            or GamePlatform.WindowsPlayer or GamePlatform.LinuxPlayer;
        IsPlatformWithAds = IsMobilePlatform || IsWebGLPlatform;
    }

    /// <summary>The flags of this run; the desktop flags of the host until <see cref="Init"/> runs.</summary>
    public static PlatformFlags Current { get; private set; } = For(HostPlatform(), forceMobilePlatform: false);

    public GamePlatform Platform { get; }

    /// <summary>A phone or tablet, or a desktop run told to behave as one (<c>--mobile</c>).</summary>
    public bool IsMobilePlatform { get; }

    public bool IsWebGLPlatform { get; }

    public bool IsApplePlatform { get; }

    public bool IsWSAPlatform { get; }

    public bool IsEditor { get; }

    public bool IsPlatformWithCursor { get; }

    public bool IsPlatformQuittable { get; }

    public bool IsPlatformWithAds { get; }

    public static PlatformFlags For(GamePlatform platform, bool forceMobilePlatform) => new(platform, forceMobilePlatform);

    /// <summary>Computes the flags of the host machine; <see cref="ApplicationOptions.ForceMobile"/> makes it a touch device.</summary>
    public static PlatformFlags Init(ApplicationOptions? options = null) =>
        Init(For(HostPlatform(), options?.ForceMobile ?? Application.Current?.Options.ForceMobile ?? false));

    /// <summary>Replaces the current flags (tests, or a build that knows its platform).</summary>
    public static PlatformFlags Init(PlatformFlags flags)
    {
        Current = flags;
        return flags;
    }

    /// <summary>The desktop player this process runs as.</summary>
    public static GamePlatform HostPlatform() =>
        OperatingSystem.IsWindows() ? GamePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? GamePlatform.MacPlayer
        : GamePlatform.LinuxPlayer;
}
