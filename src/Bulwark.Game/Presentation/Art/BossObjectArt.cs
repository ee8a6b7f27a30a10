using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Anim;
using Bulwark.Engine.Drawing;

namespace Bulwark.Game.Presentation.Art;

/// <summary>
/// The things a boss fight puts on screen besides the bosses: name banners, the introduction's
/// door and sparks, the skill book, ice blocks, the two shields, the cast bar, the target marker
/// and the pointing finger. Canvas y runs downward while painting.
/// </summary>
public static class BossObjectArt
{
    private const float Ppu = 200f;
    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>Main and accent colour of boss n (the same pair its body is painted in).</summary>
    public static (Color Main, Color Accent) BossColours(int n) => n switch
    {
        1 => (Color.Hex("#d9604f"), Color.Hex("#ffb000")),
        2 => (Color.Hex("#5b7ee5"), Color.Hex("#ffd23f")),
        3 => (Color.Hex("#7a4fc0"), Color.Hex("#d68bff")),
        4 => (Color.Hex("#5fb4e8"), Color.Hex("#e8fbff")),
        5 => (Color.Hex("#3d3a4a"), Color.Hex("#6cff8a")),
        6 => (Color.Hex("#e5533f"), Color.Hex("#ffd24a")),
        7 => (Color.Hex("#4fbf7a"), Color.Hex("#d6ffe0")),
        8 => (Color.Hex("#c9a85a"), Color.Hex("#ffd23f")),
        9 => (Color.Hex("#5aa0e8"), Color.Hex("#e8fbff")),
        _ => (Color.Hex("#2e2750"), Color.Hex("#ffe066")),
    };

