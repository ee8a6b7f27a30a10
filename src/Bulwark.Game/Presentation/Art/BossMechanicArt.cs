using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Drawing;

namespace Bulwark.Game.Presentation.Art;

/// <summary>
/// The objects of bosses seven to ten: the small dragon, the healing circle and its three
/// artifacts, the spear, its icon and holder, the sun, the curse ball, the light seed, the curse
/// ring and the seed frame. Canvas y runs downward while painting.
/// </summary>
public static class BossMechanicArt
{
    private const float Ppu = 100f;
    private static Vector2 V(float x, float y) => new(x, y);
    private static readonly Vector2 Mid = new(0.5f, 0.5f);

    /// <summary>A small green dragon in flight, facing right (the logic mirrors it), wings up.</summary>
    public static Sprite Drake(World world) => world.Sprites.GetOrAdd("bossObject/drake", 160, 120, c =>
    {
        var body = Color.Hex("#4fbf7a");
        var belly = Color.Hex("#d6ffe0");
        var wing = Color.Hex("#2f8a55");
        Ink.Glow(c, 80, 64, 58, Color.Hex("#b8ffd0"));
        Ink.Poly(c, wing, 4, V(62, 52), V(40, 8), V(92, 30), V(96, 54));
        Ink.Poly(c, Palette.Dark(wing, 0.2f), 4, V(78, 54), V(92, 4), V(122, 40), V(104, 58));
        // Tail, body, neck and head.
        Ink.Stick(c, 60, 74, 18, 92, 12, body);
        Ink.Poly(c, body, 4, V(10, 98), V(26, 84), V(24, 104));
        Ink.Ellipse(c, 74, 72, 34, 20, body);
        c.FillEllipse(76, 80, 24, 9, belly);
        Ink.Stick(c, 100, 66, 118, 52, 14, body);
        Ink.Ellipse(c, 128, 50, 20, 14, body);
        Ink.Poly(c, body, 3, V(118, 38), V(122, 24), V(130, 38));
        c.FillCircle(134, 46, 4.5f, Color.White);
        c.FillCircle(135.5f, 46, 2.2f, Palette.Outline);
        c.Line(138, 56, 146, 56, 2.5f, Palette.Outline);
        Ink.Stick(c, 66, 90, 62, 104, 6, body);
        Ink.Stick(c, 86, 90, 88, 104, 6, body);
    }, Mid, Ppu);

