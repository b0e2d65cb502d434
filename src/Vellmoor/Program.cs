/*
 * Turns the arguments into options and runs the benchmark or play mode on them; the exit code is 2
 * for rejected arguments, 1 for an exception, otherwise the mode's own result.
 */
using Vellmoor;

var options = CommandLineParser.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine($"vellmoor: {error}");
    Console.Error.WriteLine(CommandLineParser.Usage);
    return 2;
}
IRunMode mode = options.BenchSeconds is not null ? new BenchMode() : new PlayMode();
try
{
    return mode.Run(options);
}
catch (Exception exception)
{
    Console.Error.WriteLine($"vellmoor: {exception.Message}");
    Vellmoor.Engine.Logging.Log.Exception(exception, "Run failed");
    return 1;
}
