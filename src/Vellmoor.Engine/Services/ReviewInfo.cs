namespace Vellmoor.Engine.Services;

/// <summary>What a review-flow request hands to the launch: good for one launch.</summary>
public sealed class ReviewInfo
{
    internal bool Used { get; set; }
}
