/*
 * Keeps a picture in memory, draws rectangles, text and lines into it, and encodes it as a PNG
 * byte array. All drawing ends in Set, which drops pixels outside the picture, so shapes may run
 * over the edges, and later drawing covers earlier. Encode packs the rows and passes each part to
 * Chunk, which adds the length and the checksum a PNG reader expects.
 */
using System.IO.Compression;

namespace Bulwark.Proof;

/// <summary>A small RGB picture and the few PNG chunks it takes to write it.</summary>
public sealed class Png
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>
    /// Three bytes a pixel, row after row without padding. In a picture 10 wide, pixel (2, 1)
    /// starts at (1 * 10 + 2) * 3 = 36.
    /// </summary>
    private readonly byte[] rgb;

    public Png(int width, int height, (byte r, byte g, byte b) background)
    {
        Width = width;
        Height = height;
        rgb = new byte[width * height * 3];
        Fill(0, 0, width, height, background);
    }

    public void Set(int x, int y, (byte r, byte g, byte b) c)
    {
        // A negative coordinate becomes a huge number as uint, so one comparison covers both
        // edges.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 3;
        rgb[i] = c.r; rgb[i + 1] = c.g; rgb[i + 2] = c.b;
    }

    public void Fill(int x, int y, int w, int h, (byte r, byte g, byte b) c)
    {
        // The bounds are clipped before looping, so a large rectangle mostly off the picture costs
        // little. With x = -2 and w = 5, columns 0 to 2 are filled; a width or height of zero or
        // less fills nothing.
        for (int yy = Math.Max(0, y); yy < Math.Min(Height, y + h); yy++)
            for (int xx = Math.Max(0, x); xx < Math.Min(Width, x + w); xx++) Set(xx, yy, c);
    }

    // A 3 x 5 pixel font for the plot's labels: one 15-bit pattern per glyph, rows top to bottom.
    private static readonly Dictionary<char, int> Glyphs = new()
    {
        ['0'] = 0b111101101101111,
        ['1'] = 0b010110010010111,
        ['2'] = 0b111001111100111,
        ['3'] = 0b111001111001111,
        ['4'] = 0b101101111001001,
        ['5'] = 0b111100111001111,
        ['6'] = 0b111100111101111,
        ['7'] = 0b111001001001001,
        ['8'] = 0b111101111101111,
        ['9'] = 0b111101111001111,
        ['A'] = 0b010101111101101,
        ['B'] = 0b110101110101110,
        ['C'] = 0b011100100100011,
        ['D'] = 0b110101101101110,
        ['E'] = 0b111100110100111,
        ['F'] = 0b111100110100100,
        ['G'] = 0b011100101101011,
        ['H'] = 0b101101111101101,
        ['I'] = 0b111010010010111,
        ['J'] = 0b001001001101010,
        ['K'] = 0b101101110101101,
        ['L'] = 0b100100100100111,
        ['M'] = 0b101111111101101,
        ['N'] = 0b110101101101101,
        ['O'] = 0b010101101101010,
        ['P'] = 0b110101110100100,
        ['Q'] = 0b010101101110011,
        ['R'] = 0b110101110101101,
        ['S'] = 0b011100010001110,
        ['T'] = 0b111010010010010,
        ['U'] = 0b101101101101111,
        ['V'] = 0b101101101101010,
        ['W'] = 0b101101111111101,
        ['X'] = 0b101101010101101,
        ['Y'] = 0b101101010010010,
        ['Z'] = 0b111001010100111,
        [' '] = 0b000000000000000,
        ['('] = 0b010100100100010,
        [')'] = 0b010001001001010,
        ['-'] = 0b000000111000000,
        ['.'] = 0b000000000000010,
        ['/'] = 0b001001010100100,
        [','] = 0b000000000010100,
        [':'] = 0b000010000010000,
    };

    /// <summary>Width in pixels of a text drawn at a scale (four glyph columns per character, less the last gap).</summary>
    public static int TextWidth(string text, int scale) => Math.Max(0, text.Length * 4 * scale - scale);

    /// <summary>Upper-case letters, digits and a little punctuation, top-left at (x, y); other characters draw blank.</summary>
    public void Text(int x, int y, string text, (byte r, byte g, byte b) c, int scale = 2)
    {
        foreach (char ch in text.ToUpperInvariant())
        {
            // Bit 14 is the top left dot and bit 0 the bottom right. The top row of '1' is 010, so
            // only bit 13 is set there, which is row 0, column 1.
            if (Glyphs.TryGetValue(ch, out int bits))
                for (int row = 0; row < 5; row++)
                    for (int col = 0; col < 3; col++)
                        if ((bits >> (14 - row * 3 - col) & 1) != 0) Fill(x + col * scale, y + row * scale, scale, scale, c);
            // Advances for unknown characters as well, which keeps the drawn width equal to
            // TextWidth.
            x += 4 * scale;
        }
    }

    /// <summary>
    /// Bresenham's line in whole numbers, both ends included, and two pixels tall because each
    /// point also sets the one below. From (0, 0) to (3, 1) it visits (0, 0), (1, 0), (2, 1) and
    /// (3, 1).
    /// </summary>
    public void Line(int x0, int y0, int x1, int y1, (byte r, byte g, byte b) c)
    {
        int dx = Math.Abs(x1 - x0), dy = -Math.Abs(y1 - y0), sx = x0 < x1 ? 1 : -1, sy = y0 < y1 ? 1 : -1, err = dx + dy;
        while (true)
        {
            Set(x0, y0, c); Set(x0, y0 + 1, c);
            if (x0 == x1 && y0 == y1) return;
            // Taken once before either step, so both tests see the same error and a diagonal move
            // can happen in one round.
            int e2 = 2 * err;
            if (e2 >= dy) { err += dy; x0 += sx; }
            if (e2 <= dx) { err += dx; y0 += sy; }
        }
    }

    public byte[] Encode()
    {
        using var ms = new MemoryStream();
        ms.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BigEndian(ihdr, 0, (uint)Width);
        BigEndian(ihdr, 4, (uint)Height);
        ihdr[8] = 8; // bits per channel
        ihdr[9] = 2; // truecolour
        // The last three header bytes stay zero: deflate compression, the standard filter method
        // and no interlacing.
        Chunk(ms, "IHDR", ihdr);
        using (var raw = new MemoryStream())
        {
            // The compressor has to be closed before raw is read, since closing writes the last
            // block and the checksum; leaveOpen keeps raw usable after that.
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
                for (int y = 0; y < Height; y++)
                {
                    z.WriteByte(0); // no filter
                    z.Write(rgb, y * Width * 3, Width * 3);
                }
            Chunk(ms, "IDAT", raw.ToArray());
        }
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers the type and the data but not
    /// the length.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BigEndian(head, 0, (uint)data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        uint crc = Crc(Crc(0xFFFFFFFFu, head.AsSpan(4, 4)), data) ^ 0xFFFFFFFFu;
        var tail = new byte[4];
        BigEndian(tail, 0, crc);
        s.Write(tail);
    }

    private static readonly uint[] CrcTable = MakeTable();

    /// <summary>
    /// Each entry is the effect of one byte value on the checksum, worked out bit by bit, so Crc
    /// needs only one lookup per byte.
    /// </summary>
    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>Running CRC-32 (start with all ones, finish by inverting).</summary>
    public static uint Crc(uint c, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c;
    }

    /// <summary>
    /// PNG stores numbers with the highest byte first: 300 becomes 00 00 01 2C.
    /// </summary>
    private static void BigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }
}
