using Bulwark.Engine;
using Raylib_cs;

namespace Bulwark.Desktop.Text;

/// <summary>
/// The font's glyphs rasterised once into one texture at a single large size (an em of
/// <see cref="EmPixels"/> pixels) and drawn scaled with mipmaps, so every label size shares one
/// atlas and one texture batch. It starts with <see cref="GlyphSet.Initial"/>; characters a
/// frame's labels show that are not in the atlas yet are gathered before that frame is drawn and
/// the atlas is rebuilt once with all of them. Given a cache folder, the start-up atlas is read
/// from there when the same font and glyph set made it before (<see cref="FontAtlasCache"/>).
/// </summary>
public sealed unsafe class FontAtlas : IDisposable
{
    public const int EmPixels = 56;

    public readonly struct Glyph
    {
        public readonly float X, Y, W, H, OffsetX, OffsetY;
        public readonly bool Present;
        public Glyph(float x, float y, float w, float h, float ox, float oy) { X = x; Y = y; W = w; H = h; OffsetX = ox; OffsetY = oy; Present = true; }
    }

    private readonly byte[] fontData;
    private readonly GameLog log;
    private readonly SortedSet<int> loaded = new();
    private readonly HashSet<int> pending = new();
    private readonly Glyph[] bmp = new Glyph[0x10000];
    private readonly Dictionary<int, Glyph> astral = new();
    private readonly string? cacheDir;
    private Texture2D texture;
    private bool hasTexture;
    // As raylib's own font loading pads each glyph.
    private const int Padding = 4;

    public TrueTypeFont Metrics { get; }
    public Texture2D Texture => texture;
    /// <summary>Whether the last build read the atlas from the cache instead of rasterising it.</summary>
    public bool FromCache { get; private set; }
    /// <summary>Atlas pixels per font unit.</summary>
    public float PixelsPerUnit { get; private set; }
    /// <summary>The baseline sits this many em below the top of a line's em box (the ideographic em box).</summary>
    public const float BaselineEm = 0.88f;
    public int LoadedCount => loaded.Count;
    public int RebuildCount { get; private set; }

    public FontAtlas(byte[] fontData, TrueTypeFont metrics, IEnumerable<int> initial, GameLog log, string? cacheDir = null)
    {
        this.fontData = fontData;
        this.log = log;
        this.cacheDir = cacheDir;
        Metrics = metrics;
        foreach (var cp in initial) if (metrics.HasGlyph(cp)) loaded.Add(cp);
        Rebuild(useCache: cacheDir is not null);
    }

    public bool TryGet(int cp, out Glyph g)
    {
        if ((uint)cp < 0x10000) g = bmp[cp];
        else astral.TryGetValue(cp, out g);
        if (g.Present) return true;
        if (Metrics.HasGlyph(cp) && !loaded.Contains(cp)) pending.Add(cp);
        return false;
    }

    /// <summary>Queues every character of the text the atlas lacks (and the font has).</summary>
    public void Request(ReadOnlySpan<char> text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            TryGet(cp, out _);
        }
    }

    /// <summary>Rebuilds the atlas if labels asked for characters it lacks; call between frames.</summary>
    public void FlushPending()
    {
        if (pending.Count == 0) return;
        foreach (var cp in pending) loaded.Add(cp);
        int added = pending.Count;
        pending.Clear();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        // Glyphs met in play vary from run to run: only the start-up set is kept.
        Rebuild(useCache: false);
        log.Debug(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"font atlas: added {added} glyphs ({loaded.Count} in all) in {sw.Elapsed.TotalMilliseconds:0} ms"));
    }

    private void Rebuild(bool useCache)
    {
        var cps = loaded.ToArray();
        int baseSize = (int)MathF.Round(EmPixels * (Metrics.Ascender - Metrics.Descender) / (float)Metrics.UnitsPerEm);
        string? file = useCache ? FontAtlasCache.PathFor(cacheDir!, fontData, cps, baseSize, Padding) : null;
        var atlas = file is null ? null : FontAtlasCache.TryLoad(file);
        FromCache = atlas is not null;
        if (atlas is null)
        {
            atlas = Rasterize(cps, baseSize);
            if (file is not null)
            {
                try { FontAtlasCache.Save(file, atlas); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    log.Warn("font atlas not cached: " + e.Message);
                }
            }
        }
        Upload(atlas);
        // stb_truetype scales so that ascender - descender spans the base size.
        PixelsPerUnit = baseSize / (float)(Metrics.Ascender - Metrics.Descender);
        // raylib truncates the ascent when it stores each glyph's top offset; undo exactly that.
        float ascentPx = (int)(Metrics.Ascender * PixelsPerUnit);

        Array.Clear(bmp);
        astral.Clear();
        int pad = atlas.Padding;
        foreach (var g in atlas.Glyphs)
        {
            if (g.W <= 0 || g.H <= 0)
            {
                // Blank glyphs (space) still count as present so they are not requested again.
                Set(g.Value, new Glyph(0, 0, 0, 0, 0, 0));
                continue;
            }
            // Offsets relative to the pen on the baseline, in atlas pixels, y down.
            Set(g.Value, new Glyph(g.X - pad, g.Y - pad, g.W + 2 * pad, g.H + 2 * pad,
                g.OffsetX - pad, g.OffsetY - ascentPx - pad));
        }
    }

    /// <summary>Rasterises the glyphs and packs them into one image, as raylib's font loading does.</summary>
    private AtlasData Rasterize(int[] cps, int baseSize)
    {
        fixed (byte* data = fontData)
        fixed (int* codepoints = cps)
        {
            var glyphs = Raylib.LoadFontData(data, fontData.Length, baseSize, codepoints, cps.Length, FontType.Default);
            if (glyphs is null) throw new InvalidDataException("the font's glyphs could not be rasterised");
            Rectangle* recs = null;
            var image = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, baseSize, Padding, 0);
            try
            {
                var table = new AtlasGlyph[cps.Length];
                for (int i = 0; i < cps.Length; i++)
                    table[i] = new AtlasGlyph(glyphs[i].Value, glyphs[i].OffsetX, glyphs[i].OffsetY, recs[i].X, recs[i].Y, recs[i].Width, recs[i].Height);
                int size = Raylib.GetPixelDataSize(image.Width, image.Height, image.Format);
                var pixels = new ReadOnlySpan<byte>(image.Data, size).ToArray();
                return new AtlasData { Width = image.Width, Height = image.Height, Format = (int)image.Format, Padding = Padding, Pixels = pixels, Glyphs = table };
            }
            finally
            {
                Raylib.UnloadImage(image);
                Raylib.MemFree(recs);
                Raylib.UnloadFontData(glyphs, cps.Length);
            }
        }
    }

    private void Upload(AtlasData atlas)
    {
        if (hasTexture) Raylib.UnloadTexture(texture);
        fixed (byte* pixels = atlas.Pixels)
        {
            var image = new Image { Data = pixels, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = (PixelFormat)atlas.Format };
            texture = Raylib.LoadTextureFromImage(image);
        }
        hasTexture = true;
        RebuildCount++;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
    }

    private void Set(int cp, Glyph g)
    {
        if ((uint)cp < 0x10000) bmp[cp] = g;
        else astral[cp] = g;
    }

    public void Dispose()
    {
        if (hasTexture) Raylib.UnloadTexture(texture);
        hasTexture = false;
    }
}
