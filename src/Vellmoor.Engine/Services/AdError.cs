namespace Vellmoor.Engine.Services;

/// <summary>Why a rewarded advertisement could not load or show: the service's code and its message.</summary>
public readonly record struct AdError(int Code, string Message)
{
    public override string ToString() => $"{Code}: {Message}";
}
