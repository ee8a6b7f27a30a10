/*
 * Turns the bytes of a font into two lookups, code point to glyph and glyph to advance, and
 * measures text with them. The constructor does all the parsing: it finds the tables, reads the
 * metrics, fills the advances, then has ReadCmap pick one character map and hand it to the
 * matching format reader. The font bytes are not kept, and nothing changes the lookups after
 * construction. Measure sums AdvanceUnits over the code points and scales once by UnitsPerEm,
 * without kerning or ligatures.
 */
using System.Buffers.Binary;
using Bulwark.Engine.Drawing;

namespace Bulwark.Desktop.Text;

/// <summary>
/// The few tables of a TrueType/OpenType file the host needs without any native library:
/// the character map (formats 4 and 12), horizontal advances and the vertical metrics. It
/// measures text exactly as the renderer lays it out, so headless layout and the window agree.
/// </summary>
public sealed class TrueTypeFont : ITextMeasurer
{
    private readonly Dictionary<int, ushort> cmap = new();
    /// <summary>
    /// Indexed by glyph id. It has at least one entry, so the fallback to glyph 0 in AdvanceUnits
    /// always has something to read.
    /// </summary>
    private readonly ushort[] advances;

    public int UnitsPerEm { get; }
    /// <summary>hhea ascender and descender in font units (descender is negative).</summary>
    public int Ascender { get; }
    public int Descender { get; }
    public int GlyphCount { get; }

    public IEnumerable<int> Codepoints => cmap.Keys;
    public int CodepointCount => cmap.Count;

    public TrueTypeFont(ReadOnlySpan<byte> data)
    {
        // A font collection starts with a different tag and is rejected here. Data cut short fails
        // in the span reads with ArgumentOutOfRangeException instead.
        uint version = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (version != 0x00010000 && version != 0x4F54544F /* OTTO */ && version != 0x74727565 /* true */)
            throw new InvalidDataException("not a TrueType/OpenType font");
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        int head = -1, hhea = -1, hmtx = -1, maxp = -1, cmapOff = -1;
        for (int i = 0; i < numTables; i++)
        {
            // Table records follow the 12-byte header, 16 bytes each, with the table's offset from
            // the start of the data at byte 8.
            var rec = data.Slice(12 + i * 16, 16);
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(rec);
            int off = checked((int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]));
            switch (tag)
            {
                case 0x68656164: head = off; break; // head
                case 0x68686561: hhea = off; break; // hhea
                case 0x686D7478: hmtx = off; break; // hmtx
                case 0x6D617870: maxp = off; break; // maxp
                case 0x636D6170: cmapOff = off; break; // cmap
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || maxp < 0 || cmapOff < 0)
            throw new InvalidDataException("font lacks one of head, hhea, hmtx, maxp, cmap");

        UnitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(data[(head + 18)..]);
        Ascender = BinaryPrimitives.ReadInt16BigEndian(data[(hhea + 4)..]);
        Descender = BinaryPrimitives.ReadInt16BigEndian(data[(hhea + 6)..]);
        int numHMetrics = BinaryPrimitives.ReadUInt16BigEndian(data[(hhea + 34)..]);
        GlyphCount = BinaryPrimitives.ReadUInt16BigEndian(data[(maxp + 4)..]);

        advances = new ushort[Math.Max(GlyphCount, 1)];
        ushort last = 0;
        for (int g = 0; g < advances.Length; g++)
        {
            // Only the first numHMetrics glyphs have a 4-byte record; the rest repeat the last
            // advance. With records 500, 600, 700 and five glyphs the result is 500, 600, 700,
            // 700, 700.
            if (g < numHMetrics) last = BinaryPrimitives.ReadUInt16BigEndian(data[(hmtx + g * 4)..]);
            advances[g] = last;
        }
        ReadCmap(data, cmapOff);
    }

    public static TrueTypeFont Load(string path) => new(File.ReadAllBytes(path));

