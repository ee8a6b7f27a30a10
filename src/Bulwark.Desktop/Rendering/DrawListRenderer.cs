using System.Numerics;
using System.Runtime.CompilerServices;
using Bulwark.Desktop.Text;
using Bulwark.Engine;
using Bulwark.Engine.Drawing;
using Raylib_cs;
using EColor = Bulwark.Engine.Color;

namespace Bulwark.Desktop.Rendering;

/// <summary>
/// Draws the frame's draw list into the window through rlgl quads. Items keep their sorted
/// order; consecutive quads on the same atlas page (or the font atlas) share one draw call, and
/// rotated quads batch like any other because corners go to the GPU as they are. Clip rects
/// become scissor rectangles. Nothing here allocates once every label's layout is cached.
/// </summary>
public sealed class DrawListRenderer : IDisposable
{
    private readonly SpriteAtlas atlas = new();
    private readonly FontAtlas font;
    private readonly ConditionalWeakTable<TextBlock, LayoutCache> layouts = new();
    private readonly ConditionalWeakTable<TextBlock, LayoutCache>.CreateValueCallback newLayout = _ => new LayoutCache();

    private Letterbox box;
    private uint currentTexture;
    private bool scissorOn;
    private RectF scissor;

    public int QuadsLastFrame { get; private set; }
    public SpriteAtlas Atlas => atlas;
    public FontAtlas Font => font;

    private sealed class LayoutCache
    {
        public string? Source;
        public float FontSize, LineSpacing;
        public Vector2 Size;
        public TextAlign Align;
        public TextVAlign VAlign;
        public bool Wrap;
        public readonly List<LaidGlyphRun> Runs = new();
    }

    public DrawListRenderer(FontAtlas font) => this.font = font;

    /// <summary>
    /// Work that may touch GPU resources outside the draw pass: new sprites, and glyphs this
    /// frame's labels use that the font atlas lacks, so no frame is drawn with a gap.
    /// </summary>
    public void Prepare(World world)
    {
        atlas.Sync(world.Sprites);
        var list = world.Draw;
        for (int i = 0; i < list.Count; i++)
        {
            ref readonly var it = ref list[i];
            if (it.Kind == DrawKind.Quad) atlas.Ensure(it.SpriteId);
            if (it.Kind != DrawKind.Text || it.Text is null) continue;
            if (it.Text.HoldsNumber) { font.Request(it.Text.NumberChars); continue; }
            var runs = it.Text.Runs;
            for (int r = 0; r < runs.Count; r++) font.Request(runs[r].Text);
        }
        font.FlushPending();
        // The rest are painted a little each frame, so none is left to paint when a scene first shows it.
        atlas.PaintWaiting(PaintBudgetMs);
    }

    /// <summary>Time each frame may spend painting sprites no frame has drawn yet.</summary>
    public const double PaintBudgetMs = 2.0;

