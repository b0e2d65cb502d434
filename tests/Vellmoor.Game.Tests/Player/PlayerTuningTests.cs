/*
 * Passes JSON text to PlayerTuning.Parse and checks both the tuning it returns and the warnings it
 * logs. Bad input must not throw: a single value falls back to its default, an unreadable document
 * gives the whole built-in tuning, and an unusable action is dropped. The log matters as much as
 * the result, since a fallback is otherwise invisible.
 */
using Vellmoor.Engine.Logging;
using Vellmoor.Game.Player;
using Vellmoor.Game.Tests.Core;

namespace Vellmoor.Game.Tests.Player;

/// <summary>The player's tuning file: it equals the built-in values, and bad entries are logged and kept at their defaults.</summary>
[Collection("Game")]
public sealed class PlayerTuningTests : IDisposable
{
    /// <summary>
    /// Holds the log sink the tests read; it is created before each test and disposed after it.
    /// </summary>
    private readonly CoreFixture core = new();

    public void Dispose() => core.Dispose();

    [Fact]
    public void ShippedFile_EqualsTheBuiltInTuning()
    {
        var shipped = PlayerTuning.Parse(File.ReadAllText(PlayerTuning.DefaultPath), "player.json");
        Assert.True(shipped.SameAs(PlayerTuning.Default), "content/player.json and the built-in tuning differ");
        // Equal values are not enough: an entry that was rejected and replaced by its default
        // would also compare equal, and only the warning gives it away.
        Assert.DoesNotContain(core.LogSink.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// The cases are a number out of range, a value of the wrong type, and an array where a section
    /// object belongs. In the last the warning must still name a setting inside the section,
    /// gun.fireInterval.
    /// </summary>
    [Theory]
    [InlineData("{ \"movement\": { \"jumpPower\": -3 } }", "movement.jumpPower")]
    [InlineData("{ \"movement\": { \"jumpPower\": \"high\" } }", "movement.jumpPower")]
    [InlineData("{ \"gun\": [] }", "gun.fireInterval")]
    public void ABadValue_IsLoggedAndKeepsItsDefault(string json, string name)
    {
        var tuning = PlayerTuning.Parse(json, "bad.json");
        Assert.Equal(PlayerTuning.Default[name], tuning[name]);
        Assert.True(core.LogSink.Contains(LogLevel.Warning, name));
    }

    [Fact]
    public void ABrokenFile_GivesTheBuiltInTuning_AndABrokenActionIsSkipped()
    {
        // Same, not Equal: the caller gets the shared Default instance itself, not a copy.
        Assert.Same(PlayerTuning.Default, PlayerTuning.Parse("{ not json", "broken.json"));
        var tuning = PlayerTuning.Parse("""
            { "actions": [
              { "name": "Punch", "input": "Fire3", "duration": 0, "minFrequency": 0.4, "state": "Punch", "layer": 1,
                "transitionDuration": 0.1, "fixedTime": 0, "requiredPropTypes": [-1], "boostImmunity": 0, "boostImpulse": 1,
                "useAimIK": false, "useLimbIK": false },
              { "name": "Kick", "input": "Fire2" }
            ] }
            """, "actions.json");
        // Nothing fills the gap left by refused entries, so the list is empty. Each warning
        // carries the entry's index, and the one for actions[1] shows that parsing goes on after a
        // bad entry.
        Assert.Empty(tuning.Actions);
        Assert.True(core.LogSink.Contains(LogLevel.Warning, "actions[0]"));
        Assert.True(core.LogSink.Contains(LogLevel.Warning, "actions[1]"));
    }
}