    private void ReadCmap(ReadOnlySpan<byte> data, int baseOff)
    {
        int n = BinaryPrimitives.ReadUInt16BigEndian(data[(baseOff + 2)..]);
        int best4 = -1, best12 = -1;
        for (int i = 0; i < n; i++)
        {
            var rec = data[(baseOff + 4 + i * 8)..];
            int platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            // Subtable offsets count from the start of the cmap table, not of the data.
            int off = baseOff + checked((int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]));
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            int format = BinaryPrimitives.ReadUInt16BigEndian(data[off..]);
            if (format == 12) best12 = off;
            else if (format == 4) best4 = off;
        }
        // Format 12 wins because format 4 cannot reach past 0xFFFF. One subtable is read; the two
        // are never merged.
        if (best12 >= 0) ReadFormat12(data, best12);
        else if (best4 >= 0) ReadFormat4(data, best4);
        else throw new InvalidDataException("font has no Unicode cmap (format 4 or 12)");
    }

    private void ReadFormat4(ReadOnlySpan<byte> d, int off)
    {
        int segX2 = BinaryPrimitives.ReadUInt16BigEndian(d[(off + 6)..]);
        // Four parallel arrays of segX2 bytes each; the extra 2 skips a padding word after the end
        // codes. With segX2 = 8 they start at off + 14, 24, 32 and 40.
        int ends = off + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(d[(ends + s * 2)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(d[(starts + s * 2)..]);
            int delta = BinaryPrimitives.ReadInt16BigEndian(d[(deltas + s * 2)..]);
            int rangeAt = ranges + s * 2;
            int rangeOff = BinaryPrimitives.ReadUInt16BigEndian(d[rangeAt..]);
            // 0xFFFF is left out because it belongs to the closing segment, not to a character.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int g;
                // Glyph ids wrap modulo 65536: character 65 with delta -29 gives glyph 36.
                if (rangeOff == 0) g = (c + delta) & 0xFFFF;
                else
                {
                    // rangeOff counts bytes from its own entry's position, hence rangeAt in the
                    // sum.
                    int gi = BinaryPrimitives.ReadUInt16BigEndian(d[(rangeAt + rangeOff + (c - start) * 2)..]);
                    // A stored 0 means no glyph, so delta must not turn it into a real one.
                    g = gi == 0 ? 0 : (gi + delta) & 0xFFFF;
                }
                // Glyph 0 is left out of the map, so HasGlyph answers false for such characters.
                if (g != 0) cmap[c] = (ushort)g;
            }
        }
    }

    private void ReadFormat12(ReadOnlySpan<byte> d, int off)
    {
        uint groups = BinaryPrimitives.ReadUInt32BigEndian(d[(off + 12)..]);
        for (uint i = 0; i < groups; i++)
        {
            var g = d[(off + 16 + (int)i * 12)..];
            uint start = BinaryPrimitives.ReadUInt32BigEndian(g);
            uint end = BinaryPrimitives.ReadUInt32BigEndian(g[4..]);
            uint glyph = BinaryPrimitives.ReadUInt32BigEndian(g[8..]);
            // Glyph ids run in step with the characters: a group from 0x1F600 to 0x1F602 with
            // first glyph 500 maps to 500, 501, 502.
            for (uint c = start; c <= end; c++, glyph++)
                if (glyph != 0) cmap[(int)c] = (ushort)glyph;
        }
    }

    public bool HasGlyph(int codepoint) => cmap.ContainsKey(codepoint);

    /// <summary>Advance in font units; a character the font lacks advances by the missing-glyph box.</summary>
    public int AdvanceUnits(int codepoint)
        => advances[cmap.TryGetValue(codepoint, out var g) && g < advances.Length ? g : 0];

    /// <summary>Width of the text in label units at a font size (one em = fontSize).</summary>
    public float Measure(ReadOnlySpan<char> text, float fontSize)
    {
        long units = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            // A surrogate pair counts as one character; an unpaired half is looked up by its own
            // value.
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            // Line breaks add no width and do not restart the sum, so text with several lines
            // measures as if joined into one.
            if (cp == '\n' || cp == '\r') continue;
            units += AdvanceUnits(cp);
        }
        // 1200 units at size 20 with 1000 units per em give 24.
        return units * fontSize / UnitsPerEm;
    }
}
