using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Vellmoor.EndToEnd.Tests;

/// <summary>
/// Runs the built executable with arguments and collects its exit code and output. Under ./test.sh the DISPLAY
/// comes from xvfb-run. A run that outlives its time-out is killed and reported as timed out.
/// </summary>
public static class GameProcess
{
    /// <summary>A cap, not a timing: a run on a loaded machine may take minutes, and a hung one is still caught.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(180);

    /// <summary>
    /// The first line of a script that plays the game: it holds the script until the menu takes input (the game
    /// logs it two frames after the game's scene opened, also with <c>--play</c>; the bare city views of
    /// <c>--camera</c> and the development scenes never log it), so the times after it count from there, however long
    /// a busy machine takes to build the city.
    /// </summary>
    public const string WaitForTheMenu = "0 wait Main menu interactive";

    public static GameRun Run(IEnumerable<string> arguments, TimeSpan? timeout = null, string? workingDirectory = null,
        string? executable = null)
    {
        executable ??= RepositoryPaths.Executable;
        if (!File.Exists(executable))
        {
            throw new InvalidOperationException($"Build the solution in Release first: {executable} is missing.");
        }
        var start = new ProcessStartInfo(executable)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? Path.GetTempPath(),
        };
        foreach (var a in arguments)
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"Could not start {executable}.");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        var timedOut = !process.WaitForExit(timeout ?? DefaultTimeout);
        if (timedOut)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        return new GameRun(timedOut ? -1 : process.ExitCode, stdout.Result, stderr.Result, timedOut);
    }

    /// <summary>
    /// Starts the executable without waiting; the caller stops it with <see cref="Terminate"/> or <see cref="Signal"/>.
    /// It starts with the stop signals at their defaults, as a program started from a terminal does: a test run
    /// started in the background (a shell's <c>&amp;</c>, nohup) hands on Ctrl+C and hang-up as ignored, and the
    /// runtime keeps an ignored signal ignored, so a signal test would otherwise depend on how the run was started.
    /// </summary>
    public static Process Start(IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo("/usr/bin/env")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        // env replaces itself with the game, so the process id stays the game's.
        start.ArgumentList.Add("--default-signal=HUP,INT,TERM");
        start.ArgumentList.Add(RepositoryPaths.Executable);
        foreach (var a in arguments)
        {
            start.ArgumentList.Add(a);
        }
        var process = Process.Start(start) ?? throw new InvalidOperationException("Could not start the game.");
        // Drained as it comes (the log file keeps it all): a full pipe would stop the game mid-line.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>Sends SIGTERM (a polite stop, as a desktop session ending does), unlike Kill's SIGKILL.</summary>
    public static void Terminate(Process process) => Signal(process, 15);

    /// <summary>Sends the signal with that number (1 SIGHUP, 2 SIGINT, 15 SIGTERM).</summary>
    public static void Signal(Process process, int signal) => _ = SendSignal(process.Id, signal);

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    /// <summary>Runs with a data folder and a screenshot of the last frame, and loads the screenshot.</summary>
    public static (GameRun Run, Screenshot? Shot) RunWithScreenshot(TempFolder folder, params string[] extraArguments)
    {
        var shot = folder.File("shot.png");
        var run = Run(["--data-dir", folder.File("data"), "--screenshot", shot, .. extraArguments]);
        return (run, File.Exists(shot) ? Screenshot.Load(shot) : null);
    }
}
