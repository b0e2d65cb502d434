namespace Vellmoor.EndToEnd.Tests;

/// <summary>
/// The runs on broken files (fonts, content, store, a full disk) take turns, after the other tests are done, so they
/// add no load beside the scripted runs, whose input replays on the real clock.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class BadInputCollection
{
    public const string Name = "Bad input";
}
