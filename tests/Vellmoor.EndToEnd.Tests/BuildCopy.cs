namespace Vellmoor.EndToEnd.Tests;

/// <summary>
/// A copy of the built game in a temporary folder, so a test can break its content (fonts, layout, catalogues)
/// without touching the build the other tests run. Deleted on dispose.
/// </summary>
public sealed class BuildCopy : IDisposable
{
    private readonly TempFolder folder = new();

    public BuildCopy()
    {
        var source = Path.GetDirectoryName(RepositoryPaths.Executable)!;
        if (!System.IO.File.Exists(RepositoryPaths.Executable))
        {
            throw new InvalidOperationException($"Build the solution in Release first: {RepositoryPaths.Executable} is missing.");
        }
        Folder = folder.File("game");
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Folder, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            System.IO.File.Copy(file, target);
            if (!OperatingSystem.IsWindows())
            {
                System.IO.File.SetUnixFileMode(target, System.IO.File.GetUnixFileMode(file));
            }
        }
    }

    /// <summary>The folder the copied game runs from.</summary>
    public string Folder { get; }

    public string Executable => Path.Combine(Folder, Path.GetFileName(RepositoryPaths.Executable));

    /// <summary>The copy's content folder, free to break.</summary>
    public string Content => Path.Combine(Folder, "content");

    /// <summary>A scratch path beside the copy (a data folder, a screenshot).</summary>
    public string File(string name) => folder.File(name);

    public GameRun Run(params string[] arguments) => GameProcess.Run(arguments, executable: Executable);

    public void Dispose() => folder.Dispose();
}
