/*
 * Compares two ways of drawing one scene and prints their frame times to the console. Run opens
 * the window, loads the scene that Build makes, prepares both sides and gives each a turn in
 * Measure, which calls OneFrame until the time is up. DrawBare is the plain side and reads the
 * same draw list as DrawListRenderer. GPU resources need the open window, so they are created
 * after it and released before it closes. Run returns 0 after the report and 3 when the window
 * does not open.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Bulwark.Desktop.Rendering;
using Bulwark.Desktop.Text;
using Bulwark.Engine;
using Bulwark.Engine.Drawing;
using Raylib_cs;

namespace Bulwark.Desktop.Host;

/// <summary>
/// Times our renderer against the plainest raylib loop drawing the same picture: 3000 rotating
/// sprites and 200 labels, vsync off, one after the other in the same window. Both read the
/// same draw list each frame; the bare loop gives each sprite its own texture and draws with
/// DrawTexturePro and DrawTextEx, the way a first raylib program would.
/// </summary>
public static class RenderBench
{
    public const int Sprites = 3000, Labels = 200;

    public static int Run(HostOptions options, GameLog log)
    {
        var fontBytes = File.ReadAllBytes(GameHost.FontPath);
        var metrics = new TrueTypeFont(fontBytes);
        if (!GameHost.OpenWindow(720, 1280, "Bulwark renderer benchmark", vsync: false, options.Verbose, log)) return 3;
        Raylib.SetTargetFPS(0);

        var world = new World(new WorldOptions { Seed = options.Seed ?? 7, Log = log, TextMeasurer = metrics });
        world.Scenes.Register("bench", Build);
        world.Scenes.LoadNow("bench");
        world.Step();

        var font = new FontAtlas(fontBytes, metrics, GlyphSet.Initial(GameHost.GameAssemblies(), null), log);
        var renderer = new DrawListRenderer(font);
        // Once is enough: the labels keep their texts and the sprites are four fixed kinds, so
        // later frames bring nothing new to load. The cost stays out of the timings.
        renderer.Prepare(world);

        // The bare loop's resources: one texture per sprite, raylib's own font.
        var textures = new Texture2D[world.Sprites.Count];
        for (int i = 0; i < textures.Length; i++) textures[i] = ToTexture(world.Sprites.Get(i));
        var cps = new List<int>();
        // Collects code points, since raylib loads glyphs by number; EnumerateRunes joins a
        // surrogate pair into one.
        foreach (var s in LabelTexts) foreach (var r in s.EnumerateRunes()) cps.Add(r.Value);
        var rlFont = Raylib.LoadFontFromMemory(".ttf", fontBytes, 40, cps.Distinct().ToArray(), cps.Distinct().Count());

        float seconds = options.BenchSeconds;
        var ours = Measure(world, seconds, box => renderer.Render(world.Draw, box));
        // Steady-state garbage of our draw pass alone (the lists are warm by now).
        var probeBox = new Letterbox(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Raylib.BeginDrawing();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) renderer.Render(world.Draw, probeBox);
        // Whole-number division: fewer than 20 bytes over the 20 passes prints as 0.
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 20;
        Raylib.EndDrawing();
        // Read before the renderer and font are disposed below. Render resets its quad count on
        // each call, so this is one pass, not twenty together.
        int quads = renderer.QuadsLastFrame, pages = renderer.Atlas.PageCount, glyphs = font.LoadedCount;
        var bare = Measure(world, seconds, box => DrawBare(world.Draw, box, textures, rlFont));

        Raylib.UnloadFont(rlFont);
        foreach (var t in textures) Raylib.UnloadTexture(t);
        renderer.Dispose();
        font.Dispose();
        Raylib.CloseWindow();

        var ci = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(ci, $"renderer benchmark: {Sprites} sprites + {Labels} labels, 720x1280 window, vsync off, {seconds:0.#} s each"));
        Console.WriteLine(string.Create(ci, $"  ours (atlas + rlgl batch): {ours.MeanMs,7:0.000} ms/frame  {1000 / ours.MeanMs,7:0.0} fps  p99 {ours.P99Ms:0.000} ms  ({ours.Frames} frames)"));
        Console.WriteLine(string.Create(ci, $"  bare DrawTexturePro loop:  {bare.MeanMs,7:0.000} ms/frame  {1000 / bare.MeanMs,7:0.0} fps  p99 {bare.P99Ms:0.000} ms  ({bare.Frames} frames)"));
        // Frame rate is the inverse of frame time, so the times are divided the other way round:
        // bare 6 ms over ours 2 ms gives 3.00, three times as fast.
        Console.WriteLine(string.Create(ci, $"  frame-rate ratio ours/bare: {bare.MeanMs / ours.MeanMs:0.00}"));
        Console.WriteLine(string.Create(ci, $"  our draw pass allocates {perFrame} bytes per frame; {quads} quads in {pages} atlas page(s) and the font atlas ({glyphs} glyphs)"));
        return 0;
    }

    private readonly record struct Result(double MeanMs, double P99Ms, int Frames);

    private static Result Measure(World world, float seconds, Action<Letterbox> draw)
    {
        var times = new List<double>(8192);
        var total = Stopwatch.StartNew();
        var frame = new Stopwatch();
        // A short warm-up so JIT and driver start-up stay out of the figures.
        for (int i = 0; i < 30; i++) OneFrame(world, draw, frame);
        total.Restart();
        // This clock also covers the simulation steps, so fewer frames fit than the mean draw time
        // alone would suggest.
        while (total.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
            times.Add(OneFrame(world, draw, frame));
        times.Sort();
        // Average throws on an empty list, which is what remains when the window is closed before
        // the first timed frame.
        double mean = times.Count == 0 ? 0 : times.Average();
        // The list is sorted, so with 250 frames this is index 247, with two slower frames above
        // it.
        double p99 = times.Count == 0 ? 0 : times[Math.Min(times.Count - 1, (int)(times.Count * 0.99))];
        return new Result(mean, p99, times.Count);
    }

    private static double OneFrame(World world, Action<Letterbox> draw, Stopwatch sw)
    {
        // The simulation is the same for both; only drawing and presenting are timed.
        world.Step();
        var box = new Letterbox(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        sw.Restart();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(24, 28, 40, 255));
        draw(box);
        // Raylib sends its queued quads to the GPU and swaps buffers here, so the clock must still
        // be running.
        Raylib.EndDrawing();
        return sw.Elapsed.TotalMilliseconds;
    }

    private static void DrawBare(DrawList list, Letterbox box, Texture2D[] textures, Font font)
    {
        for (int i = 0; i < list.Count; i++)
        {
            ref readonly var it = ref list[i];
            if (it.Kind == DrawKind.Quad)
            {
                // The cast makes a negative id huge, so one comparison catches both ends of the
                // range.
                if ((uint)it.SpriteId >= (uint)textures.Length) continue;
                var tex = textures[it.SpriteId];
                var p0 = box.CanvasToWindow(it.P0);
                var p1 = box.CanvasToWindow(it.P1);
                var p3 = box.CanvasToWindow(it.P3);
                // P0 is bottom-left, P1 bottom-right and P3 top-left, so these two edges give the
                // size whatever the rotation, and P1 to P3 is a diagonal whose middle is the
                // centre.
                float w = Vector2.Distance(p0, p1), h = Vector2.Distance(p0, p3);
                var centre = (p1 + p3) * 0.5f;
                // Measured in window pixels, where y grows downwards, and in the degrees
                // DrawTexturePro expects: a bottom edge pointing straight down gives 90.
                float angle = MathF.Atan2(p1.Y - p0.Y, p1.X - p0.X) * (180f / MathF.PI);
                // Sprite v runs up and texture rows run down. For the lower half of a 40-pixel
                // sprite, V 0 to 0.5, the source starts at row 20 and is 20 high.
                var src = new Rectangle(it.U0 * tex.Width, (1 - it.V1) * tex.Height, (it.U1 - it.U0) * tex.Width, (it.V1 - it.V0) * tex.Height);
                // An origin of half the size makes raylib place and turn the quad about its
                // centre.
                Raylib.DrawTexturePro(tex, src, new Rectangle(centre.X, centre.Y, w, h), new Vector2(w / 2, h / 2), angle, ToRl(it.Color));
            }
            else if (it.Text is not null)
            {
                var p3 = box.CanvasToWindow(it.P3);
                float size = it.Text.FontSize * it.TextScale * box.Scale;
                Raylib.DrawTextEx(font, it.Text.Plain, p3, size, 0, ToRl(it.Color));
            }
        }
    }

    /// <summary>
    /// Cuts off fractions, so 0.5 becomes 127; channels must lie within 0 to 1 to fit a byte.
    /// </summary>
    private static Raylib_cs.Color ToRl(Engine.Color c)
        => new((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(c.A * 255));

    private static unsafe Texture2D ToTexture(Sprite s)
    {
        var c = s.Rasterize();
        // The blank image sets the texture's size and RGBA format; the sprite's own pixels
        // overwrite it below, pinned by fixed while raylib reads them.
        var img = Raylib.GenImageColor(c.Width, c.Height, new Raylib_cs.Color(0, 0, 0, 0));
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        fixed (byte* p = c.Pixels) Raylib.UpdateTexture(tex, p);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    private static readonly string[] LabelTexts = { "伤害 1,234", "暴击！", "金币 +50", "稀有", "Lv.12 骑士", "远古传说", "护盾 88%", "第 7 波" };

    private static void Build(World w)
    {
        var kinds = new[]
        {
            w.Sprites.GetOrAdd("bench/a", 40, 40, c => { c.FillCircle(20, 20, 18, new Engine.Color(0.1f, 0.1f, 0.15f)); c.FillCircle(20, 20, 15, new Engine.Color(0.4f, 0.8f, 0.4f)); }),
            w.Sprites.GetOrAdd("bench/b", 40, 40, c => c.FillRoundRect(2, 2, 36, 36, 8, new Engine.Color(0.9f, 0.5f, 0.3f))),
            w.Sprites.GetOrAdd("bench/c", 32, 48, c => c.FillEllipse(16, 24, 14, 22, new Engine.Color(0.5f, 0.6f, 1f))),
            w.Sprites.GetOrAdd("bench/d", 48, 24, c => c.Line(4, 12, 44, 12, 8, new Engine.Color(1f, 0.9f, 0.3f))),
        };
        var root = w.CreateNode("Bench");
        for (int i = 0; i < Sprites; i++)
        {
            var n = w.CreateNode("s", root);
            var r = n.AddComponent<SpriteRenderer>();
            // Interleaved kinds: the worst case for a renderer without an atlas.
            r.Sprite = kinds[i % kinds.Length];
            n.AddComponent<BenchSpin>().Phase = i;
        }
        var ui = w.CreateNode("Canvas");
        ui.AddComponent<Canvas>();
        // Puts the label positions below in hundredths of a world unit: -300 becomes -3.
        ui.LocalScale = new Vector3(0.01f, 0.01f, 1);
        for (int i = 0; i < Labels; i++)
        {
            var n = w.CreateNode("l", ui);
            // Five columns and forty rows: label 7 lands at (0, -570) and the last, 199, at (300,
            // 570).
            n.LocalPosition = new Vector3(-300 + (i % 5) * 150, -600 + (i / 5) * 30, 0);
            var l = n.AddComponent<BenchLabel>();
            l.Text.FontSize = 22;
            l.Text.Size = new Vector2(150, 28);
            l.Text.Set(LabelTexts[i % LabelTexts.Length]);
        }
    }

    private sealed class BenchSpin : Component
    {
        public int Phase;

        protected override void Update()
        {
            // The index shifts both the time and the angles below, so the sprites spread out
            // instead of moving as one, within 3.3 units sideways and 6 up and down.
            float t = Time.Time + Phase * 0.37f;
            float x = MathF.Sin(t * 0.7f + Phase) * 3.3f;
            float y = MathF.Cos(t * 0.5f + Phase * 1.3f) * 6.0f;
            Node.LocalPosition = new Vector3(x, y, 0);
            Node.LocalRotation = t * 40f;
        }
    }

    private sealed class BenchLabel : Component, IDrawable
    {
        public TextBlock Text { get; } = new();

        public void Submit(DrawContext ctx)
        {
            var s = Text.Size;
            // Centres the box on the node: a size of 150 by 28 puts its corner at (-75, -14).
            ctx.AddText(Node, Node.WorldMatrix, new RectF(-s.X / 2, -s.Y / 2, s.X, s.Y), Text, Engine.Color.White, SortingLayers.IndexOf("UI"), 0, false);
        }
    }
}