    public static int BossNumber(string fileName)
        => fileName.StartsWith("boss", StringComparison.Ordinal) && int.TryParse(fileName.AsSpan(4), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : 0;

    /// <summary>"UI/bossName/{fileName}": a ribbon in the boss's colours with its emblem; the name is a label on it.</summary>
    public static Sprite Banner(World world, string fileName)
        => world.Sprites.GetOrAdd("UI/bossName/" + fileName, 460, 130, c =>
        {
            var (main, accent) = BossColours(BossNumber(fileName));
            var dark = Palette.Dark(main, 0.45f);
            // Ribbon tails, then the plate, then the emblem disc on the left.
            Ink.Poly(c, dark, 4, V(6, 40), V(70, 40), V(70, 110), V(6, 110), V(30, 75));
            Ink.Poly(c, dark, 4, V(454, 40), V(390, 40), V(390, 110), V(454, 110), V(430, 75));
            Ink.Round(c, 40, 18, 380, 86, 22, main);
            c.FillRoundRect(52, 26, 356, 20, 10, Palette.Light(main, 0.35f));
            c.StrokeRoundRect(48, 24, 364, 76, 18, 3, accent);
            Ink.Circle(c, 78, 62, 40, accent);
            c.FillPolygon(Ink.Star(78, 62, 28, 12), Palette.Dark(accent, 0.35f));
            c.FillCircle(70, 52, 6, Color.White.WithAlpha(0.7f));
        }, new Vector2(0.5f, 0.5f), 1);

    public static Sprite Door(World world) => world.Sprites.GetOrAdd("bossObject/door", 120, 120, c =>
    {
        Ink.Glow(c, 60, 60, 58, Color.Hex("#ffd23f"));
        Ink.Circle(c, 60, 60, 30, Color.Hex("#fff3b0"));
        c.StrokeCircle(60, 60, 40, 4, Color.Hex("#ffb000"));
        c.FillCircle(60, 60, 14, Color.White);
    }, new Vector2(0.5f, 0.5f), 1);

    public static Sprite Spark(World world) => world.Sprites.GetOrAdd("bossObject/spark", 40, 40, c =>
    {
        Ink.Glow(c, 20, 20, 19, Color.Hex("#ffe066"));
        c.FillPolygon(Ink.Star(20, 20, 14, 5, 4), Color.White);
    }, new Vector2(0.5f, 0.5f), 1);

    /// <summary>The skill book: a violet tome with a glowing rune, on a soft halo.</summary>
    public static Sprite Book(World world) => world.Sprites.GetOrAdd("bossObject/book", 150, 130, c =>
    {
        Ink.Glow(c, 75, 65, 64, Color.Hex("#d06bff"));
        Ink.Poly(c, Color.Hex("#5a2d91"), 4, V(20, 30), V(75, 40), V(130, 30), V(130, 108), V(75, 118), V(20, 108));
        Ink.Poly(c, Color.Hex("#f4ecff"), 3, V(28, 36), V(72, 45), V(72, 110), V(28, 102));
        Ink.Poly(c, Color.Hex("#f4ecff"), 3, V(78, 45), V(122, 36), V(122, 102), V(78, 110));
        for (int i = 0; i < 4; i++) c.Line(34, 54 + i * 12, 64, 60 + i * 12, 3, Color.Hex("#b79ad8"));
        c.FillPolygon(Ink.Star(100, 72, 16, 7), Color.Hex("#ffd23f"));
        c.Line(75, 40, 75, 118, 4, Palette.Outline);
    }, new Vector2(0.5f, 0.5f), 25);

    /// <summary>A hand with its index finger pointing down, to show what to tap.</summary>
    public static Sprite Finger(World world) => world.Sprites.GetOrAdd("bossObject/finger", 90, 110, c =>
    {
        var skin = Color.Hex("#ffe0c2");
        Ink.Round(c, 34, 52, 44, 46, 16, skin);
        Ink.Round(c, 36, 4, 16, 62, 8, skin);
        c.FillRoundRect(40, 8, 8, 10, 4, Color.White);
        c.Line(54, 62, 54, 86, 2, Palette.Dark(skin, 0.3f));
        c.Line(66, 62, 66, 86, 2, Palette.Dark(skin, 0.3f));
    }, new Vector2(0.45f, 0.05f), Ppu);

    /// <summary>The target marker over the third boss while it winds up: a red reticle.</summary>
    public static Sprite Reticle(World world) => world.Sprites.GetOrAdd("bossObject/reticle", 200, 200, c =>
    {
        var red = Color.Hex("#ff3b3b");
        c.StrokeCircle(100, 100, 84, 14, Palette.Outline);
        c.StrokeCircle(100, 100, 84, 8, red);
        c.StrokeCircle(100, 100, 44, 10, Palette.Outline);
        c.StrokeCircle(100, 100, 44, 5, red.WithAlpha(0.85f));
        foreach (var (ax, ay, bx, by) in new[] { (100f, 4f, 100f, 40f), (100f, 160f, 100f, 196f), (4f, 100f, 40f, 100f), (160f, 100f, 196f, 100f) })
            Ink.Stick(c, ax, ay, bx, by, 6, red, 3);
        c.FillCircle(100, 100, 9, red);
    }, new Vector2(0.5f, 0.5f), Ppu);

    public static Sprite BarBack(World world) => world.Sprites.GetOrAdd("bossObject/barBack", 240, 36, c =>
    {
        c.FillRoundRect(0, 0, 240, 36, 14, Palette.Outline);
        c.FillRoundRect(5, 5, 230, 26, 11, Color.Hex("#3b2f4a"));
    }, new Vector2(0.5f, 0.5f), Ppu);

    /// <summary>A white bar fill, pivoted at its left end, tinted by the user.</summary>
    public static Sprite BarFill(World world) => world.Sprites.GetOrAdd("bossObject/barFill", 230, 26, c =>
    {
        c.FillRoundRect(0, 0, 230, 26, 11, Color.White);
        c.FillRoundRect(6, 4, 218, 7, 3, new Color(1, 1, 1, 1));
        c.FillRoundRect(6, 16, 218, 6, 3, new Color(0.82f, 0.82f, 0.82f, 1));
    }, new Vector2(0f, 0.5f), Ppu);

    /// <summary>The second boss's golden barrier.</summary>
    public static Sprite GoldShield(World world) => world.Sprites.GetOrAdd("bossObject/goldShield", 240, 240, c =>
    {
        var gold = Color.Hex("#ffd23f");
        for (int k = 10; k >= 1; k--) c.FillCircle(120, 120, 116 * k / 10f, gold.WithAlpha(0.035f));
        c.StrokeCircle(120, 120, 112, 8, gold.WithAlpha(0.85f));
        c.StrokeCircle(120, 120, 100, 3, Color.White.WithAlpha(0.6f));
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3;
            c.Line(120 + MathF.Cos(a) * 60, 120 + MathF.Sin(a) * 60, 120 + MathF.Cos(a + MathF.PI / 3) * 60, 120 + MathF.Sin(a + MathF.PI / 3) * 60, 3, gold.WithAlpha(0.5f));
        }
        c.FillEllipse(84, 70, 26, 14, Color.White.WithAlpha(0.5f));
    }, new Vector2(0.5f, 0.5f), Ppu);

