namespace Vellmoor.Game.Missions;

/// <summary>
/// One mini tutorial as authored: its hint, the action that completes it, the touch control it points at (a name in
/// the touch controls; empty for none), where it may show (platform, and the exact UI state's class name or empty).
/// </summary>
public sealed record MiniTutorialStepData(string Text, MiniTutorialType Type, string PointAt,
    MiniTutorialSetup.PlatformFilter Platform, string UiState);
