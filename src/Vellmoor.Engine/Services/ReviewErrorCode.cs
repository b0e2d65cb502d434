namespace Vellmoor.Engine.Services;

/// <summary>How a store's in-app review step ended.</summary>
public enum ReviewErrorCode
{
    NoError,
    StoreNotFound,
    NetworkError,
    ErrorRequestingFlow,
    ErrorLaunchingFlow,
    InvalidReviewInfo,
}
