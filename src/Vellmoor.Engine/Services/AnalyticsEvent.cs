namespace Vellmoor.Engine.Services;

/// <summary>One recorded analytics event: its name, its parameters (strings and numbers) and when it happened, if known.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyDictionary<string, object>? Parameters, DateTimeOffset? Time);
