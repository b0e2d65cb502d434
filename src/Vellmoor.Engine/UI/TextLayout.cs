/*
 * Build turns styled spans into positioned runs in stages. It flattens the spans into one string
 * with a parallel list of span indexes, has Segments cut that string into words, spaces and
 * newlines, and fills lines greedily by measured width. It then drops lines beyond the box, trims
 * trailing spaces, and splits each line wherever the span changes. All stages share indexes into
 * the flattened string, so its characters and the style list must stay in step. The finished
 * layout exposes no setters; Reveal and Lines derive their results from its runs.
 */
using System.Numerics;
using System.Text;

namespace Vellmoor.Engine.UI;

/// <summary>
/// Text broken into lines and styled runs. Latin text breaks at spaces (a word longer than the line is broken
/// between letters); CJK text may break between any two glyphs, except that closing punctuation never starts
/// a line. Explicit newlines always break.
/// </summary>
public sealed class TextLayout
{
    private TextLayout(List<TextRun> runs, int lineCount, float width, float lineHeight, float fontSize)
    {
        Runs = runs;
        LineCount = lineCount;
        Width = width;
        LineHeight = lineHeight;
        FontSize = fontSize;
    }

    public static TextLayout Empty { get; } = new([], 0, 0f, 0f, 0f);

    /// <summary>
    /// Build appends these line by line and left to right, and Reveal relies on that order.
    /// </summary>
    public IReadOnlyList<TextRun> Runs { get; }

    /// <summary>
    /// Blank lines count although they have no run, so this can exceed the number of distinct line
    /// indexes in Runs.
    /// </summary>
    public int LineCount { get; }

    /// <summary>The widest line.</summary>
    public float Width { get; }

    /// <summary>
    /// Distance from one line's top to the next, with the line spacing factor already applied.
    /// </summary>
    public float LineHeight { get; }

    public float Height => LineCount * LineHeight;

    public float FontSize { get; }

    /// <summary>Characters laid out, over every run (markup is not counted; dropped lines neither).</summary>
    public int CharacterCount => Runs.Sum(r => r.Text.Length);

    /// <summary>
    /// The runs cut to their first <paramref name="count"/> characters, in reading order, each where it stands in the
    /// whole layout (so revealed text never moves as more of it appears). A surrogate pair is never split; a negative
    /// count reveals everything.
    /// </summary>
    public IReadOnlyList<TextRun> Reveal(int count)
    {
        // Nothing needs cutting here, so the layout's own list is returned instead of a new one.
        if (count < 0 || count >= CharacterCount)
        {
            return Runs;
        }
        var revealed = new List<TextRun>();
        var remaining = count;
        foreach (var run in Runs)
        {
            if (remaining <= 0)
            {
                break;
            }
            if (run.Text.Length <= remaining)
            {
                revealed.Add(run);
                remaining -= run.Text.Length;
                continue;
            }
            var cut = remaining;
            // The cut fell between the halves of a pair, so one extra char is taken. For "A"
            // followed by an emoji, a count of 2 gives all 3 chars. The index stays in range
            // because this run is longer than the remaining count.
            if (char.IsHighSurrogate(run.Text[cut - 1]))
            {
                cut++;
            }
            revealed.Add(run with { Text = run.Text[..cut] });
            break;
        }
        return revealed;
    }

    /// <summary>The text of each line, styles dropped (for tests and logs).</summary>
    public List<string> Lines()
    {
        var lines = new List<string>();
        for (var i = 0; i < LineCount; i++)
        {
            // A blank line matches no run and yields an empty string, which keeps list positions
            // equal to line numbers.
            lines.Add(string.Concat(Runs.Where(r => r.Line == i).Select(r => r.Text)));
        }
        return lines;
    }

    /// <summary>CJK ideographs, kana, hangul and full-width forms: one em wide and breakable anywhere.</summary>
    public static bool IsWide(char c) =>
        c is >= '\u1100' and <= '\u115F'
            or >= '\u2E80' and <= '\u303E'
            or >= '\u3041' and <= '\u33FF'
            or >= '\u3400' and <= '\u4DBF'
            or >= '\u4E00' and <= '\u9FFF'
            or >= '\uA000' and <= '\uA4CF'
            or >= '\uAC00' and <= '\uD7A3'
            or >= '\uF900' and <= '\uFAFF'
            or >= '\uFE30' and <= '\uFE4F'
            or >= '\uFF00' and <= '\uFF60'
            or >= '\uFFE0' and <= '\uFFE6';

