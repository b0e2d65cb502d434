/*
 * Builds each looping piece as a stereo buffer by writing its notes into a MusicRenderer bar by
 * bar. The bar number drives everything: bar % 4 picks the chord and bar / 4 the section, which
 * decides the layers that play. Positions go to Add in beats, while note lengths first pass
 * through m.Beats to become seconds. Render must come last, because it mixes only what Add has
 * already accumulated. The pieces share no state, and their fixed seeds make the random melodies
 * repeat from run to run.
 */
namespace Vellmoor.Game.GraphicsAudio.Synthesis;

/// <summary>
/// The three pieces of music, composed in code: a quiet one for the menu, a groove for walking the city and a
/// driving one for action. Each is a whole number of bars that loops onto itself.
/// </summary>
internal static class MusicTracksComposer
{
    /// <summary>Evening on the bench: 84 bpm, D major, electric piano over dusty drums; 24 bars (about 69 s).</summary>
    public static float[] Menu()
    {
        // A multiple of four bars makes the last bar use chord 3, so the wrap back to bar 0
        // continues the progression. 24 bars give sections 0 to 5.
        var m = new MusicRenderer(84f, 24);
        // Only the melody draws from this generator, five values per melody bar. Adding, removing
        // or reordering a draw changes each melody note after it.
        var rng = new Rng(20001);
        int[][] chords =
        [
            [55, 59, 62, 66], // Gmaj7
            [54, 57, 61, 64], // F#m7
            [52, 55, 59, 62], // Em7
            [57, 62, 64, 67], // A7sus4
        ];
        // Runs parallel to chords, both indexed by c. Each root lies twelve semitones under the
        // lowest note of its chord, such as 43 under 55.
        int[] roots = [43, 42, 40, 45];
        int[] scale = [62, 64, 66, 69, 71, 74, 76, 78, 81];
        // In beats: off-beat eighths land 0.09 beat late, about 64 ms at 84 bpm. Parts that share
        // an off-beat must all add it, or they drift apart.
        const float swing = 0.09f;
        for (var bar = 0; bar < m.Bars; bar++)
        {
            var c = bar % 4;
            var b0 = bar * 4f;
            // Section 0 has no drums or bass, sections 1 to 4 have both, and section 5 keeps a
            // thinned kit without bass.
            var section = bar / 4;
            var chord = chords[c];
            // Comping: the chord on the one, pushed again on the "and" of two.
            foreach (var note in chord)
            {
                // Strums the chord from low to high: note 55 comes 0.02 beat early and note 66
                // comes 0.024 beat late. In bar 0 the early notes have a negative position, which
                // Add wraps round to the end of the loop.
                var spread = (note - 60) * 0.004f;
                // note % 3 places the chord notes at -0.2, 0 or 0.2. The second hit negates the
                // formula, so each note answers from the opposite side.
                m.Add(Instruments.EPiano(Dsp.NoteFrequency(note), m.Beats(2.2f), 0.55f), b0 + spread, 0.22f, -0.2f + (note % 3) * 0.2f, 0.35f, 0.1f);
                m.Add(Instruments.EPiano(Dsp.NoteFrequency(note), m.Beats(1.2f), 0.4f), b0 + 2.5f + swing + spread, 0.16f, 0.2f - (note % 3) * 0.2f, 0.35f, 0.1f);
            }
            if (c == 3)
            {
                // Resolve the suspension: A7 on the last beat.
                m.Add(Instruments.EPiano(Dsp.NoteFrequency(61), m.Beats(1f), 0.45f), b0 + 3f, 0.18f, 0f, 0.35f, 0.1f);
            }
            m.Add(Instruments.Pad(Dsp.NoteFrequency(chord[0] + 12), m.Beats(3.8f), 0.5f, 0.25f, (uint)(bar + 1)), b0, 0.12f, -0.5f, 0.5f);
            m.Add(Instruments.Pad(Dsp.NoteFrequency(chord[2] + 12), m.Beats(3.8f), 0.5f, 0.25f, (uint)(bar + 101)), b0, 0.12f, 0.5f, 0.5f);

            var drums = section is >= 1 and <= 4;
            var lightDrums = section == 5;
            if (drums || lightDrums)
            {
                m.Add(Instruments.Kick(0.9f, 0.6f), b0, lightDrums ? 0.35f : 0.55f, 0f, 0.05f);
                m.Add(Instruments.Kick(0.7f, 0.6f), b0 + 1.5f + swing, lightDrums ? 0.25f : 0.4f, 0f, 0.05f);
                if (drums)
                {
                    m.Add(Instruments.Kick(0.8f, 0.6f), b0 + 2.5f + swing, 0.45f, 0f, 0.05f);
                    m.Add(Instruments.Snare(0.6f, (uint)(bar * 7 + 1), 0.8f), b0 + 1f, 0.28f, 0.05f, 0.3f);
                    m.Add(Instruments.Snare(0.6f, (uint)(bar * 7 + 2), 0.8f), b0 + 3f, 0.28f, 0.05f, 0.3f);
                }
                for (var e = 0; e < 8; e++)
                {
                    // Odd eighths are swung, so the hat at e = 3 falls on 1.59 beats, exactly with
                    // the second kick.
                    var at = b0 + e * 0.5f + (e % 2 == 1 ? swing : 0f);
                    m.Add(Instruments.Hat(e % 2 == 0 ? 0.5f : 0.35f, false, (uint)(bar * 31 + e)), at, 0.22f, 0.35f, 0.1f);
                }
            }
            if (section is >= 1 and <= 4)
            {
                var root = roots[c];
                // Root, fifth and octave. The lengths stop short of the next onset: the second
                // note starts at 2.59 and lasts 0.9, ending at 3.49 before the third at 3.59.
                m.Add(Instruments.Bass(Dsp.NoteFrequency(root), m.Beats(1.4f), 0.8f, 0.25f), b0, 0.4f, 0f, 0f);
                m.Add(Instruments.Bass(Dsp.NoteFrequency(root + 7), m.Beats(0.9f), 0.7f, 0.25f), b0 + 2.5f + swing, 0.34f, 0f, 0f);
                m.Add(Instruments.Bass(Dsp.NoteFrequency(root + 12), m.Beats(0.4f), 0.6f, 0.3f), b0 + 3.5f + swing, 0.28f, 0f, 0f);
            }
            if (section is 3 or 4)
            {
                // A slow pentatonic line on top, a new phrase every bar.
                var degree = rng.Range(2f, 6f);
                float[] rhythm = [0f, 1.5f, 2f, 3f];
                foreach (var at in rhythm)
                {
                    // A random walk over scale positions, not semitones, so every result stays in
                    // the scale. The clamp keeps the truncated index within 0 to 8, and the top
                    // note is reached only when the walk hits the upper limit.
                    degree = Math.Clamp(degree + rng.Range(-2.5f, 2.5f), 0f, scale.Length - 1);
                    var note = scale[(int)degree];
                    m.Add(Instruments.EPiano(Dsp.NoteFrequency(note), m.Beats(0.9f), 0.5f), b0 + at + (at % 1f > 0f ? swing : 0f), 0.17f, 0.3f, 0.4f, 0.3f);
                }
            }
        }
        // One layer as long as the whole loop. The cast avoids an integer division that would drop
        // the fraction of a second and leave a gap at the end.
        m.Add(Instruments.Crackle(m.Frames / (float)Instruments.Rate, 20002), 0f, 0.5f, 0f, 0f);
        // Render scales the mix to a fixed peak, so the gains above only set the balance between
        // parts; raising them all together does not make the track louder.
        return m.Render(delayBeats: 0.75f, delayFeedback: 0.3f, roomSize: 1.5f);
    }

