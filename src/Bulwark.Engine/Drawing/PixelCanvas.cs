/*
 * Paints anti-aliased shapes into an RGBA byte array. Most shape methods hand FillSdf a distance
 * function and a bounding box; it samples pixel centres, turns distance into coverage and passes
 * that to Blend. FillPolygon counts sub-samples and calls Blend itself. The pixel array is the
 * shared state, so order matters: later shapes go over earlier ones, and TintVertical only shades
 * what has already been painted.
 */
namespace Bulwark.Engine.Drawing;

/// <summary>
/// A small software painter for procedural sprites: RGBA pixels, y down (row 0 is the top),
/// anti-aliased shapes by coverage sampling. Sprites are painted once and cached in atlases.
/// </summary>
public sealed class PixelCanvas
{
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    /// <summary>
    /// Callers keep x and y in range: there is no check as in Blend, and x equal to Width would
    /// index the next row.
    /// </summary>
    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    /// <summary>Blends a colour over a pixel with extra coverage in [0, 1].</summary>
    public void Blend(int x, int y, Color c, float coverage = 1f)
    {
        // The cast turns negative coordinates into huge values, so one comparison per axis rejects
        // both sides and shapes may hang over the edge.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        float a = c.A * coverage;
        if (a <= 0) return;
        int i = (y * Width + x) * 4;
        float da = Pixels[i + 3] / 255f;
        // Source-over with colour stored unmultiplied, hence the division by oa below. Half-opaque
        // white over half-opaque black gives oa = 0.5 + 0.5 * 0.5 = 0.75 and a channel of 0.5 /
        // 0.75, about 0.67.
        float oa = a + da * (1 - a);
        if (oa <= 0) return;
        for (int k = 0; k < 3; k++)
        {
            float src = k == 0 ? c.R : k == 1 ? c.G : c.B;
            float dst = Pixels[i + k] / 255f;
            float o = (src * a + dst * da * (1 - a)) / oa;
            Pixels[i + k] = (byte)Math.Clamp((int)(o * 255f + 0.5f), 0, 255);
        }
        Pixels[i + 3] = (byte)Math.Clamp((int)(oa * 255f + 0.5f), 0, 255);
    }

