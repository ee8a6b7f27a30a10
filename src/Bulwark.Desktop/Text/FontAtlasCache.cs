using System.Security.Cryptography;
using System.Text;

namespace Bulwark.Desktop.Text;

/// <summary>One rasterised glyph of the atlas image: its code point, offsets from the pen (pixels) and rectangle.</summary>
public readonly record struct AtlasGlyph(int Value, int OffsetX, int OffsetY, float X, float Y, float W, float H);

/// <summary>The font atlas as the rasteriser made it: the image's pixels and the glyph table.</summary>
public sealed class AtlasData
{
    public required int Width { get; init; }
    public required int Height { get; init; }
    /// <summary>The image's pixel format as raylib numbers it.</summary>
    public required int Format { get; init; }
    public required int Padding { get; init; }
    public required byte[] Pixels { get; init; }
    public required AtlasGlyph[] Glyphs { get; init; }
}

/// <summary>
/// The start-up font atlas kept in the data folder, so a start with the same font and glyphs reads
/// the image instead of rasterising several hundred glyphs again. The file's name carries a hash of
/// everything the image depends on; a file that does not read back whole is ignored and made again.
/// </summary>
public static class FontAtlasCache
{
    private const string Prefix = "font-atlas-", Suffix = ".bin";
    private static ReadOnlySpan<byte> Magic => "BWFA1\n"u8;

    /// <summary>The file for this font, glyph set and size.</summary>
    public static string PathFor(string cacheDir, byte[] fontData, IReadOnlyList<int> codepoints, int baseSize, int padding)
    {
        using var h = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        h.AppendData(Magic);
        h.AppendData(fontData);
        // The rasteriser's version decides the pixels as much as the font does.
        h.AppendData(Encoding.UTF8.GetBytes(typeof(Raylib_cs.Raylib).Assembly.GetName().Version?.ToString() ?? "?"));
        Span<byte> four = stackalloc byte[4];
        foreach (int v in new[] { baseSize, padding, codepoints.Count })
        {
            BitConverter.TryWriteBytes(four, v);
            h.AppendData(four);
        }
        foreach (int cp in codepoints)
        {
            BitConverter.TryWriteBytes(four, cp);
            h.AppendData(four);
        }
        return Path.Combine(cacheDir, Prefix + Convert.ToHexString(h.GetHashAndReset())[..24] + Suffix);
    }

    /// <summary>Reads an atlas back; null when the file is missing, cut short or not one of ours.</summary>
    public static AtlasData? TryLoad(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            using var r = new BinaryReader(File.OpenRead(path));
            if (!r.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic)) return null;
            int w = r.ReadInt32(), h = r.ReadInt32(), format = r.ReadInt32(), padding = r.ReadInt32(), count = r.ReadInt32();
            if (w <= 0 || h <= 0 || w > 16384 || h > 16384 || count < 0 || count > 0x110000) return null;
            var glyphs = new AtlasGlyph[count];
            for (int i = 0; i < count; i++)
                glyphs[i] = new AtlasGlyph(r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            int length = r.ReadInt32();
            if (length <= 0 || length > w * h * 16) return null;
            // The image is mostly empty: it is kept deflated (a sixteenth of its size).
            var pixels = new byte[length];
            using (var z = new System.IO.Compression.DeflateStream(r.BaseStream, System.IO.Compression.CompressionMode.Decompress, leaveOpen: true))
                z.ReadExactly(pixels);
            return new AtlasData { Width = w, Height = h, Format = format, Padding = padding, Pixels = pixels, Glyphs = glyphs };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return null;
        }
    }

    /// <summary>Writes the atlas (through a temporary file, so a cut-off write is never read) and drops older atlases.</summary>
    public static void Save(string path, AtlasData atlas)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        string tmp = path + ".tmp";
        using (var w = new BinaryWriter(File.Create(tmp)))
        {
            w.Write(Magic);
            w.Write(atlas.Width);
            w.Write(atlas.Height);
            w.Write(atlas.Format);
            w.Write(atlas.Padding);
            w.Write(atlas.Glyphs.Length);
            foreach (var g in atlas.Glyphs)
            {
                w.Write(g.Value); w.Write(g.OffsetX); w.Write(g.OffsetY);
                w.Write(g.X); w.Write(g.Y); w.Write(g.W); w.Write(g.H);
            }
            w.Write(atlas.Pixels.Length);
            w.Flush();
            using var z = new System.IO.Compression.DeflateStream(w.BaseStream, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true);
            z.Write(atlas.Pixels);
        }
        File.Move(tmp, path, overwrite: true);
        foreach (var old in Directory.EnumerateFiles(dir, Prefix + "*" + Suffix))
            if (!string.Equals(Path.GetFullPath(old), Path.GetFullPath(path), StringComparison.Ordinal)) File.Delete(old);
    }
}
