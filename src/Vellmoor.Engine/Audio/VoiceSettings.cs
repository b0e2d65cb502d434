namespace Vellmoor.Engine.Audio;

/// <summary>
/// How a device voice sounds this frame. <see cref="Volume"/> already includes distance attenuation but not the
/// master volume (the device applies that to everything). <see cref="Pan"/> runs from −1 (left) to +1 (right).
/// </summary>
public readonly record struct VoiceSettings(float Volume, float Pitch, float Pan, bool Loop);
