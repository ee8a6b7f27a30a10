using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Drawing;

namespace Bulwark.Game.Scenes;

/// <summary>
/// A showcase of what the engine can draw: a few hundred moving procedural sprites, Chinese
/// labels in the six quality colours, an animated line. The desktop smoke test screenshots it.
/// </summary>
public static class GalleryScene
{
    public const string Name = "gallery";
    public const int MoverCount = 300;

    /// <summary>Quality names and colours, worst to best.</summary>
    public static readonly (string Text, Color Color)[] Qualities =
    {
        ("普通", new Color(1f, 1f, 1f)),
        ("精良", new Color(0f, 1f, 0f)),
        ("稀有", new Color(0f, 100f / 255f, 1f)),
        ("史诗", new Color(200f / 255f, 0f, 1f)),
        ("传说", new Color(1f, 0.5f, 0f)),
        ("远古传说", new Color(1f, 0f, 0f)),
    };

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    private static void Build(World w)
    {
        var sprites = GallerySprites.Register(w.Sprites);

        // The field of movers, in world units under the main camera.
        var field = w.CreateNode("Field");
        for (int i = 0; i < MoverCount; i++)
        {
            var n = w.CreateNode("mover" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), field);
            var r = n.AddComponent<SpriteRenderer>();
            r.Sprite = sprites.Movers[i % sprites.Movers.Length];
            r.SortingOrder = i % 7;
            var m = n.AddComponent<GalleryMover>();
            m.Init(w.Random);
            n.LocalPosition = new Vector3(m.Origin, 0);
        }

        var line = w.CreateNode("Wave", field);
        var lr = line.AddComponent<LineRenderer>();
        lr.Width = 0.06f;
        lr.Color = new Color(0.45f, 0.9f, 1f, 0.9f);
        lr.SortingOrder = 20;
        line.AddComponent<GalleryWave>();

        // The interface: local units are canvas pixels, origin at the canvas centre.
        var ui = w.CreateNode("Canvas");
        ui.AddComponent<Canvas>();
        ui.LocalScale = new Vector3(0.01f, 0.01f, 1f);

        var bg = w.CreateNode("Background");
        var bgr = bg.AddComponent<SpriteRenderer>();
        bgr.Sprite = sprites.Background;
        bgr.SortingLayer = "Background";
        bgr.Size = new Vector2(7.2f, 12.8f);

        Panel(w, ui, sprites.Panel, new Vector2(0, 505), new Vector2(680, 230));
        GalleryLabel.Create(w, ui, "Title", "组件展示 · Gallery", new Vector2(0, 575), new Vector2(660, 70), 48, Color.White, outline: true);

        float x0 = -300;
        for (int q = 0; q < Qualities.Length; q++)
        {
            var (text, color) = Qualities[q];
            var pos = new Vector2(x0 + q * 120, 480);
            var chip = w.CreateNode("QualityChip" + (q + 1), ui);
            chip.LocalPosition = new Vector3(pos, 0);
            var cr = chip.AddComponent<SpriteRenderer>();
            cr.Sprite = sprites.Chip;
            cr.Color = color.WithAlpha(0.35f);
            cr.SortingLayer = "UI";
            cr.Size = new Vector2(112, 56);
            GalleryLabel.Create(w, ui, "Quality" + (q + 1), text, pos, new Vector2(112, 56), q == 5 ? 24 : 30, color, outline: true);
        }
        GalleryLabel.Create(w, ui, "Mixed", "<color=#ffd54a>金币</color> ×1,250   <color=#7fdcff>钻石</color> ×36   第 12 关",
            new Vector2(0, 415), new Vector2(660, 44), 28, new Color(0.92f, 0.94f, 1f), outline: false);

        Panel(w, ui, sprites.Panel, new Vector2(0, -560), new Vector2(680, 120));
        GalleryLabel.Create(w, ui, "Footer", "英雄守卫战线：合成、升星、抵御怪物的进攻。", new Vector2(0, -545), new Vector2(640, 44), 28, Color.White, outline: false);
        var fps = GalleryLabel.Create(w, ui, "Clock", "", new Vector2(0, -590), new Vector2(640, 36), 22, new Color(0.7f, 0.78f, 0.9f), outline: false);
        fps.Node.AddComponent<GalleryClock>();
    }

    private static void Panel(World w, Node ui, Sprite sprite, Vector2 pos, Vector2 size)
    {
        var p = w.CreateNode("Panel", ui);
        p.LocalPosition = new Vector3(pos, 0);
        var r = p.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Size = size;
        r.Color = new Color(1, 1, 1, 0.92f);
        r.SortingLayer = "UI";
        r.SortingOrder = -10;
    }
}

