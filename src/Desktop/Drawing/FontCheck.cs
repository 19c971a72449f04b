using System.Buffers.Binary;

namespace LittleBaker.Desktop.Drawing;

/// <summary>
/// Looks a TrueType/OpenType file over before raylib's font reader sees it. That reader trusts
/// every offset in the file, so a damaged font (random bytes, a cut-off download, a few flipped
/// bytes) reads outside the buffer and kills the process. Here every table must lie inside the
/// file and match its checksum, the tables the reader needs must be there, and the glyph index
/// must point inside the glyph data.
/// </summary>
internal static class FontCheck
{
    /// <summary>Null for a font that is safe to hand over, else what is wrong, in words.</summary>
    public static string? Problem(ReadOnlySpan<byte> f)
    {
        if (f.Length < 12) return "too short to be a font";
        uint version = U32(f, 0);
        if (version is not (0x00010000 or 0x74727565 or 0x4F54544F)) return "not a TrueType or OpenType font";
        int count = U16(f, 4);
        if (count == 0 || 12 + 16 * count > f.Length) return "its table directory is cut off";
        var tables = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            int at = 12 + 16 * i;
            var tag = System.Text.Encoding.ASCII.GetString(f.Slice(at, 4));
            uint sum = U32(f, at + 4);
            long offset = U32(f, at + 8), length = U32(f, at + 12);
            if (offset + length > f.Length) return $"its '{tag}' table lies outside the file";
            if (Checksum(f.Slice((int)offset, (int)length), tag == "head") != sum) return $"its '{tag}' table is damaged (checksum)";
            tables[tag] = ((int)offset, (int)length);
        }
        foreach (var need in new[] { "cmap", "head", "hhea", "hmtx", "maxp" })
            if (!tables.ContainsKey(need)) return $"it has no '{need}' table";
        if (tables["head"].Length < 54 || tables["maxp"].Length < 6 || tables["hhea"].Length < 36) return "a header table is cut off";
        int glyphs = U16(f, tables["maxp"].Offset + 4);
        int metrics = U16(f, tables["hhea"].Offset + 34);
        if (metrics == 0 || metrics > glyphs || tables["hmtx"].Length < metrics * 4 + (glyphs - metrics) * 2)
            return "its glyph metrics do not fit";
        if (tables.TryGetValue("glyf", out var glyf))
        {
            if (!tables.TryGetValue("loca", out var loca)) return "it has no 'loca' table";
            int format = U16(f, tables["head"].Offset + 50);
            if (format > 1) return "its glyph index has an unknown format";
            int size = format == 0 ? 2 : 4;
            if (loca.Length < (glyphs + 1) * size) return "its glyph index is cut off";
            long previous = 0;
            for (int g = 0; g <= glyphs; g++)
            {
                long o = format == 0 ? U16(f, loca.Offset + 2 * g) * 2L : U32(f, loca.Offset + 4 * g);
                if (o < previous || o > glyf.Length) return "its glyph index points outside the glyphs";
                previous = o;
            }
        }
        else if (!tables.ContainsKey("CFF ")) return "it has no glyph outlines";
        return null;
    }

    // The head table's sum is taken with its checkSumAdjustment (bytes 8..11) as zero.
    private static uint Checksum(ReadOnlySpan<byte> table, bool head)
    {
        uint sum = 0;
        for (int i = 0; i < table.Length; i += 4)
        {
            uint word = 0;
            for (int k = 0; k < 4; k++) word = (word << 8) | (i + k < table.Length && !(head && i == 8) ? table[i + k] : 0u);
            sum += word;
        }
        return sum;
    }

    private static uint U32(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt32BigEndian(f[at..]);
    private static int U16(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f[at..]);
}
