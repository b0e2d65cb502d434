namespace Vellmoor.Engine.Services;

/// <summary>A consent dialogue that failed: the service's code and message, and the consent platform's own.</summary>
public sealed record ConsentFlowError(int Code, string Message, int CmpCode, string CmpMessage);