    private static bool IsClosingPunctuation(char c) =>
        "，。、；：！？）」』】〉》〕”’．…—·,.;:!?)".Contains(c);

    private enum SegmentKind
    {
        Word,
        Space,
        Newline,
    }

    /// <summary>
    /// A slice of the flattened text given by position, so span boundaries inside a word do not
    /// affect where lines break.
    /// </summary>
    private readonly record struct Segment(int Start, int Length, SegmentKind Kind);

    /// <summary>
    /// Lays out <paramref name="spans"/> at <paramref name="fontSize"/>. <paramref name="wrapWidth"/> is the line
    /// width (infinity for no wrapping); <paramref name="box"/> is the rectangle size used for alignment and,
    /// when <paramref name="truncate"/> is set, for dropping lines that do not fit.
    /// </summary>
    public static TextLayout Build(IReadOnlyList<TextSpan> spans, float fontSize, float wrapWidth, Vector2 box,
        TextAnchor alignment, bool truncate, float lineSpacing, ITextMeasurer measurer)
    {
        if (!float.IsFinite(fontSize) || fontSize <= 0f)
        {
            return Empty;
        }
        var chars = new StringBuilder();
        // Entry i is the index of the span that character i came from. Skipping '\r' in both lists
        // keeps them aligned and makes "\r\n" a single break.
        var styles = new List<int>();
        for (var s = 0; s < spans.Count; s++)
        {
            foreach (var c in spans[s].Text)
            {
                if (c == '\r')
                {
                    continue;
                }
                chars.Append(c);
                styles.Add(s);
            }
        }
        var text = chars.ToString();
        var segments = Segments(text);
        var lines = new List<List<Segment>>();
        var line = new List<Segment>();
        var lineWidth = 0f;
        // An infinite, NaN, zero or negative width turns wrapping off, leaving only explicit
        // newlines to break lines.
        var wrap = float.IsFinite(wrapWidth) && wrapWidth > 0f;
        var wrapped = false;

        void NewLine(bool byWrap)
        {
            // The finished list is handed over and a fresh one started; clearing it instead would
            // also empty the line just stored.
            lines.Add(line);
            line = [];
            lineWidth = 0f;
            wrapped = byWrap;
        }

        foreach (var seg in segments)
        {
            switch (seg.Kind)
            {
                case SegmentKind.Newline:
                    NewLine(false);
                    continue;
                case SegmentKind.Space:
                    if (line.Count == 0 && wrapped)
                    {
                        continue;
                    }
                    // Spaces never cause a wrap themselves. They may run past the width and are
                    // trimmed later if they end the line, but they do count towards the room left
                    // for the next word.
                    line.Add(seg);
                    lineWidth += measurer.MeasureWidth(text.AsSpan(seg.Start, seg.Length), fontSize);
                    continue;
            }
            var width = measurer.MeasureWidth(text.AsSpan(seg.Start, seg.Length), fontSize);
            // At width 100, a line at 80 sends a 30-wide word to the next line. Without a word on
            // the line there is no break, so indentation alone cannot leave a blank line behind.
            if (wrap && lineWidth + width > wrapWidth && HasWord(line))
            {
                NewLine(true);
            }
            if (wrap && width > wrapWidth)
            {
                // Too long for any line: break it between glyphs.
                for (var i = seg.Start; i < seg.Start + seg.Length; i++)
                {
                    // A surrogate pair is measured and placed as one glyph; the loop index then
                    // skips its second half.
                    var len = char.IsHighSurrogate(text[i]) && i + 1 < text.Length ? 2 : 1;
                    var w = measurer.MeasureWidth(text.AsSpan(i, len), fontSize);
                    // The first glyph is placed even if it is wider than the line, so a very
                    // narrow width gives one glyph per line rather than empty lines.
                    if (lineWidth + w > wrapWidth && HasWord(line))
                    {
                        NewLine(true);
                    }
                    line.Add(new Segment(i, len, SegmentKind.Word));
                    lineWidth += w;
                    i += len - 1;
                }
                continue;
            }
            line.Add(seg);
            lineWidth += width;
        }
        // The last line is stored even when empty: "a\n" makes two lines and empty text makes one.
        lines.Add(line);

        var lineHeight = measurer.LineHeight(fontSize) * (float.IsFinite(lineSpacing) && lineSpacing > 0f ? lineSpacing : 1f);
        var lineCount = lines.Count;
        if (truncate && lineHeight > 0f)
        {
            // At least one line is kept however small the box. The 0.01 absorbs rounding when
            // lines fit exactly; a height of 50 with 20 per line keeps 2.
            var fit = Math.Max(1, (int)MathF.Floor((box.Y + 0.01f) / lineHeight));
            lineCount = Math.Min(lineCount, fit);
        }
        var runs = new List<TextRun>();
        var widest = 0f;
        var blockHeight = lineCount * lineHeight;
        // Leftover height is shared by anchor, counting only the kept lines. With a box of 100 and
        // a block of 40, top is 0 for upper, 30 for middle and 60 for lower.
        var top = (box.Y - blockHeight) * (1f - alignment.Vertical());
        for (var l = 0; l < lineCount; l++)
        {
            var segs = lines[l];
            while (segs.Count > 0 && segs[^1].Kind == SegmentKind.Space)
            {
                segs.RemoveAt(segs.Count - 1);
            }
            if (segs.Count == 0)
            {
                // The blank line gets no run but still takes up its height, because later lines
                // are placed by index.
                continue;
            }
            var start = segs[0].Start;
            var end = segs[^1].Start + segs[^1].Length;
            var pieces = new List<(int Start, int Length, int Style, float Width)>();
            var runStart = start;
            var total = 0f;
            for (var i = start; i <= end; i++)
            {
                // The end test must come first: on the last line end can equal the text length,
                // where styles has no entry.
                if (i == end || styles[i] != styles[runStart])
                {
                    var w = measurer.MeasureWidth(text.AsSpan(runStart, i - runStart), fontSize);
                    pieces.Add((runStart, i - runStart, styles[runStart], w));
                    total += w;
                    runStart = i;
                }
            }
            widest = MathF.Max(widest, total);
            var x = (box.X - total) * alignment.Horizontal();
            // An unbounded box width gives infinity, or NaN when multiplied by 0, so the line
            // starts at the left edge instead.
            if (!float.IsFinite(x))
            {
                x = 0f;
            }
            foreach (var p in pieces)
            {
                var span = spans[p.Style];
                runs.Add(new TextRun(text.Substring(p.Start, p.Length), span.Color, span.Bold, span.Italic,
                    new Vector2(x, top + l * lineHeight), p.Width, l));
                x += p.Width;
            }
        }
        return new TextLayout(runs, lineCount, widest, lineHeight, fontSize);
    }

