using BenchmarkDotNet.Running;

// Runs any benchmark class in this assembly: `dotnet run -c Release -- --filter '*Physics*'`, or with no arguments
// for an interactive pick.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
