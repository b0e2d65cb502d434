/*
 * Turns marked-up text into styled spans. Tokenise cuts the string into plain runs and recognised
 * tags, with TryTag and TryParseColor deciding what counts as a tag. Parse then pairs opening and
 * closing tags on a stack and marks the unpaired ones as literal, and its second pass applies the
 * paired tags while gathering text into spans. Every token keeps its source text, so an unpaired
 * tag can be shown just as it was typed.
 */
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Engine.UI;

/// <summary>
/// Parses the markup texts may carry: <c>&lt;color=NAME&gt;</c>, <c>&lt;color=#RRGGBB&gt;</c>,
/// <c>&lt;color=#RRGGBBAA&gt;</c> (optionally quoted) closed by <c>&lt;/color&gt;</c>, and <c>&lt;b&gt;</c>,
/// <c>&lt;i&gt;</c>. Tags nest. A tag that is unknown, malformed, closes nothing or is never closed is kept as
/// literal text, so a typo shows up on screen instead of swallowing words.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Rgb(0x00FFFF),
        ["black"] = Rgb(0x000000),
        ["blue"] = Rgb(0x0000FF),
        ["brown"] = Rgb(0xA52A2A),
        ["cyan"] = Rgb(0x00FFFF),
        ["darkblue"] = Rgb(0x0000A0),
        ["fuchsia"] = Rgb(0xFF00FF),
        ["green"] = Rgb(0x008000),
        ["grey"] = Rgb(0x808080),
        ["gray"] = Rgb(0x808080),
        ["lightblue"] = Rgb(0xADD8E6),
        ["lime"] = Rgb(0x00FF00),
        ["magenta"] = Rgb(0xFF00FF),
        ["maroon"] = Rgb(0x800000),
        ["navy"] = Rgb(0x000080),
        ["olive"] = Rgb(0x808000),
        ["orange"] = Rgb(0xFFA500),
        ["purple"] = Rgb(0x800080),
        ["red"] = Rgb(0xFF0000),
        ["silver"] = Rgb(0xC0C0C0),
        ["teal"] = Rgb(0x008080),
        ["white"] = Rgb(0xFFFFFF),
        ["yellow"] = Rgb(0xFFFF00),
    };

    private static bool IsHex(ReadOnlySpan<char> digits)
    {
        foreach (var c in digits)
        {
            if (!char.IsAsciiHexDigit(c))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Red comes from bits 16 to 23, green from 8 to 15 and blue from the lowest byte, so 0xFFA500
    /// gives 255, 165, 0.
    /// </summary>
    private static Color Rgb(uint rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    private enum TagKind
    {
        Color,
        Bold,
        Italic,
    }

    /// <summary>
    /// With IsOpen and IsClose both false the token is plain text and Kind means nothing, since it
    /// is then just the default. Value matters only for an opening colour tag.
    /// </summary>
    private readonly record struct Token(string Literal, TagKind Kind, bool IsOpen, bool IsClose, Color Value);

    /// <summary>A named colour (case-insensitive) or #RRGGBB / #RRGGBBAA.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        value = value.Trim();
        // Quotes are dropped only as a matching pair, and the length check keeps a lone quote from
        // being treated as both ends.
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0])
        {
            value = value[1..^1];
        }
        if (value.Length > 0 && value[0] == '#')
        {
            // The checks below can stop before TryParseHex assigns the out parameter, so it needs
            // a value first.
            color = default;
            return value.Length is 7 or 9 && IsHex(value[1..]) && Color.TryParseHex(value.ToString(), out color);
        }
        return Names.TryGetValue(value.ToString(), out color);
    }

    /// <summary>Splits <paramref name="markup"/> into styled spans; adjacent text of one style is merged.</summary>
    public static List<TextSpan> Parse(string markup)
    {
        var tokens = Tokenise(markup);
        // Marks tags that have no partner; the second pass prints these instead of applying them.
        var literal = new bool[tokens.Count];
        var stack = new List<int>();
        for (var i = 0; i < tokens.Count; i++)
        {
            var t = tokens[i];
            if (t.IsOpen)
            {
                stack.Add(i);
            }
            else if (t.IsClose)
            {
                // A closing tag pairs only with the innermost open tag. In "<b><i>x</b>" the </b>
                // meets <i> on top of the stack and turns literal, then both openers are left
                // unclosed, so the whole string is shown as typed.
                if (stack.Count > 0 && tokens[stack[^1]].Kind == t.Kind)
                {
                    stack.RemoveAt(stack.Count - 1);
                }
                else
                {
                    literal[i] = true;
                }
            }
        }
        foreach (var unclosed in stack)
        {
            literal[unclosed] = true;
        }

        var spans = new List<TextSpan>();
        var colours = new List<Color>();
        var bold = 0;
        var italic = 0;
        var text = new System.Text.StringBuilder();
        Color? currentColour = null;
        var currentBold = false;
        var currentItalic = false;

        // Ends the span under the style its text was gathered in, so it must run before the
        // current style variables change.
        void Flush()
        {
            if (text.Length > 0)
            {
                spans.Add(new TextSpan(text.ToString(), currentColour, currentBold, currentItalic));
                text.Clear();
            }
        }

        for (var i = 0; i < tokens.Count; i++)
        {
            var t = tokens[i];
            if ((!t.IsOpen && !t.IsClose) || literal[i])
            {
                Color? colour = colours.Count > 0 ? colours[^1] : null;
                // Style is compared only when there is text to add, not at each tag. Tags with
                // nothing between them therefore make no empty span, and "a<b></b>c" comes out as
                // the single span "ac".
                if (colour != currentColour || (bold > 0) != currentBold || (italic > 0) != currentItalic)
                {
                    Flush();
                    currentColour = colour;
                    currentBold = bold > 0;
                    currentItalic = italic > 0;
                }
                text.Append(t.Literal);
                continue;
            }
            switch (t.Kind)
            {
                case TagKind.Color when t.IsOpen:
                    colours.Add(t.Value);
                    break;
                case TagKind.Color:
                    // The list cannot be empty here: a closing tag without a partner was marked
                    // literal and handled above.
                    colours.RemoveAt(colours.Count - 1);
                    break;
                case TagKind.Bold:
                    // A count rather than a flag, so in "<b>a<b>b</b>c</b>" the c is still bold
                    // after the inner tag closes.
                    bold += t.IsOpen ? 1 : -1;
                    break;
                case TagKind.Italic:
                    italic += t.IsOpen ? 1 : -1;
                    break;
            }
        }
        Flush();
        return spans;
    }

    /// <summary>The text without any valid markup, as it reads on screen.</summary>
    public static string StripTags(string markup)
    {
        var spans = Parse(markup);
        return spans.Count == 1 ? spans[0].Text : string.Concat(spans.Select(s => s.Text));
    }

    /// <summary>
    /// Joining the Literal of all tokens in order gives back the markup unchanged, because text and
    /// tags are both cut from it without gaps.
    /// </summary>
    private static List<Token> Tokenise(string markup)
    {
        var tokens = new List<Token>();
        var start = 0;
        var i = 0;
        while (i < markup.Length)
        {
            if (markup[i] != '<')
            {
                i++;
                continue;
            }
            var end = markup.IndexOf('>', i + 1);
            var nextOpen = markup.IndexOf('<', i + 1);
            // Another '<' before the '>' means this one cannot start a tag. In "a < b <i>" the
            // first '<' is passed over and stays in the plain run, since start does not move, and
            // <i> is still found.
            if (end < 0 || (nextOpen >= 0 && nextOpen < end) || !TryTag(markup.AsSpan(i + 1, end - i - 1), out var tag))
            {
                i++;
                continue;
            }
            if (i > start)
            {
                tokens.Add(new Token(markup[start..i], default, false, false, default));
            }
            // TryTag sees only the text between the brackets, so the full source of the tag is
            // filled in here.
            tokens.Add(tag with { Literal = markup[i..(end + 1)] });
            i = end + 1;
            start = i;
        }
        if (start < markup.Length)
        {
            tokens.Add(new Token(markup[start..], default, false, false, default));
        }
        return tokens;
    }

    /// <summary>
    /// The body comes without its angle brackets. Names ignore case but must match exactly, so a
    /// space inside, as in "b ", makes it plain text.
    /// </summary>
    private static bool TryTag(ReadOnlySpan<char> body, out Token tag)
    {
        tag = default;
        var isClose = body.Length > 0 && body[0] == '/';
        if (isClose)
        {
            body = body[1..];
        }
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            tag = new Token(string.Empty, TagKind.Bold, !isClose, isClose, default);
            return true;
        }
        if (body.Equals("i", StringComparison.OrdinalIgnoreCase))
        {
            tag = new Token(string.Empty, TagKind.Italic, !isClose, isClose, default);
            return true;
        }
        if (isClose)
        {
            if (body.Equals("color", StringComparison.OrdinalIgnoreCase))
            {
                tag = new Token(string.Empty, TagKind.Color, false, true, default);
                return true;
            }
            return false;
        }
        // "color=" is six characters, so at least one more is required, and an unreadable colour
        // leaves the tag as plain text.
        if (body.Length > 6 && body[..6].Equals("color=", StringComparison.OrdinalIgnoreCase) &&
            TryParseColor(body[6..], out var colour))
        {
            tag = new Token(string.Empty, TagKind.Color, true, false, colour);
            return true;
        }
        return false;
    }
}