    /// <summary>Streets of Vellmoor: 96 bpm, A minor, a syncopated bass and plucked guitar over a clap groove; 28 bars (70 s).</summary>
    public static float[] City()
    {
        var m = new MusicRenderer(96f, 28);
        var rng = new Rng(30001);
        int[][] chords =
        [
            [57, 60, 64, 67], // Am7
            [54, 57, 60, 64], // D9 (no root)
            [53, 57, 60, 64], // Fmaj7
            [52, 56, 59, 62], // E7
        ];
        // The bass supplies the D that the second chord leaves out.
        int[] roots = [33, 38, 41, 40];
        int[] minorPentatonic = [69, 72, 74, 76, 79, 81, 84];
        float[] bassRhythm = [0f, 0.75f, 1.5f, 2.5f, 3f, 3.5f];
        // Semitones above the root, paired by index with bassRhythm; the two arrays must keep the
        // same length.
        int[] bassInterval = [0, 0, 12, 7, 10, 12];
        for (var bar = 0; bar < m.Bars; bar++)
        {
            var c = bar % 4;
            var b0 = bar * 4f;
            var section = bar / 4;
            var chord = chords[c];
            var intro = section == 0;
            var breakdown = section == 5;
            // True for bars 4 to 19 and 24 to 27. The intro has only pads and guitar; the
            // breakdown adds bass and a single clap.
            var full = !intro && !breakdown;

            m.Add(Instruments.Pad(Dsp.NoteFrequency(chord[1]), m.Beats(3.9f), 0.6f, breakdown ? 0.15f : 0.35f, (uint)bar), b0, 0.14f, -0.6f, 0.45f);
            m.Add(Instruments.Pad(Dsp.NoteFrequency(chord[3]), m.Beats(3.9f), 0.6f, breakdown ? 0.15f : 0.35f, (uint)(bar + 50)), b0, 0.14f, 0.6f, 0.45f);

            // Sixteenth-note guitar arpeggio through the chord, every other step.
            for (var s = 0; s < 16; s += 2)
            {
                // s / 2 counts 0 to 7, so the chord is climbed twice, the second time an octave
                // higher. Bar 0 plays 57, 60, 64, 67, then 69, 72, 76, 79.
                var note = chord[(s / 2) % chord.Length] + (s >= 8 ? 12 : 0);
                var vel = s % 4 == 0 ? 0.7f : 0.5f;
                m.Add(Instruments.Pluck(Dsp.NoteFrequency(note), m.Beats(0.4f), vel, 0.55f, (uint)(bar * 16 + s)), b0 + s * 0.25f, 0.22f, (s % 4 == 0) ? -0.35f : 0.35f, 0.2f, 0.25f);
            }

            if (full || breakdown)
            {
                var root = roots[c];
                for (var k = 0; k < bassRhythm.Length; k++)
                {
                    // A note fills the time to the next onset, and the last one the half beat left
                    // in the bar. The 0.85 below then leaves a small gap: the first note gets 0.75
                    // * 0.85, about 0.64 beat.
                    var len = k + 1 < bassRhythm.Length ? bassRhythm[k + 1] - bassRhythm[k] : 0.5f;
                    m.Add(Instruments.Bass(Dsp.NoteFrequency(root + 12 + bassInterval[k]), m.Beats(len * 0.85f), 0.85f, breakdown ? 0.1f : 0.5f), b0 + bassRhythm[k], 0.42f, 0f, 0f);
                }
            }
            if (full)
            {
                m.Add(Instruments.Kick(1f), b0, 0.6f, 0f, 0.03f);
                m.Add(Instruments.Kick(0.8f), b0 + 0.75f, 0.45f, 0f, 0.03f);
                m.Add(Instruments.Kick(0.9f), b0 + 2.5f, 0.55f, 0f, 0.03f);
                m.Add(Instruments.Clap(0.9f, (uint)(bar * 3 + 1)), b0 + 1f, 0.36f, -0.05f, 0.35f);
                m.Add(Instruments.Snare(0.5f, (uint)(bar * 3 + 2)), b0 + 1f, 0.18f, 0.05f, 0.2f);
                m.Add(Instruments.Clap(0.9f, (uint)(bar * 3 + 3)), b0 + 3f, 0.36f, -0.05f, 0.35f);
                m.Add(Instruments.Snare(0.5f, (uint)(bar * 3 + 4)), b0 + 3f, 0.18f, 0.05f, 0.2f);
                for (var s = 0; s < 16; s++)
                {
                    // The off-beat eighths (s = 2, 6, 10, 14) are strongest, the beats weaker and
                    // the odd sixteenths weakest. The shaker below lands on those same off-beats.
                    var accent = s % 4 == 2 ? 0.6f : s % 2 == 0 ? 0.4f : 0.25f;
                    m.Add(Instruments.Hat(accent, s == 14, (uint)(bar * 97 + s)), b0 + s * 0.25f, 0.24f, 0.4f, 0.08f);
                }
                for (var s = 1; s < 8; s += 2)
                {
                    m.Add(Instruments.Shaker(0.5f, (uint)(bar * 13 + s)), b0 + s * 0.5f, 0.12f, -0.45f, 0.1f);
                }
            }
            else if (breakdown)
            {
                m.Add(Instruments.Clap(0.7f, (uint)(bar * 3 + 1)), b0 + 3f, 0.3f, 0f, 0.6f);
            }
            if (section is 3 or 4 or 6)
            {
                // A call-and-answer motif: two bars of phrase, repeated with a new ending.
                float[] rhythm = bar % 2 == 0 ? [0f, 0.5f, 1.25f, 2f] : [0f, 0.75f, 1.5f, 2.5f, 3f];
                // Each bar restarts here, and the first step moves it to an index from 1 to 4.
                // Only the rhythm repeats every two bars; the pitches differ because rng runs on.
                var degree = 3f;
                for (var k = 0; k < rhythm.Length; k++)
                {
                    degree = Math.Clamp(degree + rng.Range(-2f, 2f), 0f, minorPentatonic.Length - 1);
                    var len = k + 1 < rhythm.Length ? rhythm[k + 1] - rhythm[k] : 1f;
                    m.Add(Instruments.Lead(Dsp.NoteFrequency(minorPentatonic[(int)degree]), m.Beats(len * 0.8f), 0.6f), b0 + rhythm[k], 0.17f, 0.15f, 0.35f, 0.3f);
                }
            }
        }
        return m.Render(delayBeats: 0.75f, delayFeedback: 0.35f, roomSize: 1.2f);
    }

