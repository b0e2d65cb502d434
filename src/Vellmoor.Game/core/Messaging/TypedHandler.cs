namespace Vellmoor.Game.Core.Messaging;

/// <summary>A typed hub connection: the payload type the handler was connected for, and the handler.</summary>
public readonly record struct TypedHandler(Type PayloadType, Delegate Handler);
