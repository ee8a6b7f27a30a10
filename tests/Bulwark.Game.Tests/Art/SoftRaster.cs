/*
 * Renders a World on the CPU and encodes the result as PNG. Render builds the draw list and passes
 * its quads in order to Quad, which blends each over what is already in the image; WritePng then
 * wraps the RGBA bytes in chunks. Image rows run top down, while world and texture coordinates run
 * bottom up, so Quad flips both.
 */
using System.IO.Compression;
using Bulwark.Engine;
using Bulwark.Engine.Drawing;

namespace Bulwark.Game.Tests.Art;

/// <summary>Draws a world's draw list into an RGBA image (canvas 720 x 1280) and writes PNGs, so the art can be looked at headless.</summary>
internal static class SoftRaster
{
    public static byte[] Render(World world, int width = 720, int height = 1280)
    {
        var img = new byte[width * height * 4];
        var cache = new Dictionary<int, PixelCanvas>();
        world.Draw.Build();
        for (int i = 0; i < world.Draw.Count; i++)
        {
            ref readonly var it = ref world.Draw[i];
            if (it.Kind != DrawKind.Quad) continue;
            // Each sprite is rasterized once per Render call, however many quads use it.
            if (!cache.TryGetValue(it.SpriteId, out var tex)) cache[it.SpriteId] = tex = world.Sprites.Get(it.SpriteId).Rasterize();
            Quad(img, width, height, it, tex);
        }
        return img;
    }

    private static void Quad(byte[] img, int width, int height, in DrawItem it, PixelCanvas tex)
    {
        var b = it.Bounds;
        var e1 = it.P1 - it.P0; var e2 = it.P3 - it.P0;
        float det = e1.X * e2.Y - e1.Y * e2.X;
        // A quad with almost no area has no usable inverse for the mapping below.
        if (MathF.Abs(det) < 1e-6f) return;
        int x0 = Math.Max(0, (int)b.X), x1 = Math.Min(width - 1, (int)(b.X + b.W) + 1);
        int y0 = Math.Max(0, (int)b.Y), y1 = Math.Min(height - 1, (int)(b.Y + b.H) + 1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f - it.P0.X, py = y + 0.5f - it.P0.Y;
                // Solves the pixel centre for its fractions along the two edges from P0, which
                // also handles rotated or skewed quads. Fractions outside 0 to 1 lie outside the
                // quad.
                float u = (px * e2.Y - py * e2.X) / det, v = (e1.X * py - e1.Y * px) / det;
                if (u < 0 || u > 1 || v < 0 || v > 1) continue;
                float tu = it.U0 + u * (it.U1 - it.U0), tv = it.V0 + v * (it.V1 - it.V0);
                int sx = Math.Clamp((int)(tu * tex.Width), 0, tex.Width - 1);
                int sy = Math.Clamp((int)((1 - tv) * tex.Height), 0, tex.Height - 1);
                int si = (sy * tex.Width + sx) * 4;
                float a = tex.Pixels[si + 3] / 255f * it.Color.A;
                if (a <= 0) continue;
                // World row 0 is the bottom, so at height 1280 it lands in image row 1279.
                int di = ((height - 1 - y) * width + x) * 4;
                float r = tex.Pixels[si] / 255f * it.Color.R, g = tex.Pixels[si + 1] / 255f * it.Color.G, bl = tex.Pixels[si + 2] / 255f * it.Color.B;
                // Source-over blending: texture colour is not premultiplied, so it is scaled by
                // alpha here.
                img[di] = (byte)(r * 255 * a + img[di] * (1 - a));
                img[di + 1] = (byte)(g * 255 * a + img[di + 1] * (1 - a));
                img[di + 2] = (byte)(bl * 255 * a + img[di + 2] * (1 - a));
                img[di + 3] = (byte)Math.Min(255, img[di + 3] + a * 255);
            }
    }

    public static void WritePng(string path, byte[] rgba, int width, int height)
    {
        using var fs = File.Create(path);
        fs.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        BE(ihdr, 0, width); BE(ihdr, 4, height);
        // Bit depth 8 and colour type 6 mean RGBA; the remaining bytes stay zero for default
        // compression, filtering and no interlacing.
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(fs, "IHDR", ihdr);
        using var raw = new MemoryStream();
        // The stream must be disposed before raw is read, so the last compressed bytes are
        // flushed; the true argument keeps raw open.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, true))
            for (int y = 0; y < height; y++)
            {
                // Each PNG row begins with a filter type, 0 for none.
                z.WriteByte(0);
                z.Write(rgba, y * width * 4, width * 4);
            }
        Chunk(fs, "IDAT", raw.ToArray());
        Chunk(fs, "IEND", Array.Empty<byte>());
    }

    private static void BE(byte[] b, int o, int v) { b[o] = (byte)(v >> 24); b[o + 1] = (byte)(v >> 16); b[o + 2] = (byte)(v >> 8); b[o + 3] = (byte)v; }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4]; BE(len, 0, data.Length); s.Write(len);
        var t = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(t); s.Write(data);
        // The checksum covers type and data but not the length, so the first call's result seeds
        // the second.
        uint crc = Crc(Crc(0xFFFFFFFFu, t), data) ^ 0xFFFFFFFFu;
        var c = new byte[4]; BE(c, 0, (int)crc); s.Write(c);
    }

    private static uint[]? table;

    private static uint Crc(uint crc, byte[] data)
    {
        // Built on first use: one entry per byte value, from the reflected CRC-32 polynomial.
        table ??= Enumerable.Range(0, 256).Select(n =>
        {
            uint c = (uint)n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            return c;
        }).ToArray();
        foreach (var b in data) crc = table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