    public void Render(DrawList list, Letterbox letterbox)
    {
        box = letterbox;
        currentTexture = uint.MaxValue;
        scissorOn = false;
        QuadsLastFrame = 0;
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < list.Count; i++)
        {
            ref readonly var it = ref list[i];
            ApplyClip(in it);
            if (it.Kind == DrawKind.Quad) DrawQuad(in it);
            else if (it.Text is not null) DrawText(in it);
        }
        if (scissorOn) Raylib.EndScissorMode();
        scissorOn = false;
        Rlgl.SetTexture(0);
        // Culling applies when the batch is drawn, not when quads are queued: flush first.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void ApplyClip(in DrawItem it)
    {
        if (!it.Clipped)
        {
            if (scissorOn) { Raylib.EndScissorMode(); scissorOn = false; currentTexture = uint.MaxValue; }
            return;
        }
        if (scissorOn && scissor.X == it.Clip.X && scissor.Y == it.Clip.Y && scissor.W == it.Clip.W && scissor.H == it.Clip.H) return;
        var c = it.Clip;
        float x0 = box.OffsetX + c.X * box.Scale, x1 = box.OffsetX + c.XMax * box.Scale;
        float y0 = box.OffsetY + (Engine.Drawing.Camera.CanvasHeight - c.YMax) * box.Scale;
        float y1 = box.OffsetY + (Engine.Drawing.Camera.CanvasHeight - c.Y) * box.Scale;
        int ix = (int)MathF.Floor(x0), iy = (int)MathF.Floor(y0);
        // BeginScissorMode flushes the pending batch itself.
        Raylib.BeginScissorMode(ix, iy, Math.Max(0, (int)MathF.Ceiling(x1) - ix), Math.Max(0, (int)MathF.Ceiling(y1) - iy));
        scissorOn = true;
        scissor = c;
        // The flush reset the batch's texture.
        currentTexture = uint.MaxValue;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Vector2 ToWindow(Vector2 canvas)
        => new(box.OffsetX + canvas.X * box.Scale, box.OffsetY + (Engine.Drawing.Camera.CanvasHeight - canvas.Y) * box.Scale);

    private void DrawQuad(in DrawItem it)
    {
        if (it.Color.A <= 0f) return;
        if (!atlas.IsPainted(it.SpriteId)) return;
        ref readonly var e = ref atlas.Get(it.SpriteId);
        float ds = e.S1 - e.S0, dt = e.T1 - e.T0;
        // Sprite v runs up, texture t runs down.
        float s0 = e.S0 + it.U0 * ds, s1 = e.S0 + it.U1 * ds;
        float t0 = e.T0 + (1f - it.V0) * dt, t1 = e.T0 + (1f - it.V1) * dt;
        Emit(atlas.TextureId(e.Page), ToWindow(it.P3), ToWindow(it.P0), ToWindow(it.P1), ToWindow(it.P2),
            s0, t1, s0, t0, s1, t0, s1, t1, it.Color);
    }

    /// <summary>One quad: top-left, bottom-left, bottom-right, top-right in window pixels.</summary>
    private void Emit(uint texture, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr,
        float stl, float ttl, float sbl, float tbl, float sbr, float tbr, float str, float ttr, EColor c)
    {
        // A flush resets the batch's texture, so the texture is set again after any flush.
        if (Rlgl.CheckRenderBatchLimit(4) || texture != currentTexture)
        {
            Rlgl.SetTexture(texture);
            currentTexture = texture;
        }
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(B(c.R), B(c.G), B(c.B), B(c.A));
        Rlgl.TexCoord2f(stl, ttl); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(sbl, tbl); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(sbr, tbr); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(str, ttr); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        QuadsLastFrame++;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte B(float v) => v <= 0f ? (byte)0 : v >= 1f ? (byte)255 : (byte)(v * 255f + 0.5f);

    private List<LaidGlyphRun> LayoutOf(TextBlock t)
    {
        var c = layouts.GetValue(t, newLayout);
        if (!ReferenceEquals(c.Source, t.Source) || c.FontSize != t.FontSize || c.Size != t.Size || c.Align != t.Align
            || c.VAlign != t.VAlign || c.Wrap != t.Wrap || c.LineSpacing != t.LineSpacing)
        {
            t.Layout(font.Metrics, c.Runs);
            c.Source = t.Source; c.FontSize = t.FontSize; c.Size = t.Size; c.Align = t.Align;
            c.VAlign = t.VAlign; c.Wrap = t.Wrap; c.LineSpacing = t.LineSpacing;
        }
        return c.Runs;
    }

    private void DrawText(in DrawItem it)
    {
        var t = it.Text!;
        if (it.Color.A <= 0f) return;
        // A number is drawn from its own characters, so it makes no string and needs no layout.
        bool number = t.HoldsNumber;
        if (!number && t.Source.Length == 0) return;
        var runs = number ? null : LayoutOf(t);
        var numberAt = number ? t.NumberOrigin(font.Metrics) : default;
        // Label units to canvas: along the box's top edge and down its side.
        var right = it.P1 - it.P0;
        float rl = right.Length();
        right = rl > 1e-5f ? right / rl * it.TextScale : new Vector2(it.TextScale, 0);
        var down = new Vector2(right.Y, -right.X);
        var origin = it.P3;
        if (t.Outline)
        {
            float o = MathF.Max(0.06f * t.FontSize, 1.2f / MathF.Max(it.TextScale * box.Scale, 1e-3f));
            var oc = t.OutlineColor.WithAlpha(t.OutlineColor.A * it.Color.A);
            for (int k = 0; k < 8; k++)
            {
                float a = k * (MathF.PI / 4f);
                var off = new Vector2(MathF.Cos(a) * o, MathF.Sin(a) * o);
                var at = origin + right * off.X + down * off.Y;
                if (number) DrawLine(t.NumberChars, numberAt.X, numberAt.Y, t.FontSize, at, right, down, oc);
                else DrawRuns(runs!, t.FontSize, at, right, down, oc, true);
            }
        }
        if (number) DrawLine(t.NumberChars, numberAt.X, numberAt.Y, t.FontSize, origin, right, down, it.Color);
        else DrawRuns(runs!, t.FontSize, origin, right, down, it.Color, false);
    }

    private void DrawRuns(List<LaidGlyphRun> runs, float fontSize, Vector2 origin, Vector2 right, Vector2 down, EColor tint, bool flat)
    {
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var color = flat ? tint : run.HasColor ? run.Color.WithAlpha(run.Color.A * tint.A) : tint;
            DrawLine(run.Text, run.X, run.Y, fontSize, origin, right, down, color);
        }
    }

    /// <summary>One run's glyphs from (x, y) in label units along the box's edges.</summary>
    private void DrawLine(ReadOnlySpan<char> text, float x, float y, float fontSize, Vector2 origin, Vector2 right, Vector2 down, EColor color)
    {
        var tex = font.Texture;
        float perPx = fontSize / (font.PixelsPerUnit * font.Metrics.UnitsPerEm);
        float perUnit = fontSize / font.Metrics.UnitsPerEm;
        float invW = 1f / tex.Width, invH = 1f / tex.Height;
        float pen = x;
        float baseline = y + FontAtlas.BaselineEm * fontSize;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            // Spaces only advance the pen; their atlas cells are empty.
            if (cp != ' ' && cp != 0x3000 && font.TryGet(cp, out var g) && g.W > 0)
            {
                float lx = pen + g.OffsetX * perPx, ly = baseline + g.OffsetY * perPx;
                float gw = g.W * perPx, gh = g.H * perPx;
                var tl = origin + right * lx + down * ly;
                var tr = tl + right * gw;
                var bl = tl + down * gh;
                var br = bl + right * gw;
                float s0 = g.X * invW, s1 = (g.X + g.W) * invW, t0 = g.Y * invH, t1 = (g.Y + g.H) * invH;
                Emit(tex.Id, ToWindow(tl), ToWindow(bl), ToWindow(br), ToWindow(tr), s0, t0, s0, t1, s1, t1, s1, t0, color);
            }
            pen += font.Metrics.AdvanceUnits(cp) * perUnit;
        }
    }

    public void Dispose() => atlas.Dispose();
}