    /// <summary>
    /// Overwrites all four channels without blending. Values truncate here, so 0.5 is stored as
    /// 127, while Blend rounds it to 128.
    /// </summary>
    public void Clear(Color c)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int i = (y * Width + x) * 4;
                Pixels[i] = (byte)(c.R * 255); Pixels[i + 1] = (byte)(c.G * 255); Pixels[i + 2] = (byte)(c.B * 255); Pixels[i + 3] = (byte)(c.A * 255);
            }
    }

    /// <summary>Fills every pixel whose coverage the signed-distance function reports (negative inside).</summary>
    public void FillSdf(Func<float, float, float> sdf, Color c, float x0 = 0, float y0 = 0, float x1 = float.MaxValue, float y1 = float.MaxValue)
    {
        // The box limits which pixels are sampled, so callers pad it to keep the soft edge. The
        // far side is capped to the canvas before the cast because float.MaxValue does not fit an
        // int.
        int ix0 = Math.Max(0, (int)MathF.Floor(x0)), iy0 = Math.Max(0, (int)MathF.Floor(y0));
        int ix1 = Math.Min(Width - 1, (int)MathF.Ceiling(Math.Min(x1, Width))), iy1 = Math.Min(Height - 1, (int)MathF.Ceiling(Math.Min(y1, Height)));
        for (int y = iy0; y <= iy1; y++)
            for (int x = ix0; x <= ix1; x++)
            {
                float d = sdf(x + 0.5f, y + 0.5f);
                // Distance is in pixels, giving a ramp one pixel wide: -0.5 is fully covered, 0 is
                // half, 0.5 is empty.
                float cov = Math.Clamp(0.5f - d, 0f, 1f);
                if (cov > 0) Blend(x, y, c, cov);
            }
    }

    public void FillCircle(float cx, float cy, float r, Color c)
        => FillSdf((x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r, c, cx - r - 1, cy - r - 1, cx + r + 1, cy + r + 1);

    /// <summary>
    /// The ring straddles r: radius 10 with width 4 covers radii 8 to 12.
    /// </summary>
    public void StrokeCircle(float cx, float cy, float r, float width, Color c)
        => FillSdf((x, y) => MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r) - width * 0.5f, c, cx - r - width, cy - r - width, cx + r + width, cy + r + width);

    public void FillEllipse(float cx, float cy, float rx, float ry, Color c)
        => FillSdf((x, y) =>
        {
            float nx = (x - cx) / rx, ny = (y - cy) / ry;
            float k = MathF.Sqrt(nx * nx + ny * ny);
            // An approximate distance: k is 1 on the outline, and the smaller radius scales it to
            // pixels. With radii 20 and 10, one pixel beyond the long end gives 0.05 * 10 = 0.5,
            // so the edge is softer there.
            return (k - 1f) * MathF.Min(rx, ry);
        }, c, cx - rx - 1, cy - ry - 1, cx + rx + 1, cy + ry + 1);

    public void FillRoundRect(float x, float y, float w, float h, float radius, Color c)
    {
        float cx = x + w / 2, cy = y + h / 2, hx = w / 2 - radius, hy = h / 2 - radius;
        FillSdf((px, py) =>
        {
            float qx = MathF.Abs(px - cx) - hx, qy = MathF.Abs(py - cy) - hy;
            float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
            // Distance to an inner rectangle shrunk by radius, then grown back by it, which rounds
            // the corners. The first term counts only outside that rectangle, the second only
            // inside: offsets 3 and 4 with radius 4 give 5 - 4 = 1.
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
        }, c, x - 1, y - 1, x + w + 1, y + h + 1);
    }

    public void StrokeRoundRect(float x, float y, float w, float h, float radius, float width, Color c)
    {
        float cx = x + w / 2, cy = y + h / 2, hx = w / 2 - radius, hy = h / 2 - radius;
        FillSdf((px, py) =>
        {
            float qx = MathF.Abs(px - cx) - hx, qy = MathF.Abs(py - cy) - hy;
            float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
            float d = MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
            // Shifting d by half the width keeps the whole stroke inside the outline, from d =
            // -width to 0, unlike StrokeCircle.
            return MathF.Abs(d + width * 0.5f) - width * 0.5f;
        }, c, x - 1, y - 1, x + w + 1, y + h + 1);
    }

    public void FillRect(float x, float y, float w, float h, Color c) => FillRoundRect(x, y, w, h, 0, c);

    /// <summary>A thick line with round caps.</summary>
    public void Line(float ax, float ay, float bx, float by, float width, Color c)
    {
        float r = width / 2;
        FillSdf((px, py) =>
        {
            float dx = bx - ax, dy = by - ay;
            float len2 = dx * dx + dy * dy;
            // Clamping to the segment's ends makes the round caps. A zero-length line takes t = 0,
            // avoiding a division by zero, and paints a dot.
            float t = len2 == 0 ? 0 : Math.Clamp(((px - ax) * dx + (py - ay) * dy) / len2, 0, 1);
            float ex = px - (ax + dx * t), ey = py - (ay + dy * t);
            return MathF.Sqrt(ex * ex + ey * ey) - r;
        }, c, MathF.Min(ax, bx) - r - 1, MathF.Min(ay, by) - r - 1, MathF.Max(ax, bx) + r + 1, MathF.Max(ay, by) + r + 1);
    }

    /// <summary>Fills a polygon (even-odd) with 4x4 supersampling on the edges.</summary>
    public void FillPolygon(ReadOnlySpan<System.Numerics.Vector2> pts, Color c)
    {
        if (pts.Length < 3) return;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in pts) { minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y); maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y); }
        var arr = pts.ToArray();
        int ix0 = Math.Max(0, (int)minX), iy0 = Math.Max(0, (int)minY), ix1 = Math.Min(Width - 1, (int)maxX + 1), iy1 = Math.Min(Height - 1, (int)maxY + 1);
        for (int y = iy0; y <= iy1; y++)
            for (int x = ix0; x <= ix1; x++)
            {
                int inside = 0;
                for (int sy = 0; sy < 4; sy++)
                    for (int sx = 0; sx < 4; sx++)
                        if (Inside(arr, x + (sx + 0.5f) / 4f, y + (sy + 0.5f) / 4f)) inside++;
                if (inside > 0) Blend(x, y, c, inside / 16f);
            }
    }

    private static bool Inside(System.Numerics.Vector2[] p, float x, float y)
    {
        bool r = false;
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
        {
            // Flips for each edge crossed to the right of the point. The strict comparison on both
            // ends counts a shared vertex consistently and skips horizontal edges, so the divisor
            // is never zero.
            if ((p[i].Y > y) != (p[j].Y > y) && x < (p[j].X - p[i].X) * (y - p[i].Y) / (p[j].Y - p[i].Y) + p[i].X) r = !r;
        }
        return r;
    }

    /// <summary>Vertical gradient fill of the whole canvas where alpha is already set (keeps the shape).</summary>
    public void TintVertical(Color top, Color bottom)
    {
        for (int y = 0; y < Height; y++)
        {
            // A one-row canvas takes the top colour, since Height - 1 would divide by zero.
            var c = Color.Lerp(top, bottom, Height <= 1 ? 0 : y / (float)(Height - 1));
            for (int x = 0; x < Width; x++)
            {
                int i = (y * Width + x) * 4;
                if (Pixels[i + 3] == 0) continue;
                // Multiplies, so black stays black and repeated tints compound; alpha is untouched
                // and the tint's own alpha is ignored.
                Pixels[i] = (byte)(Pixels[i] * c.R); Pixels[i + 1] = (byte)(Pixels[i + 1] * c.G); Pixels[i + 2] = (byte)(Pixels[i + 2] * c.B);
            }
        }
    }
}