/// <summary>The gallery's procedural pictures.</summary>
internal sealed class GallerySprites
{
    public required Sprite[] Movers { get; init; }
    public required Sprite Background { get; init; }
    public required Sprite Panel { get; init; }
    public required Sprite Chip { get; init; }

    private static readonly Color Outline = new(0.08f, 0.09f, 0.14f);

    public static GallerySprites Register(SpriteLibrary lib)
    {
        var movers = new[]
        {
            lib.GetOrAdd("gallery/slime", 48, 40, c => Slime(c, new Color(0.45f, 0.85f, 0.4f)), ppu: 100),
            lib.GetOrAdd("gallery/slimeRed", 48, 40, c => Slime(c, new Color(0.95f, 0.4f, 0.35f)), ppu: 100),
            lib.GetOrAdd("gallery/star", 40, 40, Star, ppu: 100),
            lib.GetOrAdd("gallery/gem", 32, 40, Gem, ppu: 100),
            lib.GetOrAdd("gallery/shield", 40, 44, Shield, ppu: 100),
            lib.GetOrAdd("gallery/orb", 36, 36, Orb, ppu: 100),
        };
        return new GallerySprites
        {
            Movers = movers,
            Background = lib.GetOrAdd("gallery/background", 90, 160, PaintBackground),
            Panel = lib.GetOrAdd("gallery/panel", 136, 46, c =>
            {
                c.FillRoundRect(1, 1, 134, 44, 12, new Color(0.13f, 0.16f, 0.25f));
                c.StrokeRoundRect(1, 1, 134, 44, 12, 2, new Color(0.45f, 0.55f, 0.8f));
            }),
            Chip = lib.GetOrAdd("gallery/chip", 56, 28, c => c.FillRoundRect(0.5f, 0.5f, 55, 27, 10, Color.White)),
        };
    }

    private static void Slime(PixelCanvas c, Color body)
    {
        c.FillEllipse(24, 24, 22, 15, Outline);
        c.FillEllipse(24, 24, 19.5f, 12.5f, body);
        c.FillEllipse(18, 18, 6, 3, Color.Lerp(body, Color.White, 0.6f));
        c.FillCircle(18, 24, 3.2f, Outline);
        c.FillCircle(30, 24, 3.2f, Outline);
        c.FillCircle(17.2f, 23, 1.1f, Color.White);
        c.FillCircle(29.2f, 23, 1.1f, Color.White);
    }

    private static void Star(PixelCanvas c)
    {
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? 19 : 8;
            pts[i] = new Vector2(20 + MathF.Cos(a) * r, 21 + MathF.Sin(a) * r);
        }
        c.FillPolygon(pts, Outline);
        for (int i = 0; i < 10; i++) pts[i] = new Vector2(20, 21) + (pts[i] - new Vector2(20, 21)) * 0.8f;
        c.FillPolygon(pts, new Color(1f, 0.84f, 0.25f));
    }

    private static void Gem(PixelCanvas c)
    {
        ReadOnlySpan<Vector2> outer = stackalloc Vector2[] { new(16, 1), new(31, 14), new(16, 39), new(1, 14) };
        c.FillPolygon(outer, Outline);
        ReadOnlySpan<Vector2> inner = stackalloc Vector2[] { new(16, 4), new(28, 14), new(16, 35), new(4, 14) };
        c.FillPolygon(inner, new Color(0.45f, 0.75f, 1f));
        ReadOnlySpan<Vector2> shine = stackalloc Vector2[] { new(16, 4), new(22, 14), new(16, 14), new(8, 11) };
        c.FillPolygon(shine, new Color(0.85f, 0.95f, 1f));
    }

    private static void Shield(PixelCanvas c)
    {
        ReadOnlySpan<Vector2> outer = stackalloc Vector2[] { new(2, 3), new(38, 3), new(36, 26), new(20, 42), new(4, 26) };
        c.FillPolygon(outer, Outline);
        ReadOnlySpan<Vector2> inner = stackalloc Vector2[] { new(6, 6), new(34, 6), new(32, 25), new(20, 38), new(8, 25) };
        c.FillPolygon(inner, new Color(0.62f, 0.66f, 0.78f));
        c.FillRect(18, 6, 4, 31, new Color(0.85f, 0.3f, 0.3f));
    }

    private static void Orb(PixelCanvas c)
    {
        c.FillCircle(18, 18, 17, Outline);
        c.FillCircle(18, 18, 14.5f, new Color(0.75f, 0.45f, 1f));
        c.FillCircle(13, 13, 5, new Color(0.95f, 0.85f, 1f, 0.9f));
    }

    private static void PaintBackground(PixelCanvas c)
    {
        var top = new Color(0.10f, 0.13f, 0.22f);
        var bottom = new Color(0.20f, 0.16f, 0.26f);
        for (int y = 0; y < c.Height; y++)
        {
            var row = Color.Lerp(top, bottom, y / (float)(c.Height - 1));
            for (int x = 0; x < c.Width; x++)
            {
                // A faint diagonal check so motion reads against the backdrop.
                bool alt = ((x + y) / 10 + (x - y + 1000) / 10) % 2 == 0;
                c.Blend(x, y, alt ? row : Color.Lerp(row, Color.White, 0.03f));
            }
        }
    }
}

