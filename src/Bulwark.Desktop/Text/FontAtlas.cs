using Bulwark.Engine;
using Raylib_cs;

namespace Bulwark.Desktop.Text;

/// <summary>
/// The font's glyphs rasterised once into one texture at a single large size (an em of
/// <see cref="EmPixels"/> pixels) and drawn scaled with mipmaps, so every label size shares one
/// atlas and one texture batch. It starts with <see cref="GlyphSet.Initial"/>; characters a
/// frame's labels show that are not in the atlas yet are gathered before that frame is drawn and
/// the atlas is rebuilt once with all of them.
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
    private Font font;
    private bool hasFont;

    public TrueTypeFont Metrics { get; }
    public Texture2D Texture => font.Texture;
    /// <summary>Atlas pixels per font unit.</summary>
    public float PixelsPerUnit { get; private set; }
    /// <summary>The baseline sits this many em below the top of a line's em box (the ideographic em box).</summary>
    public const float BaselineEm = 0.88f;
    public int LoadedCount => loaded.Count;
    public int RebuildCount { get; private set; }

    public FontAtlas(byte[] fontData, TrueTypeFont metrics, IEnumerable<int> initial, GameLog log)
    {
        this.fontData = fontData;
        this.log = log;
        Metrics = metrics;
        foreach (var cp in initial) if (metrics.HasGlyph(cp)) loaded.Add(cp);
        Rebuild();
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
    public void Request(string text)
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
        Rebuild();
        log.Debug(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"font atlas: added {added} glyphs ({loaded.Count} in all) in {sw.Elapsed.TotalMilliseconds:0} ms"));
    }

    private void Rebuild()
    {
        if (hasFont) Raylib.UnloadFont(font);
        var cps = loaded.ToArray();
        int baseSize = (int)MathF.Round(EmPixels * (Metrics.Ascender - Metrics.Descender) / (float)Metrics.UnitsPerEm);
        font = Raylib.LoadFontFromMemory(".ttf", fontData, baseSize, cps, cps.Length);
        hasFont = true;
        RebuildCount++;
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        // stb_truetype scales so that ascender - descender spans the base size.
        PixelsPerUnit = baseSize / (float)(Metrics.Ascender - Metrics.Descender);
        // raylib truncates the ascent when it stores each glyph's top offset; undo exactly that.
        float ascentPx = (int)(Metrics.Ascender * PixelsPerUnit);

        Array.Clear(bmp);
        astral.Clear();
        int pad = font.GlyphPadding;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var info = font.Glyphs[i];
            var r = font.Recs[i];
            if (r.Width <= 0 || r.Height <= 0)
            {
                // Blank glyphs (space) still count as present so they are not requested again.
                Set(info.Value, new Glyph(0, 0, 0, 0, 0, 0));
                continue;
            }
            // Offsets relative to the pen on the baseline, in atlas pixels, y down.
            Set(info.Value, new Glyph(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad,
                info.OffsetX - pad, info.OffsetY - ascentPx - pad));
        }
    }

    private void Set(int cp, Glyph g)
    {
        if ((uint)cp < 0x10000) bmp[cp] = g;
        else astral[cp] = g;
    }

    public void Dispose()
    {
        if (hasFont) Raylib.UnloadFont(font);
        hasFont = false;
    }
}