    /// <summary>Pursuit: 132 bpm, E minor, eighth-note bass, four-on-the-floor and a saw lead; 36 bars (about 65 s).</summary>
    public static float[] Action()
    {
        var m = new MusicRenderer(132f, 36);
        var rng = new Rng(40001);
        int[][] chords =
        [
            [52, 55, 59], // Em
            [48, 52, 55], // C
            [55, 59, 62], // G
            [50, 54, 57], // D
        ];
        // Two octaves below each chord's lowest note; the bass adds 12, so it sounds one octave
        // below.
        int[] roots = [28, 24, 31, 26];
        int[] scale = [64, 66, 67, 69, 71, 72, 74, 76, 78, 79];
        for (var bar = 0; bar < m.Bars; bar++)
        {
            var c = bar % 4;
            var b0 = bar * 4f;
            var section = bar / 4;
            var chord = chords[c];
            var build = section == 0;
            var breakSection = section == 4;
            var outro = section == 8;
            // Bars 4 to 15 and 20 to 31, which surround the break in bars 16 to 19.
            var full = !build && !breakSection && !outro;

            // Sixteenth arpeggio, always there: the engine of the piece.
            for (var s = 0; s < 16; s++)
            {
                int[] order = [0, 1, 2, 1, 2, 0, 1, 2];
                // The eight-step order plays twice a bar, and its entries must stay below 3
                // because these chords have three notes. On the repeat, odd steps jump an octave:
                // in bar 0, s = 1 gives 67 and s = 9 gives 79.
                var note = chord[order[s % 8]] + 12 + (s >= 8 && s % 2 == 1 ? 12 : 0);
                // Rises over the build bars as 0.3, 0.45, 0.6 and 0.75, then settles at 0.6 from
                // bar 4.
                var bright = build ? 0.3f + 0.15f * (bar % 4) : 0.6f;
                m.Add(Instruments.Pluck(Dsp.NoteFrequency(note), m.Beats(0.2f), s % 4 == 0 ? 0.7f : 0.5f, bright, (uint)(bar * 16 + s)), b0 + s * 0.25f, 0.17f, s % 2 == 0 ? -0.4f : 0.4f, 0.15f, 0.2f);
            }
            m.Add(Instruments.Pad(Dsp.NoteFrequency(chord[0] + 12), m.Beats(3.95f), 0.6f, full ? 0.5f : 0.3f, (uint)bar), b0, 0.13f, -0.55f, 0.35f);
            m.Add(Instruments.Pad(Dsp.NoteFrequency(chord[2] + 12), m.Beats(3.95f), 0.6f, full ? 0.5f : 0.3f, (uint)(bar + 77)), b0, 0.13f, 0.55f, 0.35f);

            if (!breakSection)
            {
                for (var beat = 0; beat < 4; beat++)
                {
                    m.Add(Instruments.Kick(1f, build || outro ? 0.7f : 1f), b0 + beat, build || outro ? 0.4f : 0.6f, 0f, 0.02f);
                }
            }
            if (full || outro)
            {
                var root = roots[c];
                for (var e = 0; e < 8; e++)
                {
                    // Alternates low and high octaves on each eighth, such as 40 and 52 over Em. A
                    // length of 0.42 beat keeps the repeated notes separate.
                    var octave = e % 2 == 1 ? 12 : 0;
                    m.Add(Instruments.Bass(Dsp.NoteFrequency(root + 12 + octave), m.Beats(0.42f), 0.9f, 0.7f), b0 + e * 0.5f, 0.38f, 0f, 0f);
                }
            }
            if (full)
            {
                m.Add(Instruments.Snare(1f, (uint)(bar * 5 + 1)), b0 + 1f, 0.4f, 0.05f, 0.25f);
                m.Add(Instruments.Snare(1f, (uint)(bar * 5 + 2)), b0 + 3f, 0.4f, 0.05f, 0.25f);
                for (var e = 0; e < 8; e++)
                {
                    m.Add(Instruments.Hat(e % 2 == 1 ? 0.6f : 0.4f, e % 2 == 1, (uint)(bar * 41 + e)), b0 + e * 0.5f, 0.2f, 0.35f, 0.06f);
                }
                // Hits bars 4, 12, 20 and 28, so a crash marks both the end of the build and the
                // return from the break.
                if (bar % 8 == 4)
                {
                    m.Add(Instruments.Crash(0.8f, (uint)bar), b0, 0.22f, -0.3f, 0.3f);
                }
            }
            if (breakSection)
            {
                // Toms and the pulse of the arpeggio only, then a fill back in.
                float[] toms = [0f, 0.75f, 1.5f, 2.5f, 3f];
                for (var k = 0; k < toms.Length; k++)
                {
                    // Alternates the lower tom on the left with the higher one on the right. The
                    // pads also continue through the break, as they are added in every bar.
                    m.Add(Instruments.Tom(k % 2 == 0 ? 98f : 131f, 0.8f), b0 + toms[k], 0.4f, k % 2 == 0 ? -0.3f : 0.3f, 0.3f);
                }
            }
            if (section is 5 or 6 or 7)
            {
                float[] rhythm = [0f, 0.5f, 1f, 1.5f, 2.5f, 3f];
                var degree = 4f;
                for (var k = 0; k < rhythm.Length; k++)
                {
                    // Starting from 4, the first note takes an index from 1 to 6, and later ones
                    // wander until the clamp stops them at 0 or 9.
                    degree = Math.Clamp(degree + rng.Range(-2.2f, 2.2f), 0f, scale.Length - 1);
                    var len = k + 1 < rhythm.Length ? rhythm[k + 1] - rhythm[k] : 1f;
                    m.Add(Instruments.Lead(Dsp.NoteFrequency(scale[(int)degree]), m.Beats(len * 0.85f), 0.7f), b0 + rhythm[k], 0.16f, -0.1f, 0.3f, 0.25f);
                }
            }
            if (bar == m.Bars - 1)
            {
                // A snare roll that swells into the top of the loop.
                for (var s = 0; s < 16; s++)
                {
                    // The first argument climbs evenly from 0.3 at s = 0 to 0.9 at s = 15. Tails
                    // past the end of this last bar wrap into bar 0.
                    m.Add(Instruments.Snare(0.3f + 0.6f * s / 15f, (uint)(900 + s)), b0 + s * 0.25f, 0.32f, 0f, 0.25f);
                }
            }
        }
        return m.Render(delayBeats: 0.75f, delayFeedback: 0.3f, roomSize: 1.1f);
    }
}
