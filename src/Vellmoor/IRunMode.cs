namespace Vellmoor;

/// <summary>One way of running the executable (play, benchmark, ...); returns the process exit code.</summary>
public interface IRunMode
{
    int Run(CommandLineOptions options);
}
