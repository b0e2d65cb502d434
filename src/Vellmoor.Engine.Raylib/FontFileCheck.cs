using System.Buffers.Binary;
using Vellmoor.Engine.Storage;

namespace Vellmoor.Engine.Raylib;

/// <summary>
/// Checks a TrueType (or OpenType) font before its bytes go to the native rasteriser, which trusts every offset in
/// the file: a truncated or foreign file there reads past its end and takes the whole process down with nothing
/// logged. The check covers the table directory (every table inside the file), the tables the rasteriser reads
/// (present and long enough for the fields it reads), the glyph locations (inside the glyph table) and the character
/// map's subtables (inside their table). It does not walk each glyph's outline.
/// </summary>
public static class FontFileCheck
{
    /// <summary>The largest font file read, in bytes; the interface's CJK face is about 4 MB.</summary>
    public const long MaxBytes = 64L << 20;

    /// <summary>Reads and checks the font at <paramref name="path"/>; false with the reason when it cannot be used.</summary>
    public static bool TryRead(string path, out byte[] data, out string reason)
    {
        data = [];
        try
        {
            data = RegularFile.ReadAllBytes(path, MaxBytes);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            reason = exception.Message;
            return false;
        }
        reason = Problem(data) ?? string.Empty;
        return reason.Length == 0;
    }

    /// <summary>What makes <paramref name="font"/> unusable, or null when the rasteriser can read it safely.</summary>
    public static string? Problem(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12)
        {
            return "too short to be a font";
        }
        var version = BinaryPrimitives.ReadUInt32BigEndian(font);
        var outlinesInCff = version == Tag("OTTO");
        if (version is not (0x00010000u or 0x74727565u) && !outlinesInCff)
        {
            return "not a TrueType or OpenType font";
        }
        var tableCount = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        if (tableCount == 0 || 12L + 16L * tableCount > font.Length)
        {
            return "its table directory runs past the end of the file";
        }
        var tables = new Dictionary<uint, (int Offset, int Length)>();
        for (var i = 0; i < tableCount; i++)
        {
            var record = font.Slice(12 + 16 * i, 16);
            var tag = BinaryPrimitives.ReadUInt32BigEndian(record);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if ((ulong)offset + length > (ulong)font.Length)
            {
                return $"its table '{TagName(tag)}' runs past the end of the file (cut short?)";
            }
            // The rasteriser takes the first table of a tag, as this does.
            tables.TryAdd(tag, ((int)offset, (int)length));
        }
        // Minimum lengths cover the fields the rasteriser reads from each table.
        foreach (var (name, minimum) in new[] { ("cmap", 4), ("head", 54), ("hhea", 36), ("hmtx", 0), ("maxp", 6) })
        {
            if (!tables.TryGetValue(Tag(name), out var table))
            {
                return $"it has no '{name}' table";
            }
            if (table.Length < minimum)
            {
                return $"its '{name}' table is too short";
            }
        }
        var maxp = tables[Tag("maxp")];
        var glyphCount = BinaryPrimitives.ReadUInt16BigEndian(font[(maxp.Offset + 4)..]);
        var hhea = tables[Tag("hhea")];
        var longMetrics = BinaryPrimitives.ReadUInt16BigEndian(font[(hhea.Offset + 34)..]);
        if (longMetrics == 0 || 4L * longMetrics + 2L * Math.Max(0, glyphCount - longMetrics) > tables[Tag("hmtx")].Length)
        {
            return "its horizontal metrics do not cover its glyphs";
        }
        if (outlinesInCff)
        {
            return tables.ContainsKey(Tag("CFF ")) ? CheckCharacterMap(font, tables[Tag("cmap")]) : "it has no 'CFF ' table";
        }
        return CheckGlyphLocations(font, tables, glyphCount) ?? CheckCharacterMap(font, tables[Tag("cmap")]);
    }

    private static string? CheckGlyphLocations(ReadOnlySpan<byte> font, Dictionary<uint, (int Offset, int Length)> tables, int glyphCount)
    {
        if (!tables.TryGetValue(Tag("glyf"), out var glyf) || !tables.TryGetValue(Tag("loca"), out var loca))
        {
            return "it has no glyph outlines ('glyf' and 'loca')";
        }
        var head = tables[Tag("head")];
        var longOffsets = BinaryPrimitives.ReadInt16BigEndian(font[(head.Offset + 50)..]);
        if (longOffsets is not (0 or 1))
        {
            return "its glyph location format is unknown";
        }
        var entrySize = longOffsets == 1 ? 4 : 2;
        if ((long)(glyphCount + 1) * entrySize > loca.Length)
        {
            return "its glyph locations do not cover its glyphs";
        }
        var locations = font.Slice(loca.Offset, (glyphCount + 1) * entrySize);
        for (var i = 0; i <= glyphCount; i++)
        {
            long at = entrySize == 4
                ? BinaryPrimitives.ReadUInt32BigEndian(locations[(i * 4)..])
                : BinaryPrimitives.ReadUInt16BigEndian(locations[(i * 2)..]) * 2L;
            if (at > glyf.Length)
            {
                return $"glyph {i} lies outside its glyph table";
            }
        }
        return null;
    }

    private static string? CheckCharacterMap(ReadOnlySpan<byte> font, (int Offset, int Length) cmap)
    {
        var map = font.Slice(cmap.Offset, cmap.Length);
        var count = BinaryPrimitives.ReadUInt16BigEndian(map[2..]);
        if (4 + 8L * count > map.Length)
        {
            return "its character map's directory runs past its table";
        }
        for (var i = 0; i < count; i++)
        {
            var offset = BinaryPrimitives.ReadUInt32BigEndian(map[(4 + 8 * i + 4)..]);
            if (offset + 8L > map.Length)
            {
                return "a character map lies outside its table";
            }
            var sub = map[(int)offset..];
            var format = BinaryPrimitives.ReadUInt16BigEndian(sub);
            long length = format switch
            {
                0 or 2 or 4 or 6 => BinaryPrimitives.ReadUInt16BigEndian(sub[2..]),
                8 or 10 or 12 or 13 => BinaryPrimitives.ReadUInt32BigEndian(sub[4..]),
                14 => BinaryPrimitives.ReadUInt32BigEndian(sub[2..]),
                _ => -1,
            };
            if (length < 0)
            {
                continue;
            }
            if (length > sub.Length)
            {
                return $"its character map (format {format}) runs past its table";
            }
            // The lookups the rasteriser makes into formats 4 and 12 stay inside the lengths they declare.
            if (format == 4 && (length < 14 || 16L + 4L * BinaryPrimitives.ReadUInt16BigEndian(sub[6..]) > length))
            {
                return "its character map (format 4) is cut short";
            }
            if (format is 12 or 13 && (length < 16 || 16L + 12L * BinaryPrimitives.ReadUInt32BigEndian(sub[12..]) > length))
            {
                return $"its character map (format {format}) is cut short";
            }
        }
        return null;
    }

    private static uint Tag(string name) =>
        (uint)name[0] << 24 | (uint)name[1] << 16 | (uint)name[2] << 8 | name[3];

    private static string TagName(uint tag) =>
        new([(char)(tag >> 24 & 0xFF), (char)(tag >> 16 & 0xFF), (char)(tag >> 8 & 0xFF), (char)(tag & 0xFF)]);
}