/// <summary>Wanders inside the field, bouncing off its edges and spinning gently.</summary>
internal sealed class GalleryMover : Component
{
    private Vector2 velocity;
    private float spin;
    private float bobPhase;
    public Vector2 Origin { get; private set; }

    private const float HalfW = 3.4f, Bottom = -4.6f, Top = 3.4f;

    public void Init(GameRandom random)
    {
        Origin = new Vector2(random.Range(-HalfW, HalfW), random.Range(Bottom, Top));
        float a = random.Range(0f, MathF.PI * 2f);
        float speed = random.Range(0.4f, 1.4f);
        velocity = new Vector2(MathF.Cos(a), MathF.Sin(a)) * speed;
        spin = random.Range(-90f, 90f);
        bobPhase = random.Range(0f, 6.28f);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        var p = Node.LocalPosition;
        var q = new Vector2(p.X, p.Y) + velocity * dt;
        if (q.X < -HalfW || q.X > HalfW) { velocity.X = -velocity.X; q.X = Math.Clamp(q.X, -HalfW, HalfW); }
        if (q.Y < Bottom || q.Y > Top) { velocity.Y = -velocity.Y; q.Y = Math.Clamp(q.Y, Bottom, Top); }
        Node.LocalPosition = new Vector3(q, p.Z);
        Node.LocalRotation += spin * dt;
        float s = 1f + 0.12f * MathF.Sin(Time.Time * 3f + bobPhase);
        Node.LocalScale = new Vector3(s, s, 1);
    }
}

/// <summary>A travelling sine wave drawn with the line renderer.</summary>
internal sealed class GalleryWave : Component
{
    private const int Points = 48;

    protected override void Start()
    {
        GetLine().PositionCount = Points;
        Update();
    }

    private LineRenderer GetLine() => Node.GetComponent<LineRenderer>()!;

    protected override void Update()
    {
        var lr = GetLine();
        float t = Time.Time;
        for (int i = 0; i < Points; i++)
        {
            float x = -3.3f + 6.6f * i / (Points - 1);
            float y = -3.2f + 0.45f * MathF.Sin(x * 1.7f + t * 2.2f) + 0.15f * MathF.Sin(x * 4.1f - t * 3.1f);
            lr.SetPosition(i, new Vector3(x, y, 0));
        }
    }
}

/// <summary>Shows the game time and frame count, so a screenshot says how far it ran.</summary>
internal sealed class GalleryClock : Component
{
    private GalleryLabel? label;
    private long shownSecond = -1;

    protected override void Start() => label = Node.GetComponent<GalleryLabel>();

    protected override void Update()
    {
        long s = (long)Time.TimeD;
        if (s == shownSecond || label is null) return;
        shownSecond = s;
        label.Text.Set(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"运行 {s} 秒 · 第 {Time.FrameCount} 帧"));
    }
}

/// <summary>A plain text label for the gallery: a text block drawn in a box, in canvas units.</summary>
internal sealed class GalleryLabel : Component, IDrawable
{
    public TextBlock Text { get; } = new();
    public Color Color { get; set; } = Color.White;

    public static GalleryLabel Create(World w, Node parent, string name, string text, Vector2 pos, Vector2 size, float fontSize, Color color, bool outline)
    {
        var n = w.CreateNode(name, parent);
        n.LocalPosition = new Vector3(pos, 0);
        var l = n.AddComponent<GalleryLabel>();
        l.Text.FontSize = fontSize;
        l.Text.Size = size;
        l.Text.Outline = outline;
        l.Text.Set(text);
        l.Color = color;
        return l;
    }

    public void Submit(DrawContext ctx)
    {
        var size = Text.Size;
        var rect = new RectF(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
        ctx.AddText(Node, Node.WorldMatrix, rect, Text, Color, SortingLayers.IndexOf("UI"), 10, false);
    }
}
