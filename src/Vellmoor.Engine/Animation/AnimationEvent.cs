namespace Vellmoor.Engine.Animation;

/// <summary>
/// Calls the method <paramref name="FunctionName"/> on the animator's object when playback passes <paramref name="Time"/>
/// (seconds into the clip), once per cycle. The method takes no argument or one string (<paramref name="StringParameter"/>).
/// </summary>
public sealed record AnimationEvent(float Time, string FunctionName, string StringParameter = "");