    private static bool HasWord(List<Segment> line)
    {
        foreach (var s in line)
        {
            if (s.Kind == SegmentKind.Word)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Segments cover each character once and in order. Build depends on this when it takes a
    /// line's text as everything from its first segment's start to its last segment's end.
    /// </summary>
    private static List<Segment> Segments(string text)
    {
        var segments = new List<Segment>();
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '\n')
            {
                segments.Add(new Segment(i, 1, SegmentKind.Newline));
                i++;
            }
            else if (c is ' ' or '\t' or '\u3000')
            {
                var s = i;
                while (i < text.Length && text[i] is ' ' or '\t' or '\u3000')
                {
                    i++;
                }
                segments.Add(new Segment(s, i - s, SegmentKind.Space));
            }
            else if (IsWide(c))
            {
                // Wide closing punctuation directly after a word joins that word's segment, so
                // both wrap together: "好。" becomes one segment of length 2. After a space or
                // newline it stands alone.
                if (IsClosingPunctuation(c) && segments.Count > 0 && segments[^1].Kind == SegmentKind.Word &&
                    segments[^1].Start + segments[^1].Length == i)
                {
                    var last = segments[^1];
                    segments[^1] = last with { Length = last.Length + 1 };
                }
                else
                {
                    segments.Add(new Segment(i, 1, SegmentKind.Word));
                }
                i++;
            }
            else
            {
                var s = i;
                while (i < text.Length && text[i] is not (' ' or '\t' or '\n' or '\u3000') && !IsWide(text[i]))
                {
                    i++;
                }
                segments.Add(new Segment(s, i - s, SegmentKind.Word));
            }
        }
        return segments;
    }
}
