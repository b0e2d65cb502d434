namespace Vellmoor.Engine.Audio;

/// <summary>
/// The engine's account of one sounding clip: where in the clip it is, from the real time that passed and the pitch.
/// The device is never asked, so headless runs and a missing sound card give the same answers.
/// </summary>
internal sealed class AudioVoice(AudioClip clip, float startRealTime)
{
    public AudioClip Clip { get; } = clip;

    /// <summary>Seconds into the clip.</summary>
    public float Position { get; set; }

    public float VolumeScale { get; set; } = 1f;

    public bool Loop { get; set; }

    public bool Paused { get; set; }

    /// <summary>Device handle; 0 while the device has none.</summary>
    public int DeviceVoice { get; set; }

    /// <summary>
    /// Real time up to which the position is counted. It starts at the application's real time when the voice
    /// starts, so a voice started inside a frame does not count the part of the frame that had passed before it.
    /// </summary>
    public float CountedUntil { get; private set; } = startRealTime;

    /// <summary>Ends within this much of the clip's end, so rounding in summed frame times cannot keep a clip alive a frame longer.</summary>
    public const float EndTolerance = 1e-4f;

    /// <summary>Moves on to the real time <paramref name="now"/> at <paramref name="pitch"/>; false once a non-looping voice has ended.</summary>
    public bool Advance(float now, float pitch)
    {
        var seconds = MathF.Max(0f, now - CountedUntil);
        CountedUntil = now;
        if (Paused)
        {
            return true;
        }
        var length = Clip.Length;
        Position += seconds * pitch;
        if (Loop)
        {
            if (length > 0f && Position >= length)
            {
                Position %= length;
            }
            return true;
        }
        return Position < length - EndTolerance;
    }
}
