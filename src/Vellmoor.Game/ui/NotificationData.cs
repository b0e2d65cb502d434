using Vellmoor.Engine.Rendering;

namespace Vellmoor.Game.UI;

/// <summary>The text and colour of one floating notification.</summary>
public sealed record NotificationData(string Text, Color Color);
