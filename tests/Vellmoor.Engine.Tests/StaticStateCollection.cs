namespace Vellmoor.Engine.Tests;

/// <summary>
/// Tests that read or change process-wide state (the static log, the layer table) run here, apart from every other
/// test, so entries and names from tests running beside them never leak in.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticStateCollection
{
    public const string Name = "Static state";
}
