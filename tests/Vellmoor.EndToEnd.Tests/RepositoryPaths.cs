namespace Vellmoor.EndToEnd.Tests;

/// <summary>Where the repository and the built executable are, found from the test assembly's folder.</summary>
public static class RepositoryPaths
{
    public static string Root { get; } = FindRoot();

    /// <summary>The Release build of the game that ./test.sh makes before the tests run.</summary>
    public static string Executable => Path.Combine(Root, "src", "Vellmoor", "bin", "Release", "net10.0", "vellmoor");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Vellmoor.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException($"No Vellmoor.slnx above {AppContext.BaseDirectory}.");
    }
}
