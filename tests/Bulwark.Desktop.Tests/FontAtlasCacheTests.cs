/*
 * Tests the font atlas cache on real files in a temporary directory, which is deleted even when an
 * assertion fails. One test saves two atlases under different glyph sets and checks that the
 * second reads back equal and is the only file left. The other saves a valid atlas, damages it in
 * a named way and expects TryLoad to return null.
 */
using Bulwark.Desktop.Text;

namespace Bulwark.Desktop.Tests;

public class FontAtlasCacheTests
{
    /// <summary>
    /// Each call builds equal content in new arrays. The glyphs include a negative value, a code
    /// point beyond ASCII and an entry of zeros.
    /// </summary>
    private static AtlasData Sample()
    {
        var pixels = new byte[64 * 32 * 2];
        // The cast keeps the low byte: index 14 gives 434, stored as 178.
        for (int i = 0; i < pixels.Length; i += 7) pixels[i] = (byte)(i * 31);
        return new AtlasData
        {
            Width = 64, Height = 32, Format = 2, Padding = 4, Pixels = pixels,
            Glyphs = new[] { new AtlasGlyph('A', 1, 12, 4, 4, 20, 30), new AtlasGlyph(0x4E00, -2, 3, 30, 4, 28, 28), new AtlasGlyph(' ', 0, 0, 0, 0, 0, 0) },
        };
    }

    [Fact]
    public void An_atlas_reads_back_as_it_was_written_and_replaces_older_ones()
    {
        var dir = Directory.CreateTempSubdirectory("bulwark-atlas");
        try
        {
            var font = new byte[] { 1, 2, 3 };
            // Differs from the second path only in its code points, so the glyph set must affect
            // the file name.
            string older = FontAtlasCache.PathFor(dir.FullName, font, new[] { 65 }, 70, 4);
            FontAtlasCache.Save(older, Sample());
            string path = FontAtlasCache.PathFor(dir.FullName, font, new[] { 65, 0x4E00 }, 70, 4);
            Assert.NotEqual(older, path);
            var a = Sample();
            FontAtlasCache.Save(path, a);
            var b = FontAtlasCache.TryLoad(path)!;
            Assert.Equal((a.Width, a.Height, a.Format, a.Padding), (b.Width, b.Height, b.Format, b.Padding));
            Assert.Equal(a.Pixels, b.Pixels);
            Assert.Equal(a.Glyphs, b.Glyphs);
            // One atlas is kept: the one for today's font and glyphs.
            Assert.Equal(new[] { path }, Directory.GetFiles(dir.FullName));
        }
        finally { dir.Delete(true); }
    }

    /// <summary>Damaged or foreign files are passed over (the atlas is rasterised again), never half read.</summary>
    [Theory]
    [InlineData("cut")]
    [InlineData("foreign")]
    [InlineData("empty")]
    [InlineData("bad size")]
    [InlineData("garbled pixels")]
    public void A_damaged_atlas_file_reads_as_none(string damage)
    {
        var dir = Directory.CreateTempSubdirectory("bulwark-atlas");
        try
        {
            string path = FontAtlasCache.PathFor(dir.FullName, new byte[] { 9 }, new[] { 65 }, 70, 4);
            FontAtlasCache.Save(path, Sample());
            var bytes = File.ReadAllBytes(path);
            switch (damage)
            {
                case "cut": File.WriteAllBytes(path, bytes[..(bytes.Length - 40)]); break;
                case "foreign": File.WriteAllText(path, "not an atlas at all, only some text"); break;
                case "empty": File.WriteAllBytes(path, Array.Empty<byte>()); break;
                // The file length stays the same, so the damage shows only in the content.
                case "garbled pixels": for (int i = bytes.Length - 30; i < bytes.Length; i++) bytes[i] ^= 0xA5; File.WriteAllBytes(path, bytes); break;
                // Read as a little-endian 32-bit integer, these four bytes are -2147483648.
                case "bad size": bytes[6] = 0; bytes[7] = 0; bytes[8] = 0; bytes[9] = 0x80; File.WriteAllBytes(path, bytes); break;
            }
            Assert.Null(FontAtlasCache.TryLoad(path));
        }
        finally { dir.Delete(true); }
    }
}
