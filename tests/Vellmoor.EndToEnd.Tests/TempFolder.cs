namespace Vellmoor.EndToEnd.Tests;

/// <summary>A fresh folder under the system temp folder, deleted with everything in it on dispose
/// (kept when VELLMOOR_E2E_KEEP=1, to look at a run's screenshots afterwards).</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "vellmoor-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("VELLMOOR_E2E_KEEP") == "1")
        {
            return;
        }

        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A process that has not let go yet; the temp folder is cleaned by the system eventually.
        }
    }
}
