namespace Vellmoor.EndToEnd.Tests;

/// <summary>
/// The runs on broken files (fonts, content, store, a full disk) take turns with each other, so together they add
/// one game process at a time to the load beside the timing-sensitive scripted runs.
/// </summary>
[CollectionDefinition(Name)]
public sealed class BadInputCollection
{
    public const string Name = "Bad input";
}