    /// <summary>The eighth boss's healing circle: a golden rune ring laid flat on the ground.</summary>
    public static Sprite MagicCircle(World world) => world.Sprites.GetOrAdd("bossObject/magicCircle", 320, 170, c =>
    {
        var gold = Color.Hex("#ffd23f");
        var heal = Color.Hex("#6ff0a0");
        for (int k = 10; k >= 1; k--) c.FillEllipse(160, 85, 156 * k / 10f, 82 * k / 10f, heal.WithAlpha(0.03f));
        c.FillSdf((x, y) => Ring(x, y, 160, 85, 150, 78, 6), gold.WithAlpha(0.9f));
        c.FillSdf((x, y) => Ring(x, y, 160, 85, 118, 61, 3), gold.WithAlpha(0.75f));
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6, b = a + MathF.Tau / 3;
            c.Line(160 + MathF.Cos(a) * 118, 85 + MathF.Sin(a) * 61, 160 + MathF.Cos(b) * 118, 85 + MathF.Sin(b) * 61, 3, gold.WithAlpha(0.6f));
            c.FillCircle(160 + MathF.Cos(a) * 134, 85 + MathF.Sin(a) * 70, 6, Color.White.WithAlpha(0.85f));
        }
        c.FillEllipse(160, 85, 26, 13, heal.WithAlpha(0.6f));
    }, Mid, Ppu);

    private static float Ring(float x, float y, float cx, float cy, float rx, float ry, float w)
    {
        float dx = (x - cx) / rx, dy = (y - cy) / ry;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        return MathF.Abs(d - 1) * MathF.Min(rx, ry) - w * 0.5f;
    }

    /// <summary>Artifact <paramref name="i"/>: a floating crystal, a bell and a rune stone, each on its glow.</summary>
    public static Sprite Artifact(World world, int i) => world.Sprites.GetOrAdd("bossObject/artifact" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), 120, 150, c =>
    {
        Color[] glow = { Color.Hex("#7fd8ff"), Color.Hex("#ffd23f"), Color.Hex("#d68bff") };
        var g = glow[((i % 3) + 3) % 3];
        Ink.Glow(c, 60, 70, 58, g);
        c.FillEllipse(60, 138, 34, 8, Color.Black.WithAlpha(0.25f));
        switch (((i % 3) + 3) % 3)
        {
            case 0:
                Ink.Poly(c, g, 4, V(60, 12), V(92, 62), V(60, 124), V(28, 62));
                c.FillPolygon(new[] { V(60, 20), V(74, 62), V(60, 110), V(44, 62) }, Color.White.WithAlpha(0.55f));
                break;
            case 1:
                Ink.Poly(c, g, 4, V(40, 40), V(80, 40), V(92, 104), V(28, 104));
                Ink.Round(c, 50, 22, 20, 20, 8, Palette.Dark(g, 0.2f));
                Ink.Circle(c, 60, 112, 9, Palette.Dark(g, 0.4f));
                c.Line(46, 52, 40, 96, 4, Color.White.WithAlpha(0.6f));
                break;
            default:
                Ink.Round(c, 26, 26, 68, 96, 18, Palette.Dark(g, 0.35f));
                c.FillPolygon(Ink.Star(60, 74, 22, 9, 6), g);
                c.StrokeCircle(60, 74, 30, 3, Color.White.WithAlpha(0.7f));
                break;
        }
    }, Mid, Ppu);

    /// <summary>The spear: a long shaft with a gleaming icy head, pointing up.</summary>
    public static Sprite Spear(World world) => world.Sprites.GetOrAdd("bossObject/spear", 40, 260, c =>
    {
        Ink.Stick(c, 20, 70, 20, 250, 10, Palette.Wood);
        Ink.Poly(c, Color.Hex("#c8f0ff"), 4, V(20, 4), V(36, 62), V(20, 78), V(4, 62));
        c.Line(20, 12, 20, 70, 3, Color.White);
        Ink.Round(c, 10, 76, 20, 12, 4, Color.Hex("#ffd23f"));
        Ink.Round(c, 12, 236, 16, 16, 5, Color.Hex("#ffd23f"));
    }, Mid, Ppu);

    /// <summary>The spear's icon as dropped by the last knight: the spear on a bright disc.</summary>
    public static Sprite SpearIcon(World world) => world.Sprites.GetOrAdd("bossObject/spearIcon", 140, 140, c =>
    {
        Ink.Glow(c, 70, 70, 68, Color.Hex("#9fe3ff"));
        Ink.Circle(c, 70, 70, 46, Color.Hex("#2f5f9a"));
        c.StrokeCircle(70, 70, 46, 5, Color.Hex("#ffd23f"));
        Ink.Stick(c, 46, 96, 86, 56, 8, Palette.Wood);
        Ink.Poly(c, Color.Hex("#e8fbff"), 3, V(102, 38), V(96, 64), V(86, 56), V(78, 46));
    }, Mid, Ppu);

    /// <summary>The spear's holder: a small stone ring with a blue glow.</summary>
    public static Sprite Holder(World world) => world.Sprites.GetOrAdd("bossObject/spearHolder", 140, 70, c =>
    {
        Ink.Glow(c, 70, 35, 34, Color.Hex("#9fe3ff"));
        c.FillEllipse(70, 40, 56, 20, Color.Hex("#5d6a80"));
        c.FillEllipse(70, 36, 40, 12, Color.Hex("#1f2a3a"));
        c.StrokeCircle(70, 36, 6, 2, Color.Hex("#e8fbff"));
    }, Mid, Ppu);

    /// <summary>The tenth boss's sun: a warm disc with rays.</summary>
    public static Sprite Sun(World world) => world.Sprites.GetOrAdd("bossObject/sun", 220, 220, c =>
    {
        var sun = Color.Hex("#ffd23f");
        for (int k = 10; k >= 1; k--) c.FillCircle(110, 110, 108 * k / 10f, Color.Hex("#fff0a0").WithAlpha(0.05f));
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var side = new Vector2(-dir.Y, dir.X);
            var b = new Vector2(110, 110) + dir * 58;
            c.FillPolygon(new[] { b - side * 12, new Vector2(110, 110) + dir * 100, b + side * 12 }, Color.Hex("#ffb000"));
        }
        Ink.Circle(c, 110, 110, 56, sun);
        c.FillCircle(92, 90, 18, Color.White.WithAlpha(0.55f));
    }, Mid, Ppu);

    /// <summary>A curse ball: a violet orb with a dark eye of smoke.</summary>
    public static Sprite CurseBall(World world) => world.Sprites.GetOrAdd("bossObject/curseBall", 100, 100, c =>
    {
        Ink.Glow(c, 50, 50, 48, Color.Hex("#9a4dff"));
        Ink.Circle(c, 50, 50, 26, Color.Hex("#5a1f9a"));
        c.FillCircle(50, 50, 14, Color.Hex("#1a0830"));
        c.FillCircle(44, 42, 6, Color.Hex("#e8c8ff"));
        c.StrokeCircle(50, 50, 20, 2, Color.Hex("#d68bff"));
    }, Mid, Ppu);

    /// <summary>A light seed: the lifted curse turned bright, waiting to be sent to the sun.</summary>
    public static Sprite Seed(World world) => world.Sprites.GetOrAdd("bossObject/seed", 100, 100, c =>
    {
        Ink.Glow(c, 50, 50, 48, Color.Hex("#ffe066"));
        Ink.Circle(c, 50, 50, 24, Color.Hex("#fff3b0"));
        c.FillPolygon(Ink.Star(50, 50, 20, 8, 4), Color.White);
    }, Mid, Ppu);

    /// <summary>The ring round a cursed hero's feet.</summary>
    public static Sprite CurseRing(World world) => world.Sprites.GetOrAdd("bossObject/curseRing", 160, 70, c =>
    {
        c.FillEllipse(80, 35, 76, 30, Color.Hex("#9a4dff").WithAlpha(0.35f));
        c.FillSdf((x, y) => Ring(x, y, 80, 35, 70, 26, 5), Color.Hex("#d68bff"));
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8;
            c.FillCircle(80 + MathF.Cos(a) * 70, 35 + MathF.Sin(a) * 26, 4, Color.White.WithAlpha(0.8f));
        }
    }, Mid, Ppu);

    /// <summary>The skill bar's frame for light seeds at night.</summary>
    public static Sprite SeedFrame(World world) => world.Sprites.GetOrAdd("bossObject/seedFrame", 320, 90, c =>
    {
        Ink.Round(c, 6, 6, 308, 78, 30, Color.Hex("#1a1640").WithAlpha(0.9f));
        c.StrokeRoundRect(10, 10, 300, 70, 26, 4, Color.Hex("#ffe066"));
        for (int i = 0; i < 5; i++) c.FillCircle(40 + i * 60, 45, 6, Color.Hex("#ffe066").WithAlpha(0.35f));
    }, Mid, Ppu);

    /// <summary>The night sky laid over the stage's background.</summary>
    public static Sprite Night(World world) => world.Sprites.GetOrAdd("bossObject/night", 72, 128, c =>
    {
        c.FillRect(0, 0, 72, 128, Color.White);
        for (int i = 0; i < 18; i++)
        {
            uint h = (uint)(i * 2654435761u);
            c.FillCircle(h % 72, (h >> 8) % 70, 0.7f, Color.Hex("#fff8d0"));
        }
    }, Mid, Ppu);
}
