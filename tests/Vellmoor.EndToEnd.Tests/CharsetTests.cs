/*
 * Checks that the font character list holds the visible non-ASCII characters used in the C#
 * sources and the content files. The test loads the list as a set of code points, walks both
 * folders through Files, decodes each file through TryReadText and collects what the set lacks, so
 * one failure reports all the gaps together.
 */
using System.Text;

namespace Vellmoor.EndToEnd.Tests;

public class CharsetTests
{
    [Fact]
    public void Charset_CoversEveryNonAsciiCharacterInTheSourcesAndContent()
    {
        var root = RepositoryPaths.Root;
        var charsetPath = Path.Combine(root, "content", "fonts", "charset.txt");
        var charset = File.ReadAllText(charsetPath, Encoding.UTF8).EnumerateRunes().Select(r => r.Value).ToHashSet();
        var missing = new SortedDictionary<int, string>();

        foreach (var file in Files(Path.Combine(root, "src"), "*.cs").Concat(Files(Path.Combine(root, "content"), "*")))
        {
            if (Path.GetFullPath(file) == Path.GetFullPath(charsetPath) || !TryReadText(file, out var text))
            {
                continue;
            }
            foreach (var rune in text.EnumerateRunes())
            {
                if (rune.Value > 127 && !Rune.IsWhiteSpace(rune) && !Rune.IsControl(rune) && !charset.Contains(rune.Value))
                {
                    // TryAdd keeps the first file a character was met in, and the sorted keys put
                    // the report in code point order.
                    missing.TryAdd(rune.Value, Path.GetRelativePath(root, file));
                }
            }
        }

        Assert.True(missing.Count == 0, "Run tools/make-charset.sh; missing: " +
            string.Join(", ", missing.Select(m => $"'{char.ConvertFromUtf32(m.Key)}' U+{m.Key:X4} in {m.Value}")));
    }

    private static IEnumerable<string> Files(string folder, string pattern) =>
        Directory.EnumerateFiles(folder, pattern, SearchOption.AllDirectories)
            .Where(f => !f.Split(Path.DirectorySeparatorChar).Any(part => part is "bin" or "obj"));

    private static bool TryReadText(string file, out string text)
    {
        var bytes = File.ReadAllBytes(file);
        text = string.Empty;
        // A zero byte is valid UTF-8, so the strict decoding below would let such a binary file
        // through as text.
        if (Array.IndexOf(bytes, (byte)0) >= 0)
        {
            return false;
        }
        try
        {
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
            return true;
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
    }
}