    /// <summary>The sixth boss's fire shield: a ring of flame tongues around a hot haze.</summary>
    public static Sprite FireRing(World world) => world.Sprites.GetOrAdd("bossObject/fireRing", 240, 240, c =>
    {
        var fire = Color.Hex("#ff7a2e");
        for (int k = 10; k >= 1; k--) c.FillCircle(120, 120, 110 * k / 10f, fire.WithAlpha(0.04f));
        for (int i = 0; i < 14; i++)
        {
            float a = i * MathF.Tau / 14;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var side = new Vector2(-dir.Y, dir.X);
            var bas = new Vector2(120, 120) + dir * 88;
            var tip = new Vector2(120, 120) + dir * 116;
            c.FillPolygon(new[] { bas - side * 12, tip, bas + side * 12 }, Color.Hex("#ffb13b"));
        }
        c.StrokeCircle(120, 120, 92, 10, fire);
        c.StrokeCircle(120, 120, 92, 4, Color.Hex("#fff1a8"));
    }, new Vector2(0.5f, 0.5f), Ppu * 2.7f);

    public static Sprite IceBlock(World world) => world.Sprites.GetOrAdd("bossObject/iceBlock", 180, 230, c =>
    {
        var ice = Color.Hex("#9fe3ff");
        Ink.Poly(c, ice.WithAlpha(0.78f), 5, V(30, 20), V(150, 12), V(172, 120), V(150, 222), V(26, 218), V(8, 110));
        c.FillPolygon(new[] { V(40, 30), V(96, 24), V(60, 120), V(24, 112) }, Color.White.WithAlpha(0.45f));
        c.Line(120, 40, 100, 110, 3, Color.White.WithAlpha(0.8f));
        c.Line(100, 110, 132, 170, 3, Color.White.WithAlpha(0.8f));
        c.Line(60, 150, 92, 196, 3, Color.Hex("#5fb4e8"));
        c.FillPolygon(Ink.Star(140, 44, 12, 4, 4), Color.White);
    }, new Vector2(0.5f, 0.08f), Ppu * 1.6f);

    public static Sprite IceShard(World world) => world.Sprites.GetOrAdd("bossObject/iceShard", 50, 50, c =>
    {
        Ink.Poly(c, Color.Hex("#c8f0ff"), 3, V(25, 2), V(46, 26), V(22, 48), V(4, 22));
    }, new Vector2(0.5f, 0.5f), Ppu * 1.6f);

    /// <summary>
    /// The ice block's clip: it closes round the hero (its "freeze" event holds it there), and when
    /// tapped plays on, cracking into shards that fly and fade.
    /// </summary>
    public static ClipSet IceClips(World world)
    {
        var block = IceBlock(world);
        var shard = IceShard(world);
        PoseFunction pose = ctx =>
        {
            float t = ctx.Time;
            const float close = IceFreezeAt;
            if (t <= close)
            {
                float k = t / close;
                ctx.Part(block, Vector2.Zero, 0, 0.6f + 0.4f * k, 0.3f + 0.7f * k, new Color(1, 1, 1, 0.4f + 0.6f * k));
                return;
            }
            float b = Math.Clamp((t - close) / (IceLength - close), 0, 1);
            if (b < 0.25f) ctx.Part(block, Vector2.Zero, MathF.Sin(b * 120) * 4, 1, 1, new Color(1, 1, 1, 1 - b * 2));
            for (int i = 0; i < 6 && b > 0.02f; i++)
            {
                float a = i * MathF.Tau / 6 + 0.4f;
                var off = new Vector2(MathF.Cos(a) * b * 0.7f, 0.55f + MathF.Sin(a) * b * 0.6f - b * b * 0.5f);
                ctx.Part(shard, off, b * 400 + i * 50, 1, 1, new Color(1, 1, 1, 1 - b), 1);
            }
        };
        return new ClipSet("bossObject/iceBlock", pose, new ClipDef("animation", IceLength, false, new ClipEvent("freeze", IceFreezeAt)));
    }

    public const float IceFreezeAt = 0.3f, IceLength = 1.3f;
}
