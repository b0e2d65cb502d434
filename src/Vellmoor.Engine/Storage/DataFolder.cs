namespace Vellmoor.Engine.Storage;

/// <summary>Where the game keeps its store, log and screenshots.</summary>
public static class DataFolder
{
    /// <summary>
    /// <paramref name="overrideFolder"/> when given (the <c>--data-dir</c> option), else <c>$XDG_DATA_HOME/vellmoor</c>,
    /// else <c>~/.local/share/vellmoor</c>. The folder is not created here.
    /// </summary>
    public static string Resolve(string? overrideFolder, Func<string, string?>? environment = null)
    {
        if (!string.IsNullOrWhiteSpace(overrideFolder))
        {
            return Path.GetFullPath(overrideFolder);
        }
        environment ??= Environment.GetEnvironmentVariable;
        var xdg = environment("XDG_DATA_HOME");
        // The base-directory rules say a relative XDG path is invalid and must be ignored.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "vellmoor");
        }
        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }
        return Path.Combine(home, ".local", "share", "vellmoor");
    }
}
