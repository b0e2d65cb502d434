namespace Vellmoor.Game.GraphicsAudio.Synthesis;

/// <summary>
/// Mixes notes into a stereo loop of a whole number of bars. The loop is circular: a note's tail that runs past the
/// end comes back in at the start, and the delay and reverb run round it twice so their state at the end is what
/// the start was made with. The last sample therefore leads into the first like any other pair, and the track loops
/// without a click.
/// </summary>
internal sealed class MusicRenderer
{
    private readonly float[] left;
    private readonly float[] right;
    private readonly float[] reverbSend;
    private readonly float[] delaySend;

    public MusicRenderer(float bpm, int bars, int beatsPerBar = 4)
    {
        Bpm = bpm;
        BeatsPerBar = beatsPerBar;
        Bars = bars;
        SecondsPerBeat = 60f / bpm;
        Frames = (int)MathF.Round(bars * beatsPerBar * SecondsPerBeat * Instruments.Rate);
        left = new float[Frames];
        right = new float[Frames];
        reverbSend = new float[Frames];
        delaySend = new float[Frames];
    }

    public float Bpm { get; }

    public int BeatsPerBar { get; }

    public int Bars { get; }

    public float SecondsPerBeat { get; }

    public int Frames { get; }

    public float Beats(float beats) => beats * SecondsPerBeat;

    /// <summary>Mixes a rendered note in at a beat position, panned (−1..1) with reverb and delay sends.</summary>
    public void Add(float[] note, float beat, float gain, float pan = 0f, float reverb = 0.15f, float delay = 0f)
    {
        var start = (int)MathF.Round(beat * SecondsPerBeat * Instruments.Rate);
        var angle = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        var gl = MathF.Cos(angle) * gain;
        var gr = MathF.Sin(angle) * gain;
        for (var i = 0; i < note.Length; i++)
        {
            var j = ((start + i) % Frames + Frames) % Frames;
            var s = note[i];
            left[j] += s * gl;
            right[j] += s * gr;
            reverbSend[j] += s * gain * reverb;
            delaySend[j] += s * gain * delay;
        }
    }

    /// <summary>Finishes the loop: delay and reverb, a gentle limiter, and interleaved stereo at <paramref name="peak"/>.</summary>
    public float[] Render(float peak = 0.88f, float delayBeats = 0.75f, float delayFeedback = 0.35f, float roomSize = 1.4f)
    {
        var delayFrames = (int)(delayBeats * SecondsPerBeat * Instruments.Rate);
        var delayLeft = new float[delayFrames];
        var delayRight = new float[delayFrames];
        var reverbLeft = new Reverb(Instruments.Rate, roomSize, 0.82f, 0.45f);
        var reverbRight = new Reverb(Instruments.Rate, roomSize, 0.82f, 0.45f, spread: 23);
        var delayTone = new OnePole(3500f, Instruments.Rate);
        var outLeft = new float[Frames];
        var outRight = new float[Frames];
        var d = 0;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < Frames; i++)
            {
                // A ping-pong delay: each repeat crosses to the other side.
                var dl = delayLeft[d];
                var dr = delayRight[d];
                delayLeft[d] = delayTone.Low(delaySend[i] + dr * delayFeedback);
                delayRight[d] = dl * delayFeedback;
                d = d + 1 == delayFrames ? 0 : d + 1;
                var send = reverbSend[i] + 0.3f * (dl + dr);
                var wl = reverbLeft.Process(send);
                var wr = reverbRight.Process(send);
                if (pass == 1)
                {
                    outLeft[i] = left[i] + dl + wl * 0.9f;
                    outRight[i] = right[i] + dr * 0.8f + wr * 0.9f;
                }
            }
        }
        // Bring the loudest moment to a fixed level into a soft limiter, so every track sits at the same loudness
        // and only its peaks are rounded off.
        var max = 0f;
        for (var i = 0; i < Frames; i++)
        {
            max = MathF.Max(max, MathF.Max(MathF.Abs(outLeft[i]), MathF.Abs(outRight[i])));
        }
        var drive = max > 1e-6f ? 1.25f / max : 1f;
        max = 0f;
        for (var i = 0; i < Frames; i++)
        {
            outLeft[i] = MathF.Tanh(outLeft[i] * drive);
            outRight[i] = MathF.Tanh(outRight[i] * drive);
            max = MathF.Max(max, MathF.Max(MathF.Abs(outLeft[i]), MathF.Abs(outRight[i])));
        }
        var k = max > 1e-6f ? peak / max : 1f;
        var interleaved = new float[Frames * 2];
        for (var i = 0; i < Frames; i++)
        {
            interleaved[i * 2] = outLeft[i] * k;
            interleaved[i * 2 + 1] = outRight[i] * k;
        }
        return interleaved;
    }
}
