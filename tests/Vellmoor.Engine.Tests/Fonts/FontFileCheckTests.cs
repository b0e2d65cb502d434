/*
 * Gives FontFileCheck intact, shortened and deliberately damaged fonts, and checks that it accepts
 * the first and names a problem in the others. Font locates a shipped file, Latin keeps one file's
 * bytes, and TableOffset finds the table whose field a damage case overwrites. The cached bytes
 * are shared between tests, so a test that writes to them must clone them first.
 */
using System.Buffers.Binary;
using System.Text;
using Vellmoor.Engine.Raylib;

namespace Vellmoor.Engine.Tests.Fonts;

/// <summary>Font files that would crash the native rasteriser are refused before it sees them.</summary>
public sealed class FontFileCheckTests
{
    /// <summary>
    /// Climbs from the test's output folder to the one holding the solution file, so the tests must
    /// run from somewhere below it.
    /// </summary>
    private static string Font(string name)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Vellmoor.slnx")))
        {
            dir = dir.Parent;
        }
        return Path.Combine(dir!.FullName, "content", "fonts", name);
    }

    private static readonly Lazy<byte[]> Latin = new(() => File.ReadAllBytes(Font("DejaVuSans.ttf")));

    [Theory]
    [InlineData("DejaVuSans.ttf")]
    [InlineData("DroidSansFallbackFull.ttf")]
    public void ShippedFonts_PassTheCheck(string name)
    {
        Assert.True(FontFileCheck.TryRead(Font(name), out var data, out var reason), reason);
        Assert.Equal(new FileInfo(Font(name)).Length, data.Length);
    }

    /// <summary>
    /// A negative length counts from the end: -1 keeps everything but the last byte, the smallest
    /// possible cut.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(200)]
    [InlineData(380_000)]
    [InlineData(-1)]
    public void FontCutShort_IsRefused(int length)
    {
        var bytes = Latin.Value;
        // A range on an array makes a new array, so the cached font stays whole.
        var cut = bytes[..(length < 0 ? bytes.Length + length : length)];
        Assert.NotNull(FontFileCheck.Problem(cut));
    }

    /// <summary>
    /// The table count is at byte 4 and 16-byte records follow from byte 12, each with its tag
    /// first and its offset at byte 8. The result is counted from the start of the file.
    /// </summary>
    private static int TableOffset(byte[] font, string tag)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            if (Encoding.ASCII.GetString(font, 12 + 16 * i, 4) == tag)
            {
                return (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(12 + 16 * i + 8));
            }
        }
        throw new InvalidOperationException($"no {tag}");
    }

    public enum Damage
    {
        NotAFont,
        NoTables,
        MissingCharacterMap,
        UnknownLocationFormat,
        MoreGlyphsThanLocations,
        GlyphOutsideItsTable,
        CharacterMapOutsideItsTable,
    }

    [Theory]
    [InlineData(Damage.NotAFont, "not a TrueType")]
    [InlineData(Damage.NoTables, "table directory")]
    [InlineData(Damage.MissingCharacterMap, "no 'cmap'")]
    [InlineData(Damage.UnknownLocationFormat, "location format")]
    [InlineData(Damage.MoreGlyphsThanLocations, "cover its glyphs")]
    [InlineData(Damage.GlyphOutsideItsTable, "outside its glyph table")]
    [InlineData(Damage.CharacterMapOutsideItsTable, "character map")]
    public void DamagedFont_IsRefused_WithAReason(Damage damage, string reason)
    {
        var font = (byte[])Latin.Value.Clone();
        var span = font.AsSpan();
        switch (damage)
        {
            case Damage.NotAFont:
                // These eight bytes replace the signature and also the table count behind it.
                Encoding.ASCII.GetBytes("{\"json\":").CopyTo(span);
                break;
            case Damage.NoTables:
                BinaryPrimitives.WriteUInt16BigEndian(span[4..], 0);
                break;
            case Damage.MissingCharacterMap:
                var count = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
                for (var i = 0; i < count; i++)
                {
                    if (Encoding.ASCII.GetString(font, 12 + 16 * i, 4) == "cmap")
                    {
                        // Only the tag changes, so the table's data is still there but can no
                        // longer be found by name.
                        Encoding.ASCII.GetBytes("xmap").CopyTo(span[(12 + 16 * i)..]);
                    }
                }
                break;
            case Damage.UnknownLocationFormat:
                // Byte 50 of 'head' says how 'loca' stores its offsets, 0 for short and 1 for
                // long; 7 is neither.
                BinaryPrimitives.WriteInt16BigEndian(span[(TableOffset(font, "head") + 50)..], 7);
                break;
            case Damage.MoreGlyphsThanLocations:
                // Raises the glyph count to the largest 16-bit value, more than 'loca' has entries
                // for.
                BinaryPrimitives.WriteUInt16BigEndian(span[(TableOffset(font, "maxp") + 4)..], 65535);
                break;
            case Damage.GlyphOutsideItsTable:
                // Overwrites location entry 10. Entries are 4 or 2 bytes wide depending on the
                // format, so both the position and the width written must follow it.
                var loca = TableOffset(font, "loca");
                var longOffsets = BinaryPrimitives.ReadInt16BigEndian(span[(TableOffset(font, "head") + 50)..]) == 1;
                if (longOffsets)
                {
                    BinaryPrimitives.WriteUInt32BigEndian(span[(loca + 4 * 10)..], 0x7FFF_FFFF);
                }
                else
                {
                    BinaryPrimitives.WriteUInt16BigEndian(span[(loca + 2 * 10)..], 0xFFFF);
                }
                break;
            case Damage.CharacterMapOutsideItsTable:
                // Byte 8 of 'cmap' holds the offset of the first subtable, which now points far
                // beyond the table.
                BinaryPrimitives.WriteUInt32BigEndian(span[(TableOffset(font, "cmap") + 8)..], 0x00FF_FFFF);
                break;
        }
        var problem = FontFileCheck.Problem(font);
        Assert.NotNull(problem);
        // Matching the text ensures that the font was refused for this damage and not for some
        // other one.
        Assert.Contains(reason, problem, StringComparison.Ordinal);
    }
}
