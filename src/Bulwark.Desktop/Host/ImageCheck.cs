namespace Bulwark.Desktop.Host;

/// <summary>Tells a real picture from an empty window.</summary>
public static class ImageCheck
{
    /// <summary>
    /// True when (nearly) every pixel of the RGBA region has one colour: more than 99.5% of the
    /// pixels within a small tolerance of the most common colour.
    /// </summary>
    public static bool IsBlank(ReadOnlySpan<byte> rgba, int width, int height, int x0 = 0, int y0 = 0, int w = -1, int h = -1)
    {
        if (w < 0) w = width - x0;
        if (h < 0) h = height - y0;
        if (w <= 0 || h <= 0) return true;
        // Most common colour, at 4 bits a channel.
        var counts = new int[4096];
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                int i = (y * width + x) * 4;
                counts[(rgba[i] >> 4) << 8 | (rgba[i + 1] >> 4) << 4 | (rgba[i + 2] >> 4)]++;
            }
        int best = 0;
        for (int i = 1; i < counts.Length; i++) if (counts[i] > counts[best]) best = i;
        long total = (long)w * h;
        return counts[best] > total * 0.995;
    }
}
