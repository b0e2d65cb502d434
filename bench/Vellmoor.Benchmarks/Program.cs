using BenchmarkDotNet.Running;

// Runs any benchmark class in this assembly: `dotnet run -c Release -- --filter '*Physics*'`, or with no arguments
// for an interactive pick. `-- --soak-population SECONDS [PEDESTRIANS ZOMBIES]` runs the city's life headless instead.
if (args.Length > 0 && args[0] == "--soak-population")
{
    return Vellmoor.Benchmarks.World.PopulationSoak.Run(args);
}
if (args.Length > 0 && args[0] == "--profile-population")
{
    return Vellmoor.Benchmarks.World.PopulationProfile.Run(traffic: args.Contains("--traffic"));
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
