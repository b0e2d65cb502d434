using Vellmoor.Game.Core.Messaging;

namespace Vellmoor.Game.Missions;

/// <summary>One line of the introduction as authored: its dialogue (empty keeps the last one), shot and scene messages.</summary>
public sealed record FtueStepData(string Dialogue, TutorialShot? Camera, FtueMessage EnterMessage, FtueMessage ExitMessage);
