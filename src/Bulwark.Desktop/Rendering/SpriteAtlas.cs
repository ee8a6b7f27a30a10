using Bulwark.Engine.Drawing;
using Raylib_cs;

namespace Bulwark.Desktop.Rendering;

/// <summary>
/// Procedural sprites painted once into 2048-pixel atlas pages (shelf packing, edges repeated
/// into a 2-pixel gutter so bilinear sampling never bleeds a neighbour). A sprite is painted before
/// the first frame that draws it, and the rest a few per frame within a small time budget, so the
/// first frame waits only for what it shows; nothing is repainted.
/// </summary>
public sealed unsafe class SpriteAtlas : IDisposable
{
    public const int PageSize = 2048;
    private const int Gutter = 2;

    public struct Entry
    {
        public int Page;
        /// <summary>Texture coordinates of the sprite's top-left and bottom-right, 0..1 over the page.</summary>
        public float S0, T0, S1, T1;
    }

    private sealed class Page
    {
        public Texture2D Texture;
        public int Width, Height;
        public int ShelfX, ShelfY, ShelfH;
    }

    private readonly List<Page> pages = new();
    private Entry[] entries = new Entry[64];
    private bool[] painted = new bool[64];
    private SpriteLibrary? library;
    private int known, paintedCount, nextToPaint;

    public int PageCount => pages.Count;
    /// <summary>Sprites the atlas knows of (painted or waiting to be).</summary>
    public int SpriteCount => known;
    public int PaintedCount => paintedCount;

    public uint TextureId(int page) => pages[page].Texture.Id;
    public Texture2D PageTexture(int page) => pages[page].Texture;

    public ref readonly Entry Get(int spriteId) => ref entries[spriteId];

    /// <summary>Takes note of the sprites the library gained since the last call; they are painted when needed.</summary>
    public void Sync(SpriteLibrary sprites)
    {
        library = sprites;
        if (sprites.Count == known) return;
        if (entries.Length < sprites.Count)
        {
            int size = Math.Max(sprites.Count, entries.Length * 2);
            Array.Resize(ref entries, size);
            Array.Resize(ref painted, size);
        }
        known = sprites.Count;
    }

    public bool IsPainted(int spriteId) => (uint)spriteId < (uint)known && painted[spriteId];

    /// <summary>Paints a sprite now if it has not been (before a frame that draws it).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public void Ensure(int spriteId)
    {
        if ((uint)spriteId < (uint)known && !painted[spriteId]) Paint(spriteId);
    }

    /// <summary>Paints waiting sprites in order until the time budget is spent; true while some still wait.</summary>
    public bool PaintWaiting(double budgetMs)
    {
        if (paintedCount == known) return false;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (nextToPaint < known)
        {
            if (!painted[nextToPaint]) Paint(nextToPaint);
            nextToPaint++;
            if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMs) break;
        }
        return paintedCount < known;
    }

    /// <summary>Paints every sprite still waiting.</summary>
    public void PaintAll() => PaintWaiting(double.PositiveInfinity);

    private void Paint(int id)
    {
        var canvas = library!.Get(id).Rasterize();
        entries[id] = Place(canvas);
        painted[id] = true;
        paintedCount++;
    }

    private Entry Place(PixelCanvas c)
    {
        int w = c.Width + Gutter * 2, h = c.Height + Gutter * 2;
        Page? page = null;
        int x = 0, y = 0;
        if (w <= PageSize && h <= PageSize)
        {
            foreach (var p in pages)
            {
                if (p.Width != PageSize) continue;
                if (TryShelf(p, w, h, out x, out y)) { page = p; break; }
            }
            if (page is null)
            {
                page = NewPage(PageSize, PageSize);
                TryShelf(page, w, h, out x, out y);
            }
        }
        else
        {
            // An oversized picture gets a page of its own.
            page = NewPage(w, h);
        }
        Upload(page, x, y, c);
        int index = pages.IndexOf(page);
        return new Entry
        {
            Page = index,
            S0 = (x + Gutter) / (float)page.Width,
            T0 = (y + Gutter) / (float)page.Height,
            S1 = (x + Gutter + c.Width) / (float)page.Width,
            T1 = (y + Gutter + c.Height) / (float)page.Height,
        };
    }

    private static bool TryShelf(Page p, int w, int h, out int x, out int y)
    {
        if (p.ShelfX + w > p.Width)
        {
            p.ShelfY += p.ShelfH;
            p.ShelfX = 0;
            p.ShelfH = 0;
        }
        if (p.ShelfY + h > p.Height || w > p.Width) { x = y = 0; return false; }
        x = p.ShelfX;
        y = p.ShelfY;
        p.ShelfX += w;
        p.ShelfH = Math.Max(p.ShelfH, h);
        return true;
    }

    private Page NewPage(int w, int h)
    {
        var img = Raylib.GenImageColor(w, h, new Raylib_cs.Color(0, 0, 0, 0));
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        var p = new Page { Texture = tex, Width = w, Height = h };
        pages.Add(p);
        return p;
    }

    private static void Upload(Page p, int x, int y, PixelCanvas c)
    {
        int w = c.Width + Gutter * 2, h = c.Height + Gutter * 2;
        var buf = new byte[w * h * 4];
        var src = c.Pixels;
        for (int yy = 0; yy < h; yy++)
        {
            int sy = Math.Clamp(yy - Gutter, 0, c.Height - 1);
            for (int xx = 0; xx < w; xx++)
            {
                int sx = Math.Clamp(xx - Gutter, 0, c.Width - 1);
                int si = (sy * c.Width + sx) * 4, di = (yy * w + xx) * 4;
                buf[di] = src[si]; buf[di + 1] = src[si + 1]; buf[di + 2] = src[si + 2]; buf[di + 3] = src[si + 3];
            }
        }
        BleedColour(buf, w, h);
        fixed (byte* b = buf)
            Raylib.UpdateTextureRec(p.Texture, new Rectangle(x, y, w, h), b);
    }

    /// <summary>
    /// Gives fully transparent pixels the colour of an opaque neighbour, so bilinear filtering at
    /// anti-aliased edges blends towards the shape's own colour instead of a dark fringe.
    /// </summary>
    private static void BleedColour(byte[] px, int w, int h)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int i = (y * w + x) * 4;
                    if (px[i + 3] != 0 || (px[i] | px[i + 1] | px[i + 2]) != 0) continue;
                    for (int k = 0; k < 4; k++)
                    {
                        int nx = x + (k == 0 ? -1 : k == 1 ? 1 : 0), ny = y + (k == 2 ? -1 : k == 3 ? 1 : 0);
                        if ((uint)nx >= (uint)w || (uint)ny >= (uint)h) continue;
                        int j = (ny * w + nx) * 4;
                        if ((px[j] | px[j + 1] | px[j + 2]) == 0 && px[j + 3] == 0) continue;
                        px[i] = px[j]; px[i + 1] = px[j + 1]; px[i + 2] = px[j + 2];
                        break;
                    }
                }
        }
    }

    public void Dispose()
    {
        foreach (var p in pages) Raylib.UnloadTexture(p.Texture);
        pages.Clear();
        known = paintedCount = nextToPaint = 0;
        Array.Clear(painted);
    }
}
